#!/usr/bin/env bash
# Sets up the machine, builds, and runs every test project side by side, each run on an X server of its own.
# The app's tests run side by side in one process (those that open a real window one at a time); the stories run
# in one more, which plays them side by side. Prints each run's result and time (a run that aborted is named, with
# the tests it left without a result) and the total line "Tests: N passed, N failed, N skipped" (", N did not run"
# after it when a run aborted).
# LUMVEX_TEST_WAIT (whole seconds, default 60) is the wall-clock limit of every wait for an event in the tests; a
# slow machine raises it. The hang limits below are multiples of it.
set -euo pipefail
cd "$(dirname "$0")/.."
began=$SECONDS
wait_limit=${LUMVEX_TEST_WAIT:-60}
if ! [[ "$wait_limit" =~ ^[0-9]+$ ]] || [ "$wait_limit" -eq 0 ]; then
  echo "LUMVEX_TEST_WAIT must be a whole number of seconds above 0, not \"$wait_limit\"" >&2
  exit 2
fi
export LUMVEX_TEST_WAIT=$wait_limit
echo "wait limit: $wait_limit s for each wait in the tests (LUMVEX_TEST_WAIT)"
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
  # Up to twice the wait limit: on a busy machine a server start can take a while.
  for _ in $(seq $((wait_limit * 20))); do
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
    hang=$((wait_limit * 10))s
    [ "$name" = stories ] && hang=$((wait_limit * 25))s
    with_display dotnet test "$proj" -c Release --no-build --nologo --verbosity quiet --logger "console;verbosity=minimal" \
      --blame-hang --blame-hang-timeout "$hang" --blame-hang-dump-type none \
      ${filter:+--filter "$filter"} >"$work/$i.log" 2>&1 || rc=$?
    echo "$rc $((SECONDS - t))" >"$work/$i.done"
  ) &
  i=$((i + 1))
done
wait

status=0
passed=0 failed=0 skipped=0 notrun=0
summary="" aborted=""
# Sums a counter of the run's summary lines; none (a run that aborted before its summary) counts 0.
count() { { grep -aoE "$1: +[0-9]+" "$2" || true; } | awk '{s+=$2} END {print s+0}'; }
# How many tests the run's filter selects, from the project's list; empty when the list cannot be had.
listed() {
  local proj=$1 filter=$2 out
  out=$(dotnet test "$proj" -c Release --no-build --nologo --list-tests 2>/dev/null) || return 0
  out=$(printf '%s\n' "$out" | sed -n '/The following Tests are available:/,$p' | sed '1d' | grep -E '^    ' || true)
  case "$filter" in
    "FullyQualifiedName!~"*) out=$(printf '%s\n' "$out" | grep -vF "${filter#FullyQualifiedName!~}" || true) ;;
    "FullyQualifiedName~"*) out=$(printf '%s\n' "$out" | grep -F "${filter#FullyQualifiedName~}" || true) ;;
  esac
  printf '%s\n' "$out" | grep -c . || true
}
i=0
for r in "${runs[@]}"; do
  IFS='|' read -r name proj filter <<<"$r"
  rc=255 secs=0
  [ -s "$work/$i.done" ] && read -r rc secs <"$work/$i.done"
  log="$work/$i.log"
  [ -f "$log" ] || : >"$log"
  cat "$log"
  p=$(count Passed "$log") f=$(count Failed "$log") s=$(count Skipped "$log")
  passed=$((passed + p)) failed=$((failed + f)) skipped=$((skipped + s))
  [ "$rc" -eq 0 ] || status=1
  line=$(printf '%-40s %4d s  %5d passed, %d failed, %d skipped (exit %d)' "$name" "$secs" "$p" "$f" "$s" "$rc")
  # An aborted run (its test host crashed or hung, or it never reached its summary) leaves tests without a result.
  if [ "$rc" -ne 0 ] && { grep -aqiE 'test run aborted|test run was aborted' "$log" || ! grep -aqE '^(Passed|Failed)! +- ' "$log"; }; then
    total=$(listed "$proj" "$filter")
    if [ -n "$total" ]; then
      left=$((total - p - f - s))
      [ "$left" -lt 0 ] && left=0
      notrun=$((notrun + left))
      line+="  ABORTED: $left of $total tests did not run"
    else
      line+="  ABORTED: the tests could not be listed to count those that did not run"
    fi
    aborted+="${aborted:+, }$name"
  fi
  summary+="$line"$'\n'
  i=$((i + 1))
done
printf '%s' "$summary"
[ -s "$LUMVEX_STORY_TIMES" ] && echo "stories, slowest first (s): $(sort -rn "$LUMVEX_STORY_TIMES" | awk '{printf "%s%s %s", (NR > 1 ? ", " : ""), $2, $1}')"
echo "all tests: $((SECONDS - began)) s with setup and build"
[ -n "$aborted" ] && echo "aborted runs: $aborted ($notrun tests did not run)"
[ "$failed" -eq 0 ] || status=1
echo "Tests: $passed passed, $failed failed, $skipped skipped${aborted:+, $notrun did not run}"
exit $status
