#!/usr/bin/env python3
"""Writes the authored templates of play (assets/templates/*.json) and the pools of the resource
scene (assets/scenes/resource.json, between the markers "pools of play").

The models these files name ("Mesh_..."), the materials ("Mat_...") and the skins' shared bone
settings are built in code at start-up (src/Cleave.Game/content/models). Run from the repository
root after changing a layout here:  python3 tools/levels/generate_templates.py
The output is the same on every run.
"""
import json, math, os, re

ROOT = os.path.dirname(os.path.dirname(os.path.dirname(os.path.abspath(__file__))))
TEMPLATES = os.path.join(ROOT, "assets", "templates")
ANIMATION = os.path.join(ROOT, "assets", "animation")
STAGES_FOLDER = os.path.join(ROOT, "assets", "AssetBundles", "InApp", "Part", "Stage")   # the stage package

CUT_LAYER = 22
PLAYER_LAYER = 21
GOAL_LAYER = 24
UI_LAYER = 5          # the swipe trail follows the pointer in the interface camera's space
GROUP_FOCUS = 12.0   # metres ahead where the bullets of a group meet
SCENERY_LAYER = 0    # solid scenery: towers, drums, gates, the goal arch
GATE_POST_X = 3.2    # metres from the path's middle to the middle of a gate's post
GATE_HEIGHT = 5.0    # metres: the posts' height
GATE_BEAM_LOW = 4.05 # metres: the underside of a gate's lowest beam

def write(folder, name, data, comment):
    os.makedirs(folder, exist_ok=True)
    text = "// " + comment + "\n" + json.dumps(data, indent=1) + "\n"
    with open(os.path.join(folder, name + ".json"), "w") as f:
        f.write(text)

def template(name, root, comment, folder=TEMPLATES):
    root = dict(root)
    root["name"] = name
    write(folder, name, {"objects": [root]}, comment)

def mesh(model, material="Mat_Flat", extra=None):
    comps = [
        {"type": "MeshFilter", "fields": {"Mesh": {"asset": "Mesh_" + model}}},
        {"type": "MeshRenderer", "fields": {"_materials": [{"asset": material}]}},
    ]
    return comps

def lazy_mesh(model, material="Mat_Flat"):
    return [
        {"type": "MeshFilter"},
        {"type": "ModelByName", "fields": {"_model": "Mesh_" + model}},
        {"type": "MeshRenderer", "fields": {"_materials": [{"asset": material}]}},
    ]

def r(x):
    return round(x, 3)

def box(cx, cy, cz, sx, sy, sz):
    """A solid box collider: centre and full size in the object's frame."""
    return {"type": "BoxCollider", "fields": {"_center": [r(cx), r(cy), r(cz)], "_size": [r(sx), r(sy), r(sz)], "_sized": True}}

# ---------------------------------------------------------------- skins
BONES = {"Head": [0, 1.62, 0], "Mouth": [0, 1.56, 0.15], "Eye": [0, 1.66, 0.15], "HandL": [-0.42, 0.95, 0.18], "HandR": [0.42, 0.95, 0.18]}

def skins():
    for i in range(1, 6):
        sid = "%02d" % i
        template("Skin" + sid, {
            "components": [
                {"type": "SkinAttachment", "fields": {"_settings": {"asset": "SkinAttachmentSettings"}, "_attachment_size": "M"}},
                {"type": "SkinCharacterModel", "fields": {"_anim": {"ref": "Skin%s/Body" % sid, "component": "PlayerSkinAnimation"},
                                                          "_attachment": {"ref": "Skin" + sid, "component": "SkinAttachment"}}},
            ],
            "children": [{
                "name": "Body", "layer": 19,
                "components": mesh("Skin%s_Body" % sid) + [
                    {"type": "Animator", "fields": {"Controller": {"asset": "PlayerSkin"}}},
                    {"type": "PlayerSkinAnimation", "fields": {"_animator": {"ref": "Skin%s/Body" % sid, "component": "Animator"}}},
                ],
                "children": [{"name": n, "position": p} for n, p in BONES.items()],
            }],
        }, "Character skin %s: the full figure (seen on the title and at the end of a stage) with its mount points." % sid)
        # Weapon held in the right hand, the blade raised forward.
        children = []
        if i == 3:
            children.append({"name": "Glow", "components": mesh("SkinWeapon03_Glow", "Mat_Glow")})
        template("SkinWeapon" + sid, {
            "layer": 19,
            "components": mesh("SkinWeapon" + sid) + [
                {"type": "ItemAttachment", "fields": {"_attachment_type": "RightHand",
                    "_info": {"localPositions": [[0, 0, 0]] * 5, "localAngle": [55, 0, 0]}}},
                {"type": "SkinWeapon", "fields": {"_item_attachment": {"ref": "SkinWeapon" + sid, "component": "ItemAttachment"}}},
            ],
            "children": children,
        }, "Weapon skin %s: held at the grip, blade along +Y; worn in the right hand." % sid)

TRAILS = [
    ("#ffffff", "#7fd6ff"), ("#ffe14a", "#ff5a3c"), ("#7ef0ff", "#2f7bff"), ("#ff7ad9", "#9b5cff"), ("#b8ff6a", "#19c37d"),
    ("#ffd6a0", "#ff2e63"), ("#e0e8ff", "#5e60ce"), ("#fff3a0", "#ffb703"), ("#ff4d6d", "#3a0ca3"),
]

def hexa(h, a=1.0):
    h = h.lstrip("#")
    return [r(int(h[0:2], 16) / 255), r(int(h[2:4], 16) / 255), r(int(h[4:6], 16) / 255), a]

def trails():
    for i, (a, b) in enumerate(TRAILS, start=1):
        template("Trail%02d" % i, {
            "layer": UI_LAYER,
            "components": [{"type": "TrailRenderer", "fields": {
                "_time": 0.2, "StartWidth": 0.4, "EndWidth": 0.0, "MinVertexDistance": 0.05,
                "StartColor": hexa(a), "EndColor": hexa(b, 0.0), "_materials": [{"asset": "Mat_Trail"}]}}],
        }, "Swipe trail %02d: the ribbon that follows the finger." % i)

# ---------------------------------------------------------------- effects
MINMAX = ("StartLifetime", "StartSpeed", "StartSize", "StartRotation")

def particle(**f):
    for k in MINMAX:
        if k in f and not isinstance(f[k], dict):
            f[k] = {"Min": f[k], "Max": f[k]}
    base = {"Looping": False, "PlayOnAwake": False, "SimulationSpace": "World", "RateOverTime": 0, "_materials": None}
    base.update(f)
    base.pop("_materials")
    return {"type": "ParticleSystem", "fields": base}

SLASH_COLOURS = [("#ffffff", "#7fd6ff"), ("#ffe14a", "#ff5a3c"), ("#7ef0ff", "#2f7bff"), ("#ff7ad9", "#9b5cff"), ("#b8ff6a", "#19c37d")]

def effects():
    for i, (core, spark) in enumerate(SLASH_COLOURS):
        name = "EffectSlash%02d" % i
        flash = particle(
            Duration=0.15, StartLifetime=0.2, StartSpeed=0, StartSize={"Min": 0.9, "Max": 1.2},
            StartColor=hexa(core, 0.9), Shape="Point", Bursts=[{"Time": 0, "Count": 2}],
            ColorOverLifetimeEnabled=True, ColorOverLifetimeStart=hexa(core), ColorOverLifetimeEnd=hexa(spark, 0),
            SizeOverLifetime=[[0, 0.4], [0.3, 1.2], [1, 0.1]], Material={"asset": "Mat_Spark"})
        template(name, {
            "layer": 25,
            "components": [{"type": "ParticleEmitter", "fields": {"_particle": {"ref": name, "component": "ParticleSystem"}}}, flash],
            "children": [
                {"name": "Sparks", "components": [particle(
                    Duration=0.3, StartLifetime={"Min": 0.3, "Max": 0.6}, StartSpeed={"Min": 2.5, "Max": 6}, StartSize={"Min": 0.16, "Max": 0.32},
                    StartColor=hexa(spark), Shape="Sphere", ShapeRadius=0.05, GravityModifier=0.6,
                    Bursts=[{"Time": 0, "Count": 32}], ColorOverLifetimeEnabled=True, ColorOverLifetimeStart=hexa(core), ColorOverLifetimeEnd=hexa(spark, 0),
                    SizeOverLifetime=[[0, 1], [1, 0.2]], Material={"asset": "Mat_Spark"})]},
                {"name": "Streak", "components": [particle(
                    Duration=0.2, StartLifetime={"Min": 0.15, "Max": 0.3}, StartSpeed={"Min": 6, "Max": 12}, StartSize={"Min": 0.05, "Max": 0.09},
                    StartColor=hexa(core), Shape="Cone", ShapeRadius=0.02, ShapeAngle=4, Bursts=[{"Time": 0, "Count": 14}],
                    ColorOverLifetimeEnabled=True, ColorOverLifetimeStart=hexa("#ffffff"), ColorOverLifetimeEnd=hexa(core, 0),
                    Material={"asset": "Mat_Spark"})], "rotation": [0, 90, 0]},
            ],
        }, "Slash effect %02d: a white-hot flash and a spray of sparks where the blade went through." % i)
    template("EffectMiss00", {
        "layer": 25,
        "components": [{"type": "ParticleEmitter", "fields": {"_particle": {"ref": "EffectMiss00", "component": "ParticleSystem"}}},
                       particle(Duration=0.2, StartLifetime={"Min": 0.2, "Max": 0.35}, StartSpeed={"Min": 1, "Max": 2.5}, StartSize={"Min": 0.1, "Max": 0.2},
                                StartColor=hexa("#c8d0e0"), Shape="Sphere", ShapeRadius=0.1, Bursts=[{"Time": 0, "Count": 14}],
                                ColorOverLifetimeEnabled=True, ColorOverLifetimeStart=hexa("#ffffff"), ColorOverLifetimeEnd=hexa("#8090b0", 0),
                                Material={"asset": "Mat_Spark"})],
    }, "Miss effect: a grey puff where a slash was refused.")
    template("EffectExplosion00", {
        "layer": 25,
        "components": [{"type": "ParticleEmitter", "fields": {"_particle": {"ref": "EffectExplosion00", "component": "ParticleSystem"}}},
                       particle(Duration=0.5, StartLifetime={"Min": 0.4, "Max": 0.8}, StartSpeed={"Min": 2, "Max": 6}, StartSize={"Min": 0.4, "Max": 0.9},
                                StartColor=hexa("#ffd166"), Shape="Sphere", ShapeRadius=0.3, Bursts=[{"Time": 0, "Count": 40}],
                                ColorOverLifetimeEnabled=True, ColorOverLifetimeStart=hexa("#fff3b0"), ColorOverLifetimeEnd=hexa("#ef233c", 0),
                                SizeOverLifetime=[[0, 0.6], [0.4, 1.3], [1, 0.4]], Material={"asset": "Mat_Spark"})],
        "children": [{"name": "Smoke", "components": [particle(
            Duration=0.6, StartLifetime={"Min": 0.8, "Max": 1.4}, StartSpeed={"Min": 0.5, "Max": 1.5}, StartSize={"Min": 0.6, "Max": 1.2},
            StartColor=hexa("#4a4e69", 0.7), Shape="Sphere", ShapeRadius=0.4, GravityModifier=-0.05, Bursts=[{"Time": 0.05, "Count": 14}],
            ColorOverLifetimeEnabled=True, ColorOverLifetimeStart=hexa("#6c6f8a", 0.8), ColorOverLifetimeEnd=hexa("#2b2d42", 0),
            SizeOverLifetime=[[0, 0.5], [1, 1.6]], Material={"asset": "Mat_Smoke"})]}],
    }, "Explosion of a bomb whose fuse was slashed: a fireball and smoke.")
    template("EffectTrails01", {
        "layer": 25,
        "components": [{"type": "SlowParticle", "fields": {"_particle": {"ref": "EffectTrails01/Streaks", "component": "ParticleSystem"}}}],
        "children": [{"name": "Streaks", "position": [0, 0, 9], "rotation": [0, 180, 0], "components": [particle(
            Looping=True, PlayOnAwake=True, Duration=1, StartLifetime=0.6, StartSpeed={"Min": 10, "Max": 16}, StartSize={"Min": 0.03, "Max": 0.06},
            StartColor=hexa("#ffffff", 0.5), Shape="Cone", ShapeRadius=3.5, ShapeAngle=8, RateOverTime=40, SimulationSpace="Local",
            Material={"asset": "Mat_Spark"})]}],
    }, "Wind: streaks rushing past the camera while the player travels.")
    template("SlashSword", {
        "layer": 25,
        "children": [{"name": "WeaponMount", "rotation": [90, 0, 0]}],
    }, "The flying sword's rig: the weapon model is mounted under its first child, blade along the rig's +Z.")
    template("EffectPutSword", {
        "layer": 25,
        "components": [{"type": "ParticleEmitter", "fields": {"_particle": {"ref": "EffectPutSword", "component": "ParticleSystem"}}},
                       particle(Duration=0.3, StartLifetime={"Min": 0.3, "Max": 0.5}, StartSpeed={"Min": 0.5, "Max": 1.5}, StartSize={"Min": 0.05, "Max": 0.1},
                                StartColor=hexa("#ffe14a"), Shape="Sphere", ShapeRadius=0.1, Bursts=[{"Time": 0, "Count": 16}], Material={"asset": "Mat_Spark"})],
    }, "Glints when the sword is sheathed.")

