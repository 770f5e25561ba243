#!/usr/bin/env bash
# Runs every test. Installs what the real-window tests need (Xvfb, Mesa's software GL, xdotool,
# xprop, xclip, OpenAL Soft, a window manager (openbox) for the window-manager tests, Syncthing for
# the cloud soak) when it is missing,
# builds once, then runs three lanes side by side, each its own `dotnet test` with its own results
# file in TestResults/:
#   headless  the engine and game tests without a window (many short tests, all cores)
#   content   regenerating the committed levels and sounds from their sources (a few long, CPU-bound tests)
#   window    the real-window tests, each program on its own virtual display and data folder,
#             VANTRIC_WINDOW_JOBS at once (default: half the cores, at least 4)
# With arguments (say --filter ...), runs `dotnet test` on the solution with them instead, in one lane.
set -euo pipefail
cd "$(dirname "$0")"

need=()
command -v Xvfb >/dev/null 2>&1 || need+=(xvfb)
command -v xvfb-run >/dev/null 2>&1 || need+=(xvfb xauth)
command -v xdotool >/dev/null 2>&1 || need+=(xdotool)
command -v xprop >/dev/null 2>&1 || need+=(x11-utils)
command -v xclip >/dev/null 2>&1 || need+=(xclip)
command -v openbox >/dev/null 2>&1 || need+=(openbox)
# The cloud soak's sync engine (two instances on 127.0.0.1 only).
command -v syncthing >/dev/null 2>&1 || need+=(syncthing)
[ -e /usr/lib/x86_64-linux-gnu/dri/swrast_dri.so ] || [ -e /usr/lib/aarch64-linux-gnu/dri/swrast_dri.so ] || need+=(libgl1-mesa-dri)
ldconfig -p 2>/dev/null | grep -q libopenal.so || need+=(libopenal1)
if [ ${#need[@]} -gt 0 ]; then
  echo "test.sh: installing ${need[*]}"
  SUDO=""; [ "$(id -u)" -ne 0 ] && SUDO="sudo"
  $SUDO apt-get update -qq >/dev/null
  DEBIAN_FRONTEND=noninteractive $SUDO apt-get install -y -qq "${need[@]}" >/dev/null
fi

export ALSOFT_DRIVERS="${ALSOFT_DRIVERS:-null}"
if [ $# -gt 0 ]; then
  exec dotnet test Vantric.slnx -c Release --logger "console;verbosity=normal" --logger "trx;LogFileName=results.trx" --results-directory TestResults "$@"
fi

start=$SECONDS
dotnet build Vantric.slnx -c Release -nologo -v q
echo "test.sh: built in $((SECONDS - start)) s"

cores=$(nproc)
jobs=${VANTRIC_WINDOW_JOBS:-$(( cores / 2 > 4 ? cores / 2 : 4 ))}
WINDOW="FullyQualifiedName~Vantric.Tests.Window."
# The content lane also takes the cloud soaks: a few long tests of game processes (and Syncthing).
CONTENT="FullyQualifiedName~Vantric.Tests.Content.LevelsRegenerationTests|FullyQualifiedName~Vantric.Tests.Content.AudioContentTests|FullyQualifiedName~Vantric.Tests.Cloud.CloudSoakTests|FullyQualifiedName~Vantric.Tests.Cloud.SyncthingSoakTests"
HEADLESS="FullyQualifiedName!~Vantric.Tests.Window.&FullyQualifiedName!~Vantric.Tests.Content.LevelsRegenerationTests&FullyQualifiedName!~Vantric.Tests.Content.AudioContentTests&FullyQualifiedName!~Vantric.Tests.Cloud.CloudSoakTests&FullyQualifiedName!~Vantric.Tests.Cloud.SyncthingSoakTests"

mkdir -p TestResults
# lane NAME FILTER [xunit run settings...]: runs in the background, its output in TestResults/NAME.log.
lane() {
  local name=$1 filter=$2; shift 2
  (
    s=$SECONDS
    set +e
    dotnet test tests/Vantric.Tests/Vantric.Tests.csproj -c Release --no-build --filter "$filter" \
      --logger "console;verbosity=normal" --logger "trx;LogFileName=$name.trx" --results-directory TestResults \
      -- "$@" > "TestResults/$name.log" 2>&1
    rc=$?
    echo "test.sh: lane $name ended in $((SECONDS - s)) s (exit $rc): $(grep -E '^ *(Total tests|Passed|Failed|Skipped): ' "TestResults/$name.log" | tr -s ' ' | paste -sd ' ')"
    exit $rc
  ) &
}

# Theories are expanded into their cases as they run, not while the tests are found: each lane
# finds every test of the assembly, and expanding them all up front costs each one seconds and gigabytes.
lane window "$WINDOW" xUnit.MaxParallelThreads="$jobs" xUnit.PreEnumerateTheories=false
window=$!
lane content "$CONTENT" xUnit.PreEnumerateTheories=false
content=$!
lane headless "$HEADLESS" xUnit.PreEnumerateTheories=false
headless=$!

status=0
for pid in $headless $content $window; do wait "$pid" || status=1; done
for name in headless content window; do
  echo "===== lane $name ====="
  cat "TestResults/$name.log"
done
echo "test.sh: all lanes done in $((SECONDS - start)) s (window lane: $jobs at a time)"
exit $status
