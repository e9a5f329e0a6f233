#!/usr/bin/env bash
# Idle CPU of each screen: the game, left alone on a screen, beside the bare window of the same window library, in
# one run on one virtual display. CPU seconds (user + system, from /proc/PID/stat) over a span after the screen has
# settled. The screens are reached with real input from xdotool.
# Needs Xvfb, xdotool and ImageMagick (Debian: xvfb xdotool imagemagick).
# Usage: bench/Idle/measure.sh [seconds] [another build's Dotmosa.Desktop.dll, measured beside this one]
set -euo pipefail
here="$(cd "$(dirname "$0")" && pwd)"
root="$(cd "$here/../.." && pwd)"
span=${1:-10}
other=${2:-}

# shellcheck source=../side-by-side.sh
source "$root/bench/side-by-side.sh"

convert "$here/../Startup/picture64.png" -scale 200% "$work/picture128.png"
convert -size 2x2 xc:'#d04040' "$work/finished.png"

cpu_seconds() {
    local ticks
    ticks=$(awk '{ print $14 + $15 }' "/proc/$1/stat")
    awk -v t="$ticks" -v hz="$(getconf CLK_TCK)" 'BEGIN { printf "%.2f", t / hz }'
}

# A fresh data directory whose player has answered the consent question.
data_dir() {
    local dir="$work/data-$RANDOM$RANDOM"
    mkdir -p "$dir"
    printf '{\n  "result_gdpr": 1\n}\n' >"$dir/preferences.json"
    echo "$dir"
}

# measure NAME SETUP COMMAND...: starts COMMAND, runs SETUP with the window's id, lets it settle, then counts.
measure() {
    local name=$1 setup=$2
    shift 2
    "$@" >/dev/null 2>&1 &
    local pid=$!
    local window=""
    for _ in $(seq 100); do
        window=$(xdotool search --pid "$pid" --onlyvisible 2>/dev/null | head -1) && [[ -n $window ]] && break
        sleep 0.1
    done
    sleep 2
    $setup "$window"
    sleep 3
    local before after
    before=$(cpu_seconds "$pid")
    sleep "$span"
    after=$(cpu_seconds "$pid")
    kill -TERM "$pid"
    wait "$pid" || true
    awk -v n="$name" -v a="$before" -v b="$after" -v s="$span" 'BEGIN { printf "| %s | %.2f | %.0f %% |\n", n, b - a, 100 * (b - a) / s }'
}

nothing() { :; }
open_collection() { xdotool mousemove --window "$1" 397 280 click 1; }
# Wheel notches at the centre until the numbers show: 8 on 64 x 64, 14 on 128 x 128.
zoom_in() { xdotool mousemove --window "$1" 270 430; for _ in $(seq "$notches"); do xdotool click 4; sleep 0.05; done; }

screens() {
    local label=$1 dll=$2
    local finished
    finished=$(data_dir)
    dotnet "$dll" --data-dir "$finished" --offline --picture "$work/finished.png" --script "$here/finish.script" >/dev/null 2>&1
    measure "$label: collection list" nothing dotnet "$dll" --data-dir "$(data_dir)" --offline
    measure "$label: picture list" open_collection dotnet "$dll" --data-dir "$(data_dir)" --offline
    notches=8
    measure "$label: colouring 64 x 64, zoomed in" zoom_in dotnet "$dll" --data-dir "$(data_dir)" --offline --picture "$here/../Startup/picture64.png"
    notches=14
    measure "$label: colouring 128 x 128, zoomed in" zoom_in dotnet "$dll" --data-dir "$(data_dir)" --offline --picture "$work/picture128.png"
    measure "$label: finished" nothing dotnet "$dll" --data-dir "$finished" --offline --picture "$work/finished.png"
}

echo "## Idle CPU, ${span} s after each screen settled"
echo "| what | CPU seconds | CPU |"
echo "|---|---:|---:|"
measure "bare window" nothing dotnet "$bare" --frames 100000000
screens "now" "$game"
[[ -n $other ]] && screens "other build" "$other"
measure "bare window, again" nothing dotnet "$bare" --frames 100000000
