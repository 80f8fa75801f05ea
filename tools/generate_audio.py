#!/usr/bin/env python3
"""Synthesises the game's sound effects and music beds as 16-bit mono WAV files.

Run from anywhere: python3 tools/generate_audio.py [output folder]
The default output is src/Tessary.Game/Resources/Audio beside this script's repository.
Only the standard library is used, and every draw of noise is seeded, so a run always writes the same files.
"""

import math
import os
import random
import struct
import sys
import wave

RATE = 22050
TWO_PI = 2.0 * math.pi


def note(name):
    """Frequency of a note such as 'A4' or 'C#5' (equal temperament, A4 = 440 Hz)."""
    steps = {"C": -9, "D": -7, "E": -5, "F": -4, "G": -2, "A": 0, "B": 2}
    semitone = steps[name[0]]
    rest = name[1:]
    if rest.startswith("#"):
        semitone += 1
        rest = rest[1:]
    elif rest.startswith("b"):
        semitone -= 1
        rest = rest[1:]
    octave = int(rest)
    return 440.0 * 2.0 ** ((semitone + 12 * (octave - 4)) / 12.0)


def silence(seconds):
    return [0.0] * int(seconds * RATE)


def envelope(i, count, attack, release):
    """A linear attack and an exponential-looking release, in samples; 0 outside the note."""
    t = i / RATE
    length = count / RATE
    level = 1.0
    if attack > 0 and t < attack:
        level = t / attack
    remaining = length - t
    if release > 0 and remaining < release:
        level *= max(remaining / release, 0.0) ** 2
    return level


def add_tone(buffer, start, seconds, frequency, amplitude, attack=0.005, release=0.1, partials=((1, 1.0),),
             decay=0.0, glide_to=None, wrap=False):
    """Adds a tone of harmonic partials (multiple, weight) with an optional pitch glide and exponential decay."""
    count = int(seconds * RATE)
    first = int(start * RATE)
    phase = 0.0
    for i in range(count):
        progress = i / count
        f = frequency if glide_to is None else frequency * (glide_to / frequency) ** progress
        phase += TWO_PI * f / RATE
        level = amplitude * envelope(i, count, attack, release)
        if decay > 0:
            level *= math.exp(-decay * i / RATE)
        value = 0.0
        for multiple, weight in partials:
            value += weight * math.sin(phase * multiple)
        index = first + i
        if wrap:
            buffer[index % len(buffer)] += level * value
        elif index < len(buffer):
            buffer[index] += level * value


def add_noise(buffer, start, seconds, amplitude, seed, attack=0.01, release=0.1, low_pass=0.2, sweep_to=None):
    """Adds noise through a one-pole low-pass whose coefficient may sweep (a whoosh opens and closes)."""
    rng = random.Random(seed)
    count = int(seconds * RATE)
    first = int(start * RATE)
    state = 0.0
    for i in range(count):
        progress = i / count
        if sweep_to is None:
            coefficient = low_pass
        else:
            # Opens towards the middle, closes again at the end.
            coefficient = low_pass + (sweep_to - low_pass) * math.sin(math.pi * progress)
        state += coefficient * (rng.uniform(-1.0, 1.0) - state)
        index = first + i
        if index < len(buffer):
            buffer[index] += amplitude * envelope(i, count, attack, release) * state


def normalise(buffer, peak_db):
    peak = max(abs(s) for s in buffer) or 1.0
    gain = 10.0 ** (peak_db / 20.0) / peak
    return [s * gain for s in buffer]


