#!/usr/bin/env python3
"""The long monkey soak: many seeded --monkey runs over the built scenes, a few at a time, and a summary.

Each run is `dorvane-tour --headless --variant V --scene S --monkey SEED --seconds N --stats` on its own settings
file; the autoplay finishes the scene after the random input. The runs take the variants and scenes in turn. The summary counts scene-minutes (game time of every
run, random input and autoplay together), actions, errors, exit codes and memory (managed heap after a full
collection at the start and end of the random input, and each run's peak working set).

    tools/soak/soak.py --minutes 30 --jobs 2 [--seconds 300] [--first-seed 1] [--variants desktop,headset]
                       [--scenes 0,3] [--out DIR] [--dll FILE] [--nice 10]
"""
import argparse
import concurrent.futures
import json
import os
import re
import subprocess
import sys
import tempfile
import time
from pathlib import Path

ROOT = Path(__file__).resolve().parents[2]
DLL = ROOT / "src/App/bin/Release/net10.0/dorvane-tour.dll"
MONKEY = re.compile(r"\[Monkey\] seed (-?\d+): (\d+) actions in ([\d.]+) s .*?; errors (\d+); memory ([\d.]+) MB -> ([\d.]+) MB"
                    r"(?: \(steady (?:([\d.]+) MB|not reached), (\d+) scenes seen\))?; checks broken (\d+)")
AUTOPLAY_END = re.compile(r"\[Autoplay\] (.*) \(exit (\d+), ([\d.]+) s of game time\)")
PEAK = re.compile(r"peak working set ([\d.]+) MB")


# The headset starts at its own main menu and builds its scene 1 from the bare scene string; the desktop's start
# menu and its scene 1 are the desktop's.
DESKTOP_ONLY = {"DorvaneDesktop/Scenes/Start Menu", "DorvaneDesktop/Scenes/Scene 1 (Intro)"}


def built_scenes(variant):
    out = subprocess.run(["dotnet", str(DLL), "--list-scenes", "--variant", variant], capture_output=True, text=True, check=True).stdout
    scenes = []
    for line in out.splitlines()[1:]:
        index, state, path = line.split(None, 2)
        if state == "built" and not (variant == "headset" and path in DESKTOP_ONLY):
            scenes.append(index)
    return scenes


def one_run(variant, scene, seed, seconds, out_dir, niceness):
    log = out_dir / f"run-{seed}-{variant}-scene{scene}.log"
    with tempfile.TemporaryDirectory(prefix="soak-") as tmp:
        args = ["nice", "-n", str(niceness)] if niceness else []
        args += ["dotnet", str(DLL), "--headless", "--variant", variant, "--scene", scene, "--monkey", str(seed),
                 "--seconds", str(seconds), "--stats", "--settings", os.path.join(tmp, "settings.json")]
        started = time.monotonic()
        p = subprocess.run(args, capture_output=True, text=True, timeout=seconds * 4 + 900)
        wall = time.monotonic() - started
    try:
        log.write_text(p.stdout + p.stderr)
        log_error = None
    except OSError as e:  # a full disk loses this run's log, not the soak
        log_error = str(e)
    text = p.stdout + p.stderr
    m = MONKEY.search(text)
    a = list(AUTOPLAY_END.finditer(text))
    peak = PEAK.search(text)
    error_lines = [l for l in text.splitlines() if " ERROR " in l or "Exception" in l or "check broken" in l]
    broken = sorted({l.split("check broken: ", 1)[1] for l in text.splitlines() if "check broken: " in l})
    return {
        "variant": variant, "scene": scene, "seed": seed, "exit": p.returncode, "wall_s": round(wall, 1),
        "actions": int(m.group(2)) if m else 0,
        "monkey_errors": int(m.group(4)) if m else None,
        "memory_start_mb": float(m.group(5)) if m else None,
        "memory_end_mb": float(m.group(6)) if m else None,
        "memory_steady_mb": float(m.group(7)) if m and m.group(7) else None,
        "scenes_seen": int(m.group(8)) if m and m.group(8) else None,
        "checks_broken": int(m.group(9)) if m else None,
        "game_s": float(a[-1].group(3)) if a else None,
        "autoplay": a[-1].group(1) if a else None,
        "peak_working_set_mb": float(peak.group(1)) if peak else None,
        "error_lines": error_lines[:5],
        "log_not_written": log_error,
        "broken": broken,
    }


