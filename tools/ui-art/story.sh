# The story interface: message window, name plates, next-page marker, backlog, choices, system menu, indicators.
st="$OUT/UI/Story"; mkdir -p "$st/Backlog" "$st/Menu"

# Message window: translucent night blue with a fine cream rule and amber marks at the top corners.
card "$work/mw.png" 256 192 12 22 '#1F2654E0' '#10132EF0' '#F7EFDD50' 1.5 0.55 '' '#F7EFDD30:7'
"$IM" "$work/mw.png" -stroke "$AMBER" -strokewidth 2 -draw "line 40,20 80,20" -draw "line 176,20 216,20" \
  -stroke none -fill "$AMBER" -draw "polygon 30,20 35,15 40,20 35,25" -draw "polygon 216,20 221,15 226,20 221,25" \
  "${PNG[@]}" "PNG32:$st/MessageWindow.png"

# Name plates. The plain plate takes the name as text; the drawn ones carry the name in each language.
card "$st/NamePlate.png" 240 64 4 18 "$INDIGO_SOFT" "$INDIGO" "$AMBER" 1.5 0.45 '' '#FFFFFF20:3'
plate() { # OUT NAME FONT TOP BOTTOM EDGE
  card "$work/plate.png" 360 72 6 20 "$4" "$5" "$6" 2 0.5 '' '#FFFFFF30:4'
  "$IM" "$work/plate.png" \
    -fill '#FFF1D0' -draw "polygon 30,36 38,27 46,36 38,45" \
    -font "$3" -pointsize 36 -kerning 4 -fill '#0A0C2270' -gravity center -annotate +8+2 "$2" \
    -fill "$CREAM" -annotate +6+0 "$2" -gravity northwest \
    "${PNG[@]}" "PNG32:$1"
}
for row in "Diva:ディーバ:蒂娃:蒂娃" "Gen:源さん:阿源:阿源" "Sakura:さくら:小樱:小櫻"; do
  IFS=: read -r who ja sc tc <<<"$row"
  if [ "$who" = Diva ]; then cols=('#E0654A' '#A8342A' "$AMBER_LIGHT"); else cols=("$INDIGO_SOFT" "$INDIGO" "$AMBER"); fi
  plate "$st/NamePlate_${who}_Japanese.png" "$ja" "$JP_SERIF_BOLD" "${cols[@]}"
  plate "$st/NamePlate_${who}_Chinese.png" "$sc" "$SC_SERIF_BOLD" "${cols[@]}"
  plate "$st/NamePlate_${who}_ChineseTraditional.png" "$tc" "$TC_SERIF_BOLD" "${cols[@]}"
done
# Decoration lines under the plates: vermilion for Diva, amber for the others; both fade to the right.
for l in DivaLine:"$VERMILION" AnyLine:"$AMBER"; do
  "$IM" -size 480x8 xc:none -fill "${l#*:}" -draw "roundrectangle 0,2 479,5 2,2" \
    \( -size 480x8 xc:white -fx "1-i/w" \) -compose multiply -channel A -composite +channel \
    -compose over -fill "${l#*:}" -draw "polygon 0,4 4,0 8,4 4,8" "${PNG[@]}" "PNG32:$st/${l%%:*}.png"
done

# Next-page marker: an amber drop-shaped arrow that bobs over four frames (drawn at 4x).
i=0
for dy in 0 6 12 6; do
  "$IM" -size 192x192 xc:none \
    \( -size 192x192 xc:none -fill "$AMBER" -draw "polygon 56,$((60+dy)) 136,$((60+dy)) 96,$((132+dy))" -blur 0x10 -channel A -evaluate multiply 0.6 +channel \) -compose over -composite \
    -fill "$AMBER_LIGHT" -stroke '#FFF6E0' -strokewidth 4 -draw "polygon 60,$((62+dy)) 132,$((62+dy)) 96,$((126+dy))" \
    -stroke none -fill '#FFFFFF90' -draw "polygon 74,$((68+dy)) 118,$((68+dy)) 96,$((80+dy))" \
    -filter Box -resize 48x48 "${PNG[@]}" "PNG32:$st/NextPage_$i.png"
  i=$((i+1))
