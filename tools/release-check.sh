#!/bin/sh
# Proves the release archives that tools/release.sh made in DIR (default artifacts/release):
# - linux-x64: unpacked in a fresh folder, the game plays from it with no `dotnet` on the PATH, headless
#   (level 10, 600 frames) and in a window under Xvfb (level 1, 240 frames, a screenshot that is not
#   one flat colour); its metainfo passes `appstreamcli validate`, its menu entry desktop-file-validate
#   (where installed), and install.sh puts every file under the XDG folders and takes them away again.
# - win-x64 and osx-*: every file the game needs is in the archive, built for that system's processor.
#
#   tools/release-check.sh [DIR]
#
# Needs xvfb-run, xauth, appstreamcli (apt: xvfb xauth appstream) and python3.
set -eu

root=$(cd "$(dirname "$0")/.." && pwd)
dir=$(cd "${1:-$root/artifacts/release}" && pwd)
id=org.flyingcar.flyingcar
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
fail() {
  echo "release-check: $*" >&2
  exit 1
}

# ----- linux: unpack and play, with a PATH that has no dotnet -----
linux=$(ls "$dir"/FlyingCar-*-linux-x64.tar.gz 2>/dev/null | head -1)
[ -n "$linux" ] || fail "no linux-x64 archive in $dir"
mkdir "$work/unpacked"
tar -C "$work/unpacked" -xzf "$linux"
game=$(ls -d "$work/unpacked"/FlyingCar-*-linux-x64)
# The launcher needs only the shell and readlink: give it those, and nothing else.
mkdir "$work/bin"
ln -s "$(command -v readlink)" "$work/bin/readlink"
if PATH="$work/bin" command -v dotnet >/dev/null 2>&1; then fail "the bare PATH still finds dotnet"; fi
bare() { env -u DOTNET_ROOT -u DOTNET_HOST_PATH HOME="$work/home" PATH="$work/bin" "$@"; }

echo "release-check: headless level 10, 600 frames, from $(basename "$linux")"
bare "$game/flyingcar" --headless --level 10 --frames 600 --data-dir "$work/data-headless" >"$work/headless.txt" 2>&1 || {
  cat "$work/headless.txt" >&2
  fail "the unpacked game failed headless"
}
grep -q "600 headless frames" "$work/headless.txt" || { cat "$work/headless.txt" >&2; fail "the headless run did not play 600 frames"; }

echo "release-check: window, level 1, 240 frames"
timeout 120 xvfb-run -a -s "-screen 0 1280x720x24" env -u DOTNET_ROOT HOME="$work/home" PATH="$work/bin" \
  "$game/flyingcar" --level 1 --frames 240 --screenshot "$work/level1.png" --data-dir "$work/data-window" \
  >"$work/window.txt" 2>&1 || {
  grep -v '^ALSA lib' "$work/window.txt" | tail -20 >&2
  fail "the unpacked game failed in a window"
}
python3 "$root/tools/png-check.py" "$work/level1.png" 16 || fail "the released game's screenshot is flat"
[ -n "${RELEASE_CHECK_SHOT:-}" ] && cp "$work/level1.png" "$RELEASE_CHECK_SHOT"

echo "release-check: desktop entry, metainfo"
appstreamcli validate --no-net "$game/share/metainfo/$id.metainfo.xml" || fail "appstreamcli rejects the metainfo"
if command -v desktop-file-validate >/dev/null 2>&1; then
  desktop-file-validate "$game/share/applications/$id.desktop" || fail "desktop-file-validate rejects the menu entry"
fi

echo "release-check: install.sh into a fresh home"
home=$work/install-home
mkdir -p "$home"
HOME="$home" XDG_DATA_HOME="$home/xdg" "$game/install.sh" >/dev/null
data=$home/xdg
for f in "applications/$id.desktop" "metainfo/$id.metainfo.xml" flyingcar-game/flyingcar flyingcar-game/game/FlyingCar \
  icons/hicolor/48x48/apps/$id.png icons/hicolor/64x64/apps/$id.png icons/hicolor/128x128/apps/$id.png \
  icons/hicolor/256x256/apps/$id.png; do
  [ -e "$data/$f" ] || fail "install.sh left out $f"
done
grep -q "^Exec=\"$data/flyingcar-game/flyingcar\"$" "$data/applications/$id.desktop" || fail "the installed menu entry does not start the installed game"
bare "$home/.local/bin/flyingcar" --help >/dev/null || fail "the installed flyingcar command does not start"
HOME="$home" XDG_DATA_HOME="$home/xdg" "$game/install.sh" --uninstall >/dev/null
# The menu's and icon theme's caches stay: they are the system's, made anew by those tools.
left=$(find "$data" "$home/.local/bin" \( -type f -o -type l \) ! -name '*.cache' | head -1)
[ -z "$left" ] || fail "install.sh --uninstall left $left"

