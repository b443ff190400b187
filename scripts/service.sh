#!/usr/bin/env bash
# Sourced by run.sh: start_service PORT DATA_DIR LOG [extra args] starts the built local service in the background,
# sets $svc to its process id and returns once it answers, however long its first start takes (a first start seeds
# the database and draws the art). While it waits it says so every few seconds; if the service exits first, it prints
# the service's log and exits.
start_service() {
  local port="$1" data="$2" log="$3"
  shift 3
  dotnet localservice/bin/Release/net10.0/Lumvex.LocalService.dll --port "$port" --data-dir "$data" "$@" >"$log" 2>&1 &
  svc=$!
  local began=$SECONDS said=$SECONDS
  until curl -sf --max-time 5 -o /dev/null "http://127.0.0.1:$port/gateway_config.json"; do
    if ! kill -0 "$svc" 2>/dev/null; then
      echo "the local service stopped before it answered on port $port (is the port taken?); its log, $log:" >&2
      tail -n 40 "$log" >&2
      exit 1
    fi
    if [ $((SECONDS - said)) -ge 3 ]; then
      echo "waiting for the local service on port $port to answer ($((SECONDS - began)) s so far)..." >&2
      said=$SECONDS
    fi
    sleep 0.2
  done
}
