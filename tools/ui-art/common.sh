# Shared by the interface-art generators (sourced by tools/make-ui-art.sh).
# Palette: soft indigo night, cream paper, amber and vermilion accents.
IM=/usr/bin/convert
INDIGO_DEEP='#141833'
INDIGO='#232A55'
INDIGO_MID='#343D74'
INDIGO_SOFT='#4A5492'
CREAM='#F7EFDD'
CREAM_DEEP='#E9DCC0'
PAPER_EDGE='#CDB78E'
AMBER='#F0B453'
AMBER_LIGHT='#FFD995'
VERMILION='#D24B3A'
VERMILION_DEEP='#A8342A'
INK='#2A2238'
MUTED='#8F8AA3'

SANS=/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf
SANS_BOLD=/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf
SERIF=/usr/share/fonts/truetype/dejavu/DejaVuSerif.ttf
SERIF_BOLD=/usr/share/fonts/truetype/dejavu/DejaVuSerif-Bold.ttf
SERIF_CJK=/usr/share/fonts/opentype/noto/NotoSerifCJK-Regular.ttc
SERIF_CJK_BOLD=/usr/share/fonts/opentype/noto/NotoSerifCJK-Bold.ttc
SANS_CJK=/usr/share/fonts/opentype/noto/NotoSansCJK-Regular.ttc

for f in "$SANS" "$SANS_BOLD" "$SERIF" "$SERIF_BOLD"; do
  [ -f "$f" ] || { echo "missing $f: apt-get install fonts-dejavu-core fonts-dejavu-extra" >&2; exit 1; }
done
for f in "$SERIF_CJK" "$SERIF_CJK_BOLD" "$SANS_CJK"; do
  [ -f "$f" ] || { echo "missing $f: apt-get install fonts-noto-cjk fonts-noto-cjk-extra" >&2; exit 1; }
done
[ -x "$IM" ] || { echo "missing $IM: apt-get install imagemagick" >&2; exit 1; }

# No time stamps or comments, so a second run gives the same bytes.
PNG=(-strip -define png:exclude-chunks=date,time,zTXt,tEXt,iTXt)

# save IMAGE_ARGS... OUT: writes an RGBA PNG.
png32() { local out="${!#}"; mkdir -p "$(dirname "$out")"; "$IM" "${@:1:$#-1}" "${PNG[@]}" "PNG32:$out"; }

# rmask W H R [INSET]: a white rounded rectangle on black, the coverage mask of a card.
rmask() { local w=$1 h=$2 r=$3 i=${4:-0}; echo "-size ${w}x${h} xc:black -fill white -draw \"roundrectangle $i,$i $((w-1-i)),$((h-1-i)) $r,$r\""; }

# card OUT W H MARGIN RADIUS TOP BOTTOM EDGE EDGE_WIDTH SHADOW_ALPHA [GLOW] [INNER]
# A rounded card: vertical gradient body, an edge line, an optional inner rule INNER ("colour:inset"),
# and a soft drop shadow in the margin (or, with GLOW set to a colour, a glow all round).
card() {
  local out=$1 w=$2 h=$3 m=$4 r=$5 top=$6 bottom=$7 edge=$8 ew=$9 sa=${10} glow=${11:-} inner=${12:-}
  local iw=$((w-2*m)) ih=$((h-2*m)) dy=$((m/3)) shadow=('#05060F')
  [ -n "$glow" ] && { shadow=("$glow"); dy=0; }
  local extra=()
  if [ -n "$inner" ]; then
    local ic=${inner%%:*} ii=${inner#*:}
    extra=(-fill none -stroke "$ic" -strokewidth 1.5 -draw "roundrectangle $((m+ii)),$((m+ii)) $((w-1-m-ii)),$((h-1-m-ii)) $((r-ii>2?r-ii:2)),$((r-ii>2?r-ii:2))")
  fi
  mkdir -p "$(dirname "$out")"
  "$IM" \( -size ${w}x${h} xc:none -fill "${shadow[0]}" \
        -draw "roundrectangle $m,$((m+dy)) $((w-1-m)),$((h-1-m+dy)) $r,$r" \
        -blur 0x$((m/2+1)) -channel A -evaluate multiply "$sa" +channel \) \
    \( -size ${iw}x${ih} gradient:"$top"-"$bottom" \
       \( -size ${iw}x${ih} xc:black -fill white -draw "roundrectangle 0,0 $((iw-1)),$((ih-1)) $r,$r" \) \
       -alpha off -compose CopyOpacity -composite \) \
    -geometry +$m+$m -compose over -composite \
    -fill none -stroke "$edge" -strokewidth "$ew" \
    -draw "roundrectangle $((m)),$((m)) $((w-1-m)),$((h-1-m)) $r,$r" \
    "${extra[@]}" "${PNG[@]}" "PNG32:$out"
}

# Named faces of the CJK collection (fontconfig names), one per text language.
JP_SERIF=Noto-Serif-CJK-JP; JP_SERIF_BOLD=Noto-Serif-CJK-JP-Bold
SC_SERIF=Noto-Serif-CJK-SC; SC_SERIF_BOLD=Noto-Serif-CJK-SC-Bold
TC_SERIF=Noto-Serif-CJK-TC; TC_SERIF_BOLD=Noto-Serif-CJK-TC-Bold
"$IM" -list font | grep -q "Font: $TC_SERIF_BOLD\$" || { echo "missing the Noto Serif CJK faces: apt-get install fonts-noto-cjk fonts-noto-cjk-extra" >&2; exit 1; }

# textmask W H FONT SIZE TEXT [KERNING] [DY]: white text, centred, on black (a coverage mask).
textmask() { "$IM" -size "$1x$2" xc:black -font "$3" -pointsize "$4" -kerning "${6:-0}" -fill white -gravity center -annotate "+0+${7:-0}" "$5" -gravity northwest "$8"; }
# fillmask MASK OUT TOP BOTTOM: a vertical gradient shown through a mask.
fillmask() { local s; s=$(identify -format "%wx%h" "$1"); "$IM" -size "$s" gradient:"$3"-"$4" "$1" -alpha off -compose CopyOpacity -composite "$2"; }

# paper_panel OUT SIZE MARGIN RADIUS: a square cream panel with an amber inner rule and vermilion corner
# marks, for nine-slice stretching (the marks sit in the corners).
paper_panel() {
  local out=$1 s=$2 m=$3 r=$4 a=$(( $3 + $3 )) b
  b=$(( s - 1 - a ))
  card "$work/paper.png" "$s" "$s" "$m" "$r" '#FCF7EC' '#F0E4CA' '#B89C6E' 2 0.6 '' "#E3B870:$(( m / 2 ))"
  "$IM" "$work/paper.png" -fill none -stroke "$VERMILION" -strokewidth 2 \
    -draw "polyline $a,$((a+14)) $a,$a $((a+14)),$a" -draw "polyline $((b-14)),$a $b,$a $b,$((a+14))" \
    -draw "polyline $a,$((b-14)) $a,$b $((a+14)),$b" -draw "polyline $((b-14)),$b $b,$b $b,$((b-14))" \
    "${PNG[@]}" "PNG32:$out"
}
