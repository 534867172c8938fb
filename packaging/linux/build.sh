#!/usr/bin/env bash
# Builds the self-contained Linux bundle: artifacts/quorvane-<version>-linux-x64.tar.gz, one folder with the game,
# its native libraries, the font, the licences, install.sh and the share/ tree of the menu entry, icons and
# AppStream data. Needs the .NET SDK; the bundle needs no .NET at all.
#
#   QUORVANE_PUBLISH=aot (default)  Native AOT: no runtime or JIT at all, the smallest and the quickest to start
#                                   (needs a C compiler and linker: gcc or clang, and binutils)
#   QUORVANE_PUBLISH=r2r            self-contained ReadyToRun, the framework partly trimmed
#   QUORVANE_SCREENSHOT_BASE=URL    where docs/screenshots/ is served, for the AppStream screenshots
set -euo pipefail

root=$(cd "$(dirname "$0")/../.." && pwd)
here="$root/packaging/linux"
id=io.github.quorvane.Quorvane
rid=linux-x64
mode=${QUORVANE_PUBLISH:-aot}
homepage=${QUORVANE_HOMEPAGE:-https://quorvane.github.io/quorvane/}
shots_base=${QUORVANE_SCREENSHOT_BASE:-${homepage%/}}

case "$mode" in
  # Partly trimmed: the framework's unused parts go, the game's own assemblies stay whole.
  r2r) publish_flags=(-p:PublishReadyToRun=true -p:PublishTrimmed=true -p:TrimMode=partial
    -p:JsonSerializerIsReflectionEnabledByDefault=true -p:SuppressTrimAnalysisWarnings=true -p:ILLinkTreatWarningsAsErrors=false) ;;
  aot) publish_flags=(-p:PublishAot=true) ;;
  *) echo "build.sh: QUORVANE_PUBLISH must be r2r or aot, not '$mode'" >&2; exit 2 ;;
esac

export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
work="$root/artifacts/$rid"
publish="$work/publish"
rm -rf "$work"
mkdir -p "$publish"

echo "== publishing ($mode)"
# Built apart from the checkout's bin/ and obj/: an earlier publish with other settings leaves linked files there
# that would be taken as they are.
dotnet publish "$root/src/Quorvane.App" -c Release -r "$rid" --self-contained "${publish_flags[@]}" \
  -p:DebugType=none -p:DebugSymbols=false --artifacts-path "$work/build" -o "$publish" -nologo -v q

exe="$publish/Quorvane.App"
version=$("$exe" --version)
if ! [[ "$version" =~ ^[0-9A-Za-z.+-]+$ ]]; then
  echo "build.sh: the game printed no usable version ('$version')" >&2
  exit 1
fi

top="quorvane-$version"
stage="$work/$top"
mkdir -p "$stage"
# Only what runs: no symbols, no native debug files of an AOT build.
(cd "$publish" && find . -type f ! -name '*.pdb' ! -name '*.dbg' -print0 | while IFS= read -r -d '' f; do
  mkdir -p "$stage/$(dirname "$f")"
  cp -p "$f" "$stage/$f"
done)
for lib in libraylib.so libe_sqlite3.so remote-settings.json Fonts/Avalonia.Fonts.Inter.dll; do
  if [ ! -f "$stage/$lib" ]; then
    echo "build.sh: the publish lacks $lib" >&2
    exit 1
  fi
done

