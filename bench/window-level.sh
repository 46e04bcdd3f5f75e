#!/bin/bash
# 60 s of level 1 played from its recorded replay in a 1920x1080 window under a virtual display: the frame
# rate, the frames over 20 ms (a missed refresh at 60 Hz) and the longest, with the load average before and
# after, since other work on the machine shows in the figures. The report's "window" section has the split
# of each long frame (between frames, simulation, draw list, present).
#   bench/window-level.sh [WxH] [extra game options...]
set -e
cd "$(dirname "$0")/.."
size=${1:-1920x1080}; shift || true
dotnet build src/App -c Release -v q -nologo > /dev/null
dir=$(mktemp -d)
trap 'rm -rf "$dir"' EXIT
# The ads consent and the cookies notice answered, so nothing waits for a press.
printf 'hopscape-settings 1\ni\tCOOKIES_DISPLAYED\t1\ns\ths_ads_consent\tnon-personalised\nend\t2\n' > "$dir/settings.txt"
echo "window-level.load_before: $(cut -d' ' -f1 /proc/loadavg) load"
xvfb-run -a -s "-screen 0 ${size}x24" dotnet src/App/bin/Release/net10.0/Hopscape.dll --window "$size" --level 1 --seed 1 \
  --frames 3600 --input tests/Game.Tests/Fixtures/replays/level001.txt --data-dir "$dir" --report "$dir/report.json" "$@" > /dev/null 2>&1
echo "window-level.load_after: $(cut -d' ' -f1 /proc/loadavg) load"
python3 - "$dir/report.json" <<'PY'
import json, sys
w = json.load(open(sys.argv[1]))["window"]
for key, unit in (("fps", "fps"), ("framesOver20Ms", "frames"), ("longestFrameMs", "ms"), ("wallSeconds", "s")):
    print(f"window-level.{key}: {w[key]} {unit}")
split = ("frame", "ms", "betweenMs", "simMs", "drawMs", "presentMs", "collections")
lf = w.get("longestFrame", {})
print("window-level.longest_split: " + ", ".join(f"{k} {lf[k]}" for k in split if k in lf and k != "ms"))
for f in w.get("longFrames", []):
    print("  long frame: " + ", ".join(f"{k} {f[k]}" for k in split if k in f))
# With --frame-times: the frames whose own work on the game's thread was longest, and the collections in play.
t = json.load(open(sys.argv[1])).get("frameTimes")
if t:
    print(f"window-level.steady_collections: {t['steadyCollections']} collections")
    print(f"window-level.work_over_3ms: {t['slowFrameCount']} frames")
    for f in t["slowest"][:8]:
        print(f"  slowest work: frame {f['frame']}, {f['ms']} ms (cpu {f['cpuMs']}, sim {f['simMs']}, draw {f['drawMs']}, present {f['presentMs']}) {f.get('slowestCall', '')}")
PY
