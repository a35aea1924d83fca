#!/usr/bin/env bash
# Soak: the bot plays the shipped level list for PLAYS level plays in one process, headless, while the resident
# memory is sampled every second. Passes when no error is logged, memory stays flat within 10 % and every
# replay of a level ends as its first play did, on the same frame. Needs python3 for the summary.
# Usage: tools/soak.sh [PLAYS]      (default 150)
set -euo pipefail
cd "$(dirname "$0")/.."
plays=${1:-150}

export MSBUILDDISABLENODEREUSE=1 DOTNET_CLI_USE_MSBUILD_SERVER=0
dotnet build src/Whirlback -c Release -m:3 -v quiet -nologo >/dev/null
game=src/Whirlback/bin/Release/net10.0/Whirlback.dll
work=$(mktemp -d "${TMPDIR:-/tmp}/whirlback-soak-XXXXXX")
trap 'rm -rf "$work"' EXIT

# A level with its panel takes about 2,000 frames; the summary counts the plays that finished.
dotnet "$game" --headless --autoplay --frames "$((plays * 2600))" --data-dir "$work/data" --trace "$work/trace.jsonl" 2>"$work/err" &
pid=$!
while kill -0 "$pid" 2>/dev/null; do
  awk '/^VmRSS:/ { print $2 }' "/proc/$pid/status" 2>/dev/null >>"$work/rss" || true
  sleep 1
done
wait "$pid" && code=0 || code=$?

python3 - "$work/trace.jsonl" "$work/rss" "$game" "$code" "$plays" <<'PY'
import json, os, sys
trace, rss_file, game, code, wanted = sys.argv[1], sys.argv[2], sys.argv[3], int(sys.argv[4]), int(sys.argv[5])
levels = len(json.load(open(os.path.join(os.path.dirname(game), "levels", "levels.json")))["levels"])
settings = {"level": 0, "failedLevel": -1, "lastLevel": 0}
plays, errors, current = [], [], None
for line in open(trace):
    e = json.loads(line)
    kind = e["event"]
    if kind == "setting":
        settings[e["key"]] = e["value"]
    elif kind == "log" and e["level"] == "error":
        errors.append(e["message"][:200])
    elif kind == "scene" and e["name"] == "Main":
        s = settings
        content = s["failedLevel"] if s["failedLevel"] != -1 else s["level"] if s["level"] < levels else s["lastLevel"]
        current = {"content": content, "loaded": e["frame"], "end": None}
        plays.append(current)
    elif kind == "state" and current and current["end"] is None and e["to"] in ("LEVEL_BONUS", "LEVEL_FAIL"):
        current["end"] = ("finished" if e["to"] == "LEVEL_BONUS" else "failed", e["frame"] - current["loaded"])
done = [p for p in plays if p["end"]]
by_content = {}
for p in done: by_content.setdefault(p["content"], []).append(p["end"])
divergent = {c: ends for c, ends in by_content.items() if len(set(ends)) > 1}
rss = [int(x) for x in open(rss_file).read().split()]
# The first seconds load the content and the first levels; judge from then on.
warm = rss[max(10, len(rss) // 5):] or rss
q = max(1, len(warm) // 4)
early, late = sum(warm[:q]) / q, sum(warm[-q:]) / q
growth = (late - early) / early * 100 if early else 0.0
failed = sum(1 for p in done if p["end"][0] == "failed")
print(f"soak: {len(done)} level plays ({failed} failed) over {len(by_content)} levels; exit code {code}; {len(errors)} errors logged")
print(f"soak: resident memory {min(warm) / 1024:.0f}-{max(warm) / 1024:.0f} MB after warm-up, {growth:+.1f} % from the first to the last quarter")
for c, ends in sorted(divergent.items()):
    print(f"soak: level {c} played differently: {ends}")
for m in errors[:5]: print(f"soak: error: {m}")
ok = code == 0 and not errors and abs(growth) <= 10 and not divergent and len(done) >= wanted
print("soak: " + ("passed" if ok else "FAILED"))
sys.exit(0 if ok else 1)
PY
