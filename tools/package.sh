#!/usr/bin/env bash
# Builds the player releases into dist/: self-contained (no .NET needed), one archive per platform,
#   MeadowDash-VERSION-linux-x64.tar.gz, MeadowDash-VERSION-win-x64.zip, MeadowDash-VERSION-osx-arm64.tar.gz,
# each holding the executable, the content folder (with its pictures rasterised ahead of time) and
# a README for players; the Linux one also has install.sh / uninstall.sh and the desktop files.
# usage: tools/package.sh [--rid RID]... [--out DIR] [--no-r2r]
# Needs the .NET SDK and zip; the other platforms' runtimes come from NuGet.
set -euo pipefail
cd "$(dirname "$0")/.."
root=$PWD
out=$root/dist
rids=()
r2r=true
while [ $# -gt 0 ]; do
  case $1 in
    --rid) rids+=("${2:?--rid needs a runtime identifier}"); shift 2 ;;
    --out) out=${2:?--out needs a folder}; shift 2 ;;
    --no-r2r) r2r=false; shift ;;
    -h|--help) sed -n '2,7p' "$0" | sed 's/^# \{0,1\}//'; exit 0 ;;
    *) echo "package.sh: unknown option '$1'" >&2; exit 2 ;;
  esac
done
[ ${#rids[@]} -gt 0 ] || rids=(linux-x64 win-x64 osx-arm64)
for rid in "${rids[@]}"; do
  case $rid in linux-x64|win-x64|osx-arm64) ;; *) echo "package.sh: no release is made for '$rid' (linux-x64, win-x64, osx-arm64)" >&2; exit 2 ;; esac
done
command -v zip >/dev/null || [[ " ${rids[*]} " != *" win-x64 "* ]] || { echo "package.sh: the Windows archive needs zip (apt-get install zip)" >&2; exit 1; }

mkdir -p "$out"
out=$(cd "$out" && pwd)
project=src/Desktop/MeadowDash.Desktop.csproj
app_id=org.meadowdash.MeadowDash
version=$(dotnet msbuild "$project" -nologo -getProperty:Version)
skia=$(dotnet msbuild "$project" -nologo -getProperty:SkiaSharpVersion)
harfbuzz=$(dotnet msbuild "$project" -nologo -getProperty:HarfBuzzSharpVersion)
[ -n "$version" ] || { echo "package.sh: no Version in Directory.Build.props" >&2; exit 1; }
# the release's own bin and obj, apart from a developer's build; one per ReadyToRun setting,
# since a publish over the intermediate files of another setting can mix the two
build=$out/.build-r2r-$r2r
stage=$out/.stage
# archives carry the last commit's time, so the same sources make the same files
epoch=${SOURCE_DATE_EPOCH:-$(git log -1 --format=%ct 2>/dev/null || date +%s)}
release_date=$(date -u -d "@$epoch" +%F)
echo "MeadowDash $version: ${rids[*]} (ReadyToRun $r2r) into $out"

publish() { # RID FOLDER [extra msbuild properties]
  local rid=$1 dir=$2; shift 2
  rm -rf "$dir"
  dotnet publish "$project" -c Release -r "$rid" --self-contained true --artifacts-path "$build" -o "$dir" \
    -nologo -v quiet -p:PublishReadyToRun=$r2r -p:ContinuousIntegrationBuild=true "$@" >"$build/publish-$rid.log" 2>&1 \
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

readme() { # PLATFORM > README.txt
  sed -e "s|@VERSION@|$version|" "tools/release/README-$1.txt" | awk -v controls="tools/release/controls.txt" -v crash="tools/release/crash.txt" '
    /^@CONTROLS@$/ { while ((getline l < controls) > 0) print l; next }
    /^@CRASH@$/ { while ((getline l < crash) > 0) print l; next }
    { print }'
}

# native libraries each platform's game loads, by file name
natives() {
  case $1 in
    linux-x64) echo MeadowDash libcoreclr.so libraylib.so libSkiaSharp.so libHarfBuzzSharp.so libe_sqlite3.so ;;
    win-x64) echo MeadowDash.exe coreclr.dll raylib.dll libSkiaSharp.dll libHarfBuzzSharp.dll e_sqlite3.dll ;;
    osx-arm64) echo MeadowDash libcoreclr.dylib libraylib.dylib libSkiaSharp.dylib libHarfBuzzSharp.dylib libe_sqlite3.dylib ;;
  esac
}

for rid in "${rids[@]}"; do
  name=MeadowDash-$version-$rid
  dir=$stage/$name
  publish "$rid" "$dir"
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
  case $rid in
    linux-*) platform=linux ;;
    win-*) platform=windows ;;
    osx-*) platform=macos ;;
  esac
  readme "$platform" >"$dir/README.txt"
  if [ "$platform" = linux ]; then
    cp tools/release/install.sh tools/release/uninstall.sh "$dir/"
    chmod +x "$dir/install.sh" "$dir/uninstall.sh" "$dir/MeadowDash"
    mkdir -p "$dir/desktop"
    cp "tools/release/$app_id.desktop" "$dir/desktop/"
    sed -e "s|@VERSION@|$version|" -e "s|@DATE@|$release_date|" "tools/release/$app_id.metainfo.xml" >"$dir/desktop/$app_id.metainfo.xml"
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
