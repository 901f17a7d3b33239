#!/usr/bin/python3
"""Synthesizes the tour's interface sounds and ambience loops as 16-bit WAV files.

Loops are built to be exactly periodic: noise is shaped in the frequency domain of the whole
loop (so the filter wraps round), modulators make whole cycles per loop, and every event
(bird call, drop, note) that runs past the end is folded back onto the start. The last sample
therefore flows into the first as any two neighbouring samples do.

Usage: make_sounds.py OUT_DIR [NAME...]   (then encode with encode.sh, see README.md)
Deterministic: every sound has its own fixed seed.
"""
import sys
import wave
from pathlib import Path

import numpy as np

RATE = 48000


def db(x):
    return 20.0 * np.log10(max(x, 1e-12))


def rms(x):
    return float(np.sqrt(np.mean(np.square(x))))


def write_wav(path, x):
    """x: float array (n,) mono or (n, 2) stereo, in -1..1."""
    x = np.asarray(x, dtype=np.float64)
    channels = 1 if x.ndim == 1 else x.shape[1]
    pcm = np.clip(np.round(x * 32767.0), -32768, 32767).astype("<i2")
    with wave.open(str(path), "wb") as w:
        w.setnchannels(channels)
        w.setsampwidth(2)
        w.setframerate(RATE)
        w.writeframes(pcm.tobytes())


def to_rms(x, target_db, peak_limit_db=-3.0):
    """Scales to a target RMS; refuses if that would push the peak past the limit."""
    gain = 10 ** (target_db / 20) / rms(x)
    y = x * gain
    peak = float(np.max(np.abs(y)))
    if db(peak) > peak_limit_db:
        raise SystemExit(f"peak {db(peak):.1f} dBFS at {target_db} dBFS RMS: reshape the sound")
    return y


def to_peak(x, target_db):
    return x * (10 ** (target_db / 20) / float(np.max(np.abs(x))))


# ---------- building blocks ----------

def periodic_noise(rng, n, shape):
    """Noise of length n whose spectrum is |shape(f)|; exactly periodic over n samples."""
    spec = np.fft.rfft(rng.standard_normal(n))
    f = np.fft.rfftfreq(n, 1.0 / RATE)
    spec *= shape(f)
    spec[0] = 0.0
    y = np.fft.irfft(spec, n)
    return y / np.std(y)


def band(f, lo, hi, order=2):
    """Smooth band-pass magnitude (Butterworth-like) for frequency-domain shaping."""
    f = np.maximum(f, 1e-3)
    hp = 1.0 / np.sqrt(1.0 + (lo / f) ** (2 * order))
    lp = 1.0 / np.sqrt(1.0 + (f / hi) ** (2 * order))
    return hp * lp


def periodic_lfo(n, cycles, phase=0.0):
    """A sine with a whole number of cycles over n samples, in 0..1."""
    t = np.arange(n) / n
    return 0.5 + 0.5 * np.sin(2 * np.pi * cycles * t + phase)


def add_wrapped(buf, start, event):
    """Adds event into buf at start, folding any overhang back onto the beginning."""
    n = buf.shape[0]
    idx = (start + np.arange(event.shape[0])) % n
    np.add.at(buf, idx, event)


def envelope(n, attack, release):
    """Linear attack, exponential-ish release over n samples (times in seconds)."""
    t = np.arange(n) / RATE
    a = np.clip(t / max(attack, 1e-4), 0, 1)
    r = np.exp(-t / max(release, 1e-4))
    return a * r


# ---------- interface sounds ----------

def ui_hover():
    # A short soft tick: a high sine with a small upward glide, 60 ms.
    dur = 0.06
    n = int(dur * RATE)
    t = np.arange(n) / RATE
    f = 1500 + 300 * t / dur
    phase = 2 * np.pi * np.cumsum(f) / RATE
    env = envelope(n, 0.004, 0.014)
    env *= np.clip((n - np.arange(n)) / (0.01 * RATE), 0, 1)  # reach zero at the end
    x = np.sin(phase) * env
    return to_peak(x, -12.0)


def ui_click():
    # A rounder, lower "tock": two partials plus a tiny filtered transient, 140 ms.
    rng = np.random.default_rng(11)
    dur = 0.14
    n = int(dur * RATE)
    t = np.arange(n) / RATE
    body = (np.sin(2 * np.pi * 620 * t) + 0.45 * np.sin(2 * np.pi * 930 * t + 0.3)) * envelope(n, 0.002, 0.035)
    click = rng.standard_normal(n) * envelope(n, 0.0005, 0.003)
    # soften the transient with a short moving average
    click = np.convolve(click, np.ones(6) / 6, mode="same")
    x = body + 0.5 * click
    x *= np.clip((n - np.arange(n)) / (0.02 * RATE), 0, 1)
    return to_peak(x, -6.0)


# ---------- loops ----------

