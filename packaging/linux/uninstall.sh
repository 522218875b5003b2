#!/bin/sh
# Takes away what install.sh put under ~/.local/share (or $XDG_DATA_HOME): the launcher, the icons and the
# software-centre entry, and nothing else. The game's folder, the profile and the logs stay; see READ-ME.txt.
set -eu

id=io.ironclash.IronClash
data=${XDG_DATA_HOME:-}
case "$data" in
    /*) ;;
    *) data="$HOME/.local/share" ;;
esac

rm -f "$data/applications/$id.desktop" "$data/metainfo/$id.metainfo.xml"
for size in 16 24 32 48 64 128 256 512; do
    rm -f "$data/icons/hicolor/${size}x${size}/apps/$id.png"
done
command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database -q "$data/applications" 2>/dev/null || true
command -v gtk-update-icon-cache >/dev/null 2>&1 && gtk-update-icon-cache -q -t "$data/icons/hicolor" 2>/dev/null || true

echo "IronClash is out of the application menu. Your progress is still in $data/ironclash (delete that folder to forget it)."
