#!/usr/bin/env python3
"""Writes the bosses and their stages: the boss models "BossChara", "BossCharaBig" and
"BossCharaSlender" (assets/templates/boss/) with their rigs, guns, weapons and the animation
controller "Boss" with its clips (assets/animation/Boss*.json), the accessories "BossItem*", the
title's cut-in "BossCutin", the boss stage layouts (the stage package: Stage06, Stage12, Stage18),
the boss list (AssetBundles/InApp/Parameter/BossData.json) and the bosses' pools in the resource
scene (between the markers "pools of the bosses").

The models' meshes and the rigs' joints are built in code (src/Cleave.Game/content/models/
BossModels.cs); RIGS below holds the same joints, and a test compares the two. Run from the
repository root after changing a table here:  python3 tools/levels/generate_boss.py
The output is the same on every run.
"""
import json, os, re, sys

sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
import generate_templates as gt
from generate_templates import (write, template, mesh, box, particle, hexa, r, ROOT, TEMPLATES, ANIMATION, STAGES_FOLDER,
                                CUT_LAYER, SCENERY_LAYER, UI_LAYER, DECOR_START, MAP_LENGTH, MAP_END_MARGIN,
                                LevelRuleError, check_wave, place_gates, gun_wave, decorate, goal_area, COUNT_OF)

BOSS_FOLDER = os.path.join(TEMPLATES, "boss")
PARAMETER_FOLDER = os.path.join(ROOT, "assets", "AssetBundles", "InApp", "Parameter")
CHAR_LAYER = 20        # characters: the boss's own triggers, never met by the slash
UI_LAYER_BIT = 1 << UI_LAYER

# ---------------------------------------------------------------- rigs (the joints of BossModels.cs's BossRig)
BONES = ["Hips", "Chest", "Head", "ArmL", "ForearmL", "HandL", "ArmR", "ForearmR", "HandR", "ThighL", "ShinL", "ThighR", "ShinR"]
PARENTS = [-1, 0, 1, 1, 3, 4, 1, 6, 7, 0, 9, 0, 11]

def mirror(hips, chest, head, arm, fore, hand, thigh, shin):
    flip = lambda v: (-v[0], v[1], v[2])
    return [hips, chest, head, arm, fore, hand, flip(arm), flip(fore), flip(hand), thigh, shin, flip(thigh), flip(shin)]

# joints in the body's space; mouth, eye (from the head) and the hand's hold point (from the right hand)
RIGS = {
    "Normal": dict(joints=mirror((0, 1.02, 0), (0, 1.3, 0), (0, 1.86, 0.02), (-0.5, 1.66, 0), (-0.56, 1.28, 0.02), (-0.58, 0.92, 0.06),
                                 (-0.19, 0.98, 0), (-0.2, 0.52, 0.02)),
                   mouth=(0, 0.08, 0.2), eye=(0, 0.18, 0.2), hand=(0, -0.1, 0.04), height=2.45, width=0.9, size="L"),
    "Big": dict(joints=mirror((0, 1.2, 0), (0, 1.56, 0), (0, 2.48, 0.26), (-0.8, 2.2, 0.05), (-0.94, 1.62, 0.12), (-1.0, 1.06, 0.2),
                              (-0.3, 1.14, 0), (-0.33, 0.6, 0.02)),
                mouth=(0, 0.0, 0.24), eye=(0, 0.15, 0.22), hand=(0, -0.16, 0.06), height=3.0, width=1.5, size="XL"),
    "Slender": dict(joints=mirror((0, 1.3, 0), (0, 1.6, 0), (0, 2.28, 0.03), (-0.34, 2.12, 0), (-0.4, 1.6, 0.02), (-0.42, 1.08, 0.06),
                                  (-0.14, 1.26, 0), (-0.15, 0.64, 0.02)),
                    mouth=(0, 0.05, 0.15), eye=(0, 0.16, 0.15), hand=(0, -0.1, 0.04), height=2.75, width=0.8, size="M"),
}
MODEL_NAMES = {"Normal": "BossChara", "Big": "BossCharaBig", "Slender": "BossCharaSlender"}   # by EnemyBoss.eModel 0, 1, 2
MODEL_TYPES = ["Normal", "Big", "Slender"]
E_MODEL = {"Normal": "Normal", "Big": "Big", "Slender": "Slim"}   # the names of EnemyBoss.eModel

def local_joint(rig, b):
    j, p = rig["joints"][b], PARENTS[b]
    if p < 0:
        return j
    q = rig["joints"][p]
    return (j[0] - q[0], j[1] - q[1], j[2] - q[2])

ROOT_PATH = "body/Root"   # the rig's root: the bones' common parent, which lifts and lowers the whole figure (rest: at the body's origin)

def bone_path(b):
    names = []
    while b >= 0:
        names.append(BONES[b])
        b = PARENTS[b]
    return ROOT_PATH + "/" + "/".join(reversed(names))

# ---------------------------------------------------------------- weapons (EnemyBoss.eWeaponKind: Sword 0, Hammer 1, Chainsaw 2, TwoSword 3)
# per weapon object: its mesh, the hand, its box (centre and size along the blade) and its place in the fist
WEAPONS = [
    ("Sword", [("WeaponSword", "BossSword", "R", (0, 0.85, 0), (0.12, 1.5, 0.2))]),
    ("Hammer", [("WeaponHammer", "BossHammer", "R", (0, 0.9, 0), (0.5, 1.3, 0.8))]),
    ("Chainsaw", [("WeaponChainsaw", "BossChainsaw", "R", (0, 0.7, 0), (0.2, 1.2, 0.32))]),
    ("TwoSword", [("WeaponBladeR", "BossBlade", "R", (0, 0.65, 0), (0.14, 1.1, 0.24)),
                  ("WeaponBladeL", "BossBlade", "L", (0, 0.65, 0), (0.14, 1.1, 0.24))]),
]
WEAPON_HOLD = [60, 0, 0]   # the blade tilted forward out of the fist

