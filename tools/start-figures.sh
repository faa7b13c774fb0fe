#!/usr/bin/env bash
# The start-up figures of a real window, from the game's own log lines, beside a bare window:
#   tools/start-figures.sh cold|warm [--runs N] [--bare "COMMAND"] -- GAME COMMAND...
# For each run (fresh data folder; cold: empty picture cache) it reads "First frame N ms after
# start", "Scene 'Home' first drawn N ms", "Home usable N ms after start" and the game's resident
# size (resident, PSS and anonymous, from smaps_rollup) 1.5 s after the home screen became usable; with --bare it then runs COMMAND (a bare Raylib
# window that prints "First frame N ms after start", e.g. the showcase host's --bare-window) and
# reads its first frame and resident size at the same age. Prints min / median / max of each.
# Needs a display (run under xvfb-run); the game's XDG folders point into a temporary folder.
set -euo pipefail
mode=${1:?usage: start-figures.sh cold|warm [--runs N] [--bare COMMAND] -- GAME COMMAND...}; shift
runs=3
bare=""
while [ $# -gt 0 ]; do
  case $1 in
    --runs) runs=$2; shift 2 ;;
    --bare) bare=$2; shift 2 ;;
    --) shift; break ;;
    *) break ;;
  esac
done
[ $# -gt 0 ] || { echo "start-figures.sh: no command" >&2; exit 2; }
case $mode in cold|warm) ;; *) echo "start-figures.sh: cold or warm, not '$mode'" >&2; exit 2 ;; esac
tmp=$(mktemp -d)
trap 'rm -rf "$tmp"' EXIT

field() { # FILE PATTERN -> the number before " ms" on the first matching line, or n/a
  local v
  v=$(grep -m1 "$2" "$1" 2>/dev/null | sed -E 's/.* ([0-9]+) ms.*/\1/' || true)
  echo "${v:-n/a}"
}
rss_mb() { # PID -> resident, proportional and anonymous MB, as "R/P/A"
  awk '/^Rss:/ { r = $2 } /^Pss:/ { p = $2 } /^Anonymous:/ { a = $2 } END { if (r) printf "%d/%d/%d", r / 1024, p / 1024, a / 1024 }' \
    "/proc/$1/smaps_rollup" 2>/dev/null || true
}
wait_for() { # FILE PATTERN PID: until the line shows or the process ends (at most 20 s)
  for _ in $(seq 200); do
    grep -q "$2" "$1" 2>/dev/null && return 0
    kill -0 "$3" 2>/dev/null || return 1
    sleep 0.1
  done
  return 1
}

game_once() { # prints: first home usable rss
  rm -rf "$tmp/data" "$tmp/config"
  [ "$mode" = warm ] || rm -rf "$tmp/cache/MeadowDash"
  local log=$tmp/game.log pid
  XDG_DATA_HOME=$tmp/data XDG_CONFIG_HOME=$tmp/config XDG_CACHE_HOME=$tmp/cache "$@" --seconds 8 >"$log" 2>&1 &
  pid=$!
  local rss=""
  if wait_for "$log" "Home usable" "$pid"; then
    sleep 1.5
    rss=$(rss_mb "$pid")
  fi
  wait "$pid" || true
  echo "$(field "$log" "First frame [0-9]* ms after start") $(field "$log" "Scene 'Home' first drawn") $(field "$log" "Home usable") ${rss:-n/a}"
}

bare_once() { # prints: first rss (at the age the game's was read)
  local log=$tmp/bare.log pid age=$1
  # shellcheck disable=SC2086
  $bare --seconds 6 >"$log" 2>&1 &
  pid=$!
  local rss=""
  if wait_for "$log" "First frame" "$pid"; then
    sleep "$age"
    rss=$(rss_mb "$pid")
  fi
  wait "$pid" || true
  echo "$(field "$log" "First frame") ${rss:-n/a}"
}

stats() { # NAME [FIELD] VALUES...: FIELD picks one of R/P/A triples (1 2 3)
  local name=$1; shift
  if [[ ${1:-} =~ ^[123]$ ]]; then
    local f=$1 picked=() t; shift
    for t in "$@"; do picked+=("$(cut -d/ -f"$f" <<<"$t")"); done
    set -- "${picked[@]}"
  fi
  local vals=() v
  for v in "$@"; do [[ $v =~ ^[0-9]+$ ]] && vals+=("$v"); done
  if [ ${#vals[@]} -eq 0 ]; then echo "$name: n/a"; return; fi
  local sorted
  mapfile -t sorted < <(printf '%s\n' "${vals[@]}" | sort -n)
  local n=${#sorted[@]}
  echo "$name: min ${sorted[0]} / median ${sorted[$((n / 2))]} / max ${sorted[$((n - 1))]} (${vals[*]})"
}

game_once "$@" >/dev/null # warms the disk cache and fontconfig's
[ -z "$bare" ] || bare_once 0 >/dev/null
firsts=() homes=() usables=() rsss=() bfirsts=() brsss=()
for _ in $(seq "$runs"); do
  read -r f h u r < <(game_once "$@")
  firsts+=("$f"); homes+=("$h"); usables+=("$u"); rsss+=("$r")
  if [ -n "$bare" ]; then
    age=1.5
    [[ $f =~ ^[0-9]+$ && $u =~ ^[0-9]+$ ]] && age=$(awk -v f="$f" -v u="$u" 'BEGIN { printf "%.2f", (u - f) / 1000 + 1.5 }')
    read -r bf br < <(bare_once "$age")
    bfirsts+=("$bf"); brsss+=("$br")
  fi
done
echo "$mode, $runs runs (ms after the process started; resident MB)"
stats "first frame" "${firsts[@]}"
stats "home drawn" "${homes[@]}"
stats "home usable" "${usables[@]}"
stats "resident at home" 1 "${rsss[@]}"
stats "PSS at home" 2 "${rsss[@]}"
stats "anonymous at home" 3 "${rsss[@]}"
if [ -n "$bare" ]; then
  stats "bare first frame" "${bfirsts[@]}"
  stats "bare resident" 1 "${brsss[@]}"
  stats "bare PSS" 2 "${brsss[@]}"
  stats "bare anonymous" 3 "${brsss[@]}"
fi
