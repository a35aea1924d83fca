#!/usr/bin/env bash
# Publishes the game as a self-contained release that runs without the .NET SDK: one folder per platform with the
# executable, the runtime, the native window library, the levels, the font and the licences, no debug files, and
# an archive of it (tar.gz; zip for Windows when `zip` is installed).
# Usage: tools/publish.sh [RID ...]      (default: linux-x64 win-x64; osx-arm64 too if asked)
#        OUT=dir tools/publish.sh        (default OUT: dist)
set -euo pipefail
cd "$(dirname "$0")/.."
out=${OUT:-dist}
rids=("$@")
[ ${#rids[@]} -gt 0 ] || rids=(linux-x64 win-x64)
export MSBUILDDISABLENODEREUSE=1 DOTNET_CLI_USE_MSBUILD_SERVER=0

for rid in "${rids[@]}"; do
  dir="$out/whirlback-$rid"
  rm -rf "$dir"
  # A folder, not a single-file bundle, so the game's code stays compiled ahead of time (see the project file).
  dotnet publish src/Whirlback -c Release -r "$rid" --self-contained -p:DebugType=none -p:DebugSymbols=false \
    -o "$dir" -v quiet -nologo
  find "$dir" -name '*.pdb' -delete
  for f in LICENSE THIRD-PARTY-NOTICES.md; do [ -f "$f" ] && cp "$f" "$dir/"; done
  # The runtime a self-contained release carries comes with its own notices, kept beside the SDK.
  dotnet_root=$(dirname "$(readlink -f "$(command -v dotnet)")")
  [ -f "$dotnet_root/ThirdPartyNotices.txt" ] && cp "$dotnet_root/ThirdPartyNotices.txt" "$dir/dotnet-ThirdPartyNotices.txt"
  # The native window library of the other platforms is of no use in this one's folder.
  if [ -d "$dir/runtimes" ]; then
    find "$dir/runtimes" -mindepth 1 -maxdepth 1 -type d ! -name "$rid" -exec rm -rf {} +
  fi
  case "$rid" in
    win-*) if command -v zip >/dev/null 2>&1; then (cd "$out" && rm -f "whirlback-$rid.zip" && zip -qr "whirlback-$rid.zip" "whirlback-$rid"); fi ;;
    *) tar -czf "$out/whirlback-$rid.tar.gz" -C "$out" "whirlback-$rid" ;;
  esac
  echo "published $dir ($(du -sh "$dir" | cut -f1))"
done
