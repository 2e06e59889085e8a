#!/usr/bin/env bash
# Builds the release packages, one archive per target in artifacts/, named with the game's version:
#
#   tools/package.sh                  linux-x64, win-x64, osx-arm64 and osx-x64
#   tools/package.sh linux-x64 ...    only those
#
#   artifacts/tessarine-waterpark-VERSION-linux-x64.tar.gz   the game's folder, with install.sh for the menu
#   artifacts/tessarine-waterpark-VERSION-win-x64.zip        a "Tessarine Water Park" folder with its .exe
#   artifacts/tessarine-waterpark-VERSION-osx-arm64.zip      "Tessarine Water Park.app", unsigned
#   artifacts/tessarine-waterpark-VERSION-osx-x64.zip
#
# Each is `dotnet publish -r RID` with the desktop project's own release settings (self-contained, trimmed,
# ReadyToRun, no symbols, no balance chart), then laid out the way its system expects. Every target is built
# from Linux. Needs the .NET SDK, tar and zip. The version is the desktop project's <Version>.
set -euo pipefail

cd "$(dirname "$0")/.."
ROOT=$PWD
PROJECT=src/Tessarine.WaterPark.Desktop
ALL=(linux-x64 win-x64 osx-arm64 osx-x64)
RIDS=("$@")
[ ${#RIDS[@]} -eq 0 ] && RIDS=("${ALL[@]}")

for rid in "${RIDS[@]}"; do
    case " ${ALL[*]} " in
        *" $rid "*) ;;
        *) echo "package: unknown target '$rid'; the targets are: ${ALL[*]}" >&2; exit 2 ;;
    esac
done
for tool in dotnet tar zip; do
    command -v "$tool" >/dev/null || { echo "package: '$tool' is needed and not on PATH (Debian: apt-get install $tool)" >&2; exit 1; }
done

export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
VERSION=$(dotnet msbuild "$PROJECT" -getProperty:Version -nologo)
[ -n "$VERSION" ] || { echo "package: the desktop project names no <Version>" >&2; exit 1; }
PACKAGES=$(dotnet nuget locals global-packages -l | sed -e 's/^global-packages: *//' -e 's:/*$::')
OUT=$ROOT/artifacts
WORK=$OUT/.work
mkdir -p "$OUT"

# the player's readme of a system, with the version and the keys filled in
readme() {
    local template=$1 arch=${2:-} archname=${3:-}
    local keys
    keys=$(cat packaging/keys.txt)
    while IFS= read -r line; do
        case $line in
            @KEYS@) printf '%s\n' "$keys" ;;
            *) line=${line//@VERSION@/$VERSION}; line=${line//@ARCH@/$arch}; printf '%s\n' "${line//@ARCHNAME@/$archname}" ;;
        esac
    done < "packaging/$template"
}

# the notices, and the runtime's own licence and notices as it ships them
notices() {
    local rid=$1 dest=$2 runtime
    runtime=$(sed -n 's/.*"version": *"\([^"]*\)".*/\1/p' "$WORK/publish/$rid/Tessarine.WaterPark.Desktop.runtimeconfig.json" | head -n 1)
    local pack=$PACKAGES/microsoft.netcore.app.runtime.$rid/$runtime
    [ -f "$pack/THIRD-PARTY-NOTICES.TXT" ] || { echo "package: no runtime notices at $pack" >&2; exit 1; }
    sed -e "s/@VERSION@/$VERSION/g" -e "s/@RUNTIME@/$runtime/g" packaging/THIRD-PARTY-NOTICES.txt > "$dest/THIRD-PARTY-NOTICES.txt"
    mkdir -p "$dest/licenses"
    cp "$pack/LICENSE.TXT" "$dest/licenses/dotnet-runtime-LICENSE.txt"
    cp "$pack/THIRD-PARTY-NOTICES.TXT" "$dest/licenses/dotnet-runtime-THIRD-PARTY-NOTICES.txt"
}

# a zip of NAME inside FOLDER, keeping the executables' modes and the links as they are
zipup() {
    local folder=$1 archive=$2
    shift 2
    rm -f "$archive"
    (cd "$folder" && zip -q -r -y -X "$archive" "$@")
}

