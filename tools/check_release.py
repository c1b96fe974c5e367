#!/usr/bin/env python3
"""Checks release archives made by tools/make_release.sh without running them:

    python3 tools/check_release.py OUT/Parkour-linux-x64.tar.gz OUT/Parkour-win-x64.zip OUT/Parkour-osx-arm64.tar.gz

The system comes from the archive's name. Each archive must hold one folder, Parkour-RID, with: the executable
in its system's format (ELF x86-64, PE x86-64, Mach-O arm64 with a code signature, which Apple silicon needs to
start it at all); raylib's native library for that system beside it and none of another system's; for a .NET build
(not native) the game's assemblies and the runtime it starts with; the content folder, equal file for file to the
repository's; the licences and HOW-TO-PLAY.txt. Prints one line per archive; exits 1 when any check fails.
"""
import hashlib
import os
import struct
import sys
import tarfile
import zipfile

ROOT = os.path.dirname(os.path.dirname(os.path.abspath(__file__)))

LICENCES = ["THIRD-PARTY.txt", "Jitter2-LICENSE.txt", "Music-LICENSE.txt", "Sounds-LICENSE.txt", "DejaVu-LICENSE.txt"]

# What each system's build holds: its executable, raylib's library, and the runtime a .NET build starts.
SYSTEMS = {
    "linux-x64": dict(exe="Parkour", raylib="libraylib.so", fmt="elf", runtime=["libhostfxr.so", "libcoreclr.so"]),
    "win-x64": dict(exe="Parkour.exe", raylib="raylib.dll", fmt="pe", runtime=["hostfxr.dll", "coreclr.dll"]),
    "osx-arm64": dict(exe="Parkour", raylib="libraylib.dylib", fmt="macho", runtime=["libhostfxr.dylib", "libcoreclr.dylib"]),
}
ALL_RAYLIBS = {s["raylib"] for s in SYSTEMS.values()}
MANAGED = ["Parkour.dll", "Parkour.Engine.dll", "Parkour.Game.dll", "Jitter2.dll", "Raylib-cs.dll"]


class Archive:
    """The files of a .tar.gz or .zip by path: their bytes and whether each may be run. Read in one pass (a
    compressed tar cannot be read out of order cheaply)."""

    def __init__(self, path):
        self.files = {}
        if path.endswith(".zip"):
            with zipfile.ZipFile(path) as z:
                for info in z.infolist():
                    if not info.is_dir():
                        self.files[info.filename] = (z.read(info), (info.external_attr >> 16) & 0o111 != 0)
        else:
            with tarfile.open(path, "r:gz") as tar:
                for info in tar:
                    if info.isfile():
                        self.files[info.name] = (tar.extractfile(info).read(), info.mode & 0o111 != 0)

    def read(self, name):
        return self.files[name][0]

    def executable(self, name):
        return self.files[name][1]


def elf(data, executable):
    """What is wrong with an ELF x86-64 executable (one with a program interpreter) or shared library; None if right."""
    if data[:4] != b"\x7fELF":
        return "not an ELF file"
    if data[4] != 2 or data[5] != 1:
        return "not a 64-bit little-endian ELF file"
    e_type, e_machine = struct.unpack_from("<HH", data, 16)
    if e_machine != 0x3E:
        return f"an ELF file for machine {e_machine:#x}, not x86-64"
    if e_type not in (2, 3):
        return f"an ELF file of type {e_type}, neither executable nor shared"
    phoff, = struct.unpack_from("<Q", data, 32)
    phentsize, phnum = struct.unpack_from("<HH", data, 54)
    has_interpreter = any(struct.unpack_from("<I", data, phoff + i * phentsize)[0] == 3 for i in range(phnum))
    if executable and not has_interpreter:
        return "an ELF shared library, not an executable"
    if not executable and e_type != 3:
        return "an ELF executable, not a shared library"
    return None


