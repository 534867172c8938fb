#!/bin/sh
# Re-makes the game's pictures: the showcase played in a window under Xvfb into docs/screenshots/ (or the folder
# given), then the colour-vision sheet of its themes beside that folder. Needs xvfb-run; optipng shrinks the files
# when it is installed.
set -eu
cd "$(dirname "$0")/.."
out=${1:-docs/screenshots}
dotnet build src/Quorvane.App -c Release -nologo -v quiet
dotnet build tools/ColourVision -c Release -nologo -v quiet
rm -f "$out"/*.png
xvfb-run -a -s "-screen 0 1080x1920x24" dotnet src/Quorvane.App/bin/Release/net10.0/Quorvane.App.dll --showcase "$out"
sheet="$(dirname "$out")/colour-vision.png"
dotnet tools/ColourVision/bin/Release/net10.0/ColourVision.dll "$out" "$sheet"
if command -v optipng >/dev/null 2>&1; then
    optipng -quiet -o2 -strip all "$out"/*.png "$sheet"
fi
ls -l "$out" "$sheet"
