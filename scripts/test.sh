#!/usr/bin/env bash
# Runs every test project (under a virtual display, for the window tests) and prints one summary line.
set -uo pipefail
cd "$(dirname "$0")/.."
# A fresh machine gets what the window tests need first, so none is skipped for want of a display.
bash scripts/setup.sh || exit $?
log=$(mktemp)
# A null ALSA device lets the audio tests open a device on machines without a sound card.
printf 'pcm.!default { type null }\n' > "${TMPDIR:-/tmp}/kickduel-null-alsa.conf"
export ALSA_CONFIG_PATH="${TMPDIR:-/tmp}/kickduel-null-alsa.conf"
run=(dotnet test KickDuel.slnx -c Release "$@")
if [ -z "${DISPLAY:-}" ] && command -v xvfb-run >/dev/null 2>&1; then
  run=(xvfb-run -a -s "-screen 0 2560x720x24" "${run[@]}")
fi
"${run[@]}" 2>&1 | tee "$log"
status=${PIPESTATUS[0]}
# The platform server's suite once more on PostgreSQL (its fixture starts a throw-away cluster); the tests
# about SQLite files ran above.
KICKDUEL_TEST_DB=postgres dotnet test tests/KickDuel.PlatformServer.Tests -c Release --no-build --filter 'FullyQualifiedName!~Sqlite' 2>&1 | tee -a "$log"
pg_status=${PIPESTATUS[0]}
[ "$status" -eq 0 ] && status=$pg_status
awk '/^(Passed|Failed)! +- /{for(i=1;i<=NF;i++){if($i=="Failed:")f+=$(i+1);if($i=="Passed:")p+=$(i+1);if($i=="Skipped:")s+=$(i+1)}} END{printf "%d passed, %d failed, %d skipped\n",p,f,s}' "$log"
rm -f "$log"
exit "$status"
