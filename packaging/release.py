#!/usr/bin/env python3
"""The steps of ./release that are easier in a few lines of Python than in the shell: the notices, the files made
from templates, the zip files, and the checks of what the downloads carry. Standard library only.

Usage: packaging/release.py COMMAND ARGS...   (./release calls it; see each command below)
"""

import hashlib
import html
import json
import os
import plistlib
import re
import stat
import struct
import sys
import time
import xml.etree.ElementTree as ElementTree
import zipfile
from pathlib import Path

ROOT = Path(__file__).resolve().parent.parent
APP_ID = "io.github.rollway.Rollway"


def fail(message):
    print("release: " + message, file=sys.stderr)
    sys.exit(1)


# --- the version and the changelog ------------------------------------------------------------------------------

def version():
    """The one version number, from Directory.Build.props."""
    props = ElementTree.parse(ROOT / "Directory.Build.props").getroot()
    found = [e.text.strip() for e in props.iter("Version") if e.text]
    if len(found) != 1 or not re.fullmatch(r"\d+\.\d+\.\d+", found[0]):
        fail("Directory.Build.props must hold one Version of the form 1.2.3 (found %r)" % found)
    return found[0]


def releases():
    """The releases of CHANGELOG.md, newest first: (version, date, paragraphs, bullets)."""
    text = (ROOT / "CHANGELOG.md").read_text(encoding="utf-8")
    found = []
    for block in re.split(r"^## ", text, flags=re.M)[1:]:
        head, _, body = block.partition("\n")
        m = re.fullmatch(r"(\d+\.\d+\.\d+) \((\d{4}-\d{2}-\d{2})\)\s*", head)
        if not m:
            fail("CHANGELOG.md: a release heading reads '## 1.2.3 (YYYY-MM-DD)', not '## %s'" % head)
        paragraphs, bullets, current = [], [], []
        for line in body.splitlines():
            if line.startswith("- "):
                bullets.append(line[2:].strip())
            elif line.startswith("  ") and bullets:
                bullets[-1] += " " + line.strip()
            elif line.strip():
                current.append(line.strip())
            elif current:
                paragraphs.append(" ".join(current))
                current = []
        if current:
            paragraphs.append(" ".join(current))
        found.append((m.group(1), m.group(2), paragraphs, bullets))
    if not found:
        fail("CHANGELOG.md has no release")
    return found


def cmd_version(_args):
    """version: prints the version, after checking that the changelog starts with it."""
    v = version()
    newest = releases()[0][0]
    if newest != v:
        fail("the newest release in CHANGELOG.md is %s, but Directory.Build.props says %s" % (newest, v))
    print(v)


def release_date():
    return releases()[0][1]


# --- notices ----------------------------------------------------------------------------------------------------

def nuget_root():
    return Path(os.environ.get("NUGET_PACKAGES") or Path.home() / ".nuget" / "packages")


def package_versions():
    props = ElementTree.parse(ROOT / "Directory.Packages.props").getroot()
    return {e.get("Include"): e.get("Version") for e in props.iter("PackageVersion")}


def package_file(package, name):
    ver = package_versions().get(package)
    if ver is None:
        fail("Directory.Packages.props pins no version of " + package)
    path = nuget_root() / package.lower() / ver / name
    if not path.is_file():
        fail("%s is missing: restore the packages first (dotnet restore)" % path)
    return path


def read_text(path):
    return path.read_text(encoding="utf-8-sig").replace("\r\n", "\n").rstrip() + "\n"


# What each package that the downloads carry is covered by: the component it belongs to. A package of a download
# that is not named here stops the release, so that nothing ships without its notice.
COMPONENT_OF_PACKAGE = {
    "runtimepack.Microsoft.NETCore.App.Runtime": "dotnet",
    "Raylib-cs": "raylib",
    "Jitter2": "jitter",
    "SkiaSharp": "skia",
    "SkiaSharp.NativeAssets.Linux.NoDependencies": "skia",
    "SkiaSharp.NativeAssets.Win32": "skia",
    "SkiaSharp.NativeAssets.macOS": "skia",
    "HarfBuzzSharp": "skia",
    "HarfBuzzSharp.NativeAssets.Linux": "skia",
    "HarfBuzzSharp.NativeAssets.Win32": "skia",
    "HarfBuzzSharp.NativeAssets.macOS": "skia",
}


