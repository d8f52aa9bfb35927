#!/bin/sh
# Makes the release archives: the game published self-contained (the .NET runtime inside, compiled
# ahead), with raylib's native library for the system, the font, a launcher and a README for players.
#
#   tools/release.sh [OUT_DIR] [RID ...]
#
# OUT_DIR defaults to artifacts/release; the systems default to linux-x64 win-x64 osx-arm64 osx-x64.
# Prints each archive's path and size. Needs the .NET SDK and python3 (the Windows zip).
#
#   linux-x64  FlyingCar-VERSION-linux-x64.tar.gz   flyingcar (launcher), install.sh, README.txt, game/,
#              share/ (menu entry, icons at 48/64/128/256 px, AppStream metainfo)
#   win-x64    FlyingCar-VERSION-win-x64.zip        FlyingCar.exe, README.txt, the runtime
#   osx-*      FlyingCar-VERSION-osx-*.tar.gz       Flying Car.app, README.txt
#
# The version is the newest <release> of packaging/org.flyingcar.flyingcar.metainfo.xml.
set -eu

root=$(cd "$(dirname "$0")/.." && pwd)
out=${1:-$root/artifacts/release}
[ $# -gt 0 ] && shift
rids=${*:-linux-x64 win-x64 osx-arm64 osx-x64}
id=org.flyingcar.flyingcar
pkg=$root/packaging
version=$(sed -n 's/.*<release version="\([^"]*\)".*/\1/p' "$pkg/$id.metainfo.xml" | head -1)
[ -n "$version" ] || { echo "release: no <release version=...> in $pkg/$id.metainfo.xml" >&2; exit 1; }

mkdir -p "$out"
out=$(cd "$out" && pwd)
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT

# The icons, drawn by the diagnostics program (the same drawing the window shows).
echo "release: drawing the icons"
dotnet run -c Release --project "$root/src/Diagnostics" -v quiet -- --icons "$work/icons" >/dev/null

# Publishes the game for one system into $1.
publish() {
  # Each system in folders of its own: the compiled-ahead images of one must never reach another's archive.
  dotnet publish "$root/src/Desktop/Desktop.csproj" -c Release -r "$rid" --self-contained \
    -p:AppendRuntimeIdentifierToOutputPath=true -p:DebugType=none -p:DebugSymbols=false \
    -o "$1" -v quiet -nologo >"$work/publish-$rid.log" 2>&1 || {
    cat "$work/publish-$rid.log" >&2
    echo "release: publishing $rid failed" >&2
    exit 1
  }
}

# The players' README for one system: the common text with the system's way to start and its data folder.
readme() {
  system=$1 data=$2 dest=$3
  python3 - "$pkg/readme/common.txt" "$pkg/readme/$system.txt" "$data" "$dest" <<'EOF'
import sys
common, start, data, dest = sys.argv[1:]
text = open(common).read().replace("@START@", open(start).read().rstrip("\n")).replace("@DATA@", data)
# Windows' Notepad reads either line ending today; CRLF keeps older ones happy too.
open(dest, "w", newline="\r\n" if dest.endswith("win.txt") else "\n").write(text)
EOF
}

size() {
  bytes=$(wc -c <"$1")
  awk -v b="$bytes" -v f="$(basename "$1")" 'BEGIN { printf "release: %-40s %6.1f MiB\n", f, b / 1048576 }'
}

for rid in $rids; do
  name=FlyingCar-$version-$rid
  stage=$work/$rid/$name
  echo "release: publishing $rid"
  case $rid in
    linux-*)
      publish "$stage/game"
      cp "$pkg/flyingcar" "$pkg/install.sh" "$stage/"
      chmod +x "$stage/flyingcar" "$stage/install.sh"
      readme "$rid" '~/.local/share/FlyingCar ($XDG_DATA_HOME/FlyingCar where that is set)' "$stage/README.txt"
      mkdir -p "$stage/share/applications" "$stage/share/metainfo"
      cp "$pkg/$id.desktop" "$stage/share/applications/"
      cp "$pkg/$id.metainfo.xml" "$stage/share/metainfo/"
      for n in 48 64 128 256; do
        mkdir -p "$stage/share/icons/hicolor/${n}x${n}/apps"
        cp "$work/icons/icon-$n.png" "$stage/share/icons/hicolor/${n}x${n}/apps/$id.png"
      done
      archive=$out/$name.tar.gz
      tar -C "$work/$rid" -czf "$archive" "$name"
      ;;
    win-*)
      publish "$stage"
      readme "$rid" '%LOCALAPPDATA%\FlyingCar' "$stage/README.win.txt"
      mv "$stage/README.win.txt" "$stage/README.txt"
      archive=$out/$name.zip
      rm -f "$archive"
      (cd "$work/$rid" && python3 -m zipfile -c "$archive" "$name")
      ;;
    osx-*)
      app="$stage/Flying Car.app"
      publish "$app/Contents/MacOS"
      sed "s/@VERSION@/$version/g" "$pkg/Info.plist" >"$app/Contents/Info.plist"
      readme osx '~/Library/Application Support/FlyingCar' "$stage/README.txt"
      archive=$out/$name.tar.gz
      tar -C "$work/$rid" -czf "$archive" "$name"
      ;;
    *)
      echo "release: no packaging for $rid (linux-*, win-*, osx-*)" >&2
      exit 2
      ;;
  esac
  size "$archive"
done
