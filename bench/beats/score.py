#!/usr/bin/python3
"""Onset scores with mir_eval, the field's reference implementation.

    score.py TRUTH DETECTED [TOLERANCE]

TRUTH and DETECTED hold one time in seconds a line (further fields ignored). Prints
"F precision recall detected true lag_ms": the F-measure at ±TOLERANCE s (0.05), and the mean
time from each true onset to the detection matched with it (nan when none matched).
"""
import sys

import numpy as np
import mir_eval


def times(path):
    with open(path) as f:
        return np.array(sorted(float(line.split()[0]) for line in f if line.strip()))


def main():
    truth, found = times(sys.argv[1]), times(sys.argv[2])
    tol = float(sys.argv[3]) if len(sys.argv) > 3 else 0.05
    f, p, r = mir_eval.onset.f_measure(truth, found, window=tol)
    pairs = mir_eval.util.match_events(truth, found, tol)
    lag = 1000 * np.mean([found[j] - truth[i] for i, j in pairs]) if pairs else float("nan")
    print(f"{f:.3f} {p:.3f} {r:.3f} {len(found)} {len(truth)} {lag:.1f}")


if __name__ == "__main__":
    main()