def pe(data, executable):
    """What is wrong with a PE32+ x86-64 executable or DLL; None if right."""
    if data[:2] != b"MZ" or len(data) < 0x40:
        return "not a PE file (no MZ header)"
    at, = struct.unpack_from("<I", data, 0x3C)
    if data[at:at + 4] != b"PE\0\0":
        return "not a PE file (no PE signature)"
    machine, = struct.unpack_from("<H", data, at + 4)
    characteristics, = struct.unpack_from("<H", data, at + 22)
    magic, = struct.unpack_from("<H", data, at + 24)
    if machine != 0x8664 or magic != 0x20B:
        return f"a PE file for machine {machine:#x} (optional header {magic:#x}), not PE32+ x86-64"
    is_dll = characteristics & 0x2000 != 0
    if executable and (is_dll or characteristics & 0x2 == 0):
        return "a PE DLL, not an executable"
    if not executable and not is_dll:
        return "a PE executable, not a DLL"
    return None


def managed_assembly(data):
    """What is wrong with a .NET assembly (a PE file with a CLI header); None if right."""
    if data[:2] != b"MZ":
        return "not a PE file"
    at, = struct.unpack_from("<I", data, 0x3C)
    magic, = struct.unpack_from("<H", data, at + 24)
    # The CLI header is the 15th data directory; where the directories start depends on PE32 or PE32+.
    dirs = at + 24 + (96 if magic == 0x10B else 112)
    rva, size = struct.unpack_from("<II", data, dirs + 14 * 8)
    return None if rva and size else "a PE file without a .NET header"


def macho(data, executable):
    """What is wrong with a signed Mach-O arm64 executable or dylib (a universal file's arm64 part counts); None if right."""
    magic, = struct.unpack_from(">I", data, 0)
    if magic in (0xCAFEBABE, 0xCAFEBABF):
        count, = struct.unpack_from(">I", data, 4)
        wide = magic == 0xCAFEBABF
        for i in range(count):
            if wide:
                cpu, _, offset, size = struct.unpack_from(">iiQQ", data, 8 + i * 32)
            else:
                cpu, _, offset, size = struct.unpack_from(">iiII", data, 8 + i * 20)
            if cpu == 0x0100000C:
                return macho(data[offset:offset + size], executable)
        return "a universal Mach-O file without an arm64 part"
    if data[:4] != b"\xcf\xfa\xed\xfe":
        return "not a 64-bit little-endian Mach-O file"
    cpu, _, filetype, ncmds = struct.unpack_from("<iiII", data, 4)
    if cpu != 0x0100000C:
        return f"a Mach-O file for cpu {cpu:#x}, not arm64"
    want = 2 if executable else 6
    if filetype != want:
        return f"a Mach-O file of type {filetype}, not {'an executable' if executable else 'a dylib'}"
    at, signed = 32, False
    for _ in range(ncmds):
        cmd, size = struct.unpack_from("<II", data, at)
        signed |= cmd == 0x1D
        at += size
    return None if signed else "a Mach-O file without a code signature (Apple silicon refuses to start it)"


FORMATS = {"elf": elf, "pe": pe, "macho": macho}
FORMAT_NAMES = {"elf": "ELF x86-64", "pe": "PE x86-64", "macho": "Mach-O arm64, signed"}


def content_problems(archive, top, base):
    """Differences between the archive's content folder and the folder at base (the repository's)."""
    ours = {}
    for folder, _, names in os.walk(base):
        for name in names:
            full = os.path.join(folder, name)
            ours[os.path.relpath(full, base).replace(os.sep, "/")] = full
    prefix = f"{top}/content/"
    theirs = {name[len(prefix):]: name for name in archive.files if name.startswith(prefix)}
    problems = [f"content/{p} is missing" for p in sorted(set(ours) - set(theirs))]
    problems += [f"content/{p} is not in the repository" for p in sorted(set(theirs) - set(ours))]
    for p in sorted(set(ours) & set(theirs)):
        with open(ours[p], "rb") as f:
            if hashlib.sha256(f.read()).digest() != hashlib.sha256(archive.read(theirs[p])).digest():
                problems.append(f"content/{p} differs from the repository's")
    return problems, len(ours)


