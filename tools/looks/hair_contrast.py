#!/usr/bin/env python3
"""Her hair against the ground behind it, read off the frames tools/looks/measure.py saved.

In each frame the counter badge over her head (a small pink blob) is found; below it, the pixels of
her hair's colour family (a hue, saturation and value window) make the hair's silhouette, and the
pixels of a 6-pixel ring around it that are not hair make the ground behind it. The WCAG contrast of
their median relative luminances is given per frame, with the median per stage.

  python3 tools/looks/hair_contrast.py /tmp/looks/stage0 --hue 28 52 --sat 0.55 --val 0.6
"""
import argparse, colorsys, glob, os, statistics, subprocess

W, H = 540, 960


def frame(png):
    raw = subprocess.run(["ffmpeg", "-v", "error", "-i", png, "-f", "rawvideo", "-pix_fmt", "rgb24", "-"], check=True, capture_output=True).stdout
    return raw


def lum(r, g, b):
    def lin(c):
        c /= 255.0
        return c / 12.92 if c <= 0.04045 else ((c + 0.055) / 1.055) ** 2.4
    return 0.2126 * lin(r) + 0.7152 * lin(g) + 0.0722 * lin(b)


def hsv(raw, x, y):
    i = (y * W + x) * 3
    return colorsys.rgb_to_hsv(raw[i] / 255, raw[i + 1] / 255, raw[i + 2] / 255)


def badge(raw):
    """Centre of the smallish pink blob (the counter badge) nearest the frame's middle, or None."""
    seen = set()
    best = None
    for y in range(120, 760, 2):
        for x in range(0, W, 2):
            if (x, y) in seen:
                continue
            h, s, v = hsv(raw, x, y)
            if not (0.89 < h < 0.95 and s > 0.5 and v > 0.8):
                continue
            stack, blob = [(x, y)], []
            seen.add((x, y))
            while stack:
                px, py = stack.pop()
                blob.append((px, py))
                for nx, ny in ((px + 2, py), (px - 2, py), (px, py + 2), (px, py - 2)):
                    if 0 <= nx < W and 0 <= ny < H and (nx, ny) not in seen:
                        hh, ss, vv = hsv(raw, nx, ny)
                        if 0.89 < hh < 0.95 and ss > 0.5 and vv > 0.8:
                            seen.add((nx, ny))
                            stack.append((nx, ny))
            xs = [p[0] for p in blob]
            ys = [p[1] for p in blob]
            w, h_ = max(xs) - min(xs) + 2, max(ys) - min(ys) + 2
            if 20 <= len(blob) <= 400 and 14 <= w < 60 and 8 <= h_ < 40:
                c = (sum(xs) // len(xs), sum(ys) // len(ys))
                if best is None or abs(c[0] - W // 2) < abs(best[0] - W // 2):
                    best = c
    return best


def contrast(raw, centre, hue, sat, val, ring=6):
    cx, cy = centre
    x0, x1, y0, y1 = max(0, cx - 60), min(W, cx + 60), max(0, cy + 6), min(H, cy + 150)
    hair = set()
    for y in range(y0, y1):
        for x in range(x0, x1):
            h, s, v = hsv(raw, x, y)
            if hue[0] <= h * 360 <= hue[1] and s >= sat and v >= val:
                hair.add((x, y))
    if len(hair) < 40:
        return None
    around = set()
    for (x, y) in hair:
        for dy in range(-ring, ring + 1):
            for dx in range(-ring, ring + 1):
                p = (x + dx, y + dy)
                if p not in hair and 0 <= p[0] < W and 0 <= p[1] < H:
                    around.add(p)
    # Medians: her own body and arms fill a part of the ring, the ground most of it.
    def median_lum(pts):
        return statistics.median(lum(raw[(y * W + x) * 3], raw[(y * W + x) * 3 + 1], raw[(y * W + x) * 3 + 2]) for (x, y) in pts)
    a, b = median_lum(hair), median_lum(around)
    return (max(a, b) + 0.05) / (min(a, b) + 0.05), len(hair)


def main():
    ap = argparse.ArgumentParser()
    ap.add_argument("folders", nargs="+")
    ap.add_argument("--hue", type=float, nargs=2, default=[28, 52])
    ap.add_argument("--sat", type=float, default=0.55)
    ap.add_argument("--val", type=float, default=0.6)
    a = ap.parse_args()
    for folder in a.folders:
        ratios = []
        for png in sorted(glob.glob(os.path.join(folder, "f*.png")))[::2]:
            raw = frame(png)
            c = badge(raw)
            if c is None:
                continue
            r = contrast(raw, c, a.hue, a.sat, a.val)
            if r:
                ratios.append(r[0])
        if ratios:
            print(f"{folder}: frames {len(ratios)}, hair contrast median {statistics.median(ratios):.2f}, min {min(ratios):.2f}, max {max(ratios):.2f}", flush=True)
        else:
            print(f"{folder}: no frame with her hair found")


if __name__ == "__main__":
    main()
