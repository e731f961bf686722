#!/usr/bin/env bash
# Regenerates the menu's sound effects and music loop with sox.
# Every sound is synthesised (tones, noise, plucks), so nothing here needs a recording.
# Usage: tools/make-sounds.sh [output folder]   (default: the game's Sounds folder)
set -euo pipefail

here="$(cd "$(dirname "${BASH_SOURCE[0]}")" && pwd)"
out="${1:-$here/../src/Brellin.Game/Assets/Sounds}"
mkdir -p "$out"
out="$(cd "$out" && pwd)"

command -v sox >/dev/null || { echo "make-sounds: sox is not installed" >&2; exit 1; }

tmp="$(mktemp -d)"
trap 'rm -rf "$tmp"' EXIT

# One format for every effect: mono, 22,050 Hz, 16-bit PCM.
fmt=(-r 22050 -c 1 -b 16)
# sox's dither adds noise that differs from run to run; leave it off so a rerun gives the same files.
SOX=(sox -D -R)

# A plucked note: pluck <file> <seconds> <frequency> [gain dB]
pluck() {
  "${SOX[@]}" -n "${fmt[@]}" "$1" synth "$2" pluck "$3" fade q 0.005 "$2" "$(echo "$2 * 0.7" | bc -l)" gain "${4:--8}"
}

# Adds a short tail of silence, normalises, and fades the last part out to the true end,
# so a reverb tail never stops abruptly: finish <in> <out> <tail s> <fade s> <norm dB> [effects...]
finish() {
  local src="$1" dest="$2" tail="$3" fadeout="$4" level="$5"; shift 5
  "${SOX[@]}" "$src" "${fmt[@]}" "$tmp/fin.wav" "$@" pad 0 "$tail" norm "$level"
  local len; len=$(soxi -D "$tmp/fin.wav")
  "${SOX[@]}" "$tmp/fin.wav" "${fmt[@]}" "$dest" fade t 0 "$len" "$fadeout"
}

# Joins notes one after another with a small overlap-free gap.
join() {
  local dest="$1"; shift
  "${SOX[@]}" "$@" "${fmt[@]}" "$dest"
}

# --- effects -------------------------------------------------------------------------------

# ui_click: a short woody click: a damped high tone over a tiny noise burst.
"${SOX[@]}" -n "${fmt[@]}" "$tmp/click_tone.wav" synth 0.05 sine 1400 fade q 0.001 0.05 0.045 gain -10
"${SOX[@]}" -n "${fmt[@]}" "$tmp/click_noise.wav" synth 0.012 whitenoise gain -8 highpass 2500 fade q 0.001 0.012 0.01 gain -14
"${SOX[@]}" -m "$tmp/click_tone.wav" "$tmp/click_noise.wav" "${fmt[@]}" "$out/ui_click.wav" pad 0 0.01 norm -4

# ui_hover: a very soft, short high blip, quieter than the click.
"${SOX[@]}" -n "${fmt[@]}" "$out/ui_hover.wav" synth 0.035 sine 2200 fade q 0.004 0.035 0.03 norm -16

# ui_back: two falling plucked notes (E5 then B4).
pluck "$tmp/back1.wav" 0.09 659.26
pluck "$tmp/back2.wav" 0.16 493.88
join "$tmp/back.wav" "$tmp/back1.wav" "$tmp/back2.wav"
"${SOX[@]}" "$tmp/back.wav" "${fmt[@]}" "$out/ui_back.wav" norm -6

# ui_error: a low buzz, two detuned squares with a quick tremolo, softened by a low-pass.
"${SOX[@]}" -n "${fmt[@]}" "$tmp/err.wav" synth 0.32 square 98 square 104 \
  remix - tremolo 18 60 lowpass 1200 fade q 0.01 0.32 0.08
"${SOX[@]}" "$tmp/err.wav" "${fmt[@]}" "$out/ui_error.wav" norm -6

# ui_success: a bright chime, C6 E6 G6 struck together with a soft room.
for f in 1046.50 1318.51 1567.98; do
  "${SOX[@]}" -n "${fmt[@]}" "$tmp/chime_$f.wav" synth 0.9 sine "$f" fade q 0.003 0.9 0.85 gain -10
done
"${SOX[@]}" -m "$tmp"/chime_*.wav "${fmt[@]}" "$tmp/chime.wav"
finish "$tmp/chime.wav" "$out/ui_success.wav" 0.2 0.25 -5 reverb 30 50 60

# ui_start: a short rising jingle on A minor, A4 C5 E5 then a held A5.
pluck "$tmp/st1.wav" 0.11 440.00
pluck "$tmp/st2.wav" 0.11 523.25
pluck "$tmp/st3.wav" 0.11 659.26
pluck "$tmp/st4.wav" 0.55 880.00
join "$tmp/start.wav" "$tmp/st1.wav" "$tmp/st2.wav" "$tmp/st3.wav" "$tmp/st4.wav"
finish "$tmp/start.wav" "$out/ui_start.wav" 0.15 0.2 -5 reverb 35 50 70

