#!/usr/bin/env bash
# Installs the Debian packages the tests need (a virtual display, fonts, GL, ALSA, desktop tools,
# PostgreSQL and Redis);
# asks for sudo when not root. Does nothing when everything is there.
set -euo pipefail

need=()
command -v xvfb-run >/dev/null 2>&1 || need+=(xvfb)
command -v xauth >/dev/null 2>&1 || need+=(xauth)
[ -f /usr/share/fonts/truetype/dejavu/DejaVuSans.ttf ] || need+=(fonts-dejavu-core)
[ -f /usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf ] || need+=(fonts-dejavu-core)
command -v xdotool >/dev/null 2>&1 || need+=(xdotool)
command -v xdg-mime >/dev/null 2>&1 || need+=(xdg-utils)
command -v xprop >/dev/null 2>&1 || need+=(x11-utils)
# The wallet sign-in is tested in a real browser (headless, driven over its debugging protocol).
command -v chromium >/dev/null 2>&1 || need+=(chromium)
# The platform server runs on PostgreSQL too and the room servers share rooms through Redis: the tests
# start throw-away servers of their own on free ports.
compgen -G '/usr/lib/postgresql/*/bin/initdb' >/dev/null || command -v initdb >/dev/null 2>&1 || need+=(postgresql)
command -v redis-server >/dev/null 2>&1 || need+=(redis-server)
# The window keeps its secrets in the desktop keyring through this tool.
command -v secret-tool >/dev/null 2>&1 || need+=(libsecret-tools)
# The window's native libraries: GL (software GL under Xvfb) and ALSA, looked up like the loader does.
libs=$("$(command -v ldconfig || echo /sbin/ldconfig)" -p 2>/dev/null || true)
grep -q 'libGL\.so\.1 ' <<<"$libs" || need+=(libgl1)
grep -q 'libGLX_mesa\.so\.0 ' <<<"$libs" || need+=(libglx-mesa0)
grep -q 'libasound\.so\.2 ' <<<"$libs" || need+=(libasound2)
if [ ${#need[@]} -gt 0 ]; then
  # Duplicates (the two font checks) are harmless to apt but noisy in the log.
  mapfile -t need < <(printf '%s\n' "${need[@]}" | awk '!seen[$0]++')
  echo "installing: ${need[*]}"
  SUDO=""; [ "$(id -u)" -eq 0 ] || SUDO="sudo"
  $SUDO apt-get update -qq
  # Ubuntu 24.04 renamed the ALSA library package.
  if apt-cache show libasound2t64 >/dev/null 2>&1; then need=("${need[@]/#libasound2/libasound2t64}"); fi
  DEBIAN_FRONTEND=noninteractive $SUDO apt-get install -y -qq --no-install-recommends "${need[@]}" >/dev/null
fi
