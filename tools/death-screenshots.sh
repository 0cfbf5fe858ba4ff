#!/bin/sh
# A death on the home island: the death screen over the fallen player and his loot bag, a moment after he fell (the
# HUD test scene's driver, shot "death", kills him once the island stands and then holds game time), from a run of
# the window host under Xvfb.
# Usage: tools/death-screenshots.sh [FOLDER]   (default docs/screenshots)
set -e
out=${1:-docs/screenshots}
. "$(dirname "$0")/screenshot-run.sh"

printf '{"ints":{},"floats":{},"strings":{"Language":"EN","HudTestShot":"death"}}' > "$home/settings.json"
shot death.png 330 "--scene HudTest"
rm -rf "$home"
