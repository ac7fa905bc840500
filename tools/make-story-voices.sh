#!/usr/bin/env bash
# Makes Diva's voiced lines of the story chapters in both voice sets, synthesised speech standing in
# for the recordings until they exist. Every "text Diva voice=NAME.wav" line of
# content/assets/VESPAL_ADV/Scenario/Chapter*.scenario gets
#   content/assets/VESPAL_ADV/Sound/Voice/NAME.ogg          from its Japanese text (kanji read as kana
#                                                           by kakasi, spoken by espeak-ng -v ja)
#   content/assets/VESPAL_ADV/Sound/VoiceChinese/NAME.ogg   from its Simplified Chinese text (espeak-ng -v cmn)
# with the same voice settings as the system voices (tools/make-system-voices.sh), so Diva sounds the
# same in the menus and the story. The game asks for ".wav" addresses; tools/write-asset-catalog.sh
# maps them to these files. Files no line names any more are removed. The same packages give the
# same bytes.
# Needs: espeak-ng, kakasi, sox, ffmpeg, python3 (apt-get install espeak-ng kakasi sox ffmpeg python3).
# Usage: tools/make-story-voices.sh [NAME...]   (only the named voices, e.g. DIVA_C1_001)
set -euo pipefail

root="$(cd "$(dirname "$0")/.." && pwd)"
for tool in espeak-ng kakasi sox ffmpeg python3 iconv; do
  command -v "$tool" >/dev/null || { echo "missing $tool: apt-get install espeak-ng kakasi sox ffmpeg python3" >&2; exit 1; }
done
work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT
ja_dir="$root/content/assets/VESPAL_ADV/Sound/Voice"
cn_dir="$root/content/assets/VESPAL_ADV/Sound/VoiceChinese"
mkdir -p "$ja_dir" "$cn_dir"

# One line per voice: NAME <tab> Japanese <tab> Chinese, with the script's escapes and stage marks
# turned into plain speech (a line break or an ellipsis becomes a pause, brackets are dropped).
python3 - "$root"/content/assets/VESPAL_ADV/Scenario/Chapter*.scenario > "$work/lines.tsv" <<'PY'
import re, sys
def plain(text):
    text = text.replace('\\n', '、').replace('\\|', ' ').replace('\\\\', ' ')
    text = re.sub(r'[「」『』“”‘’（）()]', '', text)
    text = re.sub(r'[…]+', '、', text).replace('　', ' ').replace('〜', 'ー').replace('～', 'ー')
    return re.sub(r'\s+', ' ', text).strip(' 、,')
for path in sys.argv[1:]:
    for line in open(path, encoding='utf-8-sig'):
        m = re.match(r'\s*text\s+Diva\s+voice=(\S+)\.wav\s*\|(.*)$', line.rstrip('\r\n'))
        if not m:
            continue
        texts = [t.strip() for t in re.split(r'(?<!\\)\|', m.group(2))]
        ja = texts[0]
        zh = texts[1] if len(texts) > 1 and texts[1] else ja
        print(f'{m.group(1)}\t{plain(ja)}\t{plain(zh)}')
PY

# speak VOICE TEXT OUT: speech, trimmed, a short pause at each end, encoded.
speak() {
  local voice="$1" text="$2" out="$3" speed=150 tmp
  [ "$voice" = cmn ] && speed=175
  tmp="$work/$(basename "$out" .ogg)-$voice"
  espeak-ng -v "$voice" -s "$speed" -p 62 -w "$tmp-raw.wav" "$text"
  sox -R -V1 "$tmp-raw.wav" -r 22050 -c 1 -b 16 "$tmp-trim.wav" silence 1 0.02 0.5% reverse silence 1 0.02 0.5% reverse
  sox -R -V1 "$tmp-trim.wav" "$tmp-final.wav" pad 0.05 0.2 gain -n -3
  ffmpeg -nostdin -v error -y -i "$tmp-final.wav" -ac 1 -ar 22050 -c:a libvorbis -q:a 0 \
    -fflags +bitexact -flags:a +bitexact -map_metadata -1 "$out"
  rm -f "$tmp"-*.wav
}
export -f speak
export work

# kana JAPANESE: kanji and katakana as hiragana, which the Japanese voice reads.
kana() { printf '%s\n' "$1" | iconv -f utf-8 -t euc-jp//TRANSLIT | kakasi -JH -KH -i euc -o euc | iconv -f euc-jp -t utf-8; }

only=("$@")
made=0
: > "$work/jobs"
while IFS=$'\t' read -r name ja cn; do
  if [ ${#only[@]} -gt 0 ] && ! printf '%s\n' "${only[@]}" | grep -qx "$name"; then continue; fi
  printf '%s\t%s\t%s\n' "$name" "$(kana "$ja")" "$cn" >> "$work/jobs"
  made=$((made + 1))
done < "$work/lines.tsv"

# Four at a time; each file depends only on its own line.
export ja_dir cn_dir
tr '\n' '\0' < "$work/jobs" | xargs -0 -P 4 -I{} bash -c '
  IFS=$'"'"'\t'"'"' read -r name ja cn <<< "$1"
  speak ja "$ja" "$ja_dir/$name.ogg"
  speak cmn "$cn" "$cn_dir/$name.ogg"' _ {}

# Story voices no line names any more.
if [ ${#only[@]} -eq 0 ]; then
  for dir in "$ja_dir" "$cn_dir"; do
    for file in "$dir"/DIVA_C*_*.ogg; do
      [ -e "$file" ] || continue
      cut -f1 "$work/lines.tsv" | grep -qx "$(basename "$file" .ogg)" || { echo "removed $file"; rm -f "$file"; }
    done
  done
fi

echo "story voices: $made lines in both languages"
"$root/tools/write-asset-catalog.sh"
