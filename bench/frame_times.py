#!/usr/bin/env python3
"""Drawn frame times of window runs: plays each scene ROUNDS times for FRAMES frames with the frame cap lifted
(--unpaced) and prints, per scene, the best of the rounds' medians and 95th percentiles. Run it under Xvfb, e.g.

    xvfb-run -a -s "-screen 0 1280x720x24" python3 bench/frame_times.py 3 400 W3L3 W3L4 W4L3
    xvfb-run -a -s "-screen 0 1280x720x24" python3 bench/frame_times.py 2 300 all

"all" is the main menu and every level. The game steps a steady 1/60 s a frame (an input script that presses
nothing), so every round draws the same frames whatever their speed. The rounds take turns scene by scene, and the
best round is kept: on a shared machine a round can only be slowed by others, never sped up.
"""
import os
import re
import statistics
import subprocess
import sys
import tempfile

LINE = re.compile(r"frame times: (\d+) frames, median ([\d.]+) ms .*95th percentile ([\d.]+) ms")
# Another build can be measured the same way: PARKOUR_DLL=/path/to/Parkour.dll.
GAME = ["dotnet", os.environ.get("PARKOUR_DLL", "src/Parkour.Desktop/bin/Release/net10.0/Parkour.dll")]


def scenes_of(names):
    if names != ["all"]:
        return names
    found = sorted(f[:-5] for f in os.listdir("content/scenes") if re.fullmatch(r"W\d+L\d+\.json", f))
    return ["MainMenu"] + sorted(found, key=lambda s: tuple(int(n) for n in re.findall(r"\d+", s)))


def run_once(scene, frames, script, data_dir):
    out = subprocess.run(GAME + ["--scene", scene, "--frames", str(frames), "--unpaced", "--input-script", script,
                                 "--data-dir", data_dir], capture_output=True, text=True, timeout=300)
    m = LINE.search(out.stderr) or LINE.search(out.stdout)
    if m is None:
        raise SystemExit(f"{scene}: no frame-times line\n{out.stderr[-2000:]}")
    return float(m.group(2)), float(m.group(3))


def main():
    if len(sys.argv) < 4:
        raise SystemExit(__doc__)
    rounds, frames, scenes = int(sys.argv[1]), int(sys.argv[2]), scenes_of(sys.argv[3:])
    if not os.path.exists(GAME[1]):
        raise SystemExit(f"build it first: dotnet build -c Release src/Parkour.Desktop ({GAME[1]} is missing)")
    with tempfile.TemporaryDirectory() as data_dir:
        script = os.path.join(data_dir, "nothing.txt")
        with open(script, "w") as f:
            f.write("# presses nothing: the game steps 1/60 s a frame\n")
        seen = {s: [] for s in scenes}
        for _ in range(rounds):
            for scene in scenes:
                seen[scene].append(run_once(scene, frames, script, data_dir))
    print(f"load average {os.getloadavg()[0]:.1f} at the end; best of {rounds} rounds of {frames} frames (ms)")
    print("| scene | median | 95th percentile |")
    print("|---|---|---|")
    for scene, runs in seen.items():
        print(f"| {scene} | {min(r[0] for r in runs):.1f} | {min(r[1] for r in runs):.1f} |")
    worst = max(seen, key=lambda s: min(r[0] for r in seen[s]))
    print(f"busiest: {worst}, median {min(r[0] for r in seen[worst]):.1f} ms "
          f"({1000 / min(r[0] for r in seen[worst]):.0f} fps); all scenes' medians: "
          f"{statistics.median(min(r[0] for r in runs) for runs in seen.values()):.1f} ms")


if __name__ == "__main__":
    main()
