#!/usr/bin/env python3
"""Builds the runner's jointed body and its clips: content/templates/Characters/Body.json.

The body is a small tree of limbs (shapes on child objects) that the animation player poses. Each clip is
written here as a few key poses of joint angles; the script turns them into the player's tracks, and sets the
pelvis height of every grounded pose so that the lower foot rests on the ground.

Angles are degrees about z for a body facing +x: a positive thigh or arm swings forward, a negative knee bends
the shin back, a negative torso leans forward, a positive ankle lifts the toe. "Near" limbs are on the camera's
side (-z), "far" limbs behind the body. Costume details (hair, hood, helmet, ...) are built switched off; each
skin's look (content/templates/Characters/Looks/) paints the parts and switches on the details it wears.

Run: python3 tools/make_runner_body.py   (writes the file; the output is committed)
Licence: the script and what it writes are the game's own, under the project's licence.
"""
import json
import math
import os

OUT = os.path.join(os.path.dirname(__file__), "..", "content", "templates", "Characters", "Body.json")

THIGH, SHIN, ANKLE_TO_SOLE, HIP_DROP = 0.44, 0.43, 0.08, 0.02
NEAR_Z, FAR_Z = -0.1, 0.1


def shape(kind, size, offset=(0, 0, 0), **extra):
    c = {"type": "ShapeRenderer", "Shape": kind, "Size": list(size), "Offset": list(offset), "Color": "#C8C8C8"}
    c.update(extra)
    return {"components": [c]}


def obj(name, position=None, children=None, rotation=None, active=True, **shape_args):
    o = {"name": name}
    if position is not None:
        o["position"] = list(position)
    if rotation is not None:
        o["rotation"] = rotation
    if not active:
        o["active"] = False
    if shape_args:
        o.update(shape(**shape_args))
    if children:
        o["children"] = children
    return o


def arm(side, z):
    return obj(f"Shoulder{side}", (0, 0.47, z), [
        obj(f"ShoulderPad{side}", (0, 0.02, 0), active=False, kind="Sphere", size=(0.22, 0.18, 0.22)),
        obj(f"UpperArm{side}", (0, 0, 0), kind="Capsule", size=(0.13, 0.36, 0.13), offset=(0, -0.15, 0)),
        obj(f"Elbow{side}", (0, -0.30, 0), [
            obj(f"Forearm{side}", (0, 0, 0), kind="Capsule", size=(0.12, 0.32, 0.12), offset=(0, -0.13, 0)),
            obj(f"Hand{side}", (0, -0.29, 0), kind="Sphere", size=(0.15, 0.15, 0.15)),
        ]),
    ])


def leg(side, z):
    return obj(f"Hip{side}", (0, -HIP_DROP, z), [
        obj(f"Thigh{side}", (0, 0, 0), kind="Capsule", size=(0.18, 0.50, 0.18), offset=(0, -0.21, 0)),
        obj(f"Knee{side}", (0, -THIGH, 0), [
            obj(f"Shin{side}", (0, 0, 0), kind="Capsule", size=(0.15, 0.48, 0.15), offset=(0, -0.2, 0)),
            obj(f"KneePad{side}", (0.05, 0, 0), active=False, kind="Sphere", size=(0.12, 0.14, 0.16)),
            obj(f"Ankle{side}", (0, -SHIN, 0), [
                obj(f"Foot{side}", (0, 0, 0), kind="Sphere", size=(0.30, 0.13, 0.15), offset=(0.06, -0.03, 0)),
            ]),
        ]),
    ])


