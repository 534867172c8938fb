#!/bin/sh
# Records the golden runs again (levels won, lost and revived, the theme moving on, a ball bought): the recordings the tests replay to catch a change of gameplay. Run it when gameplay
# changes on purpose, then review the change the new recordings bring (their replays and the bot's log lines).
# Recorded with the Debug build the tests run: a recording replays bit for bit on the build kind that made it.
set -eu
cd "$(dirname "$0")/.."
out=tests/Quorvane.Tests/Replay/Golden
dotnet build src/Quorvane.App -nologo -v quiet
app=src/Quorvane.App/bin/Debug/net10.0/Quorvane.App.dll
tmp=$(mktemp -d)
trap 'rm -rf "$tmp"' EXIT
record() { # name flags...
    name=$1
    shift
    XDG_STATE_HOME="$tmp/state-$name" XDG_CONFIG_HOME="$tmp/config" dotnet "$app" --headless \
        --data-dir "$tmp/data-$name" --record "$out/$name.qvrun" "$@"
    grep -E "stopping after|Chage color level|Reward|reward" "$tmp/state-$name/quorvane/quorvane.log" | tail -n 4
}
# Levels won one after another.
record levels-won --autoplay --seed 5 --frames 3000
# A run lost and revived by a rewarded video, again and again.
record lost-and-revived --autoplay-lose --seed 6 --frames 4000
# Past level 6: the theme moves on.
record theme-changed --autoplay --seed 7 --frames 7000
# A ball bought in the shop, with clicks in a real window (needs xvfb-run and xdotool).
xvfb-run -a -s "-screen 0 1080x1920x24" tools/record-golden-window.sh "$app" "$out/skin-bought.qvrun"
ls -l "$out"
