#!/usr/bin/env bash
# Regenerates the cutscenes' sound effects and music with sox: synthesised tones and noise only.
# Usage: tools/make-story-sounds.sh [output folder]   (default: the game's Sounds/Story folder)
set -euo pipefail

here="$(cd "$(dirname "${BASH_SOURCE[0]}")" && pwd)"
out="${1:-$here/../src/Brellin.Game/Assets/Sounds/Story}"
mkdir -p "$out"
out="$(cd "$out" && pwd)"

command -v sox >/dev/null || { echo "make-story-sounds: sox is not installed" >&2; exit 1; }
command -v bc >/dev/null || { echo "make-story-sounds: bc is not installed" >&2; exit 1; }

tmp="$(mktemp -d)"
trap 'rm -rf "$tmp"' EXIT

fmt=(-r 22050 -c 1 -b 16)
# No dither and a fixed noise seed (-R), so a rerun gives the same files.
SOX=(sox -D -R)

tone() { "${SOX[@]}" -n "${fmt[@]}" "$@"; }

# --- effects -------------------------------------------------------------------------------

# phone_ring: an old bell phone, two rings of a fast warble between two tones.
tone "$tmp/ring.wav" synth 0.9 sine 480 sine 620 remix - tremolo 20 90 fade q 0.01 0.9 0.05 gain -6
tone "$tmp/gap.wav" trim 0 0.5
"${SOX[@]}" "$tmp/ring.wav" "$tmp/gap.wav" "$tmp/ring.wav" "${fmt[@]}" "$out/phone_ring.wav" norm -5

# voice_static: a line crackling, a muffled voice-like buzz that breaks up into hiss.
tone "$tmp/hiss.wav" synth 2.4 pinknoise gain -6 bandpass 1800 1200 tremolo 7 70 gain -16
tone "$tmp/buzz.wav" synth 1.4 sawtooth 170 sawtooth 176 remix - lowpass 700 tremolo 5 80 fade q 0.1 1.4 0.4 gain -12
"${SOX[@]}" -m "$tmp/hiss.wav" "$tmp/buzz.wav" "${fmt[@]}" "$out/voice_static.wav" fade q 0.05 2.4 0.5 norm -6

# car_engine: a low engine hum rising as the car climbs, with road noise.
tone "$tmp/engine.wav" synth 4 sawtooth 48-70 sawtooth 50-73 remix - lowpass 400 tremolo 11 30 gain -10
tone "$tmp/road.wav" synth 4 brownnoise gain -6 lowpass 600 gain -14
"${SOX[@]}" -m "$tmp/engine.wav" "$tmp/road.wav" "${fmt[@]}" "$out/car_engine.wav" fade q 0.6 4 1 norm -6

# footsteps: six slow steps on old boards, each a dull thump with a short creak.
parts=()
for i in 0 1 2 3 4 5; do
  start=$(echo "$i * 0.55" | bc -l)
  tone "$tmp/step$i.wav" synth 0.12 brownnoise gain -6 lowpass 300 fade q 0.002 0.12 0.1 gain -4 pad "$start"
  parts+=("$tmp/step$i.wav")
done
tone "$tmp/creak.wav" synth 0.4 sawtooth 220-180 lowpass 1500 tremolo 30 60 fade q 0.05 0.4 0.2 gain -20 pad 1.2
parts+=("$tmp/creak.wav")
"${SOX[@]}" -m "${parts[@]}" "${fmt[@]}" "$out/footsteps.wav" norm -6

# door_slam: a heavy bang with a room, then the lock clicking twice.
tone "$tmp/bang.wav" synth 0.35 brownnoise gain -6 lowpass 500 fade q 0.001 0.35 0.3 gain 0
tone "$tmp/bang_tone.wav" synth 0.3 sine 70-40 fade q 0.001 0.3 0.25 gain -4
"${SOX[@]}" -m "$tmp/bang.wav" "$tmp/bang_tone.wav" "${fmt[@]}" "$tmp/slam.wav" reverb 50 50 60
tone "$tmp/lock1.wav" synth 0.03 square 1800 gain -12 highpass 1200 fade q 0.001 0.03 0.02 gain -10 pad 1.1
tone "$tmp/lock2.wav" synth 0.04 square 1400 gain -12 highpass 1000 fade q 0.001 0.04 0.03 gain -10 pad 1.3
"${SOX[@]}" -m "$tmp/slam.wav" "$tmp/lock1.wav" "$tmp/lock2.wav" "${fmt[@]}" "$out/door_slam.wav" norm -3

