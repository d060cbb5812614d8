#!/usr/bin/env python3
"""Start to the first frame of the saved level that takes a tap, for several builds side by side.

Each run copies a data folder with a saved level, starts the game with --layout-file and polls that file until
it names a level scene with an interactable element. Builds alternate run by run.

    DISPLAY=:N python3 bench/scripts/first-tap.py --data DIR --content DIR --runs 9 NAME=path/to/fourfold.dll[,KEY=VALUE...] ...

With --after-splash the builds also get --report-frames, and each run reports the time from the end of the splash
(the last frame drawn on the Splash scene, in the game's own clock since its process started) to that first
frame that takes a tap, and the costliest frame after the splash up to it.

A build may carry environment settings after its path (as ./run.sh and the package's launcher set them).
"""
import argparse, json, os, shutil, statistics, subprocess, sys, tempfile, time
import builds

def one(build, data, content, after_splash):
    dll, env = builds.parse(build)
    work = tempfile.mkdtemp(prefix="first-tap-")
    try:
        d = os.path.join(work, "data"); shutil.copytree(data, d)
        layout = os.path.join(work, "layout.json")
        cmd = builds.command(dll) + ["--data-dir", d, "--content", content, "--layout-file", layout, "--seconds", "8"]
        frames = os.path.join(work, "frames.txt")
        if after_splash: cmd.append("--report-frames")
        start = time.monotonic()
        out = open(frames, "w")
        p = subprocess.Popen(cmd, stdout=out, stderr=subprocess.DEVNULL, env=env)
        try:
            while p.poll() is None and time.monotonic() - start < 30:
                try:
                    with open(layout) as f: doc = json.load(f)
                except (OSError, ValueError):
                    doc = None
                if doc and doc.get("scene", "").startswith("Level") and any(e.get("interactable") for e in doc.get("elements", [])):
                    tap = (time.monotonic() - start) * 1000
                    if not after_splash: return tap, None, None
                    time.sleep(0.3)  # the report of a frame comes one frame later
                    return (tap,) + splash_figures(frames, doc.get("scene"))
                time.sleep(0.002)
            return None
        finally:
            p.kill(); p.wait(); out.close()
    finally:
        shutil.rmtree(work, ignore_errors=True)

def splash_figures(frames, level):
    """(ms from the last Splash frame to the first frame on the level, the costliest frame's wall ms between)."""
    rows = []
    with open(frames) as f:
        for line in f:
            parts = line.split()
            if len(parts) == 6 and parts[0] == "frame":
                rows.append((float(parts[2]), float(parts[3]), parts[5]))
    ends = [t for t, _, scene in rows if scene == "Splash"]
    if not ends: return None, None
    after = [r for r in rows if r[0] > ends[-1]]
    on_level = [t for t, _, scene in after if scene == level]
    upto = [w for t, w, _ in after if not on_level or t <= on_level[0]]
    return (on_level[0] - ends[-1] if on_level else None), (max(upto) if upto else None)

def main():
    a = argparse.ArgumentParser()
    a.add_argument("--data", required=True); a.add_argument("--content", required=True); a.add_argument("--runs", type=int, default=9)
    a.add_argument("--after-splash", action="store_true")
    a.add_argument("builds", nargs="+")
    o = a.parse_args()
    builds = [b.split("=", 1) for b in o.builds]
    times = {n: [] for n, _ in builds}
    gaps = {n: [] for n, _ in builds}
    worst = {n: [] for n, _ in builds}
    for _ in range(o.runs):
        for n, dll in builds:
            r = one(dll, o.data, o.content, o.after_splash)
            if r is None: continue
            times[n].append(r[0])
            if r[1] is not None: gaps[n].append(r[1])
            if r[2] is not None: worst[n].append(r[2])
    def spread(xs): return f"min {min(xs):.0f} / median {statistics.median(xs):.0f} / max {max(xs):.0f} ms (n={len(xs)})"
    for n, ts in times.items():
        if not ts: print(f"{n}: never reached a level that takes a tap"); continue
        print(f"{n}: start to the first frame that takes a tap {spread(ts)}")
        if gaps[n]: print(f"{n}: end of the splash to the level's first frame {spread(gaps[n])}")
        if worst[n]: print(f"{n}: costliest frame after the splash (wall) {spread(worst[n])}")

if __name__ == "__main__":
    sys.exit(main())
