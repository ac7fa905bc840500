# Key and pad button icons, 64 x 64: each drawn at 256 x 256 and box-averaged down, so edges stay clean.
# Two looks per button: the sprite (a solid cap or button with a dark rim, legible on paper and on night
# blue) and the outline (cream lines on transparency, for dark backgrounds).
icons="$OUT/UI/InputIcons"
mkdir -p "$icons/Keyboard" "$icons/Xbox" "$icons/PlayStation" "$icons/Nintendo"

# draw256 OUT ARGS...: draws on a 256 canvas and writes the 64 icon.
draw256() { local out=$1; shift; "$IM" -size 256x256 xc:none "$@" -filter Box -resize 64x64 "${PNG[@]}" "PNG32:$out"; }

# text args: label LABEL SIZE COLOUR [DY]
label() { echo -font "$SANS_BOLD" -pointsize "$2" -fill "$3" -stroke none -gravity center -annotate "+0+${4:-0}" "$1" -gravity northwest; }

# ----- keyboard -----
# key OUT MODE GLYPH...: MODE sprite or outline; GLYPH is either "text:LABEL:SIZE" or raw -draw primitives
# in the glyph colour (which the caller writes with the colour word GLYPH, replaced here).
key() {
  local out=$1 mode=$2; shift 2
  local g base=()
  if [ "$mode" = sprite ]; then
    g="$INK"
    base=(-fill "$INDIGO_DEEP" -stroke none -draw "roundrectangle 12,18 244,248 44,44"
          -fill '#B9A27A' -draw "roundrectangle 16,20 240,242 40,40"
          -fill "$CREAM" -draw "roundrectangle 16,14 240,222 40,40"
          -fill '#FFFFFF90' -draw "roundrectangle 40,22 216,30 4,4"
          -fill none -stroke "$INDIGO_DEEP" -strokewidth 6 -draw "roundrectangle 13,11 243,245 43,43")
  else
    g="$CREAM"
    base=(-fill '#14183340' -stroke none -draw "roundrectangle 16,16 240,240 40,40"
          -fill none -stroke "$CREAM" -strokewidth 12 -draw "roundrectangle 16,16 240,240 40,40"
          -strokewidth 6 -draw "line 44,206 212,206")
  fi
  local glyph=()
  for part in "$@"; do
    if [[ $part == text:* ]]; then
      local t=${part#text:}; local txt=${t%%:*} size=${t##*:}
      # shellcheck disable=SC2207
      glyph+=($(label "$txt" "$size" "$g" -10))
    else
      glyph+=(-draw "${part//GLYPH/$g}")
    fi
  done
  draw256 "$out" "${base[@]}" "${glyph[@]}"
}

# Arrow glyphs point up; the others are turned about the key's middle (128, 118).
arrow_up="fill GLYPH stroke none polygon 128,50 192,126 148,126 148,184 108,184 108,126 64,126"
for mode in sprite outline; do
  suffix=""; [ $mode = outline ] && suffix="_Outline"
  for c in {A..Z}; do key "$icons/Keyboard/$c$suffix.png" $mode "text:$c:132"; done
  for n in {0..9}; do key "$icons/Keyboard/Num$n$suffix.png" $mode "text:$n:132"; done
  # The space bar's own mark, an open bracket: a word would be too small to read at key-help size.
  key "$icons/Keyboard/Space$suffix.png" $mode \
    "stroke GLYPH stroke-width 16 stroke-linecap round line 54,104 54,146 line 54,146 202,146 line 202,146 202,104"
  key "$icons/Keyboard/Escape$suffix.png" $mode "text:Esc:88"
  key "$icons/Keyboard/Tab$suffix.png" $mode "text:Tab:88"
  key "$icons/Keyboard/Ctrl$suffix.png" $mode "text:Ctrl:74"
  key "$icons/Keyboard/Alt$suffix.png" $mode "text:Alt:88"
  key "$icons/Keyboard/Shift$suffix.png" $mode \
    "fill none stroke GLYPH stroke-width 12 stroke-linejoin round polygon 128,46 196,120 156,120 156,182 100,182 100,120 60,120"
  key "$icons/Keyboard/Enter$suffix.png" $mode \
    "fill none stroke GLYPH stroke-width 16 stroke-linejoin round stroke-linecap round polyline 184,60 184,146 92,146" \
    "fill GLYPH stroke none polygon 58,146 108,108 108,184"
  key "$icons/Keyboard/Backspace$suffix.png" $mode \
    "fill none stroke GLYPH stroke-width 12 stroke-linejoin round polygon 40,118 90,66 212,66 212,170 90,170" \
    "stroke GLYPH stroke-width 12 stroke-linecap round line 118,92 166,144 line 166,92 118,144"
  key "$icons/Keyboard/UpArrow$suffix.png" $mode "$arrow_up"
  key "$icons/Keyboard/DownArrow$suffix.png" $mode "rotate 180 translate -256,-236 $arrow_up" 
  key "$icons/Keyboard/LeftArrow$suffix.png" $mode "translate 128,118 rotate -90 translate -128,-118 $arrow_up"
  key "$icons/Keyboard/RightArrow$suffix.png" $mode "translate 128,118 rotate 90 translate -128,-118 $arrow_up"
done

# ----- pads -----
# Colours of one look: body fill, rim, glyph, accent (the lit part of a d-pad or a stick's direction),
# dim (the other parts).
pad_look() {
  if [ "$1" = sprite ]; then
    PB="$CREAM"; PR="$INDIGO_DEEP"; PG="$INK"; PA="$VERMILION"; PD='#2A223866'; PW=9; PL='#FFFFFF99'
  else
    PB='#14183340'; PR="$CREAM"; PG="$CREAM"; PA="$AMBER"; PD='#F7EFDD50'; PW=12; PL='none'
  fi
}
# shapes: each prints -draw arguments
face_body() { echo "fill $PB stroke $PR stroke-width $PW circle 128,128 128,22"; }
gloss() { echo "fill $PL stroke none ellipse 128,78 68,34 0,360"; }
small_body() { echo "fill $PB stroke $PR stroke-width $PW circle 128,128 128,44"; }
pill_body() { echo "fill $PB stroke $PR stroke-width $PW roundrectangle 30,78 226,178 50,50"; }
bumper_body() { echo "fill $PB stroke $PR stroke-width $PW path 'M 36,176 L 36,112 Q 36,70 84,66 L 172,66 Q 220,70 220,112 L 220,176 Z'"; }
trigger_body() { echo "fill $PB stroke $PR stroke-width $PW path 'M 52,232 L 52,96 Q 52,24 128,24 Q 204,24 204,96 L 204,232 Z'"; }
stick_body() { echo "fill $PB stroke $PR stroke-width $PW circle 128,128 128,22"; echo "fill none stroke $PD stroke-width 6 circle 128,128 128,58"; }
# a small triangle pointing up at the top of a circle of radius 82, turned by DEG
tip() { echo "translate 128,128 rotate $1 translate -128,-128 fill $2 stroke none polygon 128,30 148,54 108,54"; }

# pad OUT MODE KIND ARG: KIND is face-letter, face-shape, bumper, trigger, stick, stickdir, dpad, menu, view, plus, minus, options, share
pad() {
  local out=$1 mode=$2 kind=$3 arg=${4:-}
  pad_look "$mode"
  local d=()
  add() { while IFS= read -r l; do d+=(-draw "$l"); done; }
  case $kind in
    face-letter) add < <(face_body); add < <(gloss)
      # shellcheck disable=SC2207
      d+=($(label "$arg" 140 "$PG" 4)) ;;
    face-shape) add < <(face_body); add < <(gloss)
      case $arg in
        circle) d+=(-draw "fill none stroke $PG stroke-width 16 circle 128,128 128,78") ;;
        cross) d+=(-draw "stroke $PG stroke-width 18 stroke-linecap round line 84,84 172,172 line 172,84 84,172") ;;
        square) d+=(-draw "fill none stroke $PG stroke-width 16 rectangle 84,84 172,172") ;;
        triangle) d+=(-draw "fill none stroke $PG stroke-width 16 stroke-linejoin round polygon 128,70 182,164 74,164") ;;
      esac ;;
    bumper) add < <(bumper_body); d+=($(label "$arg" 92 "$PG" 6)) ;;
    trigger) add < <(trigger_body); d+=($(label "$arg" 100 "$PG" 18)) ;;
    stick) add < <(stick_body); d+=($(label "$arg" 76 "$PG" 0))
      for a in 0 90 180 270; do add < <(tip $a "$PD"); done ;;
    stickpress) add < <(stick_body); d+=($(label "$arg" 88 "$PG" -6))
      d+=(-draw "fill $PA stroke none polygon 108,178 148,178 128,200") ;;
    stickdir) add < <(stick_body); d+=($(label "${arg%%:*}" 76 "$PG" 0))
      local dir=${arg#*:}
      for a in 0 90 180 270; do [ "$a" = "$dir" ] || add < <(tip $a "$PD"); done
      add < <(tip "$dir" "$PA") ;;
    dpad)
      local arm="path 'M 98,26 L 158,26 L 158,98 L 230,98 L 230,158 L 158,158 L 158,230 L 98,230 L 98,158 L 26,158 L 26,98 L 98,98 Z'"
      d+=(-draw "fill $PB stroke $PR stroke-width $PW stroke-linejoin round $arm")
      # the lit arm, then small marks in the others
      d+=(-draw "translate 128,128 rotate $arg translate -128,-128 fill $PA stroke none roundrectangle 104,32 152,104 10,10")
      for a in 0 90 180 270; do
        d+=(-draw "translate 128,128 rotate $a translate -128,-128 fill $([ "$a" = "$arg" ] && echo "$INDIGO_DEEP" || echo "$PD") stroke none polygon 128,48 146,72 110,72")
      done ;;
    menu) add < <(small_body)
      d+=(-draw "stroke $PG stroke-width 12 stroke-linecap round line 92,100 164,100 line 92,128 164,128 line 92,156 164,156") ;;
    view) add < <(small_body)
      d+=(-draw "fill none stroke $PG stroke-width 10 roundrectangle 86,90 146,142 8,8")
      d+=(-draw "fill $PG stroke none roundrectangle 110,114 170,166 8,8") ;;
    plus) add < <(small_body)
      d+=(-draw "stroke $PG stroke-width 18 stroke-linecap round line 128,88 128,168 line 88,128 168,128") ;;
    minus) add < <(small_body)
      d+=(-draw "stroke $PG stroke-width 18 stroke-linecap round line 88,128 168,128") ;;
    options) add < <(pill_body)
      d+=(-draw "stroke $PG stroke-width 10 stroke-linecap round line 100,108 156,108 line 100,128 156,128 line 100,148 156,148") ;;
    share) add < <(pill_body)
      d+=(-draw "stroke $PG stroke-width 10 stroke-linecap round line 128,100 128,152 line 128,100 108,120 line 128,100 148,120")
      d+=(-draw "stroke $PG stroke-width 8 stroke-linecap round line 96,140 96,158 line 96,158 160,158 line 160,158 160,140") ;;
  esac
  draw256 "$out" "${d[@]}"
}

