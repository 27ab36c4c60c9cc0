#!/usr/bin/env python3
"""Writes the pachinko board templates (content/templates/PachinkoBoard_*.json).

Boards are 12 units tall (local y -6..6), as tall as a level, with 7 slots of 0.9 at the foot. Gaps between pegs
and between a peg and a wall are either at least 0.55 (a character is 0.5 across) or closed by a slanted wall
bumper, so nothing can wedge by design. Run from the repository root: python3 tools/BoardGen/make_boards.py
"""
import json
import math
import os

INNER = 3.15          # inner half width of the frame
SLOT_W = 0.9
SLOT_XS = [round(-INNER + SLOT_W * (k + 0.5), 3) for k in range(7)]
DIVIDER_XS = [round(-INNER + SLOT_W * k, 3) for k in range(1, 7)]
SLOT_Y = -3.3
FACTOR_COLORS = {1: "#5A6B8C", 2: "#2FB996", 3: "#F2B632", 5: "#F0506E"}


def cube(name, pos, scale, color, layer=None, collider=True, rot=None, smooth=0.3, bounce=None):
    o = {"name": name, "position": pos, "scale": scale, "components": []}
    if layer:
        o["layer"] = layer
    if rot:
        o["rotation"] = rot
    if collider:
        c = {"type": "BoxCollider"}
        if bounce is not None:
            c["fields"] = {"Material": {"Friction": 0.1, "Bounciness": bounce}}
        o["components"].append(c)
    o["components"] += [
        {"type": "MeshFilter", "fields": {"primitive": "Cube"}},
        {"type": "MeshRenderer", "fields": {"material": {"color": color, "smoothness": smooth}}},
    ]
    return o


def peg(i, x, y):
    return {"template": "templates/Peg.json", "name": f"Peg{i:02d}", "position": [round(x, 3), round(y, 3), 0]}


def row(y, xs, pegs):
    for x in xs:
        pegs.append((x, y))


def spaced(count, spacing):
    return [(j - (count - 1) / 2) * spacing for j in range(count)]


def bumper(name, side, y):
    # A block turned 45 degrees, centred on the wall face: its corner pushes a character off the wall.
    return cube(name, [round(side * INNER, 3), y, 0], [0.5, 0.5, 0.8], "#C9B79C", layer="Board", rot=[0, 0, 45], bounce=0.3)


def rail(name, x0, y0, x1, y1):
    length = math.hypot(x1 - x0, y1 - y0)
    angle = math.degrees(math.atan2(y1 - y0, x1 - x0))
    return cube(name, [round((x0 + x1) / 2, 3), round((y0 + y1) / 2, 3), 0], [round(length, 3), 0.14, 0.8], "#C9B79C",
                layer="Board", rot=[0, 0, round(angle, 2)], bounce=0.2)


def board(name, min_level, factors, pegs, extras, backdrop):
    children = [
        cube("Backdrop", [0, 0, 0.9], [6.6, 12, 0.3], backdrop, collider=False, smooth=0.05),
        cube("LeftWall", [-3.3, 0, 0], [0.3, 12, 0.8], "#C9B79C", layer="Board", smooth=0.1),
        cube("RightWall", [3.3, 0, 0], [0.3, 12, 0.8], "#C9B79C", layer="Board", smooth=0.1),
        cube("Floor", [0, -5.05, 0], [6.6, 0.3, 0.8], "#C9B79C", layer="Board", smooth=0.1),
        {"name": "Pegs", "children": [peg(i, x, y) for i, (x, y) in enumerate(pegs)]},
        {"name": "Dividers", "children": [
            cube(f"Divider{k}", [x, -3.9, 0], [0.08, 2.0, 0.8], "#E7E2D6", layer="Board", smooth=0.4)
            for k, x in enumerate(DIVIDER_XS)]},
        {"name": "Slots", "children": [
            {"template": "templates/PachinkoSlot.json", "name": f"Slot{k}", "position": [x, SLOT_Y, 0],
             "overrides": [
                 {"path": "", "component": "GoalPachingo", "fields": {"scoreFactor": f}},
                 {"path": "Lamp", "component": "MeshRenderer", "fields": {"material": {"color": FACTOR_COLORS[f]}}},
             ]}
            for k, (x, f) in enumerate(zip(SLOT_XS, factors))]},
    ]
    if extras:
        children.append({"name": "Deflectors", "children": extras})
    return {"root": {"name": name, "components": [{"type": "Pachingo", "fields": {"minLevelIndex": min_level}}],
                     "children": children}}


def classic():
    pegs = []
    for r in range(9):
        y = round(4.0 - 0.8 * r, 3)
        row(y, DIVIDER_XS if r % 2 == 0 else SLOT_XS[1:-1], pegs)
    extras = []
    for r in range(1, 9, 2):
        y = round(4.0 - 0.8 * r, 3)
        extras += [bumper(f"BumperL{r}", -1, y), bumper(f"BumperR{r}", 1, y)]
    return board("PachinkoBoard_Classic", 0, [1, 2, 3, 5, 3, 2, 1], pegs, extras, "#2B3552")


def funnel():
    pegs = []
    for k in range(6):
        row(round(3.4 - 0.8 * k, 3), spaced(k + 1, 0.9), pegs)
    row(-1.4, SLOT_XS[1:-1], pegs)
    row(-2.2, DIVIDER_XS, pegs)
    extras = [rail("RailL", -3.15, 5.0, -0.55, 4.1), rail("RailR", 3.15, 5.0, 0.55, 4.1),
              bumper("BumperL", -1, -1.4), bumper("BumperR", 1, -1.4)]
    return board("PachinkoBoard_Funnel", 2, [5, 2, 1, 1, 1, 2, 5], pegs, extras, "#33284A")


def zigzag():
    pegs = []
    for r in range(10):
        y = round(4.1 - 0.7 * r, 3)
        row(y, spaced(7, 0.8) if r % 2 == 0 else spaced(6, 0.8), pegs)
    return board("PachinkoBoard_Zigzag", 5, [1, 3, 1, 5, 1, 3, 1], pegs, [], "#1F3B45")


def main():
    out = os.path.join("content", "templates")
    for b in (classic(), funnel(), zigzag()):
        path = os.path.join(out, b["root"]["name"] + ".json")
        with open(path, "w") as f:
            json.dump(b, f, indent=2)
            f.write("\n")
        print(path, len(b["root"]["children"][4]["children"]), "pegs")


if __name__ == "__main__":
    main()
