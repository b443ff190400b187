#!/usr/bin/env bash
# Installs what a fresh machine lacks (display server for window tests, fonts, lame for the local service's music) and restores the solution.
set -euo pipefail
cd "$(dirname "$0")/.."
need=()
command -v xvfb-run >/dev/null 2>&1 || need+=(xvfb xauth)
for pkg in xdotool x11-apps lame fonts-noto-core fonts-noto-cjk fonts-material-design-icons-iconfont libgl1 libx11-6 libxrandr2 libxi6 libxcursor1 libxinerama1 fontconfig; do
  dpkg -s "$pkg" >/dev/null 2>&1 || need+=("$pkg")
done
if [ ${#need[@]} -gt 0 ]; then
  SUDO=""; [ "$(id -u)" -ne 0 ] && SUDO="sudo"
  $SUDO apt-get update -qq
  DEBIAN_FRONTEND=noninteractive $SUDO apt-get install -y -qq --no-install-recommends "${need[@]}" >/dev/null
fi
dotnet restore Lumvex.sln --verbosity quiet