def head():
    return obj("Neck", (0, 0.55, 0), [
        obj("NeckSkin", (0, 0, 0), kind="Cylinder", size=(0.13, 0.14, 0.13), offset=(0, 0.04, 0)),
        obj("Head", (0, 0.21, 0), [
            obj("Face", (0, 0, 0), kind="Sphere", size=(0.40, 0.42, 0.38)),
            obj("Nose", (0.19, -0.01, -0.02), kind="Sphere", size=(0.07, 0.07, 0.07)),
            obj("EyeNear", (0.155, 0.04, -0.1), kind="Sphere", size=(0.06, 0.08, 0.05), Unlit=True),
            obj("EyeFar", (0.155, 0.04, 0.1), kind="Sphere", size=(0.06, 0.08, 0.05), Unlit=True),
            obj("Hair", (-0.03, 0.07, 0), active=False, kind="Sphere", size=(0.40, 0.34, 0.40)),
            obj("HairTuft", (0.10, 0.17, 0), active=False, kind="Sphere", size=(0.2, 0.1, 0.26), rotation=-20),
            obj("Hood", (-0.075, 0.03, 0), active=False, kind="Sphere", size=(0.44, 0.48, 0.45)),
            obj("Mask", (0.005, 0.0, 0), active=False, kind="Sphere", size=(0.415, 0.435, 0.395)),
            obj("LensNear", (0.16, 0.05, -0.1), active=False, kind="Sphere", size=(0.1, 0.12, 0.06), Unlit=True),
            obj("LensFar", (0.16, 0.05, 0.1), active=False, kind="Sphere", size=(0.1, 0.12, 0.06), Unlit=True),
            obj("Helmet", (-0.01, 0.02, 0), active=False, kind="Sphere", size=(0.45, 0.47, 0.43)),
            obj("Visor", (0.17, 0.04, 0), active=False, kind="Box", size=(0.1, 0.1, 0.34), Unlit=True),
            obj("Crest", (-0.02, 0.22, 0), active=False, kind="Box", size=(0.28, 0.08, 0.05)),
            obj("Antenna", (-0.06, 0.22, 0), [
                obj("AntennaTip", (0, 0.12, 0), kind="Sphere", size=(0.07, 0.07, 0.07), Unlit=True),
            ], active=False, kind="Cylinder", size=(0.025, 0.14, 0.025), offset=(0, 0.05, 0)),
            obj("Cap", (0, 0.15, 0), [
                obj("Brim", (0.17, -0.03, 0), kind="Box", size=(0.2, 0.035, 0.3)),
            ], active=False, kind="Cylinder", size=(0.43, 0.1, 0.41)),
            obj("Headband", (0, 0.08, 0), [
                obj("BandTail", (-0.25, -0.04, 0), kind="Box", size=(0.16, 0.05, 0.03), rotation=-25),
            ], active=False, kind="Cylinder", size=(0.415, 0.07, 0.415)),
        ]),
    ])


def body_tree():
    torso = obj("Torso", (0, 0.05, 0), [
        obj("Belly", (0, 0, 0), kind="Capsule", size=(0.30, 0.40, 0.30), offset=(0, 0.17, 0)),
        obj("Chest", (0, 0, 0), kind="Sphere", size=(0.40, 0.46, 0.32), offset=(0, 0.37, 0)),
        obj("Belt", (0, 0.06, 0), active=False, kind="Cylinder", size=(0.33, 0.07, 0.33)),
        obj("Badge", (0.15, 0.40, -0.07), active=False, kind="Star", size=(0.13, 0.13, 0.04), Unlit=True),
        obj("Stripe", (0.02, 0.33, 0), active=False, kind="Box", size=(0.41, 0.06, 0.33)),
        obj("Backpack", (-0.2, 0.36, 0), active=False, kind="Box", size=(0.14, 0.32, 0.26)),
        obj("Scarf", (0, 0.55, 0), [
            obj("ScarfTail", (-0.2, -0.12, -0.05), kind="Box", size=(0.34, 0.07, 0.04), rotation=-50),
        ], active=False, kind="Cylinder", size=(0.24, 0.1, 0.24)),
        obj("Strap", (0.0, 0.3, 0), active=False, kind="Box", size=(0.05, 0.62, 0.34), rotation=-38),
        head(),
        arm("Near", NEAR_Z - 0.1),
        arm("Far", FAR_Z + 0.1),
    ])
    hips = obj("Hips", (0, 0.97, 0), [
        obj("Pelvis", (0, 0, 0), kind="Sphere", size=(0.34, 0.26, 0.32), offset=(0, 0.02, 0)),
        obj("Satchel", (-0.06, 0.04, -0.2), active=False, kind="Box", size=(0.24, 0.2, 0.08)),
        torso,
        leg("Near", NEAR_Z),
        leg("Far", FAR_Z),
    ])
    return obj("Figure", (0, 0, 0), [hips])


# ---- poses ----

