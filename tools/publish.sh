#!/usr/bin/env bash
# Builds the Linux release of the game: one self-contained folder (no .NET needed on the player's
# machine) with the executable, its content beside it, the icon, the desktop entry, the AppStream
# metainfo and install/uninstall scripts for one user.
#
#   tools/publish.sh [OUTPUT_FOLDER]      (default: dist/tallyfoss-linux-x64)
set -euo pipefail

root="$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)"
out="${1:-$root/dist/tallyfoss-linux-x64}"
app_id="io.tallyfoss.Tallyfoss"

rm -rf "$out"
mkdir -p "$out"
dotnet publish "$root/src/Tallyfoss/Tallyfoss.csproj" -c Release -r linux-x64 --self-contained true \
  -p:DebugType=none -p:GenerateDocumentationFile=false -nologo -v quiet -o "$out"

share="$out/share"
install -Dm644 "$root/packaging/tallyfoss.desktop" "$share/applications/$app_id.desktop"
install -Dm644 "$root/packaging/tallyfoss.svg" "$share/icons/hicolor/scalable/apps/$app_id.svg"
install -Dm644 "$root/packaging/$app_id.metainfo.xml" "$share/metainfo/$app_id.metainfo.xml"
install -Dm755 "$root/packaging/install.sh" "$out/install.sh"
install -Dm755 "$root/packaging/uninstall.sh" "$out/uninstall.sh"
chmod 755 "$out/Tallyfoss"

test -f "$out/content/scenes/build.json" || { echo "publish: the content did not reach $out" >&2; exit 1; }
echo "published to $out"
