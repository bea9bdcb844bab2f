#!/bin/sh
# Removes what install.sh put in place (program, menu entry, icons, launcher). The saves stay.
set -eu

data_home=${XDG_DATA_HOME:-$HOME/.local/share}
prefix=${KOLVEX_INSTALL_DIR:-$HOME/.local/lib/kolvex-kitchen}
bin_dir=$HOME/.local/bin
id=com.kolvex.kitchen

rm -f "$data_home/applications/$id.desktop"
for size in 48 64 128 256; do rm -f "$data_home/icons/hicolor/${size}x${size}/apps/$id.png"; done
if [ -L "$bin_dir/kolvex-kitchen" ] && [ "$(readlink "$bin_dir/kolvex-kitchen")" = "$prefix/KolvexKitchen" ]; then
  rm -f "$bin_dir/kolvex-kitchen"
fi
if [ -e "$prefix/KolvexKitchen" ]; then
  rm -rf "$prefix"
elif [ -e "$prefix" ]; then
  echo "uninstall.sh: $prefix is not a Kolvex Kitchen install; left as it is." >&2
fi

command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database -q "$data_home/applications" 2>/dev/null || true

echo "Kolvex Kitchen is removed. Your saves are kept in ${KOLVEX_DATA_DIR:-$data_home/kolvex-kitchen}; delete that folder to remove them too."
