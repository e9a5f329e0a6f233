#!/usr/bin/env bash
# Runs every test and ends with one line "Tests: N passed, M failed". The window tests open the real window
# under Xvfb, and the end-to-end test plays it with real input through xdotool; Xvfb, xdotool and the X and GL
# libraries that the window library needs are installed here when missing.
set -euo pipefail
cd "$(dirname "$0")"

# libraylib.so links only libc and libm (ldd shows nothing more): it loads X11, its extensions and GL itself at
# run time, so these are checked by package, not by ldd. gifsicle is the second reader of the GIFs the game writes;
# xdotool gives the end-to-end test real input, and x11-apps's xwd shows it what the window shows.
# desktop-file-utils and appstream check what --install puts in the menu. dbus-daemon runs the private bus on which a
# fake file chooser portal answers the photo picker.
packages=(xvfb xauth xdotool x11-apps libx11-6 libxcursor1 libxrandr2 libxinerama1 libxi6 libxext6 libxrender1 libgl1 libglx-mesa0 libgl1-mesa-dri gifsicle desktop-file-utils appstream dbus-daemon)

missing=()
if command -v dpkg-query >/dev/null; then
    for package in "${packages[@]}"; do
        dpkg-query -W -f='${Status}' "$package" 2>/dev/null | grep -q 'install ok installed' || missing+=("$package")
    done
elif ! command -v Xvfb >/dev/null || ! command -v xdotool >/dev/null || ! command -v xwd >/dev/null || ! command -v gifsicle >/dev/null \
    || ! command -v desktop-file-validate >/dev/null || ! command -v appstreamcli >/dev/null || ! command -v dbus-daemon >/dev/null; then
    echo "Xvfb, xdotool, xwd, gifsicle, desktop-file-validate, appstreamcli or dbus-daemon is missing: install them and the X11 and OpenGL client libraries to run the tests." >&2
    exit 1
fi

if ((${#missing[@]} > 0)); then
    if [[ $(id -u) -eq 0 ]]; then
        echo "Installing ${missing[*]}"
        export DEBIAN_FRONTEND=noninteractive
        apt-get update -qq
        apt-get install -y -qq --no-install-recommends "${missing[@]}" >/dev/null
    else
        echo "The window tests need these packages: ${missing[*]}" >&2
        echo "Install them with: sudo apt-get install ${missing[*]}" >&2
        exit 1
    fi
fi

log=$(mktemp)
# Each run of the dotnet command leaves two empty folders in the temporary folder, and a process that ends
# unasked leaves the runtime's diagnostics files there: this run's go in a folder of its own, removed at the end.
# A build server would go on listening in that folder once it is gone, so the run starts none.
# NuGet takes its locks in a scratch folder under the temporary folder: it stays where every other dotnet command
# of this user looks, or the launcher's and the packaging tests' builds, each in a temporary folder of its own,
# would unpack the same package into an empty cache at once and break each other's restore.
export NUGET_SCRATCH="${NUGET_SCRATCH:-${TMPDIR:-/tmp}/NuGetScratch$(id -un)}"
run_temp=$(mktemp -d)
trap 'rm -rf "$log" "$run_temp"' EXIT
set +e
TMPDIR=$run_temp dotnet test Dotmosa.slnx --disable-build-servers --logger "console;verbosity=minimal" 2>&1 | tee "$log"
status=${PIPESTATUS[0]}
set -e

# One summary line per test assembly: "Passed!  - Failed:     0, Passed:    45, Skipped: ..."
summary=$(grep -E '(Passed|Failed)! +- Failed: +[0-9]+, Passed: +[0-9]+' "$log" || true)
passed=$(sed -nE 's/.*, Passed: +([0-9]+).*/\1/p' <<<"$summary" | awk '{ total += $1 } END { print total + 0 }')
failed=$(sed -nE 's/.*- Failed: +([0-9]+).*/\1/p' <<<"$summary" | awk '{ total += $1 } END { print total + 0 }')
echo "Tests: $passed passed, $failed failed"
exit "$status"
