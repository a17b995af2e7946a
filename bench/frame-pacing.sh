#!/usr/bin/env bash
# Plays song 10 by itself in a real window (Xvfb) with a real-time sound server and prints the
# level's frame-time figures from `play --json`, quiet and then with every core kept busy.
# Usage: bench/frame-pacing.sh [quiet|loaded|both]   (a Release build first: dotnet build -c Release)
# CADENCE_DLL picks another build of the game (to compare one with another on the same machine).
set -euo pipefail
cd "$(dirname "$0")/.."
mode=${1:-both}
work=$(mktemp -d /tmp/cadence-frames.XXXXXX)
display=${FRAMES_DISPLAY:-:94}
game=$(realpath "${CADENCE_DLL:-src/Cadence/bin/Release/net10.0/cadence.dll}")

cleanup() {
  [ -n "${xvfb_pid:-}" ] && kill "$xvfb_pid" 2>/dev/null || true
  [ -n "${pulse_pid:-}" ] && kill "$pulse_pid" 2>/dev/null || true
  for p in "${load_pids[@]:-}"; do [ -n "$p" ] && kill "$p" 2>/dev/null || true; done
  rm -rf "$work"
}
trap cleanup EXIT
load_pids=()

if ! [ -e "/tmp/.X11-unix/X${display#:}" ]; then
  Xvfb "$display" -screen 0 1920x1080x24 -noreset >/dev/null 2>&1 &
  xvfb_pid=$!
  sleep 1
fi

mkdir -p "$work/pulse-home"
HOME="$work/pulse-home" XDG_RUNTIME_DIR="$work/pulse-home" pulseaudio -n --daemonize=yes --exit-idle-time=-1 \
  -L "module-null-sink rate=48000" -L module-native-protocol-unix >/dev/null 2>&1
pulse_pid=$(cat "$work/pulse-home/pulse/pid")

play() {
  local data="$work/data-$1" out="$work/out-$1"
  DISPLAY="$display" PULSE_SERVER="unix:$work/pulse-home/pulse/native" timeout 150 \
    dotnet "$game" play --song 10 --autoplay perfect --json --data-dir "$data" >"$out" 2>/dev/null &
  local running=$!
  # The game stays on its result screen after printing: the JSON line is all this needs.
  while kill -0 "$running" 2>/dev/null && ! grep -q '^{' "$out"; do sleep 0.5; done
  kill "$running" 2>/dev/null || true
  wait "$running" 2>/dev/null || true
  grep -m1 '^{' "$out"
}

report() {
  python3 -c '
import json, sys
r = json.loads(sys.stdin.read())
f = r["frameMs"]
print("%s: %d level frames, %.2f fps, median %.3f ms, p99 %.3f ms, max %.3f ms, %d late; whole run %.2f fps; drift %s"
      % (sys.argv[1], f["frames"], f["fps"], f["median"], f["p99"], f["max"], f["over"], r["frames"] / r["simSeconds"], r["driftMs"]))
' "$1"
}

if [ "$mode" = quiet ] || [ "$mode" = both ]; then
  play quiet | report quiet
fi

if [ "$mode" = loaded ] || [ "$mode" = both ]; then
  for _ in $(seq "$(nproc)"); do yes >/dev/null & load_pids+=($!); done
  play loaded | report loaded
fi
