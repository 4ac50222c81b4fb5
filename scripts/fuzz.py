#!/usr/bin/env python3
"""Feeds the game damaged files and reports what it does with them (run through scripts/fuzz.sh).

Three kinds of mutants, each made from the shipped files by a seeded random generator:
  levels   a level file, checked with `kestrow --check-levels FILE`; with --play, a file the
           checker accepts is then played for one headless round by the bot, as level 1 in
           a copy of the game's directory (it must end, as a win or a loss);
  configs  one of the five central configuration files, in a copy of the game's directory,
           then one headless round played by the bot;
  saves    the saved preferences and their backup, then a short headless run on them.
A case fails when the process crashes (a signal, an exit code other than those documented),
prints a stack trace or "stopped by an unexpected error", runs past the time limit, or grows
past the memory limit. The report gives cases tried, failures (kept for inspection) and the
worst case by time and by peak resident memory.
"""
import argparse
import copy
import json
import os
import random
import re
import shutil
import signal
import subprocess
import sys
import tempfile
import time
from concurrent.futures import ThreadPoolExecutor

EXTREMES = [0, -1, 1, -0.0, 1e-9, 1e9, -1e9, 1e30, -1e30, 3.4e38, 1e308, 2147483647, -2147483648,
            9223372036854775807, 0.5, 1000.0, 1000.001, 10000.0, 10000.5]
WEIRD = ["", " ", "\u001b[31m", "a\nb", "\u0000", "x" * 5000, "é", "../../etc/passwd", "Enemy", "Crate",
         "Player", "ShootingPoint", "Box", "Cylinder", "Ramp", "null", "{}", "\ud7ff"]
CONFIGS = ["core.json", "levels.json", "camera.json", "dev.json", "dynamic-difficulty.json"]
CRASH_MARKERS = ["stopped by an unexpected error", "Unhandled exception", "   at ", "Segmentation fault", "core dumped"]


def strip_comments(text):
    return re.sub(r"(?m)^\s*//.*$", "", text)


def walk(node, path=()):
    """Every (container, key) of a JSON tree, parents first."""
    out = []
    if isinstance(node, dict):
        for k in list(node):
            out.append((node, k))
            out.extend(walk(node[k], path + (k,)))
    elif isinstance(node, list):
        for i in range(len(node)):
            out.append((node, i))
            out.extend(walk(node[i], path + (i,)))
    return out


def mutate_tree(rng, tree):
    """One to four structural edits of a JSON tree; returns text."""
    tree = copy.deepcopy(tree)
    depth = 0
    for _ in range(rng.randint(1, 4)):
        spots = walk(tree)
        if not spots:
            break
        parent, key = rng.choice(spots)
        value = parent[key]
        op = rng.randrange(10)
        if op == 0 and isinstance(parent, dict):
            del parent[key]
        elif op == 1:
            parent[key] = rng.choice(EXTREMES)
        elif op == 2:
            parent[key] = rng.choice(WEIRD)
        elif op == 3:
            parent[key] = rng.choice([None, True, False, [], {}, [1, 2], {"x": 1}])
        elif op == 4 and isinstance(value, list) and value:
            # Many copies of one element: stacked enemies, thousands of props.
            parent[key] = value + [copy.deepcopy(rng.choice(value)) for _ in range(rng.choice([10, 100, 1000, 10000]))]
        elif op == 5 and isinstance(value, (int, float)) and not isinstance(value, bool):
            parent[key] = value * rng.choice([-1, 0, 10, 1000, 1e6]) + rng.choice([0, 0.001, -0.001])
        elif op == 6 and isinstance(parent, dict):
            parent[rng.choice(["Extra", key + "s", key.lower() if isinstance(key, str) else "k"])] = value
        elif op == 7:
            # Deep nesting, written into the text below (too deep for this script's own JSON).
            parent[key] = "__NEST__"
            depth = rng.choice([10, 100, 5000])
        elif op == 8 and isinstance(value, list) and len(value) == 3:
            parent[key] = value[:rng.choice([0, 1, 2])] + ([1, 2] if rng.random() < 0.5 else [])
        else:
            parent[key] = copy.deepcopy(value)
    text = json.dumps(tree, ensure_ascii=rng.random() < 0.5)
    return text.replace('"__NEST__"', "[" * depth + "1" + "]" * depth) if depth else text


def mutate_bytes(rng, data):
    """Damage of the raw bytes: a cut, a flipped byte, junk, a duplicated span, an empty file."""
    data = bytearray(data)
    op = rng.randrange(6)
    if op == 0 and data:
        del data[rng.randrange(len(data)):]
    elif op == 1 and data:
        for _ in range(rng.randint(1, 8)):
            data[rng.randrange(len(data))] = rng.randrange(256)
    elif op == 2:
        at = rng.randrange(len(data) + 1)
        data[at:at] = bytes(rng.randrange(256) for _ in range(rng.randint(1, 64)))
    elif op == 3 and data:
        a = rng.randrange(len(data))
        b = min(len(data), a + rng.randint(1, 200))
        data[a:a] = data[a:b] * rng.randint(1, 50)
    elif op == 4:
        data = bytearray(b"\xef\xbb\xbf") + data
    else:
        data = bytearray()
    return bytes(data)


