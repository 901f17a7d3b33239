#!/usr/bin/env bash
# The release package: a self-contained build of the tour for linux-x64 (and win-x64 when it builds here),
# each one folder with the executable, its assets, the licences, the guide's icon and (Linux) a desktop
# entry, and an archive of that folder.
#
#   tools/package/package.sh [OUT]        (default OUT: dist/)
set -euo pipefail
cd "$(dirname "$0")/../.."
out=$(realpath -m "${1:-dist}")
version=$(sed -n 's:.*<Version>\(.*\)</Version>.*:\1:p' src/App/App.csproj)
dotnet_root=$(dirname "$(readlink -f "$(command -v dotnet)")")
mkdir -p "$out"

for rid in linux-x64 win-x64; do
  name="dorvane-tour-$version-$rid"
  dir="$out/$name"
  rm -rf "$dir"
  if ! dotnet publish src/App -c Release -r "$rid" --self-contained true -p:DebugType=none -p:GenerateDocumentationFile=false \
       -o "$dir" -v q --nologo; then
    if [ "$rid" = win-x64 ]; then echo "package: win-x64 did not build here; skipped" >&2; rm -rf "$dir"; continue; fi
    exit 1
  fi

  mkdir -p "$dir/licences"
  cp assets/fonts/LICENSE-DejaVu.txt "$dir/licences/DejaVu-fonts.txt"
  cp tools/package/licences/*.txt "$dir/licences/"
  cp "$HOME/.nuget/packages/nvorbis/0.10.5/LICENSE" "$dir/licences/NVorbis.txt"
  cp "$dotnet_root/LICENSE.txt" "$dir/licences/dotnet-runtime.txt"
  cp "$dotnet_root/ThirdPartyNotices.txt" "$dir/licences/dotnet-runtime-third-party-notices.txt"
  cp assets/pictures/dorvane-emoji.png "$dir/dorvane-tour.png"
  cp tools/package/README.txt "$dir/README.txt"

  if [ "$rid" = linux-x64 ]; then
    cp tools/package/dorvane-tour.desktop tools/package/install-desktop-entry.sh "$dir/"
    chmod +x "$dir/dorvane-tour" "$dir/install-desktop-entry.sh"
    tar -C "$out" -czf "$out/$name.tar.gz" "$name"
    echo "$out/$name.tar.gz"
  else
    (cd "$out" && rm -f "$name.zip" && zip -qr "$name.zip" "$name")
    echo "$out/$name.zip"
  fi
done
