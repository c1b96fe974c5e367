#!/usr/bin/env python3
"""Tests of tools/check_release.py on small archives made here, one per system, with the smallest headers each
format needs: a whole one passes, and each fault of a table is found and named. Run: python3 tools/check_release_test.py
"""
import io
import os
import struct
import sys
import tarfile
import tempfile
import unittest
import zipfile

sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
import check_release  # noqa: E402


def elf(executable, machine=0x3E):
    header = bytearray(64 + 56)
    header[:6] = b"\x7fELF\x02\x01"
    struct.pack_into("<HH", header, 16, 3, machine)
    struct.pack_into("<Q", header, 32, 64)
    struct.pack_into("<HH", header, 54, 56, 1)
    struct.pack_into("<I", header, 64, 3 if executable else 1)  # PT_INTERP, or PT_LOAD only
    return bytes(header)


def pe(dll, machine=0x8664, managed=False):
    data = bytearray(0x80 + 24 + 240)
    data[:2] = b"MZ"
    struct.pack_into("<I", data, 0x3C, 0x80)
    data[0x80:0x84] = b"PE\0\0"
    struct.pack_into("<HH", data, 0x84, machine, 0)
    struct.pack_into("<H", data, 0x80 + 22, 0x2022 if dll else 0x22)
    struct.pack_into("<H", data, 0x80 + 24, 0x20B)
    if managed:
        struct.pack_into("<II", data, 0x80 + 24 + 112 + 14 * 8, 0x2000, 72)
    return bytes(data)


def macho(executable, cpu=0x0100000C, signed=True):
    commands = struct.pack("<II", 0x1D if signed else 0x19, 16) + bytes(8)
    return b"\xcf\xfa\xed\xfe" + struct.pack("<iiIIII", cpu, 0, 2 if executable else 6, 1, len(commands), 0) + bytes(4) + commands


def fat(thin, cpu):
    return struct.pack(">II", 0xCAFEBABE, 1) + struct.pack(">iiIII", cpu, 0, 28, len(thin), 0) + thin


HOW = b'run "Parkour" (on Windows "Parkour.exe")'


def files_of(rid, content):
    """A whole archive's files for a system, with the content folder at content: path -> (bytes, may be run)."""
    system = check_release.SYSTEMS[rid]
    make = {"elf": elf, "pe": lambda exe: pe(not exe), "macho": macho}[system["fmt"]]
    top = f"Parkour-{rid}/"
    files = {top + system["exe"]: (make(True), True), top + system["raylib"]: (make(False), False), top + "HOW-TO-PLAY.txt": (HOW, False)}
    for licence in check_release.LICENCES:
        files[top + "LICENSES/" + licence] = (b"licence text", False)
    base = content
    for folder, _, names in os.walk(base):
        for name in names:
            with open(os.path.join(folder, name), "rb") as f:
                files[top + "content/" + os.path.relpath(os.path.join(folder, name), base).replace(os.sep, "/")] = (f.read(), False)
    if rid != "linux-x64":  # the others are .NET builds
        for assembly in check_release.MANAGED:
            files[top + assembly] = (pe(True, managed=True), False)
        for library in system["runtime"]:
            files[top + library] = (make(False), False)
    return files


def write(folder, rid, files):
    path = os.path.join(folder, f"Parkour-{rid}.zip" if rid.startswith("win-") else f"Parkour-{rid}.tar.gz")
    if path.endswith(".zip"):
        with zipfile.ZipFile(path, "w") as z:
            for name, (data, _) in files.items():
                z.writestr(name, data)
    else:
        with tarfile.open(path, "w:gz") as tar:
            for name, (data, runs) in files.items():
                info = tarfile.TarInfo(name)
                info.size, info.mode = len(data), 0o755 if runs else 0o644
                tar.addfile(info, io.BytesIO(data))
    return path


def replace(name, data, runs=None):
    def change(files):
        key = next(k for k in files if k.endswith("/" + name))
        files[key] = (data, files[key][1] if runs is None else runs)
    return change


def remove(name):
    def change(files):
        del files[next(k for k in files if k.endswith("/" + name))]
    return change


def add(name, data):
    def change(files):
        top = next(iter(files)).split("/")[0]
        files[f"{top}/{name}"] = (data, False)
    return change


