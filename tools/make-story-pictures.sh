#!/usr/bin/env bash
# Makes the backgrounds and character pictures of the story chapters (content/assets/VESPAL_ADV/Scenario):
#   Texture/BG/        lobby_day, lobby_night, kitchen, guest_room, bath_day, bath_night, bath_snow,
#                      garden, garden_snow, town_street, station                       1280 x 720
#   Texture/Character/ diva_normal, diva_happy, diva_sad, diva_surprised,
#                      gen_normal, gen_grin, gen_stern, sakura_normal, sakura_happy, sakura_worried,
#                      sakura_surprised, madam_mori, tomi, aoi_normal, aoi_smile, leader,
#                      inspector_stern, inspector_smile   600 x 1000
# Each scene is laid out from shapes, then softened, given an oil-paint pass, a canvas grain and a
# vignette, so that it reads as painted. Every random texture has a fixed seed and the PNGs carry no
# time stamps: running this again gives the same bytes.
# Needs: ImageMagick 6 (apt-get install imagemagick). Usage: tools/make-story-pictures.sh
set -euo pipefail

root="$(cd "$(dirname "$0")/.." && pwd)"
IM=/usr/bin/convert
[ -x "$IM" ] || { echo "missing $IM: apt-get install imagemagick" >&2; exit 1; }
bg="$root/content/assets/VESPAL_ADV/Texture/BG"
chara="$root/content/assets/VESPAL_ADV/Texture/Character"
mkdir -p "$bg" "$chara"
w="$(mktemp -d)"
trap 'rm -rf "$w"' EXIT
PNG=(-define png:exclude-chunks=date,time -strip)

# Canvas grain and vignette, made once and laid over every background.
"$IM" -size 1280x720 -seed 11 plasma:grey50-grey50 -colorspace gray -blur 0x0.8 "$w/grain.png"
"$IM" -size 1600x1600 radial-gradient:white-'#5a5a5a' -gravity center -crop 1280x720+0+0 +repage "$w/vignette.png"

# finish IN NAME: soften, paint, grain, vignette, then a dithered palette (keeps each file small).
finish() {
  "$IM" "$1" -blur 0x1.4 -paint 2 \
    "$w/grain.png" -compose softlight -define compose:args=35 -composite \
    "$w/vignette.png" -compose multiply -composite \
    "${PNG[@]}" -dither FloydSteinberg -colors 255 "PNG8:$bg/$2.png"
}

# glow OUT COLOUR DRAW BLUR: a light source blurred on its own layer.
glow() { "$IM" -size 1280x720 xc:none -fill "$2" -draw "$3" -blur "0x$4" "$1"; }

# ----- lobby by day: paper screens, a window onto green hills, the front counter, a curtain -----
"$IM" -size 1280x460 gradient:'#E9D2A8'-'#C9A06A' \
  \( -size 1280x260 gradient:'#8A5A34'-'#4A2C1A' \) -append \
  -fill '#6E4426' -draw "rectangle 0,440 1280,462" \
  -fill '#A8D0E8' -draw "rectangle 90,90 470,400" \
  -fill '#7FA86A' -draw "polygon 90,300 180,220 260,260 360,190 470,250 470,400 90,400" \
  -fill '#5E8A55' -draw "polygon 90,350 200,290 320,330 470,300 470,400 90,400" \
  -fill '#F4F0E6' -draw "ellipse 200,140 60,18 0,360" -draw "ellipse 380,120 45,14 0,360" \
  -stroke '#5A3822' -strokewidth 10 -fill none -draw "rectangle 90,90 470,400" \
  -strokewidth 5 -draw "line 280,90 280,400" -draw "line 90,245 470,245" -stroke none \
  -fill '#FFF4DC' -draw "rectangle 840,80 1180,420" \
  -stroke '#7A5030' -strokewidth 4 \
  -draw "line 925,80 925,420" -draw "line 1010,80 1010,420" -draw "line 1095,80 1095,420" \
  -draw "line 840,165 1180,165" -draw "line 840,250 1180,250" -draw "line 840,335 1180,335" -stroke none \
  -fill '#2E3F6B' -draw "rectangle 560,60 760,300" \
  -fill '#3A4E80' -draw "rectangle 560,60 625,300" -draw "rectangle 695,60 760,300" \
  -fill '#F2E6CC' -draw "circle 660,170 660,140" \
  -fill '#6A3E22' -draw "roundrectangle 430,430 900,600 8,8" \
  -fill '#8C5A34' -draw "rectangle 430,430 900,460" \
  -fill '#5A3420' -draw "rectangle 460,470 870,590" \
  -fill '#C8A060' -draw "rectangle 520,400 600,432" -fill '#F0E0C0' -draw "rectangle 640,410 720,432" \
  -fill '#3F6A3A' -draw "ellipse 1000,560 60,40 0,360" -fill '#7A4A2A' -draw "rectangle 975,580 1025,640" \
  -fill '#00000022' -draw "polygon 0,720 1280,720 1280,660 0,660" \
  "$w/lobby_base.png"
