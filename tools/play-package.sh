#!/usr/bin/env bash
# Plays the Linux release package as a player gets it: unpacked into an empty folder, started from another
# one, with an empty environment but DISPLAY and HOME (so no .NET on PATH, no XDG variables):
#
#   tools/play-package.sh artifacts/tessarine-waterpark-VERSION-linux-x64.tar.gz [SHOT.png]
#
# 1. --version names the project's version;
# 2. a minute of the scripted player, headless, from an empty home: a save is written where a player's is;
# 3. 150 frames in a window under Xvfb: the screenshot is a picture of the game, not a blank window, and when
#    this tree has a build (dotnet build), the very picture the build draws with the same seed.
# Needs xvfb-run and ImageMagick (compare, identify). Exits 1 with the reason when a step fails.
set -euo pipefail

cd "$(dirname "$0")/.."
ROOT=$PWD
archive=${1:?usage: tools/play-package.sh ARCHIVE.tar.gz [SHOT.png]}
archive=$(cd "$(dirname "$archive")" && pwd)/$(basename "$archive")
shot=${2:-}
for tool in xvfb-run identify compare; do
    command -v "$tool" >/dev/null || { echo "play-package: '$tool' is needed (Debian: apt-get install xvfb imagemagick)" >&2; exit 1; }
done
VERSION=$(sed -n 's:.*<Version>\(.*\)</Version>.*:\1:p' src/Tessarine.WaterPark.Desktop/Tessarine.WaterPark.Desktop.csproj | head -n 1)

fail() { echo "play-package: $*" >&2; exit 1; }
scratch=$(mktemp -d)
trap 'rm -rf "$scratch"' EXIT
mkdir "$scratch/unpacked" "$scratch/elsewhere" "$scratch/home" "$scratch/home2"
tar -C "$scratch/unpacked" -xzf "$archive"
game=$(echo "$scratch"/unpacked/*/tessarine-waterpark)
[ -x "$game" ] || fail "the archive has no executable tessarine-waterpark in its folder"
cd "$scratch/elsewhere"

echo "play-package: --version"
line=$(env -i HOME="$scratch/home" "$game" --version) || fail "--version failed"
echo "  $line"
[[ $line == "Tessarine Water Park $VERSION (commit "* ]] || fail "--version says '$line', not version $VERSION"

echo "play-package: a minute of the scripted player, headless, from an empty save folder"
env -i HOME="$scratch/home" "$game" --headless --autoplay --frames 3600 --seed 2 --bench > "$scratch/bench.txt" 2> "$scratch/headless.log" \
    || { cat "$scratch/headless.log" >&2; fail "the headless run failed"; }
save=$scratch/home/.local/share/tessarine-waterpark/save.json
[ -s "$save" ] || fail "no save.json in ~/.local/share/tessarine-waterpark after the run"
grep -q '"IsTutorialCompleted": true' "$save" || fail "the scripted player did not finish the tutorial in a minute: $(head -c 300 "$save")"
head -n 1 "$(dirname "$save")/tessarine.log" | grep -qF "Tessarine Water Park $VERSION" || fail "the log's first line does not name the version"
echo "  $(cat "$scratch/bench.txt")"

echo "play-package: 150 frames in a window"
picture=${shot:-$scratch/package.png}
# Xvfb without access control: the empty environment carries no XAUTHORITY
xvfb-run -a -s "-ac -screen 0 1280x1024x24" sh -c 'env -i DISPLAY="$DISPLAY" HOME="$1" "$2" --frames 150 --fixed-dt --seed 2 --screenshot "$3"' \
    sh "$scratch/home2" "$game" "$picture" 2> "$scratch/window.log" || { cat "$scratch/window.log" >&2; fail "the windowed run failed"; }
[ -s "$picture" ] || fail "no screenshot"
colours=$(identify -format '%k' "$picture")
spread=$(identify -format '%[fx:int(1000*standard_deviation)]' "$picture")
echo "  $(identify -format '%wx%h' "$picture"), $colours colours, spread $spread/1000"
[ "$colours" -ge 1000 ] && [ "$spread" -ge 50 ] || fail "the screenshot is nearly one colour: not the game"
build=$ROOT/src/Tessarine.WaterPark.Desktop/bin/Debug/net10.0/Tessarine.WaterPark.Desktop.dll
if [ -f "$build" ] && command -v dotnet >/dev/null; then
    xvfb-run -a -s "-screen 0 1280x1024x24" dotnet "$build" --save-dir "$scratch/build-save" --frames 150 --fixed-dt --seed 2 \
        --screenshot "$scratch/build.png" 2> "$scratch/build.log" || { cat "$scratch/build.log" >&2; fail "the build's windowed run failed"; }
    differ=$(compare -metric AE "$picture" "$scratch/build.png" null: 2>&1 || true)
    echo "  pixels that differ from the build's picture: $differ"
    [ "$differ" = 0 ] || fail "the package draws a different picture from the build's"
fi
echo "play-package: ok"
