#!/usr/bin/env bash
# Makes the stand-in pictures of the sample chapter (content/assets/Scenario/Sample.scenario), where
# the scenario engine finds them (resource root VESPAL_ADV, then its picture folders):
#   content/assets/VESPAL_ADV/Texture/BG/inn_lobby_evening.png     warm evening lobby, 1280 x 720
#   content/assets/VESPAL_ADV/Texture/BG/inn_corridor_night.png    night corridor, 1280 x 720
#   content/assets/VESPAL_ADV/Texture/Character/diva_smile.png     the hostess, smiling, 600 x 1000
#   content/assets/VESPAL_ADV/Texture/Character/diva_calm.png      the hostess, calm
#   content/assets/VESPAL_ADV/Texture/Character/guest_tired.png    a tired traveller
# Soft gradients and simple shapes only; the real art replaces them file for file.
# Needs: ImageMagick 6 (apt-get install imagemagick). Usage: tools/make-stand-in-pictures.sh
set -euo pipefail

root="$(cd "$(dirname "$0")/.." && pwd)"
IM=/usr/bin/convert
[ -x "$IM" ] || { echo "missing $IM: apt-get install imagemagick" >&2; exit 1; }

bg="$root/content/assets/VESPAL_ADV/Texture/BG"
chara="$root/content/assets/VESPAL_ADV/Texture/Character"
mkdir -p "$bg" "$chara"
work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT

# PNG without time stamps, so running this again gives the same bytes.
PNG=(-define png:exclude-chunks=date,time -strip)

# ----- backgrounds -----

# Evening lobby: a warm wall, lit paper screens, a lantern, a counter and a wooden floor.
"$IM" -size 1280x470 gradient:'#6B3A45'-'#E9A66B' "$work/wall.png"
"$IM" -size 1280x250 gradient:'#7A4A2E'-'#3A2218' "$work/floor.png"
"$IM" "$work/wall.png" "$work/floor.png" -append \
  -fill '#FCE3B455' -draw "rectangle 120,90 420,430" -draw "rectangle 860,90 1160,430" \
  -fill '#FFF1D6CC' -draw "rectangle 140,110 400,410" -draw "rectangle 880,110 1140,410" \
  -stroke '#8A5A3A' -strokewidth 6 \
  -draw "line 270,110 270,410" -draw "line 140,210 400,210" -draw "line 140,310 400,310" \
  -draw "line 1010,110 1010,410" -draw "line 880,210 1140,210" -draw "line 880,310 1140,310" \
  -stroke none -fill '#4A2A1E' -draw "rectangle 0,452 1280,470" \
  -fill '#5A3322' -draw "roundrectangle 470,360 810,520 10,10" \
  -fill '#7A4A30' -draw "rectangle 470,360 810,384" \
  -fill '#00000030' -draw "polygon 0,720 1280,720 1280,640 0,640" \
  "$work/lobby.png"
# The lantern's glow is blurred on its own layer and laid over the room.
"$IM" -size 1280x720 xc:none \
  -fill '#FFD27A' -draw "circle 640,190 640,110" \
  -blur 0x60 "$work/glow.png"
"$IM" "$work/lobby.png" "$work/glow.png" -compose screen -composite \
  -fill '#2A1A14' -draw "rectangle 636,40 644,120" \
  -fill '#F6B35A' -draw "ellipse 640,190 46,64 0,360" \
  -fill '#FFE6A8' -draw "ellipse 640,190 30,50 0,360" \
  -fill '#3A2218' -draw "rectangle 604,122 676,134" -draw "rectangle 604,246 676,258" \
  -blur 0x1.2 "$work/lobby-final.png"

