#!/usr/bin/env bash
# Builds the releases of the game into dist/:
#   vantric-VERSION-linux-x64/ and .tar.gz   self-contained, ReadyToRun, content included
#   vantric-VERSION-win-x64.zip, vantric-VERSION-osx-arm64.tar.gz   where the SDK cross-publishes
#   vantric_VERSION_amd64.deb   for Debian and Ubuntu: /usr/lib/vantric, /usr/bin/vantric, menu entry,
#                               icons and AppStream metadata
# Usage: ./package.sh [--linux-only]
set -euo pipefail
cd "$(dirname "$0")"

linux_only=0
[ "${1:-}" = "--linux-only" ] && linux_only=1

VERSION=$(sed -n 's:.*<Version>\(.*\)</Version>.*:\1:p' src/Vantric/Vantric.csproj | head -n 1)
[ -n "$VERSION" ] || { echo "package.sh: no <Version> in src/Vantric/Vantric.csproj" >&2; exit 1; }
DIST=dist
mkdir -p "$DIST"

publish() {
  local rid=$1 out="$DIST/vantric-$VERSION-$1"
  rm -rf "$out"
  echo "package.sh: publishing $rid"
  dotnet publish src/Vantric/Vantric.csproj -c Release -r "$rid" --self-contained true \
    -p:PublishReadyToRun=true -p:DebugType=None -o "$out" -v quiet -nologo >/dev/null || return 1
  # The game looks for its content folder next to its own files.
  mkdir -p "$out/content"
  cp -r content/. "$out/content/"
  cp packaging/icons/vantric-256.png "$out/vantric.png"
}

publish linux-x64
tar -C "$DIST" -czf "$DIST/vantric-$VERSION-linux-x64.tar.gz" "vantric-$VERSION-linux-x64"
if [ $linux_only -eq 0 ]; then
  if publish win-x64; then
    (cd "$DIST" && rm -f "vantric-$VERSION-win-x64.zip" && zip -qr "vantric-$VERSION-win-x64.zip" "vantric-$VERSION-win-x64")
  else echo "package.sh: win-x64 could not be published here; skipped" >&2; fi
  if publish osx-arm64; then
    tar -C "$DIST" -czf "$DIST/vantric-$VERSION-osx-arm64.tar.gz" "vantric-$VERSION-osx-arm64"
  else echo "package.sh: osx-arm64 could not be published here; skipped" >&2; fi
fi

# The store screenshot is taken by the game itself when a (virtual) display can be had.
shot=packaging/screenshots/menu.png
if command -v xvfb-run >/dev/null 2>&1; then
  tmpdata=$(mktemp -d)
  if ALSOFT_DRIVERS=null xvfb-run -a -s "-screen 0 1200x2000x24" "$DIST/vantric-$VERSION-linux-x64/Vantric" \
       --data-dir "$tmpdata" --window 540x960 --screenshot "$DIST/menu.png" --after-frames 90 >/dev/null 2>&1; then
    shot="$DIST/menu.png"
  fi
  rm -rf "$tmpdata"
fi

# The Debian package.
if command -v dpkg-deb >/dev/null 2>&1; then
  root="$DIST/deb"
  rm -rf "$root"
  mkdir -p "$root/DEBIAN" "$root/usr/lib" "$root/usr/bin" "$root/usr/share/applications" \
           "$root/usr/share/metainfo" "$root/usr/share/doc/vantric" "$root/usr/share/vantric"
  cp -r "$DIST/vantric-$VERSION-linux-x64" "$root/usr/lib/vantric"
  # A small launcher rather than a symlink: the program then always starts from its own folder.
  cat > "$root/usr/bin/vantric" <<'SH'
#!/bin/sh
exec /usr/lib/vantric/Vantric "$@"
SH
  chmod 755 "$root/usr/bin/vantric"
  cp packaging/linux/com.ombrell.vantric.desktop "$root/usr/share/applications/"
  sed -e "s/@VERSION@/$VERSION/" -e "s/@DATE@/$(date -u +%Y-%m-%d)/" \
      packaging/linux/com.ombrell.vantric.metainfo.xml > "$root/usr/share/metainfo/com.ombrell.vantric.metainfo.xml"
  for s in 48 128 256; do
    mkdir -p "$root/usr/share/icons/hicolor/${s}x${s}/apps"
    cp "packaging/icons/vantric-$s.png" "$root/usr/share/icons/hicolor/${s}x${s}/apps/vantric.png"
  done
  mkdir -p "$root/usr/share/icons/hicolor/scalable/apps"
  cp packaging/icons/vantric.svg "$root/usr/share/icons/hicolor/scalable/apps/vantric.svg"
  cp "$shot" "$root/usr/share/vantric/screenshot-menu.png"
  cp content/Fonts/*LICENSE* content/LICENSES/* "$root/usr/share/doc/vantric/" 2>/dev/null || true
  size=$(du -sk "$root/usr" | cut -f1)
  cat > "$root/DEBIAN/control" <<CTL
Package: vantric
Version: $VERSION
Section: games
Priority: optional
Architecture: amd64
Installed-Size: $size
Depends: libc6 (>= 2.31), libgcc-s1, libstdc++6, zlib1g, libgl1, libicu72 | libicu74 | libicu76 | libicu71 | libicu70
Recommends: xdg-utils
Suggests: zenity | kdialog
Maintainer: Vantric developers <games@vantric.example.com>
Homepage: https://vantric.example.com/
Description: word puzzle game: fit letter pieces into small crosswords
 Each level is a small crossword board cut into footprints and a handful of
 polyomino letter pieces. Drag the pieces onto the board until every across and
 down run spells a word. 39 themed packs, a daily puzzle with streaks, hints
 and cloud-folder sync.
CTL
  find "$root" -type d -exec chmod 755 {} +
  dpkg-deb --root-owner-group --build "$root" "$DIST/vantric_${VERSION}_amd64.deb" >/dev/null
  rm -rf "$root"
  echo "package.sh: $DIST/vantric_${VERSION}_amd64.deb"
else
  echo "package.sh: dpkg-deb not found; no .deb built" >&2
fi
ls -1 "$DIST"
