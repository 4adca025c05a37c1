#!/usr/bin/env bash
# Runs the whole test suite against a player's data folder that holds a stored "No" to the statistics question and
# may not be written, and fails if any test changed it. Usage: bash tests/players-folder-check.sh [dotnet test args]
set -euo pipefail
cd "$(dirname "$0")/.."

user_data=$(mktemp -d)
players="$user_data/HarvestRace"
mkdir -p "$players"
printf '{"ShareStatistics":0}' > "$players/preferences.json"
# Only the game's folder is locked: dotnet itself keeps files of its own under the same data directory.
chmod -R a-w "$players"
# Root writes through permission bits; the immutable flag stops it too where the file system has one.
immutable=no
if command -v chattr >/dev/null 2>&1 && chattr +i "$players/preferences.json" "$players" 2>/dev/null; then immutable=yes; fi

snapshot() { (cd "$players" && find . -printf '%p %s %T@ %m\n' | sort && sha256sum preferences.json); }
before=$(snapshot)

status=0
if command -v xvfb-run >/dev/null 2>&1; then
  XDG_DATA_HOME="$user_data" xvfb-run -a -s "-screen 0 1280x720x24" dotnet test HarvestRace.slnx "$@" || status=$?
else
  XDG_DATA_HOME="$user_data" dotnet test HarvestRace.slnx "$@" || status=$?
fi

after=$(snapshot)
[ "$immutable" = yes ] && chattr -i "$players" "$players/preferences.json"
chmod -R u+w "$players"
rm -rf "$user_data"

if [ "$before" != "$after" ]; then
  echo "players-folder-check: the tests changed the player's data folder:" >&2
  diff <(echo "$before") <(echo "$after") >&2 || true
  exit 1
fi
echo "players-folder-check: the player's folder (stored No, read-only, immutable: $immutable) is as it was; tests exit $status"
exit "$status"