JOINTS = {
    "torso": "Figure/Hips/Torso", "neck": "Figure/Hips/Torso/Neck",
    "armN": "Figure/Hips/Torso/ShoulderNear", "elbowN": "Figure/Hips/Torso/ShoulderNear/ElbowNear",
    "armF": "Figure/Hips/Torso/ShoulderFar", "elbowF": "Figure/Hips/Torso/ShoulderFar/ElbowFar",
    "legN": "Figure/Hips/HipNear", "kneeN": "Figure/Hips/HipNear/KneeNear", "ankN": "Figure/Hips/HipNear/KneeNear/AnkleNear",
    "legF": "Figure/Hips/HipFar", "kneeF": "Figure/Hips/HipFar/KneeFar", "ankF": "Figure/Hips/HipFar/KneeFar/AnkleFar",
}
REST = {"torso": 0, "neck": 0, "armN": -4, "elbowN": 12, "armF": 4, "elbowF": 12,
        "legN": 2, "kneeN": -4, "ankN": 0, "legF": -2, "kneeF": -4, "ankF": 0}


def leg_drop(thigh, knee):
    a, b = math.radians(thigh), math.radians(thigh + knee)
    return THIGH * math.cos(a) + SHIN * math.cos(b)


def pose(grounded=True, hips=None, spin=0.0, pivot=0.9, turn=0.0, **angles):
    p = dict(REST)
    p.update(angles)
    if hips is None:
        hips = (HIP_DROP + ANKLE_TO_SOLE + max(leg_drop(p["legN"], p["kneeN"]), leg_drop(p["legF"], p["kneeF"]))) if grounded else 0.97
    p["hips"] = hips
    # the whole figure turns about a point `pivot` above the feet; `turn` faces it into the screen
    a = math.radians(spin)
    p["figX"] = pivot * math.sin(a)
    p["figY"] = pivot - pivot * math.cos(a)
    p["spin"] = spin
    p["turn"] = turn
    return p


def clip(name, keys, length, loop=True, smooth=True):
    """keys: [(time, pose)]; a loop's last key should repeat its first."""
    tracks = {}
    def add(path, channel, values):
        vals = [v for _, v in values]
        if max(vals) - min(vals) < 1e-6 and all(abs(v - vals[0]) < 1e-6 for v in vals):
            curve = round(vals[0], 4)
        else:
            curve = [[round(t, 4), round(v, 4)] for t, v in values]
        tracks.setdefault(path, {})[channel] = curve

    for joint, path in JOINTS.items():
        add(path, "rotation", [(t, p[joint]) for t, p in keys])
    add("Figure/Hips", "position.y", [(t, p["hips"]) for t, p in keys])
    add("Figure", "position.x", [(t, p["figX"]) for t, p in keys])
    add("Figure", "position.y", [(t, p["figY"]) for t, p in keys])
    add("Figure", "rotation", [(t, p["spin"]) for t, p in keys])
    add("Figure", "rotation.y", [(t, p["turn"]) for t, p in keys])
    return {"name": name, "length": length, "loop": loop, "smooth": smooth, "tracks": tracks}


def cycle(name, a, b, length, mid_a=None, mid_b=None, smooth=True):
    """A two-beat loop a → b → a, with optional in-between poses."""
    keys = [(0, a)]
    if mid_a:
        keys.append((length * 0.25, mid_a))
    keys.append((length * 0.5, b))
    if mid_b:
        keys.append((length * 0.75, mid_b))
    keys.append((length, a))
    return clip(name, keys, length, True, smooth)


def hold(name, p, q=None, length=1.2, loop=True):
    """A held pose that breathes between p and q."""
    return cycle(name, p, q or p, length)


def once(name, *poses, length=0.3):
    n = len(poses) - 1
    return clip(name, [(length * i / n, p) for i, p in enumerate(poses)], length, loop=False)