def mutant(rng, tree, raw):
    return (mutate_tree(rng, tree).encode("utf-8", "surrogatepass") if rng.random() < 0.7 else mutate_bytes(rng, raw))


def run(cmd, timeout, env=None, cwd=None):
    """Runs a command; returns (exit code or -signal, seconds, peak RSS in MB, output, timed out)."""
    start = time.monotonic()
    with tempfile.TemporaryFile() as out:
        p = subprocess.Popen(cmd, stdout=out, stderr=subprocess.STDOUT, env=env, cwd=cwd, start_new_session=True)
        timed_out = False
        while True:
            pid, status, usage = os.wait4(p.pid, os.WNOHANG)
            if pid:
                break
            if time.monotonic() - start > timeout:
                timed_out = True
                os.killpg(p.pid, signal.SIGKILL)
                pid, status, usage = os.wait4(p.pid, 0)
                break
            time.sleep(0.02)
        p.returncode = os.waitstatus_to_exitcode(status)
        seconds = time.monotonic() - start
        out.seek(0)
        text = out.read().decode("utf-8", "replace")
    return p.returncode, seconds, usage.ru_maxrss / 1024.0, text, timed_out


def judge(code, seconds, rss, text, timed_out, allowed, limit_s, limit_mb):
    problems = []
    if timed_out:
        problems.append(f"still running after {limit_s:g} s")
    elif code not in allowed:
        problems.append(f"exit code {code}")
    if rss > limit_mb:
        problems.append(f"peak memory {rss:.0f} MB")
    for marker in CRASH_MARKERS:
        if marker in text:
            problems.append(f"printed {marker.strip()!r}")
            break
    return problems


def saved(path):
    with open(path, encoding="utf-8") as f:
        values = json.load(f)["values"]
    return values.get("Level", {}).get("int", 0), values.get("Money", {}).get("int", 0)


def lost_progress(source, data, data_dir):
    """A damaged file that is not JSON must give way to its sound backup: nothing saved is lost."""
    try:
        json.loads(data.decode("utf-8"))
        return []  # readable JSON with other values: whether they are in range is checked on load, not here
    except (ValueError, RecursionError):
        pass  # not JSON (or nested past any reader's depth): the game must fall back to the backup
    before = saved(source)
    try:
        after = saved(os.path.join(data_dir, "prefs.json"))
    except (OSError, ValueError, KeyError, TypeError) as e:
        return [f"the saved preferences did not load after the run ({e})"]
    if after < before:
        return [f"saved level and money went from {before} to {after}"]
    return []


