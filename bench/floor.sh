#!/usr/bin/env bash
# The game's window against the floor: a bare MonoGame window of our own (bench/Floor: same package versions,
# 540 × 960, 200 rotated sprites and 20 NanumGothic strings a frame through a scale matrix), both on one virtual
# display of this script's own, interleaved over ROUNDS rounds so a loaded machine weighs on both alike.
#
#   bench/floor.sh [--cpus LIST] [ROUNDS]   (default 3 rounds; --cpus runs every process under taskset -c LIST;
#                                           FLOOR_DISPLAY=N starts the search for a free display number at N;
#                                           FLOOR_SCENES="normal boss" runs only those scenes, "" none;
#                                           FLOOR_SKIP="first runsh hour" leaves out the first start, the
#                                           launcher's and the first hour's rows: for a quick look at one figure)
#
# The game is measured in the scenes a player sees, each opened from a save made for it (below) and copied afresh
# for every run, so no round plays on from where another stopped:
#   normal   a normal stage of a save played for half an hour by the headless autoplayer, at its first monster
#   boss     a boss fight: the stage's last monster, then the boss, measured once its warning banner has gone
#   taps     the normal stage with the battlefield tapped 8 times a second
#   wide     the normal stage in a wide window (960 × 540, the landscape layout), switched to once in the battle
# Every scene is measured uncapped on one raster thread (frame time) and at the shipped cap (CPU, pixels), each
# run beside a run of the floor made the same way. A run that leaves its scene (a boss reached in a normal stage,
# a boss fallen before the span ends) is reported under the table.
#
# Prints, per figure, the game's, the floor's and the ratio's minimum / median / maximum over the rounds (the ratio
# taken within each round), and the machine's load (1-minute average, lowest-highest) over the runs of the row:
#   frame time uncapped, one raster thread   (Mesa's HUD: every frame's time over the measured span, averaged)
#   CPU at the shipped cap                   (/proc/<pid>/stat over the measured span)
#   pixels shaded per frame, in millions     (Mesa's HUD: fragment shader invocations per frame, median of its periods)
#   process start to first drawn frame       (the "First frame shown" line both windows write)
#   peak memory (VmHWM)                      (a first start on an empty data folder, waited on until the pictures
#                                             are painted and cached; a later start in the normal stage)
#   ./run.sh --headless --seconds 1          (against starting the built program directly)
#   the first simulated hour, a later one    (wall time of the headless autoplayer's 60th and 120th minute lines)
# The game runs as ./run.sh starts it (Release, ReadyToRun), the floor built the same way.
# Needs: xvfb openbox xdotool sqlite3 (apt-get install xvfb openbox xdotool sqlite3).
set -euo pipefail
cd "$(dirname "$0")/.."
pin=()
if [ "${1:-}" = --cpus ]; then
  pin=(taskset -c "$2")
  shift 2
fi
rounds="${1:-3}"
span=8          # seconds measured in each window run
settle=3        # seconds after the scene (or the floor) is up before measuring
boss_settle=4   # after the boss appears: its warning banner takes 3.6 s
hud_period=0.5  # seconds between two samples of Mesa's counters
tap_rate=8      # taps a second in the tapped scene

# The scenes, in the order they are run. A scene is a fixture (fixture_<name> makes its save from the autoplayer's),
# a check of how it ended (check_<name>) and, optionally, window arguments of its own (scene_args) and a window size
# it is switched to once in the battle (scene_size: the wide layout is a window wider than tall, 960 × 540, as many
# pixels as the tall one). A further scene or layout is one more name here: its rows follow by themselves.
scenes=(normal boss taps wide)
if [ -n "${FLOOR_SCENES+set}" ]; then
  # shellcheck disable=SC2206 # a list of names
  scenes=($FLOOR_SCENES)
fi
skip=" ${FLOOR_SKIP:-} "
skipped() { [[ "$skip" == *" $1 "* ]]; }
declare -A scene_args=()
declare -A scene_size=([wide]="960 540")
declare -A scene_label=([normal]="normal stage" [boss]="boss fight" [taps]="normal stage tapped 8/s" [wide]="normal stage, wide window")

