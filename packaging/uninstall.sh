#!/usr/bin/env bash
# Removes what install.sh put in place. Saves and settings ($XDG_DATA_HOME/tallyfoss) stay.
set -euo pipefail
app_id="io.tallyfoss.Tallyfoss"
data="${XDG_DATA_HOME:-$HOME/.local/share}"
rm -f "$HOME/.local/bin/tallyfoss" "$data/applications/$app_id.desktop" \
  "$data/icons/hicolor/scalable/apps/$app_id.svg" "$data/metainfo/$app_id.metainfo.xml"
for size in 48 128 256; do rm -f "$data/icons/hicolor/${size}x${size}/apps/$app_id.png"; done
rm -rf "$HOME/.local/opt/tallyfoss"
command -v update-desktop-database >/dev/null && update-desktop-database "$data/applications" || true
command -v gtk-update-icon-cache >/dev/null && gtk-update-icon-cache -qtf "$data/icons/hicolor" 2>/dev/null || true
echo "Tallyfoss is removed; your progress is kept in $data/tallyfoss."