def shipped_fonts():
    """The font files the game carries, with the licence files beside them."""
    folder = ROOT / "game" / "assets" / "fonts"
    if not folder.is_dir():
        return [], []
    fonts = sorted(p for p in folder.rglob("*") if p.suffix.lower() in (".ttf", ".otf", ".ttc"))
    licences = sorted(p for p in folder.rglob("*") if p.is_file() and re.match(r"(?i)(ofl|licen[cs]e)", p.name))
    return fonts, licences


def notices(runtime_version):
    v = package_versions()
    runtime = nuget_root() / "microsoft.netcore.app.runtime.linux-x64" / runtime_version
    if not (runtime / "THIRD-PARTY-NOTICES.TXT").is_file():
        fail("the .NET runtime pack %s is not in %s: publish for linux-x64 first" % (runtime_version, nuget_root()))

    sections = [
        (".NET runtime %s (MIT), with the notices of what it includes" % runtime_version,
         "The runtime the game runs on, carried whole by every download (the runtime pack's LICENSE.TXT and "
         "THIRD-PARTY-NOTICES.TXT).",
         [read_text(runtime / "LICENSE.TXT"), read_text(runtime / "THIRD-PARTY-NOTICES.TXT")]),
        ("raylib 5.5 (zlib), with GLFW, miniaudio and the other libraries built into it",
         "The window, drawing, input and sound library (libraylib.so, libraylib.dylib, raylib.dll), as the "
         "Raylib-cs %s package carries it; the package has no licence file, so the texts are raylib's own, from "
         "its sources at the 5.5 release." % v["Raylib-cs"],
         [read_text(ROOT / "packaging" / "licenses" / "raylib.txt")]),
        ("Raylib-cs %s (zlib)" % v["Raylib-cs"],
         "raylib's binding for .NET (Raylib-cs.dll); its package names the zlib licence and carries no text, "
         "which is taken from its sources at the commit the package names.",
         [read_text(ROOT / "packaging" / "licenses" / "raylib-cs.txt")]),
        ("Jitter2 %s (MIT), with the notices of what it derives from" % v["Jitter2"],
         "The physics engine (Jitter2.dll); the package's LICENSE and THIRD-PARTY-NOTICES.txt.",
         [read_text(package_file("Jitter2", "LICENSE")), read_text(package_file("Jitter2", "THIRD-PARTY-NOTICES.txt"))]),
        ("SkiaSharp %s and HarfBuzzSharp %s (MIT), with the notices of Skia, HarfBuzz and the libraries in them"
         % (v["SkiaSharp"], v["HarfBuzzSharp"]),
         "2D drawing and text shaping (SkiaSharp.dll, HarfBuzzSharp.dll and their native libraries libSkiaSharp "
         "and libHarfBuzzSharp); the packages' LICENSE.txt and THIRD-PARTY-NOTICES.txt, the same in each of them.",
         [read_text(package_file("SkiaSharp", "LICENSE.txt")),
          read_text(package_file("SkiaSharp.NativeAssets.Linux.NoDependencies", "THIRD-PARTY-NOTICES.txt"))]),
    ]
    # Every package of one family must carry the same texts as the one quoted, or its own would be owed too.
    for family, quoted in (("SkiaSharp", "SkiaSharp.NativeAssets.Linux.NoDependencies"),
                           ("HarfBuzzSharp", "SkiaSharp.NativeAssets.Linux.NoDependencies")):
        for package in v:
            if package == family or package.startswith(family + ".NativeAssets."):
                for name in ("LICENSE.txt", "THIRD-PARTY-NOTICES.txt"):
                    path = nuget_root() / package.lower() / v[package] / name
                    source = package_file(quoted if name.startswith("THIRD") else "SkiaSharp", name)
                    if path.is_file() and read_text(path) != read_text(source):
                        fail("%s of %s differs from the one quoted: quote it too" % (name, package))

    fonts, licences = shipped_fonts()
    if fonts:
        if not licences:
            fail("game/assets/fonts carries fonts but no licence file (OFL.txt) beside them")
        sections.append((
            "Noto fonts (SIL Open Font License 1.1)",
            "The faces the texts are drawn in: " + ", ".join(p.name for p in fonts) + "; the licence file they "
            "ship with.",
            [read_text(p) for p in licences]))

    words = ROOT / "game" / "assets" / "words" / "thai.gz"
    if words.is_file():
        sections.append((
            "ICU's Thai word list (Unicode licence)",
            "The Thai words the lines of Thai text are broken between (assets/words/thai.gz): ICU's Thai "
            "dictionary, thaidict, as ICU 72 carries it, with a few words of the game's texts added.",
            [read_text(ROOT / "packaging" / "licenses" / "icu-thai-words.txt")]))

    out = ["Rollway: third-party notices", "",
           "Rollway's own code, and the art and sound that it paints and synthesises, are under the MIT licence",
           "(LICENSE). The downloads also carry the components below, each under its own licence, whose texts",
           "follow in full.", ""]
    for i, (title, _, _) in enumerate(sections, 1):
        out.append("  %d. %s" % (i, title))
    for i, (title, about, texts) in enumerate(sections, 1):
        out += ["", "", "=" * 100, "%d. %s" % (i, title), "=" * 100, ""]
        out += wrap(about, 100)
        for text in texts:
            out += ["", "-" * 100, ""]
            out.append(text.rstrip("\n"))
    return "\n".join(out) + "\n"


