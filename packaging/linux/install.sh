#!/bin/sh
# Puts the game in this folder under ~/.local: the program in ~/.local/lib/orvandel, the command "orvandel" in
# ~/.local/bin, the icon and the menu entry where desktops look for them. Run it again to update; --uninstall
# takes it all away again (the saved preferences and the board in ~/.local/share/orvandel stay).
set -eu
here=$(cd "$(dirname "$0")" && pwd)
local_root=${HOME:?HOME is not set}/.local
lib=$local_root/lib/orvandel
bin=$local_root/bin
apps=${XDG_DATA_HOME:-$local_root/share}/applications
icons=${XDG_DATA_HOME:-$local_root/share}/icons/hicolor/256x256/apps

if [ "${1:-}" = "--uninstall" ]; then
    rm -rf "$lib"
    rm -f "$bin/orvandel" "$apps/orvandel.desktop" "$icons/orvandel.png"
    echo "Orvandel removed."
    exit 0
fi

[ -x "$here/Orvandel" ] || { echo "install.sh: no Orvandel program beside this script" >&2; exit 1; }
mkdir -p "$lib" "$bin" "$apps" "$icons"
# A fresh copy, so that files of an older version do not linger.
rm -rf "$lib.new"
mkdir -p "$lib.new"
for f in "$here"/*; do
    case $(basename "$f") in install.sh) ;; *) cp -R "$f" "$lib.new/" ;; esac
done
rm -rf "$lib"
mv "$lib.new" "$lib"
ln -sf "$lib/Orvandel" "$bin/orvandel"
cp "$here/orvandel.png" "$icons/orvandel.png"
sed "s|^Exec=.*|Exec=\"$lib/Orvandel\"|" "$here/orvandel.desktop" >"$apps/orvandel.desktop"
command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database "$apps" >/dev/null 2>&1 || true
echo "Orvandel installed: run 'orvandel' (~/.local/bin) or pick it from the games menu."
case ":$PATH:" in *":$bin:"*) ;; *) echo "Note: $bin is not on your PATH." ;; esac
