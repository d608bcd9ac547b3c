#!/usr/bin/env bash
# Checks the release builds in dist/ (made by ./publish.sh) where they can run on this machine:
#   - the Linux archive, unpacked to a temporary folder and started with a clean environment whose PATH holds no
#     .NET SDK: a simulated hour headless with its summary checked, then the window on its own Xvfb display with
#     a screenshot checked not blank;
#   - the Debian package, unpacked with dpkg-deb -x and run the same way, its layout checked, and lintian;
#   - the Windows zip, run headless under Wine (prefix in a temporary folder): the same summary as the Linux build
#     for the same seed, byte for byte apart from the wall time (and Windows' line ends);
#   - the macOS bundles: layout, Info.plist, executable bits in the zip, one architecture per bundle with the
#     code signatures of its slices kept;
#   - Hangul in every build: the Linux build on a system whose fontconfig knows no Korean font, and the Windows
#     window under Wine (which has none), each draw the tab bar's Korean labels as the system's NanumGothic
#     draws them (a known-good frame made here from the same build with its own font taken away);
#   - every artefact's third-party notice, and that no bundled library lacks an entry;
#   - the Linux artefacts are reproducible: publish.sh run again gives the same SHA256SUMS lines;
#   - with CHECK_APT=1 (CI sets it) the Debian package installed with apt, its --version and a simulated hour.
# As root on Debian it installs what it needs. Prints one line per stage with its time.
# CHECK_SHOTS=DIR keeps the screenshots there.
set -euo pipefail
cd "$(dirname "$0")/.."

. scripts/ensure-packages.sh
ensure_packages "the release check" xvfb xauth libgl1 libgl1-mesa-dri fonts-nanum fontconfig imagemagick \
  xdotool dpkg-dev lintian wine64 unzip jq file icoutils llvm appstream x11-utils

seed=7
seconds=3600
version=$(dotnet msbuild src/Emberstaff.Desktop -nologo -getProperty:Version -p:Configuration=Release)
dist=$PWD/dist
tmp=$(mktemp -d /tmp/emberstaff-check.XXXXXX)
xvfb_pid=
cleanup() {
  if [ -n "$xvfb_pid" ]; then kill "$xvfb_pid" 2>/dev/null || true; fi
  rm -rf "$tmp"
}
trap cleanup EXIT

failures=0
timings=()
fail() { echo "FAIL: $*" >&2; failures=$((failures + 1)); }
stage_start() { stage_name=$1; stage_t0=$SECONDS; echo "== $stage_name"; }
stage_end() { timings+=("$(printf '%-28s %4d s' "$stage_name" $((SECONDS - stage_t0)))"); }

for f in "emberstaff-$version-linux-x64.tar.gz" "emberstaff_${version}_amd64.deb" "emberstaff-$version-win-x64.zip" \
  "emberstaff-$version-osx-x64.zip" "emberstaff-$version-osx-arm64.zip"; do
  [ -f "$dist/$f" ] || { echo "dist/$f is missing: run ./publish.sh first." >&2; exit 1; }
done

# A PATH with only the tools the game itself calls (fontconfig's fc-match, xdg-open), so nothing of the SDK.
mkdir -p "$tmp/bin"
for tool in fc-match xdg-open; do
  if command -v "$tool" >/dev/null 2>&1; then ln -s "$(command -v "$tool")" "$tmp/bin/$tool"; fi
done
if env -i PATH="$tmp/bin" /bin/sh -c 'command -v dotnet' >/dev/null 2>&1; then
  echo "the clean PATH still finds dotnet" >&2
  exit 1
fi

# runs a build like a player's machine would: nothing of ours or the SDK's in the environment
clean_run() {
  local home=$1
  shift
  mkdir -p "$home"
  env -i HOME="$home" PATH="$tmp/bin" LANG=C.UTF-8 ${DISPLAY:+DISPLAY=$DISPLAY} "$@"
}

summary_of() { sed -n '/^{/,$p' "$1" | tr -d '\r'; }