# family DIR: face letters or shapes (east south west north), shoulder, trigger and stick labels, start and select.
pad_family() {
  local dir=$1 faces=$2 l1=$3 l2=$4 l3=$5 r1=$6 r2=$7 r3=$8 start=$9 select=${10}
  local mode suffix
  for mode in sprite outline; do
    suffix=""; [ $mode = outline ] && suffix="_Outline"
    local names=(Circle Cross Square Triangle) i=0
    for f in $faces; do
      if [[ $f == shape:* ]]; then pad "$dir/${names[$i]}$suffix.png" $mode face-shape "${f#shape:}"
      else pad "$dir/${names[$i]}$suffix.png" $mode face-letter "$f"; fi
      i=$((i+1))
    done
    pad "$dir/L1$suffix.png" $mode bumper "$l1"; pad "$dir/R1$suffix.png" $mode bumper "$r1"
    pad "$dir/L2$suffix.png" $mode trigger "$l2"; pad "$dir/R2$suffix.png" $mode trigger "$r2"
    pad "$dir/L3$suffix.png" $mode stickpress "$l3"; pad "$dir/R3$suffix.png" $mode stickpress "$r3"
    pad "$dir/Up$suffix.png" $mode dpad 0; pad "$dir/Right$suffix.png" $mode dpad 90
    pad "$dir/Down$suffix.png" $mode dpad 180; pad "$dir/Left$suffix.png" $mode dpad 270
    pad "$dir/RStick$suffix.png" $mode stick R
    pad "$dir/LStickUp$suffix.png" $mode stickdir L:0; pad "$dir/LStickRight$suffix.png" $mode stickdir L:90
    pad "$dir/LStickDown$suffix.png" $mode stickdir L:180; pad "$dir/LStickLeft$suffix.png" $mode stickdir L:270
    pad "$dir/RStickUp$suffix.png" $mode stickdir R:0; pad "$dir/RStickRight$suffix.png" $mode stickdir R:90
    pad "$dir/RStickDown$suffix.png" $mode stickdir R:180; pad "$dir/RStickLeft$suffix.png" $mode stickdir R:270
    pad "$dir/Start$suffix.png" $mode "$start"; pad "$dir/Select$suffix.png" $mode "$select"
  done
}
# Faces in the order Circle (east), Cross (south), Square (west), Triangle (north).
pad_family "$icons/Xbox" "B A X Y" LB LT LS RB RT RS menu view
pad_family "$icons/PlayStation" "shape:circle shape:cross shape:square shape:triangle" L1 L2 L3 R1 R2 R3 options share
pad_family "$icons/Nintendo" "A B Y X" L ZL LS R ZR RS plus minus
