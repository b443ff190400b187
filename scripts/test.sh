#!/usr/bin/env bash
# Sets up the machine, builds, and runs every test project (window tests under Xvfb).
set -euo pipefail
cd "$(dirname "$0")/.."
bash scripts/setup.sh
dotnet build Lumvex.sln -c Release --no-restore --verbosity quiet -nologo
status=0
out=$(mktemp)
for proj in tests/*.Tests/*.csproj; do
  xvfb-run -a -s "-screen 0 1280x1024x24" \
    dotnet test "$proj" -c Release --no-build --nologo --verbosity quiet --logger "console;verbosity=minimal" 2>&1 | tee -a "$out" || status=1
  [ "${PIPESTATUS[0]}" -eq 0 ] || status=1
done
passed=$(grep -oE 'Passed: +[0-9]+' "$out" | awk '{s+=$2} END {print s+0}')
failed=$(grep -oE 'Failed: +[0-9]+' "$out" | awk '{s+=$2} END {print s+0}')
skipped=$(grep -oE 'Skipped: +[0-9]+' "$out" | awk '{s+=$2} END {print s+0}')
rm -f "$out"
[ "$failed" -eq 0 ] || status=1
echo "Tests: $passed passed, $failed failed, $skipped skipped"
exit $status
