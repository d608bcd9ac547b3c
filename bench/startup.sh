#!/usr/bin/env bash
# Process start to the first drawn frame of the window, for the plain Release build (`dotnet build`, as `dotnet
# run` started the game before; framework-dependent, JIT) and for the release build (self-contained, ReadyToRun, as ./publish.sh makes it), each beside the floor
# (bench/Floor, a bare MonoGame window) built the same way. Cold: the first start on a new data folder, after the
# build (and with the OS's file cache dropped where this user may); warm: a later start. Interleaved over ROUNDS.
#
#   bench/startup.sh [ROUNDS]        (default 5)
#
# The time is read from the line both windows write after their first frame ("First frame shown N ms after the
# process started": the game in its log, the floor on its output). Needs: xvfb openbox xdotool.
set -euo pipefail
cd "$(dirname "$0")/.."
rounds="${1:-5}"

. bench/lib.sh
require_tools "apt-get install xvfb openbox xdotool" Xvfb openbox xdotool dotnet

bench_workspace startup

echo "startup: building..." >&2
dotnet build -c Release src/Emberstaff.Desktop -v quiet -nologo >/dev/null
dotnet build -c Release bench/Floor -v quiet -nologo >/dev/null
for p in src/Emberstaff.Desktop bench/Floor; do
  dotnet publish "$p" -c Release -r linux-x64 --self-contained -p:PublishReadyToRun=true -v quiet -nologo \
    -o "$work/r2r-$(basename "$p")" >/dev/null
done
declare -A exe=(
  [game-jit]=src/Emberstaff.Desktop/bin/Release/net10.0/Emberstaff.Desktop
  [game-r2r]="$work/r2r-Emberstaff.Desktop/Emberstaff.Desktop"
  [floor-jit]=bench/Floor/bin/Release/net10.0/Emberstaff.Floor
  [floor-r2r]="$work/r2r-Floor/Emberstaff.Floor"
)
start_display 140

results="$work/results.txt"
: >"$results"

# one start to the first frame: build data-dir; prints the seconds to "ready"
first_frame() {
  local out="$work/out.txt" args=()
  : >"$out"
  [ -n "$2" ] && args=(--data-dir "$2" --WindowHeight=960)
  stamped "${exe[$1]}" "${args[@]}" >"$out" &
  local job=$!
  wait_line "$out" "ready"
  kill -TERM "$(job_program "$job")"
  wait "$job" 2>/dev/null || true
  if [ -n "$2" ]; then
    first_frame_seconds "$2/emberstaff.log"
  else
    first_frame_seconds "$out"
  fi
}

drop_caches() { sync; echo 3 >/proc/sys/vm/drop_caches 2>/dev/null || true; }

for round in $(seq "$rounds"); do
  echo "startup: round $round of $rounds" >&2
  for build in jit r2r; do
    rm -rf "$work/data-$build"
    drop_caches
    echo "game-$build cold $(first_frame "game-$build" "$work/data-$build")" >>"$results"
    echo "game-$build warm $(first_frame "game-$build" "$work/data-$build")" >>"$results"
    drop_caches
    echo "floor-$build cold $(first_frame "floor-$build" "")" >>"$results"
    echo "floor-$build warm $(first_frame "floor-$build" "")" >>"$results"
  done
done

value() { awk -v w="$1" -v k="$2" '$1 == w && $2 == k { print $3 }' "$results" | median; }
echo
echo "rounds: $rounds, medians, seconds from process start to the first drawn frame"
echo "| build                               | game cold | game warm | floor cold | floor warm | warm ratio |"
echo "|-------------------------------------|-----------|-----------|------------|------------|------------|"
for build in jit r2r; do
  label="plain Release build (JIT)"
  [ "$build" = r2r ] && label="release build (self-contained, R2R)"
  gc=$(value "game-$build" cold); gw=$(value "game-$build" warm)
  fc=$(value "floor-$build" cold); fw=$(value "floor-$build" warm)
  awk -v l="$label" -v gc="$gc" -v gw="$gw" -v fc="$fc" -v fw="$fw" \
    'BEGIN { printf "| %-35s | %9.2f | %9.2f | %10.2f | %10.2f | %10.2f |\n", l, gc, gw, fc, fw, gw / fw }'
done
