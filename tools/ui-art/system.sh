# Dialog, buttons, focus frame, key-help bar and the hold fill.
ui="$OUT/UI"
mkdir -p "$ui/Dialog" "$ui/Focus" "$ui/KeyHelp"

# Dialog body: cream paper with an amber inner rule and small corner marks, soft shadow.
paper_panel "$ui/Dialog/Body.png" 192 16 24
png32 -size 8x8 xc:'#0B0E22A0' "$ui/Dialog/Backdrop.png"

# Buttons: 112 x 80 pills inside an 8 px shadow margin.
card "$ui/Dialog/Button_Normal.png" 128 96 8 26 "$INDIGO_SOFT" "$INDIGO" '#F7EFDD70' 1.5 0.45 '' '#FFFFFF22:3'
card "$ui/Dialog/Button_Highlighted.png" 128 96 8 26 '#F5B45C' '#D0612F' "$AMBER_LIGHT" 2 0.9 '#F4B24E' '#FFF4D866:3'
card "$ui/Dialog/Button_Pressed.png" 128 96 8 26 '#A9452A' '#C9683A' '#FFE3A6' 1.5 0.0 '' '#00000022:3'
card "$work/disabled.png" 128 96 8 26 '#7A7D92' '#5E6178' '#B9B7C680' 1.5 0.25
"$IM" "$work/disabled.png" -channel A -evaluate multiply 0.7 +channel "${PNG[@]}" "PNG32:$ui/Dialog/Button_Disabled.png"

# Focus frame: a crisp amber ring round the target (16 px inside the image) and a blurred glow outside it.
"$IM" -size 128x128 xc:none \
  \( -size 128x128 xc:none -fill none -stroke "$AMBER" -strokewidth 8 -draw "roundrectangle 14,14 113,113 22,22" -blur 0x6 \) -compose over -composite \
  -fill none -stroke "$AMBER_LIGHT" -strokewidth 3 -draw "roundrectangle 15,15 112,112 20,20" \
  -stroke '#FFF6E0' -strokewidth 1 -draw "roundrectangle 15,15 112,112 20,20" \
  "${PNG[@]}" "PNG32:$ui/Focus/Frame.png"

# Key-help bar: a translucent night strip with a faint amber line along its top.
"$IM" \( -size 128x96 gradient:'#1E2448E6'-'#10132BF0' \
     \( -size 128x96 xc:black -fill white -draw "roundrectangle 0,8 127,95 24,24" \) -alpha off -compose CopyOpacity -composite \) \
  -fill none -stroke '#F0B45380' -strokewidth 1.5 -draw "line 24,10 103,10" \
  -stroke '#F7EFDD30' -strokewidth 1 -draw "roundrectangle 0.5,8.5 126.5,94.5 24,24" \
  "${PNG[@]}" "PNG32:$ui/KeyHelp/Bar.png"
card "$ui/KeyHelp/Entry.png" 96 64 4 22 '#3A4380C0' '#262D5CC0' '#F7EFDD40' 1 0.3

# Hold fill: a ring track and the ring itself (fill it radially from the top, clockwise), and a bar.
"$IM" -size 128x128 xc:none -fill none -stroke '#F7EFDD40' -strokewidth 10 -draw "circle 64,64 64,14" \
  "${PNG[@]}" "PNG32:$ui/KeyHelp/HoldRing.png"
"$IM" -size 128x128 xc:none \
  \( -size 128x128 xc:none -fill none -stroke "$AMBER" -strokewidth 14 -draw "circle 64,64 64,14" -blur 0x4 \) -compose over -composite \
  -fill none -stroke "$AMBER_LIGHT" -strokewidth 9 -draw "circle 64,64 64,14" \
  "${PNG[@]}" "PNG32:$ui/KeyHelp/HoldFill.png"
"$IM" -size 64x12 gradient:"$AMBER_LIGHT"-"$AMBER" \
  \( -size 64x12 xc:black -fill white -draw "roundrectangle 0,0 63,11 6,6" \) -alpha off -compose CopyOpacity -composite \
  "${PNG[@]}" "PNG32:$ui/KeyHelp/HoldBar.png"
