#!/usr/bin/env bash
# Soak test (not in CI): plays the game in its window for N minutes and logs its resident memory
# each minute. The scripted driver plays the battles (--autoplay, which carries on from mission
# to mission within a group); the script works the windows between them as a player would: on
# the result window it taps LUCKY SPIN and then Claim, on the menu START (and UP, UPGRADE on a
# level-up), each when the button shows (its face sampled from the window's pixels). So the run goes battle -> result -> menu ->
# battle over and over, on a copy of fresh progress.
#
#   bench/soak.sh [MINUTES] [LOG]     (default 30 minutes, soak-<time>.log in the current folder)
#
# Needs Xvfb, xdotool and ImageMagick's import. DISPLAY picks the server; without one the script
# starts its own Xvfb on :97.
set -euo pipefail

minutes=${1:-30}
log=${2:-soak-$(date -u +%Y%m%dT%H%M%SZ).log}
root=$(cd "$(dirname "$0")/.." && pwd)
data=$(mktemp -d)
xvfb=""

cleanup() {
    [[ -n ${game:-} ]] && kill "$game" 2>/dev/null || true
    [[ -n $xvfb ]] && kill "$xvfb" 2>/dev/null || true
    rm -rf "$data"
}
trap cleanup EXIT

if [[ -z ${DISPLAY:-} ]]; then
    export DISPLAY=:97
    Xvfb "$DISPLAY" -screen 0 1280x1024x24 >/dev/null 2>&1 &
    xvfb=$!
    sleep 1
fi

dotnet build -c Release "$root/src/Game.Desktop" >/dev/null
exe=$(ls "$root"/src/Game.Desktop/bin/Release/*/Flagfall | head -n1)

# 1-1 straight away, then every battle after it through the menu; the progress lives on a copy.
"$exe" --data-dir "$data" --seed 7 --mission 1-1 --autoplay >"$data/game.out" 2>&1 &
game=$!

window=""
for _ in $(seq 1 60); do
    window=$(xdotool search --onlyvisible --pid "$game" 2>/dev/null | head -n1 || true)
    [[ -n $window ]] && break
    sleep 1
done
[[ -n $window ]] || { echo "the game window did not open" >&2; cat "$data/game.out" >&2; exit 1; }

# The window is 540x960 (the logical size, so window pixels are logical pixels). The buttons the
# script taps, each when its face shows at three points clear of its caption: on the result
# window LUCKY SPIN (orange, centre 270,720) and, once the wheel has stopped, Claim (green,
# 270,812); on the menu START (green, 270,700), and UP (green, 334,62) when the commander can
# level up, which opens the skills page: there UPGRADE (green, 142,757) spends the skill point
# and the Battle tab (270,890) goes back to START. A tap is held for a few frames, as a finger would.
go='#37C871'    # Palette.Go
video='#FF9A2E' # ScreenKit.Video

face_at() { # x y -> the pixel's colour as #RRGGBB
    import -silent -window "$window" -crop "1x1+$1+$2" -depth 8 txt:- 2>/dev/null \
        | sed -n 's/.*\(#[0-9A-F]\{6\}\).*/\1/p' | head -n1
}

tap_at() { # x y
    # Without a window manager the focus stays wherever another window left it, and the game pauses unfocused.
    xdotool windowfocus "$window" 2>/dev/null || true
    xdotool mousemove --window "$window" "$1" "$2"
    sleep 0.1
    xdotool mousedown 1
    sleep 0.15
    xdotool mouseup 1
    taps=$((taps + 1))
}

tap_if() { # colour x y probe_y left_x right_x: taps (x, y) when the colour shows at (left_x|x|right_x, probe_y); fails otherwise
    local at
    for at in "$5" "$2" "$6"; do [[ $(face_at "$at" "$4") == "$1" ]] || return 1; done
    tap_at "$2" "$3"
}

rss_mb() { awk '/VmRSS/ { printf "%.1f", $2 / 1024 }' "/proc/$game/status"; }

echo "# soak: $minutes min, pid $game, window $window" | tee "$log"
echo "minute rss_mb taps" | tee -a "$log"
taps=0
echo "0 $(rss_mb) $taps" | tee -a "$log"
end=$((SECONDS + minutes * 60))
next=$((SECONDS + 60))
minute=0
while ((SECONDS < end)); do
    kill -0 "$game" 2>/dev/null || { echo "the game exited" | tee -a "$log"; cat "$data/game.out" >&2; exit 1; }
    tap_if "$go" 270 812 838 190 350 || true    # Claim
    tap_if "$video" 270 720 750 130 410 || true # LUCKY SPIN
    tap_if "$go" 270 700 738 150 390 || true    # START
    if tap_if "$go" 334 62 45 305 362; then     # UP
        sleep 4                                 # the page slides in; a tap before it settles is lost
        tap_if "$go" 142 757 800 60 225 || true # UPGRADE
        sleep 4                                 # the roll
        tap_at 270 890                          # the Battle tab
    fi
    if ((SECONDS >= next)); then
        minute=$((minute + 1))
        next=$((next + 60))
        echo "$minute $(rss_mb) $taps" | tee -a "$log"
    fi
    sleep 2
done
echo "# done; the game's own log is in its output:" | tee -a "$log"
grep -ciE 'error|exception' "$data/game.out" | sed 's/^/# error lines: /' | tee -a "$log"
