#!/bin/bash
# The plain launch's processor time at its frame cap, thread by thread (bench/thread-split.sh): starts the built app
# (the README's local match) under Xvfb, lets it settle for 20 s, then samples its threads over SECONDS (Xvfb not
# counted), its frames a second and its resident memory (at the end and at its peak). The frames are counted with a perf probe on
# raylib's EndDrawing (made for the run and removed after it; needs perf and root), so that the cores can be read as
# processor time a frame: a slower machine makes fewer frames and fewer cores.
# Usage: bench/app-threads.sh APP_OUTPUT_DIR LABEL [SECONDS [APP OPTIONS...]]   (APP_OUTPUT_DIR holds SkyrendGame.dll)
# The rasteriser's thread count of the run can be named in the environment (LP_NUM_THREADS=N bench/app-threads.sh ...).
set -e
dir=$(cd "$1" && pwd)
label=${2:-app}
secs=${3:-60}
shift 3 || shift $#
out=/tmp/app-threads-$label
mkdir -p $out
rm -f $out/pid
raylib=$dir/runtimes/linux-x64/native/libraylib.so
probe=""
# A probe left by a run that failed is taken first; this run's goes when the script ends, however it ends.
perf probe -q -d 'probe_libraylib:skyrend_frames' 2>/dev/null || true
trap "perf probe -q -d 'probe_libraylib:skyrend_frames' 2>/dev/null || true" EXIT
if command -v perf >/dev/null && [ -f "$raylib" ] && perf probe -q -x "$raylib" -a skyrend_frames=EndDrawing 2>/dev/null; then
  probe=$(perf probe -l 2>/dev/null | awk '/skyrend_frames/{print $1; exit}')
fi
xvfb-run -a -s "-screen 0 1280x720x24" sh -c "dotnet $dir/SkyrendGame.dll $* > $out/log 2>&1 & echo \$! > $out/pid; wait" &
XV=$!
sleep 20
PID=$(cat $out/pid)
if [ ! -d /proc/$PID ]; then echo "$label: the app ended before the sample; its log:"; tail -5 $out/log; exit 1; fi
STAT=""
if [ -n "$probe" ]; then perf stat -x, -e "$probe" -p $PID -o $out/frames sleep $secs & STAT=$!; fi
split=$(bash "$(dirname "$0")/thread-split.sh" $PID $secs)
[ -n "$STAT" ] && wait $STAT 2>/dev/null || true
fps=""
if [ -n "$probe" ] && [ -s $out/frames ]; then
  fps=", $(awk -F, -v s=$secs '/skyrend_frames/{printf "%.1f", $1/s}' $out/frames) frames a second"
fi
echo "$label${LP_NUM_THREADS:+ (LP_NUM_THREADS=$LP_NUM_THREADS)}$fps, resident $(awk '/VmRSS/{print $2}' /proc/$PID/status) kB, peak $(awk '/VmHWM/{print $2}' /proc/$PID/status) kB"
echo "$split"
kill $PID
wait $XV 2>/dev/null || true
