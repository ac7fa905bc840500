# Title, language, save/load, movie skip and thank-you art.
source "$here/title-bg.sh"
ui="$OUT/UI"; mkdir -p "$ui/Title" "$ui/Language" "$ui/SaveLoad" "$ui/Movie" "$ui/DemoEnd"

# ----- logo: "Vespal", an ornament rule and a subtitle per text language; 960 x 400 -----
textmask 960 400 "$JP_SERIF_BOLD" 200 "Vespal" 6 -72 "$work/logo-mask.png"
fillmask "$work/logo-mask.png" "$work/logo-word.png" '#FFF8E8' '#F2C476'
"$IM" "$work/logo-mask.png" -blur 0x18 "$work/logo-glowmask.png"
"$IM" -size 960x400 xc:'#F0A54A' "$work/logo-glowmask.png" -alpha off -compose CopyOpacity -composite \
  -channel A -evaluate multiply 0.55 +channel "$work/logo-glow.png"
"$IM" -size 960x400 xc:none "$work/logo-glow.png" -compose over -composite \
  \( "$work/logo-mask.png" -blur 0x3 -fill '#0A0C22' -colorize 100 \( "$work/logo-mask.png" -blur 0x3 \) -alpha off -compose CopyOpacity -composite -channel A -evaluate multiply 0.6 +channel \) -geometry +0+4 -compose over -composite \
  "$work/logo-word.png" -compose over -composite \
  -stroke "$AMBER" -strokewidth 2 -draw "line 250,300 454,300" -draw "line 506,300 710,300" \
  -stroke none -fill "$VERMILION" -draw "polygon 480,288 492,300 480,312 468,300" \
  -fill "$AMBER_LIGHT" -draw "circle 240,300 243,300" -draw "circle 720,300 723,300" \
  "$work/logo-base.png"
for lang in Japanese:"$JP_SERIF":"湯けむり宿の物語" Chinese:"$SC_SERIF":"温泉旅馆物语" ChineseTraditional:"$TC_SERIF":"溫泉旅館物語"; do
  IFS=: read -r name face sub <<<"$lang"
  "$IM" "$work/logo-base.png" \
    \( -size 960x400 xc:none -font "$face" -pointsize 52 -kerning 14 -fill '#0A0C22A0' -gravity center -annotate +0+158 "$sub" -blur 0x3 \) -compose over -composite \
    -font "$face" -pointsize 52 -kerning 14 -fill "$CREAM" -gravity center -annotate +0+156 "$sub" \
    "${PNG[@]}" "PNG32:$ui/Title/Logo_$name.png"
done

# ----- title buttons: a soft band that fades at its ends; focused is lit amber with a lantern mark -----
band() { # OUT TOP BOTTOM EDGE ALPHA
  "$IM" -size 480x80 gradient:"$2"-"$3" \
    \( -size 480x80 xc:white -fx "min(1,min(i,w-1-i)/40)" \
       \( -size 480x80 xc:black -fill white -draw "roundrectangle 2,4 477,75 16,16" \) -compose multiply -composite -evaluate multiply "$5" \) \
    -alpha off -compose CopyOpacity -composite \
    -compose over -stroke "$4" -strokewidth 1.5 -draw "line 40,5 440,5" -draw "line 40,75 440,75" "$1"
}
band "$work/tn.png" '#262D5C' '#161A3C' '#F7EFDD40' 0.75
"$IM" "$work/tn.png" "${PNG[@]}" "PNG32:$ui/Title/Button_Normal.png"
band "$work/tf.png" '#F2A955' '#C9552F' '#FFE3A6C0' 0.95
"$IM" -size 480x80 xc:none -fill '#F4B24E' -draw "roundrectangle 10,10 469,69 16,16" -blur 0x8 -channel A -evaluate multiply 0.5 +channel \
  "$work/tf.png" -compose over -composite \
  -fill '#FFF1D0' -draw "polygon 26,40 34,30 42,40 34,50" -fill "$VERMILION_DEEP" -draw "polygon 30,40 34,35 38,40 34,45" \
  "${PNG[@]}" "PNG32:$ui/Title/Button_Focused.png"
