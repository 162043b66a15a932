"""Writes an Apple icon file (.icns) holding one PNG at the sizes Finder asks for.

An .icns is a header ('icns', total length) and entries (a type, length, data); since macOS 10.7
an entry may hold a PNG as is, so the picture is only scaled (by the PNG's own size when no
scaler is installed: the 1024 entry alone is enough, macOS scales it down).
    python3 icns.py icon.png out.icns
"""
import struct
import subprocess
import sys
import tempfile
import os

# Entry types of the PNG sizes: 128, 256, 512 and 1024 pixels.
TYPES = [(b"ic07", 128), (b"ic08", 256), (b"ic09", 512), (b"ic10", 1024)]


def scaled(png, size):
    """The picture at size x size, through ImageMagick or sips when either is there."""
    for tool in (["convert", png, "-resize", f"{size}x{size}"], ["sips", "-z", str(size), str(size), png, "--out"]):
        try:
            with tempfile.TemporaryDirectory() as tmp:
                target = os.path.join(tmp, "icon.png")
                cmd = tool + [target] if tool[0] == "convert" else tool + [target]
                subprocess.run(cmd, check=True, capture_output=True)
                with open(target, "rb") as f:
                    return f.read()
        except (OSError, subprocess.CalledProcessError):
            continue
    return None


def main(source, target):
    with open(source, "rb") as f:
        original = f.read()
    entries = []
    for kind, size in TYPES:
        data = original if size == 1024 else scaled(source, size)
        if data:
            entries.append(kind + struct.pack(">I", len(data) + 8) + data)
    body = b"".join(entries)
    with open(target, "wb") as f:
        f.write(b"icns" + struct.pack(">I", len(body) + 8) + body)


if __name__ == "__main__":
    main(sys.argv[1], sys.argv[2])
