#!/usr/bin/env bash
# The level checker, precompiled (ReadyToRun): publishes tools/LevelCheck once into its bin/ folder
# (again only when a source changed) and runs it with the given options. The checker starts a
# process per job, and precompiled code spares each of them the JIT.
#
#   tools/levelcheck.sh [--world W] [--level L | --from L] [--jobs N] ...   (the options of tools/LevelCheck)
set -euo pipefail

root="$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)"
out="$root/tools/LevelCheck/bin/ready-to-run"
stamp="$out/LevelCheck"
if [ ! -x "$stamp" ] || [ -n "$(find "$root/src" "$root/tools/LevelCheck" -name '*.cs' -newer "$stamp" -not -path '*/obj/*' -not -path '*/bin/*' -print -quit)" ]; then
  dotnet publish "$root/tools/LevelCheck/LevelCheck.csproj" -c Release -r linux-x64 --self-contained false \
    -p:DebugType=none -nologo -v quiet -o "$out" >&2
  touch "$stamp"
fi
exec "$stamp" "$@"
