#!/bin/sh
# Renders every sprite under content/art/ and tiles them into one picture for a look-over.
# Needs rsvg-convert (Debian librsvg2-bin) and montage (Debian imagemagick).
# Usage: tools/art/contact_sheet.sh [out.png]   (default /tmp/contact_sheet.png; not committed)
set -e
root=$(cd "$(dirname "$0")/../.." && pwd)
out=${1:-/tmp/contact_sheet.png}
tmp=$(mktemp -d)
for f in $(find "$root/content/art" -name '*.svg' | sort); do
  rsvg-convert -w 256 -a -b '#8fb8d8' "$f" -o "$tmp/$(basename "$f" .svg).png"
done
/usr/bin/montage "$tmp"/*.png -tile 14x -geometry 150x110+4+4 -background '#e8e8e8' "$out"
rm -rf "$tmp"
echo "wrote $out"