# ----- every archive: the files each system needs, for its processor -----
echo "release-check: archive contents"
python3 - "$dir" <<'EOF'
import glob, os, struct, sys, tarfile, zipfile

folder = sys.argv[1]
problems = []

def machine(data):
    """The processor a native file is built for, from its header."""
    if data[:4] == b"\x7fELF":
        return {62: "x64", 183: "arm64"}.get(struct.unpack_from("<H", data, 18)[0], "elf?")
    if data[:2] == b"MZ":
        pe = struct.unpack_from("<I", data, 0x3C)[0]
        return {0x8664: "x64", 0xAA64: "arm64", 0x14C: "x86"}.get(struct.unpack_from("<H", data, pe + 4)[0], "pe?")
    if data[:4] == b"\xcf\xfa\xed\xfe":
        return {0x01000007: "x64", 0x0100000C: "arm64"}.get(struct.unpack_from("<I", data, 4)[0], "macho?")
    if data[:4] == b"\xca\xfe\xba\xbe":  # a universal file: every processor it holds
        n = struct.unpack_from(">I", data, 4)[0]
        kinds = {struct.unpack_from(">I", data, 8 + 20 * i)[0] for i in range(n)}
        return "+".join(sorted({0x01000007: "x64", 0x0100000C: "arm64"}.get(k, "?") for k in kinds))
    return "unknown"

# Each system: the archive, then the files that must be in it (under its top folder) and the native ones
# whose processor is checked.
systems = {
    "linux-x64": ("tar.gz", ["flyingcar", "install.sh", "README.txt", "game/FlyingCar.dll", "game/System.Private.CoreLib.dll",
                                 "game/assets/fonts/NotoSansSC-Subset.otf", "game/FlyingCar.runtimeconfig.json"],
                  ["game/FlyingCar", "game/libraylib.so", "game/libcoreclr.so", "game/libhostfxr.so"]),
    "win-x64": ("zip", ["README.txt", "FlyingCar.dll", "System.Private.CoreLib.dll", "assets/fonts/NotoSansSC-Subset.otf",
                            "FlyingCar.runtimeconfig.json"],
                ["FlyingCar.exe", "raylib.dll", "coreclr.dll", "hostfxr.dll"]),
}
for arch in ("arm64", "x64"):
    app = "Flying Car.app/Contents/"
    systems[f"osx-{arch}"] = ("tar.gz", ["README.txt", app + "Info.plist", app + "MacOS/FlyingCar.dll",
                                             app + "MacOS/System.Private.CoreLib.dll", app + "MacOS/assets/fonts/NotoSansSC-Subset.otf"],
                              [app + "MacOS/FlyingCar", app + "MacOS/libraylib.dylib", app + "MacOS/libcoreclr.dylib",
                               app + "MacOS/libhostfxr.dylib"])

for rid, (kind, files, native) in systems.items():
    found = glob.glob(os.path.join(folder, f"FlyingCar-*-{rid}.{kind}"))
    if not found:
        problems.append(f"{rid}: no archive")
        continue
    path = found[0]
    top = os.path.basename(path)[: -len(kind) - 1]
    if kind == "zip":
        z = zipfile.ZipFile(path)
        names = set(z.namelist())
        read = lambda n: z.read(n)
        mode = lambda n: 0o755
    else:
        t = tarfile.open(path)
        members = {m.name: m for m in t.getmembers()}
        names = set(members)
        read = lambda n: t.extractfile(members[n]).read()
        mode = lambda n: members[n].mode
    arch = rid.split("-")[1]
    for f in files + native:
        if f"{top}/{f}" not in names:
            problems.append(f"{rid}: {f} missing")
    for f in native:
        name = f"{top}/{f}"
        if name not in names:
            continue
        got = machine(read(name)[:4096])
        if arch not in got.split("+"):
            problems.append(f"{rid}: {f} is built for {got}, not {arch}")
    for f in native[:1] + (["flyingcar", "install.sh"] if rid.startswith("linux") else []):
        name = f"{top}/{f}"
        if kind != "zip" and name in names and not mode(name) & 0o100:
            problems.append(f"{rid}: {f} is not executable")
    print(f"release-check: {os.path.basename(path)}: {len(names)} entries")

if problems:
    print("release-check: " + "\nrelease-check: ".join(problems), file=sys.stderr)
    sys.exit(1)
EOF
echo "release-check: the release is good"
