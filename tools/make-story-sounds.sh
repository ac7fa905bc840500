#!/usr/bin/env bash
# Makes the music, sound effects and ambience of the story chapters (content/assets/VESPAL_ADV/Scenario):
#   Sound/BGM/BGM_02.ogg   days at the inn: warm, unhurried, in F           (eight bars, looping)
#   Sound/BGM/BGM_03.ogg   evening talk: slow and quiet, in A minor
#   Sound/BGM/BGM_04.ogg   bustle and trouble: quick plucks, in C
#   Sound/BGM/BGM_05.ogg   worry: sparse, in E minor
#   Sound/BGM/BGM_06.ogg   hope and the last night: bells over a broad pad, in B flat
#   Sound/SE/phone.ogg, knock.ogg, train.ogg, chime.ogg, steps.ogg, sizzle.ogg
#   Sound/Ambience/rain.ogg, insects.ogg, wind.ogg, birds.ogg, kitchen.ogg
# Synthesised with sox and encoded with ffmpeg, fixed seeds and bit-exact flags: running it again on
# the same Debian packages gives the same files. Each loop renders two rounds and keeps the second, so
# its start carries the reverb tail of its end and the seam is not heard.
# Needs: sox, ffmpeg (apt-get install sox ffmpeg). Usage: tools/make-story-sounds.sh
set -euo pipefail

root="$(cd "$(dirname "$0")/.." && pwd)"
for tool in sox ffmpeg; do
  command -v "$tool" >/dev/null || { echo "missing $tool: apt-get install sox ffmpeg" >&2; exit 1; }
done
work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT

RATE=44100
SOX=(sox -R -D -V1)
FFMPEG=(ffmpeg -nostdin -v error -y)
BITEXACT=(-fflags +bitexact -flags:a +bitexact -map_metadata -1)
bgm="$root/content/assets/VESPAL_ADV/Sound/BGM"
se="$root/content/assets/VESPAL_ADV/Sound/SE"
amb="$root/content/assets/VESPAL_ADV/Sound/Ambience"
mkdir -p "$bgm" "$se" "$amb"

# A score is a list of tokens "LEN:NOTE": LEN counts eighth notes, NOTE is semitones from A4
# (several joined by "," make a chord), "r" is a rest.
# voice OUT SECONDS_PER_EIGHTH KIND GAIN_DB RELEASE TOKENS...   (KIND: pluck, pad or bell)
voice() {
  local out="$1" eighth="$2" kind="$3" gain="$4" release="$5"
  shift 5
  local chains=() first=1 token len note dur
  for token in "$@"; do
    len="${token%%:*}"
    note="${token#*:}"
    dur=$(awk -v l="$len" -v e="$eighth" 'BEGIN { printf "%.6f", l * e }')
    [ $first -eq 1 ] || chains+=(":")
    first=0
    if [ "$note" = "r" ]; then chains+=(synth "$dur" sine 0); continue; fi
    local tones=() n i=0
    IFS=',' read -r -a tones <<< "$note"
    for n in "${tones[@]}"; do
      case "$kind" in
        pluck) [ $i -eq 0 ] && chains+=(synth "$dur" pluck "%$n") || chains+=(synth pluck mix "%$n") ;;
        *) [ $i -eq 0 ] && chains+=(synth "$dur" sine "%$n") || chains+=(synth sine mix "%$n") ;;
      esac
      i=$((i + 1))
    done
    case "$kind" in
      pad) chains+=(fade q "$(awk -v d="$dur" 'BEGIN { printf "%.4f", d * 0.25 }')" "$dur" "$(awk -v d="$dur" -v r="$release" 'BEGIN { printf "%.4f", d * r }')") ;;
      bell) chains+=(fade q 0.004 "$dur" "$(awk -v d="$dur" -v r="$release" 'BEGIN { printf "%.4f", d * r }')") ;;
      *) chains+=(fade q 0.003 "$dur" "$release") ;;
    esac
  done
  "${SOX[@]}" -n -r $RATE -c 1 -b 16 "$work/voice.wav" "${chains[@]}"
  "${SOX[@]}" "$work/voice.wav" "$out" gain "$gain"
}
pan() { "${SOX[@]}" "$1" -c 2 "$2" remix "1v$3" "1v$4"; }
loop_mix() {
  local out="$1" seconds="$2"
  shift 2
  "${SOX[@]}" -m "$@" "$work/round.wav"
  "${SOX[@]}" "$work/round.wav" "$work/round.wav" "$work/two.wav"
  "${SOX[@]}" "$work/two.wav" "$out" reverb 45 50 70 100 12 trim "$seconds" "$seconds" gain -n -4
}
ogg() { "${FFMPEG[@]}" -i "$1" -c:a libvorbis -q:a "$3" "${BITEXACT[@]}" "$2"; }

