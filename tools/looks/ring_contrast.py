#!/usr/bin/env python3
"""How the gameplay objects stand out from what is round them, read off frames and their masks.

Each frame fNNNNN.png has beside it fNNNNN-mask-KIND.png: the same frame drawn black with only
the objects of one kind in flat white. For each kind, the mean relative luminance of the frame's
pixels under the mask is set against that of a ring 6 pixels wide round the mask (the mask grown
by a disc of radius 6, less the mask, less every other kind's mask), as a WCAG contrast ratio.
A kind's see-through parts (the gift ring a waiting man or a bottle stands in, the gum's bubble)
are mid grey in its mask: they count neither as the thing nor as the ground round any thing;
nor do the pixels that the labels and the interface cover (fNNNNN-mask-cover.png: those drawn
alone over magenta).
Only frames of the run (the player short of the finish line, from trace.csv) count, and only
masks of at least --min pixels. Per folder (stage) and kind: the frames counted, median, worst.

  python3 tools/looks/ring_contrast.py /tmp/ring/s0 /tmp/ring/s2 /tmp/ring/s4

The frames and masks come from the game's own --screenshot in a real window with the developer's
switch TRESS_MASKS set (a Release build; one folder per stage, every 30th frame):

  o=/tmp/ring/s0; mkdir -p $o; shots=""
  for f in $(seq 30 30 1440); do shots="$shots --screenshot $f:$o/f$(printf %05d $f).png"; done
  TRESS_MASKS=saw,phone,gum,shampoo,men,rival xvfb-run -a -s "-screen 0 1280x1200x24" \
    src/TressRun/bin/Release/net10.0/TressRun --autoplay --stage 0 --levels 1 --seed 1 --size 540x960 \
    --data-dir "$(mktemp -d)" --trace $o/trace.csv --quiet $shots
"""
import argparse, csv, glob, os, re, statistics

from pixels import LIN, ratio, read

W, H = 540, 960
R = 6
FINISH_Z = 420.0
KINDS = ["saw", "phone", "gum", "shampoo", "men", "rival"]
DISC = [(dx, dy) for dy in range(-R, R + 1) for dx in range(-R, R + 1) if 0 < dx * dx + dy * dy <= R * R]


def mask_of(png):
    """The kind's own pixels (white) and its see-through parts (mid grey)."""
    g = read(png, "gray")
    return {i for i, v in enumerate(g) if v > 191}, {i for i, v in enumerate(g) if 64 < v <= 191}


def ring_of(mask, others):
    ring = set()
    for i in mask:
        x, y = i % W, i // W
        # Only pixels on the mask's edge can reach past it.
        if (x > 0 and i - 1 not in mask) or (x < W - 1 and i + 1 not in mask) or (i - W not in mask) or (i + W not in mask):
            for dx, dy in DISC:
                nx, ny = x + dx, y + dy
                if 0 <= nx < W and 0 <= ny < H:
                    ring.add(ny * W + nx)
    return ring - mask - others


def mean_lum(rgb, pixels):
    s = 0.0
    for i in pixels:
        j = i * 3
        s += 0.2126 * LIN[rgb[j]] + 0.7152 * LIN[rgb[j + 1]] + 0.0722 * LIN[rgb[j + 2]]
    return s / len(pixels)


def main():
    ap = argparse.ArgumentParser()
    ap.add_argument("folders", nargs="+")
    ap.add_argument("--min", type=int, default=30, help="least mask pixels for a frame to count")
    a = ap.parse_args()
    for folder in a.folders:
        z = {}
        with open(os.path.join(folder, "trace.csv")) as t:
            for row in csv.DictReader(t):
                z[int(row["frame"])] = float(row["playerZ"])
        found = {k: [] for k in KINDS}
        for png in sorted(glob.glob(os.path.join(folder, "f[0-9][0-9][0-9][0-9][0-9].png"))):
            f = int(re.search(r"f(\d{5})\.png$", png).group(1))
            if z.get(f, FINISH_Z) >= FINISH_Z:
                continue
            masks, clear = {}, set()
            # What the labels and the interface cover (anything but magenta in the cover picture)
            # is neither a thing nor its ground.
            cover = png[:-4] + "-mask-cover.png"
            if os.path.exists(cover):
                c = read(cover)
                clear = {i for i in range(W * H) if not (c[3 * i] > 250 and c[3 * i + 1] < 5 and c[3 * i + 2] > 250)}
            for k in KINDS:
                p = png[:-4] + f"-mask-{k}.png"
                if os.path.exists(p):
                    masks[k], see_through = mask_of(p)
                    clear |= see_through
            for k in masks:
                masks[k] -= clear
            if not any(len(m) >= a.min for m in masks.values()):
                continue
            rgb = read(png)
            for k, m in masks.items():
                if len(m) < a.min:
                    continue
                others = set().union(clear, *(o for kk, o in masks.items() if kk != k))
                ring = ring_of(m, others)
                if not ring:
                    continue
                found[k].append((ratio(mean_lum(rgb, m), mean_lum(rgb, ring)), f))
        print(folder)
        for k in KINDS:
            r = found[k]
            if not r:
                print(f"  {k:8s} no frame")
                continue
            worst = min(r)
            print(f"  {k:8s} frames {len(r):3d}  median {statistics.median(x for x, _ in r):5.2f}  worst {worst[0]:5.2f} (frame {worst[1]})  below 3:1 in {sum(1 for x, _ in r if x < 3)}")


if __name__ == "__main__":
    main()
