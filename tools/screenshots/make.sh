#!/usr/bin/env bash
# Makes the README's screenshots of a finished picture, of a photo's palette and of the wide window anew from this
# folder's game, into docs/ and docs/wide/: each is a screenshot step of a --script run (the .txt files here) on a
# data directory and a home of its own, in a virtual X server; for the wide ones the window is resized to 1600 × 900
# with xdotool while the script runs. Needs xvfb-run and xdotool (./test.sh installs them) and ImageMagick's convert,
# which draws the photo.
set -euo pipefail
here="$(cd "$(dirname "$0")" && pwd)"
root="$(cd "$here/../.." && pwd)"
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
mkdir -p "$work/home/Pictures" "$work/portrait" "$work/wide"

# play DATA SCRIPT SHOTS [WIDTHxHEIGHT] [game flags...]: one run of the game on a script, its screenshots written to SHOTS.
play() {
    local data=$1 script=$2 shots=$3 size=$4
    shift 4
    (
        cd "$work/$shots"
        HOME="$work/home" XDG_DATA_HOME="$work/home/data" xvfb-run -a -s "-screen 0 1600x1000x24" \
            bash "$here/resized.sh" "$size" "$root/run.sh" --offline --data-dir "$work/$data" --script "$here/$script" "$@"
    )
}

"$root/run.sh" --help >/dev/null
# A swirl of four corner colours: a photo of many colours, the same on every run.
convert -size 256x256 xc: -sparse-color Bilinear '0,0 red 255,0 yellow 0,255 blue 255,255 lime' -swirl 180 "$work/photo.png"

play book finished.txt portrait 540x960
play book wide-library.txt wide 1600x900
play photos photo.txt portrait 540x960 --add-photo "$work/photo.png"
play photos wide-photo.txt wide 1600x900

cp "$work/portrait/finished.png" "$work/portrait/photo-palette.png" "$root/docs/"
cp "$work/wide/"*.png "$root/docs/wide/"
echo "Made: docs/finished.png docs/photo-palette.png docs/wide/{collections,pictures,colouring,finished,photo-palette}.png"
