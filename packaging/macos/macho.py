#!/usr/bin/env python3
"""Two looks into the Mach-O files of the Mac app, for the release:
    python3 macho.py oldest FILE...     prints the oldest macOS that every file runs on: the highest of
                                        their build floors (LC_BUILD_VERSION's minos, or the version of
                                        LC_VERSION_MIN_MACOSX in older files), over every architecture
    python3 macho.py thin ARCH FILE...  a universal file (one holding several architectures) keeps only
                                        ARCH (arm64 or x86_64): its part is written as the file, as it is,
                                        with its own signature; a file of one architecture is left alone"""
import os
import struct
import sys

LC_VERSION_MIN_MACOSX = 0x24
LC_BUILD_VERSION = 0x32
MH_MAGIC_64 = 0xFEEDFACF
FAT_MAGIC = 0xCAFEBABE
CPU_TYPES = {0x01000007: "x86_64", 0x0100000C: "arm64"}


def parts(data, path):
    """(architecture, offset, size) of each part of the file"""
    if struct.unpack_from(">I", data, 0)[0] == FAT_MAGIC:
        count = struct.unpack_from(">I", data, 4)[0]
        for i in range(count):
            cpu, _sub, offset, size, _align = struct.unpack_from(">iiIII", data, 8 + 20 * i)
            yield CPU_TYPES.get(cpu, hex(cpu)), offset, size
    else:
        magic, cpu = struct.unpack_from("<Ii", data, 0)
        if magic != MH_MAGIC_64:
            sys.exit(f"{path}: not a 64-bit Mach-O file")
        yield CPU_TYPES.get(cpu, hex(cpu)), 0, len(data)


def floors(data, base, path):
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


def oldest(paths):
    found = []
    for path in paths:
        data = open(path, "rb").read()
        for _arch, offset, _size in parts(data, path):
            found.extend(floors(data, offset, path))
    if not found:
        sys.exit("no macOS build floor in " + " ".join(paths))
    v = max(found)  # packed as xxxx.yy.zz
    print(f"{v >> 16}.{(v >> 8) & 0xFF}" + (f".{v & 0xFF}" if v & 0xFF else ""))


def thin(arch, paths):
    for path in paths:
        data = open(path, "rb").read()
        found = list(parts(data, path))
        if len(found) == 1 and found[0][1] == 0:
            continue
        mine = [(offset, size) for a, offset, size in found if a == arch]
        if not mine:
            sys.exit(f"{path} holds no {arch} part (only {', '.join(a for a, _, _ in found)})")
        offset, size = mine[0]
        with open(path + ".thin", "wb") as f:
            f.write(data[offset:offset + size])
        os.chmod(path + ".thin", os.stat(path).st_mode)
        os.replace(path + ".thin", path)


if len(sys.argv) > 2 and sys.argv[1] == "oldest":
    oldest(sys.argv[2:])
elif len(sys.argv) > 3 and sys.argv[1] == "thin":
    thin(sys.argv[2], sys.argv[3:])
else:
    sys.exit(__doc__)
