#!/usr/bin/env bash
# Start to first frame and peak memory with a 64 x 64 picture open and zoomed in: the game (as run.sh starts it)
# beside a bare window of the same window library, in one run on one virtual display.
# Needs Xvfb, hyperfine and GNU time (Debian: xvfb hyperfine time). Usage: bench/Startup/measure.sh [start runs] [memory runs]
set -euo pipefail
here="$(cd "$(dirname "$0")" && pwd)"
root="$(cd "$here/../.." && pwd)"
start_runs=${1:-20}
memory_runs=${2:-5}

"$root/run.sh" --help >/dev/null
dotnet build "$root/bench/BareWindow/BareWindow.csproj" -c Release -nologo -v quiet >/dev/null
game="$root/src/Dotmosa.Desktop/bin/Release/net10.0/linux-x64/publish/Dotmosa.Desktop.dll"
bare="$root/bench/BareWindow/bin/Release/net10.0/BareWindow.dll"

work=$(mktemp -d)
display=90
while [[ -e /tmp/.X$display-lock ]]; do display=$((display + 1)); done
Xvfb ":$display" -screen 0 1280x1024x24 -nolisten tcp >/dev/null 2>&1 &
xvfb=$!
trap 'kill "$xvfb"; rm -rf "$work"' EXIT
export DISPLAY=":$display"
for _ in $(seq 50); do [[ -S /tmp/.X11-unix/X$display ]] && break; sleep 0.1; done

echo "## Start to first frame (whole process, ${start_runs} runs after 3 warm-ups, one data directory)"
hyperfine -N --warmup 3 --runs "$start_runs" --export-markdown "$work/start.md" \
    -n "bare window" "dotnet $bare --frames 1" \
    -n "Dotmosa" "dotnet $game --frames 1 --data-dir $work/data" >/dev/null
cat "$work/start.md"

# The bare window runs as many frames as the script does: 30 waiting, 2 for the click, 10, 30 and 30, and the last.
peak() { /usr/bin/time -f "%M" "$@" 2>&1 >/dev/null | tail -1; }
median() { sort -n | awk '{ v[NR] = $1 } END { print v[int((NR + 1) / 2)] }'; }
echo
echo "## Peak resident memory, KB (median of ${memory_runs}): a picture opened and zoomed in"
echo "(64 x 64 of 24 colours; 512 x 512 of 9 colours in stripes, the largest the game opens)"
bare_kb=$(for _ in $(seq "$memory_runs"); do peak dotnet "$bare" --frames 103; done | median)
echo "| picture | bare window | Dotmosa | ratio |"
echo "|---|---:|---:|---:|"
for side in 64 512; do
    game_kb=$(for i in $(seq "$memory_runs"); do
        peak dotnet "$game" --data-dir "$work/memory$side-$i" --picture "$here/picture$side.png" --script "$here/zoomed.script"
    done | median)
    awk -v s="$side" -v b="$bare_kb" -v g="$game_kb" 'BEGIN { printf "| %d x %d | %d | %d | %.2f |\n", s, s, b, g, g / b }'
done
