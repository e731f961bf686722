#!/usr/bin/env bash
# Regenerates the sounds of the bomb's later stages with sox: the drawers sliding out, the pucks,
# the corners and their eyes, the valves, the gates, the forecast's pages, a refusal, the cover and
# the disarm button's riser. Every sound is synthesised, mono 22,050 Hz.
# Usage: tools/make-level5-stages-sounds.sh [output folder]   (default: the game's Sounds/Level5Stages folder)
set -euo pipefail

here="$(cd "$(dirname "${BASH_SOURCE[0]}")" && pwd)"
out="${1:-$here/../src/Brellin.Game/Assets/Sounds/Level5Stages}"
mkdir -p "$out"
out="$(cd "$out" && pwd)"
command -v sox >/dev/null || { echo "make-level5-stages-sounds: sox is not installed" >&2; exit 1; }
tmp="$(mktemp -d)"
trap 'rm -rf "$tmp"' EXIT

fmt=(-r 22050 -c 1 -b 16)
SOX=(sox -D -R)
tone() { "${SOX[@]}" -n "${fmt[@]}" "$@"; }

# A drawer of the bomb sliding out on its rails, and the box under the corners opening.
tone "$tmp/rail.wav" synth 0.6 brownnoise lowpass 900 tremolo 22 60
tone "$tmp/stop.wav" synth 0.08 square 90 lowpass 600 fade q 0.002 0.08 0.06
"${SOX[@]}" "$tmp/rail.wav" "$tmp/stop.wav" "${fmt[@]}" "$out/slide-out.wav" fade q 0.05 0 0.05 norm -6
tone "$tmp/creak.wav" synth 0.5 sawtooth 180:120 lowpass 1200 tremolo 9 50
"${SOX[@]}" "$tmp/creak.wav" "$tmp/rail.wav" "$tmp/stop.wav" "${fmt[@]}" "$out/box-open.wav" fade q 0.03 0 0.08 norm -5

# The pucks: a short scrape per cell, and a chime when both are home.
tone "$out/puck-step.wav" synth 0.11 pinknoise lowpass 1400 highpass 200 fade q 0.005 0.11 0.05 norm -9
for n in 659 880 1319; do tone "$tmp/h$n.wav" synth 0.22 pluck $n fade q 0.005 0.22 0.15; done
"${SOX[@]}" "$tmp/h659.wav" "$tmp/h880.wav" "$tmp/h1319.wav" "${fmt[@]}" "$out/pucks-home.wav" pad 0 0.2 norm -4

# The corners: a ratchet per quarter, and a soft glow as the eyes light.
tone "$tmp/tick.wav" synth 0.025 square 1600 lowpass 3000 fade q 0.001 0.025 0.015
"${SOX[@]}" "$tmp/tick.wav" "$tmp/tick.wav" "$tmp/tick.wav" "$tmp/tick.wav" "${fmt[@]}" "$out/corner-turn.wav" norm -9
tone "$out/eyes-light.wav" synth 0.7 sine 440:660 synth 0.7 sine amod 6 40 fade q 0.1 0.7 0.3 norm -12

# A valve's handwheel: a metal squeak over a low turn.
tone "$tmp/squeak.wav" synth 0.35 sine 900:1250 synth 0.35 sine amod 35 60 gain -8
tone "$tmp/turn.wav" synth 0.35 brownnoise lowpass 500 gain -4
"${SOX[@]}" -m "$tmp/squeak.wav" "$tmp/turn.wav" "${fmt[@]}" "$out/valve-turn.wav" fade q 0.02 0.35 0.1 norm -6

# The gates: the doors on their runners, and a pattern piece clicking over.
tone "$out/door-slide.wav" synth 0.3 pinknoise lowpass 1800 highpass 300 tremolo 30 40 fade q 0.02 0.3 0.1 norm -10
tone "$out/pattern-click.wav" synth 0.06 pluck 1200 fade q 0.002 0.06 0.04 norm -6

# Something that did not count: a short low double buzz.
tone "$tmp/b.wav" synth 0.12 square 140 lowpass 900 fade q 0.005 0.12 0.03
tone "$tmp/gap.wav" trim 0 0.05
"${SOX[@]}" "$tmp/b.wav" "$tmp/gap.wav" "$tmp/b.wav" "${fmt[@]}" "$out/refused.wav" norm -6

# Riru's forecast: a page turned.
tone "$out/page-turn.wav" synth 0.25 pinknoise highpass 1500 lowpass 6000 fade q 0.01 0.25 0.18 norm -12

# The cover lifting on its hinge, and the riser while both hands hold (as long as the hold); the
# level's own relay sounds the disarm itself.
tone "$out/cover-open.wav" synth 0.45 sawtooth 120:200 lowpass 900 fade q 0.02 0.45 0.15 norm -7
tone "$out/riser.wav" synth 2.5 sine 220:880 synth 2.5 sine amod 8:20 50 fade q 0.05 2.5 0.05 norm -10
