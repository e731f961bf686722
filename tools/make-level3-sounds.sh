#!/usr/bin/env bash
# Regenerates the study's (level 3's) sound effects with sox: wood, brass, paper, pencil and the
# console's beeps, all synthesised from tones and noise.
# Usage: tools/make-level3-sounds.sh [output folder]   (default: the game's Sounds/Level3 folder)
set -euo pipefail

here="$(cd "$(dirname "${BASH_SOURCE[0]}")" && pwd)"
out="${1:-$here/../src/Brellin.Game/Assets/Sounds/Level3}"
mkdir -p "$out"
out="$(cd "$out" && pwd)"
command -v sox >/dev/null || { echo "make-level3-sounds: sox is not installed" >&2; exit 1; }
tmp="$(mktemp -d)"
trap 'rm -rf "$tmp"' EXIT

fmt=(-r 22050 -c 1 -b 16)
SOX=(sox -D -R)

# A knock of wood: knock <file> <frequency> <seconds>
knock() { "${SOX[@]}" -n "${fmt[@]}" "$1" synth "$3" pluck "$2" synth "$3" brownnoise mix fade q 0.002 "$3" "$3" lowpass 1800 norm -3; }
# A noise burst: swish <file> <seconds> <filter...>
swish() { local f="$1" s="$2"; shift 2; "${SOX[@]}" -n "${fmt[@]}" "$f" synth "$s" pinknoise fade q 0.01 "$s" "$(echo "$s * 0.8" | bc -l)" "$@" norm -6; }
# A console beep: beep <file> <seconds> <frequency>
beep() { "${SOX[@]}" -n "${fmt[@]}" "$1" synth "$2" square "$3" fade 0.002 "$2" 0.02 gain -14; }
cat_sounds() { local dest="$1"; shift; "${SOX[@]}" "$@" "${fmt[@]}" "$dest" norm -4; }

knock "$out/disc_drop.wav" 180 0.18
knock "$out/disc_pick.wav" 320 0.08
# A turn: a ratchet of three small clicks.
for k in 1 2 3; do knock "$tmp/c$k.wav" $((600 + 90 * k)) 0.05; done
cat_sounds "$out/disc_turn.wav" "$tmp/c1.wav" "$tmp/c2.wav" "$tmp/c3.wav"
# All seven discs lock: a low thud and a brass ping.
knock "$tmp/thud.wav" 110 0.25
"${SOX[@]}" -n "${fmt[@]}" "$tmp/ping.wav" synth 0.6 sine 1320 fade q 0.002 0.6 0.55 gain -10
cat_sounds "$out/discs_lock.wav" "$tmp/thud.wav" "$tmp/ping.wav"
# Solved: three rising chimes.
for n in 660 880 1100; do "${SOX[@]}" -n "${fmt[@]}" "$tmp/s$n.wav" synth 0.32 pluck "$n" fade q 0.002 0.32 0.3 gain -8; done
cat_sounds "$out/discs_solved.wav" "$tmp/s660.wav" "$tmp/s880.wav" "$tmp/s1100.wav"
# The drawer slides out on wood and stops.
swish "$tmp/slide.wav" 0.5 lowpass 700
knock "$tmp/stop.wav" 140 0.15
cat_sounds "$out/drawer_open.wav" "$tmp/slide.wav" "$tmp/stop.wav"

beep "$out/console_step.wav" 0.06 880
beep "$tmp/e1.wav" 0.12 220
beep "$tmp/e2.wav" 0.22 160
cat_sounds "$out/console_error.wav" "$tmp/e1.wav" "$tmp/e2.wav"
for n in 523 659 784 1047; do beep "$tmp/w$n.wav" 0.12 "$n"; done
beep "$tmp/w.wav" 0.4 1047
cat_sounds "$out/console_solved.wav" "$tmp/w523.wav" "$tmp/w659.wav" "$tmp/w784.wav" "$tmp/w1047.wav" "$tmp/w.wav"
beep "$out/console_locked.wav" 0.09 300
knock "$tmp/in1.wav" 400 0.06
beep "$tmp/in2.wav" 0.15 1200
cat_sounds "$out/console_insert.wav" "$tmp/in1.wav" "$tmp/in2.wav"

knock "$out/cryptex_ring.wav" 900 0.07
for k in 1 2 3 4 5 6; do knock "$tmp/h$k.wav" $((500 + 60 * k)) 0.08; done
cat_sounds "$out/cryptex_hold.wav" "$tmp/h1.wav" "$tmp/h2.wav" "$tmp/h3.wav" "$tmp/h4.wav" "$tmp/h5.wav" "$tmp/h6.wav"
"${SOX[@]}" -n "${fmt[@]}" "$tmp/o1.wav" synth 0.5 sine 990 fade q 0.002 0.5 0.45 gain -8
knock "$tmp/o0.wav" 700 0.08
cat_sounds "$out/cryptex_open.wav" "$tmp/o0.wav" "$tmp/o1.wav"
knock "$tmp/x1.wav" 200 0.1
knock "$tmp/x2.wav" 170 0.12
cat_sounds "$out/cryptex_wrong.wav" "$tmp/x1.wav" "$tmp/x2.wav"
swish "$tmp/cap.wav" 0.25 highpass 1500
knock "$tmp/pop.wav" 500 0.08
cat_sounds "$out/cryptex_cap.wav" "$tmp/cap.wav" "$tmp/pop.wav"

swish "$out/paper.wav" 0.45 highpass 2500
swish "$out/page_turn.wav" 0.35 bandpass 3000 2000
swish "$out/pencil.wav" 0.18 bandpass 4500 1500 tremolo 40 90
swish "$out/eraser.wav" 0.22 bandpass 1500 800 tremolo 25 80
echo "make-level3-sounds: wrote $(ls "$out" | wc -l) files to $out"