# The floor boards.
"$IM" "$w/lobby_base.png" -stroke '#3A2214' -strokewidth 2 \
  -draw "line 0,520 1280,520" -draw "line 0,580 1280,580" -draw "line 0,650 1280,650" -stroke none "$w/lobby_base.png"
glow "$w/sun.png" '#FFF2C0' "polygon 90,90 470,90 700,720 200,720" 40
"$IM" "$w/lobby_base.png" \( "$w/sun.png" -channel A -evaluate multiply 0.45 +channel \) -compose screen -composite "$w/lobby_day.png"
finish "$w/lobby_day.png" lobby_day

# ----- lobby by night: the same room in indigo, the window dark with a moon, a lamp lit on the counter -----
glow "$w/lamp.png" '#FFC070' "circle 690,400 690,320" 70
"$IM" "$w/lobby_base.png" -modulate 55,70,100 -fill '#1A2450' -colorize 35 \
  -fill '#1C2A52' -draw "rectangle 95,95 465,395" \
  -fill '#F4F0D0' -draw "circle 380,160 380,136" \
  -fill '#0E1630' -draw "polygon 95,330 200,270 320,310 465,280 465,395 95,395" \
  -stroke '#2A1A12' -strokewidth 10 -fill none -draw "rectangle 90,90 470,400" -strokewidth 5 -draw "line 280,90 280,400" -draw "line 90,245 470,245" -stroke none \
  "$w/lamp.png" -compose screen -composite \
  -fill '#FFD890' -draw "ellipse 690,395 22,30 0,360" -fill '#3A2218' -draw "rectangle 670,362 710,368" \
  "$w/lobby_night.png"
finish "$w/lobby_night.png" lobby_night

# ----- kitchen: tiled wall, a long board, pots on the stove, hanging ladles, steam -----
"$IM" -size 1280x420 gradient:'#D8D2C4'-'#A8A090' \
  \( -size 1280x300 gradient:'#6A5A48'-'#3A3028' \) -append "$w/k.png"
"$IM" "$w/k.png" -stroke '#9A9282' -strokewidth 2 \
  -draw "line 0,80 1280,80" -draw "line 0,160 1280,160" -draw "line 0,240 1280,240" -draw "line 0,320 1280,320" \
  -draw "line 160,0 160,420" -draw "line 320,0 320,420" -draw "line 480,0 480,420" -draw "line 640,0 640,420" \
  -draw "line 800,0 800,420" -draw "line 960,0 960,420" -draw "line 1120,0 1120,420" -stroke none \
  -fill '#CFE6F0' -draw "rectangle 880,60 1160,250" -fill '#9CC4A0' -draw "polygon 880,200 980,150 1080,190 1160,160 1160,250 880,250" \
  -stroke '#5A4030' -strokewidth 8 -fill none -draw "rectangle 880,60 1160,250" -draw "line 1020,60 1020,250" -stroke none \
  -fill '#7A5236' -draw "rectangle 0,430 1280,480" -fill '#9A6A44' -draw "rectangle 0,420 1280,440" \
  -fill '#4A4038' -draw "rectangle 120,300 560,430" -fill '#2A2420' -draw "ellipse 230,300 80,18 0,360" -draw "ellipse 440,300 80,18 0,360" \
  -fill '#3A3A40' -draw "roundrectangle 160,220 300,300 10,10" -fill '#5A5A62' -draw "ellipse 230,220 72,16 0,360" \
  -fill '#6A4A2A' -draw "roundrectangle 370,240 510,300 10,10" -fill '#8A6A42' -draw "ellipse 440,240 72,14 0,360" \
  -fill '#E8E0D0' -draw "roundrectangle 700,380 860,420 6,6" -fill '#D06040' -draw "ellipse 760,395 30,10 0,360" -fill '#7AA050' -draw "ellipse 815,398 22,8 0,360" \
  -stroke '#4A3A30' -strokewidth 4 -draw "line 600,40 820,40" -draw "line 640,40 640,150" -draw "line 700,40 700,170" -draw "line 760,40 760,140" -stroke none \
  -fill '#8A8A92' -draw "ellipse 640,160 16,10 0,360" -draw "ellipse 700,180 18,12 0,360" -fill '#A07A50' -draw "ellipse 760,150 14,10 0,360" \
  -fill '#5A4636' -draw "rectangle 0,480 1280,720" -stroke '#3A2C22' -strokewidth 2 -draw "line 0,560 1280,560" -draw "line 0,640 1280,640" -stroke none \
  "$w/kitchen0.png"
