#!/bin/sh
# Puts IronClash in the desktop's application menu: its launcher, icon and software-centre entry go under
# ~/.local/share (or $XDG_DATA_HOME). The game itself stays in this folder; after moving the folder, run this
# again. ./uninstall.sh takes the three away again.
set -eu

id=io.ironclash.IronClash
here=$(cd "$(dirname "$0")" && pwd -P)
data=${XDG_DATA_HOME:-}
case "$data" in
    /*) ;;
    *) data="$HOME/.local/share" ;; # unset, empty or relative: the XDG default
esac

if [ ! -x "$here/IronClash" ] || [ ! -f "$here/share/$id.desktop" ]; then
    echo "install.sh: $here does not hold the unpacked game (IronClash, share/); unpack the whole archive and run it from there" >&2
    exit 1
fi
# A launcher line cannot hold a line break; refuse rather than write an entry that starts something else.
case "$here" in
    *"
"*) echo "install.sh: the folder's path holds a line break; move the game to a plainer path first" >&2; exit 1 ;;
esac

# The Exec value: the path in double quotes, with ", `, $ and \ escaped for the quoting, then every
# backslash doubled again and % doubled, as desktop entries read their values.
quoted=$(printf '%s' "$here/IronClash" | sed -e 's/[\\"`$]/\\&/g' -e 's/\\/\\\\/g' -e 's/%/%%/g')

mkdir -p "$data/applications" "$data/metainfo"
while IFS= read -r line; do
    case "$line" in
        Exec=*) printf 'Exec="%s"\n' "$quoted" ;;
        *) printf '%s\n' "$line" ;;
    esac
done < "$here/share/$id.desktop" > "$data/applications/$id.desktop.new"
mv -f "$data/applications/$id.desktop.new" "$data/applications/$id.desktop"
cp -f "$here/share/$id.metainfo.xml" "$data/metainfo/$id.metainfo.xml"
for size in 16 24 32 48 64 128 256 512; do
    dir="$data/icons/hicolor/${size}x${size}/apps"
    mkdir -p "$dir"
    cp -f "$here/assets/icon/ironclash-$size.png" "$dir/$id.png"
done

# Menus pick the entry up by themselves on most desktops; these make it immediate where the tools exist.
command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database -q "$data/applications" 2>/dev/null || true
command -v gtk-update-icon-cache >/dev/null 2>&1 && gtk-update-icon-cache -q -t "$data/icons/hicolor" 2>/dev/null || true

echo "IronClash is in the application menu (entry $data/applications/$id.desktop)."
