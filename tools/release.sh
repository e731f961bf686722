#!/usr/bin/env bash
# Builds what a player downloads and what an operator installs, for one version:
#   OUT/brellin-VERSION-SYSTEM.{tar.gz,zip}         the game: a folder with the program, its assets,
#                                                   fonts, voices and licences (.zip for Windows)
#   OUT/brellin-server-VERSION-SYSTEM.{tar.gz,zip}  the servers: one self-contained program, its
#                                                   settings file, the systemd unit and the licences
# Every publish is self-contained and ReadyToRun; nothing needs .NET on the player's machine.
# --system RID (repeatable) builds only those systems; --no-archive leaves the folders unpacked.
# usage: tools/release.sh VERSION [OUT] [--system RID]... [--no-archive]
set -euo pipefail

all_systems=(linux-x64 win-x64 osx-x64 osx-arm64)
usage() { echo "usage: tools/release.sh VERSION [OUT] [--system linux-x64|win-x64|osx-x64|osx-arm64]... [--no-archive]" >&2; exit 2; }

version=""
out=""
systems=()
archive=1
while [ $# -gt 0 ]; do
  case "$1" in
    --system) [ $# -ge 2 ] || usage; systems+=("$2"); shift 2 ;;
    --no-archive) archive=0; shift ;;
    -*) usage ;;
    *) if [ -z "$version" ]; then version=$1; elif [ -z "$out" ]; then out=$1; else usage; fi; shift ;;
  esac
done
[ -n "$version" ] || usage
# The version goes into file names and the assembly version: plain semantic versions only.
if ! [[ "$version" =~ ^[0-9]+\.[0-9]+\.[0-9]+(-[0-9A-Za-z.]+)?$ ]]; then
  echo "release.sh: \"$version\" is not a version such as 1.2.0 or 1.2.0-rc.1" >&2
  exit 2
fi
[ ${#systems[@]} -gt 0 ] || systems=("${all_systems[@]}")
for rid in "${systems[@]}"; do
  [[ " ${all_systems[*]} " == *" $rid "* ]] || { echo "release.sh: unknown system \"$rid\" (${all_systems[*]})" >&2; exit 2; }
done

repo=$(cd "$(dirname "$0")/.." && pwd)
out=$(realpath -m "${out:-$repo/artifacts/release/$version}")
mkdir -p "$out"
work=$(mktemp -d "${TMPDIR:-/tmp}/brellin-release.XXXXXX")
trap 'rm -rf "$work"' EXIT
cd "$repo"
commit=$(git rev-parse --short HEAD 2>/dev/null || echo unknown)
echo "release.sh: Brellin $version ($commit) into $out"

publish() { # project rid dir extra-args...
  local project=$1 rid=$2 dir=$3
  shift 3
  local log="$work/publish-$(basename "$project")-$rid.log"
  if ! dotnet publish "$project" -c Release -r "$rid" --self-contained true -o "$dir" \
      -p:PublishReadyToRun=true -p:Version="$version" -p:DebugType=none -p:GenerateDocumentationFile=false \
      "$@" >"$log" 2>&1; then
    cat "$log" >&2
    echo "release.sh: publishing $project for $rid failed (above)" >&2
    exit 1
  fi
}

# The licences beside every program: ours, the list of what others made, and the notices that
# came inside the packages and runtime packs this build used.
licences() { # dir rid project
  local dir=$1 rid=$2 project=$3
  cp LICENSE "$dir/LICENSE.txt"
  cp THIRD-PARTY-NOTICES.md "$dir/THIRD-PARTY-NOTICES.md"
  python3 tools/package-notices.py "$project/obj/project.assets.json" "$rid" "$dir/licenses"
}

pack() { # dir rid
  local dir=$1 rid=$2 name
  name=$(basename "$dir")
  [ $archive -eq 1 ] || { rm -rf "${out:?}/$name"; cp -a "$dir" "$out/$name"; echo "  $out/$name/"; return; }
  if [[ $rid == win-* ]]; then
    rm -f "$out/$name.zip"
    (cd "$(dirname "$dir")" && python3 -m zipfile -c "$out/$name.zip" "$name")
    echo "  $out/$name.zip ($(du -h "$out/$name.zip" | cut -f1))"
  else
    tar -C "$(dirname "$dir")" -czf "$out/$name.tar.gz" "$name"
    echo "  $out/$name.tar.gz ($(du -h "$out/$name.tar.gz" | cut -f1))"
  fi
}

for rid in "${systems[@]}"; do
  exe=""; [[ $rid == win-* ]] && exe=.exe

  game="$work/brellin-$version-$rid"
  publish src/Brellin.Desktop "$rid" "$game"
  # A player starts "Brellin"; the program host finds Brellin.Desktop.dll by the name built into it.
  mv "$game/Brellin.Desktop$exe" "$game/Brellin$exe"
  # The game runs its servers in process; the servers' own program host is not part of the game.
  rm -f "$game/Brellin.Server$exe" "$game/Brellin.Server.deps.json" "$game/Brellin.Server.runtimeconfig.json" "$game/appsettings.json"
  # Native debug symbols that come with the Skia packages are a third of the Windows folder.
  rm -f "$game"/*.pdb
  licences "$game" "$rid" src/Brellin.Desktop
  case "$rid" in
    linux-*) native="$game/libraylib.so" ;;
    win-*) native="$game/raylib.dll" ;;
    osx-*) native="$game/libraylib.dylib" ;;
  esac
  [ -f "$native" ] || { echo "release.sh: $rid game has no $(basename "$native")" >&2; exit 1; }
  [ -f "$game/Assets/version_hash" ] || { echo "release.sh: $rid game has no Assets/version_hash" >&2; exit 1; }
  pack "$game" "$rid"

  server="$work/brellin-server-$version-$rid"
  publish src/Brellin.Server "$rid" "$server" -p:PublishSingleFile=true -p:IncludeNativeLibrariesForSelfExtract=true
  [[ $rid == linux-* ]] && cp tools/brellin-server.service "$server/"
  licences "$server" "$rid" src/Brellin.Server
  pack "$server" "$rid"
done
