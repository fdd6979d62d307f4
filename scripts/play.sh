#!/usr/bin/env bash
# Plays Busline: builds it (compiled ahead of time, for a quick start), then opens its window. Where no display
# exists, it runs on a virtual screen (Xvfb) and says so. Arguments go to the game (see --help).
set -euo pipefail
root="$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)"

bash "$root/scripts/setup-system.sh"
game="$(bash "$root/scripts/compile-ahead.sh" "$root/src/Busline/Busline.csproj" game)/Busline.dll"

has_display() {
  [ -n "${DISPLAY:-}" ] || return 1
  command -v xdotool >/dev/null 2>&1 || return 0
  timeout 5 xdotool getdisplaygeometry >/dev/null 2>&1
}

if has_display; then
  exec dotnet "$game" "$@"
fi
echo "No display found: running Busline on a virtual screen (Xvfb). Nothing appears on screen; --frames N and --screenshot PATH save what it drew." >&2
exec xvfb-run -a -s "-screen 0 1920x1080x24 -nolisten tcp" dotnet "$game" "$@"
