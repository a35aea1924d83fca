#!/usr/bin/env bash
# Window soak: the bot plays in the window under Xvfb while the game's resident memory is sampled every SAMPLE
# seconds, in two runs of one process each:
#   replay  one level (LEVEL) played once and then replayed REPLAYS times (--level N --autoplay: each CONTINUE
#           replays it);
#   pass    a fresh data folder played with --autoplay: every level in order, then as many plays again (after the
#           last level the game draws levels it has shown already).
# Each run prints its curve (seconds, plays finished, MB) and passes when, from the end of its first pass (the
# first play of the level; the first pass through every level) to its end, memory stays within 5 % of its value
# then. The first pass builds each level's content and fills the GPU's caches; after it nothing new should stay.
#
#   tools/window-soak.sh [REPLAYS]            (default 60; LEVEL=6, SAMPLE=10, SIZE=540x960, RUNS="replay pass")
#   RUNS=replay LEVEL=0 tools/window-soak.sh 20
#
# The runs go side by side, each on its own Xvfb display. Needs python3 for the summary.
set -euo pipefail
cd "$(dirname "$0")/.."
replays=${1:-60}
level=${LEVEL:-6}
sample=${SAMPLE:-10}
size=${SIZE:-540x960}
runs=${RUNS:-replay pass}

export MSBUILDDISABLENODEREUSE=1 DOTNET_CLI_USE_MSBUILD_SERVER=0
dotnet build src/Whirlback -c Release -m:3 -v quiet -nologo >/dev/null
work=$(mktemp -d "${TMPDIR:-/tmp}/whirlback-window-soak-XXXXXX")
# Each run notes the processes it started, so that an interrupted soak ends them.
cleanup() {
  cat "$work"/*/pids 2>/dev/null | while read -r p; do kill "$p" 2>/dev/null || true; done
  rm -rf "$work"
}
trap cleanup EXIT
# No sound card here: a null ALSA device lets the sound path run as on a player's machine.
mkdir -p "$work/home"
printf 'pcm.!default { type null }\nctl.!default { type null }\n' >"$work/home/.asoundrc"
# A copy of the build, so that building again while a soak runs leaves the running game alone.
cp -r src/Whirlback/bin/Release/net10.0 "$work/game"
game="$work/game/Whirlback"
levels=$(python3 -c 'import json,sys; print(len(json.load(open(sys.argv[1]))["levels"]))' src/Whirlback.Content/levels/levels.json)

# soak NAME PLAYS ARGS...: plays until PLAYS plays have finished (the next one has started), sampling as it goes.
soak() {
  local name=$1 plays=$2
  shift 2
  local dir="$work/$name"
  mkdir -p "$dir"
  Xvfb -displayfd 3 -screen 0 1280x1024x24 -nolisten tcp 3>"$dir/display" 2>/dev/null &
  local xvfb=$!
  echo "$xvfb" >>"$dir/pids"
  for _ in $(seq 100); do [ -s "$dir/display" ] && break; sleep 0.1; done
  HOME="$work/home" DISPLAY=":$(head -1 "$dir/display")" "$game" "$@" --autoplay --size "$size" --data-dir "$dir/data" \
    --trace "$dir/trace.jsonl" >"$dir/out" 2>"$dir/err" &
  local pid=$!
  echo "$pid" >>"$dir/pids"
  local started=$SECONDS loads=0 rss
  # A play takes under a minute; a run far past that has stalled.
  local limit=$((plays * 120 + 120))
  while kill -0 "$pid" 2>/dev/null; do
    loads=$(grep -c '"event":"scene","name":"Main"' "$dir/trace.jsonl" 2>/dev/null || true)
    loads=${loads:-0}
    rss=$(awk '/^VmRSS:/ { print $2 }' "/proc/$pid/status" 2>/dev/null || true)
    [ -n "$rss" ] && echo "$((SECONDS - started)) $((loads > 0 ? loads - 1 : 0)) $rss" >>"$dir/rss"
    if [ "$loads" -gt "$plays" ] || [ $((SECONDS - started)) -gt "$limit" ]; then break; fi
    sleep "$sample"
  done
  kill "$pid" 2>/dev/null || true
  wait "$pid" 2>/dev/null || true
  kill "$xvfb" 2>/dev/null || true
  wait "$xvfb" 2>/dev/null || true
}

for run in $runs; do
  case $run in
    replay) soak replay "$((replays + 1))" --level "$level" & ;;
    pass) soak pass "$((levels * 2))" & ;;
    *) echo "window-soak: unknown run $run (replay or pass)" >&2; exit 2 ;;
  esac
done
wait

python3 - "$work" "$replays" "$levels" "$level" $runs <<'PY'
import os, sys
work, replays, levels, level, runs = sys.argv[1], int(sys.argv[2]), int(sys.argv[3]), sys.argv[4], sys.argv[5:]
ok = True
for run in runs:
    d = os.path.join(work, run)
    first, wanted, what = (1, replays + 1, f"level {level}, 1 play and {replays} replays") if run == "replay" \
        else (levels, levels * 2, f"every level in order, then {levels} plays more")
    rows = [tuple(int(x) for x in line.split()) for line in open(os.path.join(d, "rss"))] if os.path.exists(os.path.join(d, "rss")) else []
    errors = [l.strip() for l in open(os.path.join(d, "err")) if l.startswith("error")] if os.path.exists(os.path.join(d, "err")) else []
    print(f"window-soak {run}: {what}")
    print(f"  {'s':>5} {'plays':>5} {'MB':>6}")
    for t, plays, kb in rows:
        print(f"  {t:5d} {plays:5d} {kb / 1024:6.1f}")
    done = rows[-1][1] if rows else 0
    after = [r for r in rows if r[1] >= first]
    if done < wanted or not after:
        print(f"window-soak {run}: FAILED: {done} of {wanted} plays finished")
        ok = False
        continue
    base = after[0][2]
    top, last = max(r[2] for r in after), after[-1][2]
    growth, peak = (last - base) / base * 100, (top - base) / base * 100
    fine = peak <= 5 and abs(growth) <= 5 and not errors
    print(f"window-soak {run}: {base / 1024:.1f} MB after the first pass ({first} plays), {last / 1024:.1f} MB after {done} ({growth:+.1f} %), "
          f"at most {top / 1024:.1f} MB ({peak:+.1f} %); {len(errors)} errors logged: {'passed' if fine else 'FAILED'}")
    for e in errors[:5]: print(f"  {e[:200]}")
    ok = ok and fine
print("window-soak: " + ("passed" if ok else "FAILED"))
sys.exit(0 if ok else 1)
PY