# ---------------------------------------------------------------- maps
SKY = [  # sky, light, ambient (the same order as MapModels.Looks: bonus first, then skins 1..5)
    ("#8f6bff", "#fff0c0", "#8a78b8"), ("#7fd6ff", "#fff6e0", "#8aa0b8"), ("#141a3d", "#b0c0ff", "#7078b8"),
    ("#ff9e6b", "#ffd0a0", "#a07088"), ("#bfe6ff", "#ffffff", "#9ab0c8"), ("#ffd6f0", "#fff0ff", "#b89ab8"),
]

def maps():
    def one(name, model, look):
        sky, light, ambient = SKY[look]
        template(name, {
            "components": [{"type": "MapSky", "fields": {"_sky_color": sky, "_light_color": light, "_ambient_color": ambient}}],
            # The models are built when the map is first rented (ModelByName), not when the pools are read.
            "children": [
                {"name": "Scenery", "components": lazy_mesh(model)},
                {"name": "Lights", "components": lazy_mesh(model + "_Glow", "Mat_FlatUnlit")},
            ],
        }, "Map %s: the scenery a stage runs through (models built in code)." % name)
    for s in range(1, 6):
        for e in range(1, 4):
            one("MapObject%02d_%02d" % (s, e), "Map%02d_%02d" % (s, e), s)
    for e in range(1, 4):
        one("BonusMapObject_%02d" % e, "BonusMap_%02d" % e, 0)

# ---------------------------------------------------------------- player
def player():
    template("Player", {
        "tag": "Player", "layer": PLAYER_LAYER,
        "components": [
            {"type": "Rigidbody", "fields": {"_isKinematic": True, "_useGravity": False}},
            {"type": "PlayableMovement", "fields": {"_look_at_trans": {"ref": "Player/CameraPoint"}, "_rot_trans": {"ref": "Player/ModelRoot"}}},
            {"type": "MeshCutter", "fields": {"DestroyCutObject": False}},
            {"type": "Slasher", "fields": {"_cutter": {"ref": "Player", "component": "MeshCutter"}}},
            {"type": "Player", "fields": {
                "_sword_anim": {"ref": "Player/CameraPoint/SwordMount", "component": "SwordAnimation"},
                "_put_sword_effect": {"ref": "Player/CameraPoint/SwordMount/PutSwordEffect", "component": "ParticleEmitter"},
                "_move": {"ref": "Player", "component": "PlayableMovement"},
                "_slasher": {"ref": "Player", "component": "Slasher"},
                "_slow_field": {"ref": "Player/SlowField", "component": "PlayerSlowField"},
                "_game_over": {"ref": "Player/Body", "component": "PlayerGameOver"},
                "_camera_point": {"ref": "Player/CameraPoint"},
                "_model_root": {"ref": "Player/ModelRoot"}}},
        ],
        "children": [
            {"name": "CameraPoint", "position": [0, 1.5, 0], "children": [
                {"name": "SwordMount", "position": [0.32, -0.38, 0.55], "active": False, "components": [
                    {"type": "Animator", "fields": {"Controller": {"asset": "PlayerSword"}}},
                    {"type": "SwordAnimation", "fields": {"_animator": {"ref": "Player/CameraPoint/SwordMount", "component": "Animator"}}},
                ], "children": [
                    {"name": "Sword", "layer": 19, "components": mesh("SkinWeapon01")},
                    {"name": "Hand", "layer": 19, "position": [0, -0.05, 0], "components": mesh("Skin01_Arms")},
                    {"template": "EffectPutSword", "name": "PutSwordEffect", "position": [0, 0.4, 0]},
                ]},
            ]},
            {"name": "ModelRoot"},
            {"name": "SlowField", "layer": PLAYER_LAYER, "position": [0, 1, 2.6], "components": [
                {"type": "BoxCollider", "fields": {"_isTrigger": True, "_size": [4.5, 4, 4.2], "_sized": True}},
                {"type": "PlayerSlowField"}]},
            # The body is what stands for the player in contacts ("Player": the boss's run and swing, look-at triggers).
            {"name": "Body", "tag": "Player", "layer": PLAYER_LAYER, "position": [0, 1, 0], "components": [
                {"type": "SphereCollider", "fields": {"_isTrigger": True, "_radius": 0.45, "_sized": True}},
                {"type": "PlayerGameOver"}]},
        ],
    }, "The player: camera point with the first-person sword, model root, slow-field trigger in front, body trigger, mover, slasher and cutter.")

def animations():
    write(ANIMATION, "SwordDraw", {"clip": {"WrapMode": "Once", "Curves": [
        {"Path": "", "Property": "LocalRotationX", "Curve": [[0, 70], [0.18, -25], [0.35, 0]]},
        {"Path": "", "Property": "LocalRotationZ", "Curve": [[0, -40], [0.35, 0]]},
        {"Path": "", "Property": "LocalPositionY", "Curve": [[0, -0.7], [0.2, -0.3], [0.35, -0.38]]}]}},
        "The first-person sword comes up from below and swings into guard.")
    write(ANIMATION, "SwordSheath", {"clip": {"WrapMode": "Once", "Curves": [
        {"Path": "", "Property": "LocalRotationX", "Curve": [[0, 0], [0.2, -30], [0.45, 80]]},
        {"Path": "", "Property": "LocalRotationZ", "Curve": [[0, 0], [0.45, -50]]},
        {"Path": "", "Property": "LocalPositionY", "Curve": [[0, -0.38], [0.45, -0.75]]}]}},
        "The first-person sword flicks and goes down to the hip.")
    write(ANIMATION, "SwordIdle", {"clip": {"WrapMode": "Loop", "Curves": [
        {"Path": "", "Property": "LocalRotationX", "Curve": [[0, 0], [1, 3], [2, 0]]}]}},
        "The sword held in guard, breathing a little.")
    write(ANIMATION, "SwordReady", {"clip": {"WrapMode": "Loop", "Curves": [
        {"Path": "", "Property": "LocalPositionY", "Curve": [[0, 0], [0.8, -0.03], [1.6, 0]]},
        {"Path": "", "Property": "LocalRotationY", "Curve": [[0, -12], [0.8, -10], [1.6, -12]]}]}},
        "The character's ready pose: turned a little, bobbing on its knees.")
    state = lambda n, clip, **k: dict({"Name": n, "Clip": {"asset": clip}, "SpeedParameter": "Speed"}, **k)
    params = [{"Name": "State", "Type": "Int"}, {"Name": "Speed", "Type": "Float", "DefaultFloat": 1}]
    write(ANIMATION, "PlayerSword", {"controller": {"Parameters": params, "Layers": [{
        "Name": "Base Sword Layer",
        "States": [
            state("Idle", "SwordIdle", Loop=True),
            state("DrawnSword", "SwordDraw", Transitions=[{"DestinationState": "Idle", "HasExitTime": True, "ExitTime": 1, "Duration": 0.05}]),
            state("PutSword", "SwordSheath", Transitions=[{"DestinationState": "Idle", "HasExitTime": True, "ExitTime": 1, "Duration": 0.05}]),
        ],
        "AnyStateTransitions": [
            {"DestinationState": "DrawnSword", "Conditions": [{"Parameter": "State", "Mode": "Equals", "Threshold": 1}]},
            {"DestinationState": "PutSword", "Conditions": [{"Parameter": "State", "Mode": "Equals", "Threshold": 2}]},
        ]}]}}, "States of the first-person sword: idle, drawn, put away (State 0, 1, 2).")
    write(ANIMATION, "PlayerSkin", {"controller": {"Parameters": params, "Layers": [{
        "Name": "Base Layer", "States": [state("SwordReady", "SwordReady", Loop=True)]}]}},
        "States of a character skin: the ready pose.")
    write(ANIMATION, "DeadAnimation_01", {"clip": {"WrapMode": "Once", "Curves": [
        {"Path": "Boom/Neck", "Property": "LocalPositionY", "Curve": [[0, 0, 0, 0], [0.15, 0.08, 0, 0], [0.7, -0.95, -2.5, 0], [0.85, -0.88, 0, 0], [1.0, -0.92, 0, 0]]},
        {"Path": "Boom/Neck", "Property": "LocalRotationZ", "Curve": [[0, 0, 0, 0], [0.7, 68, 120, 0], [0.85, 62, 0, 0], [1.0, 65, 0, 0]]},
        {"Path": "Boom/Neck", "Property": "LocalRotationX", "Curve": [[0, 0, 0, 0], [0.3, 10, 0, 0], [0.8, -22, 0, 0], [1.0, -18, 0, 0]]}]}},
        "The camera's death: the view lurches, drops toward the ground and rolls onto its side.")



# ---------------------------------------------------------------- bullets, bombs, groups, guns, decoration
def bullet_parts(name, model, cap, tag="SlowObject", radius=0.25):
    return {
        "tag": tag, "layer": CUT_LAYER,
        "components": mesh(model) + [
            {"type": "SphereCollider", "fields": {"_radius": radius, "_sized": True}},
            {"type": "Rigidbody", "fields": {"_useGravity": False, "_mass": 1}},
            {"type": "CutTarget", "fields": {"CapMaterial": {"asset": cap}}},
        ],
    }

# Bullets with a rule of their own. Each shows its rule before the swipe: an arrow (slash along
# it, within ARROW_THRESHOLD degrees), a counter (hit it that many times), a key (cut the bullet to
# collect the key), a shield over its lower half (slash where it is bare), a paint sac on top (slashing the
# sac splashes the screen). The marks ride in front of the bullet, turned to face the player
# (the models face -Z, the bullet flies along +Z); the cut hides them with the bullet.
ARROW_THRESHOLD = 30.0   # degrees between the swipe and the arrow that still cut
MARK_AHEAD = 0.3         # metres in front of the bullet's middle where its mark rides
PAINT = "#9b5cff"

