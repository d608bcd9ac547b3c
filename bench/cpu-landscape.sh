#!/usr/bin/env bash
# The window's CPU at the shipped cap in a wide window, beside a tall one and the floor (bench/Floor, the bare
# MonoGame window of bench/floor.sh): the same busy battle (half an hour of the autoplayer) in a 540 × 960 window
# and in a 960 × 540 one (the same number of pixels), interleaved over ROUNDS rounds.
#
#   bench/cpu-landscape.sh [ROUNDS]      (default 3)
#   OTHER_GAME=DIR bench/cpu-landscape.sh   also measures the tall window of another build's Emberstaff.Desktop in DIR
#
# Needs: xvfb openbox xdotool (apt-get install xvfb openbox xdotool).
set -euo pipefail
cd "$(dirname "$0")/.."
rounds="${1:-3}"
span=8
settle=3

. bench/lib.sh
. scripts/ensure-packages.sh
require_tools "apt-get install xvfb openbox xdotool" Xvfb openbox xdotool dotnet

bench_workspace cpu-landscape
./run.sh --headless --seconds 1 >/dev/null
game_exe=src/Emberstaff.Desktop/bin/Release/run/Emberstaff.Desktop
dotnet publish bench/Floor -c Release -r "$(machine_rid)" --self-contained false \
  -p:PublishReadyToRun=true -o "$work/floor-run" -nologo -v quiet >/dev/null
floor_exe="$work/floor-run/Emberstaff.Floor"
start_display 130

echo "cpu-landscape: playing half an hour of game time headless for a busy battle..." >&2
"$game_exe" --headless --seconds 1800 --autoplay --seed 1 --data-dir "$work/save" >/dev/null
"$game_exe" --data-dir "$work/save" --WindowHeight=960 --exit-after 2 >/dev/null 2>&1
ticks=$(getconf CLK_TCK)
results="$work/results.txt"
: >"$results"

# one capped window: label exe shape(tall|wide|floor)
cpu_run() {
  local label=$1 exe=$2 shape=$3 out="$work/out.txt"
  : >"$out"
  local cmd=("$exe")
  [ "$shape" != floor ] && cmd+=(--data-dir "$work/save" --WindowHeight=960)
  stamped "${cmd[@]}" >"$out" &
  local job=$!
  wait_line "$out" "ready"
  local pid win
  pid=$(job_program "$job")
  win=$(xdotool search --sync --pid "$pid" --name "Emberstaff" | head -1)
  xdotool windowactivate --sync "$win" 2>/dev/null || true
  if [ "$shape" != floor ]; then
    for _ in $(seq 20); do
      grep -q " scene: MainScene" "$out" && break
      xdotool mousemove --window "$win" 270 480 mousedown 1 sleep 0.1 mouseup 1
      sleep 1
    done
    wait_line "$out" "scene: MainScene"
    [ "$shape" = wide ] && xdotool windowsize --sync "$win" 960 540
  fi
  sleep "$settle"
  local c0 t0 c1 t1
  c0=$(awk '{ print $14 + $15 }' "/proc/$pid/stat"); t0=$EPOCHREALTIME
  sleep "$span"
  c1=$(awk '{ print $14 + $15 }' "/proc/$pid/stat"); t1=$EPOCHREALTIME
  kill -TERM "$pid"
  wait "$job" 2>/dev/null || true
  echo "$label $(awk -v c="$((c1 - c0))" -v hz="$ticks" -v a="$t0" -v b="$t1" 'BEGIN { printf "%.1f", 100 * c / hz / (b - a) }')" >>"$results"
}

for round in $(seq "$rounds"); do
  echo "cpu-landscape: round $round of $rounds" >&2
  cpu_run floor "$floor_exe" floor
  cpu_run tall "$game_exe" tall
  cpu_run wide "$game_exe" wide
  if [ -n "${OTHER_GAME:-}" ]; then
    cpu_run other "$OTHER_GAME/Emberstaff.Desktop" tall
  fi
done

value() { awk -v f="$1" '$1 == f { print $2 }' "$results" | median; }
floor=$(value floor)
row() { awk -v l="$1" -v g="$(value "$2")" -v f="$floor" 'BEGIN { printf "| %-48s | %8.1f %% | %8.1f %% | %5.2f |\n", l, g, f, (f > 0 ? g / f : 0) }'; }
echo
echo "rounds: $rounds, medians of the CPU at the shipped cap (% of one core)"
echo "| window                                           | the game   | the floor  | ratio |"
echo "|--------------------------------------------------|------------|------------|-------|"
row "tall, 540 × 960" tall
row "wide, 960 × 540 (battlefield beside the panel)" wide
[ -n "${OTHER_GAME:-}" ] && row "tall, 540 × 960, the other build" other
exit 0
