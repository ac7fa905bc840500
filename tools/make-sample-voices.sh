#!/bin/sh
# Stand-in voices for the sample chapter (content/assets/Scenario/Sample.scenario), made with
# espeak-ng: rough, but real speech of a realistic length in each voice language.
# Run from the repository root; needs espeak-ng (Debian: espeak-ng).
set -eu
out=content/assets/VESPAL_ADV/Sound
mkdir -p "$out/Voice" "$out/VoiceChinese"
espeak-ng -v ja -s 150 -w "$out/Voice/DIVA_S001.wav" "いらっしゃいませ。ようこそ、ゆけむりのやどへ。"
espeak-ng -v cmn -s 150 -w "$out/VoiceChinese/DIVA_S001.wav" "欢迎光临！欢迎来到汤雾之宿。"
