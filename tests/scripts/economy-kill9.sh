#!/usr/bin/env bash
# Kills the game with SIGKILL at random moments while it buys at the store panel (level1-buy-many.txt),
# N times (default 200), and checks each time that the store on disk is consistent: the gold spent is
# exactly the price of the rounds and aid kits held, never gold without goods or goods without gold.
#   tests/scripts/economy-kill9.sh [N] [SCRATCH]
set -euo pipefail
runs="${1:-200}"
work="${2:-$(mktemp -d)}"
root="$(cd "$(dirname "$0")/../.." && pwd)"
game="${OVERCITY:-$(ls "$root"/src/Overcity/bin/*/net*/Overcity | head -1)}"
script="$root/tests/scripts/level1-buy-many.txt"
start_gold=2000 trail=500 rounds_price=50 aid_price=100
consistent=0 during=0 before=0
for ((i = 1; i <= runs; i++)); do
  d="$work/run$i"
  rm -rf "$d"
  "$game" --data-dir "$d" prefs set PlayerGold "$start_gold" --int >/dev/null
  # The buying runs from about 3.3 s to 4.5 s of wall time on this machine; kill anywhere from 2.5 s to 5.5 s.
  delay="$(awk -v s="$RANDOM" 'BEGIN { srand(s); printf "%.3f", 2.5 + rand() * 3 }')"
  "$game" --scene Level1 --headless --frames 900 --data-dir "$d" --input "$script" >"$d.log" 2>&1 &
  pid=$!
  sleep "$delay"
  kill -9 "$pid" 2>/dev/null || true
  wait "$pid" 2>/dev/null || true
  gold="$("$game" --data-dir "$d" prefs get PlayerGold)"
  rounds="$("$game" --data-dir "$d" prefs get inventarPatronsPistolWhiteMan 2>/dev/null || echo 0)"
  aids="$("$game" --data-dir "$d" prefs get inventarAidsWhiteMan 2>/dev/null || echo 0)"
  rounds="${rounds:-0}" aids="${aids:-0}"
  goods=$(( rounds / 10 * rounds_price + aids * aid_price ))
  if (( rounds == 0 && aids == 0 )); then
    # Nothing bought yet: only bundles picked up, 100 gold each.
    earned=$(( gold - start_gold ))
    if (( earned >= 0 && earned <= trail && earned % 100 == 0 && rounds % 10 == 0 )); then consistent=$((consistent + 1)); before=$((before + 1))
    else echo "run $i (killed after ${delay}s): $gold gold and nothing bought is not what the bundles give"; exit 1; fi
  elif (( start_gold + trail - gold == goods && rounds % 10 == 0 )); then
    consistent=$((consistent + 1)); during=$((during + 1))
  else
    echo "run $i (killed after ${delay}s): $gold gold with $rounds rounds and $aids aid kits: $(( start_gold + trail - gold )) spent for $goods of goods"
    exit 1
  fi
done
echo "economy kill test: $consistent of $runs kills left gold and goods consistent ($during during the buying, $before before it)"
