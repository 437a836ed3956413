#!/bin/sh
# Adds Sideways to the applications menu (for this user), pointing at this unpacked folder:
#   ./install-desktop-entry.sh           install or update the menu entry and the icon
#   ./install-desktop-entry.sh --remove  take them out again
set -eu
here=$(cd "$(dirname "$0")" && pwd)
data=${XDG_DATA_HOME:-$HOME/.local/share}
case "$data" in /*) ;; *) data=$HOME/.local/share ;; esac
entry=$data/applications/sideways.desktop
icon=$data/icons/hicolor/scalable/apps/sideways.svg

refresh() {
  command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database "$data/applications" 2>/dev/null || true
  command -v gtk-update-icon-cache >/dev/null 2>&1 && gtk-update-icon-cache -q "$data/icons/hicolor" 2>/dev/null || true
}

if [ "${1:-}" = "--remove" ]; then
  rm -f "$entry" "$icon"
  refresh
  echo "Removed the Sideways menu entry."
  exit 0
fi
if [ -n "${1:-}" ]; then
  echo "Usage: $0 [--remove]" >&2
  exit 2
fi
[ -x "$here/sideways" ] || { echo "install-desktop-entry.sh: run it from the unpacked Sideways folder." >&2; exit 1; }

# The Exec line quotes the path: inside the quotes " ` $ \ take a backslash, and the file's own string escaping
# doubles every backslash again; a % is written %%.
quoted=$(printf '%s' "$here/sideways" | sed -e 's/\\/\\\\\\\\/g' -e 's/["`$]/\\\\&/g' -e 's/%/%%/g')
mkdir -p "$(dirname "$entry")" "$(dirname "$icon")"
cp "$here/sideways.svg" "$icon"
grep -v -e '^Exec=' -e '^Path=' "$here/sideways.desktop" > "$entry.tmp"
printf 'Exec="%s"\nPath=%s\n' "$quoted" "$here" >> "$entry.tmp"
mv "$entry.tmp" "$entry"
chmod 644 "$entry"
refresh
echo "Sideways is in your applications menu ($entry)."
