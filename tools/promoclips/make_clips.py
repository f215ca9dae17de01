#!/usr/bin/env python3
"""Writes the cross-promotion clips (short looping animated GIFs) and the splash logo under content/promo/.

Each clip is a small looping gameplay loop of one of the publisher's games, drawn in code with flat
colours (no image libraries needed): 128x176 pixels, 20 frames at about 12 frames per second, the
game's short name on a band at the bottom. Frames after the first store only the rectangle that
changed, which keeps each file at a few tens of kilobytes.
The splash logo is one 480x800 frame: the purple badge with the white V of Velorin, edges smoothed
by supersampling, on the splash screen's background grey (250, 250, 250).
Run from the repository root:  python3 tools/promoclips/make_clips.py
"""
import math
import os
import struct

CW, CH, FRAMES, DELAY_CS = 128, 176, 20, 8
BAND = 26  # height of the name band at the bottom of a clip

WHITE = (255, 255, 255)
INK = (34, 30, 52)

# A 5x7 pixel font for the clips' names (only the letters they use).
FONT = {
    "A": ["01110", "10001", "10001", "11111", "10001", "10001", "10001"],
    "C": ["01111", "10000", "10000", "10000", "10000", "10000", "01111"],
    "D": ["11110", "10001", "10001", "10001", "10001", "10001", "11110"],
    "E": ["11111", "10000", "10000", "11110", "10000", "10000", "11111"],
    "I": ["11111", "00100", "00100", "00100", "00100", "00100", "11111"],
    "K": ["10001", "10010", "10100", "11000", "10100", "10010", "10001"],
    "L": ["10000", "10000", "10000", "10000", "10000", "10000", "11111"],
    "N": ["10001", "11001", "10101", "10011", "10001", "10001", "10001"],
    "O": ["01110", "10001", "10001", "10001", "10001", "10001", "01110"],
    "R": ["11110", "10001", "10001", "11110", "10100", "10010", "10001"],
    "S": ["01111", "10000", "10000", "01110", "00001", "00001", "11110"],
    "T": ["11111", "00100", "00100", "00100", "00100", "00100", "00100"],
    " ": ["00000"] * 7,
}


# ---------------------------------------------------------------- GIF writing

def lzw(indices, min_size):
    """GIF LZW compression of palette indices."""
    clear, end = 1 << min_size, (1 << min_size) + 1
    fresh = {bytes([i]): i for i in range(clear)}
    table = dict(fresh)
    size, nxt = min_size + 1, end + 1
    out, bits, nbits = bytearray(), 0, 0

    def emit(code):
        nonlocal bits, nbits
        bits |= code << nbits
        nbits += size
        while nbits >= 8:
            out.append(bits & 0xFF)
            bits >>= 8
            nbits -= 8

    emit(clear)
    w = b""
    for i in indices:
        wc = w + bytes([i])
        if wc in table:
            w = wc
            continue
        emit(table[w])
        if nxt < 4096:
            table[wc] = nxt
            nxt += 1
            if nxt > (1 << size) and size < 12:
                size += 1
        else:
            emit(clear)
            table = dict(fresh)
            size, nxt = min_size + 1, end + 1
        w = bytes([i])
    if w:
        emit(table[w])
    emit(end)
    if nbits:
        out.append(bits & 0xFF)
    return bytes(out)


def sub_blocks(data):
    out = bytearray()
    for i in range(0, len(data), 255):
        chunk = data[i:i + 255]
        out.append(len(chunk))
        out += chunk
    out.append(0)
    return bytes(out)


def changed_rect(prev, cur, w, h):
    """Bounding box (x, y, w, h) of the pixels that differ, or a 1x1 box when none do."""
    x0, y0, x1, y1 = w, h, -1, -1
    for y in range(h):
        row = y * w
        if prev[row:row + w] == cur[row:row + w]:
            continue
        y0, y1 = min(y0, y), y
        for x in range(w):
            if prev[row + x] != cur[row + x]:
                x0, x1 = min(x0, x), max(x1, x)
    if x1 < 0:
        return 0, 0, 1, 1
    return x0, y0, x1 - x0 + 1, y1 - y0 + 1


def write_gif(path, w, h, frames):
    """frames: lists of (r, g, b) tuples, row by row. One global palette; later frames keep only their changed rectangle."""
    colours = sorted({c for f in frames for c in f})
    if len(colours) > 256:
        raise ValueError(f"{path}: {len(colours)} colours, a GIF holds 256")
    bits = max(2, (len(colours) - 1).bit_length())
    index = {c: i for i, c in enumerate(colours)}
    gif = bytearray(b"GIF89a")
    gif += struct.pack("<HHBBB", w, h, 0xF0 | (bits - 1), 0, 0)
    for i in range(1 << bits):
        gif += bytes(colours[i] if i < len(colours) else (0, 0, 0))
    if len(frames) > 1:
        gif += b"\x21\xFF\x0BNETSCAPE2.0\x03\x01\x00\x00\x00"  # loop forever
    prev = None
    for f in frames:
        px = bytes(index[c] for c in f)
        x, y, rw, rh = (0, 0, w, h) if prev is None else changed_rect(prev, px, w, h)
        rect = b"".join(px[(y + r) * w + x:(y + r) * w + x + rw] for r in range(rh))
        # Disposal 1: the frame stays, and the next one paints its rectangle over it.
        gif += b"\x21\xF9\x04\x04" + struct.pack("<H", DELAY_CS) + b"\x00\x00"
        gif += b"\x2C" + struct.pack("<HHHHB", x, y, rw, rh, 0)
        gif += bytes([bits]) + sub_blocks(lzw(rect, bits))
        prev = px
    gif += b"\x3B"
    with open(path, "wb") as out:
        out.write(gif)


