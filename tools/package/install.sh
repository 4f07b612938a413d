#!/usr/bin/env bash
# Installs this release of Kobu Run for the current user under ~/.local: the game in
# ~/.local/lib/kobu/VERSION, the commands kobu and kobu-VERSION in ~/.local/bin, the menu entry and
# the icon in the data folder's applications and icons. Other installed versions stay as they are;
# the game's own data ($XDG_DATA_HOME/kobu) is shared by all of them and never touched here.
set -euo pipefail

version=@VERSION@
here=$(dirname "$(readlink -f "$0")")
data_home=${XDG_DATA_HOME:-$HOME/.local/share}
bin_dir=$HOME/.local/bin
lib_root=$HOME/.local/lib/kobu
target=$lib_root/$version

if [ "$(uname -m)" != x86_64 ]; then
  echo "This release is for 64-bit x86 Linux; this machine is $(uname -m)." >&2
  exit 1
fi
if [ ! -x "$here/game/Kobu" ]; then
  echo "$here does not hold an unpacked Kobu Run release (game/Kobu is missing)." >&2
  exit 1
fi

echo "Installing Kobu Run $version into $target"
mkdir -p "$lib_root" "$bin_dir" "$data_home/applications" "$data_home/icons/hicolor/256x256/apps"
# A copy beside the old one, then a swap: a failed copy leaves an earlier install of this version whole.
staging=$(mktemp -d "$lib_root/.install-$version.XXXXXX")
trap 'rm -rf "$staging"' EXIT
cp -R "$here/game" "$here/kobu" "$here/uninstall.sh" "$here/kobu.desktop" "$here/kobu.png" "$staging/"
rm -rf "$target"
mv "$staging" "$target"
trap - EXIT

ln -sfn "$target/kobu" "$bin_dir/kobu-$version"
ln -sfn "$target/kobu" "$bin_dir/kobu"
cp "$here/kobu.png" "$data_home/icons/hicolor/256x256/apps/kobu.png"
# The menu may not search PATH for ~/.local/bin, so the entry names the command by its full path.
while IFS= read -r line; do
  [ "$line" = "Exec=kobu" ] && line="Exec=\"$bin_dir/kobu\""
  printf '%s\n' "$line"
done < "$here/kobu.desktop" > "$data_home/applications/kobu.desktop"
chmod 644 "$data_home/applications/kobu.desktop"

# The window, sound and cryptography libraries are the system's, loaded when the game starts:
# name any that are missing now rather than leave the player with a game that will not open.
ldconfig=$(command -v ldconfig || echo /sbin/ldconfig)
if [ -x "$ldconfig" ]; then
  known=$("$ldconfig" -p 2>/dev/null)
  missing=""
  for lib in "libGL.so.1 libgl1" "libX11.so.6 libx11-6" "libXrandr.so.2 libxrandr2" "libXinerama.so.1 libxinerama1" \
             "libXcursor.so.1 libxcursor1" "libXi.so.6 libxi6" "libasound.so.2 libasound2" "libssl.so.[13][.1]* libssl3"; do
    set -- $lib
    grep -q "$1 " <<<"$known" || missing="$missing $2"
  done
  if [ -n "$missing" ]; then
    echo "Warning: the game needs system libraries that are missing; on Debian or Ubuntu:" >&2
    echo "  sudo apt-get install$missing" >&2
  fi
fi

echo "Kobu Run $version is installed: start it from the menu, or run kobu (or kobu-$version)."
case ":$PATH:" in
  *":$bin_dir:"*) ;;
  *) echo "Note: $bin_dir is not on your PATH; add it, or run $bin_dir/kobu." ;;
esac
echo "Your progress and accounts live in ${XDG_DATA_HOME:-$HOME/.local/share}/kobu. To remove this version: $target/uninstall.sh"
