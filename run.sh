#!/usr/bin/env bash
# Runs the game. Arguments go to the game (./run.sh --help lists them).
# On Debian/Ubuntu it first checks what the window needs: OpenGL (libgl1, and libgl1-mesa-dri for machines
# without a GPU driver) and a font with Hangul (fonts-nanum). As root it installs what is missing; otherwise it
# says what to install and starts anyway (the game explains on screen what it lacks).
# The program is built (Release, precompiled ReadyToRun for this machine) only when a source is newer than the
# last build; otherwise it starts at once, without asking the SDK to check the build.
set -euo pipefail
cd "$(dirname "$0")"

. scripts/ensure-packages.sh
require_dotnet
out=src/Emberstaff.Desktop/bin/Release/run
stamp=$out/.built

# the packages change only when dpkg's record of them does: once all were found, asked again after a change
checked=$out/.packages-checked
dpkg_status=/var/lib/dpkg/status
if [ ! -f "$checked" ] || [ ! -f "$dpkg_status" ] || [ "$dpkg_status" -nt "$checked" ]; then
  ensure_packages "the window" libgl1 libgl1-mesa-dri fonts-nanum
  if [ "$packages_complete" = 1 ] && [ -f "$dpkg_status" ] && [ -d "$out" ]; then
    touch "$checked"
  fi
fi

# anything under src/ (a changed, added or removed file changes its folder's time too) or the shared build files
stale() {
  [ -f "$stamp" ] || return 0
  [ -n "$(find src Directory.Build.props BannedSymbols.txt \( -name bin -o -name obj \) -prune -o -newer "$stamp" -print -quit)" ]
}

if stale; then
  echo "Building the game (Release)..." >&2
  # stamped with the time the build began, so a source saved during the build still counts as newer
  mkdir -p "$out"
  touch "$stamp.new"
  log=$(mktemp)
  if ! dotnet publish src/Emberstaff.Desktop -c Release -r "$(machine_rid)" --self-contained false \
      -p:PublishReadyToRun=true -o "$out" -nologo -v quiet >"$log" 2>&1; then
    cat "$log" >&2
    rm -f "$log"
    echo "The build failed (above); nothing was started." >&2
    exit 1
  fi
  rm -f "$log"
  mv "$stamp.new" "$stamp"
fi

exec dotnet "$out/Emberstaff.Desktop.dll" "$@"
