#!/usr/bin/env bash
# Measures the game as a player runs it: a headless play of a whole song (time, memory, collections,
# drift), the window's launch to its first frame, a level played in the window (frame rate, frame
# times, drift, memory), and the size of the build output.
#
#   bench/measure-game.sh                 # the working tree
#   bench/measure-game.sh BEFORE_REF      # the working tree and BEFORE_REF side by side
#
# It builds Release itself (BEFORE_REF in a temporary worktree), starts a private virtual display and
# a private sound server with a silent sink when none is given, and needs xvfb, pulseaudio and jq.
# SONG (default 10) and RUNS (default 5) can be set in the environment.
set -euo pipefail
cd "$(dirname "$0")/.."
root=$(pwd)
song=${SONG:-10}
runs=${RUNS:-5}
scratch=$(mktemp -d /tmp/cadence-measure.XXXXXX)
pids=()
cleanup() {
  for pid in "${pids[@]}"; do kill "$pid" 2>/dev/null || true; done
  [ -n "${pulse_pid:-}" ] && kill "$pulse_pid" 2>/dev/null || true
  [ -n "${before_tree:-}" ] && git -C "$root" worktree remove --force "$before_tree" >/dev/null 2>&1 || true
  rm -rf "$scratch"
}
trap cleanup EXIT

if [ -z "${DISPLAY:-}" ]; then
  ready=$scratch/xvfb-ready
  mkfifo "$ready"
  Xvfb -screen 0 1920x1080x24 -noreset -displayfd 3 3>"$ready" >/dev/null 2>&1 &
  pids+=($!)
  read -r -t 30 number <"$ready"
  export DISPLAY=":$number"
fi
if [ -z "${PULSE_SERVER:-}" ]; then
  pulse_home=$scratch/pulse
  mkdir -p "$pulse_home"
  HOME="$pulse_home" XDG_RUNTIME_DIR="$pulse_home" pulseaudio -n --daemonize=yes --exit-idle-time=-1 \
    -L "module-null-sink rate=48000" -L module-native-protocol-unix >/dev/null 2>&1
  export PULSE_SERVER="unix:$pulse_home/pulse/native"
  pulse_pid=$(cat "$pulse_home/pulse/pid")
fi

build() { # tree -> path of the built program
  dotnet build -c Release "$1/src/Cadence" --nologo -v quiet >/dev/null
  echo "$1/src/Cadence/bin/Release/net10.0/cadence.dll"
}

median() { sort -n | awk '{ v[NR] = $1 } END { print (NR % 2) ? v[(NR + 1) / 2] : (v[NR / 2] + v[NR / 2 + 1]) / 2 }'; }

measure() { # label program
  local label=$1 program=$2 out=$scratch/$1
  mkdir -p "$out"
  local times=() i
  for i in $(seq "$runs"); do
    local start end
    start=$(date +%s.%N)
    /usr/bin/time -f %M -o "$out/headless-rss-$i" dotnet "$program" play --headless --song "$song" --autoplay perfect --json \
      --data-dir "$out/headless-data-$i" >"$out/headless-$i.json"
    end=$(date +%s.%N)
    times+=("$(echo "$end - $start" | bc)")
  done
  local headless_s headless_rss
  headless_s=$(printf '%s\n' "${times[@]}" | median)
  headless_rss=$(cat "$out"/headless-rss-* | median)

  local first=()
  for i in $(seq "$runs"); do
    local start end
    start=$(date +%s.%N)
    dotnet "$program" screenshot "$out/first-$i.png" --after 0 --data-dir "$out/first-data-$i" >/dev/null 2>&1
    end=$(date +%s.%N)
    first+=("$(echo "$end - $start" | bc)")
  done
  local first_s
  first_s=$(printf '%s\n' "${first[@]}" | median)

  # The window's play prints its result once the result screen settles and goes on until closed.
  /usr/bin/time -f %M -o "$out/window-rss" timeout 150 dotnet "$program" play --song "$song" --autoplay perfect --json \
    --data-dir "$out/window-data" >"$out/window.log" 2>&1 || true
  grep '^{"song"' "$out/window.log" | tail -1 >"$out/window.json" || true

  local size
  size=$(du -sm "$(dirname "$program")" | cut -f1)

  jq -n --arg name "$label" --argjson hs "$headless_s" \
    --argjson hrssm "$headless_rss" --argjson first "$first_s" --argjson size "$size" \
    --argjson wrss "$(tail -1 "$out/window-rss" | grep -Eo '^[0-9]+$' || echo null)" \
    --slurpfile headless "$out/headless-1.json" --slurpfile window "$out/window.json" '{
      "label": $name,
      "headless play, whole process (s, median)": $hs,
      "headless peak resident (MB, median)": ($hrssm / 1024 | floor),
      "headless driftMs": ($headless[0].driftMs // null),
      "headless gc": ($headless[0].gc // null),
      "window launch to first frame and exit (s, median)": $first,
      "window fps": (if $window[0] then ($window[0].frames / $window[0].simSeconds * 10 | round / 10) else null end),
      "window frameMs": ($window[0].frameMs // null),
      "window driftMs": ($window[0].driftMs // null),
      "window gc": ($window[0].gc // null),
      "window peak resident (MB)": (if $wrss then ($wrss / 1024 | floor) else null end),
      "build output (MB)": $size
    }' >"$out/summary.json"
  cat "$out/summary.json"
}

results=()
if [ $# -ge 1 ]; then
  before_tree=$scratch/before
  git worktree add --detach "$before_tree" "$1" >/dev/null 2>&1
  results+=("$(measure before "$(build "$before_tree")")")
fi
results+=("$(measure after "$(build "$root")")")
printf '%s\n' "${results[@]}" | jq -s '.'