# chains: a handful of metal rattles, bright clinks over a little noise.
parts=()
for i in 0 1 2 3 4 5 6; do
  start=$(echo "$i * 0.17 + ($i % 3) * 0.05" | bc -l)
  f=$((2200 + (i * 370) % 1300))
  tone "$tmp/clink$i.wav" synth 0.18 sine "$f" sine "$((f * 27 / 10))" remix - fade q 0.001 0.18 0.16 gain -10 pad "$start"
  parts+=("$tmp/clink$i.wav")
done
"${SOX[@]}" -m "${parts[@]}" "${fmt[@]}" "$tmp/chains.wav" reverb 20
"${SOX[@]}" "$tmp/chains.wav" "${fmt[@]}" "$out/chains.wav" norm -6

# chest_open: a wooden lid creaking open and a dull knock as it rests.
tone "$tmp/lid.wav" synth 1.0 sawtooth 140-90 lowpass 900 tremolo 24 70 fade q 0.1 1.0 0.3 gain -8
tone "$tmp/knock.wav" synth 0.15 brownnoise gain -6 lowpass 250 fade q 0.001 0.15 0.12 gain -2 pad 1.0
"${SOX[@]}" -m "$tmp/lid.wav" "$tmp/knock.wav" "${fmt[@]}" "$out/chest_open.wav" norm -6

# door_creak: a long hinge creak sliding down.
tone "$out/door_creak.wav" synth 1.6 sawtooth 320-150 gain -6 lowpass 1800 tremolo 17 75 fade q 0.2 1.6 0.5 norm -8

# whisper: breathy filtered noise in short phrases.
tone "$tmp/wh.wav" synth 2.2 whitenoise gain -6 bandpass 3000 1500 tremolo 3.5 95 fade q 0.2 2.2 0.6
"${SOX[@]}" "$tmp/wh.wav" "${fmt[@]}" "$out/whisper.wav" reverb 30 norm -12

# paper: a sheet unfolded, two soft rustles.
tone "$tmp/r1.wav" synth 0.3 whitenoise gain -12 highpass 2000 fade q 0.02 0.3 0.2 gain -8
tone "$tmp/r2.wav" synth 0.4 whitenoise gain -12 highpass 2500 fade q 0.02 0.4 0.3 gain -10 pad 0.45
"${SOX[@]}" -m "$tmp/r1.wav" "$tmp/r2.wav" "${fmt[@]}" "$out/paper.wav" norm -10

# clock_tick: eight ticks and tocks of an old clock.
parts=()
for i in 0 1 2 3 4 5 6 7; do
  start=$(echo "$i * 0.5" | bc -l)
  f=$(( i % 2 == 0 ? 2400 : 1900 ))
  tone "$tmp/tick$i.wav" synth 0.02 square "$f" gain -12 highpass 1500 fade q 0.001 0.02 0.015 gain -8 pad "$start"
  parts+=("$tmp/tick$i.wav")
done
"${SOX[@]}" -m "${parts[@]}" "${fmt[@]}" "$tmp/ticks.wav" reverb 15
"${SOX[@]}" "$tmp/ticks.wav" "${fmt[@]}" "$out/clock_tick.wav" norm -6

# radio_static: a receiver tuning through hiss and whistles.
tone "$tmp/st.wav" synth 2.5 pinknoise gain -12 highpass 400 tremolo 13 40 gain -12
tone "$tmp/whistle.wav" synth 2.5 sine 900-2600 gain -22
"${SOX[@]}" -m "$tmp/st.wav" "$tmp/whistle.wav" "${fmt[@]}" "$out/radio_static.wav" fade q 0.1 2.5 0.5 norm -8

