#!/bin/sh
# Installs Tidy House for this user, from the folder this script is in:
#   the program        ~/.local/lib/tidy-house/
#   the command        ~/.local/bin/tidy-house
#   the menu entry     ~/.local/share/applications/tidy-house.desktop
#   the icon           ~/.local/share/icons/hicolor/{48x48,128x128,256x256,scalable}/apps/tidy-house.*
# (~/.local/share is $XDG_DATA_HOME when that is set.)
#
# It changes nothing that is not its own. First it looks at every path it would write: one that is there
# already and is not a file this installer put (by the checksum in its list), or a folder where a file
# goes, or a file where a folder goes, is named in one line and the install stops before changing
# anything. Its list, ~/.local/lib/tidy-house/installed-files, is written before any file is put and grows
# as it goes: each file first under a name of its own beside its place ("partial"), then its checksum,
# then it is moved into place; each folder before it is made. So an install cut short is finished by
# running this script again and undone by uninstall.sh. A game installed already is taken away first (only
# what its list says is its own) and put anew; the player's progress and settings are kept.
set -eu

here=$(cd "$(dirname "$0")" && pwd -P)
say() { echo "tidy-house: $*" >&2; }
[ -n "${HOME:-}" ] || { say "HOME is not set"; exit 1; }
case $HOME in /*) ;; *) say "HOME is not an absolute path ($HOME)"; exit 1 ;; esac
data_home=${XDG_DATA_HOME:-}
case $data_home in /*) ;; *) data_home=$HOME/.local/share ;; esac
lib=$HOME/.local/lib/tidy-house
bin=$HOME/.local/bin
apps=$data_home/applications
icons=$data_home/icons/hicolor
list=$lib/installed-files
newline='
'
tab=$(printf '\t')

if [ ! -x "$here/TidyHouse" ] || [ ! -d "$here/scenes" ] || [ ! -f "$here/uninstall.sh" ]; then
    say "run install.sh from the unpacked game folder (TidyHouse and scenes/ beside it)"
    exit 1
fi
case "$lib$data_home" in
    *'"'* | *'`'* | *'$'* | *'\'* | *'%'* | *"$newline"* | *"$tab"*)
        say "cannot write a menu entry for the folder $lib (it has one of \" \` \$ \\ %, a tab or a line break in it)"
        exit 1 ;;
esac
if [ "$here" = "$(cd "$lib" 2>/dev/null && pwd -P)" ]; then
    say "this is the installed copy already; run install.sh from the unpacked download"
    exit 1
fi

stage=$(mktemp -d)
trap 'rm -rf "$stage"' EXIT

sum_of() { sha256sum <"$1" | cut -d' ' -f1; }

# What goes where: one line per file, "SOURCE<tab>PLACE", and the command's link apart. The menu entry is
# made here first, so that its checksum is known before anything is put.
plan=$stage/plan
(cd "$here" && find . -type f ! -name installed-files) | sort | while IFS= read -r rel; do
    rel=${rel#./}
    printf '%s\t%s\n' "$here/$rel" "$lib/$rel"
done >"$plan"
if [ -n "$(cd "$here" && find . -name "*$tab*" -o -name "*$newline*")" ]; then
    say "the game folder $here has a file name with a tab or a line break in it; unpack the download again"
    exit 1
fi
for size in 48 128 256; do
    printf '%s\t%s\n' "$here/icon/tidy-house-$size.png" "$icons/${size}x$size/apps/tidy-house.png" >>"$plan"
done
printf '%s\t%s\n' "$here/icon/tidy-house.svg" "$icons/scalable/apps/tidy-house.svg" >>"$plan"
awk -v exec="\"$lib/TidyHouse\"" '{ i = index($0, "@EXEC@"); if (i) $0 = substr($0, 1, i - 1) exec substr($0, i + 6); print }' \
    "$here/tidy-house.desktop" >"$stage/tidy-house.desktop"
printf '%s\t%s\n' "$stage/tidy-house.desktop" "$apps/tidy-house.desktop" >>"$plan"
command=$bin/tidy-house

# The list of an earlier install (this one cut short, or an older version): "folder PATH", "partial PATH",
# "link PATH" and "file SHA256 PATH" (the oldest installer wrote "file PATH", without a checksum; its
# files are taken as its own, as its list says).
known=$stage/known
if [ -f "$list" ] && [ ! -L "$list" ]; then cp "$list" "$known"; else : >"$known"; fi
oldest=false
grep -q '^file /' "$known" && oldest=true
# how PATH stands in that list: its checksum, "old" (listed without one), "link", "partial", or nothing
listed() {
    P=$1 awk '
        { kind = $1; rest = substr($0, length(kind) + 2) }
        kind == "file" && substr(rest, 1, 1) == "/" { if (rest == ENVIRON["P"]) found = "old"; next }
        kind == "file" { i = index(rest, " "); if (substr(rest, i + 1) == ENVIRON["P"]) found = substr(rest, 1, i - 1); next }
        (kind == "link" || kind == "partial") && rest == ENVIRON["P"] { found = kind }
        END { if (found != "") print found }' "$known"
}
# whether the file at PATH is one an earlier install put there and nobody has changed since
ours() {
    # the oldest installer copied the whole game folder into its own, and listed only the folder
    if $oldest; then case $1 in "$lib"/*) return 0 ;; esac; fi
    how=$(listed "$1")
    case $how in
        "") return 1 ;;
        old) [ ! -d "$1" ] || [ -L "$1" ] ;;
        link) [ -L "$1" ] && [ "$(readlink "$1")" = "$lib/TidyHouse" ] ;;
        partial) [ -f "$1" ] && [ ! -L "$1" ] ;;
        *) [ -f "$1" ] && [ ! -L "$1" ] && [ "$(sum_of "$1")" = "$how" ] ;;
    esac
}
refuse() {
    say "$1; nothing was installed"
    exit 1
}
# every folder on the way to PATH must be a folder (a link to one is fine)
check_parents() {
    dir=$(dirname "$1")
    while [ "$dir" != "$HOME" ] && [ "$dir" != / ]; do
        if [ -e "$dir" ] || [ -L "$dir" ]; then
            [ -d "$dir" ] || refuse "$dir is not a folder, and the game's files go in it (move it away first)"
        fi
        dir=$(dirname "$dir")
    done
}
check_place() {
    check_parents "$1"
    for p in "$1" "$1.partial"; do
        if [ -d "$p" ] && [ ! -L "$p" ]; then
            refuse "$p is a folder where the game puts a file (move it away first)"
        elif { [ -e "$p" ] || [ -L "$p" ]; } && ! ours "$p"; then
            if [ -n "$(listed "$p")" ]; then
                refuse "$p was changed after the game put it there, so it is left alone (move it away first)"
            fi
            refuse "$p is not one of the game's files, so it is left alone (move it away first)"
        fi
    done
}

# look before changing anything
if [ -L "$lib" ] || { [ -e "$lib" ] && [ ! -d "$lib" ]; }; then
    refuse "$lib is not a folder of the game's (move it away first)"
fi
if [ -d "$lib" ] && [ ! -s "$known" ] && [ -n "$(ls -A "$lib")" ]; then
    refuse "$lib holds files but no list of the game's (move it away first)"
fi
while IFS="$tab" read -r source place; do
    check_place "$place"
done <"$plan"
check_place "$command"

# an earlier install goes first: only what its list says is its own, and unchanged
if [ -s "$known" ]; then
    sh "$here/uninstall.sh" --quiet
fi

# the program's folder, and the list in it at once
missing=""
dir=$lib
while [ ! -d "$dir" ]; do
    missing="$dir$newline$missing"
    dir=$(dirname "$dir")
done
mkdir -p "$lib"
: >"$list.new"
printf '%s' "$missing" | while IFS= read -r made; do
    [ -z "$made" ] || printf 'folder %s\n' "$made"
done >>"$list.new"
mv "$list.new" "$list"

# makes a folder and each missing parent, each noted before it is made (outermost first)
make_folder() {
    [ -d "$1" ] && return 0
    make_folder "$(dirname "$1")"
    printf 'folder %s\n' "$1" >>"$list"
    mkdir "$1"
}
# puts a file in place: under a name of its own first, then checked and moved
put() { # SOURCE PLACE
    make_folder "$(dirname "$2")"
    printf 'partial %s\n' "$2.partial" >>"$list"
    rm -f "$2.partial"
    cp "$1" "$2.partial"
    if [ -x "$1" ]; then chmod 755 "$2.partial"; else chmod 644 "$2.partial"; fi
    printf 'file %s %s\n' "$(sum_of "$2.partial")" "$2" >>"$list"
    mv -f "$2.partial" "$2"
}

while IFS="$tab" read -r source place; do
    put "$source" "$place"
done <"$plan"
make_folder "$bin"
printf 'link %s\n' "$command" >>"$list"
rm -f "$command"
ln -s "$lib/TidyHouse" "$command"

echo "Tidy House is installed: find it in the menu, or run $command"
case ":${PATH:-}:" in
    *":$bin:"*) ;;
    *) echo "($bin is not on your PATH; the menu entry works all the same)" ;;
esac
