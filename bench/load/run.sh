#!/usr/bin/env bash
# Load benchmark: the development back end, one floor server and `exhibition bots --count COUNT` walking for
# WALK seconds (defaults 500 and 60). Prints the server's frame time (median and 99th percentile of its
# 5-second windows during the walk), CPU, peak resident memory and the bytes per second per client each way.
set -euo pipefail
source "$(dirname "${BASH_SOURCE[0]}")/../lib.sh"
count=${COUNT:-500}
walk=${WALK:-60}

build
start_backend
start_server
run_bots "$work/bots.log" --count "$count" --seconds "$walk" --port "$server_port" --backend "127.0.0.1:$backend_port"
stats_before=$(grep -c "stats: " "$work/server.log" || true)
measure "$server_pid" "$work/bots.log"

summary=$(grep "^bots: " "$work/bots.log")
# The stats windows that lie inside the walk (the first one after it started may straddle the join).
windows=$(grep "stats: " "$work/server.log" | tail -n +"$((stats_before + 2))")
[ -n "$windows" ] || windows=$(grep "stats: " "$work/server.log" | tail -3)
echo "$summary"
echo "$windows" | sed 's/^.*stats: /window: /'
echo "$windows" | awk -v cpu="$cpu_used" -v wall="$wall_used" -v rss="$peak_rss" 'BEGIN { n = 0 }
  {
    for (i = 1; i <= NF; i++) {
      if ($i == "median") med[n] = $(i + 1)
      if ($i == "p99") p99[n] = $(i + 1)
      if ($i == "users") users = $(i + 1)
      if ($i == "received") rin[n] = $(i + 1)
      if ($i == "sent") rout[n] = $(i + 1)
      if ($i == "allocated") alloc[n] = $(i + 1)
    }
    n++
  }
  function sorted_median(a, count,   i, j, t) {
    for (i = 0; i < count; i++) for (j = i + 1; j < count; j++) if (a[j] < a[i]) { t = a[i]; a[i] = a[j]; a[j] = t }
    return a[int((count - 1) / 2)]
  }
  END {
    maxp = 0; tin = 0; tout = 0
    for (i = 0; i < n; i++) { if (p99[i] > maxp) maxp = p99[i]; tin += rin[i]; tout += rout[i] }
    printf "server frame: median %.3f ms (median of %d windows), p99 %.3f ms (median of windows), %.3f ms (worst window)\n", sorted_median(med, n), n, sorted_median(p99, n), maxp
    printf "server CPU: %.1f s over %.1f s = %.2f cores; peak RSS %s MiB\n", cpu, wall, cpu / wall, rss
    printf "server allocation: %s B per frame (median of windows)\n", sorted_median(alloc, n)
    if (users > 0) printf "per client: %.0f B/s to the server, %.0f B/s from the server (%d users)\n", tin / n / users, tout / n / users, users
  }'
