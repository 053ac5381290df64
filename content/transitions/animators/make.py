#!/usr/bin/env python3
"""Writes the transitions' state machines: states "Image0" ... "Image5", the first photo shown in
"Image0"; the flag "Imagek" moves from photo k to photo k + 1. Every state sets every photo, so
entering any state (a restart plays "Image0") gives the same picture. Run by hand after a change."""
import json, os

PHOTOS = 6
os.chdir(os.path.dirname(os.path.abspath(__file__)))


def machine(name, comment, tracks_for):
    states = []
    for k in range(PHOTOS):
        state = {"Name": f"Image{k}", "Length": 1.2, "Tracks": tracks_for(k)}
        if k + 1 < PHOTOS:
            state["Transitions"] = [{"To": f"Image{k + 1}", "Conditions": [{"Parameter": f"Image{k}"}]}]
        states.append(state)
    doc = {"DefaultState": "Image0", "Parameters": [f"Image{k}" for k in range(PHOTOS - 1)], "States": states}
    with open(name, "w") as f:
        f.write("// " + comment + "\n")
        f.write(json.dumps(doc, indent=None, separators=(", ", ": ")).replace("{\"Name\"", "\n  {\"Name\"") + "\n")


def hold(i, alpha, extra=()):
    return [{"Path": f"Photos/Photo{i}", "Property": "Alpha", "Keys": [[0, alpha]]}, *extra]


def crossfade(k):
    tracks = []
    for i in range(PHOTOS):
        if i == k and k > 0:
            tracks += [
                {"Path": f"Photos/Photo{i}", "Property": "Alpha", "Ease": "EaseInOut", "Keys": [[0, 0], [1.1, 1]]},
                {"Path": f"Photos/Photo{i}", "Property": "Scale", "Ease": "EaseOut", "Keys": [[0, 0.94], [1.2, 1]]},
            ]
        else:
            tracks += hold(i, 1 if i in (k, k - 1) else 0, [{"Path": f"Photos/Photo{i}", "Property": "Scale", "Keys": [[0, 1]]}])
    return tracks


def wipe(k):
    tracks = []
    for i in range(PHOTOS):
        shown = 1 if i in (k, k - 1) else 0
        tracks += hold(i, shown)
        if i == k and k > 0:
            tracks.append({"Path": f"Photos/Photo{i}", "Property": "FillAmount", "Ease": "EaseInOut", "Keys": [[0, 0], [0.9, 1]]})
        else:
            tracks.append({"Path": f"Photos/Photo{i}", "Property": "FillAmount", "Keys": [[0, 1]]})
    if k > 0:
        tracks += [
            {"Path": "Edge", "Property": "AnchoredPosition", "Ease": "EaseInOut", "Keys": [[0, -360, 0], [0.9, 360, 0]]},
            {"Path": "Edge", "Property": "Alpha", "Keys": [[0, 0.9], [0.8, 0.9], [1.0, 0]]},
        ]
    else:
        tracks.append({"Path": "Edge", "Property": "Alpha", "Keys": [[0, 0]]})
    return tracks


def zoom(k):
    tracks = []
    for i in range(PHOTOS):
        path = f"Photos/Photo{i}"
        if i == k and k > 0:
            tracks += [
                {"Path": path, "Property": "Alpha", "Ease": "EaseOut", "Keys": [[0, 0], [0.6, 1]]},
                {"Path": path, "Property": "Scale", "Ease": "EaseOut", "Keys": [[0, 0.55], [0.9, 1]]},
                {"Path": path, "Property": "Rotation", "Ease": "EaseOut", "Keys": [[0, -8], [0.9, 0]]},
            ]
        elif i == k - 1:
            tracks += [
                {"Path": path, "Property": "Alpha", "Ease": "EaseIn", "Keys": [[0, 1], [0.9, 0.35]]},
                {"Path": path, "Property": "Scale", "Ease": "EaseIn", "Keys": [[0, 1], [0.9, 0.86]]},
                {"Path": path, "Property": "Rotation", "Keys": [[0, 0]]},
            ]
        else:
            tracks += hold(i, 1 if i == k else 0, [
                {"Path": path, "Property": "Scale", "Keys": [[0, 1]]},
                {"Path": path, "Property": "Rotation", "Keys": [[0, 0]]}])
    return tracks


machine("crossfade.json", "Crossfade: the next photo fades in over the last one, settling from a slight zoom.", crossfade)
machine("wipe.json", "Wipe: the next photo is drawn across the last one from the left behind a bright edge.", wipe)
machine("zoom.json", "Zoom: the next photo springs out of the centre, turning upright, as the last one shrinks away.", zoom)
