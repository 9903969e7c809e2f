#!/usr/bin/env bash
# Builds the game for players without the .NET SDK: a self-contained linux-x64 release (one executable,
# ReadyToRun) in dist/kickduel-linux-x64/, with the native libraries it loads beside it and the DejaVu
# fonts it draws with in fonts/. Builds in a folder of its own, so the checkout's bin/ and obj/ (and a
# test run using them) are left alone.
#   bash scripts/publish.sh [OUTPUT_FOLDER]
set -euo pipefail
cd "$(dirname "$0")/.."

out=${1:-dist/kickduel-linux-x64}
build=dist/.build
fonts=(/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf /usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf)
for font in "${fonts[@]}"; do
  [ -f "$font" ] || { echo "error: $font is missing (apt-get install fonts-dejavu-core)" >&2; exit 1; }
done

export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
rm -rf "$out"
dotnet publish src/KickDuel.Desktop/KickDuel.Desktop.csproj -c Release -r linux-x64 --self-contained \
  -p:PublishSingleFile=true -p:PublishReadyToRun=true -p:DebugType=embedded \
  --artifacts-path "$build" -o "$out" -v q -nologo

# The servers' own start files come along from their projects; inside the game they are libraries.
rm -f "$out"/KickDuel.PlatformServer.runtimeconfig.json "$out"/KickDuel.RoomServer.runtimeconfig.json
for lib in libraylib.so libe_sqlite3.so; do
  [ -f "$out/$lib" ] || { echo "error: $lib did not come along into $out" >&2; exit 1; }
done

mkdir -p "$out/fonts"
cp "${fonts[@]}" "$out/fonts/"
[ -f /usr/share/doc/fonts-dejavu-core/copyright ] && cp /usr/share/doc/fonts-dejavu-core/copyright "$out/fonts/COPYRIGHT"
echo "built $out ($(du -sh "$out" | cut -f1)): run $out/KickDuel"
