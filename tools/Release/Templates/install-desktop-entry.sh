#!/bin/sh
# Adds Vantor to this user's application menu, pointing at the folder this script is in.
# Moving the folder later: run it again. Removing: delete the two files it names.
set -eu
here=$(dirname "$(readlink -f "$0")")
data=${XDG_DATA_HOME:-$HOME/.local/share}
icon="$data/icons/hicolor/256x256/apps/vantor.png"
entry="$data/applications/vantor.desktop"
mkdir -p "$(dirname "$icon")" "$(dirname "$entry")"
cp "$here/vantor.png" "$icon"
awk -v exec="$here/vantor" -v icon="$icon" '
  /^Exec=/ { print "Exec=\"" exec "\""; next }
  /^Icon=/ { print "Icon=" icon; next }
  { print }
' "$here/vantor.desktop" > "$entry"
chmod 644 "$entry"
echo "Vantor is in the application menu: $entry (icon $icon)."
