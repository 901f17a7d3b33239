#!/usr/bin/python3
"""Measures committed OGG sounds as a player would hear them: decodes with oggdec, then
reports length, peak, RMS, samples at full scale and, for loops, the jump at the seam.

The seam figure is |last sample - first sample| (worst channel) against the spread of ordinary
neighbour differences inside the file (median and 99th percentile); a seamless loop has a seam
jump within that spread. For contrast it also shows the jump a plain cut at one third would make.
Usage: measure.py FILE.ogg ...
"""
import subprocess
import sys
import tempfile
import wave
from pathlib import Path

import numpy as np


def decode(path):
    with tempfile.TemporaryDirectory() as tmp:
        wav = Path(tmp) / "x.wav"
        subprocess.run(["oggdec", "--quiet", "-o", str(wav), str(path)], check=True)
        with wave.open(str(wav)) as w:
            ch, rate, n = w.getnchannels(), w.getframerate(), w.getnframes()
            data = np.frombuffer(w.readframes(n), dtype="<i2").astype(np.float64) / 32768.0
    return data.reshape(-1, ch), rate


def db(x):
    return 20 * np.log10(max(float(x), 1e-12))


def main():
    print("| file | length s | ch | peak dBFS | RMS dBFS | full-scale samples | seam jump | neighbour median / p99 | cut at 1/3 |")
    print("|---|---|---|---|---|---|---|---|---|")
    for p in sys.argv[1:]:
        x, rate = decode(p)
        n = x.shape[0]
        peak = np.max(np.abs(x))
        rms = np.sqrt(np.mean(x ** 2))
        full = int(np.sum(np.abs(x) >= 32767 / 32768))
        row = f"| {Path(p).name} | {n / rate:.3f} | {x.shape[1]} | {db(peak):.1f} | {db(rms):.1f} | {full} |"
        if "loop" in Path(p).stem:
            d = np.abs(np.diff(x, axis=0))
            seam = np.max(np.abs(x[-1] - x[0]))
            cut = np.max(np.abs(x[n // 3 - 1] - x[(2 * n) // 3]))
            row += f" {seam:.4f} | {np.median(d):.4f} / {np.percentile(d, 99):.4f} | {cut:.4f} |"
        else:
            row += " — | — | — |"
        print(row)


if __name__ == "__main__":
    main()
