#!/usr/bin/env bash
# Makes the release builds into dist/: self-contained, ReadyToRun builds of the game for Linux (a .tar.gz and a
# Debian package), Windows (a .zip) and macOS (a zipped .app for Intel and one for Apple silicon). The version is
# the build's own (Directory.Build.props), the same one the intro's version gate reads. scripts/check-release.sh
# runs the results. The builds are reproducible: every time inside them is the last commit's, so two runs on one
# commit give the same bytes and the same SHA256SUMS.
#   --linux-only   only the Linux archive and the Debian package
#   --out DIR      into DIR instead of dist/ (its work folder is DIR.work)
set -euo pipefail
cd "$(dirname "$0")"

dist=$PWD/dist
work=$PWD/obj/release
linux_only=0
while [ $# -gt 0 ]; do
  case $1 in
    --linux-only) linux_only=1 ;;
    --out)
      [ $# -ge 2 ] || { echo "publish.sh: --out needs a folder" >&2; exit 2; }
      dist=$(realpath -m -- "$2")
      work=$dist.work
      shift
      ;;
    *) echo "publish.sh: unknown option $1 (--linux-only, --out DIR)" >&2; exit 2 ;;
  esac
  shift
done

. scripts/ensure-packages.sh
require_dotnet
ensure_packages "the release builds" dpkg-dev binutils zip fonts-nanum llvm jq
for tool in dpkg-deb dpkg-shlibdeps strip zip gzip jq llvm-lipo-14; do
  command -v "$tool" >/dev/null 2>&1 || { echo "publish.sh needs $tool (apt-get install dpkg-dev binutils zip gzip jq llvm)." >&2; exit 1; }
done
nanum=/usr/share/fonts/truetype/nanum
for face in NanumGothic.ttf NanumGothicBold.ttf; do
  [ -f "$nanum/$face" ] || { echo "publish.sh bundles $nanum/$face: apt-get install fonts-nanum" >&2; exit 1; }
done

# every time written into the artefacts is the last commit's; names sort the same everywhere
SOURCE_DATE_EPOCH=${SOURCE_DATE_EPOCH:-$(git log -1 --format=%ct 2>/dev/null || echo 0)}
export SOURCE_DATE_EPOCH TZ=UTC LC_ALL=C
umask 022

project=src/Emberstaff.Desktop
bundle_id=org.emberstaff.Emberstaff
version=$(dotnet msbuild "$project" -nologo -getProperty:Version -p:Configuration=Release)
if ! [[ $version =~ ^[0-9]+\.[0-9]+$ ]]; then
  echo "The build's version \"$version\" is not a number with one point (such as 1.3); fix <Version> in Directory.Build.props." >&2
  exit 1
fi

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
    -p:JsonSerializerIsReflectionEnabledByDefault=true -o "$work/$rid" "$@" >"$work/publish-$rid.log" 2>&1 \
    || { cat "$work/publish-$rid.log" >&2; echo "publishing $rid failed" >&2; exit 1; }
  # symbols stay with the developer build; the executable takes the game's name (the host finds its
  # Emberstaff.Desktop.dll by the name written into it, not by its own file name)
  find "$work/$rid" -name '*.pdb' -delete
  if [ -f "$work/$rid/Emberstaff.Desktop.exe" ]; then
    mv "$work/$rid/Emberstaff.Desktop.exe" "$work/$rid/Emberstaff.exe"
  else
    mv "$work/$rid/Emberstaff.Desktop" "$work/$rid/Emberstaff"
  fi
  # the runtime's debugging and tracing helpers do nothing for a player (the tracing provider cannot even load
  # without LTTng); the runtime starts without them
  find "$work/$rid" -maxdepth 1 \( -name 'createdump' -o -name 'createdump.exe' -o -name '*mscordaccore*' -o -name '*mscordbi*' \
    -o -name '*clrgc*' -o -name 'libcoreclrtraceptprovider.so' \) -delete
  # the same Hangul face on every system: NanumGothic, with its licence in the notice
  install -d "$work/$rid/fonts"
  install -m 0644 "$nanum/NanumGothic.ttf" "$nanum/NanumGothicBold.ttf" "$work/$rid/fonts/"
  scripts/third-party-notice.sh "$work/$rid" "$work/$rid/THIRD-PARTY-NOTICES.txt"
}

