#!/usr/bin/env python3
"""Her hair against the ground behind it, read off the frames of a run and, when saved, their masks.

With masks (the game's developer switch TRESS_MASKS=men,rival,her,hair; see below) each frame
fNNNNN.png has beside it fNNNNN-mask-KIND.png. The "hair" mask draws her strands, their light rim
and the dark edge outside it in three greys (255, 153, 76: the game's SceneRenderer.MaskStrand,
MaskRim, MaskEdge), so the pixels of each are known exactly; "her" is her whole figure, outlines
included. The ground behind her hair is the ring of pixels within --ring steps (12; up, down,
left or right) of the hair's mask, less her figure and less the men's and the rival's masks
(--besides; their see-through parts, drawn grey, too): what the hair is seen against where it
leaves her. Per frame:

  hair colour  the median relative luminance of the strands' pixels against the ring's median
  outline      (--edge) the median luminance of the rim's pixels and of the edge's, each against the
               dark and the light end of the ring (its 10th and 90th percentile luminance): the
               better tone against each end, the lesser of the two ends is the frame's, so a white
               rim over a zebra crossing's white counts as lost unless the dark edge holds there

both as WCAG contrast ratios. Frames whose strands show fewer than 40 pixels, or whose ring holds
fewer than 30 (the hair all over her own back), are left out. Each stage gives the frames counted,
the median, the worst (and its frame) and how many frames fall under 3 : 1.

Without masks her place on screen is found from the trace (the camera and her position as drawn,
and the run camera's tilt and lens); there, the pixels of her hair's colour family (a hue,
saturation and value window) are her hair, and a band of pixels round the box she stands in (4 to
16 pixels out) is the ground; the outline's tones are the light (luminance above 0.85, near grey)
and dark (below 0.025) pixels within 4 pixels outside the hair's. The hue window also takes in a
man's orange headband or a rival's hat near her, and the box's band her own figure and the men
round her, so use the masks where they can be made.

  python3 tools/looks/hair_contrast.py /tmp/hair/s0 /tmp/hair/s2 /tmp/hair/s4 --edge

The frames come from the game's own --screenshot in a real window (a Release build, 540 x 960; one
folder per stage, every 30th frame):

  o=/tmp/hair/s0; mkdir -p $o; shots=""
  for f in $(seq 30 30 2700); do shots="$shots --screenshot $f:$o/f$(printf %05d $f).png"; done
  TRESS_MASKS=men,rival,her,hair xvfb-run -a -s "-screen 0 1280x1200x24" \
    src/TressRun/bin/Release/net10.0/TressRun --autoplay --stage 0 --levels 1 --frames 2700 --seed 1 \
    --data-dir "$(mktemp -d)" --trace $o/trace.csv --quiet $shots

For a build with brown hair and the earlier camera (41 degrees, lens 41, a figure 1.75 tall), read
by the hue window:
  --hue 10 32 --sat 0.45 --val 0.2 --pitch 41 --fov 41 --height 1.75
"""
import argparse, colorsys, csv, glob, math, os, statistics

from pixels import lum, ratio, read

