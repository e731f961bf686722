#!/usr/bin/env bash
# Regenerates the demo's button click (a short rising tone).
set -euo pipefail
cd "$(dirname "$0")"
sox -n -r 22050 -c 1 click.wav synth 0.09 sine 660:1320 fade 0 0.09 0.07 vol 0.5