def wrap(text, width):
    lines, line = [], ""
    for word in text.split():
        if line and len(line) + 1 + len(word) > width:
            lines.append(line)
            line = word
        else:
            line = (line + " " + word) if line else word
    if line:
        lines.append(line)
    return lines


def cmd_notices(args):
    """notices RUNTIME_VERSION [OUT]: writes THIRD-PARTY-NOTICES (to OUT, else to standard output)."""
    text = notices(args[0])
    if len(args) > 1:
        Path(args[1]).write_text(text, encoding="utf-8")
    else:
        sys.stdout.write(text)


def cmd_deps_check(args):
    """deps-check PUBLISH_DIR: every package the publish carries has its notice; prints the runtime version."""
    deps = json.loads(next(Path(args[0]).glob("*.deps.json")).read_text(encoding="utf-8"))
    runtime = None
    for key, lib in deps["libraries"].items():
        name, _, ver = key.partition("/")
        if lib["type"] == "project":
            continue
        if lib["type"] == "runtimepack":
            runtime = ver
            name = name.rsplit(".", 1)[0]
        if name not in COMPONENT_OF_PACKAGE:
            fail("%s carries %s %s, which THIRD-PARTY-NOTICES does not cover: add its notice in packaging/release.py"
                 % (args[0], name, ver))
        pinned = package_versions().get(name)
        if lib["type"] == "package" and pinned != ver:
            fail("%s carries %s %s, but Directory.Packages.props pins %s" % (args[0], name, ver, pinned))
    if runtime is None:
        fail(args[0] + " is not self-contained: it carries no runtime pack")
    print(runtime)


# --- files made from templates ----------------------------------------------------------------------------------

def cmd_metainfo(args):
    """metainfo OUT: the AppStream metainfo, its releases from CHANGELOG.md."""
    template = (ROOT / "packaging" / (APP_ID + ".metainfo.xml")).read_text(encoding="utf-8")
    entries = []
    for ver, date, paragraphs, bullets in releases():
        body = "".join("\n        <p>%s</p>" % html.escape(p, quote=False) for p in paragraphs)
        if bullets:
            body += "\n        <ul>" + "".join("\n          <li>%s</li>" % html.escape(b, quote=False) for b in bullets)
            body += "\n        </ul>"
        entries.append('    <release version="%s" date="%s">\n      <description>%s\n      </description>\n    </release>'
                       % (ver, date, body))
    text = template.replace("  <!-- @RELEASES@ -->", "  <releases>\n" + "\n".join(entries) + "\n  </releases>")
    if "@RELEASES@" in text or "<releases>" not in text:
        fail("the metainfo template has no <!-- @RELEASES@ --> line")
    Path(args[0]).write_text(text, encoding="utf-8")


