#!/usr/bin/env bash
# Measures the window's frame rate on the home island, the island from above, the smoke scene and the game scene at
# noon with the stored defaults and with shadows and every camera effect on, side by side in one run, in a virtual
# 1280 × 720 display with Mesa's software renderer, the frame cap lifted and a fixed seed. Each scene runs RUNS
# times with its stored settings; the table gives the run with the median frame time.
# Usage: tools/measure-window.sh [RUNS] [SEED]   (default: 3 runs, seed 7)
# Needs: xvfb, xauth, libgl1-mesa-dri, fonts-dejavu-core, fonts-droid-fallback.
set -euo pipefail
root="$(cd "$(dirname "$0")/.." && pwd)"
runs="${1:-3}"
seed="${2:-7}"

dotnet build "$root/src/Tidewrack.Desktop/Tidewrack.Desktop.csproj" -c Release -nologo -v quiet >&2
bin="$root/src/Tidewrack.Desktop/bin/Release/net10.0/Tidewrack.dll"
export TIDEWRACK_DATA_HOME="${TIDEWRACK_DATA_HOME:-$(mktemp -d)}"
export LIBGL_ALWAYS_SOFTWARE=1
cd "$root"

# One line of --stats as "mean p99 calls triangles bytes" (commas dropped).
measure() {
  xvfb-run -a -s "-screen 0 1280x720x24" dotnet "$bin" "$@" --fps 0 --seed "$seed" --mute --stats |
    sed -n 's/.*: mean \([0-9.]*\) ms .*percentile \([0-9.]*\) ms; \([0-9]*\) draw calls and \([0-9,]*\) triangles .*; \([0-9,]*\) bytes.*/\1 \2 \3 \4 \5/p' |
    tr -d ','
}

printf '| scene | frames measured | fps | mean frame | 99th percentile | draw calls a frame | triangles a frame | bytes allocated a frame |\n'
printf '|---|---:|---:|---:|---:|---:|---:|---:|\n'
# The game scene at noon with time running, and the same with hard shadows, outlines, colour curves, a vignette, a lit
# camp fire and the bloom its camera carries (the look driver reads these stored settings).
noon='"DayNightTest.Hour":12,"DayNightTest.HoldAt":0'
look='"ints":{"Shadows":1,"EdgeDetection":1,"LookTest.Curves":1,"LookTest.Fire":1,"LookTest.Camp":1},"floats":{'"$noon"',"LookTest.Vignette":0.45}'
for entry in "home island||--scene HomeIsland --frames 600" "island from above||--scene HomeIslandTop --frames 300" \
  "smoke scene||--data tests/Smoke --scene Smoke --frames 600" \
  "game scene at noon, stored defaults|\"floats\":{$noon}|--scene DayNightTest --frames 600" \
  "game scene at noon, shadows and every effect|$look|--scene DayNightTest --frames 600"; do
  name="${entry%%|*}"
  rest="${entry#*|}"
  settings="${rest%%|*}"
  args="${rest#*|}"
  frames="${args##* }"
  results=()
  for _ in $(seq "$runs"); do
    printf '{%s}' "$settings" > "$TIDEWRACK_DATA_HOME/settings.json"
    rm -rf "$TIDEWRACK_DATA_HOME"/Save_0*
    # shellcheck disable=SC2086
    line="$(measure $args)"
    if [ -z "$line" ]; then
      echo "measure-window: no frame stats from $name" >&2
      exit 1
    fi
    results+=("$line")
  done

  median="$(printf '%s\n' "${results[@]}" | sort -n -k1,1 | sed -n "$(((runs + 1) / 2))p")"
  read -r mean p99 calls tris bytes <<<"$median"
  awk -v n="$name" -v f="$((frames / 2))" -v m="$mean" -v p="$p99" -v c="$calls" -v t="$tris" -v b="$bytes" \
    'BEGIN { printf "| %s | %d | %.1f | %.2f ms | %.2f ms | %d | %d | %d |\n", n, f, 1000 / m, m, p, c, t, b }'
done
