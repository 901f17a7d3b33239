#!/usr/bin/python3
"""Compares the offline voices on a narration file's spoken lines and prints a Markdown table.

Measured on each voice's raw output (before the pipeline levels it):
  peak and speech RMS (dBFS), samples at full scale (clipping), speaking rate in words per second over
  the trimmed speech, median pitch (F0, autocorrelation over voiced 40 ms frames), and an intelligibility
  proxy: the word accuracy (1 - word error rate) of an offline recognizer (pocketsphinx, US English
  model) listening to the voice. The recognizer is a machine, not a child, and it is biased towards
  natural-sounding speech; it is a proxy, read it together with the rate.

Usage: measure_voices.py NARRATION.txt [VOICE ...]
"""
import re
import subprocess
import sys
import tempfile
from pathlib import Path

import numpy as np

sys.path.insert(0, str(Path(__file__).resolve().parent))
import narration as nar  # noqa: E402


def words(text):
    return re.findall(r"[a-z']+", text.lower().replace("-", " "))


def wer(ref, hyp):
    d = np.arange(len(hyp) + 1)
    for i, r in enumerate(ref, 1):
        prev, d[0] = d.copy(), i
        for j, h in enumerate(hyp, 1):
            d[j] = min(prev[j] + 1, d[j - 1] + 1, prev[j - 1] + (r != h))
    return d[len(hyp)] / max(len(ref), 1)


def median_f0(x, rate):
    frame, hop = int(0.04 * rate), int(0.01 * rate)
    lo, hi = int(rate / 400), int(rate / 70)
    f0 = []
    for s in range(0, len(x) - frame, hop):
        f = x[s:s + frame] - np.mean(x[s:s + frame])
        e = np.dot(f, f)
        if e / frame < 10 ** (-35 / 10):
            continue
        ac = np.correlate(f, f, "full")[frame - 1:]
        ac /= ac[0]
        lag = lo + int(np.argmax(ac[lo:hi]))
        if ac[lag] > 0.5:
            f0.append(rate / lag)
    return float(np.median(f0)) if f0 else float("nan")


def recognise(x, rate, tmp):
    path = Path(tmp) / "asr.wav"
    nar.write_wav(path, x, rate)
    r = subprocess.run(["pocketsphinx_continuous", "-infile", str(path), "-logfn", "/dev/null"],
                       capture_output=True, text=True, check=True)
    return r.stdout


def main():
    if len(sys.argv) < 2:
        raise SystemExit(__doc__)
    routines = nar.parse(sys.argv[1])
    lines = [s.speech for r in routines for s in r.steps if s.speech]
    voices = sys.argv[2:] or list(nar.VOICES)
    print("| voice | rate Hz | peak dBFS | speech RMS dBFS | full-scale samples | words/s | median F0 Hz | recognizer word accuracy |")
    print("|---|---|---|---|---|---|---|---|")
    for v in voices:
        with tempfile.TemporaryDirectory() as tmp:
            peak, full, power, n_loud, dur, nwords, f0s, errs, refs = 0.0, 0, 0.0, 0, 0.0, 0, [], 0.0, 0
            for i, text in enumerate(lines):
                out = Path(tmp) / f"{i}.wav"
                nar.VOICES[v](text, out)
                x, rate = nar.read_raw_wav(out)
                peak = max(peak, float(np.max(np.abs(x))))
                full += int(np.sum(np.abs(x) >= 32767 / 32768))
                d = nar.window_db(x, rate)
                loud = d[d > -50]
                power += float(np.sum(10 ** (loud / 10)))
                n_loud += loud.size
                span = nar.speech_span(x, -50, rate)
                if span:
                    dur += (span[1] - span[0]) / rate
                ref = words(text)
                nwords += len(ref)
                f0s.append(median_f0(x, rate))
                x16 = nar.read_wav(out, 16000)
                hyp = words(recognise(x16, 16000, tmp))
                errs += wer(ref, hyp) * len(ref)
                refs += len(ref)
            rms = 10 * np.log10(power / max(n_loud, 1))
            print(f"| {v} | {rate} | {nar.db(peak):.1f} | {rms:.1f} | {full} | {nwords / dur:.2f} | "
                  f"{np.nanmedian(f0s):.0f} | {100 * (1 - errs / refs):.0f} % |")


if __name__ == "__main__":
    main()