# A globe mark for the language button.
"$IM" -size 192x192 xc:none -fill none -stroke "$CREAM" -strokewidth 12 -draw "circle 96,96 96,16" \
  -strokewidth 9 -draw "ellipse 96,96 34,80 0,360" -draw "line 16,96 176,96" -draw "line 96,16 96,176" \
  -draw "path 'M 30,56 Q 96,78 162,56'" -draw "path 'M 30,136 Q 96,114 162,136'" \
  -filter Box -resize 48x48 "${PNG[@]}" "PNG32:$ui/Title/LanguageIcon.png"

# ----- language panel and its buttons -----
paper_panel "$ui/Language/Panel.png" 192 16 24
card "$ui/Language/Button_Normal.png" 300 88 6 20 '#FFFBF2' '#EFE3C8' "$PAPER_EDGE" 1.5 0.35
card "$ui/Language/Button_Focused.png" 300 88 6 20 '#FFE6B0' '#F3BF6A' "$VERMILION" 2 0.8 '#F4B24E' '#FFF6DE:4'
"$IM" -size 192x192 xc:none -fill "$VERMILION" -draw "circle 96,96 96,12" \
  -fill none -stroke "$CREAM" -strokewidth 20 -draw "line 52,100 84,132" -draw "line 84,132 142,66" \
  -stroke none -fill "$CREAM" -draw "circle 84,132 84,122" \
  -filter Box -resize 48x48 "${PNG[@]}" "PNG32:$ui/Language/Check.png"
"$IM" -size 300x88 xc:none -fill none -stroke "$VERMILION" -strokewidth 3 -draw "roundrectangle 4,4 295,83 20,20" \
  -stroke '#D24B3A70' -strokewidth 1 -draw "roundrectangle 10,10 289,77 15,15" \
  "${PNG[@]}" "PNG32:$ui/Language/ChosenFrame.png"

# ----- save/load -----
paper_panel "$ui/SaveLoad/Panel.png" 256 16 28
card "$ui/SaveLoad/Slot.png" 260 210 6 16 '#FFFBF3' '#EDE0C3' "$PAPER_EDGE" 1.5 0.35 '' '#FFFFFF:4'
card "$ui/SaveLoad/Slot_Selected.png" 260 210 6 16 '#FFF1D2' '#F5D092' "$VERMILION" 3 0.9 '#F4B24E' '#FFF6DE:5'
onsen() { # the hot-spring mark: a bowl and three rising wisps, at 4x
  echo "-fill none -stroke '$1' -strokewidth $2 -draw \"path 'M 300,300 Q 448,400 596,300'\" \
    -draw \"path 'M 368,250 Q 338,210 368,170 Q 398,130 368,90'\" -draw \"path 'M 448,250 Q 418,210 448,170 Q 478,130 448,90'\" \
    -draw \"path 'M 528,250 Q 498,210 528,170 Q 558,130 528,90'\""
}
eval "\"\$IM\" -size 896x504 gradient:'#2A3163'-'#121530' $(onsen '#F7EFDD38' 22) -filter Box -resize 224x126 \"\${PNG[@]}\" \"PNG32:\$ui/SaveLoad/SlotEmpty.png\""
card "$ui/SaveLoad/Tab_Normal.png" 112 64 4 18 "$INDIGO_SOFT" "$INDIGO" '#F7EFDD60' 1.5 0.3
card "$ui/SaveLoad/Tab_Selected.png" 112 64 4 18 '#F5B45C' '#D0612F' "$AMBER_LIGHT" 2 0.7 '#F4B24E'
for h in Save:SAVE Load:LOAD; do
  textmask 400 110 "$SERIF_BOLD" 76 "${h#*:}" 18 -6 "$work/h.png"
  fillmask "$work/h.png" "$work/hw.png" '#FFF8E8' '#F2C476'
  "$IM" -size 400x110 xc:none \
    \( "$work/h.png" -blur 0x4 -fill '#0A0C22' -colorize 100 \( "$work/h.png" -blur 0x4 \) -alpha off -compose CopyOpacity -composite -channel A -evaluate multiply 0.7 +channel \) -geometry +0+3 -compose over -composite \
    "$work/hw.png" -compose over -composite \
    -stroke "$AMBER" -strokewidth 2 -draw "line 60,96 300,96" -stroke none -fill "$VERMILION" -draw "polygon 316,96 324,88 332,96 324,104" \
    "${PNG[@]}" "PNG32:$ui/SaveLoad/Heading_${h%%:*}.png"
