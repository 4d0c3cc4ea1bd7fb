#!/usr/bin/env bash
# The social features in a real window under Xvfb.
# 1. No network: the log-in, the post and the rate question each answer within 10 s and the game takes
#    the next input after each (the script goes on to the rate question and the exit question).
# 2. Logged in against a stand-in network on 127.0.0.1 (tests/ci/social-fake.py): the window asks for the
#    player, his friends and their photos, and takes a screenshot with Backslash into the data folder.
set -euo pipefail
scratch="${1:-$(mktemp -d)}"
game=(dotnet run --project src/Overcity --no-build --)
# --verbose: a windowed run prints only warnings to the console otherwise, and the checks read info lines.
run() { timeout 300 xvfb-run -a -s "-screen 0 1280x720x24" "${game[@]}" --verbose "$@"; }

# --- 1. no network -----------------------------------------------------------------
off="$scratch/offline"
mkdir -p "$off"
# A linked posting account, so the post really tries the network.
printf '{"TwitterUserToken":"ci-token","TwitterUserTokenSecret":"ci-secret"}' > "$off/secrets.json"
chmod 600 "$off/secrets.json"
"${game[@]}" --data-dir "$off" prefs set TwitterUserScreenName ci-player >/dev/null
export OVERCITY_VK_APP_ID=1 OVERCITY_VK_APP_SECRET=ci
export OVERCITY_VK_AUTHORIZE=http://overcity-login.invalid/authorize OVERCITY_VK_API=http://overcity-api.invalid/method/
export OVERCITY_TWITTER_CONSUMER_KEY=ci OVERCITY_TWITTER_CONSUMER_SECRET=ci OVERCITY_TWITTER_API=http://overcity-post.invalid/
run --scene Menu --frames 1400 --data-dir "$off" --input tests/scripts/social-offline.txt --screenshot "$off/end.png" > "$off/out.txt" 2>&1 \
    || { cat "$off/out.txt"; echo "social: the offline run failed"; exit 1; }
log="$off/out.txt"
answered() { grep "$1" "$log" | sed -n 's/.*answered in \([0-9.]*\) s.*/\1/p' | head -1; }
login=$(answered "\[VK\] Could not reach the network to log in")
post=$(answered "\[Sharing\] Not posted")
[[ -n "$login" && -n "$post" ]] || { cat "$log"; echo "social: the log-in or the post did not answer"; exit 1; }
awk -v a="$login" -v b="$post" 'BEGIN { exit !(a < 10 && b < 10) }' || { echo "social: an answer took 10 s or more (log-in $login s, post $post s)"; exit 1; }
grep -q "\[Rate\] No page of the game is configured" "$log" || { cat "$log"; echo "social: the rate question did not answer"; exit 1; }
if grep -E "^(ERROR|FATAL)" "$log"; then echo "social: errors in the offline run"; exit 1; fi
grep -q "ci-token\|ci-secret" "$off/logs/"*.log && { echo "social: a token reached the log"; exit 1; }
unset OVERCITY_VK_APP_ID OVERCITY_VK_APP_SECRET OVERCITY_VK_AUTHORIZE OVERCITY_VK_API OVERCITY_TWITTER_CONSUMER_KEY OVERCITY_TWITTER_CONSUMER_SECRET OVERCITY_TWITTER_API

# --- 2. logged in against the stand-in -----------------------------------------------
on="$scratch/online"
mkdir -p "$on"
python3 tests/ci/social-fake.py > "$on/port.txt" 2> "$on/fake.txt" &
fake=$!
trap 'kill "$fake" 2>/dev/null || true' EXIT
for _ in $(seq 50); do [[ -s "$on/port.txt" ]] && break; sleep 0.1; done
port=$(head -1 "$on/port.txt")
printf '{"vk_access_token":"ci-vk-token","vk_user_id":"42","vk_token_expires":"0"}' > "$on/secrets.json"
chmod 600 "$on/secrets.json"
printf '{"vk": {"IdGroupGame": "1001", "IdGroupPlatform": "2002"}}' > "$on/social.json"
printf '80f mouse to 751 659\n+2f tap Mouse.Left\n+100f tap Backslash\n+100f tap Escape\n' > "$on/script.txt"
OVERCITY_VK_API="http://127.0.0.1:$port/method/" run --scene Menu --frames 400 --data-dir "$on" --input "$on/script.txt" > "$on/out.txt" 2>&1 \
    || { cat "$on/out.txt"; echo "social: the logged-in run failed"; exit 1; }
for seen in "POST /method/users.get" "POST /method/friends.get" "POST /method/users.getSubscriptions" "GET /photos/me.png" "GET /photos/f3.png"; do
    grep -q "$seen" "$on/fake.txt" || { cat "$on/fake.txt"; echo "social: the window never asked for $seen"; exit 1; }
done
grep -q "Screenshot saved: Screenshot_0" "$on/out.txt" && [[ -s "$on/screenshots/Screenshot_0.png" ]] \
    || { cat "$on/out.txt"; echo "social: Backslash saved no screenshot"; exit 1; }
[[ "$(${game[@]} --data-dir "$on" prefs get is_gamecomunity_subscribe)" == *1* ]] || { echo "social: the membership was not stored"; exit 1; }
echo "social: offline log-in answered in $login s, post in $post s, rate question answered; logged in with friends, photos and a screenshot"
