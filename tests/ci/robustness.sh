#!/usr/bin/env bash
# Damaged data never stops a start: each file of content/ (as it is now) and of a player's data folder gets one
# damage of the table (truncated, random bytes, wrong types, nulls, lone surrogates, deep nesting, huge), a
# different one file after file, and the city starts on it headless; the interface font, cut short, starts in a
# window. Every start must exit 0 with at most one error line. The whole table runs in the test suite
# (DamageTableTests) and as `bench -- damage`.
set -uo pipefail
scratch="${1:?scratch folder}"
game=(dotnet run --project src/Overcity --no-build --)
mkdir -p "$scratch"

damage() { # damage KIND SOURCE TARGET
  python3 - "$1" "$2" "$3" <<'PY'
import json, os, random, sys
kind, src, dst = sys.argv[1:]
data = open(src, 'rb').read()
is_json = src.endswith('.json')
rnd = random.Random(28)
def wrong(v):
    if isinstance(v, dict): return {k: wrong(x) for k, x in v.items()}
    if isinstance(v, list): return [wrong(x) for x in v]
    if isinstance(v, str): return 12345
    if isinstance(v, (int, float)) and not isinstance(v, bool): return "many"
    return 3
def marked(v):
    if isinstance(v, dict): return {k: marked(x) for k, x in v.items()}
    if isinstance(v, list): return [marked(x) for x in v]
    if isinstance(v, str): return v + "\u0001"
    return v
try: doc = json.loads(data) if is_json else None
except Exception: doc = None
if kind == 'truncated': out = data[:len(data) // 2]
elif kind == 'random': out = bytes(rnd.getrandbits(8) for _ in range(max(64, min(len(data), 1 << 20))))
elif kind == 'types': out = json.dumps(wrong(doc)).encode() if doc is not None else b'{"version": 1, "entries": [1, 2, 3], "name": 7}'
elif kind == 'nulls': out = (json.dumps({k: None for k in doc}) if isinstance(doc, dict) else 'null').encode() if is_json else bytes(0 if i % 7 == 3 else b for i, b in enumerate(data))
elif kind == 'surrogates': out = json.dumps(marked(doc)).replace('\\u0001', '\\ud800').encode() if doc is not None else data[:len(data) // 3] + b'\xed\xa0\x80' + data[len(data) // 3:]
elif kind == 'depth': out = (b'[' * 100000 + b']' * 100000) if is_json else (b'<a>' * 100000 + b'</a>' * 100000) if src.endswith('.xml') else b'[' * 1000000
elif kind == 'huge': out = data + (b' ' if is_json or src.endswith('.xml') else b'x') * (24 << 20)
open(dst, 'wb').write(out)
PY
}

kinds=(truncated random types nulls surrogates depth huge)
content="$scratch/content"
player="$scratch/player"
"${game[@]}" --headless --scene HeroLab --frames 30 --data-dir "$player" >/dev/null 2>&1
"${game[@]}" --data-dir "$player" prefs set PlayerGold 120 >/dev/null
cp content/input/bindings.json "$player/bindings.json"
rm -rf "$player/logs"

failed=0 runs=0 i=0
start() { # start LABEL CONTENT DATA [window]
  local label="$1" c="$2" d="$3" out="$scratch/out.txt" code
  if [ "${4:-}" = window ]; then
    OVERCITY_CONTENT_DIR="$c" xvfb-run -a -s "-screen 0 1280x720x24" "${game[@]}" --frames 20 --data-dir "$d" >"$out" 2>&1
  else
    OVERCITY_CONTENT_DIR="$c" "${game[@]}" --headless --scene Level1 --frames 40 --data-dir "$d" >"$out" 2>&1
  fi
  code=$?
  local errors; errors=$(grep -c '^ERROR' "$out")
  runs=$((runs + 1))
  if [ "$code" -ne 0 ] || [ "$errors" -gt 1 ]; then
    failed=$((failed + 1))
    echo "FAILED: $label: exit $code, $errors error line(s)"; grep '^ERROR' "$out" | head -3; tail -3 "$out"
  fi
}

while IFS= read -r file; do
  kind="${kinds[$((i % ${#kinds[@]}))]}"; i=$((i + 1))
  rm -rf "$content" "$scratch/data"; cp -r content "$content"; cp -r "$player" "$scratch/data"
  damage "$kind" "content/$file" "$content/$file"
  start "content/$file $kind" "$content" "$scratch/data"
done < <(cd content && find . -type f | sed 's|^\./||' | sort)

for file in prefs.db bindings.json; do
  kind="${kinds[$((i % ${#kinds[@]}))]}"; i=$((i + 1))
  rm -rf "$scratch/data"; cp -r "$player" "$scratch/data"
  damage "$kind" "$player/$file" "$scratch/data/$file"
  start "data/$file $kind" content "$scratch/data"
done

font=$(cd content && find . -name '*.ttf' | sed 's|^\./||' | head -1)
if [ -n "$font" ]; then
  rm -rf "$content" "$scratch/data"; cp -r content "$content"; cp -r "$player" "$scratch/data"
  damage truncated "content/$font" "$content/$font"
  start "content/$font truncated (window)" "$content" "$scratch/data" window
fi

echo "robustness: $runs starts on damaged files, $failed failed (each must exit 0 with at most one error line)"
[ "$failed" -eq 0 ]
