#!/usr/bin/env python3
"""How long the scripted player takes over each level, over several seeds.

Runs the headless game with the scripted player once per seed (a few at a time), each from a new game in a
fresh save folder, reads "Level N completed after M s" from its log and the steps of its balance report, and
prints a Markdown table: level, then the fewest, median and most minutes it took over the seeds. Under it, per
seed, when the first crate was bought and the longest ratio of a level's time to the one before it.

    python3 tools/pacing.py                       # seeds 1-5, five hours of game time each
    python3 tools/pacing.py --seeds 1-8 --hours 2 --keep /tmp/pacing

Build Release first (dotnet build -c Release); --dll points at another build or a copy of one.
"""

import argparse
import concurrent.futures
import csv
import os
import re
import statistics
import subprocess
import sys
import tempfile

ROOT = os.path.dirname(os.path.dirname(os.path.abspath(__file__)))
DLL = os.path.join(ROOT, "src", "Tessarine.WaterPark.Desktop", "bin", "Release", "net10.0",
                   "Tessarine.WaterPark.Desktop.dll")
COMPLETED = re.compile(r"Level (\d+) completed after (\d+) s")
CRATE = re.compile(r"crate (\d+) bought")
LEVEL_DONE = re.compile(r"level (\d+) completed")
FRAMES_PER_HOUR = 60 * 60 * 60


def seeds(text):
    out = []
    for part in text.split(","):
        if "-" in part:
            a, b = part.split("-")
            out.extend(range(int(a), int(b) + 1))
        elif part:
            out.append(int(part))
    return out


def run(dll, seed, frames, folder):
    """One run: the seconds of each completed level, and the report's steps as (minute, step)."""
    report = os.path.join(folder, f"seed{seed}.csv")
    save = tempfile.mkdtemp(prefix=f"pacing-save{seed}-")
    cmd = ["dotnet", dll, "--headless", "--autoplay", "--seed", str(seed), "--frames", str(frames),
           "--report", report, "--save-dir", save]
    done = subprocess.run(cmd, capture_output=True, text=True)
    if done.returncode != 0:
        raise RuntimeError(f"seed {seed}: exit code {done.returncode}\n{done.stderr[-2000:]}")
    levels = {}
    for m in COMPLETED.finditer(done.stdout + done.stderr):
        levels[int(m.group(1))] = int(m.group(2))
    steps = []
    with open(report, newline="") as f:
        for row in csv.DictReader(f):
            if row["step"]:
                steps.append((float(row["minute"]), row["step"]))
    return seed, levels, steps


def first(steps, pattern):
    for minute, step in steps:
        m = pattern.fullmatch(step)
        if m:
            return minute, int(m.group(1))
    return None


def main():
    ap = argparse.ArgumentParser(description=__doc__, formatter_class=argparse.RawDescriptionHelpFormatter)
    ap.add_argument("--seeds", default="1-5", help="seeds, e.g. 1-5 or 1,3,9 (default 1-5)")
    ap.add_argument("--hours", type=float, default=5.0, help="hours of game time per run (default 5)")
    ap.add_argument("--jobs", type=int, default=5, help="runs at once (default 5)")
    ap.add_argument("--dll", default=DLL, help="the game's Desktop dll (default: the Release build)")
    ap.add_argument("--keep", help="folder for the reports (default: a temporary one)")
    args = ap.parse_args()

    if not os.path.exists(args.dll):
        sys.exit(f"{args.dll} is missing: build it first (dotnet build -c Release)")
    folder = args.keep or tempfile.mkdtemp(prefix="pacing-")
    os.makedirs(folder, exist_ok=True)
    frames = int(args.hours * FRAMES_PER_HOUR)
    todo = seeds(args.seeds)
    with concurrent.futures.ThreadPoolExecutor(max_workers=max(1, args.jobs)) as pool:
        results = sorted(pool.map(lambda s: run(args.dll, s, frames, folder), todo))

    # a level counts only where every seed completed it, so the table never mixes a short list in
    common = set.intersection(*(set(levels) for _, levels, _ in results)) if results else set()
    print(f"Minutes per level, scripted player, seeds {args.seeds}, {args.hours:g} h ({frames} frames) each")
    print()
    print("| level | min | median | max |")
    print("|---|---|---|---|")
    for n in sorted(common):
        minutes = [levels[n] / 60.0 for _, levels, _ in results]
        print(f"| {n} | {min(minutes):.1f} | {statistics.median(minutes):.1f} | {max(minutes):.1f} |")
    print()
    print("| seed | levels | first crate bought | during level | worst ratio to the level before |")
    print("|---|---|---|---|---|")
    for seed, levels, steps in results:
        crate = first(steps, CRATE)
        where = "never"
        during = ""
        if crate:
            where = f"{crate[0]:.1f} min"
            ended = sum(1 for minute, step in steps if LEVEL_DONE.fullmatch(step) and minute <= crate[0])
            during = str(ended + 1)
        ratios = [levels[n] / levels[n - 1] for n in sorted(levels) if n - 1 in levels and levels[n - 1] > 0]
        worst = f"{max(ratios):.2f}" if ratios else ""
        print(f"| {seed} | {len(levels)} | {where} | {during} | {worst} |")
    print()
    print(f"reports in {folder}")


if __name__ == "__main__":
    main()
