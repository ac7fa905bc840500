#!/usr/bin/env bash
# Makes the heroine's 23 system voices in both voice sets, synthesised speech standing in for the
# recordings until they exist:
#   content/assets/VESPAL_ADV/Sound/Voice/DIVA_SY_0nn.ogg          Japanese (espeak-ng -v ja, kana)
#   content/assets/VESPAL_ADV/Sound/VoiceChinese/DIVA_SY_0nn.ogg   Mandarin (espeak-ng -v cmn)
# Each is mono 22.05 kHz Ogg Vorbis of one to three seconds (their lengths drive the game: the
# quit delay, when the thank-you screen offers its button); the game asks for them by their ".wav"
# addresses, which tools/write-asset-catalog.sh maps to these files.
# Needs: espeak-ng, sox, ffmpeg (apt-get install espeak-ng sox ffmpeg).
set -euo pipefail

root="$(cd "$(dirname "$0")/.." && pwd)"
for tool in espeak-ng sox ffmpeg; do
  command -v "$tool" >/dev/null || { echo "missing $tool: apt-get install espeak-ng sox ffmpeg" >&2; exit 1; }
done
work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT

RATE=22050
MIN=1.0
MAX=3.0

# One line per voice, in value order: role | Japanese (kana) | Mandarin.
LINES=(
  "Title|ゆけむりのやど、ヴェスパルへようこそ。|欢迎来到温泉旅馆维斯帕尔。"
  "NewGame|はじめから、ですね。|从头开始吧。"
  "Continue|つづきから、はじめましょう。|接着上次继续吧。"
  "Settings|せっていを、かえますか？|要调整设置吗？"
  "EndCheck|もう、おわりにしますか？|要结束游戏吗？"
  "End|おつかれさまでした。また、きてくださいね。|辛苦了，欢迎再来。"
  "VolumeCheck|このくらいですか？|这样可以吗？"
  "SimulationStart_1|きょうも、がんばりましょう。|今天也一起加油吧。"
  "SimulationStart_2|さあ、おしごとのじかんです。|来，开始工作吧。"
  "SimulationStart_3|おきゃくさまを、おむかえしましょう。|一起迎接客人吧。"
  "SimulationStart_4|なにから、はじめますか？|先从哪里开始呢？"
  "SimulationStart_5|やどのじゅんびを、しましょう。|来准备旅馆吧。"
  "SimulationStart_6|きょうは、どうしますか？|今天打算做什么？"
  "SimulationActionStart_1|まかせてください。|交给我吧。"
  "SimulationActionStart_2|いってきます。|我去去就回。"
  "SimulationActionStart_3|はい、よろこんで。|好的，乐意之至。"
  "SimulationAction_1|よし、できました。|好，完成了。"
  "SimulationAction_2|いいかんじです。|感觉不错呢。"
  "SimulationAction_3|ふう、ひとやすみです。|呼，休息一下。"
  "GoodMorning|おはようございます。|早上好。"
  "GoodJob|おつかれさまです。よくがんばりましたね。|辛苦了，你做得很好。"
  "ThanksPlaying|あそんでくれて、ありがとうございました。|感谢你的游玩。"
  "ThankYouPlaying|またいつか、このやどで、おあいしましょう。|期待在这家旅馆再次见到你。"
)

# speak VOICE TEXT OUT: speech, trimmed, fitted into MIN..MAX seconds, encoded.
speak() {
  local voice="$1" text="$2" out="$3" speed=150
  [ "$voice" = cmn ] && speed=175
  espeak-ng -v "$voice" -s "$speed" -p 62 -w "$work/raw.wav" "$text"
  sox -R -V1 "$work/raw.wav" -r $RATE -c 1 -b 16 "$work/trim.wav" silence 1 0.02 0.5% reverse silence 1 0.02 0.5% reverse
  local len
  len=$(soxi -D "$work/trim.wav")
  # Too long: speed it up (pitch kept); too short: pad with quiet after the words.
  if awk -v l="$len" -v m="$MAX" 'BEGIN { exit !(l > m - 0.25) }'; then
    sox -R -V1 "$work/trim.wav" "$work/fit.wav" tempo -s "$(awk -v l="$len" -v m="$MAX" 'BEGIN { printf "%.4f", l / (m - 0.3) }')"
  else
    cp "$work/trim.wav" "$work/fit.wav"
  fi
  sox -R -V1 "$work/fit.wav" "$work/pad.wav" pad 0.05 0.15 gain -n -3
  len=$(soxi -D "$work/pad.wav")
  if awk -v l="$len" -v m="$MIN" 'BEGIN { exit !(l < m) }'; then
    sox -R -V1 "$work/pad.wav" "$work/final.wav" pad 0 "$(awk -v l="$len" -v m="$MIN" 'BEGIN { printf "%.4f", m - l + 0.01 }')"
  else
    cp "$work/pad.wav" "$work/final.wav"
  fi
  ffmpeg -nostdin -v error -y -i "$work/final.wav" -ac 1 -ar $RATE -c:a libvorbis -q:a 1 \
    -fflags +bitexact -flags:a +bitexact -map_metadata -1 "$out"
}

ja_dir="$root/content/assets/VESPAL_ADV/Sound/Voice"
cn_dir="$root/content/assets/VESPAL_ADV/Sound/VoiceChinese"
mkdir -p "$ja_dir" "$cn_dir"
for i in "${!LINES[@]}"; do
  IFS='|' read -r role ja cn <<< "${LINES[$i]}"
  name=$(printf 'DIVA_SY_%03d' "$i")
  speak ja "$ja" "$ja_dir/$name.ogg"
  speak cmn "$cn" "$cn_dir/$name.ogg"
  printf '%s %-24s ja %.2f s  cn %.2f s\n' "$name" "$role" "$(soxi -D "$ja_dir/$name.ogg")" "$(soxi -D "$cn_dir/$name.ogg")"
done

"$root/tools/write-asset-catalog.sh"