def run_cycle(name, length, lean, thigh, kick, arm, bend=80):
    contact_n = pose(torso=lean, legN=thigh, kneeN=-12, ankN=10, legF=-thigh * 0.7, kneeF=-kick * 0.6, ankF=-10,
                     armN=-arm, elbowN=bend, armF=arm, elbowF=bend * 0.9, neck=-lean * 0.5)
    pass_n = pose(torso=lean, legN=2, kneeN=-22, legF=thigh * 0.6, kneeF=-kick, ankF=-15,
                  armN=-arm * 0.2, elbowN=bend, armF=arm * 0.2, elbowF=bend, neck=-lean * 0.5)
    contact_f = pose(torso=lean, legF=thigh, kneeF=-12, ankF=10, legN=-thigh * 0.7, kneeN=-kick * 0.6, ankN=-10,
                     armF=-arm, elbowF=bend, armN=arm, elbowN=bend * 0.9, neck=-lean * 0.5)
    pass_f = pose(torso=lean, legF=2, kneeF=-22, legN=thigh * 0.6, kneeN=-kick, ankN=-15,
                  armF=-arm * 0.2, elbowF=bend, armN=arm * 0.2, elbowN=bend, neck=-lean * 0.5)
    for p in (pass_n, pass_f):
        p["hips"] += 0.03  # a little lift as the body passes over the foot
    return cycle(name, contact_n, contact_f, length, pass_n, pass_f)


