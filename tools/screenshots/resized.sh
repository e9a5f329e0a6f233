#!/usr/bin/env bash
# resized.sh WIDTHxHEIGHT COMMAND...: runs the game's COMMAND and sizes its window once it shows (540x960 is the size
# it opens at, so that is left alone).
set -euo pipefail
size=$1
shift
"$@" &
game=$!
if [[ $size != 540x960 ]]; then
    for _ in $(seq 1 400); do
        window=$(xdotool search --name '^Dotmosa$' 2>/dev/null | head -1 || true)
        [[ -n $window ]] && break
        sleep 0.05
    done
    xdotool windowsize "$window" "${size%x*}" "${size#*x}"
fi
wait "$game"
