#!/usr/bin/env bash
# Kills the game with SIGKILL while it saves, N times, and checks after every kill that the saved
# game and its backup are whole property lists that Python's plistlib reads, and that the game never
# had to set a broken file aside. Each run plays headless: consent, the loading road, then the game
# going to the background and back over and over, which writes the saved game every time.
#   tools/kill_loop.sh [N=100]
set -uo pipefail
cd "$(dirname "$0")/.."
trials=${1:-100}
dotnet build -c Release src/Marksman.Desktop -v q -nologo >/dev/null || exit 1
game=src/Marksman.Desktop/bin/Release/net10.0/Marksman.dll
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
data="$work/data"
{
  echo "frames 2"
  echo "click Accept Button"
  echo "wait 11"
  for _ in $(seq 1 20000); do echo "background"; echo "foreground"; done
} > "$work/saves.txt"

check() {
  python3 - "$data" <<'PY'
import plistlib, sys, os
d = sys.argv[1]
for name in ("GameStateData.plist", "GameStateData.plist.bak"):
    path = os.path.join(d, name)
    if not os.path.exists(path):
        if name.endswith(".bak") and not os.path.exists(os.path.join(d, "GameStateData.plist")):
            continue
        print("missing " + name); sys.exit(1)
    with open(path, "rb") as f:
        doc = plistlib.load(f)
    if "money" not in doc:
        print("incomplete " + name); sys.exit(1)
aside = [n for n in os.listdir(d) if "corrupt" in n]
if aside:
    print("set aside: " + ", ".join(aside)); sys.exit(1)
PY
}

lost=0
saves_seen=0
for i in $(seq 1 "$trials"); do
  dotnet "$game" --headless --script "$work/saves.txt" --data-dir "$data" >/dev/null 2>"$work/err" &
  pid=$!
  # Past the loading road (about half a second of real time headless), into the saves.
  sleep "$(python3 -c 'import random; print(round(random.uniform(0.6, 2.5), 3))')"
  kill -KILL "$pid" 2>/dev/null
  wait "$pid" 2>/dev/null
  if [ -f "$data/GameStateData.plist.bak" ]; then saves_seen=$((saves_seen + 1)); fi
  if ! why=$(check); then
    lost=$((lost + 1))
    echo "trial $i: $why"
  fi
done
echo "kills during saves: $trials, with a backup on disk after: $saves_seen, lost or broken: $lost"
echo "intact: $((trials - lost)) of $trials"
(( lost == 0 ))
