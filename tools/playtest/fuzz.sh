#!/usr/bin/env bash
# The readers' fuzz tests (save file, preference file, script) with many more generated cases than the
# suite runs: ./fuzz.sh [CASES] (default 20000 each).
set -euo pipefail
cd "$(dirname "$0")/../.."
export RICKSHAW_FUZZ_CASES="${1:-20000}"
for project in tests/Rickshaw.Game.Tests tests/Rickshaw.Runtime.Tests tests/Rickshaw.App.Tests; do
  dotnet test "$project" --nologo -v q --filter "FullyQualifiedName~FuzzTests"
done