# the simulated hour: every frame run, no error, the autoplayer got somewhere
check_headless() {
  local what=$1 out=$2
  local summary
  summary=$(summary_of "$out")
  if [ -z "$summary" ] || ! jq -e --argjson s "$seconds" --argjson seed "$seed" \
    '.gameSeconds == $s and .frames == ($s * 60) and .seed == $seed and .errors == 0 and .autoplay == true and .stage > 1' \
    <<<"$summary" >/dev/null 2>&1; then
    fail "$what: the headless summary is not a full simulated hour without errors"
    tail -n 30 "$out" >&2
    return
  fi
  echo "$what: $(jq -r '"stage \(.stage), coins \(.coinsText), gems \(.gems), \(.frames) frames in \(.wallSeconds) s"' <<<"$summary")"
}

start_display() {
  local n
  for n in $(seq "${CHECK_DISPLAY_FIRST:-480}" "$(( ${CHECK_DISPLAY_FIRST:-480} + 40 ))"); do
    if [ -e "/tmp/.X$n-lock" ] || [ -e "/tmp/.X11-unix/X$n" ]; then continue; fi
    Xvfb ":$n" -screen 0 720x1280x24 -nolisten tcp >/dev/null 2>&1 &
    xvfb_pid=$!
    for _ in $(seq 100); do
      if [ -e "/tmp/.X11-unix/X$n" ]; then export DISPLAY=":$n"; return 0; fi
      sleep 0.1
    done
    kill "$xvfb_pid" 2>/dev/null || true
    xvfb_pid=
  done
  echo "could not start Xvfb" >&2
  exit 1
}

# presses the title until the log says the battle is there: a slow start (Wine paints and starts more slowly) may
# not take the first press; once the battle shows, nothing more is pressed
press_into_battle() {
  local what=$1 log=$2 tries=0
  until grep -q '^scene: MainScene' "$log" 2>/dev/null || [ $tries -ge 8 ]; do
    xdotool mousemove 360 900 mousedown 1 sleep 0.15 mouseup 1 2>/dev/null || { fail "$what: could not press on the window"; return; }
    tries=$((tries + 1))
    for _ in $(seq 20); do
      grep -q '^scene: MainScene' "$log" 2>/dev/null && break
      sleep 0.1
    done
  done
}

# opens the window for a while, screenshots the screen and checks the picture shows something
check_window() {
  local what=$1 exe=$2 shot=$3
  local log=$tmp/$what-window.log
  clean_run "$tmp/$what-home" "$exe" --data-dir "$tmp/$what-windata" --exit-after 14 >"$log" 2>&1 &
  local pid=$!
  # past the title (a press long enough for a frame to see it), into the battle, then the picture
  sleep 8
  press_into_battle "$what" "$log"
  sleep 4
  import -display "$DISPLAY" -window root "$shot" 2>/dev/null || fail "$what: no screenshot"
  # what the desktop matches the menu entry by, and the icon it shows for the window
  local window class= icon= _
  for _ in 1 2 3 4 5 6; do
    for window in $(xdotool search --name '^Emberstaff$' 2>/dev/null || true); do
      xprop -id "$window" WM_CLASS 2>/dev/null | grep -q '"Emberstaff"$' && class=1
      xprop -id "$window" _NET_WM_ICON 2>/dev/null | grep -q 'Icon (64 x 64)' && icon=1
    done
    [ -n "$class" ] && [ -n "$icon" ] && break
    sleep 0.5
  done
  [ -n "$class" ] || fail "$what: the window's WM_CLASS is not Emberstaff (the menu entry's StartupWMClass)"
  [ -n "$icon" ] || fail "$what: the window shows no icon"
  local rc=0
  wait "$pid" || rc=$?
  if [ "$rc" -ne 0 ]; then
    fail "$what: the window exited with $rc"
    tail -n 20 "$log" >&2
  fi
  grep -q '^scene: MainScene' "$log" || fail "$what: the window never reached the battle"
  if grep -qi 'no font with hangul' "$log" "$tmp/$what-windata/emberstaff.log" 2>/dev/null; then
    fail "$what: the window found no Korean font"
  fi
  if [ -f "$shot" ]; then
    local colours spread
    colours=$(convert "$shot" -format '%k' info:)
    spread=$(convert "$shot" -colorspace Gray -format '%[fx:int(standard_deviation*1000)]' info:)
    if [ "$colours" -lt 200 ] || [ "$spread" -lt 20 ]; then
      fail "$what: the window's screenshot looks blank ($colours colours, spread $spread)"
    else
      echo "$what: window screenshot $colours colours, spread $spread"
    fi
  fi
}

