#!/usr/bin/env bash
# Makes the builds players download: for each system a self-contained folder (the game, its
# native raylib library, the shipped config, the simulation stamp and a short README for
# players) and an archive of it. Nothing needs to be installed on the player's machine.
#
#   tools/publish.sh [--out DIR] [RID...]
#
# RIDs: linux-x64 win-x64 osx-x64 osx-arm64 (all four when none is given). Output in
# artifacts/publish by default: vantoro-VERSION-RID/ and vantoro-VERSION-RID.tar.gz (.zip for
# Windows). The build settings are the publish profile src/Vantoro.Desktop/Properties/PublishProfiles/Player.pubxml.
set -euo pipefail

cd "$(dirname "$0")/.."
out=artifacts/publish
rids=()
while [ $# -gt 0 ]; do
    case "$1" in
        --out) [ $# -ge 2 ] || { echo "publish: --out wants a folder" >&2; exit 2; }; out=$2; shift 2 ;;
        -h|--help) sed -n '2,11p' "$0" | sed 's/^# \{0,1\}//'; exit 0 ;;
        linux-x64|win-x64|osx-x64|osx-arm64) rids+=("$1"); shift ;;
        *) echo "publish: '$1' is not a flag or one of linux-x64 win-x64 osx-x64 osx-arm64" >&2; exit 2 ;;
    esac
done
[ ${#rids[@]} -gt 0 ] || rids=(linux-x64 win-x64 osx-x64 osx-arm64)
command -v dotnet >/dev/null 2>&1 || { echo "publish: needs the .NET SDK (dotnet) on the PATH" >&2; exit 2; }

mkdir -p "$out"
out=$(cd "$out" && pwd)

# The version goes into the folder's name; this machine's own build tells it (and leaves the
# stamp the builds for other systems take).
dotnet build src/Vantoro.Desktop -c Release -v quiet -nologo >/dev/null
version=$(dotnet src/Vantoro.Desktop/bin/Release/net10.0/vantoro.dll --version | sed -n 's/^vantoro \([^ ]*\).*/\1/p')
[ -n "$version" ] || { echo "publish: the game did not say its version" >&2; exit 1; }

for rid in "${rids[@]}"; do
    case "$rid" in win-*) command -v zip >/dev/null 2>&1 || { echo "publish: the Windows archive needs zip (apt-get install zip)" >&2; exit 2; } ;; esac
    name="vantoro-$version-$rid"
    dir="$out/$name"
    rm -rf "$dir" "$out/$name.tar.gz" "$out/$name.zip"
    echo "publish: $rid -> $dir"
    dotnet publish src/Vantoro.Desktop -p:PublishProfile=Player -r "$rid" -o "$dir" -v quiet -nologo >/dev/null
    case "$rid" in
        win-*) exe=vantoro.exe; native=raylib.dll ;;
        osx-*) exe=vantoro; native=libraylib.dylib ;;
        *) exe=vantoro; native=libraylib.so ;;
    esac
    # a folder without any of these would not start, or would start without what it ships with
    for f in "$exe" "$native" vantoro.config.json vantoro.simulation; do
        [ -f "$dir/$f" ] || { echo "publish: $rid: $f is missing from $dir" >&2; exit 1; }
    done
    sed -e "s/@VERSION@/$version/g" -e "s/@RID@/$rid/g" tools/publish/README-player.txt > "$dir/README.txt"
    case "$rid" in
        # zip for Windows, where it opens by a double-click; tar keeps the executable bit elsewhere
        win-*) (cd "$out" && rm -f "$name.zip" && zip -qr "$name.zip" "$name") ; archive="$name.zip" ;;
        *) tar -C "$out" -czf "$out/$name.tar.gz" "$name" ; archive="$name.tar.gz" ;;
    esac
    echo "publish: $rid: $(du -sh "$dir" | cut -f1) in the folder, $(du -h "$out/$archive" | cut -f1) as $archive"
done
