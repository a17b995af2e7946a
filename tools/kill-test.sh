#!/usr/bin/env bash
# Kills headless plays outright (SIGKILL) at random moments over one data folder and checks after
# every kill that the save and the preferences are whole and no best score went down.
# Bounded: stops after the asked-for kills (default 200). Not part of dotnet test.
#   tools/kill-test.sh [--kills N] [--seed N] [--songs N] [--data-dir DIR]
set -euo pipefail
root="$(cd "$(dirname "$0")/.." && pwd)"
cadence="$root/src/Cadence/bin/Debug/net10.0/cadence.dll"
if [[ ! -f "$cadence" ]]; then
  dotnet build "$root/src/Cadence" -v quiet -nologo
fi
dotnet build "$root/tools/KillTest" -v quiet -nologo >/dev/null
exec dotnet "$root/tools/KillTest/bin/Debug/net10.0/KillTest.dll" --cadence "$cadence" "$@"
