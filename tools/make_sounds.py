#!/usr/bin/env python3
"""Synthesises the game's music and sound effects as WAV files (mono, 16 bit) with nothing but the standard library.

Music (content/Music): four looping tracks, one per world (the file name starts with the world: "W1-"), written here as chord progressions, a bass line, an arpeggio, drums
and a melody drawn from a seeded walk over a pentatonic scale, so every run of the script writes the same files.
Effects (content/Sounds): every action of the runner, the hazards, the race start and the game's moments, each a
few shaped tones or filtered noise. Loops (jetpack, zipline, wall slide) end where they begin. Every file is levelled
twice: its peak to the given gain and its loudness (RMS) to at most a shared ceiling, so no effect is harsh next to
another; the script prints both levels of every file.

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


# The loudest an effect may be on average (RMS, dBFS): short sounds at full peak stay below it anyway.
EFFECT_RMS_CEILING = -16.0
LEVELS = []


def db(x):
    return 20 * math.log10(max(x, 1e-9))


def write(path, buf, gain=1.0, rms_ceiling=None):
    peak = max(1e-6, max(abs(x) for x in buf))
    scale = gain / peak

    def shaped(scale):
        # a soft knee instead of a hard clip; it lifts quiet parts a little, so the loudness is measured after it
        return [math.tanh(x * scale * 1.1) / math.tanh(1.1) for x in buf]

    out_f = shaped(scale)
    for _ in range(4):
        rms = math.sqrt(sum(x * x for x in out_f) / len(out_f))
        if rms_ceiling is None or db(rms) <= rms_ceiling:
            break
        scale *= 10 ** ((rms_ceiling - db(rms)) / 20)
        out_f = shaped(scale)
    out = array.array("h", (int(32767 * x) for x in out_f))
    peak_out = max(abs(v) for v in out) / 32768
    rms_out = math.sqrt(sum(v * v for v in out) / len(out)) / 32768
    LEVELS.append((os.path.relpath(path, ROOT), db(peak_out), db(rms_out)))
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
    d_dor = [62, 64, 65, 67, 69, 71, 72, 74, 76, 77]
    e_min = [64, 67, 69, 71, 74, 76, 79, 81, 83, 86]
    track("W1-MeadowRun", 128, ["C", "G", "Am", "F"], c_pent, 11, "square")
    track("W2-Workshop", 116, ["Dm", "Am", "F", "C"], d_dor, 37, "triangle")
    track("W3-RaceDay", 144, ["Em", "C", "G", "Dm"], e_min, 53, "square")
    track("W4-EveningClimb", 112, ["Am", "F", "C", "G"], a_pent, 23, "triangle")


# ---- effects ----

def seamless(buf, fade):
    """Folds the last `fade` seconds over the start, so the clip loops without a click; returns the shorter clip."""
    n = int(fade * RATE)
    body = len(buf) - n
    for k in range(n):
        w = k / n
        buf[k] = buf[k] * w + buf[body + k] * (1 - w)
    return buf[:body]


def effects():
    rng = random.Random(5)
    out = os.path.join(ROOT, "Sounds")

    def put(name, b, gain):
        write(os.path.join(out, name + ".wav"), b, gain, EFFECT_RMS_CEILING)

    b = buffer(0.16)
    add_tone(b, 0, 0.14, 320, 0.6, "square", attack=0.002, release=0.06, hz_end=760, duty=0.3)
    put("Jump", b, 0.6)

    b = buffer(0.2)
    add_tone(b, 0, 0.16, 110, 0.8, "sine", attack=0.001, release=0.12, hz_end=45)
    add_noise(b, 0, 0.12, 0.5, rng, decay=35, bright=False)
    put("Land", b, 0.7)

    b = buffer(0.55)
    for i, n in enumerate([88, 91, 95, 100]):
        add_tone(b, i * 0.055, 0.35, note_hz(n), 0.35, "bell", attack=0.002, release=0.25)
    put("Star", b, 0.7)

    b = buffer(0.85)
    add_tone(b, 0, 0.75, 640, 0.5, "saw", attack=0.004, release=0.3, hz_end=110, vibrato=0.03)
    add_tone(b, 0.05, 0.7, 480, 0.3, "square", attack=0.004, release=0.3, hz_end=80, duty=0.4)
    add_noise(b, 0, 0.25, 0.35, rng, decay=14, bright=False)
    put("Death", b, 0.75)

    b = buffer(0.6)
    for i, n in enumerate([72, 76, 79]):
        add_tone(b, i * 0.09, 0.4 - i * 0.05, note_hz(n), 0.4, "triangle", attack=0.004, release=0.2)
    put("Checkpoint", b, 0.7)

    b = buffer(2.0)
    for i, n in enumerate([67, 72, 76]):
        add_tone(b, i * 0.14, 0.16, note_hz(n), 0.4, "square", attack=0.004, release=0.05, duty=0.3)
    for n in (72, 76, 79, 84):
        add_tone(b, 0.45, 1.45, note_hz(n), 0.22, "triangle", attack=0.01, release=0.6, vibrato=0.005)
    add_tone(b, 0.45, 1.45, note_hz(48), 0.3, "sine", attack=0.01, release=0.6)
    for k in range(6):
        add_tone(b, 0.5 + k * 0.12, 0.3, note_hz(96 + (k % 3) * 3), 0.08, "bell", release=0.2)
    put("Finish", b, 0.8)

    b = buffer(0.05)
    add_tone(b, 0, 0.035, 1400, 0.5, "square", attack=0.001, release=0.025, hz_end=900, duty=0.5)
    put("Click", b, 0.5)

    new_effects(rng, put)


def new_effects(rng, put):
    """The movement, hazard, race and moment sounds (their own random stream: the older files stay as they were)."""
    rng = random.Random(17)

    # dash: a quick rising whoosh
    b = buffer(0.3)
    add_noise(b, 0, 0.28, 0.7, rng, decay=9)
    add_tone(b, 0, 0.22, 260, 0.25, "triangle", attack=0.01, release=0.12, hz_end=620)
    put("Dash", b, 0.55)

    # wall run: a short scuff of soles on a wall
    b = buffer(0.16)
    add_noise(b, 0, 0.14, 0.6, rng, decay=28, bright=False)
    add_tone(b, 0, 0.06, 180, 0.3, "triangle", attack=0.002, release=0.04, hz_end=140)
    put("WallRun", b, 0.45)

    # wall slide: a soft, steady scrape (loop)
    b = buffer(1.1)
    add_noise(b, 0, 1.1, 0.5, rng, decay=0, bright=False)
    add_noise(b, 0, 1.1, 0.12, rng, decay=0)
    put("WallSlide", seamless(b, 0.1), 0.3)

    # ledge grab: a dull double knock of hands on stone
    b = buffer(0.18)
    for i, hz in enumerate((220, 180)):
        add_tone(b, i * 0.05, 0.09, hz, 0.5, "sine", attack=0.001, release=0.07, hz_end=hz * 0.7)
        add_noise(b, i * 0.05, 0.05, 0.25, rng, decay=60, bright=False)
    put("LedgeGrab", b, 0.5)

    # ladder: a wooden clack
    b = buffer(0.14)
    add_tone(b, 0, 0.1, 520, 0.4, "triangle", attack=0.001, release=0.08, hz_end=380)
    add_tone(b, 0, 0.06, 1040, 0.12, "sine", attack=0.001, release=0.05)
    put("Ladder", b, 0.45)

    # net: a rope creak, a bent low tone with a rustle
    b = buffer(0.3)
    add_tone(b, 0, 0.26, 150, 0.35, "saw", attack=0.03, release=0.15, hz_end=200, vibrato=0.05)
    add_noise(b, 0, 0.24, 0.25, rng, decay=12, bright=False)
    put("Net", b, 0.4)

    # jetpack: a breathy roar with a low rumble (loop)
    b = buffer(1.2)
    add_noise(b, 0, 1.2, 0.6, rng, decay=0, bright=False)
    add_noise(b, 0, 1.2, 0.2, rng, decay=0)
    add_tone(b, 0, 1.2, 70, 0.25, "triangle", attack=0, release=0, vibrato=0.04)
    put("Jetpack", seamless(b, 0.12), 0.4)

    # zipline: a humming whirr of the pulley on the wire (loop)
    b = buffer(1.0)
    add_tone(b, 0, 1.0, 330, 0.25, "triangle", attack=0, release=0, vibrato=0.01)
    add_tone(b, 0, 1.0, 495, 0.1, "sine", attack=0, release=0, vibrato=0.012)
    add_noise(b, 0, 1.0, 0.18, rng, decay=0, bright=False)
    put("Zipline", seamless(b, 0.1), 0.35)

    # water in: a splash, a falling bubble; water out: a shorter, rising drip
    b = buffer(0.5)
    add_noise(b, 0, 0.45, 0.7, rng, decay=8, bright=False)
    add_tone(b, 0.02, 0.2, 700, 0.2, "sine", attack=0.002, release=0.1, hz_end=260)
    put("WaterIn", b, 0.55)
    b = buffer(0.32)
    add_noise(b, 0, 0.25, 0.45, rng, decay=14, bright=False)
    add_tone(b, 0.04, 0.14, 320, 0.22, "sine", attack=0.002, release=0.08, hz_end=820)
    put("WaterOut", b, 0.45)

    # hammer strike: a heavy thump with a metallic ring
    b = buffer(0.6)
    add_kick(b, 0, 0.9)
    add_noise(b, 0, 0.2, 0.4, rng, decay=25, bright=False)
    add_tone(b, 0, 0.5, 196, 0.12, "bell", attack=0.001, release=0.35)
    put("HammerStrike", b, 0.6)

    # laser: an electric zap falling in pitch
    b = buffer(0.35)
    add_tone(b, 0, 0.3, 1600, 0.3, "square", attack=0.002, release=0.15, hz_end=300, vibrato=0.08, duty=0.3)
    add_noise(b, 0, 0.12, 0.15, rng, decay=30)
    put("Laser", b, 0.45)

    # arrow fired: a string twang and a short whistle
    b = buffer(0.3)
    add_tone(b, 0, 0.2, 240, 0.4, "triangle", attack=0.001, release=0.15, hz_end=200)
    add_noise(b, 0.02, 0.22, 0.25, rng, decay=14)
    put("ArrowShot", b, 0.45)

    # race countdown: a tick for 3, 2, 1 and a brighter chord for "Go!"
    b = buffer(0.22)
    add_tone(b, 0, 0.18, note_hz(76), 0.45, "square", attack=0.002, release=0.1, duty=0.3)
    put("CountTick", b, 0.5)
    b = buffer(0.7)
    for n in (76, 83, 88):
        add_tone(b, 0, 0.6, note_hz(n), 0.3, "square", attack=0.002, release=0.3, duty=0.3)
    put("CountGo", b, 0.55)

    # game over: a slow falling minor line
    b = buffer(1.6)
    for i, n in enumerate((69, 65, 62, 57)):
        add_tone(b, i * 0.3, 0.5 if i < 3 else 0.9, note_hz(n), 0.35, "triangle", attack=0.01, release=0.3, vibrato=0.006)
    add_tone(b, 0.9, 0.7, note_hz(45), 0.25, "sine", attack=0.02, release=0.4)
    put("GameOver", b, 0.6)

    # revive: a shimmering rise
    b = buffer(1.0)
    for i, n in enumerate((60, 64, 67, 72, 76)):
        add_tone(b, i * 0.08, 0.6, note_hz(n + 12), 0.22, "bell", attack=0.003, release=0.35)
    add_tone(b, 0, 0.9, note_hz(48), 0.2, "sine", attack=0.2, release=0.4, hz_end=note_hz(60))
    put("Revive", b, 0.6)

    # a new best time: a quick fanfare
    b = buffer(1.2)
    for i, n in enumerate((72, 76, 79)):
        add_tone(b, i * 0.1, 0.12, note_hz(n), 0.35, "square", attack=0.003, release=0.04, duty=0.3)
    for n in (84, 88, 91):
        add_tone(b, 0.32, 0.8, note_hz(n), 0.2, "triangle", attack=0.01, release=0.4, vibrato=0.006)
    for k in range(4):
        add_tone(b, 0.36 + k * 0.1, 0.25, note_hz(100 + (k % 2) * 4), 0.06, "bell", release=0.15)
    put("NewBest", b, 0.6)


LICENCE = """The {what} in this folder were synthesised for this game by tools/make_sounds.py (run it to make them
again). No recording or sample from elsewhere went into them. They are released under CC0 1.0 Universal:
https://creativecommons.org/publicdomain/zero/1.0/
"""


def main():
    effects()
    music()
    print(f"{'file':30} {'peak dBFS':>10} {'RMS dBFS':>9}")
    for name, peak, rms in LEVELS:
        print(f"{name:30} {peak:10.1f} {rms:9.1f}")
    worst = max(r for n, p, r in LEVELS if n.startswith("Sounds"))
    assert worst <= EFFECT_RMS_CEILING + 0.5, f"an effect is louder than {EFFECT_RMS_CEILING} dBFS RMS"
    for folder, what in (("Music", "music tracks"), ("Sounds", "sound effects")):
        with open(os.path.join(ROOT, folder, "LICENSE.txt"), "w") as f:
            f.write(LICENCE.format(what=what))


if __name__ == "__main__":
    main()
