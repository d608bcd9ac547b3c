#!/usr/bin/env bash
# Checks the release builds in dist/ (made by ./publish.sh) where they can run on this machine:
#   - the Linux archive, unpacked to a temporary folder and started with a clean environment whose PATH holds no
#     .NET SDK: a simulated hour headless with its summary checked, then the window on its own Xvfb display with
#     a screenshot checked not blank;
#   - the Debian package, unpacked with dpkg-deb -x and run the same way, its layout checked, and lintian;
#   - the Windows zip, run headless under Wine (prefix in a temporary folder): the same summary as the Linux build
#     for the same seed, byte for byte apart from the wall time (and Windows' line ends);
#   - the macOS bundles: layout, Info.plist, executable bits in the zip and the executables' architecture.
# As root on Debian it installs what it needs. Prints one line per stage with its time.
# CHECK_SHOTS=DIR keeps the screenshots there.
set -euo pipefail
cd "$(dirname "$0")/.."

. scripts/ensure-packages.sh
ensure_packages "the release check" xvfb xauth libgl1 libgl1-mesa-dri fonts-nanum fontconfig imagemagick \
  xdotool dpkg-dev lintian wine64 unzip jq file icoutils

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

# opens the window for a while, screenshots the screen and checks the picture shows something
check_window() {
  local what=$1 exe=$2 shot=$3
  local log=$tmp/$what-window.log
  clean_run "$tmp/$what-home" "$exe" --data-dir "$tmp/$what-windata" --exit-after 14 >"$log" 2>&1 &
  local pid=$!
  # past the title (a press long enough for a frame to see it), into the battle, then the picture
  sleep 8
  xdotool mousemove 360 900 mousedown 1 sleep 0.15 mouseup 1 2>/dev/null || fail "$what: could not press on the window"
  sleep 4
  import -display "$DISPLAY" -window root "$shot" 2>/dev/null || fail "$what: no screenshot"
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
stage_end

# --- Debian package ---
stage_start "debian package"
deb=$dist/emberstaff_${version}_amd64.deb
dpkg-deb -x "$deb" "$tmp/deb"
[ "$(readlink "$tmp/deb/usr/bin/emberstaff")" = /opt/emberstaff/Emberstaff ] || fail "deb: /usr/bin/emberstaff does not link to /opt/emberstaff/Emberstaff"
for f in usr/share/applications/emberstaff.desktop usr/share/icons/hicolor/256x256/apps/emberstaff.png usr/share/doc/emberstaff/copyright; do
  [ -f "$tmp/deb/$f" ] || fail "deb: /$f is missing"
done
depends=$(dpkg-deb -f "$deb" Depends)
for dep in libgl1 libgl1-mesa-dri fonts-nanum; do
  grep -qw -- "$dep" <<<"$depends" || fail "deb: does not depend on $dep"
done
clean_run "$tmp/deb-home" "$tmp/deb/opt/emberstaff/Emberstaff" --headless --seconds "$seconds" --seed "$seed" --autoplay >"$tmp/deb.out" 2>&1 \
  || fail "deb: the headless run exited with $?"
check_headless "deb" "$tmp/deb.out"
check_window "deb" "$tmp/deb/opt/emberstaff/Emberstaff" "$shots/deb-window.png"
stage_end

stage_start "lintian"
if lintian --fail-on error "$deb" >"$tmp/lintian.out" 2>&1; then
  echo "lintian: no errors ($(grep -c '^W:' "$tmp/lintian.out" || true) warnings)"
else
  fail "lintian reports errors"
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
wine=$(command -v wine64 || echo /usr/lib/wine/wine64)
# a fresh prefix of its own, without Wine's Gecko (no installer prompt); Wine Mono stays: its loader hook is how
# Wine loads the .NET runtime's assemblies
export WINEPREFIX=$tmp/wineprefix WINEDEBUG=-all WINEDLLOVERRIDES='mshtml=d'
DISPLAY= "$wine" wineboot --init >/dev/null 2>&1 || true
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
  for lib in "$app"/Contents/MacOS/*.dylib; do
    file -b "$lib" | grep -q "$arch" || fail "$rid: $(basename "$lib") has no $arch code: $(file -b "$lib")"
  done
  echo "$rid: bundle $(plist_value "$plist" CFBundleIdentifier) $version, $(file -b "$main" | cut -d, -f1)"
done
stage_end

echo
echo "stage timings:"
printf '  %s\n' "${timings[@]}"
if [ "$failures" -gt 0 ]; then
  echo "release check: $failures failed" >&2
  exit 1
fi
echo "release check: all passed"