done

# Backlog: a deep panel, entries with a faint rule, and a round voice-replay button.
card "$work/bp.png" 256 256 16 26 '#1A2048F0' '#0E112AF5' '#F7EFDD55' 1.5 0.6 '' '#F0B45350:10'
"$IM" "$work/bp.png" -fill none -stroke "$AMBER" -strokewidth 2 \
  -draw "polyline 36,50 36,36 50,36" -draw "polyline 206,36 220,36 220,50" \
  -draw "polyline 36,206 36,220 50,220" -draw "polyline 206,220 220,220 220,206" \
  "${PNG[@]}" "PNG32:$st/Backlog/Panel.png"
"$IM" -size 160x64 xc:none -fill '#F7EFDD0C' -draw "roundrectangle 2,2 157,61 12,12" \
  -stroke '#F7EFDD30' -strokewidth 1 -draw "line 16,62 143,62" "${PNG[@]}" "PNG32:$st/Backlog/Item.png"
card "$st/Backlog/Item_Focused.png" 160 64 2 12 '#F0B45348' '#D0612F40' '#F0B453C0' 1.5 0.0
voice() { # OUT FILL RING GLYPH
  "$IM" -size 256x256 xc:none -fill "$2" -stroke "$3" -strokewidth 8 -draw "circle 128,128 128,14" \
    -stroke none -fill "$4" -draw "polygon 62,106 92,106 130,70 130,186 92,150 62,150" \
    -fill none -stroke "$4" -strokewidth 12 -draw "path 'M 152,96 Q 172,128 152,160'" -draw "path 'M 174,72 Q 212,128 174,184'" \
    -filter Box -resize 64x64 "${PNG[@]}" "PNG32:$1"
}
voice "$st/Backlog/Voice_Normal.png" "$INDIGO_MID" '#F7EFDD80' "$CREAM"
voice "$st/Backlog/Voice_Focused.png" '#E8954A' "$AMBER_LIGHT" "$CREAM"

# Choice buttons: a wide band with a diamond at the left; focused glows amber, chosen is quieter with a check.
card "$work/cn.png" 256 96 8 22 '#2A3266E6' '#181D44EE' '#F7EFDD60' 1.5 0.5 '' '#F7EFDD22:5'
"$IM" "$work/cn.png" -fill "$AMBER" -draw "polygon 32,48 40,40 48,48 40,56" "${PNG[@]}" "PNG32:$st/Choice_Normal.png"
card "$work/cf.png" 256 96 8 22 '#F2AA56' '#C9552F' "$AMBER_LIGHT" 2 0.9 '#F4B24E' '#FFF1D070:5'
"$IM" "$work/cf.png" -fill '#FFF6E0' -draw "polygon 30,48 40,38 50,48 40,58" -fill "$VERMILION_DEEP" -draw "polygon 35,48 40,43 45,48 40,53" \
  "${PNG[@]}" "PNG32:$st/Choice_Focused.png"
card "$work/cc.png" 256 96 8 22 '#3C4066D8' '#2A2D4CE0' '#B9B7C660' 1.5 0.4 '' '#FFFFFF14:5'
"$IM" "$work/cc.png" -fill none -stroke '#C9C3D8' -strokewidth 3 -draw "line 31,48 38,55" -draw "line 38,55 50,40" \
  "${PNG[@]}" "PNG32:$st/Choice_Chosen.png"