def spark_burst(name, colour, colour2):
    return {"name": name, "layer": 25, "active": False, "components": [
        {"type": "ParticleEmitter", "fields": {"_particle": {"ref": None, "component": "ParticleSystem"}}},
        particle(Duration=0.3, StartLifetime={"Min": 0.3, "Max": 0.6}, StartSpeed={"Min": 2, "Max": 6}, StartSize={"Min": 0.08, "Max": 0.2},
                 StartColor=hexa(colour), Shape="Sphere", ShapeRadius=0.15, GravityModifier=0.6, Bursts=[{"Time": 0, "Count": 30}],
                 ColorOverLifetimeEnabled=True, ColorOverLifetimeStart=hexa("#ffffff"), ColorOverLifetimeEnd=hexa(colour2, 0),
                 SizeOverLifetime=[[0, 1], [1, 0.2]], Material={"asset": "Mat_Spark"})]}

def weapon(path, name, model, centre, size):
    """A weapon of the fight: cut in its window (tagged BossWeapon on the cuttable layer, a trigger:
    it pushes nothing), with a kinematic body of its own so that it follows the hand without
    joining the boss's body."""
    burst = spark_burst("Sparks", "#fff3b0", "#ff5a3c")
    burst["components"][0]["fields"]["_particle"]["ref"] = path + "/Sparks"
    return {"name": name, "tag": "BossWeapon", "layer": CUT_LAYER, "active": False, "rotation": WEAPON_HOLD,
            "components": mesh(model) + [
                {"type": "BoxCollider", "fields": {"_isTrigger": True, "_center": list(centre), "_size": list(size), "_sized": True}},
                {"type": "Rigidbody", "fields": {"_isKinematic": True, "_useGravity": False}},
                {"type": "CutTarget", "fields": {"CapMaterial": {"asset": "Mat_Cap_Steel"}}},
                {"type": "CommonDefeatObject", "fields": {
                    "_collider": {"ref": path, "component": "BoxCollider"}, "_renderer": {"ref": path, "component": "MeshRenderer"},
                    "_defeat_effect": {"ref": path + "/Sparks", "component": "ParticleEmitter"}, "_is_resource_pack": False}}],
            "children": [burst]}

# ---------------------------------------------------------------- the models
def model(kind):
    rig = RIGS[kind]
    name = MODEL_NAMES[kind]
    P = name + "/"
    nodes = {}
    for b, bone in enumerate(BONES):
        nodes[b] = {"name": bone, "position": [r(v) for v in local_joint(rig, b)], "children": []}
    head = nodes[2]
    head["children"] += [{"name": "Mouth", "position": list(rig["mouth"])}, {"name": "Eye", "position": list(rig["eye"])}]
    hand_r, hand_l = nodes[8], nodes[5]
    weapon_refs = []
    right = {"name": "SwordPoint", "position": list(rig["hand"]), "children": []}
    left = {"name": "SwordPointL", "position": list(rig["hand"]), "children": []}
    for kind_name, objects in WEAPONS:
        refs = []
        for obj_name, mesh_name, side, centre, size in objects:
            holder = right if side == "R" else left
            holder_path = bone_path(8 if side == "R" else 5) + "/" + holder["name"]
            path = P + holder_path + "/" + obj_name
            holder["children"].append(weapon(path, obj_name, mesh_name, centre, size))
            refs.append({"ref": path, "component": "CommonDefeatObject"})
        weapon_refs.append({"weapons": refs})
    gun_path = P + bone_path(8) + "/HandPoint/BossGun/Gun"
    hand_r["children"] += [
        {"name": "HandPoint", "position": list(rig["hand"]), "children": [
            {"name": "BossGun", "rotation": [90, 0, 0], "components": mesh("BossGun"), "children": [
                {"name": "Gun", "position": [0, 0.08, 0.62], "components": [{"type": "Gun", "fields": {
                    "_bullet_origin": {"asset": "BossBullet"}, "_speed": 12, "_effect_resource": {"asset": "EffectMuzzle"},
                    "_effect_root": {"ref": gun_path}}}]}]}]},
        right]
    hand_l["children"].append(left)
    for b in range(len(BONES) - 1, -1, -1):
        p = PARENTS[b]
        if p >= 0:
            nodes[p]["children"].insert(0, nodes[b])
    bone_refs = [{"ref": P + bone_path(b)} for b in range(len(BONES))]
    template(name, {
        "layer": CHAR_LAYER,
        "components": [
            {"type": "Animator", "fields": {"Controller": {"asset": "Boss"}}},
            {"type": "BossAnimation", "fields": {"_animator": {"ref": name, "component": "Animator"}}},
            {"type": "SkinAttachment", "fields": {"_settings": {"asset": "SkinAttachmentSettings"}, "_attachment_size": rig["size"]}},
            {"type": "BossModel", "fields": {
                "_parts": [{"ref": P + "body"}, {"ref": P + bone_path(8) + "/HandPoint"}, {"ref": P + bone_path(8) + "/HandPoint/BossGun"},
                           {"ref": P + bone_path(8) + "/SwordPoint"}],
                "_gun": {"ref": gun_path, "component": "Gun"},
                "_weapon_infos": weapon_refs,
                "_renderer": {"ref": P + "body", "component": "SkinnedMeshRenderer"},
                "_attachment": {"ref": name, "component": "SkinAttachment"}}},
        ],
        "children": [{"name": "body", "layer": CHAR_LAYER, "components": [
            {"type": "SkinnedMeshRenderer", "fields": {"SharedMesh": {"asset": "Mesh_BossBody_" + kind},
                                                       "_materials": [{"asset": "Mat_Flat"}, {"asset": "Mat_FlatUnlit"}],
                                                       "Bones": bone_refs, "RootBone": {"ref": P + bone_path(0)}}}],
            "children": [{"name": "Root", "children": [nodes[0]]}]}],
    }, "Boss model %s (%s body, %g m): the skinned body on its rig, the gun in the right hand and the weapons of every kind, hidden." % (name, kind, rig["height"]),
        folder=BOSS_FOLDER)

