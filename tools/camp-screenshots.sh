#!/bin/sh
# The camp of a new home island (seed 7) played by the demo's scripted finger (scene CampDemo): the supply chest's loot
# beside the backpack, the camp fire just built with the marker red over it, and two camp fires, the second placed
# from the backpack. Each picture is the last frame of one run of the window host under Xvfb; the log of a run names
# the frame of every step.
# Usage: tools/camp-screenshots.sh [FOLDER]   (default docs/screenshots)
set -e
. "$(dirname "$0")/screenshot-setup.sh"

# FILE FRAMES: one run in English from a fresh data folder.
shot() {
  rm -rf "$home"/*
  language EN
  xvfb-run -a -s "-screen 0 1280x720x24" dotnet "$host" --scene CampDemo --seed 7 --frames "$2" --mute --screenshot "$out/$1" >/dev/null
  dotnet "$host" --check-png "$out/$1"
  grep "CampDemo: frame" "$home/tidewrack.log" | tail -1
}

shot chest-open.png 260
shot build-mode.png 672
shot camp-fire.png 1110
rm -rf "$home"