# the window until its battle shows, with the logical screen (1080 x 1920) saved at AFTER seconds into SHOT (which
# the program is given as SHOT_NAMED, its own name for the path); the command is the rest of the arguments, run as
# it is (a clean environment is the caller's to give)
logical_shot() {
  local what=$1 shot=$2 shot_named=$3 after=$4 log=$5
  shift 5
  "$@" --screenshot-after "$after" "$shot_named" --exit-after "$((after + 2))" >"$log" 2>&1 &
  local pid=$! waited=0
  until grep -q '^ready' "$log" 2>/dev/null || [ $waited -ge $((after * 10)) ]; do sleep 0.1; waited=$((waited + 1)); done
  sleep 3
  press_into_battle "$what" "$log"
  wait "$pid" || fail "$what: the window exited with $?"
  grep -q '^scene: MainScene' "$log" || fail "$what: the window never reached the battle"
  [ -s "$shot" ] || { fail "$what: no logical screenshot"; tail -n 20 "$log" >&2; }
}

# the tab bar of a logical screenshot: the six Korean labels on their plain bar
tab_bar() { convert "$1" -crop 1080x150+0+1770 +repage "$2"; }

# the tab bar's labels as the known-good frame draws them: pixels that differ by more than a trace
check_hangul() {
  local what=$1 shot=$2 reference=$3
  [ -s "$shot" ] && [ -s "$reference" ] || return 0
  tab_bar "$shot" "$tmp/$what-tabs.png"
  tab_bar "$reference" "$tmp/reference-tabs.png"
  local differing
  differing=$(compare -metric AE -fuzz 8% "$tmp/$what-tabs.png" "$tmp/reference-tabs.png" null: 2>&1 | cut -d' ' -f1) || true
  if ! [[ $differing =~ ^[0-9]+$ ]] || [ "$differing" -gt 1600 ]; then
    fail "$what: the tab bar's Hangul differs from the known-good frame in $differing of 162000 pixels"
  else
    echo "$what: the tab bar's Hangul matches the known-good frame ($differing of 162000 pixels differ)"
  fi
}

start_display
shots=${CHECK_SHOTS:-$tmp/shots}
mkdir -p "$shots"

# --- Linux archive ---
stage_start "linux archive"
mkdir -p "$tmp/linux"
tar -C "$tmp/linux" -xzf "$dist/emberstaff-$version-linux-x64.tar.gz"
linux=$tmp/linux/emberstaff-$version-linux-x64
for f in Emberstaff emberstaff.desktop emberstaff.png install-menu-entry.sh; do
  [ -e "$linux/$f" ] || fail "linux archive: $f is missing"
done
[ -x "$linux/Emberstaff" ] || fail "linux archive: Emberstaff is not executable"
# the menu entry names any folder: a path with the desktop entry's special characters is escaped
odd=$tmp/'R&D 100% "odd" $x'
cp -a "$linux" "$odd"
HOME="$tmp/menu-home" XDG_DATA_HOME=relative sh "$odd/install-menu-entry.sh" >/dev/null || fail "linux archive: install-menu-entry.sh failed"
grep -qxF "Exec=\"$tmp/R&D 100%% \\\\\"odd\\\\\" \\\\\$x/Emberstaff\"" "$tmp/menu-home/.local/share/applications/emberstaff.desktop" \
  || fail "linux archive: the menu entry's Exec does not escape the folder: $(grep '^Exec' "$tmp/menu-home/.local/share/applications/emberstaff.desktop" 2>&1)"
rm -rf "$odd"
clean_run "$tmp/linux-home" "$linux/Emberstaff" --headless --seconds "$seconds" --seed "$seed" --autoplay >"$tmp/linux.out" 2>&1 \
  || fail "linux archive: the headless run exited with $?"