# ---------------------------------------------------------------- accessories
# name, mount point, mesh, box (centre, size)
ITEMS = [
    ("BossItemMenpo", "Mouth", (0, -0.04, 0.03), (0.32, 0.18, 0.1)),
    ("BossItemCrest", "Hat", (0, 0.2, 0), (0.62, 0.4, 0.06)),
    ("BossItemTusks", "Mouth", (0, 0.1, 0.1), (0.4, 0.25, 0.25)),
    ("BossItemSpikes", "Hat", (0, 0.12, 0), (0.5, 0.3, 0.5)),
    ("BossItemVisor", "Eye", (0, 0, 0.03), (0.28, 0.08, 0.08)),
    ("BossItemPlume", "Hat", (0, 0.3, -0.2), (0.1, 0.5, 0.5)),
]
# Above the head's joint, by the wearer's size class (XS, S, M: the slender hood, L: the warlord's helmet, XL:
# the brute's small head); mouth and eye sit on points of their own.
ITEM_MOUNT_OFFSET = {"Hat": [[0, 0.4, 0.02], [0, 0.4, 0.02], [0, 0.4, 0.0], [0, 0.42, 0.02], [0, 0.27, 0.02]]}

def items():
    for name, mount, centre, size in ITEMS:
        places = ITEM_MOUNT_OFFSET.get(mount, [[0, 0, 0]] * 5)
        template(name, {
            "tag": "Item", "layer": CUT_LAYER,
            "components": mesh(name) + [
                {"type": "BoxCollider", "fields": {"_isTrigger": True, "_center": list(centre), "_size": list(size), "_sized": True}},
                {"type": "Rigidbody", "fields": {"_isKinematic": True, "_useGravity": False}},
                {"type": "CutTarget", "fields": {"CapMaterial": {"asset": "Mat_Cap_Steel"}}},
                {"type": "ItemSlashable", "fields": {"_collider": {"ref": name, "component": "BoxCollider"},
                                                     "_renderer": {"ref": name, "component": "MeshRenderer"}, "_is_resource_pack": False}},
                {"type": "ItemAttachment", "fields": {"_attachment_type": {"Hat": "Hat", "Mouth": "Mouth", "Eye": "Eye"}[mount],
                                                      "_info": {"localPositions": places, "localAngle": [0, 0, 0]}}}],
        }, "A boss's accessory worn at the %s mount point; cut off in the fight, shown in the cut-in." % mount, folder=BOSS_FOLDER)

# ---------------------------------------------------------------- animation
def rot(bone, axis, keys):
    return {"Path": bone_path(BONES.index(bone)), "Property": "LocalRotation" + axis, "Curve": [[r(t), r(v)] for t, v in keys]}

def pos(bone, axis, keys):
    return {"Path": bone_path(BONES.index(bone)), "Property": "LocalPosition" + axis, "Curve": [[r(t), r(v)] for t, v in keys]}

def hips_y(keys):
    """The whole figure lowered or lifted (the rig's root: 0 at rest), the same on every body."""
    return {"Path": ROOT_PATH, "Property": "LocalPositionY", "Curve": [[r(t), r(v)] for t, v in keys]}

def clip(name, wrap, curves, comment):
    write(ANIMATION, name, {"clip": {"WrapMode": wrap, "Curves": curves}}, comment)

def swing(prefix, arm, side, windup, strike):
    """Curves of one arm of a swing: wind-up held (0.75 s .. 1.3 s, where the window freezes it), strike (1.3 .. 1.65 s)."""
    s = 1 if side == "R" else -1
    return [
        rot(arm, "X", [(0, 0), (0.75, windup[0]), (1.3, windup[0] - 4), (1.45, strike[0]), (1.65, strike[0] + 6)]),
        rot(arm, "Z", [(0, 0), (0.75, s * windup[1]), (1.3, s * (windup[1] + 3)), (1.45, s * strike[1]), (1.65, s * strike[1])]),
        rot(prefix, "X", [(0, 0), (0.75, windup[2]), (1.3, windup[2]), (1.45, strike[2]), (1.65, strike[2])]),
    ]

