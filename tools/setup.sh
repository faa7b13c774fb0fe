#!/usr/bin/env bash
# Installs what the game and its tests need on a fresh Debian/Ubuntu machine.
#   tools/setup.sh             the game, its window tests and their tools
#   tools/setup.sh --release   also what the release tests need (zip, validators, Wine)
#   --check                    installs nothing: lists what is missing and exits 1 if anything is
set -euo pipefail
release=0 check=0
for a in "$@"; do
  case "$a" in
    --release) release=1 ;;
    --check) check=1 ;;
    *) echo "tools/setup.sh: unknown option $a (use --release, --check)" >&2; exit 2 ;;
  esac
done

missing() {
  need=()
  command -v xvfb-run >/dev/null 2>&1 || need+=(xvfb xauth)
  command -v xdotool >/dev/null 2>&1 || need+=(xdotool)
  command -v xprop >/dev/null 2>&1 || need+=(x11-utils)   # the window icon test reads _NET_WM_ICON
  dpkg -s libgl1 >/dev/null 2>&1 || need+=(libgl1)
  dpkg -s libgl1-mesa-dri >/dev/null 2>&1 || need+=(libgl1-mesa-dri)
  dpkg -s libglx-mesa0 >/dev/null 2>&1 || need+=(libglx-mesa0)
  dpkg -s libasound2 >/dev/null 2>&1 || dpkg -s libasound2t64 >/dev/null 2>&1 || need+=(libasound2)
  dpkg -s libx11-6 >/dev/null 2>&1 || need+=(libx11-6)
  dpkg -s libxrandr2 >/dev/null 2>&1 || need+=(libxrandr2)
  dpkg -s libxi6 >/dev/null 2>&1 || need+=(libxi6)
  dpkg -s libxcursor1 >/dev/null 2>&1 || need+=(libxcursor1)
  dpkg -s libxinerama1 >/dev/null 2>&1 || need+=(libxinerama1)
  dpkg -s fontconfig >/dev/null 2>&1 || need+=(fontconfig)
  dpkg -s fonts-dejavu-core >/dev/null 2>&1 || need+=(fonts-dejavu-core)
  command -v strace >/dev/null 2>&1 || need+=(strace)   # the store's kill-at-every-write test
  command -v gcc >/dev/null 2>&1 || need+=(gcc)   # the frame log test builds a swap hook
  dpkg -s libc6-dev >/dev/null 2>&1 || need+=(libc6-dev)
  # the leaderboard service's stores (its tests and tools/server.sh start their own, on free ports)
  ls /usr/lib/postgresql/*/bin/initdb >/dev/null 2>&1 || need+=(postgresql)
  command -v redis-server >/dev/null 2>&1 || need+=(redis-server)
  if [ $release -eq 1 ]; then
    command -v zip >/dev/null 2>&1 || need+=(zip)
    command -v desktop-file-validate >/dev/null 2>&1 || need+=(desktop-file-utils)
    command -v appstreamcli >/dev/null 2>&1 || need+=(appstream)
    # the Windows build is started under Wine (64-bit alone: the game has no 32-bit part), where Debian has it
    if ! command -v wine >/dev/null 2>&1 && [ "$(dpkg --print-architecture 2>/dev/null)" = amd64 ] \
       && apt-cache show wine64 >/dev/null 2>&1; then
      need+=(wine wine64)
    fi
  fi
}

missing
if [ ${#need[@]} -gt 0 ] && [ $check -eq 0 ]; then
  SUDO=""
  [ "$(id -u)" -ne 0 ] && SUDO="sudo"
  $SUDO apt-get update -qq
  DEBIAN_FRONTEND=noninteractive $SUDO apt-get install -y -qq --no-install-recommends "${need[@]}" || true
  missing
fi
if [ ${#need[@]} -gt 0 ]; then
  flag=""; [ $release -eq 1 ] && flag=" --release"
  echo "tools/setup.sh: missing: ${need[*]} (install them with ./tools/setup.sh$flag)" >&2
  exit 1
fi
