# The settings screen: backdrop, page tabs, rows and their focus frame, slider parts, choice toggles.
se="$OUT/UI/Settings"; mkdir -p "$se"

# Backdrop: the title's night scene, softened and dimmed so rows read over it. Needs the title group's
# painting: made here again when that group did not run.
[ -f "$work/title/final.png" ] || source "$here/title-bg.sh"
"$IM" "$work/title/final.png" -resize 25% -blur 0x6 -resize 1920x1080! \
  \( -size 1920x1080 gradient:'#0B0E24B0'-'#0B0E24E0' \) -compose over -composite \
  -alpha off "${PNG[@]}" "PNG24:$se/Background.png"

card "$se/Tab_Normal.png" 240 72 6 20 '#2A3266D8' '#181D44E0' '#F7EFDD50' 1.5 0.4
card "$work/tabs.png" 240 72 6 20 '#F2AA56' '#C9552F' "$AMBER_LIGHT" 2 0.8 '#F4B24E' '#FFF1D070:4'
"$IM" "$work/tabs.png" -fill '#FFF6E0' -draw "polygon 22,36 28,30 34,36 28,42" "${PNG[@]}" "PNG32:$se/Tab_Selected.png"

# Rows: a faint band with a rule underneath; the focus frame is an amber glow with a light wash inside.
"$IM" -size 256x88 xc:none -fill '#F7EFDD10' -draw "roundrectangle 4,4 251,83 14,14" \
  -stroke '#F7EFDD38' -strokewidth 1 -draw "line 24,84 231,84" "${PNG[@]}" "PNG32:$se/Row.png"
"$IM" -size 256x88 xc:none \
  \( -size 256x88 xc:none -fill none -stroke "$AMBER" -strokewidth 6 -draw "roundrectangle 6,6 249,81 14,14" -blur 0x4 \) -compose over -composite \
  -fill '#F0B45322' -stroke "$AMBER_LIGHT" -strokewidth 2 -draw "roundrectangle 6,6 249,81 14,14" \
  -stroke none -fill "$AMBER_LIGHT" -draw "polygon 16,44 22,38 28,44 22,50" \
  "${PNG[@]}" "PNG32:$se/RowFocus.png"

# Slider: a recessed track, an amber fill, a stop dot (11 of them mark 0 to 10) and a lantern-like handle.
"$IM" -size 64x16 xc:none -fill '#0A0C22B0' -draw "roundrectangle 0,3 63,12 5,5" \
  -fill none -stroke '#F7EFDD40' -strokewidth 1 -draw "roundrectangle 0.5,3.5 62.5,11.5 5,5" "${PNG[@]}" "PNG32:$se/SliderTrack.png"
"$IM" -size 64x16 gradient:"$AMBER_LIGHT"-"$AMBER" \
  \( -size 64x16 xc:black -fill white -draw "roundrectangle 0,3 63,12 5,5" \) -alpha off -compose CopyOpacity -composite \
  "${PNG[@]}" "PNG32:$se/SliderFill.png"
"$IM" -size 32x32 xc:none -fill '#F7EFDD70' -draw "circle 16,16 16,8" -filter Box -resize 8x8 "${PNG[@]}" "PNG32:$se/SliderStop.png"
"$IM" -size 160x160 xc:none \
  \( -size 160x160 xc:none -fill '#05060F' -draw "circle 80,88 80,24" -blur 0x8 -channel A -evaluate multiply 0.6 +channel \) -compose over -composite \
  -fill "$CREAM" -stroke "$AMBER" -strokewidth 8 -draw "circle 80,80 80,20" \
  -stroke none -fill "$VERMILION" -draw "polygon 80,58 102,80 80,102 58,80" \
  -filter Box -resize 40x40 "${PNG[@]}" "PNG32:$se/SliderHandle.png"

# Choice toggles: off is a quiet band with an empty ring, on is lit with a filled dot.
card "$work/toff.png" 300 72 6 20 '#2A3266C8' '#181D44D8' '#F7EFDD40' 1.5 0.35
"$IM" "$work/toff.png" -fill none -stroke '#F7EFDD80' -strokewidth 2 -draw "circle 30,36 30,28" "${PNG[@]}" "PNG32:$se/Toggle_Off.png"
card "$work/ton.png" 300 72 6 20 '#F2AA56' '#C9552F' "$AMBER_LIGHT" 2 0.7 '#F4B24E' '#FFF1D070:4'
"$IM" "$work/ton.png" -fill none -stroke '#FFF6E0' -strokewidth 2 -draw "circle 30,36 30,28" \
  -stroke none -fill '#FFF6E0' -draw "circle 30,36 30,32" "${PNG[@]}" "PNG32:$se/Toggle_On.png"