# Night corridor: indigo walls in perspective, paper doors lit faintly, a moonlit window at the end.
"$IM" -size 1280x720 gradient:'#111A33'-'#2B3560' \
  -fill '#1B2444' -draw "polygon 0,0 500,250 500,470 0,720" \
  -fill '#1F2A4E' -draw "polygon 1280,0 780,250 780,470 1280,720" \
  -fill '#3A2C2A' -draw "polygon 0,720 500,470 780,470 1280,720" \
  -fill '#2A2230' -draw "polygon 500,250 780,250 780,470 500,470" \
  -fill '#9FB6E8' -draw "rectangle 580,290 700,420" \
  -stroke '#2A2230' -strokewidth 5 -draw "line 640,290 640,420" -draw "line 580,355 700,355" -stroke none \
  -fill '#F0C88A80' -draw "polygon 60,150 260,230 260,560 60,650" -draw "polygon 1220,150 1020,230 1020,560 1220,650" \
  -fill '#E8B87A50' -draw "polygon 320,270 440,310 440,500 320,540" -draw "polygon 960,270 840,310 840,500 960,540" \
  -stroke '#151C36' -strokewidth 4 \
  -draw "line 160,190 160,605" -draw "line 1120,190 1120,605" -draw "line 60,400 260,395" -draw "line 1220,400 1020,395" \
  -stroke none "$work/corridor.png"
"$IM" -size 1280x720 xc:none \
  -fill '#BFD2FF' -draw "rectangle 580,290 700,420" \
  -fill '#FFB866' -draw "circle 300,250 300,232" -draw "circle 980,250 980,232" \
  -blur 0x45 "$work/nightglow.png"
"$IM" "$work/corridor.png" "$work/nightglow.png" -compose screen -composite \
  -fill '#FFD08A' -draw "ellipse 300,250 12,18 0,360" -draw "ellipse 980,250 12,18 0,360" \
  -fill '#9FB6E833' -draw "polygon 600,470 680,470 760,720 520,720" \
  -blur 0x1.2 "$work/corridor-final.png"

# A dithered palette keeps the gradients smooth and each file well under 150 KB.
for name in lobby:inn_lobby_evening corridor:inn_corridor_night; do
  "$IM" "$work/${name%%:*}-final.png" "${PNG[@]}" -dither FloydSteinberg -colors 255 "PNG8:$bg/${name#*:}.png"
done

# ----- characters: a figure in a kimono, with a simple face -----
# figure OUT HAIR SKIN KIMONO KIMONO_DARK OBI EYES MOUTH
figure() {
  local out="$1" hair="$2" skin="$3" kimono="$4" shade="$5" obi="$6" eyes="$7" mouth="$8"
  "$IM" -size 600x1000 xc:none \
    -fill "$hair" -draw "ellipse 300,250 150,165 0,360" -draw "polygon 160,250 440,250 460,520 140,520" \
    -fill "$kimono" -draw "polygon 190,430 410,430 500,1000 100,1000" \
    -fill "$shade" -draw "polygon 300,470 410,430 500,1000 330,1000" \
    -fill '#F5EEE4' -draw "polygon 235,430 365,430 300,560" \
    -fill "$kimono" -draw "polygon 262,430 338,430 300,520" \
    -fill "$obi" -draw "polygon 168,600 432,600 440,690 160,690" \
    -fill '#F2D38A' -draw "rectangle 160,638 440,648" \
    -fill "$skin" -draw "rectangle 275,360 325,440" -draw "ellipse 300,260 112,128 0,360" \
    -fill "$hair" -draw "ellipse 300,175 125,70 180,360" -draw "polygon 180,175 420,175 400,230 300,205 200,230" \
    -draw "circle 300,95 300,45" \
    -fill '#E8A09A66' -draw "ellipse 240,305 20,12 0,360" -draw "ellipse 360,305 20,12 0,360" \
    -fill none -stroke '#3A2622' -strokewidth 6 -draw "$eyes" -draw "$mouth" \
    "${PNG[@]}" "$1"
}

figure "$chara/diva_smile.png" '#2A1B22' '#F6DCC6' '#D9657A' '#B24A60' '#5B2A6E' \
  "path 'M 225,275 Q 245,255 265,275' path 'M 335,275 Q 355,255 375,275'" \
  "path 'M 272,330 Q 300,358 328,330'"
figure "$chara/diva_calm.png" '#2A1B22' '#F6DCC6' '#6F8FC9' '#56729F' '#5B2A6E' \
  "path 'M 225,272 Q 245,282 265,272' path 'M 335,272 Q 355,282 375,272'" \
  "path 'M 285,338 L 315,338'"
figure "$chara/guest_tired.png" '#5A4032' '#EBCDB4' '#7E8A84' '#636E69' '#3F4A54' \
  "path 'M 222,280 L 266,284' path 'M 334,284 L 378,280'" \
  "path 'M 280,344 Q 300,334 320,344'"

ls -l "$bg" "$chara"
