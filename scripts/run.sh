#!/usr/bin/env bash
# Sets up the machine, starts the local stand-in service on loopback and runs the app against it.
# Extra arguments go to the app (for example --frames 300 --screenshot out.png).
set -euo pipefail
cd "$(dirname "$0")/.."
bash scripts/setup.sh
dotnet build Lumvex.sln -c Release --no-restore --verbosity quiet -nologo
data="${LUMVEX_DATA:-${XDG_DATA_HOME:-$HOME/.local/share}/lumvex}"
mkdir -p "$data"
dotnet localservice/bin/Release/net10.0/Lumvex.LocalService.dll --data-dir "$data/service" >"$data/service.log" 2>&1 &
svc=$!
trap 'kill $svc 2>/dev/null || true' EXIT
for _ in $(seq 1 100); do
  if ! kill -0 "$svc" 2>/dev/null; then
    echo "the local service did not start (is port 5080 taken?); its log:" >&2
    tail -n 5 "$data/service.log" >&2
    exit 1
  fi
  curl -s -o /dev/null "http://127.0.0.1:5080/gateway_config.json" && break
  sleep 0.1
done
run=(dotnet app/bin/Release/net10.0/Lumvex.dll --data-dir "$data/app" "$@")
if [ -z "${DISPLAY:-}" ] && [ -z "${WAYLAND_DISPLAY:-}" ]; then
  xvfb-run -a -s "-screen 0 1280x1024x24" "${run[@]}"
else
  "${run[@]}"
fi
