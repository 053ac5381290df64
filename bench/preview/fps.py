#!/usr/bin/env python3
"""Frames per second of the preview window with each built-in template playing.

Drives `versefold script` in a hidden window of the default size, in real time as the window
runs for a user (paced to at most 60 frames a second): the sample project opens, the template
is chosen with the host message the phone app sends, and once it has loaded 600 frames are
timed: the frames per second are 600 over the wall time between the state dumps around them.
Usage: fps.py APP_DLL TEMPLATES_DIR
"""
import os, subprocess, sys, tempfile, time

app, templates = sys.argv[1], sys.argv[2]
FRAMES = 600
names = {"SunsetGlow": "Sunset Glow", "NeonClub": "Neon Club", "Equaliser": "Equaliser", "Starfield": "Starfield"}
work = tempfile.mkdtemp()
env = dict(os.environ, XDG_CONFIG_HOME=f"{work}/config", XDG_DATA_HOME=f"{work}/data", XDG_VIDEOS_DIR=f"{work}/videos")
for archive, blueprint in names.items():
    script = f"{work}/{archive}.txt"
    with open(script, "w") as f:
        f.write(f"wait 8\nsend LoadTemplate LoadAssetBundle {templates}/{archive}.vfpack?{blueprint}\nwait 5\n"
                f"dump {work}/before.json\nframes {FRAMES}\ndump {work}/after.json\nquit\n")
    run = subprocess.Popen(["xvfb-run", "-a", "-s", "-screen 0 1920x1080x24", "dotnet", app, "script", script, "--hidden"],
                           env=env, stdout=subprocess.DEVNULL, stderr=subprocess.DEVNULL)
    seen = {}
    while run.poll() is None:
        for name in ("before", "after"):
            if name not in seen and os.path.exists(f"{work}/{name}.json"):
                seen[name] = time.monotonic()
        time.sleep(0.005)
    shown = open(f"{work}/after.json").read() if os.path.exists(f"{work}/after.json") else ""
    for name in ("before", "after"):
        if os.path.exists(f"{work}/{name}.json"):
            os.remove(f"{work}/{name}.json")
    if blueprint not in shown:
        print(f"preview-fps-{archive}: failed ({blueprint} is not playing)")
        continue
    if len(seen) == 2:
        print(f"preview-fps-{archive}: {FRAMES / (seen['after'] - seen['before']):.1f}")
    else:
        print(f"preview-fps-{archive}: failed (exit {run.returncode})")
