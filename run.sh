#!/usr/bin/env bash
# Starts the game, every argument going to it (e.g. ./run.sh --data-dir /tmp/d). It is built first (Release,
# ahead-of-time compiled for a fast start) only when there is no build yet or something it is built from is newer
# than the last build.
set -euo pipefail
root="$(cd "$(dirname "$0")" && pwd)"
app="$root/src/Dotmosa.Desktop/bin/Release/net10.0/linux-x64/publish"
stamp="$app/.built"

# --install puts the game in the desktop's menu (after building it, so the first start from there is quick);
# --uninstall takes it out.
[[ ${1:-} == --uninstall ]] && exec "$root/packaging/desktop-install.sh" uninstall

# Directories count too: adding, removing or renaming a file changes its directory's time.
stale() {
    [[ ! -f "$stamp" ]] && return 0
    [[ -n $(find "$root/src" \( -name bin -o -name obj \) -prune -o -newer "$stamp" -print -quit) ]] && return 0
    [[ -n $(find "$root/Directory.Build.props" "$root/.editorconfig" "$root/run.sh" -newer "$stamp" -print -quit) ]]
}

if stale; then
    # The stamp is taken before the build, so a file saved while it runs is newer and builds again next time.
    mkdir -p "$app"
    next=$(mktemp "$app/.building.XXXXXX")
    trap 'rm -f "$next"' EXIT
    if ! build=$(dotnet publish "$root/src/Dotmosa.Desktop/Dotmosa.Desktop.csproj" -c Release -r linux-x64 --self-contained false -o "$app" -nologo 2>&1); then
        echo "$build" >&2
        exit 1
    fi
    mv "$next" "$stamp"
    trap - EXIT
fi
[[ ${1:-} == --install ]] && exec "$root/packaging/desktop-install.sh" install "$root/run.sh"
exec dotnet "$app/Dotmosa.Desktop.dll" "$@"