def cmd_plist(args):
    """plist OUT: the bundle's Info.plist with the version filled in, read back and checked."""
    v = version()
    text = (ROOT / "packaging" / "Info.plist").read_text(encoding="utf-8").replace("@VERSION@", v)
    Path(args[0]).write_text(text, encoding="utf-8")
    with open(args[0], "rb") as f:
        plist = plistlib.load(f)
    expected = {
        "CFBundleIdentifier": APP_ID, "CFBundleExecutable": "Rollway", "CFBundleIconFile": "rollway.icns",
        "CFBundlePackageType": "APPL", "CFBundleShortVersionString": v, "CFBundleVersion": v,
        "NSHighResolutionCapable": True,
    }
    for key, value in expected.items():
        if plist.get(key) != value:
            fail("Info.plist: %s is %r, not %r" % (key, plist.get(key), value))
    if not re.fullmatch(r"\d+\.\d+", str(plist.get("LSMinimumSystemVersion", ""))):
        fail("Info.plist: LSMinimumSystemVersion is missing")


def cmd_control(args):
    """control OUT INSTALLED_KB DEPENDS: the Debian control file."""
    text = (ROOT / "packaging" / "debian" / "control").read_text(encoding="utf-8")
    text = text.replace("@VERSION@", version()).replace("@INSTALLED_SIZE@", args[1]).replace("@DEPENDS@", args[2])
    if "@" in text:
        fail("packaging/debian/control has a field left unfilled")
    Path(args[0]).write_text(text, encoding="utf-8")


# --- archives ---------------------------------------------------------------------------------------------------

def source_time():
    """The time every file of a download is stamped with: the commit's, so that the same commit gives the same files."""
    stamp = int(os.environ.get("SOURCE_DATE_EPOCH", "0") or 0) or int(time.time())
    return max(stamp, 315532800)   # zip cannot go before 1980


def cmd_zip(args):
    """zip OUT DIR...: a zip of each DIR under its own name, keeping the executable bits (macOS reads them)."""
    out, dirs = Path(args[0]), [Path(d) for d in args[1:]]
    stamp = time.gmtime(source_time())[:6]
    with zipfile.ZipFile(out, "w", compression=zipfile.ZIP_DEFLATED, compresslevel=9) as z:
        for top in dirs:
            paths = [top] + sorted(top.rglob("*"))
            for path in paths:
                name = path.relative_to(top.parent).as_posix()
                mode = path.lstat().st_mode
                if path.is_symlink():
                    fail("%s is a link; downloads carry none" % path)
                info = zipfile.ZipInfo(name + ("/" if path.is_dir() else ""), date_time=stamp)
                info.create_system = 3   # unix, so that the modes below are read
                if path.is_dir():
                    info.external_attr = ((stat.S_IFDIR | 0o755) << 16) | 0x10
                    z.writestr(info, b"")
                else:
                    perm = 0o755 if mode & 0o111 else 0o644
                    info.external_attr = (stat.S_IFREG | perm) << 16
                    info.compress_type = zipfile.ZIP_DEFLATED
                    z.writestr(info, path.read_bytes())


# --- checks of what the downloads carry -------------------------------------------------------------------------

def pe_sections(data):
    pe = struct.unpack_from("<I", data, 0x3C)[0]
    if data[pe:pe + 4] != b"PE\0\0":
        fail("not a PE file")
    machine, nsections, _, _, _, opt_size, _ = struct.unpack_from("<HHIIIHH", data, pe + 4)
    opt = pe + 24
    magic = struct.unpack_from("<H", data, opt)[0]
    subsystem = struct.unpack_from("<H", data, opt + 68)[0]
    dirs = opt + (112 if magic == 0x20B else 96)
    directories = [struct.unpack_from("<II", data, dirs + 8 * i) for i in range(16)]
    table = opt + opt_size
    sections = []
    for i in range(nsections):
        _, vsize, vaddr, rsize, raddr = struct.unpack_from("<8sIIII", data, table + 40 * i)
        sections.append((vaddr, max(vsize, rsize), raddr))
    return machine, subsystem, directories, sections


def rva_to_offset(sections, rva):
    for vaddr, size, raddr in sections:
        if vaddr <= rva < vaddr + size:
            return rva - vaddr + raddr
    fail("an address outside every section")


def resource_types(data, directories, sections):
    rva = directories[2][0]
    if not rva:
        return set()
    base = rva_to_offset(sections, rva)
    named, ids = struct.unpack_from("<HH", data, base + 12)
    return {struct.unpack_from("<I", data, base + 16 + 8 * i)[0] for i in range(named, named + ids)}


