#!/bin/sh
# Installs Kolvex Kitchen for this user only, no root needed: the program into
# ~/.local/lib/kolvex-kitchen (or $KOLVEX_INSTALL_DIR), the menu entry and icons into the XDG data
# folder, and a "kolvex-kitchen" launcher into ~/.local/bin. Run it again to update.
# The saves in $XDG_DATA_HOME/kolvex-kitchen are never touched.
set -eu

here=$(cd "$(dirname "$0")" && pwd)
data_home=${XDG_DATA_HOME:-$HOME/.local/share}
prefix=${KOLVEX_INSTALL_DIR:-$HOME/.local/lib/kolvex-kitchen}
bin_dir=$HOME/.local/bin
id=com.kolvex.kitchen

if [ ! -x "$here/KolvexKitchen" ]; then
  echo "install.sh: KolvexKitchen is not beside this script; run it from the unpacked folder." >&2
  exit 1
fi
case "$prefix" in
  "$data_home/kolvex-kitchen" | "$data_home/kolvex-kitchen/"*)
    echo "install.sh: $prefix is where the saves live; choose another KOLVEX_INSTALL_DIR." >&2
    exit 1 ;;
esac
# Only ever replace a folder that holds an earlier install.
if [ -e "$prefix" ] && [ ! -e "$prefix/KolvexKitchen" ]; then
  echo "install.sh: $prefix exists and is not a Kolvex Kitchen install; not touching it." >&2
  exit 1
fi

if [ "$here" != "$prefix" ]; then
  mkdir -p "$(dirname "$prefix")"
  rm -rf "$prefix.new"
  cp -R "$here/." "$prefix.new"
  rm -rf "$prefix"
  mv "$prefix.new" "$prefix"
fi
chmod +x "$prefix/KolvexKitchen" "$prefix/install.sh" "$prefix/uninstall.sh"

mkdir -p "$data_home/applications"
entry="$data_home/applications/$id.desktop"
{
  cat "$prefix/kolvex-kitchen.desktop"
  printf 'TryExec=%s\n' "$prefix/KolvexKitchen"
  printf 'Exec="%s"\n' "$prefix/KolvexKitchen"
} > "$entry.new"
mv "$entry.new" "$entry"

for size in 48 64 128 256; do
  if [ -f "$prefix/icons/$size.png" ]; then
    mkdir -p "$data_home/icons/hicolor/${size}x${size}/apps"
    cp "$prefix/icons/$size.png" "$data_home/icons/hicolor/${size}x${size}/apps/$id.png"
  fi
done

mkdir -p "$bin_dir"
ln -sfn "$prefix/KolvexKitchen" "$bin_dir/kolvex-kitchen"

command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database -q "$data_home/applications" 2>/dev/null || true
command -v gtk-update-icon-cache >/dev/null 2>&1 && gtk-update-icon-cache -q -t "$data_home/icons/hicolor" 2>/dev/null || true

echo "Kolvex Kitchen $("$prefix/KolvexKitchen" --version | sed 's/^Kolvex Kitchen //') is installed:"
echo "  program:    $prefix"
echo "  menu entry: $entry"
echo "  launcher:   $bin_dir/kolvex-kitchen"
echo "Your saves stay in ${KOLVEX_DATA_DIR:-$data_home/kolvex-kitchen}. Remove the game with $prefix/uninstall.sh"