glow "$w/steam.png" '#FFFFFF' "ellipse 230,170 60,70 0,360 ellipse 250,90 45,55 0,360 ellipse 440,190 50,60 0,360" 28
glow "$w/kwin.png" '#FFF0C8' "polygon 880,60 1160,60 1100,720 700,720" 50
"$IM" "$w/kitchen0.png" \( "$w/steam.png" -channel A -evaluate multiply 0.6 +channel \) -compose over -composite \
  \( "$w/kwin.png" -channel A -evaluate multiply 0.35 +channel \) -compose screen -composite "$w/kitchen.png"
finish "$w/kitchen.png" kitchen

# ----- guest room: tatami, shoji lit from outside, an alcove with a scroll, a low table and cushions -----
"$IM" -size 1280x400 gradient:'#E8DCC0'-'#C8B48C' \
  \( -size 1280x320 gradient:'#C8C07A'-'#8A8450' \) -append \
  -fill '#FFF6E0' -draw "rectangle 80,60 700,380" \
  -stroke '#8A6A44' -strokewidth 4 \
  -draw "line 235,60 235,380" -draw "line 390,60 390,380" -draw "line 545,60 545,380" \
  -draw "line 80,140 700,140" -draw "line 80,220 700,220" -draw "line 80,300 700,300" -stroke none \
  -stroke '#6A4A2C' -strokewidth 10 -fill none -draw "rectangle 80,60 700,380" -stroke none \
  -fill '#B89A6A' -draw "rectangle 820,40 1180,390" -fill '#D8C8A0' -draw "rectangle 840,60 1160,370" \
  -fill '#F2EAD6' -draw "rectangle 955,90 1045,300" -fill '#3A3A3A' -draw "rectangle 955,86 1045,94" -draw "rectangle 955,298 1045,306" \
  -fill '#4A6A4A' -draw "polygon 975,250 1000,160 1025,250" -fill '#C04A3A' -draw "circle 1000,130 1000,118" \
  -fill '#5A4030' -draw "rectangle 840,340 1160,372" -fill '#8A6A8A' -draw "ellipse 1100,330 24,14 0,360" -fill '#4A7A4A' -draw "polygon 1090,320 1100,270 1110,320" \
  -fill '#6A4A2C' -draw "rectangle 0,392 1280,402" \
  -stroke '#6A6A3C' -strokewidth 3 -draw "line 0,500 1280,500" -draw "line 0,610 1280,610" -draw "line 420,402 300,720" -draw "line 860,402 980,720" -stroke none \
  -fill '#00000030' -draw "ellipse 640,610 300,40 0,360" \
  -fill '#5A2E1A' -draw "polygon 380,520 900,520 940,580 340,580" -fill '#7A4226' -draw "polygon 360,500 920,500 900,530 380,530" \
  -fill '#3A2010' -draw "rectangle 400,580 420,640" -draw "rectangle 860,580 880,640" \
  -fill '#E8E4DC' -draw "ellipse 560,505 30,10 0,360" -draw "ellipse 700,505 30,10 0,360" -fill '#6A8A5A' -draw "ellipse 630,500 40,14 0,360" \
  -fill '#8A3040' -draw "roundrectangle 220,620 420,700 20,20" -draw "roundrectangle 860,620 1060,700 20,20" \
  "$w/room0.png"
glow "$w/shoji.png" '#FFF0C8' "rectangle 80,60 700,380" 60
"$IM" "$w/room0.png" \( "$w/shoji.png" -channel A -evaluate multiply 0.5 +channel \) -compose screen -composite "$w/guest_room.png"
finish "$w/guest_room.png" guest_room

