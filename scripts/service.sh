#!/usr/bin/env bash
# Sourced by run.sh: start_service PORT DATA_DIR LOG [extra args] starts the built local
# service in the background, sets $svc to its process id and returns once it answers (exits if it dies first).
start_service() {
  local port="$1" data="$2" log="$3"
  shift 3
  dotnet localservice/bin/Release/net10.0/Lumvex.LocalService.dll --port "$port" --data-dir "$data" "$@" >"$log" 2>&1 &
  svc=$!
  for _ in $(seq 1 100); do
    if ! kill -0 "$svc" 2>/dev/null; then
      echo "the local service did not start (is port $port taken?); its log:" >&2
      tail -n 5 "$log" >&2
      exit 1
    fi
    curl -s -o /dev/null "http://127.0.0.1:$port/gateway_config.json" && return 0
    sleep 0.1
  done
}
