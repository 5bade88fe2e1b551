#!/usr/bin/env python3
"""Draws the sample game's tiles (64x64 RGBA PNGs) with the standard library only.

Run once when the art changes; the PNGs are checked in beside this script's output folders."""
import math, os, struct, sys, zlib

S = 64

def png(path, pixels):
    raw = b"".join(b"\x00" + bytes(row) for row in pixels)
    def chunk(kind, data):
        c = kind + data
        return struct.pack(">I", len(data)) + c + struct.pack(">I", zlib.crc32(c) & 0xFFFFFFFF)
    data = b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", struct.pack(">IIBBBBB", S, S, 8, 6, 0, 0, 0)) \
        + chunk(b"IDAT", zlib.compress(raw, 9)) + chunk(b"IEND", b"")
    os.makedirs(os.path.dirname(path), exist_ok=True)
    with open(path, "wb") as f:
        f.write(data)

def image(fn):
    return [[c for x in range(S) for c in fn(x, y)] for y in range(S)]

def floor(x, y):
    edge = x in (0, S - 1) or y in (0, S - 1)
    n = ((x * 7 + y * 13) % 11) - 5
    return (58, 78, 70, 255) if edge else (92 + n, 124 + n, 108 + n, 255)

def wall(x, y):
    row = y // 16
    off = 16 if row % 2 else 0
    mortar = y % 16 in (0, 1) or (x + off) % 32 in (0, 1)
    return (70, 52, 44, 255) if mortar else (150 - (y % 16) * 2, 86, 62, 255)

def disc(color, rim, radius=26, ring=None):
    def f(x, y):
        d = math.hypot(x - 31.5, y - 31.5)
        if ring is not None and ring[0] <= d <= ring[1]:
            return color + (255,)
        if ring is None and d <= radius - 3:
            shade = max(0.6, 1 - (x + y) / 200)
            return tuple(int(c * shade) for c in color) + (255,)
        if ring is None and d <= radius:
            return rim + (255,)
        return (0, 0, 0, 0)
    return f

def step(x, y):
    d = math.hypot(x - 31.5, y - 31.5)
    return (250, 214, 90, 220) if d <= 7 else (0, 0, 0, 0)

root = sys.argv[1] if len(sys.argv) > 1 else os.path.join(os.path.dirname(__file__), "..", "resources")
png(os.path.join(root, "common/Art/floor.png"), image(floor))
png(os.path.join(root, "common/Art/wall.png"), image(wall))
png(os.path.join(root, "common/Art/goal.png"), image(disc((230, 70, 60), (0, 0, 0), ring=(18, 27))))
png(os.path.join(root, "common/Art/step.png"), image(step))
# The unit is the art that the 1.0.1 content changes: blue in 1.0.0, green in 1.0.1.
png(os.path.join(root, "v1.0.0/Art/unit.png"), image(disc((70, 130, 240), (20, 30, 60))))
png(os.path.join(root, "v1.0.1/Art/unit.png"), image(disc((70, 200, 110), (20, 60, 30))))
