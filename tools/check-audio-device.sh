#!/usr/bin/env bash
# Checks without speakers that the desktop audio backend really plays. A private HOME holds an
# ALSA default device of type file over null, so the real ~/.asoundrc is never touched; a small
# program plays a sound through the Raylib backend and then measures what the device wrote.
# Usage: tools/check-audio-device.sh [sound file]    (default: one second of 440 Hz)
# The null sink is not paced, so the file grows by some 200 MB a second of play; it is removed.
set -euo pipefail
root="$(cd "$(dirname "$0")/.." && pwd)"
work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT
mkdir -p "$work/home"
printf 'pcm.!default { type file; slave.pcm "null"; file "%s"; format "raw" }\n' "$work/out.raw" > "$work/home/.asoundrc"

sound=()
[ $# -gt 0 ] && sound=("$(realpath "$1")")
export NUGET_PACKAGES="${NUGET_PACKAGES:-$HOME/.nuget/packages}"
HOME="$work/home" dotnet run "$root/tools/audio-device-check/AudioDeviceCheck.cs" -- "$work/out.raw" "${sound[@]}"