def bird_call(rng):
    """One chirp phrase: 2-5 quick frequency sweeps with a warble."""
    parts = []
    base = rng.uniform(2600, 4200)
    for _ in range(rng.integers(2, 6)):
        d = rng.uniform(0.05, 0.14)
        n = int(d * RATE)
        t = np.arange(n) / RATE
        sweep = base * (1 + rng.uniform(-0.25, 0.35) * t / d)
        warble = 1 + 0.03 * np.sin(2 * np.pi * rng.uniform(25, 45) * t)
        phase = 2 * np.pi * np.cumsum(sweep * warble) / RATE
        env = np.sin(np.pi * np.arange(n) / n) ** 2
        parts.append(np.sin(phase) * env + 0.15 * np.sin(2 * phase) * env)
        parts.append(np.zeros(int(rng.uniform(0.03, 0.09) * RATE)))
    return np.concatenate(parts)


def nature_loop():
    rng = np.random.default_rng(21)
    dur = 24.0
    n = int(dur * RATE)
    out = np.zeros((n, 2))
    for ch in range(2):
        # Wind: low band noise whose level and brightness breathe over whole cycles of the loop.
        low = periodic_noise(rng, n, lambda f: band(f, 60, 500, 2))
        high = periodic_noise(rng, n, lambda f: band(f, 400, 1800, 2))
        gust = 0.35 + 0.65 * periodic_lfo(n, 3, phase=ch * 0.8) * (0.6 + 0.4 * periodic_lfo(n, 7, phase=1.3 + ch))
        out[:, ch] = low * gust + 0.35 * high * gust ** 2
    wind_level = rms(out)
    birds = np.zeros((n, 2))
    t = 0.4
    while t < dur:
        call = bird_call(rng) * rng.uniform(0.5, 1.0)
        pan = rng.uniform(0.2, 0.8)
        start = int(t * RATE)
        add_wrapped(birds[:, 0], start, call * np.sqrt(1 - pan))
        add_wrapped(birds[:, 1], start, call * np.sqrt(pan))
        t += rng.uniform(1.2, 3.5)
    birds *= 0.45 * wind_level / max(rms(birds), 1e-9)
    return to_rms(out + birds, -20.0)


def rain_loop():
    rng = np.random.default_rng(31)
    dur = 20.0
    n = int(dur * RATE)
    out = np.zeros((n, 2))
    for ch in range(2):
        hiss = periodic_noise(rng, n, lambda f: band(f, 500, 9000, 1) / np.sqrt(np.maximum(f, 50) / 500))
        swell = 0.85 + 0.15 * periodic_lfo(n, 2, phase=ch * 1.7)
        out[:, ch] = hiss * swell
    # Individual drops: short damped bursts at random pitches, folded round the seam.
    drops = np.zeros((n, 2))
    count = int(dur * 45)
    for _ in range(count):
        dn = int(rng.uniform(0.004, 0.02) * RATE)
        t = np.arange(dn) / RATE
        f = rng.uniform(1800, 6000)
        drop = np.sin(2 * np.pi * f * t) * np.exp(-t / rng.uniform(0.002, 0.006)) * rng.uniform(0.2, 1.0)
        start = int(rng.integers(0, n))
        pan = rng.uniform(0, 1)
        add_wrapped(drops[:, 0], start, drop * np.sqrt(1 - pan))
        add_wrapped(drops[:, 1], start, drop * np.sqrt(pan))
    drops *= 0.3 * rms(out) / max(rms(drops), 1e-9)
    return to_rms(out + drops, -18.0)


def music_loop():
    # 8 bars of 4/4 at 72 bpm in C major: I - vi - IV - V, each chord two bars,
    # a soft pad plus a plucked arpeggio. Exactly 32 beats, so the bar grid meets itself.
    beat = 60.0 / 72.0
    beats = 32
    n = int(round(beats * beat * RATE))
    out = np.zeros((n, 2))
    midi = lambda m: 440.0 * 2 ** ((m - 69) / 12)
    chords = [[48, 55, 60, 64, 67], [45, 52, 57, 60, 64], [41, 48, 53, 57, 60], [43, 50, 55, 59, 62]]
    arp_pattern = [2, 3, 4, 3, 2, 4, 3, 1]  # indexes into the chord, eighth notes

    def pad_note(freq, length):
        # Swells in, holds the chord's length, then fades over the next chord's start.
        att, rel = 0.9, 1.2
        t = np.arange(int((length + rel) * RATE)) / RATE
        env = np.clip(t / att, 0, 1) * np.clip((length + rel - t) / rel, 0, 1)
        tone = sum(a * np.sin(2 * np.pi * freq * k * t) for k, a in ((1, 1.0), (2, 0.3), (3, 0.12)))
        return tone * env * np.exp(-t / 8.0)

    def pluck(freq):
        ln = int(1.6 * RATE)
        t = np.arange(ln) / RATE
        tone = np.sin(2 * np.pi * freq * t) + 0.25 * np.sin(2 * np.pi * 2 * freq * t) + 0.08 * np.sin(2 * np.pi * 3 * freq * t)
        return tone * envelope(ln, 0.005, 0.45)

    for ci, chord in enumerate(chords):
        start_beat = ci * 8
        start = int(round(start_beat * beat * RATE))
        for j, m in enumerate(chord[:4]):
            note = pad_note(midi(m), 8 * beat) * (0.22 if j == 0 else 0.14)
            pan = 0.3 + 0.4 * j / 3
            add_wrapped(out[:, 0], start, note * np.sqrt(1 - pan))
            add_wrapped(out[:, 1], start, note * np.sqrt(pan))
        for e in range(16):
            m = chord[arp_pattern[e % 8]] + 12
            s = int(round((start_beat + e / 2) * beat * RATE))
            note = pluck(midi(m)) * (0.16 if e % 4 == 0 else 0.11)
            pan = 0.5 + 0.25 * np.sin(e * 0.9)
            add_wrapped(out[:, 0], s, note * np.sqrt(1 - pan))
            add_wrapped(out[:, 1], s, note * np.sqrt(pan))
    return to_rms(out, -18.0)