def bullet_trail(name, head, tail):
    return {"name": "Trail", "layer": 25, "position": [0, 0, -0.2], "components": [{"type": "TrailRenderer", "fields": {
        "_time": 0.35, "StartWidth": 0.3, "EndWidth": 0.0, "StartColor": hexa(head, 0.8), "EndColor": hexa(tail, 0.0),
        "_materials": [{"asset": "Mat_Trail"}]}}]}

def bullet_fields(name, extra=None, inactive=()):
    f = {"_self_rb": {"ref": name, "component": "Rigidbody"},
         "_trail_renderer": {"ref": name + "/Trail", "component": "TrailRenderer"},
         "_collider": {"ref": name, "component": "SphereCollider"},
         "_renderer": {"ref": name, "component": "MeshRenderer"}}
    if inactive:
        f["_inactive_objs"] = [{"ref": name + "/" + n} for n in inactive]
    f.update(extra or {})
    return f

def mark(name, children, ahead=MARK_AHEAD, extra=None):
    """A mark in front of a bullet, turned to face the player."""
    o = {"name": name, "layer": CUT_LAYER, "position": [0, 0, ahead], "rotation": [0, 180, 0], "children": children}
    if extra:
        o.update(extra)
    return o

def sparkle(colour, radius):
    return {"name": "Sparkle", "layer": 25, "components": [particle(
        Looping=True, PlayOnAwake=True, Duration=1, StartLifetime={"Min": 0.4, "Max": 0.8}, StartSpeed={"Min": 0.1, "Max": 0.4},
        StartSize={"Min": 0.05, "Max": 0.1}, StartColor=hexa(colour), Shape="Sphere", ShapeRadius=radius, RateOverTime=14,
        ColorOverLifetimeEnabled=True, ColorOverLifetimeStart=hexa("#ffffff"), ColorOverLifetimeEnd=hexa(colour, 0),
        SimulationSpace="Local", Material={"asset": "Mat_Spark"})]}

def gimmick_bullets():
    # The arrow: slash along it.
    n = "BulletArrow"
    root = bullet_parts(n, "BulletArrow", "Mat_Cap_Bullet", tag="GimmickObject")
    root["components"] += [{"type": "GimmickSlashAngle", "fields": {"_threshold_angle": ARROW_THRESHOLD}},
                           {"type": "Bullet", "fields": bullet_fields(n, inactive=["Arrow"])}]
    root["children"] = [bullet_trail(n, "#b8ff6a", "#19c37d"), mark("Arrow", [
        {"name": "Back", "layer": CUT_LAYER, "position": [0, 0, 0.02], "components": mesh("GimmickArrowBack", "Mat_FlatUnlit")},
        {"name": "Front", "layer": CUT_LAYER, "components": mesh("GimmickArrow", "Mat_FlatUnlit")}])]
    template(n, root, "A bullet with an arrow in front of it: only a swipe along the arrow (within %g degrees) cuts it; the gun rolls it to its angle." % ARROW_THRESHOLD)
    # The counter: hit it as many times as it shows, one contact each.
    n = "BulletCounter"
    root = bullet_parts(n, "BulletCounter", "Mat_Cap_Bullet", tag="GimmickObject", radius=0.3)
    places = [{"name": "Place%d" % i, "layer": CUT_LAYER, "components": mesh("Digit1", "Mat_FlatUnlit")} for i in range(2)]
    root["components"] += [
        {"type": "GimmickNumberSlash", "fields": {"_number_text": {"ref": n + "/Label", "component": "DigitLabel"}}},
        {"type": "Bullet", "fields": bullet_fields(n, inactive=["Label"])}]
    root["children"] = [bullet_trail(n, "#ffd60a", "#5e60ce"), mark("Label", [
        {"name": "Plate", "layer": CUT_LAYER, "position": [0, 0, 0.025], "components": mesh("CounterPlate", "Mat_FlatUnlit")}] + places,
        ahead=0.33, extra={"components": [{"type": "DigitLabel", "fields": {
            "_places": [{"ref": n + "/Label/Place%d" % i, "component": "MeshFilter"} for i in range(2)],
            "_digit_meshes": [{"asset": "Mesh_Digit%d" % d} for d in range(10)], "_spacing": 0.2}}]})]
    template(n, root, "An armoured ball with a counter in front: it breaks at the last of as many hits as the counter shows (one per contact); the gun sets the count.")
    # The key: cut it and the key is collected.
    n = "BulletKey"
    root = bullet_parts(n, "Bullet", "Mat_Cap_Bullet", tag="GimmickObject", radius=0.3)
    root["components"] += [{"type": "GimmickChestKey"}, {"type": "Bullet", "fields": bullet_fields(n, inactive=["Key"])}]
    root["children"] = [bullet_trail(n, "#fff3a0", "#ffb703"), mark("Key", [
        {"name": "Model", "layer": CUT_LAYER, "components": mesh("GimmickKey")}, sparkle("#fff3a0", 0.3)], ahead=0.32)]
    template(n, root, "A bullet carrying a gold chest key in front of it: cutting it collects the key.")
    # The shield: no blade goes through it; slash the bullet where it is bare.
    n = "BulletShield"
    root = bullet_parts(n, "Bullet", "Mat_Cap_Bullet")
    root["components"] += [{"type": "Bullet", "fields": bullet_fields(n, extra={"_blocking_barrier": {"ref": n + "/Shield"}})}]
    root["children"] = [bullet_trail(n, "#7ef0ff", "#2f7bff"), mark("Shield", [
        {"name": "Rim", "layer": CUT_LAYER, "components": mesh("ShieldRim", "Mat_FlatUnlit")}], ahead=0.32, extra={
        "tag": "GimmickObject",
        "components": mesh("Shield", "Mat_Glass") + [box(0, -0.16, 0, 0.7, 0.38, 0.06),
            {"type": "CutTarget", "fields": {"CapMaterial": {"asset": "Mat_Cap_Bullet"}}}, {"type": "GimmickBlocingBarrier"}]})]
    template(n, root, "A bullet behind a glowing shield over its lower half: a slash that meets the shield is refused; cut the bare upper half. The gun shows the shield.")
    # The paint sac: slashing it splashes paint over the screen (the bullet is cut all the same).
    n = "BulletPaint"
    root = bullet_parts(n, "BulletPaint", "Mat_Cap_Bullet")
    root["components"] += [
        {"type": "GimmickObstacleSplash", "fields": {"_texture_color": hexa(PAINT, 0.92)}},
        {"type": "BulletObstacleSplash", "fields": bullet_fields(n, inactive=["Sac"], extra={
            "_failure_collider": {"ref": n + "/Sac", "component": "BoxCollider"},
            "_failure_effect": {"ref": n + "/Burst", "component": "ParticleEmitter"}})}]
    root["children"] = [bullet_trail(n, "#ffffff", PAINT),
        {"name": "Sac", "tag": "FailureObject", "layer": CUT_LAYER, "components": mesh("PaintSac") + [box(0, 0.36, 0, 0.34, 0.32, 0.34)]},
        {"name": "Burst", "layer": 25, "active": False, "components": [
            {"type": "ParticleEmitter", "fields": {"_particle": {"ref": n + "/Burst", "component": "ParticleSystem"}}},
            particle(Duration=0.3, StartLifetime={"Min": 0.4, "Max": 0.8}, StartSpeed={"Min": 2, "Max": 5}, StartSize={"Min": 0.12, "Max": 0.3},
                     StartColor=hexa(PAINT), Shape="Sphere", ShapeRadius=0.15, GravityModifier=0.8, Bursts=[{"Time": 0, "Count": 30}],
                     ColorOverLifetimeEnabled=True, ColorOverLifetimeStart=hexa("#d0a8ff"), ColorOverLifetimeEnd=hexa(PAINT, 0),
                     Material={"asset": "Mat_Smoke"})], "position": [0, 0.36, 0]}]
    template(n, root, "A bullet with a purple paint sac on top (tagged FailureObject): cut the bullet, not the sac; a slashed sac splashes paint over the screen.")

