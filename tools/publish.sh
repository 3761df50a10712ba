#!/usr/bin/env bash
# Builds the Linux release of the game: one self-contained folder (no .NET needed on the player's
# machine) with the executable, its content beside it, the icons, the desktop entry, the AppStream
# metainfo and install/uninstall scripts for one user; then packs it as
# dist/tallyfoss-<version>-linux-x64.tar.gz with its SHA-256 beside it (….tar.gz.sha256, for `sha256sum -c`).
# Where desktop-file-validate and appstreamcli are installed, it installs the folder into a scratch home and
# validates the menu entry and metainfo as installed (and that uninstall.sh removes them again; the desktop's own
# caches, rebuilt by both scripts, stay).
#
#   tools/publish.sh [OUTPUT_FOLDER]      (default: dist/tallyfoss-linux-x64)
set -euo pipefail

root="$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)"
out="${1:-$root/dist/tallyfoss-linux-x64}"
app_id="io.tallyfoss.Tallyfoss"
version="$(dotnet msbuild "$root/src/Tallyfoss/Tallyfoss.csproj" -getProperty:Version -nologo)"
name="tallyfoss-$version-linux-x64"

rm -rf "$out"
mkdir -p "$out"
dotnet publish "$root/src/Tallyfoss/Tallyfoss.csproj" -c Release -r linux-x64 --self-contained true \
  -p:DebugType=none -p:GenerateDocumentationFile=false -nologo -v quiet -o "$out"

share="$out/share"
install -Dm644 "$root/packaging/tallyfoss.desktop" "$share/applications/$app_id.desktop"
install -Dm644 "$root/packaging/tallyfoss.svg" "$share/icons/hicolor/scalable/apps/$app_id.svg"
for size in 48 128 256; do
  install -Dm644 "$root/packaging/icons/tallyfoss-$size.png" "$share/icons/hicolor/${size}x${size}/apps/$app_id.png"
done
install -Dm644 "$root/packaging/$app_id.metainfo.xml" "$share/metainfo/$app_id.metainfo.xml"
install -Dm755 "$root/packaging/install.sh" "$out/install.sh"
install -Dm755 "$root/packaging/uninstall.sh" "$out/uninstall.sh"
chmod 755 "$out/Tallyfoss"

test -f "$out/content/scenes/build.json" || { echo "publish: the content did not reach $out" >&2; exit 1; }

if command -v desktop-file-validate >/dev/null && command -v appstreamcli >/dev/null; then
  scratch="$(mktemp -d)"
  trap 'rm -rf "$scratch"' EXIT
  HOME="$scratch" XDG_DATA_HOME="$scratch/.local/share" "$out/install.sh" >/dev/null
  desktop-file-validate "$scratch/.local/share/applications/$app_id.desktop"
  appstreamcli validate --no-net "$scratch/.local/share/metainfo/$app_id.metainfo.xml" >/dev/null \
    || { appstreamcli validate --no-net "$scratch/.local/share/metainfo/$app_id.metainfo.xml" >&2; exit 1; }
  HOME="$scratch" XDG_DATA_HOME="$scratch/.local/share" "$out/uninstall.sh" >/dev/null
  left="$(find "$scratch" -type f -not -name '*.cache' | head -n 5)"
  [ -z "$left" ] || { echo "publish: uninstall.sh left files behind: $left" >&2; exit 1; }
  echo "validated the installed menu entry and metainfo; uninstall left nothing behind"
fi

# the tarball unpacks to one folder named after the release; the same build packs to the same bytes
dist="$(dirname "$out")"
tarball="$dist/$name.tar.gz"
stamp="$(git -C "$root" log -1 --format=%ct 2>/dev/null || date +%s)"
tar -C "$out" --sort=name --owner=0 --group=0 --numeric-owner --mtime="@$stamp" \
  --transform "s|^\.|$name|" -cf - . | gzip -n -9 > "$tarball"
(cd "$dist" && sha256sum "$name.tar.gz" > "$name.tar.gz.sha256")
echo "published to $out"
echo "packed $tarball ($(du -h "$tarball" | cut -f1)) and $tarball.sha256"
