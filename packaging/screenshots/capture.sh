#!/usr/bin/env bash
# Captures the store screenshots named in the metainfo with the game's own --screenshot, each in a real window on
# a virtual display (xvfb-run), from a fresh data folder: the main menu, an aimed throw in world 0 level 12, and
# the snowy mountain's last level.
#
#   packaging/screenshots/capture.sh      (after `dotnet build src/Tallyfoss`)
set -euo pipefail
here="$(cd "$(dirname "${BASH_SOURCE[0]}")" && pwd)"
game="$here/../../src/Tallyfoss/bin/Debug/net10.0/Tallyfoss"
scratch="$(mktemp -d)"
trap 'rm -rf "$scratch"' EXIT
export ALSOFT_DRIVERS=null
printf '0.8 down -5.6 -1\n0.9 move -6.2 -1.3\n1.0 move -6.9 -1.6\n' > "$scratch/aim.txt"
shot() {
  local name="$1"; shift
  xvfb-run -a -s "-screen 0 1280x720x24" "$game" --windowed --size 1280x720 --no-ads \
    --data-dir "$scratch/$name" --state-dir "$scratch/$name" "$@" --screenshot "$here/$name.png" >/dev/null
}
shot menu --scene MainMenu --until 3
shot aim --world 0 --level 11 --script "$scratch/aim.txt" --until 2
shot mountain --world 3 --level 19 --until 2.5
echo "captured into $here"
