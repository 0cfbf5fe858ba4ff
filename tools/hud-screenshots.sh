#!/bin/sh
# The player's HUD on the home island (a statistic button showing its number, the context button, the red overlay
# flashing), the statistics page in English, Russian and Chinese, a loot bag with its panel and bar (the HUD test
# scene, data/scenes/HudTest.json, set up by its driver for each picture), and a skin chosen in the menu's new-game
# dialog (clicks sent through tools/xclick.py), each from a run of the window host under Xvfb.
# Usage: tools/hud-screenshots.sh [FOLDER]   (default docs/screenshots)
set -e
out=${1:-docs/screenshots}
. "$(dirname "$0")/screenshot-run.sh"

# LANGUAGE SHOT: the stored settings the next run starts with.
settings() {
  rm -rf "$home"/*
  printf '{"ints":{},"floats":{},"strings":{"Language":"%s","HudTestShot":"%s"}}' "$1" "$2" > "$home/settings.json"
}

settings EN hud
shot hud.png 300 "--scene HudTest"
for language in EN RU CN; do
  settings $language stats
  shot stats-$(echo $language | tr 'A-Z' 'a-z').png 300 "--scene HudTest"
done
settings EN lootbag
shot loot-bag.png 330 "--scene HudTest"

# The menu: New game, slot 1, then the right arrow of the new-game dialog once.
settings EN ""
shot skins.png 150 "" 2 260 227 1 600 190 1 630 290
rm -rf "$home"
