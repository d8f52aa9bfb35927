#!/usr/bin/env bash
# The start against the bare window, in interleaved rounds on one X server of its own:
#   bench/start-rounds.sh ROUNDS BUILD_DIR... [-- GAME ARGS]
# Each round runs the bare window, then each build's FlyingCar with --stats --frames 2 (and the game args, such as
# --level 1), each build with a data folder of its own that already holds its caches. Prints one line a run
# (name, first frame in ms after the process started, the process's peak resident KiB from /usr/bin/time, the
# peak MiB at the first frame or -), then the medians and their ratio to the bare window's.
# Build first: dotnet build -c Release src/Desktop; dotnet build -c Release src/BareWindow
set -eu
rounds=$1; shift
builds=(); while [ $# -gt 0 ] && [ "$1" != "--" ]; do builds+=("$1"); shift; done
[ $# -gt 0 ] && shift
root=$(cd "$(dirname "$0")/.." && pwd)
bare=$root/src/BareWindow/bin/Release/net10.0/FlyingCar.BareWindow
tag=$(echo "$*" | tr -c 'a-z0-9' '_')
out=$(mktemp); log=$(mktemp)
Xvfb :97 -screen 0 1280x720x24 -nolisten tcp >/dev/null 2>&1 & xvfb=$!
trap 'kill $xvfb; rm -f $out $log' EXIT
sleep 1
export DISPLAY=:97
line() { t=$(sed -n 's/.*first frame drawn \([0-9]*\) ms.*/\1/p' "$log"); m=$(sed -n 's/^RSS //p' "$log")
         h=$(sed -n 's/.*peak memory \([0-9.]*\) MiB.*/\1/p' "$log"); echo "$1 $t $m ${h:--}" | tee -a "$out"; }
data() { echo "/tmp/start-rounds-$(echo "$1" | md5sum | cut -c1-8)-$tag"; }
for b in "${builds[@]}"; do "$b/FlyingCar" --frames 2 --data-dir "$(data "$b")" "$@" >/dev/null 2>&1 || true; done
for _ in $(seq "$rounds"); do
  /usr/bin/time -f "RSS %M" "$bare" >"$log" 2>&1; line bare
  for b in "${builds[@]}"; do
    /usr/bin/time -f "RSS %M" "$b/FlyingCar" --stats --frames 2 --data-dir "$(data "$b")" "$@" >"$log" 2>&1; line "$b"
  done
done
echo "medians (load: $(cut -d' ' -f1-3 /proc/loadavg)):"
median() { sort -n | awk '{ v[NR] = $1 } END { print v[int((NR + 1) / 2)] }'; }
for name in bare "${builds[@]}"; do
  echo "$name $(awk -v n="$name" '$1 == n { print $2 }' "$out" | median) $(awk -v n="$name" '$1 == n { print $3 / 1024 }' "$out" | median)"
done | awk 'NR == 1 { bt = $2; bm = $3 } { printf "%-50s first frame %4d ms (%.2f x)  peak %6.1f MiB (%.2f x)\n", $1, $2, $2 / bt, $3, $3 / bm }'
