"""Shared parts of the narration tools: the narration text format, markup stripping, the
offline voices, and small audio helpers (sox for resampling and tempo, numpy for measuring).

Narration file format (UTF-8), the one the tour's loader reads:
    # comment                               ignored, as are blank lines
    [RoutineName]                           starts a routine, e.g. [TheSequence]; its clip is <file stem>-<routine>
    INDEX<TAB>WAIT<TAB>SUBTITLE             a step: its index (from 0, in order), its wait in seconds,
                                            the subtitle in rich-text markup (empty: a silent step)
    INDEX<TAB>WAIT<TAB>SUBTITLE<TAB>SPEECH  ... with the words to speak when they differ from the subtitle
The last step of a routine is its closing step, whose wait is "end".
"""
import re
import subprocess
import tempfile
import wave
from dataclasses import dataclass, field
from pathlib import Path

import numpy as np

RATE = 48000
WINDOW = 0.010          # seconds per energy window when finding speech
SPEECH_DB = -45.0       # a window is speech when its RMS is above this (after levelling)
TRIM_DB = -55.0         # lines are trimmed down to this, so the onset finder sees the very start


class NarrationError(Exception):
    pass


@dataclass
class Step:
    index: int
    wait: float          # 0 for the closing step, which has no wait of its own
    closing: bool
    text: str
    speech: str
    line: int


@dataclass
class Routine:
    name: str
    clip: str
    steps: list = field(default_factory=list)

    def starts(self):
        t, out = 0.0, []
        for s in self.steps:
            out.append(t)
            t += s.wait
        return out

    def length(self):
        return sum(s.wait for s in self.steps)


_TAG = re.compile(r"</?b>|<color=#[0-9A-Fa-f]{6}>|</color>")


def strip_markup(text):
    """Subtitle markup to plain words: tags dropped, the icon gaps and other runs of blanks closed."""
    return " ".join(_TAG.sub("", text).split())


def parse(path):
    path = Path(path)
    routines, current = [], None
    for n, raw in enumerate(path.read_text(encoding="utf-8-sig").splitlines(), start=1):
        line = raw.rstrip("\r")
        if not line.strip() or line.startswith("#"):
            continue
        m = re.fullmatch(r"\[([A-Za-z_][A-Za-z0-9_]*)\]\s*", line)
        if m:
            if any(r.name == m.group(1) for r in routines):
                raise NarrationError(f"{path}:{n}: routine {m.group(1)} appears twice")
            current = Routine(m.group(1), f"{path.stem}-{m.group(1)}")
            routines.append(current)
            continue
        if current is None:
            raise NarrationError(f"{path}:{n}: a step before any [Routine] header")
        fields = line.split("\t")
        step = len(current.steps)
        where = f"{path}:{n}: {current.name} step {step}"
        if not 2 <= len(fields) <= 4:
            raise NarrationError(f"{where}: expected index<TAB>wait<TAB>text, optionally <TAB>speech")
        if fields[0] != str(step):
            raise NarrationError(f"{where}: the index is '{fields[0]}'")
        if current.steps and current.steps[-1].closing:
            raise NarrationError(f"{where}: a step after the closing step")
        closing = fields[1] == "end"
        try:
            wait = 0.0 if closing else float(fields[1])
        except ValueError:
            raise NarrationError(f"{where}: the wait '{fields[1]}' is not a number nor \"end\"") from None
        if not closing and not 0 < wait < 120:
            raise NarrationError(f"{where}: the wait {wait} is out of range")
        text = fields[2] if len(fields) > 2 else ""
        speech = strip_markup(fields[3] if len(fields) > 3 else text)
        current.steps.append(Step(step, wait, closing, text, speech, n))
    if not routines:
        raise NarrationError(f"{path}: no routine")
    for r in routines:
        if not r.steps or not r.steps[-1].closing:
            raise NarrationError(f"{path}: routine {r.name} has no closing step (wait \"end\")")
    return routines


# ---------- voices ----------

def _festival(voice, text, out):
    # The text goes through a file so quotes in it cannot break the Scheme expression.
    with tempfile.NamedTemporaryFile("w", suffix=".txt", delete=False, encoding="utf-8") as f:
        f.write(text + "\n")
    try:
        subprocess.run(["text2wave", "-eval", f"({voice})", "-o", str(out), f.name],
                       check=True, capture_output=True)
    finally:
        Path(f.name).unlink()


def _flite(voice, text, out):
    subprocess.run(["flite", "-voice", voice, "-t", text, "-o", str(out)], check=True, capture_output=True)


