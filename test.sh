#!/usr/bin/env bash
# Builds everything and runs all tests. The window test starts the game on a virtual display (Xvfb) and looks at
# it with ImageMagick and xdotool; as root on Debian/Ubuntu this installs them when missing. Without them the
# window test is skipped on a developer machine and fails under CI (CI set), so a broken set-up is never hidden.
set -euo pipefail
cd "$(dirname "$0")"

missing=()
if command -v dpkg-query >/dev/null 2>&1; then
  for pkg in xvfb xauth libgl1 libgl1-mesa-dri fonts-nanum imagemagick xdotool; do
    if ! dpkg-query -W -f='${Status}' "$pkg" 2>/dev/null | grep -q "install ok installed"; then
      missing+=("$pkg")
    fi
  done
fi

if [ "${#missing[@]}" -gt 0 ]; then
  if [ "$(id -u)" -eq 0 ] && command -v apt-get >/dev/null 2>&1; then
    echo "Installing what the tests need: ${missing[*]}" >&2
    export DEBIAN_FRONTEND=noninteractive
    apt-get update -qq
    apt-get install -y -qq "${missing[@]}" >/dev/null
  else
    echo "The window test needs: ${missing[*]} (sudo apt-get install -y ${missing[*]})." >&2
  fi
fi

log=$(mktemp)
trap 'rm -f "$log"' EXIT
status=0
dotnet test Emberstaff.sln -c Release 2>&1 | tee "$log" || status=$?

# one plain closing line with the totals of every test assembly
awk '/(Passed|Failed)! +- +Failed:/ {
       gsub(/,/, ""); for (i = 1; i <= NF; i++) { if ($i == "Failed:") f += $(i+1); if ($i == "Passed:") p += $(i+1); if ($i == "Skipped:") s += $(i+1) }
     }
     END { printf "Tests: %d passed, %d failed, %d skipped\n", p, f, s }' "$log"
exit "$status"
