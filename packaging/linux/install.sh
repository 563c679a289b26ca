#!/bin/sh
# Installs Tidy House for this user, from the folder this script is in:
#   the program        ~/.local/lib/tidy-house/
#   the command        ~/.local/bin/tidy-house
#   the menu entry     ~/.local/share/applications/tidy-house.desktop
#   the icon           ~/.local/share/icons/hicolor/{48x48,128x128,256x256,scalable}/apps/tidy-house.*
# (~/.local/share is $XDG_DATA_HOME when that is set.) Every file and folder it makes is listed in
# ~/.local/lib/tidy-house/installed-files, which uninstall.sh reads. A game already installed is
# replaced; the player's progress and settings (in ~/.local/share/tidy-house) are kept.
set -eu

here=$(cd "$(dirname "$0")" && pwd -P)
[ -n "${HOME:-}" ] || { echo "tidy-house: HOME is not set" >&2; exit 1; }
data_home=${XDG_DATA_HOME:-$HOME/.local/share}
lib=$HOME/.local/lib/tidy-house
bin=$HOME/.local/bin
apps=$data_home/applications
icons=$data_home/icons/hicolor

if [ ! -x "$here/TidyHouse" ] || [ ! -d "$here/scenes" ]; then
    echo "tidy-house: run install.sh from the unpacked game folder (TidyHouse and scenes/ beside it)" >&2
    exit 1
fi
case "$lib" in
    *'"'* | *'`'* | *'$'* | *'\'* | *'%'*)
        echo "tidy-house: cannot write a menu entry for the folder $lib (it has one of \" \` \$ \\ % in it)" >&2
        exit 1 ;;
esac
if [ "$here" = "$(cd "$lib" 2>/dev/null && pwd -P)" ]; then
    echo "tidy-house: this is the installed copy already; run install.sh from the unpacked download" >&2
    exit 1
fi

# an earlier install goes first, so that nothing of it is left behind
if [ -f "$lib/installed-files" ] && [ -f "$lib/uninstall.sh" ]; then
    sh "$lib/uninstall.sh" --quiet
fi

list=$(mktemp)
trap 'rm -f "$list"' EXIT

# makes a folder and each missing parent, noting the ones it made (outermost first)
make_folder() {
    missing=""
    dir=$1
    while [ ! -d "$dir" ]; do
        missing="$dir
$missing"
        dir=$(dirname "$dir")
    done
    mkdir -p "$1"
    printf '%s' "$missing" | while IFS= read -r made; do
        [ -n "$made" ] && printf 'folder %s\n' "$made" >>"$list"
    done
    return 0
}

# puts a file in place, noting it
put() {
    make_folder "$(dirname "$2")"
    cp "$1" "$2"
    chmod 644 "$2"
    printf 'file %s\n' "$2" >>"$list"
}

make_folder "$(dirname "$lib")"
mkdir "$lib"
printf 'folder %s\n' "$lib" >>"$list"
cp -R "$here/." "$lib/"

make_folder "$bin"
ln -sf "$lib/TidyHouse" "$bin/tidy-house"
printf 'file %s\n' "$bin/tidy-house" >>"$list"

for size in 48 128 256; do
    put "$lib/icon/tidy-house-$size.png" "$icons/${size}x$size/apps/tidy-house.png"
done
put "$lib/icon/tidy-house.svg" "$icons/scalable/apps/tidy-house.svg"

entry=$(mktemp)
awk -v exec="\"$lib/TidyHouse\"" '{ i = index($0, "@EXEC@"); if (i) $0 = substr($0, 1, i - 1) exec substr($0, i + 6); print }' \
    "$lib/tidy-house.desktop" >"$entry"
put "$entry" "$apps/tidy-house.desktop"
rm -f "$entry"

cp "$list" "$lib/installed-files"
echo "Tidy House is installed: find it in the menu, or run $bin/tidy-house"
case ":${PATH:-}:" in
    *":$bin:"*) ;;
    *) echo "($bin is not on your PATH; the menu entry works all the same)" ;;
esac
