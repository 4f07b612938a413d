#!/usr/bin/env bash
# Builds the self-contained linux-x64 release: kobu-VERSION-linux-x64.tar.gz with the game (one
# executable with the .NET runtime inside), its native window and database libraries, the shipped
# songs, the kobu launcher, the icon, the menu entry and install.sh / uninstall.sh.
#
#   bash tools/package.sh [--output DIR] [--work DIR] [--version V]
#
# --output: where the archive goes (default artifacts/ in the repository);
# --work: build and staging folder (default a temporary one, removed afterwards);
# --version: builds under another version than the project's (a pre-release, or a second version to try side by side).
set -euo pipefail

repo=$(cd "$(dirname "$0")/.." && pwd)
output=$repo/artifacts
work=""
version=""
while [ $# -gt 0 ]; do
  case "$1" in
    --output) output=$2; shift 2 ;;
    --work) work=$2; shift 2 ;;
    --version) version=$2; shift 2 ;;
    *) echo "Usage: bash tools/package.sh [--output DIR] [--work DIR] [--version V]" >&2; exit 2 ;;
  esac
done
if [ -z "$work" ]; then
  work=$(mktemp -d "${TMPDIR:-/tmp}/kobu-package.XXXXXX")
  trap 'rm -rf "$work"' EXIT
fi
mkdir -p "$output" "$work"
output=$(cd "$output" && pwd)

export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
if [ -z "$version" ]; then
  version=$(dotnet msbuild "$repo/src/Kobu/Kobu.csproj" -getProperty:Version)
fi
if ! [[ $version =~ ^[0-9]+\.[0-9]+\.[0-9]+(-[0-9A-Za-z.]+)?$ ]]; then
  echo "\"$version\" is no release version (MAJOR.MINOR.PATCH, optionally -suffix)." >&2
  exit 2
fi
name=kobu-$version-linux-x64
stage=$work/$name
rm -rf "$stage"
mkdir -p "$stage"

echo "[1/3] Publishing Kobu Run $version for linux-x64 (self-contained, single file)"
# Build output stays in the work folder, so packaging leaves the source tree's bin and obj alone.
dotnet publish "$repo/src/Kobu/Kobu.csproj" -c Release -r linux-x64 --self-contained \
  -p:PublishSingleFile=true -p:DebugType=embedded -p:Version="$version" \
  --artifacts-path "$work/build" -o "$stage/game" -v quiet -nologo
# The hosted server's own start-up settings come along as a referenced program; the game never reads them.
rm -f "$stage/game/Kobu.Server.runtimeconfig.json"
for needed in Kobu libraylib.so libe_sqlite3.so Songs/songs.json; do
  [ -e "$stage/game/$needed" ] || { echo "The publish lacks game/$needed." >&2; exit 1; }
done

echo "[2/3] Painting the icon and adding the launcher, menu entry and installer"
"$stage/game/Kobu" --write-icon "$stage/kobu.png"
for file in kobu kobu.desktop install.sh uninstall.sh; do
  sed "s/@VERSION@/$version/g" "$repo/tools/package/$file" > "$stage/$file"
done
chmod 755 "$stage/kobu" "$stage/install.sh" "$stage/uninstall.sh"
chmod 644 "$stage/kobu.desktop"

echo "[3/3] Packing $name.tar.gz"
archive=$output/$name.tar.gz
tar -C "$work" -czf "$archive.partial" "$name"
mv "$archive.partial" "$archive"
echo "$archive ($(du -h "$archive" | cut -f1); unpacked $(du -sh "$stage" | cut -f1))"
