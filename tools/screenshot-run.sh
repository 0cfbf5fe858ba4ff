# Shared by the screenshot scripts (sourced, with $out set to the pictures' folder, docs/screenshots when unset):
# builds the window host, makes a temporary persistent folder for the runs ($home) and defines
#   shot FILE FRAMES "HOST ARGS" [DELAY X Y ...]
# one run of the host under Xvfb, clicked as given (tools/xclick.py), its last frame saved as $out/FILE and checked;
#   language LANGUAGE
# the stored settings of a first start in that language.
out=${out:-docs/screenshots}
root=$(cd "$(dirname "$0")/.." && pwd)
mkdir -p "$out"
out=$(cd "$out" && pwd)
dotnet build "$root/src/Tidewrack.Desktop" -v q -nologo >/dev/null
host="$root/src/Tidewrack.Desktop/bin/Debug/net10.0/Tidewrack.dll"
home=$(mktemp -d)
export TIDEWRACK_DATA_HOME="$home" LIBGL_ALWAYS_SOFTWARE=1

shot() {
  file=$1 frames=$2 args=$3
  shift 3
  xvfb-run -a -s "-screen 0 1280x720x24" sh -c "python3 '$root/tools/xclick.py' $* & dotnet '$host' $args --frames $frames --mute --screenshot '$out/$file'" >/dev/null
  dotnet "$host" --check-png "$out/$file"
}

language() {
  printf '{"ints":{},"floats":{},"strings":{"Language":"%s"}}' "$1" > "$home/settings.json"
}
