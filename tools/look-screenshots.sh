#!/bin/sh
# The look of the game under Xvfb with a fixed seed: the backpack grid with item icons in English, Russian and Chinese,
# the camp at noon with its models, and the player on a new home island.
# Usage: tools/look-screenshots.sh [FOLDER]   (default docs/screenshots)
# Needs: xvfb, xauth, libgl1-mesa-dri, fonts-dejavu-core, fonts-droid-fallback.
. "$(dirname "$0")/screenshot-setup.sh"

# FILE SCENE FRAMES: one run of a scene, the last frame saved and checked.
shot() {
  xvfb-run -a -s "-screen 0 1280x720x24" dotnet "$host" --data "$root/data" --scene "$2" --frames "$3" --seed 7 --mute --screenshot "$out/$1" >/dev/null
  dotnet "$host" --check-png "$out/$1"
}

language EN
shot look-icons-en.png LookIcons 30
language RU
shot look-icons-ru.png LookIcons 30
language CN
shot look-icons-cn.png LookIcons 30
language EN
shot look-models.png LookCamp 20
shot island-player.png HomeIsland 90
rm -rf "$home"
