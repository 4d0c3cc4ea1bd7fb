#!/usr/bin/env bash
# The economy in CI: the scripted first minutes at the shop (bundles, a pistol and rounds bought at the
# store panel, two shots fired), and a short kill test of buying (tests/scripts/economy-kill9.sh runs 200).
set -euo pipefail
work="$1"
mkdir -p "$work"
game() { dotnet run --project src/Overcity --no-build -- "$@"; }
game --scene Level1 --headless --frames 960 --data-dir "$work/shop" --input tests/scripts/level1-shop.txt >"$work/shop.log" 2>&1
gold="$(game --data-dir "$work/shop" prefs get PlayerGold)"
pistol="$(game --data-dir "$work/shop" prefs get inventarDEgalWhiteMan)"
rounds="$(game --data-dir "$work/shop" prefs get inventarPatronsPistolWhiteMan)"
if [[ "$gold" != 50 || "$pistol" != 1 ]] || (( rounds < 1 || rounds > 9 )); then
  echo "economy: after the shop run the store holds $gold gold, pistol $pistol, $rounds rounds (wanted 50, 1 and some of the 10 fired)"
  exit 1
fi
grep -q "\[Shop\] The hero is at the shop front" "$work/shop.log" || { echo "economy: the hero never reached the shop front"; exit 1; }
echo "economy: 500 gold of bundles, a pistol and 10 rounds bought for 450 at the shop front, $((10 - rounds)) fired"
tests/scripts/economy-kill9.sh 10 "$work/kill"
