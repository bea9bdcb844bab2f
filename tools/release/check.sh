#!/usr/bin/env bash
# Checks the archives release.sh made: each holds the program, the native window library and the
# resources; the macOS ones are application bundles whose Info.plist names the game and the oldest
# macOS its window library runs on; the Windows program is a window program with the icon and, where
# Wine is installed, runs: its version, 300 headless frames with the saves where Windows keeps them,
# and a drawn window frame under Xvfb. The Linux one, unpacked in a fresh folder, runs headless
# without the .NET SDK on the path, forces a crash that leaves a report (without build paths), and
# installs and uninstalls without touching saves.
# Prints "ok - …" or "FAIL - …" per check and ends with "release checks: P of T passed".
#
# usage: tools/release/check.sh DISTDIR
set -uo pipefail
root=$(cd "$(dirname "$0")/../.." && pwd)
dist=$(cd "${1:?usage: check.sh DISTDIR}" && pwd)
version=$(dotnet msbuild "$root/app/KolvexKitchen.csproj" -getProperty:Version -nologo 2>/dev/null | tr -d '[:space:]')
passed=0; total=0
check() { # check NAME COMMAND...: runs the command quietly and counts it
  local name=$1; shift
  total=$((total + 1))
  local out
  if out=$("$@" 2>&1); then passed=$((passed + 1)); echo "ok - $name"
  else echo "FAIL - $name"; printf '%s\n' "$out" | tail -15 | sed 's/^/    /'; fi
}

holds() { # holds LISTING FILE...: every file is in the archive listing
  local listing=$1; shift
  local f missing=0
  for f in "$@"; do grep -qx "$f" "$listing" || { echo "missing: $f"; missing=1; }; done
  return $missing
}

resources=(resources/index.json resources/LocalKit/Game.json resources/Fonts/DejaVuSans.ttf resources/States/State_Playing.json resources/Configs/Config.json)
tmp=$(mktemp -d)
trap 'rm -rf "$tmp"' EXIT

bundle="Kolvex Kitchen.app/Contents"
for rid in win-x64 osx-x64 osx-arm64 linux-x64; do
  name="kolvex-kitchen-$version-$rid"
  inside=""
  case "$rid" in
    win-*) archive="$dist/$name.zip"; program=KolvexKitchen.exe; native=raylib.dll ;;
    osx-*) archive="$dist/$name.tar.gz"; program=KolvexKitchen; native=libraylib.dylib; inside="$bundle/MacOS/" ;;
    *) archive="$dist/$name.tar.gz"; program=KolvexKitchen; native=libraylib.so ;;
  esac
  listing="$tmp/$rid.txt"
  if [ -f "$archive" ]; then
    case "$archive" in
      *.zip) unzip -Z1 "$archive" > "$listing" ;;
      *) tar tzf "$archive" > "$listing" ;;
    esac
  else : > "$listing"; fi
  sed -i "s#^$name/##" "$listing"
  extra=()
  [ "$rid" = linux-x64 ] && extra=(install.sh uninstall.sh kolvex-kitchen.desktop icons/256.png icons/48.png)
  [ "${rid%%-*}" = osx ] && extra=("$bundle/Info.plist" "$bundle/PkgInfo" "$bundle/Resources/KolvexKitchen.icns")
  files=()
  for f in "$program" "$native" KolvexKitchen.dll icon.png "${resources[@]}"; do files+=("$inside$f"); done
  check "$rid archive $(basename "$archive") holds the program, $native and the resources${inside:+ in Kolvex Kitchen.app}" \
    holds "$listing" "${files[@]}" "${extra[@]}"
done

u32() { od -An -tu4 -j "$2" -N4 "$1" | tr -d ' '; } # u32 FILE OFFSET: a little-endian 32-bit number
u16() { od -An -tu2 -j "$2" -N2 "$1" | tr -d ' '; }

# The oldest macOS a Mach-O library declares (LC_BUILD_VERSION, or the older LC_VERSION_MIN_MACOSX), as 15.0.
macho_minimum() {
  local file=$1 ncmds off cmd size i v
  [ "$(u32 "$file" 0)" = 4277009103 ] || { echo "not a 64-bit Mach-O file: $file" >&2; return 1; }
  ncmds=$(u32 "$file" 16); off=32
  for ((i = 0; i < ncmds; i++)); do
    cmd=$(u32 "$file" "$off"); size=$(u32 "$file" $((off + 4)))
    case "$cmd" in
      50) v=$(u32 "$file" $((off + 12))) ;; # LC_BUILD_VERSION: platform, then minos
      36) v=$(u32 "$file" $((off + 8))) ;;  # LC_VERSION_MIN_MACOSX
      *) v="" ;;
    esac
    if [ -n "$v" ]; then
      if (( (v & 255) == 0 )); then echo "$((v >> 16)).$(((v >> 8) & 255))"; else echo "$((v >> 16)).$(((v >> 8) & 255)).$((v & 255))"; fi
      return 0
    fi
    off=$((off + size))
  done
  echo "no minimum system version in $file" >&2; return 1
}

