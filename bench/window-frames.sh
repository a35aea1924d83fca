#!/usr/bin/env bash
# Frame times of every shipped level in the window, and of the bare Raylib-cs program drawing the same work.
#
#   bench/window-frames.sh [LEVEL ...]        (default: every level in levels.json)
#   RUNS=3 FRAMES=600 SIZE=540x960 bench/window-frames.sh 0 9
#
# Each level's bot run is recorded headless once (--record-input), then replayed in the window under Xvfb RUNS
# times (--input keeps the headless frame time, so every run plays the same frames). Each game run is followed at
# once by a run of the bare program with that run's draws and triangles, so the pair shares the machine's load.
# Prints, per level, the medians over the runs of p50 and p95 for both, and the game's p95 over the bare one's.
set -euo pipefail

root=$(cd "$(dirname "$0")/.." && pwd)
runs=${RUNS:-3}
frames=${FRAMES:-600}
size=${SIZE:-540x960}
export MSBUILDDISABLENODEREUSE=1 DOTNET_CLI_USE_MSBUILD_SERVER=0

dotnet build "$root/src/Whirlback" -c Release -m:3 -v q -nologo >/dev/null
dotnet build "$root/bench/Whirlback.BareFrame" -c Release -m:3 -v q -nologo >/dev/null
game="$root/src/Whirlback/bin/Release/net10.0/Whirlback"
bare="$root/bench/Whirlback.BareFrame/bin/Release/net10.0/Whirlback.BareFrame"

scratch=$(mktemp -d)
trap 'rm -rf "$scratch"' EXIT

if [ "$#" -gt 0 ]; then
    levels=("$@")
else
    count=$(grep -o '"file"' "$root/src/Whirlback.Content/levels/levels.json" | wc -l)
    mapfile -t levels < <(seq 0 $((count - 1)))
fi

# field NAME LINE: the value of NAME=... in a frame-stats line
field() { sed -n "s/.*[ :]$1=\([0-9.]*\).*/\1/p" <<<"$2"; }
median() { printf '%s\n' "$@" | sort -g | awk '{ v[NR] = $1 } END { print v[int((NR + 1) / 2)] }'; }
window() { xvfb-run -a -n $((RANDOM % 20000 + 100)) -s "-screen 0 1280x1024x24" "$@" 2>/dev/null | grep '^frame-stats:' || true; }

printf '%-6s %9s %9s %9s %9s %6s %6s %7s\n' level game_p50 game_p95 bare_p50 bare_p95 ratio draws tris
for level in "${levels[@]}"; do
    input="$scratch/level$level.jsonl"
    "$game" --headless --level "$level" --autoplay --frames "$frames" --seed 0 \
        --data-dir "$scratch/data" --reset-progress --record-input "$input" >/dev/null 2>&1
    gp50=() gp95=() bp50=() bp95=()
    draws=0 tris=0
    for _ in $(seq "$runs"); do
        line=$(window "$game" --level "$level" --input "$input" --frames "$frames" --size "$size" --frame-stats \
            --data-dir "$scratch/data" --reset-progress)
        [ -n "$line" ] || { echo "level $level: the game run printed no frame-stats" >&2; exit 1; }
        gp50+=("$(field median_ms "$line")"); gp95+=("$(field p95_ms "$line")")
        draws=$(field draws "$line"); tris=$(field triangles "$line")
        line=$(window "$bare" --size "$size" --draws "$draws" --triangles "$tris" --frames "$frames")
        [ -n "$line" ] || { echo "level $level: the bare run printed no frame-stats" >&2; exit 1; }
        bp50+=("$(field median_ms "$line")"); bp95+=("$(field p95_ms "$line")")
    done
    g50=$(median "${gp50[@]}") g95=$(median "${gp95[@]}") b50=$(median "${bp50[@]}") b95=$(median "${bp95[@]}")
    printf '%-6s %9s %9s %9s %9s %6s %6s %7s\n' "$level" "$g50" "$g95" "$b50" "$b95" \
        "$(awk -v a="$g95" -v b="$b95" 'BEGIN { printf "%.2f", (b > 0 ? a / b : 0) }')" "$draws" "$tris"
done
