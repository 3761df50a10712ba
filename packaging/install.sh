#!/usr/bin/env bash
# Installs this published build of Tallyfoss for the current user (no root needed): the game goes
# to ~/.local/opt/tallyfoss, a `tallyfoss` command to ~/.local/bin, and the menu entry, icon and
# metainfo to ~/.local/share. Saves stay where they always are ($XDG_DATA_HOME/tallyfoss).
set -euo pipefail
here="$(cd "$(dirname "${BASH_SOURCE[0]}")" && pwd)"
app_id="io.tallyfoss.Tallyfoss"
data="${XDG_DATA_HOME:-$HOME/.local/share}"
dest="$HOME/.local/opt/tallyfoss"
bin="$HOME/.local/bin"

if [ "$here" != "$dest" ]; then
  rm -rf "$dest"
  mkdir -p "$dest"
  cp -a "$here/." "$dest/"
fi
mkdir -p "$bin"
ln -sf "$dest/Tallyfoss" "$bin/tallyfoss"
install -Dm644 "$dest/share/icons/hicolor/scalable/apps/$app_id.svg" "$data/icons/hicolor/scalable/apps/$app_id.svg"
for size in 48 128 256; do
  install -Dm644 "$dest/share/icons/hicolor/${size}x${size}/apps/$app_id.png" "$data/icons/hicolor/${size}x${size}/apps/$app_id.png"
done
install -Dm644 "$dest/share/metainfo/$app_id.metainfo.xml" "$data/metainfo/$app_id.metainfo.xml"
mkdir -p "$data/applications"
sed "s|^Exec=.*|Exec=$dest/Tallyfoss|" "$dest/share/applications/$app_id.desktop" > "$data/applications/$app_id.desktop"
command -v update-desktop-database >/dev/null && update-desktop-database "$data/applications" || true
command -v gtk-update-icon-cache >/dev/null && gtk-update-icon-cache -qtf "$data/icons/hicolor" 2>/dev/null || true
echo "Tallyfoss is installed: run 'tallyfoss' (in $bin) or find it in the applications menu."