macho_signed() { # macho_signed FILE: it carries a code signature (Apple silicon runs nothing unsigned)
  local file=$1 ncmds off i
  ncmds=$(u32 "$file" 16); off=32
  for ((i = 0; i < ncmds; i++)); do
    [ "$(u32 "$file" "$off")" = 29 ] && return 0 # LC_CODE_SIGNATURE
    off=$((off + $(u32 "$file" $((off + 4)))))
  done
  echo "$file carries no code signature"; return 1
}

plist_value() { # plist_value FILE KEY: the string (or true/false) after <key>KEY</key>
  tr -d '\n' < "$1" | sed -nE "s#.*<key>$2</key>[[:space:]]*(<string>([^<]*)</string>|<(true|false)/>).*#\2\3#p"
}

mac_bundle() {
  local rid=$1 name="kolvex-kitchen-$version-$1" dir="$tmp/$1-bundle"
  mkdir -p "$dir"
  tar -C "$dir" -xzf "$dist/$name.tar.gz" || return 1
  local contents="$dir/$name/$bundle" plist="$dir/$name/$bundle/Info.plist"
  grep -q '<!DOCTYPE plist' "$plist" && grep -q '</plist>' "$plist" || { echo "Info.plist is not a property list"; cat "$plist"; return 1; }
  local want key got
  local minimum; minimum=$(macho_minimum "$contents/MacOS/libraylib.dylib") || return 1
  for want in "CFBundleIdentifier=com.kolvex.kitchen" "CFBundleName=Kolvex Kitchen" "CFBundleExecutable=KolvexKitchen" \
              "CFBundleShortVersionString=$version" "CFBundleVersion=$version" "CFBundlePackageType=APPL" \
              "CFBundleIconFile=KolvexKitchen.icns" "LSMinimumSystemVersion=$minimum" "NSHighResolutionCapable=true"; do
    key=${want%%=*}; got=$(plist_value "$plist" "$key")
    [ "$got" = "${want#*=}" ] || { echo "Info.plist $key is '$got', not '${want#*=}'"; return 1; }
  done
  [ -x "$contents/MacOS/KolvexKitchen" ] || { echo "the program is not executable"; return 1; }
  [ "$(head -c 4 "$contents/Resources/KolvexKitchen.icns")" = icns ] || { echo "the icon is not an icns file"; return 1; }
  [ "$(u32 "$contents/MacOS/KolvexKitchen" 0)" = 4277009103 ] || { echo "the program is not a Mach-O program"; return 1; }
  if [ "$rid" = osx-arm64 ]; then
    macho_signed "$contents/MacOS/KolvexKitchen" && macho_signed "$contents/MacOS/libraylib.dylib" || return 1
  fi
  echo "minimum macOS $minimum"
}
for rid in osx-x64 osx-arm64; do
  check "$rid: Kolvex Kitchen.app has its Info.plist (identifier, version, icon, minimum macOS as its raylib declares), icns and program (signed, for Apple silicon)" mac_bundle "$rid"
done

# The Windows program, unpacked.
win="$tmp/win"; mkdir -p "$win"
unzip -q "$dist/kolvex-kitchen-$version-win-x64.zip" -d "$win"
exe="$win/kolvex-kitchen-$version-win-x64/KolvexKitchen.exe"
win_gui() {
  local pe; pe=$(u32 "$exe" 60)
  [ "$(u16 "$exe" $((pe + 92)))" = 2 ] || { echo "subsystem $(u16 "$exe" $((pe + 92))): a console program"; return 1; }
  if command -v wrestool >/dev/null; then
    wrestool -l --type=14 "$exe" | grep -q group_icon || { echo "no icon in the program"; wrestool -l "$exe"; return 1; }
  fi
}
check "the Windows program is a window program (no console window) with the game's icon" win_gui