done
# Preview frame: a cream mat with a fine dark line round the picture; the centre is clear.
"$IM" -size 160x112 xc:none \
  \( -size 160x112 xc:none -fill '#05060F' -draw "roundrectangle 6,9 153,107 12,12" -blur 0x4 -channel A -evaluate multiply 0.5 +channel \) -compose over -composite \
  -fill "$CREAM" -stroke "$PAPER_EDGE" -strokewidth 1.5 -draw "roundrectangle 6,6 153,105 12,12" \
  \( -size 160x112 xc:none -fill white -draw "rectangle 20,20 139,91" \) -compose DstOut -composite -compose over \
  -fill none -stroke "$INK" -strokewidth 2 -draw "rectangle 19,19 140,92" \
  "${PNG[@]}" "PNG32:$ui/SaveLoad/PreviewFrame.png"

# ----- movie skip button and its fill (120 x 120, drawn at 4x) -----
"$IM" -size 480x480 xc:none \
  \( -size 480x480 xc:none -fill '#05060F' -draw "circle 240,250 240,40" -blur 0x16 -channel A -evaluate multiply 0.5 +channel \) -compose over -composite \
  -fill '#1A1F44D8' -stroke '#F7EFDD50' -strokewidth 6 -draw "circle 240,240 240,36" \
  -fill none -stroke '#F7EFDD40' -strokewidth 20 -draw "circle 240,240 240,66" \
  -stroke none -fill "$CREAM" -draw "polygon 168,174 244,240 168,306" -draw "polygon 244,174 320,240 244,306" \
  -fill "$CREAM" -draw "roundrectangle 322,174 342,306 6,6" \
  -filter Box -resize 120x120 "${PNG[@]}" "PNG32:$ui/Movie/SkipButton.png"
"$IM" -size 480x480 xc:none \
  \( -size 480x480 xc:none -fill none -stroke "$AMBER" -strokewidth 30 -draw "circle 240,240 240,66" -blur 0x10 \) -compose over -composite \
  -fill none -stroke "$AMBER_LIGHT" -strokewidth 20 -draw "circle 240,240 240,66" \
  -filter Box -resize 120x120 "${PNG[@]}" "PNG32:$ui/Movie/SkipFill.png"

# ----- thank-you artwork: the inn at dawn, with the words -----
"$IM" "$work/title/final.png" \
  \( -size 1920x620 gradient:'#231A44'-'#C06A48' -size 1920x460 gradient:'#C06A48'-'#000000' -append \) -compose screen -composite \
  -blur 0x2 "$work/dawn.png"
"$IM" -size 1920x1080 xc:none -fill '#0A0C22' -draw "ellipse 960,560 640,230 0,360" -blur 0x90 \
  -channel A -evaluate multiply 0.75 +channel "$work/dim.png"
"$IM" -size 1920x1080 xc:black -font "$JP_SERIF_BOLD" -pointsize 120 -kerning 2 -fill white -gravity north -annotate +0+370 "Thank you for playing" "$work/ty.png"
fillmask "$work/ty.png" "$work/tyw.png" '#FFF8E8' '#F6CE88'
"$IM" "$work/dawn.png" "$work/dim.png" -compose over -composite "$work/tyw.png" -compose over -composite \
  -stroke "$AMBER_LIGHT" -strokewidth 2 -draw "line 700,640 930,640" -draw "line 990,640 1220,640" \
  -stroke none -fill "$VERMILION" -draw "polygon 960,626 974,640 960,654 946,640" \
  -font "$JP_SERIF" -pointsize 48 -kerning 10 -fill "$CREAM" -gravity north -annotate +0+660 "Vespal" -gravity northwest \
  -alpha off "${PNG[@]}" "PNG24:$ui/DemoEnd/ThankYou.png"
