#!/usr/bin/env bash
# Plays every story of tests/stories against a fresh local service and refreshes docs/screenshots/ from their shot steps.
# A story with "#! after X.story" runs in a copy of the data folder X left. Port: LUMVEX_SHOTS_PORT (default 5090).
set -euo pipefail
cd "$(dirname "$0")/.."
bash scripts/setup.sh
dotnet build Lumvex.sln -c Release --no-restore --verbosity quiet -nologo
port="${LUMVEX_SHOTS_PORT:-5090}"
work=$(mktemp -d)
source scripts/service.sh
trap 'kill ${svc:-} 2>/dev/null || true; rm -rf "$work"' EXIT
start_service "$port" "$work/service" "$work/service.log" --quiet
mkdir -p "$work/shots"
wrap=()
if [ -z "${DISPLAY:-}" ] && [ -z "${WAYLAND_DISPLAY:-}" ]; then wrap=(xvfb-run -a -s "-screen 0 1280x1024x24"); fi

declare -A done_dir=()
status=0
play() {
  local file="$1" name after data
  name=$(basename "$file")
  [ -n "${done_dir[$name]:-}" ] && return 0
  after=$(sed -n 's/^#! *after *//p' "$file" | head -n 1 | tr -d '[:space:]')
  data="$work/data/$name"
  if [ -n "$after" ]; then
    play "tests/stories/$after" || return 1
    [ "${done_dir[$after]}" = failed ] && { echo "$name: skipped, $after did not pass" >&2; done_dir[$name]=failed; return 0; }
    mkdir -p "$work/data"; cp -r "${done_dir[$after]}" "$data"
  fi
  echo "story $name"
  if LANG=en_US.UTF-8 LC_ALL=en_US.UTF-8 "${wrap[@]}" dotnet app/bin/Release/net10.0/Lumvex.dll --data-dir "$data" \
      --gateway "http://127.0.0.1:$port/gateway_config.json" --input-script "$file" --shots-dir "$work/shots" >"$work/$name.log" 2>&1; then
    done_dir[$name]="$data"
  else
    grep -m1 "story failed" "$work/$name.log" >&2 || tail -n 5 "$work/$name.log" >&2
    done_dir[$name]=failed
    status=1
  fi
}
for f in tests/stories/*.story; do play "$f"; done
shopt -s nullglob
shots=("$work"/shots/*.png)
if [ ${#shots[@]} -gt 0 ]; then
  mkdir -p docs/screenshots
  cp "${shots[@]}" docs/screenshots/
  echo "refreshed: $(cd "$work/shots" && ls *.png | tr '\n' ' ')"
fi
exit $status
