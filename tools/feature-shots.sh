#!/usr/bin/env bash
# Window screenshots of the income map, the achievements screen and card, and the money notations, in a portrait and
# a landscape window, with a contact sheet. Needs a display or Xvfb (xvfb-run).
# Usage: tools/feature-shots.sh [OUT_DIR]
set -euo pipefail
root="$(cd "$(dirname "$0")/.." && pwd)"
out="$(realpath -m "${1:-$root/out/feature-shots}")"
work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT
mkdir -p "$out"
dotnet build -c Release "$root/src/Sandpins" -v q -nologo >/dev/null
dotnet build -c Release "$root/tools/Sandpins.Balance" -v q -nologo >/dev/null
game="$root/src/Sandpins/bin/Release/net10.0/Sandpins"
# Level 1 played a little: a route dug down past the first pin, a pin and balls bought, a merge.
play='{"at":0.3,"click":"Play"},
 {"at":1.0,"drag":{"from":{"world":[0,4.4]},"to":{"world":[0,1]},"seconds":1.0}},
 {"at":2.3,"drag":{"from":{"world":[0,1]},"to":{"world":[1.5,-1]},"seconds":1.0}},
 {"at":3.6,"drag":{"from":{"world":[1.5,-1]},"to":{"world":[1.5,-4.4]},"seconds":1.0}},
 {"at":5.0,"drag":{"from":{"world":[-1.8,1,-0.5]},"to":{"world":[1.45,-2.2,-0.5]},"seconds":0.8}},
 {"at":6.5,"key":"B"},{"at":7.0,"key":"B"},{"at":7.5,"key":"B"},{"at":8.0,"key":"B"},{"at":8.5,"key":"P"},
 {"at":9.5,"drag":{"from":{"world":[-1.8,1,-0.5]},"to":{"world":[0.05,0.3,-0.5]},"seconds":0.8}},{"at":10.5,"key":"M"}'
declare -A screens=(
  [income-map]="$play"',{"at":40,"key":"H"}'
  [achievements]="$play"',{"at":40,"key":"Escape"},{"at":40.5,"click":"PauseAchievements"},{"at":41,"click":"AchievementsNext"}'
  [achievement-card]='{"at":0.3,"click":"Play"},{"at":41,"drag":{"from":{"world":[0,4.4]},"to":{"world":[0,1]},"seconds":0.6}}'
  [notation-full]="$play"',{"at":40,"key":"Escape"},{"at":40.5,"click":"PauseSettings"},{"at":41,"click":"SettingNotation"}'
  [notation-scientific]="$play"',{"at":39,"key":"Escape"},{"at":39.3,"click":"PauseSettings"},{"at":39.6,"click":"SettingNotation"},{"at":39.9,"click":"SettingNotation"},{"at":40.5,"key":"Escape"},{"at":40.8,"key":"Escape"}'
)
shoot() { # window, screen
    local data="$work/$1-$2"
    mkdir -p "$data"
    echo "{\"steps\":[${screens[$2]}]}" > "$data/play.json"
    xvfb-run -a "$game" --data-dir "$data" --window "$1" --set tutComplete=1 --set coin=1234567 --seed 3 \
        --script "$data/play.json" --seconds 42 --screenshot "$out/$1-$2.png" --quiet >/dev/null 2>&1
}
for window in 540x960 1280x720; do
    for screen in "${!screens[@]}"; do shoot "$window" "$screen" & done
done
wait
dotnet run -c Release --no-build --project "$root/tools/Sandpins.Balance" -- sheet "$out/features.png" 5 \
    "$out"/540x960-{income-map,achievements,achievement-card,notation-full,notation-scientific}.png >/dev/null
echo "wrote $out"
