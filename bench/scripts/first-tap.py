#!/usr/bin/env python3
"""Start to the first frame of the saved level that takes a tap, for several builds side by side.

Each run copies a data folder with a saved level, starts the game with --layout-file and polls that file until
it names a level scene with an interactable element. Builds alternate run by run.

    DISPLAY=:N python3 bench/scripts/first-tap.py --data DIR --content DIR --runs 9 NAME=path/to/fourfold.dll ...
"""
import argparse, json, os, shutil, statistics, subprocess, sys, tempfile, time

def one(dll, data, content):
    work = tempfile.mkdtemp(prefix="first-tap-")
    try:
        d = os.path.join(work, "data"); shutil.copytree(data, d)
        layout = os.path.join(work, "layout.json")
        cmd = ([dll] if not dll.endswith(".dll") else ["dotnet", dll]) + ["--data-dir", d, "--content", content, "--layout-file", layout, "--seconds", "8"]
        start = time.monotonic()
        p = subprocess.Popen(cmd, stdout=subprocess.DEVNULL, stderr=subprocess.DEVNULL)
        try:
            while p.poll() is None and time.monotonic() - start < 30:
                try:
                    with open(layout) as f: doc = json.load(f)
                except (OSError, ValueError):
                    doc = None
                if doc and doc.get("scene", "").startswith("Level") and any(e.get("interactable") for e in doc.get("elements", [])):
                    return (time.monotonic() - start) * 1000
                time.sleep(0.002)
            return None
        finally:
            p.kill(); p.wait()
    finally:
        shutil.rmtree(work, ignore_errors=True)

def main():
    a = argparse.ArgumentParser()
    a.add_argument("--data", required=True); a.add_argument("--content", required=True); a.add_argument("--runs", type=int, default=9)
    a.add_argument("builds", nargs="+")
    o = a.parse_args()
    builds = [b.split("=", 1) for b in o.builds]
    times = {n: [] for n, _ in builds}
    for _ in range(o.runs):
        for n, dll in builds:
            t = one(dll, o.data, o.content)
            if t is not None: times[n].append(t)
    for n, ts in times.items():
        if ts: print(f"{n}: min {min(ts):.0f} / median {statistics.median(ts):.0f} / max {max(ts):.0f} ms (n={len(ts)})")
        else: print(f"{n}: never reached a level that takes a tap")

if __name__ == "__main__":
    sys.exit(main())
