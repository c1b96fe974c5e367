#!/usr/bin/env bash
# Plays every level's solution headless and writes its report to OUT/<level>.json, so two builds can be
# compared byte for byte: tools/solution_reports.sh OUT [ROOT]   (ROOT: the checkout to build; default this one)
# then: diff -r OUT_BEFORE OUT_AFTER. With PARKOUR_EXE set (a published executable) that build is played instead.
set -euo pipefail
out=${1:?usage: solution_reports.sh OUT [ROOT]}
root=$(cd "${2:-$(dirname "$0")/..}" && pwd)
mkdir -p "$out"
out=$(cd "$out" && pwd)
if [ -n "${PARKOUR_EXE:-}" ]; then
    game=("$PARKOUR_EXE")
else
    art=$(mktemp -d)
    trap 'rm -rf "$art"' EXIT
    dotnet build "$root/src/Parkour.Desktop" -c Release --artifacts-path "$art" -v q -nologo >/dev/null
    game=(dotnet "$(find "$art/bin" -name Parkour.dll | head -n 1)")
fi
for script in "$root"/content/solutions/*.txt; do
    level=$(basename "$script" .txt)
    data=$(mktemp -d)
    "${game[@]}" --headless --scene "$level" --input-script "$script" --frames 7200 --until-end \
        --data-dir "$data" --content "$root/content" --report "$out/$level.json" >/dev/null 2>&1 || echo "$level: exit $?" >&2
    rm -rf "$data"
done
echo "reports in $out"
