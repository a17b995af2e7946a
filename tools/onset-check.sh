#!/usr/bin/env bash
# How well each song's regular notes sit on sounds a listener hears: an onset detector that nobody
# here tuned (Debian's aubio tools, complex-domain, 1024-sample window, 128-sample hop, its default
# threshold) runs over the song's exported audio, and the share of regular notes with a detected
# onset within 5 ms is printed per song, with the time of the first note.
#   tools/onset-check.sh [SONG ...]      (all twelve songs by default)
# Needs: aubio-tools (apt-get install aubio-tools), python3.
set -euo pipefail
cd "$(dirname "$0")/.."
command -v aubioonset >/dev/null || { echo "onset-check: aubioonset not found (apt-get install aubio-tools)" >&2; exit 1; }
songs=("$@"); [ ${#songs[@]} -gt 0 ] || songs=(1 2 3 4 5 6 7 8 9 10 11 12)
work=$(mktemp -d /tmp/cadence-onsets.XXXXXX); trap 'rm -rf "$work"' EXIT
dotnet build -c Release --nologo -v q src/Cadence >/dev/null
cadence=(dotnet src/Cadence/bin/Release/net10.0/cadence.dll)
for s in "${songs[@]}"; do
  "${cadence[@]}" export-audio --song "$s" --out "$work/$s.wav" >/dev/null
  "${cadence[@]}" export-chart --song "$s" >"$work/$s.chart.json"
  aubioonset -i "$work/$s.wav" -O complex -B 1024 -H 128 >"$work/$s.onsets"
done
python3 - "$work" "${songs[@]}" <<'PY'
import json, sys, bisect, statistics
work, songs = sys.argv[1], sys.argv[2:]
print("| song | notes | within 5 ms | share | median offset ms | first note s | missed (first 6, s) |")
print("|---|---|---|---|---|---|---|")
for s in songs:
    chart = json.load(open(f"{work}/{s}.chart.json"))
    rate = chart["sampleRate"]
    notes = [e["startSample"] / rate for e in chart["events"] if e["payload"] != "forbidden"]
    onsets = sorted(float(x) for x in open(f"{work}/{s}.onsets").read().split())
    near, offsets, missed = 0, [], []
    for t in notes:
        i = bisect.bisect_left(onsets, t)
        d = min((onsets[j] - t for j in (i - 1, i) if 0 <= j < len(onsets)), key=abs, default=1e9)
        if abs(d) <= 0.005:
            near += 1; offsets.append(d * 1000)
        else:
            missed.append(t)
    med = statistics.median(offsets) if offsets else float("nan")
    print(f"| {s} | {len(notes)} | {near} | {near / len(notes):.2f} | {med:+.1f} | {min(notes):.2f} | {', '.join(f'{t:.2f}' for t in missed[:6])} |")
PY
