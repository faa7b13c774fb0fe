#!/usr/bin/env bash
# Builds the player releases into dist/: self-contained (no .NET needed; the runtime trimmed of what
# the game never uses, see TrimMode in src/Desktop/MeadowDash.Desktop.csproj), one archive per platform,
#   MeadowDash-VERSION-linux-x64.tar.gz, MeadowDash-VERSION-win-x64.zip, MeadowDash-VERSION-osx-arm64.tar.gz,
# each holding the executable, the content folder (with its pictures rasterised ahead of time) and
# a README for players, the game's LICENSE and the notices of what it ships (THIRD-PARTY-NOTICES.txt,
# gathered from the packages in the build by tools/release/notices.py) and the DejaVu fonts (from
# Debian's fonts-dejavu-core, so text looks the same everywhere); the Linux one also has
# install.sh / uninstall.sh and the desktop files; the macOS one holds the game in the app bundle
# MeadowDash.app. The game's own screenshots for the AppStream metadata (made here in a window, on
# a virtual screen when there is no display) go into screenshots/ beside the archives.
# usage: tools/package.sh [--rid RID]... [--out DIR] [--no-r2r] [--no-trim]
# Needs the .NET SDK, python3, zip, fonts-dejavu-core and (without a display) xvfb-run; the other platforms' runtimes come from NuGet.
set -euo pipefail
cd "$(dirname "$0")/.."
root=$PWD
out=$root/dist
rids=()
r2r=true
trim=true
while [ $# -gt 0 ]; do
  case $1 in
    --rid) rids+=("${2:?--rid needs a runtime identifier}"); shift 2 ;;
    --out) out=${2:?--out needs a folder}; shift 2 ;;
    --no-r2r) r2r=false; shift ;;
    --no-trim) trim=false; shift ;;
    -h|--help) sed -n '2,8p' "$0" | sed 's/^# \{0,1\}//'; exit 0 ;;
    *) echo "package.sh: unknown option '$1'" >&2; exit 2 ;;
  esac
done
[ ${#rids[@]} -gt 0 ] || rids=(linux-x64 win-x64 osx-arm64)
for rid in "${rids[@]}"; do
  case $rid in linux-x64|win-x64|osx-arm64) ;; *) echo "package.sh: no release is made for '$rid' (linux-x64, win-x64, osx-arm64)" >&2; exit 2 ;; esac
done
command -v zip >/dev/null || [[ " ${rids[*]} " != *" win-x64 "* ]] || { echo "package.sh: the Windows archive needs zip (apt-get install zip)" >&2; exit 1; }

font_dir=/usr/share/fonts/truetype/dejavu
font_licence=/usr/share/doc/fonts-dejavu-core/copyright
fonts=(DejaVuSans.ttf DejaVuSans-Bold.ttf)
for f in "${fonts[@]}"; do
  [ -f "$font_dir/$f" ] || { echo "package.sh: the shipped font $font_dir/$f is missing (apt-get install fonts-dejavu-core)" >&2; exit 1; }
done
[ -f "$font_licence" ] || { echo "package.sh: the fonts' licence $font_licence is missing" >&2; exit 1; }
font_version=$(dpkg-query -W -f '${Version}' fonts-dejavu-core 2>/dev/null || echo unknown)

mkdir -p "$out"
out=$(cd "$out" && pwd)
project=src/Desktop/MeadowDash.Desktop.csproj
app_id=org.meadowdash.MeadowDash
version=$(dotnet msbuild "$project" -nologo -getProperty:Version)
skia=$(dotnet msbuild "$project" -nologo -getProperty:SkiaSharpVersion)
harfbuzz=$(dotnet msbuild "$project" -nologo -getProperty:HarfBuzzSharpVersion)
[ -n "$version" ] || { echo "package.sh: no Version in Directory.Build.props" >&2; exit 1; }
# the release's own bin and obj, apart from a developer's build; one per ReadyToRun and trimming
# setting, since a publish over the intermediate files of another setting can mix the two
build=$out/.build-r2r-$r2r-trim-$trim
stage=$out/.stage
# archives carry the last commit's time, so the same sources make the same files
epoch=${SOURCE_DATE_EPOCH:-$(git log -1 --format=%ct 2>/dev/null || date +%s)}
release_date=$(date -u -d "@$epoch" +%F)
echo "MeadowDash $version: ${rids[*]} (ReadyToRun $r2r, trimmed $trim) into $out"

