# Sourced by the measuring scripts with root set to the repository: builds the game as run.sh starts it and the
# bare window, and opens a virtual display of their own. Sets game, bare, work (a temporary folder) and DISPLAY;
# on exit the display stops and the folder goes.
"$root/run.sh" --help >/dev/null
dotnet build "$root/bench/BareWindow/BareWindow.csproj" -c Release -nologo -v quiet >/dev/null
game="$root/src/Dotmosa.Desktop/bin/Release/net10.0/linux-x64/publish/Dotmosa.Desktop.dll"
bare="$root/bench/BareWindow/bin/Release/net10.0/BareWindow.dll"

work=$(mktemp -d)
# Xvfb picks a free display and names it on descriptor 3, so that two runs never race for one number.
Xvfb -displayfd 3 -screen 0 1280x1024x24 -nolisten tcp 3>"$work/display" >/dev/null 2>&1 &
xvfb=$!
trap 'kill "$xvfb"; rm -rf "$work"' EXIT
for _ in $(seq 100); do [[ -s $work/display ]] && break; sleep 0.1; done
export DISPLAY=":$(<"$work/display")"
