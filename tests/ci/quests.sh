#!/usr/bin/env bash
# The quests in CI: the scripted first quest (accepted, completed, paid), the scripted taxi ride (the
# fare paid), and the first quest killed hard (kill -9) at several moments: what is on disk is always
# a whole step, never half of a payment.
# Usage: tests/ci/quests.sh SCRATCH_FOLDER
set -euo pipefail
cd "$(dirname "$0")/../.."
work="${1:-$(mktemp -d)}"
mkdir -p "$work"

game() { dotnet run --project src/Overcity --no-build -- "$@"; }
pref() { game --data-dir "$1" prefs get "$2" 2>/dev/null || echo 0; }
no_errors() { if grep -q '^ERROR' "$1"; then echo "$2 logged an error:"; grep -A3 '^ERROR' "$1" | head -20; exit 1; fi; }

# 1. The first quest: "CurQuest" counts it and its 150 gold are paid.
game --scene Level1 --headless --frames 1500 --data-dir "$work/quest" --input tests/scripts/level1-quest.txt > "$work/quest.log" 2>&1
no_errors "$work/quest.log" "the quest run"
cur="$(pref "$work/quest" CurQuest)"; gold="$(pref "$work/quest" PlayerGold)"; xp="$(pref "$work/quest" PlayerXP)"
echo "quest run: CurQuest = $cur, PlayerGold = $gold, PlayerXP = $xp"
[ "${cur:-0}" -ge 1 ] || { echo "the first quest was not completed"; exit 1; }
[ "${gold:-0}" -eq 150 ] || { echo "the first quest paid $gold gold, not 150"; exit 1; }

# 2. A taxi ride: the fare, 100 gold.
game --scene Level1 --headless --frames 1500 --data-dir "$work/taxi" --input tests/scripts/level1-taxi.txt > "$work/taxi.log" 2>&1
no_errors "$work/taxi.log" "the taxi run"
fare="$(pref "$work/taxi" PlayerGold)"
echo "taxi run: PlayerGold = $fare"
[ "${fare:-0}" -eq 100 ] || { echo "the taxi ride paid $fare gold, not 100"; exit 1; }

# 3. kill -9 during the quest run: either nothing of the quest is stored, or all of it (the story
#    position, its gold, its experience and the achievement's) - whatever moment the process dies.
whole=0; none=0
for delay in 1.5 2.5 3.0 3.3 3.6 3.9 4.2 4.5 5.0 6.0; do
  dir="$work/kill-$delay"
  # Started here, not through the function, so $! is the dotnet host and the game is its child.
  dotnet run --project src/Overcity --no-build -- --scene Level1 --headless --frames 1500 --data-dir "$dir" \
    --input tests/scripts/level1-quest.txt > "$dir.log" 2>&1 &
  pid=$!
  sleep "$delay"
  # The game is the dotnet host's child (by its parent's id): the game first, then the host.
  pkill -9 -P "$pid" 2>/dev/null || true
  kill -9 "$pid" 2>/dev/null || true
  wait "$pid" 2>/dev/null || true
  [ -f "$dir/prefs.db" ] || { none=$((none + 1)); continue; }
  c="$(pref "$dir" CurQuest)"; g="$(pref "$dir" PlayerGold)"; x="$(pref "$dir" PlayerXP)"; p="$(pref "$dir" AchProgress_quests)"
  c="${c:-0}"; g="${g:-0}"; x="${x:-0}"; p="${p:-0}"
  if [ "$c" -eq 0 ] && [ "$g" -eq 0 ] && [ "$x" -eq 0 ] && [ "$p" -eq 0 ]; then none=$((none + 1))
  elif [ "$c" -eq 1 ] && [ "$g" -eq 150 ] && [ "$x" -eq "$xp" ] && [ "$p" -eq 1 ]; then whole=$((whole + 1))
  else echo "killed after ${delay}s: half a payment on disk (CurQuest $c, gold $g, experience $x, quests progress $p)"; exit 1
  fi
done
echo "kill -9 at ten moments: $none before the payment, $whole after it, none in between"
echo "quests: the first quest pays 150 gold and counts CurQuest 1, a taxi ride pays 100, a hard kill never leaves half a payment"
