#!/usr/bin/env bash
# Installs the system packages that Busline and its tests need on Debian or Ubuntu, only those that are missing.
# Run it as root or as a user who may use sudo. Quiet when everything is already there.
#   --check   only list what is missing (exit 1 when something is)
set -euo pipefail

check_only=0
if [ "${1:-}" = "--check" ]; then check_only=1; fi

# What the game needs at run time: OpenGL (Mesa, with its software renderer), the X11 libraries the window library
# loads, ALSA for sound, fontconfig and a font for the UI, and the desktop's address opener.
# What the window tests need: a virtual screen and a tool that sends real mouse and key events.
packages=(
  libgl1 libgl1-mesa-dri libegl1
  libx11-6 libx11-xcb1 libxext6 libxrandr2 libxi6 libxcursor1 libxinerama1
  fontconfig fonts-dejavu-core
  xdg-utils
  xvfb xauth xdotool
)

installed() {
  dpkg -s "$1" 2>/dev/null | grep -q '^Status: install ok installed'
}

if ! command -v dpkg >/dev/null 2>&1 || ! command -v apt-get >/dev/null 2>&1; then
  echo "setup-system.sh: this is not a Debian or Ubuntu system (no dpkg/apt-get); install OpenGL, X11, ALSA, fontconfig, Xvfb and xdotool by hand." >&2
  exit 1
fi

missing=()
for p in "${packages[@]}"; do
  installed "$p" || missing+=("$p")
done
# The ALSA library was renamed on newer releases.
if ! installed libasound2 && ! installed libasound2t64; then missing+=("@alsa"); fi

if [ ${#missing[@]} -eq 0 ]; then exit 0; fi

if [ "$check_only" = 1 ]; then
  printf 'missing: %s\n' "${missing[*]}"
  exit 1
fi

if [ "$(id -u)" -eq 0 ]; then
  run=()
elif command -v sudo >/dev/null 2>&1; then
  run=(sudo)
else
  echo "setup-system.sh: these packages are missing: ${missing[*]}; run this script as root or install sudo." >&2
  exit 1
fi

export DEBIAN_FRONTEND=noninteractive
log="$(mktemp -t busline-setup.XXXXXX)"
trap 'rm -f "$log"' EXIT

"${run[@]}" apt-get update -qq >"$log" 2>&1 || { cat "$log" >&2; exit 1; }

# Pick the ALSA package this release has.
for i in "${!missing[@]}"; do
  if [ "${missing[$i]}" = "@alsa" ]; then
    if apt-cache show libasound2t64 >/dev/null 2>&1; then missing[$i]=libasound2t64; else missing[$i]=libasound2; fi
  fi
done

echo "Installing system packages: ${missing[*]}"
if ! "${run[@]}" apt-get install -y -qq --no-install-recommends "${missing[@]}" >"$log" 2>&1; then
  cat "$log" >&2
  exit 1
fi
