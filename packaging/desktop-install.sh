#!/usr/bin/env bash
# Puts the game in the desktop's menu and in a PNG's "Open with" (install), or takes it out again (uninstall):
# two desktop entries, the icon in every size and the AppStream metainfo, all under the user's data directory.
# Usage: desktop-install.sh install|uninstall LAUNCHER, where LAUNCHER is the run.sh that starts the game.
set -euo pipefail
here="$(cd "$(dirname "$0")" && pwd)"
id=com.kelvaroe.dotmosa
data="${XDG_DATA_HOME:-$HOME/.local/share}"
entries=("$id.desktop" "$id.picture.desktop")

# An Exec argument in double quotes: the quoting rule escapes " ` $ \ with a backslash, the string rule then
# doubles every backslash, and a literal % is written %%.
exec_argument() {
    local s=$1
    s=${s//\\/\\\\}
    s=${s//\"/\\\"}
    s=${s//\`/\\\`}
    s=${s//\$/\\\$}
    s=${s//\\/\\\\}
    s=${s//%/%%}
    printf '"%s"' "$s"
}

# Lets menus and "Open with" see the change now rather than at the next login.
refresh() {
    if command -v update-desktop-database >/dev/null; then
        update-desktop-database -q "$data/applications" || true
    fi
    touch "$data/icons/hicolor" 2>/dev/null || true
}

icon_files() {
    local icon
    for icon in "$here"/icons/*.png; do
        local size
        size=$(basename "$icon" .png)
        printf '%s\t%s\n' "$icon" "$data/icons/hicolor/$size/apps/$id.png"
    done
}

install_all() {
    local launcher=$1
    if [[ $launcher == *$'\n'* ]]; then
        echo "The game's folder has a line break in its path; a desktop entry cannot name it." >&2
        exit 1
    fi
    local exec_path entry
    exec_path=$(exec_argument "$launcher")
    mkdir -p "$data/applications" "$data/metainfo"
    for entry in "${entries[@]}"; do
        local line
        while IFS= read -r line; do
            [[ $line == Exec=@LAUNCHER@* ]] && line="Exec=$exec_path${line#Exec=@LAUNCHER@}"
            printf '%s\n' "$line"
        done <"$here/$entry" >"$data/applications/$entry.tmp"
        mv "$data/applications/$entry.tmp" "$data/applications/$entry"
    done
    while IFS=$'\t' read -r from to; do
        install -D -m 644 "$from" "$to"
    done < <(icon_files)
    install -D -m 644 "$here/$id.metainfo.xml" "$data/metainfo/$id.metainfo.xml"
    refresh
    echo "Dotmosa is in the menu now (files under $data); ./run.sh --uninstall takes it out."
}

uninstall_all() {
    local entry
    for entry in "${entries[@]}"; do
        rm -f "$data/applications/$entry"
    done
    while IFS=$'\t' read -r _ to; do
        rm -f "$to"
    done < <(icon_files)
    rm -f "$data/metainfo/$id.metainfo.xml"
    [[ -d $data/applications ]] && refresh
    echo "Dotmosa is out of the menu."
}

case "${1:-}" in
    install) install_all "${2:?the launcher to name}" ;;
    uninstall) uninstall_all ;;
    *) echo "usage: $0 install LAUNCHER | uninstall" >&2; exit 2 ;;
esac
