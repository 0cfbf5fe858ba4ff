# Sourced by the screenshot scripts with the output folder as $1: sets out (made, absolute), root, host (the built
# window host) and home (a fresh data folder, exported as TIDEWRACK_DATA_HOME), and asks Mesa for software rendering.
out=${1:-docs/screenshots}
root=$(cd "$(dirname "$0")/.." && pwd)
mkdir -p "$out"
out=$(cd "$out" && pwd)
dotnet build "$root/src/Tidewrack.Desktop" -v q -nologo >/dev/null
host="$root/src/Tidewrack.Desktop/bin/Debug/net10.0/Tidewrack.dll"
home=$(mktemp -d)
export TIDEWRACK_DATA_HOME="$home" LIBGL_ALWAYS_SOFTWARE=1

# LANGUAGE: the stored settings of a first start in that language.
language() {
  printf '{"ints":{},"floats":{},"strings":{"Language":"%s"}}' "$1" > "$home/settings.json"
}
