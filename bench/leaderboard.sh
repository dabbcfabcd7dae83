#!/usr/bin/env bash
# The league leaderboard over the backend as its own process: 10,000 ranked players, then p50/p99
# reply times of the own rank, of pages of 10 and of saves that rewrite the player's row.
# Usage: bench/leaderboard.sh [--players N] [--requests N]
set -euo pipefail
cd "$(dirname "$0")/.."
exec dotnet run -c Release --project bench/Pitlane.Benchmarks -- --leaderboard "$@"
