#!/usr/bin/env bash
# Makes the downloads under dist/: for each system a build of the game that needs nothing installed
# first (the .NET runtime, the native libraries, the scenes, pictures, sounds and icon all inside),
# packed as tidy-house-VERSION-SYSTEM.tar.gz for Linux and tidy-house-VERSION-SYSTEM.zip for Windows and
# macOS, each holding one folder of that name; on macOS the game in it is the app "Tidy House.app" (the
# program and its native libraries in Contents/MacOS, the scenes and icons in Contents/Resources). Then
# dist/SHA256SUMS lists the checksums of the archives made (check a download with sha256sum -c).
# The version is the one in Directory.Build.props.
#
# The same commit gives the same bytes: the publish is deterministic, and every file in an archive has
# the commit's time, owner 0, mode 755 (the program and the scripts) or 644, in the order of their names.
#   bash packaging/release.sh              all of linux-x64 win-x64 osx-arm64 osx-x64
#   bash packaging/release.sh linux-x64    only the systems named
set -euo pipefail
cd "$(dirname "$0")/.."

systems=("$@")
[ ${#systems[@]} -gt 0 ] || systems=(linux-x64 win-x64 osx-arm64 osx-x64)
version=$(dotnet msbuild src/TidyHouse.Desktop/TidyHouse.Desktop.csproj -nologo -getProperty:Version)
# the commit's time (or, outside a repository, a fixed one)
epoch=$(git log -1 --format=%ct 2>/dev/null || echo 1767225600)
stage=$(mktemp -d)
trap 'rm -rf "$stage"' EXIT
mkdir -p dist
export TZ=UTC LC_ALL=C

# every file and folder of FOLDER gets the commit's time and a plain mode; the program and scripts run
settle() { # FOLDER PROGRAM...
    local folder=$1 program
    shift
    find "$folder" -type d -exec chmod 755 {} +
    find "$folder" -type f -exec chmod 644 {} +
    for program in "$@"; do chmod 755 "$folder/$program"; done
    find "$folder" -exec touch -h -d "@$epoch" {} +
}

# a zip that keeps the files' Unix modes (so the program stays runnable on macOS), in the order of the names
pack_zip() { # FOLDER-IN-STAGE ARCHIVE
    if command -v zip >/dev/null 2>&1; then
        (cd "$stage" && find "$1" | sort | zip -q -X -9 -@ "$2")
    elif command -v python3 >/dev/null 2>&1; then
        python3 - "$stage" "$1" "$2" <<'PY'
import os, sys, time, zipfile
stage, folder, archive = sys.argv[1:4]
with zipfile.ZipFile(archive, "w", zipfile.ZIP_DEFLATED, compresslevel=9) as z:
    for top, dirs, files in os.walk(os.path.join(stage, folder)):
        dirs.sort()
        for name in sorted(dirs) + sorted(files):
            path = os.path.join(top, name)
            info = zipfile.ZipInfo.from_file(path, os.path.relpath(path, stage))
            info.date_time = time.gmtime(os.stat(path).st_mtime)[:6]
            if os.path.isdir(path):
                z.writestr(info, b"")
            else:
                info.compress_type = zipfile.ZIP_DEFLATED
                with open(path, "rb") as f:
                    z.writestr(info, f.read())
PY
    else
        echo "release: making a .zip needs zip or python3 (apt-get install zip)" >&2
        exit 1
    fi
}

# the oldest macOS the app says it runs on must not be older than any of its binaries needs
check_macos_floor() { # APP-CONTENTS
    local said needed
    said=$(sed -n '/LSMinimumSystemVersion/{n;s/.*<string>\(.*\)<\/string>.*/\1/p;}' "$1/Info.plist")
    if ! command -v python3 >/dev/null 2>&1; then
        echo "release: no python3, so the app's binaries are not checked against macOS $said"
        return 0
    fi
    needed=$(python3 packaging/macos/macho.py oldest "$1/MacOS/TidyHouse" "$1"/MacOS/*.dylib)
    if [ "$(printf '%s\n%s\n' "$needed" "$said" | sort -V | tail -1)" != "$said" ]; then
        echo "release: the app's binaries need macOS $needed, but Info.plist says $said (LSMinimumSystemVersion)" >&2
        exit 1
    fi
}

made=()
for rid in "${systems[@]}"; do
    name=tidy-house-$version-$rid
    echo "release: building $name"
    dotnet publish src/TidyHouse.Desktop -c Release -r "$rid" -o "$stage/$name" -nologo -v quiet
    case $rid in
        osx-*)
            app="$stage/app/Tidy House.app/Contents"
            mkdir -p "$app/Resources"
            mv "$stage/$name" "$app/MacOS"
            mv "$app/MacOS/scenes" "$app/MacOS/icon" "$app/Resources/"
            cp packaging/icon/tidy-house.icns "$app/Resources/"
            sed "s/@VERSION@/$version/g" packaging/macos/Info.plist >"$app/Info.plist"
            mkdir "$stage/$name"
            mv "$app/MacOS/README.txt" "$stage/$name/"
            mv "$stage/app/Tidy House.app" "$stage/$name/"
            app="$stage/$name/Tidy House.app/Contents"
            [ -f "$app/MacOS/TidyHouse" ] || { echo "release: the app has no program" >&2; exit 1; }
            # SkiaSharp's and HarfBuzz's libraries come for both Mac processors; each app keeps its own
            case $rid in osx-arm64) arch=arm64 ;; *) arch=x86_64 ;; esac
            if command -v python3 >/dev/null 2>&1; then python3 packaging/macos/macho.py thin "$arch" "$app"/MacOS/*.dylib; fi
            check_macos_floor "$app"
            settle "$stage/$name" "Tidy House.app/Contents/MacOS/TidyHouse" ;;
        win-*) settle "$stage/$name" TidyHouse.exe ;;
        *) settle "$stage/$name" TidyHouse install.sh uninstall.sh ;;
    esac
    case $rid in
        linux-*)
            archive=$PWD/dist/$name.tar.gz
            rm -f "$archive"
            tar -C "$stage" --sort=name --owner=0 --group=0 --numeric-owner --mtime="@$epoch" --format=gnu -cf - "$name" \
                | gzip -9 -n >"$archive" ;;
        *)
            archive=$PWD/dist/$name.zip
            rm -f "$archive"
            pack_zip "$name" "$archive" ;;
    esac
    rm -rf "${stage:?}/$name"
    made+=("$(basename "$archive")")
    echo "release: $(du -h "$archive" | cut -f1) $archive"
done

(cd dist && sha256sum "${made[@]}") >dist/SHA256SUMS
echo "release: dist/SHA256SUMS"
