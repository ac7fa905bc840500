#!/usr/bin/env bash
# Makes the stand-in media that the repository ships, so a fresh clone plays without them:
#   content/assets/VESPAL_ADV/Sound/BGM/BGM_01.ogg, BGM_09.ogg   title and simulation music (looping)
#   content/assets/catalog.json                                   serves the ".wav" addresses (tools/write-asset-catalog.sh)
# The system voices come from tools/make-system-voices.sh.
#   content/assets/VESPAL_ADV/Sound/SystemSE/<name>.wav           the nine interface sounds
#   content/assets/VESPAL_ADV/Sound/SE, Ambience/*.ogg            the sample chapter's sounds
#   content/streaming/Movie/demo_jp.mp4, demo_cn.mp4              the closing movie, Japanese and Chinese titles
#   tests/Vespal.Engine.Tests/Audio/Fixtures/tone-stereo.ogg      the decoder's test fixtures (and voice-end-trim.ogg,
#                                                                 a copy of a system voice)
# Everything is synthesised (sox) and encoded (ffmpeg) with fixed seeds and bit-exact flags, so
# running it again on the same Debian packages gives the same files.
# Needs: sox, ffmpeg, fonts-noto-cjk (apt-get install sox ffmpeg fonts-noto-cjk).
# Usage: tools/make-stand-in-media.sh [--only music|sounds|movie|fixtures]
set -euo pipefail

root="$(cd "$(dirname "$0")/.." && pwd)"
only="${2:-}"
[ "${1:-}" = "--only" ] || only=""

for tool in sox ffmpeg fc-match; do
  command -v "$tool" >/dev/null || { echo "missing $tool: apt-get install sox ffmpeg fontconfig fonts-noto-cjk" >&2; exit 1; }
done

work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT

RATE=44100
SOX=(sox -R -D -V1)
FFMPEG=(ffmpeg -nostdin -v error -y)
BITEXACT=(-fflags +bitexact -flags:v +bitexact -flags:a +bitexact -map_metadata -1)

want() { [ -z "$only" ] || [ "$only" = "$1" ]; }

# ---------------------------------------------------------------- sequencing helpers
# A score is a list of tokens "LEN:NOTE" where LEN counts eighth notes and NOTE is semitones
# from A4 (440 Hz), several joined by "," for a chord, or "r" for a rest.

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
    if [ "$note" = "r" ]; then
      chains+=(synth "$dur" sine 0)
      continue
    fi
    local tones=() n i=0
    IFS=',' read -r -a tones <<< "$note"
    for n in "${tones[@]}"; do
      case "$kind" in
        pluck) [ $i -eq 0 ] && chains+=(synth "$dur" pluck "%$n") || chains+=(synth pluck mix "%$n") ;;
        pad)   [ $i -eq 0 ] && chains+=(synth "$dur" sine "%$n") || chains+=(synth sine mix "%$n") ;;
        bell)  [ $i -eq 0 ] && chains+=(synth "$dur" sine "%$n") || chains+=(synth sine mix "%$n") ;;
      esac
      i=$((i + 1))
    done
    case "$kind" in
      pad)  chains+=(fade q "$(awk -v d="$dur" 'BEGIN { printf "%.4f", d * 0.25 }')" "$dur" "$(awk -v d="$dur" -v r="$release" 'BEGIN { printf "%.4f", d * r }')") ;;
      bell) chains+=(fade q 0.004 "$dur" "$(awk -v d="$dur" -v r="$release" 'BEGIN { printf "%.4f", d * r }')") ;;
      *)    chains+=(fade q 0.003 "$dur" "$release") ;;
    esac
  done
  "${SOX[@]}" -n -r $RATE -c 1 -b 16 "$work/voice.wav" "${chains[@]}"
  "${SOX[@]}" "$work/voice.wav" "$out" gain "$gain"
}

# pan IN OUT LEFT RIGHT: mono to stereo with the two channel gains.
pan() { "${SOX[@]}" "$1" -c 2 "$2" remix "1v$3" "1v$4"; }

# loop_mix OUT SECONDS VOICES...: mixes stereo voices, adds a room, and keeps the loop seamless by
# rendering two rounds and keeping the second, whose start already carries the first one's tail.
loop_mix() {
  local out="$1" seconds="$2"
  shift 2
  "${SOX[@]}" -m "$@" "$work/round.wav"
  "${SOX[@]}" "$work/round.wav" "$work/round.wav" "$work/two.wav"
  "${SOX[@]}" "$work/two.wav" "$work/wet.wav" reverb 45 50 70 100 12 trim "$seconds" "$seconds" gain -n -3
  cp "$work/wet.wav" "$out"
}

