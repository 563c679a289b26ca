#!/usr/bin/env bash
# Makes the downloads under dist/: for each system a build of the game that needs nothing installed
# first (the .NET runtime, the native libraries, the scenes, pictures, sounds and icon all inside),
# packed as tidy-house-VERSION-SYSTEM.tar.gz for Linux and tidy-house-VERSION-SYSTEM.zip for Windows and
# macOS, each holding one folder of that name; on macOS the game in it is the app "Tidy House.app" (the
# build in Contents/MacOS). The version is the one in Directory.Build.props.
#   bash packaging/release.sh              all of linux-x64 win-x64 osx-arm64 osx-x64
#   bash packaging/release.sh linux-x64    only the systems named
set -euo pipefail
cd "$(dirname "$0")/.."

systems=("$@")
[ ${#systems[@]} -gt 0 ] || systems=(linux-x64 win-x64 osx-arm64 osx-x64)
version=$(dotnet msbuild src/TidyHouse.Desktop/TidyHouse.Desktop.csproj -nologo -getProperty:Version)
stage=$(mktemp -d)
trap 'rm -rf "$stage"' EXIT
mkdir -p dist

# a zip that keeps the files' Unix modes, so the program stays runnable on macOS
pack_zip() { # FOLDER-IN-STAGE ARCHIVE
    if command -v zip >/dev/null 2>&1; then
        (cd "$stage" && zip -q -r -9 -X "$2" "$1")
    elif command -v python3 >/dev/null 2>&1; then
        python3 - "$stage" "$1" "$2" <<'PY'
import os, sys, zipfile
stage, folder, archive = sys.argv[1:4]
with zipfile.ZipFile(archive, "w", zipfile.ZIP_DEFLATED, compresslevel=9) as z:
    for top, dirs, files in os.walk(os.path.join(stage, folder)):
        dirs.sort()
        for name in sorted(files):
            path = os.path.join(top, name)
            info = zipfile.ZipInfo.from_file(path, os.path.relpath(path, stage))
            info.compress_type = zipfile.ZIP_DEFLATED
            with open(path, "rb") as f:
                z.writestr(info, f.read())
PY
    else
        echo "release: making a .zip needs zip or python3 (apt-get install zip)" >&2
        exit 1
    fi
}

for rid in "${systems[@]}"; do
    name=tidy-house-$version-$rid
    echo "release: building $name"
    dotnet publish src/TidyHouse.Desktop -c Release -r "$rid" -o "$stage/$name" -nologo -v quiet
    case $rid in
        osx-*)
            app="$stage/$name/Tidy House.app/Contents"
            mkdir -p "$stage/app/Contents"
            mv "$stage/$name" "$stage/app/Contents/MacOS"
            mkdir -p "$stage/app/Contents/Resources"
            cp packaging/icon/tidy-house.icns "$stage/app/Contents/Resources/"
            sed "s/@VERSION@/$version/g" packaging/macos/Info.plist >"$stage/app/Contents/Info.plist"
            mkdir "$stage/$name"
            mv "$stage/app" "$stage/$name/Tidy House.app"
            mv "$app/MacOS/README.txt" "$stage/$name/"
            [ -x "$app/MacOS/TidyHouse" ] || { echo "release: the app has no program" >&2; exit 1; } ;;
    esac
    case $rid in
        linux-*)
            archive=$PWD/dist/$name.tar.gz
            rm -f "$archive"
            tar -C "$stage" --sort=name --owner=0 --group=0 --numeric-owner -czf "$archive" "$name" ;;
        *)
            archive=$PWD/dist/$name.zip
            rm -f "$archive"
            pack_zip "$name" "$archive" ;;
    esac
    rm -rf "${stage:?}/$name"
    echo "release: $(du -h "$archive" | cut -f1) $archive"
done
