#!/usr/bin/env bash
# A click or a key whose press and release reach the window together (a touchpad tap, xdotool's
# click and key) must count like a slow one. Clicks the demo button with quick clicks and taps a
# letter key quickly, in a real window under a virtual display, and reads the log and the
# recording of the run. Needs xvfb-run and xdotool. Usage: tools/check-quick-taps.sh [EXE]
set -euo pipefail
cd "$(dirname "$0")/.."
EXE=$(realpath "${1:-src/MuseumNight/bin/Release/net10.0/MuseumNight}")
OUT=$(mktemp -d)
trap 'rm -rf "$OUT"' EXIT
fail() { echo "quick tap check FAILED: $*"; exit 1; }
for cmd in xvfb-run xdotool; do command -v "$cmd" >/dev/null || fail "$cmd is not installed"; done
TAPS=5

# The demo button sits at 89.5% across and 12.6% up the 1280x720 screen.
cat > "$OUT/play.sh" <<PLAY
#!/usr/bin/env bash
"$EXE" --scene Demo/Showcase --size 1280x720 --frames 600 --fixed-step --mute --record "$OUT/rec.txt" \
  --data-dir "$OUT/data" >/dev/null &
game=\$!
for i in \$(seq 1 100); do
  win=\$(xdotool search --name "Museum Night" 2>/dev/null | head -1) && [ -n "\$win" ] && break
  sleep 0.1
done
sleep 1
for i in \$(seq 1 $TAPS); do
  xdotool mousemove --window "\$win" 1146 629 click 1
  sleep 0.4
  xdotool key q
  sleep 0.4
done
wait \$game
PLAY
chmod +x "$OUT/play.sh"
xvfb-run -a -s "-screen 0 1280x720x24" "$OUT/play.sh"

clicks=$(grep -c "Demo button clicked" "$OUT/data/museum-night.log" || true)
keys=$(grep -c "^key down Q" "$OUT/rec.txt" || true)
echo "quick clicks counted: $clicks of $TAPS; quick key presses seen: $keys of $TAPS"
[ "$clicks" = "$TAPS" ] || fail "quick clicks were lost"
[ "$keys" = "$TAPS" ] || fail "quick key presses were lost"
echo "quick tap check passed"
