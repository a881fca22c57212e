#!/bin/sh
# Adds Scrivolo to the desktop's application menu for this user: writes ~/.local/share/applications/scrivolo.desktop
# pointing at the program and icon in the published folder this script sits in (run it again after moving the folder). --remove takes it out.
set -eu
here=$(cd "$(dirname "$0")/.." && pwd)
apps=${XDG_DATA_HOME:-$HOME/.local/share}/applications
entry=$apps/scrivolo.desktop
if [ "${1:-}" = "--remove" ]; then
  rm -f "$entry"
  echo "removed $entry"
  exit 0
fi
[ -x "$here/Scrivolo.Desktop" ] || { echo "no Scrivolo.Desktop program in $here" >&2; exit 1; }
mkdir -p "$apps"
# Exec and Icon are quoted for the desktop entry format: a folder name may hold spaces.
quoted=$(printf '%s' "$here" | sed 's/[\\"`$]/\\&/g')
sed -e "s|@EXEC@|\"$quoted/Scrivolo.Desktop\"|" -e "s|@ICON@|$here/content/Icon/scrivolo.svg|" \
  "$here/linux/scrivolo.desktop.in" >"$entry.tmp"
mv "$entry.tmp" "$entry"
command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database "$apps" 2>/dev/null || true
echo "wrote $entry"