def combat():
    # The boss's shell (the opening shot of a boss stage) flies and is cut like a bullet.
    for name, model, cap in (("Bullet", "Bullet", "Mat_Cap_Bullet"), ("BulletBlue", "BulletBlue", "Mat_Cap_Bullet"), ("BossBullet", "BossBullet", "Mat_Cap_Boss")):
        root = bullet_parts(name, model, cap)
        root["components"].append({"type": "Bullet", "fields": {
            "_self_rb": {"ref": name, "component": "Rigidbody"},
            "_trail_renderer": {"ref": name + "/Trail", "component": "TrailRenderer"},
            "_collider": {"ref": name, "component": "SphereCollider"},
            "_renderer": {"ref": name, "component": "MeshRenderer"}}})
        root["children"] = [{"name": "Trail", "layer": 25, "position": [0, 0, -0.2], "components": [{"type": "TrailRenderer", "fields": {
            "_time": 0.35, "StartWidth": 0.3, "EndWidth": 0.0, "StartColor": hexa("#ffe14a", 0.8), "EndColor": hexa("#ff4d6d", 0.0),
            "_materials": [{"asset": "Mat_Trail"}]}}]}]
        template(name, root, "A bullet: a glossy slug with a bright core (its cut faces), flying along +Z with a trail.")
    root = bullet_parts("Bomb", "Bomb", "Mat_Cap_Bomb", radius=0.35)
    root["components"].append({"type": "BulletBomb", "fields": {
        "_self_rb": {"ref": "Bomb", "component": "Rigidbody"},
        "_collider": {"ref": "Bomb", "component": "SphereCollider"},
        "_renderer": {"ref": "Bomb", "component": "MeshRenderer"},
        "_failure_collider": {"ref": "Bomb/Fuse", "component": "BoxCollider"},
        "_fire_effect_obj": {"ref": "Bomb/Fuse/Fire"},
        "_inactive_objs": [{"ref": "Bomb/Fuse"}]}})
    root["children"] = [{"name": "Fuse", "tag": "FailureObject", "layer": CUT_LAYER, "components": mesh("BombFuse") + [
        {"type": "BoxCollider", "fields": {"_center": [0, 0.44, 0], "_size": [0.36, 0.3, 0.36], "_sized": True}}],
        "children": [{"name": "Fire", "layer": 25, "position": [0, 0.6, 0], "components": [particle(
            Looping=True, PlayOnAwake=True, Duration=1, StartLifetime={"Min": 0.2, "Max": 0.4}, StartSpeed={"Min": 0.4, "Max": 1.2},
            StartSize={"Min": 0.05, "Max": 0.12}, StartColor=hexa("#ffb703"), Shape="Cone", ShapeRadius=0.02, ShapeAngle=35, RateOverTime=30,
            ColorOverLifetimeEnabled=True, ColorOverLifetimeStart=hexa("#fff3b0"), ColorOverLifetimeEnd=hexa("#ef233c", 0),
            SimulationSpace="Local", Material={"asset": "Mat_Spark"})], "rotation": [-90, 0, 0]}]}]
    template("Bomb", root, "A bomb: cut the dark ball, never the spiked fuse on top (tagged FailureObject: slashing it hurts the player).")
    # A group of three bullets in a triangle whose paths meet GROUP_FOCUS metres ahead.
    points = []
    infos = []
    for i, (x, y) in enumerate(((-0.7, -0.35), (0.7, -0.35), (0.0, 0.6))):
        yaw = math.degrees(math.atan2(-x, GROUP_FOCUS))
        pitch = math.degrees(math.atan2(y, GROUP_FOCUS))
        points.append({"name": "Point%d" % i, "position": [x, y, 0], "rotation": [r(pitch), r(yaw), 0]})
        infos.append({"bulletID": i, "bulletOrigin": {"asset": "BulletBlue"}, "point": {"ref": "BulletGroup/Point%d" % i}})
    template("BulletGroup", {
        "components": [{"type": "BulletGroup", "fields": {"_groups_info": infos}}],
        "children": points + [{"name": "Ring", "layer": 25, "components": mesh("BulletGroupRing", "Mat_FlatUnlit") + [
            {"type": "Tween_Scale", "enabled": False, "fields": {"_from": [1, 1, 1], "_to": [0.2, 0.2, 0.2], "_duration": 0.6}}]}],
    }, "A group: three bullets fired together in a triangle, their paths meeting %g m ahead; the ring shrinks as they leave." % GROUP_FOCUS)
    gimmick_bullets()
    template("EffectMuzzle", {
        "layer": 25,
        "components": [particle(Duration=0.2, StartLifetime={"Min": 0.15, "Max": 0.3}, StartSpeed={"Min": 1, "Max": 3}, StartSize={"Min": 0.15, "Max": 0.35},
                                StartColor=hexa("#ffd166"), Shape="Cone", ShapeRadius=0.1, ShapeAngle=25, Bursts=[{"Time": 0, "Count": 12}],
                                ColorOverLifetimeEnabled=True, ColorOverLifetimeStart=hexa("#ffffff"), ColorOverLifetimeEnd=hexa("#ff5a3c", 0),
                                PlayOnAwake=True, Material={"asset": "Mat_Spark"})],
    }, "The flash at a cannon's mouth when it fires.")
    for name, bullet in (("Gun", "Bullet"), ("GunBomb", "Bomb"), ("GunGroup", "BulletGroup"), ("GunArrow", "BulletArrow"),
                         ("GunCounter", "BulletCounter"), ("GunKey", "BulletKey"), ("GunShield", "BulletShield"), ("GunPaint", "BulletPaint")):
        template(name, {
            "components": [{"type": "Gun", "fields": {"_bullet_origin": {"asset": bullet}, "_speed": 5,
                "_effect_resource": {"asset": "EffectMuzzle"}, "_effect_root": {"ref": name}}}],
            "children": [{"name": "Barrel", "position": [0, 0, -0.75], "components": mesh("GunBarrel")}],
        }, "A cannon barrel firing %s along +Z; its origin is the muzzle. Stands are placed separately." % bullet)
    # Scenery is solid: its colliders (on the default layer, never cut) are what the level rule
    # keeps clear of the camera's path and what hides a threat from the player's view.
    template("GunStand", {"layer": SCENERY_LAYER, "components": mesh("GunStand") + [box(0, 0.175, 0, 1.2, 0.35, 1.2)]},
             "The drum a cannon sits on (scenery; the barrel is the gun). Its collider is the drum alone, below the muzzle.")
    template("GunTower", {"layer": SCENERY_LAYER, "components": mesh("GunTower") + [box(0, 0.5, 0, 0.9, 1, 0.9)]},
             "A column that lifts a cannon; scaled to height where it is placed.")
    template("Gate", {"layer": SCENERY_LAYER, "components": mesh("Gate"), "children": [
        {"name": "PostL", "layer": SCENERY_LAYER, "components": [box(-GATE_POST_X, GATE_HEIGHT / 2, 0, 0.5, GATE_HEIGHT, 0.5)]},
        {"name": "PostR", "layer": SCENERY_LAYER, "components": [box(GATE_POST_X, GATE_HEIGHT / 2, 0, 0.5, GATE_HEIGHT, 0.5)]},
        {"name": "Beam", "layer": SCENERY_LAYER, "components": [box(0, 5.1, 0, 8.6, 0.4, 0.6)]},
        {"name": "Tie", "layer": SCENERY_LAYER, "components": [box(0, 4.35, 0, 7.2, 0.6, 0.4)]},
    ]}, "A gate over the path: two posts %g m either side of it and beams from %g m up; the path runs through it." % (GATE_POST_X, GATE_BEAM_LOW))
    for n, cap in (("Deco_Bamboo", "Mat_Cap_Bamboo"), ("Deco_Lantern", "Mat_Cap_Fruit"), ("Deco_Crate", "Mat_Cap_Wood"), ("Deco_Barrel", "Mat_Cap_Wood"),
                   ("Deco_Cactus", "Mat_Cap_Cactus"), ("Deco_Vase", "Mat_Cap_Stone"), ("Deco_Melon", "Mat_Cap_Fruit"), ("Deco_StoneLantern", "Mat_Cap_Stone")):
        template(n, {
            "layer": CUT_LAYER,
            "components": mesh(n) + [
                {"type": "BoxCollider"},
                {"type": "CutTarget", "fields": {"CapMaterial": {"asset": cap}}},
                {"type": "SlashableObject", "fields": {"_collider": {"ref": n, "component": "BoxCollider"}, "_renderer": {"ref": n, "component": "MeshRenderer"},
                    "_is_resource_pack": False}},
            ],
        }, "Decoration that can be cut at any time (and drops coins when the stage placed it).")


# ---------------------------------------------------------------- the bamboo finishing game
# Arrangements "BambooPattern05_DD_KK" (direction DD, kind KK): six stalks in a row across the
# path, three on either side of a corridor the player walks through to the next stop; the
# arrangement shows four to six of them (BambooGroup thins the outer ones). A stalk is a stack of
# segments (BambooModels, centred on their origin); one of a stalk's segments may be a gold bonus
# segment. Every segment's collider list holds the colliders of its whole stalk: one cut per stalk.
BAMBOO_DIRS = 4
BAMBOO_KINDS = 4
BAMBOO_MIN = 4                                   # stalks an arrangement shows at the fewest
BAMBOO_X = [-2.05, -1.45, -0.85, 0.85, 1.45, 2.05]
BAMBOO_CORRIDOR = 0.85                           # metres from the path's middle to the nearest stalk
SEG_H = 0.62                                     # BambooModels.SEGMENT_HEIGHT
SEG_BOX = 0.34                                   # metres across a segment's collider
BONUS_RATE = 0.1                                 # what a bonus segment adds to the multiplier
HIGH_BONUS_RATE = 0.2                            # a bonus segment from the fifth up (higher, so harder to reach)
# per kind: the segments of each stalk, and the index of its bonus segment (-1: none)
BAMBOO_KIND = {
    0: ([5, 6, 4, 4, 6, 5], [1, -1, 2, 1, -1, 2]),
    1: ([6, 5, 6, 6, 5, 6], [4, 2, -1, -1, 2, 4]),
    2: ([4, 6, 5, 5, 6, 4], [-1, 3, 1, 3, -1, 2]),
    3: ([4, 5, 6, 6, 5, 4], [1, 2, 3, 4, 2, 1]),
}

def bamboo_depth(d, x):
    """Direction d: the row straight across, slanting either way, or a V that opens toward the player."""
    return r((0.0, 0.3 * x, -0.3 * x, -0.6 * (abs(x) - 1.45))[d])

def bamboo_effect(name, colour, colour2, count):
    return {"name": name, "layer": 25, "active": False, "components": [
        {"type": "ParticleEmitter", "fields": {"_particle": {"ref": None, "component": "ParticleSystem"}}},
        particle(Duration=0.3, StartLifetime={"Min": 0.4, "Max": 0.8}, StartSpeed={"Min": 1.5, "Max": 4}, StartSize={"Min": 0.08, "Max": 0.18},
                 StartColor=hexa(colour), Shape="Sphere", ShapeRadius=0.12, GravityModifier=0.5, Bursts=[{"Time": 0, "Count": count}],
                 ColorOverLifetimeEnabled=True, ColorOverLifetimeStart=hexa(colour), ColorOverLifetimeEnd=hexa(colour2, 0),
                 SizeOverLifetime=[[0, 1], [1, 0.3]], Material={"asset": "Mat_Spark"})]}

def bamboo_pattern(d, k):
    name = "BambooPattern05_%02d_%02d" % (d, k)
    counts, bonuses = BAMBOO_KIND[k]
    stalks = []
    for i, x in enumerate(BAMBOO_X):
        stalk = name + "/Bamboo%d" % i
        n, b = counts[i], bonuses[i]
        tone = (i + d + k) % 3
        segs = []
        rate = 0.0
        for j in range(n):
            seg = stalk + "/Seg%d" % j
            bonus = j == b
            model = "BambooSegmentBonus" if bonus else ("BambooSegmentTop%d" % tone if j == n - 1 else "BambooSegment%d" % tone)
            # The collider list (the whole stalk's colliders) is made by the stalk's first set-up.
            fields = {"_collider": {"ref": seg, "component": "BoxCollider"}, "_renderer": {"ref": seg, "component": "MeshRenderer"},
                      "_is_resource_pack": False}
            if bonus: fields["_defeat_effect"] = {"ref": name + "/GoldBurst", "component": "ParticleEmitter"}
            children = []
            if bonus:
                rate = HIGH_BONUS_RATE if j >= 4 else BONUS_RATE
                fields.update({"_type": "Bonus", "_coin_rate": rate, "_inactive_objs": [{"ref": seg + "/Halo"}, {"ref": seg + "/Sparkle"}]})
                children = [
                    {"name": "Halo", "layer": CUT_LAYER, "components": mesh("BambooBonusHalo", "Mat_Glow")},
                    {"name": "Sparkle", "layer": 25, "components": [particle(
                        Looping=True, PlayOnAwake=True, Duration=1, StartLifetime={"Min": 0.5, "Max": 0.9}, StartSpeed={"Min": 0.1, "Max": 0.4},
                        StartSize={"Min": 0.05, "Max": 0.1}, StartColor=hexa("#fff3a0"), Shape="Sphere", ShapeRadius=0.22, RateOverTime=10,
                        ColorOverLifetimeEnabled=True, ColorOverLifetimeStart=hexa("#ffffff"), ColorOverLifetimeEnd=hexa("#ffb703", 0),
                        SimulationSpace="Local", Material={"asset": "Mat_Spark"})]},
                ]
            segs.append({"name": "Seg%d" % j, "layer": CUT_LAYER, "position": [0, r(SEG_H * (j + 0.5)), 0],
                         "components": mesh(model) + [box(0, 0, 0, SEG_BOX, SEG_H, SEG_BOX),
                             {"type": "CutTarget", "fields": {"CapMaterial": {"asset": "Mat_Cap_BambooGold" if bonus else "Mat_Cap_Bamboo"}}},
                             {"type": "BambooChild", "fields": fields}],
                         "children": children})
        lean = [((i * 37 + d * 11 + k * 5) % 7 - 3) * 0.8, 0, ((i * 13 + d * 7 + k * 3) % 5 - 2) * 0.8]
        stalks.append({"name": "Bamboo%d" % i, "position": [x, 0, bamboo_depth(d, x)], "rotation": [r(lean[0]), 0, r(lean[2])],
                       "components": [{"type": "Bamboo", "fields": {"_bamboo_num": n, "_coin_rate": rate}}],
                       "children": segs})
    # One golden burst for the arrangement's bonus segments (a plain cut shows the slash's own effect).
    burst = bamboo_effect("GoldBurst", "#fff3a0", "#ffb703", 36)
    burst["components"][0]["fields"]["_particle"]["ref"] = name + "/GoldBurst"
    template(name, {"components": [{"type": "BambooGroup", "fields": {"_min_bamboo_num": BAMBOO_MIN}}], "children": stalks + [burst]},
             "Bamboo arrangement: direction %d, kind %d; six stalks of %s segments with their bonus segments at %s (-1: none)." % (d, k, counts, bonuses),
             folder=os.path.join(TEMPLATES, "bamboo"))

def bamboo():
    for d in range(BAMBOO_DIRS):
        for k in range(BAMBOO_KINDS):
            bamboo_pattern(d, k)

