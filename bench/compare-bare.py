#!/usr/bin/env python3
"""Sets the game beside the bare Raylib program (bench/Kickslide.BareWindow) and prints ratios.

Both run in one Xvfb server (the script starts one when DISPLAY is unset), in turn, several times;
every figure is the median of the repeats and every ratio game / bare, taken pair by pair.

  bench/compare-bare.py [--repeats 5] [--size WxH] [--cpus LIST] [--no-build] [--json]
                        [--game-dir DIR [--bare-dir DIR] | --release] [--idle [--frames 360]]

What is measured, by default: a stretch of real play at a human pace (bench/real-play.script,
from the data folder bench/real-play: the referee level of the first league) with sounds on —
swipes, a kick into the goal, the scroll to the next stage, a send-off there with its camera shake
and the fail window — beside the bare program drawing for as many frames. The game reports its
frames in two kinds: those the still-scene cache served (the still part copied back, only what
moves drawn) and the rest (drawn whole: the scroll, the shake, a piece changing; or drawn and copied
into the cache). CPU a frame is reported for each kind and in all, at 60 fps and uncapped.
--idle measures instead what was measured before: play-stage on a 10x12 board and the game past its
splash, both standing still.

Which build against which bare program: each build is compared with the bare program built the
same way.
  developer build (default)  the Release build that dotnet build makes (ReadyToRun, run by the
                             installed .NET runtime) against the bare program built the same way
  --release                  what a Linux player runs: tools/release's folder, natively compiled,
                             against the bare program compiled natively (dotnet publish PublishAot)
  --game-dir DIR             any other build folder; a release folder (its executable is named
                             kickslide) is set against the native bare program, anything else
                             against the developer one, unless --bare-dir names the bare build

--cpus pins both programs to those processors (taskset) and gives the software renderer as many
threads, so the two get the same cores of their own. The machine may be shared: read ratios, not
absolute times, and repeat when in doubt.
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
BARE_PROJECT = os.path.join(ROOT, "bench/Kickslide.BareWindow")
BARE_DEV = os.path.join(BARE_PROJECT, "bin/Release/net10.0/Kickslide.BareWindow")
BARE_NATIVE_DIR = os.path.join(ROOT, "artifacts", "bench-bare-native")
GAME_DEV = os.path.join(ROOT, "src/Kickslide.Desktop/bin/Release/net10.0/Kickslide.Desktop")
STAGE = os.path.join(ROOT, "tests/Kickslide.Tests/desktop/fixtures/stage_10x12.json")
PLAY_SCRIPT = os.path.join(ROOT, "bench/real-play.script")
PLAY_DATA = os.path.join(ROOT, "bench/real-play")
WARMUP = 60

PLAY_TARGETS = {
    "cpu.all": ("<=", 1.2),
    "cpu.cached": ("<=", 1.2),
    "cpu.uncached": ("<=", 1.3),
    "fps.uncached": (">=", 0.9),
    "firstFrameWall": ("<=", 1.3),
    "peakMemory": ("<=", 1.15),
}

IDLE_TARGETS = {
    "cpuPerFrame60": ("<=", 1.2),
    "uncappedFps": (">=", 0.9),
    "firstFrameWall": ("<=", 1.3),
    "peakMemory": ("<=", 1.15),
}


class Runner:
    def __init__(self, game, bare, size, cpus):
        self.game = game
        self.bare = bare
        self.size = size
        self.prefix = ["taskset", "-c", cpus] if cpus else []
        self.env = dict(os.environ)
        if cpus:
            self.env["LP_NUM_THREADS"] = str(count_cpus(cpus))

    def run(self, cmd):
        cmd = self.prefix + cmd
        done = subprocess.run(cmd, capture_output=True, text=True, env=self.env, timeout=900)
        if done.returncode != 0:
            sys.exit(f"compare-bare: {' '.join(cmd)} exited {done.returncode}\n{done.stderr[-2000:]}")
        lines = [l for l in done.stdout.splitlines() if l.startswith("{")]
        if not lines:
            sys.exit(f"compare-bare: {' '.join(cmd)} printed no figures\n{done.stderr[-2000:]}")
        return json.loads(lines[-1])

    def game_run(self, args, data_dir):
        size = ["--size", self.size] if self.size else []
        return self.run([self.game, *args, *size, "--data-dir", data_dir])

    def bare_run(self, args):
        size = ["--size", self.size] if self.size else []
        return self.run([self.bare, *args, *size])


def count_cpus(spec):
    n = 0
    for part in spec.split(","):
        if "-" in part:
            a, b = part.split("-")
            n += int(b) - int(a) + 1
        elif part:
            n += 1
    return max(1, n)


def fresh_play_data():
    d = tempfile.mkdtemp(prefix="kickslide-bench-")
    for f in os.listdir(PLAY_DATA):
        if f.endswith(".json"):
            shutil.copy(os.path.join(PLAY_DATA, f), d)
    return d


def real_play(r, repeats):
    """Ratios of each repeat, pair by pair, and the game's own figures."""
    ratios, figures = {}, {}

    def add(table, key, value):
        table.setdefault(key, []).append(value)

    script = ["--skip-splash", "--first-frame-report", "--play-script", PLAY_SCRIPT]
    for i in range(repeats):
        print(f"run {i + 1}/{repeats} …", file=sys.stderr)
        data = fresh_play_data()
        try:
            g = r.game_run(script, data)
        finally:
            shutil.rmtree(data, ignore_errors=True)
        frames = str(g["measuredFrames"] + WARMUP)
        b = r.bare_run([frames])
        bare_cpu = b["processCpuMsPerFrame"]
        add(ratios, "cpu.all", g["processCpuMsPerFrame"] / bare_cpu)
        add(ratios, "cpu.cached", g["cached"]["cpuMsPerFrame"] / bare_cpu)
        add(ratios, "cpu.uncached", g["uncached"]["cpuMsPerFrame"] / bare_cpu)
        add(ratios, "peakMemory", g["peakWorkingSetMb"] / b["peakWorkingSetMb"])
        add(figures, "game.cpu.all", g["processCpuMsPerFrame"])
        add(figures, "game.cpu.cached", g["cached"]["cpuMsPerFrame"])
        add(figures, "game.cpu.uncached", g["uncached"]["cpuMsPerFrame"])
        add(figures, "bare.cpu", bare_cpu)
        add(figures, "game.frames.cached", g["cached"]["frames"])
        add(figures, "game.frames.uncached", g["uncached"]["frames"])
        add(figures, "game.mixingCpuMs", g.get("mixingCpuMs") or 0.0)
        add(figures, "game.peakMemory", g["peakWorkingSetMb"])
        add(figures, "bare.peakMemory", b["peakWorkingSetMb"])

        data = fresh_play_data()
        try:
            gu = r.game_run([*script, "--uncapped"], data)
        finally:
            shutil.rmtree(data, ignore_errors=True)
        bu = r.bare_run([str(gu["measuredFrames"] + WARMUP), "--uncapped"])
        add(ratios, "fps.all", gu["fps"] / bu["fps"])
        add(ratios, "fps.cached", gu["cached"]["fps"] / bu["fps"])
        add(ratios, "fps.uncached", gu["uncached"]["fps"] / bu["fps"])
        add(figures, "game.fps.all", gu["fps"])
        add(figures, "game.fps.cached", gu["cached"]["fps"])
        add(figures, "game.fps.uncached", gu["uncached"]["fps"])
        add(figures, "bare.fps", bu["fps"])

        # Start-up: the whole game with its splash, from a fresh data folder, against one bare frame.
        with tempfile.TemporaryDirectory(prefix="kickslide-bench-") as fresh:
            s = r.game_run(["--first-frame-report", "--quit-when-interactive"], fresh)
        b1 = r.bare_run([])
        add(ratios, "firstFrameWall", s["firstFrameMs"] / b1["firstFrameMs"])
        add(ratios, "firstFrameCpu", s["firstFrameCpuMs"] / b1["firstFrameCpuMs"])
        add(figures, "game.firstFrameWall", s["firstFrameMs"])
        add(figures, "bare.firstFrameWall", b1["firstFrameMs"])
        add(figures, "game.interactive", s["interactiveMs"] or float("nan"))
    return ratios, figures


