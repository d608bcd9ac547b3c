#!/usr/bin/env bash
# Makes the release builds into dist/: self-contained, ReadyToRun builds of the game for Linux (a .tar.gz and a
# Debian package), Windows (a .zip) and macOS (a zipped .app for Intel and one for Apple silicon). The version is
# the build's own (Directory.Build.props), the same one the intro's version gate reads. scripts/check-release.sh
# runs the results.
set -euo pipefail
cd "$(dirname "$0")"

. scripts/ensure-packages.sh
require_dotnet
ensure_packages "the release builds" dpkg-dev binutils zip
for tool in dpkg-deb strip zip gzip; do
  command -v "$tool" >/dev/null 2>&1 || { echo "publish.sh needs $tool (apt-get install dpkg-dev binutils zip gzip)." >&2; exit 1; }
done

project=src/Emberstaff.Desktop
bundle_id=org.emberstaff.Emberstaff
version=$(dotnet msbuild "$project" -nologo -getProperty:Version -p:Configuration=Release)
if ! [[ $version =~ ^[0-9]+(\.[0-9]+)*$ ]]; then
  echo "The build's version \"$version\" is not a dotted number; fix <Version> in Directory.Build.props." >&2
  exit 1
fi

dist=$PWD/dist
work=$PWD/obj/release
rm -rf "$dist" "$work"
mkdir -p "$dist" "$work/pkg"
started=$SECONDS
echo "Emberstaff $version: release builds into dist/"

# The icon is painted by the game's own art code, so the game is built once for the current machine first.
dotnet build "$project" -c Release -nologo -v q >/dev/null
dotnet "$project/bin/Release/net10.0/Emberstaff.Desktop.dll" --icon "$work/icon"

publish() {
  local rid=$1
  shift
  echo "publishing $rid"
  # Trimmed in partial mode: only the assemblies that declare themselves trimmable (the .NET libraries and the
  # configuration readers) lose what nothing calls; ours, MonoGame, FontStashSharp and the chart library stay whole,
  # so their reflection over their own types keeps working. The trimmer's warnings all name that reflection of
  # ours over our own types. The JSON reader keeps its reflection (the content and settings files use it).
  dotnet publish "$project" -c Release -r "$rid" --self-contained -nologo -v q \
    -p:PublishReadyToRun=true -p:PublishTrimmed=true -p:TrimMode=partial -p:SuppressTrimAnalysisWarnings=true \
    -p:JsonSerializerIsReflectionEnabledByDefault=true -o "$work/$rid" "$@" >/dev/null
  # symbols stay with the developer build; the executable takes the game's name (the host finds its
  # Emberstaff.Desktop.dll by the name written into it, not by its own file name)
  find "$work/$rid" -name '*.pdb' -delete
  if [ -f "$work/$rid/Emberstaff.Desktop.exe" ]; then
    mv "$work/$rid/Emberstaff.Desktop.exe" "$work/$rid/Emberstaff.exe"
  else
    mv "$work/$rid/Emberstaff.Desktop" "$work/$rid/Emberstaff"
  fi
}

publish linux-x64
# two native libraries of the packages come with their symbols; the others are stripped already
find "$work/linux-x64" -name '*.so*' -type f -exec strip --strip-unneeded {} +
publish win-x64 -p:ApplicationIcon="$work/icon/emberstaff.ico"
publish osx-x64
publish osx-arm64

# --- Linux: a folder to unpack anywhere ---
linux_name=emberstaff-$version-linux-x64
linux=$work/pkg/$linux_name
cp -a "$work/linux-x64" "$linux"
cp "$work/icon/emberstaff-256.png" "$linux/emberstaff.png"
sed 's|^Exec=.*|Exec=Emberstaff|; s|^Icon=.*|Icon=emberstaff|' packaging/emberstaff.desktop > "$linux/emberstaff.desktop"
cp packaging/install-menu-entry.sh "$linux/install-menu-entry.sh"
chmod 0755 "$linux/Emberstaff" "$linux/install-menu-entry.sh"
tar -C "$work/pkg" --owner=0 --group=0 -czf "$dist/$linux_name.tar.gz" "$linux_name"

