#!/usr/bin/env bash
# Takes the README's screenshots: runs the Release build of the game under a virtual display
# (Xvfb), plays a short input script per shot and saves the last frame as a PNG.
#
#   tools/screenshots.sh [OUTPUT_FOLDER] [SHOT...]     (default docs/screenshots, every shot)
#
# Needs xvfb-run (apt-get install xvfb xauth libgl1 libgl1-mesa-dri); with ImageMagick installed
# the PNGs are also shrunk to 960x540 in 256 colours to keep the repository small. Settings and
# logs go to a temporary folder, never to the user's own. XVFB_DISPLAY picks the first display
# number tried for the virtual display (default 99; the next free one is taken if it is in use).
set -euo pipefail

root="$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)"
out="${1:-$root/docs/screenshots}"
shift || true
scripts="$root/tools/screenshots"
size="1280x720"

# name | scene | frames | input script (or -) | further options
shots=(
  "menu|MainMenu|90|-|"
  "town|Level|90|-|"
  "fight|Level|361|fight.txt|"
  "aiming|Level|230|aiming.txt|"
  "practice|Practice|60|-|"
  "lobby|PhotonLobby|120|-|"
  "waves|Survival|760|waves.txt|--difficulty normal"
  "death|Survival|2400|death.txt|--difficulty hard"
  "highscores|MainMenu|90|highscores.txt|--difficulty normal"
  "focus|MainMenu|200|focus.txt|"
  "gamepad|Level|260|gamepad.txt|"
)

command -v xvfb-run > /dev/null || { echo "xvfb-run is missing: apt-get install xvfb xauth libgl1 libgl1-mesa-dri" >&2; exit 1; }
dotnet build -c Release -v q -nologo "$root/src/Overrun.Desktop" > /dev/null
game="$root/src/Overrun.Desktop/bin/Release/net10.0/Overrun.dll"
work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT
export OVERRUN_CONFIG_DIR="$work/config" OVERRUN_DATA_DIR="$work/data"
# The lobby's search for servers stays on this machine: no broadcast from a screenshot run.
mkdir -p "$work/config" "$work/data"
echo '{ "DiscoveryTargets": ["127.0.0.1"] }' > "$work/config/network.json"
# The high scores start from a table of earlier runs, so the table and "New best!" have something to show.
cp "$scripts/highscores.json" "$work/data/highscores.json"
mkdir -p "$out"

shrink=""
if command -v convert > /dev/null && convert -version 2> /dev/null | grep -q ImageMagick; then shrink=yes; fi

for shot in "${shots[@]}"; do
  IFS='|' read -r name scene frames input extra <<< "$shot"
  if [ "$#" -gt 0 ] && [[ ! " $* " == *" $name "* ]]; then continue; fi
  args=(--scene "$scene" --size "$size" --frames "$frames" --seed 3 --screenshot "$work/$name.png")
  [ "$input" != "-" ] && args+=(--input "$scripts/$input")
  # shellcheck disable=SC2206 # the further options are words
  [ -n "$extra" ] && args+=($extra)
  if ! xvfb-run -a -n "${XVFB_DISPLAY:-99}" -s "-screen 0 ${size}x24" dotnet "$game" "${args[@]}" > "$work/$name.log" 2>&1; then
    if grep -q "No scene named" "$work/$name.log"; then echo "$name: the game has no scene \"$scene\" yet, skipped"; continue; fi
    echo "$name: the game failed, see its log:" >&2; tail -n 20 "$work/$name.log" >&2; exit 1
  fi
  if [ -n "$shrink" ]; then convert "$work/$name.png" -resize 960x540 -colors 256 "PNG8:$out/$name.png"
  else cp "$work/$name.png" "$out/$name.png"; fi
  echo "$name: $out/$name.png"
done