# (system, what is wrong, the words the check must say)
FAULTS = [
    ("linux-x64", replace("Parkour", elf(False), True), "Parkour is an ELF shared library, not an executable"),
    ("linux-x64", replace("Parkour", elf(True, machine=0xB7), True), "not x86-64"),
    ("linux-x64", replace("Parkour", elf(True), False), "no execute permission"),
    ("linux-x64", replace("libraylib.so", macho(False)), "libraylib.so is not an ELF file"),
    ("linux-x64", add("raylib.dll", pe(True)), "raylib.dll belongs to another system"),
    ("linux-x64", remove("scenes/W1L1.json"), "content/scenes/W1L1.json is missing"),
    ("linux-x64", replace("scenes/W1L2.json", b"{}"), "content/scenes/W1L2.json differs"),
    ("linux-x64", add("content/scenes/Stray.json", b"{}"), "content/scenes/Stray.json is not in the repository"),
    ("linux-x64", remove("Jitter2-LICENSE.txt"), "LICENSES/Jitter2-LICENSE.txt is missing"),
    ("linux-x64", replace("HOW-TO-PLAY.txt", b"have fun"), "HOW-TO-PLAY.txt is missing or does not name Parkour"),
    ("linux-x64", add("Parkour.dbg", b""), "build leftovers beside the executable: Parkour.dbg"),
    ("win-x64", replace("Parkour.exe", pe(True), True), "Parkour.exe is a PE DLL, not an executable"),
    ("win-x64", replace("raylib.dll", pe(True, machine=0xAA64)), "not PE32+ x86-64"),
    ("win-x64", replace("Parkour.Game.dll", pe(True)), "Parkour.Game.dll is a PE file without a .NET header"),
    ("win-x64", remove("coreclr.dll"), "coreclr.dll is missing"),
    ("osx-arm64", replace("Parkour", macho(True, signed=False), True), "without a code signature"),
    ("osx-arm64", replace("Parkour", macho(True, cpu=0x01000007), True), "not arm64"),
    ("osx-arm64", replace("libraylib.dylib", fat(macho(False), 0x01000007)), "without an arm64 part"),
    ("osx-arm64", replace("libraylib.dylib", elf(False)), "libraylib.dylib is not a 64-bit little-endian Mach-O file"),
]


class CheckReleaseTests(unittest.TestCase):
    def setUp(self):
        self.folder = tempfile.TemporaryDirectory()
        # A content folder of its own, small: a level, another beside it, and one in a subfolder.
        self.content = os.path.join(self.folder.name, "content")
        for name, text in [("scenes/W1L1.json", "{}"), ("scenes/W1L2.json", '{"objects": []}'), ("fonts/x/Font.ttf", "glyphs")]:
            os.makedirs(os.path.dirname(os.path.join(self.content, name)), exist_ok=True)
            with open(os.path.join(self.content, name), "w") as f:
                f.write(text)

    def check(self, rid, files):
        return check_release.check(write(self.folder.name, rid, files), self.content)

    def files(self, rid):
        return files_of(rid, self.content)

    def tearDown(self):
        self.folder.cleanup()

    def test_whole_archives_pass(self):
        for rid in check_release.SYSTEMS:
            with self.subTest(rid):
                problems, holds = self.check(rid, self.files(rid))
                self.assertEqual([], problems)
                self.assertIn("as in the repository", holds)

    def test_a_universal_dylib_with_an_arm64_part_passes(self):
        files = self.files("osx-arm64")
        replace("libraylib.dylib", fat(macho(False), 0x0100000C))(files)
        self.assertEqual([], self.check("osx-arm64", files)[0])

    def test_each_fault_is_named(self):
        for rid, change, words in FAULTS:
            with self.subTest(rid=rid, words=words):
                files = self.files(rid)
                change(files)
                problems, _ = self.check(rid, files)
                self.assertTrue(any(words in p for p in problems), problems)

    def test_the_archive_kind_must_fit_the_system(self):
        path = write(self.folder.name, "linux-x64", self.files("win-x64"))
        wrong = os.path.join(self.folder.name, "Parkour-win-x64.tar.gz")
        os.rename(path, wrong)
        self.assertIn("should be a .zip", check_release.check(wrong, self.content)[0][0])


if __name__ == "__main__":
    unittest.main()
