#!/usr/bin/env python3
"""Sets the game beside the bare Raylib program (bench/Kickslide.BareWindow) and prints ratios.

Both run in one Xvfb server (the script starts one when DISPLAY is unset), one after the other,
several times; every figure is the median of the repeats and every ratio is game / bare.

  bench/compare-bare.py [--repeats 3] [--frames 360] [--no-build] [--json] [--game-dir DIR | --release]

By default the game measured is the Release build that dotnet build makes (ReadyToRun, run by the
installed .NET runtime: what a developer runs). --release builds and measures what a Linux player
runs: the release folder of tools/release, natively compiled. --game-dir measures any other build
folder, such as a release folder made before (its executable is named kickslide) or a published
one (dotnet publish src/Kickslide.Desktop -c Release -r linux-x64 ... -o DIR).

Figures: process CPU per frame at 60 fps, frames per second uncapped, wall and CPU time from
process start to the first frame, peak resident memory. The game is measured three ways:
play-stage on the 10x12 fixture (the same board as the bare program), the whole game past the
splash (--skip-splash), and the whole game's start-up with its splash (first frame, first
interactive frame, splash gone).

The machine may be shared: read ratios, not absolute times, and repeat when in doubt.
"""
import argparse
import json
import os
import shutil
import statistics
import subprocess
import sys
import tempfile

ROOT = os.path.dirname(os.path.dirname(os.path.abspath(__file__)))
BARE = os.path.join(ROOT, "bench/Kickslide.BareWindow/bin/Release/net10.0/Kickslide.BareWindow")
GAME = os.path.join(ROOT, "src/Kickslide.Desktop/bin/Release/net10.0/Kickslide.Desktop")
STAGE = os.path.join(ROOT, "tests/Kickslide.Tests/desktop/fixtures/stage_10x12.json")
SCREEN = "-screen 0 1280x1024x24"
GAME_EXE = GAME

TARGETS = {
    "cpuPerFrame60": ("<=", 1.5),
    "uncappedFps": (">=", 0.9),
    "firstFrameWall": ("<=", 1.3),
    "peakMemory": ("<=", 1.15),
}


def run(cmd, env=None):
    done = subprocess.run(cmd, capture_output=True, text=True, env=env, timeout=600)
    if done.returncode != 0:
        sys.exit(f"compare-bare: {' '.join(cmd)} exited {done.returncode}\n{done.stderr[-2000:]}")
    lines = [l for l in done.stdout.splitlines() if l.startswith("{")]
    if not lines:
        sys.exit(f"compare-bare: {' '.join(cmd)} printed no figures\n{done.stderr[-2000:]}")
    return json.loads(lines[-1])


def game(args, data_dir, env):
    return run([GAME_EXE, *args, "--data-dir", data_dir], env)


