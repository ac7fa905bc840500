# The title background: an inn at night by the hot spring, with steam and lanterns. 1920 x 1080, opaque.
# The left third stays quiet for the logo and the button column.
t="$work/title"; mkdir -p "$t" "$OUT/UI/Title"
W=1920; H=1080

# Sky, a low warm haze over the hills, stars and the moon.
"$IM" -size ${W}x700 gradient:'#0B0F2A'-'#39407A' \
  \( -size ${W}x380 gradient:'#39407A'-'#5A4F7E' \) -append "$t/sky.png"
"$IM" -size ${W}x${H} xc:black -seed 11 +noise Random -channel G -separate +channel \
  -threshold 99.7% -morphology Dilate Disk:0.6 -blur 0x0.7 \
  \( -size ${W}x${H} gradient:white-black -evaluate pow 1.6 \) -compose multiply -composite "$t/stars.png"
"$IM" -size ${W}x${H} xc:none -fill '#FFF4D8' -draw "circle 1560,170 1560,128" -blur 0x60 \
  -channel A -evaluate multiply 0.55 +channel "$t/moonglow.png"
"$IM" "$t/sky.png" "$t/stars.png" -compose screen -composite "$t/moonglow.png" -compose over -composite \
  -fill '#FFF3D6' -draw "circle 1560,170 1560,130"  -fill '#EADCBB' -draw "circle 1548,186 1548,176" -draw "circle 1576,158 1576,151" \
  "$t/s1.png"

# Hills: two ridges, the far one lost in haze.
"$IM" "$t/s1.png" \
  -fill '#2B2F60' -draw "path 'M 0,560 C 220,470 380,500 560,450 C 760,395 900,470 1100,430 C 1300,390 1500,440 1700,400 C 1800,385 1880,410 1920,420 L 1920,1080 L 0,1080 Z'" \
  -fill '#1A1D42' -draw "path 'M 0,640 C 180,590 360,620 520,580 C 700,540 860,600 1040,570 C 1260,535 1460,580 1920,540 L 1920,1080 L 0,1080 Z'" \
  "$t/s2.png"
# Haze between the ridges.
"$IM" -size ${W}x${H} xc:none -fill '#8A86B84A' -draw "rectangle 0,540 1920,650" -blur 0x40 "$t/haze.png"
"$IM" "$t/s2.png" "$t/haze.png" -compose over -composite "$t/s3.png"

# The inn: stacked roofs with upturned eaves, lit paper walls, posts and a balcony.
roof() { # x_left x_right y_eave y_ridge overhang
  local l=$1 r=$2 e=$3 k=$4 o=$5
  echo "path 'M $((l-o)),$((e-10)) Q $((l-o/2)),$((e+8)) $((l+20)),$((e+4)) L $((r-20)),$((e+4)) Q $((r+o/2)),$((e+8)) $((r+o)),$((e-10)) L $((r-60)),$k L $((l+60)),$k Z'"
}
"$IM" "$t/s3.png" \
  -fill '#0E1030' -draw "rectangle 980,520 1780,900" \
  -fill '#F2A24E' -draw "rectangle 1010,720 1750,870" \
  -fill '#E8913F' -draw "rectangle 1060,560 1700,660" \
  -fill '#0E1030' -stroke none \
  -draw "rectangle 1010,790 1750,798" -draw "rectangle 1060,606 1700,612" \
  "$t/s4.png"
# Window lattice: thin dark bars over the lit walls.
bars=()
for x in $(seq 1010 46 1750); do bars+=(-draw "rectangle $x,720 $((x+5)),870"); done
for x in $(seq 1060 40 1700); do bars+=(-draw "rectangle $x,560 $((x+4)),660"); done
for x in 1008 1190 1380 1570 1748; do bars+=(-draw "rectangle $((x-6)),700 $((x+8)),900"); done
"$IM" "$t/s4.png" -fill '#1A1430' "${bars[@]}" \
  -fill '#121432' -draw "$(roof 1030 1730 560 470 60)" \
  -fill '#161A3C' -draw "$(roof 980 1780 720 640 80)" \
  -fill '#1C2046' -draw "$(roof 1200 1560 470 400 40)" \
  -fill '#0B0D26' -draw "rectangle 1190,400 1570,408" \
  -fill '#3A3260' -draw "rectangle 990,716 1770,722" -draw "rectangle 1040,556 1720,561" \
  -fill '#0E1030' -draw "rectangle 960,896 1800,912" \
  -fill '#2A1A22' -draw "rectangle 1282,724 1378,896" \
  -fill '#3A4C8C' -draw "rectangle 1278,724 1326,806" -draw "rectangle 1334,724 1382,806" \
  -fill '#F7EFDD' -stroke none -draw "circle 1302,772 1302,762" -draw "circle 1358,772 1358,762" \
  -stroke '#2B3366' -strokewidth 2 -draw "line 1060,488 1700,488" -draw "line 1100,500 1660,500" \
  -draw "line 1030,660 1730,660" -draw "line 1060,676 1700,676" -draw "line 1250,440 1510,440" -stroke none \
  "$t/s5.png"

# Lanterns along the lower eave, and their glow.
lan=(); glow=()
for x in 1060 1240 1420 1600 1720; do
  lan+=(-fill '#2A1A18' -draw "rectangle $((x-2)),728 $((x+2)),742"
        -fill '#E0573C' -draw "ellipse $x,770 20,28 0,360"
        -fill '#FF9A5A' -draw "ellipse $x,770 12,24 0,360"
        -fill '#2A1A18' -draw "rectangle $((x-12)),740 $((x+12)),746" -draw "rectangle $((x-12)),794 $((x+12)),800")
  glow+=(-draw "circle $x,770 $x,730")
