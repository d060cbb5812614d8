#!/usr/bin/env python3
"""Peak memory in the window: the game played by its bot through N levels against a bare raylib window, side by side.

Each run copies a data folder, starts the build with --autoplay and samples the process every half second
(VmHWM and VmRSS from /proc/PID/status, Pss from /proc/PID/smaps_rollup) until the bot has won N levels
(autoplay.log) or the time runs out; the bare window (Fourfold.Bench --bare-window --frames F) is sampled the
same way while it presents. Builds and the bare window alternate run by run.

    DISPLAY=:N python3 bench/scripts/peak-memory.py --data DIR --content DIR --levels 20 --runs 1 \
        --bare bench/Fourfold.Bench/bin/Release/net10.0/Fourfold.Bench.dll NAME=path/to/fourfold.dll[,KEY=VALUE...] ...

A build may carry environment settings after its path (as ./run.sh and the package's launcher set them).
"""
import argparse, os, shutil, statistics, subprocess, sys, tempfile, time
import builds

def kb(path, key):
    try:
        with open(path) as f:
            for line in f:
                if line.startswith(key):
                    return int(line.split()[1])
    except OSError:
        pass
    return 0

def sample(pid, peak):
    peak["hwm"] = max(peak["hwm"], kb(f"/proc/{pid}/status", "VmHWM:"))
    peak["pss"] = max(peak["pss"], kb(f"/proc/{pid}/smaps_rollup", "Pss:"))

def won(log):
    try:
        with open(log) as f:
            return sum(1 for line in f if line.split()[2:3] == ["won"])
    except OSError:
        return 0

def game(build, data, content, levels, seed, limit):
    dll, env = builds.parse(build)
    work = tempfile.mkdtemp(prefix="peak-memory-")
    try:
        d = os.path.join(work, "data"); shutil.copytree(data, d)
        log = os.path.join(d, "autoplay.log")
        before = won(log)
        cmd = builds.command(dll) + ["--data-dir", d, "--content", content, "--autoplay", str(seed), "--seconds", str(limit)]
        p = subprocess.Popen(cmd, stdout=subprocess.DEVNULL, stderr=subprocess.DEVNULL, env=env)
        peak = {"hwm": 0, "pss": 0}
        start = time.monotonic()
        try:
            while p.poll() is None and won(log) - before < levels and time.monotonic() - start < limit:
                sample(p.pid, peak)
                time.sleep(0.5)
            sample(p.pid, peak)
        finally:
            p.kill(); p.wait()
        return peak, won(log) - before, time.monotonic() - start
    finally:
        shutil.rmtree(work, ignore_errors=True)

def bare(dll, frames):
    p = subprocess.Popen(["dotnet", dll, "--bare-window", "--no-msaa", "--frames", str(frames)], stdout=subprocess.DEVNULL, stderr=subprocess.DEVNULL)
    peak = {"hwm": 0, "pss": 0}
    while p.poll() is None:
        sample(p.pid, peak)
        time.sleep(0.25)
    return peak

def spread(xs):
    return f"{min(xs):.1f} / {statistics.median(xs):.1f} / {max(xs):.1f}"

def main():
    a = argparse.ArgumentParser()
    a.add_argument("--data", required=True); a.add_argument("--content", required=True)
    a.add_argument("--levels", type=int, default=20); a.add_argument("--runs", type=int, default=1)
    a.add_argument("--seed", type=int, default=3); a.add_argument("--limit", type=int, default=1200)
    a.add_argument("--bare", required=True, help="Fourfold.Bench.dll"); a.add_argument("--bare-frames", type=int, default=600)
    a.add_argument("builds", nargs="+")
    o = a.parse_args()
    named = [b.split("=", 1) for b in o.builds]
    rows = {"bare window, no MSAA": []}
    rows.update({n: [] for n, _ in named})
    for _ in range(o.runs):
        rows["bare window, no MSAA"].append((bare(o.bare, o.bare_frames), None, None))
        for n, dll in named:
            rows[n].append(game(dll, o.data, o.content, o.levels, o.seed, o.limit))
    base = statistics.median(r[0]["hwm"] for r in rows["bare window, no MSAA"]) / 1024
    for n, rs in rows.items():
        hwm = [r[0]["hwm"] / 1024 for r in rs]; pss = [r[0]["pss"] / 1024 for r in rs]
        extra = "" if rs[0][1] is None else f", levels won {[r[1] for r in rs]} in {[round(r[2]) for r in rs]} s, share over the bare window {statistics.median(hwm) - base:.1f} MB"
        print(f"{n}: peak RSS {spread(hwm)} MB, peak PSS {spread(pss)} MB (min/median/max of {len(rs)}){extra}")

if __name__ == "__main__":
    sys.exit(main())