def animations():
    # Idle: breathing, weight on the legs, the gun arm low.
    clip("BossIdle", "Loop", [
        rot("Chest", "X", [(0, 2), (1.2, 5), (2.4, 2)]),
        rot("Head", "X", [(0, -4), (1.2, -1), (2.4, -4)]),
        rot("ArmL", "Z", [(0, -10), (1.2, -13), (2.4, -10)]),
        rot("ArmR", "Z", [(0, 12), (1.2, 15), (2.4, 12)]),
        rot("ArmR", "X", [(0, -25), (2.4, -25)]),
        rot("ForearmR", "X", [(0, -35), (2.4, -35)]),
        rot("ThighL", "Z", [(0, -6), (2.4, -6)]), rot("ThighR", "Z", [(0, 6), (2.4, 6)]),
    ], "The boss at rest: breathing, gun held low.")
    # Ready: the aim, the gun arm straight out at the player (the pose; the crossfade into it is the raise).
    aim = [rot("ArmR", "X", [(0, -88), (0.4, -88)]), rot("ArmR", "Z", [(0, 4), (0.4, 4)]), rot("ForearmR", "X", [(0, -4), (0.4, -4)]),
           rot("Chest", "Y", [(0, -22), (0.4, -22)]), rot("Head", "Y", [(0, 18), (0.4, 18)]),
           rot("ArmL", "X", [(0, 20), (0.4, 20)]), rot("ArmL", "Z", [(0, -25), (0.4, -25)]), rot("ForearmL", "X", [(0, -60), (0.4, -60)]),
           rot("ThighL", "X", [(0, -14), (0.4, -14)]), rot("ShinL", "X", [(0, 18), (0.4, 18)]), rot("ThighR", "X", [(0, 10), (0.4, 10)])]
    clip("BossReady", "Once", aim, "The boss takes aim: the gun arm straight out at the player.")
    clip("BossShoot", "Once", [c if c["Path"] != bone_path(6) or c["Property"] != "LocalRotationX" else
                               rot("ArmR", "X", [(0, -88), (0.06, -118), (0.3, -90)]) for c in aim] +
         [rot("Chest", "X", [(0, 0), (0.06, -8), (0.3, 0)])], "The shot: the gun kicks up and back.")
    clip("BossFalter", "Loop", [
        hips_y([(0, -0.12), (0.8, -0.18), (1.6, -0.12)]),
        rot("Chest", "X", [(0, 24), (0.8, 30), (1.6, 24)]), rot("Chest", "Z", [(0, 6), (0.8, -6), (1.6, 6)]),
        rot("Head", "X", [(0, 18), (0.8, 26), (1.6, 18)]), rot("Head", "Z", [(0, -8), (0.8, 8), (1.6, -8)]),
        rot("ArmL", "X", [(0, -28), (0.8, -20), (1.6, -28)]), rot("ArmR", "X", [(0, -24), (0.8, -32), (1.6, -24)]),
        rot("ArmL", "Z", [(0, -8), (1.6, -8)]), rot("ArmR", "Z", [(0, 8), (1.6, 8)]),
        rot("ThighL", "X", [(0, -28), (1.6, -28)]), rot("ShinL", "X", [(0, 44), (1.6, 44)]),
        rot("ThighR", "X", [(0, -16), (1.6, -16)]), rot("ShinR", "X", [(0, 30), (1.6, 30)]),
    ], "The boss falters: knees buckling, hunched, swaying, arms hanging.")
    clip("BossRun", "Loop", [
        hips_y([(0, -0.05), (0.16, 0.04), (0.32, -0.05), (0.48, 0.04), (0.64, -0.05)]),
        rot("Chest", "X", [(0, 18), (0.64, 18)]), rot("Head", "X", [(0, -14), (0.64, -14)]),
        rot("ThighL", "X", [(0, -45), (0.32, 35), (0.64, -45)]), rot("ShinL", "X", [(0, 20), (0.16, 70), (0.32, 10), (0.48, 30), (0.64, 20)]),
        rot("ThighR", "X", [(0, 35), (0.32, -45), (0.64, 35)]), rot("ShinR", "X", [(0, 10), (0.16, 30), (0.32, 20), (0.48, 70), (0.64, 10)]),
        rot("ArmL", "X", [(0, 35), (0.32, -40), (0.64, 35)]), rot("ForearmL", "X", [(0, -50), (0.64, -50)]),
        rot("ArmR", "X", [(0, -50), (0.32, -20), (0.64, -50)]), rot("ArmR", "Z", [(0, 25), (0.64, 25)]), rot("ForearmR", "X", [(0, -40), (0.64, -40)]),
    ], "The charge: a heavy, leaning run, the weapon arm swinging.")
    # The frozen swings: each winds up by 0.75 s and holds until 1.3 s (the window freezes it there), then strikes.
    legs = [rot("ThighL", "X", [(0, 0), (0.75, -22), (1.65, -30)]), rot("ShinL", "X", [(0, 0), (0.75, 25), (1.65, 30)]),
            rot("ThighR", "X", [(0, 0), (0.75, 12), (1.65, 18)]), hips_y([(0, 0), (0.75, -0.1), (1.65, -0.14)])]
    # Pattern 00: a wide swing from the right, blade cocked up and out beside the head.
    clip("BossAttackSwordRight", "Once", legs + swing("Chest", "ArmR", "R", (-55, 95, 0), (-95, 10, 0)) + [
        rot("ForearmR", "X", [(0, 0), (0.75, -40), (1.3, -40), (1.45, -5)]),
        rot("Chest", "Y", [(0, 0), (0.75, 38), (1.3, 40), (1.45, -35), (1.65, -40)]),
        rot("ArmL", "X", [(0, 0), (0.75, -40), (1.45, 10)]), rot("ArmL", "Z", [(0, 0), (0.75, -35), (1.45, -15)]),
    ], "A sword swing from the right: wound up beside the head, frozen there in the window, then cut across.")
    # Pattern 01: the weapon raised high over the right shoulder with both hands, then brought down.
    clip("BossAttackSwordRightPattern01", "Once", legs + swing("Chest", "ArmR", "R", (-135, 35, -8), (-60, 10, 20)) + [
        rot("ForearmR", "X", [(0, 0), (0.75, -30), (1.3, -30), (1.45, -10)]),
        rot("ArmL", "X", [(0, 0), (0.75, -125), (1.3, -125), (1.45, -60)]), rot("ArmL", "Z", [(0, 0), (0.75, 30), (1.45, 15)]),
        rot("ForearmL", "X", [(0, 0), (0.75, -40), (1.45, -20)]),
        rot("Chest", "Y", [(0, 0), (0.75, 20), (1.3, 22), (1.45, -10)]),
    ], "An overhead blow: the weapon raised over the right shoulder with both hands, then brought down.")
    # Pattern 02: a low draw from the right hip, the blade pointing at the player, then a thrust.
    clip("BossAttackSwordRightPattern02", "Once", legs + swing("Chest", "ArmR", "R", (-30, 55, 0), (-88, 5, 0)) + [
        rot("ForearmR", "X", [(0, 0), (0.75, -75), (1.3, -78), (1.45, 0)]),
        rot("Chest", "Y", [(0, 0), (0.75, 45), (1.3, 48), (1.45, -15)]),
        rot("ArmL", "X", [(0, 0), (0.75, -70), (1.45, 20)]), rot("ArmL", "Z", [(0, 0), (0.75, -20), (1.45, -30)]),
    ], "A draw from the right hip: the blade held low and back, frozen there, then thrust at the player.")
    # The left hand's swing: already raised at its start (the second window freezes after 0.1 s).
    clip("BossAttackSwordLeft", "Once", [
        rot("ArmL", "X", [(0, -60), (0.1, -62), (0.6, -64), (0.75, -95), (0.95, -90)]),
        rot("ArmL", "Z", [(0, -95), (0.6, -98), (0.75, -10), (0.95, -10)]),
        rot("ForearmL", "X", [(0, -40), (0.6, -40), (0.75, -5)]),
        rot("Chest", "Y", [(0, -38), (0.6, -40), (0.75, 35), (0.95, 40)]),
        rot("ArmR", "X", [(0, -70), (0.75, 10)]), rot("ArmR", "Z", [(0, 20), (0.75, 15)]),
        rot("ThighL", "X", [(0, 12), (0.95, 18)]), rot("ThighR", "X", [(0, -22), (0.95, -30)]), rot("ShinR", "X", [(0, 25), (0.95, 30)]),
        hips_y([(0, -0.1), (0.95, -0.14)]),
    ], "A swing from the left, the second blade already raised.")
    # The cut-in's poses: the weapon raised in triumph; the gun pointed straight at the viewer.
    clip("BossCutin00", "Loop", [
        rot("ArmR", "X", [(0, -150), (1, -154), (2, -150)]), rot("ArmR", "Z", [(0, 30), (2, 30)]), rot("ForearmR", "X", [(0, -20), (2, -20)]),
        rot("ArmL", "X", [(0, -55), (2, -55)]), rot("ArmL", "Z", [(0, -45), (2, -45)]), rot("ForearmL", "X", [(0, -60), (2, -60)]),
        rot("Chest", "Y", [(0, 18), (2, 18)]), rot("Chest", "X", [(0, -6), (1, -8), (2, -6)]), rot("Head", "X", [(0, 8), (2, 8)]),
        rot("ThighL", "Z", [(0, -16), (2, -16)]), rot("ThighR", "Z", [(0, 16), (2, 16)]),
        rot("ShinL", "Z", [(0, 10), (2, 10)]), rot("ShinR", "Z", [(0, -10), (2, -10)]),
    ], "Cut-in pose with a weapon: raised high, feet planted wide.")
    clip("BossCutin01", "Loop", [
        rot("ArmR", "X", [(0, -90), (1, -92), (2, -90)]), rot("ArmR", "Y", [(0, -10), (2, -10)]),
        rot("ArmL", "X", [(0, -30), (2, -30)]), rot("ArmL", "Z", [(0, -50), (2, -50)]), rot("ForearmL", "X", [(0, -80), (2, -80)]),
        rot("Chest", "Y", [(0, -30), (2, -30)]), rot("Head", "Y", [(0, 25), (2, 25)]), rot("Head", "X", [(0, 6), (2, 6)]),
        rot("ThighL", "X", [(0, -20), (2, -20)]), rot("ShinL", "X", [(0, 20), (2, 20)]), rot("ThighR", "Z", [(0, 12), (2, 12)]),
    ], "Cut-in pose with the gun: aimed straight at the viewer.")
    state = lambda n, clip_name, **k: dict({"Name": n, "Clip": {"asset": clip_name}, "SpeedParameter": "Speed"}, **k)
    params = [{"Name": "State", "Type": "Int"}, {"Name": "Speed", "Type": "Float", "DefaultFloat": 1}]
    goes = lambda n, v, duration=0.15: {"DestinationState": n, "Duration": duration, "Conditions": [{"Parameter": "State", "Mode": "Equals", "Threshold": v}]}
    write(ANIMATION, "Boss", {"controller": {"Parameters": params, "Layers": [{
        "Name": "Base Layer",
        "States": [
            state("Idle", "BossIdle", Loop=True), state("Ready", "BossReady"), state("Shoot", "BossShoot"),
            state("Falter", "BossFalter", Loop=True), state("Run", "BossRun", Loop=True),
            state("AttackSwordRight", "BossAttackSwordRight"), state("AttackSwordRightPattern01", "BossAttackSwordRightPattern01"),
            state("AttackSwordRightPattern02", "BossAttackSwordRightPattern02"), state("AttackSwordLeft", "BossAttackSwordLeft"),
            state("Cutin00", "BossCutin00", Loop=True), state("Cutin01", "BossCutin01", Loop=True),
        ],
        # The raise of the gun is the long crossfade into the aim (at the ready pose's slow speed).
        "AnyStateTransitions": [goes("Ready", 1, 0.6), goes("Shoot", 2, 0.04), goes("Falter", 3, 0.25), goes("Run", 4, 0.12),
                                goes("AttackSwordRight", 5), goes("AttackSwordRightPattern01", 6), goes("AttackSwordRightPattern02", 7),
                                goes("AttackSwordLeft", 8)],
    }]}}, "States of a boss (State 1 Ready, 2 Shoot, 3 Falter, 4 Run, 5 to 8 the swings; Idle and the cut-in poses are played by name).")