def print_play(ratios, figures, repeats):
    med = {k: statistics.median(v) for k, v in ratios.items()}
    fig = {k: statistics.median(v) for k, v in figures.items()}
    print(f"\nreal play (bench/real-play.script), medians of {repeats} paired runs (ratio = game / bare)\n")
    rows = [
        ("cpu.cached", "CPU a frame at 60 fps, cached", fig["game.cpu.cached"], fig["bare.cpu"]),
        ("cpu.uncached", "CPU a frame at 60 fps, uncached", fig["game.cpu.uncached"], fig["bare.cpu"]),
        ("cpu.all", "CPU a frame at 60 fps, all", fig["game.cpu.all"], fig["bare.cpu"]),
        ("fps.cached", "uncapped fps, cached", fig["game.fps.cached"], fig["bare.fps"]),
        ("fps.uncached", "uncapped fps, uncached", fig["game.fps.uncached"], fig["bare.fps"]),
        ("fps.all", "uncapped fps, all", fig["game.fps.all"], fig["bare.fps"]),
        ("firstFrameWall", "start to first frame, wall ms", fig["game.firstFrameWall"], fig["bare.firstFrameWall"]),
        ("peakMemory", "peak resident memory, MB", fig["game.peakMemory"], fig["bare.peakMemory"]),
    ]
    print(f"{'':34}{'game':>10}{'bare':>10}{'ratio':>8}  target")
    for key, label, g, b in rows:
        line = f"{label:34}{g:10.2f}{b:10.2f}{med[key]:8.2f}"
        if key in PLAY_TARGETS:
            op, t = PLAY_TARGETS[key]
            ok = med[key] <= t if op == "<=" else med[key] >= t
            line += f"  {op} {t}{'' if ok else '  MISSED'}"
        print(line)
    cached, uncached = fig["game.frames.cached"], fig["game.frames.uncached"]
    print(f"\nframes served by the still-scene cache: {cached:.0f} of {cached + uncached:.0f} at 60 fps; "
          f"sound mixing thread: {fig['game.mixingCpuMs']:.0f} ms of CPU in the whole run; "
          f"interactive under the splash at {fig['game.interactive']:.0f} ms")
    return med, fig


