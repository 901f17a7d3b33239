#!/usr/bin/python3
"""Turns a narration file into one clip per routine, each line's speech placed on its step.

For every routine: each spoken step is synthesized with the guide's voice, trimmed to its speech,
levelled, sped up with sox tempo (pitch kept) when it would not end a short gap before the next step,
and placed so that it starts exactly at the step's start (the sum of the earlier waits). The clip lasts
the sum of all waits; a closing step ("end", no wait) that speaks keeps its natural length and the clip
runs on until it is done. A routine with no speech gets no clip. Written as mono 48 kHz Ogg Vorbis, with a TSV sidecar of each step's measured
speech start and end (measured on the decoded OGG, the way a player hears it).

Usage: build_clips.py NARRATION.txt [--out DIR] [--voice NAME] [--strict]
  --out     default: a clips/ folder beside the narration file
  --strict  exit 1 when any line needs more than MAX_TEMPO (otherwise it is reported and still fitted)
"""
import argparse
import subprocess
import sys
import tempfile
from pathlib import Path

import numpy as np

sys.path.insert(0, str(Path(__file__).resolve().parent))
import narration as nar  # noqa: E402

GAP = 0.15              # quiet kept before the next step, so lines never run into each other
MAX_TEMPO = 1.25        # faster than this is reported: the wait is too short for the words
LINE_RMS_DB = -18.0     # each line levelled to this speech RMS
PEAK_DB = -1.0          # and the clip kept under this peak
PRE_ROLL = 0.04         # at most this much of a line's quiet lead-in goes before its step


def fit_line(x, room):
    """Speeds x up until it lasts at most `room` seconds; returns (audio, tempo used)."""
    length = len(x) / nar.RATE
    if length <= room:
        return x, 1.0
    factor = length / room
    for _ in range(4):  # sox tempo lands within a few ms; nudge until it fits
        y = trim(nar.tempo(x, factor))
        if len(y) / nar.RATE <= room:
            return y, factor
        factor *= (len(y) / nar.RATE) / room * 1.002
    raise SystemExit(f"could not fit a line of {length:.2f} s into {room:.2f} s")


def trim(x):
    span = nar.speech_span(x, nar.TRIM_DB)
    if span is None:
        return x[:0]
    return x[span[0]:span[1]]


def level(x):
    return x * 10 ** ((LINE_RMS_DB - nar.active_rms_db(x)) / 20)


def decode(path):
    with tempfile.TemporaryDirectory() as tmp:
        wav = Path(tmp) / "d.wav"
        subprocess.run(["oggdec", "--quiet", "-o", str(wav), str(path)], check=True)
        return nar.read_raw_wav(wav)[0]


