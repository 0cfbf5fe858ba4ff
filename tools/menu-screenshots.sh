#!/bin/sh
# The menu in English (settings open), Russian (the load list) and Chinese (the new-game list), and the home island in play
# after a new game, each from a run of the window host under Xvfb driven by clicks (tools/xclick.py).
# Usage: tools/menu-screenshots.sh [FOLDER]   (default docs/screenshots)
. "$(dirname "$0")/screenshot-setup.sh"

# FILE FRAMES CLICKS...: one run of the menu scene, clicked as given (delay x y ...), the last frame saved.
shot() {
  file=$1 frames=$2
  shift 2
  xvfb-run -a -s "-screen 0 1280x720x24" sh -c "python3 '$root/tools/xclick.py' $* & dotnet '$host' --frames $frames --mute --screenshot '$out/$file'" >/dev/null
  dotnet "$host" --check-png "$out/$file"
}

# A new game in slot 1, walked a little: the island in play, and a slot in use for the load list.
language EN
shot island-new-game.png 420 2 260 227 1 600 190 1 450 370
shot menu-en.png 150 2.5 260 387
language RU
shot menu-ru.png 150 2.5 260 307
language CN
shot menu-cn.png 150 2.5 260 227
rm -rf "$home"
