#!/usr/bin/env bash
# Publishes the linux-x64 release and starts it from its own folder, as a player would: once headless for
# 600 frames, and once in a window under Xvfb (when there is one) until it has written a screenshot.
# A content file, native library or font the release lacks fails here.
set -euo pipefail
cd "$(dirname "$0")/.."
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
INKFOIL_DIST="$work/dist" tools/publish.sh linux-x64 >"$work/publish.log" 2>&1 || { cat "$work/publish.log" >&2; echo "smoke: publish failed" >&2; exit 1; }
rel="$work/dist/inkfoil-linux-x64"
for f in Inkfoil libraylib.so content/levels.json content/strings/en.json THIRD-PARTY-NOTICES.txt; do
    [ -e "$rel/$f" ] || { echo "smoke: the release has no $f" >&2; exit 1; }
done
cd "$rel"
./Inkfoil --headless --frames 600 --data-dir "$work/data" --seed 1 >"$work/headless.log" 2>&1 || { cat "$work/headless.log" >&2; echo "smoke: headless run failed" >&2; exit 1; }
echo "smoke: headless 600 frames ok"
if command -v xvfb-run >/dev/null 2>&1; then
    xvfb-run -a -s "-screen 0 1280x1024x24" ./Inkfoil --frames 90 --screenshot-dir "$work/shots" --screenshot-every 90 --data-dir "$work/data-window" \
        >"$work/window.log" 2>&1 || { cat "$work/window.log" >&2; echo "smoke: windowed run failed" >&2; exit 1; }
    [ -s "$work/shots/frame_000090.png" ] || { cat "$work/window.log" >&2; echo "smoke: the window wrote no screenshot" >&2; exit 1; }
    echo "smoke: window 90 frames ok"
else
    echo "smoke: no xvfb-run; the windowed start is not checked" >&2
fi
