#!/usr/bin/env bash
# Kills the game with SIGKILL in the middle of a finish that beats the best, again and again, and checks that the
# data folder then holds one generation: the score, the best time and the recorded run all old or all new.
#   tools/finish_kill_loop.sh [RUNS] [LEVEL]     (default 40 runs of W1L1)
set -euo pipefail
runs=${1:-40}
level=${2:-W1L1}
root=$(cd "$(dirname "$0")/.." && pwd)
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
dotnet build "$root/src/Parkour.Desktop" -c Release --artifacts-path "$work/art" -v q -nologo >/dev/null
dll=$(find "$work/art/bin" -name Parkour.dll | head -n 1)
script="$root/content/solutions/$level.txt"
play() { dotnet "$dll" --headless --scene "$level" --input-script "$script" --frames 7200 --until-end --data-dir "$1" --content "$root/content" >/dev/null 2>&1; }
# The old generation: the solution's finish made one hundredth slower, its time and its recording alike, so the
# same solution played again beats it.
slow_down() {
    python3 - "$1" "$level" <<'PY'
import json, struct, sys, os
data, level = sys.argv[1], sys.argv[2]
tt = os.path.join(data, "timetrial.json")
records = json.load(open(tt, encoding="utf-8-sig"))
records["best"][level] += 1
json.dump(records, open(tt, "w"))
path = os.path.join(data, f"ghost-{level}.bin")
ghost = bytearray(open(path, "rb").read())
at = 6 + (1 + ghost[6] if struct.unpack_from("<H", ghost, 4)[0] >= 2 else 0)
struct.pack_into("<i", ghost, at, struct.unpack_from("<i", ghost, at)[0] + 1)
h = 2166136261
for b in ghost[:-4]: h = ((h ^ b) * 16777619) & 0xFFFFFFFF
struct.pack_into("<I", ghost, len(ghost) - 4, h)
open(path, "wb").write(ghost)
PY
}

# How long a whole play takes here: the kills land at random in its second half, most before the finish or after
# it, some in the middle of its save.
start=$(date +%s%N); play "$work/timing"; whole=$(( ($(date +%s%N) - start) / 1000000 ))

mixed=0; old=0; new=0
for i in $(seq 1 "$runs"); do
    data="$work/data-$i"
    play "$data"
    fast=$(python3 -c "import json,sys;print(json.load(open(sys.argv[1]))['best'][sys.argv[2]])" "$data/timetrial.json" "$level")
    slow_down "$data"
    play "$data" &
    pid=$!
    wait_ms=$(( whole * 5 / 10 + RANDOM % (whole * 5 / 10 + 1) ))
    sleep "$(printf '%d.%03d' $((wait_ms / 1000)) $((wait_ms % 1000)))"
    kill -9 "$pid" 2>/dev/null || true
    wait "$pid" 2>/dev/null || true
    # A start reads the folder as the game does (finishing or dropping a cut unit), then the files are compared.
    dotnet "$dll" --headless --scene MainMenu --frames 1 --data-dir "$data" --content "$root/content" >/dev/null 2>&1
    verdict=$(python3 - "$data" "$level" <<'PY'
import json, struct, sys, os
data, level = sys.argv[1], sys.argv[2]
prefs = json.load(open(os.path.join(data, "prefs.json"), encoding="utf-8-sig"))
best = json.load(open(os.path.join(data, "timetrial.json"), encoding="utf-8-sig"))["best"][level]
ghost = open(os.path.join(data, f"ghost-{level}.bin"), "rb").read()
version = struct.unpack_from("<H", ghost, 4)[0]
at = 6
if version >= 2:
    n = ghost[at]; at += 1 + n
cs = struct.unpack_from("<i", ghost, at)[0]
# The old generation holds one finish's stars, the new one two.
print("new" if prefs.get("Total", 0) > prefs.get(level, 0) else "old", best, cs)
PY
)
    read -r gen best cs <<<"$verdict"
    if [ "$best" != "$cs" ]; then mixed=$((mixed + 1)); echo "run $i: best time $best beside a recording of $cs"; continue; fi
    # The newer time must come with the newer score, the older with the older.
    if { [ "$gen" = new ] && [ "$best" != "$fast" ]; } || { [ "$gen" = old ] && [ "$best" = "$fast" ]; }; then
        mixed=$((mixed + 1)); echo "run $i: the $gen score beside the best time $best"; continue
    fi
    echo "run $i: $gen generation (best $best)"
    if [ "$gen" = new ]; then new=$((new + 1)); else old=$((old + 1)); fi
    rm -rf "$data"
done
echo "runs: $runs, old: $old, new: $new, mixed: $mixed"
[ "$mixed" -eq 0 ]
