#!/bin/sh
# The menu in English (settings open), Russian (the load list) and Chinese (the new-game list), and the home island in play
# after a new game, each from a run of the window host under Xvfb driven by clicks (tools/xclick.py).
# Usage: tools/menu-screenshots.sh [FOLDER]   (default docs/screenshots)
set -e
out=${1:-docs/screenshots}
. "$(dirname "$0")/screenshot-run.sh"

# A new game in slot 1, walked a little: the island in play, and a slot in use for the load list.
language EN
shot island-new-game.png 420 "" 2 260 227 1 600 190 1 300 370
shot menu-en.png 150 "" 2.5 260 387
language RU
shot menu-ru.png 150 "" 2.5 260 307
language CN
shot menu-cn.png 150 "" 2.5 260 227
rm -rf "$home"