# The finishing game of a stage beyond its goal: the player stops FINISH_FIRST_STOP after the
# goal, then every FINISH_STOP_SPACING metres; each stop's arrangement stands FINISH_ROW_AHEAD
# in front of it and rises from the ground when the game begins; a blocking collider (a trigger on
# the cuttable layer) stands in front of every later row until the player sets out for it.
FINISH_FIRST_STOP = 3.0
FINISH_ROW_AHEAD = 8.0
FINISH_STOP_SPACING = 10.5
FINISH_BLOCK_BEFORE_ROW = 1.5
FINISH_RISE = 4.2            # metres the arrangements rise from
FINISH_RISE_TIME = 0.7       # seconds
FINISH_RISE_STAGGER = 0.12   # seconds between one row's rise and the next's
MOVE_EASE = [[0, 0, 0, 0], [1, 1, 0, 0]]

def finish_game(P, goal_z, stops):
    wave_points, tweens, children = [], [], []
    for k in range(stops):
        stop_z = FINISH_FIRST_STOP + k * FINISH_STOP_SPACING
        row_z = stop_z + FINISH_ROW_AHEAD
        children.append({"name": "Stop%d" % k, "position": [0, 0, r(stop_z)]})
        children.append({"name": "Bamboo%d" % k, "position": [0, 0, r(row_z)], "components": [
            {"type": "Tween_Position", "enabled": False, "fields": {"_from": [0, -FINISH_RISE, r(row_z)], "_to": [0, 0, r(row_z)],
                "_duration": FINISH_RISE_TIME, "_delay": r(k * FINISH_RISE_STAGGER), "_curve": [[0, 0, 0, 3.2], [0.62, 1.06, 0, 0], [1, 1, 0, 0]]}}]})
        point = {"playerPoint": {"ref": P + "FinishGame/Stop%d" % k}, "bambooRoot": {"ref": P + "FinishGame/Bamboo%d" % k}}
        if k > 0:
            children.append({"name": "Block%d" % k, "layer": CUT_LAYER, "position": [0, 0, r(row_z - FINISH_BLOCK_BEFORE_ROW)], "components": [
                {"type": "BoxCollider", "fields": {"_isTrigger": True, "_center": [0, 3, 0], "_size": [12, 8, 0.3], "_sized": True}}]})
            point["blockingCollider"] = {"ref": P + "FinishGame/Block%d" % k, "component": "BoxCollider"}
        wave_points.append(point)
        tweens.append({"ref": P + "FinishGame/Bamboo%d" % k, "component": "Tween_Position"})
    end_z = goal_z + FINISH_FIRST_STOP + (stops - 1) * FINISH_STOP_SPACING + FINISH_ROW_AHEAD + 1.0
    return {"name": "FinishGame", "position": [0, 0, r(goal_z)], "components": [{"type": "BambooSlashGame", "fields": {
        "_wave_points": wave_points, "_move_curve": MOVE_EASE, "_player_move_duration": 0.8, "_tweens": tweens}}],
        "children": children}, end_z

# ---------------------------------------------------------------- stage layouts
# A stage runs along +Z from the origin. Each wave: the player passes the wave's marker one metre
# before a hold point H and waits there; the wave's guns stand ahead of H and aim at the player's
# body (H + (0, 1, 0)), so whatever is not cut reaches the slow field and then the body. Guns are
# (x, y, d, delay, kind): muzzle at H + (x, y, d), firing after the delay; kind a letter and
# maybe a number (gun_kind): B bullet, M bomb (M90: its fuse rolled aside), G group, and the
# gimmicks A45 arrow, N2 counter, K key, W shield, S2 paint sac (GUN_OF names each one's gun
# template and bullet, COUNT_OF what it counts for its wave, gun_fields what the number sets: a new
# kind is a line in each). Decorations stand beside the path between the waves, out of every line
# of fire; gates stand over the path where the level rule allows one.
#
# The level rule (docs/levels-and-models.md; tests/Cleave.Game.Tests/levels/LevelRuleTests.cs
# checks every layout in the running game):
#   1. nothing solid comes within CAMERA_CLEARANCE of the camera anywhere along its path, jumps
#      included: guns, their drums and towers stand at least GUN_SIDE beside the path, gates are
#      passed through (posts beside the path, beams high above it) and never over a jump;
#   2. every gun, seen from the camera at its wave's hold point, stands inside the play area of
#      the view: at most VIEW_HALF_WIDTH degrees left or right of straight ahead (a bullet keeps
#      its bearing all the way in), between VIEW_LOWEST and VIEW_HIGHEST degrees of elevation
#      (below the display's top band), so that each threat is on the screen from its shot on;
#   3. no gate stands between a wave's hold point and its guns, nor close enough ahead of the
#      hold point to fill the display's top band: gates keep out of [H - GATE_BEHIND_HOLD,
#      farthest gun + GATE_BEYOND_GUNS] of every wave;
#   4. one gun's column or drum never stands in the line from the hold point's camera to
#      another gun of its wave (checked by the test, which sees every threat fly).
# check_wave and place_gates below apply 1-3 while the layout is written and stop with the stage,
# wave and gun named when a table breaks them.
BODY = (0.0, 1.0, 0.0)
CAMERA_HEIGHT = 1.5      # metres: the player's camera point above its path
CAMERA_CLEARANCE = 1.5   # metres of free space around the camera along its path
GUN_SIDE = 2.2           # metres from the path's middle to a gun's middle, at least (its drum is 0.6 in radius)
VIEW_HALF_WIDTH = 15.0   # degrees left or right of straight ahead (the view's own half width is 18.7)
VIEW_HIGHEST = 15.0      # degrees above the camera's level (the top band begins at 18.6)
VIEW_LOWEST = -20.0      # degrees below it
GROUP_SPREAD = 0.7       # metres: a group's outer members beside its middle
GATE_BEHIND_HOLD = 2.0   # metres behind a hold point a gate may stand no nearer
GATE_BEYOND_GUNS = 2.5   # metres beyond a wave's farthest gun
GATE_JUMP_MARGIN = 2.0   # metres before and after a jump's arc
SLOW_FIELD_REACH = 4.7   # metres ahead of the body where the slow field ends
STAND_HALF = 0.6         # metres: half the width of a gun's drum (GunStand's collider)
STAND_HEIGHT = 0.35      # metres: the drum's height above its column
APPROACH = 14.0          # metres of straight run into each hold point
DECOR_START = 6.0        # metres: the first decoration stands behind the title's camera (5 m ahead of the start)
GOAL_OVERRUN = 1.5       # metres past the goal where a path ends that a finishing game takes on
MAP_LENGTH = 170.0       # MapModels.LENGTH: metres of corridor a map covers
MAP_END_MARGIN = 5.0     # metres of map kept beyond the end of a stage

# The decorations of each chapter's place (the stage table's environment: 1 bamboo forest,
# 2 temple courtyard, 3 desert canyon).
CHAPTER_DECOR = {
    1: ["Deco_Bamboo", "Deco_Lantern", "Deco_Crate", "Deco_Melon"],
    2: ["Deco_StoneLantern", "Deco_Vase", "Deco_Lantern", "Deco_Barrel"],
    3: ["Deco_Cactus", "Deco_Barrel", "Deco_Crate", "Deco_Vase"],
}
G = GROUP_FOCUS  # a group stands as far ahead as its shots meet

