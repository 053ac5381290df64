#!/usr/bin/env bash
# Beat detection benchmark. Real drum one-shots on known times under real music beds
# (make-corpus.py: the "tune" set the spectrum's constants were chosen on, the "check" set never
# tuned on) and the synthesised songs of make-songs.sh, scored with mir_eval's onset F at ±50 ms:
# the rising beats of `versefold beats` at the default slider (60 fps, and the lowest F at 30 fps,
# the export's rate), beside aubioonset (its default detector) and aubiotrack on the same files in
# the same run. "lag" is the mean time from a kick to the rising beat matched with it.
#   bench/beats/run.sh [--speed G] [--threshold T]
# VERSEFOLD is the command that runs the app; by default the bench project's copy of the beats
# command is built and used. CORPUS keeps the generated audio in a folder of your choice.
set -euo pipefail
here="$(cd "$(dirname "$0")" && pwd)"
root="$(cd "$here/../.." && pwd)"
work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT
corpus="${CORPUS:-$work/corpus}"
py=/usr/bin/python3

if [ -z "${VERSEFOLD:-}" ]; then
  dotnet build "$root/bench/Versefold.Bench" -c Release --nologo -v quiet >/dev/null
  VERSEFOLD="dotnet $root/bench/Versefold.Bench/bin/Release/net10.0/Versefold.Bench.dll"
fi
[ -f "$corpus/tune/rock.kicks" ] || $py "$here/make-corpus.py" "$corpus/tune" --set tune
[ -f "$corpus/check/rock.kicks" ] || $py "$here/make-corpus.py" "$corpus/check" --set check
[ -f "$corpus/synth/pop120.kicks" ] || "$here/make-songs.sh" "$corpus/synth" >/dev/null

audio_of() {
  local f
  for f in "${1%.kicks}".wav "${1%.kicks}".mp3; do [ -f "$f" ] && { echo "$f"; return; }; done
}

rising() { $VERSEFOLD beats --song "$1" "${@:2}" | awk '$2 == "rising" { print $1 }'; }

printf "%-6s %-26s %5s | %6s %6s %6s %6s | %6s %6s | %9s %9s\n" set file kicks F P R lag F30 lag30 aubioonset aubiotrack
: >"$work/f"; : >"$work/f30"; : >"$work/fo"; : >"$work/ft"
for set in tune check synth; do
  for truth in "$corpus/$set"/*.kicks; do
    song="$(audio_of "$truth")"; name="$(basename "$truth" .kicks)"
    rising "$song" "$@" >"$work/ours"
    rising "$song" "$@" --fps 30 >"$work/ours30"
    aubioonset -i "$song" 2>/dev/null >"$work/onset"
    aubiotrack -i "$song" 2>/dev/null >"$work/track"
    read -r f p r _ n lag < <($py "$here/score.py" "$truth" "$work/ours")
    read -r f30 _ _ _ _ lag30 < <($py "$here/score.py" "$truth" "$work/ours30")
    read -r fo _ < <($py "$here/score.py" "$truth" "$work/onset")
    read -r ft _ < <($py "$here/score.py" "$truth" "$work/track")
    printf "%-6s %-26s %5d | %6.3f %6.3f %6.3f %6.1f | %6.3f %6.1f | %9.3f %9.3f\n" \
      "$set" "$name" "$n" "$f" "$p" "$r" "$lag" "$f30" "$lag30" "$fo" "$ft"
    echo "$set $f" >>"$work/f"; echo "$set $f30" >>"$work/f30"
    echo "$set $fo" >>"$work/fo"; echo "$set $ft" >>"$work/ft"
  done
done
summary() { awk -v s="$2" '$1 == s { n++; t += $2; if (n == 1 || $2 < m) m = $2 } END { printf "mean %.3f lowest %.3f", t / n, m }' "$1"; }
for set in tune check synth; do
  echo "$set: versefold $(summary "$work/f" $set) (30 fps: $(summary "$work/f30" $set)); aubioonset $(summary "$work/fo" $set); aubiotrack $(summary "$work/ft" $set)"
done
echo "goal: F >= 0.90 on every file at 60 fps, mean >= 0.95; rising beats 16-35 ms after the kick"
