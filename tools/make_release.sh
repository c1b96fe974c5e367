#!/usr/bin/env bash
# Makes a self-contained archive of the game for each system: tools/make_release.sh OUT_DIR [RID ...]
# (default: linux-x64 win-x64 osx-arm64). Each archive holds the executable, the content folder, the licences
# and a short "how to play". The build is native (NativeAOT) where this machine can compile for that system,
# otherwise ReadyToRun (precompiled, cross-compiled), otherwise the plain self-contained build.
set -euo pipefail
out=${1:?usage: make_release.sh OUT_DIR [RID ...]}
shift
rids=("$@")
[ ${#rids[@]} -gt 0 ] || rids=(linux-x64 win-x64 osx-arm64)
root=$(cd "$(dirname "$0")/.." && pwd)
mkdir -p "$out"
out=$(cd "$out" && pwd)
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT

host=$(uname -s)-$(uname -m)
publish() { # rid kind dir
    local rid=$1 kind=$2 dir=$3 extra=()
    case $kind in
        native) extra=(-p:PublishAot=true -p:StripSymbols=true) ;;
        readytorun) extra=(--self-contained -p:PublishReadyToRun=true) ;;
        plain) extra=(--self-contained -p:PublishReadyToRun=false) ;;
    esac
    dotnet publish "$root/src/Parkour.Desktop" -c Release -r "$rid" "${extra[@]}" -p:DebugType=none \
        --artifacts-path "$work/art-$rid-$kind" -o "$dir" -v q -nologo >"$work/$rid-$kind.log" 2>&1
}

for rid in "${rids[@]}"; do
    # NativeAOT compiles for the system it runs on only.
    kinds=(readytorun plain)
    if [ "$rid" = linux-x64 ] && [ "$host" = Linux-x86_64 ]; then kinds=(native readytorun plain); fi
    name="Parkour-$rid"
    stage="$work/$name"
    built=""
    for kind in "${kinds[@]}"; do
        rm -rf "$stage"
        if publish "$rid" "$kind" "$stage"; then built=$kind; break; fi
        echo "$rid: the $kind build failed (log: $(tail -n 3 "$work/$rid-$kind.log" | tr '\n' ' '))" >&2
    done
    [ -n "$built" ] || { echo "$rid: no build" >&2; exit 1; }
    # Debug symbols and the code's API docs are of no use to a player.
    rm -f "$stage"/*.pdb "$stage"/*.dbg "$stage"/*.xml
    [ -d "$stage/content/scenes" ] || { echo "$rid: no content folder in the build" >&2; exit 1; }
    mkdir -p "$stage/LICENSES"
    cp "$root/tools/release/THIRD-PARTY.txt" "$stage/LICENSES/"
    jitter=$(find "$(dotnet nuget locals global-packages -l | sed 's/^global-packages: //')" -path '*jitter2/2.13.0/LICENSE' | head -n 1)
    [ -n "$jitter" ] && cp "$jitter" "$stage/LICENSES/Jitter2-LICENSE.txt"
    cp "$root/content/Music/LICENSE.txt" "$stage/LICENSES/Music-LICENSE.txt"
    cp "$root/content/Sounds/LICENSE.txt" "$stage/LICENSES/Sounds-LICENSE.txt"
    cp "$root/content/fonts/DejaVu-LICENSE.txt" "$stage/LICENSES/"
    cp "$root/tools/release/HOW-TO-PLAY.txt" "$stage/"
    case $rid in
        win-*) archive="$out/$name.zip"
               (cd "$work" && python3 -c 'import shutil, sys; shutil.make_archive(sys.argv[1], "zip", ".", sys.argv[2])' \
                   "${archive%.zip}" "$name") ;;
        *) archive="$out/$name.tar.gz"
           tar -C "$work" -czf "$archive" "$name" ;;
    esac
    echo "$rid: $built build, $(du -h "$archive" | cut -f1) -> $archive"
done
