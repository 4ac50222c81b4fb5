#!/usr/bin/env bash
# A long windowed session: the bot plays ROUNDS rounds (default 100) in a 540 x 960 window under
# Xvfb, with fixed frame lengths and no frame cap, and after every round the script records the
# game's resident memory (VmRSS from /proc, and RssAnon, the part that is its own rather than
# shared library pages), its managed heap and its live GPU resources (both from the round's
# JSON line). At the end it prints, for each, the first and last value after the warm-up (round
# WARM_UP, default 20: every level played once), the least-squares slope per round from there
# on, the spread (largest minus smallest) and the means of the first and second half of those
# rounds. Not run by CI: 100 rounds with a software renderer take over an hour.
#
#   scripts/soak.sh [ROUNDS] [SEED] [WARM_UP]
#
# KESTROW_GAME=path/to/kestrow runs a game built elsewhere (a copy a rebuild cannot change);
# SOAK_CPUS=12-14 pins the run (Xvfb and the game) to those cores; SOAK_OUT=dir keeps the
# per-round table (rounds.tsv), the game's output and its data directory there.
set -euo pipefail

rounds=${1:-100}
seed=${2:-7}
warm_up=${3:-20}
root=$(cd "$(dirname "$0")/.." && pwd)
out=${SOAK_OUT:-$(mktemp -d "${TMPDIR:-/tmp}/kestrow-soak.XXXXXX")}
mkdir -p "$out"

if [ -n "${KESTROW_GAME:-}" ]; then
    game=$KESTROW_GAME
else
    dotnet build -c Release "$root/src/Kestrow.Desktop" -v quiet -nologo >/dev/null
    game="$root/src/Kestrow.Desktop/bin/Release/net10.0/kestrow"
fi

pin=()
[ -n "${SOAK_CPUS:-}" ] && pin=(taskset -c "$SOAK_CPUS")

python3 - "$out" "$rounds" "$seed" "$warm_up" "$game" "${pin[@]}" <<'PY'
import json, os, subprocess, sys, time

out, rounds, seed, warm_up, game = sys.argv[1], int(sys.argv[2]), sys.argv[3], int(sys.argv[4]), sys.argv[5]
pin = sys.argv[6:]
data = os.path.join(out, "data")
os.makedirs(data, mode=0o700, exist_ok=True)
pid_file = os.path.join(out, "game.pid")
if os.path.exists(pid_file):
    os.remove(pid_file)

# The shell between xvfb-run and the game writes its own id and then becomes the game (exec),
# so the id read is the game's.
command = pin + ["xvfb-run", "-a", "-s", "-screen 0 1280x1024x24", "sh", "-c", 'echo $$ > "$0"; exec "$@"', pid_file,
                 game, "--autoplay", "--rounds", str(rounds), "--seed", seed, "--offline", "--window", "540x960",
                 "--frame-time", "0.0166", "--fps", "0", "--data-dir", data]
started = time.monotonic()
err = open(os.path.join(out, "game.err"), "w")
proc = subprocess.Popen(command, stdout=subprocess.PIPE, stderr=err, text=True)


def game_pid():
    for _ in range(200):
        try:
            with open(pid_file) as f:
                return int(f.read().strip())
        except (OSError, ValueError):
            time.sleep(0.05)
    raise SystemExit("soak: the game's process id never appeared")


def memory_mb(pid):
    """Resident memory, and the part of it that is the process's own (anonymous: heaps, GPU buffers of a software renderer), not shared library pages."""
    found = {}
    with open(f"/proc/{pid}/status") as f:
        for line in f:
            key, _, rest = line.partition(":")
            if key in ("VmRSS", "RssAnon"):
                found[key] = int(rest.split()[0]) / 1024.0
    return found.get("VmRSS", float("nan")), found.get("RssAnon", float("nan"))


pid = None
rows = []
with open(os.path.join(out, "game.out"), "w") as raw, open(os.path.join(out, "rounds.tsv"), "w") as table:
    table.write("round\tlevel\tresult\tresident_mb\tmanaged_mb\tgpu_resources\tminutes\tanonymous_mb\n")
    for line in proc.stdout:
        raw.write(line)
        raw.flush()
        if not line.startswith("{"):
            continue
        record = json.loads(line)
        if pid is None:
            pid = game_pid()
        rss, anonymous = memory_mb(pid)
        row = (record["round"], record["level"], record["result"], rss, record["managedBytes"] / 1048576.0,
               record.get("gpuResources", -1), (time.monotonic() - started) / 60.0, anonymous)
        rows.append(row)
        table.write("%d\t%d\t%s\t%.1f\t%.1f\t%d\t%.1f\t%.1f\n" % row)
        table.flush()
code = proc.wait()


def fit(xs, ys):
    n = len(xs)
    mx, my = sum(xs) / n, sum(ys) / n
    sxx = sum((x - mx) ** 2 for x in xs)
    return sum((x - mx) * (y - my) for x, y in zip(xs, ys)) / sxx if sxx else 0.0


print(f"soak: {len(rows)} of {rounds} rounds, {sum(r[2] == 'win' for r in rows)} won, exit code {code}, "
      f"{(time.monotonic() - started) / 60:.0f} min; table in {out}/rounds.tsv")
after = [r for r in rows if r[0] >= warm_up]
if len(after) >= 2:
    xs = [r[0] for r in after]
    for name, index, unit in (("resident", 3, " MB"), ("  own (anon)", 7, " MB"), ("managed heap", 4, " MB"), ("GPU resources", 5, "")):
        ys = [r[index] for r in after]
        print(f"  {name:13} round {after[0][0]}: {ys[0]:.1f}{unit}, round {after[-1][0]}: {ys[-1]:.1f}{unit}; "
              f"slope {fit(xs, ys):+.3f}{unit} a round over rounds {xs[0]}-{xs[-1]}; "
              f"range {min(ys):.1f} to {max(ys):.1f}{unit} (spread {max(ys) - min(ys):.1f}); "
              f"mean of the first half {sum(ys[:len(ys) // 2]) / (len(ys) // 2):.1f}, "
              f"of the second {sum(ys[len(ys) // 2:]) / (len(ys) - len(ys) // 2):.1f}")
sys.exit(0 if code == 0 and len(rows) == rounds else 1)
PY
