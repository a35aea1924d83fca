#!/usr/bin/env bash
# Kills the game at random moments while the bot plays and saves, then checks the save: it must read, never
# be kept aside as corrupt, and never go back (finished levels and coins only grow while the bot plays).
# Usage: tools/kill-during-save.sh [KILLS] [SEED]      (default 50 kills, seed 1)
set -euo pipefail
cd "$(dirname "$0")/.."
kills=${1:-50}
RANDOM=${2:-1}

export MSBUILDDISABLENODEREUSE=1 DOTNET_CLI_USE_MSBUILD_SERVER=0
dotnet build src/Whirlback -c Release -m:3 -v quiet -nologo >/dev/null
game=src/Whirlback/bin/Release/net10.0/Whirlback.dll
work=$(mktemp -d "${TMPDIR:-/tmp}/whirlback-kills-XXXXXX")
trap 'rm -rf "$work"' EXIT
data="$work/data"

value() { # the saved integer KEY, or -1 when there is none
  sed -n "s/^ *\"$1\": *\(-\{0,1\}[0-9]*\),\{0,1\}$/\1/p" "$data/settings.json" 2>/dev/null | head -n 1 | grep . || echo -1
}

held=0 lost=0 corrupt=0 saved=0 level=-1 coins=-1
for ((i = 1; i <= kills; i++)); do
  dotnet "$game" --headless --autoplay --frames 10000000 --data-dir "$data" >/dev/null 2>"$work/err" &
  pid=$!
  # Anywhere from the start-up to several levels in: each finish, failure and reward saves.
  sleep "$((RANDOM % 6)).$((RANDOM % 1000))"
  kill -9 "$pid" 2>/dev/null || true
  wait "$pid" 2>/dev/null || true

  # The game's own reader judges the file: a run of one frame reports a save it cannot use.
  dotnet "$game" --headless --frames 1 --data-dir "$data" >/dev/null 2>"$work/check" || true
  if grep -q "could not be used" "$work/check" || ls "$data" | grep -q corrupt; then
    corrupt=$((corrupt + 1)); echo "kill $i: the save was unusable: $(head -c 300 "$work/check")"
    rm -f "$data"/settings.json.corrupt-*
  fi
  new_level=$(value level) new_coins=$(value coins)
  if [ -f "$data/settings.json" ]; then saved=$((saved + 1)); fi
  if [ "$new_level" -lt "$level" ] || [ "$new_coins" -lt "$coins" ]; then
    lost=$((lost + 1)); echo "kill $i: progress went back: level $level -> $new_level, coins $coins -> $new_coins"
  else
    held=$((held + 1))
  fi
  level=$new_level coins=$new_coins
done

echo "kill-during-save: $kills kills, $held held, $lost lost progress, $corrupt unusable saves; last save: level $level, coins $coins"
[ "$lost" -eq 0 ] && [ "$corrupt" -eq 0 ]
