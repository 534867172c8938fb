#!/usr/bin/env bash
# Builds the Linux bundle (packaging/linux/build.sh), then cross-publishes the game for Windows (win-x64) and macOS
# (osx-arm64) from here, self-contained and not AOT, and checks each holds the game and raylib's native library for
# its platform. Running those two, signing them and a macOS .app bundle are still to come (see the README).
set -euo pipefail

root=$(cd "$(dirname "$0")/.." && pwd)
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1

"$root/packaging/linux/build.sh"
version=$("$root/artifacts/linux-x64/publish/Quorvane.App" --version)

# The first bytes of an executable of each platform: "MZ" for Windows, a 64-bit Mach-O for macOS.
magic() { od -An -tx1 -N4 "$1" | tr -d ' \n'; }

for rid in win-x64 osx-arm64; do
  case $rid in
    win-x64) game=Quorvane.App.exe; raylib=raylib.dll; sqlite=e_sqlite3.dll; want=4d5a ;;
    osx-arm64) game=Quorvane.App; raylib=libraylib.dylib; sqlite=libe_sqlite3.dylib; want=cffaedfe ;;
  esac
  work="$root/artifacts/$rid"
  top="quorvane-$version"
  rm -rf "$work"
  echo "== publishing $rid"
  dotnet publish "$root/src/Quorvane.App" -c Release -r "$rid" --self-contained -p:DebugType=none -p:DebugSymbols=false \
    --artifacts-path "$work/build" -o "$work/$top" -nologo -v q
  for file in "$game" "$raylib" "$sqlite" remote-settings.json Fonts/Avalonia.Fonts.Inter.dll; do
    if [ ! -f "$work/$top/$file" ]; then
      echo "build-all.sh: the $rid build lacks $file" >&2
      exit 1
    fi
  done
  for file in "$game" "$raylib"; do
    got=$(magic "$work/$top/$file")
    if [ "${got:0:${#want}}" != "$want" ]; then
      echo "build-all.sh: $rid's $file is not a $rid binary (starts $got)" >&2
      exit 1
    fi
  done
  mkdir -p "$work/$top/licenses"
  cp "$root/artifacts/linux-x64/$top/licenses/"*.txt "$work/$top/licenses/"
  tar --sort=name --owner=0 --group=0 --numeric-owner -C "$work" -cf - "$top" | gzip -9n >"$root/artifacts/$top-$rid.tar.gz"
  echo "build-all.sh: $root/artifacts/$top-$rid.tar.gz ($(du -h "$root/artifacts/$top-$rid.tar.gz" | cut -f1))"
done