# ----- open-air bath: a bamboo fence, hills, rocks around a pool, steam -----
bath_base() { # OUT SKY_TOP SKY_LOW HILL WATER ROCK
  "$IM" -size 1280x720 gradient:"$2"-"$3" \
    -fill "$4" -draw "polygon 0,300 200,200 380,250 560,170 780,240 980,180 1280,260 1280,720 0,720" \
    -fill '#00000030' -draw "polygon 0,360 250,290 500,330 760,280 1000,320 1280,290 1280,720 0,720" \
    -fill '#8A7A50' -draw "rectangle 0,300 1280,330" \
    "$w/b0.png"
  local fence="" x
  for x in $(seq 0 26 1280); do fence+="rectangle $x,250 $((x + 20)),430 "; done
  "$IM" "$w/b0.png" -fill '#A8925C' -draw "$fence" "$w/b1.png"
  "$IM" "$w/b1.png" \
    -fill '#5A4E34' -draw "rectangle 0,300 1280,306" -draw "rectangle 0,380 1280,386" \
    -fill "$6" -draw "ellipse 640,560 620,190 0,360" \
    -fill "$5" -draw "ellipse 640,560 540,140 0,360" \
    -fill '#FFFFFF30' -draw "ellipse 560,520 300,30 0,360" \
    -fill "$6" -draw "ellipse 120,470 110,60 0,360" -draw "ellipse 1160,480 120,70 0,360" -draw "ellipse 300,680 140,60 0,360" -draw "ellipse 980,690 160,60 0,360" \
    -fill '#00000040' -draw "ellipse 130,490 100,40 0,360" -draw "ellipse 1170,500 110,45 0,360" \
    -fill '#6A7A50' -draw "ellipse 1140,420 60,30 0,360" -draw "ellipse 90,420 50,24 0,360" \
    "$1"
}
"$IM" -size 1280x720 xc:none -fill white -draw "ellipse 640,420 420,90 0,360 ellipse 420,330 200,80 0,360 ellipse 900,340 220,90 0,360" -blur 0x45 "$w/bsteam.png"
bath_base "$w/bd.png" '#8CC4EE' '#E8F2F4' '#6A9A5A' '#6AB0B8' '#7A7468'
"$IM" "$w/bd.png" \( "$w/bsteam.png" -channel A -evaluate multiply 0.55 +channel \) -compose over -composite "$w/bath_day.png"
finish "$w/bath_day.png" bath_day
bath_base "$w/bn.png" '#0A1030' '#2A3A6A' '#1A2A30' '#2A4A68' '#3A3A44'
"$IM" -size 1280x720 xc:gray50 -seed 5 +noise Random -channel G -separate +channel -threshold 99.85% \
  -fill black -draw "rectangle 0,300 1280,720" -blur 0x0.6 "$w/stars.png"
glow "$w/moon.png" '#E8F0FF' "circle 1040,110 1040,60" 40
glow "$w/blamp.png" '#FFB060' "circle 160,380 160,340" 50
"$IM" "$w/bn.png" "$w/stars.png" -compose screen -composite "$w/moon.png" -compose screen -composite \
  -fill '#F8F6E8' -draw "circle 1040,110 1040,82" \
  "$w/blamp.png" -compose screen -composite -fill '#FFD48A' -draw "roundrectangle 146,350 174,400 4,4" -fill '#3A3440' -draw "rectangle 140,398 180,440" \
  \( "$w/bsteam.png" -channel A -evaluate multiply 0.35 +channel \) -compose over -composite \
  -fill '#E8F0FF22' -draw "ellipse 900,560 120,16 0,360" "$w/bath_night.png"
finish "$w/bath_night.png" bath_night

# Snow: two layers of flakes from a fixed seed, large ones blurred, and white on the rocks.
"$IM" -size 1280x720 xc:gray50 -seed 9 +noise Random -channel G -separate +channel -threshold 99.75% -morphology Dilate Disk:1.5 -blur 0x1.2 "$w/snow1.png"
"$IM" -size 1280x720 xc:gray50 -seed 21 +noise Random -channel G -separate +channel -threshold 99.8% -blur 0x0.7 "$w/snow2.png"
"$IM" "$w/bath_night.png" -fill '#E8EEF8' -draw "ellipse 120,430 100,24 0,360" -draw "ellipse 1160,436 110,28 0,360" -draw "ellipse 300,635 120,20 0,360" -draw "ellipse 980,645 140,20 0,360" \
  -fill '#DDE6F2' -draw "rectangle 0,294 1280,302" \
  "$w/snow1.png" -compose screen -composite "$w/snow2.png" -compose screen -composite "$w/bath_snow.png"
finish "$w/bath_snow.png" bath_snow

