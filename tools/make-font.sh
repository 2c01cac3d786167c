#!/usr/bin/env bash
# Makes assets/fonts/WenQuanYiMicroHei.ttf, the game's one font for Latin, Cyrillic and Chinese.
# raylib's LoadFontEx cannot open the TrueType collection Debian ships, so face 0 ("WenQuanYi Micro Hei")
# is saved on its own, with the system Python that Debian's fonttools belongs to.
# The font is used whole, so texts added later need no new run. Needs Debian's fonts-wqy-microhei
# and python3-fonttools:
#   apt-get install -y fonts-wqy-microhei python3-fonttools
set -euo pipefail
here="$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)"
src="${1:-/usr/share/fonts/truetype/wqy/wqy-microhei.ttc}"
out="$here/assets/fonts/WenQuanYiMicroHei.ttf"
/usr/bin/python3 - "$src" "$out" <<'PY'
import sys
from fontTools.ttLib import TTCollection
collection = TTCollection(sys.argv[1])
face = collection.fonts[0]
print("face 0:", face["name"].getDebugName(4))
face.save(sys.argv[2])
PY
# The font is Apache 2.0 (or GPLv3 with the font exception); ship its copyright and the licence we use it under.
cp /usr/share/doc/fonts-wqy-microhei/copyright "$here/assets/fonts/WenQuanYiMicroHei.copyright.txt"
cp /usr/share/common-licenses/Apache-2.0 "$here/assets/fonts/WenQuanYiMicroHei.LICENSE-Apache-2.0.txt"
echo "wrote $out"
