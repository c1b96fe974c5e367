#!/usr/bin/env python3
"""Cuts a rectangle out of a PNG and scales it up by whole pixels, for a close look at screenshots.
Run: python3 tools/crop_png.py IN.png OUT.png X Y W H [SCALE]
"""
import struct
import sys
import zlib

from png_pixels import pixels


# Other tools take the reader from here.
read = pixels


def write(path, w, h, rows):
    raw = b"".join(b"\0" + bytes(r) for r in rows)
    def chunk(kind, body):
        return struct.pack(">I", len(body)) + kind + body + struct.pack(">I", zlib.crc32(kind + body) & 0xFFFFFFFF)
    png = b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", struct.pack(">IIBBBBB", w, h, 8, 2, 0, 0, 0)) + chunk(b"IDAT", zlib.compress(raw, 6)) + chunk(b"IEND", b"")
    open(path, "wb").write(png)


def main():
    src, dst = sys.argv[1], sys.argv[2]
    x0, y0, cw, ch = (int(v) for v in sys.argv[3:7])
    k = int(sys.argv[7]) if len(sys.argv) > 7 else 3
    w, h, bpp, rows = read(src)
    out = []
    for y in range(y0, min(h, y0 + ch)):
        line = bytearray()
        for x in range(x0, min(w, x0 + cw)):
            line += bytes(rows[y][x * bpp:x * bpp + 3]) * k
        for _ in range(k):
            out.append(line)
    write(dst, len(out[0]) // 3, len(out), out)


if __name__ == "__main__":
    main()
