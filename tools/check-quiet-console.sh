#!/usr/bin/env bash
# A fresh start to the menu and a 600-frame run of every scene, each in a real window under a
# virtual display, with sound (no --mute): the console must show the start line and nothing else,
# and each log must still hold the lines the game writes on its own in those scenes.
# Usage: tools/check-quiet-console.sh [AT_ONCE] [EXE]
set -uo pipefail
cd "$(dirname "$0")/.."
AT_ONCE=${1:-6}
EXE=$(realpath "${2:-src/MuseumNight/bin/Release/net10.0/MuseumNight}")
OUT=$(mktemp -d)
trap 'rm -rf "$OUT"' EXIT
command -v xvfb-run >/dev/null || { echo "xvfb-run is not installed"; exit 1; }

# Lines a scene logs by itself within 600 frames, without input (grep -E patterns).
declare -A expect=(
  [start]="Scene activated: Levels/HeadBand/HeadBand|Scene activated: Levels/MainMenu/MainMenu"
  [Levels/Lvl7/Lvl7]=" subscribed$"
  [Levels/Lvl9/Lvl9]="^[0-9.]+ : [0-9.]+$"
  [Levels/Lvl11/Lvl11]="^[0-9.]+ : [0-9.]+$"
  [Levels/Lvl12/Lvl12]="^-?[0-9.]+$"
)

mapfile -t scenes < <("$EXE" --list-scenes --data-dir "$OUT/list" | grep -v "^Showcase/Characters/Strip/")
runs=(start "${scenes[@]}")
one() {
  local n=$1 scene=$2 args=()
  [ "$scene" = start ] || args=(--scene "$scene")
  # Parallel `xvfb-run -a` can hand two runs one display (see check-window-start.sh): try again then.
  for try in 1 2 3; do
    rm -rf "$OUT/data$n"
    xvfb-run -a -s "-screen 0 1920x1080x24" "$EXE" "${args[@]}" --frames 600 --fixed-step --size 1280x720 \
      --data-dir "$OUT/data$n" >"$OUT/$n.out" 2>"$OUT/$n.err"
    echo $? >"$OUT/$n.rc"
    grep -q -e "--headless" "$OUT/$n.err" || break
    sleep 1
  done
}
for n in "${!runs[@]}"; do
  one "$n" "${runs[$n]}" &
  while [ "$(jobs -rp | wc -l)" -ge "$AT_ONCE" ]; do sleep 0.1; done
done
wait

bad=0
for n in "${!runs[@]}"; do
  scene=${runs[$n]} log="$OUT/data$n/museum-night.log" problem=""
  [ "$(cat "$OUT/$n.rc")" = 0 ] || problem="exit $(cat "$OUT/$n.rc")"
  [ -s "$OUT/$n.err" ] && problem="$problem; error output"
  [ "$(wc -l <"$OUT/$n.out")" = 1 ] && grep -q "^Museum Night: " "$OUT/$n.out" || problem="$problem; not just the start line"
  [ "$scene" = start ] || grep -qF "Scene activated: $scene" "$log" || problem="$problem; the log does not name the scene"
  if [ -n "${expect[$scene]:-}" ]; then
    sed 's/^[0-9-]* [0-9:.]* //' "$log" | grep -qE "${expect[$scene]}" || problem="$problem; the log lacks /${expect[$scene]}/"
  fi
  if [ -n "$problem" ]; then
    bad=$((bad + 1))
    echo "$scene:${problem#;}"
    sed 's/^/  out: /' "$OUT/$n.out" | head -10; sed 's/^/  err: /' "$OUT/$n.err" | head -10
  fi
done
echo "${#runs[@]} runs (a start to the menu and ${#scenes[@]} scenes): $((${#runs[@]} - bad)) quiet, $bad not"
[ "$bad" = 0 ]
