"""What the looks tools share: reading a PNG's pixels, sRGB's relative luminance and WCAG's ratio."""
import subprocess


def lin(c):
    """An 8-bit sRGB channel as linear light, 0 to 1."""
    c /= 255.0
    return c / 12.92 if c <= 0.04045 else ((c + 0.055) / 1.055) ** 2.4


LIN = [lin(c) for c in range(256)]


def lum(r, g, b):
    """The relative luminance of an 8-bit sRGB colour, as WCAG defines it."""
    return 0.2126 * LIN[r] + 0.7152 * LIN[g] + 0.0722 * LIN[b]


def ratio(a, b):
    """WCAG's contrast ratio of two relative luminances, 1 to 21."""
    return (max(a, b) + 0.05) / (min(a, b) + 0.05)


def read(png, fmt="rgb24", scale=None):
    """A PNG's pixels as bytes, row by row: fmt rgb24 (three a pixel) or gray; scale "W:H" shrinks it first (area filter)."""
    args = ["ffmpeg", "-v", "error", "-i", png]
    if scale:
        args += ["-vf", f"scale={scale}:flags=area"]
    return subprocess.run(args + ["-f", "rawvideo", "-pix_fmt", fmt, "-"], check=True, capture_output=True).stdout