check_headless "linux archive" "$tmp/linux.out"
# the tools of the command line, which take other paths through the trimmed libraries than the game does
verbs=$tmp/verbs
clean_run "$tmp/linux-home" "$linux/Emberstaff" --headless --seconds 120 --data-dir "$verbs" >/dev/null 2>&1 || fail "linux archive: a headless run on a data folder failed"
clean_run "$tmp/linux-home" "$linux/Emberstaff" save export "$tmp/export.db" --data-dir "$verbs" >/dev/null 2>&1 || fail "linux archive: save export failed"
clean_run "$tmp/linux-home" "$linux/Emberstaff" save import "$tmp/export.db" --data-dir "$verbs" >/dev/null 2>&1 || fail "linux archive: save import failed"
clean_run "$tmp/linux-home" "$linux/Emberstaff" save backups --data-dir "$verbs" | grep -q before-import || fail "linux archive: save backups does not list the import's backup"
clean_run "$tmp/linux-home" "$linux/Emberstaff" push send --from check --data Coin=1 --data-dir "$verbs" >/dev/null 2>&1 || fail "linux archive: push send failed"
echo code | clean_run "$tmp/linux-home" "$linux/Emberstaff" coupon hash - | grep -qE ':[0-9a-f]{64}$' || fail "linux archive: coupon hash failed"
clean_run "$tmp/linux-home" "$linux/Emberstaff" --headless --seconds 600 --autoplay --report "$tmp/report" >/dev/null 2>&1 \
  && [ -s "$tmp/report/progress.png" ] || fail "linux archive: the balance report was not written"
check_window "linux" "$linux/Emberstaff" "$shots/linux-window.png"
[ "$(clean_run "$tmp/linux-home" "$linux/Emberstaff" --version)" = "Emberstaff $version" ] || fail "linux archive: --version does not print Emberstaff $version"
clean_run "$tmp/linux-home" "$linux/Emberstaff" --help | grep -q '^  Emberstaff --headless' || fail "linux archive: --help does not name the program Emberstaff"
clean_run "$tmp/linux-home" "$linux/Emberstaff" --help >/dev/full 2>"$tmp/full.err" && fail "linux archive: --help >/dev/full reported success"
[ "$(wc -l <"$tmp/full.err")" = 1 ] || { fail "linux archive: --help >/dev/full did not end in one line"; cat "$tmp/full.err" >&2; }
stage_end

stage_start "hangul without a system font"
# a fontconfig that knows no font at all: the build's own NanumGothic must still draw the Korean labels
mkdir -p "$tmp/nofonts/cache"
cat >"$tmp/nofonts/fonts.conf" <<CONF
<?xml version="1.0"?>
<!DOCTYPE fontconfig SYSTEM "urn:fontconfig:fonts.dtd">
<fontconfig><cachedir>$tmp/nofonts/cache</cachedir></fontconfig>
CONF
if env FONTCONFIG_FILE="$tmp/nofonts/fonts.conf" fc-list :lang=ko file | grep -q .; then
  fail "hangul: the font-less fontconfig still lists a Korean font"
fi
logical_shot "no system font" "$shots/linux-no-system-font.png" "$shots/linux-no-system-font.png" 12 "$tmp/nofont.log" \
  env -i HOME="$tmp/nofont-home" PATH="$tmp/bin" LANG=C.UTF-8 DISPLAY="$DISPLAY" FONTCONFIG_FILE="$tmp/nofonts/fonts.conf" \
  "$linux/Emberstaff" --data-dir "$tmp/nofont-data"
grep -q "Font: $linux/fonts/NanumGothic.ttf" "$tmp/nofont-data/emberstaff.log" || fail "no system font: the build did not use its own NanumGothic"
# the known-good frame: the same build with its own font taken away, drawing with the system's fonts-nanum
cp -a "$linux" "$tmp/linux-system-font"
rm -r "$tmp/linux-system-font/fonts"
logical_shot "system font" "$shots/linux-system-font.png" "$shots/linux-system-font.png" 12 "$tmp/sysfont.log" \
  env -i HOME="$tmp/sysfont-home" PATH="$tmp/bin" LANG=C.UTF-8 DISPLAY="$DISPLAY" "$tmp/linux-system-font/Emberstaff" --data-dir "$tmp/sysfont-data"
grep -q "Font: /usr/share/fonts/truetype/nanum/NanumGothic.ttf" "$tmp/sysfont-data/emberstaff.log" || fail "known-good frame: not drawn with the system's NanumGothic"
reference=$shots/linux-system-font.png
check_hangul "no system font" "$shots/linux-no-system-font.png" "$reference"
stage_end

