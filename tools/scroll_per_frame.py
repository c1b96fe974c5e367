#!/usr/bin/env python3
"""Measures how far the ground scrolls between saved frames of a run (--frames-dir DIR), from the pictures alone.

    python3 tools/scroll_per_frame.py DIR [FIRST LAST [ROW]]

For each frame it finds the horizontal shift of one pixel row (default: 20 pixels above the bottom, in the
ground band) against the frame before, to the nearest pixel, and prints the shifts, then how many frames
change the scroll by more than 1 px from the frame before. Plain Python: reads 8-bit RGB/RGBA PNGs as raylib
writes them. Licence: as the game's code.
"""
import os
import sys

from png_pixels import pixels


def read_row(path, row_from_bottom):
    width, height, channels, rows = pixels(path)
    line = rows[height - 1 - row_from_bottom]
    return [sum(line[x * channels:x * channels + 3]) for x in range(width)]


def shift(before, after, reach=40):
    best, best_cost = 0, None
    n = len(before)
    for s in range(-reach, reach + 1):
        lo, hi = max(0, -s) + reach, min(n, n - s) - reach
        cost = sum(abs(after[x] - before[x + s]) for x in range(lo, hi, 2)) / max(1, (hi - lo) // 2)
        if best_cost is None or cost < best_cost:
            best, best_cost = s, cost
    return -best


def main():
    folder = sys.argv[1]
    first = int(sys.argv[2]) if len(sys.argv) > 2 else 40
    last = int(sys.argv[3]) if len(sys.argv) > 3 else 150
    row = int(sys.argv[4]) if len(sys.argv) > 4 else 20
    rows = {f: read_row(os.path.join(folder, f"frame_{f:05d}.png"), row) for f in range(first - 2, last + 1)}
    shifts = {f: shift(rows[f - 1], rows[f]) for f in range(first - 1, last + 1)}
    rough = [f for f in range(first, last + 1) if abs(shifts[f] - shifts[f - 1]) > 1]
    print(" ".join(f"{f}:{shifts[f]}" for f in range(first, last + 1)))
    print(f"{len(rough)} of {last - first + 1} frames change the scroll by more than 1 px: {rough}")


if __name__ == "__main__":
    main()
