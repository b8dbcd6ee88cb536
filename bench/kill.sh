#!/usr/bin/env bash
# Kill campaign: KILLS times (default 200), start the headless game with the built-in player on one data
# folder and SIGKILL it after a random 0.3-6 s, its save writers busy; then start it once more and check
# that it loads without a warning and that nothing was set aside as damaged. Prints one line:
#   kill: kills=N warnings=.. errors=.. set_aside=.. money=..
# Usage: bench/kill.sh [KILLS] [DATA_DIR]     (builds src/Desktop in Release first)
set -euo pipefail
cd "$(dirname "$0")/.."
kills=${1:-200}
data=${2:-$(mktemp -d /tmp/wreckway-kill.XXXXXX)}
dotnet build src/Desktop -c Release >/dev/null
exe=src/Desktop/bin/Release/net10.0/Wreckway.dll
for ((i = 0; i < kills; i++)); do
  dotnet "$exe" --headless --autoplay --seconds 600 --data-dir "$data" >/dev/null 2>&1 &
  pid=$!
  sleep "$(awk -v r=$RANDOM 'BEGIN { printf "%.2f", 0.3 + (r % 570) / 100 }')"
  kill -9 "$pid" 2>/dev/null || true
  wait "$pid" 2>/dev/null || true
done
log=$(mktemp /tmp/wreckway-kill-log.XXXXXX)
dotnet "$exe" --headless --autoplay --seconds 1 --data-dir "$data" --stats >"$log.out" 2>"$log" || true
money=$(sed -n 's/.* money=\([0-9-]*\).*/\1/p' "$log.out")
echo "kill: kills=$kills warnings=$(grep -c '^\[warn\]' "$log" || true) errors=$(grep -c '^\[error\]' "$log" || true)" \
  "set_aside=$(ls "$data" | grep -c unreadable || true) money=${money:-?}"
echo "data: $data; last start's log: $log"
