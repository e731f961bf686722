#!/usr/bin/env bash
# Server load run: N game rooms with two bot clients each, on loopback.
#   bench/Brellin.Bench.Load/load.sh 100|1000|5000 [seconds] [--workstation-gc] [--workers N]
# Builds in Release, starts a game server in its own process and drives it from this one.
set -euo pipefail
cd "$(dirname "$0")/../.."
rooms="${1:-100}"
seconds="${2:-30}"
# Two client sockets and one server socket per seat, plus slack.
need=$(( rooms * 6 + 1024 ))
if [ "$(ulimit -n)" != "unlimited" ] && [ "$(ulimit -n)" -lt "$need" ]; then
  ulimit -n "$need" 2>/dev/null || ulimit -n "$(ulimit -Hn)"
fi
dotnet build bench/Brellin.Bench.Load -c Release -v q -nologo >/dev/null
exec dotnet bench/Brellin.Bench.Load/bin/Release/net10.0/Brellin.Bench.Load.dll --rooms "$rooms" --seconds "$seconds" \
  --server-dll src/Brellin.Server/bin/Release/net10.0/Brellin.Server.dll "${@:3}"
