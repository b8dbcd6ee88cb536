#!/usr/bin/env bash
# Soak: LEVELS headless levels (default 1000) played by the built-in player on one data folder, in one
# process. Counts error lines, and reads the process's resident memory when the 100th level has been
# won and again at the end; prints one line:
#   soak: levels=N won=.. lost=.. errors=.. warnings=.. rss_100_mb=.. rss_end_mb=.. growth_pct=.. wall_s=..
# The promise (docs/reliability.md): 0 errors, and the resident memory at the end within 5 % of level 100.
# Usage: bench/soak.sh [LEVELS] [DATA_DIR]     (builds src/Desktop in Release first)
set -euo pipefail
cd "$(dirname "$0")/.."
levels=${1:-1000}
data=${2:-$(mktemp -d /tmp/wreckway-soak.XXXXXX)}
dotnet build src/Desktop -c Release >/dev/null
exe=src/Desktop/bin/Release/net10.0/Wreckway.dll
log=$(mktemp /tmp/wreckway-soak-log.XXXXXX)
start=$(date +%s)
dotnet "$exe" --headless --autoplay --levels "$levels" --data-dir "$data" --stats --verbose >"$log.out" 2>"$log" &
pid=$!
rss_100=""
while kill -0 "$pid" 2>/dev/null; do
  if [ -z "$rss_100" ] && [ "$(grep -c 'Money gained this level' "$log" || true)" -ge 100 ]; then
    rss_100=$(awk '/VmRSS/ {print $2}' "/proc/$pid/status" 2>/dev/null || true)
  fi
  # The last sample before the process ends is the memory at the last level.
  # (an ended process still has a status file for a moment, without a VmRSS line)
  sample=$(awk '/VmRSS/ {print $2}' "/proc/$pid/status" 2>/dev/null || true)
  if [ -n "$sample" ]; then rss_end=$sample; fi
  sleep 1
done
wait "$pid" || true
stats=$(grep '^stats:' "$log.out" || true)
won=$(sed -n 's/.* won=\([0-9]*\).*/\1/p' <<<"$stats"); lost=$(sed -n 's/.* lost=\([0-9]*\).*/\1/p' <<<"$stats")
errors=$(grep -c '^\[error\]' "$log" || true); warnings=$(grep -c '^\[warn\]' "$log" || true)
growth=$(awk -v a="${rss_100:-0}" -v b="${rss_end:-0}" 'BEGIN { if (a > 0) printf "%.1f", (b - a) * 100 / a; else print "n/a" }')
echo "soak: levels=$levels won=${won:-?} lost=${lost:-?} errors=$errors warnings=$warnings rss_100_mb=$(( ${rss_100:-0} / 1024 )) rss_end_mb=$(( ${rss_end:-0} / 1024 )) growth_pct=$growth wall_s=$(( $(date +%s) - start ))"
echo "log: $log (stderr), $log.out (stdout); data: $data"