def main():
    ap = argparse.ArgumentParser(description=__doc__, formatter_class=argparse.RawDescriptionHelpFormatter)
    ap.add_argument("--minutes", type=float, default=30, help="wall-clock budget; no run starts after it")
    ap.add_argument("--jobs", type=int, default=2, help="runs at a time (the machine may be shared)")
    ap.add_argument("--seconds", type=float, default=300, help="game seconds of random input per run")
    ap.add_argument("--first-seed", type=int, default=1)
    ap.add_argument("--variants", default="desktop,headset", help="comma separated (default: both)")
    ap.add_argument("--scenes", help="build indices, comma separated (default: every built tour scene of each variant)")
    ap.add_argument("--nice", type=int, default=10, help="niceness of the runs (0: as this script)")
    ap.add_argument("--out", default=None, help="folder for the run logs and summary.json")
    ap.add_argument("--no-build", action="store_true")
    ap.add_argument("--dll", help="a dorvane-tour.dll to run instead of the Release build (implies --no-build)")
    o = ap.parse_args()

    global DLL
    if o.dll:
        DLL = Path(o.dll).resolve()
    elif not o.no_build:
        subprocess.run(["dotnet", "build", "-c", "Release", "-v", "q", "--nologo", str(ROOT / "src/App")], check=True)
    variants = o.variants.split(",")
    runs = [(v, s) for v in variants for s in (o.scenes.split(",") if o.scenes else built_scenes(v))]
    out_dir = Path(o.out or tempfile.mkdtemp(prefix="dorvane-soak-"))
    out_dir.mkdir(parents=True, exist_ok=True)
    deadline = time.monotonic() + o.minutes * 60
    results = []
    seed = o.first_seed
    with concurrent.futures.ThreadPoolExecutor(max_workers=o.jobs) as pool:
        running = set()
        while True:
            while len(running) < o.jobs and time.monotonic() < deadline:
                variant, scene = runs[(seed - o.first_seed) % len(runs)]
                running.add(pool.submit(one_run, variant, scene, seed, o.seconds, out_dir, o.nice))
                seed += 1
            if not running:
                break
            done, running = concurrent.futures.wait(running, return_when=concurrent.futures.FIRST_COMPLETED)
            for f in done:
                r = f.result()
                results.append(r)
                print(json.dumps(r), flush=True)

    exits = {}
    for r in results:
        exits[r["exit"]] = exits.get(r["exit"], 0) + 1
    stuck = [f'{r["variant"]} scene {r["scene"]} seed {r["seed"]}: {r["autoplay"]}' for r in results
             if r["autoplay"] and r["exit"] == 3]
    summary = {
        "runs": len(results),
        "runs_per_variant": {v: sum(1 for r in results if r["variant"] == v) for v in variants},
        "scenes": {v: [s for (w, s) in runs if w == v] for v in variants},
        "scene_minutes": round(sum(r["game_s"] or 0 for r in results) / 60, 1),
        "scene_minutes_per_variant": {v: round(sum(r["game_s"] or 0 for r in results if r["variant"] == v) / 60, 1) for v in variants},
        "monkey_minutes": round(len(results) * o.seconds / 60, 1),
        "actions": sum(r["actions"] for r in results),
        "errors": sum(r["monkey_errors"] or 0 for r in results),
        "checks_broken": sum(r["checks_broken"] or 0 for r in results),
        "exits": exits,
        "finished_by_autoplay": sum(1 for r in results if r["exit"] == 0 and r["autoplay"]),
        "memory_start_mb": [min((r["memory_start_mb"] for r in results if r["memory_start_mb"]), default=None),
                            max((r["memory_start_mb"] for r in results if r["memory_start_mb"]), default=None)],
        "memory_end_mb": [min((r["memory_end_mb"] for r in results if r["memory_end_mb"]), default=None),
                          max((r["memory_end_mb"] for r in results if r["memory_end_mb"]), default=None)],
        "peak_working_set_mb_max": max((r["peak_working_set_mb"] for r in results if r["peak_working_set_mb"]), default=None),
        "broken_kinds": sorted({re.sub(r"\d+(\.\d+)? MB", "N MB", re.sub(r"\[\d+\]", "", b)) for r in results for b in r["broken"]}),
        "stuck_runs": stuck,
        "logs_not_written": sum(1 for r in results if r["log_not_written"]),
        "failed_runs": [r for r in results if r["exit"] != 0][:20],
        "logs": str(out_dir),
    }
    (out_dir / "summary.json").write_text(json.dumps(summary, indent=2))
    print(json.dumps(summary, indent=2))
    return 0 if results and all(r["exit"] == 0 for r in results) else 1


if __name__ == "__main__":
    sys.exit(main())
