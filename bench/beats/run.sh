#!/usr/bin/env bash
# Beat detection benchmark: synthesised songs with known kick times; the rising beats of
# `versefold beats` and the onsets of `aubioonset -O energy` scored by F-measure at ±50 ms.
# The table is at the command's defaults (60 fps) with any options given; a last line gives
# the lowest F at 30 fps, the export's frame rate.
#   bench/beats/run.sh [--speed G] [--threshold T]
# VERSEFOLD is the command that runs the app; by default the bench project's copy of the beats
# command is built and used. SONGS keeps the synthesised songs in a folder of your choice.
set -euo pipefail
here="$(cd "$(dirname "$0")" && pwd)"
root="$(cd "$here/../.." && pwd)"
work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT
songs="${SONGS:-$work/songs}"
tol=0.05

if [ -z "${VERSEFOLD:-}" ]; then
  dotnet build "$root/bench/Versefold.Bench" -c Release --nologo -v quiet >/dev/null
  VERSEFOLD="dotnet $root/bench/Versefold.Bench/bin/Release/net10.0/Versefold.Bench.dll"
fi
[ -f "$songs/pop120.kicks" ] || "$here/make-songs.sh" "$songs"

song_file() {
  local f
  for f in "$songs/$1".wav "$songs/$1".mp3; do [ -f "$f" ] && { echo "$f"; return; }; done
}

# score NAME OUT ARGS…: "F P R matched detected true" of the rising beats
score() {
  local name="$1" out="$2"; shift 2
  $VERSEFOLD beats --song "$(song_file "$name")" "$@" | awk '$2 == "rising" { print $1 }' >"$out"
  awk -v tol=$tol -f "$here/fmeasure.awk" "$songs/$name.kicks" "$out"
}

lowest() { sort -n | head -1; }

printf "%-16s %6s %6s %6s %6s   %s\n" song kicks F P R "aubio energy F (P R)"
: >"$work/f60"; : >"$work/f30"
for truth in "$songs"/*.kicks; do
  name="$(basename "$truth" .kicks)"
  read -r f p r _ _ n < <(score "$name" "$work/ours" "$@")
  aubioonset -O energy -i "$(song_file "$name")" 2>/dev/null >"$work/aubio"
  read -r af ap ar _ _ _ < <(awk -v tol=$tol -f "$here/fmeasure.awk" "$truth" "$work/aubio")
  printf "%-16s %6d %6.3f %6.3f %6.3f   %.3f (%.3f %.3f)\n" "$name" "$n" "$f" "$p" "$r" "$af" "$ap" "$ar"
  echo "$f" >>"$work/f60"
  score "$name" "$work/ours30" "$@" --fps 30 | cut -d' ' -f1 >>"$work/f30"
done
echo "lowest F of versefold beats: $(lowest <"$work/f60") at 60 fps, $(lowest <"$work/f30") at 30 fps (goal 0.97 on every song)"