# ui_type: a dry key tick, band-passed noise of 15 ms.
"${SOX[@]}" -n "${fmt[@]}" "$out/ui_type.wav" synth 0.018 pinknoise gain -8 highpass 1800 lowpass 6000 \
  fade q 0.001 0.018 0.015 norm -10

# lobby_join: the partner arrived: a friendly rising fourth (E5 to A5) with a soft bell tail.
pluck "$tmp/lj1.wav" 0.14 659.26 -7
"${SOX[@]}" -n "${fmt[@]}" "$tmp/lj2a.wav" synth 0.7 pluck 880.00 fade q 0.004 0.7 0.6 gain -7
"${SOX[@]}" -n "${fmt[@]}" "$tmp/lj2b.wav" synth 0.7 sine 1760.00 fade q 0.004 0.7 0.65 gain -20
"${SOX[@]}" -m "$tmp/lj2a.wav" "$tmp/lj2b.wav" "${fmt[@]}" "$tmp/lj2.wav"
join "$tmp/lj.wav" "$tmp/lj1.wav" "$tmp/lj2.wav"
finish "$tmp/lj.wav" "$out/lobby_join.wav" 0.2 0.25 -5 reverb 40 50 70

# --- menu music ----------------------------------------------------------------------------
# A calm loop in A minor: Am - F - Dm - E, twice, 6 s per chord (48 s). Each chord is a soft
# triangle pad (three tones) over a sine bass, with a slow plucked arpeggio on top. The whole
# loop is rendered three times in a row, given a room, and the middle copy is kept: its start
# carries the reverb tail of the copy before it, so the loop point is seamless.

chord_len=6
# chord name: bass, pad tones, arpeggio tones (Hz)
chords=(
  "110.00|220.00 261.63 329.63|440.00 523.25 659.26 523.25 440.00 523.25 659.26 880.00"   # Am
  "87.31|174.61 220.00 261.63|349.23 440.00 523.25 440.00 349.23 440.00 523.25 698.46"    # F
  "73.42|146.83 174.61 220.00|293.66 349.23 440.00 349.23 293.66 349.23 440.00 587.33"    # Dm
  "82.41|164.81 207.65 246.94|329.63 415.30 493.88 415.30 329.63 415.30 493.88 659.26"    # E
)

mfmt=(-r 22050 -c 1 -b 16)
seg=0
for pass in 1 2; do
  for c in "${chords[@]}"; do
    IFS='|' read -r bass pad arp <<<"$c"
    parts=()
    # bass: a sine an octave down, swelling in and out across the chord
    "${SOX[@]}" -n "${mfmt[@]}" "$tmp/m_${seg}_bass.wav" synth "$chord_len" sine "$bass" \
      fade t 1.2 "$chord_len" 1.2 gain -14
    parts+=("$tmp/m_${seg}_bass.wav")
    i=0
    for f in $pad; do
      # each pad tone breathes at its own slow rate so the chord shimmers a little
      "${SOX[@]}" -n "${mfmt[@]}" "$tmp/m_${seg}_pad$i.wav" synth "$chord_len" triangle "$f" \
        tremolo "0.$((3 + i))" 25 lowpass 900 fade t 1.5 "$chord_len" 1.5 gain -19
      parts+=("$tmp/m_${seg}_pad$i.wav")
      i=$((i + 1))
    done
    # arpeggio: one plucked note every 0.75 s, quiet, placed by padding
    j=0
    for f in $arp; do
      start=$(echo "$j * 0.75" | bc -l)
      # notes that would ring past the chord are cut short with the chord
      ring=$(echo "r = $chord_len - $start; if (r > 1.4) r = 1.4; r" | bc -l)
      "${SOX[@]}" -n "${mfmt[@]}" "$tmp/m_${seg}_arp$j.wav" synth "$ring" pluck "$f" \
        lowpass 2500 fade q 0.01 "$ring" "$(echo "$ring * 0.85" | bc -l)" gain -22 pad "$start"
      parts+=("$tmp/m_${seg}_arp$j.wav")
      j=$((j + 1))
    done
    "${SOX[@]}" -m "${parts[@]}" "${mfmt[@]}" "$tmp/m_seg_$(printf %02d $seg).wav" trim 0 "$chord_len"
    seg=$((seg + 1))
  done
done

"${SOX[@]}" "$tmp"/m_seg_*.wav "${mfmt[@]}" "$tmp/m_once.wav"
loop_len=$(soxi -D "$tmp/m_once.wav")
"${SOX[@]}" "$tmp/m_once.wav" "$tmp/m_once.wav" "$tmp/m_once.wav" "${mfmt[@]}" "$tmp/m_three.wav"
"${SOX[@]}" "$tmp/m_three.wav" "${mfmt[@]}" "$tmp/m_room.wav" reverb 60 50 90 gain -n -3
# the room makes stereo-free mono; keep the middle copy
"${SOX[@]}" "$tmp/m_room.wav" -r 22050 -c 1 -C 3 "$out/music_menu.ogg" trim "$loop_len" "$loop_len"

for f in "$out"/*.wav "$out"/*.ogg; do
  printf '%-16s %6.3f s\n' "$(basename "$f")" "$(soxi -D "$f")"
done
