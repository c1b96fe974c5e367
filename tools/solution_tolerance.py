#!/usr/bin/env python3
"""How well each level's solution survives a person's timing.

Replays every solution in content/solutions (or the levels named) RUNS times through the game's own headless host,
each time with every press and release moved by a random amount of up to +-JITTER seconds, and prints how often the
runs finish (and, for races, win). The runs go side by side in separate processes.

    tools/solution_tolerance.py [--runs 30] [--jitter 0.066] [--jobs N] [--seed 1] [--dll Parkour.dll] [LEVEL ...]
    tools/solution_tolerance.py --script my_line.txt W1L6     # another line for one level

A release never comes before its press: moved past it, it stays one frame after the press. The same seed gives
the same jittered scripts, so two builds or two lines can be compared fairly. Licence: as the game's own code.
"""
import argparse
import concurrent.futures
import json
import os
import random
import shutil
import subprocess
import sys
import tempfile

FRAME = 1.0 / 60.0
SETTLE = 6.0
ROOT = os.path.normpath(os.path.join(os.path.dirname(os.path.abspath(__file__)), ".."))


def read_script(path):
    """The script's commands as (seconds, action, rest of the line), comments and blank lines left out."""
    commands = []
    with open(path, encoding="utf-8") as f:
        for raw in f:
            line = raw.split("#", 1)[0].strip()
            if not line:
                continue
            seconds, action, rest = line.split(None, 2)
            commands.append((float(seconds), action, rest))
    return commands


def jittered(commands, jitter, rng):
    """Every press and release moved by up to +-jitter; a release stays after its own press."""
    moved = []
    held = {}
    for seconds, action, rest in commands:
        t = max(0.0, seconds + rng.uniform(-jitter, jitter))
        if action == "down":
            held[rest] = t
        elif action == "up" and rest in held:
            t = max(t, held.pop(rest) + FRAME)
        moved.append((t, action, rest))
    moved.sort(key=lambda c: c[0])
    return "".join(f"{t:.4f} {action} {rest}\n" for t, action, rest in moved)


def build(root):
    artifacts = tempfile.mkdtemp(prefix="parkour-tolerance-")
    subprocess.run(["dotnet", "build", os.path.join(root, "src", "Parkour.Desktop"), "-c", "Release",
                    "--artifacts-path", artifacts, "-v", "q", "-nologo"], check=True, stdout=subprocess.DEVNULL)
    for folder, _, files in os.walk(os.path.join(artifacts, "bin")):
        if "Parkour.dll" in files:
            return os.path.join(folder, "Parkour.dll"), artifacts
    sys.exit("no Parkour.dll in the build")


def play(dll, content, level, script_text, frames):
    """Plays one script headless; returns (finished, place) from its report (place 0 when it is no race)."""
    work = tempfile.mkdtemp(prefix="parkour-run-")
    try:
        script = os.path.join(work, "script.txt")
        with open(script, "w", encoding="utf-8") as f:
            f.write(script_text)
        report = os.path.join(work, "report.json")
        subprocess.run(["dotnet", dll, "--headless", "--scene", level, "--input-script", script, "--frames", str(frames),
                        "--until-end", "--data-dir", work, "--content", content, "--report", report],
                       stdout=subprocess.DEVNULL, stderr=subprocess.DEVNULL, check=False)
        try:
            with open(report, encoding="utf-8") as f:
                run = json.load(f)
            events = run["events"]
        except (OSError, ValueError, KeyError):
            return False, 0, "no report"
        finished = any(e["kind"] == "finish" for e in events)
        place = next((int(e["detail"]) for e in events if e["kind"] == "place"), 0)
        deaths = [f"{e['t']:.2f}" for e in events if e["kind"] == "death"]
        player = run.get("player", {})
        story = f"deaths at {', '.join(deaths) or 'none'}; ended at t {run.get('gameTime')} x {player.get('x')} y {player.get('y')}"
        return finished, place, story
    finally:
        shutil.rmtree(work, ignore_errors=True)


def main():
    parser = argparse.ArgumentParser(description=__doc__, formatter_class=argparse.RawDescriptionHelpFormatter)
    parser.add_argument("levels", nargs="*", help="levels to try (default: every solution)")
    parser.add_argument("--runs", type=int, default=30)
    parser.add_argument("--jitter", type=float, default=0.066, help="largest move of a press or release, seconds")
    parser.add_argument("--jobs", type=int, default=max(1, (os.cpu_count() or 2) - 1))
    parser.add_argument("--seed", type=int, default=1)
    parser.add_argument("--dll", help="a built Parkour.dll (default: build this checkout in Release)")
    parser.add_argument("--script", help="play this script instead of the level's solution (one level only)")
    parser.add_argument("--content", default=os.path.join(ROOT, "content"))
    parser.add_argument("--verbose", action="store_true", help="say how each run that failed ended")
    args = parser.parse_args()

    solutions = os.path.join(args.content, "solutions")
    levels = args.levels or sorted(f[:-4] for f in os.listdir(solutions) if f.endswith(".txt"))
    if args.script and len(levels) != 1:
        sys.exit("--script goes with exactly one level")
    artifacts = None
    dll = args.dll
    if dll is None:
        dll, artifacts = build(ROOT)
    try:
        runs = {}
        with concurrent.futures.ThreadPoolExecutor(max_workers=args.jobs) as pool:
            for level in levels:
                commands = read_script(args.script or os.path.join(solutions, level + ".txt"))
                # A run that has not finished a few seconds after the script's last command never will.
                frames = int((max(c[0] for c in commands) + SETTLE) * 60)
                for i in range(args.runs):
                    rng = random.Random(f"{args.seed}:{level}:{i}")
                    text = jittered(commands, args.jitter, rng)
                    runs[(level, i)] = pool.submit(play, dll, args.content, level, text, frames)
        print(f"| level | finished (of {args.runs}, +-{round(args.jitter * 1000)} ms) | won (races) |")
        print("| --- | --- | --- |")
        for level in levels:
            results = [runs[(level, i)].result() for i in range(args.runs)]
            done = sum(1 for finished, _, _ in results if finished)
            won = sum(1 for _, place, _ in results if place == 1)
            if args.verbose:
                for i, (finished, place, story) in enumerate(results):
                    if not finished or (level.startswith("W3") and place != 1):
                        print(f"  {level} run {i}: place {place}, {story}", file=sys.stderr)
            race = level.startswith("W3")
            print(f"| {level} | {round(100 * done / args.runs)}% | {str(round(100 * won / args.runs)) + '%' if race else ''} |")
    finally:
        if artifacts:
            shutil.rmtree(artifacts, ignore_errors=True)


if __name__ == "__main__":
    main()
