#!/usr/bin/env bash
# Builds a release of Busline for Linux x64 that needs no .NET on the player's machine: a trimmed, self-contained
# build as a folder tarball, and a single-file variant (one program file beside the content and fonts). Each holds
# a desktop entry, a PNG icon, the DejaVu fonts with their licence, and install.sh, which adds the game to the
# desktop's menu. Usage: bash scripts/publish.sh [OUTPUT FOLDER] (default artifacts/release).
set -euo pipefail
root="$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)"
out="$(mkdir -p "${1:-$root/artifacts/release}" && cd "${1:-$root/artifacts/release}" && pwd)"
version="$(git -C "$root" describe --tags --always --dirty 2>/dev/null || echo dev)"

# The fonts come from the system's fonts-dejavu-core package, whose licence allows passing them on.
fonts=/usr/share/fonts/truetype/dejavu
licence=/usr/share/doc/fonts-dejavu-core/copyright
for f in "$fonts/DejaVuSans.ttf" "$fonts/DejaVuSans-Bold.ttf" "$licence"; do
  [ -f "$f" ] || { echo "publish.sh: $f is missing; install the fonts-dejavu-core package (apt-get install fonts-dejavu-core)." >&2; exit 1; }
done

stage="$(mktemp -d)"
trap 'rm -rf "$stage"' EXIT

# One variant: publish into $stage/NAME/busline, add the extras, pack it as $out/busline-VERSION-linux-x64NAME.tar.gz.
variant() {
  local name="$1"; shift
  local dir="$stage/$name/busline"
  echo "== publishing${name:+ ($name)}"
  dotnet publish "$root/src/Busline/Busline.csproj" -c Release -r linux-x64 --self-contained -nologo -v quiet \
    -p:PublishTrimmed=true -p:PublishReadyToRun=true -p:DebugType=none -p:PublishDocumentationFiles=false -p:InvariantGlobalization=true \
    "$@" -o "$dir"
  mkdir -p "$dir/fonts"
  cp "$fonts/DejaVuSans.ttf" "$fonts/DejaVuSans-Bold.ttf" "$dir/fonts/"
  cp "$licence" "$dir/fonts/LICENSE"
  "$dir/Busline" --write-icon "$dir/busline.png"
  cat > "$dir/busline.desktop" <<'DESKTOP'
[Desktop Entry]
Type=Application
Name=Busline
GenericName=Bus driving game
Comment=Drive a city bus through career missions, hill routes and stunt parks
Exec=busline
Icon=busline
Terminal=false
Categories=Game;Simulation;
Keywords=bus;driving;simulator;
StartupWMClass=Busline
DESKTOP
  cat > "$dir/install.sh" <<'INSTALL'
#!/bin/sh
# Adds Busline to this user's desktop menu, run from where it was unpacked: a "busline" command in ~/.local/bin,
# the icon and the menu entry. Run it again after moving the folder; ./install.sh --remove takes them away.
set -eu
here="$(cd "$(dirname "$0")" && pwd)"
data="${XDG_DATA_HOME:-$HOME/.local/share}"
if [ "${1:-}" = "--remove" ]; then
  rm -f "$HOME/.local/bin/busline" "$data/applications/busline.desktop" "$data/icons/hicolor/256x256/apps/busline.png"
  echo "Busline was taken off the menu; its folder $here and your saved game are left alone."
  exit 0
fi
mkdir -p "$HOME/.local/bin" "$data/applications" "$data/icons/hicolor/256x256/apps"
ln -sf "$here/Busline" "$HOME/.local/bin/busline"
cp "$here/busline.png" "$data/icons/hicolor/256x256/apps/busline.png"
sed "s|^Exec=.*|Exec=\"$here/Busline\"|" "$here/busline.desktop" > "$data/applications/busline.desktop"
command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database -q "$data/applications" || true
echo "Busline is in your menu; from a terminal, run busline (~/.local/bin must be on your PATH)."
INSTALL
  chmod +x "$dir/install.sh"
  local tarball="$out/busline-$version-linux-x64$name.tar.gz"
  tar -czf "$tarball" -C "$stage/$name" busline
  echo "   $(basename "$tarball"): $(du -h "$tarball" | cut -f1) packed, $(du -sh "$dir" | cut -f1) unpacked"
}

variant ""
variant "-single" -p:PublishSingleFile=true -p:IncludeNativeLibrariesForSelfExtract=true -p:EnableCompressionInSingleFile=true
echo "== release in $out"
