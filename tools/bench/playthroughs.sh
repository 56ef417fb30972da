#!/usr/bin/env bash
# The worst frames of every scripted playthrough of the menu and the levels, in the real window: the screenshot
# tour's recorded runs (tools/tour/shots) are played once each, whole, under the scene benchmark,
# as a player comes to them (the game starts as usual, the scene comes after the menu).
# Usage: tools/bench/playthroughs.sh [OUT_DIR] [SIZE]   (needs xvfb-run)
set -euo pipefail
cd "$(dirname "$0")/../.."
OUT=${1:-/tmp/museum-night-playthroughs}
SIZE=${2:-1920x1080}
EXE=src/MuseumNight/bin/Release/net10.0/MuseumNight
mkdir -p "$OUT"
dotnet build src/MuseumNight -c Release -v q -nologo >/dev/null

# The tour writes each shot's command line and input script; headless, that is quick.
dotnet run -c Release --project tools/tour -- --only "menu,lvl,egg" --sizes "$SIZE" --out "$OUT/tour" >"$OUT/tour.txt" 2>&1 || true
WORK="$OUT/tour/$SIZE/.work"

# A shot whose script begins another one's (same scene and seed) is part of that longer run.
declare -A kept   # scene and seed -> the runs kept so far, longest first
runs=()
while read -r size dir; do
  key=$(grep -o -- '--scene [^ ]*\|--seed [^ ]*' "$dir/command.txt" | tr '\n' ' ')
  covered=no
  for r in ${kept[$key]:-}; do
    if cmp -s -n "$size" "$dir/input.txt" "$r/input.txt"; then covered=yes; break; fi
  done
  [ "$covered" = yes ] && continue
  kept[$key]="${kept[$key]:-} $dir"
  runs+=("$dir")
done < <(for d in "$WORK"/*; do echo "$(wc -c <"$d/input.txt") $d"; done | sort -rn)

echo "playthroughs at $SIZE: ${#runs[@]} runs of the tour, each in the window"
for r in "${runs[@]}"; do
  cmd=$(cat "$r/command.txt")
  scene=$(echo "$cmd" | grep -o -- '--scene [^ ]*' | cut -d' ' -f2)
  frames=$(echo "$cmd" | grep -o -- '--frames [^ ]*' | cut -d' ' -f2)
  seed=$(echo "$cmd" | grep -o -- '--seed [^ ]*' | cut -d' ' -f2)
  name=$(basename "$r")
  echo "== $name ($scene, $frames frames)"
  rm -rf "$OUT/data-$name"; cp -r "$r/data" "$OUT/data-$name"   # the progress the run starts with
  BENCH_PLAY="$scene" xvfb-run -a -s "-screen 0 ${SIZE}x24" "$EXE" --bench-scenes --frames "$frames" --seed "$seed" \
    --size "$SIZE" --mute --input-script "$r/input.txt" --data-dir "$OUT/data-$name" 2>/dev/null \
    | grep -E "^$scene |^  $scene:" || echo "   (no figures: the run failed)"
done
