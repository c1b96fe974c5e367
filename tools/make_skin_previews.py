#!/usr/bin/env python3
"""Draws the shop's preview of every skin: the game itself draws each look standing (under Xvfb, from a scene this
script writes into a copy of the content folder), and the script cuts each figure out on a transparent ground.
So a card shows the skin as it is in play, head, trousers and colours included. Run it again after a look changes.

Run: python3 tools/make_skin_previews.py [SHOT.png]  (SHOT: cut an earlier screenshot instead; needs xvfb-run and the .NET SDK; writes content/sprites/skins/*.png)
Licence: made for this game; the script and its output are released under CC0 1.0 (content/sprites/skins/LICENSE.txt).
"""
import json
import os
import shutil
import struct
import subprocess
import sys
import tempfile
import zlib

sys.path.insert(0, os.path.dirname(__file__))
from crop_png import read  # noqa: E402

ROOT = os.path.abspath(os.path.join(os.path.dirname(__file__), ".."))
CONTENT = os.path.join(ROOT, "content")
OUT = os.path.join(CONTENT, "sprites", "skins")
# The shop's looks, by the key the save and the tiles use.
SKINS = ["Tovik", "Spiderman", "DeadPool", "IronMan"]
WIDTH, HEIGHT = 1280, 720
CELL = WIDTH // len(SKINS)
HALF_HEIGHT = 1.4                        # the camera's half height in world units
UNIT = HEIGHT / 2 / HALF_HEIGHT          # pixels per world unit
GROUND = (0x1F, 0x2B, 0x40)              # the card's own colour: what antialiased edges blend into
# The drawn backdrop shades the colour a little from top to bottom: each row's ground is read at the screen's edge.
SHRINK = 2                               # drawn at twice the size the card needs, then averaged down


def scene():
    spacing = CELL / UNIT
    objects = [{"name": "Main Camera", "position": [spacing * (len(SKINS) - 1) / 2, 0.95, -10],
                "components": [{"type": "Camera", "OrthographicSize": HALF_HEIGHT,
                                "BackgroundColor": "#%02X%02X%02X" % GROUND}]}]
    for i, skin in enumerate(SKINS):
        objects.append({"instance": "Characters/Looks/" + skin, "name": skin, "position": [i * spacing, 0],
                        "components": [{"type": "ClipSheetPose", "m_Clip": "Idle", "m_Time": 0}],
                        "overrides": {"SpriteAnimator": {"Enabled": False}}})
    return {"objects": objects}


def shoot(work):
    content = os.path.join(work, "content")
    shutil.copytree(CONTENT, content)
    with open(os.path.join(content, "scenes", "SkinPreviews.json"), "w") as f:
        json.dump(scene(), f, indent=1)
    shot = os.path.join(work, "shot.png")
    subprocess.run(["xvfb-run", "-a", "-s", f"-screen 0 {WIDTH}x{HEIGHT}x24", "dotnet", "run", "--project",
                    os.path.join(ROOT, "src", "Parkour.Desktop"), "--", "--content", content, "--scene", "SkinPreviews",
                    "--frames", "20", "--screenshot", shot, "--data-dir", os.path.join(work, "data")],
                   check=True, stdout=subprocess.DEVNULL)
    return read(shot)


def is_ground(px, ground):
    return all(abs(a - b) <= 3 for a, b in zip(px, ground))


def cut(rows, bpp, x0, x1):
    """The figure in columns x0..x1: its bounding box with a margin, ground made transparent, shrunk."""
    grounds = [tuple(rows[y][:3]) for y in range(HEIGHT)]
    ys = [y for y in range(HEIGHT) if any(not is_ground(rows[y][x * bpp:x * bpp + 3], grounds[y]) for x in range(x0, x1))]
    xs = [x for x in range(x0, x1) if any(not is_ground(rows[y][x * bpp:x * bpp + 3], grounds[y]) for y in ys)]
    pad = 6
    top, bottom = max(0, ys[0] - pad), min(HEIGHT, ys[-1] + 1 + pad)
    left, right = max(x0, xs[0] - pad), min(x1, xs[-1] + 1 + pad)
    w, h = (right - left) // SHRINK, (bottom - top) // SHRINK
    out = []
    for j in range(h):
        line = bytearray()
        for i in range(w):
            r = g = b = a = 0
            for dy in range(SHRINK):
                for dx in range(SHRINK):
                    y = top + j * SHRINK + dy
                    px = rows[y][(left + i * SHRINK + dx) * bpp:][:3]
                    if is_ground(px, grounds[y]):
                        continue
                    r, g, b, a = r + px[0], g + px[1], b + px[2], a + 1
            n = SHRINK * SHRINK
            line += bytes((r // a, g // a, b // a, 255 * a // n)) if a else bytes(4)
        out.append(line)
    return w, h, out


def write_rgba(path, w, h, rows):
    raw = b"".join(b"\0" + bytes(r) for r in rows)

    def chunk(kind, body):
        return struct.pack(">I", len(body)) + kind + body + struct.pack(">I", zlib.crc32(kind + body) & 0xFFFFFFFF)
    png = (b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", struct.pack(">IIBBBBB", w, h, 8, 6, 0, 0, 0))
           + chunk(b"IDAT", zlib.compress(raw, 9)) + chunk(b"IEND", b""))
    with open(path, "wb") as f:
        f.write(png)


def main():
    with tempfile.TemporaryDirectory() as work:
        w, h, bpp, rows = shoot(work) if len(sys.argv) < 2 else read(sys.argv[1])
    assert (w, h) == (WIDTH, HEIGHT), f"the screenshot is {w}x{h}"
    os.makedirs(OUT, exist_ok=True)
    for i, skin in enumerate(SKINS):
        cw, ch, out = cut(rows, bpp, i * CELL, (i + 1) * CELL)
        write_rgba(os.path.join(OUT, skin + ".png"), cw, ch, out)
        print(f"{skin}: {cw}x{ch}")
    with open(os.path.join(OUT, "LICENSE.txt"), "w") as f:
        f.write("The skin previews in this folder were drawn by the game itself from its own looks and cut out by\n"
                "tools/make_skin_previews.py (run it to make them again). They are released under CC0 1.0 Universal:\n"
                "https://creativecommons.org/publicdomain/zero/1.0/\n")


if __name__ == "__main__":
    main()