def is_ready_to_run(path):
    data = Path(path).read_bytes()
    _, _, directories, sections = pe_sections(data)
    clr = directories[14][0]
    if not clr:
        return False
    header = rva_to_offset(sections, clr)
    managed_native_rva = struct.unpack_from("<I", data, header + 64)[0]
    return managed_native_rva != 0 and data[rva_to_offset(sections, managed_native_rva):][:4] == b"RTR\0"


def cmd_check_windows(args):
    """check-windows DIR: Rollway.exe is an x64 windowed program with the icon and the version; R2R code."""
    folder, v = Path(args[0]), version()
    data = (folder / "Rollway.exe").read_bytes()
    machine, subsystem, directories, sections = pe_sections(data)
    if machine != 0x8664:
        fail("Rollway.exe is not x64 (machine %#x)" % machine)
    if subsystem != 2:
        fail("Rollway.exe has subsystem %d, not 2 (a windowed program)" % subsystem)
    types = resource_types(data, directories, sections)
    if not {3, 14, 16} <= types:   # RT_ICON, RT_GROUP_ICON, RT_VERSION
        fail("Rollway.exe lacks the icon or the version among its resources (types %s)" % sorted(types))
    text = data.decode("utf-16-le", errors="ignore") + data[1:].decode("utf-16-le", errors="ignore")
    for key, value in (("ProductName", "Rollway"), ("CompanyName", "The Rollway authors"),
                       ("ProductVersion", v), ("FileVersion", v + ".0")):
        if not re.search(re.escape(key) + "\0+" + re.escape(value) + "\0", text):
            fail("Rollway.exe's version resource has no %s %s" % (key, value))
    if not is_ready_to_run(folder / "Rollway.dll"):
        fail("Rollway.dll is not compiled ahead of time (ReadyToRun)")
    print("  Rollway.exe: x64, subsystem 2 (windowed), icon and version %s in its resources; ReadyToRun code" % v)


MACHO_CPU = {0x01000007: "x86_64", 0x0100000C: "arm64"}


def macho_slices(data):
    magic = struct.unpack_from(">I", data)[0]
    if magic == 0xCAFEBABE:
        count = struct.unpack_from(">I", data, 4)[0]
        for i in range(count):
            _, _, offset, size, _ = struct.unpack_from(">iiIII", data, 8 + 20 * i)
            yield data[offset:offset + size]
    elif magic == 0xCFFAEDFE:
        yield data


def macho_info(s):
    """(architecture, signature, minimum macOS) of one slice."""
    cpu, _, _, ncmds = struct.unpack_from("<iiII", s, 4)
    offset, signature, minos = 32, "unsigned", None
    for _ in range(ncmds):
        cmd, size = struct.unpack_from("<II", s, offset)
        if cmd == 0x1D:   # LC_CODE_SIGNATURE
            dataoff, datasize = struct.unpack_from("<II", s, offset + 8)
            blob = s[dataoff:dataoff + datasize]
            _, _, count = struct.unpack_from(">III", blob)
            signature = "signed"
            for i in range(count):
                _, boff = struct.unpack_from(">II", blob, 12 + 8 * i)
                if struct.unpack_from(">I", blob, boff)[0] == 0xFADE0C02:   # the code directory
                    flags = struct.unpack_from(">I", blob, boff + 12)[0]
                    signature = "ad hoc" if flags & 0x2 else "signed"
                    break
        elif cmd == 0x32:   # LC_BUILD_VERSION
            raw = struct.unpack_from("<I", s, offset + 12)[0]
            minos = (raw >> 16, (raw >> 8) & 0xFF)
        elif cmd == 0x24:   # LC_VERSION_MIN_MACOSX
            raw = struct.unpack_from("<I", s, offset + 8)[0]
            minos = (raw >> 16, (raw >> 8) & 0xFF)
        offset += size
    return MACHO_CPU.get(cpu, hex(cpu)), signature, minos