def check(path, content=os.path.join(ROOT, "content")):
    """The problems of one archive, and what it holds when there are none; its content must equal the folder content."""
    name = os.path.basename(path)
    rid = name.removeprefix("Parkour-").removesuffix(".tar.gz").removesuffix(".zip")
    if rid not in SYSTEMS:
        return [f"cannot tell the system from the name (expected Parkour-RID.tar.gz or .zip, RID one of {', '.join(SYSTEMS)})"], ""
    system = SYSTEMS[rid]
    if (name.endswith(".zip")) != (rid.startswith("win-")):
        return [f"a {rid} archive should be a {'.zip' if rid.startswith('win-') else '.tar.gz'}"], ""
    try:
        archive = Archive(path)
    except (OSError, tarfile.TarError, zipfile.BadZipFile) as e:
        return [f"cannot be read: {e}"], ""
    top = f"Parkour-{rid}"
    problems = [f"{n} lies outside the folder {top}/" for n in archive.files if not n.startswith(top + "/")][:3]
    is_format = FORMATS[system["fmt"]]

    def binary(file, executable):
        full = f"{top}/{file}"
        if full not in archive.files:
            problems.append(f"{file} is missing")
            return False
        problem = is_format(archive.read(full), executable)
        if problem:
            problems.append(f"{file} is {problem}")
        if executable and not rid.startswith("win-") and not archive.executable(full):
            problems.append(f"{file} may not be run (no execute permission)")
        return problem is None

    binary(system["exe"], True)
    binary(system["raylib"], False)
    for other in sorted(ALL_RAYLIBS - {system["raylib"]}):
        if f"{top}/{other}" in archive.files:
            problems.append(f"{other} belongs to another system")

    # A .NET build carries the game's assemblies and its own runtime; a native one is the executable alone.
    kind = "native"
    if f"{top}/Parkour.dll" in archive.files:
        kind = ".NET, self-contained"
        for assembly in MANAGED:
            full = f"{top}/{assembly}"
            if full not in archive.files:
                problems.append(f"{assembly} is missing")
            elif (problem := managed_assembly(archive.read(full))):
                problems.append(f"{assembly} is {problem}")
        for library in system["runtime"]:
            binary(library, False)

    for licence in LICENCES:
        full = f"{top}/LICENSES/{licence}"
        if full not in archive.files or not archive.read(full).strip():
            problems.append(f"LICENSES/{licence} is missing or empty")
    how = f"{top}/HOW-TO-PLAY.txt"
    if how not in archive.files or system["exe"].encode() not in archive.read(how):
        problems.append(f"HOW-TO-PLAY.txt is missing or does not name {system['exe']}")
    leftovers = [n for n in archive.files if n.count("/") == 1 and n.endswith((".pdb", ".dbg", ".xml"))]
    if leftovers:
        problems.append(f"build leftovers beside the executable: {', '.join(sorted(os.path.basename(n) for n in leftovers))}")

    differences, files = content_problems(archive, top, content)
    problems += differences[:10] + ([f"... and {len(differences) - 10} more content differences"] if len(differences) > 10 else [])
    return problems, f"{system['exe']} ({FORMAT_NAMES[system['fmt']]}, {kind}), {system['raylib']}, content ({files} files) as in the repository, licences, how to play"


def main():
    if len(sys.argv) < 2:
        raise SystemExit(__doc__)
    failed = False
    for path in sys.argv[1:]:
        problems, holds = check(path)
        if problems:
            failed = True
            print(f"{path}: " + "; ".join(problems))
        else:
            print(f"{path}: ok: {holds}")
    sys.exit(1 if failed else 0)


if __name__ == "__main__":
    main()
