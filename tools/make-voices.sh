#!/usr/bin/env bash
# Makes one voice clip per speech line from the English line texts with espeak-ng:
# src/Brellin.Game/Assets/Voices/<KEY>.wav (22,050 Hz mono). The letter before the first
# underscore names the speaker, and each speaker has a voice of their own.
# usage: tools/make-voices.sh [KEY...]   (no keys: every line)
set -euo pipefail
cd "$(dirname "$0")/.."
table=src/Brellin.Game/Assets/Strings/Speech/en-US.json
out=src/Brellin.Game/Assets/Voices
command -v espeak-ng >/dev/null || { echo "make-voices.sh: espeak-ng is not installed" >&2; exit 2; }
mkdir -p "$out"

voice_for() {
  case "$1" in
    G_*) echo "-v en-us+m7 -s 128 -p 18" ;;   # Gustav: low and slow
    C_*) echo "-v en-us+m1 -s 150 -p 45" ;;   # Christopher: level
    O_*) echo "-v en-us+m3 -s 138 -p 12" ;;   # VavAzu: deep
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
  espeak-ng $(voice_for "$key") -w "$out/$key.wav" -- "$text"
  echo "$out/$key.wav"
done