def wind_loop():
    # Open-country wind for bad weather: a low roar whose level and brightness surge in whole-cycle gusts,
    # with a faint whistle riding the strongest gusts.
    rng = np.random.default_rng(41)
    dur = 20.0
    n = int(dur * RATE)
    out = np.zeros((n, 2))
    for ch in range(2):
        roar = periodic_noise(rng, n, lambda f: band(f, 40, 350, 2))
        rush = periodic_noise(rng, n, lambda f: band(f, 300, 2500, 2))
        whistle = periodic_noise(rng, n, lambda f: np.exp(-0.5 * ((f - 900.0) / 35.0) ** 2))
        gust = 0.3 + 0.7 * periodic_lfo(n, 4, phase=ch * 0.6) * (0.5 + 0.5 * periodic_lfo(n, 9, phase=2.1 + ch * 0.4))
        out[:, ch] = roar * gust + 0.45 * rush * gust ** 2 + 0.12 * whistle * gust ** 4
    return to_rms(out, -20.0)


def thunder(seed, dur, rolls):
    # Distant thunder: no crack (the air has eaten the highs), a soft onset and several overlapping rolls
    # of low rumble that die away; stereo from two independent rumbles.
    rng = np.random.default_rng(seed)
    n = int(dur * RATE)
    out = np.zeros((n, 2))
    t = np.arange(n) / RATE
    for ch in range(2):
        rumble = periodic_noise(rng, n, lambda f: band(f, 25, 160, 2))
        body = periodic_noise(rng, n, lambda f: band(f, 120, 600, 2))
        env = np.zeros(n)
        for k, (at, size, decay) in enumerate(rolls):
            e = np.clip((t - at) / 0.25, 0, 1) * np.exp(-np.maximum(t - at, 0) / decay) * size
            env = np.maximum(env, e)
        # A slow flutter, as the sound comes back from hills at different distances.
        flutter = 0.75 + 0.25 * np.sin(2 * np.pi * (1.3 + 0.4 * ch) * t + rng.uniform(0, 6))
        out[:, ch] = (rumble + 0.25 * body) * env * flutter
    fade = np.clip((dur - t) / 0.8, 0, 1)
    out *= fade[:, None]
    return to_peak(out, -4.0)


def thunder_1():
    return thunder(51, 6.5, [(0.0, 0.6, 0.7), (0.5, 1.0, 1.2), (1.6, 0.7, 1.5), (3.0, 0.45, 1.4)])


def thunder_2():
    return thunder(52, 8.0, [(0.0, 0.35, 0.8), (0.9, 0.8, 1.0), (1.8, 1.0, 1.6), (3.6, 0.55, 1.8), (5.2, 0.3, 1.2)])


SOUNDS = {
    "ui_hover": ui_hover,
    "ui_click": ui_click,
    "ambience_nature_loop": nature_loop,
    "ambience_rain_loop": rain_loop,
    "music_gentle_loop": music_loop,
    "weather_wind_loop": wind_loop,
    "weather_thunder_1": thunder_1,
    "weather_thunder_2": thunder_2,
}


def main():
    if len(sys.argv) < 2:
        raise SystemExit(__doc__)
    out_dir = Path(sys.argv[1])
    out_dir.mkdir(parents=True, exist_ok=True)
    wanted = sys.argv[2:]
    unknown = [w for w in wanted if w not in SOUNDS]
    if unknown:
        raise SystemExit(f"unknown sound(s): {', '.join(unknown)}")
    for name, make in SOUNDS.items():
        if wanted and name not in wanted:
            continue
        x = make()
        write_wav(out_dir / f"{name}.wav", x)
        print(f"{name}: {x.shape[0] / RATE:.3f} s, peak {db(np.max(np.abs(x))):.1f} dBFS, rms {db(rms(x)):.1f} dBFS")


if __name__ == "__main__":
    main()
