#!/usr/bin/env python3
"""Writes the cross-promotion clips (short looping animated GIFs) and the splash logo under content/promo/.

Each clip is a simple animation drawn in code (no image libraries needed): a coloured field with a
moving shape, 96x160 pixels, 16 frames at 12 frames per second.
Run from the repository root:  python3 tools/promoclips/make_clips.py
"""
import math
import os
import struct

W, H, FRAMES, DELAY_CS = 96, 160, 16, 8

PALETTE = [
    (20, 20, 30), (250, 250, 250), (240, 80, 120), (255, 200, 60),
    (70, 170, 250), (90, 210, 120), (160, 90, 220), (250, 140, 40),
]


def lzw(indices, min_size=3):
    """GIF LZW compression of palette indices."""
    clear, end = 1 << min_size, (1 << min_size) + 1
    table = {bytes([i]): i for i in range(clear)}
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
            table = {bytes([k]): k for k in range(clear)}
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


def write_gif(path, frames):
    gif = bytearray(b"GIF89a")
    gif += struct.pack("<HHBBB", W, H, 0xF2, 0, 0)  # global table of 8 colours
    for r, g, b in PALETTE:
        gif += bytes([r, g, b])
    gif += b"\x21\xFF\x0BNETSCAPE2.0\x03\x01\x00\x00\x00"  # loop forever
    for pixels in frames:
        gif += b"\x21\xF9\x04\x00" + struct.pack("<H", DELAY_CS) + b"\x00\x00"
        gif += b"\x2C" + struct.pack("<HHHHB", 0, 0, W, H, 0)
        gif += b"\x03" + sub_blocks(lzw(pixels))
    gif += b"\x3B"
    with open(path, "wb") as f:
        f.write(gif)


def clip(background, shape, motion):
    frames = []
    for f in range(FRAMES):
        t = f / FRAMES * 2 * math.pi
        cx, cy = motion(t)
        px = bytearray()
        for y in range(H):
            for x in range(W):
                dx, dy = x - cx, y - cy
                inside = dx * dx + dy * dy < 18 * 18
                stripe = (y + f * 4) % 40 < 6
                px.append(shape if inside else (1 if stripe else background))
        frames.append(bytes(px))
    return frames


def logo():
    """The publisher's splash logo: one frame, a rounded badge with a stylised V."""
    px = bytearray()
    for y in range(H):
        for x in range(W):
            dx, dy = (x - 48) / 44, (y - 80) / 44
            in_badge = dx * dx + dy * dy < 1
            # Two strokes of a V meeting at the bottom.
            v = abs((x - 48) - (y - 100) * -0.45) < 6 or abs((x - 48) - (y - 100) * 0.45) < 6
            v = v and 50 <= y <= 100
            px.append(1 if (in_badge and v) else (6 if in_badge else 1))
    return [bytes(px)]


def main():
    root = os.path.join(os.path.dirname(__file__), "..", "..", "content", "promo")
    os.makedirs(root, exist_ok=True)
    clips = {
        "nail_salon.gif": clip(2, 3, lambda t: (48 + 28 * math.cos(t), 80 + 40 * math.sin(t))),
        "color_road.gif": clip(4, 5, lambda t: (48 + 30 * math.sin(t), 80 + 50 * math.sin(2 * t))),
        "cake_stack.gif": clip(6, 7, lambda t: (48, 120 - 60 * abs(math.sin(t)))),
    }
    clips["velorin_logo.gif"] = logo()
    for name, frames in clips.items():
        path = os.path.join(root, name)
        write_gif(path, frames)
        print(f"{path}: {len(frames)} frames, {os.path.getsize(path)} bytes")


if __name__ == "__main__":
    main()