# ---------------------------------------------------------------- the cut-in
CUTIN_SCALE = 3.0        # the model's size on the interface camera (units of 100 reference pixels): the brute at 900 px
CUTIN_Z = 20.0           # in front of the interface camera
# The model stands on the banner's top edge (the banner, "Canvas_BossCutin/Band", lies across the
# lower part of the screen, rising to the right), looming over its words and never over them.

def cutin():
    P = "BossCutin/"
    def root(name, x, y, yaw, slide_from):
        return {"name": name, "position": [x, y, CUTIN_Z], "components": [
            {"type": "Tween_Position", "enabled": False, "fields": {"_from": [slide_from, y, CUTIN_Z], "_to": [x, y, CUTIN_Z], "_duration": 0.22,
                "_group_name": "in", "_is_ignore_timescale": True, "_curve": [[0, 0, 0, 3.2], [0.62, 1.08, 0, 0], [1, 1, 0, 0]]}},
            {"type": "Tween_Scale", "enabled": False, "fields": {"_from": [1.25, 1.25, 1.25], "_to": [1, 1, 1], "_duration": 0.3, "_delay": 0.15,
                "_group_name": "in", "_is_ignore_timescale": True, "_curve": [[0, 0, 0, 2.2], [1, 1, 0, 0]]}},
            # Out with the banner: off the other side.
            {"type": "Tween_Position", "enabled": False, "fields": {"_from": [x, y, CUTIN_Z], "_to": [-slide_from, y, CUTIN_Z], "_duration": 0.22,
                "_group_name": "out", "_is_ignore_timescale": True, "_curve": [[0, 0, 0, 0], [1, 1, 2.2, 0]]}}],
            "children": [{"name": "Root", "rotation": [0, yaw, 0], "scale": [CUTIN_SCALE] * 3}]}
    template("BossCutin", {
        "layer": UI_LAYER, "active": False,
        "components": [{"type": "BossCutin", "fields": {
            "_show_time": 2, "_cutin_material": {"asset": "Mat_BossCutin"},
            "_model_roots": [{"ref": P + "ModelRoot00/Root"}, {"ref": P + "ModelRoot01/Root"}],
            "_attachment_resource": [{"asset": name} for name, _, _, _ in ITEMS]}}],
        "children": [
            # Draws the model above the menus (the interface camera draws its layer's models below its canvases).
            {"name": "CutinCamera", "layer": UI_LAYER, "components": [{"type": "Camera", "fields": {
                "Orthographic": True, "OrthographicSize": 9.6, "NearClipPlane": 0.3, "FarClipPlane": 100,
                "ClearFlags": "Depth", "CullingMask": UI_LAYER_BIT, "Depth": 15}}]},
            root("ModelRoot00", 1.4, -1.3, 200, 9.0),     # with the gun: on the right, turned to aim past the viewer
            root("ModelRoot01", -0.9, -1.8, 160, -9.0),   # with a weapon: on the left, where the banner's edge is lower
        ],
    }, "The boss cut-in: the boss model posed over the cut-in's banner, on the right with its gun or on the left with its weapons, drawn by its own camera.",
        folder=BOSS_FOLDER)

