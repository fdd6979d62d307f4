#!/usr/bin/env bash
# Compiles a project ahead of time (ReadyToRun) into out/NAME, so that it starts without compiling its code on the
# way; prints the folder. Used by play.sh for the game and by bench.sh for the benchmarks. When the ahead-of-time
# compiler cannot be had for this machine, it says so and builds the project as usual instead.
# Usage: compile-ahead.sh PROJECT.csproj NAME
set -euo pipefail
root="$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)"
project="$1"
name="$2"
case "$(uname -m)" in
  x86_64) rid=linux-x64 ;;
  aarch64|arm64) rid=linux-arm64 ;;
  *) rid="" ;;
esac
out="$root/out/$name"
if [ -n "$rid" ] && dotnet publish "$project" -c Release -r "$rid" --self-contained false -p:PublishReadyToRun=true \
     -o "$out" -nologo -v quiet -clp:ErrorsOnly >&2; then
  echo "$out"
  exit 0
fi
echo "Ahead-of-time compilation is not available here: building $name as usual (it starts a little slower)." >&2
dotnet build "$project" -c Release -nologo -v quiet -clp:ErrorsOnly >&2
echo "$(dirname "$project")/bin/Release/net10.0"
