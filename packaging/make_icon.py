#!/usr/bin/env python3
"""Draws the game's icon: five letter tiles set as a V on a night-blue rounded square.

Writes icons/vantric.svg and icons/vantric-<size>.png (48, 128, 256) from the same geometry,
so the scalable and the bitmap icons always agree. Pure Python: the PNGs are rasterised here
with 4 x 4 supersampling.   Run: python3 packaging/make_icon.py
"""
import math, os, struct, zlib

HERE = os.path.dirname(os.path.abspath(__file__))
OUT = os.path.join(HERE, "icons")
UNIT = 256.0

# (x, y, w, h, radius, top colour, bottom colour) in a 256 x 256 canvas, drawn in order.
BACK = (8, 8, 240, 240, 52, (0x2b, 0x2f, 0x6b), (0x14, 0x16, 0x3a))
TILE = 54
TILES = [  # the V: two arms meeting at the bottom, one tile per letter of a short word
    (22, 40, (0xff, 0x9f, 0x43), (0xf0, 0x6d, 0x2a)),
    (62, 100, (0xff, 0xc8, 0x4a), (0xf2, 0x9b, 0x1f)),
    (101, 160, (0x5f, 0xe0, 0x9a), (0x2a, 0xb8, 0x6a)),
    (140, 100, (0x4f, 0xc3, 0xf7), (0x23, 0x8e, 0xdb)),
    (180, 40, (0xb3, 0x8b, 0xff), (0x80, 0x55, 0xe8)),
]
RADIUS = 12
SHADOW = (0, 0, 0, 0.35)


def shapes():
    x, y, w, h, r, c0, c1 = BACK
    yield ("rect", x, y, w, h, r, c0, c1, 1.0)
    for tx, ty, c0, c1 in TILES:
        yield ("rect", tx + 3, ty + 5, TILE, TILE, RADIUS, (0, 0, 0), (0, 0, 0), SHADOW[3])
        yield ("rect", tx, ty, TILE, TILE, RADIUS, c0, c1, 1.0)
        # the tile's lit upper edge
        yield ("rect", tx + 6, ty + 5, TILE - 12, 7, 3.5, (255, 255, 255), (255, 255, 255), 0.35)


def svg():
    parts = ['<svg xmlns="http://www.w3.org/2000/svg" width="256" height="256" viewBox="0 0 256 256">', "<defs>"]
    body = []
    for i, (_, x, y, w, h, r, c0, c1, a) in enumerate(shapes()):
        gid = f"g{i}"
        parts.append(f'<linearGradient id="{gid}" x1="0" y1="0" x2="0" y2="1">'
                     f'<stop offset="0" stop-color="#{c0[0]:02x}{c0[1]:02x}{c0[2]:02x}"/>'
                     f'<stop offset="1" stop-color="#{c1[0]:02x}{c1[1]:02x}{c1[2]:02x}"/></linearGradient>')
        body.append(f'<rect x="{x}" y="{y}" width="{w}" height="{h}" rx="{r}" fill="url(#{gid})" fill-opacity="{a:g}"/>')
    parts.append("</defs>")
    parts += body
    parts.append("</svg>\n")
    return "\n".join(parts)


def coverage(px, py, x, y, w, h, r):
    # inside test of a rounded rectangle for one sample point
    cx = min(max(px, x + r), x + w - r)
    cy = min(max(py, y + r), y + h - r)
    return (px - cx) ** 2 + (py - cy) ** 2 <= r * r


def render(size):
    ss = 4
    scale = UNIT / size
    img = [[(0.0, 0.0, 0.0, 0.0)] * size for _ in range(size)]
    items = list(shapes())
    for j in range(size):
        for i in range(size):
            acc = [0.0, 0.0, 0.0, 0.0]
            for sj in range(ss):
                for si in range(ss):
                    px = (i + (si + 0.5) / ss) * scale
                    py = (j + (sj + 0.5) / ss) * scale
                    r, g, b, a = 0.0, 0.0, 0.0, 0.0  # premultiplied
                    for _, x, y, w, h, rad, c0, c1, al in items:
                        if not coverage(px, py, x, y, w, h, rad):
                            continue
                        t = min(max((py - y) / h, 0.0), 1.0)
                        col = [(c0[k] + (c1[k] - c0[k]) * t) / 255.0 for k in range(3)]
                        r = col[0] * al + r * (1 - al)
                        g = col[1] * al + g * (1 - al)
                        b = col[2] * al + b * (1 - al)
                        a = al + a * (1 - al)
                    acc[0] += r; acc[1] += g; acc[2] += b; acc[3] += a
            n = ss * ss
            img[j][i] = tuple(v / n for v in acc)
    raw = bytearray()
    for row in img:
        raw.append(0)
        for r, g, b, a in row:
            if a > 0:
                r, g, b = r / a, g / a, b / a
            raw += bytes(int(round(min(max(v, 0.0), 1.0) * 255)) for v in (r, g, b, a))
    def chunk(tag, data):
        return struct.pack(">I", len(data)) + tag + data + struct.pack(">I", zlib.crc32(tag + data) & 0xffffffff)
    return (b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", struct.pack(">IIBBBBB", size, size, 8, 6, 0, 0, 0))
            + chunk(b"IDAT", zlib.compress(bytes(raw), 9)) + chunk(b"IEND", b""))


def main():
    os.makedirs(OUT, exist_ok=True)
    with open(os.path.join(OUT, "vantric.svg"), "w") as f:
        f.write(svg())
    for size in (48, 128, 256):
        with open(os.path.join(OUT, f"vantric-{size}.png"), "wb") as f:
            f.write(render(size))


if __name__ == "__main__":
    main()
