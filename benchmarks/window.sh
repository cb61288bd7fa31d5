#!/usr/bin/env bash
# usage: benchmarks/window.sh [LEVEL] [SECONDS] [ROUNDS] [SEED]
#
# The game's window against a bare program, side by side under a virtual display. Each round plays the game with
# the built-in player from level LEVEL (default 11) for SECONDS of real time (default 15), with no frame cap and
# silent (a null sound device), then runs benchmarks/Orvandel.WindowReference (the game's lit shader on as many
# meshes as the game draws a frame, one draw each, no frame cap) for as long; ROUNDS rounds in turn (default 3).
# Prints per round and program: frames per second, the p50 / p99 / max of a frame's work, the processor time per
# frame (all threads, from the kernel's count) and the time from the process's start to its first frame; then the
# medians of the ratios game / reference over the rounds.
set -euo pipefail
level=${1:-11}; seconds=${2:-15}; rounds=${3:-3}; seed=${4:-1}
root=$(cd "$(dirname "$0")/.." && pwd)
cd "$root"

need=()
command -v xvfb-run >/dev/null || need+=(xvfb xauth)
[ -x /usr/bin/time ] || need+=(time)
if [ ${#need[@]} -gt 0 ]; then echo "window.sh needs: ${need[*]} (apt-get install ${need[*]})" >&2; exit 1; fi

dotnet build src/Orvandel -c Release -v quiet -nologo >/dev/null
dotnet build benchmarks/Orvandel.WindowReference -c Release -v quiet -nologo >/dev/null
game=src/Orvandel/bin/Release/net10.0/Orvandel
reference=benchmarks/Orvandel.WindowReference/bin/Release/net10.0/Orvandel.WindowReference

work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
printf 'pcm.!default { type null }\nctl.!default { type hw card 0 }\n' >"$work/alsa.conf"
export ALSA_CONFIG_PATH="$work/alsa.conf"

# run NAME PROGRAM ARGS…: the program in a fresh virtual display; its summary line in $work/NAME.out, "user system"
# processor seconds in $work/NAME.cpu.
run() {
    local name=$1; shift
    xvfb-run -a -s "-screen 0 1280x800x24" /usr/bin/time -f '%U %S' -o "$work/$name.cpu" "$@" >"$work/$name.out" 2>"$work/$name.err" || {
        echo "$name failed:" >&2; tail -n 20 "$work/$name.err" >&2; exit 1; }
}
field() { { grep -o "\"$1\":[0-9.]*" "$2" || true; } | head -n 1 | cut -d: -f2; }
# figures FILE-STEM: fps p50 p99 max cpu-ms-per-frame start-ms
figures() {
    local out="$work/$1.out" cpu="$work/$1.cpu" frames
    frames=$(field frames "$out")
    awk -v f="$frames" -v w="$(field wall_seconds "$out")" -v p50="$(field frame_ms_p50 "$out")" \
        -v p99="$(field frame_ms_p99 "$out")" -v max="$(field frame_ms_max "$out")" -v start="$(field start_ms "$out")" \
        -v cpu="$(awk '{ print $1 + $2 }' "$cpu")" \
        'BEGIN { printf "%.1f %.2f %.2f %.2f %.2f %.0f\n", f / w, p50, p99, max, cpu * 1000 / f, start }'
}
median() { sort -g | awk '{ v[NR] = $1 } END { if (NR == 0) print "-"; else print (NR % 2) ? v[(NR + 1) / 2] : (v[NR / 2] + v[NR / 2 + 1]) / 2 }'; }

printf '%-6s %-10s %6s %8s %8s %8s %11s %9s %6s\n' round program fps p50_ms p99_ms max_ms cpu_ms/frame start_ms draws
: >"$work/ratios"
for r in $(seq 1 "$rounds"); do
    data="$work/data-$r"
    mkdir -p "$data"
    # No frame cap (and so no vsync), as the reference has none.
    echo '{ "settings.frameCap": -1 }' >"$data/prefs.json"
    run game "$game" --skip-splash --bot --seed "$seed" --start-level "$level" --quit-after "$seconds" --data-dir "$data"
    # The game's own draw count when its summary tells it, otherwise the count of its frame at level 11.
    draws=$(field draws "$work/game.out"); draws=$(printf '%.0f' "${draws:-150}")
    run reference "$reference" "$draws" "$seconds"
    read -r gfps gp50 gp99 gmax gcpu gstart < <(figures game)
    read -r rfps rp50 rp99 rmax rcpu rstart < <(figures reference)
    printf '%-6s %-10s %6s %8s %8s %8s %11s %9s %6s\n' "$r" game "$gfps" "$gp50" "$gp99" "$gmax" "$gcpu" "$gstart" "$draws"
    printf '%-6s %-10s %6s %8s %8s %8s %11s %9s %6s\n' "$r" reference "$rfps" "$rp50" "$rp99" "$rmax" "$rcpu" "$rstart" "$draws"
    awk -v a="$gfps" -v b="$rfps" -v c="$gp50" -v d="$rp50" -v e="$gp99" -v f="$rp99" -v g="$gcpu" -v h="$rcpu" -v i="$gstart" -v j="$rstart" \
        'BEGIN { printf "%.3f %.3f %.3f %.3f %.3f\n", a / b, c / d, e / f, g / h, i / j }' >>"$work/ratios"
done
col() { awk -v c="$1" '{ print $c }' "$work/ratios" | median; }
echo "game / reference, medians of $rounds rounds at level $level: fps $(col 1), p50 $(col 2), p99 $(col 3), cpu per frame $(col 4), start to first frame $(col 5)"
