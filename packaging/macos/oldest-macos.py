#!/usr/bin/env python3
"""Prints the oldest macOS that every given Mach-O file runs on: the highest of their build floors
(LC_BUILD_VERSION's minos, or LC_VERSION_MIN_MACOSX's version on older files), over every
architecture of a universal file.
    python3 oldest-macos.py Contents/MacOS/TidyHouse Contents/MacOS/*.dylib"""
import struct
import sys

LC_VERSION_MIN_MACOSX = 0x24
LC_BUILD_VERSION = 0x32
MH_MAGIC_64 = 0xFEEDFACF
FAT_MAGIC = 0xCAFEBABE


def floors_of_thin(data, base, path):
    magic, _cpu, _sub, _type, ncmds = struct.unpack_from("<IiiII", data, base)
    if magic != MH_MAGIC_64:
        sys.exit(f"{path}: not a 64-bit Mach-O file")
    offset = base + 32  # the 64-bit header's size
    for _ in range(ncmds):
        cmd, size = struct.unpack_from("<II", data, offset)
        if cmd == LC_BUILD_VERSION:
            yield struct.unpack_from("<I", data, offset + 12)[0]  # after cmd, cmdsize, platform
        elif cmd == LC_VERSION_MIN_MACOSX:
            yield struct.unpack_from("<I", data, offset + 8)[0]
        offset += size


def floors(path):
    data = open(path, "rb").read()
    if struct.unpack_from(">I", data, 0)[0] == FAT_MAGIC:
        count = struct.unpack_from(">I", data, 4)[0]
        for i in range(count):
            _cpu, _sub, offset, _size, _align = struct.unpack_from(">iiIII", data, 8 + 20 * i)
            yield from floors_of_thin(data, offset, path)
    else:
        yield from floors_of_thin(data, 0, path)


found = [v for path in sys.argv[1:] for v in floors(path)]
if not found:
    sys.exit("no macOS build floor in " + " ".join(sys.argv[1:]))
v = max(found)  # packed as xxxx.yy.zz
print(f"{v >> 16}.{(v >> 8) & 0xFF}" + (f".{v & 0xFF}" if v & 0xFF else ""))