def cmd_check_macos(args):
    """check-macos APP ARCH: every Mach-O file has the architecture; on arm64 each is signed, as macOS demands."""
    app, arch = Path(args[0]), args[1]
    plist = plistlib.loads((app / "Contents" / "Info.plist").read_bytes())
    wanted = tuple(int(x) for x in plist["LSMinimumSystemVersion"].split("."))
    newest, files = (0, 0), 0
    for path in sorted((app / "Contents" / "MacOS").rglob("*")):
        if not path.is_file():
            continue
        data = path.read_bytes()
        slices = [macho_info(s) for s in macho_slices(data)]
        if not slices:
            continue
        files += 1
        mine = [s for s in slices if s[0] == arch]
        if not mine:
            fail("%s has no %s code (it has %s)" % (path.name, arch, [s[0] for s in slices]))
        _, signature, minos = mine[0]
        if arch == "arm64" and signature == "unsigned":
            fail("%s is not signed; macOS on Apple silicon runs no unsigned code" % path.name)
        if path.name == "Rollway" and signature != "ad hoc":
            fail("the Rollway launcher is %s, not signed ad hoc" % signature)
        if minos and minos > newest:
            newest, newest_name = minos, path.name
    if not (app / "Contents" / "Resources" / "rollway.icns").is_file():
        fail("the bundle has no Contents/Resources/rollway.icns")
    if newest > wanted:
        # A bundle that opens on a system whose loader then refuses a library of its own is worse than one
        # that says at once which macOS it needs.
        fail("%s asks for macOS %d.%d, above the bundle's LSMinimumSystemVersion %s" % (
            newest_name, newest[0], newest[1], plist["LSMinimumSystemVersion"]))
    print("  %s: %d Mach-O files, all with %s code%s, the launcher signed ad hoc, none asking for more than macOS %s" % (
        app.parent.name, files, arch, ", all signed" if arch == "arm64" else "", plist["LSMinimumSystemVersion"]))


def cmd_check_icons(args):
    """check-icons DIR: the PNG sizes, the .ico and the .icns hold what they should."""
    folder = Path(args[0])

    def png_size(data):
        if data[:8] != b"\x89PNG\r\n\x1a\n":
            fail("an icon image is not a PNG")
        return struct.unpack_from(">II", data, 16)

    for size in (16, 24, 32, 48, 64, 128, 256, 512):
        if png_size((folder / ("rollway-%d.png" % size)).read_bytes()) != (size, size):
            fail("rollway-%d.png is not %d px square" % (size, size))
    ico = (folder / "rollway.ico").read_bytes()
    reserved, kind, count = struct.unpack_from("<HHH", ico)
    sizes = []
    for i in range(count):
        w, h, _, _, _, _, length, offset = struct.unpack_from("<BBBBHHII", ico, 6 + 16 * i)
        pw, ph = png_size(ico[offset:offset + length])
        if (pw, ph) != (w or 256, h or 256):
            fail("rollway.ico: an entry says %dx%d and holds %dx%d" % (w or 256, h or 256, pw, ph))
        sizes.append(pw)
    if (reserved, kind) != (0, 1) or sorted(sizes) != [16, 24, 32, 48, 64, 128, 256]:
        fail("rollway.ico holds sizes %s" % sizes)
    icns = (folder / "rollway.icns").read_bytes()
    if icns[:4] != b"icns" or struct.unpack_from(">I", icns, 4)[0] != len(icns):
        fail("rollway.icns has a wrong header")
    offset, types = 8, {}
    while offset < len(icns):
        kind, length = icns[offset:offset + 4].decode("ascii"), struct.unpack_from(">I", icns, offset + 4)[0]
        types[kind] = png_size(icns[offset + 8:offset + length])[0]
        offset += length
    expected = {"icp4": 16, "icp5": 32, "icp6": 64, "ic07": 128, "ic08": 256, "ic09": 512, "ic10": 1024,
                "ic11": 32, "ic12": 64, "ic13": 256, "ic14": 512}
    if types != expected:
        fail("rollway.icns holds %s" % types)
    print("  icons: 8 PNG sizes; rollway.ico with %d sizes; rollway.icns with %d PNG elements" % (count, len(types)))


def cmd_check_r2r(args):
    """check-r2r DLL...: each assembly carries code compiled ahead of time."""
    for path in args:
        if not is_ready_to_run(path):
            fail("%s is not compiled ahead of time (ReadyToRun)" % path)


