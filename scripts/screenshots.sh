#!/usr/bin/env bash
# Plays the stories of tests/stories as CI does (side by side, each with its own X server, data folder and local
# service; one that continues another from copies of both folders) and refreshes docs/screenshots/ from their shots.
# Arguments: story names to play only those (and the stories they continue).
set -euo pipefail
cd "$(dirname "$0")/.."
bash scripts/setup.sh
dotnet build Lumvex.sln -c Release --no-restore --verbosity quiet -nologo
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
status=0
LUMVEX_STORIES="$(IFS=,; echo "$*")" LUMVEX_STORY_SHOTS="$work/shots" \
  dotnet test tests/Lumvex.App.Tests/Lumvex.App.Tests.csproj -c Release --no-build --nologo \
  --filter "FullyQualifiedName~StoryWindowTests.Every_story_walks_to_its_end" || status=1
shopt -s nullglob
shots=("$work"/shots/*.png)
if [ ${#shots[@]} -gt 0 ]; then
  mkdir -p docs/screenshots
  cp "${shots[@]}" docs/screenshots/
  echo "refreshed: $(cd "$work/shots" && ls *.png | tr '\n' ' ')"
fi
exit $status
