#!/usr/bin/env bash
# Fan-out comparison: position updates delivered per CPU-second of the serving process, for our floor server and for
# two broadcast relays on the npm `ws` package, in one run with COUNT clients (default 500) walking the hall:
#   1. our server relaying every position to every other client (interest radius 0), driven by visitor bots;
#   2. our server with its interest management (the preset's radius), the same bots;
#   3. bench/anchors/ws-relay/relay-batched.js, which batches each tick (50 ms) as our server does;
#   4. bench/anchors/ws-relay/relay.js, which sends every message on its own.
# The relays are driven by relay bots (the same walk and position messages, no sign-in) at the rate the visitor bots
# offered in run 1, so every serving process faces the same offered load. Each run measures WALK seconds (default
# 60) after SETTLE seconds (default 30) of walking. QUICK=1 runs only 1 and 3, the comparison itself. Needs node and npm.
set -euo pipefail
source "$(dirname "${BASH_SOURCE[0]}")/../lib.sh"
count=${COUNT:-500}
procs=${PROCS:-$(((count + 124) / 125))}
walk=${WALK:-60}
settle=${SETTLE:-30}
# The first process walks from its own start; the last may join a minute later at 1,000 bots.
join_margin=$((30 + count / 15))
anchor="$bench_root/bench/anchors/ws-relay"

command -v node >/dev/null && command -v npm >/dev/null || { echo "node and npm are needed for the anchors (apt-get install nodejs npm)." >&2; exit 1; }
(cd "$anchor" && npm install --no-audit --no-fund --silent >/dev/null)
build
start_backend
rows=()

# row NAME OFFERED DELIVERED: one table row from the window just measured.
row() {
  rows+=("$(awk -v name="$1" -v offered="$2" -v delivered="$3" -v cpu="$cpu_used" -v wall="$wall_used" -v load="$load_average" 'BEGIN {
    printf "%s|%.1f Hz|%.0f|%.2f|%.0f|%s", name, offered, delivered, cpu / wall, delivered / (cpu / wall), load }')")
}

ours() {
  start_server --max-connections $((count + 50)) --max-pending-connections "$count" "$@"
  start_bot_processes "$count" "$procs" --seconds $((settle + walk + join_margin)) --port "$server_port" --backend "127.0.0.1:$backend_port"
  measure_window "$server_pid" "$settle" "$walk"
  read -r delivered offered < <(bots_rates)
  grep -h "^bots: " "${bot_logs[@]}" | sed 's/^/  /' >&2
  stop_process "$server_pid"
}

relay() {
  local script=$1 relay_port
  relay_port=$(free_port)
  node "$anchor/$script" "$relay_port" >"$work/relay.log" 2>&1 &
  local relay_pid=$!
  started_pids+=("$relay_pid")
  wait_for "$work/relay.log" "relay listening" 30
  start_bot_processes "$count" "$procs" --seconds $((settle + walk + join_margin)) --relay "ws://127.0.0.1:$relay_port/" --rate "$rate"
  measure_window "$relay_pid" "$settle" "$walk"
  read -r delivered offered < <(bots_rates)
  grep -h "^bots: " "${bot_logs[@]}" | sed 's/^/  /' >&2
  stop_process "$relay_pid"
}

ours --interest-radius 0
row "ours, every position to everyone" "$offered" "$delivered"
rate=$offered
if [ -z "${QUICK:-}" ]; then
  ours
  row "ours, interest management" "$offered" "$delivered"
fi
relay relay-batched.js
row "ws relay, batched per tick" "$offered" "$delivered"
batched=$(awk -v d="$delivered" -v c="$cpu_used" -v w="$wall_used" 'BEGIN { print d / (c / w) }')
if [ -z "${QUICK:-}" ]; then
  relay relay.js
  row "ws relay, every message on its own" "$offered" "$delivered"
fi

echo "| relay | offered per client | updates delivered/s | cores | updates per CPU-second | ratio to the batched ws relay | load average |"
echo "|---|---|---|---|---|---|---|"
for r in "${rows[@]}"; do
  awk -F'|' -v batched="$batched" '{ printf "| %s | %s | %s | %s | %s | %.2f | %s |\n", $1, $2, $3, $4, $5, $5 / batched, $6 }' <<<"$r"
done
