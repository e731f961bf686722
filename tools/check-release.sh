#!/usr/bin/env bash
# Publishes the linux-x64 game and servers outside the repository, unpacks their archives and runs
# them as a player and an operator would (tools/check-release.py says what is checked).
# The last line says whether it passed; on failure, what failed.
# usage: tools/check-release.sh [SCRATCH]   (a fresh temporary folder by default, removed afterwards)
set -uo pipefail
cd "$(dirname "$0")/.."
version=0.0.0-check
if [ $# -ge 1 ]; then scratch=$(realpath -m "$1"); rm -rf "$scratch"; mkdir -p "$scratch"; keep=1
else scratch=$(mktemp -d "${TMPDIR:-/tmp}/brellin-release-check.XXXXXX"); keep=0; fi
[ $keep -eq 1 ] || trap 'rm -rf "$scratch"' EXIT
commit=$(git rev-parse --short HEAD 2>/dev/null || echo unknown)

started=$SECONDS
if ! tools/release.sh "$version" "$scratch/out" --system linux-x64; then
  echo "release check: FAILED: tools/release.sh could not publish linux-x64 (its output is above)"
  exit 1
fi
mkdir -p "$scratch/unpacked"
for archive in "$scratch/out"/*.tar.gz; do
  tar -C "$scratch/unpacked" -xzf "$archive" || { echo "release check: FAILED: $archive does not unpack"; exit 1; }
done
echo "release check: published and unpacked in $((SECONDS - started)) s"
python3 tools/check-release.py "$scratch/unpacked/brellin-$version-linux-x64" "$scratch/unpacked/brellin-server-$version-linux-x64" \
  "$version" "$commit" "$scratch/run"
