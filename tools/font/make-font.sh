#!/usr/bin/env bash
# Rebuilds src/Vantor.Game/Content/Fonts/NotoSansSC-Vantor.otf (and OFL.txt beside it) from
# Debian's fonts-noto-cjk: picks the Noto Sans CJK SC Regular face out of the collection,
# subsets it to the characters the game shows, renames the family to "Vantor Sans SC" and
# checks the result. Safe to run again: the same packages give the same bytes.
set -euo pipefail

here="$(cd "$(dirname "$0")" && pwd)"
root="$(cd "$here/../.." && pwd)"
out_dir="$root/src/Vantor.Game/Content/Fonts"
out="$out_dir/NotoSansSC-Vantor.otf"
family="Vantor Sans SC"
source_family="Noto Sans CJK SC"
ttc=/usr/share/fonts/opentype/noto/NotoSansCJK-Regular.ttc
debian_copyright=/usr/share/doc/fonts-noto-cjk/copyright
# Debian's fontTools lives in the system python, not in whatever python3 comes first on PATH.
py=/usr/bin/python3
export PYTHONDONTWRITEBYTECODE=1

packages=(fonts-noto-cjk python3-fonttools)
missing=()
for pkg in "${packages[@]}"; do
    dpkg-query -W -f='${Status}' "$pkg" 2>/dev/null | grep -q "install ok installed" || missing+=("$pkg")
done
if ((${#missing[@]})); then
    sudo=()
    ((EUID == 0)) || sudo=(sudo)
    "${sudo[@]}" apt-get update
    DEBIAN_FRONTEND=noninteractive "${sudo[@]}" apt-get install -y --no-install-recommends "${missing[@]}"
fi
[[ -f "$ttc" ]] || { echo "missing $ttc" >&2; exit 1; }

work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT

face="$("$py" "$here/fontutil.py" face-index "$ttc" "$source_family")"
echo "face $face of $ttc is $source_family"
"$py" "$here/fontutil.py" unicodes "$work/unicodes.txt"

# Only 'kern' is kept of the layout features: the game's text renderer does no shaping,
# but it does read pair kerning. Vertical metrics and the BASE/GSUB tables go.
"$py" -m fontTools.subset "$ttc" \
    --font-number="$face" \
    --unicodes-file="$work/unicodes.txt" \
    --output-file="$work/subset.otf" \
    --no-hinting \
    --desubroutinize \
    --layout-features=kern \
    --drop-tables+=BASE,GSUB,VORG,vhea,vmtx \
    --name-IDs='*' \
    --notdef-outline

"$py" "$here/fontutil.py" rename "$work/subset.otf" "$work/renamed.otf" "$family"
"$py" "$here/check_font.py" "$work/renamed.otf"

mkdir -p "$out_dir"
mv -f "$work/renamed.otf" "$out"
"$py" "$here/fontutil.py" licence "$debian_copyright" "$out_dir/OFL.txt"
echo "wrote $out ($(stat -c %s "$out") bytes)"
