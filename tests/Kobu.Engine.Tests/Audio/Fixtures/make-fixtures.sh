#!/bin/sh
# Rebuilds the MPEG audio fixtures: half a second of 440 Hz on the left and 660 Hz on the right,
# 44.1 kHz stereo, encoded with lame at 128 kbit/s.
set -eu
cd "$(dirname "$0")"
python3 - <<'PY'
import math, struct, wave
rate, seconds = 44100, 0.5
with wave.open("tone-stereo.wav", "wb") as w:
    w.setnchannels(2)
    w.setsampwidth(2)
    w.setframerate(rate)
    frames = bytearray()
    for i in range(int(rate * seconds)):
        left = int(12000 * math.sin(2 * math.pi * 440 * i / rate))
        right = int(12000 * math.sin(2 * math.pi * 660 * i / rate))
        frames += struct.pack("<hh", left, right)
    w.writeframes(bytes(frames))
PY
lame --quiet --noreplaygain -b 128 -m s tone-stereo.wav tone-stereo-44k.mp3
rm tone-stereo.wav