def idle(r, repeats, frames):
    samples = {}

    def add(key, value):
        samples.setdefault(key, []).append(value)

    frames = str(frames)
    for i in range(repeats):
        print(f"run {i + 1}/{repeats} …", file=sys.stderr)
        with tempfile.TemporaryDirectory(prefix="kickslide-bench-") as data:
            b = r.bare_run([frames])
            s = r.game_run(["play-stage", STAGE, "--frames", frames], data)
            g = r.game_run(["--skip-splash", "--first-frame-report", "--frames", frames], data)
            add("stage.cpuPerFrame60", s["processCpuMsPerFrame"] / b["processCpuMsPerFrame"])
            add("game.cpuPerFrame60", g["processCpuMsPerFrame"] / b["processCpuMsPerFrame"])
            add("stage.peakMemory", s["peakWorkingSetMb"] / b["peakWorkingSetMb"])
            add("game.peakMemory", g["peakWorkingSetMb"] / b["peakWorkingSetMb"])
            add("stage.firstFrameWall", s["firstFrameMs"] / b["firstFrameMs"])
            add("stage.firstFrameCpu", s["firstFrameCpuMs"] / b["firstFrameCpuMs"])
            b = r.bare_run([frames, "--uncapped"])
            s = r.game_run(["play-stage", STAGE, "--frames", frames, "--uncapped"], data)
            g = r.game_run(["--skip-splash", "--first-frame-report", "--frames", frames, "--uncapped"], data)
            add("stage.uncappedFps", s["fps"] / b["fps"])
            add("game.uncappedFps", g["fps"] / b["fps"])
    med = {k: statistics.median(v) for k, v in samples.items()}
    print(f"\nstanding still, medians of {repeats} paired runs, {frames} frames each (ratio = game / bare)\n")
    print(f"{'':32}{'play-stage':>12}{'game':>10}  target")
    for key, label in (("cpuPerFrame60", "CPU per frame at 60 fps"), ("uncappedFps", "frames per second, uncapped"),
                       ("firstFrameWall", "start to first frame, wall"), ("firstFrameCpu", "start to first frame, CPU"),
                       ("peakMemory", "peak resident memory")):
        s, g = med.get(f"stage.{key}"), med.get(f"game.{key}")
        line = f"{label:32}" + (f"{s:12.2f}" if s is not None else f"{'':12}") + (f"{g:10.2f}" if g is not None else f"{'':10}")
        if key in IDLE_TARGETS:
            line += f"  {IDLE_TARGETS[key][0]} {IDLE_TARGETS[key][1]}"
        print(line)
    return med


def build_release():
    # Built before the display is set up, always into the same (ignored) folders: each run replaces
    # what a run before left there and reuses its intermediates.
    out = os.path.join(ROOT, "artifacts", "bench-release")
    os.makedirs(out, exist_ok=True)
    print(f"building the Linux release into {out} …", file=sys.stderr)
    done = subprocess.run([os.path.join(ROOT, "tools/release"), "--rid", "linux-x64", "--no-archive", "--allow-dirty", "--out", out],
                          capture_output=True, text=True)
    if done.returncode != 0:
        sys.exit(f"compare-bare: tools/release failed ({done.returncode})\n{done.stderr[-2000:]}")
    return done.stdout.strip().splitlines()[-1]