# ----- garden: the veranda in front, a maple, a stone lantern, a pond and moss -----
garden_base() { # OUT SKY MAPLE MOSS
  "$IM" -size 1280x720 gradient:"$2"-'#E8E4D0' \
    -fill '#6A7A5A' -draw "rectangle 0,260 1280,720" \
    -fill "$4" -draw "ellipse 300,420 420,120 0,360" -draw "ellipse 1000,400 380,110 0,360" \
    -fill '#5A7890' -draw "ellipse 760,480 260,60 0,360" -fill '#8AB0C8' -draw "ellipse 740,470 200,34 0,360" \
    -fill '#4A3A2E' -draw "polygon 180,420 200,140 230,140 250,420" \
    -fill '#4A3A2E' -draw "polygon 215,220 120,170 128,160 218,205" -draw "polygon 225,200 330,150 336,162 232,214" \
    -fill "$3" -draw "ellipse 215,150 170,90 0,360" -draw "ellipse 110,190 90,60 0,360" -draw "ellipse 340,170 110,70 0,360" \
    -fill '#00000025' -draw "ellipse 230,190 160,50 0,360" \
    -fill '#8A8A80' -draw "rectangle 1010,300 1040,420" -draw "polygon 970,300 1080,300 1060,270 990,270" \
    -fill '#9A9A90' -draw "rectangle 990,240 1060,270" -fill '#FFD890' -draw "rectangle 1005,246 1045,264" -fill '#8A8A80' -draw "polygon 960,240 1090,240 1025,200" \
    -fill '#9A9488' -draw "ellipse 560,560 40,18 0,360" -draw "ellipse 470,590 36,16 0,360" -draw "ellipse 380,610 34,15 0,360" \
    -fill '#7A5234' -draw "rectangle 0,620 1280,720" -fill '#9A6A44' -draw "rectangle 0,610 1280,626" \
    -stroke '#5A3A24' -strokewidth 2 -draw "line 0,660 1280,660" -draw "line 0,690 1280,690" -stroke none \
    -fill '#3A2818' -draw "rectangle 0,0 1280,20" -draw "rectangle 40,0 70,620" -draw "rectangle 1210,0 1240,620" \
    "$1"
}
garden_base "$w/garden.png" '#A8CCE4' '#C8402A' '#5A8A4A'
finish "$w/garden.png" garden
garden_base "$w/gs.png" '#9AA8BC' '#8A4A3A' '#E4E8EE'
"$IM" "$w/gs.png" -fill '#EEF2F6' -draw "ellipse 215,110 160,40 0,360" -draw "polygon 960,240 1090,240 1025,206" -draw "rectangle 0,600 1280,612" \
  "$w/snow1.png" -compose screen -composite "$w/snow2.png" -compose screen -composite "$w/garden_snow.png"
finish "$w/garden_snow.png" garden_snow

# ----- town street: a slope of old wooden houses, lanterns along the eaves, steam from the gutters -----
house() { # X Y W H ROOF WALL
  local x=$1 y=$2 wd=$3 ht=$4
  printf -- "-fill '%s' -draw \"rectangle %d,%d %d,%d\" -fill '%s' -draw \"polygon %d,%d %d,%d %d,%d %d,%d\" -fill '#F2D9A0' -draw \"rectangle %d,%d %d,%d\" -fill '#3A2418' -draw \"rectangle %d,%d %d,%d\" " \
    "$6" "$x" "$y" "$((x + wd))" "$((y + ht))" "$5" "$((x - 20))" "$y" "$((x + wd + 20))" "$y" "$((x + wd - 10))" "$((y - 50))" "$((x + 10))" "$((y - 50))" \
    "$((x + 20))" "$((y + 30))" "$((x + wd / 2 - 10))" "$((y + ht / 2))" "$((x + wd / 2 + 10))" "$((y + ht / 3))" "$((x + wd - 20))" "$((y + ht))"
}
eval "\"$IM\" -size 1280x720 gradient:'#F4B478'-'#7A5A8A' \
  -fill '#5A5A7A' -draw \"polygon 0,260 300,150 560,220 840,120 1280,230 1280,720 0,720\" \
  -fill '#8A7A70' -draw \"polygon 420,720 860,720 720,330 580,330\" \
  $(house 20 300 260 300 '#3A3040' '#7A5236') $(house 980 290 280 320 '#3A3040' '#6A4630') \
  $(house 300 330 200 220 '#4A3A4A' '#8A6040') $(house 790 330 180 220 '#4A3A4A' '#805A3C') \
  $(house 520 300 60 60 '#5A4A5A' '#8A6A50') $(house 720 300 60 60 '#5A4A5A' '#8A6A50') \
  -stroke '#6A5A50' -strokewidth 2 -draw \"line 580,330 420,720\" -draw \"line 720,330 860,720\" -draw \"line 600,420 760,420\" -draw \"line 560,540 800,540\" -stroke none \
  \"$w/street0.png\""
