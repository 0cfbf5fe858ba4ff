#!/bin/sh
# Draws every item icon of data/models/icons.json from its model into data/sprites/icons/NAME.png (128 × 128, clear
# background), in a virtual display with Mesa's software renderer, and removes pictures the table no longer names.
# Run it after changing a model or the table, and commit the pictures.
# Usage: tools/bake-icons.sh [FOLDER]   (default data/sprites/icons)
# Needs: xvfb, xauth, libgl1-mesa-dri.
set -e
root=$(cd "$(dirname "$0")/.." && pwd)
out=${1:-$root/data/sprites/icons}
dotnet build "$root/src/Tidewrack.Desktop" -v q -nologo >/dev/null
export TIDEWRACK_DATA_HOME="${TIDEWRACK_DATA_HOME:-$(mktemp -d)}" LIBGL_ALWAYS_SOFTWARE=1
xvfb-run -a -s "-screen 0 1280x720x24" dotnet "$root/src/Tidewrack.Desktop/bin/Debug/net10.0/Tidewrack.dll" --data "$root/data" --bake-icons "$out"