. bench/lib.sh
. scripts/ensure-packages.sh
require_tools "apt-get install xvfb openbox xdotool sqlite3" Xvfb openbox xdotool sqlite3 dotnet
[ ${#pin[@]} -eq 0 ] || require_tools "apt-get install util-linux" taskset

bench_workspace floor

# the game as ./run.sh starts it (it builds when a source is newer), and the floor built the same way
./run.sh --headless --seconds 1 >/dev/null
run_dll=src/Emberstaff.Desktop/bin/Release/run/Emberstaff.Desktop.dll
game_exe=src/Emberstaff.Desktop/bin/Release/run/Emberstaff.Desktop
dotnet publish bench/Floor -c Release -r "$(machine_rid)" --self-contained false \
  -p:PublishReadyToRun=true -o "$work/floor-run" -nologo -v quiet >/dev/null
floor_exe="$work/floor-run/Emberstaff.Floor"

start_display "${FLOOR_DISPLAY:-120}"   # the first free display number from here
# one shader cache for every window here, the game's and the floor's, whatever folder each is given
export MESA_SHADER_CACHE_DIR="$work/mesa-cache"

kv() { sqlite3 "$1/save.db" "select ival from kv where key='$2'"; }
set_kv() { sqlite3 "$1/save.db" "insert or replace into kv(key,kind,ival) values('$2',0,$3)"; }

echo "floor: playing half an hour of game time headless for the saves..." >&2
"$game_exe" --headless --seconds 1800 --autoplay --seed 1 --data-dir "$work/played" >/dev/null
stage=$(kv "$work/played" StageLevel)

# a stage's positions run from 10 (stage - 1) + 1 to its boss at 10 stage
fixture_normal() { set_kv "$1" EnemyLevel $((10 * (stage - 1) + 1)); }
fixture_taps() { fixture_normal "$1"; }
fixture_wide() { fixture_normal "$1"; }
# forty stages on, the boss outlives the measured span (the mage needs about 20 s for it; at the autoplayer's own
# stage, about 9); the stage's last monster goes within a few seconds
boss_stage=$((stage + 40))
fixture_boss() {
  set_kv "$1" StageLevel "$boss_stage"
  set_kv "$1" EnemyLevel $((10 * (boss_stage - 1) + 9))
}

# a normal stage must not have reached its boss (the position then is the boss's, or past it); a boss fight must
# end with the boss still there
check_normal() { [ "$(kv "$1" EnemyLevel)" -lt $((10 * stage)) ] || echo "reached the boss"; }
check_taps() { check_normal "$1"; }
check_wide() { check_normal "$1"; }
check_boss() { [ $(($(kv "$1" EnemyLevel) % 10)) -eq 0 ] || echo "the boss fell (or its time ran out) before the span ended"; }

# each scene's save, capped and uncapped, with the pictures cached by one start beforehand, so every run of it is
# a later start; the picture cache goes into the data folder's own cache folder, wherever the game keeps it
for scene in "${scenes[@]}"; do
  for mode in capped uncapped; do
    dir="$work/fixture-$scene-$mode"
    cp -a "$work/played" "$dir"
    "fixture_$scene" "$dir"
    [ "$mode" = uncapped ] && set_kv "$dir" settings.frameCap -1
    XDG_CACHE_HOME="$dir/xdg-cache" "$game_exe" --data-dir "$dir" --WindowHeight=960 --exit-after 2 >/dev/null 2>&1
  done
done

ticks=$(getconf CLK_TCK)
results="$work/results.txt"
notes="$work/notes.txt"
: >"$results"
: >"$notes"
load() { cut -d' ' -f1 /proc/loadavg; }
record() { echo "$1 $2 $3 $round $4" >>"$results"; }   # figure who value load

# the window's id, once it is mapped: pid
window_of() { xdotool search --sync --pid "$1" --name "Emberstaff" | head -1; }

# through the intro into the battle: press and release in separate frames
enter_battle() {
  local out=$1 win=$2
  for _ in $(seq 20); do
    grep -q " scene: MainScene" "$out" && break
    xdotool mousemove --window "$win" 270 480 mousedown 1 sleep 0.1 mouseup 1
    sleep 1
  done
  wait_line "$out" "scene: MainScene"
}

# taps the battlefield (above the panels) at tap_rate a second for the given seconds, in one xdotool
tap_battlefield() {
  local win=$1 seconds=$2 half
  half=$(awk -v r="$tap_rate" 'BEGIN { printf "%.4f", 0.5 / r }')
  local chain=(mousemove --window "$win" 270 300)
  for _ in $(seq "$(awk -v s="$seconds" -v r="$tap_rate" 'BEGIN { print int(s * r) }')"); do
    chain+=(mousedown 1 sleep "$half" mouseup 1 sleep "$half")
  done
  xdotool "${chain[@]}" >/dev/null 2>&1 &
  pids+=($!)
}

# the mean frame time (ms) over the span before the last half second (the window closing) in Mesa's per-frame file
span_frame_time() {
  tac "$1" | awk -v skip=500 -v span="$((span * 1000))" '
    { t += $1 }
    t <= skip { next }
    { sum += $1; n++ }
    sum >= span { exit }
    END { if (n) printf "%.3f", sum / n; else print "nan" }'
}

# runs one window and prints what it measured: who (game|floor) mode (capped|uncapped) [scene data-dir [threads]]
# (threads: Mesa's raster thread count to give it, instead of its own choice; uncapped runs have one)
# prints "first-frame frame cpu pixels peak load"
window_run() {
  local who=$1 mode=$2 scene=${3:-} data=${4:-} threads=${5:-} out="$work/out.txt" hud="$work/hud"
  rm -rf "$hud" && mkdir -p "$hud"
  : >"$out"
  local env=(GALLIUM_HUD_VISIBLE=false GALLIUM_HUD_DUMP_DIR="$hud" GALLIUM_HUD="ps-invocations,frametime" GALLIUM_HUD_PERIOD="$hud_period")
  [ "$mode" = uncapped ] && threads=1
  [ -z "$threads" ] || env+=(LP_NUM_THREADS="$threads")
  local cmd
  if [ "$who" = game ]; then
    env+=(XDG_CACHE_HOME="$data/xdg-cache")
    # shellcheck disable=SC2206 # a scene's window arguments are words
    cmd=("$game_exe" --data-dir "$data" --WindowHeight=960 ${scene_args[$scene]:-})
  else
    cmd=("$floor_exe")
    [ "$mode" = uncapped ] && cmd+=(--uncapped)
  fi
  stamped env "${env[@]}" "${pin[@]}" "${cmd[@]}" >"$out" &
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
  win=$(window_of "$pid")
  xdotool windowactivate --sync "$win" 2>/dev/null || true
  local wait=$settle
  if [ "$who" = game ]; then
    enter_battle "$out" "$win"
    if [ "$scene" = boss ]; then
      for _ in $(seq 200); do
        [ $(($(kv "$data" EnemyLevel 2>/dev/null || echo 1) % 10)) -eq 0 ] && break
        sleep 0.1
      done
      wait=$boss_settle
    fi
    [ "$scene" = taps ] && tap_battlefield "$win" $((wait + span + 1))
    if [ -n "${scene_size[$scene]:-}" ]; then
      # shellcheck disable=SC2086 # width and height
      xdotool windowsize --sync "$win" ${scene_size[$scene]}
    fi
  fi
  sleep "$wait"
  local c0 t0 c1 t1
  c0=$(awk '{ print $14 + $15 }' "/proc/$pid/stat"); t0=$EPOCHREALTIME
  sleep "$span"
  c1=$(awk '{ print $14 + $15 }' "/proc/$pid/stat"); t1=$EPOCHREALTIME
  local peak busy
  peak=$(awk '/^VmHWM/ { print $2 / 1024 }' "/proc/$pid/status")
  busy=$(load)
  kill -TERM "$pid"
  wait "$job" 2>/dev/null || true
  # Mesa writes its HUD files through a buffer, so their length during the run says nothing: the span is read
  # back from the close. Pixels come one sample a HUD period: those before the last (which may hold the close).
  local samples frame pixels cpu
  samples=$(awk -v s="$span" -v p="$hud_period" 'BEGIN { print int(s / p) }')
  frame=$(span_frame_time "$hud/frametime_(ms)")
  pixels=$(tail -n "$((samples + 1))" "$hud/ps_invocations" | head -n "$samples" | median | awk '{ printf "%.4f", $1 / 1e6 }')
  cpu=$(awk -v c="$((c1 - c0))" -v hz="$ticks" -v a="$t0" -v b="$t1" 'BEGIN { printf "%.1f", 100 * c / hz / (b - a) }')
  if [ "$who" = game ] && [ -n "$scene" ]; then
    local left
    left=$("check_$scene" "$data")
    [ -z "$left" ] || echo "round $round, ${scene_label[$scene]}, $mode: $left" >>"$notes"
  fi
  echo "$first $frame $cpu $pixels $peak $busy"
}

# a start on an empty data folder: the pictures are painted then; measured until they are cached and the window
# has settled in the battle. prints "first-frame peak load"
first_start() {
  local data="$work/empty" out="$work/out.txt"
  rm -rf "$data" && mkdir -p "$data"
  : >"$out"
  stamped env XDG_CACHE_HOME="$data/xdg-cache" "${pin[@]}" "$game_exe" --data-dir "$data" --WindowHeight=960 >"$out" &
  local job=$!
  wait_line "$out" "ready"
  local pid win
  pid=$(job_program "$job")
  win=$(window_of "$pid")
  xdotool windowactivate --sync "$win" 2>/dev/null || true
  enter_battle "$out" "$win"
  for _ in $(seq 300); do
    [ -n "$(find "$data" -name art.cache 2>/dev/null)" ] && break
    sleep 0.1
  done
  sleep "$settle"
  local peak busy
  peak=$(awk '/^VmHWM/ { print $2 / 1024 }' "/proc/$pid/status")
  busy=$(load)
  kill -TERM "$pid"
  wait "$job" 2>/dev/null || true
  echo "$(first_frame_seconds "$data/emberstaff.log") $peak $busy"
}

for round in $(seq "$rounds"); do
  echo "floor: round $round of $rounds" >&2
  for scene in "${scenes[@]}"; do
    window_run floor uncapped >"$work/m.txt"; read -r _ f _ _ _ l <"$work/m.txt"
    record "frame-$scene" floor "$f" "$l"
    rm -rf "$work/run" && cp -a "$work/fixture-$scene-uncapped" "$work/run"
    window_run game uncapped "$scene" "$work/run" >"$work/m.txt"; read -r _ f _ _ _ l <"$work/m.txt"
    record "frame-$scene" game "$f" "$l"

    window_run floor capped >"$work/m.txt"; read -r s _ c p m l <"$work/m.txt"
    record "cpu-$scene" floor "$c" "$l"
    floor_cpu=$c
    record "pixels-$scene" floor "$p" "$l"
    if [ "$scene" = normal ]; then
      record start-later floor "$s" "$l"
      record memory-later floor "$m" "$l"
      record start-first floor "$s" "$l"
      record memory-first floor "$m" "$l"
    fi
    rm -rf "$work/run" && cp -a "$work/fixture-$scene-capped" "$work/run"
    window_run game capped "$scene" "$work/run" >"$work/m.txt"; read -r s _ c p m l <"$work/m.txt"
    record "cpu-$scene" game "$c" "$l"
    record "pixels-$scene" game "$p" "$l"
    if [ "$scene" = normal ]; then
      record start-later game "$s" "$l"
      record memory-later game "$m" "$l"

      # The game asks Mesa for fewer raster threads than its default of one per processor. So that the comparison
      # shows what that choice gives and what the drawing itself does, the normal stage is run once more each way:
      # the game with Mesa's own count, and the floor with the game's.
      game_cpu=$c
      chosen=$(grep -o "[0-9]* raster threads, chosen by the game" "$work/run/emberstaff.log" | tail -1 | cut -d' ' -f1)
      rm -rf "$work/run" && cp -a "$work/fixture-$scene-capped" "$work/run"
      window_run game capped "$scene" "$work/run" "$("${pin[@]}" nproc)" >"$work/m.txt"; read -r _ _ c _ _ l <"$work/m.txt"
      record cpu-mesa game "$c" "$l"
      record cpu-mesa floor "$floor_cpu" "$l"
      if [ -n "$chosen" ]; then
        window_run floor capped "" "" "$chosen" >"$work/m.txt"; read -r _ _ c _ _ l <"$work/m.txt"
        record cpu-equal floor "$c" "$l"
        record cpu-equal game "$game_cpu" "$l"
      fi
    fi
  done

  if ! skipped first; then
    first_start >"$work/m.txt"; read -r s m l <"$work/m.txt"
    record start-first game "$s" "$l"
    record memory-first game "$m" "$l"
  fi

  if ! skipped runsh; then
    # the launcher on an up-to-date build against the program it starts
    t0=$EPOCHREALTIME; ./run.sh --headless --seconds 1 >/dev/null 2>&1; t1=$EPOCHREALTIME
    record runsh game "$(awk -v a="$t0" -v b="$t1" 'BEGIN { print b - a }')" "$(load)"
    t0=$EPOCHREALTIME; dotnet "$run_dll" --headless --seconds 1 >/dev/null 2>&1; t1=$EPOCHREALTIME
    record runsh floor "$(awk -v a="$t0" -v b="$t1" 'BEGIN { print b - a }')" "$(load)"
  fi

  if ! skipped hour; then
    # the first simulated hour against the second
    stamped "${pin[@]}" "$game_exe" --headless --seconds 7200 --autoplay --seed 1 >"$work/hours.txt"
    h1=$(grep -E " t=60m " "$work/hours.txt" | cut -d' ' -f1)
    h2=$(grep -E " t=120m " "$work/hours.txt" | cut -d' ' -f1)
    record hour game "$h1" "$(load)"
    record hour floor "$(awk -v a="$h1" -v b="$h2" 'BEGIN { print b - a }')" "$(load)"
  fi
done

# minimum, median and maximum of the numbers on standard input
spread() { sort -g | awk '{ v[NR] = $1 } END { if (NR == 0) { print "nan nan nan"; exit } m = (NR % 2) ? v[(NR + 1) / 2] : (v[NR / 2] + v[NR / 2 + 1]) / 2; print v[1], m, v[NR] }'; }
values() { awk -v f="$1" -v w="$2" '$1 == f && $2 == w { print $3 }' "$results"; }
ratios() { awk -v f="$1" '$1 == f && $2 == "game" { g[$4] = $3 } $1 == f && $2 == "floor" { r[$4] = $3 } END { for (k in g) if (k in r && r[k] > 0) print g[k] / r[k] }' "$results"; }
loads() { awk -v f="$1" '$1 == f { print $5 }' "$results" | sort -g | awk 'NR == 1 { lo = $1 } { hi = $1 } END { printf "%s-%s", lo, hi }'; }
row() {   # label figure unit: a figure the game was not measured for has no row
  grep -q "^$2 game " "$results" || return 0
  local g f r
  g=$(values "$2" game | spread)
  f=$(values "$2" floor | spread)
  r=$(ratios "$2" | spread)
  awk -v l="$1" -v g="$g" -v f="$f" -v r="$r" -v u="$3" -v load="$(loads "$2")" 'BEGIN {
    split(g, a, " "); split(f, b, " "); split(r, c, " ")
    printf "| %-68s | %-26s | %-26s | %-18s | %-11s |\n", l,
      sprintf("%.3g / %.3g / %.3g %s", a[1], a[2], a[3], u), sprintf("%.3g / %.3g / %.3g %s", b[1], b[2], b[3], u),
      sprintf("%.2f / %.2f / %.2f", c[1], c[2], c[3]), load }'
}
echo
echo "rounds: $rounds$([ ${#pin[@]} -eq 0 ] || echo ", taskset -c ${pin[2]}"); each cell min / median / max over the rounds, the ratio taken"
echo "within each round; the floor is the bare app, or for the last two rows the reference named; load: 1-minute average"
printf "| %-68s | %-26s | %-26s | %-18s | %-11s |\n" figure "the game" "the floor" ratio load
printf "|%s|%s|%s|%s|%s|\n" "$(printf -- '-%.0s' $(seq 70))" "$(printf -- '-%.0s' $(seq 28))" "$(printf -- '-%.0s' $(seq 28))" "$(printf -- '-%.0s' $(seq 20))" "$(printf -- '-%.0s' $(seq 13))"
for scene in "${scenes[@]}"; do
  row "frame time, uncapped, 1 thread: ${scene_label[$scene]}" "frame-$scene" ms
done
for scene in "${scenes[@]}"; do
  row "CPU at the cap: ${scene_label[$scene]}" "cpu-$scene" "%"
done
row "CPU at the cap: normal stage, the game on Mesa's own raster threads" cpu-mesa "%"
row "CPU at the cap: normal stage, the floor on the game's raster threads" cpu-equal "%"
for scene in "${scenes[@]}"; do
  row "pixels per frame: ${scene_label[$scene]}" "pixels-$scene" M
done
row "start to first frame, first start" start-first s
row "start to first frame, later start" start-later s
row "peak memory, first start (pictures painted)" memory-first MB
row "peak memory, later start" memory-later MB
row "run.sh --headless --seconds 1 (vs direct)" runsh s
row "first simulated hour (vs the second)" hour s
if [ -s "$notes" ]; then
  echo
  echo "runs that left their scene (their figures are in the table):"
  sed 's/^/- /' "$notes"
fi
