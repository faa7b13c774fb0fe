#!/usr/bin/env bash
# Checks that the art generators reproduce the committed horse art and rigs: runs them into a
# temporary folder and compares every file they own (content/art/horse/**, content/rigs/horse_*.json)
# with the checkout. Exits 1 naming each file that differs, is missing or is no longer made.
set -euo pipefail
cd "$(dirname "$0")/../.."

PYTHON="${PYTHON:-python3}"
if ! command -v "$PYTHON" >/dev/null 2>&1; then
  echo "tools/art/check.sh: $PYTHON not found; the art generators need Python 3.8 or later (standard library only)." >&2
  exit 1
fi
if ! "$PYTHON" -c 'import sys; sys.exit(sys.version_info < (3, 8))'; then
  echo "tools/art/check.sh: $("$PYTHON" --version 2>&1) is too old; the art generators need Python 3.8 or later." >&2
  exit 1
fi

tmp="$(mktemp -d)"
trap 'rm -rf "$tmp"' EXIT
# -B: leave no __pycache__ in tools/art
if ! "$PYTHON" -B tools/art/make_horse.py --out "$tmp/content" >"$tmp/log" 2>&1; then
  echo "tools/art/check.sh: tools/art/make_horse.py failed:" >&2
  cat "$tmp/log" >&2
  exit 1
fi

# the files the generators own, in the checkout and in the fresh output
owned() { (cd "$1" && find content/art/horse content/rigs -type f \( -path 'content/art/horse/*' -o -name 'horse_*.json' \) 2>/dev/null | LC_ALL=C sort); }
owned . >"$tmp/committed"
owned "$tmp" >"$tmp/made"

in_git=0
git rev-parse --is-inside-work-tree >/dev/null 2>&1 && in_git=1

differ=() missing=() stale=() untracked=()
while IFS= read -r f; do
  if [ ! -f "$f" ]; then
    missing+=("$f")
  elif ! cmp -s "$tmp/$f" "$f"; then
    differ+=("$f")
  elif [ "$in_git" = 1 ] && ! git ls-files --error-unmatch -- "$f" >/dev/null 2>&1; then
    untracked+=("$f")
  fi
done <"$tmp/made"
while IFS= read -r f; do
  stale+=("$f")
done < <(LC_ALL=C comm -23 "$tmp/committed" "$tmp/made")

if [ ${#differ[@]} -eq 0 ] && [ ${#missing[@]} -eq 0 ] && [ ${#stale[@]} -eq 0 ] && [ ${#untracked[@]} -eq 0 ]; then
  echo "art check: tools/art reproduces the $(wc -l <"$tmp/made") committed horse files"
  exit 0
fi

{
  echo "tools/art/check.sh: running tools/art/make_horse.py does not reproduce the committed files."
  for f in ${differ[@]+"${differ[@]}"}; do
    echo "  differs:     $f (- committed, + made now)"
    # the first changed lines, cut short (SVG lines can be long)
    diff -u "$f" "$tmp/$f" | sed -n '3,$p' | grep -E '^[-+]' | head -n 6 | cut -c1-160 | sed 's/^/        /' || true
  done
  for f in ${missing[@]+"${missing[@]}"}; do echo "  missing:     $f (made by the generators, not in the checkout)"; done
  for f in ${untracked[@]+"${untracked[@]}"}; do echo "  not in git:  $f (made by the generators, present but not committed)"; done
  for f in ${stale[@]+"${stale[@]}"}; do echo "  stale:       $f (in the checkout, no longer made by the generators)"; done
  echo "If the change is meant, run 'python3 tools/art/make_horse.py' from the repository root,"
  echo "delete the stale files and commit the result together with the script change."
} >&2
exit 1
