# Sourced by the window benchmarks: the tools they need, a temporary folder, a virtual display of their own,
# time-stamped output, medians. Processes the caller starts in the background go into the array pids, and are
# stopped at exit with the folder removed.

# stops with the install line when a tool is missing: hint tool...
require_tools() {
  local hint=$1
  shift
  for tool in "$@"; do
    if ! command -v "$tool" >/dev/null 2>&1; then
      echo "$(basename "$0"): $tool is missing ($hint)." >&2
      exit 1
    fi
  done
}

# makes $work, a temporary folder named after $1, and stops everything in pids and removes it at exit
bench_workspace() {
  work=$(mktemp -d -t "emberstaff-$1-XXXXXX")
  pids=()
  trap bench_cleanup EXIT
}

bench_cleanup() {
  for p in "${pids[@]}"; do
    kill "$p" 2>/dev/null || true
  done
  rm -rf "$work"
}

# starts Xvfb with openbox on a free display number from $1 and exports DISPLAY
start_display() {
  local n=$1
  while [ -e "/tmp/.X11-unix/X$n" ] || [ -e "/tmp/.X$n-lock" ]; do
    n=$((n + 1))
  done
  export DISPLAY=":$n"
  Xvfb "$DISPLAY" -screen 0 1280x2000x24 -nolisten tcp >"$work/xvfb.log" 2>&1 &
  pids+=($!)
  for _ in $(seq 50); do
    xdotool getdisplaygeometry >/dev/null 2>&1 && break
    sleep 0.1
  done
  openbox >"$work/openbox.log" 2>&1 &
  pids+=($!)
}

# runs a program, each line of its output prefixed with the seconds since it was started
stamped() {
  local t0=$EPOCHREALTIME
  "$@" 2>>"$work/stderr.txt" | while IFS= read -r line; do
    printf '%s %s\n' "$(awk -v a="$EPOCHREALTIME" -v b="$t0" 'BEGIN { printf "%.3f", a - b }')" "$line"
  done
}

# waits (up to 45 s) for a line of stamped output: file text
wait_line() {
  for _ in $(seq 900); do
    grep -q " $2" "$1" 2>/dev/null && return 0
    sleep 0.05
  done
  echo "$(basename "$0"): no '$2' in $1" >&2
  cat "$1" "$work/stderr.txt" >&2
  return 1
}

# the median of the numbers on standard input, one a line
median() { sort -n | awk '{ v[NR] = $1 } END { if (NR == 0) { print "nan" } else if (NR % 2) { print v[(NR + 1) / 2] } else { print (v[NR / 2] + v[NR / 2 + 1]) / 2 } }'; }

# the program a stamped background job started, by the name it runs under
job_program() { pgrep -P "$1" -f 'Emberstaff\.(Desktop|Floor)' | head -1; }

# seconds from process start to the first frame, from the line both windows write: a file to read
first_frame_seconds() { grep -o "First frame shown [0-9]* ms" "$1" | tail -1 | awk '{ printf "%.3f", $4 / 1000 }'; }
