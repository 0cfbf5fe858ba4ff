# Sourced by the screenshot scripts with their arguments: the output folder ($out, from $1, default docs/screenshots),
# the built host ($host), a fresh persistent folder ($home) for the runs, and language CODE to store the language.
set -e
out=${1:-docs/screenshots}
root=$(cd "$(dirname "$0")/.." && pwd)
mkdir -p "$out"
out=$(cd "$out" && pwd)
dotnet build "$root/src/Tidewrack.Desktop" -v q -nologo >/dev/null
host="$root/src/Tidewrack.Desktop/bin/Debug/net10.0/Tidewrack.dll"
home=$(mktemp -d)
export TIDEWRACK_DATA_HOME="$home" LIBGL_ALWAYS_SOFTWARE=1

language() {
  printf '{"ints":{},"floats":{},"strings":{"Language":"%s"}}' "$1" > "$home/settings.json"
}
