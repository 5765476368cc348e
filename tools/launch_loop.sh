#!/usr/bin/env bash
# Opens the game's real window N times in a row under its own Xvfb and counts how each launch ended:
# exit codes, and deaths by a signal (a crash). Every tenth launch is pointed at a display that does
# not exist, which must end in exit 1 with a message, never a signal.
#   tools/launch_loop.sh [N=200]          (builds the game first; needs Xvfb)
set -uo pipefail
cd "$(dirname "$0")/.."
runs=${1:-200}
dotnet build -c Release src/Marksman.Desktop -v q -nologo >/dev/null || exit 1
game=src/Marksman.Desktop/bin/Release/net10.0/Marksman.dll
work=$(mktemp -d)
trap 'kill $xvfb 2>/dev/null; rm -rf "$work"' EXIT
display=:$((200 + RANDOM % 500))
Xvfb "$display" -screen 0 1280x720x24 -nolisten tcp >/dev/null 2>&1 &
xvfb=$!
sleep 1
printf 'frames 30\nquit\n' > "$work/script.txt"
declare -A ended
crashes=0
for i in $(seq 1 "$runs"); do
  if (( i % 10 == 0 )); then target=:9$((i % 7))9; want=1; else target=$display; want=0; fi
  DISPLAY=$target timeout 120 dotnet "$game" --script "$work/script.txt" --data-dir "$work/data-$i" \
      --width 640 --height 360 >"$work/out" 2>"$work/err"
  code=$?
  if (( code > 128 && code != 124 )); then
    crashes=$((crashes + 1)); what="signal $((code - 128))"
    echo "launch $i (DISPLAY=$target): died by $what"; tail -3 "$work/out" "$work/err"
  else
    what="exit $code"
    (( code != want )) && { echo "launch $i (DISPLAY=$target): $what, wanted $want"; tail -3 "$work/err"; }
  fi
  ended[$what]=$(( ${ended[$what]:-0} + 1 ))
  rm -rf "$work/data-$i"
done
echo "launches: $runs"
for k in "${!ended[@]}"; do echo "  $k: ${ended[$k]}"; done
echo "crashes: $crashes"
(( crashes == 0 ))
