#!/usr/bin/env bash
# Checks the release that scripts/publish.sh builds, the way a player without the SDK runs it: no
# DOTNET_ROOT, a PATH without the SDK, a HOME of its own, and (when run as root) no system fonts, so the
# shipped ones must be used. Renders a screenshot, then installs and uninstalls the menu entry.
#   bash scripts/check-publish.sh [--no-build]
set -euo pipefail
cd "$(dirname "$0")/.."

release=dist/kickduel-linux-x64
[ "${1:-}" = "--no-build" ] || bash scripts/publish.sh "$release"
exe="$(pwd)/$release/KickDuel"
work=$(mktemp -d "${TMPDIR:-/tmp}/kickduel-release-XXXXXX")
trap 'rm -rf "$work"' EXIT
mkdir -p "$work/home" "$work/no-fonts"

# The system's programs without dotnet: on a machine with the SDK, /usr/bin may hold it.
mkdir -p "$work/bin"
for dir in /usr/bin /bin; do
  for tool in "$dir"/*; do
    name=${tool##*/}
    [ "$name" = dotnet ] || [ -e "$work/bin/$name" ] || ln -s "$tool" "$work/bin/$name"
  done
done
player=(env -u DOTNET_ROOT -u DOTNET_HOST_PATH PATH="$work/bin" HOME="$work/home")
if "${player[@]}" sh -c 'command -v dotnet' >/dev/null 2>&1; then echo "FAIL: dotnet is still on the player's PATH"; exit 1; fi
run_shot=("${player[@]}" xvfb-run -a "$exe" --screenshot "$work/shot.png" --screen IngameScene)
if [ "$(id -u)" -eq 0 ] && command -v unshare >/dev/null 2>&1 && unshare -m true 2>/dev/null; then
  # The system's fonts hidden from this one run only.
  unshare -m sh -c 'mount --bind "$0" /usr/share/fonts && exec "$@"' "$work/no-fonts" "${run_shot[@]}" >"$work/shot.log" 2>&1 \
    || { cat "$work/shot.log"; echo "FAIL: the release did not render a screenshot"; exit 1; }
  fonts="hidden"
else
  "${run_shot[@]}" >"$work/shot.log" 2>&1 || { cat "$work/shot.log"; echo "FAIL: the release did not render a screenshot"; exit 1; }
  fonts="visible (not root: the shipped fonts are not proven)"
fi
[ "$(stat -c %s "$work/shot.png")" -gt 20000 ] || { echo "FAIL: the screenshot is (nearly) empty"; exit 1; }
if grep -q "DejaVu Sans not found" "$work/shot.log"; then cat "$work/shot.log"; echo "FAIL: the release did not find its fonts"; exit 1; fi

# The menu entry names the release's own executable, found from the process (no assembly path in a single file).
data="$work/home/.local/share"
"${player[@]}" "$exe" --install >"$work/install.log" 2>&1 || { cat "$work/install.log"; echo "FAIL: --install"; exit 1; }
grep -qxF "Exec=\"$exe\"" "$data/applications/kickduel.desktop" || { cat "$data/applications/kickduel.desktop"; echo "FAIL: the menu entry does not start $exe"; exit 1; }
[ -s "$data/icons/hicolor/256x256/apps/kickduel.png" ] || { echo "FAIL: no icon"; exit 1; }
"${player[@]}" "$exe" --uninstall >/dev/null || { echo "FAIL: --uninstall"; exit 1; }
[ ! -e "$data/applications/kickduel.desktop" ] || { echo "FAIL: --uninstall left the menu entry"; exit 1; }

cp "$work/shot.png" "${TMPDIR:-/tmp}/kickduel-release-shot.png"
echo "ok: $release runs without the SDK (system fonts $fonts); screenshot in ${TMPDIR:-/tmp}/kickduel-release-shot.png"
