#!/usr/bin/env bash
# Writes the bot's headless trace of every shipped level, for seeds 0 and 1, into OUT (one file per level and
# seed, with dumps of every object at frames 300 and 900), so that two builds can be compared with `diff -r`:
# a change meant to keep behaviour keeps every file. Usage: tools/trace-levels.sh OUT [FRAMES]   (default 4000)
set -euo pipefail
cd "$(dirname "$0")/.."
out=${1:?usage: tools/trace-levels.sh OUT [FRAMES]}
frames=${2:-4000}

export MSBUILDDISABLENODEREUSE=1 DOTNET_CLI_USE_MSBUILD_SERVER=0
dotnet build src/Whirlback -c Release -m:3 -v quiet -nologo >/dev/null
game=src/Whirlback/bin/Release/net10.0/Whirlback.dll
count=$(python3 -c 'import json,sys; print(len(json.load(open(sys.argv[1]))["levels"]))' src/Whirlback.Content/levels/levels.json)
mkdir -p "$out"
work=$(mktemp -d "${TMPDIR:-/tmp}/whirlback-traces-XXXXXX")
trap 'rm -rf "$work"' EXIT

for ((level = 0; level < count; level++)); do
  for seed in 0 1; do
    echo "$level $seed"
  done
done | xargs -P "$(nproc)" -L 1 sh -c '
  name=$(printf "level%02d-seed%s" "$4" "$5")
  dotnet "$0" --headless --autoplay --level "$4" --seed "$5" --frames "$1" --dump-at 300 --dump-at 900 --data-dir "$2/data-$name" \
    --trace "$3/$name.jsonl" 2>"$3/$name.err" || echo "$name: exit $?" >&2
' "$game" "$frames" "$work" "$out"
echo "traces of $count levels in $out"