def _espeak(voice, text, out, rate=165, pitch=50):
    subprocess.run(["espeak-ng", "-v", voice, "-s", str(rate), "-p", str(pitch), "-w", str(out), "--", text],
                   check=True, capture_output=True)


def _pitched(base, cents):
    """A voice raised by some cents with sox's pitch effect (tempo unchanged)."""
    def synth(text, out):
        raw = Path(str(out) + ".raw.wav")
        base(text, raw)
        subprocess.run(["sox", "-R", str(raw), str(out), "pitch", str(cents)], check=True, capture_output=True)
        raw.unlink()
    return synth


def _slt_hts(t, o):
    _festival("voice_cmu_us_slt_arctic_hts", t, o)


def _flite_f0(voice, mean):
    """flite with its own pitch target moved: only F0 changes, the formants stay."""
    def synth(text, out):
        subprocess.run(["flite", "-voice", voice, "--setf", f"int_f0_target_mean={mean}", "-t", text,
                        "-o", str(out)], check=True, capture_output=True)
    return synth


VOICES = {
    "festival-slt-hts": _slt_hts,
    "festival-slt-hts+50c": _pitched(_slt_hts, 50),
    "festival-slt-hts+100c": _pitched(_slt_hts, 100),
    "festival-slt-hts+150c": _pitched(_slt_hts, 150),
    "festival-kal-diphone": lambda t, o: _festival("voice_kal_diphone", t, o),
    "flite-slt": lambda t, o: _flite("slt", t, o),
    "flite-slt-f0=190": _flite_f0("slt", 190),
    "flite-kal16": lambda t, o: _flite("kal16", t, o),
    "espeak-ng-en-us+f3": lambda t, o: _espeak("en-us+f3", t, o),
    "espeak-ng-en-us": lambda t, o: _espeak("en-us", t, o),
}

# The guide's voice, chosen by measure_voices.py (see README.md).
GUIDE_VOICE = "festival-slt-hts+100c"


# ---------- audio ----------

def read_wav(path, rate=RATE):
    """Any WAV to float mono at `rate` (sox resamples)."""
    with tempfile.TemporaryDirectory() as tmp:
        conv = Path(tmp) / "c.wav"
        subprocess.run(["sox", "-R", str(path), "-r", str(rate), "-c", "1", "-b", "16", str(conv)],
                       check=True, capture_output=True)
        with wave.open(str(conv)) as w:
            data = np.frombuffer(w.readframes(w.getnframes()), dtype="<i2")
    return data.astype(np.float64) / 32768.0


def read_raw_wav(path):
    """A 16-bit WAV as it is: float samples (mono mix) and its rate."""
    with wave.open(str(path)) as w:
        ch, rate = w.getnchannels(), w.getframerate()
        data = np.frombuffer(w.readframes(w.getnframes()), dtype="<i2").astype(np.float64) / 32768.0
    return data.reshape(-1, ch).mean(axis=1), rate


def write_wav(path, x, rate=RATE):
    pcm = np.clip(np.round(x * 32767.0), -32768, 32767).astype("<i2")
    with wave.open(str(path), "wb") as w:
        w.setnchannels(1)
        w.setsampwidth(2)
        w.setframerate(rate)
        w.writeframes(pcm.tobytes())


def window_db(x, rate=RATE, window=WINDOW):
    n = int(window * rate)
    k = len(x) // n
    if k == 0:
        return np.zeros(0)
    frames = x[: k * n].reshape(k, n)
    return 10 * np.log10(np.mean(frames ** 2, axis=1) + 1e-20)


def speech_span(x, threshold_db, rate=RATE, window=WINDOW):
    """(first, last) sample of windows above threshold, or None when all is quiet."""
    loud = np.nonzero(window_db(x, rate, window) > threshold_db)[0]
    if loud.size == 0:
        return None
    n = int(window * rate)
    return int(loud[0] * n), int((loud[-1] + 1) * n)


def active_rms_db(x, rate=RATE):
    """RMS over the windows that carry speech (quiet gaps left out)."""
    d = window_db(x, rate)
    loud = d[d > SPEECH_DB]
    return float(10 * np.log10(np.mean(10 ** (loud / 10)))) if loud.size else -200.0


def tempo(x, factor, rate=RATE):
    """Faster by `factor` with pitch kept (sox tempo, speech setting)."""
    with tempfile.TemporaryDirectory() as tmp:
        a, b = Path(tmp) / "a.wav", Path(tmp) / "b.wav"
        write_wav(a, x, rate)
        subprocess.run(["sox", "-R", str(a), str(b), "tempo", "-s", f"{factor:.4f}"], check=True, capture_output=True)
        return read_wav(b, rate)


def db(x):
    return 20 * np.log10(max(float(x), 1e-12))
