#!/usr/bin/env bash
# Soak benchmark: the development back end, one floor server and BOTS bots (default 200) in GROUPS groups that
# join, walk WALK seconds and leave, again and again, staggered so waves come and go, for SECONDS (default 600).
# Prints the server's resident memory, open handles, threads and frame time near the start and near the end of
# the run, and once more after the last bots have left; a steady server keeps them flat.
set -euo pipefail
source "$(dirname "${BASH_SOURCE[0]}")/../lib.sh"
bots=${BOTS:-200}
groups=${GROUPS_OF_BOTS:-4}
walk=${WALK:-40}
seconds=${SECONDS_TOTAL:-600}
per_group=$((bots / groups))

build
start_backend
start_server

handles() { find "/proc/$1/fd" -mindepth 1 -maxdepth 1 2>/dev/null | wc -l; }
threads() { awk '/^Threads/ { print $2 }' "/proc/$1/status"; }
# frame_times: the median over the last three stats windows of their frame medians, their p99s and their allocation
# per frame (the process's, and the main thread's within its frames).
frame_times() {
  local windows med p99 users alloc main
  windows=$(grep "stats: " "$work/server.log" | tail -3)
  med=$(echo "$windows" | sed -n 's/.*frame median \([0-9.]*\) ms.*/\1/p' | sort -g | sed -n 2p)
  p99=$(echo "$windows" | sed -n 's/.* ms p99 \([0-9.]*\) ms.*/\1/p' | sort -g | sed -n 2p)
  alloc=$(echo "$windows" | sed -n 's/.* allocated \([0-9]*\) B\/frame main.*/\1/p' | sort -g | sed -n 2p)
  main=$(echo "$windows" | sed -n 's/.* main allocated \([0-9]*\) B\/frame.*/\1/p' | sort -g | sed -n 2p)
  users=$(echo "$windows" | tail -1 | sed -n 's/.* users \([0-9]*\) .*/\1/p')
  printf 'frame median %s ms, p99 %s ms, allocated %s B/frame (main %s), users %s' "${med:-?}" "${p99:-?}" "${alloc:-?}" "${main:-?}" "${users:-?}"
}
sample() {
  printf '%-22s RSS %6s MiB, handles %4s, threads %3s, %s\n' "$1" "$(rss_mib "$server_pid")" "$(handles "$server_pid")" "$(threads "$server_pid")" "$(frame_times)"
}

deadline=$((SECONDS + seconds))
group_pids=()
for ((g = 0; g < groups; g++)); do
  (
    # Stagger the groups over one wave, so some bots are always joining or leaving.
    sleep $((g * (walk + 20) / groups))
    wave=0
    while [ "$SECONDS" -lt "$deadline" ]; do
      dotnet "$exe" bots --count "$per_group" --first $((1 + g * per_group)) --seconds "$walk" --join-rate 10 \
        --port "$server_port" --backend "127.0.0.1:$backend_port" >>"$work/bots-$g.log" 2>&1 || true
      wave=$((wave + 1))
    done
    echo "$wave" >"$work/waves-$g"
  ) &
  group_pids+=($!)
  started_pids+=($!)
done

echo "soak: $bots bots in $groups groups, waves of $walk s walking, for $seconds s (load average $(cut -d' ' -f1-3 /proc/loadavg))"
sleep $((walk + 40))
sample "start (with bots)"
while [ "$SECONDS" -lt $((deadline - 30)) ]; do sleep 5; done
sample "end (with bots)"
for pid in "${group_pids[@]}"; do wait "$pid" || true; done
# Two stats windows with nobody connected.
sleep 11
sample "after the last wave"

waves=0
for ((g = 0; g < groups; g++)); do waves=$((waves + $(cat "$work/waves-$g" 2>/dev/null || echo 0))); done
runs=$(cat "$work"/bots-*.log | grep -c "^bots: " || true)
troubled=$(cat "$work"/bots-*.log | grep "^bots: " | grep -vc " 0 refused, 0 failed" || true)
echo "waves run: $waves ($runs bot runs, $troubled with refused or failed bots); the last of each group:"
for ((g = 0; g < groups; g++)); do grep "^bots: " "$work/bots-$g.log" | tail -1 || true; done
if [ "$troubled" -gt 0 ]; then
  echo "why bots did not get in or stay (count, reason):"
  cat "$work"/bots-*.log | grep -o "bot bot-[0-9]*@[^:]*: .*" | sed 's/^bot bot-[0-9]*@[^:]*: //' | sort | uniq -c | sort -rn | head -10
fi
echo "load average at the end: $(cut -d' ' -f1-3 /proc/loadavg)"
