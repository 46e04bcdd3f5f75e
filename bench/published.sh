#!/bin/bash
# The published build (compiled ahead of time) against the Release build on the installed runtime, run after
# run: start-up, memory in a level and the whole-process headless rate, each figure prefixed by the build, with
# the load average before and after, since other work on the machine shows in the figures.
#   bench/published.sh [rounds] [benchmarks...]    (default: 3 rounds of startup memory headless-process)
set -e
cd "$(dirname "$0")/.."
rounds=${1:-3}; shift || true
benches=("$@"); [ ${#benches[@]} -gt 0 ] || benches=(startup memory headless-process)
dotnet publish src/App -c Release -r linux-x64 -v q -nologo > /dev/null
dotnet build bench -c Release -v q -nologo > /dev/null
published=$PWD/src/App/bin/Release/net10.0/linux-x64/publish/Hopscape
echo "published.load_before: $(cut -d' ' -f1 /proc/loadavg) load"
for b in "${benches[@]}"; do
  for _ in $(seq "$rounds"); do
    dotnet run -c Release --no-build --project bench -- "$b" | sed 's/^/runtime./'
    HOPSCAPE_APP=$published dotnet run -c Release --no-build --project bench -- "$b" | sed 's/^/published./'
  done
done
echo "published.load_after: $(cut -d' ' -f1 /proc/loadavg) load"