# System menu: round-cornered tiles and cream pictograms (drawn at 4x).
card "$st/Menu/Button_Normal.png" 96 96 6 18 '#2A3266E0' '#181D44E8' '#F7EFDD50' 1.5 0.45
card "$st/Menu/Button_Highlighted.png" 96 96 6 18 '#3E4788F0' '#262D5CF0' "$AMBER" 2 0.8 '#F4B24E'
card "$st/Menu/Button_On.png" 96 96 6 18 '#F2AA56' '#C9552F' "$AMBER_LIGHT" 2 0.6
micon() { local out=$1; shift; "$IM" -size 192x192 xc:none -fill "$CREAM" -stroke none "$@" -filter Box -resize 48x48 "${PNG[@]}" "PNG32:$st/Menu/$out.png"; }
micon Auto -draw "polygon 40,36 120,96 40,156" -font "$SANS_BOLD" -pointsize 80 -gravity center -annotate +38+12 "A" -gravity northwest
micon Skip -draw "polygon 26,46 92,96 26,146" -draw "polygon 92,46 158,96 92,146" -draw "roundrectangle 156,46 172,146 4,4"
micon Voice -draw "polygon 22,76 52,76 92,40 92,152 52,116 22,116" \
  -fill none -stroke "$CREAM" -strokewidth 12 -draw "path 'M 116,64 Q 136,96 116,128'" -draw "path 'M 140,40 Q 176,96 140,152'"
micon Save -draw "roundrectangle 30,26 162,166 14,14" -fill none -stroke '#1A1F44' -strokewidth 10 \
  -draw "line 96,52 96,116" -draw "line 70,92 96,118" -draw "line 122,92 96,118" -draw "line 62,138 130,138"
micon Load -draw "path 'M 22,54 L 72,54 L 86,70 L 170,70 L 170,158 L 22,158 Z'" -fill none -stroke '#1A1F44' -strokewidth 10 \
  -draw "line 96,140 96,92" -draw "line 72,114 96,90" -draw "line 120,114 96,90"
micon Backlog -draw "roundrectangle 34,22 158,170 12,12" -fill none -stroke '#1A1F44' -strokewidth 10 \
  -draw "line 60,62 132,62" -draw "line 60,96 132,96" -draw "line 60,130 110,130"
micon Settings -fill none -stroke "$CREAM" -strokewidth 30 -draw "stroke-dasharray 22,17 circle 96,96 96,40" \
  -strokewidth 22 -draw "circle 96,96 96,52"
micon Quit -fill none -stroke "$CREAM" -strokewidth 12 -draw "stroke-linecap square line 110,40 40,40" -draw "stroke-linecap square line 40,40 40,152" -draw "stroke-linecap square line 40,152 110,152" \
  -stroke none -fill "$CREAM" -draw "rectangle 76,86 140,106" -draw "polygon 136,66 172,96 136,126"

# Skip and auto indicators: a small pill with a mark and the word, for the top corner of the story.
ind() { # OUT WORD MARK...
  local out=$1 word=$2; shift 2
  "$IM" -size 800x224 xc:none \
    \( -size 800x224 xc:none -fill '#05060F' -draw "roundrectangle 16,24 783,215 96,96" -blur 0x12 -channel A -evaluate multiply 0.5 +channel \) -compose over -composite \
    -fill '#181D44E0' -stroke "$AMBER" -strokewidth 6 -draw "roundrectangle 16,16 783,207 96,96" \
    -stroke none -fill "$AMBER_LIGHT" "$@" \
    -font "$SANS_BOLD" -pointsize 96 -kerning 12 -fill "$CREAM" -gravity west -annotate +290+0 "$word" -gravity northwest \
    -filter Box -resize 200x56 "${PNG[@]}" "PNG32:$out"
}
ind "$st/Indicator_Skip.png" SKIP -draw "polygon 96,64 172,112 96,160" -draw "polygon 172,64 248,112 172,160"
ind "$st/Indicator_Auto.png" AUTO -draw "polygon 110,60 200,112 110,164" -fill none -stroke "$AMBER_LIGHT" -strokewidth 12 -draw "circle 150,112 150,24"
