#!/usr/bin/env bash
# Sets up the machine, builds, and runs every test project side by side, each run on an X server of its own.
# The app's tests run side by side in one process (those that open a real window one at a time); the stories run
# in one more, which plays them side by side. Prints each run's time and the total line
# "Tests: N passed, N failed, N skipped".
set -euo pipefail
cd "$(dirname "$0")/.."
began=$SECONDS
bash scripts/setup.sh
dotnet build Lumvex.sln -c Release --no-restore --verbosity quiet -nologo
echo "build: $((SECONDS - began)) s"
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
# The drawn art of this run's own, so no other run on the machine can change or drop it under these tests.
export LUMVEX_ART_CACHE="$work/art"

# Runs a command with DISPLAY on a new Xvfb; the server picks a free number itself, so runs started together never race.
with_display() {
  local numfile="$work/display.$BASHPID" xpid n="" rc=0
  : >"$numfile"
  Xvfb -displayfd 3 -screen 0 1280x1024x24 -nolisten tcp 3>"$numfile" >/dev/null 2>&1 &
  xpid=$!
  # Up to two minutes: on a busy machine a server start can take a while.
  for _ in $(seq 1200); do
    n=$(head -n 1 "$numfile")
    [ -n "$n" ] && break
    sleep 0.1
  done
  if [ -z "$n" ]; then echo "Xvfb did not start" >&2; kill "$xpid" 2>/dev/null || true; return 1; fi
  DISPLAY=":$n" "$@" || rc=$?
  kill "$xpid" 2>/dev/null || true
  wait "$xpid" 2>/dev/null || true
  return $rc
}

app=tests/Lumvex.App.Tests/Lumvex.App.Tests.csproj
stories=Lumvex.App.Tests.Stories.
runs=("Lumvex.App.Tests|$app|FullyQualifiedName!~$stories" "stories|$app|FullyQualifiedName~$stories")   # name|project|filter
for proj in tests/*.Tests/*.csproj; do
  [ "$proj" = "$app" ] || runs+=("$(basename "$proj" .csproj)|$proj|")
done

export LUMVEX_STORY_TIMES="$work/story-times"
i=0
for r in "${runs[@]}"; do
  IFS='|' read -r name proj filter <<<"$r"
  (
    t=$SECONDS
    rc=0
    # A test that hangs is stopped and named rather than holding the run until CI's limit. The stories are one
    # test that plays them all, which on a loaded machine takes longer than any other test may.
    hang=10m
    [ "$name" = stories ] && hang=25m
    with_display dotnet test "$proj" -c Release --no-build --nologo --verbosity quiet --logger "console;verbosity=minimal" \
      --blame-hang --blame-hang-timeout "$hang" --blame-hang-dump-type none \
      ${filter:+--filter "$filter"} >"$work/$i.log" 2>&1 || rc=$?
    echo "$rc $((SECONDS - t))" >"$work/$i.done"
  ) &
  i=$((i + 1))
done
wait

status=0
passed=0 failed=0 skipped=0
summary=""
i=0
for r in "${runs[@]}"; do
  IFS='|' read -r name proj filter <<<"$r"
  read -r rc secs <"$work/$i.done"
  cat "$work/$i.log"
  p=$(grep -oE 'Passed: +[0-9]+' "$work/$i.log" | awk '{s+=$2} END {print s+0}')
  f=$(grep -oE 'Failed: +[0-9]+' "$work/$i.log" | awk '{s+=$2} END {print s+0}')
  s=$(grep -oE 'Skipped: +[0-9]+' "$work/$i.log" | awk '{s+=$2} END {print s+0}')
  passed=$((passed + p)) failed=$((failed + f)) skipped=$((skipped + s))
  [ "$rc" -eq 0 ] || status=1
  summary+="$(printf '%-40s %4d s  %5d passed, %d failed, %d skipped (exit %d)' "$name" "$secs" "$p" "$f" "$s" "$rc")"$'\n'
  i=$((i + 1))
done
printf '%s' "$summary"
[ -s "$LUMVEX_STORY_TIMES" ] && echo "stories, slowest first (s): $(sort -rn "$LUMVEX_STORY_TIMES" | awk '{printf "%s%s %s", (NR > 1 ? ", " : ""), $2, $1}')"
echo "all tests: $((SECONDS - began)) s with setup and build"
[ "$failed" -eq 0 ] || status=1
echo "Tests: $passed passed, $failed failed, $skipped skipped"
exit $status
