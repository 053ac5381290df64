#!/usr/bin/python3
"""Builds the beat benchmark corpus from Debian packages: real drum one-shots (hydrogen-drumkits)
played on known times over real music beds (planetblupi-music-ogg), with synthesised bass lines
where a class asks for one. Beside each NAME.wav it writes NAME.kicks, the true kick onsets in
seconds, one a line.

    make-corpus.py OUT_DIR [--set tune|check]

The "tune" set is what the spectrum's constants were chosen on; the "check" set has the same
classes with other kits, beds, tempi and levels, and was only ever scored.

The beds are high-passed at 200 Hz (24 dB/octave), above the 0–187.5 Hz band the beat test
reads: a game-music bed has kicks and bass notes of its own that no truth file lists, so below
the kick band only our drums and bass lines play; the rest of the bed (its snares, chords, leads)
stays as recorded and leaks into the low band as real mixes do. Unfiltered songs are scored
separately (songs.sh).

A kick's truth time is where its sample crosses 10 % of its peak (one-shots start with a few
milliseconds of near-silence); played kits get up to ±4 ms of human timing, machines none.
"""
import os
import subprocess
import sys

import numpy as np
from scipy.signal import butter, sosfilt

RATE = 48000
KITS = "/usr/share/hydrogen/data/drumkits"
MUSIC = "/usr/share/planetblupi/music"


def decode(path, start=0.0, seconds=None):
    """Mono float samples at RATE, decoded by ffmpeg (argument list, file: input)."""
    args = ["ffmpeg", "-hide_banner", "-loglevel", "error"]
    if start > 0:
        args += ["-ss", str(start)]  # a seek to 0 empties some short FLAC files
    if seconds is not None:
        args += ["-t", str(seconds)]
    args += ["-i", "file:" + os.path.abspath(path), "-f", "f32le", "-ac", "1", "-ar", str(RATE), "pipe:1"]
    return np.frombuffer(subprocess.run(args, check=True, capture_output=True).stdout, dtype=np.float32).astype(np.float64)


def shot(kit, name):
    s = decode(os.path.join(KITS, kit, name))
    return s / np.max(np.abs(s))


def onset_of(s):
    return int(np.argmax(np.abs(s) >= 0.1 * np.max(np.abs(s))))


def place(track, sample, at, gain):
    i = int(round(at * RATE))
    n = min(len(sample), len(track) - i)
    if n > 0:
        track[i:i + n] += gain * sample[:n]


def rms(x):
    return float(np.sqrt(np.mean(x * x))) if len(x) else 0.0


def db(x):
    return 10 ** (x / 20)


