#!/usr/bin/env bash
# Simulation cost per frame against the size of the crowd: a designed level's zombie groups scaled up to
# each crowd size, played headless by the built-in player, three runs each; prints one table row per size
# with the median of the runs' sim_ms and sim_p99_ms (min-max in brackets) and the bytes per frame.
#
#   bench/crowd-table.sh [level-id] [sizes...]      e.g. bench/crowd-table.sh 12 44 100 200 300 400
#
# The level files are copies in a temporary folder next to a copy of the build; the shipped assets stay as
# they are. RUNS (default 3) and SECONDS_LIMIT (game seconds per run, default 30: the drive through the
# level from the start button to past its last group) can be set from outside.
set -euo pipefail
cd "$(dirname "$0")/.."
level=${1:-12}; shift || true
sizes=("$@"); [ ${#sizes[@]} -eq 0 ] && sizes=(44 100 200 300 400)
runs=${RUNS:-3}

dotnet build -c Release src/Desktop -v q -nologo >/dev/null
work=$(mktemp -d); trap 'rm -rf "$work"' EXIT
cp -r src/Desktop/bin/Release/net10.0 "$work/bin"
rm -rf "$work/bin/assets"; cp -r assets "$work/bin/assets"
file=$(printf 'assets/levels/level-%02d.json' "$level")
[ -f "$file" ] || { echo "no $file" >&2; exit 2; }

scale() { # $1 = wanted zombies: every group's count scaled by the same factor (at least 1 each)
  python3 - "$file" "$1" > "$work/bin/$file" <<'PY'
import json, sys
level = json.load(open(sys.argv[1])); want = int(sys.argv[2])
groups = level["zombieGroups"]; have = sum(g["count"] for g in groups)
counts = [max(1, round(g["count"] * want / have)) for g in groups]
i = 0
while sum(counts) != want:  # round to the exact total, a zombie at a time, group by group
    counts[i % len(counts)] += 1 if sum(counts) < want else (-1 if counts[i % len(counts)] > 1 else 0); i += 1
for g, c in zip(groups, counts): g["count"] = c
json.dump(level, sys.stdout, indent=1)
PY
}

limit=(--seconds "${SECONDS_LIMIT:-30}")
echo "load average: $(cut -d' ' -f1-3 /proc/loadavg), $(nproc) cores"
echo "| zombies | sim_ms (median, min-max) | sim_p99_ms (median, min-max) | alloc_per_frame | frames |"
echo "| ---: | ---: | ---: | ---: | ---: |"
for n in "${sizes[@]}"; do
  scale "$n"
  rows=()
  for r in $(seq "$runs"); do
    data=$(mktemp -d -p "$work")
    rows+=("$("$work/bin/Wreckway" --headless --autoplay --level "$level" "${limit[@]}" --stats --data-dir "$data" | grep '^stats:')")
  done
  printf '%s\n' "${rows[@]}" | python3 -c '
import sys, statistics
rows = [dict(p.split("=", 1) for p in line.split()[1:]) for line in sys.stdin if line.strip()]
def col(k): v = sorted(float(r[k]) for r in rows); return "%.3f (%.3f-%.3f)" % (statistics.median(v), v[0], v[-1])
print("| %s | %s | %s | %s | %s |" % (sys.argv[1], col("sim_ms"), col("sim_p99_ms"),
      int(statistics.median(int(r["alloc_per_frame"]) for r in rows)), int(statistics.median(int(r["frames"]) for r in rows))))
' "$n"
done
