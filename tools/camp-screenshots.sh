#!/bin/sh
# The camp of a new home island (seed 7) played by the demo's scripted finger (scene CampDemo): the supply chest's loot
# beside the backpack, the camp fire just built with the marker red over it, and two camp fires, the second placed
# from the backpack. Each picture is the last frame of one run of the window host under Xvfb; the log of a run names
# the frame of every step.
# Usage: tools/camp-screenshots.sh [FOLDER]   (default docs/screenshots)
set -e
out=${1:-docs/screenshots}
. "$(dirname "$0")/screenshot-run.sh"

# FILE FRAMES: one run in English from a fresh data folder, with the demo's last step from the log.
camp() {
  rm -rf "$home"/*
  language EN
  shot "$1" "$2" "--scene CampDemo --seed 7"
  grep "CampDemo: frame" "$home/tidewrack.log" | tail -1
}

camp chest-open.png 260
camp build-mode.png 672
camp camp-fire.png 1110
rm -rf "$home"