# one architecture per macOS bundle: each thin slice is the universal file's own, its code signature included
thin_macos() {
  local dir=$1 arch=$2 lib
  for lib in "$dir"/*.dylib; do
    if [ "$(llvm-lipo-14 -archs "$lib" | xargs)" != "$arch" ]; then
      llvm-lipo-14 "$lib" -thin "$arch" -output "$lib.thin"
      mv "$lib.thin" "$lib"
    fi
  done
}

console_exe() {
  local pe subsystem
  cp "$1" "$2"
  pe=$(od -An -t u4 -j 60 -N 4 "$2" | tr -d ' ')
  subsystem=$((pe + 4 + 20 + 68))
  [ "$(od -An -t u2 -j "$subsystem" -N 2 "$2" | tr -d ' ')" = 2 ] || { echo "$1 is not a windowed PE program" >&2; exit 1; }
  printf '\003' | dd of="$2" bs=1 seek="$subsystem" conv=notrunc status=none
}

# every file and folder at the commit's time, so archives made of them are the same bytes each time
stamp() { find "$@" -exec touch -h -d "@$SOURCE_DATE_EPOCH" {} +; }

# a zip of folder NAME inside DIR: members sorted, no extra attributes (uid, atime), symbolic links kept
reproducible_zip() {
  local dir=$1 name=$2 out=$3
  stamp "$dir/$name"
  rm -f "$out"
  (cd "$dir" && find "$name" | sort | zip -X -q -y -9 -@ "$out")
}

publish linux-x64
# two native libraries of the packages come with their symbols; the others are stripped already (the compilers'
# .comment sections go from all of them)
find "$work/linux-x64" \( -name '*.so*' -o -name Emberstaff \) -type f -exec strip --strip-unneeded --remove-section=.comment {} +
if [ "$linux_only" = 0 ]; then
  publish win-x64 -p:ApplicationIcon="$work/icon/emberstaff.ico"
  # Emberstaff.com: the same program marked as a console one (the PE header's subsystem 3, not 2), which cmd and
  # PowerShell run for "Emberstaff" and wait for; a double-click on Emberstaff.exe still opens no console
  console_exe "$work/win-x64/Emberstaff.exe" "$work/win-x64/Emberstaff.com"
  publish osx-x64
  thin_macos "$work/osx-x64" x86_64
  publish osx-arm64
  thin_macos "$work/osx-arm64" arm64
fi

# --- Linux: a folder to unpack anywhere ---
linux_name=emberstaff-$version-linux-x64
linux=$work/pkg/$linux_name
cp -a "$work/linux-x64" "$linux"
cp "$work/icon/emberstaff-256.png" "$linux/emberstaff.png"
sed 's|^Exec=.*|Exec=Emberstaff|; s|^Icon=.*|Icon=emberstaff|' packaging/emberstaff.desktop > "$linux/emberstaff.desktop"
cp packaging/install-menu-entry.sh "$linux/install-menu-entry.sh"
chmod 0755 "$linux/Emberstaff" "$linux/install-menu-entry.sh"
stamp "$linux"
tar -C "$work/pkg" --sort=name --mtime="@$SOURCE_DATE_EPOCH" --owner=0 --group=0 --numeric-owner -cf - "$linux_name" \
  | gzip -n -9 >"$dist/$linux_name.tar.gz"

# --- Debian package: the same folder under /opt/emberstaff ---
deb=$work/deb
install -d "$deb/DEBIAN" "$deb/opt" "$deb/usr/bin" "$deb/usr/share/applications" "$deb/usr/share/metainfo" \
  "$deb/usr/share/doc/emberstaff" "$deb/usr/share/lintian/overrides" "$deb/usr/share/man/man6" "$deb/etc/emberstaff"
cp -a "$work/linux-x64" "$deb/opt/emberstaff"
find "$deb/opt/emberstaff" -type f -exec chmod 0644 {} +
chmod 0755 "$deb/opt/emberstaff/Emberstaff"
ln -s /opt/emberstaff/Emberstaff "$deb/usr/bin/emberstaff"
# Debian has the font already: the package links to fonts-nanum's files rather than carrying a second copy
for face in NanumGothic.ttf NanumGothicBold.ttf; do
  ln -sf "$nanum/$face" "$deb/opt/emberstaff/fonts/$face"
done
# the settings are the administrator's: a conffile under /etc, kept (or asked about) on upgrade; the game reads
# them through the link where it looks for them, beside its executable
mv "$deb/opt/emberstaff/appsettings.json" "$deb/etc/emberstaff/appsettings.json"
ln -s /etc/emberstaff/appsettings.json "$deb/opt/emberstaff/appsettings.json"
echo /etc/emberstaff/appsettings.json >"$deb/DEBIAN/conffiles"
install -m 0644 packaging/emberstaff.desktop "$deb/usr/share/applications/emberstaff.desktop"
for size in 16 24 32 48 64 128 256 512; do
  install -D -m 0644 "$work/icon/emberstaff-$size.png" "$deb/usr/share/icons/hicolor/${size}x${size}/apps/emberstaff.png"
done
release_date=$(date -u -d "@$SOURCE_DATE_EPOCH" +%F)
sed "s|@VERSION@|$version|g; s|@DATE@|$release_date|g" packaging/org.emberstaff.Emberstaff.metainfo.xml \
  >"$deb/usr/share/metainfo/org.emberstaff.Emberstaff.metainfo.xml"
sed "s|@VERSION@|$version|g" packaging/emberstaff.6 | gzip -9n >"$deb/usr/share/man/man6/emberstaff.6.gz"
install -m 0644 packaging/copyright "$deb/usr/share/doc/emberstaff/copyright"
gzip -9n <"$work/linux-x64/THIRD-PARTY-NOTICES.txt" >"$deb/usr/share/doc/emberstaff/THIRD-PARTY-NOTICES.txt.gz"
install -m 0644 packaging/lintian-overrides "$deb/usr/share/lintian/overrides/emberstaff"
{
  echo "emberstaff ($version) unstable; urgency=medium"
  echo
  echo "  * Release $version."
  echo
  echo " -- Emberstaff developers <maintainers@emberstaff.invalid>  $(date -R -u -d "@$SOURCE_DATE_EPOCH")"
} | gzip -9n >"$deb/usr/share/doc/emberstaff/changelog.gz"
find "$deb/usr" "$deb/etc" -type f -exec chmod 0644 {} +

# the libraries' own needs, as dpkg-shlibdeps reads them from the files (their DT_NEEDED entries and the symbol
# versions they use); what the game opens at run time (OpenGL, the display) is named by hand
shlibs=$work/shlibs
mkdir -p "$shlibs/debian"
: >"$shlibs/debian/control"
mapfile -t elves < <(cd "$deb" && find opt/emberstaff -type f \( -name '*.so' -o -name '*.so.*' -o -name Emberstaff \) | sort)
measured=$(cd "$shlibs" && dpkg-shlibdeps -O -l"$deb/opt/emberstaff" "${elves[@]/#/$deb/}" 2>/dev/null | sed -n 's/^shlibs:Depends=//p')
[ -n "$measured" ] || { echo "dpkg-shlibdeps found no dependencies" >&2; exit 1; }
installed_kb=$(du -sk --exclude=DEBIAN "$deb" | cut -f1)
cat >"$deb/DEBIAN/control" <<CONTROL
Package: emberstaff
Version: $version
Architecture: amd64
Maintainer: Emberstaff developers <maintainers@emberstaff.invalid>
Installed-Size: $installed_kb
Depends: $measured, libgl1, libgl1-mesa-dri, fonts-nanum
Section: games
Priority: optional
Description: portrait incremental battle game
 A young mage holds the left of the battlefield while monsters march in
 from the right: tap to cast, earn coins and gems, and spend them on
 attack, spells, pets, staves, artifacts and skins to push through ever
 harder stages and their bosses. Every picture and sound is made by the
 game's own code. The game is in Korean and English.
CONTROL
(cd "$deb" && find . -path ./DEBIAN -prune -o -type f -print | sed 's|^\./||' | sort | xargs -d '\n' md5sum) >"$deb/DEBIAN/md5sums"
chmod 0644 "$deb/DEBIAN/"*
stamp "$deb"
dpkg-deb --root-owner-group -Zxz --build "$deb" "$dist/emberstaff_${version}_amd64.deb" >/dev/null

if [ "$linux_only" = 0 ]; then
  # --- Windows: a folder with Emberstaff.exe ---
  win=$work/pkg/win/Emberstaff
  mkdir -p "$(dirname "$win")"
  cp -a "$work/win-x64" "$win"
  reproducible_zip "$(dirname "$win")" Emberstaff "$dist/emberstaff-$version-win-x64.zip"

  # --- macOS: Emberstaff.app bundles ---
  for rid in osx-x64 osx-arm64; do
    app=$work/pkg/$rid/Emberstaff.app
    mkdir -p "$app/Contents/Resources"
    cp -a "$work/$rid" "$app/Contents/MacOS"
    chmod 0755 "$app/Contents/MacOS/Emberstaff"
    sed "s|@VERSION@|$version|g; s|@BUNDLE_ID@|$bundle_id|g" packaging/Info.plist.in >"$app/Contents/Info.plist"
    printf 'APPL????' >"$app/Contents/PkgInfo"
    cp "$work/icon/emberstaff.icns" "$app/Contents/Resources/emberstaff.icns"
    # zip keeps the Unix mode bits, so the executable stays executable once unpacked
    reproducible_zip "$work/pkg/$rid" Emberstaff.app "$dist/emberstaff-$version-$rid.zip"
  done
fi

(cd "$dist" && sha256sum -- *.tar.gz *.deb $([ "$linux_only" = 1 ] || echo '*.zip') >SHA256SUMS)
echo "done in $((SECONDS - started)) s:"
(cd "$dist" && du -h -- *.tar.gz *.deb $([ "$linux_only" = 1 ] || echo '*.zip'))
