#!/usr/bin/env bash
# Remakes the README's pictures with the game's own screenshots: each *.script here is played in a real window
# (a virtual screen when there is no display) with a fixed seed and frame time, so the same picture comes out.
# Usage: docs/make-screenshots.sh        (needs the .NET SDK; without a display, xvfb-run: apt-get install xvfb xauth)
set -euo pipefail
cd "$(dirname "$0")"
dotnet build ../src/Tilecourt -c Release -v quiet -nologo >/dev/null
game=../src/Tilecourt/bin/Release/net10.0/Tilecourt.dll
run=()
[ -n "${DISPLAY:-}" ] || run=(xvfb-run -a -s "-screen 0 1280x1024x24")
user=$(mktemp -d)
trap 'rm -rf "$user"' EXIT
for script in *.script; do
  ALSOFT_DRIVERS=null "${run[@]}" dotnet "$game" --user-dir "$user/${script%.script}" --seed 7 --fixed-dt 0.0166667 \
    --window 540x960 --script "$script"
done
ls -l ./*.png