def cmd_check_native(args):
    """check-native EXECUTABLE: a native x64 Linux executable (native AOT), with no .NET runtime beside it."""
    path = Path(args[0])
    data = path.read_bytes()
    if data[:4] != b"\x7fELF" or data[4] != 2 or struct.unpack_from("<H", data, 18)[0] != 62:
        fail("%s is not a 64-bit x64 ELF executable" % path)
    beside = sorted(p.name for p in path.parent.iterdir() if p.suffix == ".dll" or p.name.startswith("libcoreclr"))
    if beside:
        fail("%s is not natively compiled: %s lie beside it" % (path, ", ".join(beside[:3])))
    print("  %s: native x64 code, %.1f MB, no runtime beside it" % (path.name, len(data) / 1e6))


DOWNLOADS = ("*.tar.gz", "*.deb", "*.zip")
LIMIT_MB = 60


def downloads(folder):
    return sorted(p for pattern in DOWNLOADS for p in Path(folder).glob(pattern))


def deb_members(path):
    """The names of the files in a .deb's data archive (an ar archive holding tar archives)."""
    import io
    import tarfile
    data = path.read_bytes()
    if data[:8] != b"!<arch>\n":
        fail(path.name + " is not an ar archive")
    offset, names = 8, []
    while offset < len(data):
        name = data[offset:offset + 16].decode().strip().rstrip("/")
        size = int(data[offset + 48:offset + 58].decode().strip())
        body = data[offset + 60:offset + 60 + size]
        if name.startswith("data.tar"):
            with tarfile.open(fileobj=io.BytesIO(body)) as t:
                names = t.getnames()
        offset += 60 + size + (size % 2)
    return names


def cmd_check_downloads(args):
    """check-downloads DIR: no debugging files and none over the size limit in any download."""
    import tarfile
    found = downloads(args[0])
    if not found:
        fail("no download in " + args[0])
    for path in found:
        if path.name.endswith(".tar.gz"):
            with tarfile.open(path) as t:
                names = t.getnames()
                launcher = t.getmember(names[0] + "/rollway")
                if not launcher.mode & 0o111:
                    fail(path.name + ": the launcher is not executable")
        elif path.suffix == ".deb":
            names = deb_members(path)
        else:
            with zipfile.ZipFile(path) as z:
                names = z.namelist()
                executable = [i for i in z.infolist() if (i.external_attr >> 16) & 0o111 and not i.is_dir()]
                if "macos" in path.name and not any(i.filename.endswith("Contents/MacOS/Rollway") for i in executable):
                    fail(path.name + ": the bundle's launcher is not executable in the zip")
        debugging = [n for n in names if re.search(r"(?i)\.(pdb|dbg)$|\.dsym(/|$)", n)]
        if debugging:
            fail("%s carries debugging files: %s" % (path.name, debugging[:5]))
        mb = path.stat().st_size / 1048576
        if mb >= LIMIT_MB:
            fail("%s is %.1f MB, over the %d MB a download may take" % (path.name, mb, LIMIT_MB))


def cmd_list(args):
    """list DIR: each download with its size, then the checksums into DIR/SHA256SUMS."""
    lines = []
    for path in downloads(args[0]):
        size = path.stat().st_size
        print("  %-40s %11d bytes  %5.1f MB" % (path.name, size, size / 1048576))
        lines.append("%s  %s\n" % (hashlib.sha256(path.read_bytes()).hexdigest(), path.name))
    (Path(args[0]) / "SHA256SUMS").write_text("".join(lines), encoding="utf-8")


COMMANDS = {
    "version": cmd_version, "notices": cmd_notices, "deps-check": cmd_deps_check, "metainfo": cmd_metainfo,
    "plist": cmd_plist, "control": cmd_control, "zip": cmd_zip, "check-windows": cmd_check_windows,
    "check-macos": cmd_check_macos, "check-icons": cmd_check_icons, "check-r2r": cmd_check_r2r,
    "check-native": cmd_check_native,
    "check-downloads": cmd_check_downloads, "list": cmd_list,
}

if __name__ == "__main__":
    if len(sys.argv) < 2 or sys.argv[1] not in COMMANDS:
        fail("usage: release.py %s ARGS..." % "|".join(COMMANDS))
    COMMANDS[sys.argv[1]](sys.argv[2:])
