#!/usr/bin/env bash
# Makes the stand-in interface art under content/resources/UI (docs/art.md lists every file, its size and
# its nine-slice borders). Drawn procedurally, stripped of dates: running it again gives the same bytes.
# Needs: ImageMagick 6, the DejaVu fonts and the Noto CJK fonts
#   (apt-get install imagemagick fonts-dejavu-core fonts-dejavu-extra fonts-noto-cjk fonts-noto-cjk-extra).
# Usage: tools/make-ui-art.sh [--check] [group...]   groups: system icons title story settings simulation (default: all)
#   --check remakes the art in a temporary folder and fails unless every committed file comes out byte for byte.
set -euo pipefail

root="$(cd "$(dirname "$0")/.." && pwd)"
here="$root/tools/ui-art"
OUT="$root/content/resources"
work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT
# shellcheck source=ui-art/common.sh
source "$here/common.sh"

check=0
if [ "${1:-}" = --check ]; then check=1; shift; OUT="$work/resources"; fi
groups=("$@")
[ ${#groups[@]} -gt 0 ] || groups=(system icons title story settings simulation)
for g in "${groups[@]}"; do
  [ -f "$here/$g.sh" ] || { echo "unknown group $g" >&2; exit 1; }
  echo "making $g"
  # shellcheck disable=SC1090
  source "$here/$g.sh"
done

if [ $check = 1 ]; then
  # With every group made, the two trees must match; with some, each file made must match its committed twin.
  if [ $# -eq 0 ]; then diff -r -q "$root/content/resources/UI" "$OUT/UI" || bad=1
  else
    while IFS= read -r f; do cmp -s "$OUT/UI/$f" "$root/content/resources/UI/$f" || { echo "differs: $f" >&2; bad=1; }; done \
      < <(cd "$OUT/UI" && find . -type f | sort)
  fi
  if [ "${bad:-0}" = 1 ]; then echo "the interface art differs from what the generator makes" >&2; exit 1; fi
  echo "the interface art remakes byte for byte"
fi
