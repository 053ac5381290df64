# F-measure of detected onsets against true ones within ±tol seconds.
# usage: awk -v tol=0.05 -f fmeasure.awk TRUTH DETECTED   (one time a line; extra fields ignored)
# prints: F precision recall matched detected true
FNR == NR { truth[nt++] = $1 + 0; next }
NF > 0 { det[nd++] = $1 + 0 }
END {
  # both lists are in time order: walk them together, pairing each truth with the nearest free detection
  j = 0; matched = 0
  for (i = 0; i < nt; i++) {
    while (j < nd && det[j] < truth[i] - tol) j++
    if (j < nd && det[j] <= truth[i] + tol) { matched++; j++ }
  }
  p = nd ? matched / nd : 0; r = nt ? matched / nt : 0
  f = (p + r) ? 2 * p * r / (p + r) : 0
  printf "%.3f %.3f %.3f %d %d %d\n", f, p, r, matched, nd, nt
}
