#!/usr/bin/env python3
"""Her hair against the ground behind it, read off the frames tools/looks/measure.py saved.

In each frame of the run her place on screen is found from the trace (the camera and her position
as drawn, and the run camera's tilt and lens); there, the pixels of her hair's colour family (a
hue, saturation and value window) are her hair, and a band of pixels round the box she stands in
(4 to 16 pixels out, clear of her body and of the rim drawn round her) is the ground behind her.
The WCAG contrast of their median relative luminances is taken per frame; each stage gives the
median, least and most.

  python3 tools/looks/hair_contrast.py /tmp/looks/stage0 /tmp/looks/stage2 /tmp/looks/stage4

For a build with brown hair and the earlier camera (41 degrees, lens 41, a figure 1.75 tall):
  --hue 10 32 --sat 0.45 --val 0.2 --pitch 41 --fov 41 --height 1.75
"""
import argparse, colorsys, csv, glob, math, os, statistics, subprocess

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


def trace(folder):
    rows = {}
    with open(os.path.join(folder, "trace.csv")) as t:
        for row in csv.DictReader(t):
            rows[int(row["frame"])] = row
    return rows


def project(cam, p, pitch, fov):
    """Screen position of world point p seen from cam, the run camera pitched down by pitch degrees."""
    t = math.radians(pitch)
    d = (p[0] - cam[0], p[1] - cam[1], p[2] - cam[2])
    x = d[0]
    y = d[1] * math.cos(t) + d[2] * math.sin(t)
    z = -d[1] * math.sin(t) + d[2] * math.cos(t)
    if z <= 0.1:
        return None
    f = 1 / math.tan(math.radians(fov) / 2)
    return (W / 2 + x / z * f * H / 2, H / 2 - y / z * f * H / 2)


def hair_box(row, pitch, fov, height):
    """Where her hair can be on screen: from her head down her back, her width and its swing either side."""
    cam = (float(row["cameraX"]), float(row["cameraY"]), float(row["cameraZ"]))
    px, py, pz = float(row["playerX"]), float(row["playerY"]), float(row["playerZ"])
    top = project(cam, (px, py + height * 1.15, pz), pitch, fov)
    low = project(cam, (px, py + 0.2, pz - height * 0.6), pitch, fov)
    side = project(cam, (px + height * 0.45, py + height * 0.5, pz), pitch, fov)
    mid = project(cam, (px, py + height * 0.5, pz), pitch, fov)
    if not (top and low and side and mid):
        return None
    half = abs(side[0] - mid[0])
    x0, x1 = int(max(0, mid[0] - half)), int(min(W, mid[0] + half))
    y0, y1 = int(max(0, min(top[1], low[1]))), int(min(H, max(top[1], low[1])))
    return (x0, x1, y0, y1) if x1 > x0 and y1 > y0 else None


def contrast(raw, box, hue, sat, val, near=4, far=16):
    """Her hair's median luminance against the ground's: the pixels of a band round her box, from near to far pixels out."""
    x0, x1, y0, y1 = box
    hair = []
    for y in range(y0, y1):
        for x in range(x0, x1):
            h, s, v = hsv(raw, x, y)
            if hue[0] <= h * 360 <= hue[1] and s >= sat and v >= val:
                hair.append((x, y))
    if len(hair) < 40:
        return None
    ground = [(x, y) for y in range(max(0, y0 - far), min(H, y1 + far)) for x in range(max(0, x0 - far), min(W, x1 + far))
              if not (x0 - near <= x < x1 + near and y0 - near <= y < y1 + near)]
    def median_lum(pts):
        return statistics.median(lum(raw[(y * W + x) * 3], raw[(y * W + x) * 3 + 1], raw[(y * W + x) * 3 + 2]) for (x, y) in pts)
    a, b = median_lum(hair), median_lum(ground)
    return (max(a, b) + 0.05) / (min(a, b) + 0.05), len(hair)


def main():
    ap = argparse.ArgumentParser()
    ap.add_argument("folders", nargs="+")
    ap.add_argument("--hue", type=float, nargs=2, default=[28, 52])
    ap.add_argument("--sat", type=float, default=0.55)
    ap.add_argument("--val", type=float, default=0.6)
    ap.add_argument("--pitch", type=float, default=49, help="the run camera's tilt (GameScene.CameraPitch)")
    ap.add_argument("--fov", type=float, default=62, help="its vertical field of view (GameScene.CameraFieldOfView)")
    ap.add_argument("--height", type=float, default=2.6, help="her height in world units")
    a = ap.parse_args()
    for folder in a.folders:
        ratios = []
        rows = trace(folder)
        for png in sorted(glob.glob(os.path.join(folder, "f*.png"))):
            f = int(os.path.basename(png)[1:6])
            row = rows.get(f)
            # On the run only: past the finish line the end camera takes over.
            if row is None or not 0.5 < float(row["playerZ"]) < 420:
                continue
            box = hair_box(row, a.pitch, a.fov, a.height)
            if box is None:
                continue
            r = contrast(frame(png), box, a.hue, a.sat, a.val)
            if r:
                ratios.append(r[0])
        if ratios:
            print(f"{folder}: frames {len(ratios)}, hair contrast median {statistics.median(ratios):.2f}, min {min(ratios):.2f}, max {max(ratios):.2f}", flush=True)
        else:
            print(f"{folder}: no frame with her hair found")


if __name__ == "__main__":
    main()
