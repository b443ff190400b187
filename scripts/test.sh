#!/usr/bin/env bash
# Sets up the machine, builds, and runs every test project (window tests under Xvfb).
set -euo pipefail
cd "$(dirname "$0")/.."
bash scripts/setup.sh
dotnet build Lumvex.sln -c Release --no-restore --verbosity quiet -nologo
status=0
for proj in tests/*.Tests/*.csproj; do
  xvfb-run -a -s "-screen 0 1280x1024x24" \
    dotnet test "$proj" -c Release --no-build --nologo --verbosity quiet --logger "console;verbosity=minimal" || status=1
done
exit $status
