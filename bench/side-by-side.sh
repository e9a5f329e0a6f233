# Sourced by the measuring scripts with root set to the repository: builds the game as run.sh starts it and the
# bare window, and opens a virtual display of their own. Sets game, bare, work (a temporary folder) and DISPLAY;
# on exit the display stops and the folder goes.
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
