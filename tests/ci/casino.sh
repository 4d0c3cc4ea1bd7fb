#!/usr/bin/env bash
# The casino in Level1: the scripted hero walks in, takes the bonus, spins ten times and leaves; the gold
# he ends with must be the gold he had plus the bonus and the wins, less the stakes, as the log tells them.
set -euo pipefail
scratch="${1:-$(mktemp -d)}"
data="$scratch/casino"
log="$scratch/casino.log"
run() { dotnet run --project src/Overcity --no-build -- "$@"; }

before="$(run --data-dir "$data" prefs get PlayerGold 2>/dev/null || true)"
before="${before:-0}"
run --scene Level1 --headless --frames 6000 --data-dir "$data" --input tests/scripts/level1-casino.txt > "$log" 2>&1
after="$(run --data-dir "$data" prefs get PlayerGold)"

if grep -q '^ERROR' "$log"; then grep '^ERROR' "$log" | head -5; echo "casino: the run logged an error"; exit 1; fi
grep -q "\[Casino\] The hero is at the casino's door." "$log" || { echo "casino: the hero never reached the door"; exit 1; }
spins="$(grep -c '\[Casino\] Staked ' "$log" || true)"
sum() { grep -o "\[Casino\] $1 [0-9]*" "$log" | awk '{ s += $NF } END { print s + 0 }'; }
bonus="$(sum 'Daily bonus')"; wins="$(sum 'Won')"; stakes="$(sum 'Staked')"
expected=$(( before + bonus + wins - stakes ))
echo "casino: $spins spins; gold $before + bonus $bonus + wins $wins - stakes $stakes = $expected, stored $after"
[ "$spins" -eq 10 ] || { echo "casino: expected 10 spins"; exit 1; }
[ "$after" -eq "$expected" ] || { echo "casino: the stored gold does not match the log"; exit 1; }
