#!/usr/bin/env bash
# Plays the game: installs what is missing, builds, and opens the window (on a virtual screen when there is no display).
set -euo pipefail
cd "$(dirname "$0")/.."

if [ -f scripts/setup-system.sh ]; then
  echo "== checking system packages (installed only when missing)"
  bash scripts/setup-system.sh
fi

echo "== building the game (Release)"
dotnet build src/Busline/Busline.csproj -c Release -nologo -v quiet

xvfb_pid=""
if [ -z "${DISPLAY:-}" ] && [ -z "${WAYLAND_DISPLAY:-}" ]; then
  if command -v Xvfb >/dev/null 2>&1; then
    display=":99"
    echo "== no display found: running on a virtual screen (Xvfb ${display}); nothing will appear on a monitor"
    Xvfb "$display" -screen 0 1280x720x24 -nolisten tcp >/dev/null 2>&1 &
    xvfb_pid=$!
    export DISPLAY="$display"
    sleep 0.5
  fi
fi
cleanup() { [ -n "$xvfb_pid" ] && kill "$xvfb_pid" 2>/dev/null || true; }
trap cleanup EXIT

echo "== starting Busline"
dotnet src/Busline/bin/Release/net10.0/Busline.dll "$@"
