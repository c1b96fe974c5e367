#!/usr/bin/env python3
"""Drawn frame times of window runs: plays each scene ROUNDS times for FRAMES frames with the frame cap lifted
(--unpaced) and prints, per scene, the best of the rounds' medians and 95th percentiles. Run it under Xvfb, e.g.

    xvfb-run -a -s "-screen 0 1280x720x24" python3 bench/frame_times.py 3 400 W3L3 W3L4 W4L3
    xvfb-run -a -s "-screen 0 1280x720x24" python3 bench/frame_times.py 2 300 all

"all" is the main menu and every level. The game steps a steady 1/60 s a frame (an input script that presses
nothing), so every round draws the same frames whatever their speed. The rounds take turns scene by scene, and the
best round is kept: on a shared machine a round can only be slowed by others, never sped up.

Builds are compared in one batch by naming them all, separated by ':', e.g.
PARKOUR_DLL=/tmp/before/Parkour.dll:src/Parkour.Desktop/bin/Release/net10.0/Parkour.dll: each scene's rounds
take turns build by build, so a busy spell on the machine slows them alike.
"""
import os
import re
import statistics
import subprocess
import sys
import tempfile

LINE = re.compile(r"frame times: (\d+) frames, median ([\d.]+) ms .*95th percentile ([\d.]+) ms")
# Another build can be measured the same way: PARKOUR_DLL=/path/to/Parkour.dll (several: separated by ':').
BUILDS = os.environ.get("PARKOUR_DLL", "src/Parkour.Desktop/bin/Release/net10.0/Parkour.dll").split(":")


def scenes_of(names):
    if names != ["all"]:
        return names
    found = sorted(f[:-5] for f in os.listdir("content/scenes") if re.fullmatch(r"W\d+L\d+\.json", f))
    return ["MainMenu"] + sorted(found, key=lambda s: tuple(int(n) for n in re.findall(r"\d+", s)))


def run_once(scene, frames, script, data_dir, build=None):
    out = subprocess.run(["dotnet", build or BUILDS[0], "--scene", scene, "--frames", str(frames), "--unpaced", "--input-script", script,
                                 "--data-dir", data_dir], capture_output=True, text=True, timeout=300)
    m = LINE.search(out.stderr) or LINE.search(out.stdout)
    if m is None:
        raise SystemExit(f"{scene}: no frame-times line\n{out.stderr[-2000:]}")
    return float(m.group(2)), float(m.group(3))


def main():
    if len(sys.argv) < 4:
        raise SystemExit(__doc__)
    rounds, frames, scenes = int(sys.argv[1]), int(sys.argv[2]), scenes_of(sys.argv[3:])
    for build in BUILDS:
        if not os.path.exists(build):
            raise SystemExit(f"build it first: dotnet build -c Release src/Parkour.Desktop ({build} is missing)")
    with tempfile.TemporaryDirectory() as data_dir:
        script = os.path.join(data_dir, "nothing.txt")
        with open(script, "w") as f:
            f.write("# presses nothing: the game steps 1/60 s a frame\n")
        seen = {(b, s): [] for b in BUILDS for s in scenes}
        for _ in range(rounds):
            for scene in scenes:
                for build in BUILDS:
                    seen[(build, scene)].append(run_once(scene, frames, script, data_dir, build))
    print(f"load average {os.getloadavg()[0]:.1f} at the end; best of {rounds} rounds of {frames} frames (ms)")
    if len(BUILDS) > 1:
        for i, build in enumerate(BUILDS):
            print(f"build {i + 1}: {build}")
    print("| scene | " + " | ".join(f"median{n} | 95th percentile{n}" for n in
                                     ([""] if len(BUILDS) == 1 else [f" ({i + 1})" for i in range(len(BUILDS))])) + " |")
    print("|---|" + "---|---|" * len(BUILDS))
    best = {k: (min(r[0] for r in runs), min(r[1] for r in runs)) for k, runs in seen.items()}
    for scene in scenes:
        print(f"| {scene} | " + " | ".join(f"{best[(b, scene)][0]:.1f} | {best[(b, scene)][1]:.1f}" for b in BUILDS) + " |")
    for i, build in enumerate(BUILDS):
        medians = {s: best[(build, s)][0] for s in scenes}
        worst = max(medians, key=medians.get)
        label = f"build {i + 1}: " if len(BUILDS) > 1 else ""
        print(f"{label}busiest: {worst}, median {medians[worst]:.1f} ms ({1000 / medians[worst]:.0f} fps); "
              f"all scenes' medians: {statistics.median(medians.values()):.1f} ms")


if __name__ == "__main__":
    main()
