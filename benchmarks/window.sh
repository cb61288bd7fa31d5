#!/usr/bin/env bash
# usage: benchmarks/window.sh [LEVEL] [SECONDS] [ROUNDS] [SEED]
#
# The game's window against a bare program, side by side under a virtual display. Each round plays the game with
# the built-in player from level LEVEL (default 11) for SECONDS of real time (default 15), with no frame cap and
# silent (a null sound device), then runs benchmarks/Orvandel.WindowReference (the game's lit shader on as many
# meshes as the game draws a frame, one draw each, no frame cap) for as long, twice: "reference" draws small boxes,
# "loaded" draws flat tiles holding as many triangles as the game's frame and covering the whole window as the
# game's picture does; ROUNDS rounds in turn (default 3).
# Prints per round and program: frames per second, the p50 / p99 / max of a frame's work, the processor time per
# frame (all threads, from the kernel's count), the time from the process's start to its first frame, the draws and
# triangles per frame; then the medians of the ratios game / reference and game / loaded over the rounds.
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
# figures FILE-STEM: fps p50 p99 max cpu-ms-per-frame start-ms triangles
figures() {
    local out="$work/$1.out" cpu="$work/$1.cpu" frames
    frames=$(field frames "$out")
    awk -v f="$frames" -v w="$(field wall_seconds "$out")" -v p50="$(field frame_ms_p50 "$out")" \
        -v p99="$(field frame_ms_p99 "$out")" -v max="$(field frame_ms_max "$out")" -v start="$(field start_ms "$out")" \
        -v cpu="$(awk '{ print $1 + $2 }' "$cpu")" -v tri="$(field triangles "$out")" \
        'BEGIN { printf "%.1f %.2f %.2f %.2f %.2f %.0f %.0f\n", f / w, p50, p99, max, cpu * 1000 / f, start, tri }'
}
ratios() {
    awk -v a="$1" -v b="$2" -v c="$3" -v d="$4" -v e="$5" -v f="$6" -v g="$7" -v h="$8" -v i="$9" -v j="${10}" \
        'BEGIN { printf "%.3f %.3f %.3f %.3f %.3f\n", a / b, c / d, e / f, g / h, i / j }'
}
median() { sort -g | awk '{ v[NR] = $1 } END { if (NR == 0) print "-"; else print (NR % 2) ? v[(NR + 1) / 2] : (v[NR / 2] + v[NR / 2 + 1]) / 2 }'; }

line='%-6s %-10s %6s %8s %8s %8s %11s %9s %6s %9s\n'
printf "$line" round program fps p50_ms p99_ms max_ms cpu_ms/frame start_ms draws triangles
: >"$work/ratios"
: >"$work/loaded-ratios"
for r in $(seq 1 "$rounds"); do
    data="$work/data-$r"
    mkdir -p "$data"
    # No frame cap (and so no vsync), as the reference has none.
    echo '{ "settings.frameCap": -1 }' >"$data/prefs.json"
    run game "$game" --skip-splash --bot --seed "$seed" --start-level "$level" --quit-after "$seconds" --data-dir "$data"
    # The game's own draw count when its summary tells it, otherwise the count of its frame at level 11.
    draws=$(field draws "$work/game.out"); draws=$(printf '%.0f' "${draws:-150}")
    triangles=$(field triangles "$work/game.out"); triangles=$(printf '%.0f' "${triangles:-30000}")
    run reference "$reference" "$draws" "$seconds"
    run loaded "$reference" "$draws" "$seconds" --triangles "$triangles"
    read -r gfps gp50 gp99 gmax gcpu gstart gtri < <(figures game)
    read -r rfps rp50 rp99 rmax rcpu rstart rtri < <(figures reference)
    read -r lfps lp50 lp99 lmax lcpu lstart ltri < <(figures loaded)
    printf "$line" "$r" game "$gfps" "$gp50" "$gp99" "$gmax" "$gcpu" "$gstart" "$draws" "$gtri"
    printf "$line" "$r" reference "$rfps" "$rp50" "$rp99" "$rmax" "$rcpu" "$rstart" "$draws" "$rtri"
    printf "$line" "$r" loaded "$lfps" "$lp50" "$lp99" "$lmax" "$lcpu" "$lstart" "$draws" "$ltri"
    # fps, p50, p99, cpu per frame, start
    ratios "$gfps" "$rfps" "$gp50" "$rp50" "$gp99" "$rp99" "$gcpu" "$rcpu" "$gstart" "$rstart" >>"$work/ratios"
    ratios "$gfps" "$lfps" "$gp50" "$lp50" "$gp99" "$lp99" "$gcpu" "$lcpu" "$gstart" "$lstart" >>"$work/loaded-ratios"
done
col() { awk -v c="$1" '{ print $c }' "$2" | median; }
for kind in reference loaded; do
    file="$work/ratios"; [ "$kind" = loaded ] && file="$work/loaded-ratios"
    echo "game / $kind, medians of $rounds rounds at level $level: fps $(col 1 "$file"), p50 $(col 2 "$file"), p99 $(col 3 "$file"), cpu per frame $(col 4 "$file"), start to first frame $(col 5 "$file")"
done
