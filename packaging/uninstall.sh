#!/usr/bin/env bash
# Removes what install.sh put in place. Saves and settings ($XDG_DATA_HOME/tallyfoss) stay.
set -euo pipefail
app_id="io.tallyfoss.Tallyfoss"
data="${XDG_DATA_HOME:-$HOME/.local/share}"
rm -f "$HOME/.local/bin/tallyfoss" "$data/applications/$app_id.desktop" \
  "$data/icons/hicolor/scalable/apps/$app_id.svg" "$data/metainfo/$app_id.metainfo.xml"
rm -rf "$HOME/.local/opt/tallyfoss"
echo "Tallyfoss is removed; your progress is kept in $data/tallyfoss."
