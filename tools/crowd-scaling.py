#!/usr/bin/env python3
"""Measures how the headless frame grows with the crowd: the big park of big-park-save.py at several visitor
counts, run with --headless --frames N --bench, in interleaved rounds, and the medians per count.

    python3 tools/crowd-scaling.py [--rounds 5] [--frames 1200] [--visitors 0,1000,2000,4000,8000] [BUILD ...]

A BUILD is the game's Desktop dll (default: this tree's Release build). Give two to compare them side by side:
every round runs each count on each build in turn, so a machine busy with other work slows all of them alike.
The table shows per build and count the median frame_ms_p50, what the crowd adds over an empty park, what
that comes to per visitor and against the smallest crowd's cost per visitor (a crowd that grows as it should
keeps this near 1), the median alloc_bytes_per_frame, and how many times real time the whole run went (the
simulated seconds, frames / 60, over the wall time of the process, start-up included: give --frames 36000 for
ten game minutes, where the start-up hardly counts); a second table the medians of the scene's passes
(update, routines and tweens, late update, physics), which say where a frame that grows too fast spends it.

The game brings back at most saveLimits.maxVisitorsPerSpawner visitors a path (500 in content/balance.json), so
a bigger crowd would silently run as 2,000. Each build is therefore run from a twin folder in the temporary
directory: hard links to (or, across file systems, copies of) its files, with a balance.json whose limit fits
the largest count asked for. The build itself is left as it is.
"""
import argparse
import json
import os
import shutil
import statistics
import subprocess
import sys
import tempfile
import time

HERE = os.path.dirname(os.path.abspath(__file__))
DEFAULT_BUILD = os.path.join(HERE, "..", "src", "Tessarine.WaterPark.Desktop", "bin", "Release", "net10.0",
                             "Tessarine.WaterPark.Desktop.dll")


SPAWNERS = 4
PASSES = ("update_ms_p50", "tweens_ms_p50", "late_update_ms_p50", "physics_ms_p50")


def twin_build(build, workdir, index, largest):
    """A copy of the build's folder whose balance.json lets every path bring back its share of the largest crowd."""
    src = os.path.dirname(build)
    dst = os.path.join(workdir, "build-%d" % index)
    try:
        shutil.copytree(src, dst, copy_function=os.link)
    except OSError:
        shutil.rmtree(dst, ignore_errors=True)
        shutil.copytree(src, dst)
    balance = os.path.join(dst, "content", "balance.json")
    with open(balance) as f:
        data = json.load(f)
    per_path = -(-largest // SPAWNERS)
    limits = data.setdefault("saveLimits", {})
    limits["maxVisitorsPerSpawner"] = max(int(limits.get("maxVisitorsPerSpawner", 0)), per_path)
    os.unlink(balance)  # a hard link: write a file of its own, not the build's
    with open(balance, "w") as f:
        json.dump(data, f, indent=2)
    return os.path.join(dst, os.path.basename(build))


def run_once(build, visitors, frames, workdir):
    save_dir = os.path.join(workdir, "park-%d" % visitors)
    # the game saves over the park when it quits: write it again so every run starts alike
    subprocess.run([sys.executable, os.path.join(HERE, "big-park-save.py"), save_dir, "--visitors", str(visitors)],
                   check=True, stdout=subprocess.DEVNULL)
    start = time.monotonic()
    run = subprocess.run(["dotnet", build, "--headless", "--frames", str(frames), "--bench", "--save-dir", save_dir],
                         check=True, capture_output=True, text=True)
    wall = time.monotonic() - start
    for line in reversed(run.stdout.splitlines()):
        line = line.strip()
        if line.startswith("{") and "frame_ms_p50" in line:
            figures = json.loads(line)
            figures["real_time"] = frames / 60.0 / wall
            if figures.get("visitors") != visitors:
                raise RuntimeError("%s ran %s visitors instead of %d" % (build, figures.get("visitors"), visitors))
            return figures
    raise RuntimeError("no --bench line from %s at %d visitors" % (build, visitors))


def main():
    parser = argparse.ArgumentParser(description=__doc__.splitlines()[0])
    parser.add_argument("builds", nargs="*", help="Desktop dll(s) to measure (default: this tree's Release build)")
    parser.add_argument("--rounds", type=int, default=5)
    parser.add_argument("--frames", type=int, default=1200)
    parser.add_argument("--visitors", default="0,1000,2000,4000,8000", help="comma-separated visitor counts")
    args = parser.parse_args()
    builds = [os.path.abspath(b) for b in (args.builds or [DEFAULT_BUILD])]
    counts = [int(v) for v in args.visitors.split(",")]
    for b in builds:
        if not os.path.isfile(b):
            parser.error("no build at %s (dotnet build src/Tessarine.WaterPark.Desktop -c Release)" % b)

    results = {(b, n): [] for b in builds for n in counts}
    with tempfile.TemporaryDirectory(prefix="crowd-scaling-") as workdir:
        twins = {b: twin_build(b, workdir, i, max(counts)) for i, b in enumerate(builds)}
        for r in range(args.rounds):
            for n in counts:
                for b in builds:
                    results[(b, n)].append(run_once(twins[b], n, args.frames, workdir))
            print("round %d of %d done" % (r + 1, args.rounds), file=sys.stderr)

    for i, b in enumerate(builds):
        print("build %d: %s" % (i + 1, b))
        print("%9s %10s %10s %13s %13s %14s %11s" % ("visitors", "p50 ms", "added ms", "us/visitor", "x smallest",
                                                       "alloc B/frame", "x realtime"))
        # what a crowd adds is measured over the empty park, when one was run
        empty = statistics.median(x["frame_ms_p50"] for x in results[(b, 0)]) if 0 in counts else 0.0
        first = None
        for n in counts:
            p50 = statistics.median(x["frame_ms_p50"] for x in results[(b, n)])
            alloc = statistics.median(x["alloc_bytes_per_frame"] for x in results[(b, n)])
            real = statistics.median(x["real_time"] for x in results[(b, n)])
            per = (p50 - empty) * 1000.0 / n if n > 0 else None
            if per is not None and first is None:
                first = per
            print("%9d %10.3f %10.3f %13s %13s %14.0f %11.1f" % (
                n, p50, p50 - empty, "%.3f" % per if per is not None else "-",
                "%.2f" % (per / first) if per is not None and first else "-", alloc, real))
        # where the frame went: builds from before the passes were timed print none
        if all(PASSES[0] in x for n in counts for x in results[(b, n)]):
            print("%9s %12s %10s %12s %10s" % ("visitors", "update ms", "tweens ms", "late upd. ms", "physics ms"))
            for n in counts:
                medians = [statistics.median(x[k] for x in results[(b, n)]) for k in PASSES]
                print("%9d %12.3f %10.3f %12.3f %10.3f" % (n, *medians))
    return 0


if __name__ == "__main__":
    sys.exit(main())
