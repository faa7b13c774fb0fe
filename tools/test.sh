#!/usr/bin/env bash
# Runs every test; the window tests get a virtual screen when no display is present.
set -euo pipefail
cd "$(dirname "$0")/.."
./tools/setup.sh
if [ -z "${DISPLAY:-}" ]; then
  exec xvfb-run -a -s "-screen 0 1920x1080x24" dotnet test MeadowDash.slnx "$@"
else
  exec dotnet test MeadowDash.slnx "$@"
fi
