#!/usr/bin/env python3
"""Draws the game's icon: a drawn wall steering a rolling character past pegs, on a rounded tile.

Writes content/icon.png (256 x 256, RGBA; the window and the Linux desktop entry use it) and src/Drawfall/drawfall.ico
(the same picture at 256, 48, 32 and 16 pixels, for the Windows executable). Standard library only; drawn at 4x and
averaged down for smooth edges. Run from the repository root: python3 tools/IconGen/make_icon.py
"""
import math
import os
import struct
import zlib

SIZE = 256
SS = 4  # supersampling factor


def lerp(a, b, t):
    return a + (b - a) * t


def mix(c1, c2, t):
    return tuple(lerp(a, b, t) for a, b in zip(c1, c2))


def rounded_box_alpha(x, y, half, radius):
    """1 inside a square of half-size `half` centred at 0 with corners of `radius`, else 0."""
    qx = abs(x) - (half - radius)
    qy = abs(y) - (half - radius)
    outside = math.hypot(max(qx, 0.0), max(qy, 0.0)) + min(max(qx, qy), 0.0) - radius
    return 1.0 if outside <= 0 else 0.0


def bezier(p0, p1, p2, p3, n):
    pts = []
    for i in range(n + 1):
        t = i / n
        u = 1 - t
        pts.append((u * u * u * p0[0] + 3 * u * u * t * p1[0] + 3 * u * t * t * p2[0] + t * t * t * p3[0],
                    u * u * u * p0[1] + 3 * u * u * t * p1[1] + 3 * u * t * t * p2[1] + t * t * t * p3[1]))
    return pts


def dist_to_polyline(px, py, pts):
    best = 1e9
    for (ax, ay), (bx, by) in zip(pts, pts[1:]):
        dx, dy = bx - ax, by - ay
        length2 = dx * dx + dy * dy
        t = 0.0 if length2 == 0 else max(0.0, min(1.0, ((px - ax) * dx + (py - ay) * dy) / length2))
        best = min(best, math.hypot(px - (ax + t * dx), py - (ay + t * dy)))
    return best


# The picture in unit coordinates: x right, y down, 0..1 across the tile.
STROKE = bezier((0.16, 0.30), (0.38, 0.62), (0.62, 0.66), (0.86, 0.46), 40)
STROKE_HALF_WIDTH = 0.045
BALL = (0.43, 0.39, 0.11)  # centre x, centre y, radius: resting on the stroke
SMALL_BALLS = [(0.66, 0.455, 0.07, (0.18, 0.74, 0.59)), (0.25, 0.30, 0.06, (0.95, 0.31, 0.43))]
PEGS = [(0.22 + 0.14 * i + (0.07 if row % 2 else 0.0), 0.76 + 0.09 * row) for row in range(2) for i in range(5)]
PEG_RADIUS = 0.022

TOP = (0.16, 0.22, 0.42)
BOTTOM = (0.07, 0.10, 0.22)
STROKE_COLOR = (0.97, 0.97, 1.0)
BALL_COLOR = (1.0, 0.62, 0.16)
PEG_COLOR = (0.62, 0.70, 0.88)


def shade_ball(px, py, cx, cy, r, base):
    """Lit sphere: brighter towards the upper left, a small highlight, darker at the rim."""
    dx, dy = (px - cx) / r, (py - cy) / r
    d2 = dx * dx + dy * dy
    if d2 > 1:
        return None
    nz = math.sqrt(1 - d2)
    light = max(0.0, -0.45 * dx - 0.55 * dy + 0.70 * nz)
    color = tuple(min(1.0, c * (0.45 + 0.75 * light)) for c in base)
    spec = max(0.0, 1 - math.hypot(dx + 0.38, dy + 0.42) / 0.28)
    return mix(color, (1, 1, 1), spec * spec * 0.85)


def sample(u, v):
    """Colour (r, g, b, a) of the icon at unit position (u, v)."""
    alpha = rounded_box_alpha(u - 0.5, v - 0.5, 0.47, 0.11)
    if alpha == 0:
        return (0, 0, 0, 0)
    color = mix(TOP, BOTTOM, v)
    for px, py in PEGS:
        if math.hypot(u - px, v - py) <= PEG_RADIUS:
            color = PEG_COLOR
    if dist_to_polyline(u, v, STROKE) <= STROKE_HALF_WIDTH:
        color = STROKE_COLOR
    for cx, cy, r, base in SMALL_BALLS:
        lit = shade_ball(u, v, cx, cy, r, base)
        if lit is not None:
            color = lit
    lit = shade_ball(u, v, *BALL, BALL_COLOR)
    if lit is not None:
        color = lit
    return (*color, 1.0)


def render(size):
    rows = []
    n = size * SS
    for y in range(size):
        row = bytearray()
        for x in range(size):
            acc = [0.0, 0.0, 0.0, 0.0]
            for sy in range(SS):
                for sx in range(SS):
                    r, g, b, a = sample((x * SS + sx + 0.5) / n, (y * SS + sy + 0.5) / n)
                    acc[0] += r * a
                    acc[1] += g * a
                    acc[2] += b * a
                    acc[3] += a
            a = acc[3] / (SS * SS)
            if a > 0:
                row += bytes(round(255 * c / acc[3]) for c in acc[:3])
            else:
                row += b"\0\0\0"
            row.append(round(255 * a))
        rows.append(bytes(row))
    return rows


def png(rows, size):
    def chunk(kind, data):
        return struct.pack(">I", len(data)) + kind + data + struct.pack(">I", zlib.crc32(kind + data) & 0xFFFFFFFF)

    raw = b"".join(b"\0" + row for row in rows)
    header = struct.pack(">IIBBBBB", size, size, 8, 6, 0, 0, 0)
    return b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", header) + chunk(b"IDAT", zlib.compress(raw, 9)) + chunk(b"IEND", b"")


def ico(images):
    """An ICO file holding PNG images (Windows Vista and later read these)."""
    header = struct.pack("<HHH", 0, 1, len(images))
    offset = 6 + 16 * len(images)
    entries, blobs = b"", b""
    for size, data in images:
        dim = 0 if size >= 256 else size
        entries += struct.pack("<BBBBHHII", dim, dim, 0, 0, 1, 32, len(data), offset + len(blobs))
        blobs += data
    return header + entries + blobs


def main():
    images = [(size, png(render(size), size)) for size in (256, 48, 32, 16)]
    with open(os.path.join("content", "icon.png"), "wb") as f:
        f.write(images[0][1])
    with open(os.path.join("src", "Drawfall", "drawfall.ico"), "wb") as f:
        f.write(ico(images))


if __name__ == "__main__":
    main()
