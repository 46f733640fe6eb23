#!/usr/bin/env python3
"""Writes a small ghost file that asks a reader for far more memory than its size: a header, then COUNT empty
strings (six bytes each), then the end record. 6,000,000 strings make 36 MB. For measuring the reader's bound:

    python3 scripts/hostile-ghost.py 6000000 /tmp/hostile.zt
    /usr/bin/time -f '%M KB' dotnet src/Vantrel/bin/Release/net10.0/vantrel.dll inspect /tmp/hostile.zt
"""
import struct
import sys

count, out = int(sys.argv[1]), sys.argv[2]
with open(out, "wb") as f:
    f.write(struct.pack("<Biiii", 0, 1, -1, 1, 0))
    chunk = bytearray()
    for i in range(1, count + 1):
        chunk += struct.pack("<BiB", 6, i, 0)
        if len(chunk) >= 1 << 20:
            f.write(chunk)
            chunk.clear()
    f.write(chunk)
    f.write(b"\x0b")
