#!/usr/bin/env bash
# Builds what a player downloads: for each platform a self-contained program (no .NET install
# needed; not trimmed, since templates and the console find members by reflection; compiled ahead
# for a quick start) with its resources beside it, packed as kolvex-kitchen-VERSION-PLATFORM
# (.tar.gz; .zip for Windows). Windows gets a window program with the icon; macOS an application
# bundle "Kolvex Kitchen.app" (Info.plist, the .icns icon, the program and its resources inside).
# Stack traces name source files from the repository's root as /_/, never the build machine's paths.
# The version is the one in Directory.Build.props.
#
# usage: tools/release/release.sh [OUTDIR [PLATFORM...]]
#   OUTDIR defaults to dist/; platforms to linux-x64 win-x64 osx-x64 osx-arm64.
set -uo pipefail
root=$(cd "$(dirname "$0")/../.." && pwd)
out=${1:-$root/dist}
[ $# -gt 0 ] && shift
platforms=("$@")
[ ${#platforms[@]} -gt 0 ] || platforms=(linux-x64 win-x64 osx-x64 osx-arm64)
mkdir -p "$out"
out=$(cd "$out" && pwd)

version=$(dotnet msbuild "$root/app/KolvexKitchen.csproj" -getProperty:Version -nologo 2>/dev/null | tr -d '[:space:]')
if [ -z "$version" ]; then echo "release: the version could not be read from the project file" >&2; exit 1; fi

work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT

echo "release: Kolvex Kitchen $version for ${platforms[*]}"
icon_maker=(dotnet run --project "$root/tools/IconMaker" -c Release --)
if ! "${icon_maker[@]}" "$work/icons" 48 64 128 256 >/dev/null || ! "${icon_maker[@]}" --ico "$work/KolvexKitchen.ico" >/dev/null \
   || ! "${icon_maker[@]}" --icns "$work/KolvexKitchen.icns" >/dev/null; then
  echo "release: the icons could not be drawn" >&2; exit 1
fi

# The oldest macOS the bundled window library (raylib from the Raylib-cs package) was built for: its
# dylib's LC_BUILD_VERSION says 15.0 for both processors. The bundle cannot start on anything older.
mac_minimum=15.0

info_plist() { # info_plist VERSION: the bundle's Info.plist
  cat <<PLIST
<?xml version="1.0" encoding="UTF-8"?>
<!DOCTYPE plist PUBLIC "-//Apple//DTD PLIST 1.0//EN" "http://www.apple.com/DTDs/PropertyList-1.0.dtd">
<plist version="1.0">
<dict>
  <key>CFBundleDevelopmentRegion</key>
  <string>en</string>
  <key>CFBundleDisplayName</key>
  <string>Kolvex Kitchen</string>
  <key>CFBundleName</key>
  <string>Kolvex Kitchen</string>
  <key>CFBundleIdentifier</key>
  <string>com.kolvex.kitchen</string>
  <key>CFBundleVersion</key>
  <string>$1</string>
  <key>CFBundleShortVersionString</key>
  <string>$1</string>
  <key>CFBundleExecutable</key>
  <string>KolvexKitchen</string>
  <key>CFBundleIconFile</key>
  <string>KolvexKitchen.icns</string>
  <key>CFBundlePackageType</key>
  <string>APPL</string>
  <key>CFBundleInfoDictionaryVersion</key>
  <string>6.0</string>
  <key>LSApplicationCategoryType</key>
  <string>public.app-category.simulation-games</string>
  <key>LSMinimumSystemVersion</key>
  <string>$mac_minimum</string>
  <key>NSHighResolutionCapable</key>
  <true/>
</dict>
</plist>
PLIST
}

failed=()
for rid in "${platforms[@]}"; do
  name="kolvex-kitchen-$version-$rid"
  dir="$work/$name"
  log="$work/$rid.log"
  extra=()
  case "$rid" in win-*) extra=("-p:KolvexIcon=$work/KolvexKitchen.ico") ;; esac
  if ! dotnet publish "$root/app/KolvexKitchen.csproj" -c Release -r "$rid" --self-contained true \
       -p:PublishTrimmed=false -p:PublishSingleFile=false -p:KolvexPlayerBuild=true "-p:PathMap=$root=/_" "${extra[@]}" \
       -o "$dir" -nologo >"$log" 2>&1; then
    echo "release: $rid FAILED:" >&2
    grep -E "error|Error" "$log" | sort -u | head -20 >&2
    failed+=("$rid")
    continue
  fi
  # The window's icon as IconMaker draws it now.
  cp "$work/icons/256.png" "$dir/icon.png"
  case "$rid" in
    linux-*)
      cp "$root/tools/release/linux/install.sh" "$root/tools/release/linux/uninstall.sh" \
         "$root/tools/release/linux/kolvex-kitchen.desktop" "$dir/"
      cp -R "$work/icons" "$dir/icons"
      chmod +x "$dir/KolvexKitchen" "$dir/install.sh" "$dir/uninstall.sh"
      archive="$out/$name.tar.gz"
      tar -C "$work" -czf "$archive" "$name" ;;
    win-*)
      archive="$out/$name.zip"
      rm -f "$archive"
      (cd "$work" && zip -qr "$archive" "$name") ;;
    osx-*)
      # Everything the program needs sits beside it in Contents/MacOS, as it does in the other archives.
      bundle="$work/bundle-$rid/$name/Kolvex Kitchen.app"
      mkdir -p "$bundle/Contents/Resources"
      mv "$dir" "$bundle/Contents/MacOS"
      cp "$work/KolvexKitchen.icns" "$bundle/Contents/Resources/KolvexKitchen.icns"
      info_plist "$version" > "$bundle/Contents/Info.plist"
      printf 'APPL????' > "$bundle/Contents/PkgInfo"
      chmod +x "$bundle/Contents/MacOS/KolvexKitchen"
      archive="$out/$name.tar.gz"
      tar -C "$work/bundle-$rid" -czf "$archive" "$name" ;;
  esac
  echo "release: $archive ($(du -h "$archive" | cut -f1))"
done

if [ ${#failed[@]} -gt 0 ]; then
  echo "release: not built: ${failed[*]}" >&2
  exit 1
fi
