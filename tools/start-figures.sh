#!/usr/bin/env bash
# The start-up figures of a real window, from the game's own log lines, beside a bare window:
#   tools/start-figures.sh cold|warm [--runs N] [--bare "COMMAND"] -- GAME COMMAND...
# For each run (fresh data folder; cold: empty picture cache) it reads "First frame N ms after
# start", "Scene 'Home' first drawn N ms", "Home usable N ms after start" and the game's resident
# size 1.5 s after the home screen became usable; with --bare it then runs COMMAND (a bare Raylib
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
rss_mb() { awk '/VmRSS/ { printf "%d", $2 / 1024 }' "/proc/$1/status" 2>/dev/null || true; }
cpu_ticks() { # PID -> processor time used so far (every thread), in clock ticks
  sed -E 's/.*\) //' "/proc/$1/stat" 2>/dev/null | awk '{ print $12 + $13 }' || true
}
cpu_pct() { # PID SECONDS -> % of one core used over the next SECONDS
  local a b
  a=$(cpu_ticks "$1"); sleep "$2"; b=$(cpu_ticks "$1")
  [[ $a =~ ^[0-9]+$ && $b =~ ^[0-9]+$ ]] || return 0
  awk -v a="$a" -v b="$b" -v s="$2" -v hz="$(getconf CLK_TCK)" 'BEGIN { printf "%d", (b - a) / hz / s * 100 }'
}
wait_for() { # FILE PATTERN PID: until the line shows or the process ends (at most 20 s)
  for _ in $(seq 200); do
    grep -q "$2" "$1" 2>/dev/null && return 0
    kill -0 "$3" 2>/dev/null || return 1
    sleep 0.1
  done
  return 1
}

game_once() { # prints: first home usable rss cpu
  rm -rf "$tmp/data" "$tmp/config"
  [ "$mode" = warm ] || rm -rf "$tmp/cache/MeadowDash"
  local log=$tmp/game.log pid
  XDG_DATA_HOME=$tmp/data XDG_CONFIG_HOME=$tmp/config XDG_CACHE_HOME=$tmp/cache "$@" --seconds 8 >"$log" 2>&1 &
  pid=$!
  local rss="" cpu=""
  if wait_for "$log" "Home usable" "$pid"; then
    cpu=$(cpu_pct "$pid" 1.5)
    rss=$(rss_mb "$pid")
  fi
  wait "$pid" || true
  echo "$(field "$log" "First frame [0-9]* ms after start") $(field "$log" "Scene 'Home' first drawn") $(field "$log" "Home usable") ${rss:-n/a} ${cpu:-n/a}"
}

bare_once() { # prints: first rss cpu (at the age the game's were read)
  local log=$tmp/bare.log pid age=$1
  # shellcheck disable=SC2086
  $bare --seconds 6 >"$log" 2>&1 &
  pid=$!
  local rss="" cpu=""
  if wait_for "$log" "First frame" "$pid"; then
    sleep "$(awk -v a="$age" 'BEGIN { d = a - 1.5; printf "%.2f", (d > 0 ? d : 0) }')"
    cpu=$(cpu_pct "$pid" 1.5)
    rss=$(rss_mb "$pid")
  fi
  wait "$pid" || true
  echo "$(field "$log" "First frame") ${rss:-n/a} ${cpu:-n/a}"
}

stats() { # NAME VALUES...
  local name=$1; shift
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
firsts=() homes=() usables=() rsss=() cpus=() bfirsts=() brsss=() bcpus=()
for _ in $(seq "$runs"); do
  read -r f h u r c < <(game_once "$@")
  firsts+=("$f"); homes+=("$h"); usables+=("$u"); rsss+=("$r"); cpus+=("$c")
  if [ -n "$bare" ]; then
    age=1.5
    [[ $f =~ ^[0-9]+$ && $u =~ ^[0-9]+$ ]] && age=$(awk -v f="$f" -v u="$u" 'BEGIN { printf "%.2f", (u - f) / 1000 + 1.5 }')
    read -r bf br bc < <(bare_once "$age")
    bfirsts+=("$bf"); brsss+=("$br"); bcpus+=("$bc")
  fi
done
echo "$mode, $runs runs (ms after the process started; resident MB)"
stats "first frame" "${firsts[@]}"
stats "home drawn" "${homes[@]}"
stats "home usable" "${usables[@]}"
stats "resident at home" "${rsss[@]}"
stats "CPU at home (% of a core)" "${cpus[@]}"
if [ -n "$bare" ]; then
  stats "bare first frame" "${bfirsts[@]}"
  stats "bare resident" "${brsss[@]}"
  stats "bare CPU (% of a core)" "${bcpus[@]}"
fi

median_of() { # VALUES... -> the median of the whole numbers among them, or nothing
  local vals=() v
  for v in "$@"; do [[ $v =~ ^[0-9]+$ ]] && vals+=("$v"); done
  [ ${#vals[@]} -gt 0 ] || return 0
  printf '%s\n' "${vals[@]}" | sort -n | awk '{ a[NR] = $1 } END { print a[int((NR + 1) / 2)] }'
}
ratio() { # NAME "GAME VALUES" "BARE VALUES": the medians' ratio, with the peer named
  local g b
  # shellcheck disable=SC2086
  g=$(median_of $2); b=$(median_of $3)
  if [ -n "$g" ] && [ -n "$b" ] && [ "$b" -gt 0 ]; then
    awk -v n="$1" -v g="$g" -v b="$b" -v p="$bare" 'BEGIN { printf "%s: %.2f× (median %s against %s; peer: bare window, %s)\n", n, g / b, g, b, p }'
  else
    echo "$1: n/a (peer: bare window, $bare)"
  fi
}
if [ -n "$bare" ]; then
  ratio "first frame ÷ bare" "${firsts[*]}" "${bfirsts[*]}"
  ratio "resident at home ÷ bare" "${rsss[*]}" "${brsss[*]}"
  ratio "CPU at home ÷ bare" "${cpus[*]}" "${bcpus[*]}"
else
  echo "ratios: n/a (no --bare peer given)"
fi
