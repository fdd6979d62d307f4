#!/usr/bin/env bash
# Builds a release of Busline for Linux x64 that needs no .NET on the player's machine, as two tarballs: a trimmed,
# self-contained build as a folder of files, and a native build (compiled ahead of time into one program beside its
# two native libraries, which starts at once and unpacks nothing anywhere). Each holds the content, the DejaVu fonts
# with their licence, a desktop entry, the icon at the usual sizes, the software-centre description and install.sh,
# which adds the game to the desktop's menu. The tarballs are named by the game's version (busline --version).
# Usage: bash scripts/publish.sh [OUTPUT FOLDER] (default artifacts/release).
set -euo pipefail
root="$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)"
out="$(mkdir -p "${1:-$root/artifacts/release}" && cd "${1:-$root/artifacts/release}" && pwd)"
app=io.github.busline.Busline

# The fonts come from the system's fonts-dejavu-core package, whose licence allows passing them on.
fonts=/usr/share/fonts/truetype/dejavu
licence=/usr/share/doc/fonts-dejavu-core/copyright
for f in "$fonts/DejaVuSans.ttf" "$fonts/DejaVuSans-Bold.ttf" "$licence"; do
  [ -f "$f" ] || { echo "publish.sh: $f is missing; install the fonts-dejavu-core package (apt-get install fonts-dejavu-core)." >&2; exit 1; }
done
# The native build is linked by the system's C compiler: clang when there is one, else gcc.
if command -v clang >/dev/null 2>&1; then linker=clang
elif command -v gcc >/dev/null 2>&1; then linker=gcc
else echo "publish.sh: the native build needs clang or gcc to link it (apt-get install clang)." >&2; exit 1
fi
date="$(git -C "$root" log -1 --format=%cs 2>/dev/null || date -u +%F)"

stage="$(mktemp -d)"
trap 'rm -rf "$stage"' EXIT

# One variant: publish into $stage/NAME/busline, add the extras, pack it as $out/busline-VERSION-linux-x64NAME.tar.gz.
variant() {
  local name="$1"; shift
  local dir="$stage/$name/busline"
  echo "== publishing${name:+ ($name)}"
  dotnet publish "$root/src/Busline/Busline.csproj" -c Release -r linux-x64 -nologo -v quiet \
    -p:DebugType=none -p:PublishDocumentationFiles=false -p:InvariantGlobalization=true \
    "$@" -o "$dir"
  rm -f "$dir"/*.dbg "$dir"/*.pdb
  local version
  version="$("$dir/Busline" --version)"
  version="${version#Busline }"
  mkdir -p "$dir/fonts"
  cp "$fonts/DejaVuSans.ttf" "$fonts/DejaVuSans-Bold.ttf" "$dir/fonts/"
  cp "$licence" "$dir/fonts/LICENSE"
  # What a desktop's menu and software centre read, laid out as under ~/.local/share (install.sh copies it there).
  mkdir -p "$dir/share/applications" "$dir/share/metainfo"
  for size in 16 32 48 64 128 256; do
    mkdir -p "$dir/share/icons/hicolor/${size}x${size}/apps"
    "$dir/Busline" --write-icon "$dir/share/icons/hicolor/${size}x${size}/apps/$app.png" --icon-size "$size"
  done
  cp "$root/scripts/release/$app.desktop" "$dir/share/applications/"
  sed "s/@VERSION@/$version/; s/@DATE@/$date/" "$root/scripts/release/$app.metainfo.xml" > "$dir/share/metainfo/$app.metainfo.xml"
  cat > "$dir/install.sh" <<INSTALL
#!/bin/sh
# Adds Busline to this user's desktop menu, run from where it was unpacked: a "busline" command in ~/.local/bin,
# the icons, the menu entry and the software-centre description. Run it again after moving the folder;
# ./install.sh --remove takes them away.
set -eu
app=$app
INSTALL
  cat >> "$dir/install.sh" <<'INSTALL'
here="$(cd "$(dirname "$0")" && pwd)"
data="${XDG_DATA_HOME:-$HOME/.local/share}"
sizes="16 32 48 64 128 256"
if [ "${1:-}" = "--remove" ]; then
  rm -f "$HOME/.local/bin/busline" "$data/applications/$app.desktop" "$data/metainfo/$app.metainfo.xml"
  for size in $sizes; do rm -f "$data/icons/hicolor/${size}x${size}/apps/$app.png"; done
  echo "Busline was taken off the menu; its folder $here and your saved game are left alone."
  exit 0
fi
mkdir -p "$HOME/.local/bin" "$data/applications" "$data/metainfo"
ln -sf "$here/Busline" "$HOME/.local/bin/busline"
for size in $sizes; do
  mkdir -p "$data/icons/hicolor/${size}x${size}/apps"
  cp "$here/share/icons/hicolor/${size}x${size}/apps/$app.png" "$data/icons/hicolor/${size}x${size}/apps/"
done
cp "$here/share/metainfo/$app.metainfo.xml" "$data/metainfo/"
sed "s|^Exec=.*|Exec=\"$here/Busline\"|" "$here/share/applications/$app.desktop" > "$data/applications/$app.desktop"
command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database -q "$data/applications" || true
echo "Busline is in your menu; from a terminal, run busline (~/.local/bin must be on your PATH)."
INSTALL
  chmod +x "$dir/install.sh"
  local tarball="$out/busline-$version-linux-x64$name.tar.gz"
  tar -czf "$tarball" -C "$stage/$name" busline
  echo "   $(basename "$tarball"): $(du -h "$tarball" | cut -f1) packed, $(du -sh "$dir" | cut -f1) unpacked"
}

variant "" --self-contained -p:PublishTrimmed=true -p:PublishReadyToRun=true
variant "-native" -p:PublishAot=true -p:CppCompilerAndLinker="$linker"
echo "== release in $out"