# --- Debian package ---
stage_start "debian package"
deb=$dist/emberstaff_${version}_amd64.deb
dpkg-deb -x "$deb" "$tmp/deb"
[ "$(readlink "$tmp/deb/opt/emberstaff/appsettings.json")" = /etc/emberstaff/appsettings.json ] || fail "deb: the settings are not read from /etc/emberstaff"
# unpacked rather than installed, the settings link leads where the package would have put them
ln -sfn "$tmp/deb/etc/emberstaff/appsettings.json" "$tmp/deb/opt/emberstaff/appsettings.json"
[ "$(readlink "$tmp/deb/usr/bin/emberstaff")" = /opt/emberstaff/Emberstaff ] || fail "deb: /usr/bin/emberstaff does not link to /opt/emberstaff/Emberstaff"
for f in usr/share/applications/emberstaff.desktop usr/share/icons/hicolor/256x256/apps/emberstaff.png usr/share/doc/emberstaff/copyright; do
  [ -f "$tmp/deb/$f" ] || fail "deb: /$f is missing"
done
depends=$(dpkg-deb -f "$deb" Depends)
for dep in 'libc6 (>= 2.34)' 'libstdc++6 (>= ' libgl1 libgl1-mesa-dri fonts-nanum; do
  grep -qF -- "$dep" <<<"$depends" || fail "deb: does not depend on $dep ($depends)"
done
for f in usr/share/man/man6/emberstaff.6.gz usr/share/metainfo/org.emberstaff.Emberstaff.metainfo.xml etc/emberstaff/appsettings.json \
  opt/emberstaff/THIRD-PARTY-NOTICES.txt; do
  [ -f "$tmp/deb/$f" ] || fail "deb: /$f is missing"
done
dpkg-deb --ctrl-tarfile "$deb" | tar -x -C "$tmp" ./conffiles ./md5sums
grep -qx /etc/emberstaff/appsettings.json "$tmp/conffiles" || fail "deb: the settings file is not a conffile"
(cd "$tmp/deb" && md5sum --quiet -c "$tmp/md5sums") || fail "deb: md5sums does not match the files"
appstreamcli validate --no-net --explain "$tmp/deb/usr/share/metainfo/org.emberstaff.Emberstaff.metainfo.xml" >"$tmp/appstream.out" 2>&1 \
  || { fail "deb: appstreamcli rejects the metainfo"; cat "$tmp/appstream.out" >&2; }
[ "$(readlink "$tmp/deb/opt/emberstaff/fonts/NanumGothic.ttf")" = /usr/share/fonts/truetype/nanum/NanumGothic.ttf ] || fail "deb: the font is not fonts-nanum's"
grep -qx 'StartupWMClass=Emberstaff' "$tmp/deb/usr/share/applications/emberstaff.desktop" || fail "deb: the menu entry has no StartupWMClass"
clean_run "$tmp/deb-home" "$tmp/deb/opt/emberstaff/Emberstaff" --headless --seconds "$seconds" --seed "$seed" --autoplay >"$tmp/deb.out" 2>&1 \
  || fail "deb: the headless run exited with $?"
check_headless "deb" "$tmp/deb.out"
check_window "deb" "$tmp/deb/opt/emberstaff/Emberstaff" "$shots/deb-window.png"
stage_end

stage_start "lintian"
# every tag lintian shows has been judged: the overrides say why, and the README lists what is left
if lintian --info --display-level '>=pedantic' --fail-on error,warning "$deb" >"$tmp/lintian.out" 2>&1; then
  echo "lintian: no errors or warnings ($(grep -c '^[IP]:' "$tmp/lintian.out" || true) informational or pedantic tags)"
else
  fail "lintian reports errors or warnings"
fi
cat "$tmp/lintian.out"
stage_end

# --- Windows zip under Wine ---
stage_start "windows zip under wine"
unzip -q "$dist/emberstaff-$version-win-x64.zip" -d "$tmp/win"
exe=$tmp/win/Emberstaff/Emberstaff.exe
[ -f "$exe" ] || fail "windows zip: Emberstaff/Emberstaff.exe is missing"
jq -e '.runtimeOptions.configProperties["System.Runtime.EnableWriteXorExecute"] == false' \
  "$tmp/win/Emberstaff/Emberstaff.Desktop.runtimeconfig.json" >/dev/null || fail "windows zip: the runtimeconfig does not turn off write-xor-execute for Wine"
