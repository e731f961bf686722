#!/usr/bin/env bash
# Regenerates level 5's sounds with sox: the case's slider, the bomb's lock and screen, the
# jigsaw's pieces and the badges. Every sound is synthesised.
# Usage: tools/make-level5-sounds.sh [output folder]   (default: the game's Sounds/Level5 folder)
set -euo pipefail

here="$(cd "$(dirname "${BASH_SOURCE[0]}")" && pwd)"
out="${1:-$here/../src/Brellin.Game/Assets/Sounds/Level5}"
mkdir -p "$out"
out="$(cd "$out" && pwd)"
command -v sox >/dev/null || { echo "make-level5-sounds: sox is not installed" >&2; exit 1; }
tmp="$(mktemp -d)"
trap 'rm -rf "$tmp"' EXIT

fmt=(-r 22050 -c 1 -b 16)
SOX=(sox -D -R)

tone() { "${SOX[@]}" -n "${fmt[@]}" "$@"; }

# The slider: a steel block scraping along its groove, a dull knock when it cannot move, and the
# case's latch letting go with its lid creaking up.
tone "$out/slide.wav" synth 0.32 brownnoise bandpass 900 600 tremolo 38 40 fade q 0.02 0.32 0.12 norm -8
tone "$out/bump.wav" synth 0.12 sine 90:60 synth 0.12 brownnoise mix gain -6 lowpass 600 fade q 0.002 0.12 0.09 norm -6
tone "$tmp/latch.wav" synth 0.08 square 1400 gain -6 lowpass 3000 fade q 0.002 0.08 0.06 gain -6
tone "$tmp/creak.wav" synth 0.9 sawtooth 140:95 gain -6 lowpass 900 tremolo 17 60 fade q 0.05 0.9 0.3 gain -10
"${SOX[@]}" "$tmp/latch.wav" "$tmp/creak.wav" "${fmt[@]}" "$out/case-open.wav" norm -4

# The lock: a wheel's ratchet, the check button's clunk, a beep per "?", the record's tick, and
# the clamps springing back when it opens.
tone "$out/wheel.wav" synth 0.05 square 2200 gain -6 lowpass 4000 fade q 0.001 0.05 0.04 pad 0 0.02 repeat 1 norm -8
tone "$out/validate.wav" synth 0.14 sine 220:140 synth 0.14 pinknoise mix gain -6 lowpass 1500 fade q 0.002 0.14 0.1 norm -5
tone "$out/beep.wav" synth 0.12 sine 1760 fade q 0.005 0.12 0.04 norm -10
tone "$out/tick.wav" synth 0.03 square 3000 gain -6 lowpass 5000 fade q 0.001 0.03 0.02 norm -14
tone "$tmp/spring1.wav" synth 0.25 sine 500:1200 fade q 0.005 0.25 0.1 gain -6
tone "$tmp/clank.wav" synth 0.2 pinknoise bandpass 2500 800 fade q 0.001 0.2 0.15 gain -6
"${SOX[@]}" "$tmp/clank.wav" "$tmp/spring1.wav" "${fmt[@]}" "$out/lock-open.wav" norm -4

# The disarmed bomb: the relay dropping, then a falling hum that dies away.
tone "$tmp/relay.wav" synth 0.06 square 800 gain -6 lowpass 2000 fade q 0.001 0.06 0.05 gain -4
tone "$tmp/hum.wav" synth 1.4 sine 440:110 synth 1.4 sine amod 6 30 fade q 0.01 1.4 0.8 gain -8
"${SOX[@]}" "$tmp/relay.wav" "$tmp/hum.wav" "${fmt[@]}" "$out/disarmed.wav" norm -4

# The jigsaw: a piece lifted off the board (a light card rasp), put down, and snapping home.
tone "$out/piece-pick.wav" synth 0.09 pinknoise highpass 2500 fade q 0.005 0.09 0.06 norm -14
tone "$out/piece-drop.wav" synth 0.07 brownnoise gain -6 lowpass 1200 fade q 0.002 0.07 0.05 norm -12
tone "$out/piece-snap.wav" synth 0.06 square 1600 gain -6 lowpass 3500 fade q 0.001 0.06 0.05 norm -8

# The badges: brass clinking as one is lifted from the pile, and laid on the felt.
tone "$tmp/c1.wav" synth 0.18 pluck 2637 fade q 0.001 0.18 0.15 gain -6
tone "$tmp/c2.wav" synth 0.14 pluck 3136 fade q 0.001 0.14 0.12 gain -8
"${SOX[@]}" "$tmp/c1.wav" "$tmp/c2.wav" "${fmt[@]}" "$out/badge-pick.wav" norm -10
tone "$out/badge-drop.wav" synth 0.1 brownnoise gain -6 lowpass 700 fade q 0.002 0.1 0.08 norm -12

echo "level 5 sounds written to $out"
