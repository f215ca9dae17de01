#!/usr/bin/env python3
"""How a run looks, read off the game's own screenshots.

Runs the game in a real window (xvfb-run) at 540 x 960 with --autoplay on one stage, saves every
30th frame with --screenshot and reads each on a 135 x 240 downscale (ffmpeg, area filter):

  family  the share of pixels within dE 10 (CIE76, CIELAB) of the frame's most common colour
  M       Hasler and Suesstrunk's colourfulness

Frames are split by the trace into the run (the player between the start and the finish line)
and the finale (past it).

  python3 tools/looks/measure.py --game src/TressRun/bin/Release/net10.0/TressRun --stages 0 2 4
"""
import argparse, csv, json, math, os, statistics, subprocess, sys, tempfile

from pixels import lin, read

W, H = 135, 240
FINISH_Z = 420.0


def srgb_to_lab(r, g, b):
    rl, gl, bl = lin(r), lin(g), lin(b)
    x = (0.4124 * rl + 0.3576 * gl + 0.1805 * bl) / 0.95047
    y = 0.2126 * rl + 0.7152 * gl + 0.0722 * bl
    z = (0.0193 * rl + 0.1192 * gl + 0.9505 * bl) / 1.08883
    def f(t):
        return t ** (1 / 3) if t > 0.008856 else 7.787 * t + 16 / 116
    fx, fy, fz = f(x), f(y), f(z)
    return 116 * fy - 16, 500 * (fx - fy), 200 * (fy - fz)


def read_small(png):
    raw = read(png, scale=f"{W}:{H}")
    return [(raw[i], raw[i + 1], raw[i + 2]) for i in range(0, len(raw), 3)]


def family(px):
    # The most common colour, counted on 4-bit-per-channel bins; its bin's mean is the reference.
    bins = {}
    for p in px:
        k = (p[0] >> 4, p[1] >> 4, p[2] >> 4)
        bins.setdefault(k, []).append(p)
    top = max(bins.values(), key=len)
    ref = srgb_to_lab(*(sum(c[i] for c in top) / len(top) for i in range(3)))
    cache = {}
    near = 0
    for p in px:
        lab = cache.get(p)
        if lab is None:
            lab = cache[p] = srgb_to_lab(*p)
        if (lab[0] - ref[0]) ** 2 + (lab[1] - ref[1]) ** 2 + (lab[2] - ref[2]) ** 2 <= 100:
            near += 1
    return near / len(px)


def colourfulness(px):
    rg = [r - g for r, g, b in px]
    yb = [0.5 * (r + g) - b for r, g, b in px]
    return math.hypot(statistics.pstdev(rg), statistics.pstdev(yb)) + 0.3 * math.hypot(statistics.fmean(rg), statistics.fmean(yb))


def run_stage(game, stage, out, every, frames, seed):
    os.makedirs(out, exist_ok=True)
    data = tempfile.mkdtemp(prefix="looks")
    shots = []
    args = ["xvfb-run", "-a", "-s", "-screen 0 1280x1200x24", game, "--autoplay", "--stage", str(stage), "--levels", "1",
            "--frames", str(frames), "--seed", str(seed), "--data-dir", data, "--trace", os.path.join(out, "trace.csv"), "--quiet"]
    for f in range(every, frames, every):
        path = os.path.join(out, f"f{f:05d}.png")
        shots.append((f, path))
        args += ["--screenshot", f"{f}:{path}"]
    subprocess.run(args, check=True, stderr=subprocess.DEVNULL)
    z = {}
    with open(os.path.join(out, "trace.csv")) as t:
        for row in csv.DictReader(t):
            z[int(row["frame"])] = float(row["playerZ"])
    run, finale = [], []
    for f, path in shots:
        if not os.path.exists(path) or f not in z:
            continue
        px = read_small(path)
        rec = {"frame": f, "family": family(px), "M": colourfulness(px)}
        if z[f] >= FINISH_Z:
            finale.append(rec)
        elif z[f] > 0.5:
            run.append(rec)
    return run, finale


def summary(recs):
    if not recs:
        return {}
    fam = [r["family"] for r in recs]
    m = [r["M"] for r in recs]
    return {"frames": len(recs), "familyMedian": round(statistics.median(fam) * 100, 1), "familyMax": round(max(fam) * 100, 1),
            "MMedian": round(statistics.median(m), 1), "MMin": round(min(m), 1)}


def main():
    ap = argparse.ArgumentParser()
    ap.add_argument("--game", required=True)
    ap.add_argument("--stages", type=int, nargs="+", default=[0, 2, 4])
    ap.add_argument("--out", default="/tmp/looks")
    ap.add_argument("--every", type=int, default=30)
    ap.add_argument("--frames", type=int, default=2700)
    ap.add_argument("--seed", type=int, default=1)
    a = ap.parse_args()
    result = {}
    for s in a.stages:
        run, finale = run_stage(a.game, s, os.path.join(a.out, f"stage{s}"), a.every, a.frames, a.seed)
        result[f"stage{s}"] = {"run": summary(run), "finale": summary(finale)}
        print(f"stage {s}: run {summary(run)} finale {summary(finale)}", flush=True)
    with open(os.path.join(a.out, "looks.json"), "w") as f:
        json.dump(result, f, indent=1)


if __name__ == "__main__":
    main()
