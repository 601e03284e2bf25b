#!/usr/bin/env bash
# Screenshots of every model in the viewer: a front and a back view of each, as PNGs in one folder.
#   tools/viewer/shoot-all.sh [FOLDER]      (default: viewer-shots)
# SIZE=WxH sets the window (default 1920x1080); VIEWS=1 takes the front view only. Without a display
# the viewer runs under xvfb-run on a 1920x1080x24 screen.
set -euo pipefail

out=${1:-viewer-shots}
size=${SIZE:-1920x1080}
views=${VIEWS:-2}
root=$(cd "$(dirname "$0")/../.." && pwd)
bin=$root/app/bin/Debug/net10.0/rickshaw-hills
if [ ! -x "$bin" ]; then
  dotnet build "$root/app" -v q -nologo >/dev/null
fi

work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
mkdir -p "$out"
out=$(cd "$out" && pwd)

# The catalogue's names, in order, from a headless run's dump.
printf 'dump %s/list.json\nquit\n' "$work" >"$work/list.txt"
"$bin" --viewer --headless --data-dir "$work/data" --script "$work/list.txt" >/dev/null
if command -v jq >/dev/null; then
  names=$(jq -r '.viewer.models[]' "$work/list.json")
else
  names=$(python3 -c 'import json,sys; print("\n".join(json.load(open(sys.argv[1]))["viewer"]["models"]))' "$work/list.json")
fi

# Half a second on each model lets its first clip settle into a pose; B turns the camera half way
# round to the other side and back again for the next model.
i=0
{
  while IFS= read -r name; do
    i=$((i + 1))
    slug=$(printf '%02d-%s' "$i" "$name" | tr 'A-Z ' 'a-z-' | tr -cd 'a-z0-9-')
    echo "wait 0.5"
    echo "screenshot $out/$slug.png"
    if [ "$views" -ge 2 ]; then
      echo "press B"
      echo "screenshot $out/$slug-back.png"
      echo "press B"
    fi
    echo "click NextModel"
  done <<<"$names"
  echo "quit"
} >"$work/shoot.txt"

run=("$bin" --viewer --size "$size" --data-dir "$work/data" --script "$work/shoot.txt")
if [ -z "${DISPLAY:-}${WAYLAND_DISPLAY:-}" ]; then
  xvfb-run -a -s "-screen 0 1920x1080x24" "${run[@]}"
else
  "${run[@]}"
fi
echo "$i models, screenshots in $out"
