# The simulation planner: background, panels, task icons, slot states, digits, rank badges, day icons,
# character pictures per action, gauge frames and the radar chart's axes.
ui="$OUT/UI/Simulation"
mkdir -p "$ui"

# Background: the inn's office at night, a warm lamp glow to the right and a faint wood-grain of horizontal rules.
"$IM" -size 1920x1080 gradient:'#1B2047'-'#0E1026' \
  \( -size 1920x1080 xc:none -fill '#F0B45330' -draw "circle 1540,420 1540,40" -blur 0x120 \) -compose over -composite \
  \( -size 1920x1080 xc:none -stroke '#FFFFFF08' -strokewidth 2 \
     -draw "line 0,700 1920,700" -draw "line 0,760 1920,760" -draw "line 0,820 1920,820" -draw "line 0,880 1920,880" \
     -draw "line 0,940 1920,940" -draw "line 0,1000 1920,1000" \) -compose over -composite \
  \( -size 1920x1080 radial-gradient:'#00000000'-'#00000090' \) -compose over -composite \
  "${PNG[@]}" "PNG32:$ui/Background.png"

# Panel: a translucent night card with a fine cream edge and an amber rule (nine-slice 48).
card "$ui/Panel.png" 192 192 12 28 '#262D5CD8' '#171B3DE0' '#F7EFDD50' 1.5 0.5 '' '#F0B45340:8'

# icon OUT SIZE DRAW...: a cream pictogram on transparency.
icon() { local out=$1 s=$2; shift 2; "$IM" -size "${s}x${s}" xc:none "$@" "${PNG[@]}" "PNG32:$out"; }
ICON_STROKE=(-fill none -stroke "$CREAM" -strokewidth 5 -draw "stroke-linecap round")
# Cleaning: a broom with its bristles.
icon "$ui/Icon_Cleaning.png" 72 "${ICON_STROKE[@]}" -draw "line 50,8 30,44" \
  -fill "$AMBER" -stroke "$CREAM" -strokewidth 3 -draw "polygon 20,40 40,48 34,66 10,60"
# Yumori: a hot-spring basin with three rising steams.
icon "$ui/Icon_Yumori.png" 72 -fill "$AMBER" -stroke "$CREAM" -strokewidth 3 -draw "ellipse 36,54 26,10 0,360" \
  "${ICON_STROKE[@]}" -draw "bezier 22,40 16,30 28,24 22,12" -draw "bezier 36,40 30,30 42,24 36,12" -draw "bezier 50,40 44,30 56,24 50,12"
# Cooking: a pot with a lid and steam.
icon "$ui/Icon_Cooking.png" 72 -fill "$AMBER" -stroke "$CREAM" -strokewidth 3 -draw "roundrectangle 12,34 60,62 8,8" \
  "${ICON_STROKE[@]}" -draw "line 8,30 64,30" -draw "line 32,24 40,24" -draw "bezier 26,18 22,12 30,10 26,4" -draw "bezier 46,18 42,12 50,10 46,4"
# Service: a tea cup on its saucer.
icon "$ui/Icon_Service.png" 72 -fill "$AMBER" -stroke "$CREAM" -strokewidth 3 -draw "roundrectangle 16,26 50,54 6,6" \
  "${ICON_STROKE[@]}" -draw "ellipse 56,38 8,8 270,90" -draw "line 8,62 60,62" -draw "bezier 30,18 26,12 34,10 30,4"
# Refresh: a crescent moon and a star.
icon "$ui/Icon_Refresh.png" 72 -fill "$AMBER" -stroke "$CREAM" -strokewidth 3 -draw "circle 34,38 34,12" \
  -fill '#00000000' -stroke none -compose Clear -draw "circle 46,30 46,10" -compose over \
  -fill "$CREAM" -stroke none -draw "polygon 56,10 58,16 64,16 59,20 61,26 56,22 51,26 53,20 48,16 54,16"
