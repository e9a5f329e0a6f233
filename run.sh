#!/usr/bin/env bash
# Builds the game in Release and starts it; every argument goes to it, e.g. ./run.sh --data-dir /tmp/d
set -euo pipefail
root="$(cd "$(dirname "$0")" && pwd)"
if ! build=$(dotnet build "$root/src/Dotmosa.Desktop/Dotmosa.Desktop.csproj" -c Release -nologo 2>&1); then
    echo "$build" >&2
    exit 1
fi
exec dotnet "$root/src/Dotmosa.Desktop/bin/Release/net10.0/Dotmosa.Desktop.dll" "$@"
