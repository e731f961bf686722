#!/usr/bin/env bash
# Makes one voice clip per speech line from the English line texts with espeak-ng:
# src/Brellin.Game/Assets/Voices/<KEY>.wav (22,050 Hz mono). The letter before the first
# underscore names the speaker, and each speaker has a voice of their own: the three men differ
# in pitch as well as in speed. Every clip is then levelled with ffmpeg (two-pass loudnorm) to
# -16 LUFS with its peaks limited below -1 dBFS, so no line is louder than another.
# usage: tools/make-voices.sh [KEY...]   (no keys: every line)
#        tools/make-voices.sh --measure   (prints each clip's loudness and peak)
set -euo pipefail
cd "$(dirname "$0")/.."
table=src/Brellin.Game/Assets/Strings/Speech/en-US.json
out=src/Brellin.Game/Assets/Voices
command -v espeak-ng >/dev/null || { echo "make-voices.sh: espeak-ng is not installed" >&2; exit 2; }
command -v ffmpeg >/dev/null || { echo "make-voices.sh: ffmpeg is not installed (apt-get install ffmpeg)" >&2; exit 2; }
mkdir -p "$out"
target_lufs=-16

# Integrated loudness (LUFS) and true peak (dBFS) of one file.
measure() {
  ffmpeg -nostdin -hide_banner -nostats -i "$1" -af ebur128=peak=true -f null - 2>&1 |
    awk '/^ +I:/ {i=$2} /^ +Peak:/ {p=$2} END {print i, p}'
}

if [ "${1:-}" = "--measure" ]; then
  for f in "$out"/*.wav; do printf '%s %s\n' "$(basename "$f" .wav)" "$(measure "$f")"; done
  exit 0
fi

# Pitch and colour after espeak: VavAzu a tone deeper still, Christopher a tone higher (so the
# three men sit near 70, 85 and 115 Hz), Gustav with an old man's tremble.
shape_for() {
  case "$1" in
    O_*) echo "asetrate=22050*0.86,aresample=22050,atempo=1.163" ;;
    C_*) echo "asetrate=22050*1.14,aresample=22050,atempo=0.877" ;;
    G_*) echo "vibrato=f=5.5:d=0.18" ;;
    *) echo "anull" ;;
  esac
}

tmp=$(mktemp -d)
trap 'rm -rf "$tmp"' EXIT

# A gain to the target loudness and a limiter for the peaks, three times: each pass takes up the
# little loudness the limiter took away in the one before. (loudnorm's own linear mode gives up on clips under 3 s.)
level() {
  local key=$1 raw=$2 dest=$3 shaped="$tmp/shaped.wav" pass="$tmp/pass.wav" src i gain
  ffmpeg -nostdin -hide_banner -loglevel error -y -i "$raw" -af "$(shape_for "$key")" -ar 22050 -ac 1 "$shaped"
  src=$shaped
  for round in 1 2 3; do
    i=$(measure "$src" | cut -d' ' -f1)
    gain=$(python3 -c "print(round($target_lufs - ($i), 2))")
    ffmpeg -nostdin -hide_banner -loglevel error -y -i "$src" \
      -af "volume=${gain}dB,alimiter=limit=0.82:attack=2:release=60:level=false" \
      -ac 1 -ar 22050 -c:a pcm_s16le "$pass.$round.wav"
    src="$pass.$round.wav"
  done
  mv "$src" "$dest"
}

voice_for() {
  case "$1" in
    G_*) echo "-v en-us+m7 -s 122 -p 26" ;;   # Gustav: low-middle, the slowest, trembling
    C_*) echo "-v en-us+m1 -s 156 -p 58" ;;   # Christopher: level, the highest of the men, brisk
    O_*) echo "-v en-us+m3 -s 140 -p 8" ;;    # VavAzu: the deepest
    A_*) echo "-v en-us+f3 -s 165 -p 72" ;;   # Riru: bright
    *) echo "make-voices.sh: no speaker for $1" >&2; return 1 ;;
  esac
}

python3 - "$table" "$@" <<'PY' | while IFS=$'\t' read -r key text; do
import json, sys
table = json.load(open(sys.argv[1], encoding="utf-8"))
wanted = sys.argv[2:] or list(table)
for key in wanted:
    if key not in table:
        sys.exit(f"make-voices.sh: no line {key} in {sys.argv[1]}")
    print(f"{key}\t{table[key]}")
PY
  # shellcheck disable=SC2046 # the voice settings are several words on purpose
  espeak-ng $(voice_for "$key") -w "$tmp/raw.wav" -- "$text"
  level "$key" "$tmp/raw.wav" "$out/$key.wav"
  echo "$out/$key.wav $(measure "$out/$key.wav")"
done
