#!/usr/bin/env python3
"""Prints the characters the desktop font subset must hold (used by make-font.sh).

Usage: font-chars.py GAME_SOURCE_DIR
"""
import os
import sys


def ascii_printable():
    return [chr(c) for c in range(0x20, 0x7F)]


def punctuation():
    chars = [chr(c) for c in range(0x3000, 0x3040)]   # CJK symbols and punctuation
    chars += [chr(c) for c in range(0xFF01, 0xFF5F)]  # full-width forms
    chars += list("\u00a0\u00b7\u00d7\u00f7\u00b0\u2014\u2013\u2018\u2019\u201c\u201d\u2026\u2022\u203b\u2190\u2191\u2192\u2193\u2605\u2606")
    return chars


def gb2312_level1():
    chars = []
    for hi in range(0xB0, 0xD8):
        for lo in range(0xA1, 0xFF):
            try:
                chars.append(bytes([hi, lo]).decode("gb2312"))
            except UnicodeDecodeError:
                pass  # the last row ends early
    return chars


def literal_chars(text):
    """Non-ASCII characters inside C# string and char literals; comments are skipped."""
    found = []
    i, n = 0, len(text)
    while i < n:
        c = text[i]
        if text.startswith("//", i):
            j = text.find("\n", i)
            i = n if j < 0 else j
        elif text.startswith("/*", i):
            j = text.find("*/", i + 2)
            i = n if j < 0 else j + 2
        elif c == '"' or c == "'":
            # Raw literals ("""..."""), verbatim (@"...") and ordinary ones.
            if text.startswith('"""', i):
                q = i
                while q < n and text[q] == '"':
                    q += 1
                fence = text[i:q]
                j = text.find(fence, q)
                j = n if j < 0 else j
                found.extend(ch for ch in text[q:j] if ord(ch) > 0x7E)
                i = j + len(fence)
                continue
            verbatim = i > 0 and text[i - 1] == "@" or (i > 1 and text[i - 2:i] in ("@$", "$@"))
            j = i + 1
            while j < n:
                if verbatim and c == '"' and text[j] == '"':
                    if j + 1 < n and text[j + 1] == '"':
                        j += 2
                        continue
                    break
                if not verbatim and text[j] == "\\":
                    j += 2
                    continue
                if text[j] == c or (not verbatim and text[j] == "\n"):
                    break
                j += 1
            found.extend(ch for ch in text[i + 1:j] if ord(ch) > 0x7E)
            i = j + 1
        else:
            i += 1
    return found


def game_chars(root):
    chars = []
    for dirpath, dirnames, filenames in os.walk(root):
        dirnames[:] = [d for d in dirnames if d not in ("bin", "obj")]
        for name in sorted(filenames):
            if name.endswith(".cs"):
                with open(os.path.join(dirpath, name), encoding="utf-8-sig") as f:
                    chars.extend(literal_chars(f.read()))
    return chars


def main():
    root = sys.argv[1] if len(sys.argv) > 1 else "src/Game"
    seen = set()
    out = []
    for ch in ascii_printable() + punctuation() + gb2312_level1() + game_chars(root):
        if ch not in seen and (ch == " " or ch.isprintable() or ch == "\u3000"):
            seen.add(ch)
            out.append(ch)
    sys.stdout.write("".join(out))


if __name__ == "__main__":
    main()
