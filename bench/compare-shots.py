#!/usr/bin/env python3
"""Pictures of the game before and after a renderer change, and how far apart they are.

  bench/compare-shots.py capture DIR [--size WxH] [--game-dir DIR] [--no-build]
                                         screenshots of a fixed set of views into DIR (--size: the
                                         window's size, default 540x960; --game-dir: another build)
  bench/compare-shots.py diff A B        per view: mean difference per channel (0-255) and the
                                         share of pixels that differ by more than 24 in a channel

The views: the play-stage fixture in the stadium, and the whole game past the splash at the first
level of the Grass league, its park level and the Beach league. Play moves by real time (the
goalkeeper patrols, the sea swells), so two captures of the same build already differ a little:
capture the old build twice to see that floor before judging a change. Needs ImageMagick.
"""
import json
import os
import shutil
import subprocess
import sys
import tempfile

ROOT = os.path.dirname(os.path.dirname(os.path.abspath(__file__)))
GAME = os.path.join(ROOT, "src/Kickslide.Desktop/bin/Release/net10.0/Kickslide.Desktop")
STAGE = os.path.join(ROOT, "tests/Kickslide.Tests/desktop/fixtures/stage_10x12.json")
VIEWS = {
    "stage": None,
    "grass": {"current_league": 0, "current_level": 0},
    "park": {"current_league": 0, "current_level": 1},
    "beach": {"current_league": 1, "current_level": 0},
}


def capture(out, size=None, game=GAME, build=True):
    os.makedirs(out, exist_ok=True)
    if build:
        subprocess.run(["dotnet", "build", "-c", "Release", "-v", "q", "--nologo", os.path.join(ROOT, "src/Kickslide.Desktop")],
                       check=True, stdout=subprocess.DEVNULL)
    sized = ["--size", size] if size else []
    for name, prefs in VIEWS.items():
        shot = os.path.join(out, name + ".png")
        with tempfile.TemporaryDirectory(prefix="kickslide-shots-") as data:
            if prefs is None:
                cmd = [game, "play-stage", STAGE, "--frames", "60", "--screenshot", shot, *sized]
            else:
                with open(os.path.join(data, "preferences.json"), "w") as f:
                    json.dump({"version": 1, "ints": prefs, "strings": {}}, f)
                cmd = [game, "--skip-splash", "--frames", "90", "--screenshot", shot, *sized]
            done = subprocess.run(cmd + ["--data-dir", data], capture_output=True, text=True,
                                  env={**os.environ, "KICKSLIDE_Audio__Enabled": "false"})
            if done.returncode != 0:
                sys.exit(f"compare-shots: {name}: {done.stderr[-1500:]}")
        print(shot)


def stats(a, b):
    # Absolute difference per channel, then its mean and the share of pixels past the threshold.
    mean = subprocess.run(["convert", a, b, "-compose", "difference", "-composite", "-format", "%[fx:mean*255]", "info:"],
                          capture_output=True, text=True, check=True).stdout
    share = subprocess.run(["convert", a, b, "-compose", "difference", "-composite", "-separate", "-evaluate-sequence", "max",
                            "-threshold", "9.4%", "-format", "%[fx:mean]", "info:"], capture_output=True, text=True, check=True).stdout
    return float(mean), float(share)


def diff(a, b):
    print(f"{'view':8}{'mean diff':>10}{'pixels > 24':>13}")
    for name in VIEWS:
        pa, pb = os.path.join(a, name + ".png"), os.path.join(b, name + ".png")
        if not (os.path.exists(pa) and os.path.exists(pb)):
            print(f"{name:8}   missing")
            continue
        mean, share = stats(pa, pb)
        print(f"{name:8}{mean:10.2f}{share * 100:12.2f}%")


def main():
    if len(sys.argv) >= 3 and sys.argv[1] == "capture":
        if not os.environ.get("DISPLAY"):
            if not shutil.which("xvfb-run"):
                sys.exit("compare-shots: no DISPLAY and no xvfb-run to start one")
            # Tall enough for a 1080x1920 window.
            os.execvp("xvfb-run", ["xvfb-run", "-a", "-s", "-screen 0 1600x2700x24", sys.executable, *sys.argv])
        rest, size, game, build = sys.argv[3:], None, GAME, True
        while rest:
            flag = rest.pop(0)
            if flag == "--no-build":
                build = False
            elif flag in ("--size", "--game-dir") and rest:
                value = rest.pop(0)
                if flag == "--size":
                    size = value
                else:
                    game, build = os.path.join(os.path.abspath(value), "Kickslide.Desktop"), False
            else:
                sys.exit(__doc__)
        capture(sys.argv[2], size, game, build)
    elif len(sys.argv) == 4 and sys.argv[1] == "diff":
        diff(sys.argv[2], sys.argv[3])
    else:
        sys.exit(__doc__)


if __name__ == "__main__":
    main()
