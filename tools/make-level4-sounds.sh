#!/usr/bin/env bash
# Regenerates level 4's sounds with sox: the animal toy, the TV's static and broadcasts, the
# flashlight, the bench, the locks and the hatch. Every sound is synthesised.
# Usage: tools/make-level4-sounds.sh [output folder]   (default: the game's Sounds/Level4 folder)
set -euo pipefail

here="$(cd "$(dirname "${BASH_SOURCE[0]}")" && pwd)"
out="${1:-$here/../src/Brellin.Game/Assets/Sounds/Level4}"
mkdir -p "$out"
out="$(cd "$out" && pwd)"
command -v sox >/dev/null || { echo "make-level4-sounds: sox is not installed" >&2; exit 1; }
tmp="$(mktemp -d)"
trap 'rm -rf "$tmp"' EXIT

fmt=(-r 22050 -c 1 -b 16)
SOX=(sox -D -R)

tone() { "${SOX[@]}" -n "${fmt[@]}" "$@"; }

# The animals: voiced shapes the toy might make, each distinct in pitch and rhythm.
tone "$tmp/m1.wav" synth 0.18 sine 620:820 synth 0.18 sine amod 28 60 gain -4
tone "$tmp/m2.wav" synth 0.42 sine 820:500 synth 0.42 sine amod 24 70 gain -4
"${SOX[@]}" "$tmp/m1.wav" "$tmp/m2.wav" "${fmt[@]}" "$out/cat.wav" fade q 0.01 0 0.1 norm -3
tone "$tmp/h1.wav" synth 0.9 sawtooth 540:300 synth 0.9 sine amod 14 90 lowpass 1800 gain -6
"${SOX[@]}" "$tmp/h1.wav" "${fmt[@]}" "$out/horse.wav" tremolo 9 70 fade q 0.02 0 0.3 norm -3
tone "$out/sheep.wav" synth 0.8 square 300 synth 0.8 sine amod 11 80 lowpass 1400 fade q 0.02 0 0.25 norm -4
tone "$tmp/r1.wav" synth 0.12 square 700 lowpass 2500 gain -6
tone "$tmp/r2.wav" synth 0.12 square 900 lowpass 2500 gain -6
tone "$tmp/r3.wav" synth 0.55 square 1100:760 lowpass 2600 gain -6
"${SOX[@]}" "$tmp/r1.wav" "$tmp/r2.wav" "$tmp/r3.wav" "${fmt[@]}" "$out/rooster.wav" fade q 0.01 0 0.2 norm -4

# The toy's buzz, its fanfare and its tune key.
tone "$out/toy-error.wav" synth 0.45 square 110 synth 0.45 sine amod 30 80 fade q 0.01 0 0.1 norm -5
for n in 523 659 784 1047; do tone "$tmp/f$n.wav" synth 0.16 pluck $n fade q 0.005 0.16 0.1; done
"${SOX[@]}" "$tmp/f523.wav" "$tmp/f659.wav" "$tmp/f784.wav" "$tmp/f1047.wav" "${fmt[@]}" "$out/toy-success.wav" pad 0 0.3 norm -3
for n in 392 440 494 392 587 523; do tone "$tmp/t$n-$RANDOM.wav" synth 0.22 pluck $n fade q 0.005 0.22 0.12; done
"${SOX[@]}" $(ls "$tmp"/t*.wav | sort) "${fmt[@]}" "$out/toy-tune.wav" norm -4

# The TV: static, the farm hour's jingle, the trophy show's brass, the remote's key.
tone "$out/tv-static.wav" synth 2 whitenoise lowpass 5000 tremolo 13 30 gain -18 norm -12
tone "$out/tv-farm.wav" synth 4 sine 392 sine 494 remix - tremolo 2 40 fade q 0.1 4 0.1 norm -16
tone "$out/tv-trophies.wav" synth 4 sawtooth 196 sawtooth 247 remix - lowpass 900 tremolo 3 30 fade q 0.1 4 0.1 norm -16
tone "$out/remote-key.wav" synth 0.04 square 1800 fade q 0.002 0.04 0.02 norm -8
tone "$out/rod-long.wav" synth 0.18 sine 500:900 fade q 0.005 0.18 0.06 norm -8
tone "$out/rod-short.wav" synth 0.18 sine 900:500 fade q 0.005 0.18 0.06 norm -8

# The flashlight: a click and two flash hums.
tone "$out/shape-key.wav" synth 0.05 pluck 1400 fade q 0.002 0.05 0.03 norm -6
tone "$out/flash-long.wav" synth 0.6 sine 220 synth 0.6 sine amod 50 20 fade q 0.02 0.6 0.05 norm -14
tone "$out/flash-short.wav" synth 0.2 sine 220 fade q 0.02 0.2 0.05 norm -14

# The bench: a pour, bubbling, emptying; the magnifier's pick-up.
tone "$out/pour.wav" synth 0.7 pinknoise lowpass 1200 highpass 200 tremolo 18 60 fade q 0.05 0.7 0.3 norm -8
tone "$out/bubbling.wav" synth 2 brownnoise tremolo 7 90 lowpass 700 norm -14
tone "$out/flask-empty.wav" synth 0.5 pinknoise lowpass 800 fade q 0.02 0.5 0.4 norm -10
tone "$out/pick-up.wav" synth 0.08 pluck 700 fade q 0.002 0.08 0.05 norm -9

# The locks, the box, the papers and the hatch.
tone "$out/lock-error.wav" synth 0.25 square 160 square 150 remix - fade q 0.01 0.25 0.1 norm -6
tone "$out/power-on.wav" synth 1.2 sawtooth 60:120 sine 120 remix - lowpass 600 fade q 0.1 1.2 0.4 norm -5
tone "$out/paper-1.wav" synth 0.25 pinknoise highpass 1500 fade q 0.02 0.25 0.15 norm -10
tone "$out/paper-2.wav" synth 0.3 pinknoise highpass 1200 fade q 0.04 0.3 0.2 norm -10
tone "$out/hatch.wav" synth 0.9 brownnoise sine 70:40 remix - lowpass 300 fade q 0.02 0.9 0.5 norm -5
echo "make-level4-sounds: wrote $(ls "$out" | wc -l) sounds to $out"
