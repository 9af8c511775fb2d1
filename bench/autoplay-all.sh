#!/usr/bin/env bash
# Plays every level in both modes headless with the playthrough driver, one after another, and prints how
# each went and the total wall time. Usage: bench/autoplay-all.sh [path/to/castaway.dll]
set -u
dll=${1:-$(dirname "$0")/../src/Castaway.Desktop/bin/Release/net10.0/castaway.dll}
data=$(mktemp -d)
trap 'rm -rf "$data"' EXIT
failed=0
start=$(date +%s.%N)
for mode in 0 1; do
  for level in $(seq 0 13); do
    t0=$(date +%s.%N)
    line=$(dotnet "$dll" --headless --data-dir "$data/$mode-$level" --level "$level" --mode "$mode" --autoplay 2>/dev/null | grep -E "^level [0-9]+ mode" | tail -1)
    rc=${PIPESTATUS[0]}
    t1=$(date +%s.%N)
    [ "$rc" = 0 ] || failed=$((failed + 1))
    printf '%-45s exit %s  %5.2f s\n' "${line:-level $level mode $mode: no result}" "$rc" "$(echo "$t1 - $t0" | bc)"
  done
done
end=$(date +%s.%N)
printf 'all 28 in %.1f s, %d not completed\n' "$(echo "$end - $start" | bc)" "$failed"
