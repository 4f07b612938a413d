#!/usr/bin/env bash
# Rebuilds the shipped songs and their charts from scratch: synthesis, MP3 encoding with lame, decoding with the
# game's decoder, accent onset detection, then the song list for the server and the game's song catalogue.
set -euo pipefail

root="$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)"

if ! lame_path="$(command -v lame)"; then
    echo "make-songs: 'lame' was not found; install Debian's lame package (apt-get install lame)" >&2
    exit 1
fi

work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT

# The tool is built first: it uses the game library's onset detection, and the game embeds the catalogue removed below.
dotnet build "$root/tools/SongGen/SongGen.csproj" -c Release --nologo -v quiet

songs="$root/src/Kobu.Server/Songs"
rm -f "$songs"/song[0-9]*.mp3 "$songs/songs.json" "$root/src/Kobu.Game/content/SongData.json"
dotnet "$root/tools/SongGen/bin/Release/net10.0/SongGen.dll" --repo "$root" --work "$work" --lame "$lame_path"