# ---------------------------------------------------------------- boss stages
# Per boss stage: the stage's guns and bullet speed, the boss (body, weapon kind, swing pattern,
# accessories, the window before it strikes, the run's push, the opening shot's speed) and the
# waves before it (gun tables as in generate_templates.STAGES).
BOSS_STAGES = {
    6: dict(speed=4.5, runs=[("run", 8, 2.0)], decor=["Deco_Bamboo", "Deco_Lantern", "Deco_Crate"],
            boss=dict(model="Normal", weapon="Sword", pattern=2, items=["BossItemMenpo", "BossItemCrest"], wait_attack=3.0, move_speed=18, shot_speed=11),
            waves=[[(-3.0, 1.6, 12, 0.0, "B"), (3.0, 1.6, 12, 0.7, "B")]]),
    12: dict(speed=6.0, runs=[("run", 8, 1.6), ("jump", 7, 0.9)], decor=["Deco_Melon", "Deco_Vase", "Deco_Barrel"],
             boss=dict(model="Big", weapon="Hammer", pattern=1, items=["BossItemSpikes", "BossItemTusks"], wait_attack=2.6, move_speed=20, shot_speed=12),
             waves=[[(-3.0, 1.2, 12, 0.0, "B"), (3.0, 1.2, 12, 0.2, "B"), (-2.6, 3.4, 14, 0.4, "M"), (2.6, 3.4, 14, 0.6, "B")],
                    [(-2.2, 1.0, gt.GROUP_FOCUS, 0.0, "G"), (3.0, 1.0, 12, 0.2, "M"), (2.8, 3.6, 15, 0.5, "B")],
                    [(-3.2, 1.0, 12, 0.0, "B"), (3.2, 2.2, 13, 0.3, "M"), (-2.6, 3.6, 15, 0.5, "B")]]),
    18: dict(speed=7.0, runs=[("run", 6, 1.1), ("jump", 7, 0.8), ("run", 5, 0.9)], decor=["Deco_Cactus", "Deco_StoneLantern", "Deco_Crate"],
             boss=dict(model="Slender", weapon="TwoSword", pattern=0, items=["BossItemVisor", "BossItemPlume"], wait_attack=2.2, move_speed=22, shot_speed=13,
                       wait_second_attack=0.3),
             waves=[[(-3.2, 1.0, 12, 0.0, "B"), (3.2, 1.0, 12, 0.1, "B"), (-2.8, 3.2, 14, 0.3, "M"), (2.8, 3.2, 14, 0.5, "M"), (-3.8, 2.0, 15, 0.7, "B")],
                    [(2.2, 1.0, gt.GROUP_FOCUS, 0.0, "G"), (-3.0, 1.2, 12, 0.2, "M"), (-2.6, 3.6, 15, 0.4, "B")],
                    [(-3.0, 1.0, 12, 0.0, "B"), (3.0, 2.0, 12, 0.3, "M"), (-2.8, 3.0, 14, 0.6, "B"), (2.8, 1.0, 14, 0.9, "B")],
                    [(-2.2, 1.0, gt.GROUP_FOCUS, 0.0, "G"), (2.2, 1.0, gt.GROUP_FOCUS, 0.2, "G")]]),
}
WEAPON_KINDS = [w[0] for w in WEAPONS]
BOSS_HP = 14                     # EnemyBoss.BOSS_HP_MAX
OPENING_WALK = (4.0, 5.0)        # metres and seconds of the walk while the opening shot comes
ARENA_RUN_IN = 12.0              # metres from the last wave's guns to where the arena begins
BOSS_AHEAD = 30.0                # metres from the arena's beginning to the boss
MOVE_SENDER_AHEAD = 12.0         # metres in front of the boss where its run is sent
ARENA_WALK_SPEED = 4.0           # metres per second of the walk toward the boss
GOAL_BEYOND_BOSS = 16.0          # metres from the boss to the goal
ATTACK_REACH = 1.75              # the boss's contact trigger reaches this many times the boss's height in front of it:
                                 # the boss stops far enough away to be seen whole with its raised weapon below the top band
