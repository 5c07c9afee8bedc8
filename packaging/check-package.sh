#!/usr/bin/env bash
# Publishes the package into a fresh folder and starts it as a player would: 300 headless frames, then 200
# frames in a window under a virtual display with a screenshot, with no program on the PATH (so the game
# can start none, fc-match included). Keeps the screenshot when a path is given: check-package.sh [PNG]
set -euo pipefail
cd "$(dirname "$0")/.."
out=$(mktemp -d)
data=$(mktemp -d)
trap 'rm -rf "$out" "$data"' EXIT
dotnet publish game -p:PublishProfile=linux-x64 -p:PublishDir="$out/" -nologo -v q
"$out/rodovia" --version
"$out/rodovia" --headless --frames 300 --offline --data-dir "$data/headless"
png=${1:-$out/window.png}
xvfb-run -a -s "-screen 0 1280x720x24" env PATH=/nonexistent "$out/rodovia" --scene Highway1 --frames 200 --offline --data-dir "$data/window" --screenshot "$png"
grep -q "window: font $out/fonts/DejaVuSans.ttf" "$data/window/rodovia.log"
echo "package: $(du -sh "$out" | cut -f1) in $out; it ran headless and in a window with its own fonts; screenshot $png"
