#!/usr/bin/env bash
# Publishes the native (NativeAOT) build and checks that every level's solution plays to the same report as the
# plain build, byte for byte: tools/native_reports.sh [WORK_DIR]
set -euo pipefail
root=$(cd "$(dirname "$0")/.." && pwd)
work=${1:-$(mktemp -d)}
mkdir -p "$work"
dotnet publish "$root/src/Parkour.Desktop" -c Release -r linux-x64 -p:PublishAot=true \
    --artifacts-path "$work/art" -o "$work/native" -v q -nologo >/dev/null
"$root/tools/solution_reports.sh" "$work/plain" >/dev/null
PARKOUR_EXE="$work/native/Parkour" "$root/tools/solution_reports.sh" "$work/native-reports" >/dev/null
if diff -r "$work/plain" "$work/native-reports"; then
    echo "native reports: $(ls "$work/plain" | wc -l) equal to the plain build's"
else
    echo "native reports differ from the plain build's (see above)" >&2
    exit 1
fi
