#!/usr/bin/env python3
"""Draws the loading window's pictures (background, ribbon, glow, panel and button frames) as PNG files.

Run once; the results are committed under src/App/Resources/KUI/LoadingArt. Pure standard library.
Usage: make_loading_art.py OUTPUT_FOLDER
"""
import math
import os
import random
import struct
import sys
import zlib


def write_png(path, w, h, pixel):
    rows = bytearray()
    for y in range(h):
        rows.append(0)
        for x in range(w):
            r, g, b, a = pixel(x, y)
            rows += bytes((clamp(r), clamp(g), clamp(b), clamp(a)))
    def chunk(kind, data):
        c = struct.pack(">I", len(data)) + kind + data
        return c + struct.pack(">I", zlib.crc32(kind + data) & 0xFFFFFFFF)
    png = b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", struct.pack(">IIBBBBB", w, h, 8, 6, 0, 0, 0))
    png += chunk(b"IDAT", zlib.compress(bytes(rows), 9)) + chunk(b"IEND", b"")
    with open(path, "wb") as f:
        f.write(png)


def clamp(v):
    return max(0, min(255, int(round(v))))


def mix(a, b, t):
    return tuple(a[i] + (b[i] - a[i]) * t for i in range(len(a)))


def smooth(e0, e1, x):
    t = max(0.0, min(1.0, (x - e0) / (e1 - e0)))
    return t * t * (3 - 2 * t)


def ridge(x, seed, base, amp, freq):
    """A mountain skyline: sum of a few sines, sharpened into peaks."""
    v = 0.0
    for i, (f, a) in enumerate(((1.0, 1.0), (2.3, 0.45), (5.1, 0.2), (11.7, 0.08))):
        v += a * (1 - abs(math.sin(x * freq * f + seed * (i + 1.7))))
    return base - amp * v


def background(out):
    w, h = 960, 540
    random.seed(7)
    stars = {(random.randrange(w), random.randrange(int(h * 0.45))): random.random() for _ in range(160)}
    top, mid, low = (16, 24, 52), (44, 70, 112), (214, 170, 120)
    moon = (w * 0.74, h * 0.24, h * 0.085)
    layers = [  # seed, base height, amplitude, frequency, colour
        (0.3, 0.62, 0.22, 0.004, (58, 78, 112)),
        (1.9, 0.72, 0.20, 0.006, (38, 52, 84)),
        (3.7, 0.84, 0.16, 0.009, (22, 30, 54)),
        (5.2, 0.95, 0.10, 0.013, (12, 16, 32)),
    ]

    def pixel(x, y):
        t = y / h
        sky = mix(top, mid, smooth(0.0, 0.55, t)) if t < 0.55 else mix(mid, low, smooth(0.55, 0.78, t))
        c = list(sky)
        d = math.hypot(x - moon[0], y - moon[1])
        glow = math.exp(-max(0.0, d - moon[2]) / (h * 0.12)) * 0.55
        c = list(mix(c, (250, 236, 200), glow))
        if d < moon[2]:
            c = list(mix(c, (252, 244, 220), smooth(moon[2], moon[2] - 2, d)))
        s = stars.get((x, y))
        if s is not None:
            c = list(mix(c, (255, 255, 255), 0.35 + 0.5 * s))
        for seed, base, amp, freq, col in layers:
            edge = ridge(x, seed, base * h, amp * h, freq)
            if y > edge - 1:
                fog = smooth(edge, edge + h * 0.18, y) * 0.35
                shade = mix(col, (200, 170, 140), 0.12 * (1 - fog))
                c = list(mix(c, shade, min(1.0, y - edge + 1)))
                c = list(mix(c, mix(col, low, 0.3), fog * 0.4))
        mist = math.exp(-((t - 0.8) ** 2) / 0.004) * 0.18
        c = list(mix(c, (230, 220, 210), mist))
        return (*c, 255)

    write_png(os.path.join(out, "bg.png"), w, h, pixel)


def glow(out):
    n = 64

    def pixel(x, y):
        d = math.hypot(x - n / 2 + 0.5, y - n / 2 + 0.5) / (n / 2)
        a = max(0.0, 1 - d) ** 2.2
        return (255, 244, 214, 255 * a)

    write_png(os.path.join(out, "glow.png"), n, n, pixel)


def ribbon(out):
    w, h = 512, 96

    def pixel(x, y):
        u, v = x / w, y / h
        centre = 0.5 + 0.28 * math.sin(u * math.pi * 2.2 + 0.6)
        width = 0.11 + 0.05 * math.sin(u * math.pi * 3.1)
        d = abs(v - centre) / width
        a = max(0.0, 1 - d * d) * smooth(0.0, 0.15, u) * smooth(1.0, 0.8, u)
        c = mix((255, 214, 150), (255, 170, 190), u)
        return (*c, 200 * a)

    write_png(os.path.join(out, "ribbon.png"), w, h, pixel)


def frame(out, name, size, radius, border, fill_top, fill_bottom, edge, edge_alpha=255):
    """A rounded, bordered frame for nine-slice drawing."""
    def pixel(x, y):
        cx = min(max(x + 0.5, radius), size - radius)
        cy = min(max(y + 0.5, radius), size - radius)
        d = math.hypot(x + 0.5 - cx, y + 0.5 - cy)
        inside = smooth(radius + 0.5, radius - 0.5, d)
        if inside <= 0:
            return (0, 0, 0, 0)
        fill = mix(fill_top, fill_bottom, y / (size - 1))
        ring = smooth(radius - border - 0.5, radius - border + 0.5, d)
        c = mix(fill, edge, ring * edge_alpha / 255)
        return (*c[:3], 255 * inside * (c[3] if len(c) > 3 else 1))

    write_png(os.path.join(out, name), size, size, pixel)


def main():
    out = sys.argv[1] if len(sys.argv) > 1 else "."
    os.makedirs(out, exist_ok=True)
    background(out)
    glow(out)
    ribbon(out)
    frame(out, "panel.png", 48, 16, 3, (28, 34, 52, 0.94), (18, 22, 36, 0.94), (196, 160, 96, 1))
    frame(out, "button_ok.png", 32, 12, 2, (222, 172, 88, 1), (170, 112, 44, 1), (255, 226, 160, 1))
    frame(out, "button_cancel.png", 32, 12, 2, (86, 96, 120, 1), (52, 60, 80, 1), (170, 180, 200, 1))
    frame(out, "bar_bg.png", 16, 7, 1, (10, 12, 20, 0.85), (24, 28, 40, 0.85), (120, 104, 80, 1))
    frame(out, "bar_fill.png", 16, 7, 0, (255, 214, 130, 1), (214, 140, 60, 1), (255, 214, 130, 1))


if __name__ == "__main__":
    main()
