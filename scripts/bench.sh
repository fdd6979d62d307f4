#!/usr/bin/env bash
# Runs a benchmark (see README.md) compiled ahead of time like the game that play.sh runs, so that start-up and
# first-frame figures are the player's. Arguments go to the benchmark, e.g. `bash scripts/bench.sh startup`.
set -euo pipefail
root="$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)"
bench="$(bash "$root/scripts/compile-ahead.sh" "$root/bench/Busline.Bench/Busline.Bench.csproj" bench)/Busline.Bench.dll"
exec dotnet "$bench" "$@"
