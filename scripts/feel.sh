#!/usr/bin/env bash
# Contact sheets of the moments that must read at a glance: a grab-throw-kill, a combo, a blast
# and both round ends. Each is one run of the Release build under a virtual display at 540 x 960,
# the bot playing on a fresh data directory with fixed 1/60 s frames and a fixed seed; the game
# writes every second frame around the moment (--capture) and ImageMagick's montage lays them
# out, each tile labelled with its time from the moment. Installs nothing: a missing tool is
# named and the script stops.
#
#   scripts/feel.sh [OUT_DIR] [MOMENT...]   (default docs/screenshots/feel, every moment)
set -euo pipefail

root=$(cd "$(dirname "$0")/.." && pwd)
out=${1:-"$root/docs/screenshots/feel"}
shift $(($# > 0 ? 1 : 0))
moments=("$@")
[ ${#moments[@]} -gt 0 ] || moments=(kill combo blast win loss)

for tool in dotnet xvfb-run montage python3; do
    command -v "$tool" >/dev/null 2>&1 || { echo "feel.sh: '$tool' is needed and was not found on PATH" >&2; exit 2; }
done

mkdir -p "$out"
work=$(mktemp -d "${TMPDIR:-/tmp}/kestrow-feel.XXXXXX")
trap 'rm -rf "$work"' EXIT

dotnet build -c Release "$root/src/Kestrow.Desktop" -v quiet -nologo >/dev/null
game="$root/src/Kestrow.Desktop/bin/Release/net10.0/kestrow"
seed=7
# Tiles at a fifth of the window, in rows of 12: a sheet stays a few hundred kilobytes.
tile=108x192

# The level each moment is captured on: the first level for a kill and the round ends,
# the first with barrels for the blast, and one with a tight pack for a combo.
level_of() {
    case $1 in
        blast) echo 4 ;;
        combo) echo 2 ;;
        *) echo 1 ;;
    esac
}

# sheet MOMENT: captures the moment's frames and lays them out as OUT/MOMENT.png.
sheet() {
    local moment=$1 level frames=() labels=() at
    level=$(level_of "$moment")
    xvfb-run -a -s "-screen 0 1280x2000x24" \
        "$game" --data-dir "$work/data-$moment" --level "$level" --seed "$seed" --window 540x960 \
        --frame-time 0.0166 --frames 12000 --autoplay --capture "$moment" --capture-dir "$work/$moment" \
        >/dev/null 2>"$work/$moment.err" ||
        { echo "feel.sh: capturing '$moment' on level $level failed:" >&2; cat "$work/$moment.err" >&2; exit 1; }
    at=$(cat "$work/$moment/moment.txt")
    local args=()
    for f in "$work/$moment"/frame-*.png; do
        local n=${f##*/frame-}
        n=$((10#${n%.png}))
        args+=(-label "$(python3 -c "print(f'{($n - $at) * 0.0166:+.2f} s')")" "$f")
    done
    montage "${args[@]}" -tile 12x -geometry "$tile+2+2" -pointsize 11 -fill '#ddd' -background '#202020' \
        -colors 256 "PNG8:$out/$moment.png"
    echo "$out/$moment.png"
}

for m in "${moments[@]}"; do sheet "$m"; done