# theme NAME EIGHTH SECONDS PAD BASS MELODY (three quoted scores)
theme() {
  local name="$1" e="$2" seconds="$3" melkind="${7:-pluck}"
  # shellcheck disable=SC2086
  voice "$work/p.wav" "$e" pad -17 0.3 $4
  # shellcheck disable=SC2086
  voice "$work/b.wav" "$e" pluck -10 0.2 $5
  # shellcheck disable=SC2086
  voice "$work/m.wav" "$e" "$melkind" -6 0.5 $6
  pan "$work/p.wav" "$work/p2.wav" 0.8 0.8
  pan "$work/b.wav" "$work/b2.wav" 0.9 0.9
  pan "$work/m.wav" "$work/m2.wav" 0.9 0.65
  loop_mix "$work/$name.wav" "$seconds" "$work/p2.wav" "$work/b2.wav" "$work/m2.wav"
  ogg "$work/$name.wav" "$bgm/$name.ogg" 2
}

# Days at the inn, 84 bpm in F: F Dm Bb C F Am Bb C.
theme BGM_02 0.357 22.857 \
  "8:-16,-12,-9 8:-19,-16,-12 8:-23,-19,-16 8:-21,-17,-14 8:-16,-12,-9 8:-24,-21,-17 8:-23,-19,-16 8:-21,-17,-14" \
  "4:-28 4:-21 4:-31 4:-24 4:-35 4:-28 4:-33 4:-26 4:-28 4:-21 4:-36 4:-29 4:-35 4:-28 4:-33 4:-26" \
  "2:3 2:7 2:8 2:7 3:5 1:3 4:0 2:-2 2:0 2:3 2:5 6:7 2:r 2:10 2:8 2:7 2:5 3:3 1:5 4:7 2:5 2:3 2:0 2:-2 6:0 2:r"
# Evening talk, 60 bpm in A minor: Am F C G Am F Dm E.
theme BGM_03 0.5 32 \
  "8:-12,-9,-5 8:-16,-12,-9 8:-21,-17,-14 8:-14,-10,-7 8:-12,-9,-5 8:-16,-12,-9 8:-19,-16,-12 8:-17,-13,-10" \
  "8:-24 8:-28 8:-33 8:-26 8:-24 8:-28 8:-31 8:-29" \
  "4:0 2:3 2:7 6:5 2:r 4:3 2:2 2:0 6:-2 2:r 4:0 2:3 2:7 4:8 4:7 4:5 2:3 2:2 6:-1 2:r" bell
# Bustle, 126 bpm in C: C G Am F C G F G.
theme BGM_04 0.238 15.238 \
  "8:-21,-17,-14 8:-14,-10,-7 8:-12,-9,-5 8:-16,-12,-9 8:-21,-17,-14 8:-14,-10,-7 8:-16,-12,-9 8:-14,-10,-7" \
  "2:-33 2:-26 2:-33 2:-26 2:-26 2:-19 2:-26 2:-19 2:-24 2:-17 2:-24 2:-17 2:-28 2:-21 2:-28 2:-21 2:-33 2:-26 2:-33 2:-26 2:-26 2:-19 2:-26 2:-19 2:-28 2:-21 2:-28 2:-21 2:-26 2:-19 2:-26 2:-19" \
  "1:3 1:7 1:10 1:7 2:15 2:12 1:10 1:7 1:5 1:7 2:10 2:r 1:12 1:10 1:7 1:3 2:0 2:3 1:5 1:8 1:12 1:8 4:7 1:3 1:7 1:10 1:7 2:15 2:17 1:15 1:12 1:10 1:7 2:5 2:r 1:8 1:7 1:5 1:3 2:5 2:7 1:10 1:7 1:5 1:2 4:3"
# Worry, 56 bpm in E minor: Em C Am B Em C Am B.
theme BGM_05 0.536 34.286 \
  "8:-17,-14,-10 8:-21,-17,-14 8:-12,-9,-5 8:-14,-10,-7 8:-17,-14,-10 8:-21,-17,-14 8:-12,-9,-5 8:-14,-10,-7" \
  "8:-29 8:-33 8:-24 8:-26 8:-29 8:-33 8:-24 8:-26" \
  "6:7 2:5 8:3 4:2 4:0 6:2 2:r 6:7 2:10 8:8 4:7 4:5 6:6 2:r" bell
# Hope, 72 bpm in B flat: Bb F Gm Eb Bb F Eb F.
theme BGM_06 0.417 26.667 \
  "8:-23,-19,-16 8:-16,-12,-9 8:-14,-11,-7 8:-18,-14,-11 8:-23,-19,-16 8:-16,-12,-9 8:-18,-14,-11 8:-16,-12,-9" \
  "4:-35 4:-28 4:-28 4:-21 4:-26 4:-19 4:-30 4:-23 4:-35 4:-28 4:-28 4:-21 4:-30 4:-23 4:-28 4:-21" \
  "2:1 2:5 2:8 2:13 6:12 2:8 2:10 2:8 2:5 2:3 6:5 2:r 2:1 2:5 2:8 2:13 4:15 4:12 2:10 2:8 2:6 2:5 6:3 2:r" bell

