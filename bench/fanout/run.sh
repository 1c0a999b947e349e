#!/usr/bin/env bash
# Fan-out comparison: the same bot traffic (COUNT bots, default 500, walking WALK seconds, default 60) against
# our floor server and against a minimal broadcast relay on the npm `ws` package. Prints, for each, the
# position updates delivered per second per CPU-second of the serving process, and the ratio ours / anchor.
set -euo pipefail
source "$(dirname "${BASH_SOURCE[0]}")/../lib.sh"
count=${COUNT:-500}
walk=${WALK:-60}
anchor="$bench_root/bench/anchors/ws-relay"

command -v node >/dev/null && command -v npm >/dev/null || { echo "node and npm are needed for the anchor (apt-get install nodejs npm)." >&2; exit 1; }
(cd "$anchor" && npm install --no-audit --no-fund --silent >/dev/null)
build

# Ours: the back end for the sign-ins, the floor server, the visitor bots.
start_backend
start_server
run_bots "$work/ours.log" --count "$count" --seconds "$walk" --port "$server_port" --backend "127.0.0.1:$backend_port"
measure "$server_pid" "$work/ours.log"
ours_updates=$(delivered "$work/ours.log")
ours_cpu=$cpu_used
ours_wall=$wall_used

# The anchor: the relay, the relay bots (same walk, same rate, same framing of the position messages).
relay_port=$(free_port)
node "$anchor/relay.js" "$relay_port" >"$work/relay.log" 2>&1 &
relay_pid=$!
started_pids+=($relay_pid)
wait_for "$work/relay.log" "relay listening" 30
run_bots "$work/anchor.log" --count "$count" --seconds "$walk" --relay "ws://127.0.0.1:$relay_port/"
measure "$relay_pid" "$work/anchor.log"
anchor_updates=$(delivered "$work/anchor.log")
anchor_cpu=$cpu_used
anchor_wall=$wall_used

grep "^bots: " "$work/ours.log" | sed 's/^/ours:   /'
grep "^bots: " "$work/anchor.log" | sed 's/^/anchor: /'
awk -v ou="$ours_updates" -v oc="$ours_cpu" -v ow="$ours_wall" -v au="$anchor_updates" -v ac="$anchor_cpu" -v aw="$anchor_wall" 'BEGIN {
  o = ou / oc; a = au / ac
  printf "ours:   %.0f updates/s delivered, %.2f cores, %.0f updates per CPU-second\n", ou / ow, oc / ow, o
  printf "anchor: %.0f updates/s delivered, %.2f cores, %.0f updates per CPU-second\n", au / aw, ac / aw, a
  printf "ratio ours / anchor: %.2f\n", o / a
}'