# --- Debian package: the same folder under /opt/emberstaff ---
deb=$work/deb
install -d "$deb/DEBIAN" "$deb/opt" "$deb/usr/bin" "$deb/usr/share/applications" \
  "$deb/usr/share/doc/emberstaff" "$deb/usr/share/lintian/overrides"
cp -a "$work/linux-x64" "$deb/opt/emberstaff"
find "$deb/opt/emberstaff" -type f -exec chmod 0644 {} +
chmod 0755 "$deb/opt/emberstaff/Emberstaff"
ln -s /opt/emberstaff/Emberstaff "$deb/usr/bin/emberstaff"
install -m 0644 packaging/emberstaff.desktop "$deb/usr/share/applications/emberstaff.desktop"
for size in 16 24 32 48 64 128 256 512; do
  install -D -m 0644 "$work/icon/emberstaff-$size.png" "$deb/usr/share/icons/hicolor/${size}x${size}/apps/emberstaff.png"
done
install -m 0644 packaging/copyright "$deb/usr/share/doc/emberstaff/copyright"
install -m 0644 packaging/lintian-overrides "$deb/usr/share/lintian/overrides/emberstaff"
{
  echo "emberstaff ($version) unstable; urgency=medium"
  echo
  echo "  * Release $version."
  echo
  echo " -- Emberstaff developers <maintainers@emberstaff.invalid>  $(date -R -u -d "@${SOURCE_DATE_EPOCH:-$(git log -1 --format=%ct 2>/dev/null || date +%s)}")"
} | gzip -9n > "$deb/usr/share/doc/emberstaff/changelog.gz"
chmod 0644 "$deb/usr/share/doc/emberstaff/changelog.gz"
installed_kb=$(du -sk --exclude=DEBIAN "$deb" | cut -f1)
cat > "$deb/DEBIAN/control" <<CONTROL
Package: emberstaff
Version: $version
Architecture: amd64
Maintainer: Emberstaff developers <maintainers@emberstaff.invalid>
Installed-Size: $installed_kb
Depends: libc6 (>= 2.27), libgcc-s1, libstdc++6, libgl1, libgl1-mesa-dri, fonts-nanum, fontconfig
Section: games
Priority: optional
Description: portrait incremental battle game
 A young mage holds the left of the battlefield while monsters march in
 from the right: tap to cast, earn coins and gems, and spend them on
 attack, spells, pets, staves, artifacts and skins to push through ever
 harder stages and their bosses. Every picture and sound is made by the
 game's own code. The game is in Korean.
CONTROL
dpkg-deb --root-owner-group -Zxz --build "$deb" "$dist/emberstaff_${version}_amd64.deb" >/dev/null

# --- Windows: a folder with Emberstaff.exe ---
win=$work/pkg/win/Emberstaff
mkdir -p "$(dirname "$win")"
cp -a "$work/win-x64" "$win"
(cd "$(dirname "$win")" && zip -qr9 "$dist/emberstaff-$version-win-x64.zip" Emberstaff)

# --- macOS: Emberstaff.app bundles ---
for rid in osx-x64 osx-arm64; do
  app=$work/pkg/$rid/Emberstaff.app
  mkdir -p "$app/Contents/Resources"
  cp -a "$work/$rid" "$app/Contents/MacOS"
  chmod 0755 "$app/Contents/MacOS/Emberstaff"
  sed "s|@VERSION@|$version|g; s|@BUNDLE_ID@|$bundle_id|g" packaging/Info.plist.in > "$app/Contents/Info.plist"
  printf 'APPL????' > "$app/Contents/PkgInfo"
  cp "$work/icon/emberstaff.icns" "$app/Contents/Resources/emberstaff.icns"
  # zip keeps the Unix mode bits, so the executable stays executable once unpacked
  (cd "$work/pkg/$rid" && zip -qry9 "$dist/emberstaff-$version-$rid.zip" Emberstaff.app)
done

(cd "$dist" && sha256sum -- * > SHA256SUMS)
echo "done in $((SECONDS - started)) s:"
(cd "$dist" && du -h -- *.tar.gz *.deb *.zip)
