#!/usr/bin/env python3
"""Writes the horse: SVG parts under content/art/horse/ and the rigs horse_body.json,
horse_horn.json and horse_hair.json under content/rigs/.

The three rigs share the bones root, body, neck and head: same setup pose, same keys in every
animation (taken from one description in motion.py), so played together they stay attached.

Sprites are named by their path under content/art without ".svg" ("horse/body/torso"), are
registered at PIXELS_PER_UNIT with the pivot at their centre, and each attachment is placed at
its sprite's centre, so the parts sit where they were drawn in the shared design space.

    python3 tools/art/make_horse.py              # rewrites content/art/horse and the three rigs
    python3 tools/art/make_horse.py --out DIR    # writes DIR/art/horse/... and DIR/rigs/... instead

The output depends on nothing but these scripts (no clock, no randomness, dicts in insertion
order), so running them again must reproduce the committed files; tools/art/check.sh checks it.
"""
import argparse
import json
import math
import os
import sys

sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))

import body_parts  # noqa: E402
import hair_styles  # noqa: E402
import horns  # noqa: E402
import layout  # noqa: E402
import motion  # noqa: E402
from svgkit import shade  # noqa: E402

REPO = os.path.abspath(os.path.join(os.path.dirname(__file__), "..", ".."))
CONTENT = os.path.join(REPO, "content")
ART = os.path.join(CONTENT, "art")       # main() points these at --out when given
RIGS = os.path.join(CONTENT, "rigs")

# design pixels -> world units. Sprites are written at SCALE output pixels per design pixel and
# registered at PIXELS_PER_UNIT, so one design pixel is SCALE / PIXELS_PER_UNIT world units.
PIXELS_PER_UNIT = 100
SCALE = 0.95
UNIT = SCALE / PIXELS_PER_UNIT

# ---------------------------------------------------------------- bones (design pixels, y down)
# A bone listed in AIM points (its x axis, its length) at a point of the setup pose: legs down
# the leg, the neck to the head, the head to the nose. Other bones keep the horse's axes, so
# bones that stretch (torso, mane, forelock, tail tip) scale along them without shearing.

SHARED_BONES = [
    ("root", None, (0, 0)),
    ("body", "root", layout.BODY),
    ("neck", "body", layout.NECK),
    ("head", "neck", layout.HEAD),
]


def _leg_bones(leg):
    upper, lower, _ = layout.leg_joints(leg)
    return [(f"{leg}_upper", "body", upper), (f"{leg}_lower", f"{leg}_upper", lower)]


BODY_BONES = SHARED_BONES + [("torso", "body", layout.BODY)] + _leg_bones("hind_far") + _leg_bones("fore_far") \
    + _leg_bones("hind_near") + _leg_bones("fore_near") + [
    ("ear_far", "head", (100, -292)),
    ("ear_near", "head", (111, -292)),
]

HAIR_BONES = SHARED_BONES + [
    ("tail_1", "body", hair_styles.TAIL_1),
    ("tail_2", "tail_1", hair_styles.TAIL_2),
    ("mane_3", "neck", hair_styles.MANE_3),
    ("mane_2", "neck", hair_styles.MANE_2),
    ("mane_1", "neck", hair_styles.MANE_1),
    ("forelock", "head", hair_styles.FORELOCK),
]

HORN_BONES = SHARED_BONES + [
    ("horn", "head", horns.HORN_BASE),
]

def _aims():
    aim = {"neck": layout.HEAD, "head": (197, -233), "ear_near": (108, -333), "ear_far": (97, -331),
           "tail_1": hair_styles.TAIL_2, "horn": horns.tip()}
    for leg in ("fore_near", "fore_far", "hind_near", "hind_far"):
        upper, lower, (h0, h1) = layout.leg_joints(leg)
        aim[f"{leg}_upper"] = lower
        aim[f"{leg}_lower"] = ((h0 + h1) / 2, 0)
    return aim


AIM = _aims()

# ---------------------------------------------------------------- body skins

BODY_SKINS = {
    # coat, hoof, extras
    "tavrin-1": {"look": "white", "coat": "#ffffff", "hoof": "#e9d8b4", "extras": []},
    "tavrin-2": {"look": "chestnut", "coat": "#cf7a45", "hoof": "#5b4639", "extras": ["blaze"]},
    "tavrin-3": {"look": "black with white socks", "coat": "#4a4655", "hoof": "#9a96a4", "extras": ["socks"]},
    "tavrin-4": {"look": "palomino", "coat": "#efc46f", "hoof": "#93704a", "extras": []},
    "tavrin-5": {"look": "dapple grey", "coat": "#b5b8c6", "hoof": "#5d5e69", "extras": ["dapple"]},
    "tavrin-6": {"look": "pastel pink with stars", "coat": "#fac2dc", "hoof": "#f3c75c", "extras": ["stars"]},
}
FAR = 0.8    # far-side legs and ear are drawn darker


