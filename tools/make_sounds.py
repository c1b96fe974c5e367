#!/usr/bin/env python3
"""Synthesises the game's music and sound effects as WAV files (mono, 16 bit) with nothing but the standard library.

Music (content/Music): two looping tracks written here as chord progressions, a bass line, an arpeggio, drums
and a melody drawn from a seeded walk over a pentatonic scale, so every run of the script writes the same files.
Effects (content/Sounds): jump, land, star, death, checkpoint, finish and click, each a few shaped tones.

Run: python3 tools/make_sounds.py        (writes the files; the output is committed)
Licence: made for this game; the script and its output are released under CC0 1.0 (see the LICENSE files).
"""
import array
import math
import os
import random
import wave

RATE = 22050
ROOT = os.path.join(os.path.dirname(__file__), "..", "content")
TAU = 2 * math.pi


def note_hz(n):
    """MIDI note number to Hz."""
    return 440.0 * 2 ** ((n - 69) / 12)


def buffer(seconds):
    return array.array("f", bytes(4 * int(seconds * RATE)))


def add_tone(buf, start, length, hz, volume, wave_kind="sine", attack=0.005, release=0.08, hz_end=None, vibrato=0.0, duty=0.5):
    """Adds one note with an attack/release envelope; hz glides to hz_end when given."""
    i0 = int(start * RATE)
    n = int(length * RATE)
    phase = 0.0
    for k in range(n):
        i = i0 + k
        if i >= len(buf):
            break
        t = k / RATE
        f = hz if hz_end is None else hz + (hz_end - hz) * (k / n)
        if vibrato:
            f *= 1 + vibrato * math.sin(TAU * 5.5 * t)
        phase += f / RATE
        p = phase % 1.0
        if wave_kind == "sine":
            s = math.sin(TAU * p)
        elif wave_kind == "square":
            s = 1.0 if p < duty else -1.0
        elif wave_kind == "triangle":
            s = 4 * p - 1 if p < 0.5 else 3 - 4 * p
        elif wave_kind == "saw":
            s = 2 * p - 1
        else:  # bell: a sine with a bright, fast-dying overtone
            s = math.sin(TAU * p) + 0.4 * math.sin(TAU * p * 2.76) * math.exp(-t * 12)
        env = min(1.0, t / attack) if attack > 0 else 1.0
        left = length - t
        if left < release:
            env *= max(0.0, left / release)
        buf[i] += s * env * volume


def add_noise(buf, start, length, volume, rng, decay=30.0, bright=True):
    i0 = int(start * RATE)
    prev = 0.0
    for k in range(int(length * RATE)):
        i = i0 + k
        if i >= len(buf):
            break
        x = rng.uniform(-1, 1)
        s = x - prev if bright else (prev * 0.8 + x * 0.2)
        prev = x if bright else s
        buf[i] += s * volume * math.exp(-k / RATE * decay)


def add_kick(buf, start, volume):
    i0 = int(start * RATE)
    phase = 0.0
    for k in range(int(0.22 * RATE)):
        i = i0 + k
        if i >= len(buf):
            break
        t = k / RATE
        phase += (45 + 90 * math.exp(-t * 30)) / RATE
        buf[i] += math.sin(TAU * phase) * volume * math.exp(-t * 14)


def write(path, buf, gain=1.0):
    peak = max(1e-6, max(abs(x) for x in buf))
    scale = gain / peak
    out = array.array("h", (int(32767 * math.tanh(x * scale * 1.1) / math.tanh(1.1)) for x in buf))
    os.makedirs(os.path.dirname(path), exist_ok=True)
    with wave.open(path, "wb") as w:
        w.setnchannels(1)
        w.setsampwidth(2)
        w.setframerate(RATE)
        w.writeframes(out.tobytes())


# ---- music ----

CHORDS = {"C": (60, 64, 67), "G": (55, 59, 62), "Am": (57, 60, 64), "F": (53, 57, 60), "Em": (52, 55, 59),
          "Dm": (50, 53, 57), "E": (52, 56, 59)}


