#!/usr/bin/env bash
# Checks release archives against the lists in packaging/contents/: every path a target's list names is in
# its archive, nothing the lists forbid is, and the executables are what a player's system runs:
#
#   tools/check-package.sh artifacts/tessarine-waterpark-*.tar.gz artifacts/tessarine-waterpark-*.zip
#
# Besides the listing: the Linux program and install.sh and the macOS program are executable, the Windows
# .exe is a windowed program (no console) carrying the version and the icon, and the macOS Info.plist names
# the version. Prints one line per archive; exits 1 if any is wrong, naming every problem.
set -uo pipefail

cd "$(dirname "$0")/.."
LISTS=packaging/contents
VERSION=$(sed -n 's:.*<Version>\(.*\)</Version>.*:\1:p' src/Tessarine.WaterPark.Desktop/Tessarine.WaterPark.Desktop.csproj | head -n 1)
[ $# -gt 0 ] || { echo "usage: tools/check-package.sh ARCHIVE..." >&2; exit 2; }
for tool in tar unzip; do
    command -v "$tool" >/dev/null || { echo "check-package: '$tool' is needed and not on PATH (Debian: apt-get install $tool)" >&2; exit 1; }
done

failed=0
scratch=$(mktemp -d)
trap 'rm -rf "$scratch"' EXIT

for archive in "$@"; do
    problems=()
    base=$(basename "$archive")
    case $base in
        tessarine-waterpark-"$VERSION"-linux-*.tar.gz) family=linux; top=${base%.tar.gz} ;;
        tessarine-waterpark-"$VERSION"-win-*.zip) family=windows; top="Tessarine Water Park" ;;
        tessarine-waterpark-"$VERSION"-osx-*.zip) family=macos; top="Tessarine Water Park.app" ;;
        *)
            echo "$archive: not a release archive of version $VERSION (tessarine-waterpark-$VERSION-RID.tar.gz or .zip)"
            failed=1
            continue
            ;;
    esac
    if [ ! -f "$archive" ]; then
        echo "$archive: no such file"
        failed=1
        continue
    fi

    # the listing, one path a line, folders without their trailing slash; and the modes of the files
    if [ $family = linux ]; then
        tar -tzf "$archive" | sed 's:/$::' > "$scratch/list"
        tar -tvzf "$archive" | awk '{ mode = $1; $1 = $2 = $3 = $4 = $5 = ""; sub(/^ +/, ""); print mode "\t" $0 }' > "$scratch/modes"
    else
        unzip -Z1 "$archive" | sed 's:/$::' > "$scratch/list"
        unzip -Z "$archive" | awk '/^[-dl][-rwx][-rwx][-rwx]/ { mode = $1; for (i = 1; i <= 8; i++) $i = ""; sub(/^ +/, ""); print mode "\t" $0 }' > "$scratch/modes"
    fi

    while IFS= read -r rule; do
        case $rule in ''|'#'*) continue ;; esac
        if [ "${rule:0:1}" = '!' ]; then
            pattern=${rule:1}
            while IFS= read -r path; do
                # shellcheck disable=SC2053
                [[ $path == $pattern ]] && problems+=("holds $path, which no package may ($pattern)")
            done < "$scratch/list"
        else
            path=${rule//@TOP@/$top}
            grep -Fxq -- "$path" "$scratch/list" || problems+=("lacks $path")
        fi
    done < <(cat "$LISTS/$family.txt" "$LISTS/common-forbidden.txt")

    # one folder holds everything, so unpacking never spills files beside the archive
    if [ $family != macos ]; then
        stray=$(grep -Fvx -- "$top" "$scratch/list" | grep -Fv -- "$top/" | head -n 3)
        [ -z "$stray" ] || problems+=("holds paths outside $top/: $stray")
    fi

    executable() {
        local mode
        mode=$(awk -F'\t' -v p="$1" '$2 == p { print $1 }' "$scratch/modes")
        [[ $mode == -??x* ]] || problems+=("$1 is not executable (mode '$mode')")
    }
    case $family in
        linux)
            executable "$top/tessarine-waterpark"
            executable "$top/install.sh"
            ;;
        macos)
            executable "$top/Contents/MacOS/Tessarine Water Park"
            plist=$(unzip -p "$archive" "$top/Contents/Info.plist")
            for key in CFBundleIdentifier CFBundleExecutable CFBundleIconFile NSHighResolutionCapable; do
                grep -q "<key>$key</key>" <<< "$plist" || problems+=("Info.plist has no $key")
            done
            grep -q "<string>$VERSION</string>" <<< "$plist" || problems+=("Info.plist does not name version $VERSION")
            unzip -p "$archive" README.txt | grep -q "xattr -dr com.apple.quarantine" || problems+=("README.txt does not say how to open an unsigned app")
            ;;
        windows)
            exe=$scratch/game.exe
            unzip -p "$archive" "$top/Tessarine Water Park.exe" > "$exe"
            # the PE header's subsystem: 2 is a windowed program, 3 one that opens a console
            pe=$(od -An -tu4 -j60 -N4 "$exe" | tr -d ' ')
            subsystem=$(od -An -tu2 -j$((pe + 92)) -N2 "$exe" | tr -d ' ')
            [ "$subsystem" = 2 ] || problems+=("Tessarine Water Park.exe would open a console (subsystem $subsystem, not 2)")
            utf16() { printf '%s' "$1" | sed 's/./&\\x00/g'; }
            LC_ALL=C grep -q -a -P "$(utf16 ProductVersion)" "$exe" && LC_ALL=C grep -q -a -P "$(utf16 "$VERSION")" "$exe" \
                || problems+=("Tessarine Water Park.exe carries no version $VERSION")
            [ "$(LC_ALL=C grep -a -o $'\x89PNG' "$exe" | wc -l)" -ge 1 ] || problems+=("Tessarine Water Park.exe carries no icon")
            ;;
    esac

    if [ ${#problems[@]} -eq 0 ]; then
        echo "$archive: ok ($(wc -l < "$scratch/list") entries, $(du -h "$archive" | cut -f1))"
    else
        failed=1
        echo "$archive: ${#problems[@]} problem(s)"
        printf '  %s\n' "${problems[@]}"
    fi
done
exit $failed
