#!/bin/sh
# Adds Merge Battle to your desktop's application menu (for you only; nothing outside your home
# folder changes). Run it again after moving this folder. Remove with: sh install-desktop-entry.sh --remove
set -eu
here=$(cd "$(dirname "$0")" && pwd)
data=${XDG_DATA_HOME:-$HOME/.local/share}
apps="$data/applications"
icons="$data/icons/hicolor/256x256/apps"
if [ "${1:-}" = "--remove" ]; then
  rm -f "$apps/merge-battle.desktop" "$icons/merge-battle.png"
  echo "Merge Battle removed from the application menu."
  exit 0
fi
mkdir -p "$apps" "$icons"
cp "$here/merge-battle.png" "$icons/merge-battle.png"
# The path is quoted for the desktop entry's Exec rules, so a folder with spaces works.
exec_path=$(printf '%s' "$here/merge-battle" | sed 's/\\/\\\\/g; s/"/\\"/g; s/`/\\`/g; s/\$/\\$/g')
sed -e "s|^Exec=.*|Exec=\"$exec_path\"|" -e "s|^Icon=.*|Icon=merge-battle|" \
  "$here/merge-battle.desktop" > "$apps/merge-battle.desktop"
command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database "$apps" >/dev/null 2>&1 || true
echo "Merge Battle added to the application menu ($apps/merge-battle.desktop)."