for rid in "${RIDS[@]}"; do
    name=tessarine-waterpark-$VERSION-$rid
    publish=$WORK/publish/$rid
    stage=$WORK/stage/$rid
    echo "package: $rid: publishing"
    # a fresh build each time: the trimmer's saved state does not notice every change of setting
    rm -rf "$WORK/build/$rid" "$publish" "$stage"
    dotnet publish "$PROJECT" -c Release -r "$rid" --artifacts-path "$WORK/build/$rid" -o "$publish" -nologo -v q
    # the app host of the project name, and the runtime's own notices, are replaced by the package's
    [ -f "$publish/Tessarine.WaterPark.Desktop" ] || [ -f "$publish/Tessarine.WaterPark.Desktop.exe" ] \
        || { echo "package: $rid: the publish made no executable" >&2; exit 1; }
    rm -f "$publish/LICENSE.TXT" "$publish/THIRD-PARTY-NOTICES.TXT"
    # a player runs no debugger, crash-dump writer, event tracing, spare garbage collector or HTTP/3: the runtime
    # only loads these when a developer asks for them
    rm -f "$publish"/createdump "$publish"/{lib,}mscordaccore.{so,dylib,dll} "$publish"/{lib,}mscordbi.{so,dylib,dll} \
        "$publish"/libcoreclrtraceptprovider.so "$publish"/{lib,}clrgc.{so,dylib,dll} "$publish"/{lib,}clrgcexp.{so,dylib,dll} \
        "$publish"/createdump.exe "$publish"/mscordaccore_*.dll "$publish"/Microsoft.DiaSymReader.Native.*.dll "$publish"/msquic.dll
    mkdir -p "$stage"
    case $rid in
        linux-*)
            dir=$stage/$name
            mkdir -p "$dir/icons"
            cp -a "$publish/." "$dir/"
            mv "$dir/Tessarine.WaterPark.Desktop" "$dir/tessarine-waterpark"
            cp assets/icon/tessarine-256.png "$dir/icons/tessarine-waterpark.png"
            cp assets/icon/tessarine.svg "$dir/icons/tessarine-waterpark.svg"
            # as shipped it names the program by its folder's own name; install.sh writes the full path
            sed -e 's|@EXEC@|tessarine-waterpark|' packaging/tessarine-waterpark.desktop > "$dir/tessarine-waterpark.desktop"
            install -m 755 packaging/install.sh "$dir/install.sh"
            readme README-linux.txt > "$dir/README.txt"
            notices "$rid" "$dir"
            archive=$OUT/$name.tar.gz
            tar -C "$stage" --owner=0 --group=0 --numeric-owner --sort=name -czf "$archive" "$name"
            ;;
        win-*)
            dir="$stage/Tessarine Water Park"
            mkdir -p "$dir"
            cp -a "$publish/." "$dir/"
            mv "$dir/Tessarine.WaterPark.Desktop.exe" "$dir/Tessarine Water Park.exe"
            readme README-windows.txt | sed 's/$/\r/' > "$dir/README.txt"
            notices "$rid" "$dir"
            sed -i 's/$/\r/' "$dir/THIRD-PARTY-NOTICES.txt"
            archive=$OUT/$name.zip
            zipup "$stage" "$archive" "Tessarine Water Park"
            ;;
        osx-*)
            app="$stage/Tessarine Water Park.app"
            mkdir -p "$app/Contents/MacOS" "$app/Contents/Resources"
            cp -a "$publish/." "$app/Contents/MacOS/"
            mv "$app/Contents/MacOS/Tessarine.WaterPark.Desktop" "$app/Contents/MacOS/Tessarine Water Park"
            chmod 755 "$app/Contents/MacOS/Tessarine Water Park"
            cp assets/icon/tessarine.icns "$app/Contents/Resources/tessarine.icns"
            sed "s/@VERSION@/$VERSION/g" packaging/Info.plist > "$app/Contents/Info.plist"
            printf 'APPL????' > "$app/Contents/PkgInfo"
            if [ "$rid" = osx-arm64 ]; then readme README-macos.txt "Apple silicon" "Macs with Apple silicon (M1 and later)"
            else readme README-macos.txt "Intel" "Macs with an Intel processor; on Apple silicon take the osx-arm64 one"; fi > "$stage/README.txt"
            notices "$rid" "$stage"
            archive=$OUT/$name.zip
            zipup "$stage" "$archive" "Tessarine Water Park.app" README.txt THIRD-PARTY-NOTICES.txt licenses
            ;;
    esac
    echo "package: $rid: $(du -h "$archive" | cut -f1) $archive (unpacked $(du -sh "$stage" | cut -f1))"
done