wine_cmd=$(command -v wine || command -v wine64 || ls /usr/lib/wine/wine64 2>/dev/null || true)
wineserver=$(command -v wineserver || ls /usr/lib/wine/wineserver64 /usr/lib/wine/wineserver 2>/dev/null | head -1 || true)
if [ -n "$wine_cmd" ]; then
  export WINEPREFIX="$tmp/wine" WINEDEBUG=-all
  "$wine_cmd" wineboot -i >/dev/null 2>&1
  win_saves="$WINEPREFIX/drive_c/users/$(id -un)/AppData/Local/Kolvex Kitchen"
  check "under Wine the Windows program prints its version" \
    sh -c "[ \"\$('$wine_cmd' '$exe' --version 2>/dev/null | tr -d '\r')\" = 'Kolvex Kitchen $version' ]"
  wine_headless() {
    local out earlier="$WINEPREFIX/drive_c/users/$(id -un)/.local/share/kolvex-kitchen"
    # Saves of an earlier version, kept where it used to put them, come along to the new place.
    mkdir -p "$earlier" && echo '{"version":1,"values":{"Check.Earlier":{"int":7}}}' > "$earlier/prefs.json"
    out=$("$wine_cmd" "$exe" --headless --frames 300 --seed 7 2>&1 | tr -d '\r') || { echo "$out"; return 1; }
    grep -qx "frames: 300" <<<"$out" || { echo "$out"; return 1; }
    ! grep -q "\[exception\]" <<<"$out" || { echo "$out"; return 1; }
    [ -f "$win_saves/game.log" ] && [ -f "$win_saves/prefs.json" ] \
      || { echo "no saves in $win_saves"; find "$WINEPREFIX/drive_c/users" -maxdepth 4; return 1; }
    grep -q '"Check.Earlier"' "$win_saves/prefs.json" || { echo "the earlier saves did not come along"; cat "$win_saves/prefs.json"; return 1; }
    [ ! -e "$earlier" ] || { echo "the earlier folder is still there"; return 1; }
  }
  check "under Wine it runs 300 headless frames and saves in the local application data folder (earlier saves brought along)" wine_headless
  wine_window() {
    local shot="$tmp/wine-frame.png" out
    command -v xvfb-run >/dev/null || { echo "xvfb-run is not installed"; return 1; }
    # Wine's desktop keeps the display it first started with (none, for the runs above): start it afresh.
    [ -n "$wineserver" ] && { "$wineserver" -k 2>/dev/null; "$wineserver" -w 2>/dev/null; }
    # Wine shows the Unix root as drive Z:.
    out=$(xvfb-run -a -s "-screen 0 1024x1024x24" "$wine_cmd" "$exe" --frames 420 --size 540x960 --screenshot "Z:$(tr / '\\' <<<"$shot")" 2>&1 | tr -d '\r')
    [ -f "$shot" ] || { echo "no screenshot"; echo "$out" | tail -20; return 1; }
    # A blank frame packs into a few kilobytes; a drawn shop into far more.
    local size; size=$(stat -c %s "$shot")
    [ "$size" -gt 60000 ] || { echo "the frame looks blank ($size bytes)"; return 1; }
    [ -n "${KOLVEX_KEEP_SHOTS:-}" ] && cp "$shot" "$KOLVEX_KEEP_SHOTS/wine-frame.png"
    return 0
  }
  check "under Wine and Xvfb the Windows program draws a window frame (screenshot not blank)" wine_window
  [ -n "$wineserver" ] && "$wineserver" -k 2>/dev/null
else
  echo "note - Wine is not installed: the Windows program is not run (apt-get install wine64)"
fi

# The Linux build, unpacked in a fresh folder and run from there with nothing of .NET on the path.
fresh="$tmp/fresh"; home="$tmp/home"; empty="$tmp/empty-path"
mkdir -p "$fresh" "$home" "$empty"
tar -C "$fresh" -xzf "$dist/kolvex-kitchen-$version-linux-x64.tar.gz"
app="$fresh/kolvex-kitchen-$version-linux-x64"
bare() { env -i HOME="$home" PATH="$empty" LANG=C.UTF-8 "$@"; }
# The install scripts need the usual shell tools, still nothing of .NET.
shell() { env -i HOME="$home" PATH=/usr/bin:/bin LANG=C.UTF-8 "$@"; }

check "the unpacked program prints its version" \
  sh -c "[ \"\$(env -i HOME='$home' PATH='$empty' '$app/KolvexKitchen' --version)\" = 'Kolvex Kitchen $version' ]"

headless() {
  local out
  out=$(bare "$app/KolvexKitchen" --headless --frames 300 --data-dir "$home/data" --seed 7 2>&1) || { echo "$out"; return 1; }
  grep -qx "frames: 300" <<<"$out" || { echo "$out"; return 1; }
  ! grep -q "\[exception\]" <<<"$out" || { echo "$out"; return 1; }
}
check "the unpacked program runs 300 frames headless without the SDK on the path" headless