def body_slots():
    slots = [("ear_far", "ear_far", "ear")]
    # legs hang behind the barrel, far side first
    for side in ("far", "near"):
        for leg in ("hind", "fore"):
            b = f"{leg}_{side}"
            slots += [(f"{b}_upper", f"{b}_upper", f"{leg}_upper"),
                      (f"{b}_lower", f"{b}_lower", f"{leg}_lower"),
                      (f"{b}_sock", f"{b}_lower", "sock"),
                      (f"{b}_hoof", f"{b}_lower", "hoof")]
    slots += [("torso", "torso", "torso"), ("pattern", "torso", "pattern"),
              ("neck", "neck", "neck"), ("head", "head", "head"), ("blaze", "head", "blaze"),
              ("eye", "head", "eye"), ("ear_near", "ear_near", "ear")]
    return slots


def body_skin(look):
    coat = look["coat"]
    far = shade(coat, FAR)
    sk = {"ear_far": {"ear": att("body/ear", far)},
          "torso": {"torso": att("body/torso", coat)},
          "neck": {"neck": att("body/neck", coat)},
          "head": {"head": att("body/head", coat)},
          "ear_near": {"ear": att("body/ear", coat)}}
    for side in ("far", "near"):
        c = far if side == "far" else coat
        hoof = shade(look["hoof"], FAR) if side == "far" else look["hoof"]
        for leg in ("hind", "fore"):
            b = f"{leg}_{side}"
            sk[f"{b}_upper"] = {f"{leg}_upper": att(f"body/{leg}_upper", c)}
            sk[f"{b}_lower"] = {f"{leg}_lower": att(f"body/{leg}_lower", c)}
            sk[f"{b}_hoof"] = {"hoof": att(f"body/{leg}_hoof", hoof)}
            if "socks" in look["extras"]:
                sk[f"{b}_sock"] = {"sock": att(f"body/{leg}_sock", "#ffffff" if side == "near" else shade("#ffffff", 0.86))}
    if "blaze" in look["extras"]:
        sk["blaze"] = {"blaze": att("body/blaze", "#ffffff")}
    if "dapple" in look["extras"]:
        sk["pattern"] = {"pattern": att("body/pattern_dapple", "#ffffff")}
    if "stars" in look["extras"]:
        sk["pattern"] = {"pattern": att("body/pattern_stars", "#ffffff")}
    return sk


def att(sprite, color="#ffffff"):
    return {"sprite": f"horse/{sprite}", "color": color}


# ---------------------------------------------------------------- writing

def write_sprites():
    """Writes every SVG; returns sprite name -> centre in design space."""
    centres = {}
    groups = [("body", body_parts.parts()), ("hair", hair_styles.parts()), ("horn", horns.parts())]
    for folder, parts in groups:
        os.makedirs(os.path.join(ART, "horse", folder), exist_ok=True)
        for name, svg in parts.items():
            text, centre, _ = svg.render(SCALE)
            path = os.path.join(ART, "horse", folder, f"{name}.svg")
            with open(path, "w", encoding="utf-8") as fh:
                fh.write(text)
            centres[f"horse/{folder}/{name}"] = centre
    return centres


def world(v):
    return round(v * UNIT, 4)


def direction(name, p):
    """Setup direction of a bone in degrees (y up) and its length in design pixels."""
    if name not in AIM:
        return 0.0, 0.0
    t = AIM[name]
    return math.degrees(math.atan2(-(t[1] - p[1]), t[0] - p[0])), math.dist(t, p)


def rotate(v, deg):
    a = math.radians(deg)
    return (v[0] * math.cos(a) - v[1] * math.sin(a), v[0] * math.sin(a) + v[1] * math.cos(a))


def bones_json(bones):
    """Bones with local positions and rotations; returns them and each bone's (position, world rotation)."""
    frame = {}
    out = []
    for name, parent, p in bones:
        b = {"name": name}
        rot, length = direction(name, p)
        if parent:
            pp, prot = frame[parent]
            local = rotate((p[0] - pp[0], -(p[1] - pp[1])), -prot)
            b["parent"] = parent
            b["x"] = world(local[0])
            b["y"] = world(local[1])
            if rot != prot:
                b["rotation"] = round(rot - prot, 3)
        if length:
            b["length"] = world(length)
        frame[name] = (p, rot)
        out.append(b)
    return out, frame


