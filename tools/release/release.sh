#!/usr/bin/env bash
# Builds what a player downloads: for each platform a self-contained program (no .NET install
# needed; not trimmed, since templates and the console find members by reflection) with its
# resources beside it, packed as kolvex-kitchen-VERSION-PLATFORM (.tar.gz; .zip for Windows).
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
if ! dotnet run --project "$root/tools/IconMaker" -c Release -- "$work/icons" 48 64 128 256 >/dev/null; then
  echo "release: the icons could not be drawn" >&2; exit 1
fi

failed=()
for rid in "${platforms[@]}"; do
  name="kolvex-kitchen-$version-$rid"
  dir="$work/$name"
  log="$work/$rid.log"
  if ! dotnet publish "$root/app/KolvexKitchen.csproj" -c Release -r "$rid" --self-contained true \
       -p:PublishTrimmed=false -p:PublishSingleFile=false -o "$dir" -nologo >"$log" 2>&1; then
    echo "release: $rid FAILED:" >&2
    grep -E "error|Error" "$log" | sort -u | head -20 >&2
    failed+=("$rid")
    continue
  fi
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
    *)
      chmod +x "$dir/KolvexKitchen"
      archive="$out/$name.tar.gz"
      tar -C "$work" -czf "$archive" "$name" ;;
  esac
  echo "release: $archive ($(du -h "$archive" | cut -f1))"
done

if [ ${#failed[@]} -gt 0 ]; then
  echo "release: not built: ${failed[*]}" >&2
  exit 1
fi