crash() {
  local data="$home/crash-data" out code
  out=$(bare "$app/KolvexKitchen" --headless --frames 120 --data-dir "$data" --crash-test main 2>&1); code=$?
  [ "$code" -eq 1 ] || { echo "exit $code"; echo "$out"; return 1; }
  local report
  report=$(ls "$data"/crashes/crash-*.txt 2>/dev/null | head -1)
  [ -n "$report" ] || { echo "no report"; echo "$out"; return 1; }
  grep -q "version: $version" "$report" && grep -q "CrashTestException" "$report" && grep -q "at Kolvex.Desktop" "$report" \
    && grep -q "crash test: a crash is forced" "$report" || { cat "$report"; return 1; }
  # Source files are named from the repository's root, never from the build machine's folders.
  ! grep -q "$root" "$report" || { echo "the report names build paths:"; grep "$root" "$report"; return 1; }
  out=$(bare "$app/KolvexKitchen" --headless --frames 30 --data-dir "$data" 2>&1)
  grep -q "The last run stopped with an error. Its report is $report" <<<"$out" || { echo "$out"; return 1; }
  out=$(bare "$app/KolvexKitchen" --headless --frames 30 --data-dir "$data" 2>&1)
  ! grep -q "The last run stopped with an error" <<<"$out" || { echo "said twice"; return 1; }
}
broken_native() {
  local copy="$tmp/old-system" out code
  cp -R "$app" "$copy"
  printf 'not a library' > "$copy/libraylib.so" # what an older glibc makes of the real one: it does not load
  out=$(env -i HOME="$home" PATH="$empty" DISPLAY=:0 "$copy/KolvexKitchen" --frames 1 --data-dir "$home/native-data" 2>&1); code=$?
  [ "$code" -eq 1 ] && grep -q "could not be loaded. It needs glibc 2.35 or newer" <<<"$out" || { echo "exit $code"; echo "$out"; return 1; }
}
check "where the window library cannot load, the program says it needs glibc 2.35 and ends" broken_native

check "a forced crash leaves a report with its stack and log (no build paths), and the next start says so once" crash

worker_crash() {
  local data="$home/worker-data" out code
  out=$(bare "$app/KolvexKitchen" --headless --frames 120 --data-dir "$data" --crash-test worker 2>&1); code=$?
  [ "$code" -eq 1 ] || { echo "exit $code"; echo "$out"; return 1; }
  grep -q "A report was saved to $data/crashes/crash-" <<<"$out" || { echo "$out"; return 1; }
  ! grep -q "Unhandled exception" <<<"$out" || { echo "the runtime's own stack reached the terminal:"; echo "$out"; return 1; }
}
check "a crash on another thread ends with exit 1 and the report's path, not the runtime's stack" worker_crash

install_cycle() {
  local data_home="$home/.local/share"
  mkdir -p "$data_home/kolvex-kitchen"
  echo keep > "$data_home/kolvex-kitchen/prefs.json"
  shell "$app/install.sh" || return 1
  local entry="$data_home/applications/com.kolvex.kitchen.desktop"
  [ -f "$entry" ] && grep -qx "Exec=\"$home/.local/lib/kolvex-kitchen/KolvexKitchen\"" "$entry" || { cat "$entry"; return 1; }
  [ -f "$data_home/icons/hicolor/256x256/apps/com.kolvex.kitchen.png" ] || { echo "no icon"; return 1; }
  [ "$(bare "$home/.local/bin/kolvex-kitchen" --version)" = "Kolvex Kitchen $version" ] || { echo "the launcher does not start the game"; return 1; }
  if command -v desktop-file-validate >/dev/null; then desktop-file-validate "$entry" || return 1; fi
  shell "$app/install.sh" >/dev/null || { echo "reinstall failed"; return 1; }
  shell "$home/.local/lib/kolvex-kitchen/uninstall.sh" || return 1
  [ ! -e "$entry" ] && [ ! -e "$home/.local/lib/kolvex-kitchen" ] && [ ! -e "$home/.local/bin/kolvex-kitchen" ] \
    && [ ! -e "$data_home/icons/hicolor/256x256/apps/com.kolvex.kitchen.png" ] || { echo "left behind"; find "$home" -name '*kolvex*'; return 1; }
  [ "$(cat "$data_home/kolvex-kitchen/prefs.json")" = keep ] || { echo "the saves were touched"; return 1; }
}
check "install.sh puts the game in the user's menu folders and uninstall.sh removes it, saves kept" install_cycle

echo "release checks: $passed of $total passed"
[ "$passed" -eq "$total" ]
