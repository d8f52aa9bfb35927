#!/bin/sh
# Regenerates src/Desktop/assets/fonts/NotoSansSC-Subset.otf, the font the desktop
# program draws all its text with.
#
# Needs Debian's fonts-noto-cjk and python3-fonttools:
#   apt-get install -y fonts-noto-cjk python3-fonttools
#
# The subset holds printable ASCII, common CJK and full-width punctuation, the
# 3,755 characters of GB2312 level 1, and every non-ASCII character that appears
# in a string or char literal under src/Game, so texts added to the game later
# are covered without regenerating as long as they stay within common Chinese.
set -eu

here=$(cd "$(dirname "$0")/.." && pwd)
source_font=${NOTO_CJK_TTC:-/usr/share/fonts/opentype/noto/NotoSansCJK-Regular.ttc}
out="$here/src/Desktop/assets/fonts/NotoSansSC-Subset.otf"
chars=$(mktemp)
trap 'rm -f "$chars"' EXIT

if [ ! -f "$source_font" ]; then
  echo "make-font: $source_font not found (apt-get install fonts-noto-cjk)" >&2
  exit 1
fi

/usr/bin/python3 "$here/tools/font-chars.py" "$here/src/Game" > "$chars"

# Face 2 of the collection is Simplified Chinese.
/usr/bin/python3 -m fontTools.subset "$source_font" \
  --font-number=2 \
  --text-file="$chars" \
  --no-hinting \
  --name-IDs='*' \
  --name-languages='*' \
  --output-file="$out"

echo "make-font: wrote $out ($(wc -c < "$out") bytes, $(wc -m < "$chars") characters requested)"
