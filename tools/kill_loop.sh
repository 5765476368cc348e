#!/usr/bin/env bash
# Kills the game with SIGKILL while it saves, N times, and checks after every kill that the saved
# game and its backup are whole property lists that Python's plistlib reads, and that the game never
# had to set a broken file aside. Each run plays headless: consent, the loading road, then the game
# going to the background and back over and over, which writes the saved game every time.
# With "purchases" the runs buy gold packs instead, one after another, from a saved game rich in
# money, and every kill must leave the money and the gold agreeing on how many packs were bought.
# With "first" every run is a first start on an empty data folder, killed at any moment of its
# start-up: the saved game copied from the shipped one must never stand on disk without its backup.
#   tools/kill_loop.sh [N=100] [saves|purchases|first]
set -uo pipefail
cd "$(dirname "$0")/.."
trials=${1:-100}
mode=${2:-saves}
case "$mode" in saves|purchases|first) ;; *) echo "usage: $0 [N] [saves|purchases|first]" >&2; exit 2 ;; esac
dotnet build -c Release src/Marksman.Desktop -v q -nologo >/dev/null || exit 1
game=src/Marksman.Desktop/bin/Release/net10.0/Marksman.dll
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
data="$work/data"
{
  echo "frames 2"
  echo "click Accept Button"
  echo "wait 11"
  if [ "$mode" = purchases ]; then
    echo "click Plus Button"
    echo "frames 2"
    echo "click Gold Button"
    echo "wait 1"
    for _ in $(seq 1 5000); do
      echo "click Pack 0 Button"; echo "wait 0.5"
      echo "click Popup Canvas/Info PopUp/Panel/OK Button"; echo "wait 0.5"
    done
  else
    for _ in $(seq 1 20000); do echo "background"; echo "foreground"; done
  fi
} > "$work/saves.txt"

# The purchase runs start from the shipped saved game with a fortune in money.
seed() {
  mkdir -p "$data"
  python3 - "$data" <<'PY'
import plistlib, sys, os
with open("src/Marksman.Game/StreamingAssets/GameStateData.plist", "rb") as f:
    doc = plistlib.load(f)
doc["money"] = 100000000
with open(os.path.join(sys.argv[1], "GameStateData.plist"), "wb") as f:
    plistlib.dump(doc, f)
PY
}

check() {
  python3 - "$data" "$mode" <<'PY'
import plistlib, sys, os
d, mode = sys.argv[1], sys.argv[2]
saved = os.path.exists(os.path.join(d, "GameStateData.plist"))
backed = os.path.exists(os.path.join(d, "GameStateData.plist.bak"))
# A first start killed before its first write has nothing on disk yet, and nothing to lose.
if mode == "first" and not saved and not backed:
    sys.exit(0)
for name in ("GameStateData.plist", "GameStateData.plist.bak"):
    path = os.path.join(d, name)
    if not os.path.exists(path):
        if name.endswith(".bak") and not saved and mode != "first":
            continue
        print("missing " + name); sys.exit(1)
    with open(path, "rb") as f:
        doc = plistlib.load(f)
    if "money" not in doc:
        print("incomplete " + name); sys.exit(1)
    # Pack 0 trades 2500 money for 5 gold; the shipped game starts with 20 gold.
    if mode == "purchases" and (100000000 - doc["money"]) * 5 != (doc["gold"] - 20) * 2500:
        print(f"{name}: money {doc['money']} and gold {doc['gold']} disagree"); sys.exit(1)
    if mode == "purchases" and name == "GameStateData.plist":
        print((doc["gold"] - 20) // 5)
aside = [n for n in os.listdir(d) if "corrupt" in n]
if aside:
    print("set aside: " + ", ".join(aside)); sys.exit(1)
PY
}

lost=0
saves_seen=0
bought=0
for i in $(seq 1 "$trials"); do
  if [ "$mode" = purchases ]; then rm -rf "$data"; seed; fi
  if [ "$mode" = first ]; then rm -rf "$data"; fi
  dotnet "$game" --headless --script "$work/saves.txt" --data-dir "$data" >/dev/null 2>"$work/err" &
  pid=$!
  # Past the loading road (about half a second of real time headless), into the saves; a first
  # start is killed anywhere from the runtime's start to the first saves.
  if [ "$mode" = first ]; then range="0.05, 1.2"; else range="0.6, 2.5"; fi
  sleep "$(python3 -c "import random; print(round(random.uniform($range), 3))")"
  kill -KILL "$pid" 2>/dev/null
  wait "$pid" 2>/dev/null
  if [ -f "$data/GameStateData.plist.bak" ]; then saves_seen=$((saves_seen + 1)); fi
  if ! why=$(check); then
    lost=$((lost + 1))
    echo "trial $i: $why"
  elif [ "$mode" = purchases ]; then
    bought=$((bought + why))
  fi
done
echo "kills during $mode: $trials, with a backup on disk after: $saves_seen, lost or broken: $lost"
[ "$mode" = purchases ] && echo "gold packs bought before the kills: $bought"
echo "intact: $((trials - lost)) of $trials"
(( lost == 0 ))
