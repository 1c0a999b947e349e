# Shared helpers of the load and fan-out benchmarks (sourced, not run).
# Everything runs on the loopback with free ports; every process started here is stopped on exit.

bench_root="$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)"
exe="$bench_root/src/Exhibition.Launcher/bin/Release/net10.0/exhibition.dll"
work="$(mktemp -d "${TMPDIR:-/tmp}/exhibition-bench.XXXXXX")"
started_pids=()

# The back end and the floor server share a key made for the run: server calls always need it.
EXHIBITION_API_KEY="$(head -c 32 /dev/urandom | base64 | tr -dc 'A-Za-z0-9' | head -c 24)"
export EXHIBITION_API_KEY

cleanup() {
  for pid in "${started_pids[@]}"; do
    kill "$pid" 2>/dev/null || true
  done
  for pid in "${started_pids[@]}"; do
    wait "$pid" 2>/dev/null || true
  done
  rm -rf "$work"
}
trap cleanup EXIT

build() {
  command -v dotnet >/dev/null || { echo "The .NET SDK (dotnet) is not on PATH." >&2; exit 1; }
  dotnet build "$bench_root/src/Exhibition.Launcher" -c Release -nologo -v q >/dev/null || { echo "the build failed" >&2; exit 1; }
}

free_port() {
  python3 -c 'import socket; s=socket.socket(); s.bind(("127.0.0.1",0)); print(s.getsockname()[1]); s.close()'
}

# wait_for FILE TEXT SECONDS [PID]: until FILE holds TEXT; with PID, a process that ends before it does fails the run.
wait_for() {
  local deadline=$((SECONDS + $3))
  until grep -q "$2" "$1" 2>/dev/null; do
    if [ -n "${4:-}" ] && ! kill -0 "$4" 2>/dev/null && ! grep -q "$2" "$1" 2>/dev/null; then
      echo "process $4 ended before writing '$2'; its log ($1) ends:" >&2
      tail -5 "$1" >&2
      exit 1
    fi
    if [ "$SECONDS" -ge "$deadline" ]; then
      echo "timed out waiting for '$2' in $1:" >&2
      tail -20 "$1" >&2
      exit 1
    fi
    sleep 0.2
  done
}

# cpu_seconds PID: user + system CPU time of the process so far.
cpu_seconds() {
  awk -v hz="$(getconf CLK_TCK)" '{ print ($14 + $15) / hz }' "/proc/$1/stat"
}

rss_mib() {
  awk '/VmRSS/ { printf "%.1f", $2 / 1024 }' "/proc/$1/status"
}

start_backend() {
  backend_port=$(free_port)
  dotnet "$exe" backend --port "$backend_port" --data "$work/backend" >"$work/backend.log" 2>&1 &
  started_pids+=($!)
  wait_for "$work/backend.log" "listening on" 60
}

# start_server [ARGS...]: the floor server on a free port (with --stats 5 unless ARGS give their own).
start_server() {
  server_port=$(free_port)
  local args=("$@")
  [[ " ${args[*]} " == *" --stats "* ]] || args+=(--stats 5)
  dotnet "$exe" server --floor 1 --port "$server_port" --backend "127.0.0.1:$backend_port" --data "$work/server" "${args[@]}" >"$work/server.log" 2>&1 &
  server_pid=$!
  started_pids+=($server_pid)
  wait_for "$work/server.log" "scene Stage loaded" 60
}

# run_bots LOG ARGS...: runs the bots in the background; sets bots_pid.
run_bots() {
  local log=$1
  shift
  dotnet "$exe" bots "$@" >"$log" 2>&1 &
  bots_pid=$!
  started_pids+=($bots_pid)
}

# stop_process PID: ends one process started here and waits for it.
stop_process() {
  kill "$1" 2>/dev/null || true
  wait "$1" 2>/dev/null || true
}

# start_bot_processes COUNT PROCS ARGS...: COUNT bots (accounts 1 .. COUNT) in PROCS `exhibition bots` processes,
# started a second apart, each with ARGS; sets bot_logs and bot_pids.
start_bot_processes() {
  local count=$1 procs=$2
  shift 2
  local per=$(((count + procs - 1) / procs)) first=1 p n log
  bot_round=$((${bot_round:-0} + 1))
  bot_logs=()
  bot_pids=()
  for ((p = 0; first <= count; p++)); do
    n=$((count - first + 1 < per ? count - first + 1 : per))
    log="$work/bots-$bot_round-$p.log"
    run_bots "$log" --count "$n" --first "$first" "$@"
    bot_logs+=("$log")
    bot_pids+=("$bots_pid")
    first=$((first + n))
    sleep 1
  done
}

# measure_window PID SETTLE WALK: once every bots process of bot_logs walks, waits SETTLE seconds, then measures PID
# for WALK seconds (less if a bots process stops walking first) and waits for every summary. Sets cpu_used,
# wall_used, peak_rss, stats_before, stats_after (the server log's stats lines around the window) and load_average.
measure_window() {
  local pid=$1 settle=$2 walk=$3 i cpu0 t0
  for i in "${!bot_logs[@]}"; do
    wait_for "${bot_logs[$i]}" "walking for" 900 "${bot_pids[$i]}"
  done
  sleep "$settle"
  stats_before=$(grep -c "stats: " "$work/server.log" 2>/dev/null || true)
  cpu0=$(cpu_seconds "$pid")
  t0=$(date +%s.%N)
  peak_rss=0
  while awk -v a="$t0" -v b="$(date +%s.%N)" -v w="$walk" 'BEGIN { exit !(b - a < w) }'; do
    if grep -q "^bots: " "${bot_logs[@]}"; then
      echo "a bots process stopped walking before the window ended; the window is cut short" >&2
      break
    fi
    peak_rss=$(awk -v a="$peak_rss" -v b="$(rss_mib "$pid")" 'BEGIN { print (b > a) ? b : a }')
    sleep 1
  done
  cpu_used=$(awk -v a="$cpu0" -v b="$(cpu_seconds "$pid")" 'BEGIN { print b - a }')
  wall_used=$(awk -v a="$t0" -v b="$(date +%s.%N)" 'BEGIN { print b - a }')
  stats_after=$(grep -c "stats: " "$work/server.log" 2>/dev/null || true)
  load_average=$(cut -d' ' -f1-3 /proc/loadavg)
  for i in "${!bot_logs[@]}"; do
    wait_for "${bot_logs[$i]}" "^bots: " 900 "${bot_pids[$i]}"
  done
  for p in "${bot_pids[@]}"; do
    wait "$p" 2>/dev/null || true
  done
}

# bots_rates: "DELIVERED OFFERED" from the summaries of bot_logs: position updates delivered per second, all bots
# together, and position updates offered per second per walking bot.
bots_rates() {
  grep -h "^bots: " "${bot_logs[@]}" | awk '{
      if (match($0, /\([0-9.]+\/s\)/)) delivered += substr($0, RSTART + 1, RLENGTH - 4)
      if (match($0, /offered [0-9.]+/)) { offered += substr($0, RSTART + 8, RLENGTH - 8) * $6; walkers += $6 }
    }
    END { printf "%.0f %.2f\n", delivered, (walkers > 0 ? offered / walkers : 0) }'
}
