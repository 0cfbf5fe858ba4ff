#!/bin/sh
# The look of the game under Xvfb with a fixed seed: the backpack grid with item icons in English, Russian and Chinese,
# the camp at noon with its models, and the player on a new home island.
# Usage: tools/look-screenshots.sh [FOLDER]   (default docs/screenshots)
# Needs: xvfb, xauth, libgl1-mesa-dri, fonts-dejavu-core, fonts-droid-fallback.
set -e
out=${1:-docs/screenshots}
. "$(dirname "$0")/screenshot-run.sh"

language EN
shot look-icons-en.png 30 "--scene LookIcons --seed 7"
language RU
shot look-icons-ru.png 30 "--scene LookIcons --seed 7"
language CN
shot look-icons-cn.png 30 "--scene LookIcons --seed 7"
language EN
shot look-models.png 20 "--scene LookCamp --seed 7"
shot island-player.png 90 "--scene HomeIsland --seed 7"
rm -rf "$home"