# ----- sound effects -----
fx() { local name="$1"; shift; "${SOX[@]}" -n -r $RATE -c 1 -b 16 "$work/fx.wav" "$@"; "${SOX[@]}" "$work/fx.wav" "$work/fx2.wav" gain -n -8; ogg "$work/fx2.wav" "$se/$name.ogg" 1; }
# An old telephone: two trills of a bell tone.
fx phone synth 0.9 sine 1200 synth sine mix 1800 tremolo 18 90 fade q 0.01 0.9 0.05 : synth 0.3 sine 0 : synth 0.9 sine 1200 synth sine mix 1800 tremolo 18 90 fade q 0.01 0.9 0.1
# Knuckles on a wooden door, three times.
fx knock synth 0.07 pluck %-20 lowpass 900 fade q 0.001 0.07 0.06 : synth 0.12 sine 0 : synth 0.07 pluck %-20 lowpass 900 fade q 0.001 0.07 0.06 : synth 0.12 sine 0 : synth 0.07 pluck %-22 lowpass 900 fade q 0.001 0.07 0.06 : synth 0.2 sine 0
# A local train pulling in: a rising then fading rumble, the doors' two-note chime.
fx train synth 4 brownnoise lowpass 500 tremolo 3.2 40 fade q 1.5 4 1.8 : synth 0.5 sine %3 fade q 0.01 0.5 0.4 : synth 0.8 sine %-2 fade q 0.01 0.8 0.7
# A soft door chime.
fx chime synth 0.6 sine %15 synth sine mix %22 fade q 0.003 0.6 0.55 : synth 1.0 sine %10 synth sine mix %17 fade q 0.003 1.0 0.95
# Steps on wooden boards.
fx steps synth 0.06 brownnoise lowpass 700 fade q 0.002 0.06 0.05 : synth 0.3 sine 0 : synth 0.06 brownnoise lowpass 650 fade q 0.002 0.06 0.05 : synth 0.3 sine 0 : synth 0.06 brownnoise lowpass 700 fade q 0.002 0.06 0.05 : synth 0.3 sine 0 : synth 0.06 brownnoise lowpass 650 fade q 0.002 0.06 0.05 : synth 0.2 sine 0
# Something put into hot oil.
fx sizzle synth 2.2 whitenoise highpass 2500 tremolo 23 60 fade q 0.05 2.2 1.2

# ----- ambience: loops that fade in and out at their ends so the seam is soft -----
loopamb() { local name="$1" sec="$2"; shift 2; "${SOX[@]}" -n -r $RATE -c 1 -b 16 "$work/a.wav" "$@"; "${SOX[@]}" "$work/a.wav" "$work/a2.wav" fade q 0.5 "$sec" 0.5 gain -n -14; ogg "$work/a2.wav" "$amb/$name.ogg" 0; }
loopamb rain 10 synth 10 pinknoise lowpass 3500 highpass 300 tremolo 0.17 15
loopamb wind 10 synth 10 brownnoise lowpass 600 tremolo 0.11 60 tremolo 0.37 30
loopamb kitchen 8 synth 8 brownnoise lowpass 300 tremolo 5 50
# Night insects: a chirping tone gated in bursts over a faint hiss.
"${SOX[@]}" -n -r $RATE -c 1 -b 16 "$work/i1.wav" synth 8 sine 4300 tremolo 28 100 tremolo 0.7 100 gain -22
"${SOX[@]}" -n -r $RATE -c 1 -b 16 "$work/i2.wav" synth 8 sine 3700 tremolo 31 100 tremolo 0.45 100 gain -25
"${SOX[@]}" -n -r $RATE -c 1 -b 16 "$work/i3.wav" synth 8 pinknoise lowpass 1200 gain -32
"${SOX[@]}" -m "$work/i1.wav" "$work/i2.wav" "$work/i3.wav" "$work/i.wav" fade q 0.5 8 0.5 gain -n -16
ogg "$work/i.wav" "$amb/insects.ogg" 0
# Morning birds: short rising whistles at fixed times over a quiet breeze.
"${SOX[@]}" -n -r $RATE -c 1 -b 16 "$work/bird.wav" synth 0.12 sine 2600-3600 fade q 0.01 0.12 0.05 : synth 0.06 sine 0 : synth 0.1 sine 3000-3900 fade q 0.01 0.1 0.05
"${SOX[@]}" -n -r $RATE -c 1 -b 16 "$work/breeze.wav" synth 9 brownnoise lowpass 400 gain -30
"${SOX[@]}" "$work/bird.wav" "$work/b1.wav" pad 0.7 7.9
"${SOX[@]}" "$work/bird.wav" "$work/b2.wav" pitch -300 pad 3.1 5.5
"${SOX[@]}" "$work/bird.wav" "$work/b3.wav" pitch 200 pad 5.6 3.0
"${SOX[@]}" -m -v 0.5 "$work/b1.wav" -v 0.35 "$work/b2.wav" -v 0.45 "$work/b3.wav" "$work/breeze.wav" "$work/birds.wav" trim 0 9 fade q 0.5 9 0.5 gain -n -16
ogg "$work/birds.wav" "$amb/birds.ogg" 0

"$root/tools/write-asset-catalog.sh"
ls -l "$bgm" "$se" "$amb"
