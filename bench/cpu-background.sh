#!/usr/bin/env bash
# The CPU the game window uses when focused, unfocused and minimised, each measured over the same stretch of
# time on a virtual display of its own (Xvfb, with openbox as window manager: minimising needs one).
#
#   bench/cpu-background.sh [SECONDS_PER_PHASE]        (default 10)
#
# The window opens on a save played for half an hour of game time by the headless autoplayer, so the battle it
# shows is a busy one (pets, spells, floating numbers), and is tapped through the intro into the battle. The CPU
# time is read from /proc/<pid>/stat (user + system, every thread, OpenGL's software renderer included).
# Needs: xvfb, openbox, xdotool, x11-utils (xmessage); Debian/Ubuntu: apt-get install xvfb openbox xdotool x11-utils.
set -euo pipefail
cd "$(dirname "$0")/.."
phase_seconds="${1:-10}"
settle_seconds=2

. bench/lib.sh
require_tools "apt-get install xvfb openbox xdotool x11-utils" Xvfb openbox xdotool xmessage dotnet

dotnet build -c Release src/Emberstaff.Desktop -v quiet -nologo >/dev/null
app=src/Emberstaff.Desktop/bin/Release/net10.0/Emberstaff.Desktop.dll
bench_workspace cpu

start_display 90

echo "Playing half an hour of game time headless for a busy battle..." >&2
dotnet "$app" --headless --seconds 1800 --autoplay --seed 1 --data-dir "$work/data" >/dev/null

dotnet "$app" --data-dir "$work/data" --WindowHeight=960 >"$work/out.txt" 2>"$work/err.txt" &
game=$!
pids+=("$game")

wait_for_line() {
  for _ in $(seq 600); do
    grep -q "^$1" "$work/out.txt" && return 0
    kill -0 "$game" 2>/dev/null || break
    sleep 0.1
  done
  echo "cpu-background: the window never printed '$1'." >&2
  cat "$work/out.txt" "$work/err.txt" >&2
  exit 1
}

wait_for_line "ready"
window=$(xdotool search --sync --pid "$game" --name Emberstaff | head -1)
xdotool windowactivate --sync "$window"

# the intro waits for a tap; press and release in separate frames, as a hand does
for _ in $(seq 20); do
  grep -q "^scene: MainScene" "$work/out.txt" && break
  xdotool mousemove --window "$window" 270 480 mousedown 1 sleep 0.1 mouseup 1
  sleep 1
done
wait_for_line "scene: MainScene"

xmessage -geometry 240x80+0+0 -name other-window "another window" &
pids+=($!)
other=$(xdotool search --sync --classname other-window | head -1)

ticks_per_second=$(getconf CLK_TCK)
cpu_ticks() { awk '{ print $14 + $15 }' "/proc/$game/stat"; }

# prints "<percent of one core> <cpu seconds> <wall seconds>" for one phase
measure() {
  sleep "$settle_seconds"
  local t0 c0 t1 c1
  t0=$(date +%s.%N)
  c0=$(cpu_ticks)
  sleep "$phase_seconds"
  t1=$(date +%s.%N)
  c1=$(cpu_ticks)
  awk -v c="$((c1 - c0))" -v hz="$ticks_per_second" -v t0="$t0" -v t1="$t1" \
    'BEGIN { cpu = c / hz; wall = t1 - t0; printf "%.1f %.2f %.1f", 100 * cpu / wall, cpu, wall }'
}

state() { grep "^window: " "$work/out.txt" | tail -1 | cut -d' ' -f2; }

report() {
  read -r percent cpu wall <<<"$2"
  printf '%-11s %6s%% of one core  (%s s CPU in %s s, window in the %s)\n' "$1" "$percent" "$cpu" "$wall" "$(state)"
}

xdotool windowactivate --sync "$window"
focused=$(measure)
report focused "$focused"

xdotool windowactivate --sync "$other"
unfocused=$(measure)
report unfocused "$unfocused"

xdotool windowminimize --sync "$window"
minimised=$(measure)
report minimised "$minimised"

xdotool windowactivate --sync "$window"
again=$(measure)
report "focused" "$again"

kill -TERM "$game"
wait "$game" || true
grep -E "^(frame-stats|clock):" "$work/out.txt"