W, H = 540, 960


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
    ring = sorted(lum(raw[(y * W + x) * 3], raw[(y * W + x) * 3 + 1], raw[(y * W + x) * 3 + 2]) for (x, y) in ground)
    # The ground's dark and light ends (a zebra crossing's asphalt and its white stripes).
    ends = (ring[len(ring) // 10], ring[len(ring) * 9 // 10])
    return (max(a, b) + 0.05) / (min(a, b) + 0.05), len(hair), ends


def edge_contrast(raw, box, hue, sat, val, ground, reach=4, least=8):
    """Her hair's silhouette against the ground: the strands' edge tones, read within reach pixels
    outside the hair's own pixels, are a light rim (luminance above 0.85, near grey) and a dark edge
    (below 0.025); a tone counts when at least least pixels of it show. Against each end of the
    ground (its 10th and 90th percentile luminance) the better tone's contrast is taken, and the
    lesser of the two is the frame's: the outline reads over the darkest and the lightest ground."""
    x0, x1, y0, y1 = box
    inside = set()
    for y in range(y0, y1):
        for x in range(x0, x1):
            h, s, v = hsv(raw, x, y)
            if hue[0] <= h * 360 <= hue[1] and s >= sat and v >= val:
                inside.add((x, y))
    light, dark = [], []
    seen = set()
    for (x, y) in inside:
        for dy in range(-reach, reach + 1):
            for dx in range(-reach, reach + 1):
                q = (x + dx, y + dy)
                if q in inside or q in seen or not (0 <= q[0] < W and 0 <= q[1] < H):
                    continue
                seen.add(q)
                i = (q[1] * W + q[0]) * 3
                l = lum(raw[i], raw[i + 1], raw[i + 2])
                if l > 0.85 and max(raw[i:i + 3]) - min(raw[i:i + 3]) < 30:
                    light.append(l)
                elif l < 0.025:
                    dark.append(l)
    tones = [statistics.median(t) for t in (light, dark) if len(t) >= least]
    if not tones:
        return None
    return min(max((max(t, g) + 0.05) / (min(t, g) + 0.05) for t in tones) for g in ground)


def lum_at(raw, i):
    j = i * 3
    return lum(raw[j], raw[j + 1], raw[j + 2])


def masked(png, besides, reach):
    """Her strands', rim's and edge's pixels and the ground ring round her hair, from the frame's
    masks; None when the frame has no hair or her masks."""
    hair_png, her_png = png[:-4] + "-mask-hair.png", png[:-4] + "-mask-her.png"
    if not (os.path.exists(hair_png) and os.path.exists(her_png)):
        return None
    strands, rim, edge = [], [], []
    for i, v in enumerate(read(hair_png, "gray")):
        # The greys 255, 153 and 76, each with room either side.
        if v >= 204:
            strands.append(i)
        elif v >= 115:
            rim.append(i)
        elif v >= 38:
            edge.append(i)
    hair = set(strands) | set(rim) | set(edge)
    # A kind's own see-through parts (a gift ring under a waiting man) come mid grey: not ground either.
    away = {i for i, v in enumerate(read(her_png, "gray")) if v > 63} | hair
    for kind in besides:
        p = png[:-4] + f"-mask-{kind}.png"
        if os.path.exists(p):
            away |= {i for i, v in enumerate(read(p, "gray")) if v > 63}
    # Grown step by step (up, down, left, right) from the hair, reach steps out.
    ring, front = set(hair), set(hair)
    for _ in range(reach):
        grown = set()
        for i in front:
            x = i % W
            for j in (i - W, i + W, i - 1 if x > 0 else -1, i + 1 if x < W - 1 else -1):
                if 0 <= j < W * H and j not in ring:
                    grown.add(j)
        ring |= grown
        front = grown
    return strands, rim, edge, sorted(ring - away)


def masked_contrast(raw, parts, least=8):
    """The hair colour's contrast and the outline's (None where a tone shows fewer than least pixels) against the ring."""
    strands, rim, edge, ring = parts
    if len(strands) < 40 or len(ring) < 30:
        return None
    g = sorted(lum_at(raw, i) for i in ring)
    a, b = statistics.median(lum_at(raw, i) for i in strands), statistics.median(g)
    ends = (g[len(g) // 10], g[len(g) * 9 // 10])
    tones = [statistics.median(lum_at(raw, i) for i in t) for t in (rim, edge) if len(t) >= least]
    outline = min(max(ratio(t, e) for t in tones) for e in ends) if tones else None
    return ratio(a, b), outline


def summary(name, found):
    """found: (ratio, frame) pairs."""
    worst = min(found)
    return (f"{name} median {statistics.median(r for r, _ in found):.2f}, worst {worst[0]:.2f} (frame {worst[1]}), "
            f"max {max(r for r, _ in found):.2f}, under 3:1 in {sum(1 for r, _ in found if r < 3)}")


def main():
    ap = argparse.ArgumentParser()
    ap.add_argument("folders", nargs="+")
    ap.add_argument("--hue", type=float, nargs=2, default=[28, 52])
    ap.add_argument("--sat", type=float, default=0.55)
    ap.add_argument("--val", type=float, default=0.6)
    ap.add_argument("--pitch", type=float, default=49, help="the run camera's tilt (GameScene.CameraPitch)")
    ap.add_argument("--fov", type=float, default=62, help="its vertical field of view (GameScene.CameraFieldOfView)")
    ap.add_argument("--height", type=float, default=2.6, help="her height in world units")
    ap.add_argument("--edge", action="store_true", help="also read her hair's outline (its light rim and dark edge) against the ground")
    ap.add_argument("--ring", type=int, default=12, help="the ground ring's reach round her hair's mask, in pixels")
    ap.add_argument("--besides", nargs="*", default=["men", "rival"], help="kinds whose masks are not ground")
    ap.add_argument("--no-masks", action="store_true", help="read by the hue window even where masks were saved")
    a = ap.parse_args()
    for folder in a.folders:
        ratios, edges = [], []
        used_masks = False
        rows = trace(folder)
        for png in sorted(glob.glob(os.path.join(folder, "f[0-9][0-9][0-9][0-9][0-9].png"))):
            f = int(os.path.basename(png)[1:6])
            row = rows.get(f)
            # On the run only: past the finish line the end camera takes over.
            if row is None or not 0.5 < float(row["playerZ"]) < 420:
                continue
            parts = None if a.no_masks else masked(png, a.besides, a.ring)
            if parts is not None:
                used_masks = True
                r = masked_contrast(read(png), parts)
                if r:
                    ratios.append((r[0], f))
                    if a.edge:
                        edges.append((r[1] if r[1] is not None else 1.0, f))
                continue
            box = hair_box(row, a.pitch, a.fov, a.height)
            if box is None:
                continue
            raw = read(png)
            r = contrast(raw, box, a.hue, a.sat, a.val)
            if r:
                ratios.append((r[0], f))
                if a.edge:
                    e = edge_contrast(raw, box, a.hue, a.sat, a.val, r[2])
                    edges.append((e if e is not None else 1.0, f))
        if ratios:
            how = "masks" if used_masks else "hue window"
            print(f"{folder} ({how}): frames {len(ratios)}, {summary('hair colour', ratios)}", flush=True)
            if edges:
                print(f"  {summary('its outline', edges)}", flush=True)
        else:
            print(f"{folder}: no frame with her hair found")


if __name__ == "__main__":
    main()