done
"$IM" -size ${W}x${H} xc:none -fill '#FFB15A' "${glow[@]}" -fill '#FFC877' -draw "rectangle 1010,720 1750,870" -draw "rectangle 1060,560 1700,660" \
  -blur 0x50 -channel A -evaluate multiply 0.45 +channel "$t/innglow.png"
"$IM" "$t/s5.png" "$t/innglow.png" -compose screen -composite "$t/s6.png"

# Pines at both sides, dark against the hills.
pine() { # x base height
  local x=$1 b=$2 h=$3 w=$(( $3 / 3 )) p=""
  for i in 0 1 2 3; do
    local top=$(( b - h + i*h/5 )) bot=$(( b - h + (i+1)*h/4 + h/8 )) hw=$(( w*(i+2)/5 ))
    p+=" -draw \"polygon $x,$top $((x+hw)),$bot $((x-hw)),$bot\""
  done
  echo "$p -draw \"rectangle $((x-6)),$((b-h/6)) $((x+6)),$b\""
}
eval "\"\$IM\" \"\$t/s6.png\" -fill '#0A0C22' $(pine 860 900 420) $(pine 930 910 300) $(pine 1860 900 460) $(pine 1800 920 300) $(pine 80 930 380) \"\$t/s7.png\""

# The hot spring: a dark pool with rocks, lantern light on the water.
"$IM" "$t/s7.png" \
  -fill '#10132E' -draw "rectangle 0,900 1920,1080" \
  -fill '#1D2450' -draw "ellipse 1240,1000 760,110 0,360" \
  -fill '#2A3366' -draw "ellipse 1240,990 700,86 0,360" \
  "$t/s8.png"
refl=()
for x in 1060 1240 1420 1600 1720; do refl+=(-draw "ellipse $x,985 7,70 0,360"); done
"$IM" -size ${W}x${H} xc:black -fill '#C9803E' "${refl[@]}" -fill '#6A4A2A' -draw "ellipse 1380,960 380,24 0,360" \
  -blur 0x14 \( -size ${W}x${H} xc:black -fill white -draw "ellipse 1240,990 700,86 0,360" -blur 0x6 \) \
  -compose multiply -composite "$t/refl.png"
rocks=()
for r in "520,955 90,46" "640,985 70,36" "430,1010 120,50" "1880,960 100,60" "1960,1020 160,70" "760,1050 150,44" "1700,1065 180,40" "1180,1080 240,34"; do
  c=${r% *}; cx=${c%,*}; cy=${c#*,}; rr=${r#* }; rx=${rr%,*}; ry=${rr#*,}
  rocks+=(-fill '#343B6C' -draw "ellipse $cx,$((cy-5)) $rx,$ry 0,360"
          -fill '#0B0D24' -draw "ellipse $((cx+6)),$((cy+1)) $((rx-4)),$((ry-2)) 0,360")
done
ripples=()
for i in 0 1 2 3 4 5 6 7 8; do
  y=$((930 + i*16)); x=$((620 + (i*173)%900)); ripples+=(-draw "line $x,$y $((x+120+(i*37)%160)),$y")
done
"$IM" "$t/s8.png" "$t/refl.png" -compose screen -composite -compose over \
  -stroke '#8C93C866' -strokewidth 2 "${ripples[@]}" -stroke none "${rocks[@]}" "$t/s9.png"

# Steam: fractal noise masked to rise from the pool and fade with height.
"$IM" -size 960x540 -seed 5 plasma:grey50-grey50 -colorspace gray -blur 0x12 -resize ${W}x${H}! \
  -level 40%,75% "$t/noise.png"
"$IM" -size ${W}x${H} xc:black -fill white -draw "ellipse 1240,880 760,300 0,360" -blur 0x80 \
  -fill black -draw "rectangle 0,0 1920,260" -blur 0x100 "$t/steammask.png"
"$IM" -size ${W}x${H} xc:black -fill '#D0D0D0' \
  -draw "ellipse 760,760 70,260 0,360" -draw "ellipse 1060,700 90,300 0,360" -draw "ellipse 1500,720 80,280 0,360" -draw "ellipse 1800,760 70,240 0,360" \
  -blur 0x45 "$t/plumes.png"
"$IM" "$t/steammask.png" "$t/plumes.png" -compose lighten -composite "$t/noise.png" -compose multiply -composite \
  -channel R -separate +channel "$t/steamalpha.png"
"$IM" -size ${W}x${H} xc:'#E8E4F4' "$t/steamalpha.png" -alpha off -compose CopyOpacity -composite \
  -channel A -evaluate multiply 0.7 +channel "$t/steam.png"

# Quiet the left third for the logo and buttons, then a soft vignette.
"$IM" -size ${H}x1000 gradient:'#080A1E00'-'#080A1EC0' -rotate 90 \
  -background none -extent ${W}x${H} "$t/left.png"
"$IM" -size ${W}x${H} radial-gradient:'#00000000'-'#00000090' "$t/vig.png"
"$IM" "$t/s9.png" "$t/steam.png" -compose over -composite "${lan[@]}" "$t/left.png" -compose over -composite \
  "$t/vig.png" -compose over -composite "$t/final.png"
"$IM" "$t/final.png" -alpha off "${PNG[@]}" "PNG24:$OUT/UI/Title/Background.png"
