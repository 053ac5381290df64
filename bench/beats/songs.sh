#!/usr/bin/env bash
# Real songs: the first two minutes of every planetblupi-music-ogg song, unfiltered. Rising beats
# a minute of `versefold beats` at the beats slider's bottom, middle (the default) and top,
# against the song's tempo by aubiotrack over the same two minutes; the goal is a default
# between 0.5x and 2.5x the tempo on every song.
#   bench/beats/songs.sh [--speed G]
set -euo pipefail
here="$(cd "$(dirname "$0")" && pwd)"
root="$(cd "$here/../.." && pwd)"
work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT
seconds=120
if [ -z "${VERSEFOLD:-}" ]; then
  dotnet build "$root/bench/Versefold.Bench" -c Release --nologo -v quiet >/dev/null
  VERSEFOLD="dotnet $root/bench/Versefold.Bench/bin/Release/net10.0/Versefold.Bench.dll"
fi
per_minute() { $VERSEFOLD beats --song "$1" "${@:2}" | awk -v s=$seconds '$2 == "rising" { n++ } END { printf "%.1f", 60 * n / s }'; }
printf "%-14s %7s | %8s %8s %8s | %7s\n" song tempo "slider 1" "10" "19" ratio
for song in /usr/share/planetblupi/music/*.ogg; do
  name="$(basename "$song" .ogg)"
  ffmpeg -hide_banner -loglevel error -y -t $seconds -i "file:$song" "$work/$name.wav"
  tempo=$(aubiotrack -i "$work/$name.wav" 2>/dev/null | awk 'NR > 1 { s += $1 - p; n++ } { p = $1 } END { printf "%.1f", 60 * n / s }')
  low=$(per_minute "$work/$name.wav" --threshold 1 "$@")
  mid=$(per_minute "$work/$name.wav" "$@")
  high=$(per_minute "$work/$name.wav" --threshold 19 "$@")
  printf "%-14s %7s | %8s %8s %8s | %7s\n" "$name" "$tempo" "$low" "$mid" "$high" "$(awk -v a="$mid" -v t="$tempo" 'BEGIN { printf "%.2f", a / t }')"
done