# One entry per stage-table prefab id (the boss stages 6, 12 and 18 are laid out apart). An
# entry: the bullets' speed (m/s), the runs and jumps between the waves (taken in turn), the
# decorations, the waves (each a list of guns (x, y, d, delay, kind)) and "finish", the number of
# stops of its bamboo finishing game (none without it). The normal stages of each chapter ramp
# up: faster shots, larger waves, bombs and groups, shots closer on each other.
STAGES = {
    1: dict(finish=2, speed=4.0, runs=[("run", 10, 2.5), ("jump", 6, 1.0)], decor=["Deco_Bamboo", "Deco_Lantern", "Deco_Crate"], waves=[
        [(2.8, 1.4, 12, 0.0, "B")],
        [(-3.0, 1.8, 12, 0.0, "B"), (3.2, 0.9, 13, 0.8, "B")],
        [(-2.8, 2.6, 14, 0.0, "B"), (2.8, 2.6, 14, 1.2, "B")],
    ]),
    2: dict(finish=2, speed=4.5, runs=[("run", 8, 2.0), ("jump", 7, 1.0), ("run", 6, 1.5)], decor=["Deco_Bamboo", "Deco_Melon", "Deco_Barrel", "Deco_Lantern"], waves=[
        [(-3.0, 1.2, 12, 0.0, "B"), (3.0, 1.2, 12, 0.5, "B")],
        [(2.4, 3.6, 14, 0.0, "K"), (-2.8, 1.0, 12, 0.7, "B")],
        [(-3.2, 2.2, 13, 0.0, "B"), (3.2, 2.2, 13, 0.0, "B"), (2.4, 0.8, 11, 1.0, "B")],
        [(3.8, 3.0, 15, 0.0, "M"), (-3.8, 3.0, 15, 0.9, "B"), (-2.4, 3.8, 16, 1.4, "B")],
    ]),
    4: dict(finish=2, speed=5.5, runs=[("run", 9, 2.0), ("jump", 7, 0.9), ("run", 5, 1.0)], decor=["Deco_StoneLantern", "Deco_Vase", "Deco_Bamboo", "Deco_Lantern"], waves=[
        [(-3.0, 1.4, 13, 0.0, "A0"), (3.2, 2.2, 13, 0.4, "A90")],
        [(2.4, 3.6, 14, 0.0, "M90"), (-3.0, 1.2, 12, 1.0, "A-90"), (3.0, 1.2, 12, 1.3, "K")],
        [(-3.0, 2.6, 14, 0.0, "N2"), (3.0, 1.0, 12, 0.3, "M"), (-2.6, 0.9, 11, 0.8, "A180")],
        [(3.8, 2.8, 15, 0.0, "M"), (-3.8, 2.8, 15, 0.3, "M-90"), (2.6, 1.0, 12, 0.6, "N3"), (-2.6, 1.0, 12, 0.9, "A45")],
    ]),
    5: dict(finish=2, speed=6.0, runs=[("run", 8, 1.6), ("jump", 8, 0.9), ("run", 6, 1.2)], decor=["Deco_Cactus", "Deco_Barrel", "Deco_Crate", "Deco_Vase"], waves=[
        [(-3.2, 1.2, 13, 0.0, "W"), (3.2, 1.2, 13, 0.2, "B"), (-2.4, 3.6, 15, 0.6, "B")],
        [(2.4, 3.8, 15, 0.0, "M"), (-3.0, 2.0, 12, 0.3, "S2"), (3.0, 2.0, 12, 0.5, "N2")],
        [(2.2, 1.0, GROUP_FOCUS, 0.0, "G")],
        [(-3.0, 1.0, 12, 0.0, "A-45"), (3.0, 1.0, 12, 0.2, "M"), (-2.8, 3.0, 14, 0.5, "K"), (2.8, 3.0, 14, 0.8, "W")],
        [(-2.2, 1.0, GROUP_FOCUS, 0.0, "G"), (-3.6, 2.6, 14, 0.7, "M90"), (3.6, 2.6, 14, 1.0, "S3")],
    ]),
    # Bonus stage of the first chapter: the hit counter counts every cut; groups and bullets in numbers, no bombs.
    3: dict(speed=5.0, runs=[("run", 7, 1.4), ("jump", 8, 1.0)], decor=["Deco_Melon", "Deco_Lantern", "Deco_Vase"], waves=[
        [(-3.0, 1.2, 12, 0.0, "B"), (3.0, 1.2, 12, 0.0, "B"), (-2.6, 3.0, 14, 0.3, "B"), (2.6, 3.0, 14, 0.3, "B")],
        [(2.2, 1.0, G, 0.0, "G"), (-3.0, 2.8, 14, 0.4, "B")],
        [(-2.2, 1.0, G, 0.0, "G"), (3.0, 1.4, 12, 0.3, "B")],
    ]),
    # Second chapter (the temple): faster shots, bombs in every wave, a group in most.
    7: dict(finish=3, speed=6.0, runs=[("run", 8, 1.6), ("jump", 8, 0.9), ("run", 6, 1.1)], decor=CHAPTER_DECOR[2], waves=[
        [(-3.0, 1.2, 12, 0.0, "B"), (3.0, 1.6, 12, 0.3, "B"), (2.6, 3.6, 15, 0.6, "K")],
        [(2.4, 3.8, 15, 0.0, "M"), (-3.0, 1.0, 12, 0.3, "W"), (3.0, 1.0, 12, 0.5, "A90"), (-2.6, 3.2, 14, 0.8, "B")],
        [(-2.2, 1.0, G, 0.0, "G"), (3.2, 2.0, 13, 0.6, "N2")],
        [(-3.2, 1.0, 12, 0.0, "S2"), (3.2, 1.0, 12, 0.2, "M"), (-2.8, 3.4, 15, 0.5, "M90"), (2.8, 3.0, 14, 0.8, "B")],
        [(2.2, 1.0, G, 0.0, "G"), (-3.4, 2.2, 13, 0.4, "A-135"), (-2.4, 3.8, 15, 0.8, "M")],
    ]),
    8: dict(finish=3, speed=6.5, runs=[("run", 7, 1.4), ("jump", 8, 0.9), ("run", 6, 1.0)], decor=CHAPTER_DECOR[2], waves=[
        [(-3.0, 1.4, 12, 0.0, "B"), (3.0, 1.4, 12, 0.2, "W"), (-2.6, 3.4, 14, 0.5, "M"), (2.6, 3.4, 14, 0.7, "K")],
        [(-2.2, 1.0, G, 0.0, "G"), (3.0, 2.4, 13, 0.5, "M")],
        [(3.2, 1.0, 12, 0.0, "N3"), (-3.2, 1.0, 12, 0.2, "B"), (3.0, 3.6, 15, 0.4, "M-90"), (-3.0, 3.6, 15, 0.6, "M")],
        [(2.2, 1.0, G, 0.0, "G"), (-3.0, 1.2, 12, 0.3, "M"), (-2.8, 3.6, 15, 0.6, "S2")],
        [(-2.2, 1.0, G, 0.0, "G"), (3.2, 1.2, 12, 0.3, "A180"), (2.8, 3.4, 14, 0.6, "M")],
    ]),
    # Bonus stage of the second chapter: two groups at a time.
    9: dict(speed=6.0, runs=[("run", 7, 1.4), ("jump", 8, 1.0)], decor=["Deco_Lantern", "Deco_Vase", "Deco_StoneLantern"], waves=[
        [(-2.2, 1.0, G, 0.0, "G"), (2.2, 1.0, G, 0.3, "G"), (-3.2, 3.0, 14, 0.6, "B"), (3.2, 3.0, 14, 0.8, "B")],
        [(2.2, 1.2, G, 0.0, "G"), (-3.0, 1.2, 12, 0.2, "B"), (-2.6, 3.6, 15, 0.5, "B"), (3.4, 3.4, 15, 0.7, "B"),
         (-3.2, 2.4, 13, 0.9, "B"), (3.0, 2.6, 13.5, 1.0, "B")],
        [(-2.2, 1.0, G, 0.0, "G"), (2.2, 1.0, G, 0.2, "G"), (-3.6, 3.0, 15, 0.5, "B"), (3.6, 3.0, 15, 0.7, "B")],
    ]),
    10: dict(finish=3, speed=6.5, runs=[("run", 7, 1.3), ("jump", 8, 0.9), ("run", 6, 1.0)], decor=CHAPTER_DECOR[2], waves=[
        [(-3.2, 1.2, 12, 0.0, "A45"), (3.2, 1.2, 12, 0.2, "A-45"), (-2.8, 3.4, 15, 0.4, "M"), (2.8, 3.4, 15, 0.6, "M")],
        [(2.2, 1.0, G, 0.0, "G"), (-3.0, 1.0, 12, 0.3, "K"), (-2.6, 3.6, 15, 0.6, "M")],
        [(-2.2, 1.0, G, 0.0, "G"), (3.2, 1.4, 12, 0.2, "M"), (3.0, 3.8, 15, 0.6, "W")],
        [(-3.0, 1.2, 12, 0.0, "N2"), (3.0, 1.2, 12, 0.1, "B"), (-3.4, 2.6, 14, 0.3, "M"), (3.4, 2.6, 14, 0.5, "M"), (2.6, 4.0, 16, 0.8, "S2")],
        [(2.2, 1.0, G, 0.0, "G"), (-2.2, 1.0, G, 0.4, "G")],
    ]),
    11: dict(finish=3, speed=7.0, runs=[("run", 6, 1.1), ("jump", 8, 0.9), ("run", 7, 1.2)], decor=CHAPTER_DECOR[2], waves=[
        [(-3.0, 1.2, 12, 0.0, "W"), (3.0, 1.2, 12, 0.1, "B"), (-2.6, 3.4, 14, 0.3, "B"), (2.6, 3.4, 14, 0.4, "M"), (3.6, 2.2, 15, 0.7, "K")],
        [(-2.2, 1.0, G, 0.0, "G"), (3.0, 1.0, 12, 0.2, "M"), (2.8, 3.6, 15, 0.5, "A90")],
        [(2.2, 1.0, G, 0.0, "G"), (-3.0, 1.2, 12, 0.2, "M"), (-2.8, 3.8, 15, 0.5, "M")],
        [(-2.2, 1.0, G, 0.0, "G"), (2.2, 1.0, G, 0.3, "G")],
        [(2.2, 1.2, G, 0.0, "G"), (-3.2, 1.0, 12, 0.2, "N3"), (-2.6, 3.6, 15, 0.4, "M"), (3.6, 3.2, 15, 0.7, "M")],
    ]),
    # Third chapter (the canyon): the fastest shots, the largest waves, shots close on each other.
    13: dict(finish=3, speed=7.0, runs=[("run", 8, 1.4), ("jump", 8, 0.8), ("run", 6, 1.0)], decor=CHAPTER_DECOR[3], waves=[
        [(-3.2, 1.0, 12, 0.0, "A-90"), (3.2, 1.0, 12, 0.1, "B"), (-2.8, 3.2, 14, 0.3, "M"), (2.8, 3.2, 14, 0.5, "M"), (-3.8, 2.0, 15, 0.7, "K")],
        [(2.2, 1.0, G, 0.0, "G"), (-3.0, 1.2, 12, 0.2, "M"), (-2.6, 3.6, 15, 0.4, "W")],
        [(-2.2, 1.0, G, 0.0, "G"), (3.0, 1.2, 12, 0.2, "N3"), (2.6, 3.6, 15, 0.4, "M"), (3.8, 2.4, 15, 0.6, "S3")],
        [(-2.2, 1.0, G, 0.0, "G"), (2.2, 1.0, G, 0.2, "G")],
        [(2.2, 1.0, G, 0.0, "G"), (-3.2, 1.0, 12, 0.2, "M"), (-2.8, 3.4, 14, 0.4, "M"), (3.6, 3.0, 15, 0.7, "A135")],
    ]),
    14: dict(finish=3, speed=7.5, runs=[("run", 7, 1.2), ("jump", 8, 0.8), ("run", 6, 0.9)], decor=CHAPTER_DECOR[3], waves=[
        [(-3.0, 1.2, 12, 0.0, "W"), (3.0, 1.2, 12, 0.1, "A0"), (-2.6, 3.4, 14, 0.2, "M"), (2.6, 3.4, 14, 0.3, "M"), (-3.8, 2.2, 15, 0.5, "B"), (3.8, 2.2, 15, 0.6, "K")],
        [(-2.2, 1.0, G, 0.0, "G"), (3.0, 1.0, 12, 0.2, "M"), (2.6, 3.6, 15, 0.4, "N2"), (-2.8, 3.8, 15, 0.6, "M")],
        [(2.2, 1.0, G, 0.0, "G"), (-2.2, 1.2, G, 0.2, "G")],
        [(-2.2, 1.0, G, 0.0, "G"), (3.2, 1.0, 12, 0.1, "S2"), (3.0, 3.4, 14, 0.3, "M"), (-3.6, 3.0, 15, 0.5, "A-90")],
        [(2.2, 1.0, G, 0.0, "G"), (-3.0, 1.0, 12, 0.2, "M"), (-2.6, 3.6, 15, 0.4, "M"), (3.8, 3.2, 15, 0.7, "W")],
    ]),
    # Bonus stage of the third chapter: four waves, two groups and a volley of bullets at a time.
    15: dict(speed=7.0, runs=[("run", 7, 1.2), ("jump", 8, 0.9)], decor=["Deco_Cactus", "Deco_Vase", "Deco_Melon"], waves=[
        [(-2.2, 1.0, G, 0.0, "G"), (2.2, 1.0, G, 0.2, "G"), (-3.0, 3.6, 15, 0.4, "B"), (3.0, 3.6, 15, 0.5, "B"), (-4.0, 2.4, 16, 0.7, "B"), (4.0, 2.4, 16, 0.8, "B")],
        [(2.2, 1.0, G, 0.0, "G"), (-3.0, 1.0, 12, 0.1, "B"), (-2.6, 3.4, 14, 0.3, "B"), (3.0, 3.6, 15, 0.4, "B"), (-3.8, 3.0, 16, 0.6, "B"), (4.0, 2.2, 16, 0.8, "B")],
        [(-3.0, 1.2, 12, 0.0, "B"), (3.0, 1.2, 12, 0.1, "B"), (-2.6, 3.4, 14, 0.2, "B"), (2.6, 3.4, 14, 0.3, "B"), (-4.0, 2.4, 16, 0.5, "B"), (4.0, 2.4, 16, 0.6, "B")],
        [(-2.2, 1.0, G, 0.0, "G"), (2.2, 1.0, G, 0.3, "G"), (3.6, 3.4, 15, 0.6, "B")],
    ]),
    16: dict(finish=3, speed=8.0, runs=[("run", 7, 1.1), ("jump", 8, 0.8), ("run", 6, 0.9)], decor=CHAPTER_DECOR[3], waves=[
        [(-3.0, 1.2, 12, 0.0, "A180"), (3.0, 1.2, 12, 0.1, "M90"), (-2.6, 3.4, 14, 0.2, "M"), (2.6, 3.4, 14, 0.3, "K"), (-4.0, 2.4, 16, 0.5, "N2"), (4.0, 2.4, 16, 0.6, "M")],
        [(-2.2, 1.0, G, 0.0, "G"), (2.2, 1.0, G, 0.2, "G")],
        [(2.2, 1.0, G, 0.0, "G"), (-3.0, 1.0, 12, 0.1, "M"), (-2.6, 3.4, 14, 0.3, "W"), (3.0, 3.6, 15, 0.4, "M"), (-4.0, 3.0, 16, 0.6, "B")],
        [(-2.2, 1.0, G, 0.0, "G"), (3.0, 1.2, 12, 0.1, "S3"), (2.6, 3.4, 14, 0.3, "M"), (-3.0, 3.6, 15, 0.5, "M"), (4.0, 2.4, 16, 0.7, "A45")],
        [(2.2, 1.0, G, 0.0, "G"), (-2.2, 1.0, G, 0.2, "G"), (3.8, 3.4, 15, 0.5, "M")],
    ]),
    17: dict(finish=3, speed=8.5, runs=[("run", 6, 0.9), ("jump", 8, 0.8), ("run", 7, 1.0)], decor=CHAPTER_DECOR[3], waves=[
        [(-2.2, 1.0, G, 0.0, "G"), (3.0, 1.2, 12, 0.1, "M"), (2.6, 3.4, 14, 0.2, "K"), (-3.0, 3.6, 15, 0.4, "M"), (4.0, 2.4, 16, 0.5, "A-45")],
        [(2.2, 1.0, G, 0.0, "G"), (-3.0, 1.2, 12, 0.1, "W"), (-2.6, 3.4, 14, 0.2, "M180"), (3.0, 3.6, 15, 0.4, "N3"), (-4.0, 2.4, 16, 0.6, "M")],
        [(-2.2, 1.0, G, 0.0, "G"), (2.2, 1.0, G, 0.2, "G"), (3.8, 3.4, 15, 0.5, "M")],
        [(2.2, 1.0, G, 0.0, "G"), (-2.2, 1.0, G, 0.1, "G"), (-3.8, 3.4, 15, 0.4, "S2")],
        [(-2.2, 1.0, G, 0.0, "G"), (2.2, 1.0, G, 0.1, "G"), (-3.6, 3.4, 15, 0.3, "M"), (3.6, 3.4, 15, 0.5, "M")],
    ]),
}

