#!/usr/bin/env bash
# Runs CI (.ci/run) on a fresh clone of HEAD three times in a row while stress-ng keeps every core busy, and
# prints each run's time and result. Fails if any run fails or takes over 20 minutes: a test that only passes on a
# quiet machine shows up here. RUNS and LIMIT (seconds) change the defaults.
set -euo pipefail
cd "$(dirname "$0")/.."
runs=${RUNS:-3}
limit=${LIMIT:-1200}
if ! command -v stress-ng >/dev/null 2>&1; then
  SUDO=""; [ "$(id -u)" -ne 0 ] && SUDO="sudo"
  $SUDO apt-get update -qq
  DEBIAN_FRONTEND=noninteractive $SUDO apt-get install -y -qq --no-install-recommends stress-ng >/dev/null
fi
work=$(mktemp -d)
stress=""
stop_stress() {
  if [ -n "$stress" ]; then
    kill "$stress" 2>/dev/null || true
    wait "$stress" 2>/dev/null || true
    stress=""
  fi
}
trap 'stop_stress; rm -rf "$work"' EXIT
trap 'exit 130' INT TERM
head=$(git rev-parse HEAD)
echo "HEAD is $(git rev-parse --short HEAD)"

# One worker per core at the same priority as CI, the whole time.
start_stress() {
  stress-ng --cpu 0 --cpu-method matrixprod --quiet &
  stress=$!
  echo "stress-ng (pid $stress) keeps $(nproc) cores busy"
}
start_stress

status=0
summary=""
for i in $(seq "$runs"); do
  # A clone of its own for each run: nothing a run builds or leaves carries into the next.
  repo="$work/repo$i"
  git clone -q --no-local "$PWD" "$repo"
  git -C "$repo" checkout -q --detach "$head"
  began=$SECONDS
  rc=0
  # As CI runs it: CI=true, nothing on standard input.
  CI=true timeout --kill-after=30 "$limit" bash "$repo/.ci/run" >"$work/run$i.log" 2>&1 </dev/null || rc=$?
  secs=$((SECONDS - began))
  result=passed
  # A run the load left part of the way is no evidence.
  if ! kill -0 "$stress" 2>/dev/null; then
    result="stress-ng had stopped"
    wait "$stress" 2>/dev/null || true
    start_stress
  fi
  if [ "$rc" -eq 124 ] || [ "$rc" -eq 137 ]; then result="stopped after the ${limit} s limit"
  elif [ "$rc" -ne 0 ]; then result="failed (exit $rc)"
  fi
  [ "$secs" -le "$limit" ] || result="$result, over the ${limit} s limit"
  [ "$result" = passed ] || status=1
  line="run $i: $((secs / 60)) min $((secs % 60)) s, $result; load $(cut -d' ' -f1-3 /proc/loadavg)"
  echo "$line"
  grep -E '^Tests: |^all tests: ' "$work/run$i.log" | sed 's/^/  /' || true
  if [ "$result" != passed ]; then
    grep -E '\[FAIL\]|Failed [A-Za-z]|story failed|Error Message' "$work/run$i.log" | head -20 | sed 's/^/  /' || true
    cp "$work/run$i.log" "${TMPDIR:-/tmp}/ci-under-load-run$i.log"
    echo "  whole log: ${TMPDIR:-/tmp}/ci-under-load-run$i.log"
  fi
  summary+="$line"$'\n'
  rm -rf "$repo"
done
stop_stress
echo "---"
printf '%s' "$summary"
exit $status