ogg() { "${FFMPEG[@]}" -i "$1" -c:a libvorbis -q:a "$3" "${BITEXACT[@]}" "$2"; }

# ---------------------------------------------------------------- music
# Title (BGM_01): 75 bpm in D, eight bars (25.6 s): D Bm G A D Bm Em A, pentatonic melody.
title_music() {
  local e=0.4
  voice "$work/t_pad.wav" $e pad -16 0.3 \
    8:-19,-15,-12 8:-22,-19,-15 8:-26,-22,-19 8:-24,-20,-17 \
    8:-19,-15,-12 8:-22,-19,-15 8:-17,-14,-10 8:-24,-20,-17
  voice "$work/t_bass.wav" $e pluck -9 0.2 \
    4:-31 4:-24 4:-34 4:-27 4:-38 4:-31 4:-36 4:-29 \
    4:-31 4:-24 4:-34 4:-27 4:-29 4:-22 4:-36 4:-29
  voice "$work/t_mel.wav" $e pluck -5 0.08 \
    2:0 1:-3 1:0 2:2 2:0 \
    3:5 1:2 2:0 2:-3 \
    1:-5 1:-3 2:0 2:2 2:5 \
    6:7 2:r \
    2:9 1:7 1:5 2:2 2:0 \
    2:2 2:5 3:-3 1:-5 \
    2:-5 2:2 2:0 2:-3 \
    4:-5 4:r
  pan "$work/t_pad.wav" "$work/t_pad2.wav" 0.8 0.8
  pan "$work/t_bass.wav" "$work/t_bass2.wav" 0.9 0.9
  pan "$work/t_mel.wav" "$work/t_mel2.wav" 0.9 0.6
  loop_mix "$work/title.wav" 25.6 "$work/t_pad2.wav" "$work/t_bass2.wav" "$work/t_mel2.wav"
}

# Simulation (BGM_09): 100 bpm in G, eight bars (19.2 s): G Em C D G Em Am D, busier plucks.
simulation_music() {
  local e=0.3
  voice "$work/s_pad.wav" $e pad -18 0.3 \
    8:-14,-10,-7 8:-17,-14,-10 8:-21,-17,-14 8:-19,-15,-12 \
    8:-14,-10,-7 8:-17,-14,-10 8:-24,-21,-17 8:-19,-15,-12
  voice "$work/s_bass.wav" $e pluck -9 0.15 \
    2:-26 2:-26 2:-19 2:-26  2:-29 2:-29 2:-22 2:-29  2:-33 2:-33 2:-26 2:-33  2:-31 2:-31 2:-24 2:-31 \
    2:-26 2:-26 2:-19 2:-26  2:-29 2:-29 2:-22 2:-29  2:-36 2:-36 2:-29 2:-36  2:-31 2:-31 2:-24 2:-31
  voice "$work/s_mel.wav" $e pluck -6 0.06 \
    1:-2 1:2 1:5 1:2 2:7 2:5 \
    1:2 1:-2 1:-5 1:-2 2:2 2:r \
    1:3 1:7 1:10 1:7 2:5 2:2 \
    1:0 1:2 1:5 1:9 4:7 \
    1:-2 1:2 1:5 1:2 2:7 2:10 \
    1:12 1:10 1:7 1:5 2:2 2:r \
    1:0 1:3 1:7 1:3 2:0 2:-2 \
    1:-3 1:0 1:2 1:5 4:r
  pan "$work/s_pad.wav" "$work/s_pad2.wav" 0.7 0.8
  pan "$work/s_bass.wav" "$work/s_bass2.wav" 0.9 0.9
  pan "$work/s_mel.wav" "$work/s_mel2.wav" 0.6 0.9
  loop_mix "$work/simulation.wav" 19.2 "$work/s_pad2.wav" "$work/s_bass2.wav" "$work/s_mel2.wav"
}

if want music; then
  bgm="$root/content/assets/VESPAL_ADV/Sound/BGM"
  mkdir -p "$bgm"
  title_music
  simulation_music
  ogg "$work/title.wav" "$bgm/BGM_01.ogg" 2
  ogg "$work/simulation.wav" "$bgm/BGM_09.ogg" 2
  "$root/tools/write-asset-catalog.sh"
