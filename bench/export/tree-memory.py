#!/usr/bin/env python3
"""Peak of the summed resident memory of a command's processes: the app, its ffmpeg runs and any
recorder processes it starts (the virtual screen and the shell around them do not count).
Usage: tree-memory.py OUT_FILE COMMAND...   writes "peak-mb N" and "processes N" to OUT_FILE."""
import os, subprocess, sys, time

out, command = sys.argv[1], sys.argv[2:]
IGNORED = {"Xvfb", "xvfb-run", "sh", "bash", "xauth"}

def children():
    tree = {}
    for pid in os.listdir("/proc"):
        if pid.isdigit():
            try:
                with open(f"/proc/{pid}/stat") as f:
                    fields = f.read().rsplit(")", 1)[1].split()
                tree.setdefault(int(fields[1]), []).append(int(pid))
            except OSError:
                pass
    return tree

def rss_kb(pid):
    try:
        with open(f"/proc/{pid}/status") as f:
            status = dict(line.split(":", 1) for line in f if ":" in line)
        if status["Name"].strip() in IGNORED:
            return None
        return int(status.get("VmRSS", "0 kB").split()[0])
    except (OSError, KeyError, ValueError):
        return None

run = subprocess.Popen(command, stdout=subprocess.DEVNULL)
peak, most = 0, 0
while run.poll() is None:
    tree, todo, total, count = children(), [run.pid], 0, 0
    while todo:
        pid = todo.pop()
        todo.extend(tree.get(pid, []))
        if (kb := rss_kb(pid)) is not None:
            total, count = total + kb, count + 1
    peak, most = max(peak, total), max(most, count)
    time.sleep(0.1)
with open(out, "w") as f:
    f.write(f"peak-mb {peak // 1024}\nprocesses {most}\n")
sys.exit(run.returncode)
