#!/usr/bin/env bash
# Remakes the level maps in docs/maps with the game itself (kestrow --map N): a top-down plan of
# each level listed in assets/configs/levels.json. Needs no display.
#
#   scripts/maps.sh [OUT_DIR]     (default docs/maps)
set -euo pipefail

root=$(cd "$(dirname "$0")/.." && pwd)
out=${1:-"$root/docs/maps"}
mkdir -p "$out"
work=$(mktemp -d "${TMPDIR:-/tmp}/kestrow-maps.XXXXXX")
trap 'rm -rf "$work"' EXIT

dotnet build -c Release "$root/src/Kestrow.Desktop" -v quiet -nologo >/dev/null
game="$root/src/Kestrow.Desktop/bin/Release/net10.0/kestrow"

count=$(grep -o '"level-[0-9]*"' "$root/src/Kestrow/assets/configs/levels.json" | wc -l)
for n in $(seq 1 "$count"); do
    file=$(printf '%s/level-%02d.png' "$out" "$n")
    "$game" --data-dir "$work" --map "$n" --out "$file" >/dev/null
    echo "$file"
done
