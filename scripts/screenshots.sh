#!/usr/bin/env bash
# Remakes the pictures in docs/screenshots with the game itself: each one is a run of the
# Release build under a virtual display, on a fresh data directory, with fixed 1/60 s frames
# and a fixed seed, so the same build draws the same pictures. Needs Xvfb (xvfb-run).
#
#   scripts/screenshots.sh [OUT_DIR]     (default docs/screenshots)
set -euo pipefail

root=$(cd "$(dirname "$0")/.." && pwd)
out=${1:-"$root/docs/screenshots"}
mkdir -p "$out"
work=$(mktemp -d "${TMPDIR:-/tmp}/kestrow-shots.XXXXXX")
trap 'rm -rf "$work"' EXIT

dotnet build -c Release "$root/src/Kestrow.Desktop" -v quiet -nologo >/dev/null
game="$root/src/Kestrow.Desktop/bin/Release/net10.0/kestrow"

# shot NAME LEVEL FRAMES [FLAGS...]: the last of FRAMES frames of LEVEL, written to OUT/NAME.png.
shot() {
    local name=$1 level=$2 frames=$3
    shift 3
    xvfb-run -a -s "-screen 0 1280x2000x24" \
        "$game" --data-dir "$work/$name" --level "$level" --seed 7 --window 540x960 \
        --frames "$frames" --frame-time 0.0166 --screenshot "$out/$name.png" "$@" >/dev/null 2>"$work/$name.err" ||
        { cat "$work/$name.err" >&2; exit 1; }
    echo "$out/$name.png"
}

# The frame at which the bot's round on LEVEL has ended and the round-end screen shows all of
# itself: the bot's round time from a headless run of the same seed, plus the menu before the
# round, the screen's entrance and the wait for "No thanks", inside the moment the bot reads
# the screen before it presses. The loading screen runs on the wall clock, so on a busy machine
# the round comes a few frames earlier: run this on a quiet one.
round_end_frame() {
    local seconds
    seconds=$("$game" --headless --autoplay --rounds 1 --level "$1" --seed 7 --data-dir "$work/probe-$1" 2>/dev/null |
        python3 -c 'import json,sys; print(json.loads(sys.stdin.readline())["seconds"])')
    python3 -c "print(int(($seconds + 1.5 + 4.1) / 0.0166))"
}

shot menu 1 90
shot hud 4 660 --autoplay
shot round-end 1 "$(round_end_frame 1)" --autoplay
shot theme-canyon 13 540 --autoplay
shot theme-town 16 540 --autoplay
shot theme-meadow 7 540 --autoplay
shot theme-wood 10 540 --autoplay
