#!/usr/bin/env python3
"""Level report of a WAV the mixer wrote (--audio-out): RMS and peak per window, and the loud spans.

    python3 tools/audio/measure_wav.py run.wav [--window 0.5] [--from 0] [--to END] [--threshold -40]

Standard library only. Prints one row per window (start, RMS dBFS, peak dBFS) and the spans above the
threshold, so a reviewer can see where narration, music and clicks sit in a run.
"""
import argparse
import array
import math
import wave


def read(path):
    with wave.open(path, "rb") as w:
        if w.getsampwidth() != 2:
            raise SystemExit(f"{path}: only 16-bit PCM is read")
        rate, channels = w.getframerate(), w.getnchannels()
        data = array.array("h", w.readframes(w.getnframes()))
    mono = [sum(data[i:i + channels]) / channels / 32768.0 for i in range(0, len(data), channels)]
    return mono, rate


def db(x):
    return 20 * math.log10(x) if x > 1e-10 else -200.0


def main():
    ap = argparse.ArgumentParser(description=__doc__, formatter_class=argparse.RawDescriptionHelpFormatter)
    ap.add_argument("wav")
    ap.add_argument("--window", type=float, default=0.5)
    ap.add_argument("--from", dest="start", type=float, default=0.0)
    ap.add_argument("--to", dest="end", type=float, default=None)
    ap.add_argument("--threshold", type=float, default=-40.0)
    ap.add_argument("--quiet", action="store_true", help="only the summary and spans")
    a = ap.parse_args()
    x, rate = read(a.wav)
    n = max(1, int(a.window * rate))
    first = int(a.start * rate)
    last = len(x) if a.end is None else min(len(x), int(a.end * rate))
    print(f"{a.wav}: {len(x) / rate:.2f} s at {rate} Hz")
    spans, open_at = [], None
    for i in range(first, last, n):
        w = x[i:i + n]
        rms = math.sqrt(sum(v * v for v in w) / len(w)) if w else 0.0
        peak = max((abs(v) for v in w), default=0.0)
        t = i / rate
        if not a.quiet:
            print(f"{t:8.2f} s  rms {db(rms):7.1f} dBFS  peak {db(peak):7.1f} dBFS")
        loud = db(rms) > a.threshold
        if loud and open_at is None:
            open_at = t
        if not loud and open_at is not None:
            spans.append((open_at, t))
            open_at = None
    if open_at is not None:
        spans.append((open_at, last / rate))
    seg = x[first:last]
    rms = math.sqrt(sum(v * v for v in seg) / len(seg)) if seg else 0.0
    print(f"whole range: rms {db(rms):.1f} dBFS, peak {db(max((abs(v) for v in seg), default=0)):.1f} dBFS")
    for s, e in spans:
        print(f"above {a.threshold:g} dBFS: {s:.2f}-{e:.2f} s")


if __name__ == "__main__":
    main()