def build_bare_native():
    print(f"compiling the bare program natively into {BARE_NATIVE_DIR} …", file=sys.stderr)
    done = subprocess.run(["dotnet", "publish", BARE_PROJECT, "-c", "Release", "-r", "linux-x64", "-p:PublishAot=true",
                           "-o", BARE_NATIVE_DIR, "-v", "q", "--nologo"], capture_output=True, text=True)
    if done.returncode != 0:
        sys.exit(f"compare-bare: the native bare program failed to build ({done.returncode})\n{done.stdout[-2000:]}{done.stderr[-2000:]}")


def main():
    p = argparse.ArgumentParser(description=__doc__, formatter_class=argparse.RawDescriptionHelpFormatter)
    p.add_argument("--repeats", type=int, default=5)
    p.add_argument("--idle", action="store_true", help="measure the still screens instead of real play")
    p.add_argument("--frames", type=int, default=360, help="with --idle: frames per run; the first 60 are not measured")
    p.add_argument("--size", help="window size WxH for both programs (default 540x960)")
    p.add_argument("--cpus", help="processors for both programs, as taskset -c takes them (4-7)")
    p.add_argument("--no-build", action="store_true")
    p.add_argument("--json", action="store_true", help="print the medians and every sample as JSON too")
    p.add_argument("--bare-dir", help="folder of the bare program's build to measure against")
    which = p.add_mutually_exclusive_group()
    which.add_argument("--game-dir", help="folder of the game build to measure (default: the developer build)")
    which.add_argument("--release", action="store_true", help="build the Linux release (tools/release) and measure it")
    a = p.parse_args()

    native = False
    if a.release:
        a.game_dir = build_release()
        native = True
        # Under a display started below the script runs again: it measures these folders then.
        sys.argv = ["--game-dir=" + a.game_dir if x == "--release" else x for x in sys.argv]
    if a.game_dir:
        folder = os.path.abspath(a.game_dir)
        # A build folder holds Kickslide.Desktop; a player's release folder names it kickslide.
        game = next((os.path.join(folder, n) for n in ("Kickslide.Desktop", "kickslide") if os.path.isfile(os.path.join(folder, n))),
                    os.path.join(folder, "Kickslide.Desktop"))
        native = native or os.path.basename(game) == "kickslide"
    else:
        game = GAME_DEV
    if a.bare_dir:
        bare = os.path.join(os.path.abspath(a.bare_dir), "Kickslide.BareWindow")
    elif native:
        bare = os.path.join(BARE_NATIVE_DIR, "Kickslide.BareWindow")
    else:
        bare = BARE_DEV

    if not os.environ.get("DISPLAY"):
        if not shutil.which("xvfb-run"):
            sys.exit("compare-bare: no DISPLAY and no xvfb-run to start one")
        w, h = (a.size or "540x960").split("x")
        screen = f"-screen 0 {max(1280, int(w) + 100)}x{max(1024, int(h) + 100)}x24"
        if native and not a.bare_dir and not a.no_build:
            build_bare_native()
            sys.argv.append("--no-build")
        os.execvp("xvfb-run", ["xvfb-run", "-a", "-s", screen, sys.executable, *sys.argv])

    if not a.no_build:
        if native and not a.bare_dir:
            build_bare_native()
        for proj in ([] if native else ["bench/Kickslide.BareWindow"]) + ([] if a.game_dir else ["src/Kickslide.Desktop"]):
            subprocess.run(["dotnet", "build", "-c", "Release", "-v", "q", "--nologo", os.path.join(ROOT, proj)], check=True,
                           stdout=subprocess.DEVNULL)
    for exe in (game, bare):
        if not os.path.isfile(exe):
            sys.exit(f"compare-bare: no program at {exe}")
    print(f"game: {game}\nbare: {bare} ({'native' if native else 'developer'} build)", file=sys.stderr)

    r = Runner(game, bare, a.size, a.cpus)
    if a.idle:
        med = idle(r, a.repeats, a.frames)
        if a.json:
            print(json.dumps({"ratios": med}, indent=1))
        return
    ratios, figures = real_play(r, a.repeats)
    med, fig = print_play(ratios, figures, a.repeats)
    if a.json:
        print(json.dumps({"ratios": med, "figures": fig, "samples": {"ratios": ratios, "figures": figures}}, indent=1))


if __name__ == "__main__":
    main()
