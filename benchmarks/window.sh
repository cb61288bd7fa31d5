#!/usr/bin/env bash
# usage: benchmarks/window.sh [LEVEL] [SECONDS] [ROUNDS]
# Plays the game with the built-in player at LEVEL (default 11) in a window under a virtual display, uncapped and
# silent, then runs the bare reference program (benchmarks/WindowReference: the game's shader on N boxes, one draw
# each) at the game's own draw count for as long, ROUNDS times in turn (default 3); prints each pair and the ratio
# of the game's frames per second to the reference's, with both p99 frame times, and the medians of the ratios.
set -euo pipefail
level=${1:-11}; seconds=${2:-15}; rounds=${3:-3}
root=$(cd "$(dirname "$0")/.." && pwd)
cd "$root"
dotnet build src/Orvandel -c Release -v quiet -nologo >/dev/null
dotnet build benchmarks/WindowReference -c Release -v quiet -nologo >/dev/null
game=src/Orvandel/bin/Release/net10.0/Orvandel
reference=benchmarks/WindowReference/bin/Release/net10.0/WindowReference
tmp=$(mktemp -d); trap 'rm -rf "$tmp"' EXIT
echo 'pcm.!default { type null }' >"$tmp/alsa.conf"
export ALSA_CONFIG_PATH="$tmp/alsa.conf"
x() { xvfb-run -a -s "-screen 0 1280x800x24" "$@"; }
field() { grep -o "\"$1\":[0-9.]*" <<<"$2" | cut -d: -f2; }

ratios=()
for r in $(seq 1 "$rounds"); do
  data="$tmp/data$r"; mkdir -p "$data"
  # The frame cap off, as the reference has none.
  echo '{ "settings.frameCap": -1 }' >"$data/prefs.json"
  g=$(x "$game" --skip-splash --bot --seed "$r" --start-level "$level" --quit-after "$seconds" --data-dir "$data" 2>/dev/null | grep '^summary')
  draws=$(field draws "$g"); n=$(printf '%.0f' "$draws")
  ref=$(x "$reference" "$n" "$seconds" 2>/dev/null | grep '^reference')
  gfps=$(awk -v f="$(field frames "$g")" -v w="$(field wall_seconds "$g")" 'BEGIN { printf "%.1f", f / w }')
  rfps=$(awk -v f="$(field frames "$ref")" -v w="$(field wall_seconds "$ref")" 'BEGIN { printf "%.1f", f / w }')
  ratio=$(awk -v a="$gfps" -v b="$rfps" 'BEGIN { printf "%.2f", a / b }')
  ratios+=("$ratio")
  echo "round $r: level $level, $draws draws: game $gfps fps (p50 $(field frame_ms_p50 "$g") ms, p99 $(field frame_ms_p99 "$g") ms)," \
       "reference $rfps fps (p50 $(field frame_ms_p50 "$ref") ms, p99 $(field frame_ms_p99 "$ref") ms): ratio $ratio"
done
median=$(printf '%s\n' "${ratios[@]}" | sort -n | awk '{ v[NR] = $1 } END { print (NR % 2) ? v[(NR + 1) / 2] : (v[NR / 2] + v[NR / 2 + 1]) / 2 }')
echo "median ratio of frames per second, game to reference: $median"
