#!/usr/bin/env python3
"""Listening by numbers to an --audio-out recording, with nothing but Python itself: its length,
the longest silent stretch, the samples at full scale, the loudness per second (during waves and
between them, when the stretches of waves are given), and whether the spectrum has tones in it or
is only noise.

    analyse_wav.py run.wav [waves.txt]

waves.txt holds one stretch of a wave a line, "start end" in seconds of the recording."""
import array
import cmath
import math
import sys
import wave


def fft(values):
    n = len(values)
    if n == 1:
        return values
    even, odd = fft(values[0::2]), fft(values[1::2])
    turn = [cmath.exp(-2j * math.pi * k / n) * odd[k] for k in range(n // 2)]
    return [even[k] + turn[k] for k in range(n // 2)] + [even[k] - turn[k] for k in range(n // 2)]


def db(x):
    return 20 * math.log10(max(x, 1e-9))


def main():
    with wave.open(sys.argv[1], "rb") as w:
        rate = w.getframerate()
        samples = array.array("h", w.readframes(w.getnframes()))
    if sys.byteorder != "little":
        samples.byteswap()
    print(f"duration            {len(samples) / rate:.2f} s at {rate} Hz")
    print(f"clipped samples     {sum(1 for s in samples if abs(s) >= 32767)} (|s| >= 32767); peak {max(abs(s) for s in samples)}")

    # Silence: 10 ms windows under -60 dBFS RMS, the longest run of them.
    hop = rate // 100
    longest = run = 0
    for start in range(0, len(samples) - hop + 1, hop):
        rms = math.sqrt(sum(s * s for s in samples[start:start + hop]) / hop) / 32768
        run = run + 1 if rms < 10 ** (-60 / 20) else 0
        longest = max(longest, run)
    print(f"longest silence     {longest * 10} ms (10 ms windows under -60 dBFS)")

    per_second = [math.sqrt(sum(s * s for s in samples[i * rate:(i + 1) * rate]) / rate) / 32768
                  for i in range(len(samples) // rate)]
    ordered = sorted(per_second)
    print(f"RMS per 1 s window  median {db(ordered[len(ordered) // 2]):.1f} dBFS, from {db(ordered[0]):.1f} to {db(ordered[-1]):.1f}")
    if len(sys.argv) > 2:
        stretches = [tuple(map(float, line.split())) for line in open(sys.argv[2]) if line.strip()]
        # Windows inside a wave (a second after it began) and well clear of one (after the fall).
        during = [r for i, r in enumerate(per_second) if any(s + 1 <= i and i + 1 <= e for s, e in stretches)]
        between = [r for i, r in enumerate(per_second) if all(i + 1 <= s or i >= e + 8 for s, e in stretches)]
        for name, values in (("during waves ", during), ("between waves", between)):
            if values:
                print(f"RMS {name}   {db(math.sqrt(sum(v * v for v in values) / len(values))):.1f} dBFS over {len(values)} windows")

    # Tones, not noise: the spectral flatness (geometric over arithmetic mean of the power: about
    # 0.56 for white noise, near 0 for tones) of 4096-sample frames, and the strongest peaks.
    n = 4096
    window = [0.5 - 0.5 * math.cos(2 * math.pi * i / (n - 1)) for i in range(n)]
    flatness, total = [], [0.0] * (n // 2)
    step = max(n, len(samples) // 40)
    for start in range(0, len(samples) - n, step):
        spectrum = fft([samples[start + i] * window[i] for i in range(n)])
        power = [abs(c) ** 2 + 1e-6 for c in spectrum[1:n // 2]]
        if sum(power) < 1e6:
            continue
        flatness.append(math.exp(sum(math.log(p) for p in power) / len(power)) / (sum(power) / len(power)))
        for k, p in enumerate(power):
            total[k + 1] += p
    flatness.sort()
    print(f"spectral flatness   median {flatness[len(flatness) // 2]:.4f} over {len(flatness)} frames (white noise about 0.56, tones near 0)")
    peaks = [k for k in range(3, len(total) - 3) if total[k] == max(total[k - 3:k + 4])]
    peaks.sort(key=lambda k: -total[k])
    print("strongest peaks     " + ", ".join(f"{k * rate / n:.0f} Hz" for k in sorted(peaks[:8])))


if __name__ == "__main__":
    main()
