#!/usr/bin/env bash
# Times a headless play of a whole song, phase by phase, and its peak memory, with and without a
# recording of its audio, and checks that every run played the same game.
#
#   bench/measure-headless.sh               # builds Release and measures src/Cadence's output
#   bench/measure-headless.sh DIR [DIR...]  # measures already built program folders side by side
#
# SONG (default 10) and RUNS (default 7) can be set in the environment; KEEP=1 keeps the runs'
# files. The programs take turns run by run. Prints, per program and mode, the medians of the whole
# process's wall time, of each phase the game reports and of the peak resident memory.
set -euo pipefail
cd "$(dirname "$0")/.."
song=${SONG:-10}
runs=${RUNS:-7}
scratch=$(mktemp -d /tmp/cadence-headless.XXXXXX)
trap '[ -n "${KEEP:-}" ] || rm -rf "$scratch"' EXIT

if [ $# -eq 0 ]; then
  dotnet build -c Release src/Cadence --nologo -v quiet >/dev/null
  set -- src/Cadence/bin/Release/net10.0
fi

median() { sort -n | awk '{ v[NR] = $1 } END { print (NR % 2) ? v[(NR + 1) / 2] : (v[NR / 2] + v[NR / 2 + 1]) / 2 }'; }

# What the play did, without what the machine measures as it goes.
outcome() { jq -c 'del(.gc, .phasesMs)' "$1"; }

run() { # program-folder mode(plain|record) run-number -> one run's files under $scratch/<dir index>-<mode>
  local dir=$1 mode=$2 i=$3 out=$4
  local -a extra=()
  [ "$mode" = record ] && extra=(--record-audio "$out/song-$i.wav")
  local start end
  start=$(date +%s%N)
  /usr/bin/time -f %M -o "$out/rss-$i" dotnet "$dir/cadence.dll" play --headless --song "$song" --autoplay perfect --json \
    --data-dir "$out/data-$i" "${extra[@]}" | tail -n 1 >"$out/result-$i.json"
  end=$(date +%s%N)
  echo $(((end - start) / 1000000)) >>"$out/wall"
  rm -rf "$out/data-$i" "$out/song-$i.wav"
}

report() { # program-folder mode out
  local dir=$1 mode=$2 out=$3 first i
  first=$(outcome "$out/result-1.json")
  for i in $(seq 2 "$runs"); do
    if [ "$(outcome "$out/result-$i.json")" != "$first" ]; then
      echo "run $i of $dir ($mode) played a different game from its first run:" >&2
      echo "$first" >&2
      outcome "$out/result-$i.json" >&2
      exit 1
    fi
  done

  local phases="" phase
  if jq -e '.phasesMs' "$out/result-1.json" >/dev/null; then
    for phase in launch load menus level result total; do
      phases+=" $phase $(cat "$out"/result-*.json | jq ".phasesMs.$phase" | median)"
    done
  fi
  printf '%-40s %-7s wall %5s ms  rss %6s KB %s\n' "$dir" "$mode" "$(median <"$out/wall")" "$(cat "$out"/rss-* | median)" "$phases"
  echo "  result: $first"
}

# Turn by turn, a machine that gets busier part way through weighs on each program alike.
for mode in plain record; do
  for i in $(seq "$runs"); do
    n=0
    for dir in "$@"; do
      n=$((n + 1))
      mkdir -p "$scratch/$n-$mode"
      run "$dir" "$mode" "$i" "$scratch/$n-$mode"
    done
  done
  n=0
  for dir in "$@"; do
    n=$((n + 1))
    report "$dir" "$mode" "$scratch/$n-$mode"
  done
done
