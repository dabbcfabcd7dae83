#!/usr/bin/env bash
# Many clients saving against the backend as its own process, killed with SIGKILL mid-traffic and
# restarted on the same database; every acknowledged save must come back. Exit 1 if one is lost.
# Usage: bench/load.sh [--clients N] [--seconds S] [--kills K] [--no-sign-in-limits]
set -euo pipefail
cd "$(dirname "$0")/.."
exec dotnet run -c Release --project bench/Pitlane.Benchmarks -- --load "$@"
