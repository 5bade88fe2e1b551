#!/usr/bin/python3
"""Rebuilds the app font: a subset of Noto Sans CJK SC with ASCII and every character of the built-in texts.

The built-in texts are the launcher's and the app's sources and resources (C# string literals, templates,
text assets, settings). Run it after adding or changing user texts:

    /usr/bin/python3 tools/font/make_font_subset.py

Needs fonttools (python3-fonttools) and fonts-noto-cjk. The output is committed; the engine tests check it
against the texts again.
"""
import pathlib
import subprocess
import sys
import tempfile

ROOT = pathlib.Path(__file__).resolve().parents[2]
SOURCE = pathlib.Path("/usr/share/fonts/opentype/noto/NotoSansCJK-Regular.ttc")
FACE = 2  # Noto Sans CJK SC in the collection
OUTPUT = ROOT / "src/App/Resources/Fonts/NotoSansCJKsc-Subset.otf"

# Folders whose text files may hold texts the app shows. Keep in step with BuiltInTextTests.
TEXT_ROOTS = ["src/Launcher", "src/App", "src/DeviceSdk", "src/Engine"]
TEXT_SUFFIXES = {".cs", ".json", ".txt", ".prefab", ".xml", ".html", ".md"}
SKIP_PARTS = {"bin", "obj"}

# Punctuation a translator or a server message may use even if no built-in text does yet.
EXTRA = "，。、！？：；（）《》【】「」『』“”‘’…—–·～％＋－×÷℃　０１２３４５６７８９"


def text_files():
    for rel in TEXT_ROOTS:
        base = ROOT / rel
        if not base.exists():
            continue
        for p in sorted(base.rglob("*")):
            if p.is_file() and p.suffix.lower() in TEXT_SUFFIXES and not (SKIP_PARTS & set(p.relative_to(ROOT).parts)):
                yield p


def collect():
    cps = set(range(0x20, 0x7F))
    cps.update(ord(c) for c in EXTRA)
    for p in text_files():
        try:
            text = p.read_text(encoding="utf-8")
        except UnicodeDecodeError:
            continue
        for ch in text:
            cp = ord(ch)
            if cp >= 0x80 and cp != 0xFEFF and not (0xD800 <= cp <= 0xDFFF):
                cps.add(cp)
    return cps


def main():
    from fontTools.ttLib import TTCollection

    cps = collect()
    face = TTCollection(str(SOURCE)).fonts[FACE]
    cmap = face.getBestCmap()
    missing = sorted(cp for cp in cps if cp not in cmap)
    for cp in missing:
        print(f"warning: U+{cp:04X} {chr(cp)!r} is not in the source font", file=sys.stderr)
    wanted = sorted(cp for cp in cps if cp in cmap)
    with tempfile.NamedTemporaryFile("w", suffix=".txt", delete=False) as f:
        f.write("\n".join(f"U+{cp:04X}" for cp in wanted))
        unicodes = f.name
    OUTPUT.parent.mkdir(parents=True, exist_ok=True)
    subprocess.run([
        sys.executable, "-m", "fontTools.subset", str(SOURCE),
        f"--font-number={FACE}", f"--unicodes-file={unicodes}", f"--output-file={OUTPUT}",
        "--layout-features=kern,palt,vert,locl", "--name-IDs=*", "--name-languages=*", "--notdef-outline",
    ], check=True)
    pathlib.Path(unicodes).unlink()
    print(f"{OUTPUT.relative_to(ROOT)}: {len(wanted)} characters, {OUTPUT.stat().st_size} bytes")
    return 1 if missing else 0


if __name__ == "__main__":
    sys.exit(main())
