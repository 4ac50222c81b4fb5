#!/usr/bin/env bash
# Saved progress under crashes: starts the game headless with the bot playing, kills it with
# SIGKILL at a random moment, and starts it again on the same data directory, RUNS times
# (default 100). After every kill the preferences file must load as JSON, and the saved level
# and money must never go backwards, nor fall behind the last round the bot completed (its
# JSON line on standard output). Not run by CI: it takes a few minutes.
#
#   scripts/crash-test.sh [RUNS] [MAX_SECONDS_BEFORE_KILL]
set -euo pipefail

runs=${1:-100}
max_wait=${2:-3.0}
root=$(cd "$(dirname "$0")/.." && pwd)
work=$(mktemp -d "${TMPDIR:-/tmp}/kestrow-crash.XXXXXX")
data="$work/data"
mkdir -p "$data"

dotnet build -c Release "$root/src/Kestrow.Desktop" -v quiet -nologo >/dev/null
game="$root/src/Kestrow.Desktop/bin/Release/net10.0/kestrow"

python3 - "$work" "$runs" "$max_wait" "$game" "$data" <<'PY'
import json, os, random, signal, subprocess, sys, time

work, runs, max_wait, game, data = sys.argv[1], int(sys.argv[2]), float(sys.argv[3]), sys.argv[4], sys.argv[5]
prefs_path = os.path.join(data, "prefs.json")
random.seed(20261224)

def saved():
    """Level counter and money in the preferences file; a file that does not load fails the test."""
    if not os.path.exists(prefs_path):
        return 0, 0
    with open(prefs_path, encoding="utf-8") as f:
        prefs = json.load(f)  # raises on a torn or empty file
    assert prefs.get("format") == "kestrow-prefs", f"unexpected format tag {prefs.get('format')!r}"
    values = prefs["values"]
    return values.get("Level", {}).get("int", 0), values.get("Money", {}).get("int", 0)

level, money = 0, 0
completed_money = 0
rounds_completed = 0
kills_in_round = 0
for run in range(1, runs + 1):
    out_path = os.path.join(work, f"run-{run:03}.out")
    with open(out_path, "w", encoding="utf-8") as out, open(os.path.join(work, f"run-{run:03}.err"), "w") as err:
        p = subprocess.Popen([game, "--headless", "--autoplay", "--rounds", "100000", "--data-dir", data, "--seed", str(run), "--offline"],
                             stdout=out, stderr=err)
        wait = random.uniform(0.2, max_wait)
        time.sleep(wait)
        p.send_signal(signal.SIGKILL)
        p.wait()
    # The rounds this run completed: each line is printed after its money was credited.
    with open(out_path, encoding="utf-8") as f:
        lines = [json.loads(l) for l in f if l.startswith("{") and l.rstrip().endswith("}")]
    rounds_completed += len(lines)
    if lines:
        completed_money = lines[-1]["moneyAfter"]
    new_level, new_money = saved()
    problems = []
    if new_level < level: problems.append(f"level went back from {level} to {new_level}")
    if new_money < money: problems.append(f"money went back from {money} to {new_money}")
    if new_money < completed_money: problems.append(f"money {new_money} is behind the last completed round's {completed_money}")
    status = "ok" if not problems else "FAIL: " + "; ".join(problems)
    print(f"run {run:3}: killed after {wait:4.2f} s, {len(lines)} rounds completed, saved level {new_level}, money {new_money}: {status}", flush=True)
    if problems:
        print(f"kept for inspection: {work}")
        sys.exit(1)
    level, money = new_level, new_money

print(f"{runs} kills, {rounds_completed} rounds completed in all; the preferences loaded every time and progress never went back (saved level {level}, money {money}).")
PY
rm -rf "$work"