# Start: a play mark in a ring.
icon "$ui/Icon_Start.png" 72 "${ICON_STROKE[@]}" -draw "circle 36,36 36,8" -fill "$AMBER" -stroke "$CREAM" -strokewidth 2 -draw "polygon 28,22 52,36 28,50"

# Slots (96 x 96): free, beyond the points, an action in it (one per kind), playing now, and an event queued.
# (The gradients of the card helper are opaque, so the translucent slots are drawn here.)
"$IM" -size 96x96 xc:none -fill '#F7EFDD38' -stroke '#F7EFDDB0' -strokewidth 2 -draw "roundrectangle 6,6 89,89 16,16" \
  -fill none -stroke '#F0B45360' -strokewidth 1.5 -draw "roundrectangle 11,11 84,84 12,12" "${PNG[@]}" "PNG32:$ui/Slot_Active.png"
"$IM" -size 96x96 xc:none -fill '#0B0E2280' -stroke '#F7EFDD30' -strokewidth 1.5 -draw "roundrectangle 6,6 89,89 16,16" \
  -stroke '#F7EFDD20' -strokewidth 2 -draw "line 34,48 62,48" "${PNG[@]}" "PNG32:$ui/Slot_Disabled.png"
for kind in Cleaning Yumori Cooking Service Refresh; do
  card "$work/task.png" 96 96 6 16 '#3A4380' '#262D5C' "$AMBER" 2 0.4
  "$IM" "$work/task.png" "$ui/Icon_$kind.png" -gravity center -compose over -composite "${PNG[@]}" "PNG32:$ui/Task_$kind.png"
done
"$IM" -size 96x96 xc:none \
  \( -size 96x96 xc:none -fill none -stroke "$AMBER" -strokewidth 8 -draw "roundrectangle 5,5 90,90 16,16" -blur 0x4 \) -compose over -composite \
  -fill none -stroke "$AMBER_LIGHT" -strokewidth 3 -draw "roundrectangle 5,5 90,90 16,16" "${PNG[@]}" "PNG32:$ui/Slot_Mark.png"
card "$work/event.png" 96 96 6 16 '#E0654E' "$VERMILION_DEEP" "$AMBER_LIGHT" 2 0.4
"$IM" "$work/event.png" -fill "$CREAM" -stroke none \
  -draw "polygon 48,18 55,38 76,38 59,50 66,72 48,58 30,72 37,50 20,38 41,38" "${PNG[@]}" "PNG32:$ui/Slot_Scenario.png"

# Digits 0-9 for the days remaining: cream-gold numerals on a dark plate.
for d in 0 1 2 3 4 5 6 7 8 9; do
  textmask 64 96 "$SERIF_BOLD" 78 "$d" 0 2 "$work/digit-mask.png"
  fillmask "$work/digit-mask.png" "$work/digit-fill.png" "$AMBER_LIGHT" "$AMBER"
  card "$work/digit-plate.png" 64 96 3 10 '#262D5C' '#141833' '#F0B45380' 1.5 0.0
  "$IM" "$work/digit-plate.png" "$work/digit-fill.png" -compose over -composite "${PNG[@]}" "PNG32:$ui/Digit_$d.png"
done

# Rank badges S-E: a disc with its letter, gold for S down to grey for E.
rank() {
  local letter=$1 top=$2 bottom=$3
  "$IM" -size 70x70 xc:none \( -size 70x70 radial-gradient:"$top"-"$bottom" \( -size 70x70 xc:black -fill white -draw "circle 35,35 35,3" \) \
      -alpha off -compose CopyOpacity -composite \) -compose over -composite \
    -fill none -stroke "$CREAM" -strokewidth 2.5 -draw "circle 35,35 35,4" \
    -font "$SERIF_BOLD" -pointsize 40 -fill "$CREAM" -stroke '#00000040' -strokewidth 1 -gravity center -annotate +0+1 "$letter" \
    "${PNG[@]}" "PNG32:$ui/Rank_$letter.png"
}
rank S '#FFE9A8' '#D8962C'
rank A "$VERMILION" "$VERMILION_DEEP"
rank B "$AMBER" '#C07A2A'
rank C '#4FA89A' '#2C6E67'
rank D "$INDIGO_SOFT" "$INDIGO_MID"
rank E '#8F8AA3' '#5E5A70'

