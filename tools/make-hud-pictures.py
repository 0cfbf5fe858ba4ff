#!/usr/bin/env python3
"""Draws the HUD's small pictures and the player skins as PNG files under data/: the context-button and
statistic-button icons and the skin icons in data/sprites/ui/, the skin textures in data/textures/.

    tools/make-hud-pictures.py [DATA_FOLDER]   (default: the repository's data/)

Plain Python (zlib only): each icon is a few shapes tested per pixel, 4 x 4 samples a pixel for smooth edges."""
import math, os, struct, sys, zlib

root = sys.argv[1] if len(sys.argv) > 1 else os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "data")


def write_png(path, width, height, pixels):
    """pixels: rows top to bottom of (r, g, b, a) tuples, 0..255."""
    raw = b"".join(b"\x00" + bytes(c for p in row for c in p) for row in pixels)

    def chunk(kind, data):
        return struct.pack(">I", len(data)) + kind + data + struct.pack(">I", zlib.crc32(kind + data) & 0xFFFFFFFF)

    os.makedirs(os.path.dirname(path), exist_ok=True)
    with open(path, "wb") as f:
        f.write(b"\x89PNG\r\n\x1a\n")
        f.write(chunk(b"IHDR", struct.pack(">IIBBBBB", width, height, 8, 6, 0, 0, 0)))
        f.write(chunk(b"IDAT", zlib.compress(raw, 9)))
        f.write(chunk(b"IEND", b""))


def icon(path, layers, size=64):
    """layers: (colour, inside(x, y)) painted in order, x and y from -1 to 1 with y up."""
    rows = []
    n = 4
    for py in range(size):
        row = []
        for px in range(size):
            acc = [0.0, 0.0, 0.0, 0.0]
            for sy in range(n):
                for sx in range(n):
                    x = ((px + (sx + 0.5) / n) / size) * 2 - 1
                    y = 1 - ((py + (sy + 0.5) / n) / size) * 2
                    colour = None
                    for c, inside in layers:
                        if inside(x, y):
                            colour = c
                    if colour:
                        a = colour[3] / 255.0
                        for k in range(3):
                            acc[k] += colour[k] * a
                        acc[3] += a
            alpha = acc[3] / (n * n)
            if acc[3] > 0:
                row.append(tuple(int(round(acc[k] / acc[3])) for k in range(3)) + (int(round(alpha * 255)),))
            else:
                row.append((0, 0, 0, 0))
        rows.append(row)
    write_png(path, size, size, rows)


def circle(cx, cy, r):
    return lambda x, y: (x - cx) ** 2 + (y - cy) ** 2 <= r * r


def ring(cx, cy, r0, r1):
    return lambda x, y: r0 * r0 <= (x - cx) ** 2 + (y - cy) ** 2 <= r1 * r1


def box(x0, y0, x1, y1):
    return lambda x, y: x0 <= x <= x1 and y0 <= y <= y1


def rounded(x0, y0, x1, y1, r):
    def inside(x, y):
        cx = min(max(x, x0 + r), x1 - r)
        cy = min(max(y, y0 + r), y1 - r)
        return (x - cx) ** 2 + (y - cy) ** 2 <= r * r
    return inside


def poly(points):
    def inside(x, y):
        hit = False
        j = len(points) - 1
        for i in range(len(points)):
            (xi, yi), (xj, yj) = points[i], points[j]
            if (yi > y) != (yj > y) and x < (xj - xi) * (y - yi) / (yj - yi) + xi:
                hit = not hit
            j = i
        return hit
    return inside


def segment(x0, y0, x1, y1, w):
    def inside(x, y):
        dx, dy = x1 - x0, y1 - y0
        t = max(0.0, min(1.0, ((x - x0) * dx + (y - y0) * dy) / (dx * dx + dy * dy)))
        return (x - x0 - t * dx) ** 2 + (y - y0 - t * dy) ** 2 <= w * w
    return inside


def either(*shapes):
    return lambda x, y: any(s(x, y) for s in shapes)


WHITE = (250, 248, 240, 255)
DARK = (40, 44, 52, 255)
ui = os.path.join(root, "sprites", "ui")

