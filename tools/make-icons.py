#!/usr/bin/env python3
"""Builds the Windows and macOS icons from assets/icon/tessarine.svg.

    /usr/bin/python3 tools/make-icons.py

Writes assets/icon/tessarine.ico (16 to 256 px) and assets/icon/tessarine.icns (16 to 512 px). Both formats
are a small index of PNG images, so ImageMagick only draws the PNGs at each size and this script packs them.
The results are checked in: run it again only when the icon's drawing changes.
"""
import os
import struct
import subprocess
import sys
import tempfile

ROOT = os.path.dirname(os.path.dirname(os.path.abspath(__file__)))
ICON = os.path.join(ROOT, "assets", "icon")
SVG = os.path.join(ICON, "tessarine.svg")

ICO_SIZES = [16, 24, 32, 48, 64, 128, 256]
# the PNG-holding types of an .icns, by pixel size (the @2x variants share their pixel size's image)
ICNS_TYPES = [(b"icp4", 16), (b"icp5", 32), (b"icp6", 64), (b"ic07", 128), (b"ic08", 256), (b"ic09", 512),
              (b"ic11", 32), (b"ic12", 64), (b"ic13", 256), (b"ic14", 512)]


def render(size, folder):
    out = os.path.join(folder, f"{size}.png")
    if not os.path.exists(out):
        # drawn from the vector at each size, so small icons stay sharp instead of shrunk from a big one
        density = max(72, 72 * size // 256 * 2)
        subprocess.run(["convert", "-background", "none", "-density", str(density), SVG, "-resize", f"{size}x{size}",
                        "-define", "png:color-type=6", out], check=True)
    with open(out, "rb") as f:
        return f.read()


def write_ico(path, images):
    # ICONDIR, then one ICONDIRENTRY per image (0 in a size byte means 256), then the PNGs
    header = struct.pack("<HHH", 0, 1, len(images))
    offset = 6 + 16 * len(images)
    entries, blobs = b"", b""
    for size, png in images:
        b = 0 if size >= 256 else size
        entries += struct.pack("<BBBBHHII", b, b, 0, 0, 1, 32, len(png), offset)
        offset += len(png)
        blobs += png
    with open(path, "wb") as f:
        f.write(header + entries + blobs)


def write_icns(path, images):
    # 'icns' and the file's length, then type + length (including its 8 bytes) + PNG for each image, big-endian
    body = b"".join(kind + struct.pack(">I", 8 + len(png)) + png for kind, png in images)
    with open(path, "wb") as f:
        f.write(b"icns" + struct.pack(">I", 8 + len(body)) + body)


def main():
    with tempfile.TemporaryDirectory() as folder:
        write_ico(os.path.join(ICON, "tessarine.ico"), [(s, render(s, folder)) for s in ICO_SIZES])
        write_icns(os.path.join(ICON, "tessarine.icns"), [(k, render(s, folder)) for k, s in ICNS_TYPES])
    print("wrote assets/icon/tessarine.ico and assets/icon/tessarine.icns")
    return 0


if __name__ == "__main__":
    sys.exit(main())
