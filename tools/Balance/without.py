#!/usr/bin/env python3
"""Plays the layouts with and without their phones (or gum), the same seeds at one skill, and says
which lost runs the hazard alone made the difference in: lost with it, cleared without it.

The player steers differently on a road without the hazard, so some runs also go the other way
(cleared with it, lost without); that count is printed beside as the noise of the comparison.

    dotnet build TressRun.slnx -c Release
    python3 tools/Balance/without.py --hazard phone --layouts 3-39 --skill 0.6 --seeds 20
"""
import argparse, glob, json, os, shutil, subprocess, sys, tempfile

KEYS = {"phone": ("phone", "phones"), "gum": ("gum", "gums")}


def sweep(bin_dir, out, args):
    subprocess.run(["dotnet", os.path.join(bin_dir, "TressRun.Balance.dll"), "--out", out, "--seeds", str(args.seeds),
                    "--jobs", str(args.jobs), "--layouts", args.layouts, "--skills", args.skill],
                   check=True, stdout=subprocess.DEVNULL)
    return {l["layout"]: l["bySkill"][args.skill] for l in json.load(open(os.path.join(out, "balance.json")))["layouts"]}


def main():
    p = argparse.ArgumentParser()
    p.add_argument("--hazard", choices=KEYS, required=True)
    p.add_argument("--layouts", default="3-39")
    p.add_argument("--skill", default="0.6")
    p.add_argument("--seeds", type=int, default=20)
    p.add_argument("--jobs", type=int, default=os.cpu_count() or 4)
    p.add_argument("--bin", default=os.path.join(os.path.dirname(__file__), "bin", "Release", "net10.0"))
    args = p.parse_args()
    field, hits = KEYS[args.hazard]
    work = tempfile.mkdtemp(prefix="tressrun-without-")
    try:
        # A copy of the built tool and game whose layouts have an empty list of the hazard.
        stripped = os.path.join(work, "bin")
        shutil.copytree(args.bin, stripped)
        for path in glob.glob(os.path.join(stripped, "content", "layouts", "*.json")):
            layout = json.load(open(path))
            layout[field] = []
            json.dump(layout, open(path, "w"))
        with_it = sweep(args.bin, os.path.join(work, "with"), args)
        without = sweep(stripped, os.path.join(work, "without"), args)
    finally:
        shutil.rmtree(work, ignore_errors=True)
    made, reverse = 0, 0
    for n in sorted(with_it):
        a = {r["seed"]: r for r in with_it[n]["levels"]}
        b = {r["seed"]: r for r in without[n]["levels"]}
        hit = [s for s in a if a[s][hits] > 0]
        if not hit:
            continue
        lost = [s for s in hit if a[s]["result"] == "lose" and b[s]["result"] == "clear"]
        back = [s for s in a if a[s]["result"] == "clear" and b[s]["result"] == "lose"]
        made += len(lost)
        reverse += len(back)
        print(f"layout {n} (level {n + 1}): cleared {with_it[n]['clears']}/{with_it[n]['runs']} with, "
              f"{without[n]['clears']}/{without[n]['runs']} without; {len(hit)} runs hit; "
              f"lost with it, cleared without: {len(lost)} (seeds {lost}); the other way: {len(back)}")
    print(f"all: {made} lost runs the {args.hazard} made the difference in; {reverse} the other way")


if __name__ == "__main__":
    sys.exit(main())