def fade_edges(buffer, seconds=0.003):
    """A few milliseconds of fade at both ends, so no clip starts or stops with a click."""
    count = min(int(seconds * RATE), len(buffer) // 2)
    for i in range(count):
        level = i / count
        buffer[i] *= level
        buffer[-1 - i] *= level
    return buffer


def write(folder, name, buffer):
    path = os.path.join(folder, name + ".wav")
    with wave.open(path, "wb") as out:
        out.setnchannels(1)
        out.setsampwidth(2)
        out.setframerate(RATE)
        out.writeframes(b"".join(struct.pack("<h", int(max(-1.0, min(1.0, s)) * 32767)) for s in buffer))
    return path


SOFT = ((1, 1.0), (2, 0.25), (3, 0.08))
BELL = ((1, 1.0), (2, 0.5), (3, 0.2), (4.2, 0.12))


def place(pitch):
    """A soft wooden click: a short low tone with a tick of filtered noise on top."""
    b = silence(0.16)
    add_tone(b, 0, 0.14, 330 * pitch, 0.8, attack=0.002, release=0.08, partials=SOFT, decay=30, glide_to=220 * pitch)
    add_noise(b, 0, 0.03, 0.35, seed=int(pitch * 100), attack=0.001, release=0.02, low_pass=0.35)
    return fade_edges(normalise(b, -4))


def clear(size):
    """A bright arpeggio, one note longer and higher for each larger clear, ending on a shimmer."""
    notes = ["C5", "E5", "G5", "C6", "E6", "G6"][: size + 2]
    step = 0.07
    b = silence(step * len(notes) + 0.6)
    for i, n in enumerate(notes):
        add_tone(b, i * step, 0.5, note(n), 0.5, attack=0.003, release=0.35, partials=BELL, decay=5)
    top = note(notes[-1])
    add_tone(b, step * (len(notes) - 1), 0.6, top * 2, 0.12 + 0.04 * size, attack=0.02, release=0.4, decay=4)
    return fade_edges(normalise(b, -3))


def turn():
    """Air moving past: band-limited noise that swells and fades, with a faint falling tone under it."""
    b = silence(0.42)
    add_noise(b, 0, 0.4, 1.0, seed=7, attack=0.12, release=0.2, low_pass=0.04, sweep_to=0.3)
    add_tone(b, 0, 0.4, 520, 0.08, attack=0.1, release=0.2, glide_to=300)
    return fade_edges(normalise(b, -6))


def bomb():
    """A low thump: a fast-falling sine body, a noise burst for the blast and a short rumble after it."""
    b = silence(0.7)
    add_tone(b, 0, 0.6, 130, 1.0, attack=0.002, release=0.3, partials=((1, 1.0), (2, 0.2)), decay=6, glide_to=38)
    add_noise(b, 0, 0.25, 0.5, seed=11, attack=0.001, release=0.2, low_pass=0.25)
    add_noise(b, 0.05, 0.6, 0.35, seed=12, attack=0.05, release=0.4, low_pass=0.03)
    return fade_edges(normalise(b, -2))


def drill():
    """A motor spinning up and boring in: a buzzy tone with a wobble, rising, with grit on top."""
    seconds = 0.9
    b = silence(seconds)
    count = len(b)
    phase = 0.0
    for i in range(count):
        t = i / RATE
        f = 70 + 90 * min(t / 0.25, 1.0) + 6 * math.sin(TWO_PI * 18 * t)
        phase += TWO_PI * f / RATE
        # A soft sawtooth: the first few harmonics only.
        value = sum(math.sin(phase * k) / k for k in range(1, 7))
        b[i] += 0.5 * envelope(i, count, 0.05, 0.2) * value
    add_noise(b, 0, seconds, 0.25, seed=5, attack=0.1, release=0.2, low_pass=0.5)
    return fade_edges(normalise(b, -5))


def stage_up():
    """A short fanfare: a rising major arpeggio that lands on a held chord."""
    b = silence(1.3)
    for i, n in enumerate(["G4", "C5", "E5"]):
        add_tone(b, i * 0.11, 0.3, note(n), 0.45, attack=0.005, release=0.15, partials=SOFT, decay=3)
    for n in ["C5", "E5", "G5", "C6"]:
        add_tone(b, 0.33, 0.95, note(n), 0.3, attack=0.01, release=0.6, partials=BELL, decay=1.5)
    return fade_edges(normalise(b, -3))


def new_highscore():
    """A celebration: a quick run up two octaves, a bright held chord and a sparkle over it."""
    b = silence(1.8)
    run = ["C5", "E5", "G5", "C6", "E6", "G6"]
    for i, n in enumerate(run):
        add_tone(b, i * 0.06, 0.3, note(n), 0.35, attack=0.003, release=0.2, partials=BELL, decay=6)
    for n in ["C5", "G5", "C6", "E6"]:
        add_tone(b, 0.36, 1.4, note(n), 0.28, attack=0.01, release=1.0, partials=BELL, decay=1.2)
    for i, n in enumerate(["G6", "C7", "E7", "C7"]):
        add_tone(b, 0.5 + i * 0.12, 0.4, note(n), 0.12, attack=0.002, release=0.3, decay=8)
    return fade_edges(normalise(b, -3))


def game_over():
    """A gentle descending phrase that ends on a low, fading note."""
    b = silence(2.0)
    for i, n in enumerate(["G4", "E4", "C4"]):
        add_tone(b, i * 0.3, 0.5, note(n), 0.5, attack=0.01, release=0.3, partials=SOFT, decay=2)
    add_tone(b, 0.9, 1.1, note("G3"), 0.55, attack=0.02, release=0.9, partials=SOFT, decay=1.2, glide_to=note("F#3"))
    return fade_edges(normalise(b, -4))


def button():
    """A light tick for interface presses."""
    b = silence(0.06)
    add_tone(b, 0, 0.05, 1400, 0.6, attack=0.001, release=0.03, decay=60)
    add_noise(b, 0, 0.012, 0.25, seed=3, attack=0.0005, release=0.008, low_pass=0.6)
    return fade_edges(normalise(b, -8))


def detonator():
    """The plunger pushed home: a short rising charge that ends in a hard mechanical clack."""
    b = silence(0.35)
    add_tone(b, 0, 0.22, 300, 0.35, attack=0.05, release=0.04, partials=SOFT, glide_to=900)
    add_noise(b, 0.22, 0.05, 0.8, seed=13, attack=0.001, release=0.04, low_pass=0.5)
    add_tone(b, 0.22, 0.12, 180, 0.6, attack=0.001, release=0.08, partials=SOFT, decay=25)
    return fade_edges(normalise(b, -5))


def undo():
    """The move taken back: a soft reversed whoosh ending in a falling blip."""
    b = silence(0.4)
    add_noise(b, 0, 0.3, 0.7, seed=9, attack=0.25, release=0.03, low_pass=0.03, sweep_to=0.2)
    add_tone(b, 0.24, 0.15, note("E5"), 0.5, attack=0.003, release=0.1, partials=SOFT, decay=12, glide_to=note("A4"))
    return fade_edges(normalise(b, -6))


def music_bed(chords, chord_seconds, pattern, pad_level, pluck_level, seed):
    """
    A loop of held pad chords with a soft plucked pattern over them. Every sound that runs past the end wraps
    round to the start, so the loop point is seamless.
    """
    total = chord_seconds * len(chords)
    b = silence(total)
    rng = random.Random(seed)
    for c, chord in enumerate(chords):
        start = c * chord_seconds
        for n in chord:
            f = note(n)
            # Two slightly detuned voices per note: a slow chorus instead of a static sine.
            for detune in (0.997, 1.003):
                add_tone(b, start, chord_seconds + 0.8, f * detune, pad_level, attack=0.6, release=1.0,
                         partials=((1, 1.0), (2, 0.15)), wrap=True)
        bass = note(chord[0]) / 2
        add_tone(b, start, chord_seconds + 0.4, bass, pad_level * 1.2, attack=0.2, release=0.8, wrap=True)
        step = chord_seconds / len(pattern)
        for i, index in enumerate(pattern):
            if index is None:
                continue
            n = chord[index % len(chord)]
            f = note(n) * (2 if index >= len(chord) else 1)
            add_tone(b, start + i * step, 0.9, f, pluck_level * rng.uniform(0.8, 1.0), attack=0.004, release=0.6,
                     partials=BELL, decay=4, wrap=True)
    return normalise(b, -9)


def menu_music():
    chords = [["C4", "E4", "G4", "B4"], ["A3", "C4", "E4", "G4"], ["F3", "A3", "C4", "E4"], ["G3", "B3", "D4", "F#4"]]
    return music_bed(chords, 2.4, [0, None, 2, 4, None, 1, 3, None], pad_level=0.16, pluck_level=0.22, seed=21)


def game_music():
    chords = [["D4", "F4", "A4", "C5"], ["Bb3", "D4", "F4", "A4"], ["G3", "Bb3", "D4", "F4"], ["A3", "C#4", "E4", "G4"]]
    return music_bed(chords, 2.0, [0, 2, 4, 2, 1, 3, 5, 3], pad_level=0.13, pluck_level=0.2, seed=42)


def main():
    here = os.path.dirname(os.path.abspath(__file__))
    folder = sys.argv[1] if len(sys.argv) > 1 else os.path.join(here, "..", "src", "Tessary.Game", "Resources", "Audio")
    os.makedirs(folder, exist_ok=True)
    clips = {
        "Place1": place(1.0),
        "Place2": place(1.12),
        "Place3": place(0.9),
        "Clear1": clear(1),
        "Clear2": clear(2),
        "Clear3": clear(3),
        "Clear4": clear(4),
        "Turn": turn(),
        "Bomb": bomb(),
        "Drill": drill(),
        "StageUp": stage_up(),
        "GameOver": game_over(),
        "NewHighscore": new_highscore(),
        "Button": button(),
        "Detonator": detonator(),
        "Undo": undo(),
        "MenuMusic": menu_music(),
        "GameMusic": game_music(),
    }
    for name, buffer in clips.items():
        path = write(folder, name, buffer)
        print(f"{path}: {len(buffer) / RATE:.2f} s")


if __name__ == "__main__":
    main()
