#!/usr/bin/env python3
"""Fails unless a PNG screenshot holds at least N distinct colours (a blank or one-colour frame fails)."""
import os
import sys

sys.path.insert(0, os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "tools"))
from png_pixels import pixels  # noqa: E402


def main():
    path, need = sys.argv[1], int(sys.argv[2])
    width, height, bpp, rows = pixels(path)
    colours = set()
    for row in rows[::4]:
        for x in range(0, width * bpp, bpp * 4):
            colours.add(row[x:x + 3])
    print(f"{path}: {width}x{height}, {len(colours)} colours sampled")
    if len(colours) < need:
        raise SystemExit(f"{path}: only {len(colours)} colours; the frame looks blank")


main()
