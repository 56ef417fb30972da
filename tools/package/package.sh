#!/usr/bin/env bash
# Builds the player archives into dist/:
#   tools/package/package.sh [RID...]      (default: linux-x64 win-x64 osx-arm64)
# Each is museum-night-VERSION-RID.tar.gz (.zip for Windows) holding a self-contained build, a
# README for players, the licences and the version; dist/NAME.contents.txt lists what is inside.
set -euo pipefail
ROOT="$(cd "$(dirname "$0")/../.." && pwd)"
cd "$ROOT"
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1

RIDS=("$@")
[ ${#RIDS[@]} -gt 0 ] || RIDS=(linux-x64 win-x64 osx-arm64)
for rid in "${RIDS[@]}"; do
  case "$rid" in linux-x64|win-x64|osx-arm64) ;; *) echo "package.sh: no profile for '$rid' (linux-x64, win-x64, osx-arm64)" >&2; exit 2 ;; esac
done

VERSION=$(sed -n 's:.*<Version>\(.*\)</Version>.*:\1:p' Directory.Build.props)
[ -n "$VERSION" ] || { echo "package.sh: no <Version> in Directory.Build.props" >&2; exit 1; }
# The release date in the metadata is the commit's, so the same commit packs the same files.
DATE=$(git log -1 --format=%cs 2>/dev/null || date -u +%F)
DIST="$ROOT/dist"
WORK="$DIST/.work"
PKG="$ROOT/packaging"
mkdir -p "$DIST" "$WORK"

echo "== tools and icons"
dotnet build tools/package/tool -c Release -v q -nologo -o "$WORK/tool" >/dev/null
TOOL="$WORK/tool/PackageTool"
"$TOOL" icons assets/icons/museum-night.svg "$WORK/icons"

# Fills @VERSION@, @DATE@ and the @START@ line (from a file) of a template.
fill() { # TEMPLATE START_FILE OUT
  awk -v start="$2" -v version="$VERSION" -v date="$DATE" '
    /^@START@$/ { while ((getline line < start) > 0) print line; next }
    { gsub(/@VERSION@/, version); gsub(/@DATE@/, date); print }' "$1" > "$3"
}

for rid in "${RIDS[@]}"; do
  name="museum-night-$VERSION-$rid"
  echo "== $name"
  pub="$WORK/$rid/publish"
  stage="$WORK/$rid/stage"
  rm -rf "$pub" "$stage"
  icon=()
  [ "$rid" = win-x64 ] && icon=(-p:MuseumNightIcon="$WORK/icons/museum-night.ico")
  dotnet publish src/MuseumNight -p:PublishProfile="$rid" "${icon[@]}" -o "$pub" -v q -nologo >/dev/null
  assets_file=$(dotnet msbuild src/MuseumNight -p:PublishProfile="$rid" -getProperty:ProjectAssetsFile)

  top="$stage/$name"
  case "$rid" in
    osx-*)
      app="$top/Museum Night.app/Contents"
      mkdir -p "$app/MacOS" "$app/Resources"
      cp -a "$pub/." "$app/MacOS/"
      cp "$WORK/icons/museum-night.icns" "$app/Resources/"
      fill "$PKG/macos/Info.plist" /dev/null "$app/Info.plist"
      start="$PKG/macos/start.txt" ;;
    win-*)
      mkdir -p "$top"
      cp -a "$pub/." "$top/"
      start="$PKG/windows/start.txt" ;;
    linux-*)
      mkdir -p "$top/share/applications" "$top/share/metainfo" "$top/share/icons"
      cp -a "$pub/." "$top/"
      cp -a "$WORK/icons/hicolor" "$top/share/icons/"
      cp "$PKG/linux/example.museum_night.MuseumNight.desktop" "$top/share/applications/"
      fill "$PKG/linux/example.museum_night.MuseumNight.metainfo.xml" /dev/null "$top/share/metainfo/example.museum_night.MuseumNight.metainfo.xml"
      cp "$PKG/linux/install-desktop-entry.sh" "$top/"
      start="$PKG/linux/start.txt" ;;
  esac
  fill "$PKG/README.txt" "$start" "$top/README.txt"
  echo "$VERSION" > "$top/VERSION"
  "$TOOL" licences "$assets_file" "$rid" tools/package/licences assets/fonts "$top/LICENSES" >/dev/null

  rm -f "$DIST/$name.tar.gz" "$DIST/$name.zip"
  if [ "$rid" = win-x64 ]; then
    archive="$DIST/$name.zip"
    (cd "$stage" && zip -qr -X "$archive" "$name")
    unzip -Z1 "$archive" | LC_ALL=C sort > "$DIST/$name.contents.txt"
  else
    archive="$DIST/$name.tar.gz"
    tar -C "$stage" --sort=name --owner=0 --group=0 --numeric-owner --mtime="$DATE 00:00Z" -cf - "$name" | gzip -n9 > "$archive"
    tar -tzf "$archive" | LC_ALL=C sort > "$DIST/$name.contents.txt"
  fi
  echo "$archive: $(du -h "$archive" | cut -f1) ($(stat -c %s "$archive") bytes)"
done
