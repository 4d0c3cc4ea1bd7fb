#!/usr/bin/env bash
# The street race in Level1, as a player drives it (tests/scripts/level1-race.txt, no --dev): with the race next in
# the story, the hero takes it, drives into the start line, and the race is decided with no error line.
set -euo pipefail
work="$1"
mkdir -p "$work"
run=(dotnet run --project src/Overcity --no-build --)
"${run[@]}" --data-dir "$work/data" prefs set CurQuest 12 > /dev/null
log="$work/race.log"
"${run[@]}" --scene Level1 --headless --frames 14400 --data-dir "$work/data" --input tests/scripts/level1-race.txt > "$log" 2>&1
if grep -q '^ERROR' "$log"; then grep '^ERROR' "$log" | head -5; echo "the race run logged an error"; exit 1; fi
grep -q '\[Racing\] The race is on' "$log" || { echo "the race never started at the line"; exit 1; }
grep -Eq '\[Racing\] The race is (won|lost)' "$log" || { echo "the race was not decided"; exit 1; }
echo "street race: $(grep -Eo '\[Racing\] The race is (won|lost)' "$log" | tail -1)"