def build(routine, voice, out_dir, tmp):
    starts = routine.starts()
    lines, tempos, problems = {}, {}, []
    for step, start in zip(routine.steps, starts):
        if not step.speech:
            continue
        raw = Path(tmp) / f"{routine.name}-{step.index}.wav"
        nar.VOICES[voice](step.speech, raw)
        x = trim(level(nar.read_wav(raw)))
        if x.size == 0:
            raise SystemExit(f"{routine.name} step {step.index}: the voice produced no speech")
        if not step.closing:
            room = step.wait - GAP
            need = len(x) / nar.RATE / room
            if need > MAX_TEMPO:
                problems.append(f"{routine.clip}: step {step.index} needs {need:.2f}x "
                                f"({len(x) / nar.RATE:.2f} s of speech, {step.wait:.2f} s wait): {step.speech}")
            x, tempos[step.index] = fit_line(x, room)
        else:
            tempos[step.index] = 1.0
        # Limit each line's peak before placing it: scaling the finished clip instead would push soft
        # onsets (an "f", a breath) under the speech threshold and make the line seem to start late.
        peak = float(np.max(np.abs(x)))
        if peak > 10 ** (PEAK_DB / 20):
            x = x * (10 ** (PEAK_DB / 20) / peak)
        lines[step.index] = x
    if not lines:
        return None, problems
    length = routine.length()
    last = routine.steps[-1]
    if last.index in lines:
        length += len(lines[last.index]) / nar.RATE + GAP
    n = int(round(length * nar.RATE))
    clip = np.zeros(n)
    for step, start in zip(routine.steps, starts):
        if step.index not in lines:
            continue
        x = lines[step.index]
        # The quiet lead-in (a breath, a soft consonant) may sit just before the step; what a
        # listener hears as the start of the line lands on the step's start.
        lead = min(nar.speech_span(x, nar.SPEECH_DB)[0], int(PRE_ROLL * nar.RATE))
        at = int(round(start * nar.RATE)) - lead
        if at < 0:
            x, at = x[-at:], 0
        clip[at:at + len(x)] += x
    peak = float(np.max(np.abs(clip))) if n else 0.0
    if peak > 10 ** (PEAK_DB / 20):
        clip *= 10 ** (PEAK_DB / 20) / peak
    wav = Path(tmp) / f"{routine.clip}.wav"
    nar.write_wav(wav, clip)
    ogg = out_dir / f"{routine.clip}.ogg"
    subprocess.run(["oggenc", "--quiet", "-q", "4", "--serial", "1", "-t", routine.clip,
                    "-a", "Dorvane Tour", "-c", "LICENSE=CC0-1.0", "-o", str(ogg), str(wav)], check=True)
    write_sidecar(routine, decode(ogg), tempos, length, out_dir / f"{routine.clip}.tsv")
    return ogg, problems


def write_sidecar(routine, audio, tempos, length, path):
    rows = ["step\tstart\tend\tspeech_start\tspeech_end\ttempo\tspeech"]
    starts = routine.starts()
    for step, start in zip(routine.steps, starts):
        end = length if step.closing else start + step.wait
        # A line's quiet lead-in may sit just before its step, so it belongs to this step and not the last.
        a = max(0, int(round((start - PRE_ROLL) * nar.RATE)))
        b = int(round((end if step.closing else end - PRE_ROLL) * nar.RATE))
        span = nar.speech_span(audio[a:b], nar.SPEECH_DB) if step.speech else None
        if span:
            s0, s1 = f"{a / nar.RATE + span[0] / nar.RATE:.3f}", f"{a / nar.RATE + span[1] / nar.RATE:.3f}"
        else:
            s0 = s1 = "-"
        t = f"{tempos[step.index]:.3f}" if step.index in tempos else "-"
        rows.append(f"{step.index}\t{start:.3f}\t{end:.3f}\t{s0}\t{s1}\t{t}\t{step.speech}")
    path.write_text("\n".join(rows) + "\n", encoding="utf-8")


def main():
    ap = argparse.ArgumentParser(description=__doc__, formatter_class=argparse.RawDescriptionHelpFormatter)
    ap.add_argument("narration")
    ap.add_argument("--out")
    ap.add_argument("--voice", default=nar.GUIDE_VOICE, choices=sorted(nar.VOICES))
    ap.add_argument("--strict", action="store_true")
    args = ap.parse_args()
    src = Path(args.narration)
    out_dir = Path(args.out) if args.out else src.parent / "clips"
    out_dir.mkdir(parents=True, exist_ok=True)
    try:
        routines = nar.parse(src)
    except nar.NarrationError as e:
        raise SystemExit(str(e))
    all_problems = []
    with tempfile.TemporaryDirectory() as tmp:
        for r in routines:
            ogg, problems = build(r, args.voice, out_dir, tmp)
            all_problems += problems
            print(f"{ogg}: {len(r.steps)} steps" if ogg else f"{r.name}: no speech, no clip")
    for p in all_problems:
        print("needs more than 1.25x:", p, file=sys.stderr)
    if not all_problems:
        print("every line fits at 1.25x or less")
    if all_problems and args.strict:
        sys.exit(1)


if __name__ == "__main__":
    main()
