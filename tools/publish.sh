#!/usr/bin/env bash
# Builds the self-contained desktop releases into dist/ (or $INKFOIL_DIST):
#   tools/publish.sh                     linux-x64, win-x64 and osx-arm64
#   tools/publish.sh linux-x64           just one
# Each release holds the game, its content, the native libraries, a Chinese+Latin font when this machine
# has one to bundle (fonts-wqy-microhei), the licence notices, and an archive beside the folder.
set -euo pipefail
cd "$(dirname "$0")/.."
root=$(pwd)

rids=("$@")
[ ${#rids[@]} -gt 0 ] || rids=(linux-x64 win-x64 osx-arm64)
out=${INKFOIL_DIST:-$root/dist}
mkdir -p "$out"
out=$(cd "$out" && pwd)
nuget=${NUGET_PACKAGES:-$HOME/.nuget/packages}
font=/usr/share/fonts/truetype/wqy/wqy-microhei.ttc
font_copyright=/usr/share/doc/fonts-wqy-microhei/copyright

notices() {
    local dir=$1 rid=$2
    {
        cat tools/release/NOTICE.txt
        section() { printf '\n\n==== %s ====\n\n' "$1"; }
        section "Jitter2 2.13.0 (MIT)"
        cat "$nuget/jitter2/2.13.0/LICENSE"
        section "raylib 5.5 and Raylib-cs 7.0.2 (zlib)"
        cat tools/release/raylib-zlib.txt
        local rt
        rt=$(ls -d "$nuget/microsoft.netcore.app.runtime.$rid"/*/ 2>/dev/null | sort -V | tail -1)
        if [ -n "$rt" ]; then
            section ".NET runtime $(basename "$rt") (MIT)"
            cat "$rt/LICENSE.TXT"
            section ".NET runtime third-party notices"
            cat "$rt/THIRD-PARTY-NOTICES.TXT"
        fi
        if [ -e "$dir/fonts/wqy-microhei.ttc" ] && [ -e "$font_copyright" ]; then
            section "WenQuanYi Micro Hei (fonts/wqy-microhei.ttc): Apache-2.0 or GPL-3+ with font exception"
            cat "$font_copyright"
        fi
    } > "$dir/THIRD-PARTY-NOTICES.txt"
}

for rid in "${rids[@]}"; do
    case "$rid" in
        linux-x64|win-x64|osx-arm64|osx-x64|linux-arm64) ;;
        *) echo "publish: unknown runtime '$rid' (linux-x64, win-x64, osx-arm64)" >&2; exit 2 ;;
    esac
    name="inkfoil-$rid"
    stage="$out/$name"
    rm -rf "$stage" "$out/$name.tar.gz" "$out/$name.zip"
    echo "publish: $rid -> $stage"
    # ReadyToRun: start-up code is compiled ahead, so the first frames do not wait for the JIT.
    dotnet publish src/Inkfoil.Desktop -c Release -r "$rid" --self-contained true \
        -p:PublishReadyToRun=true -p:DebugType=none -p:GenerateDocumentationFile=false \
        -o "$stage/app" --nologo -v quiet

    app="$stage/app"
    if [ -e "$font" ]; then mkdir -p "$app/fonts" && cp "$font" "$app/fonts/"; fi
    notices "$app" "$rid"
    cp tools/release/PLAYING.txt "$app/"

    case "$rid" in
        osx-*)
            # A .app bundle so Finder opens it with a double-click.
            bundle="$stage/Inkfoil.app"
            mkdir -p "$bundle/Contents"
            mv "$app" "$bundle/Contents/MacOS"
            cp tools/release/Info.plist "$bundle/Contents/Info.plist"
            chmod +x "$bundle/Contents/MacOS/Inkfoil"
            ;;
        linux-*)
            mv "$app"/* "$stage/" && rmdir "$app"
            chmod +x "$stage/Inkfoil"
            cp tools/release/inkfoil.desktop "$stage/"
            ;;
        win-*)
            mv "$app"/* "$stage/" && rmdir "$app"
            ;;
    esac

    if [[ "$rid" == win-* ]] && command -v zip >/dev/null 2>&1; then
        (cd "$out" && zip -qr "$name.zip" "$name")
        echo "publish: $out/$name.zip ($(du -sh "$out/$name.zip" | cut -f1))"
    else
        tar -C "$out" -czf "$out/$name.tar.gz" "$name"
        echo "publish: $out/$name.tar.gz ($(du -sh "$out/$name.tar.gz" | cut -f1))"
    fi
done
