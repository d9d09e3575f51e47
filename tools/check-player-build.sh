#!/usr/bin/env bash
# Makes the Linux player's build with the command README.md gives, moves it to a folder outside the repository,
# and plays a short game with it there from yet another working folder, in a real window (a virtual screen when
# there is no display): the build must start, play, draw and save with nothing but its own folder, and the program
# taken out of that folder must refuse to start with a line that says where it looked for its data.
#
# Usage: tools/check-player-build.sh      (.ci/run runs it; needs xvfb-run without a display)
set -euo pipefail
root="$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)"
rid=linux-x64
work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT

dotnet publish "$root/src/Tilecourt" -c Release -r "$rid" --self-contained -o "$work/made" -nologo -v quiet
mkdir -p "$work/elsewhere" "$work/play"
mv "$work/made" "$work/elsewhere/Tilecourt"
build="$work/elsewhere/Tilecourt"

fail() { echo "check-player-build: $*" >&2; exit 1; }
for f in Tilecourt data/Roles/Roles.json tilecourt.desktop tilecourt.png install-desktop-entry.sh; do
  [ -e "$build/$f" ] || fail "the build has no $f"
done
if command -v desktop-file-validate >/dev/null; then desktop-file-validate "$build/tilecourt.desktop"; fi

cat >"$work/play/game.txt" <<'SCRIPT'
click OfficialButton
wait 0.3
swipe left
wait 0.2
swipe down
wait 0.2
swipe right
wait 0.2
dump
screenshot shot.png
quit
SCRIPT
run=()
[ -n "${DISPLAY:-}" ] || run=(xvfb-run -a -s "-screen 0 1280x1024x24")
cd "$work/play"
ALSOFT_DRIVERS=null "${run[@]}" "$build/Tilecourt" --user-dir "$work/play/user" --seed 4 --fixed-dt 0.0166667 \
  --script game.txt --trace trace.jsonl || fail "the build exited with code $?"

grep -q '"screen":"Game"' trace.jsonl || fail "no game was started: $(cat trace.jsonl)"
notes=$(grep -o '"notesPlayed":[0-9]*' trace.jsonl | cut -d: -f2)
[ "${notes:-0}" -ge 1 ] || fail "the board did not move: $(cat trace.jsonl)"
grep -q 'video driver x11' user/tilecourt.log || fail "no real window: $(cat user/tilecourt.log)"
[ -f user/prefs.json ] || fail "the preferences were not saved"
[ "$(head -c 4 shot.png | od -An -c | tr -d ' ')" = "211PNG" ] && [ "$(stat -c %s shot.png)" -gt 20000 ] ||
  fail "the screenshot is missing or blank"

# The program alone, without the folder it came in, refuses to start and says where it looked for its data.
mkdir "$work/alone"
cp "$build/Tilecourt" "$work/alone/"
set +e
message=$("$work/alone/Tilecourt" --headless --exit-after 1 2>&1)
code=$?
set -e
[ "$code" -eq 2 ] && [[ "$message" == *"$work/alone/data"* ]] ||
  fail "the program without its data exited with $code and said: $message"

bytes=$(du -sb "$build" | cut -f1)
echo "check-player-build: the $rid build ($((bytes / 1024 / 1024)) MB) played $notes moves from $build"
# Untrimmed, the same build is about 90 MB.
[ "$bytes" -lt $((60 * 1024 * 1024)) ] || fail "the build is $((bytes / 1024 / 1024)) MB: is trimming off?"
