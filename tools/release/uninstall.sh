#!/bin/sh
# Removes MeadowDash as install.sh put it there: exactly the files and folders listed in
# installed-files.txt beside this script, and the folders it made when they are left empty.
# Your progress, settings and cache (the MeadowDash folders in $XDG_DATA_HOME, $XDG_CONFIG_HOME
# and $XDG_CACHE_HOME) stay; delete those yourself to forget everything.
set -eu

game_dir=$(cd "$(dirname "$0")" && pwd)
manifest=$game_dir/installed-files.txt
quiet=${1:-}

# an install that stopped half-way left its list under the working name
[ -f "$manifest" ] || [ ! -f "$manifest.tmp" ] || manifest=$manifest.tmp
[ -f "$manifest" ] || { echo "uninstall.sh: $manifest is missing; nothing is removed" >&2; exit 1; }
list=$(cat "$manifest") # the list goes too

data_home=${XDG_DATA_HOME:-}
case $data_home in /*) ;; *) data_home=${HOME:?HOME is not set}/.local/share ;; esac

# only what the install wrote: its files, the folders inside the game's folder, then the folders
# it made (newest first) when nothing else has been put in them
removed=0
while IFS= read -r line; do
  kind=${line%% *}; path=${line#* }
  case $path in "$data_home/MeadowDash"|"$data_home/MeadowDash/"*) continue ;; esac # never the progress
  if [ "$kind" = file ] && { [ -f "$path" ] || [ -L "$path" ]; }; then
    rm -f "$path"
    removed=$((removed + 1))
  fi
done <<EOF_LIST
$list
EOF_LIST
for kind in dir made; do
  printf '%s\n' "$list" | grep "^$kind " | sed "s/^$kind //" | sort -r | while IFS= read -r path; do
    case $path in "$data_home/MeadowDash"|"$data_home/MeadowDash/"*) continue ;; esac
    [ -d "$path" ] && rmdir "$path" 2>/dev/null || true
  done
done

[ "$quiet" = --quiet ] || echo "MeadowDash is uninstalled ($removed files removed). Your progress in $data_home/MeadowDash is kept."
