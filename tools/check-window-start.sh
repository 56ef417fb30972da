#!/usr/bin/env bash
# Starts the game in many windows at once, each under its own virtual display (`xvfb-run -a` in
# parallel), so that some displays refuse or vanish while the window starts. Every run must either
# open (exit 0, only the start line) or be refused with the one line naming --headless (exit 1);
# a signal, a trace or any other output fails the check.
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
[ "$bad" = 0 ]