def slots_json(slots):
    out = []
    for name, bone, attachment in slots:
        s = {"name": name, "bone": bone}
        if attachment:
            s["attachment"] = attachment
        out.append(s)
    return out


def place(skins, slots, frames, centres):
    """Turns skin entries into attachments placed at their sprite's centre, upright on the horse."""
    bone_of = {n: b for n, b, _ in slots}
    out = {}
    for skin, entries in skins.items():
        o = {}
        for slot, atts in entries.items():
            bp, brot = frames[bone_of[slot]]
            o[slot] = {}
            for aname, a in atts.items():
                c = centres[a["sprite"]]
                local = rotate((c[0] - bp[0], -(c[1] - bp[1])), -brot)
                e = {"sprite": a["sprite"], "x": world(local[0]), "y": world(local[1])}
                if brot:
                    e["rotation"] = round(-brot, 3)
                if a.get("color", "#ffffff") != "#ffffff":
                    e["color"] = a["color"]
                o[slot][aname] = e
        out[skin] = o
    return out


def timeline_json(tl):
    out = {}
    for kind, keys in tl.items():
        ks = []
        for k in keys:
            k = dict(k)
            if kind == "translate":
                k["x"] = world(k["x"])
                k["y"] = world(-k["y"])
            elif kind == "scale":
                k["x"] = round(k["x"], 4)
                k["y"] = round(k["y"], 4)
            ks.append(k)
        out[kind] = ks
    return out


def animations_json(which, bone_names):
    out = {}
    for name, fn in motion.ANIMATIONS.items():
        duration, shared, body, slots, hair = fn()
        own = {"body": body, "hair": hair, "horn": {}}[which]
        bones = {}
        for bone in bone_names:
            tl = shared.get(bone) or own.get(bone)
            if tl:
                bones[bone] = timeline_json(tl)
        a = {"duration": duration, "bones": bones}
        if which == "body" and slots:
            a["slots"] = slots
        out[name] = a
    return out


def write_rig(file, which, bones, slots, skins, centres):
    bj, pos = bones_json(bones)
    rig = {
        "bones": bj,
        "slots": slots_json(slots),
        "skins": place(skins, slots, pos, centres),
        "animations": animations_json(which, [b[0] for b in bones]),
    }
    os.makedirs(RIGS, exist_ok=True)
    with open(os.path.join(RIGS, file), "w", encoding="utf-8") as fh:
        fh.write(compact_json(rig))


def compact_json(obj):
    """JSON with one key per line for bones/slots/attachments/keys (readable diffs, small files)."""
    def enc(o, depth):
        if isinstance(o, dict):
            if all(not isinstance(v, (dict, list)) for v in o.values()):
                return json.dumps(o, separators=(", ", ": "))
            pad = "  " * (depth + 1)
            items = [f"{pad}{json.dumps(k)}: {enc(v, depth + 1)}" for k, v in o.items()]
            return "{\n" + ",\n".join(items) + "\n" + "  " * depth + "}"
        if isinstance(o, list):
            if all(not isinstance(v, (dict, list)) for v in o):
                return json.dumps(o)
            pad = "  " * (depth + 1)
            return "[\n" + ",\n".join(pad + enc(v, depth + 1) for v in o) + "\n" + "  " * depth + "]"
        return json.dumps(o)
    return enc(obj, 0) + "\n"


def main(argv=None):
    global ART, RIGS
    parser = argparse.ArgumentParser(description="Writes the horse's SVG parts and rigs.")
    parser.add_argument("--out", metavar="DIR", default=CONTENT,
                        help="content folder to write into (default: the repository's content/)")
    out = parser.parse_args(argv).out
    ART = os.path.join(out, "art")
    RIGS = os.path.join(out, "rigs")
    centres = write_sprites()
    body_skins = {name: body_skin(look) for name, look in BODY_SKINS.items()}
    body_skins = {"default": {**body_skins["tavrin-1"],
                              "eye": {"eye": att("body/eye"), "eye_closed": att("body/eye_closed"),
                                      "eye_dizzy": att("body/eye_dizzy")}},
                  **body_skins}
    write_rig("horse_body.json", "body", BODY_BONES, body_slots(), body_skins, centres)
    hair_skins = hair_styles.skins()
    write_rig("horse_hair.json", "hair", HAIR_BONES, hair_styles.SLOTS,
              {"default": hair_skins["tavrin-1"], **hair_skins}, centres)
    horn_skins = horns.skins()
    write_rig("horse_horn.json", "horn", HORN_BONES, horns.SLOTS,
              {"default": horn_skins["tavrin-1"], **horn_skins}, centres)
    print(f"wrote {len(centres)} sprites and 3 rigs")


if __name__ == "__main__":
    main()
