#!/bin/sh
# The look of lights, shadows and camera effects: runs of the window host under Xvfb in the day/night test scene with
# a fixed seed. Its drivers take the hour, the hold time, the camp, the fire, the item in hand, the shot and the colour curves from the
# stored settings (CDayNightTestDriver, CLookTestDriver), and "Shadows" and "EdgeDetection" are the game's own, so one
# scene gives every picture but the last, build mode, which the camp demo's scripted finger enters. Time stops at the hold, so the last frame is the same at any frame rate.
# Usage: tools/lights-screenshots.sh [FOLDER]   (default docs/screenshots)
# Needs: xvfb, xauth, libgl1-mesa-dri, fonts-dejavu-core, fonts-droid-fallback.
set -e
out=${1:-docs/screenshots}
. "$(dirname "$0")/screenshot-run.sh"

# FILE FLOATS INTS [STRINGS]: one run with these stored settings at the camp, the camera at its normal height.
look() {
  rm -rf "$home"/*
  printf '{"ints":{"LookTest.Camp":1,"LookTest.Close":1%s},"floats":{%s},"strings":{"Language":"EN"%s}}' "$3" "$2" "${4:-}" > "$home/settings.json"
  shot "$1" 400 "--data '$root/data' --scene DayNightTest --seed 7"
}

noon='"DayNightTest.Hour":12,"DayNightTest.HoldAt":5'
night='"DayNightTest.Hour":23,"DayNightTest.HoldAt":6'
look look-noon-shadows.png "$noon" ',"Shadows":1'
look look-noon-plain.png "$noon" ''
look look-night-fire.png "$night" ',"LookTest.Fire":1'
look look-torch.png "$night" '' ',"LookTest.Hand":"Torch"'
# The pistol fires at 5 s; its flash shows from 5.4 s for 0.3 s, and time stops inside it.
look look-muzzle.png '"DayNightTest.Hour":23,"DayNightTest.HoldAt":5.55,"LookTest.ShootAt":5' ''
look look-edges.png "$noon" ',"EdgeDetection":1'
# Build mode entered by the camp demo's finger: the build camera grades the picture.
rm -rf "$home"/*
printf '{"ints":{},"floats":{},"strings":{"Language":"EN"}}' > "$home/settings.json"
shot look-build.png 600 "--scene CampDemo --seed 7"
rm -rf "$home"
