#!/usr/bin/env bash
# Synthesises the benchmark songs with ffmpeg and writes, beside each NAME.wav, NAME.kicks:
# the true kick onset times in seconds, one a line.
#
# Each song is made of a kick drum (pitch falling 150 → 45 Hz, 120 ms decay, a short click),
# a sustained bass line (a note every two beats with three harmonics, all inside the kick's
# band), hi-hats (high-passed noise bursts) and a soft chord pad.
#   make-songs.sh OUT_DIR
set -euo pipefail
out="${1:?usage: make-songs.sh OUT_DIR}"
mkdir -p "$out"
rate=48000

# bass: a note every two beats from T0 with period P, phase restarting with 5 ms fades
bass_line() {
  local t0="$1" p="$2" level="$3"
  echo "st(2,mod(t-$t0,2*$p));st(3,mod(floor((t-$t0)/(2*$p)),8));st(4,if(lt(ld(3),2),55,if(lt(ld(3),3),43.65,if(lt(ld(3),4),49,if(lt(ld(3),5),65.41,if(lt(ld(3),6),58.27,if(lt(ld(3),7),49,41.2)))))));$level*min(1,min(ld(2),2*$p-ld(2))/0.005)*(sin(2*PI*ld(4)*ld(2))+0.4*sin(4*PI*ld(4)*ld(2))+0.2*sin(6*PI*ld(4)*ld(2)))"
}

# hi-hats: noise bursts, PER_BEAT of them (high-passed later)
hat_line() {
  echo "st(5,mod(t-$1,$2/$3));0.3*(2*random(0)-1)*exp(-ld(5)/0.025)"
}

# segments: "BPM:BARS BPM:BARS …"; kicks: beat offsets inside a 4-beat bar; hats: per beat.
song() {
  local name="$1" segments="$2" kicks="$3" hats="$4" gain_db="$5" bass="$6"
  local first_bpm="${segments%%:*}"; first_bpm="${first_bpm%% *}"
  local t0 end kick_expr="" bass_expr="" hat_expr=""
  t0=$(awk -v b="$first_bpm" 'BEGIN{printf "%.9f", 4*60/b}')
  # the intro: one bar of the groove without the kick
  local p0; p0=$(awk -v b="$first_bpm" 'BEGIN{printf "%.9f", 60/b}')
  bass_expr="if(lt(t,$t0),$(bass_line 0 "$p0" "$bass"),0)+"
  hat_expr="if(lt(t,$t0),$(hat_line 0 "$p0" "$hats"),0)+"
  : >"$out/$name.kicks"
  for seg in $segments; do
    local bpm="${seg%%:*}" bars="${seg##*:}"
    local p; p=$(awk -v b="$bpm" 'BEGIN{printf "%.9f", 60/b}')
    end=$(awk -v t="$t0" -v p="$p" -v n="$bars" 'BEGIN{printf "%.9f", t+4*p*n}')
    # time since the latest kick inside this segment's bar pattern
    local tau="" o
    for o in $kicks; do
      local at; at=$(awk -v o="$o" -v p="$p" 'BEGIN{printf "%.9f", o*p}')
      if [ -z "$tau" ]; then tau="ld(0)-$at"; else tau="if(gte(ld(0),$at),ld(0)-$at,$tau)"; fi
    done
    local seg_kick="st(0,mod(t-$t0,4*$p));st(1,$tau);0.7*sin(2*PI*(45*ld(1)+3.15*(1-exp(-ld(1)/0.03))))*exp(-ld(1)/0.12)+0.15*sin(2*PI*2500*ld(1))*exp(-ld(1)/0.003)"
    # bass: note n every two beats, phase restarting with a 5 ms fade in and out
    local seg_bass; seg_bass="$(bass_line "$t0" "$p" "$bass")"
    local seg_hat; seg_hat="$(hat_line "$t0" "$p" "$hats")"
    kick_expr="${kick_expr}if(between(t,$t0,$end),$seg_kick,0)+"
    bass_expr="${bass_expr}if(between(t,$t0,$end),$seg_bass,0)+"
    hat_expr="${hat_expr}if(between(t,$t0,$end),$seg_hat,0)+"
    awk -v t="$t0" -v p="$p" -v n="$bars" -v ks="$kicks" 'BEGIN{split(ks,k," ");
      for(b=0;b<n;b++) for(i=1;i in k;i++) printf "%.4f\n", t+(4*b+k[i])*p}' >>"$out/$name.kicks"
    t0="$end"
  done
  local pad="0.05*(sin(2*PI*220*t)+sin(2*PI*277.18*t)+sin(2*PI*329.63*t)+sin(2*PI*440*t))"
  ffmpeg -hide_banner -loglevel error -y \
    -f lavfi -i "aevalsrc=exprs='${kick_expr}0':s=$rate:d=$end" \
    -f lavfi -i "aevalsrc=exprs='${bass_expr}0':s=$rate:d=$end" \
    -f lavfi -i "aevalsrc=exprs='${hat_expr}0':s=$rate:d=$end" \
    -f lavfi -i "aevalsrc=exprs='$pad':s=$rate:d=$end" \
    -filter_complex "[2]highpass=f=7000,highpass=f=7000[h];[0][1][h][3]amix=inputs=4:normalize=0,volume=$((gain_db - 5))dB,pan=stereo|c0=c0|c1=c0[m]" \
    -map "[m]" -c:a pcm_s16le "$out/$name.wav"
}

song pop120        "120:15"          "0 1 2 3"   2 0   0.22
song ballad84      "84:10"           "0 1 2 3"   2 0   0.25
song dance128      "128:16"          "0 1 2 3"   4 0   0.22
song rock150       "150:18"          "0 1.5 2"   2 0   0.22
song tempo100-132  "100:8 132:10"    "0 1 2 3"   2 0   0.22
song pop120-quiet  "120:15"          "0 1 2 3"   2 -18 0.22
song slow70-heavy  "70:8"            "0 2 2.5"   4 0   0.30
ffmpeg -hide_banner -loglevel error -y -i "$out/pop120.wav" -c:a libmp3lame -b:a 192k "$out/pop120-mp3.mp3"
cp "$out/pop120.kicks" "$out/pop120-mp3.kicks"
