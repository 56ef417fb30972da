#!/usr/bin/env bash
# Starts the game in many windows at once, each under its own virtual display (`xvfb-run -a` in
# parallel), so that some displays refuse or vanish while the window starts. Every run must either
# open (exit 0, only the start line) or be refused with the one line naming --headless (exit 1);
# a signal, a trace or any other output fails the check. Then a third as many runs whose display
# is killed under them at moments spread over their first seconds: each is refused with that one line, or
# (once the window shows) stops with one line saying the display went away, exit 1.
# Usage: tools/check-window-start.sh [RUNS] [AT_ONCE] [EXE]
set -uo pipefail
cd "$(dirname "$0")/.."
RUNS=${1:-150}
AT_ONCE=${2:-12}
EXE=$(realpath "${3:-src/MuseumNight/bin/Release/net10.0/MuseumNight}")
OUT=$(mktemp -d)
trap 'rm -rf "$OUT"' EXIT
command -v xvfb-run >/dev/null || { echo "xvfb-run is not installed"; exit 1; }

one() {
  local i=$1
  xvfb-run -a -s "-screen 0 640x480x24" "$EXE" --frames 20 --fixed-step --mute --size 640x360 \
    --data-dir "$OUT/data$i" >"$OUT/$i.out" 2>"$OUT/$i.err"
  echo $? >"$OUT/$i.rc"
}
for i in $(seq 1 "$RUNS"); do
  one "$i" &
  while [ "$(jobs -rp | wc -l)" -ge "$AT_ONCE" ]; do sleep 0.05; done
done
wait

opened=0 refused=0 nodisplay=0 bad=0
for i in $(seq 1 "$RUNS"); do
  rc=$(cat "$OUT/$i.rc"); out=$(cat "$OUT/$i.out"); err=$(cat "$OUT/$i.err")
  if [ "$rc" = 0 ] && [ -z "$err" ] && [ "$(printf '%s\n' "$out" | wc -l)" = 1 ] && [[ "$out" == "Museum Night: "* ]]; then
    opened=$((opened + 1))
  elif [ "$rc" = 1 ] && [ -z "$out" ] && [ "$(printf '%s\n' "$err" | wc -l)" = 1 ] && [[ "$err" == "MuseumNight: "*"--headless"* ]]; then
    refused=$((refused + 1))
    echo "refused: $err"
  elif [[ "$err" == *"xvfb-run: error"* ]] && [ ! -e "$OUT/data$i" ]; then
    nodisplay=$((nodisplay + 1))   # the virtual display itself never started; the game did not run
  else
    bad=$((bad + 1))
    echo "run $i: exit $rc"; sed 's/^/  out: /' "$OUT/$i.out"; sed 's/^/  err: /' "$OUT/$i.err" | head -20
  fi
done
echo "$RUNS runs, $AT_ONCE at once: $opened opened, $refused refused with the one line and exit 1, $nodisplay without a display server, $bad wrong"

# The display dies under the game: Xvfb picks its own free number, and is killed after a delay.
VANISH=$(( (RUNS + 2) / 3 ))
gone() {
  local i=$1 delay=$2
  exec 3>"$OUT/v$i.display"
  Xvfb -displayfd 3 -screen 0 640x480x24 -nolisten tcp >/dev/null 2>&1 &
  local xvfb=$!
  exec 3>&-
  for _ in $(seq 1 100); do [ -s "$OUT/v$i.display" ] && break; sleep 0.02; done
  DISPLAY=":$(head -1 "$OUT/v$i.display")" "$EXE" --frames 60 --fixed-step --mute --size 640x360 \
    --data-dir "$OUT/vdata$i" >"$OUT/v$i.out" 2>"$OUT/v$i.err" &
  local game=$!
  sleep "$delay"
  kill "$xvfb" 2>/dev/null
  wait "$game"; echo $? >"$OUT/v$i.rc"
  wait "$xvfb" 2>/dev/null
}
for i in $(seq 1 "$VANISH"); do
  gone "$i" "$(awk -v i="$i" -v n="$VANISH" 'BEGIN { printf "%.3f", 3 * i / n }')" &
  while [ "$(jobs -rp | wc -l)" -ge "$AT_ONCE" ]; do sleep 0.05; done
done
wait
vopened=0 vrefused=0 vlost=0 vbad=0
for i in $(seq 1 "$VANISH"); do
  rc=$(cat "$OUT/v$i.rc"); out=$(cat "$OUT/v$i.out"); err=$(cat "$OUT/v$i.err")
  outlines=$(printf '%s' "$out" | grep -c .); errlines=$(printf '%s' "$err" | grep -c .)
  if [ "$rc" = 0 ] && [ -z "$err" ] && [ "$outlines" = 1 ]; then
    vopened=$((vopened + 1))
  elif [ "$rc" = 1 ] && [ "$outlines" -le 1 ] && [ "$errlines" = 1 ] && [[ "$err" == "MuseumNight: "*"--headless"* ]]; then
    vrefused=$((vrefused + 1))
  elif [ "$rc" = 1 ] && [ "$outlines" = 1 ] && [ "$errlines" = 1 ] && [[ "$err" == "MuseumNight: the X display "*" went away; the game stopped" ]]; then
    vlost=$((vlost + 1))
  else
    vbad=$((vbad + 1))
    echo "vanishing run $i: exit $rc"; sed 's/^/  out: /' "$OUT/v$i.out"; sed 's/^/  err: /' "$OUT/v$i.err" | head -20
  fi
done
echo "$VANISH runs losing their display: $vopened opened, $vrefused refused with the one line, $vlost stopped with the one line, $vbad wrong"
[ "$bad" = 0 ] && [ "$vbad" = 0 ]
