#!/usr/bin/env bash
# Publishes the Linux release (the project file's settings: self-contained, ReadyToRun, content beside
# the executable) and checks that it starts from another working folder: headless with a report, and,
# where xvfb-run is found, in a window that saves a screenshot. Prints the folder's size. About a minute.
set -euo pipefail
cd "$(dirname "$0")/../.."

rid=linux-x64
out=src/TressRun/bin/Release/net10.0/$rid/publish
dotnet publish src/TressRun -c Release -r "$rid" -nologo -v quiet
exe="$PWD/$out/TressRun"
[ -x "$exe" ] || { echo "FAIL: no executable at $exe"; exit 1; }
[ -f "$out/content/settings.json" ] || { echo "FAIL: content/ is not beside the executable"; exit 1; }
[ -s "$out/content/startup.jitprofile" ] || { echo "FAIL: no start profile in content/ (recorded at publishing)"; exit 1; }

work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
cd "$work"
"$exe" --headless --frames 300 --data-dir "$work/data" --report "$work/report.json" --quiet
grep -q '"frames": 300' "$work/report.json" || { echo "FAIL: headless report"; cat "$work/report.json"; exit 1; }
grep -q '"exceptions": 0' "$work/report.json" || { echo "FAIL: exceptions in the headless run"; exit 1; }
echo "headless: 300 frames, no exceptions"

if command -v xvfb-run >/dev/null; then
  xvfb-run -a -s "-screen 0 1280x1200x24" "$exe" --frames 120 --screenshot "100:$work/shot.png" --data-dir "$work/data" --quiet
  [ -s "$work/shot.png" ] || { echo "FAIL: no screenshot from the window"; exit 1; }
  echo "window: 120 frames under Xvfb, screenshot saved"
fi
cd - >/dev/null
echo "size: $(du -sh --apparent-size "$out" | cut -f1), $(find "$out" -type f | wc -l) files"
echo "OK"