echo "== licences"
mkdir -p "$stage/licenses"
cp "$here"/licenses/*.txt "$stage/licenses/"
# .NET's own licence and the notices of what the runtime carries: from the runtime pack the publish used.
packages=${NUGET_PACKAGES:-$(cd "$root" && dotnet msbuild src/Quorvane.App -getProperty:NuGetPackageRoot -nologo)}
runtime=$(cd "$root" && dotnet msbuild src/Quorvane.App -getProperty:BundledNETCoreAppPackageVersion -nologo)
notices=""
for pack in microsoft.netcore.app.runtime.$rid microsoft.netcore.app.runtime.nativeaot.$rid; do
  if [ -f "${packages%/}/$pack/$runtime/THIRD-PARTY-NOTICES.TXT" ]; then
    notices="${packages%/}/$pack/$runtime"
    break
  fi
done
if [ -z "$notices" ]; then
  # The SDK carries the same texts.
  notices=$(dirname "$(readlink -f "$(command -v dotnet)")")
  cp "$notices/LICENSE.txt" "$stage/licenses/dotnet-LICENSE.txt"
  cp "$notices/ThirdPartyNotices.txt" "$stage/licenses/dotnet-THIRD-PARTY-NOTICES.txt"
else
  cp "$notices/LICENSE.TXT" "$stage/licenses/dotnet-LICENSE.txt"
  cp "$notices/THIRD-PARTY-NOTICES.TXT" "$stage/licenses/dotnet-THIRD-PARTY-NOTICES.txt"
fi

echo "== menu entry, icons, AppStream data"
share="$stage/share"
mkdir -p "$share/applications" "$share/metainfo" "$share/icons/hicolor"
cp "$here/$id.desktop" "$share/applications/$id.desktop"
dotnet run --project "$root/tools/IconRender" -c Release -v q -- "$share/icons/hicolor" "$id" >/dev/null

# The showcase's pictures of docs/screenshots/ (tools/showcase.sh makes them); where one is missing, the game's
# showcase takes them all now into a folder of its own.
shots="$root/docs/screenshots"
names="home power fall level-complete shop more-games"
missing=""
for name in $names; do [ -f "$shots/$name.png" ] || missing=yes; done
if [ -n "$missing" ]; then
  if command -v xvfb-run >/dev/null 2>&1; then
    tmp=$(mktemp -d)
    XDG_CONFIG_HOME="$tmp/config" XDG_STATE_HOME="$tmp/state" XDG_DATA_HOME="$tmp/share" \
      timeout 900 xvfb-run -a -s "-screen 0 1080x1920x24" "$exe" --showcase "$tmp/shots" >/dev/null 2>&1 ||
      echo "build.sh: the showcase could not take every picture" >&2
    mkdir -p "$shots"
    for name in $names; do
      [ -f "$shots/$name.png" ] || { [ -f "$tmp/shots/$name.png" ] && cp "$tmp/shots/$name.png" "$shots/"; } || true
    done
    rm -rf "$tmp"
  else
    echo "build.sh: no xvfb-run, the missing screenshots are not taken" >&2
  fi
fi

screenshots=""
kind=default
for name in $names; do
  [ -f "$shots/$name.png" ] || continue
  case $name in
    home) caption="The tower waits for the first drag" ;;
    power) caption="A fast fall charges the power mode: the ball smashes through the rings" ;;
    fall) caption="Rings break as the ball falls through the gaps" ;;
    level-complete) caption="The goal platform completes the level and pays its coins" ;;
    shop) caption="Coins unlock ball skins in the shop" ;;
    more-games) caption="More games to try" ;;
  esac
  screenshots+="    <screenshot type=\"$kind\">
      <caption>$caption</caption>
      <image>${shots_base%/}/docs/screenshots/$name.png</image>
    </screenshot>
"
  kind=extra
done
screenshots=${screenshots%$'\n'}

release_date=$(date -u -d "@${SOURCE_DATE_EPOCH:-$(git -C "$root" log -1 --format=%ct 2>/dev/null || date +%s)}" +%Y-%m-%d)
metainfo=$(<"$here/$id.metainfo.xml.in")
metainfo=${metainfo//@VERSION@/$version}
metainfo=${metainfo//@DATE@/$release_date}
metainfo=${metainfo//@HOMEPAGE@/$homepage}
metainfo=${metainfo//@SCREENSHOTS@/$screenshots}
printf '%s\n' "$metainfo" >"$share/metainfo/$id.metainfo.xml"

install -m 755 "$here/install.sh" "$stage/install.sh"
cat >"$stage/README.txt" <<EOF
Quorvane $version for Linux (x86-64). Needs no .NET: everything it runs is in this folder.

  ./install.sh                  install for this user under ~/.local (menu entry, icon, the quorvane command)
  ./install.sh --prefix DIR     install under DIR instead
  ./install.sh --uninstall      remove what the install wrote; your progress stays
  ./install.sh --uninstall --purge   remove your progress, settings and log too

Or play from here without installing: ./Quorvane.App
The licences of everything shipped are in licenses/.
EOF

echo "== packing"
archive="$root/artifacts/$top-$rid.tar.gz"
rm -f "$archive"
tar --sort=name --owner=0 --group=0 --numeric-owner --mtime="@${SOURCE_DATE_EPOCH:-$(git -C "$root" log -1 --format=%ct 2>/dev/null || date +%s)}" \
  -C "$work" -cf - "$top" | gzip -9n >"$archive"
echo "build.sh: $archive ($(du -h "$archive" | cut -f1), $mode)"
