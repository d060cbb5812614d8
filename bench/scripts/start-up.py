#!/usr/bin/env python3
"""Start to the first presented frame of the game's real start (the splash) against bare windows, side by side.

Each run starts a command, times it to its "first-frame" line and kills it; the commands alternate run by run so
drift of the machine affects them alike. The bare windows are the window bench's child process
(`Fourfold.Bench.dll --bare-window [--no-msaa]`: a raylib window with the game's flags that opens, clears and
presents one frame); the builds are given as NAME=path/to/fourfold.dll[,KEY=VALUE...], with environment settings
after the path (as ./run.sh sets them) and the game's options after a lone --.

    DISPLAY=:N python3 bench/scripts/start-up.py --runs 11 --content content --data DIR \\
        jit=src/app/bin/Release/net10.0/fourfold.dll r2r=out/game/fourfold.dll -- --anti-aliasing smooth
"""
import argparse, os, statistics, subprocess, sys, time
import builds

BENCH = "bench/Fourfold.Bench/bin/Release/net10.0/Fourfold.Bench.dll"

def timed(cmd, env):
    start = time.monotonic()
    p = subprocess.Popen(cmd, stdout=subprocess.PIPE, stderr=subprocess.DEVNULL, env=env, text=True)
    found = False
    for line in p.stdout:
        if line.startswith("first-frame"): found = True; break
    elapsed = (time.monotonic() - start) * 1000
    p.kill(); p.wait()
    if not found: sys.exit(f"{' '.join(cmd)} ended without a first-frame line")
    return elapsed

def main():
    argv = sys.argv[1:]
    extra = argv[argv.index("--") + 1:] if "--" in argv else []
    argv = argv[:argv.index("--")] if "--" in argv else argv
    ap = argparse.ArgumentParser()
    ap.add_argument("--runs", type=int, default=11)
    ap.add_argument("--content", required=True)
    ap.add_argument("--data", required=True, help="data folder the game starts from (kept between runs)")
    ap.add_argument("builds", nargs="+")
    a = ap.parse_args(argv)
    rows = [("bare window, no MSAA", ["dotnet", BENCH, "--bare-window", "--no-msaa"], dict(os.environ)),
            ("bare window, MSAA 4x", ["dotnet", BENCH, "--bare-window"], dict(os.environ))]
    for b in a.builds:
        name, build = b.split("=", 1)
        dll, env = builds.parse(build)
        rows.append((name, builds.command(dll) + ["--content", a.content, "--data-dir", a.data, "--report-first-frame"] + extra, env))
    times = {name: [] for name, _, _ in rows}
    load = [open("/proc/loadavg").read().split()[0]]
    for _ in range(a.runs):
        for name, cmd, env in rows:
            times[name].append(timed(cmd, env))
    load.append(open("/proc/loadavg").read().split()[0])
    bare = statistics.median(times["bare window, no MSAA"])
    print(f"load average {load[0]} -> {load[1]}, n = {a.runs} each")
    for name, _, _ in rows:
        s = sorted(times[name])
        print(f"{name}: {s[0]:.0f} / {statistics.median(s):.0f} / {s[-1]:.0f} ms, {statistics.median(s) / bare:.2f} x bare no-MSAA")

if __name__ == "__main__":
    main()
