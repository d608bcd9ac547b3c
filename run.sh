#!/usr/bin/env bash
# Runs the game. Arguments go to the game (./run.sh --help lists them).
# On Debian/Ubuntu it first checks what the window needs: OpenGL (libgl1, and libgl1-mesa-dri for machines
# without a GPU driver) and a font with Hangul (fonts-nanum). As root it installs what is missing; otherwise it
# says what to install and starts anyway (the game explains on screen what it lacks).
set -euo pipefail
cd "$(dirname "$0")"

if ! command -v dotnet >/dev/null 2>&1; then
  echo "The .NET 10 SDK is needed: https://dotnet.microsoft.com/download (or apt-get install dotnet-sdk-10.0)." >&2
  exit 1
fi

. scripts/ensure-packages.sh
ensure_packages "the window" libgl1 libgl1-mesa-dri fonts-nanum

exec dotnet run -c Release --project src/Emberstaff.Desktop -- "$@"
