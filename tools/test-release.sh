#!/usr/bin/env bash
# Builds the player releases with tools/package.sh and checks them (tests/MeadowDash.Release.Tests):
# each archive's files and native libraries, the Linux release unpacked and started without .NET
# under a virtual screen, its install and uninstall in a temporary home, a crash report, and the
# Windows build started under Wine.
set -euo pipefail
cd "$(dirname "$0")/.."
./tools/setup.sh --release --check   # installs nothing: ./tools/setup.sh --release does
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
./tools/package.sh --out "$work/dist"

# the same sources make the same archives from another checkout folder and another --out: a clone
# of the last commit, elsewhere, against this build (or, with changes not yet committed, against a second clone)
repro() { # FOLDER: a clone of HEAD there, packaged into FOLDER/out
  git clone -q --no-local "$PWD" "$1/src" && git -C "$1/src" checkout -q "$(git rev-parse HEAD)"
  SOURCE_DATE_EPOCH=$(git log -1 --format=%ct) "$1/src/tools/package.sh" --out "$1/out" >"$1/package.log" 2>&1 \
    || { cat "$1/package.log" >&2; echo "test-release.sh: packaging a clone in $1 failed" >&2; exit 1; }
}
mkdir -p "$work/elsewhere/deeper"
repro "$work/elsewhere/deeper"
reference=$work/dist
if [ -n "$(git status --porcelain --untracked-files=no)" ]; then
  echo "test-release.sh: uncommitted changes; the rebuild is compared between two clones of the last commit"
  repro "$work/second"
  reference=$work/second/out
fi
for a in "$reference"/MeadowDash-*.tar.gz "$reference"/MeadowDash-*.zip; do
  b=$work/elsewhere/deeper/out/$(basename "$a")
  if ! cmp -s "$a" "$b"; then
    echo "test-release.sh: $(basename "$a") differs when built in another folder" >&2
    exit 1
  fi
done
echo "reproducible: the archives built in another folder are byte for byte the same"
export MEADOWDASH_RELEASE_TESTS=1 MEADOWDASH_DIST="$work/dist"
if [ -z "${DISPLAY:-}" ]; then
  xvfb-run -a -s "-screen 0 1920x1080x24" dotnet test tests/MeadowDash.Release.Tests "$@"
else
  dotnet test tests/MeadowDash.Release.Tests "$@"
fi