fi

# ---------------------------------------------------------------- interface sounds
# One short mono WAV per system sound, named after its clip: soft and short, so that a menu
# moved through quickly does not tire the ear.
if want sounds; then
  se="$root/content/assets/VESPAL_ADV/Sound/SystemSE"
  mkdir -p "$se"
  sound() {
    local name="$1"
    shift
    "${SOX[@]}" -n -r $RATE -c 1 -b 16 "$work/se.wav" "$@"
    "${SOX[@]}" "$work/se.wav" "$se/$name.wav" gain -n -6
  }
  # focus moves: a light high tick
  sound move        synth 0.05 sine 1760 synth sine mix 2640 fade q 0.002 0.05 0.045 gain -8
  # confirm: two plucks up a fourth
  sound select      synth 0.07 pluck %19 fade q 0.002 0.07 0.02 : synth 0.22 pluck %24 fade q 0.002 0.22 0.18
  # back: two plucks down
  sound cancel      synth 0.07 pluck %19 fade q 0.002 0.07 0.02 : synth 0.22 pluck %12 fade q 0.002 0.22 0.18
  # a panel opens: a soft bell
  sound option      synth 0.45 sine %24 synth sine mix %31 synth sine mix %36 fade q 0.004 0.45 0.42
  # saved, loaded, done: a bright rising arpeggio
  sound success     synth 0.07 pluck %17 : synth 0.07 pluck %21 : synth 0.07 pluck %24 : synth 0.45 pluck %29 synth pluck mix %24 fade q 0.002 0.45 0.4
  # a value changes (sliders, toggles): a tiny click
  sound change      synth 0.03 square 1400 lowpass 3500 fade q 0.001 0.03 0.025 gain -10
  # simulation cursor: a wooden knock
  sound slgMove     synth 0.09 pluck %-2 highpass 250 fade q 0.001 0.09 0.08
  # simulation action chosen: a knock and a chime
  sound slgSelect   synth 0.08 pluck %3 highpass 250 fade q 0.001 0.08 0.02 : synth 0.3 pluck %15 synth pluck mix %22 fade q 0.002 0.3 0.26
  # simulation day done: a little flourish to a chord
  sound slgComplete synth 0.08 pluck %10 : synth 0.08 pluck %14 : synth 0.08 pluck %17 : synth 0.08 pluck %22 : synth 0.9 pluck %26 synth pluck mix %22 synth pluck mix %17 fade q 0.002 0.9 0.8
fi

# ---------------------------------------------------------------- the sample chapter's sounds
# A river to loop under the scene, a shop-door bell and a splash of hot water.
if want sounds; then
  scene_se="$root/content/assets/VESPAL_ADV/Sound/SE"
  ambience="$root/content/assets/VESPAL_ADV/Sound/Ambience"
  mkdir -p "$scene_se" "$ambience"
  "${SOX[@]}" -n -r $RATE -c 1 -b 16 "$work/river.wav" synth 8 brownnoise lowpass 900 highpass 120 tremolo 0.3 25 fade q 0.4 8 0.4 gain -n -16
  ogg "$work/river.wav" "$ambience/river.ogg" 0
  "${SOX[@]}" -n -r $RATE -c 1 -b 16 "$work/bell.wav" synth 1.2 sine 2093 synth sine mix 3136 synth sine mix 4186 fade q 0.002 1.2 1.1 : synth 0.9 sine 1760 synth sine mix 2637 fade q 0.002 0.9 0.85 gain -n -10
  ogg "$work/bell.wav" "$scene_se/door_bell.ogg" 0
  "${SOX[@]}" -n -r $RATE -c 1 -b 16 "$work/splash.wav" synth 0.9 pinknoise lowpass 2500 fade q 0.01 0.9 0.8 gain -n -12
  ogg "$work/splash.wav" "$scene_se/splash.ogg" 0
  "$root/tools/write-asset-catalog.sh"
fi

