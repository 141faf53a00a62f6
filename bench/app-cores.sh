#!/bin/bash
# The plain launch's processor time at its frame cap: starts the built app (the README's local match) under Xvfb,
# lets it settle for 20 s, then reads the game process's user and system time over 60 s (Xvfb not counted).
# Usage: bench/app-cores.sh APP_OUTPUT_DIR LABEL   (APP_OUTPUT_DIR holds SkyrendGame.dll; run from the repo)
set -e
dir=$1
label=${2:-app}
rm -f /tmp/app-$label.pid
xvfb-run -a -s "-screen 0 1280x720x24" sh -c "dotnet $dir/SkyrendGame.dll > /tmp/app-$label.log 2>&1 & echo \$! > /tmp/app-$label.pid; wait" &
XV=$!
sleep 20
PID=$(cat /tmp/app-$label.pid)
TCK=$(getconf CLK_TCK)
read -r u1 s1 < <(awk '{print $14, $15}' /proc/$PID/stat)
L1=$(cut -d' ' -f1 /proc/loadavg)
sleep 60
read -r u2 s2 < <(awk '{print $14, $15}' /proc/$PID/stat)
RSS=$(awk '/VmRSS/{print $2}' /proc/$PID/status)
HWM=$(awk '/VmHWM/{print $2}' /proc/$PID/status)
L2=$(cut -d' ' -f1 /proc/loadavg)
echo "$label: cores $(echo "scale=2; ($u2+$s2-$u1-$s1)/$TCK/60" | bc) RSS ${RSS} kB peak ${HWM} kB load $L1 -> $L2"
kill $PID
wait $XV 2>/dev/null || true
