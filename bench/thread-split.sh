#!/bin/bash
# A running process's processor time thread by thread over SECONDS: each thread's user and system time and its
# voluntary (it slept: a wait, a lock, a hand-over) and involuntary (preempted) context switches a second, read
# from /proc/PID/task/*/stat and status. Threads of one name are summed (the rasteriser's "llvmpipe-N" are one row);
# the process's first thread is "main".
# Usage: bench/thread-split.sh PID SECONDS
set -e
PID=$1
secs=${2:-60}
TCK=$(getconf CLK_TCK)
snap() {
  for t in /proc/$PID/task/*; do
    tid=${t##*/}
    name=$(cat $t/comm 2>/dev/null) || continue
    [ "$tid" = "$PID" ] && name=main
    read -r u s < <(sed 's/.*) //' $t/stat | awk '{print $12, $13}')
    vol=$(awk '/^voluntary_ctxt_switches/{print $2}' $t/status)
    inv=$(awk '/^nonvoluntary_ctxt_switches/{print $2}' $t/status)
    echo "$tid|$name|$u|$s|$vol|$inv"
  done
}
a=$(snap)
read -r u1 s1 < <(awk '{print $14, $15}' /proc/$PID/stat)
L1=$(cut -d' ' -f1 /proc/loadavg)
sleep $secs
b=$(snap)
read -r u2 s2 < <(awk '{print $14, $15}' /proc/$PID/stat)
L2=$(cut -d' ' -f1 /proc/loadavg)
echo "cores $(echo "scale=2; ($u2+$s2-$u1-$s1)/$TCK/$secs" | bc) over $secs s, load $L1 -> $L2"
printf "%-20s %4s %7s %7s %9s %9s\n" thread n user sys wakes/s preempt/s
awk -F'|' -v tck=$TCK -v secs=$secs '
  NR==FNR { u[$1]=$3; s[$1]=$4; v[$1]=$5; i[$1]=$6; next }
  ($1 in u) {
    n=$2; sub(/-[0-9]+$/, "-N", n)
    U[n]+=$3-u[$1]; S[n]+=$4-s[$1]; V[n]+=$5-v[$1]; I[n]+=$6-i[$1]; C[n]++
  }
  END {
    for (n in U) if (U[n]+S[n] > 0 || V[n] > 0)
      printf "%-20s %4d %7.3f %7.3f %9.0f %9.0f\n", n, C[n], U[n]/tck/secs, S[n]/tck/secs, V[n]/secs, I[n]/secs
  }' <(echo "$a") <(echo "$b") | sort -k3 -nr