glow "$w/lanterns.png" '#FFA850' "circle 150,300 150,270 circle 1120,290 1120,260 circle 400,335 400,315 circle 880,335 880,315" 30
"$IM" -size 1280x720 xc:none -fill white -draw "ellipse 520,600 60,120 0,360 ellipse 780,560 50,110 0,360" -blur 0x30 "$w/ssteam.png"
"$IM" "$w/street0.png" "$w/lanterns.png" -compose screen -composite \
  -fill '#FFB860' -draw "ellipse 150,300 16,22 0,360" -draw "ellipse 1120,290 16,22 0,360" -draw "ellipse 400,335 11,15 0,360" -draw "ellipse 880,335 11,15 0,360" \
  -fill '#2E3F6B' -draw "rectangle 40,330 130,420" -draw "rectangle 1000,320 1090,410" \
  \( "$w/ssteam.png" -channel A -evaluate multiply 0.5 +channel \) -compose over -composite "$w/town_street.png"
finish "$w/town_street.png" town_street

# ----- station: a small platform under a roof, a bench, the name board, rails and hills -----
"$IM" -size 1280x720 gradient:'#9CCBEA'-'#F0EEDC' \
  -fill '#7A9A6A' -draw "polygon 0,330 260,230 520,290 760,200 1040,280 1280,230 1280,720 0,720" \
  -fill '#5A7A52' -draw "polygon 0,400 400,340 900,380 1280,340 1280,720 0,720" \
  -fill '#6A6058' -draw "rectangle 0,560 1280,600" -fill '#8A8078' -draw "rectangle 0,600 1280,720" \
  -stroke '#3A3430' -strokewidth 6 -draw "line 0,620 1280,620" -draw "line 0,680 1280,680" -stroke none \
  -fill '#B0A898' -draw "rectangle 0,470 1280,560" -fill '#D8D0C0' -draw "rectangle 0,462 1280,476" -fill '#E8D060' -draw "rectangle 0,548 1280,556" \
  -fill '#5A3A2A' -draw "polygon -40,120 900,120 940,160 -40,160" -fill '#3A2A20' -draw "rectangle -40,160 940,172" \
  -fill '#4A3428' -draw "rectangle 100,172 116,470" -draw "rectangle 480,172 496,470" -draw "rectangle 860,172 876,470" \
  -fill '#F4F0E6' -draw "roundrectangle 560,230 800,300 6,6" -fill '#2A3A6A' -draw "rectangle 560,290 800,300" \
  -fill '#3A2A20' -draw "rectangle 600,300 608,360" -draw "rectangle 752,300 760,360" \
  -fill '#7A4A2A' -draw "rectangle 180,400 420,420" -draw "rectangle 180,370 420,382" -fill '#4A2E1E' -draw "rectangle 190,420 200,462" -draw "rectangle 400,420 410,462" \
  -fill '#C84A3A' -draw "rectangle 1000,300 1010,470" -fill '#E8E0D0' -draw "circle 1005,290 1005,270" \
  "$w/station.png"
finish "$w/station.png" station

