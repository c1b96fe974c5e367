#!/usr/bin/env python3
"""Draws the runner's placeholder body sprite (a simple front-on figure) as a PNG.

Light shapes with a dark rim on transparency, so the sprite's colour tints it and the figure still reads
against a sky of its own colour: the player and the bots share one picture.
Run: python3 tools/make_runner_sprite.py content/sprites/runner.png
"""
import math
import struct
import sys
import zlib

W, H, SS = 96, 192, 4  # image size and supersampling per axis


def seg_dist(px, py, ax, ay, bx, by):
    dx, dy = bx - ax, by - ay
    if dx == 0 and dy == 0:
        return math.hypot(px - ax, py - ay)
    t = max(0.0, min(1.0, ((px - ax) * dx + (py - ay) * dy) / (dx * dx + dy * dy)))
    return math.hypot(px - (ax + t * dx), py - (ay + t * dy))


# Shapes in a 0..1 wide, 0..2 tall frame, y up from the feet: (kind, params, shade 0..1).
SHAPES = [
    ("seg", (0.40, 0.05, 0.43, 0.72), 0.070, 0.78),   # left leg
    ("seg", (0.60, 0.05, 0.57, 0.72), 0.070, 0.78),   # right leg
    ("seg", (0.32, 1.30, 0.22, 0.86), 0.055, 0.88),   # left arm
    ("seg", (0.68, 1.30, 0.78, 0.86), 0.055, 0.88),   # right arm
    ("seg", (0.50, 0.78, 0.50, 1.28), 0.165, 1.00),   # torso
    ("seg", (0.50, 1.40, 0.50, 1.52), 0.055, 0.95),   # neck
    ("seg", (0.50, 1.68, 0.50, 1.70), 0.165, 1.00),   # head
]


OUTLINE = 0.022  # width of the dark rim round the figure, in frame units
OUTLINE_SHADE = 0.28  # dark enough to read against a bright sky, still tinted by the runner's colour


def sample(x, y):
    """Shade and coverage at a point of the frame (x 0..1, y 0..2): the body, or its dark rim."""
    for kind, (ax, ay, bx, by), r, shade in reversed(SHAPES):
        if seg_dist(x, y, ax, ay, bx, by) <= r:
            return shade
    for kind, (ax, ay, bx, by), r, shade in SHAPES:
        if seg_dist(x, y, ax, ay, bx, by) <= r + OUTLINE:
            return OUTLINE_SHADE
    return None


def render():
    rows = []
    for j in range(H):
        row = bytearray([0])  # PNG filter byte
        for i in range(W):
            cover, light = 0, 0.0
            for sj in range(SS):
                for si in range(SS):
                    x = (i + (si + 0.5) / SS) / W
                    y = 2.0 * (1.0 - (j + (sj + 0.5) / SS) / H)
                    s = sample(x, y)
                    if s is not None:
                        cover += 1
                        light += s
            n = SS * SS
            v = int(255 * (light / cover)) if cover else 0
            row += bytes([v, v, v, int(255 * cover / n)])
        rows.append(bytes(row))
    return b"".join(rows)


def png(data):
    def chunk(kind, body):
        return struct.pack(">I", len(body)) + kind + body + struct.pack(">I", zlib.crc32(kind + body) & 0xFFFFFFFF)
    header = struct.pack(">IIBBBBB", W, H, 8, 6, 0, 0, 0)
    return b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", header) + chunk(b"IDAT", zlib.compress(data, 9)) + chunk(b"IEND", b"")


if __name__ == "__main__":
    out = sys.argv[1] if len(sys.argv) > 1 else "content/sprites/runner.png"
    with open(out, "wb") as f:
        f.write(png(render()))
