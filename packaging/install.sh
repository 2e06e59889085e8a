#!/bin/sh
# Puts the game in your applications menu: a desktop entry and the icon under ~/.local/share, for you
# alone (no root). Run it from anywhere; it points the entry at this folder, so run it again after moving
# the folder. ./install.sh --uninstall takes both away again (your saves stay).
set -eu

here=$(cd "$(dirname "$0")" && pwd)
data=${XDG_DATA_HOME:-$HOME/.local/share}
case $data in /*) ;; *) data=$HOME/.local/share ;; esac
entry=$data/applications/tessarine-waterpark.desktop
png=$data/icons/hicolor/256x256/apps/tessarine-waterpark.png
svg=$data/icons/hicolor/scalable/apps/tessarine-waterpark.svg

refresh() {
    # the menus notice by themselves too; this only makes it sooner, where it exists (no icon cache is made:
    # a stale one in a home folder hides icons installed after it)
    command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database -q "$data/applications" 2>/dev/null || true
}

if [ "${1:-}" = "--uninstall" ]; then
    rm -f "$entry" "$png" "$svg"
    refresh
    echo "Removed the menu entry and the icon. Your saves are still in $data/tessarine-waterpark."
    exit 0
fi
if [ $# -gt 0 ]; then
    echo "usage: $0 [--uninstall]" >&2
    exit 2
fi

# a desktop entry quotes its program with double quotes and escapes " \` $ and \ inside them
# (the file's own escaping comes first, so a backslash is four)
quoted=$(printf '%s' "$here/tessarine-waterpark" | sed -e 's/\\/\\\\\\\\/g' -e 's/["`$]/\\\\&/g')
mkdir -p "$(dirname "$entry")" "$(dirname "$png")" "$(dirname "$svg")"
cp "$here/icons/tessarine-waterpark.png" "$png"
cp "$here/icons/tessarine-waterpark.svg" "$svg"
tmp=$entry.tmp.$$
while IFS= read -r line; do
    case $line in
        Exec=*) printf 'Exec="%s"\nPath=%s\n' "$quoted" "$here" ;;
        Path=*) ;;
        *) printf '%s\n' "$line" ;;
    esac
done < "$here/tessarine-waterpark.desktop" > "$tmp"
chmod 644 "$tmp"
mv "$tmp" "$entry"
refresh
echo "Tessarine Water Park is in your applications menu ($entry)."
