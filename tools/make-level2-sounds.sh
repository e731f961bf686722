#!/usr/bin/env bash
# Makes level 2's sound effects with sox: the handheld game, the true/false panel and the police
# file. Every sound is synthesised (tones, noise, plucks), mono 22,050 Hz, 16-bit.
# Usage: tools/make-level2-sounds.sh [output folder]   (default: Assets/Sounds/Level2)
set -euo pipefail

here="$(cd "$(dirname "${BASH_SOURCE[0]}")" && pwd)"
out="${1:-$here/../src/Brellin.Game/Assets/Sounds/Level2}"
mkdir -p "$out"
command -v sox >/dev/null || { echo "make-level2-sounds: sox is not installed" >&2; exit 1; }
tmp="$(mktemp -d)"
trap 'rm -rf "$tmp"' EXIT
fmt=(-r 22050 -c 1 -b 16)
SOX=(sox -D -R)

# A square-wave chip note: chip <file> <seconds> <frequency> [gain dB]
chip() { "${SOX[@]}" -n "${fmt[@]}" "$1" synth "$2" square "$3" fade 0.002 "$2" 0.02 gain "${4:--14}"; }
# Joins files one after another.
cat_() { local dest="$1"; shift; "${SOX[@]}" "$@" "${fmt[@]}" "$dest"; }

# The handheld: a rising power-on chirp, a falling power-off, a start jingle, a blip per step.
"${SOX[@]}" -n "${fmt[@]}" "$out/console_on.wav" synth 0.45 square 220-880 fade 0.01 0.45 0.1 gain -15
"${SOX[@]}" -n "${fmt[@]}" "$out/console_off.wav" synth 0.4 square 660-110 fade 0.01 0.4 0.15 gain -15
chip "$tmp/a.wav" 0.09 523; chip "$tmp/b.wav" 0.09 659; chip "$tmp/c.wav" 0.09 784; chip "$tmp/d.wav" 0.22 1047
cat_ "$out/console_start.wav" "$tmp/a.wav" "$tmp/b.wav" "$tmp/c.wav" "$tmp/d.wav"
chip "$out/console_step.wav" 0.05 880 -16
chip "$out/console_bump.wav" 0.12 110 -12
chip "$tmp/e.wav" 0.1 784; chip "$tmp/f.wav" 0.1 988; chip "$tmp/g.wav" 0.1 1175; chip "$tmp/h.wav" 0.3 1568
cat_ "$out/console_cleared.wav" "$tmp/e.wav" "$tmp/f.wav" "$tmp/g.wav" "$tmp/h.wav"
chip "$tmp/i.wav" 0.14 523; chip "$tmp/j.wav" 0.14 659; chip "$tmp/k.wav" 0.14 784; chip "$tmp/l.wav" 0.14 1047
chip "$tmp/m.wav" 0.14 784; chip "$tmp/n.wav" 0.5 1047
cat_ "$out/console_final.wav" "$tmp/i.wav" "$tmp/j.wav" "$tmp/k.wav" "$tmp/l.wav" "$tmp/m.wav" "$tmp/n.wav"
"${SOX[@]}" -n "${fmt[@]}" "$out/pad_down.wav" synth 0.03 noise lowpass 1800 fade 0 0.03 0.02 gain -12
"${SOX[@]}" -n "${fmt[@]}" "$out/pad_up.wav" synth 0.025 noise lowpass 3000 fade 0 0.025 0.02 gain -16

# The panel: a heavy switch click each way, a hum when a half lights, a clunk when the cabinet opens.
"${SOX[@]}" -n "${fmt[@]}" "$out/switch_on.wav" synth 0.06 noise lowpass 1200 synth 0.06 sine amod 90 fade 0 0.06 0.04 gain -6
"${SOX[@]}" -n "${fmt[@]}" "$out/switch_off.wav" synth 0.06 noise lowpass 800 synth 0.06 sine amod 60 fade 0 0.06 0.04 gain -7
"${SOX[@]}" -n "${fmt[@]}" "$out/lamps_on.wav" synth 0.8 sine 100 sine 200 fade 0.05 0.8 0.3 tremolo 30 40 gain -10
"${SOX[@]}" -n "${fmt[@]}" "$out/cabinet_open.wav" synth 0.35 brownnoise lowpass 500 fade 0 0.35 0.25 gain -4

# The file: paper for the folder and its pages, a tap for a placed photograph, a stamp, a whisk away.
"${SOX[@]}" -n "${fmt[@]}" "$out/folder.wav" synth 0.35 pinknoise highpass 1500 lowpass 6000 fade 0.05 0.35 0.2 gain -12
"${SOX[@]}" -n "${fmt[@]}" "$out/page.wav" synth 0.25 pinknoise highpass 2500 fade 0.03 0.25 0.15 gain -14
"${SOX[@]}" -n "${fmt[@]}" "$out/photo_pick.wav" synth 0.08 pinknoise highpass 3000 fade 0 0.08 0.06 gain -16
"${SOX[@]}" -n "${fmt[@]}" "$out/photo_drop.wav" synth 0.09 brownnoise lowpass 1500 fade 0 0.09 0.07 gain -8
"${SOX[@]}" -n "${fmt[@]}" "$out/photo_lock.wav" synth 0.18 brownnoise lowpass 700 fade 0 0.18 0.14 gain -3
"${SOX[@]}" -n "${fmt[@]}" "$out/photo_gone.wav" synth 0.4 pinknoise highpass 1200 fade 0.05 0.4 0.3 gain -16
"${SOX[@]}" -n "${fmt[@]}" "$tmp/s1.wav" synth 0.25 pluck 392 fade 0 0.25 0.1 gain -6
"${SOX[@]}" -n "${fmt[@]}" "$tmp/s2.wav" synth 0.25 pluck 494 fade 0 0.25 0.1 gain -6
"${SOX[@]}" -n "${fmt[@]}" "$tmp/s3.wav" synth 0.7 pluck 587 fade 0 0.7 0.4 gain -6
cat_ "$out/file_solved.wav" "$tmp/s1.wav" "$tmp/s2.wav" "$tmp/s3.wav"
ls "$out"