GUN_OF = {"B": ("Gun", "Bullet"), "M": ("GunBomb", "Bomb"), "G": ("GunGroup", "BulletGroup"), "A": ("GunArrow", "BulletArrow"),
          "N": ("GunCounter", "BulletCounter"), "K": ("GunKey", "BulletKey"), "W": ("GunShield", "BulletShield"), "S": ("GunPaint", "BulletPaint")}
COUNT_OF = {"B": 1, "M": 1, "G": 3, "A": 1, "N": 1, "K": 1, "W": 1, "S": 1}

def gun_kind(kind):
    """A gun's kind: its letter and the number after it ("A45" is ("A", 45); "B" is ("B", None))."""
    m = re.fullmatch(r"([A-Z])(-?\d+)?", kind)
    if not m or m.group(1) not in GUN_OF:
        raise LevelRuleError("unknown gun kind %r" % kind)
    return m.group(1), (int(m.group(2)) if m.group(2) is not None else None)

def gun_fields(kind, delay, speed, d):
    """The Gun fields of a gun of this kind: its delay, speed and aid line, and what its bullet's rule takes."""
    letter, number = gun_kind(kind)
    fields = {"_shoot_delay": delay, "_speed": speed * (0.85 if letter == "M" else 1.0), "_gizmo_ballistic_dist": r(d)}
    if letter == "A": fields["_bullet_angle"] = number or 0
    if letter == "N": fields["_max_slash_num"] = number or 1
    if letter == "S": fields["_max_obstacle_num"] = number or 1
    if letter == "W": fields["_is_enable_blocking_barrier"] = True
    return fields

class LevelRuleError(ValueError):
    pass

def check_wave(sid, w, guns):
    """Rules 1 and 2 for the guns of wave w (0-based) of stage sid."""
    for k, (x, y, d, delay, kind, *_) in enumerate(guns):
        where = "stage %d wave %d gun %d (%s at x %g, y %g, %g m ahead)" % (sid, w + 1, k, kind, x, y, d)
        if abs(x) < GUN_SIDE:
            raise LevelRuleError("%s: stands on the path; a gun stands at least %g m beside it" % (where, GUN_SIDE))
        outer = abs(x) + (GROUP_SPREAD if gun_kind(kind)[0] == "G" else 0.0)
        bearing = math.degrees(math.atan2(outer, d))
        if bearing > VIEW_HALF_WIDTH:
            raise LevelRuleError("%s: %.1f degrees aside, out of the view's %g" % (where, bearing, VIEW_HALF_WIDTH))
        elevation = math.degrees(math.atan2(y - CAMERA_HEIGHT, d))
        if not VIEW_LOWEST <= elevation <= VIEW_HIGHEST:
            raise LevelRuleError("%s: %.1f degrees up, out of the view's %g to %g" % (where, elevation, VIEW_LOWEST, VIEW_HIGHEST))

def _segment_meets_box(a, b, lo, hi):
    """Whether the segment a-b passes through the axis-aligned box lo-hi (slab test)."""
    t0, t1 = 0.0, 1.0
    for i in range(3):
        d = b[i] - a[i]
        if abs(d) < 1e-9:
            if a[i] < lo[i] or a[i] > hi[i]:
                return False
            continue
        u, v = (lo[i] - a[i]) / d, (hi[i] - a[i]) / d
        if u > v:
            u, v = v, u
        t0, t1 = max(t0, u), min(t1, v)
        if t0 > t1:
            return False
    return True

def check_sight(sid, w, guns):
    """Rule 4 for wave w (0-based) of stage sid: no gun's column or drum stands in the line from
    the hold point's camera to another gun of the wave, nor to that gun's shot on its way in to
    the slow field (the test sees every threat fly; this catches a layout before it is written)."""
    camera = (0.0, CAMERA_HEIGHT, 0.0)
    boxes = [(k, (x - STAND_HALF, 0.0, d + 0.5 - STAND_HALF), (x + STAND_HALF, max(y - 0.8, 0.0) + STAND_HEIGHT, d + 0.5 + STAND_HALF))
             for k, (x, y, d, delay, kind, *_) in enumerate(guns)]
    for j, (x, y, d, delay, kind, *_) in enumerate(guns):
        members = [(x, y)] if gun_kind(kind)[0] != "G" else [(x - GROUP_SPREAD, y - 0.35), (x + GROUP_SPREAD, y - 0.35), (x, y + 0.6)]
        for mx, my in members:
            for i in range(9):
                t = i / 8.0
                point = (mx * (1 - t), my + (BODY[1] - my) * t, d * (1 - t))
                if point[2] < SLOW_FIELD_REACH:
                    break
                for k, lo, hi in boxes:
                    if k != j and _segment_meets_box(camera, point, lo, hi):
                        raise LevelRuleError("stage %d wave %d: gun %d's stand hides gun %d%s (put the high gun farther away, or on the other side)"
                                             % (sid, w + 1, k, j, "" if i == 0 else "'s shot on its way in"))

def place_gates(free, waves_reach, jumps):
    """Rule 3: one gate in the middle of the longest allowed stretch of each free range, where one fits."""
    banned = [(h - GATE_BEHIND_HOLD, far + GATE_BEYOND_GUNS) for h, far in waves_reach]
    banned += [(a - GATE_JUMP_MARGIN, b + GATE_JUMP_MARGIN) for a, b in jumps]
    gates = []
    for a, b in free:
        pieces = [(a, b)]
        for lo, hi in banned:
            pieces = [q for p in pieces for q in ((p[0], min(p[1], lo)), (max(p[0], hi), p[1])) if q[1] - q[0] > 0.5]
        if pieces:
            lo, hi = max(pieces, key=lambda p: p[1] - p[0])
            gates.append(r((lo + hi) / 2))
    return gates

def aim(frm, to):
    dx, dy, dz = to[0] - frm[0], to[1] - frm[1], to[2] - frm[2]
    n = math.sqrt(dx * dx + dy * dy + dz * dz)
    yaw = math.degrees(math.atan2(dx, dz))
    pitch = -math.degrees(math.asin(dy / n))
    return [r(pitch), r(yaw), 0]

def gun_wave(P, wave_name, guns, hold, speed):
    """The wave object of stage P (its root's name and "/"): its marker one metre before the hold
    point, and each gun with its drum (raised on a column when the muzzle is high), aimed at the
    player's body waiting at the hold point."""
    children = [{"name": "Marker", "position": [0, 0, r(hold - 1.0)]}]
    gun_refs = []
    count = 0
    for k, (x, y, d, delay, kind) in enumerate(guns):
        letter, number = gun_kind(kind)
        tpl, _ = GUN_OF[letter]
        muzzle = (x, y, hold + d)
        gname = "Gun%d" % k
        fields = gun_fields(kind, delay, speed, d)
        rotation = aim(muzzle, (0, BODY[1], hold))
        # A bomb with a number is turned about its line of flight: its fuse points aside (the second bomb).
        if letter == "M" and number: rotation[2] = number
        children.append({"template": tpl, "name": gname, "position": [r(v) for v in muzzle],
                         "rotation": rotation, "components": [{"type": "Gun", "fields": fields}]})
        foot = y - 0.8
        yaw = aim(muzzle, (0, BODY[1], hold))[1]
        if foot > 0.05:
            children.append({"template": "GunTower", "name": "Tower%d" % k, "position": [r(x), 0, r(hold + d + 0.5)], "scale": [1, r(foot), 1]})
        children.append({"template": "GunStand", "name": "Stand%d" % k, "position": [r(x), r(max(foot, 0.0)), r(hold + d + 0.5)], "rotation": [0, yaw, 0]})
        gun_refs.append({"ref": P + "Waves/%s/%s" % (wave_name, gname), "component": "Gun"})
        count += COUNT_OF[letter]
    return {"name": wave_name, "components": [{"type": "StageWave", "fields": {
        "_max_defeat_num": count, "_wave_info": {"guns": gun_refs, "passingTrans": {"ref": P + "Waves/%s/Marker" % wave_name}}}}],
        "children": children}

def decorate(P, free, gate_zs, kinds):
    """Decorations of stage P: alternating sides, in the free ranges, clear of the gates' posts;
    the objects and the stage's references to them."""
    decor, slashables = [], []
    n = 0
    for a, b in free:
        zz = a
        while zz < b:
            if any(abs(zz - gz) < 1.5 for gz in gate_zs):
                zz += 1.0
                continue
            side = -1 if n % 2 == 0 else 1
            x = side * (2.3 + 0.6 * ((n * 7) % 3))
            dname = "Deco%02d" % n
            decor.append({"template": kinds[n % len(kinds)], "name": dname, "position": [r(x), 0, r(zz)], "rotation": [0, (n * 47) % 360, 0]})
            slashables.append({"ref": P + "Decor/" + dname, "component": "SlashableObject"})
            n += 1
            zz += 2.2 + (n % 3) * 0.7
    return decor, slashables

def goal_area(goal_z):
    """The goal trigger and its arch over the path."""
    return {"name": "GoalArea", "tag": "GoalArea", "layer": GOAL_LAYER, "position": [0, 1, r(goal_z)], "components": [
        {"type": "BoxCollider", "fields": {"_isTrigger": True, "_size": [8, 4, 2], "_sized": True}}],
        "children": [{"name": "Arch", "layer": SCENERY_LAYER, "position": [0, -1, 0], "components": mesh("Goal"), "children": [
            {"name": "PostL", "layer": SCENERY_LAYER, "components": [box(-3.4, 2.3, 0, 0.44, 4.6, 0.44)]},
            {"name": "PostR", "layer": SCENERY_LAYER, "components": [box(3.4, 2.3, 0, 0.44, 4.6, 0.44)]},
            {"name": "Banner", "layer": SCENERY_LAYER, "components": [box(0, 4.35, 0, 7.2, 1.0, 0.15)]}]}]}

def travel_to_wave(point, moves, jumps, run, z, guns, speed):
    """The movement rows from z to a wave's hold point: the run or jump (kind, metres, seconds;
    a jump's arc is added to jumps), the approach, and the wait there until the wave's last shot
    has come, and a second more. point(position) names a path point. Answers the hold point's z."""
    kind, dz, dur = run
    if kind == "jump": jumps.append((z, z + dz))
    z += dz
    row = {"moveType": "Parabola" if kind == "jump" else "Lerp", "point": point((0, 0, z)), "moveDuration": dur}
    if kind == "jump": row["parabolaGravity"] = -14
    moves.append(row)
    hold = z + APPROACH
    moves.append({"moveType": "Lerp", "point": point((0, 0, hold)), "moveDuration": r(APPROACH / 4.5)})
    arrive = max(g[3] + math.dist((g[0], g[1], g[2]), (0, BODY[1], 0)) / speed for g in guns)
    moves.append({"moveType": "Lerp", "point": point((0, 0, hold)), "moveDuration": r(arrive + 1.0)})
    return hold