GROUND_TOP = -0.02               # the arena's floor, a little below the path

def boss_stage(sid, layout):
    name = "Stage%02d" % sid
    P = name + "/"
    b = layout["boss"]
    rig = RIGS[b["model"]]
    weapons = dict(WEAPONS)[b["weapon"]]
    path_points, moves, waves, free, reach, jumps = [], [], [], [], [], []
    def point(p):
        n = "P%02d" % len(path_points)
        path_points.append({"name": n, "position": [r(p[0]), r(p[1]), r(p[2])]})
        return {"ref": P + "Path/" + n}
    # The opening shot: its own wave of one, met while the player walks a few steps from the start.
    z = OPENING_WALK[0]
    moves.append({"moveType": "Lerp", "point": point((0, 0, z)), "moveDuration": OPENING_WALK[1]})
    waves.append({"name": "Wave0", "components": [{"type": "StageWave", "fields": {"_max_defeat_num": 1}}]})
    free_from = DECOR_START
    speed, runs = layout["speed"], layout["runs"]
    for w, guns in enumerate(layout["waves"]):
        check_wave(sid, w + 1, guns)
        z = hold = gt.travel_to_wave(point, moves, jumps, runs[w % len(runs)], z, guns, speed)
        free.append((free_from, hold - 4.0))
        waves.append(gun_wave(P, "Wave%d" % (w + 1), guns, hold, speed))
        far = hold + max(g[2] for g in guns) + 0.5
        reach.append((hold, far))
        free_from = far + 1.0
    # The arena: the walk toward the boss and on past it to the goal; the boss meets the player on the way.
    arena = z + max(g[2] for g in layout["waves"][-1]) + ARENA_RUN_IN
    free.append((free_from, arena - 3.0))
    boss_z = arena + BOSS_AHEAD
    goal_z = boss_z + GOAL_BEYOND_BOSS
    end_z = goal_z + 10.0
    if end_z > MAP_LENGTH - MAP_END_MARGIN:
        raise LevelRuleError("stage %d ends at %g m, beyond the map's %g m (less %g)" % (sid, end_z, MAP_LENGTH, MAP_END_MARGIN))
    moves.append({"moveType": "Lerp", "point": point((0, 0, goal_z + 4.0)), "moveDuration": r((goal_z + 4.0 - z) / ARENA_WALK_SPEED)})
    moves.append({"moveType": "Lerp", "point": point((0, 0, end_z)), "moveDuration": 2.5})
    # The boss's wave counts its weapons and every hit point of the boss.
    waves.append({"name": "Wave%d" % len(waves), "components": [{"type": "StageWave", "fields": {"_max_defeat_num": len(weapons) + BOSS_HP}}]})
    reach.append((arena - gt.GATE_BEHIND_HOLD, goal_z))     # no gate over the arena
    gate_zs = place_gates(free, reach, jumps)
    gates = [{"template": "Gate", "name": "Gate%d" % i, "position": [0, 0, gz]} for i, gz in enumerate(gate_zs)]
    decor, slashables = decorate(P, free, gate_zs, layout["decor"])
    B = P + "Arena/Boss"
    reach = ATTACK_REACH * rig["height"]
    falter = {"name": "FalterEffect", "layer": 25, "position": [0, rig["height"] + 0.1, 0], "active": False, "components": [particle(
        Looping=True, PlayOnAwake=True, Duration=0.6, StartLifetime={"Min": 0.5, "Max": 0.8}, StartSpeed={"Min": 0.3, "Max": 0.9},
        StartSize={"Min": 0.12, "Max": 0.22}, StartColor=hexa("#fff3a0"), Shape="Sphere", ShapeRadius=0.35, RateOverTime=40,
        ColorOverLifetimeEnabled=True, ColorOverLifetimeStart=hexa("#ffffff"), ColorOverLifetimeEnd=hexa("#ff5a3c", 0),
        SimulationSpace="Local", Material={"asset": "Mat_Spark"})]}
    boss = {"name": "Boss", "tag": "Character", "layer": CUT_LAYER, "position": [0, 0, r(boss_z)], "rotation": [0, 180, 0],
            "components": [
                {"type": "Rigidbody", "fields": {"_mass": 120, "_useGravity": True, "_constraints": "FreezeRotation"}},
                box(0, rig["height"] * 0.48, 0, rig["width"], rig["height"] * 0.9, 0.7),
                {"type": "CutTarget", "fields": {"CapMaterial": {"asset": "Mat_Cap_Boss"}}},
                {"type": "EnemyBoss", "fields": {
                    "_self_rb": {"ref": B, "component": "Rigidbody"}, "_collider": {"ref": B, "component": "BoxCollider"},
                    "_falter_effect_obj": {"ref": B + "/FalterEffect"}, "_attack_collider": {"ref": B + "/AttackPoint/AttackCollider", "component": "BossAttackCollider"},
                    "_boss_model_resources": [{"asset": MODEL_NAMES[t]} for t in MODEL_TYPES],
                    "_items": [{"asset": i} for i in b["items"]], "_weapon_kind": b["weapon"],
                    "_attack_sword_pattern": "Pattern%02d" % b["pattern"], "_model_type": E_MODEL[b["model"]],
                    "_wait_attack": b["wait_attack"], "_move_speed": b["move_speed"], "_wait_second_attack": b.get("wait_second_attack", 0),
                    "_is_resource_pack": False}}],
            "children": [
                # Where the player's body meets the boss: a trigger in front of it, on the characters' layer.
                {"name": "AttackRange", "layer": CHAR_LAYER, "components": [
                    {"type": "BoxCollider", "fields": {"_isTrigger": True, "_center": [0, 1, r(reach / 2)], "_size": [3, 2, r(reach)], "_sized": True}}]},
                {"name": "AttackPoint", "position": [0, 1.0, 0.6], "children": [
                    {"name": "AttackCollider", "tag": "BossWeapon", "layer": CHAR_LAYER, "active": False, "components": [
                        {"type": "Rigidbody", "fields": {"_mass": 1, "_useGravity": False}},
                        {"type": "SphereCollider", "fields": {"_isTrigger": True, "_radius": 0.7, "_sized": True}},
                        {"type": "BossAttackCollider", "fields": {"_self_rb": {"ref": B + "/AttackPoint/AttackCollider", "component": "Rigidbody"}}}]}]},
                falter,
            ]}
    arena_obj = {"name": "Arena", "children": [
        {"name": "Ground", "layer": SCENERY_LAYER, "components": [box(0, GROUND_TOP - 0.5, r((arena + end_z) / 2), 12, 1, r(end_z - arena + 10))]},
        boss,
        {"name": "MoveSender", "layer": CHAR_LAYER, "position": [0, 1, r(boss_z - MOVE_SENDER_AHEAD)], "components": [
            {"type": "BoxCollider", "fields": {"_isTrigger": True, "_size": [8, 4, 1], "_sized": True}},
            {"type": "BossMoveSender", "fields": {"_boss": {"ref": B, "component": "EnemyBoss"}}}]},
    ]}
    # The stage: its waves, path and decorations, the boss's arena; each camera flight of the opening takes 2.5 s.
    template(name, {
        "components": [{"type": "StageBoss", "fields": {
            "_stage_waves": [{"ref": P + "Waves/" + w["name"], "component": "StageWave"} for w in waves],
            "_player_start_point": {"ref": P + "Start"},
            "_goal_point": {"ref": P + "GoalArea"},
            "_player_movement_points": moves,
            "_slashables": slashables,
            "_enemy_boss": {"ref": B, "component": "EnemyBoss"},
            "_camera_move_duration": 2.5}}],
        "children": [
            {"name": "Start"},
            {"name": "Path", "children": path_points},
            {"name": "Waves", "children": waves},
            {"name": "Decor", "children": decor},
            {"name": "Gates", "children": gates},
            arena_obj,
            goal_area(goal_z),
        ],
    }, "Boss stage %d: the opening shot, %d waves (%s), then the boss (%s, %s) at %g m; %d decorations, %d gates, the goal at %g m." % (
        sid, len(layout["waves"]), ", ".join(str(sum(COUNT_OF[gt.gun_kind(g[4])[0]] for g in w)) for w in layout["waves"]), MODEL_NAMES[b["model"]], b["weapon"],
        boss_z, len(decor), len(gates), goal_z), folder=STAGES_FOLDER)

