#!/usr/bin/env bash
# The game's window against the floor: a bare MonoGame window of our own (bench/Floor: same package versions,
# 540 × 960, 200 rotated sprites and 20 NanumGothic strings a frame through a scale matrix), both on one virtual
# display of this script's own, interleaved over ROUNDS rounds so a loaded machine weighs on both alike.
#
#   bench/floor.sh [ROUNDS]        (default 3)
#
# Prints, per figure, the game's median, the floor's median and their ratio:
#   frame time uncapped, one raster thread   (llvmpipe with LP_NUM_THREADS=1; Mesa's HUD frame time)
#   CPU at the shipped cap                   (the player's default cap; /proc/<pid>/stat over the measured span)
#   pixels shaded per frame                  (Mesa's HUD: fragment shader invocations per frame)
#   process start to first drawn frame       (the "First frame shown" line both windows write;
#                                             the game's first start on a new data folder, and a later one)
#   peak memory of the window                (VmHWM)
#   ./run.sh --headless --seconds 1          (against starting the built program directly)
#   the first simulated hour, a later one    (wall time of the headless autoplayer's 60th and 120th minute lines)
# The game runs as ./run.sh starts it (Release, ReadyToRun), the floor built the same way. It is measured in a
# busy battle: a save played for half an hour by the headless autoplayer, tapped
# through the intro. Needs: xvfb openbox xdotool sqlite3 (apt-get install xvfb openbox xdotool sqlite3).
set -euo pipefail
cd "$(dirname "$0")/.."
rounds="${1:-3}"
span=8      # seconds measured in each window run
settle=3    # seconds after the battle (or the floor) is up before measuring
hud_period=0.5  # seconds between two samples of Mesa's counters

. bench/lib.sh
. scripts/ensure-packages.sh
require_tools "apt-get install xvfb openbox xdotool sqlite3" Xvfb openbox xdotool sqlite3 dotnet

bench_workspace floor

# the game as ./run.sh starts it (it builds when a source is newer), and the floor built the same way
./run.sh --headless --seconds 1 >/dev/null
run_dll=src/Emberstaff.Desktop/bin/Release/run/Emberstaff.Desktop.dll
game_exe=src/Emberstaff.Desktop/bin/Release/run/Emberstaff.Desktop
dotnet publish bench/Floor -c Release -r "$(machine_rid)" --self-contained false \
  -p:PublishReadyToRun=true -o "$work/floor-run" -nologo -v quiet >/dev/null
floor_exe="$work/floor-run/Emberstaff.Floor"

start_display 120

echo "floor: playing half an hour of game time headless for a busy battle..." >&2
"$game_exe" --headless --seconds 1800 --autoplay --seed 1 --data-dir "$work/save" >/dev/null
# a copy as it leaves the autoplayer, for first starts (no window has made its caches there yet)
cp -a "$work/save" "$work/save-uncapped"
sqlite3 "$work/save-uncapped/save.db" "insert or replace into kv(key,kind,ival) values('settings.frameCap',0,-1)"

# one start beforehand, so the capped runs are later starts
"$game_exe" --data-dir "$work/save" --WindowHeight=960 --exit-after 2 >/dev/null 2>&1
ticks=$(getconf CLK_TCK)
results="$work/results.txt"
: >"$results"
record() { echo "$1 $2 $3" >>"$results"; }   # figure who value

