#!/usr/bin/env bash
# The three archives a player downloads, and their checksums, in artifacts/release/:
#   HarvestRace-VERSION-linux-x64.tar.gz, HarvestRace-VERSION-win-x64.zip, HarvestRace-VERSION-osx-arm64.zip, SHA256SUMS
# The version is the one Directory.Build.props sets. Needs the .NET SDK, zip, and for the native linux-x64 build a C
# toolchain with zlib and brotli (see the README's release builds).
set -euo pipefail
cd "$(dirname "$0")/.."

project=src/HarvestRace.Desktop
packaging=$project/Packaging
version=$(dotnet msbuild "$project" -getProperty:Version)
copyright=$(dotnet msbuild "$project" -getProperty:Copyright)
runtime=$(dotnet msbuild "$project" -getProperty:BundledNETCoreAppPackageVersion)
packages=$(dotnet nuget locals global-packages --list | sed 's/^global-packages: //')
out=artifacts/release
stage=$(mktemp -d)
trap 'rm -rf "$stage"' EXIT
rm -rf "$out"
mkdir -p "$out"

for rid in linux-x64 win-x64 osx-arm64; do
  rm -rf "artifacts/publish/$rid"
  dotnet publish "$project" -p:PublishProfile="$rid" -nologo -clp:ErrorsOnly
done

# The licence and the notices, in a folder of the archive; the libraries' own notices come from their packages.
jitter=$(sed -n 's/.*"Jitter2" Version="\([^"]*\)".*/\1/p' Directory.Packages.props)
notices() {
  cp LICENSE "$1/LICENSE.txt"
  cp "$packaging/THIRD-PARTY-NOTICES.txt" "$1/THIRD-PARTY-NOTICES.txt"
  cp DEJAVU-FONTS-LICENSE.txt "$1/DEJAVU-FONTS-LICENSE.txt"
  cp "$packages/jitter2/$jitter/THIRD-PARTY-NOTICES.txt" "$1/JITTER2-THIRD-PARTY-NOTICES.txt"
  local dotnet
  dotnet=$(ls "$packages"/microsoft.netcore.app.runtime*."$2"/"$runtime"/THIRD-PARTY-NOTICES.TXT | head -1)
  cp "$dotnet" "$1/DOTNET-THIRD-PARTY-NOTICES.txt"
  chmod 644 "$1"/*.txt
}

# Linux: the folder as published, the desktop entry and the icon theme's sizes beside it.
linux=$stage/HarvestRace-$version-linux-x64
cp -r artifacts/publish/linux-x64 "$linux"
notices "$linux" linux-x64
cp "$packaging/Linux/harvestrace.desktop" "$packaging/Linux/install-desktop-entry.sh" "$linux/"
for png in "$packaging"/Icons/harvestrace-*.png; do
  size=$(basename "$png" .png | sed 's/^harvestrace-//')
  mkdir -p "$linux/icons/hicolor/${size}x${size}/apps"
  cp "$png" "$linux/icons/hicolor/${size}x${size}/apps/harvestrace.png"
done
chmod +x "$linux/HarvestRace.Desktop" "$linux/install-desktop-entry.sh"

# Windows: the folder as published (the icon and the version are in the program's own resources).
windows=$stage/HarvestRace-$version-win-x64
cp -r artifacts/publish/win-x64 "$windows"
notices "$windows" win-x64

# macOS: an application bundle; the program, its libraries and libraylib.dylib in Contents/MacOS.
mac=$stage/HarvestRace-$version-osx-arm64
bundle=$mac/HarvestRace.app/Contents
mkdir -p "$bundle/MacOS" "$bundle/Resources"
cp -r artifacts/publish/osx-arm64/. "$bundle/MacOS/"
cp "$packaging/Icons/harvestrace.icns" "$bundle/Resources/"
sed -e "s|@VERSION@|$version|g" -e "s|@COPYRIGHT@|$copyright|g" "$packaging/MacOS/Info.plist" > "$bundle/Info.plist"
printf 'APPL????' > "$bundle/PkgInfo"
notices "$mac" osx-arm64
cp "$mac"/*.txt "$bundle/Resources/"
chmod +x "$bundle/MacOS/HarvestRace.Desktop"

# What must never reach a player: debug symbols, documentation files.
stray=$(find "$stage" -name '*.pdb' -o -name '*.dbg' -o -name 'HarvestRace.*.xml')
if [ -n "$stray" ]; then echo "release: files that must not ship:" >&2; echo "$stray" >&2; exit 1; fi
grep -q "<string>$version</string>" "$bundle/Info.plist"

# Stable order and owners, so the same files give the same archive listing.
tar --sort=name --owner=0 --group=0 --numeric-owner -C "$stage" -czf "$out/HarvestRace-$version-linux-x64.tar.gz" "HarvestRace-$version-linux-x64"
(cd "$stage" && zip -qry -X "$OLDPWD/$out/HarvestRace-$version-win-x64.zip" "HarvestRace-$version-win-x64")
(cd "$stage" && zip -qry -X "$OLDPWD/$out/HarvestRace-$version-osx-arm64.zip" "HarvestRace-$version-osx-arm64")
(cd "$out" && sha256sum HarvestRace-* > SHA256SUMS)

echo "release $version:"
(cd "$out" && for f in HarvestRace-*; do printf '  %-45s %s\n' "$f" "$(du -h "$f" | cut -f1)"; done && sed 's/^/  /' SHA256SUMS)
