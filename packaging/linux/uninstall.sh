#!/bin/sh
# Takes away what install.sh put: every file and folder listed in ~/.local/lib/tidy-house/installed-files
# (folders only when nothing else has been put in them since). The player's progress and settings in
# ~/.local/share/tidy-house stay; delete that folder too to forget them.
set -eu

quiet=false
[ "${1:-}" = "--quiet" ] && quiet=true
[ -n "${HOME:-}" ] || { echo "tidy-house: HOME is not set" >&2; exit 1; }
lib=$HOME/.local/lib/tidy-house
list=$lib/installed-files

if [ ! -f "$list" ]; then
    echo "tidy-house: the game is not installed (no $list)" >&2
    exit 1
fi

copy=$(mktemp)
trap 'rm -f "$copy"' EXIT
cp "$list" "$copy"

# files first, then the program's folder, then the folders it made, the innermost first
grep '^file ' "$copy" | cut -c6- | while IFS= read -r path; do
    rm -f "$path"
done
rm -rf "$lib"
grep '^folder ' "$copy" | cut -c8- | sort -r | while IFS= read -r path; do
    [ "$path" = "$lib" ] || rmdir "$path" 2>/dev/null || true
done
$quiet || echo "Tidy House is uninstalled (progress and settings stay in ${XDG_DATA_HOME:-$HOME/.local/share}/tidy-house)"
