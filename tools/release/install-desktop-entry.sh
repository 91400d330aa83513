#!/usr/bin/env bash
# Adds Compline to the desktop's application menu for this user: writes
# ~/.local/share/applications/compline.desktop pointing at this folder, and the icon.
# Run it again after moving the folder; "--remove" takes the entry away again.
set -euo pipefail
here=$(cd "$(dirname "$(readlink -f "$0")")" && pwd)
apps="${XDG_DATA_HOME:-$HOME/.local/share}/applications"
icons="${XDG_DATA_HOME:-$HOME/.local/share}/icons/hicolor/256x256/apps"
if [ "${1:-}" = "--remove" ]; then
  rm -f "$apps/compline.desktop" "$icons/compline.png"
  echo "Compline removed from the application menu."
  exit 0
fi
# Exec holds the program as one quoted argument. Desktop files unescape "\\" first, then the
# quoting rule wants \" \` \$ \\ inside quotes: so a backslash is written as four, the
# other three as two backslashes and the character; "%" is doubled.
quoted=$(printf '%s' "$here/compline" | sed -e 's/\\/\\\\\\\\/g' -e 's/["`$]/\\\\&/g' -e 's/%/%%/g')
mkdir -p "$apps" "$icons"
cp "$here/compline.png" "$icons/compline.png"
sed -e "s|@EXEC@|\"$(printf '%s' "$quoted" | sed -e 's/[|&\\]/\\&/g')\"|" -e "s|@ICON@|compline|" \
  "$here/compline.desktop.in" > "$apps/compline.desktop.tmp"
mv "$apps/compline.desktop.tmp" "$apps/compline.desktop"
command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database -q "$apps" || true
echo "Compline is in the application menu (Games). Entry: $apps/compline.desktop"