# ---------------------------------------------------------------- drawing

class Canvas:
    def __init__(self, w, h, colour):
        self.w, self.h = w, h
        self.px = [colour] * (w * h)

    def rect(self, x0, y0, x1, y1, colour):
        for y in range(max(0, int(y0)), min(self.h, int(y1))):
            row = y * self.w
            for x in range(max(0, int(x0)), min(self.w, int(x1))):
                self.px[row + x] = colour

    def round_rect(self, x0, y0, x1, y1, r, colour):
        for y in range(max(0, int(y0)), min(self.h, int(y1))):
            for x in range(max(0, int(x0)), min(self.w, int(x1))):
                cx = min(max(x + 0.5, x0 + r), x1 - r)
                cy = min(max(y + 0.5, y0 + r), y1 - r)
                if (x + 0.5 - cx) ** 2 + (y + 0.5 - cy) ** 2 <= r * r:
                    self.px[y * self.w + x] = colour

    def circle(self, cx, cy, r, colour):
        self.round_rect(cx - r, cy - r, cx + r, cy + r, r, colour)

    def text(self, s, cy, scale, colour):
        width = len(s) * 6 * scale - scale
        x0 = (self.w - width) // 2
        y0 = int(cy - 7 * scale / 2)
        for i, ch in enumerate(s):
            for gy, line in enumerate(FONT[ch]):
                for gx, bit in enumerate(line):
                    if bit == "1":
                        x = x0 + (i * 6 + gx) * scale
                        self.rect(x, y0 + gy * scale, x + scale, y0 + (gy + 1) * scale, colour)

    def name_band(self, name, colour):
        self.rect(0, self.h - BAND, self.w, self.h, colour)
        self.text(name, self.h - BAND / 2, 2, WHITE)


def cake_stack(f):
    """A stacking game: cake layers pile up; the top layer slides in from the side and drops on."""
    c = Canvas(CW, CH, (255, 214, 226))
    for i in range(0, CH, 22):  # soft wallpaper stripes
        c.rect(0, i, CW, i + 6, (255, 228, 236))
    layers = [(250, 196, 90), (200, 120, 80), (255, 245, 235), (240, 110, 150), (130, 200, 240)]
    plate_y = CH - BAND - 14
    c.round_rect(18, plate_y, CW - 18, plate_y + 8, 4, (230, 230, 240))
    t = f / FRAMES
    placed = 3
    for i in range(placed):
        y = plate_y - (i + 1) * 18
        c.round_rect(28 - i * 0, y, CW - 28, y + 17, 5, layers[i])
        c.rect(28, y + 12, CW - 28, y + 15, (255, 255, 255))  # cream line
    top = plate_y - (placed + 1) * 18
    colour = layers[placed]
    if t < 0.6:  # slides from left to the centre above the stack
        k = t / 0.6
        x = -60 + (CW / 2 + 60) * k
        y = top - 30
    else:  # drops onto the stack and squashes a little
        k = min(1, (t - 0.6) / 0.2)
        x = CW / 2
        y = top - 30 + 30 * k * k
    half = CW / 2 - 28
    c.round_rect(x - half, y, x + half, y + 17, 5, colour)
    c.rect(x - half, y + 12, x + half, y + 15, WHITE)
    if t >= 0.8:  # a cherry pops on and a sparkle shows the perfect drop
        c.circle(CW / 2, top - 5, 6, (220, 30, 60))
        s = (t - 0.8) / 0.2
        for a in range(6):
            ang = a * math.pi / 3
            c.circle(CW / 2 + math.cos(ang) * (20 + 30 * s), top + 8 + math.sin(ang) * (12 + 20 * s), 3, (255, 235, 80))
    c.name_band("CAKE STACK", (220, 70, 120))
    return c.px


