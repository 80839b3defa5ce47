#!/usr/bin/env python3
"""Draws the game's icon (the runner inside the boss's ring) as a 256x256 PNG. Run once when the icon changes:
python3 tools/make-icon.py src/Content/data/icon.png src/App/korvath.ico"""
import math, struct, sys, zlib

N = 256

def mix(a, b, t):
    return tuple(a[i] + (b[i] - a[i]) * t for i in range(4))

def over(dst, src):
    a = src[3]
    return tuple(dst[i] * (1 - a) + src[i] * a for i in range(3)) + (dst[3] + (1 - dst[3]) * a,)

def cover(d):
    """Anti-aliased coverage of a signed distance (negative inside), one pixel wide."""
    return max(0.0, min(1.0, 0.5 - d))

def capsule(px, py, ax, ay, bx, by, r):
    vx, vy, wx, wy = bx - ax, by - ay, px - ax, py - ay
    t = max(0.0, min(1.0, (wx * vx + wy * vy) / (vx * vx + vy * vy)))
    return math.hypot(wx - vx * t, wy - vy * t) - r

def pixel(x, y):
    px, py = x + 0.5, y + 0.5
    c = (0.0, 0.0, 0.0, 0.0)
    # rounded square, night sky to dusk
    half, rad = N / 2 - 6, 44
    qx, qy = abs(px - N / 2) - (half - rad), abs(py - N / 2) - (half - rad)
    d = math.hypot(max(qx, 0), max(qy, 0)) + min(max(qx, qy), 0) - rad
    bg = mix((0.08, 0.10, 0.24, 1), (0.23, 0.13, 0.33, 1), py / N)
    c = over(c, bg[:3] + (cover(d),))
    # the arena floor and its glowing ring, seen from above at a slant
    ex, ey = (px - 128) / 100, (py - 160) / 58
    e = math.hypot(ex, ey)
    c = over(c, (0.22, 0.45, 0.25, 0.9 * cover((e - 0.98) * 58)))
    ring = abs(e - 0.86) * 58 - 6
    c = over(c, (1.0, 0.62, 0.12, cover(ring)))
    # a void zone's wedge warning on the floor
    ang = math.atan2(ey, ex)
    if e < 0.8 and -2.6 < ang < -1.7:
        c = over(c, (0.95, 0.25, 0.55, 0.55))
    # two monsters at the rim
    for mx, my in ((62, 150), (196, 142)):
        c = over(c, (0.85, 0.18, 0.16, cover(capsule(px, py, mx, my - 10, mx, my + 12, 13))))
        c = over(c, (0.95, 0.32, 0.28, cover(math.hypot(px - mx, py - (my - 24)) - 10)))
    # the runner, blue, in the middle
    c = over(c, (0.0, 0.0, 0.0, 0.35 * cover((math.hypot((px - 128) / 26, (py - 196) / 9) - 1) * 9)))
    c = over(c, (0.17, 0.45, 0.98, cover(capsule(px, py, 128, 130, 128, 186, 20))))
    c = over(c, (0.45, 0.70, 1.0, cover(math.hypot(px - 128, py - 104) - 17)))
    # the gun's tracer toward the right monster
    c = over(c, (1.0, 0.93, 0.55, cover(capsule(px, py, 150, 140, 182, 132, 3))))
    return c

rows = []
for y in range(N):
    row = bytearray([0])
    for x in range(N):
        r, g, b, a = pixel(x, y)
        # stored straight (not premultiplied)
        if a > 0:
            r, g, b = r / a if a < 1 else r, g / a if a < 1 else g, b / a if a < 1 else b
        row += bytes(max(0, min(255, round(v * 255))) for v in (r, g, b, a))
    rows.append(bytes(row))

def chunk(kind, data):
    return struct.pack(">I", len(data)) + kind + data + struct.pack(">I", zlib.crc32(kind + data) & 0xFFFFFFFF)

png = b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", struct.pack(">IIBBBBB", N, N, 8, 6, 0, 0, 0)) \
    + chunk(b"IDAT", zlib.compress(b"".join(rows), 9)) + chunk(b"IEND", b"")
open(sys.argv[1], "wb").write(png)

# beside it, the same picture as a Windows icon (an icon file may hold a PNG as it is)
if len(sys.argv) > 2:
    ico = struct.pack("<HHH", 0, 1, 1) + struct.pack("<BBBBHHII", 0, 0, 0, 0, 1, 32, len(png), 6 + 16) + png
    open(sys.argv[2], "wb").write(ico)
