#!/usr/bin/env bash
# Start-up of one or more builds of the game side by side: under one Xvfb at 1360x768, ROUNDS rounds
# (default 5), each starting every program in turn once with an empty data folder and twice with the art
# cache that left (the second of those is the warm figure). Prints the median and range of the game's own
# "first frame drawn N ms after start" for each. Run from anywhere:
#   bash bench/window-baseline/startup.sh NAME=PROGRAM [NAME=PROGRAM ...]
# where PROGRAM is a game program file, e.g. built=src/TidyHouse.Desktop/bin/Release/net10.0/TidyHouse or
# a published one (dotnet publish -c Release -r linux-x64 src/TidyHouse.Desktop -o DIR; DIR/TidyHouse).
set -euo pipefail
rounds=${ROUNDS:-5}
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
cat > "$work/run.sh" <<INNER
for r in \$(seq $rounds); do
  for entry in $*; do
    name=\${entry%%=*}; program=\${entry#*=}
    rm -rf "$work/data-\$name"
    "\$program" --data-dir "$work/data-\$name" --frames 1 --screen 1360x768 >/dev/null 2>&1
    echo "\$name empty \$(grep -o 'first frame drawn [0-9]*' "$work/data-\$name/game.log" | grep -o '[0-9]*\$')"
    for i in 1 2; do "\$program" --data-dir "$work/data-\$name" --frames 1 --screen 1360x768 >/dev/null 2>&1; done
    echo "\$name warm \$(grep -o 'first frame drawn [0-9]*' "$work/data-\$name/game.log" | tail -1 | grep -o '[0-9]*\$')"
  done
done
INNER
xvfb-run -a -s "-screen 0 1360x768x24" bash "$work/run.sh" > "$work/out.txt"
python3 - "$work/out.txt" <<'PY'
import sys, collections
d = collections.defaultdict(list)
for line in open(sys.argv[1]):
    p = line.split()
    if len(p) == 3 and p[2].isdigit(): d[(p[0], p[1])].append(int(p[2]))
for (name, cache), v in sorted(d.items()):
    v.sort()
    print(f"{name:12} {cache:6} median {v[len(v) // 2]:5} ms  range {v[0]} to {v[-1]}  ({len(v)} starts)")
PY
