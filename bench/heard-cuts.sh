#!/usr/bin/env bash
# Where the hit sounds of a perfect run are heard against their notes in the song, in the window, as
# a listener would hear them: the sound server's monitor is recorded while the window plays a level,
# and each hit is placed against the song heard around it, beside a headless recording of the same
# run. Once on a quiet machine and once with every core busy.
#
#   bench/heard-cuts.sh               # the working tree
#   bench/heard-cuts.sh BEFORE_REF    # BEFORE_REF and the working tree, one after the other
#
# It builds Release itself, starts a private virtual display and a private sound server with a
# silent sink, and needs xvfb, pulseaudio (with its utilities: parec) and jq. SONG (default 10);
# CONDITIONS (default "quiet loaded") picks which of the two runs are made; KEEP=DIR keeps the
# recordings there.
set -euo pipefail
cd "$(dirname "$0")/.."
root=$(pwd)
song=${SONG:-10}
scratch=$(mktemp -d /tmp/cadence-heard.XXXXXX)
keep=${KEEP:-}
pids=()
load_pids=()
stop_load() {
  for pid in "${load_pids[@]}"; do kill "$pid" 2>/dev/null || true; done
  load_pids=()
}
cleanup() {
  stop_load
  for pid in "${pids[@]}"; do kill "$pid" 2>/dev/null || true; done
  [ -n "${pulse_pid:-}" ] && kill "$pulse_pid" 2>/dev/null || true
  [ -n "${before_tree:-}" ] && git -C "$root" worktree remove --force "$before_tree" >/dev/null 2>&1 || true
  if [ -n "$keep" ]; then
    mkdir -p "$keep"
    cp -r "$scratch"/before "$scratch"/after "$keep"/ 2>/dev/null || true
  fi
  rm -rf "$scratch"
}
trap cleanup EXIT

ready=$scratch/xvfb-ready
mkfifo "$ready"
Xvfb -screen 0 1920x1080x24 -noreset -displayfd 3 3>"$ready" >/dev/null 2>&1 &
pids+=($!)
read -r -t 30 number <"$ready"
export DISPLAY=":$number"
pulse_home=$scratch/pulse
mkdir -p "$pulse_home"
HOME="$pulse_home" XDG_RUNTIME_DIR="$pulse_home" pulseaudio -n --daemonize=yes --exit-idle-time=-1 \
  -L "module-null-sink sink_name=heard rate=48000" -L module-native-protocol-unix >/dev/null 2>&1
export PULSE_SERVER="unix:$pulse_home/pulse/native"
pulse_pid=$(cat "$pulse_home/pulse/pid")

dotnet build -c Release bench/Cadence.Benchmarks --nologo -v quiet >/dev/null
analyse() { dotnet run -c Release --no-build --project "$root/bench/Cadence.Benchmarks" -- heard-cuts "$@"; }

busy() { # every core spinning until stop_load
  local i
  for i in $(seq "$(nproc)"); do
    sh -c 'while :; do :; done' &
    load_pids+=($!)
  done
}

measure() { # label tree
  local label=$1 tree=$2 out=$scratch/$1
  mkdir -p "$out"
  dotnet build -c Release "$tree/src/Cadence" --nologo -v quiet >/dev/null
  local program=$tree/src/Cadence/bin/Release/net10.0/cadence.dll
  dotnet "$program" export-chart --song "$song" --data-dir "$out/export" >"$out/chart.json"
  dotnet "$program" export-audio --song "$song" --out "$out/song.wav" --data-dir "$out/export" >/dev/null
  dotnet "$program" play --headless --song "$song" --autoplay perfect --json --record-audio "$out/headless.wav" \
    --data-dir "$out/headless" >/dev/null

  local condition
  for condition in ${CONDITIONS:-quiet loaded}; do
    [ "$condition" = loaded ] && busy
    # The recorder must not lose audio to the load itself.
    nice -n -15 parec -d heard.monitor --format=s16le --rate=48000 --channels=2 --latency-msec=50 >"$out/$condition.raw" &
    local recorder=$!
    # The window's play prints its result once the result screen settles and goes on until closed.
    timeout 150 dotnet "$program" play --song "$song" --autoplay perfect --json --data-dir "$out/window-$condition" \
      >"$out/window-$condition.log" 2>&1 &
    local game=$!
    local waited=0
    until grep -q '^{"song"' "$out/window-$condition.log" 2>/dev/null || [ $waited -ge 150 ]; do
      sleep 1
      waited=$((waited + 1))
    done
    kill "$game" 2>/dev/null || true
    wait "$game" 2>/dev/null || true
    kill -INT "$recorder" 2>/dev/null || true
    wait "$recorder" 2>/dev/null || true
    stop_load
    echo "== $label, $condition: $(grep '^{"song"' "$out/window-$condition.log" | jq -c '{frames, driftMs, frameMs}')"
    analyse "$out/chart.json" "$out/song.wav" "$out/$condition.raw" "$out/headless.wav"
  done
}

if [ $# -ge 1 ]; then
  before_tree=$scratch/before
  git worktree add --detach "$before_tree" "$1" >/dev/null 2>&1
  measure before "$before_tree"
fi
measure after "$root"
