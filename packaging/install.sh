#!/bin/sh
# Installs Flying Car for this user: the game into $XDG_DATA_HOME/flyingcar-game (~/.local/share when
# XDG_DATA_HOME is unset), its menu entry, icons and AppStream metainfo under applications/,
# icons/hicolor/NxN/apps/ and metainfo/ there, and a `flyingcar` command in ~/.local/bin.
# Run it from the unpacked folder: ./install.sh   Take it all away again: ./install.sh --uninstall
# Settings and saves (in $XDG_DATA_HOME/FlyingCar) are never touched.
set -eu

id=org.flyingcar.flyingcar
here=$(cd "$(dirname "$0")" && pwd)
data=${XDG_DATA_HOME:-$HOME/.local/share}
case $data in /*) ;; *) data=$HOME/.local/share ;; esac # the XDG rule: a relative path is ignored
bin=$HOME/.local/bin
game=$data/flyingcar-game
sizes="48 64 128 256"

refresh() {
  # Menus and icon caches pick the change up sooner where these tools are installed; nothing needs them.
  command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database -q "$data/applications" 2>/dev/null || true
  command -v gtk-update-icon-cache >/dev/null 2>&1 && gtk-update-icon-cache -q -t "$data/icons/hicolor" 2>/dev/null || true
}

if [ "${1:-}" = "--uninstall" ]; then
  rm -rf "$game"
  rm -f "$data/applications/$id.desktop" "$data/metainfo/$id.metainfo.xml"
  for n in $sizes; do rm -f "$data/icons/hicolor/${n}x${n}/apps/$id.png"; done
  [ -L "$bin/flyingcar" ] && rm -f "$bin/flyingcar"
  refresh
  echo "Flying Car is uninstalled (settings and saves stay in $data/FlyingCar)."
  exit 0
fi
if [ $# -gt 0 ]; then
  echo "usage: $0 [--uninstall]" >&2
  exit 2
fi

if [ "$here" != "$game" ]; then
  rm -rf "$game.new"
  mkdir -p "$game.new"
  cp -R "$here/." "$game.new/"
  rm -rf "$game"
  mv "$game.new" "$game"
fi

mkdir -p "$data/applications" "$data/metainfo"
# The menu entry starts the installed copy by its full path: ~/.local/bin is not on every menu's PATH.
sed "s|^Exec=.*|Exec=\"$game/flyingcar\"|" "$here/share/applications/$id.desktop" >"$data/applications/$id.desktop"
cp "$here/share/metainfo/$id.metainfo.xml" "$data/metainfo/$id.metainfo.xml"
for n in $sizes; do
  mkdir -p "$data/icons/hicolor/${n}x${n}/apps"
  cp "$here/share/icons/hicolor/${n}x${n}/apps/$id.png" "$data/icons/hicolor/${n}x${n}/apps/$id.png"
done
mkdir -p "$bin"
ln -sf "$game/flyingcar" "$bin/flyingcar"
refresh
echo "Flying Car is installed in $game: find it in your applications menu, or run flyingcar."
