#!/usr/bin/env bash
# The desktop stress battle against the raw Raylib loop drawing as many 48 px sprites as the battle has enemies,
# interleaved (the game at N, then the raw loop at N, for every N, round after round), so that a busy machine slows
# both alike. Prints each run and the ratios (game / raw) of the median and the p95 frame.
#
#   scripts/stress-vs-raw.sh [--rounds R] [--seconds S] [--size PX] [--display :D] [--rawbench DIR] [--no-build] N...
#
# DIR is a checkout of the raw loop (rawbench: Program.cs and its project); it is copied to a temporary folder and
# built there with one more figure printed, its p95, taken as the stress run takes its own. Needs an X display (the
# default starts Xvfb on a free number) and leaves nothing behind.
set -euo pipefail
root=$(cd "$(dirname "$0")/.." && pwd)
rounds=3 seconds=10 size=48 display= rawsrc="$root/../shared/rawbench" build=1
sizes=()
while [ $# -gt 0 ]; do
    case "$1" in
        --rounds) rounds=$2; shift 2 ;;
        --seconds) seconds=$2; shift 2 ;;
        --size) size=$2; shift 2 ;;
        --display) display=$2; shift 2 ;;
        --rawbench) rawsrc=$2; shift 2 ;;
        --no-build) build=0; shift ;;
        -h|--help) sed -n '2,10p' "$0" | sed 's/^# \{0,1\}//'; exit 0 ;;
        *) sizes+=("$1"); shift ;;
    esac
done
[ ${#sizes[@]} -gt 0 ] || sizes=(300 2000 10000)
[ -f "$rawsrc/Program.cs" ] || { echo "stress-vs-raw: no raw loop at $rawsrc (give --rawbench DIR)" >&2; exit 2; }

work=$(mktemp -d)
xvfb_pid=
cleanup() {
    [ -n "$xvfb_pid" ] && kill "$xvfb_pid" 2>/dev/null || true
    rm -rf "$work"
}
trap cleanup EXIT

if [ -z "$display" ]; then
    for d in $(seq 140 199); do
        [ -e "/tmp/.X11-unix/X$d" ] || [ -e "/tmp/.X$d-lock" ] && continue
        Xvfb ":$d" -screen 0 1280x1400x24 >/dev/null 2>&1 &
        xvfb_pid=$!
        display=":$d"
        sleep 1
        break
    done
fi
[ -n "$display" ] || { echo "stress-vs-raw: no free display" >&2; exit 2; }

# The raw loop, unchanged but for a p95 beside its median (the same index into the sorted frames as the stress run).
cp -r "$rawsrc/." "$work/raw"
chmod -R u+w "$work/raw"
rm -rf "$work/raw/bin" "$work/raw/obj"
sed -i 's|^double median = .*|&\ndouble p95 = frames.Count > 0 ? frames[Math.Min(frames.Count - 1, (int)(frames.Count * 0.95))] : double.NaN;|' "$work/raw/Program.cs"
sed -i 's|fps={1000 / median:F1}|& p95_ms={p95:F3}|' "$work/raw/Program.cs"
grep -q 'p95_ms=' "$work/raw/Program.cs" || { echo "stress-vs-raw: the raw loop's output line was not found" >&2; exit 2; }
dotnet build "$work/raw" -c Release -v quiet -nologo -o "$work/raw/out" >/dev/null
[ "$build" = 1 ] && dotnet build "$root/src/Desktop" -c Release -v quiet -nologo >/dev/null
game="$root/src/Desktop/bin/Release/net10.0/Desktop"
mkdir -p "$work/cache"

field() { sed -n "s/.*$1 \([0-9.]*\) ms.*/\1/p"; }
ratio() { awk -v a="$1" -v b="$2" 'BEGIN { if (b > 0) printf "%.2f", a / b; else print "-" }'; }

summary="$work/summary"
echo "machine: $(nproc) cores, $(uptime | sed 's/.*load average/load average/')"
for r in $(seq 1 "$rounds"); do
    for n in "${sizes[@]}"; do
        data=$(mktemp -d -p "$work")
        out=$(DISPLAY=$display XDG_DATA_HOME=$data XDG_CACHE_HOME=$work/cache "$game" --stress "$n" --seconds "$seconds" 2>/dev/null | grep '^stress' || true)
        line=$(grep '^stress:' <<<"$out" || true)
        gm=$(field median <<<"$line"); gp=$(field p95 <<<"$line")
        raw=$(DISPLAY=$display "$work/raw/out/rawbench" "$n" "$seconds" "$size" 2>/dev/null | grep '^rawbench' || true)
        rm_=$(sed -n 's/.*median_ms=\([0-9.]*\).*/\1/p' <<<"$raw"); rp=$(sed -n 's/.*p95_ms=\([0-9.]*\).*/\1/p' <<<"$raw")
        echo "round $r, N $n: ${line:-stress: no result}"
        grep '^stress split' <<<"$out" | sed 's/^/    /' || true
        echo "    ${raw:-rawbench: no result}"
        if [ -n "$gm" ] && [ -n "$rm_" ]; then
            echo "    ratio median $(ratio "$gm" "$rm_")x, p95 $(ratio "$gp" "$rp")x    ($(uptime | sed 's/.*load average: //'))"
            echo "$r $n $gm $gp $rm_ $rp" >>"$summary"
        fi
    done
done

echo
echo "N       round  game median/p95 ms   raw median/p95 ms    median  p95"
sort -n -k2 -k1 "$summary" 2>/dev/null | while read -r r n gm gp rm_ rp; do
    printf "%-7s %-6s %8s / %-8s   %8s / %-8s   %5sx  %5sx\n" "$n" "$r" "$gm" "$gp" "$rm_" "$rp" "$(ratio "$gm" "$rm_")" "$(ratio "$gp" "$rp")"
done
