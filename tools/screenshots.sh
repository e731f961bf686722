#!/usr/bin/env bash
# Renders every registered scene, and every view a scene registers, in a real window and writes
# one PNG each into DIR: <scene>.png and <scene>-<view>.png. Without a DISPLAY it starts a
# virtual one for the run and stops it afterwards. --view keeps only the views whose name
# contains TEXT (for example "-de-DE" or "Options").
# usage: tools/screenshots.sh DIR [--scene NAME] [--view TEXT] [--size WIDTHxHEIGHT]
set -euo pipefail
if [ $# -lt 1 ]; then
  echo "usage: tools/screenshots.sh DIR [--scene NAME] [--view TEXT] [--size WIDTHxHEIGHT]" >&2
  exit 2
fi
out=$(realpath -m "$1")
shift
cd "$(dirname "$0")/.."

xvfb_pid=""
# Scenes that reach a save point or change a setting must not touch the player's own settings.
config_dir=$(mktemp -d)
export BRELLIN_CONFIG_DIR="$config_dir"
cleanup() { [ -n "$xvfb_pid" ] && kill "$xvfb_pid" 2>/dev/null || true; rm -rf "$config_dir"; }
trap cleanup EXIT

if [ -z "${DISPLAY:-}" ]; then
  if ! command -v Xvfb >/dev/null 2>&1; then
    echo "screenshots.sh: no display is set and Xvfb is not installed (apt-get install xvfb xauth libgl1-mesa-dri)" >&2
    exit 2
  fi
  for n in $(seq 141 190); do
    { [ -e "/tmp/.X11-unix/X$n" ] || [ -e "/tmp/.X$n-lock" ]; } && continue
    Xvfb ":$n" -screen 0 1920x1080x24 -nolisten tcp >/dev/null 2>&1 &
    xvfb_pid=$!
    export DISPLAY=":$n"
    break
  done
  for _ in $(seq 1 50); do [ -e "/tmp/.X11-unix/X${DISPLAY#:}" ] && break; sleep 0.1; done
fi

mkdir -p "$out"
dotnet build src/Brellin.Desktop -c "${CONFIGURATION:-Debug}" -v quiet -nologo >/dev/null
dotnet run --project src/Brellin.Desktop -c "${CONFIGURATION:-Debug}" --no-build -- --screenshot "$out" "$@"