def clips():
    c = []
    idle_a = pose()
    idle_b = pose(torso=-2, neck=2, armN=-7, armF=7, elbowN=16, elbowF=16)
    idle_b["hips"] -= 0.01
    c.append(hold("Idle", idle_a, idle_b, length=2.4))
    c.append(run_cycle("Run", 0.56, lean=-10, thigh=38, kick=95, arm=42))
    c.append(run_cycle("Sprint", 0.42, lean=-22, thigh=55, kick=120, arm=65, bend=90))
    brake_a = pose(torso=14, neck=-8, legN=42, kneeN=-6, ankN=25, legF=-12, kneeF=-55, armN=35, elbowN=40, armF=55, elbowF=35)
    brake_b = pose(torso=16, neck=-8, legN=44, kneeN=-8, ankN=25, legF=-10, kneeF=-58, armN=40, elbowN=45, armF=60, elbowF=40)
    c.append(hold("BrakeRun", brake_a, brake_b, length=0.2))

    air = dict(grounded=False)
    jump_up = pose(**air, armN=150, elbowN=15, armF=140, elbowF=20, legN=12, kneeN=-25, legF=-4, kneeF=-40, ankN=-25, ankF=-30, neck=8)
    crouch_start = pose(torso=-20, armN=-40, elbowN=30, armF=-30, elbowF=30, legN=40, kneeN=-70, legF=30, kneeF=-60, ankN=30, ankF=25)
    crouch_start["hips"] = 0.97  # leaves the ground from the crouch: the legs straighten under a still pelvis
    c.append(once("JumpStraight", crouch_start, jump_up, length=0.22))
    leap = pose(**air, torso=-12, legN=65, kneeN=-75, ankN=10, legF=-32, kneeF=-25, ankF=-30, armN=-50, elbowN=30, armF=70, elbowF=25)
    c.append(once("JumpSide", pose(**air, torso=-8, legN=20, kneeN=-40, legF=-10, kneeF=-60, armN=-20, armF=30), leap, length=0.18))
    c.append(hold("FallUpStraight", jump_up, pose(**air, armN=140, elbowN=20, armF=130, elbowF=25, legN=18, kneeN=-35, legF=0, kneeF=-45, neck=8), length=0.8))
    c.append(hold("FallUpSide", leap, pose(**air, torso=-10, legN=60, kneeN=-70, legF=-28, kneeF=-30, armN=-45, elbowN=30, armF=65, elbowF=30), length=0.6))
    fall_a = pose(**air, armN=115, elbowN=35, armF=95, elbowF=30, legN=20, kneeN=-30, legF=-8, kneeF=-50, ankN=-15, ankF=-20, neck=10)
    fall_b = pose(**air, armN=125, elbowN=25, armF=105, elbowF=40, legN=8, kneeN=-45, legF=5, kneeF=-30, ankN=-20, ankF=-10, neck=12)
    c.append(hold("FallStraight", fall_a, fall_b, length=0.5))
    fs_a = pose(**air, torso=-4, armN=80, elbowN=30, armF=-20, elbowF=40, legN=35, kneeN=-40, legF=-20, kneeF=-45, ankN=0, ankF=-20, neck=8)
    fs_b = pose(**air, torso=-4, armN=90, elbowN=25, armF=-10, elbowF=35, legN=30, kneeN=-50, legF=-15, kneeF=-40, ankN=0, ankF=-20, neck=8)
    c.append(hold("FallSide", fs_a, fs_b, length=0.5))

    crouch_a = pose(torso=-40, neck=25, legN=75, kneeN=-130, ankN=50, legF=60, kneeF=-125, ankF=60, armN=35, elbowN=40, armF=50, elbowF=35)
    crouch_b = pose(torso=-42, neck=26, legN=76, kneeN=-131, ankN=50, legF=61, kneeF=-126, ankF=60, armN=38, elbowN=42, armF=52, elbowF=37)
    c.append(hold("CrouchIdle", crouch_a, crouch_b, length=1.6))
    cw_a = pose(torso=-40, neck=25, legN=90, kneeN=-120, ankN=30, legF=40, kneeF=-130, ankF=80, armN=20, elbowN=50, armF=60, elbowF=40)
    cw_b = pose(torso=-40, neck=25, legF=90, kneeF=-120, ankF=30, legN=40, kneeN=-130, ankN=80, armF=20, elbowF=50, armN=60, elbowN=40)
    c.append(cycle("Crouch", cw_a, cw_b, 0.7))
    slide = pose(hips=0.36, torso=28, neck=-25, legN=82, kneeN=-8, ankN=20, legF=62, kneeF=-95, ankF=20, armN=40, elbowN=40, armF=-28, elbowF=35)
    slide_b = pose(hips=0.35, torso=30, neck=-25, legN=84, kneeN=-8, ankN=20, legF=62, kneeF=-95, ankF=20, armN=45, elbowN=40, armF=-28, elbowF=35)
    c.append(hold("Sliding", slide, slide_b, length=0.3))
    tuck = dict(hips=0.5, torso=-55, neck=-30, legN=115, kneeN=-150, ankN=20, legF=105, kneeF=-145, ankF=20, armN=70, elbowN=80, armF=60, elbowF=85)
    c.append(clip("FrontRoll", [(0, pose(pivot=0.55, **tuck)), (0.25, pose(pivot=0.55, spin=-180, **tuck)), (0.5, pose(pivot=0.55, spin=-360, **tuck))], 0.5, True, smooth=False))
    dash_a = pose(**air, spin=-40, pivot=1.0, torso=-10, neck=25, armN=-70, elbowN=10, armF=-60, elbowF=15, legN=15, kneeN=-30, legF=-35, kneeF=-20, ankN=-30, ankF=-40)
    dash_b = pose(**air, spin=-42, pivot=1.0, torso=-10, neck=25, armN=-75, elbowN=10, armF=-65, elbowF=15, legN=18, kneeN=-30, legF=-38, kneeF=-20, ankN=-30, ankF=-40)
    c.append(hold("Dash", dash_a, dash_b, length=0.2))

    # against a wall on the right: the body faces it
    ws_a = pose(**air, torso=6, neck=-10, armN=155, elbowN=15, armF=135, elbowF=30, legN=60, kneeN=-80, ankN=10, legF=18, kneeF=-35, ankF=-10)
    ws_b = pose(**air, torso=6, neck=-10, armN=152, elbowN=18, armF=138, elbowF=28, legN=62, kneeN=-82, ankN=10, legF=16, kneeF=-33, ankF=-10)
    c.append(hold("WallSlide", ws_a, ws_b, length=0.12))
    wr_a = pose(**air, torso=8, neck=-5, legN=100, kneeN=-105, ankN=20, legF=25, kneeF=-40, armN=-40, elbowN=90, armF=90, elbowF=70)
    wr_b = pose(**air, torso=8, neck=-5, legF=100, kneeF=-105, ankF=20, legN=25, kneeN=-40, armF=-40, elbowF=90, armN=90, elbowN=70)
    c.append(cycle("WallRun", wr_a, wr_b, 0.42))
    hang_a = pose(**air, neck=-12, armN=172, elbowN=6, armF=165, elbowF=10, legN=18, kneeN=-25, legF=6, kneeF=-15, ankN=-20, ankF=-25)
    hang_b = pose(**air, neck=-10, armN=170, elbowN=8, armF=163, elbowF=12, legN=12, kneeN=-20, legF=10, kneeF=-20, ankN=-20, ankF=-25)
    c.append(hold("LedgeHang", hang_a, hang_b, length=1.8))
    reach_a = pose(**air, torso=4, neck=-25, armN=100, elbowN=5, armF=168, elbowF=8, legN=25, kneeN=-30, legF=-5, kneeF=-20, ankN=-20, ankF=-25)
    reach_b = pose(**air, torso=6, neck=-25, armN=112, elbowN=5, armF=168, elbowF=8, legN=20, kneeN=-25, legF=0, kneeF=-25, ankN=-20, ankF=-25)
    c.append(hold("LedgeHangSideReach", reach_a, reach_b, length=1.0))
    pull = pose(**air, torso=-15, neck=-10, armN=120, elbowN=110, armF=115, elbowF=115, legN=95, kneeN=-110, legF=10, kneeF=-40)
    kneel = pose(torso=-35, neck=15, armN=30, elbowN=20, armF=20, elbowF=30, legN=80, kneeN=-120, ankN=40, legF=20, kneeF=-100, ankF=60)
    c.append(once("ClimbUp", hang_a, pull, kneel, pose(), length=0.55))
    back = dict(turn=-90)
    climb_a = pose(**air, **back, armN=165, elbowN=20, armF=125, elbowF=70, legN=55, kneeN=-85, legF=8, kneeF=-20, ankN=-20, ankF=-20)
    climb_b = pose(**air, **back, armF=165, elbowF=20, armN=125, elbowN=70, legF=55, kneeF=-85, legN=8, kneeN=-20, ankN=-20, ankF=-20)
    c.append(cycle("Climb", climb_a, climb_b, 0.7))
    ci_a = pose(**air, **back, armN=160, elbowN=30, armF=150, elbowF=40, legN=30, kneeN=-55, legF=12, kneeF=-30)
    ci_b = pose(**air, **back, armN=158, elbowN=32, armF=148, elbowF=42, legN=28, kneeN=-52, legF=14, kneeF=-32)
    c.append(hold("ClimbIdle", ci_a, ci_b, length=1.6))
    zip_a = pose(**air, neck=-5, armN=172, elbowN=4, armF=170, elbowF=6, legN=45, kneeN=-70, legF=30, kneeF=-60, ankN=-20, ankF=-20)
    zip_b = pose(**air, neck=-5, armN=170, elbowN=6, armF=168, elbowF=8, legN=35, kneeN=-55, legF=40, kneeF=-70, ankN=-20, ankF=-20)
    c.append(hold("Zipline", zip_a, zip_b, length=1.0))

    # swimming: the figure lies along the water and its arms turn right round
    stroke = []
    for i, (an, af, ln, lf) in enumerate([(180, 0, 15, -15), (90, -90, -15, 15), (0, -180, 15, -15), (-90, -270, -15, 15), (-180, -360, 15, -15)]):
        stroke.append((0.9 * i / 4, pose(**air, spin=-80, pivot=1.0, neck=45, armN=an, elbowN=15, armF=af, elbowF=15,
                                         legN=ln, kneeN=-15, legF=lf, kneeF=-15, ankN=-40, ankF=-40)))
    c.append(clip("Swim", stroke, 0.9, True, smooth=False))
    tread_a = pose(**air, torso=-4, armN=55, elbowN=40, armF=20, elbowF=50, legN=40, kneeN=-70, legF=0, kneeF=-40)
    tread_b = pose(**air, torso=-4, armN=25, elbowN=50, armF=50, elbowF=40, legN=0, kneeN=-40, legF=40, kneeF=-70)
    c.append(cycle("SwimIdle", tread_a, tread_b, 1.4))
    jet_a = pose(**air, torso=-6, neck=8, armN=25, elbowN=95, armF=35, elbowF=90, legN=-8, kneeN=-30, legF=-18, kneeF=-25, ankN=-45, ankF=-45)
    jet_b = pose(**air, torso=-7, neck=8, armN=27, elbowN=95, armF=37, elbowF=90, legN=-6, kneeN=-34, legF=-16, kneeF=-28, ankN=-45, ankF=-45)
    c.append(hold("Jetpack", jet_a, jet_b, length=0.15))

    # the jump modules' own names
    flip = dict(tuck)
    c.append(clip("DoubleJump", [(0, pose(**air, pivot=1.0, armN=150, armF=140, legN=10, kneeN=-30)),
                                 (0.1, pose(pivot=0.75, spin=-90, **flip)), (0.25, pose(pivot=0.75, spin=-270, **flip)),
                                 (0.38, pose(**air, pivot=1.0, spin=-360, armN=120, elbowN=30, armF=100, elbowF=35, legN=20, kneeN=-40, legF=-5, kneeF=-50))],
                  0.38, False, smooth=False))
    c.append(once("EdgeJump", pose(**air, torso=-15, legN=30, kneeN=-60, legF=-20, kneeF=-70, armN=-60, armF=-40),
                  pose(**air, torso=-14, legN=70, kneeN=-80, ankN=10, legF=-35, kneeF=-20, ankF=-30, armN=-30, elbowN=30, armF=95, elbowF=20), length=0.2))
    c.append(once("WallJump", pose(**air, torso=10, armN=60, elbowN=60, armF=40, elbowF=70, legN=70, kneeN=-100, legF=50, kneeF=-90),
                  pose(**air, torso=8, neck=10, armN=150, elbowN=15, armF=120, elbowF=20, legN=-10, kneeN=-15, legF=-35, kneeF=-25, ankN=-30, ankF=-30), length=0.2))
    c.append(once("DropDown", pose(**air, armN=60, elbowN=30, armF=50, elbowF=30, legN=40, kneeN=-90, legF=30, kneeF=-80),
                  pose(**air, armN=165, elbowN=5, armF=160, elbowF=5, legN=4, kneeN=-5, legF=-4, kneeF=-8, ankN=-40, ankF=-40), length=0.25))
    return c


