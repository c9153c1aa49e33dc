#!/usr/bin/env python3
"""Draws the chest screen's sprites into content/sprites (PNG, RGBA) from signed distances.

Run from the repository root: python3 tools/chest_sprites.py
"""
import math
import os
import struct
import zlib

OUT = os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "content", "sprites")


def write_png(name, width, height, pixel):
    rows = bytearray()
    for y in range(height):
        rows.append(0)
        for x in range(width):
            # -1..1 across the width, y up; the aspect is kept on y.
            px = (x + 0.5) / width * 2 - 1
            py = (1 - (y + 0.5) / height * 2) * height / width
            r, g, b, a = pixel(px, py)
            rows += bytes((clamp8(r), clamp8(g), clamp8(b), clamp8(a)))

    def chunk(kind, data):
        body = kind + data
        return struct.pack(">I", len(data)) + body + struct.pack(">I", zlib.crc32(body) & 0xFFFFFFFF)

    png = b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", struct.pack(">IIBBBBB", width, height, 8, 6, 0, 0, 0))
    png += chunk(b"IDAT", zlib.compress(bytes(rows), 9)) + chunk(b"IEND", b"")
    with open(os.path.join(OUT, name + ".png"), "wb") as f:
        f.write(png)


def clamp8(v):
    return max(0, min(255, int(round(v * 255))))


def box(px, py, cx, cy, hx, hy, r):
    qx = abs(px - cx) - hx + r
    qy = abs(py - cy) - hy + r
    return math.hypot(max(qx, 0), max(qy, 0)) + min(max(qx, qy), 0) - r


def circle(px, py, cx, cy, r):
    return math.hypot(px - cx, py - cy) - r


def edge(d, width):
    return max(0.0, min(1.0, 0.5 - d * width / 2))


def over(dst, src):
    """src over dst, both (r, g, b, a) straight alpha."""
    sa = src[3]
    da = dst[3] * (1 - sa)
    a = sa + da
    if a <= 0:
        return (0, 0, 0, 0)
    return tuple((src[i] * sa + dst[i] * da) / a for i in range(3)) + (a,)


def layer(color, coverage):
    return color[:3] + (color[3] * coverage,)


WOOD = (0.55, 0.27, 0.09, 1)
WOOD_DARK = (0.36, 0.16, 0.05, 1)
WOOD_LIGHT = (0.68, 0.37, 0.14, 1)
GOLD = (1.0, 0.80, 0.22, 1)
GOLD_DARK = (0.78, 0.52, 0.08, 1)
SHADOW = (0.10, 0.04, 0.02, 0.55)
W = 256


def chest_closed(px, py):
    c = (0, 0, 0, 0)
    c = over(c, layer(SHADOW, edge(box(px, py, 0, -0.78, 0.86, 0.06, 0.06), 40)))
    c = over(c, layer(WOOD_DARK, edge(box(px, py, 0, -0.28, 0.9, 0.46, 0.1), W)))
    c = over(c, layer(WOOD, edge(box(px, py, 0, -0.28, 0.84, 0.40, 0.07), W)))
    for y in (-0.42, -0.14):
        c = over(c, layer(WOOD_DARK, edge(box(px, py, 0, y, 0.84, 0.012, 0.01), W)))
    c = over(c, layer(WOOD_DARK, edge(box(px, py, 0, 0.38, 0.9, 0.24, 0.2), W)))
    c = over(c, layer(WOOD_LIGHT, edge(box(px, py, 0, 0.38, 0.84, 0.18, 0.16), W)))
    for x in (-0.58, 0.58):
        c = over(c, layer(GOLD_DARK, edge(box(px, py, x, 0.05, 0.1, 0.7, 0.03), W)))
        c = over(c, layer(GOLD, edge(box(px, py, x, 0.05, 0.07, 0.67, 0.02), W)))
    c = over(c, layer(GOLD_DARK, edge(box(px, py, 0, 0.1, 0.2, 0.22, 0.06), W)))
    c = over(c, layer(GOLD, edge(box(px, py, 0, 0.1, 0.16, 0.18, 0.05), W)))
    c = over(c, layer(WOOD_DARK, edge(min(circle(px, py, 0, 0.14, 0.05), box(px, py, 0, 0.04, 0.02, 0.07, 0.01)), W)))
    return c


