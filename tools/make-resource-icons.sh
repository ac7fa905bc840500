#!/usr/bin/env bash
# Makes the stand-in pictures built into the package (content/resources):
#   Title/cadpa12.png                 the age-rating badge shown on the title screen ("12+")
#   MobileActionIcons/<name>.png      the touch-toolbar icons: white pictograms on transparency, 128 x 128,
#                                     each drawn inside the crop rectangle the toolbar cuts from it
# The crop rectangles are bottom-left based (x, y, width, height); they are turned into ImageMagick's
# top-left space below. Output is stripped of dates, so running it again gives the same files.
# Needs: ImageMagick and the DejaVu fonts (apt-get install imagemagick fonts-dejavu-core).
# Usage: tools/make-resource-icons.sh
set -euo pipefail

root="$(cd "$(dirname "$0")/.." && pwd)"
out="$root/content/resources"
font="/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf"
command -v convert >/dev/null || { echo "missing convert: apt-get install imagemagick" >&2; exit 1; }
[ -f "$font" ] || { echo "missing $font: apt-get install fonts-dejavu-core" >&2; exit 1; }
mkdir -p "$out/Title" "$out/MobileActionIcons"

SIZE=128
PNG=(-strip -define png:exclude-chunks=date,time)

# icon NAME X Y W H DRAW...: DRAW is ImageMagick -draw text in box coordinates, where the box is the
# crop rectangle, with coordinates relative to its top-left corner; "fill black" cuts holes.
icon() {
  local name="$1" x="$2" y="$3" w="$4" h="$5"
  shift 5
  local top=$((SIZE - y - h))
  local args=()
  for d in "$@"; do
    args+=(-draw "translate $x,$top $d")
  done
  # Drawn white on black as a coverage mask (black punches holes), then used as the alpha of white.
  convert -size ${SIZE}x${SIZE} xc:black -fill white -stroke none "${args[@]}" \
    \( +clone -fill white -colorize 100 \) +swap -alpha off -compose CopyOpacity -composite \
    "${PNG[@]}" "PNG32:$out/MobileActionIcons/$name.png"
}

# Auto: a play triangle.
icon auto 14 11 28 32 "polygon 2,2 26,16 2,30"
# Back: an arrow pointing left.
icon back 45 41 55 62 "polygon 1,31 26,8 26,22 53,22 53,40 26,40 26,54"
# Confirm: a ring.
icon confirm 32 8 24 24 "fill none stroke white stroke-width 4 circle 12,12 12,3"
# Delete: a bin with a lid and ribs.
icon delete 42 37 61 70 \
  "rectangle 4,8 57,15" "rectangle 22,1 39,9" \
  "polygon 9,19 52,19 48,69 13,69" \
  "fill black rectangle 19,27 23,61" "fill black rectangle 29,27 33,61" "fill black rectangle 39,27 43,61"
# Load: an open folder.
icon load 7 3 43 47 \
  "polygon 2,8 16,8 20,13 40,13 40,20 2,20" \
  "polygon 2,22 42,22 36,44 2,44"
# Log: a page with lines.
icon log 12 6 33 40 \
  "fill none stroke white stroke-width 3 rectangle 2,2 31,38" \
  "stroke white stroke-width 3 line 8,11 25,11" "stroke white stroke-width 3 line 8,19 25,19" \
  "stroke white stroke-width 3 line 8,27 20,27"
# Next and previous: small triangles.
icon next 48 21 16 22 "polygon 1,1 15,11 1,21"
icon previous 0 21 16 22 "polygon 15,1 1,11 15,21"
# Reset: a circular arrow.
icon reset 33 43 81 57 \
  "fill none stroke white stroke-width 7 path 'M 54,17 A 20,20 0 1 1 40,11'" \
  "polygon 38,0 38,22 54,11"
# Save: a floppy disk.
icon save 7 3 43 47 \
  "polygon 2,2 34,2 41,9 41,45 2,45" \
  "fill black rectangle 10,2 30,14" \
  "fill black rectangle 9,26 34,41"
# Settings: a gear.
icon settings 7 5 43 43 \
  "fill none stroke white stroke-width 8 stroke-dasharray 6,5 circle 21.5,21.5 21.5,5" \
  "fill none stroke white stroke-width 6 circle 21.5,21.5 21.5,9"
# Skip: fast-forward.
icon skip 12 10 32 33 "polygon 1,3 16,16 1,30" "polygon 16,3 31,16 16,30"
# Voice: a speaker with two waves.
icon voice 9 6 38 37 \
  "polygon 1,13 9,13 19,4 19,33 9,24 1,24" \
  "fill none stroke white stroke-width 3 path 'M 24,12 A 9,9 0 0 1 24,25'" \
  "fill none stroke white stroke-width 3 path 'M 28,6 A 15,15 0 0 1 28,31'"
# Window: a speech balloon.
icon window 41 45 64 55 \
  "roundrectangle 2,2 61,38 8,8" "polygon 16,36 30,36 14,53"

# The age-rating badge: a rounded blue plate with a white rim and "12+".
convert -size 128x128 xc:none \
  -fill '#1d5fbf' -stroke white -strokewidth 6 -draw "roundrectangle 4,4 123,123 18,18" \
  -stroke none -fill white -font "$font" -pointsize 46 -gravity center -annotate +0+0 '12+' \
  "${PNG[@]}" "PNG32:$out/Title/cadpa12.png"

ls -l "$out/Title" "$out/MobileActionIcons"
