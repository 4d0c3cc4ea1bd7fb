#!/usr/bin/env bash
# Plays tests/scripts/menu-tour.txt in a window under Xvfb and takes a picture of every screen on the way
# (menu, loading, play, pause, settings and two of its tabs, back in the menu, the exit question), in the
# languages given: tools/menu-tour.sh OUT_DIR English German Japanese
set -euo pipefail
cd "$(dirname "$0")/.."
out="${1:?output folder}"; shift
mkdir -p "$out"
dotnet build src/Overcity -v q -nologo > /dev/null
declare -A screens=([menu]=90 [levels]=120 [loading]=150 [play]=240 [pause]=280 [settings]=320 [sound]=350 [controls]=380 [back-to-menu]=460 [exit]=500)
for language in "${@:-English}"; do
  for screen in "${!screens[@]}"; do
    data="$(mktemp -d)"
    dotnet run --project src/Overcity --no-build -- --data-dir "$data" prefs set Language "$language" > /dev/null
    # Xvfb now and then fails to come up in time; a second try is enough.
    for attempt in 1 2 3; do
      if xvfb-run -a -s "-screen 0 1280x720x24" dotnet run --project src/Overcity --no-build -- \
        --frames "${screens[$screen]}" --data-dir "$data" --input tests/scripts/menu-tour.txt \
        --screenshot "$out/${language,,}-$screen.png" > "$data/run.log" 2>&1; then break; fi
      [ "$attempt" = 3 ] && { cat "$data/run.log"; exit 1; }
      sleep 1
    done
    rm -rf "$data"
  done
  echo "$language: $(ls "$out"/${language,,}-*.png | wc -l) screens in $out"
done
