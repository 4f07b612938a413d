#!/usr/bin/env bash
# Removes this version of Kobu Run from ~/.local. The kobu command moves to the newest version still
# installed; the menu entry and icon go with the last one. The game's data stays unless --purge.
set -euo pipefail

version=@VERSION@
data_home=${XDG_DATA_HOME:-$HOME/.local/share}
bin_dir=$HOME/.local/bin
lib_root=$HOME/.local/lib/kobu
target=$lib_root/$version
game_data=$data_home/kobu

purge=false
case "${1:-}" in
  "") ;;
  --purge) purge=true ;;
  *) echo "Usage: uninstall.sh [--purge]   (--purge also deletes the game's data in $game_data)" >&2; exit 2 ;;
esac

if [ ! -d "$target" ]; then
  echo "Kobu Run $version is not installed in $lib_root."
else
  echo "Removing Kobu Run $version from $target"
  rm -rf "$target"
fi
rm -f "$bin_dir/kobu-$version"

newest=""
if [ -d "$lib_root" ]; then
  newest=$(find "$lib_root" -mindepth 1 -maxdepth 1 -type d ! -name '.*' -printf '%f\n' | sort -V | tail -n 1)
fi
if [ -L "$bin_dir/kobu" ] && [ ! -e "$bin_dir/kobu" ]; then
  # kobu pointed at the version just removed.
  rm -f "$bin_dir/kobu"
  if [ -n "$newest" ]; then
    ln -s "$lib_root/$newest/kobu" "$bin_dir/kobu"
    echo "kobu now starts Kobu Run $newest."
  fi
fi
if [ -z "$newest" ]; then
  rm -f "$data_home/applications/kobu.desktop" "$data_home/icons/hicolor/256x256/apps/kobu.png"
  rmdir "$lib_root" 2>/dev/null || true
  rmdir -p --ignore-fail-on-non-empty "$data_home/icons/hicolor/256x256/apps" 2>/dev/null || true
fi

if $purge; then
  rm -rf "$game_data"
  echo "Deleted the game's data in $game_data."
elif [ -d "$game_data" ]; then
  echo "Your progress and accounts stay in $game_data (uninstall.sh --purge deletes them)."
fi