def chest_open(px, py):
    c = (0, 0, 0, 0)
    c = over(c, layer((1.0, 0.85, 0.35, 0.55), edge(circle(px, py, 0, 0.25, 0.75), 6)))
    c = over(c, layer(SHADOW, edge(box(px, py, 0, -0.78, 0.86, 0.06, 0.06), 40)))
    # The lid thrown back, seen from its inside.
    c = over(c, layer(WOOD_DARK, edge(box(px, py, 0, 0.62, 0.88, 0.26, 0.2), W)))
    c = over(c, layer((0.30, 0.12, 0.04, 1), edge(box(px, py, 0, 0.6, 0.8, 0.19, 0.15), W)))
    # Gold heaped in the box.
    for cx, cy, r in ((-0.68, 0.08, 0.2), (0.68, 0.08, 0.2), (-0.5, 0.12, 0.26), (0.5, 0.12, 0.26), (-0.2, 0.22, 0.3), (0.22, 0.24, 0.3), (0, 0.3, 0.28)):
        c = over(c, layer(GOLD_DARK, edge(circle(px, py, cx, cy, r), W)))
        c = over(c, layer(GOLD, edge(circle(px, py, cx, cy + 0.02, r - 0.05), W)))
    c = over(c, layer((1, 1, 0.85, 0.9), edge(circle(px, py, -0.12, 0.38, 0.06), W)))
    c = over(c, layer(WOOD_DARK, edge(box(px, py, 0, -0.3, 0.9, 0.44, 0.1), W)))
    c = over(c, layer(WOOD, edge(box(px, py, 0, -0.3, 0.84, 0.38, 0.07), W)))
    for y in (-0.44, -0.16):
        c = over(c, layer(WOOD_DARK, edge(box(px, py, 0, y, 0.84, 0.012, 0.01), W)))
    for x in (-0.58, 0.58):
        c = over(c, layer(GOLD_DARK, edge(box(px, py, x, -0.3, 0.1, 0.44, 0.03), W)))
        c = over(c, layer(GOLD, edge(box(px, py, x, -0.3, 0.07, 0.41, 0.02), W)))
    return c


def shine(px, py):
    angle = math.atan2(py, px)
    radius = math.hypot(px, py)
    rays = 0.5 + 0.5 * math.cos(angle * 12)
    ray = max(0.0, rays - 0.35) / 0.65 * max(0.0, 1 - radius) ** 1.2
    glow = max(0.0, 1 - radius / 0.7) ** 2
    a = min(1.0, ray * 0.9 + glow * 0.8)
    return (1.0, 0.93, 0.6, a)


def key_spent(px, py):
    bow = abs(circle(px, py, -0.5, 0, 0.3)) - 0.12
    shaft = box(px, py, 0.25, 0, 0.5, 0.09, 0.05)
    teeth = min(box(px, py, 0.55, -0.16, 0.07, 0.12, 0.02), box(px, py, 0.33, -0.14, 0.06, 0.1, 0.02))
    d = min(bow, shaft, teeth)
    return (0.35, 0.33, 0.38, 0.6 * edge(d, 128))


def room(px, py):
    # Tall backdrop: a warm glow in the middle of a dark violet room, a floor below.
    t = (py + 1.78) / 3.56
    top = (0.16, 0.07, 0.22)
    bottom = (0.30, 0.13, 0.08)
    base = tuple(bottom[i] + (top[i] - bottom[i]) * t for i in range(3))
    glow = max(0.0, 1 - math.hypot(px, (py - 0.1) * 0.7) / 1.2) ** 2
    color = tuple(min(1.0, base[i] + glow * (0.55, 0.32, 0.08)[i]) for i in range(3))
    if py < -1.1:
        color = tuple(v * 0.75 for v in color)
    return color + (1,)


if __name__ == "__main__":
    os.makedirs(OUT, exist_ok=True)
    write_png("ChestClosed", W, W, chest_closed)
    write_png("ChestOpen", W, W, chest_open)
    write_png("ChestShine", W, W, shine)
    write_png("KeySpent", 128, 128, key_spent)
    write_png("ChestRoom", 90, 160, room)
