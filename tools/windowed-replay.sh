#!/usr/bin/env bash
# Plays a windowed session under Xvfb with real key and mouse events (xdotool), records it with --record,
# replays the recording in a second window and checks that both print the same state hash.
# Usage: tools/windowed-replay.sh [SECONDS] [SCENE]   (needs xvfb and xdotool; the game must be built)
# GAME="dotnet path/to/Overcity.dll" plays a copy of the build instead, so the tree may be rebuilt meanwhile.
set -euo pipefail
cd "$(dirname "$0")/.."
seconds="${1:-120}"
scene="${2:-HeroLab}"
frames=$((seconds * 60))
read -r -a game_cmd <<< "${GAME:-dotnet run --project src/Overcity --no-build --}"
work="$(mktemp -d)"
n=$((90 + RANDOM % 400))
while [ -e "/tmp/.X11-unix/X$n" ] || [ -e "/tmp/.X$n-lock" ]; do n=$((n + 1)); done
display=":$n"
Xvfb "$display" -screen 0 1280x720x24 >/dev/null 2>&1 & xvfb=$!
trap 'kill "$xvfb" 2>/dev/null || true; rm -rf "$work"' EXIT
export DISPLAY="$display"
for _ in $(seq 1 50); do xdotool getmouselocation >/dev/null 2>&1 && break; sleep 0.1; done

"${game_cmd[@]}" --scene "$scene" --seed 7 --frames "$frames" --data-dir "$work/rec" \
  --record "$work/session.txt" --state-hash > "$work/recorded.txt" 2>&1 & game=$!
window=""
for _ in $(seq 1 100); do
  window="$(xdotool search --onlyvisible --name Overcity 2>/dev/null | head -1 || true)"
  [ -n "$window" ] && break
  sleep 0.1
done
[ -n "$window" ] || { echo "no game window appeared"; cat "$work/recorded.txt"; exit 1; }
sleep 0.3; xdotool windowfocus "$window" 2>/dev/null || true
xdotool mousemove --window "$window" 640 360

# A player's session: walk, run, look round, hop, fly, punch, back off; repeated until the run ends.
keys=(w w w a d s)
i=0
while kill -0 "$game" 2>/dev/null; do
  k="${keys[$((i % ${#keys[@]}))]}"
  xdotool keydown "$k"; sleep 0.7
  [ $((i % 3)) -eq 0 ] && { xdotool keydown shift; sleep 0.5; xdotool keyup shift; }
  xdotool mousemove_relative -- $(( (i * 37) % 90 - 45 )) $(( (i * 13) % 20 - 10 ))
  [ $((i % 4)) -eq 1 ] && xdotool key space
  [ $((i % 5)) -eq 2 ] && { xdotool keydown space; sleep 1.2; xdotool keyup space; }
  [ $((i % 4)) -eq 3 ] && xdotool click 1
  xdotool keyup "$k"; sleep 0.3
  i=$((i + 1))
done
wait "$game" || true

recorded="$(grep '^State hash at frame' "$work/recorded.txt" || true)"
events="$(grep -vc '^#' "$work/session.txt" || true)"
"${game_cmd[@]}" --data-dir "$work/replay" --input "$work/session.txt" --state-hash > "$work/replayed.txt" 2>&1 \
  || { echo "the replay failed:"; tail -5 "$work/replayed.txt"; }
replayed="$(grep '^State hash at frame' "$work/replayed.txt" || true)"
echo "session: $seconds s in $scene, $i player actions, $events input events recorded"
echo "recorded: $recorded"
echo "replayed: $replayed"
[ -n "$recorded" ] || { echo "the recorded run printed no hash:"; tail -5 "$work/recorded.txt"; }
[ -n "$recorded" ] && [ "$recorded" = "$replayed" ]