# Every state the movement reports, with where the body sits under the pivot while it plays.
STATES = ["Idle", "Run", "JumpStraight", "JumpSide", "FallUpStraight", "FallUpSide", "FallStraight", "FallSide",
          "CrouchIdle", "Crouch", "Sliding", "Sprint", "BrakeRun", "FrontRoll", "WallSlide", "WallRun", "LedgeHang",
          "LedgeHangSideReach", "ClimbUp", "Climb", "ClimbIdle", "Zipline", "Swim", "SwimIdle", "Jetpack", "Dash",
          "DoubleJump", "EdgeJump", "WallJump", "DropDown"]
# Where a state's figure stands off the capsule's foot. The swimmer lies along its stroke, far longer than the
# upright capsule is wide: drawn back so its head stays at the capsule's front instead of inside the rock ahead.
STATE_OFFSETS = {"Swim": (-0.55, 0, 0)}

# Module names that may come as states without a clip of their own, and the clip each shows.
FALLBACKS = [("WallStick", "WallSlide"), ("WallClimb", "WallRun"), ("LedgeClimb", "ClimbUp"), ("EdgeClimb", "ClimbUp"),
             ("Ladder", "Climb"), ("Net", "Climb"), ("Slide", "Sliding"), ("Roll", "FrontRoll"), ("Swimming", "Swim")]


