#!/usr/bin/env bash
# Window screenshots of the cards, the side offers and every panel, in a portrait, a landscape and an 800x600 window
# at 100 % and 200 % text, with a contact sheet per window and text size. Needs a display or Xvfb (xvfb-run).
# Usage: tools/layout-shots.sh [OUT_DIR]
set -euo pipefail
root="$(cd "$(dirname "$0")/.." && pwd)"
out="$(realpath -m "${1:-$root/out/layout-shots}")"
work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT
mkdir -p "$out"
dotnet build -c Release "$root/src/Sandpins" -v q -nologo >/dev/null
dotnet build -c Release "$root/tools/Sandpins.Balance" -v q -nologo >/dev/null
game="$root/src/Sandpins/bin/Release/net10.0/Sandpins"
echo '{ "OfferFrequency": 1 }' > "$work/rc.json"
# What each picture shows, as the steps after Play: a bought ball and pin (a waiting card, the drag hint) on a board
# short of coins (the video controls), or a panel opened from the pause menu.
pause='{"at":1.8,"key":"Escape"}'
declare -A screens=(
  [cards]='{"at":0.5,"key":"B"},{"at":0.7,"key":"B"},{"at":0.9,"key":"P"}'
  [pause]="$pause"
  [settings]="$pause"',{"at":2.0,"click":"PauseSettings"}'
  [controls]="$pause"',{"at":2.0,"click":"PauseControls"}'
  [statistics]="$pause"',{"at":2.0,"click":"PauseStatistics"}'
  [achievements]="$pause"',{"at":2.0,"click":"PauseAchievements"}'
  [backups]="$pause"',{"at":2.0,"click":"PauseBackups"},{"at":2.2,"click":"BackupNow"}'
  [export]="$pause"',{"at":2.0,"click":"PauseExport"},{"at":2.2,"click":"ExportBoard"}'
  [question]='{"at":1.8,"key":"R"}'
  [offer]='{"at":1.5,"click":"SideExtraBalls"}'
)
shoot() { # window, text, screen
    local data="$work/$1-$2-$3"
    mkdir -p "$data"
    echo "{\"steps\":[{\"at\":0.1,\"click\":\"Play\"},${screens[$3]}]}" > "$data/play.json"
    xvfb-run -a "$game" --data-dir "$data" --window "$1" --set tutComplete=1 --set uiScale="$2" --set coin=260 \
        --set mergeCount=19 --remote-config "$work/rc.json" --script "$data/play.json" --seconds 5 \
        --screenshot "$out/$1-$2-$3.png" --quiet >/dev/null 2>&1
}
for window in 540x960 1280x720 800x600; do
    for text in 100 200; do
        for screen in "${!screens[@]}"; do shoot "$window" "$text" "$screen" & done
        wait
        dotnet run -c Release --no-build --project "$root/tools/Sandpins.Balance" -- sheet "$out/sheet-$window-$text.png" 5 \
            $(for screen in cards offer question pause settings controls statistics achievements backups export; do echo "$out/$window-$text-$screen.png"; done) >/dev/null
    done
done
echo "wrote $out/WINDOW-TEXT-SCREEN.png and a sheet-WINDOW-TEXT.png of each"
