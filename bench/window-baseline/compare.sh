#!/usr/bin/env bash
# The game's window beside a bare Raylib-cs program that draws the same frame, in one run under one Xvfb:
# for each room (bed room, kitchen) and each size (1360x768, 2720x1536), the game plays the room by itself
# with --frame-times (frames drawn as fast as they can be), and the bare program draws again the frames that
# the game drew and wrote (--draw-list) in one such play (same drawings, textures of the same pixel sizes),
# in alternating pairs. Prints the median and the 99th percentile of each, and their ratios (game / bare).
# Then the game's start-up time to its first drawn menu frame, from its own log line, with an empty and a
# warm art cache, of the built program and of the published one. Run from the repository root:
# bash bench/window-baseline/compare.sh
# Knobs: PAIRS (default 3), FRAMES (simulated frames per game run, default 600), ROOMS, SIZES.
set -euo pipefail
root=$(pwd)
dotnet build -c Release src/TidyHouse.Desktop >/dev/null
dotnet build -c Release bench/window-baseline >/dev/null
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
game="dotnet $root/src/TidyHouse.Desktop/bin/Release/net10.0/TidyHouse.dll"
bare="dotnet $root/bench/window-baseline/bin/Release/net10.0/WindowBaseline.dll"
pairs=${PAIRS:-3}
frames=${FRAMES:-600}
rooms=${ROOMS:-"BedRoom kitchenScene"}
sizes=${SIZES:-"1360x768 2720x1536"}

cat > "$work/stats.py" <<'PY'
import sys
def load(files):
    t = []
    for f in files:
        lines = open(f).read().splitlines()
        t += [float(l.split()[-1]) for l in lines[120:]]  # each run's first frames warm the code up
    return sorted(t)
def q(t, p): return t[min(len(t) - 1, int(p * len(t)))]
label = sys.argv[1]
game = load(sys.argv[2].split(','))
bare = load(sys.argv[3].split(','))
gm, gp, bm, bp = q(game, .5), q(game, .99), q(bare, .5), q(bare, .99)
print(f"{label:26} game median {gm:6.2f} ms p99 {gp:6.2f} ms ({len(game)} frames) | bare median {bm:6.2f} ms p99 {bp:6.2f} ms ({len(bare)} frames) | ratio median {gm/bm:4.2f}x p99 {gp/bp:4.2f}x")
PY

for size in $sizes; do
  w=${size%x*}; h=${size#*x}
  cat > "$work/run-$size.sh" <<INNER
set -euo pipefail
for room in $rooms; do
  # every frame that the game draws in the room's own play, for the bare program to draw again
  data=\$(mktemp -d -p $work)
  $game --scene \$room --autoplay --frames $frames --screen $size --data-dir \$data --frame-times /dev/null --draw-list $work/\$room-$size.list >/dev/null
  gs=""; bs=""
  for i in \$(seq $pairs); do
    data=\$(mktemp -d -p $work)
    $game --scene \$room --autoplay --frames $frames --screen $size --data-dir \$data --frame-times $work/game-\$room-$size-\$i.txt >/dev/null
    $bare --draw-list $work/\$room-$size.list --frames \$(wc -l < $work/game-\$room-$size-\$i.txt) --width $w --height $h --frame-times $work/bare-\$room-$size-\$i.txt
    gs="\$gs,$work/game-\$room-$size-\$i.txt"; bs="\$bs,$work/bare-\$room-$size-\$i.txt"
  done
  python3 $work/stats.py "\$room at $size" "\${gs#,}" "\${bs#,}"
done
INNER
  xvfb-run -a -s "-screen 0 ${w}x${h}x24" bash "$work/run-$size.sh"
done

# start-up: the built program, then the program as it ships (published for this system, compiled ahead)
dotnet publish -c Release -r linux-x64 src/TidyHouse.Desktop -o "$work/published" -nologo -v quiet >/dev/null
cat > "$work/start.sh" <<INNER
for program in "$game" "$work/published/TidyHouse"; do
  echo "\$program"
  for i in 1 2 3; do
    rm -rf $work/cold
    \$program --data-dir $work/cold --frames 1 --screen 1360x768 --log | grep -o "first frame drawn [0-9]* ms" | sed "s/^/  empty art cache: /"
  done
  for i in 1 2 3; do
    \$program --data-dir $work/cold --frames 1 --screen 1360x768 --log | grep -o "first frame drawn [0-9]* ms" | sed "s/^/  warm art cache:  /"
  done
done
INNER
xvfb-run -a -s "-screen 0 1360x768x24" bash "$work/start.sh"
