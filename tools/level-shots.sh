#!/usr/bin/env bash
# Window screenshots of every level: at its start, and after a minute of the balance simulator's casual player,
# with a contact sheet of each set. Needs a display or Xvfb (xvfb-run). Usage: tools/level-shots.sh [OUT_DIR]
set -euo pipefail
root="$(cd "$(dirname "$0")/.." && pwd)"
out="$(realpath -m "${1:-$root/out/level-shots}")"
work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT
mkdir -p "$out"
dotnet build -c Release "$root/src/Sandpins" -v q -nologo >/dev/null
dotnet build -c Release "$root/tools/Sandpins.Balance" -v q -nologo >/dev/null
balance() { dotnet run -c Release --no-build --project "$root/tools/Sandpins.Balance" -- "$@"; }
# The boards as the casual player has them on its first frame of the level and after 60 s of game time.
balance --policies casual --no-out --cap-minutes 1.02 --save-after 0 "$work/start" >/dev/null || true  # 1: not won in a minute, as expected
balance --policies casual --no-out --cap-minutes 1.02 --save-after 60 "$work/minute" >/dev/null || true
echo '{"steps":[{"at":0.5,"tap":"Play"}]}' > "$work/play.json"
shoot() { # saved folder, picture
    local data="$work/run-$(basename "$2" .png)"
    cp -r "$1" "$data"
    xvfb-run -a dotnet run -c Release --no-build --project "$root/src/Sandpins" -- --data-dir "$data" \
        --script "$work/play.json" --seconds 2.5 --window 360x640 --screenshot "$2" --quiet >/dev/null 2>&1
}
for n in $(seq 1 16); do
    shoot "$work/start/Level$n-casual" "$out/Level$n-start.png" &
    shoot "$work/minute/Level$n-casual" "$out/Level$n-minute.png" &
    if (( n % 4 == 0 )); then wait; fi
done
wait
balance sheet "$out/start.png" 8 $(for n in $(seq 1 16); do echo "$out/Level$n-start.png"; done) >/dev/null
balance sheet "$out/minute.png" 8 $(for n in $(seq 1 16); do echo "$out/Level$n-minute.png"; done) >/dev/null
echo "wrote $out/Level1-start.png … Level16-minute.png, start.png and minute.png"
