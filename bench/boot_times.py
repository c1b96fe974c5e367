#!/usr/bin/env python3
"""Boot time of window runs: launches each build in turn, ROUNDS times, and prints the medians of the
"First frame after N ms (...)" line each run logs, stage by stage. Run it under Xvfb, e.g.

    xvfb-run -a -s "-screen 0 1280x720x24" python3 bench/boot_times.py 11 \\
        "dll=dotnet src/Parkour.Desktop/bin/Release/net10.0/Parkour.dll" "publish=/tmp/pub/Parkour"

A build is LABEL=COMMAND; leading NAME=VALUE words of the command are set in its environment. The builds take
turns, so a change in the machine's load falls on all of them alike.
"""
import os
import re
import shlex
import statistics
import subprocess
import sys
import tempfile
import time

LINE = re.compile(r"First frame after (\d+) ms \((.*)\)")


def run_once(words, env, data_dir):
    p = subprocess.Popen(words + ["--frames", "3", "--data-dir", data_dir], stdout=subprocess.PIPE,
                         stderr=subprocess.DEVNULL, text=True, env=env)
    found = None
    for line in p.stdout:
        m = LINE.search(line)
        if m:
            found = m
    p.wait()
    if found is None:
        raise SystemExit(f"no boot line from: {' '.join(words)}")
    stages = {"first frame": int(found.group(1))}
    for part in found.group(2).replace("; alongside: ", ", +").split(", "):
        name, ms = part.rsplit(" ", 1)
        stages[name] = int(ms)
    return stages


def main():
    if len(sys.argv) < 3:
        raise SystemExit(__doc__)
    rounds = int(sys.argv[1])
    builds = []
    for arg in sys.argv[2:]:
        label, command = arg.split("=", 1)
        words, env = shlex.split(command), dict(os.environ)
        while words and re.match(r"^[A-Za-z_][A-Za-z0-9_]*=", words[0]):
            name, value = words.pop(0).split("=", 1)
            env[name] = value
        builds.append((label, words, env))
    seen = {label: {} for label, _, _ in builds}
    with tempfile.TemporaryDirectory() as data_dir:
        for _ in range(rounds):
            for label, words, env in builds:
                for name, ms in run_once(words, env, data_dir).items():
                    seen[label].setdefault(name, []).append(ms)
                time.sleep(0.3)
    print(f"load average {os.getloadavg()[0]:.1f} at the end; medians of {rounds} runs (ms), + = on another thread alongside")
    for label, stages in seen.items():
        whole = stages.pop("first frame")
        print(f"{label}: first frame {statistics.median(whole):.0f} (fastest {min(whole)}, slowest {max(whole)})")
        print("    " + ", ".join(f"{name} {statistics.median(ms):.0f}" for name, ms in stages.items()))


if __name__ == "__main__":
    main()
