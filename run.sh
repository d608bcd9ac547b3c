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

missing=()
if command -v dpkg-query >/dev/null 2>&1; then
  for pkg in libgl1 libgl1-mesa-dri fonts-nanum; do
    if ! dpkg-query -W -f='${Status}' "$pkg" 2>/dev/null | grep -q "install ok installed"; then
      missing+=("$pkg")
    fi
  done
fi

if [ "${#missing[@]}" -gt 0 ]; then
  if [ "$(id -u)" -eq 0 ] && command -v apt-get >/dev/null 2>&1; then
    echo "Installing what the window needs: ${missing[*]}" >&2
    export DEBIAN_FRONTEND=noninteractive
    apt-get update -qq
    apt-get install -y -qq "${missing[@]}" >/dev/null
  else
    echo "The window needs: ${missing[*]} (sudo apt-get install -y ${missing[*]}). Starting anyway." >&2
  fi
fi

exec dotnet run -c Release --project src/Emberstaff.Desktop -- "$@"