def main():
    cs = clips()
    names = [x["name"] for x in cs]
    missing = [s for s in STATES if s not in names]
    assert not missing, missing
    root = {
        "components": [
            {"type": "AnimationPlayer", "m_DefaultClip": "Idle", "m_BlendTime": 0.08, "m_Clips": cs},
            {"type": "SpriteAnimator", "m_SpriteAnimator": ".", "m_MoveSpeedThreshhold": 0.5,
             "m_SpriteInterpolation": "Interpolate", "m_InterpolationLimit": 2,
             "m_Animations": [{"m_Name": s, "m_Offset": list(STATE_OFFSETS.get(s, (0, 0, 0)))} for s in STATES],
             "m_Fallbacks": [{"m_State": s, "m_Clip": k} for s, k in FALLBACKS], "m_FallbackClip": "Idle"},
            {"type": "RunnerLook"},
        ],
        "children": [body_tree()],
    }
    write_sheets(cs)
    with open(OUT, "w") as f:
        f.write("// Made by tools/make_runner_body.py: change the script and run it again rather than editing this file.\n")
        f.write(dump(root, 0) + "\n")


SKINS = ["Tovik", "Spiderman", "DeadPool", "IronMan", "Bot"]
# What the shop calls each look (content/scenes/MainMenu.json, the character tiles); the bots are not sold.
SHOP_NAMES = {"Tovik": "Tovik", "Spiderman": "Nimbus", "DeadPool": "Ember", "IronMan": "Moss", "Bot": "Race bot"}
# Poses that reach below the feet (a roll turns the runner over, a slide puts the feet forward and down): lifted
# on the sheet so they stand clear of their label.
SHEET_LIFT = {"FrontRoll": 0.75, "Sliding": 0.3}
SKIN_CLIPS = ["Idle", "Run", "JumpSide", "FallStraight", "Sliding", "WallSlide", "LedgeHang", "Climb", "Swim"]


