#!/usr/bin/env bash
# Builds the game as a folder that runs without .NET installed: dist/skijump-RID/ (RID linux-x64, win-x64 or
# osx-arm64; this machine's when not given). Needs the .NET 10 SDK and NuGet on the building machine only.
set -euo pipefail
cd "$(dirname "$0")"

rid="${1:-}"
if [ -z "$rid" ]; then
  case "$(uname -s)/$(uname -m)" in
    Linux/x86_64) rid=linux-x64 ;;
    Darwin/arm64) rid=osx-arm64 ;;
    MINGW*/* | MSYS*/* | CYGWIN*/*) rid=win-x64 ;;
    *) echo "publish: no game folder for $(uname -s) $(uname -m); name one of linux-x64, win-x64, osx-arm64" >&2; exit 2 ;;
  esac
fi
case "$rid" in
  linux-x64 | win-x64 | osx-arm64) ;;
  *) echo "usage: $0 [linux-x64|win-x64|osx-arm64]" >&2; exit 2 ;;
esac

rm -rf "dist/skijump-$rid"
dotnet publish src/SkiJump -p:PublishProfile="$rid" -nologo -v:q
echo "publish: the game is in dist/skijump-$rid/ (start SkiJump$([ "$rid" = win-x64 ] && echo .exe))"
