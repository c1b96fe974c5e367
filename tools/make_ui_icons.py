#!/usr/bin/env python3
"""Draws the in-level interface pictures: the lives row (0 to 3 filled hearts of 3) and the sound button
(a speaker with waves, or with a cross). Our own drawings, released with the game under its licence.
Run: python3 tools/make_ui_icons.py content/sprites/ui
"""
import math
import os
import struct
import sys
import zlib

SS = 4  # supersampling per axis


def heart_inside(x, y):
    """A heart in a unit cell (x, y in 0..1, y up), from two circles and a point."""
    x = (x - 0.5) * 2.6
    y = (y - 0.42) * 2.6
    # Classic implicit heart curve; it has stray points outside the shape, so keep to its box.
    if abs(x) > 1.2 or y < -1.0 or y > 1.3:
        return False
    return (x * x + y * y - 1) ** 3 - x * x * y ** 3 <= 0


def draw(width, height, colour_at):
    rows = []
    for j in range(height):
        row = bytearray([0])
        for i in range(width):
            acc = [0.0, 0.0, 0.0, 0.0]
            for sj in range(SS):
                for si in range(SS):
                    x = (i + (si + 0.5) / SS) / width
                    y = 1.0 - (j + (sj + 0.5) / SS) / height
                    c = colour_at(x, y)
                    if c is None:
                        continue
                    for k in range(3):
                        acc[k] += c[k] * c[3]
                    acc[3] += c[3]
            n = SS * SS
            a = acc[3] / n
            if acc[3] > 0:
                rgb = [int(acc[k] / acc[3]) for k in range(3)]
            else:
                rgb = [0, 0, 0]
            row += bytes(rgb + [int(255 * a)])
        rows.append(bytes(row))
    return b"".join(rows)


def png(width, height, data):
    def chunk(kind, body):
        return struct.pack(">I", len(body)) + kind + body + struct.pack(">I", zlib.crc32(kind + body) & 0xFFFFFFFF)
    header = struct.pack(">IIBBBBB", width, height, 8, 6, 0, 0, 0)
    return b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", header) + chunk(b"IDAT", zlib.compress(data, 9)) + chunk(b"IEND", b"")


FULL = (255, 90, 110, 1.0)
EMPTY = (40, 30, 45, 0.55)
RIM = (255, 255, 255, 1.0)


def hearts(filled):
    def colour(x, y):
        cell = min(2, int(x * 3))
        cx = x * 3 - cell
        if heart_inside(cx, y):
            inner = heart_inside(0.5 + (cx - 0.5) * 1.15, 0.42 + (y - 0.42) * 1.15)
            if not inner:
                return RIM
            return FULL if cell < filled else EMPTY
        return None
    return colour


def speaker(on):
    def colour(x, y):
        px, py = x - 0.5, y - 0.5
        # Box and cone of the speaker.
        if -0.34 <= px <= -0.18 and abs(py) <= 0.11:
            return RIM
        if -0.18 <= px <= 0.02 and abs(py) <= 0.11 + (px + 0.18) * 1.1:
            return RIM
        if on:
            for r in (0.18, 0.30):
                d = math.hypot(px - 0.02, py)
                if abs(d - r) <= 0.03 and px > 0.06 and abs(math.atan2(py, px - 0.02)) < 0.8:
                    return RIM
        else:
            for s in (1, -1):
                qx, qy = px - 0.22, py
                if abs(qx) <= 0.13 and abs(qy - s * qx) <= 0.035:
                    return (255, 110, 110, 1.0)
        return None
    return colour


if __name__ == "__main__":
    out = sys.argv[1] if len(sys.argv) > 1 else "content/sprites/ui"
    os.makedirs(out, exist_ok=True)
    for n in range(4):
        with open(os.path.join(out, f"hearts_{n}.png"), "wb") as f:
            f.write(png(192, 64, draw(192, 64, hearts(n))))
    for name, on in (("sound_on", True), ("sound_off", False)):
        with open(os.path.join(out, f"{name}.png"), "wb") as f:
            f.write(png(96, 96, draw(96, 96, speaker(on))))
