#!/usr/bin/env bash
# Coverage-guided fuzzing of the game's readers: builds the fuzz targets, instruments the game's
# assemblies, seeds each target from the shipped files and runs afl-fuzz on each for a bounded
# number of executions or minutes, then sorts and shrinks what it found and prints a line per reader.
#
#   tools/fuzz/run.sh [--execs N] [--minutes M] [--jobs J] [--instances K] [--out DIR] [TARGET...]
#
# Each target stops at N executions (default 1,000,000) or M minutes (default 20), whichever comes
# first. At most J fuzzers run at once (default 8); K instances share one target's corpus (default 1)
# and its executions add up. Findings are shrunk into OUT/findings/TARGET/; nothing in the
# repository changes. Not part of the build or the tests.
set -euo pipefail

here="$(cd "$(dirname "${BASH_SOURCE[0]}")" && pwd)"
repo="$(cd "$here/../.." && pwd)"
execs=1000000
minutes=20
jobs=8
instances=1
out="$here/out"
targets=()
while [[ $# -gt 0 ]]; do
  case "$1" in
    --execs) execs="$2"; shift 2 ;;
    --minutes) minutes="$2"; shift 2 ;;
    --jobs) jobs="$2"; shift 2 ;;
    --instances) instances="$2"; shift 2 ;;
    --out) out="$2"; shift 2 ;;
    -h|--help) sed -n '2,12p' "$0" | sed 's/^# \{0,1\}//'; exit 0 ;;
    -*) echo "run.sh: unknown option $1" >&2; exit 2 ;;
    *) targets+=("$1"); shift ;;
  esac