publish() { # RID FOLDER [extra msbuild properties]
  local rid=$1 dir=$2; shift 2
  rm -rf "$dir"
  dotnet publish "$project" -c Release -r "$rid" --self-contained true --artifacts-path "$build" -o "$dir" \
    -nologo -v quiet -p:PublishReadyToRun=$r2r -p:PublishTrimmed=$trim -p:ContinuousIntegrationBuild=true "$@" >"$build/publish-$rid.log" 2>&1 \
    || { cat "$build/publish-$rid.log" >&2; echo "package.sh: publishing $rid failed" >&2; exit 1; }
}

# Pictures and icons are made once, by a build that runs here (framework-dependent), for every platform.
mkdir -p "$build"
host=$build/host
rm -rf "$host"
dotnet publish "$project" -c Release --artifacts-path "$build" -o "$host" -nologo -v quiet -p:UseAppHost=false >"$build/publish-host.log" 2>&1 \
  || { cat "$build/publish-host.log" >&2; echo "package.sh: the build that bakes the pictures failed" >&2; exit 1; }
baked=$build/baked
rm -rf "$baked"
dotnet "$host/MeadowDash.dll" --bake-art "$baked/art-cache"
dotnet "$host/MeadowDash.dll" --bake-icons "$baked/icons/hicolor" "$app_id"
dotnet "$host/MeadowDash.dll" --bake-icons "$baked/MeadowDash.icns"
# Windows: the executable's icon resource
[[ " ${rids[*]} " != *" win-x64 "* ]] || dotnet "$host/MeadowDash.dll" --bake-icons "$baked/MeadowDash.ico"

# the screenshots the AppStream metadata lists, by the game itself in a fresh home (the default window
# size); they go beside the archives, to be published at ScreenshotBaseUrl: AppStream names
# screenshots by web address only, and a picture of a live window is not the same twice, so an
# archive holding them could not be made again byte for byte
shots=$out/screenshots
mkdir -p "$shots"
shoot() { # NAME [game options...]
  local name=$1 home=$build/shot-home; shift
  rm -rf "$home"
  mkdir -p "$home"
  local run=(env HOME="$home" XDG_CONFIG_HOME="$home/config" XDG_CACHE_HOME="$home/cache" XDG_DATA_HOME="$home/data"
    dotnet "$host/MeadowDash.dll" --data-dir "$home/data/MeadowDash" "$@" --screenshot "$shots/$name.png")
  if [ -n "${DISPLAY:-}" ]; then "${run[@]}"; else xvfb-run -a -s "-screen 0 1920x1080x24" "${run[@]}"; fi >"$build/shot-$name.log" 2>&1 \
    || { cat "$build/shot-$name.log" >&2; echo "package.sh: the $name screenshot failed" >&2; exit 1; }
  rm -rf "$home"
}
shoot home --now 2026-05-04T10:00:00 --seconds 6
shoot run --scene Gameplay --autoplay --seconds 8

readme() { # PLATFORM > README.txt
  sed -e "s|@VERSION@|$version|" "tools/release/README-$1.txt" | awk -v controls="tools/release/controls.txt" -v crash="tools/release/crash.txt" '
    /^@CONTROLS@$/ { while ((getline l < controls) > 0) print l; next }
    /^@CRASH@$/ { while ((getline l < crash) > 0) print l; next }
    { print }'
}

# native libraries each platform's game loads, by file name
natives() {
  case $1 in
    linux-x64) echo MeadowDash libcoreclr.so libraylib.so libSDL3.so libSkiaSharp.so libHarfBuzzSharp.so libe_sqlite3.so ;;
    win-x64) echo MeadowDash.exe coreclr.dll raylib.dll SDL3.dll libSkiaSharp.dll libHarfBuzzSharp.dll e_sqlite3.dll ;;
    osx-arm64) echo MeadowDash libcoreclr.dylib libraylib.dylib libSDL3.dylib libSkiaSharp.dylib libHarfBuzzSharp.dylib libe_sqlite3.dylib ;;
  esac
}

# macOS: the published game becomes FOLDER/MeadowDash.app (Finder opens it, it goes in Applications
# and the Dock): the executable, its libraries and natives in Contents/MacOS, the content and the
# icon in Contents/Resources (where the game looks when it runs from Contents/MacOS), Info.plist.
# The SDK has signed the executable ad hoc; the libraries come signed from their packages.
mac_bundle() { # FOLDER
  local app=$1/MeadowDash.app/Contents
  mkdir -p "$app/MacOS" "$app/Resources"
  find "$1" -mindepth 1 -maxdepth 1 ! -name MeadowDash.app ! -name '*.txt' ! -name 'LICENSE*' -exec mv -t "$app/MacOS" {} +
  mv "$app/MacOS/content" "$app/Resources/content"
  cp "$baked/MeadowDash.icns" "$app/Resources/"
  sed -e "s|@VERSION@|$version|" -e "s|@APP_ID@|$app_id|" tools/release/Info.plist >"$app/Info.plist"
  printf 'APPL????' >"$app/PkgInfo"
}

