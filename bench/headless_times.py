#!/usr/bin/env python3
"""Process time of short headless runs: launches each build in turn, ROUNDS times, and prints the medians of the
wall-clock and CPU seconds of "start" (two frames of the main menu) and "W1L1" (its solution to the finish):

    python3 bench/headless_times.py 7 "dll=dotnet src/Parkour.Desktop/bin/Release/net10.0/Parkour.dll" \\
        "r2r=/tmp/pub/Parkour" "native=/tmp/aot/Parkour"

The builds take turns, so a change in the machine's load falls on all of them alike.
"""
import os
import resource
import shlex
import statistics
import subprocess
import sys
import tempfile
import time

ROOT = os.path.dirname(os.path.dirname(os.path.abspath(__file__)))
RUNS = {
    "start": ["--headless", "--frames", "2"],
    "W1L1": ["--headless", "--scene", "W1L1", "--input-script", os.path.join(ROOT, "content/solutions/W1L1.txt"),
             "--frames", "7200", "--until-end"],
}


def run_once(words, args):
    with tempfile.TemporaryDirectory() as data:
        before = resource.getrusage(resource.RUSAGE_CHILDREN)
        t = time.perf_counter()
        subprocess.run(words + args + ["--data-dir", data], stdout=subprocess.DEVNULL, stderr=subprocess.DEVNULL, check=True)
        wall = time.perf_counter() - t
        after = resource.getrusage(resource.RUSAGE_CHILDREN)
    cpu = (after.ru_utime - before.ru_utime) + (after.ru_stime - before.ru_stime)
    return wall, cpu


def main():
    rounds = int(sys.argv[1])
    builds = [(b.split("=", 1)[0], shlex.split(b.split("=", 1)[1])) for b in sys.argv[2:]]
    times = {(label, run): [] for label, _ in builds for run in RUNS}
    for _ in range(rounds):
        for label, words in builds:
            for run, args in RUNS.items():
                times[(label, run)].append(run_once(words, args))
    print(f"load average {os.getloadavg()[0]:.1f} at the end; medians of {rounds} runs, wall / CPU seconds")
    for label, _ in builds:
        cells = []
        for run in RUNS:
            t = times[(label, run)]
            cells.append(f"{run} {statistics.median(w for w, _ in t):.3f} / {statistics.median(c for _, c in t):.3f}")
        print(f"{label}: " + ", ".join(cells))


if __name__ == "__main__":
    main()
