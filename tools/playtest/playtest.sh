#!/usr/bin/env bash
# Builds and runs the playtest tool (see its --help): the level sweep, the timer table, the save files
# under kill and the soak. Each game run is its own headless process; nothing here needs a display.
set -euo pipefail
cd "$(dirname "$0")/../.."
dotnet build tools/playtest --nologo -v q >/dev/null
exec dotnet tools/playtest/bin/Debug/net10.0/rickshaw-playtest.dll "$@"