done
all=(settings save preferences manifest bundle chart layout audio tables)
[[ ${#targets[@]} -gt 0 ]] || targets=("${all[@]}")
for t in "${targets[@]}"; do
  [[ " ${all[*]} " == *" $t "* ]] || { echo "run.sh: no target '$t'; the targets are ${all[*]}" >&2; exit 2; }
done

command -v afl-fuzz >/dev/null || { echo "run.sh: afl-fuzz is missing (apt-get install -y afl++)" >&2; exit 2; }
sharpfuzz="$out/tool/sharpfuzz"
if [[ ! -x "$sharpfuzz" ]]; then
  dotnet tool install --tool-path "$out/tool" SharpFuzz.CommandLine --version 2.3.0 >/dev/null
fi

echo "== building the fuzz targets (and the game's content, when it is not built yet)"
dotnet build "$here/Cadence.Fuzz/Cadence.Fuzz.csproj" -c Release -nologo -v quiet >"$out.build.log" 2>&1 \
  || { cat "$out.build.log" >&2; exit 1; }
rm -f "$out.build.log"
built="$here/Cadence.Fuzz/bin/Release/net10.0"

# Two copies: a plain one that sorts and shrinks findings outside the fuzzer, and one whose game
# assemblies report coverage to it (instrumented code runs only under afl-fuzz).
rm -rf "$out/plain" "$out/afl" "$out/seeds" "$out/runs" "$out/findings" "$out/scratch"
mkdir -p "$out/runs" "$out/findings" "$out/scratch"
cp -r "$built" "$out/plain"
cp -r "$built" "$out/afl"
for assembly in Cadence.Engine.dll Cadence.Game.dll cadence.dll Concentus.dll; do
  "$sharpfuzz" "$out/afl/$assembly"
done

echo "== seeds from the shipped files"
export CADENCE_FUZZ_SCRATCH="$out/scratch"
dotnet "$out/plain/Cadence.Fuzz.dll" seeds "$repo" "$out/plain/StreamingAssets" "$out/seeds"

export AFL_SKIP_BIN_CHECK=1 AFL_NO_UI=1 AFL_NO_AFFINITY=1 AFL_SKIP_CPUFREQ=1 AFL_FAST_CAL=1 \
  AFL_I_DONT_CARE_ABOUT_MISSING_CRASHES=1 AFL_SUPPRESS_ERROR_MESSAGES=1
# Runaway memory ends in an out-of-memory crash instead of starving the machine.
export DOTNET_GCHeapHardLimit=0x40000000

per_instance=$(( (execs + instances - 1) / instances ))
seconds=$(( minutes * 60 ))
echo "== fuzzing ${targets[*]}: up to $execs executions or $minutes min each, $instances instance(s) per target, $jobs at once"
running=0
for t in "${targets[@]}"; do
  for i in $(seq 1 "$instances"); do
    if [[ $i -eq 1 ]]; then role=(-M main); else role=(-S "s$i"); fi
    dictionary=()
    case "$t" in settings|save|preferences|chart|layout|tables) dictionary=(-x "$here/json.dict") ;; esac
    while [[ $running -ge $jobs ]]; do wait -n || true; running=$((running - 1)); done
    afl-fuzz -i "$out/seeds/$t" -o "$out/runs/$t" "${role[@]}" -t 2000 -m none -E "$per_instance" -V "$seconds" "${dictionary[@]}" \
      -- "$out/afl/Cadence.Fuzz" run "$t" >"$out/runs/$t.$i.log" 2>&1 &
    running=$((running + 1))
  done
done
wait || true

stat() { grep -E "^$2 +:" "$1" | sed 's/.*: *//'; }
echo "== results"
printf '%-12s %12s %8s %8s %8s %10s  %s\n' reader executions crashes hangs seconds execs/s findings
status=0
for t in "${targets[@]}"; do
  total=0; crashes=0; hangs=0; time=0
  for stats in "$out/runs/$t"/*/fuzzer_stats; do
    [[ -f "$stats" ]] || continue
    total=$((total + $(stat "$stats" execs_done)))
    crashes=$((crashes + $(stat "$stats" saved_crashes)))
    hangs=$((hangs + $(stat "$stats" saved_hangs)))
    run=$(stat "$stats" run_time); [[ $run -gt $time ]] && time=$run
  done
  [[ -n "$(ls "$out/runs/$t"/*/fuzzer_stats 2>/dev/null)" ]] || { echo "$t: afl-fuzz did not start; see $out/runs/$t.1.log" >&2; status=1; continue; }

  # Sort the crashes by what they throw and where, and shrink the smallest of each kind.
  mkdir -p "$out/findings/$t"
  kinds=0
  mapfile -t crashed < <(ls -Sr "$out/runs/$t"/*/crashes/id:* 2>/dev/null || true)
  if [[ ${#crashed[@]} -gt 0 ]]; then
    dotnet "$out/plain/Cadence.Fuzz.dll" check "$t" "${crashed[@]}" >"$out/findings/$t/crashes.tsv" || true
    declare -A seen=()
    while IFS=$'\t' read -r file kind signature message; do
      [[ "$kind" == Finding && -z "${seen[$signature]:-}" ]] || continue
      seen[$signature]=1; kinds=$((kinds + 1))
      name="$(printf '%s' "$signature" | sha1sum | cut -c1-10)"
      if line=$(dotnet "$out/plain/Cadence.Fuzz.dll" minimize "$t" "$file" "$out/findings/$t/$name.input"); then
        printf '%s\n' "$(cut -f2- <<<"$line" | cut -c1-400)" >"$out/findings/$t/$name.txt"
      else
        cp "$file" "$out/findings/$t/$name.input"; printf '%s: %s\n' "$signature" "$message" >"$out/findings/$t/$name.txt"
      fi
    done <"$out/findings/$t/crashes.tsv"
    unset seen
  fi
  # A hang is one again outside the fuzzer when it still runs after ten seconds.
  for file in "$out/runs/$t"/*/hangs/id:*; do
    [[ -f "$file" ]] || continue
    name="hang-$(sha1sum "$file" | cut -c1-10)"
    cp "$file" "$out/findings/$t/$name.input"
    if timeout 10 dotnet "$out/plain/Cadence.Fuzz.dll" check "$t" "$file" >/dev/null; then
      echo "slow under the fuzzer only: it reads in under 10 s alone" >"$out/findings/$t/$name.txt"
    else
      echo "hang: still reading after 10 s (or a finding: see check)" >"$out/findings/$t/$name.txt"
    fi
    kinds=$((kinds + 1))
  done
  rate=$(( time > 0 ? total / time : 0 ))
  printf '%-12s %12d %8d %8d %8d %10d  %d kind(s)\n' "$t" "$total" "$crashes" "$hangs" "$time" "$rate" "$kinds"
  for text in "$out/findings/$t"/*.txt; do
    [[ -f "$text" ]] && printf '    %s: %s\n' "$(basename "$text" .txt)" "$(head -c 300 "$text")"
  done
  [[ $crashes -eq 0 && $hangs -eq 0 ]] || status=1
done
rm -rf "$out/scratch"
exit $status