# The context button: pick up, use, open, speak, look.
icon(os.path.join(ui, "icon_hand.png"), [
    (WHITE, either(rounded(-0.45, -0.75, 0.45, 0.15, 0.25),
                   rounded(-0.45, -0.1, -0.25, 0.6, 0.1), rounded(-0.2, -0.1, 0.0, 0.8, 0.1),
                   rounded(0.05, -0.1, 0.25, 0.72, 0.1), rounded(0.3, -0.1, 0.48, 0.5, 0.09),
                   poly([(-0.45, -0.2), (-0.8, 0.2), (-0.68, 0.32), (-0.3, 0.05)]))),
])
icon(os.path.join(ui, "icon_use.png"), [
    (WHITE, either(segment(-0.6, -0.6, 0.25, 0.25, 0.13),
                   poly([(0.05, 0.3), (0.35, 0.75), (0.8, 0.55), (0.55, 0.05)]))),
])
icon(os.path.join(ui, "icon_open.png"), [
    (WHITE, either(box(-0.75, -0.7, 0.75, 0.1), poly([(-0.8, 0.2), (0.7, 0.2), (0.85, 0.65), (-0.65, 0.65)]))),
    (DARK, box(-0.12, -0.25, 0.12, 0.05)),
])
icon(os.path.join(ui, "icon_speak.png"), [
    (WHITE, either(rounded(-0.8, -0.35, 0.8, 0.7, 0.3), poly([(-0.45, -0.3), (-0.6, -0.8), (-0.05, -0.3)]))),
    (DARK, either(circle(-0.4, 0.17, 0.11), circle(0.0, 0.17, 0.11), circle(0.4, 0.17, 0.11))),
])
icon(os.path.join(ui, "icon_look.png"), [
    (WHITE, lambda x, y: (x / 0.9) ** 2 + (y / 0.5) ** 2 <= 1),
    (DARK, circle(0, 0, 0.32)),
    (WHITE, circle(0.1, 0.1, 0.09)),
])

# The statistic buttons: health, food, water, clock; and the button that opens the statistics page.
icon(os.path.join(ui, "icon_health.png"), [
    ((225, 60, 60, 255), either(circle(-0.35, 0.25, 0.42), circle(0.35, 0.25, 0.42), poly([(-0.75, 0.08), (0.75, 0.08), (0, -0.8)]))),
])
icon(os.path.join(ui, "icon_food.png"), [
    ((235, 150, 50, 255), circle(0.15, 0.2, 0.55)),
    ((245, 235, 220, 255), either(segment(-0.3, -0.25, -0.65, -0.6, 0.1), circle(-0.72, -0.55, 0.12), circle(-0.58, -0.72, 0.12))),
])
icon(os.path.join(ui, "icon_water.png"), [
    ((70, 150, 240, 255), either(circle(0, -0.25, 0.5), poly([(-0.46, -0.1), (0.46, -0.1), (0, 0.85)]))),
    ((200, 230, 255, 255), circle(-0.18, -0.3, 0.12)),
])
icon(os.path.join(ui, "icon_clock.png"), [
    (WHITE, circle(0, 0, 0.8)),
    (DARK, ring(0, 0, 0.66, 0.74)),
    (DARK, either(segment(0, 0, 0, 0.52, 0.07), segment(0, 0, 0.36, -0.1, 0.07))),
])
icon(os.path.join(ui, "icon_stats.png"), [
    (WHITE, either(box(-0.7, -0.7, -0.35, 0.0), box(-0.18, -0.7, 0.17, 0.55), box(0.35, -0.7, 0.7, 0.25))),
])

# Skins: one texture each (the body's rows: shirt above, belt, trousers below) and one icon for the save slots.
SKINS = [
    ("skin_0", (60, 110, 200), (40, 45, 60)),
    ("skin_1", (200, 70, 50), (70, 60, 45)),
    ("skin_2", (70, 150, 80), (120, 95, 60)),
]
for name, shirt, trousers in SKINS:
    rows = []
    for py in range(32):
        colour = shirt if py < 15 else (30, 25, 20) if py < 17 else trousers
        rows.append([colour + (255,) for _ in range(32)])
    write_png(os.path.join(root, "textures", name + ".png"), 32, 32, rows)
    icon(os.path.join(ui, name + "_icon.png"), [
        ((30, 36, 44, 255), rounded(-0.95, -0.95, 0.95, 0.95, 0.2)),
        (shirt + (255,), rounded(-0.55, -0.95, 0.55, 0.15, 0.3)),
        ((238, 200, 166, 255), circle(0, 0.48, 0.32)),
    ])
icon(os.path.join(ui, "skin_default_icon.png"), [
    ((30, 36, 44, 255), rounded(-0.95, -0.95, 0.95, 0.95, 0.2)),
    ((120, 125, 135, 255), either(rounded(-0.55, -0.95, 0.55, 0.15, 0.3), circle(0, 0.48, 0.32))),
])
