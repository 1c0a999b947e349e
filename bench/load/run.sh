#!/usr/bin/env bash
# Load benchmark: the development back end, one floor server and COUNT visitor bots (default 500) in PROCS bots
# processes (default one per 125 bots), walking the hall. Once every process walks, the bots get SETTLE seconds
# (default 30) to spread out from the start points, then the WALK seconds (default 60) after that are measured:
# the server's frame time (median and 99th percentile of its 2-second windows), its CPU (all its threads), its
# allocation per frame (the whole process, and in brackets the main thread within its frames), the bytes per second
# per client, and what the bots offered and saw. Prints one table row.
# INTEREST sets the server's interest radius (metres; 0 relays every position to everyone); unset keeps the preset's.
set -euo pipefail
source "$(dirname "${BASH_SOURCE[0]}")/../lib.sh"
count=${COUNT:-500}
procs=${PROCS:-$(((count + 124) / 125))}
walk=${WALK:-60}
settle=${SETTLE:-30}
# The first process walks from its own start; the last may join a minute later at 1,000 bots.
join_margin=$((30 + count / 15))
interest=${INTEREST:-}

build
start_backend
server_args=(--max-connections $((count + 50)) --max-pending-connections "$count" --stats 2)
[ -n "$interest" ] && server_args+=(--interest-radius "$interest")
start_server "${server_args[@]}"

# Every process walks as long as the measurement needs, with room for the others to finish joining first.
start_bot_processes "$count" "$procs" --seconds $((settle + walk + join_margin)) --port "$server_port" --backend "127.0.0.1:$backend_port"
measure_window "$server_pid" "$settle" "$walk"
logs=("${bot_logs[@]}")
load=$load_average

# Complete stats windows inside the measured one: the first after its start may straddle it.
windows=$(grep "stats: " "$work/server.log" | sed -n "$((stats_before + 2)),${stats_after}p")
[ -n "$windows" ] || { echo "no complete stats window inside the measured one" >&2; exit 1; }
grep -h "^bots: " "${logs[@]}" | sed 's/^/  /'
echo "$windows" | sed 's/^.*stats: /  window: /'

summaries=$(grep -h "^bots: " "${logs[@]}")
echo "$summaries" | awk -v windows="$windows" -v cpu="$cpu_used" -v wall="$wall_used" -v rss="$peak_rss" -v load="$load" '
  function field(line, after,   i, n, parts) {
    n = split(line, parts, " ")
    for (i = 1; i < n; i++) if (parts[i] == after) return parts[i + 1]
    return ""
  }
  function after(line, label,   at) {
    at = index(line, label " ")
    return at == 0 ? "" : substr(line, at + length(label) + 1) + 0
  }
  function median(a, count,   i, j, t) {
    for (i = 0; i < count; i++) for (j = i + 1; j < count; j++) if (a[j] < a[i]) { t = a[i]; a[i] = a[j]; a[j] = t }
    return count == 0 ? 0 : a[int((count - 1) / 2)]
  }
  {
    started += $2; connected += $4; spawned += $6
    m = field($0, "median"); if (m != "n/a") pings[np++] = m + 0
    if (match($0, /offered [0-9.]+/)) { offered += substr($0, RSTART + 8, RLENGTH - 8) * $6; walkers += $6 }
  }
  END {
    n = split(windows, lines, "\n")
    for (i = 1; i <= n; i++) {
      med[i - 1] = after(lines[i], "frame median")
      p99[i - 1] = after(lines[i], "ms p99")
      cmed[i - 1] = after(lines[i], "cpu median")
      cp99[i - 1] = after(lines[i], "cpu p99")
      alloc[i - 1] = field(lines[i], "allocated") + 0
      main[i - 1] = after(lines[i], "main allocated")
      users = field(lines[i], "users") + 0
      sent += field(lines[i], "sent") + 0
      received += field(lines[i], "received") + 0
    }
    rate = walkers > 0 ? offered / walkers : 0
    down = users > 0 ? sent / n / users / 1024 : 0
    up = users > 0 ? received / n / users / 1024 : 0
    printf "  %d started, %d connected, %d spawned, %d users on the server; bots ping median %.1f ms (median of %d processes)\n", started, connected, spawned, users, median(pings, np), np
    printf "  server: %.1f CPU-s over %.1f s, peak RSS %s MiB; per client up %.1f KB/s; load average %s\n", cpu, wall, rss, up, load
    print  "| visitors | offered send rate | server frame median / p99 | its CPU median / p99 | server cores | allocated per frame (main thread) | per client down |"
    print  "|---|---|---|---|---|---|---|"
    printf "| %d | %.1f Hz | %.1f / %.1f ms | %.1f / %.1f ms | %.2f | %.1f KB (%d B) | %.0f KB/s |\n", spawned, rate, median(med, n), median(p99, n), median(cmed, n), median(cp99, n), cpu / wall, median(alloc, n) / 1024, median(main, n), down
  }'