def main():
    p = argparse.ArgumentParser(description=__doc__, formatter_class=argparse.RawDescriptionHelpFormatter)
    p.add_argument("--repeats", type=int, default=3)
    p.add_argument("--frames", type=int, default=360, help="frames per run; the first 60 are not measured")
    p.add_argument("--no-build", action="store_true")
    p.add_argument("--json", action="store_true", help="print the medians and ratios as JSON too")
    which = p.add_mutually_exclusive_group()
    which.add_argument("--game-dir", help="folder of the game build to measure (default: the Release build)")
    which.add_argument("--release", action="store_true", help="build the Linux release (tools/release) and measure it")
    a = p.parse_args()
    global GAME_EXE
    if a.release:
        # Built before the display is set up, always into the same (ignored) folder: tools/release
        # replaces what a run before left there and reuses its intermediates.
        out = os.path.join(ROOT, "artifacts", "bench-release")
        os.makedirs(out, exist_ok=True)
        print(f"building the Linux release into {out} …", file=sys.stderr)
        done = subprocess.run([os.path.join(ROOT, "tools/release"), "--rid", "linux-x64", "--no-archive", "--allow-dirty",
                               "--out", out], capture_output=True, text=True)
        if done.returncode != 0:
            sys.exit(f"compare-bare: tools/release failed ({done.returncode})\n{done.stderr[-2000:]}")
        a.game_dir = done.stdout.strip().splitlines()[-1]
        # Under a display started below the script runs again: it measures this folder then.
        sys.argv = ["--game-dir=" + a.game_dir if x == "--release" else x for x in sys.argv]
    if a.game_dir:
        # A build folder holds Kickslide.Desktop; a player's release folder names it kickslide.
        folder = os.path.abspath(a.game_dir)
        GAME_EXE = next((os.path.join(folder, n) for n in ("Kickslide.Desktop", "kickslide")
                         if os.path.isfile(os.path.join(folder, n))), os.path.join(folder, "Kickslide.Desktop"))
    else:
        GAME_EXE = GAME
    if not os.path.isfile(GAME_EXE):
        sys.exit(f"compare-bare: no game at {GAME_EXE}")

    if not os.environ.get("DISPLAY"):
        if not shutil.which("xvfb-run"):
            sys.exit("compare-bare: no DISPLAY and no xvfb-run to start one")
        os.execvp("xvfb-run", ["xvfb-run", "-a", "-s", SCREEN, sys.executable, *sys.argv])

    if not a.no_build:
        for proj in ("bench/Kickslide.BareWindow", "src/Kickslide.Desktop"):
            subprocess.run(["dotnet", "build", "-c", "Release", "-v", "q", "--nologo", os.path.join(ROOT, proj)], check=True,
                           stdout=subprocess.DEVNULL)

    env = dict(os.environ)
    frames = str(a.frames)
    samples = {}

    def add(key, value):
        samples.setdefault(key, []).append(value)

    for r in range(a.repeats):
        print(f"run {r + 1}/{a.repeats} …", file=sys.stderr)
        with tempfile.TemporaryDirectory(prefix="kickslide-bench-") as data:
            b = run([BARE, frames], env)
            add("bare.cpuPerFrame60", b["processCpuMsPerFrame"])
            add("bare.peakMemory", b["peakWorkingSetMb"])
            s = game(["play-stage", STAGE, "--frames", frames], data, env)
            add("stage.cpuPerFrame60", s["processCpuMsPerFrame"])
            add("stage.peakMemory", s["peakWorkingSetMb"])
            add("stage.firstFrameWall", s["firstFrameMs"])
            add("stage.firstFrameCpu", s["firstFrameCpuMs"])
            g = game(["--skip-splash", "--first-frame-report", "--frames", frames], data, env)
            add("game.cpuPerFrame60", g["processCpuMsPerFrame"])
            add("game.peakMemory", g["peakWorkingSetMb"])

            b = run([BARE, frames, "--uncapped"], env)
            add("bare.uncappedFps", b["fps"])
            s = game(["play-stage", STAGE, "--frames", frames, "--uncapped"], data, env)
            add("stage.uncappedFps", s["fps"])
            g = game(["--skip-splash", "--first-frame-report", "--frames", frames, "--uncapped"], data, env)
            add("game.uncappedFps", g["fps"])

            b = run([BARE], env)
            add("bare.firstFrameWall", b["firstFrameMs"])
            add("bare.firstFrameCpu", b["firstFrameCpuMs"])
        with tempfile.TemporaryDirectory(prefix="kickslide-bench-") as data:
            g = game(["--first-frame-report", "--quit-when-interactive"], data, env)
            add("game.firstFrameWall", g["firstFrameMs"])
            add("game.firstFrameCpu", g["firstFrameCpuMs"])
            add("game.interactive", g["interactiveMs"] or float("nan"))
            add("game.splashGone", g["splashGoneMs"] or float("nan"))

    med = {k: statistics.median(v) for k, v in samples.items()}
    rows = [
        ("cpuPerFrame60", "CPU per frame at 60 fps"),
        ("uncappedFps", "frames per second, uncapped"),
        ("firstFrameWall", "start to first frame, wall"),
        ("firstFrameCpu", "start to first frame, CPU"),
        ("peakMemory", "peak resident memory"),
    ]
    ratios = {}
    print(f"\nmedians of {a.repeats} runs, {a.frames} frames each (ratio = game / bare)\n")
    print(f"{'':32}{'bare':>10}{'play-stage':>12}{'ratio':>8}{'game':>10}{'ratio':>8}  target")
    for key, label in rows:
        bare = med[f"bare.{key}"]
        line = f"{label:32}{bare:10.2f}"
        for who in ("stage", "game"):
            v = med.get(f"{who}.{key}")
            if v is None:
                line += f"{'':>10}{'':>8}" if who == "game" else f"{'':>12}{'':>8}"
                continue
            ratio = v / bare if bare else float("nan")
            ratios[f"{who}.{key}"] = ratio
            line += (f"{v:12.2f}" if who == "stage" else f"{v:10.2f}") + f"{ratio:8.2f}"
        if key in TARGETS:
            op, t = TARGETS[key]
            line += f"  {op} {t}"
        print(line)
    bare_ff = med["bare.firstFrameWall"]
    print(f"\ngame, interactive under the splash: {med['game.interactive']:.0f} ms "
          f"({med['game.interactive'] / bare_ff:.2f}× the bare first frame); splash gone: {med['game.splashGone']:.0f} ms")
    if a.json:
        print(json.dumps({"medians": med, "ratios": ratios, "samples": samples}, indent=1))


if __name__ == "__main__":
    main()
