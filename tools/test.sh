#!/usr/bin/env bash
# Runs every test; the window tests get a virtual screen when no display is present. Installs
# nothing: what is missing (./tools/setup.sh installs it) is listed and the run stops.
set -euo pipefail
cd "$(dirname "$0")/.."
./tools/setup.sh --check
if [ -z "${DISPLAY:-}" ]; then
  exec xvfb-run -a -s "-screen 0 1920x1080x24" dotnet test MeadowDash.slnx "$@"
else
  exec dotnet test MeadowDash.slnx "$@"
fi
