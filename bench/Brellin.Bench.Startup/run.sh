#!/usr/bin/env bash
# Publishes the game and this bench as a player gets them (self-contained, ReadyToRun, Release)
# into a scratch folder, then launches both interleaved and prints the medians.
# usage: bench/Brellin.Bench.Startup/run.sh [--runs N] [SCRATCH]   (needs a display; xvfb-run -a works)
set -euo pipefail
repo=$(cd "$(dirname "$0")/../.." && pwd)
runs=10
scratch=""
while [ $# -gt 0 ]; do
  case "$1" in
    --runs) runs=$2; shift 2 ;;
    *) scratch=$1; shift ;;
  esac
done
scratch=$(realpath -m "${scratch:-${TMPDIR:-/tmp}/brellin-startup-bench}")
rid=linux-x64
case "$(uname -s)-$(uname -m)" in
  Darwin-arm64) rid=osx-arm64 ;;
  Darwin-*) rid=osx-x64 ;;
esac
publish() { # project dir
  dotnet publish "$repo/$1" -c Release -r "$rid" --self-contained true -p:PublishReadyToRun=true -o "$2" -m:4 >"$2.log" 2>&1 \
    || { cat "$2.log" >&2; echo "run.sh: publishing $1 failed" >&2; exit 1; }
}
mkdir -p "$scratch"
publish src/Brellin.Desktop "$scratch/game"
publish bench/Brellin.Bench.Startup "$scratch/bench"
"$scratch/bench/Brellin.Bench.Startup" --game "$scratch/game/Brellin.Desktop" --runs "$runs"