wrestool -l --type=14 "$exe" 2>/dev/null | grep -q group_icon || fail "windows zip: Emberstaff.exe carries no icon"
# the version resource names the game (UTF-16 strings in the resource)
resource=$(wrestool -x --raw --type=16 "$exe" 2>/dev/null | iconv -f UTF-16LE -t UTF-8 -c 2>/dev/null | tr -c '[:print:]' '\n' | grep -v '^$' || true)
for want in ProductName FileDescription CompanyName LegalCopyright ProductVersion; do
  value=$(grep -A2 -x "$want" <<<"$resource" | sed -n '2,3p' | tr '\n' ' ' || true)
  value=${value% }
  case $want in
    ProductName | FileDescription) [[ $value == "Emberstaff "* || $value == Emberstaff ]] ;;
    ProductVersion) [[ $value == "$version"* ]] ;;
    *) [[ $value == *Emberstaff* ]] ;;
  esac || fail "windows zip: the version resource's $want is '$value'"
done
# Emberstaff.exe opens no console; Emberstaff.com, the same program for cmd and PowerShell, is a console one
file -b "$exe" | grep -q '(GUI)' || fail "windows zip: Emberstaff.exe is not a windowed program: $(file -b "$exe")"
file -b "$tmp/win/Emberstaff/Emberstaff.com" | grep -q '(console)' || fail "windows zip: Emberstaff.com is not a console program"
[ "$(cmp -l "$exe" "$tmp/win/Emberstaff/Emberstaff.com" | wc -l)" = 1 ] \
  || fail "windows zip: Emberstaff.com is not the same program as Emberstaff.exe"
wine=$(command -v wine64 || echo /usr/lib/wine/wine64)
# a fresh prefix of its own, without Wine's Gecko (no installer prompt); Wine Mono stays: its loader hook is how
# Wine loads the .NET runtime's assemblies
export WINEPREFIX=$tmp/wineprefix WINEDEBUG=-all WINEDLLOVERRIDES='mshtml=d'
# made with the display, or the first window the prefix opens finds no OpenGL
"$wine" wineboot --init >/dev/null 2>&1 || true
DISPLAY= "$wine" "$exe" --headless --seconds "$seconds" --seed "$seed" --autoplay \
  >"$tmp/win.out" 2>"$tmp/win.err" || { fail "windows zip: the headless run under Wine exited with $?"; tail -n 20 "$tmp/win.err" >&2; }
check_headless "windows zip" "$tmp/win.out"
# the whole output, progress lines and summary, must match the Linux build's; only the wall time may differ
strip_wall() { tr -d '\r' <"$1" | grep -v -E '"(wallSeconds|gameSecondsPerWallSecond)":'; }
if diff <(strip_wall "$tmp/linux.out") <(strip_wall "$tmp/win.out") >"$tmp/win.diff"; then
  echo "windows zip: the same output as the Linux build for seed $seed ($(strip_wall "$tmp/win.out" | wc -c) bytes compared)"
else
  fail "windows zip: the output differs from the Linux build's"
  head -n 40 "$tmp/win.diff" >&2
fi
[ "$(DISPLAY= "$wine" "$tmp/win/Emberstaff/Emberstaff.com" --version 2>/dev/null | tr -d '\r')" = "Emberstaff $version" ] \
  || fail "windows zip: Emberstaff.com --version does not print Emberstaff $version"
DISPLAY= "$wine" "$tmp/win/Emberstaff/Emberstaff.com" --bogus >/dev/null 2>&1 && fail "windows zip: a bad option did not fail"
code=0; DISPLAY= "$wine" "$tmp/win/Emberstaff/Emberstaff.com" --bogus >/dev/null 2>&1 || code=$?
[ "$code" = 2 ] || fail "windows zip: a bad option exits with $code, not 2"
# the window under Wine, which has no Korean font: the build's own draws the labels
winshot=$shots/windows-window.png
logical_shot "windows window" "$winshot" "$(winepath -w "$winshot" 2>/dev/null)" 30 "$tmp/winwindow.log" \
  "$wine" "$exe" --data-dir "$(winepath -w "$tmp/win-data" 2>/dev/null)"
grep -q 'Font: .*fonts.NanumGothic.ttf' "$tmp/win-data/emberstaff.log" 2>/dev/null || fail "windows window: the build did not use its own NanumGothic"
check_hangul "windows window" "$winshot" "$reference"
"$(dirname "$wine")/wineserver" -k 2>/dev/null || wineserver -k 2>/dev/null || true
unset WINEPREFIX WINEDEBUG WINEDLLOVERRIDES
stage_end

