#!/usr/bin/env python3
"""Draw a clip's spectrogram as a PNG, to look at what the synthesiser made (plain Python, no packages).

    python3 spectrogram.py content/Audio/music_background.wav out.png [--wrap SECONDS]

Time runs left to right, frequency bottom to top on a log scale (40 Hz to 16 kHz), brightness is
level over 72 dB. With --wrap, the last SECONDS of the clip are drawn before its first SECONDS, so
the loop point sits in the middle of the picture (a seam shows as a vertical edge there)."""
import cmath, math, struct, sys, zlib

def read_wav(path):
    data = open(path, 'rb').read()
    pos, rate, samples = 12, 0, []
    while pos < len(data):
        cid, size = data[pos:pos + 4], struct.unpack('<I', data[pos + 4:pos + 8])[0]
        body = data[pos + 8:pos + 8 + size]
        if cid == b'fmt ':
            rate = struct.unpack('<I', body[4:8])[0]
        elif cid == b'data':
            samples = [v / 32768 for v in struct.unpack('<%dh' % (len(body) // 2), body)]
        pos += 8 + size + (size & 1)
    return rate, samples

def fft(x):
    n = len(x)
    if n == 1:
        return x
    even, odd = fft(x[0::2]), fft(x[1::2])
    out = [0] * n
    for k in range(n // 2):
        t = cmath.exp(-2j * math.pi * k / n) * odd[k]
        out[k], out[k + n // 2] = even[k] + t, even[k] - t
    return out

def png(path, w, h, rows):
    raw = b''.join(b'\x00' + bytes(r) for r in rows)
    def chunk(t, d):
        return struct.pack('>I', len(d)) + t + d + struct.pack('>I', zlib.crc32(t + d) & 0xffffffff)
    open(path, 'wb').write(b'\x89PNG\r\n\x1a\n' + chunk(b'IHDR', struct.pack('>IIBBBBB', w, h, 8, 2, 0, 0, 0))
                            + chunk(b'IDAT', zlib.compress(raw, 9)) + chunk(b'IEND', b''))

def main():
    src, dst = sys.argv[1], sys.argv[2]
    rate, s = read_wav(src)
    if '--wrap' in sys.argv:
        n = int(float(sys.argv[sys.argv.index('--wrap') + 1]) * rate)
        s = s[-n:] + s[:n]
    size = 2048 if rate > 40000 else 1024
    hop = max(size // 8, len(s) // 900)
    win = [0.5 - 0.5 * math.cos(2 * math.pi * i / size) for i in range(size)]
    height, lo, hi = 300, math.log(40), math.log(16000)
    columns = []
    for start in range(0, max(1, len(s) - size), hop):
        spec = fft([s[start + i] * win[i] for i in range(size)])
        col = []
        for y in range(height):
            f = math.exp(lo + (hi - lo) * (height - 1 - y) / (height - 1))
            k = min(size // 2 - 1, max(1, int(f * size / rate)))
            db = 20 * math.log10(abs(spec[k]) / size * 4 + 1e-9)
            col.append(max(0, min(255, int((db + 72) / 72 * 255))))
        columns.append(col)
    w = len(columns)
    rows = []
    for y in range(height):
        row = []
        for x in range(w):
            v = columns[x][y]
            row += [min(255, v * 2 // 3 + (60 if x == w // 2 and '--wrap' in sys.argv else 0)), v, min(255, v // 2 + 40)]
        rows.append(row)
    png(dst, w, height, rows)

main()
