#!/usr/bin/env bash
# Builds everything and runs all tests. The window test starts the game on a virtual display (Xvfb) and looks at
# it with ImageMagick and xdotool; as root on Debian/Ubuntu this installs them when missing. Without them the
# window test is skipped on a developer machine and fails under CI (CI set), so a broken set-up is never hidden.
set -euo pipefail
cd "$(dirname "$0")"

. scripts/ensure-packages.sh
ensure_packages "the window test" xvfb xauth libgl1 libgl1-mesa-dri fonts-nanum imagemagick xdotool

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