def boss_list():
    """The boss list the cut-in reads, from the same table as the stages."""
    rows = [{"stageId": sid, "weaponKind": WEAPON_KINDS.index(l["boss"]["weapon"]), "modelType": MODEL_TYPES.index(l["boss"]["model"]),
             "itemNames": l["boss"]["items"]} for sid, l in sorted(BOSS_STAGES.items())]
    with open(os.path.join(PARAMETER_FOLDER, "BossData.json"), "w") as f:
        f.write(json.dumps({"modelDatas": rows}, indent=2) + "\n")

# ---------------------------------------------------------------- resource scene
POOLS_BEGIN = "// pools of the bosses (written by tools/levels/generate_boss.py)"
POOLS_END = "// end of the pools of the bosses"

def resource():
    path = os.path.join(ROOT, "assets", "scenes", "resource.json")
    text = open(path).read()
    entries = ['{ "prefab": { "asset": "%s" }, "parent": { "ref": "ResourcePack/Stage" }, "is_enable_multi_instance": true }' % MODEL_NAMES[t] for t in MODEL_TYPES]
    entries.append('{ "prefab": { "asset": "BossCutin" }, "parent": { "ref": "ResourcePack/Stage" }, "list": [ { "ref": "ResourcePack/Stage/BossCutin" } ] }')
    block = POOLS_BEGIN + "\n              " + ",\n              ".join(entries) + ",\n              " + POOLS_END
    pattern = re.compile(re.escape(POOLS_BEGIN) + r".*?" + re.escape(POOLS_END), re.S)
    if pattern.search(text):
        text = pattern.sub(lambda m: block, text, count=1)
    else:
        anchor = gt.POOLS_END
        i = text.index(anchor) + len(anchor)
        text = text[:i] + "\n              " + block + text[i:]
    # The cut-in's shared instance, placed inactive in the stage's pool folder.
    if '"template": "BossCutin"' not in text:
        text = text.replace('{ "name": "Stage", "children": [ { "template": "Player", "active": false } ] },',
                            '{ "name": "Stage", "children": [ { "template": "Player", "active": false }, { "template": "BossCutin", "active": false } ] },')
    open(path, "w").write(text)

if __name__ == "__main__":
    for kind in MODEL_TYPES:
        model(kind)
    items()
    animations()
    cutin()
    for sid, layout in BOSS_STAGES.items():
        boss_stage(sid, layout)
    boss_list()
    resource()