def sheet_body(look, clip_name, t, x, y, label):
    return [
        {"instance": "Characters/Looks/" + look, "name": f"{look} {clip_name}", "position": [x, y + SHEET_LIFT.get(clip_name, 0.0)],
         "components": [{"type": "ClipSheetPose", "m_Clip": clip_name, "m_Time": t}],
         "overrides": {"SpriteAnimator": {"Enabled": False}}},
        {"name": f"{look} {clip_name} label", "position": [x, y - 0.35],
         "components": [{"type": "TextMesh", "Text": label, "CharacterSize": 0.28, "Color": "#20242C"}]},
    ]


def sheet_scene(bodies, columns, rows, dx, dy, title):
    width, height = (columns - 1) * dx, (rows - 1) * dy
    objects = [
        {"name": "Main Camera", "position": [width / 2, height / 2 + 1.0, -10],
         "components": [{"type": "Camera", "OrthographicSize": max(height / 2 + 1.9, (width / 2 + 1.9) * 9 / 16),
                         "BackgroundColor": "#DDE6EE"}]},
        {"name": "Floor", "color": "#B9C4CF", "depth": 1.5,
         "boxes": [[-dx / 2, y * dy - 0.15, width + dx, 0.15] for y in range(rows)]},
        {"name": "Title", "position": [width / 2, height + 2.35],
         "components": [{"type": "TextMesh", "Text": title, "CharacterSize": 0.42, "Color": "#20242C"}]},
    ]
    for o in bodies:
        objects.extend(o)
    return {"objects": objects}


def write_sheets(cs):
    """Two scenes for looking at the body: every clip on the first runner, and every skin in a few clips."""
    scenes = os.path.join(os.path.dirname(OUT), "..", "..", "scenes")
    cols, dx, dy = 8, 2.6, 3.0
    skin_dx = 3.0
    rows = (len(cs) + cols - 1) // cols
    bodies = []
    for i, c in enumerate(cs):
        col, row = i % cols, rows - 1 - i // cols
        t = 0.0 if not c["loop"] else c["length"] * 0.3
        if not c["loop"]:
            t = c["length"] * 0.6
        bodies.append(sheet_body("Tovik", c["name"], t, col * dx, row * dy, c["name"]))
    write(os.path.join(scenes, "RunnerSheet.json"), "Every clip of the runner's body (tools/make_runner_body.py).",
          sheet_scene(bodies, cols, rows, dx, dy, "Runner clips"))
    bodies = []
    for r, skin in enumerate(SKINS):
        for col, name in enumerate(SKIN_CLIPS):
            length = next(c["length"] for c in cs if c["name"] == name)
            bodies.append(sheet_body(skin, name, length * 0.3, col * skin_dx, (len(SKINS) - 1 - r) * dy, f"{SHOP_NAMES[skin]} {name}"))
    write(os.path.join(scenes, "SkinSheet.json"), "Every skin's look in a few clips (tools/make_runner_body.py).",
          sheet_scene(bodies, len(SKIN_CLIPS), len(SKINS), skin_dx, dy, "Runner skins"))


def write(path, note, value):
    with open(path, "w") as f:
        f.write(f"// {note} Made by the tool: run it again rather than editing this file.\n")
        f.write(dump(value, 0) + "\n")


def dump(v, depth):
    """JSON with one key per line, but short lists (points, vectors) kept on one line."""
    pad = "  " * (depth + 1)
    if isinstance(v, dict):
        if not v:
            return "{}"
        inner = ",\n".join(f"{pad}{json.dumps(k)}: {dump(x, depth + 1)}" for k, x in v.items())
        return "{\n" + inner + "\n" + "  " * depth + "}"
    if isinstance(v, list):
        flat = json.dumps(v)
        if all(not isinstance(x, dict) for x in v) and len(flat) < 160:
            return flat
        inner = ",\n".join(pad + dump(x, depth + 1) for x in v)
        return "[\n" + inner + "\n" + "  " * depth + "]"
    return json.dumps(v)


if __name__ == "__main__":
    main()
