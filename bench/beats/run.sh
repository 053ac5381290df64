#!/usr/bin/env bash
# Beat detection benchmark: synthesised songs with known kick times; the rising beats of
# `versefold beats` and the onsets of `aubioonset -O energy` scored by F-measure at ±50 ms.
#   bench/beats/run.sh [--speed G] [--threshold T] [--fps N]    (passed on to versefold beats)
# Set VERSEFOLD to the command that runs the app; by default the bench project's copy of the
# beats command is built and used.
set -euo pipefail
here="$(cd "$(dirname "$0")" && pwd)"
root="$(cd "$here/../.." && pwd)"
songs="${SONGS:-$(mktemp -d)}"
work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT
tol=0.05

if [ -z "${VERSEFOLD:-}" ]; then
  dotnet build "$root/bench/Versefold.Bench" -c Release --nologo -v quiet >/dev/null
  VERSEFOLD="dotnet $root/bench/Versefold.Bench/bin/Release/net10.0/Versefold.Bench.dll"
fi
[ -f "$songs/pop120.kicks" ] || "$here/make-songs.sh" "$songs"

printf "%-16s %6s %6s %6s %6s   %s\n" song kicks F P R "aubio energy F (P R)"
worst=1
for truth in "$songs"/*.kicks; do
  name="$(basename "$truth" .kicks)"
  for file in "$songs/$name".wav "$songs/$name".mp3; do [ -f "$file" ] && break; done
  $VERSEFOLD beats --song "$file" "$@" | awk '$2 == "rising" { print $1 }' >"$work/$name.ours"
  aubioonset -O energy -i "$file" 2>/dev/null >"$work/$name.aubio"
  read -r f p r _ _ n < <(awk -v tol=$tol -f "$here/fmeasure.awk" "$truth" "$work/$name.ours")
  read -r af ap ar _ _ _ < <(awk -v tol=$tol -f "$here/fmeasure.awk" "$truth" "$work/$name.aubio")
  printf "%-16s %6d %6.3f %6.3f %6.3f   %.3f (%.3f %.3f)\n" "$name" "$n" "$f" "$p" "$r" "$af" "$ap" "$ar"
  worst=$(awk -v a="$worst" -v b="$f" 'BEGIN{print (b < a) ? b : a}')
done
echo "lowest F of versefold beats: $worst (goal 0.97 on every song)"
