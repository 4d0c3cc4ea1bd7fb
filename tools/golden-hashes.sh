#!/usr/bin/env bash
# Checks the golden state hashes (tests/golden/state-hashes.txt): every run there is played in two
# processes side by side, the second under a German locale (decimal commas); both must print the state
# hash and event-stream hash written in the file.
# Usage: tools/golden-hashes.sh [--print]   (--print shows what the runs give, to update the file)
set -euo pipefail
cd "$(dirname "$0")/.."
golden=tests/golden/state-hashes.txt
print=false
[ "${1:-}" = "--print" ] && print=true
work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT

run() { # scene seed frames script out [locale]
  local args=(--headless --scene "$1" --seed "$2" --frames "$3" --data-dir "$work/data-$RANDOM$RANDOM" --state-hash)
  [ "$4" != "-" ] && args+=(--input "$4")
  local locale=()
  [ -n "${6:-}" ] && locale=(LC_ALL="$6" LANG="$6")
  env "${locale[@]}" dotnet run --project src/Overcity --no-build -- "${args[@]}" > "$5" 2>&1
}

failed=0
while read -r scene seed frames script state events _; do
  case "$scene" in ''|\#*) continue ;; esac
  a="$work/$scene-a.txt"; b="$work/$scene-b.txt"
  run "$scene" "$seed" "$frames" "$script" "$a" & pa=$!
  run "$scene" "$seed" "$frames" "$script" "$b" de_DE.UTF-8 & pb=$!
  wait $pa || { echo "$scene: the first run failed:"; tail -5 "$a"; failed=1; continue; }
  wait $pb || { echo "$scene: the second run failed:"; tail -5 "$b"; failed=1; continue; }
  got_a="$(grep '^State hash at frame' "$a" | tail -1)"
  got_b="$(grep '^State hash at frame' "$b" | tail -1)"
  want="State hash at frame $frames: $state events $events"
  if $print; then echo "$scene $seed $frames $script $(echo "$got_a" | awk '{print $6, $8}')"; fi
  if [ "$got_a" != "$got_b" ]; then
    echo "$scene: two processes disagree:"; echo "  $got_a"; echo "  $got_b"; failed=1
  elif [ "${got_a% (*}" != "$want" ]; then
    echo "$scene: expected \"$want\""; echo "  but got \"$got_a\""
    echo "  (a change that alters the simulation on purpose updates $golden in the same commit, saying why)"
    failed=1
  else
    echo "$scene: $state / $events in both processes"
  fi
done < "$golden"
exit $failed
