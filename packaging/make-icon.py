#!/usr/bin/env python3
"""Draws the game's icon (a jumper in flight over the hill, against an evening sky) and writes it as
src/SkiJump/assets/icon/skijump.png (256 px, the window and the Linux desktop entry) and
src/SkiJump/skijump.ico (16 to 256 px, the Windows program). Standard library only; the output is the same
byte for byte on every run, so the committed files change only when this drawing does."""
import math
import os
import struct
import zlib

ROOT = os.path.dirname(os.path.dirname(os.path.abspath(__file__)))
SIZE = 256
SS = 4  # samples per pixel along each axis


def lerp(a, b, t):
    return tuple(x + (y - x) * t for x, y in zip(a, b))


def inrun(x):
    """The hill's profile, y down from the top, both in units of the icon's width: a steep inrun that flattens into
    the table edge at (0.42, 0.52), then the landing slope falling away to the lower right."""
    if x < 0.42:
        t = x / 0.42
        return 0.16 + 0.36 * (1 - (1 - t) ** 2)
    t = (x - 0.42) / 0.58
    return 0.58 + 0.42 * (t ** 0.8) * 0.9


def in_rounded_square(x, y, r=0.2):
    dx = max(abs(x - 0.5) - (0.5 - r), 0)
    dy = max(abs(y - 0.5) - (0.5 - r), 0)
    return dx * dx + dy * dy <= r * r


def seg_dist(px, py, ax, ay, bx, by):
    vx, vy = bx - ax, by - ay
    t = max(0.0, min(1.0, ((px - ax) * vx + (py - ay) * vy) / (vx * vx + vy * vy)))
    cx, cy = ax + vx * t, ay + vy * t
    return math.hypot(px - cx, py - cy)


# The jumper in the V style, seen from the side: skis spread forward, body leaning over them.
JUMPER = [  # (from, to, half width)
    ((0.535, 0.345), (0.735, 0.235), 0.012),  # right ski
    ((0.545, 0.375), (0.755, 0.300), 0.012),  # left ski
    ((0.585, 0.330), (0.690, 0.270), 0.026),  # legs and body
    ((0.690, 0.270), (0.730, 0.250), 0.022),  # shoulders
]
HEAD = (0.752, 0.238, 0.030)


def colour(x, y):
    if not in_rounded_square(x, y):
        return None
    sky = lerp((18, 44, 98), (120, 170, 230), min(1, y / 0.75))
    c = sky
    # A low sun behind the hill.
    if math.hypot(x - 0.22, y - 0.30) < 0.11:
        c = (255, 214, 140)
    if y > inrun(x):
        c = lerp((250, 252, 255), (196, 214, 236), min(1, (y - inrun(x)) / 0.4))
    for (a, b, w) in JUMPER:
        if seg_dist(x, y, a[0], a[1], b[0], b[1]) < w:
            c = (200, 30, 40) if w > 0.015 else (30, 34, 44)
    hx, hy, hr = HEAD
    if math.hypot(x - hx, y - hy) < hr:
        c = (245, 200, 60)
    return c


def render(size):
    rows = []
    n = size * SS
    for py in range(size):
        row = bytearray()
        for px in range(size):
            acc = [0.0, 0.0, 0.0, 0.0]
            for sy in range(SS):
                for sx in range(SS):
                    c = colour((px * SS + sx + 0.5) / n, (py * SS + sy + 0.5) / n)
                    if c is not None:
                        acc[0] += c[0]; acc[1] += c[1]; acc[2] += c[2]; acc[3] += 1
            k = SS * SS
            if acc[3] == 0:
                row += bytes(4)
            else:
                row += bytes((round(acc[0] / acc[3]), round(acc[1] / acc[3]), round(acc[2] / acc[3]), round(255 * acc[3] / k)))
        rows.append(bytes(row))
    return rows


def png(rows, size):
    def chunk(kind, data):
        return struct.pack(">I", len(data)) + kind + data + struct.pack(">I", zlib.crc32(kind + data) & 0xFFFFFFFF)
    raw = b"".join(b"\x00" + r for r in rows)
    return (b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", struct.pack(">IIBBBBB", size, size, 8, 6, 0, 0, 0))
            + chunk(b"IDAT", zlib.compress(raw, 9)) + chunk(b"IEND", b""))


def ico(images):
    """An .ico whose entries are PNG images (read by Windows Vista and later)."""
    head = struct.pack("<HHH", 0, 1, len(images))
    offset = 6 + 16 * len(images)
    entries, blobs = b"", b""
    for size, data in images:
        entries += struct.pack("<BBBBHHII", size % 256, size % 256, 0, 0, 1, 32, len(data), offset)
        offset += len(data)
        blobs += data
    return head + entries + blobs


def main():
    big = png(render(SIZE), SIZE)
    out = os.path.join(ROOT, "src", "SkiJump", "assets", "icon")
    os.makedirs(out, exist_ok=True)
    with open(os.path.join(out, "skijump.png"), "wb") as f:
        f.write(big)
    images = [(s, png(render(s), s)) for s in (16, 32, 48)] + [(SIZE, big)]
    with open(os.path.join(ROOT, "src", "SkiJump", "skijump.ico"), "wb") as f:
        f.write(ico(images))


if __name__ == "__main__":
    main()
