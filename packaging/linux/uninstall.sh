#!/bin/sh
# Takes away what install.sh put, by the list it kept (~/.local/lib/tidy-house/installed-files): each file
# only while its checksum is still the one it was installed with (a file changed since is left, and named),
# then the folders the install made, when nothing else is in them. The list goes last, so an uninstall cut
# short is finished by running it again.
#   uninstall.sh            the game; the player's progress and settings stay
#   uninstall.sh --purge    the game and its data folder (~/.local/share/tidy-house): the progress, the
#                           settings, the log and the picture cache, said before they go
set -eu

say() { echo "tidy-house: $*" >&2; }
quiet=false
purge=false
for arg in "$@"; do
    case $arg in
        --quiet) quiet=true ;;
        --purge) purge=true ;;
        *) say "usage: uninstall.sh [--purge]"; exit 2 ;;
    esac
done
[ -n "${HOME:-}" ] || { say "HOME is not set"; exit 1; }
case $HOME in /*) ;; *) say "HOME is not an absolute path ($HOME)"; exit 1 ;; esac
data_home=${XDG_DATA_HOME:-}
case $data_home in /*) ;; *) data_home=$HOME/.local/share ;; esac
lib=$HOME/.local/lib/tidy-house
list=$lib/installed-files
data=$data_home/tidy-house

purge_data() {
    if [ -L "$data" ]; then
        say "$data is a link, not the game's own folder: left alone"
    elif [ -d "$data" ]; then
        held=$(ls -A "$data" | tr '\n' ' ')
        echo "Removing the game's data folder $data ($(du -sh "$data" | cut -f1)): the child's progress and settings, the log and the picture cache (${held% })"
        rm -rf -- "$data"
    elif [ -e "$data" ]; then
        say "$data is not a folder: left alone"
    else
        $quiet || echo "There is no data folder $data"
    fi
}

if [ -L "$lib" ] || [ ! -f "$list" ] || [ -L "$list" ]; then
    if $purge; then
        $quiet || echo "The game is not installed (no $list)"
        purge_data
        exit 0
    fi
    say "the game is not installed (no $list)"
    exit 1
fi

work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
# one line per entry: KIND SHA256-or-"-" PATH (the oldest installer listed files without a checksum)
awk '{ kind = $1; rest = substr($0, length(kind) + 2); sum = "-" }
     kind == "file" && substr(rest, 1, 1) != "/" { i = index(rest, " "); sum = substr(rest, 1, i - 1); rest = substr(rest, i + 1) }
     kind == "file" || kind == "link" || kind == "partial" || kind == "folder" { print kind, sum, rest }' "$list" >"$work/entries"
oldest=false
grep -q '^file - ' "$work/entries" && oldest=true

left=""
while IFS=' ' read -r kind sum path; do
    case $kind in
        file)
            if [ -L "$path" ] && [ "$sum" = - ]; then
                rm -f "$path"
            elif [ -f "$path" ] && [ ! -L "$path" ]; then
                if [ "$sum" = - ] || [ "$(sha256sum <"$path" | cut -d' ' -f1)" = "$sum" ]; then
                    rm -f "$path"
                else
                    say "left $path: it was changed after the install"
                    left="$left x"
                fi
            elif [ -e "$path" ] || [ -L "$path" ]; then
                say "left $path: it is not the file the install put there"
                left="$left x"
            fi ;;
        link)
            if [ -L "$path" ] && [ "$(readlink "$path")" = "$lib/TidyHouse" ]; then
                rm -f "$path"
            elif [ -e "$path" ] || [ -L "$path" ]; then
                say "left $path: it is not the link the install made"
                left="$left x"
            fi ;;
        partial)
            if [ -f "$path" ] && [ ! -L "$path" ]; then rm -f "$path"; fi ;;
    esac
done <"$work/entries"

# the oldest installer copied the whole game folder into its own and listed only the folder
if $oldest; then
    find "$lib" -mindepth 1 \( -type f -o -type l \) ! -path "$list" -exec rm -f {} +
    find "$lib" -mindepth 1 -depth -type d -exec rmdir {} + 2>/dev/null || true
fi

# the data folder before the folders, so that a folder the install made for the menu entry and the icon
# (~/.local/share) can go too
if $purge; then purge_data; fi

# the folders, the last made first; the program's folder once only the list is left in it
awk '$1 == "folder" { line[n++] = substr($0, 8) } END { while (n > 0) print line[--n] }' "$list" >"$work/folders"
while IFS= read -r folder; do
    if [ "$folder" = "$lib" ]; then
        if [ "$(ls -A "$lib")" = installed-files ]; then
            rm -f "$list"
            rmdir "$lib"
        else
            say "left $lib: it holds files that are not the game's"
        fi
    elif [ -d "$folder" ] && [ ! -L "$folder" ]; then
        rmdir "$folder" 2>/dev/null || true
    fi
done <"$work/folders"
# a program's folder that was there before the install (not listed as made) keeps only what is not ours
[ ! -f "$list" ] || [ "$(ls -A "$lib")" != installed-files ] || rm -f "$list"

$quiet || echo "Tidy House is uninstalled"
$purge || $quiet || echo "(the child's progress and settings stay in $data; uninstall.sh --purge also removes them)"
