#!/usr/bin/env bash
# Makes a player's archive of the game for one platform:
#   packaging/package.sh RID [OUTPUT_FOLDER] [-- extra dotnet publish arguments]
# RID is linux-x64, win-x64, osx-arm64 or osx-x64; the archive lands in OUTPUT_FOLDER (default
# out/packages): treatment-room-VERSION-linux-x64.tar.gz (a folder with the program, its content,
# the desktop entry and icons), -win-x64.zip (a folder with treatment-room.exe), -osx-*.zip
# ("Treatment Room.app"). Runs on Linux and macOS (and Git Bash on Windows), for any of the four.
set -euo pipefail

usage() { echo "usage: $0 linux-x64|win-x64|osx-arm64|osx-x64 [OUTPUT_FOLDER] [-- publish arguments]" >&2; exit 2; }
[[ $# -ge 1 ]] || usage
rid=$1; shift
case $rid in linux-x64|win-x64|osx-arm64|osx-x64) ;; *) usage ;; esac
output=out/packages
if [[ $# -ge 1 && $1 != -- ]]; then output=$1; shift; fi
if [[ $# -ge 1 ]]; then [[ $1 == -- ]] || usage; shift; fi

here=$(cd "$(dirname "${BASH_SOURCE[0]}")" && pwd)
root=$(dirname "$here")
project=$root/platform/desktop/TreatmentRoom.Desktop.csproj
mkdir -p "$output"
output=$(cd "$output" && pwd)

version=$(dotnet msbuild "$project" -getProperty:Version)
packages=$(dotnet msbuild "$project" -getProperty:NuGetPackageRoot)
name=treatment-room-$version-$rid
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT

dotnet publish "$project" -c Release -r "$rid" -o "$work/publish" -nologo "$@"

licences() {
    mkdir -p "$1"
    cp "$here/licenses/THIRD-PARTY-NOTICES.txt" "$here/licenses/Apache-2.0.txt" "$1/"
    cp "${packages%/}/skiasharp.nativeassets.linux/4.148.0/THIRD-PARTY-NOTICES.txt" "$1/SkiaSharp-THIRD-PARTY-NOTICES.txt"
    if [[ -f $root/game/fonts/OFL.txt ]]; then cp "$root/game/fonts/OFL.txt" "$1/"; fi
}

# Debug symbols are no use to a player: none goes into an archive, whatever the publish left.
leave_out_symbols() {
    find "$1" \( -name '*.pdb' -o -name '*.dbg' -o -name '*.dSYM' \) -prune -exec rm -rf {} +
}

# The zip keeps the executable bits of the program inside; the folder is the archive's only entry.
# Where the zip command is missing (a plain Linux machine), Python's zipfile writes the same.
zip_folder() {
    rm -f "$output/$name.zip"
    if command -v zip > /dev/null; then
        (cd "$work/stage" && zip -qry "$output/$name.zip" "$1")
    elif command -v python3 > /dev/null; then
        python3 - "$work/stage" "$1" "$output/$name.zip" <<'PYTHON'
import os, sys, zipfile
stage, top, archive = sys.argv[1:]
with zipfile.ZipFile(archive, "w", zipfile.ZIP_DEFLATED) as z:
    for folder, dirs, files in os.walk(os.path.join(stage, top)):
        dirs.sort()
        z.write(folder, os.path.relpath(folder, stage))
        for name in sorted(files):
            path = os.path.join(folder, name)
            z.write(path, os.path.relpath(path, stage))
PYTHON
    else
        echo "$0: making a zip needs the zip command or python3" >&2
        exit 1
    fi
    echo "$output/$name.zip"
}

mkdir -p "$work/stage"
case $rid in
linux-*)
    folder=$work/stage/$name
    mv "$work/publish" "$folder"
    cp "$here/linux/treatment-room.desktop" "$folder/"
    sed "s/@VERSION@/$version/" "$here/linux/README.txt" > "$folder/README.txt"
    cp "$here/icon/png/treatment-room-256.png" "$folder/treatment-room.png"
    for png in "$here"/icon/png/treatment-room-*.png; do
        size=${png##*-}; size=${size%.png}
        mkdir -p "$folder/icons/hicolor/${size}x$size/apps"
        cp "$png" "$folder/icons/hicolor/${size}x$size/apps/treatment-room.png"
    done
    mkdir -p "$folder/icons/hicolor/scalable/apps"
    cp "$here/icon/treatment-room.svg" "$folder/icons/hicolor/scalable/apps/treatment-room.svg"
    licences "$folder/licenses"
    leave_out_symbols "$folder"
    tar -C "$work/stage" -czf "$output/$name.tar.gz" "$name"
    echo "$output/$name.tar.gz"
    ;;
win-*)
    folder=$work/stage/$name
    mv "$work/publish" "$folder"
    licences "$folder/licenses"
    leave_out_symbols "$folder"
    zip_folder "$name"
    ;;
osx-*)
    app="$work/stage/Treatment Room.app"
    mkdir -p "$app/Contents/Resources"
    mv "$work/publish" "$app/Contents/MacOS"
    # raylib's macOS library is built for macOS 15 and later; the runtime and Skia ask for less.
    sed -e "s/@VERSION@/$version/g" -e "s/@MINIMUM_MACOS@/15.0/" "$here/macos/Info.plist" > "$app/Contents/Info.plist"
    printf 'APPL????' > "$app/Contents/PkgInfo"
    cp "$here/icon/treatment-room.icns" "$app/Contents/Resources/"
    licences "$app/Contents/Resources/licenses"
    leave_out_symbols "$app"
    chmod +x "$app/Contents/MacOS/treatment-room"
    zip_folder "Treatment Room.app"
    ;;
esac