# runs one window: who (game|floor) mode (capped|uncapped) [data dir]
# records its start-up, and over the measured span its frame time, CPU, pixels; its peak memory at the end
window_run() {
  local who=$1 mode=$2 data=${3:-} out="$work/out.txt" hud="$work/hud"
  rm -rf "$hud" && mkdir -p "$hud"
  : >"$out"
  local env=(GALLIUM_HUD_VISIBLE=false GALLIUM_HUD_DUMP_DIR="$hud" GALLIUM_HUD="ps-invocations,frametime" GALLIUM_HUD_PERIOD="$hud_period")
  [ "$mode" = uncapped ] && env+=(LP_NUM_THREADS=1)
  local cmd
  if [ "$who" = game ]; then
    cmd=("$game_exe" --data-dir "$data" --WindowHeight=960)
  else
    cmd=("$floor_exe")
    [ "$mode" = uncapped ] && cmd+=(--uncapped)
  fi
  stamped env "${env[@]}" "${cmd[@]}" >"$out" &
  local job=$!
  wait_line "$out" "ready"
  local pid
  pid=$(job_program "$job")
  local first
  if [ "$who" = game ]; then
    first=$(first_frame_seconds "$data/emberstaff.log")
  else
    first=$(first_frame_seconds "$out")
  fi
  local win
  win=$(xdotool search --sync --pid "$pid" --name "Emberstaff" | head -1)
  xdotool windowactivate --sync "$win" 2>/dev/null || true
  if [ "$who" = game ]; then
    # through the intro into the battle: press and release in separate frames
    for _ in $(seq 20); do
      grep -q " scene: MainScene" "$out" && break
      xdotool mousemove --window "$win" 270 480 mousedown 1 sleep 0.1 mouseup 1
      sleep 1
    done
    wait_line "$out" "scene: MainScene"
  fi
  sleep "$settle"
  local c0 t0 c1 t1
  c0=$(awk '{ print $14 + $15 }' "/proc/$pid/stat"); t0=$EPOCHREALTIME
  sleep "$span"
  c1=$(awk '{ print $14 + $15 }' "/proc/$pid/stat"); t1=$EPOCHREALTIME
  local peak
  peak=$(awk '/^VmHWM/ { print $2 / 1024 }' "/proc/$pid/status")
  kill -TERM "$pid"
  wait "$job" 2>/dev/null || true
  # Mesa writes its HUD files through a buffer, so their length during the run says nothing; the span is the
  # samples just before the window was closed (one per HUD period), less the last, which may hold the close
  local frame pixels cpu samples
  samples=$(awk -v s="$span" -v p="$hud_period" 'BEGIN { print int(s / p) }')
  frame=$(tail -n "$((samples + 1))" "$hud/frametime_(ms)" | head -n "$samples" | median)
  pixels=$(tail -n "$((samples + 1))" "$hud/ps_invocations" | head -n "$samples" | median)
  cpu=$(awk -v c="$((c1 - c0))" -v hz="$ticks" -v a="$t0" -v b="$t1" 'BEGIN { printf "%.1f", 100 * c / hz / (b - a) }')
  if [ "$mode" = uncapped ]; then
    record frame "$who" "$frame"
  else
    record cpu "$who" "$cpu"
    record pixels "$who" "$pixels"
    record start "$who" "$first"
    record memory "$who" "$peak"
  fi
  echo "$first"
}

for round in $(seq "$rounds"); do
  echo "floor: round $round of $rounds" >&2
  window_run floor uncapped >/dev/null
  rm -rf "$work/fresh" && cp -a "$work/save-uncapped" "$work/fresh"
  first=$(window_run game uncapped "$work/fresh")
  record first-start game "$first"
  window_run floor capped >/dev/null
  window_run game capped "$work/save" >/dev/null

  # the launcher on an up-to-date build against the program it starts
  t0=$EPOCHREALTIME; ./run.sh --headless --seconds 1 >/dev/null 2>&1; t1=$EPOCHREALTIME
  record runsh game "$(awk -v a="$t0" -v b="$t1" 'BEGIN { print b - a }')"
  t0=$EPOCHREALTIME; dotnet "$run_dll" --headless --seconds 1 >/dev/null 2>&1; t1=$EPOCHREALTIME
  record runsh floor "$(awk -v a="$t0" -v b="$t1" 'BEGIN { print b - a }')"

  # the first simulated hour against the second
  stamped "$game_exe" --headless --seconds 7200 --autoplay --seed 1 >"$work/hours.txt"
  h1=$(grep -E " t=60m " "$work/hours.txt" | cut -d' ' -f1)
  h2=$(grep -E " t=120m " "$work/hours.txt" | cut -d' ' -f1)
  record hour game "$h1"
  record hour floor "$(awk -v a="$h1" -v b="$h2" 'BEGIN { print b - a }')"
done

value() { awk -v f="$1" -v w="$2" '$1 == f && $2 == w { print $3 }' "$results" | median; }
row() {   # label figure unit [game-side figure]
  local g f
  g=$(value "${4:-$2}" game)
  f=$(value "$2" floor)
  awk -v l="$1" -v g="$g" -v f="$f" -v u="$3" 'BEGIN { printf "| %-42s | %9.3g %-3s | %9.3g %-3s | %5.2f |\n", l, g, u, f, u, (f > 0 ? g / f : 0) }'
}
echo
echo "rounds: $rounds, medians; the floor column is the bare app, or for the last two rows the reference named"
echo "| figure                                     | the game      | the floor     | ratio |"
echo "|--------------------------------------------|---------------|---------------|-------|"
row "frame time, uncapped, one raster thread" frame ms
row "CPU at the shipped cap (% of a core)" cpu "%"
row "pixels shaded per frame" pixels px
row "start to first frame, first start" start s first-start
row "start to first frame, later start" start s
row "peak memory of the window" memory MB
row "run.sh --headless --seconds 1 (vs direct)" runsh s
row "first simulated hour (vs the second)" hour s
