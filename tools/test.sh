#!/usr/bin/env bash
# Runs every test of the solution. Window tests need a display: when none is set, a virtual
# one is started for the run, so those tests always run and never skip.
set -euo pipefail
cd "$(dirname "$0")/.."

xvfb_pid=""
cleanup() { [ -n "$xvfb_pid" ] && kill "$xvfb_pid" 2>/dev/null || true; }
trap cleanup EXIT

if [ -z "${DISPLAY:-}" ]; then
  if ! command -v Xvfb >/dev/null 2>&1; then
    echo "test.sh: no display is set and Xvfb is not installed (apt-get install xvfb xauth libgl1-mesa-dri)" >&2
    exit 2
  fi
  for n in $(seq 91 140); do
    [ -e "/tmp/.X11-unix/X$n" ] || [ -e "/tmp/.X$n-lock" ] && continue
    Xvfb ":$n" -screen 0 1920x1080x24 -nolisten tcp >/dev/null 2>&1 &
    xvfb_pid=$!
    export DISPLAY=":$n"
    break
  done
  for _ in $(seq 1 50); do [ -e "/tmp/.X11-unix/X${DISPLAY#:}" ] && break; sleep 0.1; done
fi

results=$(mktemp -d)
status=0
# --blame names the test that was running if a test host crashes.
dotnet test Brellin.slnx -c "${CONFIGURATION:-Debug}" --blame --logger "trx" --results-directory "$results" "$@" || status=$?

# One plain closing line over every test project.
python3 - "$results" "$status" <<'PY' || true
import glob, sys, xml.etree.ElementTree as ET
passed = failed = skipped = 0
for f in glob.glob(sys.argv[1] + "/*.trx"):
    c = ET.parse(f).getroot().find(".//{*}Counters")
    if c is None:
        continue
    passed += int(c.get("passed", 0))
    failed += int(c.get("failed", 0)) + int(c.get("error", 0)) + int(c.get("timeout", 0))
    skipped += int(c.get("notExecuted", 0))
print(f"{passed} passed, {failed} failed, {skipped} skipped")
if int(sys.argv[2]) != 0 and failed == 0:
    print("a test run did not finish (a test host crashed or the build failed): read the output above")
PY
exit $status
