#!/usr/bin/env bash
# Every theme's speed, headless and in a window: autoplay runs of each theme, printed as a table.
# usage: bench/themes.sh [THEMES...]        (default 1..10; needs Xvfb for the window figures)
#   headless: simulated seconds per wall second of `--autoplay --headless` (the bot's run, from Play to the finish),
#             the median of HEADLESS_RUNS runs (default 5): one run lasts about 0.15 s of wall time, so a single
#             scheduler hiccup on a shared machine moves one figure by a fifth
#   window:   1280x720 under Xvfb, frame times of the crash (from the launch to the finish screen) of WINDOW_RUNS runs
#             (default 3) pooled: median and p99,
#             and the CPU the game used per crash frame on all its threads (the software rasteriser's included):
#             work, which moves far less than wall time with the machine's load
# Run it on a quiet machine: other work on the cores moves the window figures most.
set -uo pipefail
top=$(git rev-parse --show-toplevel) || exit 1
cd "$top" || exit 1
themes=("$@"); (( ${#themes[@]} )) || themes=(1 2 3 4 5 6 7 8 9 10)
dotnet build -c Release -nologo -v q src/desktop >/dev/null || { echo "the build fails" >&2; exit 1; }
dll=$(find src/desktop -path '*/bin/Release/*' -name wreckfield.dll | head -n 1)
work=$(mktemp -d -t themes.XXXX)
trap 'rm -rf "$work"; [[ -n ${xvfb_pid:-} ]] && kill "$xvfb_pid" 2>/dev/null' EXIT
if [[ -z ${DISPLAY:-} ]] && command -v Xvfb >/dev/null; then
  for d in $(seq 300 399); do [[ -e /tmp/.X11-unix/X$d || -e /tmp/.X$d-lock ]] || break; done
  Xvfb ":$d" -screen 0 1280x720x24 >/dev/null 2>&1 & xvfb_pid=$!
  export DISPLAY=":$d"; sleep 1
fi
# Median and 99th percentile of a column of a frame log between two frame numbers.
col() { awk -v a="$2" -v b="$3" -v c="$4" '$1 >= a && $1 <= b { print $c }' "$1" | sort -n | awk '{ v[NR] = $1 } END {
  if (NR == 0) { print "- -"; exit } printf "%s %s %d\n", v[int((NR + 1) / 2)], v[int(NR * 0.99 + 0.999)], NR }'; }
printf '| theme | headless | crash frames median | p99 | CPU per frame | frames | draw calls | triangles | particles |\n|---|---|---|---|---|---|---|---|---|\n'
for n in "${themes[@]}"; do
  speeds=()
  for ((k = 0; k < ${HEADLESS_RUNS:-5}; k++)); do
    rm -rf "$work/data"; mkdir -p "$work/data"
    line=$(dotnet "$dll" --headless --autoplay --scene "Theme$n" --data-dir "$work/data" 2>/dev/null | grep '^{' | tail -n 1)
    speeds+=("$(sed -E 's/.*"simSeconds":([0-9.]+).*"wallSeconds":([0-9.]+).*/\1 \2/' <<<"$line" | awk '{ if ($2 > 0) printf "%.1f", $1 / $2 }')")
  done
  speed=$(printf '%s\n' "${speeds[@]}" | grep . | sort -n | awk '{ v[NR] = $1 } END { if (NR) printf "%.0fx", v[int((NR + 1) / 2)]; else print "-" }')
  window="- - -"; calls=""; tris=""; parts=""; cpu=""
  if [[ -n ${DISPLAY:-} ]]; then
    # The crash frames of WINDOW_RUNS runs pooled: one run's median moves by a fifth from run to run.
    : >"$work/pool"
    for ((k = 0; k < ${WINDOW_RUNS:-3}; k++)); do
      rm -rf "$work/data" "$work/frames" "$work/frames.events"; mkdir -p "$work/data"
      WRECKFIELD_FRAME_LOG="$work/frames" timeout 300 dotnet "$dll" --autoplay --scene "Theme$n" --window 1280x720 --data-dir "$work/data" >/dev/null 2>&1
      from=$(awk -F'\t' '$2 ~ /Launched!/ { print $1; exit }' "$work/frames.events" 2>/dev/null)
      to=$(awk -F'\t' '$2 ~ /Finished!/ { print $1; exit }' "$work/frames.events" 2>/dev/null)
      [[ -n $from && -n $to ]] && awk -v a="$from" -v b="$to" '$1 >= a && $1 <= b' "$work/frames" >>"$work/pool"
    done
    if [[ -s $work/pool ]]; then
      window=$(col "$work/pool" 0 1e12 2 | awk '{ printf "%.1f %.1f %d", $1, $2, $3 }')
      calls=$(col "$work/pool" 0 1e12 9 | cut -d' ' -f1)
      tris=$(col "$work/pool" 0 1e12 10 | cut -d' ' -f1)
      parts=$(col "$work/pool" 0 1e12 11 | cut -d' ' -f1)
      cpu=$(col "$work/pool" 0 1e12 14 | awk '{ printf "%.0f ms", $1 }')
    fi
  fi
  read -r med p99 count <<<"$window"
  printf '| Theme%s | %s | %s ms | %s ms | %s | %s | %s | %s | %s |\n' "$n" "$speed" "$med" "$p99" "${cpu:--}" "$count" "${calls:--}" "${tris:--}" "${parts:--}"
done
