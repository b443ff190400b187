#!/usr/bin/env bash
# Sets up the machine, starts the local stand-in service on loopback and runs the app against it.
# Extra arguments go to the app (for example --frames 300 --screenshot out.png); LUMVEX_SERVICE_ARGS go to the service
# (for example --sample-account).
set -euo pipefail
cd "$(dirname "$0")/.."
bash scripts/setup.sh
dotnet build Lumvex.sln -c Release --no-restore --verbosity quiet -nologo
# The app runs from a ReadyToRun publish: its code is compiled ahead, so the start and each screen's first open
# do not wait for the JIT. A publish that fails (no crossgen package at hand) leaves the built copy to run.
app=app/bin/Release/net10.0/Lumvex.dll
rid="linux-$(uname -m | sed 's/x86_64/x64/; s/aarch64/arm64/')"
if dotnet publish app/Lumvex.App.csproj -c Release -r "$rid" --self-contained false -p:PublishReadyToRun=true \
    -o app/bin/Release/net10.0/ready --verbosity quiet -nologo; then
  app=app/bin/Release/net10.0/ready/Lumvex.dll
fi
data="${LUMVEX_DATA:-${XDG_DATA_HOME:-$HOME/.local/share}/lumvex}"
mkdir -p "$data"
source scripts/service.sh
trap 'kill ${svc:-} 2>/dev/null || true' EXIT
echo "starting the local service on 127.0.0.1:5080 (its log: $data/service.log)"
# Word-split on purpose: several options may be given.
# shellcheck disable=SC2086
start_service 5080 "$data/service" "$data/service.log" ${LUMVEX_SERVICE_ARGS:-}
run=(dotnet "$app" --data-dir "$data/app" "$@")
if [ -z "${DISPLAY:-}" ] && [ -z "${WAYLAND_DISPLAY:-}" ]; then
  xvfb-run -a -s "-screen 0 1280x1024x24" "${run[@]}"
else
  "${run[@]}"
fi
