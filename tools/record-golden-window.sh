#!/bin/bash
# The window part of tools/record-golden.sh, run inside xvfb-run: a player with coins opens the shop, unlocks a
# random ball and closes the shop, with real clicks (xdotool) in a real window.
set -eu
app=$1
out=$2
tmp=$(mktemp -d)
trap 'rm -rf "$tmp"' EXIT
export XDG_STATE_HOME="$tmp/state" XDG_CONFIG_HOME="$tmp/config"
# Coins first: the bot plays 13 levels headless on the folder the window run starts from.
dotnet "$app" --headless --autoplay --seed 8 --frames 5200 --data-dir "$tmp/data" 2>/dev/null
dotnet "$app" --data-dir "$tmp/data" --seed 8 --size 540x960 --record "$out" 2>/dev/null &
pid=$!
wid=""
for _ in $(seq 1 50); do wid=$(xdotool search --name Quorvane 2>/dev/null | head -1) && [ -n "$wid" ] && break; sleep 0.2; done
sleep 2
eval "$(xdotool getwindowgeometry --shell "$wid")"
click() { xdotool mousemove $((X + $1)) $((Y + $2)) click 1; sleep "$3"; }
click 60 805 1.5   # the shop's button
click 170 772 3    # unlock, 100 coins
click 460 200 1.5  # close the shop
kill -TERM "$pid"
wait "$pid"
grep -E "stopping after" "$tmp/state/quorvane/quorvane.log" | tail -n 2
