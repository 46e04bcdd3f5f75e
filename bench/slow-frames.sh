#!/bin/bash
# The frames whose own work (simulation, draw list, end of frame) takes over 3 ms, over recorded runs played
# headless with --frame-times: each run is played three times and a frame is listed when it was slow in every
# one (a frame slowed once is the machine's load, not the game), with its least time, its split and the call
# that took longest. Also the garbage collections and the allocation in steady play.
#   bench/slow-frames.sh                 the recorded replays of the tests
#   bench/slow-frames.sh DIR [JOBS]      every levelNNN.txt of an autoplay folder (autoplay --out DIR)
set -e
cd "$(dirname "$0")/.."
src=${1:-tests/Game.Tests/Fixtures/replays}; jobs=${2:-4}
dotnet build src/App -c Release -v q -nologo > /dev/null
out=$(mktemp -d)
trap 'rm -rf "$out"' EXIT
echo "slow-frames.load_before: $(cut -d' ' -f1 /proc/loadavg) load"
for run in 1 2 3; do for f in "$src"/level[0-9][0-9][0-9].txt; do echo "$f $run"; done; done | xargs -P "$jobs" -n 2 sh -c '
  f=$0; run=$1; name=$(basename "$f" .txt); level=$(echo "$name" | sed "s/^level0*//")
  seed=$(grep -o -- "--seed [0-9-]*" "$f" | head -1 | cut -d" " -f2); seed=${seed:-1}
  frames=$(grep -o "finish screen at frame [0-9]*" "$f" | grep -o "[0-9]*$"); frames=$(( ${frames:-3600} + 240 ))
  data=$(mktemp -d)
  dotnet src/App/bin/Release/net10.0/Hopscape.dll --headless --level "$level" --seed "$seed" --input "$f" --data-dir "$data" \
    --frames "$frames" --frame-times --report "'"$out"'/$name.$run.json" > /dev/null 2>&1
  rm -rf "$data"'
echo "slow-frames.load_after: $(cut -d' ' -f1 /proc/loadavg) load"
python3 - "$out" <<'PY'
import glob, json, os, sys
out = sys.argv[1]
names = sorted({os.path.basename(p).split('.')[0] for p in glob.glob(out + '/*.json')})
slow = collections = 0
steady_kb = []
for name in names:
    runs = []
    for p in sorted(glob.glob(f'{out}/{name}.*.json')):
        t = json.load(open(p))['frameTimes']
        runs.append({w['frame']: w for w in t['slowFrames'] + t['slowest']})
        collections += t['steadyCollections']
        steady_kb.append(t['steadyAllocatedKb'])
    common = set(runs[0]).intersection(*runs[1:])
    for frame in sorted(common):
        w = min((r[frame] for r in runs), key=lambda w: w['ms'])
        if w['ms'] <= 3: continue
        slow += 1
        print(f"{name} frame {frame}: {w['ms']} ms (cpu {w['cpuMs']}, sim {w['simMs']}, draw {w['drawMs']}, end {w['endMs']}, "
              f"jit {w['jitMethods']} methods {w['jitMs']} ms, physics {w['physicsMs']}, gc {w['collections']}) "
              f"{w.get('slowestCall', '')} {w.get('slowestCallMs', '')}")
print(f"slow-frames.levels: {len(names)} levels")
print(f"slow-frames.frames_over_3ms: {slow} frames")
print(f"slow-frames.steady_collections: {collections} collections")
print(f"slow-frames.steady_allocated_max: {max(steady_kb, default=0)} KB")
PY
