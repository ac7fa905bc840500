#!/usr/bin/env bash
# Writes content/assets/catalog.json: the game asks for its music and voices by ".wav" addresses,
# and the stand-ins are stored as Ogg Vorbis beside them, so every "X.ogg" under content/assets
# serves the address "X.wav". Run after adding or removing a sound. The addresses that code builds
# (the sample scenes and screen templates) are listed under "built".
set -euo pipefail
root="$(cd "$(dirname "$0")/.." && pwd)"
assets="$root/content/assets"
built=(
  "Assets/AssetsData/Scene/Boot"
  "Assets/AssetsData/Scene/Title.scene"
  "Assets/AssetsData/Scene/Orbelin"
  "Assets/AssetsData/Screen/TitleScreen.prefab"
  "Assets/AssetsData/Screen/ConfigScreen.prefab"
)
entries=()
while IFS= read -r file; do
  rel="${file#"$assets"/}"
  entries+=("    \"${rel%.ogg}.wav\": \"$rel\"")
done < <(find "$assets" -name '*.ogg' | LC_ALL=C sort)
{
  echo '{'
  echo '  "addresses": {'
  for i in "${!entries[@]}"; do
    if [ "$i" -lt $((${#entries[@]} - 1)) ]; then echo "${entries[$i]},"; else echo "${entries[$i]}"; fi
  done
  echo '  },'
  echo '  "built": ['
  for i in "${!built[@]}"; do
    if [ "$i" -lt $((${#built[@]} - 1)) ]; then echo "    \"${built[$i]}\","; else echo "    \"${built[$i]}\""; fi
  done
  echo '  ]'
  echo '}'
} > "$assets/catalog.json"
echo "catalog: ${#entries[@]} addresses"
