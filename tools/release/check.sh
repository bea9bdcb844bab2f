#!/usr/bin/env bash
# Checks the archives release.sh made: each holds the program, the native window library and the
# resources; the Linux one, unpacked in a fresh folder, runs headless without the .NET SDK on the
# path, forces a crash that leaves a report, and installs and uninstalls without touching saves.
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

for rid in win-x64 osx-x64 osx-arm64 linux-x64; do
  name="kolvex-kitchen-$version-$rid"
  case "$rid" in
    win-*) archive="$dist/$name.zip"; program=KolvexKitchen.exe; native=raylib.dll ;;
    osx-*) archive="$dist/$name.tar.gz"; program=KolvexKitchen; native=libraylib.dylib ;;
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
  check "$rid archive $(basename "$archive") holds the program, $native and the resources" \
    holds "$listing" "$program" "$native" KolvexKitchen.dll "${resources[@]}" "${extra[@]}"
done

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
  out=$(bare "$app/KolvexKitchen" --headless --frames 30 --data-dir "$data" 2>&1)
  grep -q "The last run stopped with an error. Its report is $report" <<<"$out" || { echo "$out"; return 1; }
  out=$(bare "$app/KolvexKitchen" --headless --frames 30 --data-dir "$data" 2>&1)
  ! grep -q "The last run stopped with an error" <<<"$out" || { echo "said twice"; return 1; }
}
check "a forced crash leaves a report with its stack and log, and the next start says so once" crash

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
