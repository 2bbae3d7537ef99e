#!/usr/bin/env bash
# Makes the game's font: face 0 of WenQuanYi Micro Hei, cut down to the characters the game can
# show, so the game renders Chinese on machines without a CJK font and the file stays small.
#
# usage: tools/font/make-subset.sh TEXT_FILE...
#   TEXT_FILE  documents that hold the game's texts in double quotes; their Chinese characters
#              are kept. The C# sources under src/ are scanned too.
# Needs the Debian packages fonts-wqy-microhei and python3-fonttools (the system python: other
# pythons may lack fontTools). Run it twice and compare sha256sum: the output is byte-identical.
set -euo pipefail

here="$(cd "$(dirname "${BASH_SOURCE[0]}")" && pwd)"
repo="$(cd "$here/../.." && pwd)"
source_font=/usr/share/fonts/truetype/wqy/wqy-microhei.ttc
out_dir="$repo/assets/fonts"
python=/usr/bin/python3

if [[ ! -f "$source_font" ]]; then
  echo "missing $source_font (apt-get install fonts-wqy-microhei)" >&2; exit 1
fi
if ! "$python" -c 'import fontTools' 2>/dev/null; then
  echo "missing fontTools for $python (apt-get install python3-fonttools)" >&2; exit 1
fi

mkdir -p "$out_dir"
"$python" "$here/charset.py" "$out_dir/charset.txt" --src "$repo/src" "$@"

# A fixed timestamp and no hinting/layout tables keep the output identical run to run.
export SOURCE_DATE_EPOCH=0
"$python" -m fontTools.subset "$source_font" \
  --font-number=0 --no-hinting --layout-features='' \
  --text-file="$out_dir/charset.txt" \
  --output-file="$out_dir/wqy-microhei-subset.ttf"

ls -l "$out_dir/wqy-microhei-subset.ttf"
sha256sum "$out_dir/wqy-microhei-subset.ttf"
