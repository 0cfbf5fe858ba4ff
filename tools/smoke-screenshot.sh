#!/usr/bin/env bash
# Takes a screenshot of the smoke scene in a virtual display and fails unless it shows more than one colour.
# Usage: tools/smoke-screenshot.sh [OUTPUT.png]   (default: artifacts/smoke.png)
# Needs: xvfb, xauth, libgl1-mesa-dri, fonts-dejavu-core, fonts-droid-fallback.
set -euo pipefail
root="$(cd "$(dirname "$0")/.." && pwd)"
out="${1:-$root/artifacts/smoke.png}"
case "$out" in /*) ;; *) out="$PWD/$out" ;; esac
mkdir -p "$(dirname "$out")"
rm -f "$out"

dotnet build "$root/src/Tidewrack.Desktop/Tidewrack.Desktop.csproj" -c Release -nologo -v quiet
bin="$root/src/Tidewrack.Desktop/bin/Release/net10.0/Tidewrack.dll"

# A throwaway persistent folder keeps the user's log and saves out of it.
export TIDEWRACK_DATA_HOME="${TIDEWRACK_DATA_HOME:-$(mktemp -d)}"
export LIBGL_ALWAYS_SOFTWARE=1
cd "$root"
xvfb-run -a -s "-screen 0 1280x720x24" \
  dotnet "$bin" --data "$root/tests/Smoke" --scene Smoke --frames 60 --mute --screenshot "$out"

if [ ! -s "$out" ]; then
  echo "smoke-screenshot: no screenshot at $out" >&2
  exit 1
fi
dotnet "$bin" --check-png "$out"