# ---------------------------------------------------------------- closing movie
# Eight seconds at 1280 x 720, 30 fps: a slow dusk gradient, the title and a thank-you line
# fading in one after the other, a fade to black; a quiet arpeggio under it.
movie_sound() {
  voice "$work/m_pad.wav" 0.5 pad -14 0.45 16:-19,-15,-12
  voice "$work/m_arp.wav" 0.25 pluck -8 0.2 \
    2:-12 2:-7 2:-3 2:0 2:2 2:5 2:9 2:12 4:7 4:5 2:2 2:0 4:-3
  pan "$work/m_pad.wav" "$work/m_pad2.wav" 0.8 0.8
  pan "$work/m_arp.wav" "$work/m_arp2.wav" 0.85 0.65
  "${SOX[@]}" -m "$work/m_pad2.wav" "$work/m_arp2.wav" "$work/m_mix.wav"
  "${SOX[@]}" "$work/m_mix.wav" "$work/movie.wav" reverb 50 50 80 pad 0 1 trim 0 8 fade q 0.05 8 1.5 gain -n -4
}

# movie OUT FONT_FAMILY SUBTITLE_TEXT FOOT_TEXT
movie() {
  local out="$1" font="$2"
  printf '%s' "$3" > "$work/line2.txt"
  printf '%s' "$4" > "$work/line3.txt"
  printf '%s' "Vespal" > "$work/line1.txt"
  local fade_in="if(lt(t,%s),0,if(lt(t,%s),(t-%s)/1.2,if(lt(t,6.4),1,if(lt(t,7.4),(7.4-t),0))))"
  local a1 a2 a3
  a1=$(printf "$fade_in" 0.6 1.8 0.6)
  a2=$(printf "$fade_in" 1.8 3.0 1.8)
  a3=$(printf "$fade_in" 3.0 4.2 3.0)
  local filter="[0:v]drawtext=font='$font':textfile=$work/line1.txt:fontcolor=0xF4E9D8:fontsize=112:x=(w-text_w)/2:y=h*0.30:alpha='$a1',"
  filter+="drawtext=font='$font':textfile=$work/line2.txt:fontcolor=0xF4E9D8:fontsize=40:x=(w-text_w)/2:y=h*0.55:alpha='$a2',"
  filter+="drawtext=font='$font':textfile=$work/line3.txt:fontcolor=0xE8C9A0:fontsize=32:x=(w-text_w)/2:y=h*0.66:alpha='$a3',"
  filter+="vignette=PI/5,fade=t=in:st=0:d=0.6,fade=t=out:st=7.3:d=0.7,format=yuv420p[v]"
  "${FFMPEG[@]}" \
    -f lavfi -i "gradients=s=1280x720:r=30:d=8:c0=0x11162b:c1=0x2a2448:c2=0x4a2f4f:c3=0x1d2b45:nb_colors=4:speed=0.004:seed=11" \
    -i "$work/movie.wav" \
    -filter_complex "$filter" -map "[v]" -map 1:a \
    -c:v libx264 -preset slow -crf 27 -g 60 -r 30 -c:a aac -b:a 96k -ac 2 -ar 44100 \
    -movflags +faststart "${BITEXACT[@]}" -t 8 "$out"
}

if want movie; then
  fc-list | grep -q 'NotoSerifCJK' || { echo "missing the Noto Serif CJK fonts: apt-get install fonts-noto-cjk" >&2; exit 1; }
  dir="$root/content/streaming/Movie"
  mkdir -p "$dir"
  movie_sound
  movie "$dir/demo_jp.mp4" "Noto Serif CJK JP" "体験版をプレイしていただき、ありがとうございました" "物語は製品版へとつづきます"
  movie "$dir/demo_cn.mp4" "Noto Serif CJK SC" "感谢您游玩体验版" "故事将在正式版中继续"
fi

# ---------------------------------------------------------------- test fixture
if want fixtures; then
  "${FFMPEG[@]}" -f lavfi -i "aevalsrc=0.5*sin(440*2*PI*t)|0.5*sin(660*2*PI*t):s=22050:d=0.5" \
    -c:a libvorbis -q:a 0 "${BITEXACT[@]}" "$root/tests/Vespal.Engine.Tests/Audio/Fixtures/tone-stereo.ogg"
  # A voice whose last page trims 128 frames off its last block (made by tools/make-system-voices.sh).
  cp "$root/content/assets/VESPAL_ADV/Sound/Voice/DIVA_SY_000.ogg" "$root/tests/Vespal.Engine.Tests/Audio/Fixtures/voice-end-trim.ogg"
fi

du -ch "$root/content/assets" "$root/content/streaming" 2>/dev/null | tail -1
