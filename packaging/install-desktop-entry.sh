#!/bin/sh
# Puts Castaway in the desktop's application menu, pointing at the folder this script is in, wherever
# that was copied to. With --remove, takes it out again. Nothing outside the menu entry is touched.
set -eu
here=$(cd "$(dirname "$0")" && pwd)
apps="${XDG_DATA_HOME:-$HOME/.local/share}/applications"
entry="$apps/castaway.desktop"

if [ "${1:-}" = "--remove" ]; then
  rm -f "$entry"
  echo "removed $entry"
  exit 0
fi
if [ ! -x "$here/castaway" ]; then
  echo "install-desktop-entry: no castaway program beside this script (in $here)" >&2
  exit 1
fi

mkdir -p "$apps"
# The program's path goes into Exec quoted, with the characters a desktop entry escapes inside quotes
# (\ " ` $) escaped, and its backslashes doubled once more for the entry's own string escapes.
HERE="$here" awk '
  function quoted(path,   s) {
    s = path
    gsub(/\\/, "\\\\\\\\", s); gsub(/"/, "\\\\\"", s); gsub(/`/, "\\\\`", s); gsub(/\$/, "\\\\$", s)
    return "\"" s "/castaway\""
  }
  function plain(path,   s) { s = path; gsub(/\\/, "\\\\", s); return s }
  /^Exec=/    { print "Exec=" quoted(ENVIRON["HERE"]); next }
  /^TryExec=/ { print "TryExec=" plain(ENVIRON["HERE"]) "/castaway"; next }
  /^Icon=/    { print "Icon=" plain(ENVIRON["HERE"]) "/castaway.png"; next }
  { print }
' "$here/castaway.desktop" > "$entry.tmp"
mv "$entry.tmp" "$entry"
echo "added $entry"