def track(name, bpm, progression, scale, seed, lead_wave, bars_per_chord=2, mood_bright=True):
    rng = random.Random(seed)
    beat = 60.0 / bpm
    bar = 4 * beat
    bars = len(progression) * bars_per_chord * 2  # the progression twice
    buf = buffer(bars * bar)
    # a motif of 2 bars, varied each time it comes back: the tune hangs together but does not loop every 4 s
    motif = []
    pos = 0.0
    degree = 4
    while pos < 8:
        length = rng.choice([0.5, 0.5, 1.0, 1.0, 1.5]) if pos < 7 else 8 - pos
        degree = max(0, min(len(scale) - 1, degree + rng.choice([-2, -1, -1, 0, 1, 1, 2])))
        motif.append((pos, min(length, 8 - pos), degree))
        pos += length
    for b in range(bars):
        chord = CHORDS[progression[(b // bars_per_chord) % len(progression)]]
        t0 = b * bar
        # drums: kick on 1 and 3, snare on 2 and 4, hats on the eighths
        for q in range(4):
            if q % 2 == 0:
                add_kick(buf, t0 + q * beat, 0.55)
            else:
                add_noise(buf, t0 + q * beat, 0.18, 0.22, rng, decay=22)
                add_tone(buf, t0 + q * beat, 0.1, 190, 0.12, "triangle", release=0.08)
            for e in range(2):
                add_noise(buf, t0 + q * beat + e * beat / 2, 0.05, 0.07 if e else 0.1, rng, decay=90)
        # bass: root on the eighths, the fifth on the off-beat of 4
        for e in range(8):
            n = chord[0] - 24 + (7 if e == 7 else 0)
            add_tone(buf, t0 + e * beat / 2, beat / 2 * 0.9, note_hz(n), 0.32, "triangle", release=0.04)
        # arpeggio in sixteenths, soft square
        pattern = [0, 1, 2, 1, 0, 2, 1, 2]
        for s16 in range(16):
            n = chord[pattern[s16 % 8]] + 12
            add_tone(buf, t0 + s16 * beat / 4, beat / 4 * 0.8, note_hz(n), 0.06, "square", release=0.03, duty=0.25)
        # pad: the chord held softly
        for n in chord:
            add_tone(buf, t0, bar, note_hz(n), 0.035, "sine", attack=0.3, release=0.4)
        # melody: the motif over every two bars, moved up or down a step each time after the first pass
        if b % 2 == 0 and b >= 2:
            shift = 0 if b < 4 else rng.choice([0, 0, 1, -1, 2])
            for (p, length, d) in motif:
                d2 = max(0, min(len(scale) - 1, d + shift))
                start = t0 + p * beat
                if start >= len(buf) / RATE:
                    continue
                add_tone(buf, start, length * beat * 0.92, note_hz(scale[d2]), 0.17, lead_wave,
                         attack=0.01, release=0.09, vibrato=0.004)
    write(os.path.join(ROOT, "Music", name + ".wav"), buf, gain=0.8)


def music():
    c_pent = [60, 62, 64, 67, 69, 72, 74, 76, 79, 81]
    a_pent = [57, 60, 62, 64, 67, 69, 72, 74, 76, 79]
    track("MeadowRun", 128, ["C", "G", "Am", "F"], c_pent, 11, "square")
    track("EveningClimb", 112, ["Am", "F", "C", "G"], a_pent, 23, "triangle")


# ---- effects ----

def effects():
    rng = random.Random(5)
    out = os.path.join(ROOT, "Sounds")

    b = buffer(0.16)
    add_tone(b, 0, 0.14, 320, 0.6, "square", attack=0.002, release=0.06, hz_end=760, duty=0.3)
    write(os.path.join(out, "Jump.wav"), b, 0.6)

    b = buffer(0.2)
    add_tone(b, 0, 0.16, 110, 0.8, "sine", attack=0.001, release=0.12, hz_end=45)
    add_noise(b, 0, 0.12, 0.5, rng, decay=35, bright=False)
    write(os.path.join(out, "Land.wav"), b, 0.7)

    b = buffer(0.55)
    for i, n in enumerate([88, 91, 95, 100]):
        add_tone(b, i * 0.055, 0.35, note_hz(n), 0.35, "bell", attack=0.002, release=0.25)
    write(os.path.join(out, "Star.wav"), b, 0.7)

    b = buffer(0.85)
    add_tone(b, 0, 0.75, 640, 0.5, "saw", attack=0.004, release=0.3, hz_end=110, vibrato=0.03)
    add_tone(b, 0.05, 0.7, 480, 0.3, "square", attack=0.004, release=0.3, hz_end=80, duty=0.4)
    add_noise(b, 0, 0.25, 0.35, rng, decay=14, bright=False)
    write(os.path.join(out, "Death.wav"), b, 0.75)

    b = buffer(0.6)
    for i, n in enumerate([72, 76, 79]):
        add_tone(b, i * 0.09, 0.4 - i * 0.05, note_hz(n), 0.4, "triangle", attack=0.004, release=0.2)
    write(os.path.join(out, "Checkpoint.wav"), b, 0.7)

    b = buffer(2.0)
    for i, n in enumerate([67, 72, 76]):
        add_tone(b, i * 0.14, 0.16, note_hz(n), 0.4, "square", attack=0.004, release=0.05, duty=0.3)
    for n in (72, 76, 79, 84):
        add_tone(b, 0.45, 1.45, note_hz(n), 0.22, "triangle", attack=0.01, release=0.6, vibrato=0.005)
    add_tone(b, 0.45, 1.45, note_hz(48), 0.3, "sine", attack=0.01, release=0.6)
    for k in range(6):
        add_tone(b, 0.5 + k * 0.12, 0.3, note_hz(96 + (k % 3) * 3), 0.08, "bell", release=0.2)
    write(os.path.join(out, "Finish.wav"), b, 0.8)

    b = buffer(0.05)
    add_tone(b, 0, 0.035, 1400, 0.5, "square", attack=0.001, release=0.025, hz_end=900, duty=0.5)
    write(os.path.join(out, "Click.wav"), b, 0.5)


LICENCE = """The {what} in this folder were synthesised for this game by tools/make_sounds.py (run it to make them
again). No recording or sample from elsewhere went into them. They are released under CC0 1.0 Universal:
https://creativecommons.org/publicdomain/zero/1.0/
"""


def main():
    effects()
    music()
    for folder, what in (("Music", "music tracks"), ("Sounds", "sound effects")):
        with open(os.path.join(ROOT, folder, "LICENSE.txt"), "w") as f:
            f.write(LICENCE.format(what=what))


if __name__ == "__main__":
    main()
