#!/usr/bin/env bash
# Runs the leaderboard service on this machine: PostgreSQL and Redis from the Debian packages in a
# temporary folder on free loopback ports, the schema migrated, the server and one verifier.
# Prints "Leaderboard server: http://127.0.0.1:PORT" once it answers; stops all of it on SIGTERM or Ctrl+C.
set -euo pipefail
cd "$(dirname "$0")/.."

usage() {
  cat <<'USAGE'
Usage: tools/server.sh [--port PORT] [--workers N]
  --port PORT    the server's port on 127.0.0.1 (default: a free one)
  --workers N    verifier workers (default: 1)
  --help         this text
Starts PostgreSQL and Redis (Debian's postgresql and redis-server; tools/setup.sh installs them)
in a temporary folder, migrates the database, starts MeadowDash.Server and MeadowDash.Verifier,
and prints "Leaderboard server: http://127.0.0.1:PORT" once the server answers. Everything stops
and the folder is removed on SIGTERM or Ctrl+C. The data is thrown away: this is for playing and
testing on one machine, not a deployment (see the README).
USAGE
}

port=""
workers=1
while [ $# -gt 0 ]; do
  case "$1" in
    --help|-h) usage; exit 0 ;;
    --port) port="${2:?--port needs a value}"; shift 2 ;;
    --workers) workers="${2:?--workers needs a value}"; shift 2 ;;
    *) echo "server.sh: unknown option $1 (see --help)" >&2; exit 1 ;;
  esac
done

pgbin=$(ls -d /usr/lib/postgresql/*/bin 2>/dev/null | sort -V | tail -1 || true)
if [ -z "$pgbin" ] || [ ! -x "$pgbin/initdb" ] || ! command -v redis-server >/dev/null; then
  echo "server.sh: PostgreSQL and redis-server are needed: run tools/setup.sh" >&2
  exit 1
fi

free_port() {
  local p
  for _ in $(seq 1 200); do
    p=$(( 20000 + RANDOM % 40000 ))
    if ! (exec 3<>"/dev/tcp/127.0.0.1/$p") 2>/dev/null; then echo "$p"; return; fi
  done
  echo "server.sh: no free port found" >&2; exit 1
}

# PostgreSQL refuses to run as root: then the cluster belongs to the postgres user.
as_pg() {
  if [ "$(id -u)" -eq 0 ]; then runuser -u postgres -- "$@"; else "$@"; fi
}

echo "Building the server and the verifier..." >&2
dotnet build src/Server/MeadowDash.Server.csproj -c Release -v q -nologo -clp:NoSummary >&2
dotnet build src/Verifier/MeadowDash.Verifier.csproj -c Release -v q -nologo -clp:NoSummary >&2
server_dll=src/Server/bin/Release/net10.0/MeadowDash.Server.dll
verifier_dll=src/Verifier/bin/Release/net10.0/MeadowDash.Verifier.dll

tmp=$(mktemp -d -t meadowdash-server-XXXXXX)
chmod 755 "$tmp"
mkdir -p "$tmp/pg" "$tmp/sock" "$tmp/redis"
[ "$(id -u)" -eq 0 ] && chown postgres:postgres "$tmp/pg" "$tmp/sock"
pg_port=$(free_port)
redis_port=$(free_port)
[ -n "$port" ] || port=$(free_port)

pids=()
pg_started=0
stop() {
  trap - TERM INT EXIT
  for pid in "${pids[@]}"; do kill "$pid" 2>/dev/null || true; done
  for pid in "${pids[@]}"; do wait "$pid" 2>/dev/null || true; done
  [ "$pg_started" -eq 1 ] && as_pg "$pgbin/pg_ctl" -D "$tmp/pg" -m fast -w stop >/dev/null 2>&1 || true
  rm -rf "$tmp"
}
trap 'stop; exit 0' TERM INT
trap stop EXIT

as_pg "$pgbin/initdb" -D "$tmp/pg" -U meadow -A trust -E UTF8 >"$tmp/initdb.log" 2>&1 \
  || { echo "server.sh: initdb failed (see below)" >&2; cat "$tmp/initdb.log" >&2; exit 1; }
as_pg "$pgbin/pg_ctl" -D "$tmp/pg" -l "$tmp/pg/server.log" -w \
  -o "-p $pg_port -c listen_addresses=127.0.0.1 -k $tmp/sock" start >/dev/null
pg_started=1
as_pg "$pgbin/createdb" -h 127.0.0.1 -p "$pg_port" -U meadow meadowdash

redis-server --port "$redis_port" --bind 127.0.0.1 --save "" --appendonly no --dir "$tmp/redis" >"$tmp/redis.log" 2>&1 &
pids+=($!)

export MEADOWDASH_DATABASE="Host=127.0.0.1;Port=$pg_port;Username=meadow;Database=meadowdash"
export MEADOWDASH_REDIS="127.0.0.1:$redis_port"
for _ in $(seq 1 100); do (exec 3<>"/dev/tcp/127.0.0.1/$redis_port") 2>/dev/null && break; sleep 0.1; done

# stdout carries the one line below; the processes' own logs go to stderr
dotnet "$server_dll" migrate >&2
dotnet "$server_dll" --no-migrate --listen "http://127.0.0.1:$port" >&2 &
pids+=($!)
dotnet "$verifier_dll" --workers "$workers" >&2 &
pids+=($!)

answers() {
  local line
  exec 3<>"/dev/tcp/127.0.0.1/$port" || return 1
  printf 'GET /health HTTP/1.0\r\nHost: 127.0.0.1\r\n\r\n' >&3
  read -r line <&3 || true
  exec 3>&-
  [[ "$line" == *" 200 "* ]]
}
for _ in $(seq 1 300); do
  if answers 2>/dev/null; then break; fi
  for pid in "${pids[@]}"; do kill -0 "$pid" 2>/dev/null || { echo "server.sh: a process stopped at start" >&2; exit 1; }; done
  sleep 0.1
done
answers 2>/dev/null || { echo "server.sh: the server did not answer" >&2; exit 1; }
echo "Leaderboard server: http://127.0.0.1:$port"

# until a signal, or until one of them stops by itself
wait -n "${pids[@]}" || true
echo "server.sh: a process stopped; stopping the rest" >&2
exit 1
