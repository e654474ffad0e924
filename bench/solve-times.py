#!/usr/bin/env python3
"""Times the solver on every stage of the campaign, as the editor's verdict searches it (par, then
the fair line: `solve NAME --fair --max-states 400000`), in one build of the game, and its speed in
states a second on the large benchmark board (bench/boards/keeper-10x12.json, 1.4 million states).

  bench/solve-times.py [--game EXE] [--cpu N] [--repeats 3]

--game is the executable to time (default: the developer build, src/Kickslide.Desktop/bin/Release;
a player's release folder has it as kickslide). --cpu pins every run to that one processor. The
times are the search's own (the "seconds" each solve prints), not the process's start.
"""
import argparse
import json
import os
import statistics
import subprocess
import sys

ROOT = os.path.dirname(os.path.dirname(os.path.abspath(__file__)))
GAME = os.path.join(ROOT, "src/Kickslide.Desktop/bin/Release/net10.0/Kickslide.Desktop")
BOARD = os.path.join(ROOT, "bench/boards/keeper-10x12.json")
CONTENT = os.path.join(ROOT, "content")


def solve(prefix, game, *args):
    done = subprocess.run([*prefix, game, "solve", *args, "--content", CONTENT], capture_output=True, text=True, timeout=600)
    if done.returncode not in (0, 1, 3):
        sys.exit(f"solve-times: solve {' '.join(args)} exited {done.returncode}\n{done.stderr[-1000:]}")
    return json.loads(done.stdout.strip().splitlines()[-1])


def main():
    p = argparse.ArgumentParser(description=__doc__, formatter_class=argparse.RawDescriptionHelpFormatter)
    p.add_argument("--game", default=GAME)
    p.add_argument("--cpu", help="one processor to pin every run to")
    p.add_argument("--repeats", type=int, default=3)
    a = p.parse_args()
    prefix = ["taskset", "-c", a.cpu] if a.cpu else []

    speeds = []
    for _ in range(a.repeats):
        r = solve(prefix, a.game, BOARD, "--max-states", "3000000")
        speeds.append(r["states"] / r["seconds"])
    print(f"large board: {r['states']:,} states, median {statistics.median(speeds):,.0f} states/s over {a.repeats} runs")

    with open(os.path.join(CONTENT, "settings", "GameLevels.json"), encoding="utf-8") as f:
        levels = json.load(f)
    stages = [s["StageResource"] for league in levels["Leagues"] for level in league["Levels"] for s in level["Stages"]]
    times = []
    for name in stages:
        r = solve(prefix, a.game, name, "--fair", "--max-states", "400000")
        times.append((r["seconds"], name, r["outcome"], r.get("fairPar")))
    times.sort(reverse=True)
    secs = sorted(t[0] for t in times)
    print(f"fair verdict on {len(times)} stages: median {statistics.median(secs) * 1000:.1f} ms, "
          f"max {secs[-1] * 1000:.1f} ms, over 500 ms: {sum(1 for s in secs if s > 0.5)}")
    for s, name, outcome, fair in times[:5]:
        print(f"  {name:8} {s * 1000:8.1f} ms  {outcome}, fair par {fair}")


if __name__ == "__main__":
    main()
