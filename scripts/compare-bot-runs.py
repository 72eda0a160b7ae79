#!/usr/bin/env python3
"""Day-by-day table of two or more bot runs (data folders of scripts/bot-variant.sh), the first being the reference.

    scripts/compare-bot-runs.py [--figures LIST] NAME=DIR[,DIR...] NAME=DIR[,DIR...] ...

Several folders for one name are averaged per day (one figure per seed shows the run-to-run spread; give
each seed its own NAME to see it). Figures (comma-separated, default all):
  min     game minutes of the day
  breaks  advertisement breaks shown
  adsec   seconds the bot spent closing breaks (its "close the ad" share of the day)
  spin    spin upgrades bought that day
  spinpay money the day's spin upgrades cost at the document's prices
  left    money left at the day's end (everything earned minus everything spent, from day 1)
  cut     percent of the day's blades cut when it was left (the clear threshold is reached first)
  clear   the document's clear threshold of the day
Reads balance_report.csv, prefs.db (cut blades per day), the served document (named in mowlark.log) and the
layouts the day was played from (the second set where the run served day_map_type 1 and the day has one).
"""
import csv, json, os, re, sqlite3, sys

ROOT = os.path.dirname(os.path.dirname(os.path.abspath(__file__)))
FIGURES = ["min", "breaks", "adsec", "spin", "spinpay", "left", "cut", "clear"]


def layout_blades(day, second):
    for s in (["second", "first"] if second else ["first"]):
        p = os.path.join(ROOT, "src/Mowlark.Game/content/layouts", s, f"day{day - 1:02d}.json")
        if os.path.exists(p):
            doc = json.load(open(p))
            return sum(o["grass"]["count"] for o in doc["objects"]
                       if o.get("kind") == "GrassPatch" and o["name"] in ("GrassTemplate0", "GrassTemplate1", "GrassTemplate2"))
    return 0


def read_run(folder):
    log = open(os.path.join(folder, "mowlark.log"), errors="replace").read()
    m = re.search(r"config_name:([a-z_0-9]+)", log)
    config = m.group(1) if m else "def"
    doc = json.load(open(os.path.join(ROOT, "src/Mowlark.Server/content", f"data_v10_mowlark_{config}.json")))
    second = os.path.exists(os.path.join(folder, "second-set"))
    spin_money = [int(doc["dataPac_Player0"][f"element{r}"]["SpinMoney"]) for r in range(32)]
    clear = [int(doc["dataPac_Day"][f"element{r}"]["ClearRemoveGrass"]) for r in range(32)]
    cut = {}
    db = os.path.join(folder, "prefs.db")
    if os.path.exists(db):
        con = sqlite3.connect(f"file:{db}?mode=ro", uri=True)
        for key, value in con.execute("select key, value from prefs where key like 'data_total_grass[%'"):
            d = int(key.split("[")[1].split("]")[0])
            cut[d + 1] = cut.get(d + 1, 0) + int(value)
        con.close()
    rows = {}
    spins = 0
    left = 0
    for r in csv.DictReader(open(os.path.join(folder, "balance_report.csv"))):
        if r["cleared"] != "1":
            continue
        day = int(r["day"])
        minutes = float(r["game_minutes"])
        ad = re.search(r"close the ad (\d+)%", r["time_by_goal"])
        n = int(r["spin_ups"])
        left += int(r["money_earned"]) - int(r["money_spent"])
        blades = layout_blades(day, second)
        rows[day] = {
            "min": minutes,
            "breaks": int(r["interstitials"]),
            "adsec": minutes * 60 * int(ad.group(1)) / 100 if ad else 0.0,
            "spin": n,
            "spinpay": sum(spin_money[spins:spins + n]),
            "left": left,
            "cut": 100.0 * cut.get(day, 0) / blades if blades else 0.0,
            "clear": clear[day - 1],
        }
        spins += n
    return config, rows


def fmt(fig, v):
    if v is None:
        return "-"
    if fig in ("min", "cut"):
        return f"{v:.1f}"
    if fig in ("breaks", "spin", "clear"):
        return f"{v:.1f}".rstrip("0").rstrip(".")
    return f"{v:.0f}"


def main(argv):
    figures = FIGURES
    if argv[:1] == ["--figures"]:
        figures = argv[1].split(",")
        argv = argv[2:]
    if len(argv) < 1 or any("=" not in a for a in argv):
        print(__doc__, file=sys.stderr)
        return 2
    runs = []
    for a in argv:
        name, dirs = a.split("=", 1)
        per = [read_run(d)[1] for d in dirs.split(",")]
        days = set().union(*[p.keys() for p in per])
        avg = {}
        for d in days:
            have = [p[d] for p in per if d in p]
            avg[d] = {f: sum(h[f] for h in have) / len(have) for f in FIGURES}
        runs.append((name, avg, len(per)))
    # Only days every run cleared, so the sums compare like with like.
    days = sorted(set.intersection(*[set(r[1].keys()) for r in runs]))
    head = ["Day"] + [f"{f} {name}" for f in figures for name, _, _ in runs]
    print("| " + " | ".join(head) + " |")
    print("|" + "---|" * len(head))
    totals = {(f, name): 0.0 for f in figures for name, _, _ in runs}
    for d in days:
        cells = [str(d)]
        for f in figures:
            for name, avg, n in runs:
                v = avg.get(d, {}).get(f)
                if v is not None and f not in ("left", "cut", "clear"):
                    totals[(f, name)] += v
                cells.append(fmt(f, v))
        print("| " + " | ".join(cells) + " |")
    cells = ["all"]
    for f in figures:
        for name, avg, _ in runs:
            if f in ("left",):
                cells.append(fmt(f, avg[days[-1]]["left"]) if days else "-")
            elif f in ("cut", "clear"):
                vals = [avg[d][f] for d in days]
                cells.append(fmt(f, sum(vals) / len(vals)) + " avg" if vals else "-")
            else:
                cells.append(fmt(f, totals[(f, name)]))
    print("| " + " | ".join(cells) + " |")
    return 0


if __name__ == "__main__":
    sys.exit(main(sys.argv[1:]))
