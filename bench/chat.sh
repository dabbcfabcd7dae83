#!/usr/bin/env bash
# Many clients in many alliances chatting over the backend as its own process: order kept, none
# lost or crossed, delivery p50/p99 and lines a second. Exit 1 when a line is lost, out of order or crossed.
# Usage: bench/chat.sh [--clients N] [--alliances A] [--seconds S]
set -euo pipefail
cd "$(dirname "$0")/.."
exec dotnet run -c Release --project bench/Pitlane.Benchmarks -- --chat "$@"
