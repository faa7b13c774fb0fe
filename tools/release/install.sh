#!/bin/sh
# Installs MeadowDash for you alone (no root): the game goes to $XDG_DATA_HOME/org.meadowdash.MeadowDash
# (~/.local/share/org.meadowdash.MeadowDash), with a menu entry, icons and AppStream metadata beside
# the other programs' in $XDG_DATA_HOME. Every file and folder it makes is listed in the game's
# folder (installed-files.txt), and uninstall.sh there removes exactly those. Your progress
# ($XDG_DATA_HOME/MeadowDash) is never touched.
#   ./install.sh               install (an earlier install is uninstalled first)
#   ./install.sh --uninstall   remove what an earlier install put there
set -eu

app_id=org.meadowdash.MeadowDash
here=$(cd "$(dirname "$0")" && pwd)

case ${1:-} in
  "") ;;
  --uninstall) ;;
  -h|--help) sed -n '2,9p' "$0" | sed 's/^# \{0,1\}//'; exit 0 ;;
  *) echo "install.sh: unknown option '$1' (try --help)" >&2; exit 2 ;;
esac

# XDG base directories: an unset, empty or relative value means the default
data_home=${XDG_DATA_HOME:-}
case $data_home in /*) ;; *) data_home=${HOME:?HOME is not set}/.local/share ;; esac
game_dir=$data_home/$app_id
manifest=$game_dir/installed-files.txt

if [ "${1:-}" = --uninstall ]; then
  if [ -x "$game_dir/uninstall.sh" ]; then exec "$game_dir/uninstall.sh"; fi
  echo "MeadowDash is not installed in $game_dir."
  exit 0
fi

[ -x "$here/MeadowDash" ] || { echo "install.sh: run me from the unpacked MeadowDash folder (MeadowDash is missing beside me)" >&2; exit 1; }
if [ -e "$game_dir" ]; then
  if [ -x "$game_dir/uninstall.sh" ] && { [ -f "$manifest" ] || [ -f "$manifest.tmp" ]; }; then
    echo "Removing the earlier install first..."
    "$game_dir/uninstall.sh" --quiet
  fi
  [ ! -e "$game_dir" ] || { echo "install.sh: $game_dir is in the way (not made by this installer); move it aside and try again" >&2; exit 1; }
fi

# The list grows as the install goes (installed-files.txt.tmp), so an install that stops half-way
# can still be uninstalled; it takes its name when the install is complete.
made=
make_dir() { # a folder and its missing parents, each one made noted
  [ -d "$1" ] && return 0
  make_dir "$(dirname "$1")"
  mkdir "$1"
  if [ -f "$manifest.tmp" ]; then printf 'made %s\n' "$1" >> "$manifest.tmp"; else made="$made$1
"; fi
}

make_dir "$game_dir"
printf '%s' "$made" | sed '/^$/d; s/^/made /' > "$manifest.tmp"
note() { printf 'file %s\n' "$1" >> "$manifest.tmp"; }
note "$manifest.tmp"

# the game itself, then the desktop's files
(cd "$here" && find . -path ./desktop -prune -o -path ./install.sh -prune -o \( -type f -o -type d \) -print) | sort |
while IFS= read -r rel; do
  rel=${rel#./}
  [ -n "$rel" ] && [ "$rel" != . ] || continue
  if [ -d "$here/$rel" ]; then
    mkdir -p "$game_dir/$rel"
    printf 'dir %s\n' "$game_dir/$rel" >> "$manifest.tmp"
  else
    cp -p "$here/$rel" "$game_dir/$rel"
    note "$game_dir/$rel"
  fi
done

# the menu entry: Exec quoted as freedesktop desktop entries ask
exe=$game_dir/MeadowDash
# (reserved characters escaped inside the quotes, then backslashes doubled as in any string value)
quoted=$(printf '%s' "$exe" | sed -e 's/[\\"`$]/\\&/g' -e 's/\\/\\\\/g' -e 's/%/%%/g')
plain=$(printf '%s' "$exe" | sed -e 's/\\/\\\\/g')
for_sed() { printf '%s' "$1" | sed 's/[\\|&]/\\&/g'; }
make_dir "$data_home/applications"
sed -e "s|@EXEC_PATH@|$(for_sed "$plain")|" -e "s|@EXEC@|\"$(for_sed "$quoted")\"|" \
    "$here/desktop/$app_id.desktop" > "$data_home/applications/$app_id.desktop"
note "$data_home/applications/$app_id.desktop"

make_dir "$data_home/metainfo"
cp "$here/desktop/$app_id.metainfo.xml" "$data_home/metainfo/$app_id.metainfo.xml"
note "$data_home/metainfo/$app_id.metainfo.xml"

for icon in $(cd "$here/desktop/icons" && find . -type f | sort); do
  icon=${icon#./}
  make_dir "$data_home/icons/$(dirname "$icon")"
  cp "$here/desktop/icons/$icon" "$data_home/icons/$icon"
  note "$data_home/icons/$icon"
done

note "$manifest"
grep -vxF "file $manifest.tmp" "$manifest.tmp" > "$manifest"
rm "$manifest.tmp"

echo "MeadowDash is installed in $game_dir."
echo "Start it from your desktop's menu (Games), or run: \"$exe\""
echo "To remove it: \"$game_dir/uninstall.sh\" (your progress in $data_home/MeadowDash stays)."
