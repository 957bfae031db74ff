#!/usr/bin/env python3
"""Writes the game's short sound clips into content/sounds/ (16-bit mono WAV, 22050 Hz).

Every clip is made here from sine partials, noise and envelopes; nothing is sampled or taken from
elsewhere. Run it again after changing a recipe: python3 tools/make-sounds.py
"""
import math
import os
import random
import struct
import wave

RATE = 22050
OUT = os.path.join(os.path.dirname(__file__), "..", "content", "sounds")


def tone(freqs, seconds, attack=0.005, decay=8.0, gain=0.5, sweep=0.0):
    """Sine partials (frequency, weight) with a quick attack and an exponential decay; sweep bends the pitch."""
    samples = []
    n = int(seconds * RATE)
    for i in range(n):
        t = i / RATE
        env = min(1.0, t / attack) * math.exp(-decay * t)
        value = 0.0
        for freq, weight in freqs:
            f = freq * (1.0 + sweep * t)
            value += weight * math.sin(2 * math.pi * f * t)
        samples.append(gain * env * value)
    return samples


def noise(seconds, decay=20.0, gain=0.4, seed=1, smooth=0.6):
    rng = random.Random(seed)
    samples = []
    last = 0.0
    for i in range(int(seconds * RATE)):
        t = i / RATE
        last = smooth * last + (1 - smooth) * rng.uniform(-1, 1)
        samples.append(gain * math.exp(-decay * t) * last)
    return samples


def mix(*tracks):
    length = max(len(t) for t in tracks)
    return [sum(t[i] for t in tracks if i < len(t)) for i in range(length)]


def concat(*parts):
    out = []
    for part in parts:
        out.extend(part)
    return out


def loop(notes, beat, bars, gain=0.25):
    """A soft looping phrase: each note a sine with a gentle swell, ending where it began (silence at both ends)."""
    out = []
    for _ in range(bars):
        for freq in notes:
            n = int(beat * RATE)
            for i in range(n):
                t = i / RATE
                env = math.sin(math.pi * i / n) ** 2
                out.append(gain * env * (math.sin(2 * math.pi * freq * t) + 0.3 * math.sin(4 * math.pi * freq * t)))
    return out


def seamless(track, fade_seconds=0.5):
    """Folds the tail of a longer track over its start, so that it loops without a click."""
    fade = int(fade_seconds * RATE)
    body = len(track) - fade
    out = list(track[:body])
    for i in range(fade):
        w = i / fade
        out[i] = w * track[i] + (1 - w) * track[body + i]
    return out


def pad(chords, seconds_each, gain=0.12):
    """Slow sustained chords; every partial is rounded to a whole number of cycles per chord, so the loop joins."""
    out = []
    n = int(seconds_each * RATE)
    for chord in chords:
        for i in range(n):
            t = i / RATE
            env = math.sin(math.pi * i / n) ** 0.6
            value = 0.0
            for freq in chord:
                f = round(freq * seconds_each) / seconds_each
                value += math.sin(2 * math.pi * f * t) + 0.2 * math.sin(4 * math.pi * f * t)
            out.append(gain * env * value / len(chord))
    return out


def plucks(notes, beat, gain=0.3, decay=5.0):
    """A plucked line, one note (or a rest, 0) per beat, each dying away before the next."""
    out = []
    n = int(beat * RATE)
    for freq in notes:
        for i in range(n):
            t = i / RATE
            if freq == 0:
                out.append(0.0)
                continue
            env = min(1.0, t / 0.004) * math.exp(-decay * t) * (1 - i / n)
            out.append(gain * env * (math.sin(2 * math.pi * freq * t) + 0.35 * math.sin(6 * math.pi * freq * t)))
    return out


def drums(pattern, beat, gain=0.5, seed=11):
    """A hand-drum pattern: 'B' a low skin, 't' a light tap, '.' a rest."""
    out = []
    n = int(beat * RATE)
    for step, hit in enumerate(pattern):
        if hit == "B":
            part = mix(tone([(82, 1), (123, 0.3)], beat, decay=14, sweep=-0.4), noise(0.05, decay=70, gain=0.25, seed=seed + step))
        elif hit == "t":
            part = noise(0.08, decay=45, gain=0.35, seed=seed + step, smooth=0.2)
        else:
            part = []
        part = (part + [0.0] * n)[:n]
        out.extend(gain * v for v in part)
    return out


def lapping(seconds, seed, swell=0.25, gain=0.35):
    """Water against posts: soft low noise that rises and falls a few times per loop."""
    rng = random.Random(seed)
    total = int(seconds * RATE) + int(0.5 * RATE)
    out = []
    last = 0.0
    for i in range(total):
        t = i / RATE
        last = 0.985 * last + 0.015 * rng.uniform(-1, 1)
        out.append(gain * (0.6 + 0.4 * math.sin(2 * math.pi * swell * t)) * last * 6)
    return out


def chirps(seconds, seed, every=0.9, freq=4200, gain=0.05):
    """Sparse cricket chirps scattered over the loop."""
    rng = random.Random(seed)
    out = [0.0] * (int(seconds * RATE) + int(0.5 * RATE))
    t = rng.uniform(0, every)
    while t < seconds - 0.3:
        start = int(t * RATE)
        for pulse in range(3):
            for i in range(int(0.018 * RATE)):
                k = start + pulse * int(0.03 * RATE) + i
                env = math.sin(math.pi * i / (0.018 * RATE))
                out[k] += gain * env * math.sin(2 * math.pi * freq * i / RATE)
        t += every * rng.uniform(0.6, 1.6)
    return out


