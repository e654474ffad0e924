#!/usr/bin/env python3
"""Two small pieces of a macOS package that a Linux build machine has no tool for.

  macos.py minos LIBRARY.dylib       prints the lowest macOS the library was built for
  macos.py icns OUT.icns SIZE=FILE.png...   packs PNG icons into an .icns file
"""
import struct
import sys

# The icns entry type of a PNG of each size (the Retina types of the same pixels need no repeat).
ICNS_TYPES = {16: b"icp4", 32: b"icp5", 64: b"icp6", 128: b"ic07", 256: b"ic08", 512: b"ic09", 1024: b"ic10"}


def minos(path):
    data = open(path, "rb").read()
    if struct.unpack_from("<I", data)[0] != 0xFEEDFACF:
        sys.exit(f"macos.py: {path} is not a 64-bit Mach-O file")
    ncmds = struct.unpack_from("<I", data, 16)[0]
    offset = 32
    for _ in range(ncmds):
        cmd, size = struct.unpack_from("<II", data, offset)
        if cmd == 0x32:  # LC_BUILD_VERSION: platform, minos, sdk
            version = struct.unpack_from("<I", data, offset + 12)[0]
        elif cmd == 0x24:  # LC_VERSION_MIN_MACOSX: version, sdk
            version = struct.unpack_from("<I", data, offset + 8)[0]
        else:
            offset += size
            continue
        major, minor, patch = version >> 16, (version >> 8) & 0xFF, version & 0xFF
        print(f"{major}.{minor}" + (f".{patch}" if patch else ""))
        return
    sys.exit(f"macos.py: {path} declares no minimum macOS")


def icns(out, pairs):
    entries = b""
    for pair in pairs:
        size, png = pair.split("=", 1)
        kind = ICNS_TYPES.get(int(size))
        if kind is None:
            sys.exit(f"macos.py: no icns type for {size} px")
        body = open(png, "rb").read()
        entries += kind + struct.pack(">I", 8 + len(body)) + body
    with open(out, "wb") as f:
        f.write(b"icns" + struct.pack(">I", 8 + len(entries)) + entries)


if __name__ == "__main__":
    if len(sys.argv) == 3 and sys.argv[1] == "minos":
        minos(sys.argv[2])
    elif len(sys.argv) >= 4 and sys.argv[1] == "icns":
        icns(sys.argv[2], sys.argv[3:])
    else:
        sys.exit(__doc__)
