#!/usr/bin/env bash
# How heavy the game's build is: the size of the program's output folder and the content builder's
# peak memory, for a clean content build (nothing in the audio cache, so every song is rendered) and
# for one that takes the songs from the cache. Builds the game first.
#
#   bash bench/measure-build.sh [Debug|Release]
#
# Prints one line per figure. Needs GNU time (/usr/bin/time, the "time" package) for the memory.
set -euo pipefail
cd "$(dirname "$0")/.."

config=${1:-Debug}
output="src/Cadence/bin/$config/net10.0"
builder="src/Cadence.Content/bin/$config/net10.0/cadence-content.dll"

if [ ! -x /usr/bin/time ]; then
  echo "measure-build: /usr/bin/time (GNU time) is needed to read the peak memory; install the 'time' package." >&2
  exit 1
fi

dotnet build --nologo -v quiet -c "$config" src/Cadence >/dev/null

size_kb=$(du -sk "$output" | cut -f1)
natives_kb=$( (du -sk "$output/runtimes" 2>/dev/null || echo 0) | cut -f1)
content_kb=$(du -sk "$output/Content" | cut -f1)
bundles_kb=$(du -sk "$output/StreamingAssets" | cut -f1)

scratch=$(mktemp -d /tmp/cadence-measure-build.XXXXXX)
trap 'rm -rf "$scratch"' EXIT

# The content build as src/Cadence/Content.targets runs it, into a scratch folder.
content_build() {
  /usr/bin/time -f '%M %e' -o "$scratch/time" \
    dotnet "$builder" build --out "$scratch/out" --content content --bundles "$scratch/bundles" --cache "$scratch/cache" >/dev/null
  read -r peak_kb seconds <"$scratch/time"
  echo "$peak_kb $seconds"
}

read -r cold_kb cold_s < <(content_build)
rm -rf "$scratch/out" "$scratch/bundles"
read -r warm_kb warm_s < <(content_build)

mb() { awk -v kb="$1" 'BEGIN { printf "%.1f MB", kb / 1024 }'; }

echo "output ($output): $(mb "$size_kb") (native libraries $(mb "$natives_kb"), Content/ $(mb "$content_kb"), bundles $(mb "$bundles_kb"))"
echo "content build, every song rendered: peak $(mb "$cold_kb") resident, ${cold_s} s"
echo "content build, songs from the cache: peak $(mb "$warm_kb") resident, ${warm_s} s"
