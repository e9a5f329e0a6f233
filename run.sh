#!/usr/bin/env bash
# Starts the game, every argument going to it (e.g. ./run.sh --data-dir /tmp/d). It is built first (Release,
# ahead-of-time compiled for a fast start) only when there is no build yet or something it is built from changed
# since the last build.
set -euo pipefail
root="$(cd "$(dirname "$0")" && pwd)"
app="$root/src/Dotmosa.Desktop/bin/Release/net10.0/linux-x64/publish"
stamp="$app/.built"

# --install puts the game in the desktop's menu (after building it, so the first start from there is quick);
# --uninstall takes it out.
[[ ${1:-} == --uninstall ]] && exec "$root/packaging/desktop-install.sh" uninstall

# What the game is built from, each file by its path, size and time of change: adding, removing, renaming or saving
# a file changes it. The build's own output (bin/, obj/) is not part of it, so a build never makes itself stale.
sources() {
    cd "$root"
    {
        find src \( -name bin -o -name obj \) -prune -o -type f -printf '%p %s %T@\n'
        find Directory.Build.props .editorconfig run.sh -printf '%p %s %T@\n'
    } | LC_ALL=C sort | sha256sum
}

built_from=$(sources)
if [[ ! -f "$stamp" || $(<"$stamp") != "$built_from" ]]; then
    # The stamp names the sources as they were before the build, so a file saved while it runs builds again next time.
    # A build takes a while and says nothing until it ends, so the wait is announced.
    echo "Building Dotmosa (a first start, or a source changed)..." >&2
    mkdir -p "$app"
    next=$(mktemp "$app/.building.XXXXXX")
    trap 'rm -f "$next"' EXIT
    if ! build=$(dotnet publish "$root/src/Dotmosa.Desktop/Dotmosa.Desktop.csproj" -c Release -r linux-x64 --self-contained false -o "$app" -nologo 2>&1); then
        echo "$build" >&2
        exit 1
    fi
    echo "$built_from" >"$next"
    mv "$next" "$stamp"
    trap - EXIT
fi
[[ ${1:-} == --install ]] && exec "$root/packaging/desktop-install.sh" install "$root/run.sh"
exec dotnet "$app/Dotmosa.Desktop.dll" "$@"
