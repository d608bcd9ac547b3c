#!/usr/bin/env bash
# Runs a balance sweep as a Slurm job array on a one-node Slurm cluster made on this machine for the purpose
# (Debian's slurm-wlm and munge; no systemd, every file in a temporary folder, the daemons stopped at the end),
# merges the slices and, given the folder of the same sweep run whole, compares the two summaries.
#   bench/slurm-sweep.sh SEEDS HOURS TASKS OUT [WHOLE_DIR]
#   e.g. bench/slurm-sweep.sh 1-100 10 4 /tmp/slurm-sweep /tmp/sweep-whole
# Needs root (the daemons run as root) and: apt-get install -y slurm-wlm munge
set -euo pipefail
cd "$(dirname "$0")/.."

seeds=${1:?seeds, e.g. 1-100}
hours=${2:?game hours per seed}
tasks=${3:?number of array tasks}
out=$(realpath -m "${4:?output folder}")
whole=${5:-}
for tool in slurmctld slurmd munged mungekey sbatch sinfo; do
  command -v "$tool" >/dev/null 2>&1 || { echo "slurm-sweep.sh needs $tool (apt-get install -y slurm-wlm munge)." >&2; exit 1; }
done

# the program the tasks run, built once here (./run.sh builds it when a source is newer)
./run.sh --help >/dev/null
dll=$PWD/src/Emberstaff.Desktop/bin/Release/run/Emberstaff.Desktop.dll
dotnet=$(command -v dotnet)

t=$(mktemp -d /tmp/slurm-one-node.XXXXXX)
chmod 755 "$t"
pids=()
cleanup() {
  for pid in "${pids[@]}"; do kill "$pid" 2>/dev/null || true; done
  for pid in "${pids[@]}"; do wait "$pid" 2>/dev/null || true; done
  rm -rf "$t"
}
trap cleanup EXIT

mkdir -p "$t/munge" "$t/state" "$t/spool" "$t/log" "$t/run"
chmod 711 "$t/munge"
mungekey --create --keyfile="$t/munge/munge.key" >/dev/null 2>&1
munged -F --socket="$t/munge/munge.socket" --key-file="$t/munge/munge.key" --pid-file="$t/munge/munged.pid" \
  --log-file="$t/munge/munged.log" --seed-file="$t/munge/munged.seed" 2>"$t/munge/munged.err" &
pids+=($!)

port=$((20000 + RANDOM % 20000))
node=$(slurmd -C | head -1)
cat >"$t/slurm.conf" <<EOF
ClusterName=emberstaff
SlurmctldHost=$(hostname)(127.0.0.1)
SlurmctldPort=$port
SlurmdPort=$((port + 1))
SlurmUser=root
SlurmdUser=root
AuthType=auth/munge
CredType=cred/munge
AuthInfo=socket=$t/munge/munge.socket
StateSaveLocation=$t/state
SlurmdSpoolDir=$t/spool
SlurmctldPidFile=$t/run/slurmctld.pid
SlurmdPidFile=$t/run/slurmd.pid
SlurmctldLogFile=$t/log/slurmctld.log
SlurmdLogFile=$t/log/slurmd.log
ProctrackType=proctrack/linuxproc
TaskPlugin=task/none
JobAcctGatherType=jobacct_gather/none
AccountingStorageType=accounting_storage/none
JobCompType=jobcomp/none
MpiDefault=none
MailProg=/bin/true
ReturnToService=2
MinJobAge=4
SelectType=select/cons_tres
SelectTypeParameters=CR_Core
$node NodeAddr=127.0.0.1 State=UNKNOWN
PartitionName=main Nodes=ALL Default=YES State=UP MaxTime=INFINITE
EOF
export SLURM_CONF=$t/slurm.conf
for _ in $(seq 50); do [ -S "$t/munge/munge.socket" ] && break; sleep 0.1; done
slurmctld -D -i -f "$SLURM_CONF" >"$t/log/slurmctld.out" 2>&1 &
pids+=($!)
slurmd -D -f "$SLURM_CONF" >"$t/log/slurmd.out" 2>&1 &
pids+=($!)
started=$SECONDS
until [ "$(sinfo -h -N -o %t 2>/dev/null | head -1)" = idle ]; do
  if [ $((SECONDS - started)) -gt 30 ]; then
    echo "Slurm did not come up in 30 s; its logs:" >&2
    tail -n 20 "$t"/log/* >&2
    exit 1
  fi
  sleep 0.2
done
echo "one-node Slurm up in $((SECONDS - started)) s: $(sinfo -h -o '%P %D %c %t')"

# each task is one slice; the cores are shared out between the tasks
cpus=$(( $(nproc) / tasks ))
[ "$cpus" -ge 1 ] || cpus=1
rm -rf "$out"
mkdir -p "$out/logs"
echo "load before: $(cat /proc/loadavg)"
t0=$(date +%s.%N)
sbatch --array=0-$((tasks - 1)) --cpus-per-task="$cpus" --wait -o "$out/logs/%A_%a.out" -J emberstaff-sweep \
  --wrap="$dotnet $dll sweep --seeds $seeds --hours $hours --jobs $cpus --shard \$SLURM_ARRAY_TASK_ID/$tasks --report $out/slice-\$SLURM_ARRAY_TASK_ID"
t1=$(date +%s.%N)
echo "load after: $(cat /proc/loadavg)"
echo "job array of $tasks tasks ($cpus cores each): $(awk -v a="$t0" -v b="$t1" 'BEGIN { printf "%.1f", b - a }') s"
for f in "$out"/logs/*.out; do echo "== $f"; tail -n 3 "$f"; done

"$dotnet" "$dll" sweep merge --report "$out/merged" "$out"/slice-* | tee "$out/merged.txt"
if [ -n "$whole" ]; then
  if cmp "$whole/summary.json" "$out/merged/summary.json" && cmp "$whole/progress.csv" "$out/merged/progress.csv"; then
    echo "the merged slices' summary.json and progress.csv are the same as the whole sweep's ($whole)"
  else
    echo "the merged slices' summary differs from the whole sweep's ($whole)" >&2
    exit 1
  fi
fi
