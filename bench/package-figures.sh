#!/usr/bin/env bash
# The player archive's figures: its packed and unpacked size, and the cold start from launching the unpacked game
# to its first window frame (the game's own firstFrameSeconds, process start to the first frame presented).
#   usage: bench/package-figures.sh [--archive FILE.tar.gz] [--runs N]
# Without --archive it builds the linux-x64 archive first. Each start is a fresh process with a fresh profile, as
# a new player's first launch; the first start is the first one after unpacking. Needs xvfb-run without a display.
set -euo pipefail
cd "$(dirname "$0")/.."
archive="" runs=5
while [[ $# -gt 0 ]]; do
  case "$1" in
    --archive) archive=${2:?--archive needs a file}; shift ;;
    --runs) runs=${2:?--runs needs a number}; shift ;;
    *) echo "package-figures.sh: unknown option '$1'." >&2; exit 2 ;;
  esac
  shift
done
[[ "$runs" =~ ^[1-9][0-9]*$ ]] || { echo "package-figures.sh: --runs needs a positive number." >&2; exit 2; }

tmp=$(mktemp -d)
trap 'rm -rf "$tmp"' EXIT
if [[ -z "$archive" ]]; then
  ./package.sh linux-x64 --out "$tmp/dist" >/dev/null
  archive=$(ls "$tmp"/dist/sideways-*-linux-x64.tar.gz)
fi
[[ -f "$archive" ]] || { echo "package-figures.sh: no archive '$archive'." >&2; exit 1; }

mkdir -p "$tmp/unpacked"
tar -xzf "$archive" -C "$tmp/unpacked"
game=$(ls -d "$tmp"/unpacked/*/)
packed=$(stat -c %s "$archive")
unpacked=$(du -sb "$game" | cut -f1)

display=()
[[ -n "${DISPLAY:-}" ]] || display=(xvfb-run -a -s "-screen 0 1920x1080x24")
cat > "$tmp/starts.sh" <<'INNER'
game=$1 tmp=$2 runs=$3
for i in $(seq 1 "$runs"); do
  home="$tmp/home$i"; mkdir -p "$home"
  env -i DISPLAY="$DISPLAY" XAUTHORITY="${XAUTHORITY:-}" HOME="$home" XDG_DATA_HOME="$home/data" XDG_STATE_HOME="$home/state" PATH=/usr/bin:/bin \
    "$game/sideways" --frames 1 --report "$home/report.json" >/dev/null 2>&1 || { echo "start $i failed" >&2; exit 1; }
  sed -nE 's/.*"firstFrameSeconds": *([0-9.]+).*/\1/p' "$home/report.json"
done
INNER
"${display[@]}" bash "$tmp/starts.sh" "$game" "$tmp" "$runs" > "$tmp/firsts.txt"
[[ $(wc -l < "$tmp/firsts.txt") -eq $runs ]] || { echo "package-figures.sh: a start reported no first frame." >&2; exit 1; }

first=$(head -1 "$tmp/firsts.txt")
sort -n "$tmp/firsts.txt" | awk -v first="$first" -v packed="$packed" -v unpacked="$unpacked" -v name="$(basename "$archive")" '
  { t[NR] = $1 }
  END {
    n = NR
    median = (n % 2) ? t[(n + 1) / 2] : (t[n / 2] + t[n / 2 + 1]) / 2
    mb = unpacked / 1048576
    printf "archive            %s\n", name
    printf "packed             %.1f MB\n", packed / 1048576
    printf "unpacked           %.1f MB   (goal <= 120 MB: %s)\n", mb, mb <= 120 ? "met" : "MISSED"
    printf "first frame        first start %.3f s, median %.3f s, slowest %.3f s of %d   (goal <= 0.6 s: %s)\n",
      first, median, t[n], n, median <= 0.6 ? "met" : "MISSED"
  }'
