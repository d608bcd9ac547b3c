#!/usr/bin/env bash
# Times a balance sweep on this machine: SEEDS × HOURS of the autoplayer, one process per core, and prints the
# wall time, the player-hours simulated per wall minute and the machine's load beside them (the machine is
# shared: the load says how much of it the sweep had).
#   bench/sweep.sh [SEEDS] [HOURS] [JOBS]     default: 1-100 10 (one per core)
set -euo pipefail
cd "$(dirname "$0")/.."
seeds=${1:-1-100}
hours=${2:-10}
jobs=${3:-$(nproc)}
out=$(mktemp -d /tmp/emberstaff-sweep-bench.XXXXXX)
trap 'kill "$sampler" 2>/dev/null || true; rm -rf "$out"' EXIT

./run.sh --help >/dev/null
(while :; do cut -d' ' -f1 /proc/loadavg >>"$out/load"; sleep 5; done) &
sampler=$!
echo "load before: $(cat /proc/loadavg)"
start=$(date +%s.%N)
./run.sh sweep --seeds "$seeds" --hours "$hours" --jobs "$jobs" --report "$out/sweep" >"$out/stdout"
end=$(date +%s.%N)
echo "load after: $(cat /proc/loadavg)"
grep -E '^(played|first reborn|at the end)' "$out/stdout"
count=$(grep -c ' done \[' "$out/stdout")
awk -v a="$start" -v b="$end" -v n="$count" -v h="$hours" -v j="$jobs" -v c="$(nproc)" 'BEGIN {
  w = b - a
  printf "| seeds | game hours each | jobs (cores) | wall time | player-hours per wall minute |\n"
  printf "| %d | %s | %d (%d) | %.1f s | %.0f |\n", n, h, j, c, w, n * h / (w / 60)
}'
sort -n "$out/load" | awk '{ v[NR] = $1 } END { printf "1-minute load while it ran: min %s, median %s, max %s (%d samples)\n", v[1], v[int((NR + 1) / 2)], v[NR], NR }'