# --- macOS bundles ---
stage_start "macos bundles"
plist_value() { grep -A1 "<key>$2</key>" "$1" | sed -n '2s:.*<string>\(.*\)</string>.*:\1:p'; }
for rid in osx-x64 osx-arm64; do
  zip=$dist/emberstaff-$version-$rid.zip
  app=$tmp/$rid/Emberstaff.app
  unzip -q "$zip" -d "$tmp/$rid"
  plist=$app/Contents/Info.plist
  [ -f "$plist" ] || { fail "$rid: Contents/Info.plist is missing"; continue; }
  [ "$(plist_value "$plist" CFBundleShortVersionString)" = "$version" ] || fail "$rid: CFBundleShortVersionString is not $version"
  [ "$(plist_value "$plist" CFBundleVersion)" = "$version" ] || fail "$rid: CFBundleVersion is not $version"
  [ -n "$(plist_value "$plist" CFBundleIdentifier)" ] || fail "$rid: no CFBundleIdentifier"
  [ "$(plist_value "$plist" CFBundleExecutable)" = Emberstaff ] || fail "$rid: CFBundleExecutable is not Emberstaff"
  icon=$app/Contents/Resources/$(plist_value "$plist" CFBundleIconFile)
  [ "$(head -c 4 "$icon" 2>/dev/null)" = icns ] || fail "$rid: the bundle's icon is not an .icns file"
  main=$app/Contents/MacOS/Emberstaff
  [ -x "$main" ] || fail "$rid: Contents/MacOS/Emberstaff is not executable once unpacked"
  zipinfo "$zip" Emberstaff.app/Contents/MacOS/Emberstaff | grep -q '^-rwx' || fail "$rid: the zip does not keep the executable bit"
  case $rid in osx-x64) arch=x86_64 ;; osx-arm64) arch=arm64 ;; esac
  file -b "$main" | grep -q "Mach-O 64-bit $arch executable" || fail "$rid: Contents/MacOS/Emberstaff is not a $arch Mach-O executable: $(file -b "$main")"
  [ -f "$app/Contents/MacOS/Emberstaff.Desktop.dll" ] || fail "$rid: the game's assembly is missing"
  for lib in "$app"/Contents/MacOS/*.dylib "$main"; do
    [ "$(llvm-lipo-14 -archs "$lib" 2>/dev/null | xargs)" = "$arch" ] || fail "$rid: $(basename "$lib") is not $arch alone: $(llvm-lipo-14 -archs "$lib" 2>&1)"
    # Apple silicon runs only signed code: each slice keeps the signature it was built with
    if [ "$arch" = arm64 ]; then
      llvm-objdump-14 --macho --private-headers "$lib" 2>/dev/null | grep -q LC_CODE_SIGNATURE || fail "$rid: $(basename "$lib") has no code signature"
    fi
  done
  echo "$rid: bundle $(plist_value "$plist" CFBundleIdentifier) $version, $(file -b "$main" | cut -d, -f1)"
done
stage_end

# --- third-party notices: in every artefact, and every bundled library has an entry ---
stage_start "third-party notices"
for dir in "$linux" "$tmp/deb/opt/emberstaff" "$tmp/win/Emberstaff" "$tmp/osx-x64/Emberstaff.app/Contents/MacOS" "$tmp/osx-arm64/Emberstaff.app/Contents/MacOS"; do
  [ -s "$dir/THIRD-PARTY-NOTICES.txt" ] || { fail "notice: ${dir#"$tmp"/} has no THIRD-PARTY-NOTICES.txt"; continue; }
  if scripts/third-party-notice.sh "$dir" "$tmp/notice.txt" 2>"$tmp/notice.err"; then
    cmp -s "$tmp/notice.txt" "$dir/THIRD-PARTY-NOTICES.txt" || fail "notice: ${dir#"$tmp"/}'s notice is not the one its packages give"
  else
    fail "notice: ${dir#"$tmp"/}: $(cat "$tmp/notice.err")"
  fi
  for component in Microsoft.NETCore.App.Runtime MonoGame.Framework.DesktopGL MonoGame.Library.SDL MonoGame.Library.OpenAL 'Replacing OpenAL Soft' \
    LGPL-2.1-or-later SQLite SQLitePCLRaw.core FontStashSharp.Base StbTrueTypeSharp NVorbis ScottPlot SkiaSharp HarfBuzzSharp NanumGothic; do
    grep -q "^$component\|^--- $component" "$dir/THIRD-PARTY-NOTICES.txt" || fail "notice: ${dir#"$tmp"/} does not name $component"
  done
done
# the check itself: a library no package brought is refused
cp -a "$linux" "$tmp/stray"
cp "$tmp/stray/libSDL2-2.0.so.0" "$tmp/stray/libstray.so"
scripts/third-party-notice.sh "$tmp/stray" "$tmp/stray.txt" 2>/dev/null && fail "notice: a bundled library without an entry was let through"
echo "notices: $(grep -c '^====' "$linux/THIRD-PARTY-NOTICES.txt") components in the Linux build's notice"
stage_end

# --- reproducible: the Linux artefacts made again from the same commit are the same bytes ---
stage_start "reproducible"
# the archive's times are its commit's: a dist/ of an older commit cannot be compared with this one's build
made=$(tar -tvzf "$dist/emberstaff-$version-linux-x64.tar.gz" --full-time 2>/dev/null | awk 'NR == 1 {print $4 " " $5}' || true)
if [ "$(date -u -d "$made" +%s 2>/dev/null)" != "$(git log -1 --format=%ct)" ] || [ -n "$(git status --porcelain -- src Directory.Build.props packaging publish.sh scripts/third-party-notice.sh)" ]; then
  fail "reproducible: dist/ was not made from the last commit (made $made UTC); commit, then run ./publish.sh again"
else
./publish.sh --linux-only --out "$tmp/again" >"$tmp/again.log" 2>&1 || { fail "reproducible: publish.sh --linux-only failed"; tail -n 20 "$tmp/again.log" >&2; }
for f in "emberstaff-$version-linux-x64.tar.gz" "emberstaff_${version}_amd64.deb"; do
  first=$(grep -F " $f" "$dist/SHA256SUMS" | cut -d' ' -f1)
  again=$(grep -F " $f" "$tmp/again/SHA256SUMS" 2>/dev/null | cut -d' ' -f1)
  if [ -n "$first" ] && [ "$first" = "$again" ]; then
    echo "reproducible: $f $first"
  else
    fail "reproducible: $f differs between two builds ($first, ${again:-none})"
  fi
done
rm -rf "$tmp/again" "$tmp/again.work"
fi
stage_end

# --- installed with apt, as a player installs it (CI; it changes the machine) ---
if [ "${CHECK_APT:-}" = 1 ]; then
  stage_start "apt install"
  if [ "$(id -u)" -ne 0 ]; then
    fail "apt: CHECK_APT=1 needs root"
  elif apt-get install -y -qq -o DPkg::Lock::Timeout=300 "$deb" >"$tmp/apt.log" 2>&1; then
    [ "$(emberstaff --version)" = "Emberstaff $version" ] || fail "apt: emberstaff --version does not print Emberstaff $version"
    env -i HOME="$tmp/apt-home" PATH=/usr/bin:/bin LANG=C.UTF-8 emberstaff --headless --seconds "$seconds" --seed "$seed" --autoplay >"$tmp/apt.out" 2>&1 \
      || fail "apt: the installed game's headless run exited with $?"
    check_headless "apt-installed" "$tmp/apt.out"
    apt-get purge -y -qq -o DPkg::Lock::Timeout=300 emberstaff >/dev/null 2>&1 || fail "apt: could not remove the package"
  else
    fail "apt: the package did not install"
    tail -n 20 "$tmp/apt.log" >&2
  fi
  stage_end
fi

echo
echo "sizes (packed, unpacked):"
for f in "$dist"/*.tar.gz "$dist"/*.deb "$dist"/*.zip; do
  case $f in
    *.tar.gz) unpacked=$(du -sk "$linux" | cut -f1) ;;
    *.deb) unpacked=$(dpkg-deb -f "$f" Installed-Size) ;;
    *win-x64.zip) unpacked=$(du -sk "$tmp/win" | cut -f1) ;;
    *osx-x64.zip) unpacked=$(du -sk "$tmp/osx-x64" | cut -f1) ;;
    *osx-arm64.zip) unpacked=$(du -sk "$tmp/osx-arm64" | cut -f1) ;;
  esac
  awk -v n="$(basename "$f")" -v p="$(stat -c %s "$f")" -v u="$unpacked" 'BEGIN { printf "  %-40s %6.1f MB %6.1f MB\n", n, p / 1e6, u * 1024 / 1e6 }'
done

echo
echo "stage timings:"
printf '  %s\n' "${timings[@]}"
if [ "$failures" -gt 0 ]; then
  echo "release check: $failures failed" >&2
  exit 1
fi
echo "release check: all passed"