# ----- characters: a figure with shaded clothes, a lit face, eyes with irises and highlights -----
# figure OUT HAIR HAIR_LIGHT SKIN CLOTH CLOTH_DARK SASH COLLAR STYLE EYES BROWS MOUTH [EXTRA]
# STYLE: long, bun or short (the back hair); EYES: open, closed, wide, narrow.
figure() {
  local out="$1" hair="$2" light="$3" skin="$4" cloth="$5" dark="$6" sash="$7" collar="$8" style="$9"
  local eyes="${10}" brows="${11}" mouth="${12}" extra="${13:-}"
  local back=""
  case "$style" in
    long) back="-fill '$hair' -draw \"ellipse 300,270 160,175 0,360\" -draw \"polygon 150,260 450,260 475,600 125,600\"" ;;
    bun) back="-fill '$hair' -draw \"ellipse 300,265 140,150 0,360\" -draw \"circle 300,110 300,55\"" ;;
    short) back="-fill '$hair' -draw \"ellipse 300,250 136,140 0,360\"" ;;
  esac
  local eyedraw=""
  case "$eyes" in
    open) eyedraw="-fill white -draw \"ellipse 248,282 26,20 0,360\" -draw \"ellipse 352,282 26,20 0,360\" -fill '#5A3A2A' -draw \"circle 250,284 250,268\" -draw \"circle 350,284 350,268\" -fill '#1A100C' -draw \"circle 250,285 250,277\" -draw \"circle 350,285 350,277\" -fill white -draw \"circle 256,278 256,273\" -draw \"circle 356,278 356,273\" -fill none -stroke '#2A1A16' -strokewidth 5 -draw \"path 'M 220,278 Q 248,258 276,276'\" -draw \"path 'M 324,276 Q 352,258 380,278'\" -stroke none" ;;
    wide) eyedraw="-fill white -draw \"ellipse 248,282 27,25 0,360\" -draw \"ellipse 352,282 27,25 0,360\" -fill '#5A3A2A' -draw \"circle 250,284 250,270\" -draw \"circle 350,284 350,270\" -fill '#1A100C' -draw \"circle 250,285 250,279\" -draw \"circle 350,285 350,279\" -fill white -draw \"circle 256,277 256,272\" -draw \"circle 356,277 356,272\" -fill none -stroke '#2A1A16' -strokewidth 4 -draw \"path 'M 220,274 Q 248,252 276,272'\" -draw \"path 'M 324,272 Q 352,252 380,274'\" -stroke none" ;;
    closed) eyedraw="-fill none -stroke '#2A1A16' -strokewidth 6 -draw \"path 'M 224,286 Q 248,264 272,286'\" -draw \"path 'M 328,286 Q 352,264 376,286'\" -stroke none" ;;
    narrow) eyedraw="-fill white -draw \"ellipse 248,286 24,11 0,360\" -draw \"ellipse 352,286 24,11 0,360\" -fill '#3A2A22' -draw \"ellipse 250,287 12,10 0,360\" -draw \"ellipse 350,287 12,10 0,360\" -fill none -stroke '#2A1A16' -strokewidth 6 -draw \"line 222,278 276,280\" -draw \"line 324,280 378,278\" -stroke none" ;;
  esac
  eval "\"$IM\" -size 600x1000 xc:none $back \
    -fill '$cloth' -draw \"polygon 180,440 420,440 520,1000 80,1000\" \
    -fill '$dark' -draw \"polygon 300,480 420,440 520,1000 330,1000\" \
    -fill '$collar' -draw \"polygon 228,440 372,440 300,580\" \
    -fill '$cloth' -draw \"polygon 258,440 342,440 300,540\" \
    -fill '$sash' -draw \"polygon 160,610 440,610 448,710 152,710\" \
    -fill '#F2D38A' -draw \"rectangle 154,652 446,662\" \
    -fill '$skin' -draw \"rectangle 272,370 328,450\" -draw \"ellipse 300,268 114,130 0,360\" \
    -fill '#00000018' -draw \"ellipse 300,392 40,12 0,360\" \
    -fill '#E89A90' -fill '#E8909060' -draw \"ellipse 236,322 22,12 0,360\" -draw \"ellipse 364,322 22,12 0,360\" \
    $eyedraw \
    -fill none -stroke '#3A2622' -strokewidth 5 -draw \"$brows\" -draw \"$mouth\" -stroke none \
    -fill '$hair' -draw \"ellipse 300,190 128,76 180,360\" -draw \"polygon 172,190 428,190 410,250 350,212 300,236 250,212 190,250\" \
    -fill '$light' -draw \"ellipse 250,160 50,14 200,340\" -draw \"ellipse 350,160 50,14 200,340\" \
    $extra \"$w/fig.png\""
  # Light from the upper left over the clothes and hair, kept inside the figure.
  "$IM" "$w/fig.png" \( -size 1400x1400 gradient:'#FFFFFF'-'#5A5060' -rotate -20 -gravity center -crop 600x1000+0+0 +repage \) \
    -compose softlight -composite "$w/fig.png" -compose dstin -composite \
    -blur 0x0.9 "${PNG[@]}" "$out"
}

DIVA=('#2A1B22' '#5A4050' '#F7DECA' '#D9657A' '#A84458' '#5B2A6E' '#F5EEE4' long)
GEN=('#8A8A8A' '#C8C8C8' '#E2BE9C' '#F0EEE8' '#C0BEB6' '#2E3F6B' '#E8E4DC' short)
SAKURA=('#6A3E24' '#9A6A44' '#F8E0CC' '#8CC49A' '#5E9A6E' '#E08A3A' '#FFFFFF' bun)
MADAM=('#B8B4B8' '#E0DCE0' '#EDD2BC' '#9A84B8' '#76628F' '#4A3A5A' '#F2EAE4' bun)
TOMI=('#D8D4D4' '#F4F0F0' '#E6C4A6' '#B0703A' '#8A5228' '#3A4A3A' '#EDE4D8' bun)
AOI=('#5A3A2A' '#8A6A50' '#F4D8C2' '#3E7E86' '#2C5E66' '#C8A048' '#F0EEE8' short)
LEADER=('#A8A4A0' '#D0CCC8' '#E0BC9A' '#7A5A3A' '#5A4028' '#2A2A2A' '#E8E0D0' short)
INSPECTOR=('#2A2A30' '#5A5A64' '#EFD4BE' '#4A4E5A' '#34373F' '#6A2A34' '#E8E8EC' short)

