#!/usr/bin/env bash
# Adds Ski Jump to this user's application menu: a desktop entry that starts the SkiJump program beside this
# script, with the game's icon. Run it again after moving the folder; --remove takes the entry and icon out.
set -euo pipefail

here="$(cd "$(dirname "${BASH_SOURCE[0]}")" && pwd -P)"
data="${XDG_DATA_HOME:-$HOME/.local/share}"
entry="$data/applications/skijump.desktop"
icon="$data/icons/hicolor/256x256/apps/skijump.png"

if [ "${1:-}" = "--remove" ]; then
  rm -f -- "$entry" "$icon"
  echo "removed $entry and its icon"
  exit 0
fi
if [ "$#" -ne 0 ]; then echo "usage: $0 [--remove]" >&2; exit 2; fi

exe="$here/SkiJump"
if [ ! -x "$exe" ] || [ ! -f "$here/assets/icon/skijump.png" ]; then
  echo "install-desktop-entry: run it from the game's folder (no SkiJump or icon in $here)" >&2
  exit 1
fi
case "$exe" in
  *$'\n'* | *$'\r'*) echo "install-desktop-entry: the folder's path has a line break; move the game elsewhere" >&2; exit 1 ;;
esac

# Exec takes the program in double quotes with " ` $ \ escaped, and the file's own escaping doubles every
# backslash again; % starts a field code, so a literal one is doubled.
quoted=$(printf '%s' "$exe" | sed -e 's/[\\"`$]/\\&/g' -e 's/\\/\\\\/g' -e 's/%/%%/g')

mkdir -p -- "$(dirname "$entry")" "$(dirname "$icon")"
cp -- "$here/assets/icon/skijump.png" "$icon"
tmp="$(mktemp "$entry.XXXXXX")"
cat >"$tmp" <<DESKTOP
[Desktop Entry]
Type=Application
Version=1.4
Name=Ski Jump
Name[pl]=Skoki narciarskie
Comment=Ski jumping steered with your head (the mouse on a desktop)
Comment[pl]=Skoki narciarskie sterowane głową (na komputerze myszą)
Exec="$quoted"
Icon=skijump
Terminal=false
Categories=Game;SportsGame;
Keywords=ski;jump;winter;VR;
DESKTOP
chmod 644 "$tmp"
mv -f -- "$tmp" "$entry"
command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database -q "$(dirname "$entry")" || true
echo "added $entry (starts $exe)"
