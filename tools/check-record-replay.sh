#!/usr/bin/env bash
# Plays level 4 in a real window (under a virtual display) with real mouse clicks while recording
# the input, replays the recording headless, and checks that both runs reach the same scenes in
# the same order. Needs xvfb-run and xdotool. Usage: tools/check-record-replay.sh [EXE]
set -euo pipefail
cd "$(dirname "$0")/.."
EXE=$(realpath "${1:-src/MuseumNight/bin/Release/net10.0/MuseumNight}")
OUT=$(mktemp -d)
trap 'rm -rf "$OUT"' EXIT
fail() { echo "record/replay check FAILED: $*"; exit 1; }
for cmd in xvfb-run xdotool; do command -v "$cmd" >/dev/null || fail "$cmd is not installed"; done

# The player: once a second, a click on the crown (the third exhibit, left of the centre).
cat > "$OUT/play.sh" <<PLAY
#!/usr/bin/env bash
"$EXE" --scene Levels/Lvl4/Lvl4 --record "$OUT/rec.txt" --fixed-step --frames 1500 --mute --size 1920x1080 \
  --data-dir "$OUT/window" >/dev/null &
game=\$!
for i in \$(seq 1 40); do
  sleep 1
  kill -0 \$game 2>/dev/null || break
  win=\$(xdotool search --name "Museum Night" 2>/dev/null | head -1) || true
  [ -n "\$win" ] || continue
  xdotool mousemove --window "\$win" 806 540 mousedown 1 2>/dev/null || true
  sleep 0.15
  xdotool mouseup 1 2>/dev/null || true
done
wait \$game
PLAY
chmod +x "$OUT/play.sh"
xvfb-run -a -s "-screen 0 1920x1080x24" "$OUT/play.sh"

seed=$(sed -n 's/.*--seed \([0-9-]*\).*/\1/p' "$OUT/rec.txt" | head -1)
size=$(sed -n 's/^# screen \([0-9]*x[0-9]*\).*/\1/p' "$OUT/rec.txt" | head -1)
[ -n "$seed" ] && [ -n "$size" ] || fail "the recording names no seed or screen size"
grep -q "^press" "$OUT/rec.txt" || fail "the recording holds no click"
"$EXE" --headless --scene Levels/Lvl4/Lvl4 --input-script "$OUT/rec.txt" --seed "$seed" --size "$size" --frames 1500 \
  --data-dir "$OUT/replay" >/dev/null

scenes() { sed -n 's/.*Scene activated: //p' "$1/museum-night.log" | paste -sd' '; }
played=$(scenes "$OUT/window"); replayed=$(scenes "$OUT/replay")
echo "played:   $played"
echo "replayed: $replayed"
case "$played" in *Levels/Lvl5/Lvl5*) ;; *) fail "the clicks did not win level 4 in the window";; esac
[ "$played" = "$replayed" ] || fail "the replay reached other scenes"
echo "record/replay check passed"
