#!/usr/bin/env bash
# The window benchmark with every start-up figure: publishes the game ReadyToRun (as package.sh
# does) into a scratch folder with the content beside it, then runs `--bench` in a virtual screen
# with VANTRIC_BENCH_R2R naming that publish, so one run prints the build's and the publish's
# start-up beside the empty window, the pages' frames beside a plain replay and an empty frame,
# and their idle share of a core beside an empty window at 30 frames per second.
# With --headless it then runs the headless --play and --save benchmarks (level load, tweens, saves).
# Usage: benchmarks/window-bench.sh [--headless]
set -euo pipefail
cd "$(dirname "$0")/.."
scratch=$(mktemp -d /tmp/vantric-bench.XXXXXX)
trap 'rm -rf "$scratch"' EXIT
dotnet build src/Vantric.Harness/Vantric.Harness.csproj -c Release -v quiet -nologo >/dev/null  # the game and, beside it, the bench
dotnet publish src/Vantric/Vantric.csproj -c Release -r linux-x64 -p:PublishReadyToRun=true -o "$scratch/r2r" -v quiet -nologo >/dev/null
cp -r content "$scratch/r2r/content"
# The publish's own launcher finds the runtime through DOTNET_ROOT when dotnet is not where it looks by default.
export DOTNET_ROOT="${DOTNET_ROOT:-$(dirname "$(readlink -f "$(command -v dotnet)")")}"
echo "load average before: $(cut -d' ' -f1-3 /proc/loadavg)"
VANTRIC_BENCH_R2R="$scratch/r2r/Vantric" xvfb-run -a -s "-screen 0 1200x2000x24" \
  dotnet run --no-build -c Release --project src/Vantric -- --bench 2>&1 | grep -v '^ALSA lib'
if [ "${1:-}" = "--headless" ]; then
  dotnet run -c Release --project benchmarks/Vantric.Benchmarks -- --play
  dotnet run -c Release --project benchmarks/Vantric.Benchmarks -- --save
fi
echo "load average after: $(cut -d' ' -f1-3 /proc/loadavg)"
