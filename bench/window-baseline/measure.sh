#!/usr/bin/env bash
# Frame times of the window (the "busy" fixture: 300 sprites, 20 particle effects, a full canvas) beside a
# bare Raylib-cs program drawing as many textured quads, both uncapped on one Xvfb at 1360x768, and the
# same at 60 frames a second, and the
# window's time from launch to its first drawn frame with an empty and a warm art cache.
# Run from the repository root: bash bench/window-baseline/measure.sh
set -euo pipefail
root=$(pwd)
dotnet build -c Release tests/TidyHouse.WindowFixtures >/dev/null
dotnet build -c Release bench/window-baseline >/dev/null
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
host="dotnet $root/tests/TidyHouse.WindowFixtures/bin/Release/net10.0/TidyHouse.WindowFixtures.dll busy --scenes $root/tests/TidyHouse.Tests/fixtures/window --no-sound"
baseline="dotnet $root/bench/window-baseline/bin/Release/net10.0/WindowBaseline.dll"
quads=${QUADS:-980}

cat > "$work/run.sh" <<INNER
set -euo pipefail
stats() { python3 -c "
import sys
t = sorted(float(l.split()[-1]) for l in open(sys.argv[1]).read().splitlines()[30:])
print(f'{sys.argv[2]}: {len(t)} frames: median {t[len(t)//2]:.2f} ms, p99 {t[min(len(t)-1, int(0.99*len(t)))]:.2f} ms')
" "\$1" "\$2"; }
$host --data-dir $work/data --frames 600 --uncapped --frame-times $work/host.txt --log | grep "frames drawn"
stats $work/host.txt "window"
$baseline --quads $quads --textures 16 --frames 1000
$host --data-dir $work/data --frames 600 --frame-times $work/host60.txt --log | grep "frames drawn"
stats $work/host60.txt "window at 60 fps"
$baseline --quads $quads --textures 16 --frames 600 --fps 60 | sed "s/^baseline/baseline at 60 fps/"
for i in 1 2 3; do
  rm -rf $work/cold
  $host --data-dir $work/cold --frames 1 --log | grep -o "first frame drawn [0-9]* ms" | sed "s/^/empty cache: /"
done
for i in 1 2 3; do
  $host --data-dir $work/data --frames 1 --log | grep -o "first frame drawn [0-9]* ms" | sed "s/^/warm cache: /"
done
INNER
xvfb-run -a -s "-screen 0 1360x768x24" bash "$work/run.sh"
