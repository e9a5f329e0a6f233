#!/usr/bin/env bash
# Start to first frame and peak memory with a 64 x 64 picture open and zoomed in: the game (as run.sh starts it)
# beside a bare window of the same window library, in one run on one virtual display; offline, so that the
# network's time is not counted.
# Needs Xvfb, hyperfine and GNU time (Debian: xvfb hyperfine time).
# Usage: bench/Startup/measure.sh [start runs] [memory runs] [another build's Dotmosa.Desktop.dll, measured beside this one]
set -euo pipefail
here="$(cd "$(dirname "$0")" && pwd)"
root="$(cd "$here/../.." && pwd)"
start_runs=${1:-20}
memory_runs=${2:-5}
other=${3:-}

# shellcheck source=../side-by-side.sh
source "$root/bench/side-by-side.sh"

echo "## Start to first frame (whole process, ${start_runs} runs after 3 warm-ups, one data directory)"
others=()
[[ -n $other ]] && others=(-n "other build" "dotnet $other --frames 1 --offline --data-dir $work/other-data")
hyperfine -N --warmup 3 --runs "$start_runs" --export-markdown "$work/start.md" \
    -n "bare window" "dotnet $bare --frames 1" \
    -n "Dotmosa" "dotnet $game --frames 1 --offline --data-dir $work/data" "${others[@]}" >/dev/null
cat "$work/start.md"

# The bare window runs as many frames as the script does: 30 waiting, 2 for the click, 10, 30 and 30, and the last.
peak() { /usr/bin/time -f "%M" "$@" 2>&1 >/dev/null | tail -1; }
median() { sort -n | awk '{ v[NR] = $1 } END { print v[int((NR + 1) / 2)] }'; }
echo
echo "## Peak resident memory, KB (median of ${memory_runs}): a picture opened and zoomed in"
echo "(64 x 64 of 24 colours; 512 x 512 of 9 colours in stripes, the largest the game opens)"
bare_kb=$(for _ in $(seq "$memory_runs"); do peak dotnet "$bare" --frames 103; done | median)
zoomed_kb() {
    for i in $(seq "$memory_runs"); do
        peak dotnet "$1" --offline --data-dir "$work/memory-$2-$i" --picture "$here/picture$3.png" --script "$here/${4:-zoomed}.script"
    done | median
}
echo "| | bare window | Dotmosa | ratio |"
echo "|---|---:|---:|---:|"
for build in "$game" $other; do
    awk -v n="$([[ $build == "$game" ]] && echo this || echo other) build, 64 x 64" -v b="$bare_kb" -v g="$(zoomed_kb "$build" "$RANDOM" 64)" \
        'BEGIN { printf "| %s | %d | %d | %.2f |\n", n, b, g, g / b }'
done
awk -v n="this build, 512 x 512" -v b="$bare_kb" -v g="$(zoomed_kb "$game" "$RANDOM" 512)" \
    'BEGIN { printf "| %s | %d | %d | %.2f |\n", n, b, g, g / b }'
# Colouring a cell makes a save, whose writer's tables are counted too; the bare window runs on for its 182 frames.
coloured_bare_kb=$(for _ in $(seq "$memory_runs"); do peak dotnet "$bare" --frames 285; done | median)
for build in "$game" $other; do
    for size in 64 512; do
        awk -v n="$([[ $build == "$game" ]] && echo this || echo other) build, $size x $size, a cell coloured and saved" -v b="$coloured_bare_kb" \
            -v g="$(zoomed_kb "$build" "$RANDOM" "$size" coloured)" 'BEGIN { printf "| %s | %d | %d | %.2f |\n", n, b, g, g / b }'
    done
done
