#!/usr/bin/env bash
# Saved progress under crashes: starts the game headless with the bot playing, kills it with
# SIGKILL at a random moment, and starts it again on the same data directory, RUNS times
# (default 100). After every kill the preferences file must load as JSON, and the saved level
# and money must never go backwards, nor fall behind the last round the bot completed (its
# JSON line on standard output). The game runs with --offline, so nothing leaves the machine.
# Reports the kills tried, the failures, and the worst run by time and by peak resident memory.
# Not run by CI: it takes a few minutes.
#
#   scripts/crash-test.sh [RUNS] [MAX_SECONDS_BEFORE_KILL]      (KESTROW_GAME=path/to/kestrow to skip the build)
set -euo pipefail

runs=${1:-100}
max_wait=${2:-3.0}
root=$(cd "$(dirname "$0")/.." && pwd)
work=$(mktemp -d "${TMPDIR:-/tmp}/kestrow-crash.XXXXXX")
data="$work/data"
mkdir -p "$data"

# KESTROW_GAME runs a game built elsewhere (a copy that a rebuild meanwhile cannot change).
if [ -n "${KESTROW_GAME:-}" ]; then
    game=$KESTROW_GAME
else
    dotnet build -c Release "$root/src/Kestrow.Desktop" -v quiet -nologo >/dev/null
    game="$root/src/Kestrow.Desktop/bin/Release/net10.0/kestrow"
fi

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
failures = 0
worst_rss = (0.0, 0)
worst_time = (0.0, 0)
for run in range(1, runs + 1):
    out_path = os.path.join(work, f"run-{run:03}.out")
    with open(out_path, "w", encoding="utf-8") as out, open(os.path.join(work, f"run-{run:03}.err"), "w") as err:
        p = subprocess.Popen([game, "--headless", "--autoplay", "--rounds", "100000", "--data-dir", data, "--seed", str(run), "--offline"],
                             stdout=out, stderr=err)
        started = time.monotonic()
        wait = random.uniform(0.2, max_wait)
        time.sleep(wait)
        # A run that ended by itself before the kill (it should not) shows as an exit code below.
        p.send_signal(signal.SIGKILL)
        _, status, usage = os.wait4(p.pid, 0)
        p.returncode = os.waitstatus_to_exitcode(status)
        elapsed = time.monotonic() - started
        worst_rss = max(worst_rss, (usage.ru_maxrss / 1024.0, run))
        worst_time = max(worst_time, (elapsed, run))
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
    if p.returncode != -signal.SIGKILL: problems.append(f"the run ended by itself with exit code {p.returncode} before the kill")
    with open(os.path.join(work, f"run-{run:03}.err"), encoding="utf-8", errors="replace") as f:
        err = f.read()
    if "unexpected error" in err or "   at " in err: problems.append("a stack trace or an unexpected error on standard error")
    status = "ok" if not problems else "FAIL: " + "; ".join(problems)
    print(f"run {run:3}: killed after {wait:4.2f} s, {len(lines)} rounds completed, saved level {new_level}, money {new_money}: {status}", flush=True)
    if problems:
        failures += 1
    level, money = max(level, new_level), max(money, new_money)

print(f"{runs} kills, {failures} failures, {rounds_completed} rounds completed in all (saved level {level}, money {money}); "
      f"worst run by time: run {worst_time[1]} ({worst_time[0]:.2f} s), by memory: run {worst_rss[1]} ({worst_rss[0]:.0f} MB peak resident).")
if failures:
    print(f"kept for inspection: {work}")
    sys.exit(1)
PY
rm -rf "$work"
