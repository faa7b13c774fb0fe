#!/usr/bin/env bash
# Times the start to the home screen: from starting COMMAND to the log's "Scene 'Home' first drawn"
# line, on a fresh data folder each time, RUNS times, and prints min / median / max in ms.
#   tools/start-time.sh cold|warm [--runs N] -- COMMAND...
# cold: the game's picture cache is empty at each run; warm: it is kept from the run before. Either
# way one run first warms what is not the game's (the disk cache, fontconfig's cache).
# Needs a display (run under xvfb-run); the game's XDG folders point into a temporary folder.
set -euo pipefail
mode=${1:?usage: start-time.sh cold|warm [--runs N] -- COMMAND...}; shift
runs=3
while [ $# -gt 0 ]; do
  case $1 in
    --runs) runs=$2; shift 2 ;;
    --) shift; break ;;
    *) break ;;
  esac
done
[ $# -gt 0 ] || { echo "start-time.sh: no command" >&2; exit 2; }
case $mode in cold|warm) ;; *) echo "start-time.sh: cold or warm, not '$mode'" >&2; exit 2 ;; esac
tmp=$(mktemp -d)
trap 'rm -rf "$tmp"' EXIT

once() { # prints the wall-clock ms to the home screen, or nothing
  rm -rf "$tmp/data" "$tmp/config"
  [ "$mode" = warm ] || rm -rf "$tmp/cache/MeadowDash"
  local t0 line
  t0=$(date +%s%N)
  XDG_DATA_HOME=$tmp/data XDG_CONFIG_HOME=$tmp/config XDG_CACHE_HOME=$tmp/cache "$@" --seconds 4 2>/dev/null |
    while IFS= read -r line; do
      case $line in *"Scene 'Home' first drawn"*) echo $(( ($(date +%s%N) - t0) / 1000000 )) ;; esac
    done
}

once "$@" >/dev/null
times=()
for _ in $(seq "$runs"); do
  t=$(once "$@")
  [ -n "$t" ] || { echo "start-time.sh: the home screen was never drawn" >&2; exit 1; }
  times+=("$t")
done
sorted=($(printf '%s\n' "${times[@]}" | sort -n))
n=${#sorted[@]}
echo "$mode: min ${sorted[0]} / median ${sorted[$((n / 2))]} / max ${sorted[$((n - 1))]} ms over $n runs (${times[*]})"
