#!/bin/sh
# The home island at noon, at dusk, at night and in the rain, the travel map, and a loading tip: runs of the window
# host under Xvfb. The day/night test scene takes its hour, weather and hold time from the stored settings its
# driver reads (CDayNightTestDriver), so one scene gives every picture.
# Usage: tools/daynight-screenshots.sh [FOLDER]   (default docs/screenshots)
set -e
out=${1:-docs/screenshots}
root=$(cd "$(dirname "$0")/.." && pwd)
mkdir -p "$out"
out=$(cd "$out" && pwd)
dotnet build "$root/src/Tidewrack.Desktop" -v q -nologo >/dev/null
host="$root/src/Tidewrack.Desktop/bin/Debug/net10.0/Tidewrack.dll"
home=$(mktemp -d)
export TIDEWRACK_DATA_HOME="$home" LIBGL_ALWAYS_SOFTWARE=1

# FILE SCENE FRAMES FLOATS INTS: one run with these stored settings, the last frame saved.
shot() {
  printf '{"ints":{%s},"floats":{%s},"strings":{"Language":"EN"}}' "$5" "$4" > "$home/settings.json"
  xvfb-run -a -s "-screen 0 1280x720x24" dotnet "$host" --scene "$2" --frames "$3" --mute --screenshot "$out/$1" >/dev/null
  dotnet "$host" --check-png "$out/$1"
  rm -rf "$home"/Save_0*
}

shot daynight-noon.png DayNightTest 220 '"DayNightTest.Hour":12,"DayNightTest.HoldAt":5' ''
shot daynight-dusk.png DayNightTest 260 '"DayNightTest.Hour":17.8,"DayNightTest.LaterHour":18.01,"DayNightTest.LaterAt":4,"DayNightTest.HoldAt":6.2' ''
shot daynight-night.png DayNightTest 240 '"DayNightTest.Hour":23,"DayNightTest.HoldAt":5.5' ''
shot daynight-rain.png DayNightTest 220 '"DayNightTest.Hour":12,"DayNightTest.HoldAt":5' '"DayNightTest.Rain":1'
shot travel-map.png DayNightTest 220 '"DayNightTest.Hour":12,"DayNightTest.HoldAt":4' '"DayNightTest.TravelMap":1'
shot loading-tip.png LoadingScene 20 '' ''
rm -rf "$home"