# Morning and afternoon icons (112 x 112): a rising sun, and a sun low over the hills.
"$IM" -size 112x112 xc:none \( -size 112x112 xc:none -fill '#FFD99560' -draw "circle 56,64 56,14" -blur 0x8 \) -compose over -composite \
  -fill "$AMBER_LIGHT" -stroke "$CREAM" -strokewidth 3 -draw "circle 56,64 56,36" \
  -stroke "$AMBER_LIGHT" -strokewidth 5 -draw "line 56,8 56,22" -draw "line 16,26 26,36" -draw "line 96,26 86,36" -draw "line 6,64 20,64" -draw "line 92,64 106,64" \
  -fill "$INDIGO" -stroke none -draw "rectangle 0,86 111,111" "${PNG[@]}" "PNG32:$ui/Morning.png"
"$IM" -size 112x112 xc:none \( -size 112x112 xc:none -fill '#D24B3A60' -draw "circle 56,70 56,20" -blur 0x8 \) -compose over -composite \
  -fill '#F08A4B' -stroke "$CREAM" -strokewidth 3 -draw "circle 56,70 56,40" \
  -fill "$INDIGO_MID" -stroke none -draw "polygon 0,111 0,84 30,66 56,86 84,62 111,80 111,111" "${PNG[@]}" "PNG32:$ui/Afternoon.png"

# Gauge track and fill (nine-slice on the ends).
card "$ui/GaugeFrame.png" 64 30 2 12 '#0B0E22' '#1B2047' '#F7EFDD60' 1.5 0.0
"$IM" -size 64x22 gradient:"$AMBER_LIGHT"-"$AMBER" \( -size 64x22 xc:black -fill white -draw "roundrectangle 0,0 63,21 10,10" \) \
  -alpha off -compose CopyOpacity -composite "${PNG[@]}" "PNG32:$ui/GaugeFill.png"

# Radar axes (540 x 540, the chart's 460 px face 40 px inside): four pentagon rings and five spokes, top first, clockwise.
pent() { local r=$1 pts="" i x y; for i in 0 1 2 3 4; do
    x=$(awk -v r="$r" -v i="$i" 'BEGIN{a=(90-72*i)*3.14159265/180; printf "%.1f", 270+r*cos(a)}')
    y=$(awk -v r="$r" -v i="$i" 'BEGIN{a=(90-72*i)*3.14159265/180; printf "%.1f", 270-r*sin(a)}')
    pts="$pts $x,$y"; done; echo "$pts"; }
spokes=()
for p in $(pent 230); do spokes+=(-draw "line 270,270 $p"); done
"$IM" -size 540x540 xc:none -fill '#F7EFDD10' -stroke '#F7EFDD70' -strokewidth 2 -draw "polygon $(pent 230)" \
  -fill none -stroke '#F7EFDD38' -strokewidth 1.5 -draw "polygon $(pent 172.5)" -draw "polygon $(pent 115)" -draw "polygon $(pent 57.5)" \
  -stroke '#F7EFDD48' "${spokes[@]}" \
  "${PNG[@]}" "PNG32:$ui/RadarAxes.png"

