#!/usr/bin/env bash
# Makes the release builds: each platform self-contained in dist/<platform>/ and packed as
# dist/korvath-<version>-<platform>.tar.gz (.zip for Windows). With no arguments, all four platforms.
#   bash tools/release.sh [linux-x64] [win-x64] [osx-x64] [osx-arm64]
set -euo pipefail
cd "$(dirname "$0")/.."

platforms=("$@")
((${#platforms[@]})) || platforms=(linux-x64 win-x64 osx-x64 osx-arm64)
version=$(dotnet msbuild src/App/App.csproj -nologo -getProperty:Version)
mkdir -p dist

for rid in "${platforms[@]}"; do
  case "$rid" in
    linux-x64 | win-x64 | osx-x64 | osx-arm64) ;;
    *) echo "release: unknown platform '$rid' (expected linux-x64, win-x64, osx-x64 or osx-arm64)" >&2; exit 2 ;;
  esac
  out="dist/$rid"
  rm -rf "$out"
  # on macOS the game lives inside an application bundle, its data beside the executable
  case "$rid" in osx-*) bin="$out/Korvath.app/Contents/MacOS" ;; *) bin="$out" ;; esac
  echo "== $rid: dotnet publish (self-contained)"
  dotnet publish src/App/App.csproj -c Release -r "$rid" -o "$bin" -nologo -v quiet -p:UseAppHost=true
  # a natively compiled game keeps its debugging symbols at home: the player's download is the game alone
  [[ -e "$bin/korvath.dbg" ]] && rm -f "$bin"/*.dbg "$bin"/*.pdb

  name="korvath-$version-$rid"
  case "$rid" in
    linux-x64)
      cp packaging/linux/korvath.desktop "$out/"
      install -m 755 packaging/linux/install-desktop-entry.sh "$out/"
      cp src/Content/data/icon.png "$out/korvath.png"
      tar -C dist --transform "s|^$rid|$name|" -czf "dist/$name.tar.gz" "$rid"
      echo "   dist/$name.tar.gz" ;;
    win-x64)
      rm -f "dist/$name.zip"
      (cd dist && ln -sfn "$rid" "$name" && zip -qr "$name.zip" "$name/" && rm "$name")
      echo "   dist/$name.zip" ;;
    osx-*)
      mkdir -p "$out/Korvath.app/Contents/Resources"
      sed "s|@VERSION@|$version|g" packaging/macos/Info.plist > "$out/Korvath.app/Contents/Info.plist"
      cp src/Content/data/icon.png "$out/Korvath.app/Contents/Resources/korvath.png"
      tar -C "$out" -czf "dist/$name.tar.gz" Korvath.app
      echo "   dist/$name.tar.gz" ;;
  esac
done
