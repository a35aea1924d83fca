#!/usr/bin/env bash
# How long after launch the first level is on screen, in the window under Xvfb, for a first launch (a fresh data
# folder: no saved settings, no startup.jitprofile) and for the launch after it (same folder).
#
#   bench/startup.sh                 (5 launches of each, level 0)
#   RUNS=9 LEVEL=3 bench/startup.sh
#
# Each run's `start-up:` line (from --frame-stats) gives when the level scene "Main" was first shown, counted from
# the start of the process, and the peak memory. Prints every pair, then the medians.
set -euo pipefail

root=$(cd "$(dirname "$0")/.." && pwd)
runs=${RUNS:-5}
level=${LEVEL:-0}
export MSBUILDDISABLENODEREUSE=1 DOTNET_CLI_USE_MSBUILD_SERVER=0

dotnet build "$root/src/Whirlback" -c Release -m:3 -v q -nologo >/dev/null
game="$root/src/Whirlback/bin/Release/net10.0/Whirlback.dll"

scratch=$(mktemp -d)
trap 'rm -rf "$scratch"' EXIT

median() { printf '%s\n' "$@" | sort -g | awk '{ v[NR] = $1 } END { print v[int((NR + 1) / 2)] }'; }
shown() { sed -n 's/.* Main=\([0-9.]*\)s.*/\1/p' <<<"$1"; }
memory() { sed -n 's/.*peak_memory_mb=\([0-9]*\).*/\1/p' <<<"$1"; }
launch() {
    xvfb-run -a -n $((RANDOM % 20000 + 100)) -s "-screen 0 1280x1024x24" \
        dotnet "$game" --level "$level" --data-dir "$1" --frames 20 --frame-stats 2>/dev/null | grep '^start-up:' || true
}

firsts=(); laters=(); peaks=()
for i in $(seq 1 "$runs"); do
    data="$scratch/data$i"
    first=$(launch "$data")
    later=$(launch "$data")
    echo "first: ${first#start-up: } | later: ${later#start-up: }"
    firsts+=("$(shown "$first")"); laters+=("$(shown "$later")"); peaks+=("$(memory "$first")" "$(memory "$later")")
done
echo "median level on screen: first launch $(median "${firsts[@]}") s, later launch $(median "${laters[@]}") s; peak memory up to $(printf '%s\n' "${peaks[@]}" | sort -g | tail -1) MB"