for rid in "${rids[@]}"; do
  name=MeadowDash-$version-$rid
  dir=$stage/$name
  extra=()
  [ "$rid" != win-x64 ] || extra=(-p:ApplicationIcon="$baked/MeadowDash.ico")
  publish "$rid" "$dir" ${extra[@]+"${extra[@]}"}
  # the native libraries' own debug files are large and of no use to a player; the game's stay for stack traces
  find "$dir" -maxdepth 1 -name '*.pdb' ! -name 'MeadowDash*.pdb' -delete
  for f in $(natives "$rid"); do
    [ -f "$dir/$f" ] || { echo "package.sh: $name lacks $f" >&2; exit 1; }
  done
  # SkiaSharp, HarfBuzzSharp and their native assets each on one version
  deps=$dir/MeadowDash.deps.json
  for pkg in $(grep -o '"SkiaSharp[A-Za-z.]*/[0-9][^"]*"' "$deps" | tr -d '"' | sort -u); do
    [ "${pkg#*/}" = "$skia" ] || { echo "package.sh: $pkg is not on SkiaSharp $skia" >&2; exit 1; }
  done
  for pkg in $(grep -o '"HarfBuzzSharp[A-Za-z.]*/[0-9][^"]*"' "$deps" | tr -d '"' | sort -u); do
    [ "${pkg#*/}" = "$harfbuzz" ] || { echo "package.sh: $pkg is not on HarfBuzzSharp $harfbuzz" >&2; exit 1; }
  done
  cp -r "$baked/art-cache" "$dir/content/art-cache"
  # the window's icon, ready made: drawing it at start would load the whole SVG stack
  cp "$baked/icons/hicolor/64x64/apps/$app_id.png" "$dir/content/window-icon.png"
  case $rid in
    linux-*) platform=linux ;;
    win-*) platform=windows ;;
    osx-*) platform=macos ;;
  esac
  readme "$platform" >"$dir/README.txt"
  cat tools/release/licences.txt >>"$dir/README.txt"
  cp LICENSE "$dir/LICENSE"
  mkdir -p "$dir/content/fonts"
  for f in "${fonts[@]}"; do cp "$font_dir/$f" "$dir/content/fonts/$f"; done
  python3 tools/release/notices.py "$deps" "$dir/THIRD-PARTY-NOTICES.txt" \
    --extra "DejaVu fonts $font_version (content/fonts: ${fonts[*]}; Debian fonts-dejavu-core)=$font_licence"
  [ "$platform" != macos ] || mac_bundle "$dir"
  if [ "$platform" = linux ]; then
    cp tools/release/install.sh tools/release/uninstall.sh "$dir/"
    chmod +x "$dir/install.sh" "$dir/uninstall.sh" "$dir/MeadowDash"
    mkdir -p "$dir/desktop"
    cp "tools/release/$app_id.desktop" "$dir/desktop/"
    python3 tools/release/metainfo.py "tools/release/$app_id.metainfo.xml" "$dir/settings.json" "$version" "$release_date" \
      "$dir/desktop/$app_id.metainfo.xml" "$shots/home.png=The daily bonus on the home screen" "$shots/run.png=An endless run"
    cp -r "$baked/icons" "$dir/desktop/icons"
  fi
  find "$dir" -exec touch -h -d "@$epoch" {} +
  rm -f "$out/$name.tar.gz" "$out/$name.zip"
  if [ "$platform" = windows ]; then
    # names in one order and times in UTC, whatever the folder's listing order or the zone
    (cd "$stage" && find "$name" | LC_ALL=C sort | TZ=UTC zip -q -X -@ "$out/$name.zip")
    archive=$out/$name.zip
  else
    tar -C "$stage" --sort=name --owner=0 --group=0 --numeric-owner --mode=u+rw,go+r,go-w -cf - "$name" | gzip -9n >"$out/$name.tar.gz"
    archive=$out/$name.tar.gz
  fi
  echo "  $(basename "$archive"): $(du -h "$archive" | cut -f1) ($(du -sh "$dir" | cut -f1) unpacked)"
done