def main():
    ap = argparse.ArgumentParser()
    ap.add_argument("kind", choices=["levels", "configs", "saves"])
    ap.add_argument("--seed", type=int, default=1)
    ap.add_argument("--count", type=int, default=100)
    ap.add_argument("--game", required=True, help="the built game's directory")
    ap.add_argument("--jobs", type=int, default=3)
    ap.add_argument("--time-limit", type=float, default=10.0)
    ap.add_argument("--memory-limit", type=float, default=1024.0, help="MB")
    ap.add_argument("--keep", default=None, help="where failing cases are kept")
    ap.add_argument("--play", action="store_true", help="levels: play each level the checker accepts")
    args = ap.parse_args()

    game_dir = os.path.abspath(args.game)
    work = tempfile.mkdtemp(prefix=f"kestrow-fuzz-{args.kind}-")
    keep = args.keep or os.path.join(work, "failures")
    os.makedirs(keep, exist_ok=True)
    rng = random.Random(args.seed)

    if args.kind == "levels":
        folder = os.path.join(game_dir, "assets/levels")
        sources = sorted(os.path.join(folder, f) for f in os.listdir(folder) if f.endswith(".json"))
    elif args.kind == "configs":
        sources = [os.path.join(game_dir, "assets/configs", f) for f in CONFIGS]
    else:
        # A saved game to damage: what a short run leaves behind.
        seed_data = os.path.join(work, "seed-data")
        run([os.path.join(game_dir, "kestrow"), "--headless", "--autoplay", "--rounds", "2", "--offline", "--data-dir", seed_data], 60)
        sources = [os.path.join(seed_data, "prefs.json")]
    originals = {}
    for path in sources:
        raw = open(path, "rb").read()
        try:
            tree = json.loads(strip_comments(raw.decode("utf-8")))
        except ValueError:
            tree = {}
        originals[path] = (tree, raw)

    # Every mutant is made up front, so a seed always gives the same cases whatever the timing.
    cases = []
    for i in range(args.count):
        source = rng.choice(sources)
        tree, raw = originals[source]
        cases.append((i, source, mutant(rng, tree, raw), rng.randrange(1 << 30), rng.random()))

    def one(case):
        i, source, data, seed, pick = case
        home = os.path.join(work, f"case-{i:05}")
        os.makedirs(home)
        data_dir = os.path.join(home, "data")
        if args.kind == "levels":
            target = os.path.join(home, os.path.basename(source))
            open(target, "wb").write(data)
            cmd = [os.path.join(game_dir, "kestrow"), "--check-levels", target, "--data-dir", data_dir]
            allowed = {0, 1}
        elif args.kind == "configs":
            # A copy of the game's directory whose one file is damaged (the binaries are linked, not copied).
            copy_dir = os.path.join(home, "game")
            shutil.copytree(game_dir, copy_dir, copy_function=os.link, ignore=shutil.ignore_patterns("*.pdb"))
            target = os.path.join(copy_dir, "assets/configs", os.path.basename(source))
            os.unlink(target)
            open(target, "wb").write(data)
            cmd = [os.path.join(copy_dir, "kestrow"), "--headless", "--autoplay", "--rounds", "1", "--offline",
                   "--seed", str(seed), "--data-dir", data_dir]
            allowed = {0}
        else:
            os.makedirs(data_dir)
            shutil.copy(os.path.join(os.path.dirname(source), "prefs.json"), os.path.join(data_dir, "prefs.json.bak"))
            # Either the file alone is damaged (its backup is sound), or both are.
            open(os.path.join(data_dir, "prefs.json"), "wb").write(data)
            if pick < 0.3:
                open(os.path.join(data_dir, "prefs.json.bak"), "wb").write(data)
            elif pick < 0.4:
                os.unlink(os.path.join(data_dir, "prefs.json.bak"))
            cmd = [os.path.join(game_dir, "kestrow"), "--headless", "--frames", "120", "--offline", "--seed", str(seed), "--data-dir", data_dir]
            allowed = {0}
        code, seconds, rss, text, timed_out = run(cmd, args.time_limit)
        problems = judge(code, seconds, rss, text, timed_out, allowed, args.time_limit, args.memory_limit)
        if args.kind == "saves" and pick >= 0.4 and not problems:
            problems += lost_progress(source, data, data_dir)
        if args.kind == "levels" and args.play and code == 0 and not problems:
            copy_dir = os.path.join(home, "game")
            shutil.copytree(game_dir, copy_dir, copy_function=os.link, ignore=shutil.ignore_patterns("*.pdb"))
            level = os.path.join(copy_dir, "assets/levels/level-01.json")
            os.unlink(level)
            open(level, "wb").write(data)
            play = [os.path.join(copy_dir, "kestrow"), "--headless", "--autoplay", "--rounds", "1", "--level", "1", "--offline",
                    "--seed", str(seed), "--data-dir", data_dir + "-play"]
            code, played_s, played_rss, played, timed_out = run(play, args.time_limit)
            problems = judge(code, played_s, played_rss, played, timed_out, {0}, args.time_limit, args.memory_limit)
            if '"result":' not in played:
                problems.append("accepted, but the round did not end")
            text += "\n--- played ---\n" + " ".join(play) + "\n" + played
            seconds, rss = max(seconds, played_s), max(rss, played_rss)
        if problems:
            kept = os.path.join(keep, f"case-{i:05}")
            os.makedirs(kept, exist_ok=True)
            open(os.path.join(kept, os.path.basename(source)), "wb").write(data)
            open(os.path.join(kept, "output.txt"), "w").write(" ".join(cmd) + "\n" + text)
        shutil.rmtree(home, ignore_errors=True)
        return i, os.path.basename(source), code, seconds, rss, problems

    results = []
    with ThreadPoolExecutor(max_workers=args.jobs) as pool:
        for r in pool.map(one, cases):
            results.append(r)
            if r[5]:
                print(f"FAIL case {r[0]} ({r[1]}): {'; '.join(r[5])}", flush=True)

    failures = [r for r in results if r[5]]
    slowest = max(results, key=lambda r: r[3])
    largest = max(results, key=lambda r: r[4])
    codes = {}
    for r in results:
        codes[r[2]] = codes.get(r[2], 0) + 1
    print(f"{args.kind}: {len(results)} cases (seed {args.seed}), {len(failures)} failures; "
          f"exit codes {dict(sorted(codes.items()))}; "
          f"slowest case {slowest[0]} ({slowest[1]}) {slowest[3]:.2f} s; "
          f"largest case {largest[0]} ({largest[1]}) {largest[4]:.0f} MB peak resident")
    if failures:
        print(f"failing cases kept in {keep}")
    else:
        shutil.rmtree(work, ignore_errors=True)
    sys.exit(1 if failures else 0)


if __name__ == "__main__":
    main()