def color_road(f):
    """A ball-roll game: a ball rolls down a road of coloured gates and takes each gate's colour."""
    c = Canvas(CW, CH, (120, 210, 255))
    gates = [(255, 80, 110), (255, 200, 40), (80, 220, 120), (150, 100, 255)]
    road_x0, road_x1 = 22, CW - 22
    c.rect(road_x0, 0, road_x1, CH, (70, 70, 96))
    c.rect(road_x0 - 4, 0, road_x0, CH, WHITE)
    c.rect(road_x1, 0, road_x1 + 4, CH, WHITE)
    spacing = 50
    scroll = f * spacing * len(gates) / FRAMES  # the four gates pass once per loop
    ys = [(g * spacing + scroll) % (spacing * len(gates)) - 20 for g in range(len(gates))]
    for d in range(-1, 8):  # lane dashes
        y = d * 25 + scroll % 25
        c.rect(CW / 2 - 2, y, CW / 2 + 2, y + 12, (200, 200, 215))
    for g, y in enumerate(ys):
        c.rect(road_x0, y, road_x1, y + 8, gates[g])
    ball_y = CH - BAND - 38
    # The ball takes the colour of the gate that passed under it last.
    passed = min((y, g) for g, y in enumerate(ys) if y > ball_y)
    ball_colour = gates[passed[1]]
    bx = CW / 2 + 22 * math.sin(f / FRAMES * 2 * math.pi)
    c.circle(bx + 3, ball_y + 4, 14, (50, 50, 70))  # shadow
    c.circle(bx, ball_y, 14, ball_colour)
    c.circle(bx - 5, ball_y - 5, 4, WHITE)  # shine
    c.name_band("COLOR ROAD", (60, 120, 230))
    return c.px


def nail_salon(f):
    """A nail-painting game: a brush sweeps up a fingernail and leaves glossy polish behind."""
    c = Canvas(CW, CH, (200, 170, 255))
    for y in range(0, CH, 16):
        for x in range((y // 16) % 2 * 16, CW, 32):
            c.circle(x + 8, y + 8, 2, (215, 190, 255))
    skin, nail, polish = (250, 200, 170), (255, 230, 225), (240, 40, 120)
    c.round_rect(34, 30, CW - 34, CH - BAND + 10, 30, skin)  # the finger
    nx0, nx1, ny0, ny1 = 44, CW - 44, 44, 118
    c.round_rect(nx0, ny0, nx1, ny1, 18, nail)
    t = (f % FRAMES) / (FRAMES * 0.75)
    painted = min(1.0, t)
    top = ny1 - (ny1 - ny0) * painted
    # Polish: the part of the nail below the brush.
    for y in range(int(top), ny1):
        for x in range(nx0, nx1):
            i = y * CW + x
            if c.px[i] == nail:
                c.px[i] = polish
    if painted >= 1.0:
        c.round_rect(nx0 + 8, ny0 + 10, nx0 + 14, ny0 + 40, 3, (255, 150, 200))  # gloss
        for a in range(4):
            ang = a * math.pi / 2 + f * 0.4
            c.circle(CW / 2 + math.cos(ang) * 40, 80 + math.sin(ang) * 46, 3, WHITE)
    else:
        bx = CW / 2 + 10 * math.sin(f * 1.3)
        c.round_rect(bx - 14, top - 8, bx + 14, top + 4, 5, polish)  # brush tip
        c.rect(bx - 5, top - 60, bx + 5, top - 8, (60, 40, 70))  # handle
    c.name_band("NAIL SALON", (200, 40, 130))
    return c.px


def logo():
    """The publisher's splash logo: the purple badge with a white V, 480x800, on the splash grey."""
    w, h, ss = 480, 800, 4
    bg, purple = (250, 250, 250), (160, 90, 220)
    cx, cy, r = 240, 400, 220
    # V strokes: two thick lines from the top corners to a point at the bottom.
    top_y, bot_y, half_w, thick = 300, 500, 100, 30

    def colour_at(x, y):
        dx, dy = x - cx, y - cy
        if dx * dx + dy * dy >= r * r:
            return 0
        if top_y <= y <= bot_y:
            k = (y - top_y) / (bot_y - top_y)
            edge = half_w * (1 - k)
            if abs(abs(x - cx) - edge) < thick * 0.5 * 1.12:
                return 2
        return 1

    palette = [bg, purple, WHITE]
    px = []
    for y in range(h):
        for x in range(w):
            if abs(y - cy) > r + 1 or abs(x - cx) > r + 1:
                px.append(bg)
                continue
            counts = [0, 0, 0]
            for sy in range(ss):
                for sx in range(ss):
                    counts[colour_at(x + (sx + 0.5) / ss, y + (sy + 0.5) / ss)] += 1
            if max(counts) == ss * ss:
                px.append(palette[counts.index(ss * ss)])
                continue
            n = ss * ss
            # Blend to quarter steps so the palette stays small.
            mix = [round(sum(palette[k][ch] * counts[k] for k in range(3)) / n / 8) * 8 for ch in range(3)]
            px.append(tuple(min(255, v) for v in mix))
    return w, h, [px]


def main():
    root = os.path.join(os.path.dirname(__file__), "..", "..", "content", "promo")
    os.makedirs(root, exist_ok=True)
    for name, draw in (("nail_salon.gif", nail_salon), ("color_road.gif", color_road), ("cake_stack.gif", cake_stack)):
        path = os.path.join(root, name)
        write_gif(path, CW, CH, [draw(f) for f in range(FRAMES)])
        print(f"{path}: {FRAMES} frames, {os.path.getsize(path)} bytes")
    w, h, frames = logo()
    path = os.path.join(root, "velorin_logo.gif")
    write_gif(path, w, h, frames)
    print(f"{path}: {w}x{h}, {os.path.getsize(path)} bytes")


if __name__ == "__main__":
    main()
