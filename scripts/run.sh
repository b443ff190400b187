#!/usr/bin/env bash
# Sets up the machine, starts the local stand-in service on loopback and runs the app against it.
# Extra arguments go to the app (for example --frames 300 --screenshot out.png).
set -euo pipefail
cd "$(dirname "$0")/.."
bash scripts/setup.sh
dotnet build Lumvex.sln -c Release --no-restore --verbosity quiet -nologo
data="${LUMVEX_DATA:-${XDG_DATA_HOME:-$HOME/.local/share}/lumvex}"
mkdir -p "$data"
source scripts/service.sh
trap 'kill ${svc:-} 2>/dev/null || true' EXIT
start_service 5080 "$data/service" "$data/service.log"
run=(dotnet app/bin/Release/net10.0/Lumvex.dll --data-dir "$data/app" "$@")
if [ -z "${DISPLAY:-}" ] && [ -z "${WAYLAND_DISPLAY:-}" ]; then
  xvfb-run -a -s "-screen 0 1280x1024x24" "${run[@]}"
else
  "${run[@]}"
fi