HAPPY_BROWS="path 'M 222,240 Q 248,228 274,238' path 'M 326,238 Q 352,228 378,240'"
CALM_BROWS="path 'M 222,242 Q 248,234 274,240' path 'M 326,240 Q 352,234 378,242'"
SAD_BROWS="path 'M 222,238 Q 250,236 272,226' path 'M 328,226 Q 350,236 378,238'"
UP_BROWS="path 'M 222,230 Q 248,214 274,228' path 'M 326,228 Q 352,214 378,230'"
STERN_BROWS="path 'M 222,232 L 274,246' path 'M 326,246 L 378,232'"
SMILE="path 'M 266,336 Q 300,372 334,336'"
SOFT="path 'M 278,342 Q 300,354 322,342'"
FROWN="path 'M 280,352 Q 300,340 320,352'"
OPEN_O="ellipse 300,348 14,18 0,360"
FLAT="path 'M 282,346 L 318,346'"
GRIN="path 'M 262,338 Q 300,366 338,338 Z'"

figure "$chara/diva_normal.png" "${DIVA[@]}" open "$CALM_BROWS" "$SOFT" "-fill '#E85A7A' -draw \"circle 200,200 200,184\""
figure "$chara/diva_happy.png" "${DIVA[@]}" closed "$HAPPY_BROWS" "$SMILE" "-fill '#E85A7A' -draw \"circle 200,200 200,184\""
figure "$chara/diva_sad.png" "${DIVA[@]}" open "$SAD_BROWS" "$FROWN" "-fill '#E85A7A' -draw \"circle 200,200 200,184\""
figure "$chara/diva_surprised.png" "${DIVA[@]}" wide "$UP_BROWS" "$OPEN_O" "-fill '#E85A7A' -draw \"circle 200,200 200,184\""
HEADBAND="-fill '#2E3F6B' -draw \"polygon 170,200 430,200 432,228 168,228\""
figure "$chara/gen_normal.png" "${GEN[@]}" narrow "$CALM_BROWS" "$FLAT" "$HEADBAND"
figure "$chara/gen_grin.png" "${GEN[@]}" closed "$HAPPY_BROWS" "$GRIN" "$HEADBAND"
figure "$chara/gen_stern.png" "${GEN[@]}" narrow "$STERN_BROWS" "$FROWN" "$HEADBAND"
APRON="-fill '#FFFFFFE0' -draw \"polygon 200,712 400,712 430,1000 170,1000\""
figure "$chara/sakura_normal.png" "${SAKURA[@]}" open "$CALM_BROWS" "$SOFT" "$APRON"
figure "$chara/sakura_happy.png" "${SAKURA[@]}" closed "$HAPPY_BROWS" "$SMILE" "$APRON"
figure "$chara/sakura_worried.png" "${SAKURA[@]}" open "$SAD_BROWS" "$FROWN" "$APRON"
figure "$chara/sakura_surprised.png" "${SAKURA[@]}" wide "$UP_BROWS" "$OPEN_O" "$APRON"
figure "$chara/madam_mori.png" "${MADAM[@]}" closed "$HAPPY_BROWS" "$SOFT"
CAMERA="-fill '#2A2A2A' -draw \"line 200,440 380,760\" -draw \"roundrectangle 330,740 450,820 10,10\" -fill '#5A5A5A' -draw \"circle 390,780 390,756\""
figure "$chara/aoi_normal.png" "${AOI[@]}" narrow "$CALM_BROWS" "$FLAT" "$CAMERA"
figure "$chara/aoi_smile.png" "${AOI[@]}" open "$HAPPY_BROWS" "$SMILE" "$CAMERA"
figure "$chara/leader.png" "${LEADER[@]}" closed "$HAPPY_BROWS" "$GRIN"
figure "$chara/tomi.png" "${TOMI[@]}" narrow "$HAPPY_BROWS" "$SMILE" "$APRON"
GLASSES="-fill none -stroke '#2A2A2A' -strokewidth 4 -draw \"circle 248,284 248,254\" -draw \"circle 352,284 352,254\" -draw \"line 278,282 322,282\" -stroke none"
figure "$chara/inspector_stern.png" "${INSPECTOR[@]}" narrow "$STERN_BROWS" "$FLAT" "$GLASSES"
figure "$chara/inspector_smile.png" "${INSPECTOR[@]}" open "$CALM_BROWS" "$SOFT" "$GLASSES"

ls -l "$bg" "$chara"