def write(name, samples):
    peak = max(1e-9, max(abs(s) for s in samples))
    scale = min(1.0, 0.9 / peak)
    with wave.open(os.path.join(OUT, name + ".wav"), "wb") as f:
        f.setnchannels(1)
        f.setsampwidth(2)
        f.setframerate(RATE)
        f.writeframes(b"".join(struct.pack("<h", int(max(-1, min(1, s * scale)) * 32767)) for s in samples))


def main():
    os.makedirs(OUT, exist_ok=True)
    # a low double buzz: something was refused
    write("Error Alert 1", concat(tone([(196, 1), (233, 0.5)], 0.09, decay=12), tone([(185, 1), (220, 0.5)], 0.12, decay=10)))
    write("Error Alert 2", concat(tone([(174, 1), (207, 0.5)], 0.09, decay=12), tone([(165, 1), (196, 0.5)], 0.12, decay=10)))
    # a bright rising pop when three objects become one
    write("Merge 1", mix(tone([(523, 1), (784, 0.4)], 0.25, sweep=0.8, decay=10), noise(0.05, decay=60, gain=0.2, seed=2)))
    write("Merge 2", mix(tone([(587, 1), (880, 0.4)], 0.25, sweep=0.8, decay=10), noise(0.05, decay=60, gain=0.2, seed=3)))
    # a soft thump as objects settle
    write("Release 1", mix(tone([(220, 1)], 0.15, decay=25, sweep=-0.5), noise(0.08, decay=40, gain=0.3, seed=4)))
    write("Release 2", mix(tone([(247, 1)], 0.15, decay=25, sweep=-0.5), noise(0.08, decay=40, gain=0.3, seed=5)))
    # a coin-like ping for collecting
    write("Collect 1", concat(tone([(988, 1), (1976, 0.3)], 0.06, decay=20), tone([(1319, 1), (2637, 0.3)], 0.2, decay=12)))
    write("Collect 2", concat(tone([(880, 1), (1760, 0.3)], 0.06, decay=20), tone([(1175, 1), (2349, 0.3)], 0.2, decay=12)))
    # a short airy pip that rises: an item springs out of the board towards its counter
    write("Dispense 1", mix(tone([(740, 1), (1480, 0.25)], 0.12, sweep=1.2, decay=22), noise(0.06, decay=50, gain=0.15, seed=15, smooth=0.2)))
    # a chime for light reaching a cell
    write("Reveal 1", tone([(659, 1), (988, 0.5), (1319, 0.25)], 0.6, decay=5))
    # a short wooden chop for a harvest hit
    write("Hit 1", mix(tone([(330, 1)], 0.1, decay=40), noise(0.1, decay=30, gain=0.5, seed=6, smooth=0.3)))
    write("Hit 2", mix(tone([(294, 1)], 0.1, decay=40), noise(0.1, decay=30, gain=0.5, seed=7, smooth=0.3)))
    # brush and brambles giving way: a dry rustle falling away under a low, settling knock
    write("Clear 1", mix(noise(0.3, decay=9, gain=0.45, seed=16, smooth=0.45), tone([(196, 1), (294, 0.4)], 0.3, decay=12, sweep=-0.3)))
    # a light tap for buttons
    write("Tap 1", tone([(1047, 1)], 0.05, decay=60))
    # a soft, short tick under typed dialogue: one per frame that types, so it stays quiet and dry
    write("Type 1", mix(tone([(1760, 0.5)], 0.03, decay=120), noise(0.025, decay=140, gain=0.25, seed=17, smooth=0.5)))
    write("Type 2", mix(tone([(1568, 0.5)], 0.03, decay=120), noise(0.025, decay=140, gain=0.25, seed=18, smooth=0.5)))
    # a warm knock and bell: a structure of the home base was selected
    write("Select 1", mix(tone([(392, 1), (588, 0.4)], 0.35, decay=9), tone([(1568, 0.3)], 0.2, decay=18), noise(0.03, decay=90, gain=0.2, seed=9)))
    # the worlds' loops, each 8 seconds and joined without a click:
    # the lamp-keepers' square at dusk: a slow pad under a plucked lantern tune
    write("Lamplit Square", mix(
        pad([[131, 196, 330], [110, 165, 262], [147, 220, 349], [98, 196, 294]], 2.0),
        plucks([523, 0, 659, 587, 0, 523, 440, 0, 494, 0, 587, 523, 0, 440, 392, 0], 0.5)))
    # the open water of the campaign: a wider, slower pad and a sparse high line
    write("Indigo Tide", mix(
        pad([[110, 165, 247], [98, 147, 220], [123, 185, 277], [104, 156, 233]], 2.0, gain=0.14),
        plucks([0, 440, 0, 0, 494, 0, 370, 0, 0, 415, 0, 0, 330, 0, 370, 0], 0.5, gain=0.22, decay=3.0)))
    # the arena: hand drums and a low drone
    write("Skirmish Drums", mix(
        drums("B.t.B.ttB.t.BtBt" * 2, 0.25),
        pad([[73, 110], [82, 123]], 4.0, gain=0.1)))
    # air of the delta under the stilts: water lapping and crickets
    write("Delta Dusk", seamless(mix(lapping(8.0, seed=12), chirps(8.0, seed=13))))
    # open water: long swells, no crickets
    write("Open Water", seamless(lapping(8.0, seed=14, swell=0.125, gain=0.45)))
    # looping beds for the developer scenes and the worlds: a slow lamp-lit phrase and marsh air
    write("Home Theme", loop([262, 330, 392, 330, 294, 349, 440, 349], 0.5, 1))
    write("Voyage Theme", loop([220, 262, 330, 262, 247, 294, 370, 294], 0.5, 1))
    write("Marsh Ambience", [0.6 * s for s in noise(4.0, decay=0.0, gain=0.3, seed=8, smooth=0.97)])


if __name__ == "__main__":
    main()