def bass_line(kind, bpm, seconds, notes):
    """A synthesised bass under the drums: 'sustained' holds one saw-like note a bar with a slow
    attack; 'house' plays every eighth, plucked, so the low band never rests."""
    t = np.arange(int(seconds * RATE)) / RATE
    beat = 60.0 / bpm
    out = np.zeros_like(t)
    step = 4 * beat if kind == "sustained" else beat / 2
    count = int(np.ceil(seconds / step))
    for k in range(count):
        f = notes[k % len(notes)] if kind == "sustained" else notes[(k // 8) % len(notes)]
        a, b = int(k * step * RATE), min(len(t), int((k + 1) * step * RATE))
        tau = t[a:b] - k * step
        wave = sum(np.sin(2 * np.pi * f * h * tau) / h for h in range(1, 6))
        if kind == "sustained":
            env = np.minimum(1, tau / 0.06) * np.minimum(1, (step - tau) / 0.02)
        else:
            env = np.minimum(1, tau / 0.004) * (0.55 + 0.45 * np.exp(-tau / 0.08)) * np.minimum(1, (step - tau) / 0.004)
        out[a:b] += wave * env
    return sosfilt(butter(2, 220, fs=RATE, output="sos"), out)


# name: kit (kick, snare, hat), bed (file, start s), bpm, bars, kicks (beat offsets in a bar),
# snares, hats per beat, bass (kind, notes Hz) or None, bed over drums in dB, master dB, lead silence s
TUNE = {
    "rock": (("ColomboAcousticDrumkit", "bassdrum-4mics-br-stereo-normal3.flac", "snare-opaque-normal-mic-normal_shot2.flac", "hihat-closed-1.flac"),
             ("music000.ogg", 20), 118, 14, [0, 1.5, 2], [1, 3], 2, None, -4, 0, 0),
    "four-on-the-floor": (("ElectricEmpireKit", "EE_Kick_Hard_1.flac", "EE_Clap.flac", "EE_Hat_Cl_Dirty.flac"),
                          ("music005.ogg", 30), 124, 14, [0, 1, 2, 3], [1, 3], 2, None, -4, 0, 0),
    "eighths": (("ForzeeStereo", "Kick-2.wav", "Snare-2.wav", "HiHatClosed-2.wav"),
                ("music002.ogg", 40), 108, 12, [0, 0.5, 1, 1.5, 2, 2.5, 3, 3.5], [1, 3], 2, None, -4, 0, 0),
    "sustained-synth-bass": (("Millo_MultiLayered2", "bd_03.flac", "jsnare_02.flac", "hhclosed_02.flac"),
                             ("music007.ogg", 25), 100, 12, [0, 2, 2.5], [1, 3], 2, ("sustained", [55.0, 43.65, 49.0, 41.2]), -6, 0, 0),
    "steady-house-bass": (("HardElectro1", "HardHse_K_02.flac", "Clap_1.flac", "Hard_CHH_01.flac"),
                          ("music009.ogg", 35), 126, 14, [0, 1, 2, 3], [1, 3], 2, ("house", [55.0, 49.0, 58.27, 43.65]), -6, 0, 0),
    "bed-louder-than-drums": (("The Black Pearl 1.0", "PearlKick-Hard.wav", "PearlSnare-Hard.wav", "SabianHatClosed-Hard.wav"),
                              ("music001.ogg", 50), 96, 10, [0, 2, 2.5], [1, 3], 2, None, 6, 0, 0),
    "quiet-master": (("VariBreaks", "VP Kick 1.flac", "VP Snare 1.flac", "VP Hat 1 Cl.flac"),
                     ("music004.ogg", 20), 112, 12, [0, 1, 2, 3], [1, 3], 2, ("house", [49.0, 55.0]), -4, -18, 0),
    "first-kick-after-silence": (("ElectricEmpireKit", "EE_Kick_Power.flac", "EE_Snare_2.flac", "EE_Hat_Cl_Bs.flac"),
                                 ("music006.ogg", 15), 120, 10, [0, 1, 2, 3], [1, 3], 2, None, -4, 0, 1.0),
}

CHECK = {
    "rock": (("BJA_Pacific", "BD_03.aiff", "SN3_02.aiff", "HH_03.aiff"),
             ("music003.ogg", 60), 136, 14, [0, 1.5, 2, 3.5], [1, 3], 2, None, -3, 0, 0),
    "four-on-the-floor": (("Millo_MultiLayered3", "bd_02.flac", "sd_02.flac", "hh_02.flac"),
                          ("music008.ogg", 45), 128, 14, [0, 1, 2, 3], [1, 3], 2, None, -3, 0, 0),
    "eighths": (("Millo-Drums_v.1", "bd1.flac", "snare1.flac", "closehihat3.flac"),
                ("music006.ogg", 80), 96, 12, [0, 0.5, 1, 1.5, 2, 2.5, 3, 3.5], [1, 3], 2, None, -3, 0, 0),
    "sustained-synth-bass": (("ElectricEmpireKit", "EE_Kick_Low_1.flac", "EE_Snare_1.flac", "EE_Hat_Cl_Bs.flac"),
                             ("music005.ogg", 90), 92, 10, [0, 1.5, 2], [1, 3], 2, ("sustained", [41.2, 49.0, 36.71, 55.0]), -5, 0, 0),
    "steady-house-bass": (("ElectricEmpireKit", "EE_Kick_Stomp.flac", "EE_Clap_Hard.flac", "EE_Hat_Cl_Dirty.flac"),
                          ("music002.ogg", 100), 122, 14, [0, 1, 2, 3], [1, 3], 2, ("house", [43.65, 49.0, 41.2, 55.0]), -5, 0, 0),
    "bed-louder-than-drums": (("ColomboAcousticDrumkit", "bassdrum-4mics-br-stereo-soft2.flac", "snare-opaque-normal-mic-normal_shot3.flac", "hihat-closed-4.flac"),
                              ("music007.ogg", 70), 104, 10, [0, 1.5, 2], [1, 3], 2, None, 8, 0, 0),
    "quiet-master": (("The Black Pearl 1.0", "PearlKick-Med.wav", "PearlSnare-Med.wav", "SabianHatClosed-Med.wav"),
                     ("music000.ogg", 90), 90, 10, [0, 2, 2.5], [1, 3], 2, None, -3, -18, 0),
    "first-kick-after-silence": (("Millo_MultiLayered2", "bd_01.flac", "jsnare_01.flac", "hhclosed_01.flac"),
                                 ("music009.ogg", 120), 100, 8, [0, 2], [1, 3], 2, None, -3, 0, 1.5),
}


def build(name, recipe, out, rng):
    (kit, kick_f, snare_f, hat_f), (bed_f, bed_at), bpm, bars, kicks, snares, hats, bass, bed_db, master_db, lead = recipe
    played = not any(k in kit for k in ("Electric", "HardElectro"))
    beat = 60.0 / bpm
    seconds = lead + bars * 4 * beat + 1.0
    kick, snare, hat = shot(kit, kick_f), shot(kit, snare_f), shot(kit, hat_f)
    drums = np.zeros(int(seconds * RATE))
    truth = []

    def jitter():
        return rng.uniform(-0.004, 0.004) if played else 0.0

    for bar in range(bars):
        t0 = lead + bar * 4 * beat
        for k in kicks:
            at = max(0.0, t0 + k * beat + jitter())
            place(drums, kick, at, 0.9 if k == int(k) else 0.75)
            truth.append(at + onset_of(kick) / RATE)
        for s in snares:
            place(drums, snare, max(0.0, t0 + s * beat + jitter()), 0.7)
        for h in range(4 * hats):
            place(drums, hat, max(0.0, t0 + h * beat / hats + jitter()), 0.35)
    mix = drums
    if bass is not None:
        line = bass_line(bass[0], bpm, bars * 4 * beat, bass[1])
        line *= 1.2 * rms(drums) / rms(line)
        mix[int(lead * RATE):int(lead * RATE) + len(line)] += line
    bed = decode(os.path.join(MUSIC, bed_f), bed_at, seconds - lead)
    bed = sosfilt(butter(4, 200, btype="high", fs=RATE, output="sos"), bed)
    bed *= db(bed_db) * rms(drums) / rms(bed)
    mix[int(lead * RATE):int(lead * RATE) + len(bed)] += bed[:len(mix) - int(lead * RATE)]
    mix *= db(-3 + master_db) / np.max(np.abs(mix))
    pcm = (np.clip(mix, -1, 1) * 32767).astype("<i2")
    stereo = np.repeat(pcm, 2)
    subprocess.run(["ffmpeg", "-hide_banner", "-loglevel", "error", "-y", "-f", "s16le", "-ar", str(RATE), "-ac", "2",
                    "-i", "pipe:0", "-c:a", "pcm_s16le", os.path.join(out, name + ".wav")], input=stereo.tobytes(), check=True)
    with open(os.path.join(out, name + ".kicks"), "w") as f:
        f.writelines(f"{t:.4f}\n" for t in sorted(truth))


def main():
    if len(sys.argv) < 2:
        sys.exit("usage: make-corpus.py OUT_DIR [--set tune|check]")
    out = sys.argv[1]
    which = sys.argv[3] if len(sys.argv) > 3 and sys.argv[2] == "--set" else "tune"
    recipes = {"tune": TUNE, "check": CHECK}[which]
    os.makedirs(out, exist_ok=True)
    rng = np.random.default_rng(13)
    for name, recipe in recipes.items():
        build(name, recipe, out, rng)


if __name__ == "__main__":
    main()