# Character pictures (640 x 480), two frames per action: the inn's young manager at the task, drawn as a
# soft silhouette in the house colours with the task's prop and its motion.
chara() {
  local kind=$1 frame=$2 sky=$3 prop=("${@:4}")
  local bob=$(( frame * 6 ))
  "$IM" -size 640x480 xc:none \
    \( -size 600x440 gradient:"$sky"-'#141833' \( -size 600x440 xc:black -fill white -draw "roundrectangle 0,0 599,439 36,36" \) \
       -alpha off -compose CopyOpacity -composite \) -geometry +20+20 -compose over -composite \
    -fill '#F7EFDD18' -stroke none -draw "ellipse 320,430 220,26 0,360" \
    -fill "$VERMILION" -stroke "$CREAM" -strokewidth 3 -draw "path 'M 250,430 C 250,300 270,$((250+bob)) 320,$((250+bob)) C 370,$((250+bob)) 390,300 390,430 Z'" \
    -fill "$CREAM" -stroke "$CREAM_DEEP" -strokewidth 2 -draw "circle 320,$((200+bob)) 320,$((154+bob))" \
    -fill "$INK" -stroke none -draw "path 'M 272,$((196+bob)) C 272,$((140+bob)) 368,$((140+bob)) 368,$((196+bob)) C 350,$((170+bob)) 300,$((170+bob)) 272,$((196+bob)) Z'" \
    -fill "$INK" -draw "circle 304,$((206+bob)) 304,$((201+bob))" -draw "circle 336,$((206+bob)) 336,$((201+bob))" \
    -fill none -stroke "$INK" -strokewidth 2.5 -draw "arc 308,$((214+bob)) 332,$((228+bob)) 20,160" \
    "${prop[@]}" \
    -fill none -stroke '#F7EFDD60' -strokewidth 2 -draw "roundrectangle 20,20 619,459 36,36" \
    "${PNG[@]}" "PNG32:$ui/Chara_${kind}_${frame}.png"
}
for f in 0 1; do
  s=$(( f * 14 ))
  chara Cleaning $f '#2E5A6E' -fill none -stroke "$AMBER_LIGHT" -strokewidth 8 -draw "line $((430+s)),200 $((380+s)),420" \
    -fill "$AMBER" -stroke "$CREAM" -strokewidth 3 -draw "polygon $((350+s)),400 $((410+s)),420 $((400+s)),460 $((330+s)),450" \
    -fill '#F7EFDD50' -stroke none -draw "circle $((300-s)),440 $((300-s)),432" -draw "circle $((270-s)),446 $((270-s)),440"
  chara Yumori $f '#2C4E7A' -fill '#7FB8D8' -stroke "$CREAM" -strokewidth 3 -draw "ellipse 480,420 110,28 0,360" \
    -fill none -stroke '#F7EFDD90' -strokewidth 5 -draw "bezier 450,380 $((430+s)),340 $((470-s)),310 450,$((260-s))" -draw "bezier 510,380 $((490+s)),340 $((530-s)),310 510,$((260-s))"
  chara Cooking $f '#6E3A2E' -fill "$INK" -stroke "$CREAM" -strokewidth 3 -draw "roundrectangle 420,350 540,430 14,14" -draw "line 410,345 550,345" \
    -fill none -stroke '#F7EFDD90' -strokewidth 5 -draw "bezier 450,330 $((440+s)),300 $((470-s)),280 450,$((240-s))" -draw "bezier 510,330 $((500+s)),300 $((530-s)),280 510,$((240-s))"
  chara Service $f '#5A3A6E' -fill "$CREAM" -stroke "$CREAM_DEEP" -strokewidth 3 -draw "ellipse 470,$((350-s/2)) 70,12 0,360" \
    -fill "$AMBER" -stroke "$CREAM" -strokewidth 3 -draw "roundrectangle 445,$((300-s/2)) 495,$((345-s/2)) 8,8" \
    -fill none -stroke '#F7EFDD80' -strokewidth 4 -draw "bezier 470,$((290-s/2)) 462,$((270-s/2)) 478,$((256-s/2)) 470,$((236-s))"
  chara Refresh $f '#1E2448' -fill "$AMBER_LIGHT" -stroke none -draw "circle 490,140 490,96" -fill '#1E2448' -draw "circle 512,124 512,86" \
    -fill "$CREAM" -draw "circle $((150+s)),$((110-s)) $((150+s)),$((106-s))" -draw "circle 120,190 120,187" -draw "circle $((560-s)),260 $((560-s)),257" \
    -font "$SERIF_BOLD" -pointsize 40 -fill '#F7EFDDA0' -annotate +$((410+s))+$((250-s)) "z" -pointsize 30 -annotate +$((450+s))+$((215-s)) "z"
done
