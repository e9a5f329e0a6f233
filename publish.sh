#!/usr/bin/env bash
# Makes self-contained archives of the game, one per platform, that start without .NET installed:
# dotmosa-linux-x64.tar.gz, dotmosa-osx-arm64.tar.gz and dotmosa-win-x64.zip in artifacts/ (or --out DIR).
# Each holds the game, the .NET runtime and the window library's and image codec's native files for its platform.
# Usage: ./publish.sh [--out DIR] [RUNTIME...]   (runtimes: linux-x64 win-x64 osx-arm64; all three by default)
set -euo pipefail
root="$(cd "$(dirname "$0")" && pwd)"
out="$root/artifacts"
runtimes=()
while (($# > 0)); do
    case "$1" in
        --out) out="$(mkdir -p "$2" && cd "$2" && pwd)"; shift 2 ;;
        linux-x64 | win-x64 | osx-arm64) runtimes+=("$1"); shift ;;
        *) echo "usage: $0 [--out DIR] [linux-x64] [win-x64] [osx-arm64]" >&2; exit 2 ;;
    esac
done
((${#runtimes[@]} > 0)) || runtimes=(linux-x64 win-x64 osx-arm64)

# The native file that the window library loads on each platform; an archive without it could not open a window.
window_library() {
    case "$1" in
        linux-x64) echo libraylib.so ;;
        win-x64) echo raylib.dll ;;
        osx-arm64) echo libraylib.dylib ;;
    esac
}

image_codec() {
    case "$1" in
        linux-x64) echo libSkiaSharp.so ;;
        win-x64) echo libSkiaSharp.dll ;;
        osx-arm64) echo libSkiaSharp.dylib ;;
    esac
}

# Its own build folders, so a publish never shares intermediate files with run.sh's build or the tests'.
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
mkdir -p "$out"
for runtime in "${runtimes[@]}"; do
    folder="$work/dotmosa-$runtime"
    echo "Publishing $runtime"
    if ! build=$(dotnet publish "$root/src/Dotmosa.Desktop/Dotmosa.Desktop.csproj" -c Release -r "$runtime" --self-contained true \
        -p:DebugType=None --artifacts-path "$work/build" -o "$folder" -nologo 2>&1); then
        echo "$build" >&2
        exit 1
    fi
    for native in "$(window_library "$runtime")" "$(image_codec "$runtime")"; do
        if [[ ! -f $folder/$native ]]; then
            echo "The $runtime build has no $native: it could not run there." >&2
            exit 1
        fi
    done
    if [[ $runtime == win-* ]]; then
        command -v zip >/dev/null || { echo "zip is needed for the $runtime archive (Debian: apt-get install zip)." >&2; exit 1; }
        archive="$out/dotmosa-$runtime.zip"
        rm -f "$archive"
        (cd "$work" && zip -qr "$archive" "dotmosa-$runtime")
    else
        archive="$out/dotmosa-$runtime.tar.gz"
        tar -czf "$archive" -C "$work" "dotmosa-$runtime"
    fi
    echo "  $archive"
done
