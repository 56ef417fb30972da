#!/usr/bin/env bash
# How long from start to the main menu's first frame drawn in the window, for the packed linux-x64
# build against `dotnet run` of the same checkout (and the checkout's built executable, which
# `dotnet run` ends up starting): runs in rotating order under one virtual display, medians
# printed. Each run starts on the menu and quits after its first frame.
#   tools/package/startup-time.sh [RUNS]      (default 10; packs linux-x64 first if dist/ lacks it)
set -euo pipefail
ROOT="$(cd "$(dirname "$0")/../.." && pwd)"
cd "$ROOT"
RUNS=${1:-10}
VERSION=$(sed -n 's:.*<Version>\(.*\)</Version>.*:\1:p' Directory.Build.props)
ARCHIVE="dist/museum-night-$VERSION-linux-x64.tar.gz"
[ -f "$ARCHIVE" ] || tools/package/package.sh linux-x64
WORK=$(mktemp -d)
trap 'rm -rf "$WORK"' EXIT
tar -xzf "$ARCHIVE" -C "$WORK"
# dotnet run builds first; the build is done once here so every timed run only checks it.
dotnet build src/MuseumNight -c Release -v q -nologo >/dev/null

RUNS_SCRIPT='
ms() { date +%s%N; }
one() { # LABEL COMMAND...
  local label=$1; shift
  local t0=$(ms)
  "$@" --scene Levels/MainMenu/MainMenu --frames 1 --mute --data-dir "$WORK/data-$label" >/dev/null 2>&1
  echo "$label $(( ($(ms) - t0) / 1000000 ))"
}
run() {
  case $1 in
    published) one published "$PUBLISHED" ;;
    dotnet-run) one dotnet-run dotnet run -c Release --project src/MuseumNight --no-launch-profile -- ;;
    built-exe) one built-exe src/MuseumNight/bin/Release/net10.0/MuseumNight ;;
  esac
}
for i in $(seq 1 "$RUNS"); do
  case $((i % 3)) in
    1) run published; run dotnet-run; run built-exe ;;
    2) run dotnet-run; run built-exe; run published ;;
    0) run built-exe; run published; run dotnet-run ;;
  esac
done'
export WORK RUNS PUBLISHED="$WORK/museum-night-$VERSION-linux-x64/MuseumNight"
xvfb-run -a -s "-screen 0 1920x1080x24" bash -c "$RUNS_SCRIPT" > "$WORK/times.txt"
for label in published dotnet-run built-exe; do
  awk -v l="$label" '$1 == l { print $2 }' "$WORK/times.txt" | sort -n | awk -v l="$label" '
    { t[NR] = $1 } END { m = (NR % 2) ? t[(NR + 1) / 2] : (t[NR / 2] + t[NR / 2 + 1]) / 2;
      printf "%-11s median %d ms over %d runs (min %d, max %d)\n", l, m, NR, t[1], t[NR] }'
done
