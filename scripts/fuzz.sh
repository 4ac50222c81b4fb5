#!/usr/bin/env bash
# Damaged files against the game: level files through the checker, configuration files and
# saved preferences through short headless runs. Mutants come from the shipped files and a
# seed, so a seed and a count always give the same cases. Prints, for each kind, the cases
# tried, the failures (a crash, a stack trace, an undocumented exit code, a run past the time
# or memory limit; failing cases are kept) and the worst case by time and by memory.
# Exit code 0 when no case failed. Not run by CI: a thousand cases take minutes.
#
#   scripts/fuzz.sh [levels|configs|saves|all] [SEED] [COUNT] [JOBS]
set -euo pipefail

kind=${1:-all}
seed=${2:-1}
count=${3:-100}
jobs=${4:-3}
root=$(cd "$(dirname "$0")/.." && pwd)

dotnet build -c Release "$root/src/Kestrow.Desktop" -v quiet -nologo >/dev/null
game="$root/src/Kestrow.Desktop/bin/Release/net10.0"

status=0
kinds=("$kind")
[ "$kind" = all ] && kinds=(levels configs saves)
for k in "${kinds[@]}"; do
    python3 "$root/scripts/fuzz.py" "$k" --seed "$seed" --count "$count" --jobs "$jobs" --game "$game" || status=1
done
exit $status