# morse: a short run of dits and dahs at 700 Hz.
pattern="- . . . .- ... . -- . -. -"
parts=(); t=0
for sym in $pattern; do
  for ((k = 0; k < ${#sym}; k++)); do
    c="${sym:k:1}"
    len=$([ "$c" = "-" ] && echo 0.24 || echo 0.08)
    tone "$tmp/mo$t.wav" synth "$len" sine 700 fade q 0.005 "$len" 0.005 gain -8 pad "$(echo "$t * 0.001" | bc -l)"
    parts+=("$tmp/mo$t.wav")
    t=$((t + $(echo "($len + 0.08) * 1000 / 1" | bc)))
  done
  t=$((t + 160))
done
"${SOX[@]}" -m "${parts[@]}" "${fmt[@]}" "$out/morse.wav" norm -6

# defuse: a falling whine that dies, then one clean click.
tone "$tmp/whine.wav" synth 1.2 sine 1200-200 fade q 0.01 1.2 0.6 gain -10
tone "$tmp/click.wav" synth 0.04 square 900 fade q 0.001 0.04 0.03 gain -6 pad 1.3
"${SOX[@]}" -m "$tmp/whine.wav" "$tmp/click.wav" "${fmt[@]}" "$out/defuse.wav" pad 0 0.3 norm -5

# sirens: two distant sirens wailing up and down, out of step.
tone "$tmp/s1u.wav" synth 1 sine 550-850 gain -14
tone "$tmp/s1d.wav" synth 1 sine 850-550 gain -14
"${SOX[@]}" "$tmp/s1u.wav" "$tmp/s1d.wav" "$tmp/s1u.wav" "$tmp/s1d.wav" "${fmt[@]}" "$tmp/s1.wav"
tone "$tmp/s2u.wav" synth 0.7 sine 680-980 gain -16
tone "$tmp/s2d.wav" synth 0.7 sine 980-680 gain -16
"${SOX[@]}" "$tmp/s2d.wav" "$tmp/s2u.wav" "$tmp/s2d.wav" "$tmp/s2u.wav" "$tmp/s2d.wav" "$tmp/s2u.wav" "${fmt[@]}" "$tmp/s2.wav" trim 0 4
"${SOX[@]}" -m "$tmp/s1.wav" "$tmp/s2.wav" "${fmt[@]}" "$tmp/sirens.wav" lowpass 2500 reverb 60 fade q 1 4 1
"${SOX[@]}" "$tmp/sirens.wav" "${fmt[@]}" "$out/sirens.wav" norm -8

# chime: a warm three-note rising chime for the end.
parts=()
for n in "0 523.25" "0.35 659.26" "0.7 783.99"; do
  read -r start f <<<"$n"
  tone "$tmp/ch_$start.wav" synth 1.6 pluck "$f" fade q 0.005 1.6 1.2 gain -8 pad "$start"
  parts+=("$tmp/ch_$start.wav")
done
"${SOX[@]}" -m "${parts[@]}" "${fmt[@]}" "$tmp/chime.wav" reverb 50
"${SOX[@]}" "$tmp/chime.wav" "${fmt[@]}" "$out/chime.wav" norm -6

# --- music ---------------------------------------------------------------------------------
# Slow pads that loop: each chord is held with soft tremolo over a sine bass; the loop is
# rendered three times with a room and the middle copy kept, so its start carries the tail.
# music <name> <seconds per chord> <chords as "bass|pad tones"...>
music() {
  local name="$1" len="$2"; shift 2
  local seg=0
  for c in "$@"; do
    IFS='|' read -r bass pad <<<"$c"
    local parts=()
    tone "$tmp/${name}_${seg}_b.wav" synth "$len" sine "$bass" fade t 1 "$len" 1 gain -13
    parts+=("$tmp/${name}_${seg}_b.wav")
    local i=0
    for f in $pad; do
      tone "$tmp/${name}_${seg}_p$i.wav" synth "$len" triangle "$f" tremolo "0.$((2 + i))" 30 lowpass 800 fade t 1.5 "$len" 1.5 gain -19
      parts+=("$tmp/${name}_${seg}_p$i.wav")
      i=$((i + 1))
    done
    "${SOX[@]}" -m "${parts[@]}" "${fmt[@]}" "$tmp/${name}_seg_$(printf %02d $seg).wav" trim 0 "$len"
    seg=$((seg + 1))
  done
  "${SOX[@]}" "$tmp/${name}"_seg_*.wav "${fmt[@]}" "$tmp/${name}_once.wav"
  local loop; loop=$(soxi -D "$tmp/${name}_once.wav")
  "${SOX[@]}" "$tmp/${name}_once.wav" "$tmp/${name}_once.wav" "$tmp/${name}_once.wav" "${fmt[@]}" "$tmp/${name}_three.wav"
  "${SOX[@]}" "$tmp/${name}_three.wav" "${fmt[@]}" "$tmp/${name}_room.wav" reverb 60 50 90 gain -n -4
  "${SOX[@]}" "$tmp/${name}_room.wav" -r 22050 -c 1 -C 3 "$out/${name}.ogg" trim "$loop" "$loop"
}

# The story: D minor, uneasy (Dm - Bb - Gm - A), 7 s a chord.
music music_story 7 "73.42|146.83 174.61 220.00" "58.27|116.54 146.83 174.61" "49.00|98.00 116.54 146.83" "55.00|110.00 138.59 164.81"
# The bomb: a low drone a semitone apart, tense (Em - F - Em - D#dim).
music music_tense 5 "41.20|82.41 98.00 123.47" "43.65|87.31 110.00 130.81" "41.20|82.41 98.00 123.47" "38.89|77.78 92.50 110.00"
# Dawn: C major, open (C - G - Am - F), 7 s a chord.
music music_dawn 7 "65.41|130.81 164.81 196.00" "49.00|98.00 123.47 146.83" "55.00|110.00 130.81 164.81" "43.65|87.31 110.00 130.81"

for f in "$out"/*.wav "$out"/*.ogg; do
  printf '%-18s %7.3f s\n' "$(basename "$f")" "$(soxi -D "$f")"
done
