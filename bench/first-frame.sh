#!/usr/bin/env bash
# Times the window's launch: from starting the program to its first frame on screen (the log's
# "first frame" line, stamped to the millisecond) and to the end of the process, for
# `cadence screenshot --after 0`, over RUNS launches (default 7), and prints the medians.
#
#   bench/first-frame.sh                       # the Release build of the working tree
#   CADENCE_DLL=/other/cadence.dll bench/first-frame.sh
#   bench/first-frame.sh DOTNET_TieredPGO=0    # extra environment for the runtime, to compare settings
#
# Starts a private virtual display and sound server (silent sink) unless DISPLAY / PULSE_SERVER are set.
set -euo pipefail
cd "$(dirname "$0")/.."
game=$(realpath "${CADENCE_DLL:-src/Cadence/bin/Release/net10.0/cadence.dll}")
runs=${RUNS:-7}
work=$(mktemp -d /tmp/cadence-first-frame.XXXXXX)
cleanup() {
  [ -n "${xvfb_pid:-}" ] && kill "$xvfb_pid" 2>/dev/null || true
  [ -n "${pulse_pid:-}" ] && kill "$pulse_pid" 2>/dev/null || true
  rm -rf "$work"
}
trap cleanup EXIT

if [ -z "${DISPLAY:-}" ]; then
  ready=$work/xvfb-ready
  mkfifo "$ready"
  Xvfb -screen 0 1920x1080x24 -noreset -displayfd 3 3>"$ready" >/dev/null 2>&1 &
  xvfb_pid=$!
  read -r -t 30 number <"$ready"
  export DISPLAY=":$number"
fi
if [ -z "${PULSE_SERVER:-}" ]; then
  mkdir -p "$work/pulse"
  HOME="$work/pulse" XDG_RUNTIME_DIR="$work/pulse" pulseaudio -n --daemonize=yes --exit-idle-time=-1 \
    -L "module-null-sink rate=48000" -L module-native-protocol-unix >/dev/null 2>&1
  export PULSE_SERVER="unix:$work/pulse/pulse/native"
  pulse_pid=$(cat "$work/pulse/pulse/pid")
fi

python3 - "$game" "$runs" "$work" "$@" <<'PY'
import datetime, os, statistics, subprocess, sys, time
game, runs, work, extra = sys.argv[1], int(sys.argv[2]), sys.argv[3], sys.argv[4:]
env = dict(os.environ)
for setting in extra:
    name, value = setting.split("=", 1)
    env[name] = value
first, whole = [], []
for i in range(runs):
    data = os.path.join(work, f"data-{i}")
    start = time.time()
    subprocess.run(["dotnet", game, "screenshot", os.path.join(data, "shot.png"), "--after", "0", "--data-dir", data],
                   env=env, stdout=subprocess.DEVNULL, stderr=subprocess.DEVNULL, check=True)
    whole.append(time.time() - start)
    with open(os.path.join(data, "cadence.log"), encoding="utf-8") as log:
        line = next(l for l in log if "the first frame is on screen" in l)
    stamp = datetime.datetime.strptime(line[:23], "%Y-%m-%d %H:%M:%S.%f").replace(tzinfo=datetime.timezone.utc)
    first.append(stamp.timestamp() - start)
print(f"first frame on screen: median {statistics.median(first):.3f} s  (" + " ".join(f"{t:.3f}" for t in sorted(first)) + ")")
print(f"launch to exit:        median {statistics.median(whole):.3f} s  (" + " ".join(f"{t:.3f}" for t in sorted(whole)) + ")")
PY
