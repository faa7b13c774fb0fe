#!/usr/bin/env bash
# Installs what the game and its window tests need on a fresh Debian/Ubuntu machine.
set -euo pipefail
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
if [ ${#need[@]} -gt 0 ]; then
  SUDO=""
  [ "$(id -u)" -ne 0 ] && SUDO="sudo"
  $SUDO apt-get update -qq
  DEBIAN_FRONTEND=noninteractive $SUDO apt-get install -y -qq --no-install-recommends "${need[@]}"
fi