def stage(sid, layout):
    name = "Stage%02d" % sid
    P = name + "/"
    z = 0.0
    path_points = []     # (name, position)
    moves = []           # movement rows
    waves = []
    free = []            # z ranges where decoration and gates may stand
    reach = []           # (hold, farthest gun) of every wave
    jumps = []           # z ranges of the jump arcs
    runs = layout["runs"]
    speed = layout["speed"]

    def point(pos):
        n = "P%02d" % len(path_points)
        path_points.append({"name": n, "position": [r(pos[0]), r(pos[1]), r(pos[2])]})
        return {"ref": P + "Path/" + n}

    free_from = DECOR_START
    for w, guns in enumerate(layout["waves"]):
        check_wave(sid, w, guns)
        check_sight(sid, w, guns)
        # Travel to the wave: the stage's runs and jumps in turn, then the approach.
        z = hold = travel_to_wave(point, moves, jumps, runs[w % len(runs)], z, guns, speed)
        free.append((free_from, hold - 4.0))
        waves.append(gun_wave(P, "Wave%d" % w, guns, hold, speed))
        far = hold + max(g[2] for g in guns) + 0.5
        reach.append((hold, far))
        free_from = far + 1.0
    # After the last wave: run to the goal and through it; a stage with a finishing game ends its
    # path just past the goal, where the game takes the player on.
    z += 16.0
    goal_z = z
    free.append((free_from, goal_z - 3.0))
    stops = layout.get("finish", 0)
    if stops:
        moves.append({"moveType": "Lerp", "point": point((0, 0, goal_z + GOAL_OVERRUN)), "moveDuration": r((16.0 + GOAL_OVERRUN) / 5.0)})
        finish, end_z = finish_game(P, goal_z, stops)
    else:
        moves.append({"moveType": "Lerp", "point": point((0, 0, goal_z + 4.0)), "moveDuration": 4.0})
        moves.append({"moveType": "Lerp", "point": point((0, 0, goal_z + 10.0)), "moveDuration": 2.5})
        finish, end_z = None, goal_z + 10.0
    if end_z > MAP_LENGTH - MAP_END_MARGIN:
        raise LevelRuleError("stage %d ends at %g m, beyond the map's %g m (less %g)" % (sid, end_z, MAP_LENGTH, MAP_END_MARGIN))
    gate_zs = place_gates(free, reach, jumps)
    gates = [{"template": "Gate", "name": "Gate%d" % i, "position": [0, 0, gz]} for i, gz in enumerate(gate_zs)]
    decor, slashables = decorate(P, free, gate_zs, layout["decor"])
    n = len(decor)
    template(name, {
        "components": [{"type": "Stage", "fields": {
            "_stage_waves": [{"ref": P + "Waves/" + w["name"], "component": "StageWave"} for w in waves],
            "_player_start_point": {"ref": P + "Start"},
            "_goal_point": {"ref": P + "GoalArea"},
            "_player_movement_points": moves,
            "_slashables": slashables,
            "_finish_game": {"ref": P + "FinishGame", "component": "BambooSlashGame"} if finish else None}}],
        "children": [
            {"name": "Start"},
            {"name": "Path", "children": path_points},
            {"name": "Waves", "children": waves},
            {"name": "Decor", "children": decor},
            {"name": "Gates", "children": gates},
            goal_area(goal_z),
        ] + ([finish] if finish else []),
    }, "Stage %d: %d waves (%s), %d decorations, %d gate(s), the goal at %g m%s." % (sid, len(waves), ", ".join(str(sum(COUNT_OF[gun_kind(g[4])[0]] for g in w)) for w in layout["waves"]), n, len(gates), goal_z,
        ", then %d stops of bamboo" % stops if stops else ""), folder=STAGES_FOLDER)

def stages():
    for sid, layout in STAGES.items():
        stage(sid, layout)

# ---------------------------------------------------------------- resource scene
POOLS_BEGIN = "// pools of play (written by tools/levels/generate_templates.py)"
POOLS_END = "// end of the pools of play"
RIG_BEGIN = "// camera and light of play (written by tools/levels/generate_templates.py)"
RIG_END = "// end of the camera and light of play"

def pool_names():
    """(template, parent, multi-instance) of every template play rents."""
    names = [("Player", "Stage", False)]
    names += [("Skin%02d" % i, "Stage", True) for i in range(1, 6)]
    names += [("SkinWeapon%02d" % i, "Stage", True) for i in range(1, 6)]
    names += [("Trail%02d" % i, "Effects", True) for i in range(1, len(TRAILS) + 1)]
    names += [("EffectSlash%02d" % i, "Effects", True) for i in range(len(SLASH_COLOURS))]
    names += [(n, "Effects", True) for n in ("EffectMiss00", "EffectExplosion00", "EffectTrails01", "SlashSword")]
    names += [("MapObject%02d_%02d" % (s, e), "Stage", True) for s in range(1, 6) for e in range(1, 4)]
    names += [("BonusMapObject_%02d" % e, "Stage", True) for e in range(1, 4)]
    names += [("BambooPattern05_%02d_%02d" % (d, k), "Stage", True) for d in range(BAMBOO_DIRS) for k in range(BAMBOO_KINDS)]
    return names

def resource():
    path = os.path.join(ROOT, "assets", "scenes", "resource.json")
    text = open(path).read()
    def put(text, begin, end, block, anchor, after):
        """Replaces the block between the markers where it stands, or puts it at the anchor."""
        pattern = re.compile(re.escape(begin) + r".*?" + re.escape(end), re.S)
        if pattern.search(text):
            return pattern.sub(lambda m: block, text, count=1)
        i = text.index(anchor) + (len(anchor) if after else 0)
        sep = "\n              " if after else ""
        return text[:i] + sep + block + ("\n    " if not after else "") + text[i:]
    entries = []
    for name, parent, multi in pool_names():
        e = '{ "prefab": { "asset": "%s" }, "parent": { "ref": "ResourcePack/%s" }' % (name, parent)
        if multi:
            e += ', "is_enable_multi_instance": true }'
        else:
            e += ', "list": [ { "ref": "ResourcePack/%s/%s" } ] }' % (parent, name)
        entries.append(e)
    block = POOLS_BEGIN + "\n              " + ",\n              ".join(entries) + ",\n              " + POOLS_END
    text = put(text, POOLS_BEGIN, POOLS_END, block, '"_resource_table": [', True)
    # The shared instance of the player, placed inactive, and the folder of the stage's pools.
    stage_folder = '{ "name": "Stage", "children": [ { "template": "Player", "active": false } ] },'
    if '"name": "Stage"' not in text:
        anchor = '{ "name": "Effects" }'
        i = text.index(anchor)
        text = text[:i] + stage_folder + "\n        " + text[i:]
    rig = '''
    ''' + RIG_BEGIN + '''
    {
      // The world camera rides on a neck (shaken when the player is hit) under the rig the camera
      // controller moves; the stage parents the rig to the player's camera point.
      "name": "MainCameraRig", "position": [0, 1.5, 0],
      "components": [
        { "type": "MainCameraController", "fields": {
          "_neck": { "ref": "MainCameraRig/Boom/Neck" }, "_shaker": { "ref": "MainCameraRig/Boom/Neck", "component": "CameraShaker" },
          "_main_camera": { "ref": "MainCameraRig/Boom/Neck/MainCamera", "component": "Camera" },
          "_post_process_volume": { "ref": "MainCameraRig/Boom/Neck/MainCamera", "component": "PostProcessVolume" },
          "_camera_animation": { "ref": "MainCameraRig", "component": "Animation" },
          "_begin_level_tween": { "rootPos": { "ref": "MainCameraRig", "component": "Tween_Position" },
                                  "mainPos": { "ref": "MainCameraRig/Boom/Neck/MainCamera", "component": "Tween_Position" } } } },
        // The boss flight: the rig from the title's camera place to the boss (its end is set to the
        // boss's position before each flight), and the camera back from it to see the boss whole.
        { "type": "Tween_Position", "enabled": false, "fields": { "_from": [0, 1.5, 0], "_to": [0, 0, 0], "_is_world": true, "_duration": 2.5,
            "_group_name": "boss_flight", "_is_ignore_timescale": true, "_curve": [[0, 0, 0, 0], [1, 1, 0, 0]] } },
        { "type": "Animation", "fields": { "Clip": { "asset": "DeadAnimation_01" }, "PlayAutomatically": false } } ],
      "children": [ { "name": "Boom",
        // Group "in": from first person (its start) to the view of the character from the front (its end:
        // 5 m ahead, so that on the title the character stands between the stage strip and the tap hint),
        // played back when a stage starts and forward at the end of a cleared stage.
        "components": [
          { "type": "Tween_Position", "enabled": false, "fields": { "_from": [0, 0, 0], "_to": [0, 0.1, 5.0], "_duration": 1.2,
              "_group_name": "in", "_is_ignore_timescale": true, "_curve": [[0, 0, 0, 0], [1, 1, 0, 0]] } },
          { "type": "Tween_Rotation", "enabled": false, "fields": { "_from": [0, 0, 0], "_to": [3, 180, 0], "_duration": 1.2,
              "_group_name": "in", "_is_ignore_timescale": true, "_curve": [[0, 0, 0, 0], [1, 1, 0, 0]] } } ],
        // Group "in_loop": the neck's idle sway on the title (the neck turns straight again when play starts).
        "children": [ { "name": "Neck", "components": [ { "type": "CameraShaker" },
            { "type": "Tween_Rotation", "enabled": false, "fields": { "_from": [-1.2, -2.5, -0.6], "_to": [1.2, 2.5, 0.6], "_duration": 3.2,
                "_group_name": "in_loop", "_play_type": "PingPong", "_is_ignore_timescale": true } } ], "children": [
          { "name": "MainCamera", "tag": "MainCamera",
            "components": [ { "type": "Camera", "fields": {
                "FieldOfView": 62, "NearClipPlane": 0.05, "FarClipPlane": 400, "ClearFlags": "SolidColor",
                "BackgroundColor": "#7fd6ff", "CullingMask": -33, "Depth": 0 } },
              // The screen's edges darkened while the boss falters.
              { "type": "PostProcessVolume", "fields": { "VignetteEnabled": false, "VignetteIntensity": 0.55, "VignetteColor": [0.25, 0, 0.04, 1],
                  "VignetteSmoothness": 0.55 } },
              { "type": "Tween_Position", "enabled": false, "fields": { "_from": [0, 0, 0], "_to": [0, 1.5, -6.0], "_duration": 2.5,
                  "_group_name": "boss_flight", "_is_ignore_timescale": true, "_curve": [[0, 0, 0, 0], [1, 1, 0, 0]] } } ] } ] } ] } ]
    },
    {
      "name": "Sun", "rotation": [50, -30, 0],
      "components": [ { "type": "Light", "fields": { "Intensity": 0.9, "AmbientColor": [0.55, 0.6, 0.7] } } ]
    },
    ''' + RIG_END
    text = put(text, RIG_BEGIN, RIG_END, rig.strip(), '{\n      "name": "Vetra.CameraHolder"', False)
    # The world camera joins the camera registry's list (whatever else is in it).
    text = re.sub(r',\s*\{ "ref": "MainCameraRig/[A-Za-z/]*MainCamera" \}', "", text)
    text = re.sub(r'("_cameras": \[[^\]]*?)(\s*\])', r'\1, { "ref": "MainCameraRig/Boom/Neck/MainCamera" }\2', text, count=1)
    open(path, "w").write(text)

if __name__ == "__main__":
    skins(); trails(); effects(); maps(); player(); animations(); combat(); bamboo(); stages(); resource()
