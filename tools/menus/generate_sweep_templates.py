#!/usr/bin/env python3
"""Writes the special skills' sweeps FeverSlash01 ... FeverSlash06 (assets/templates/stage/): what
sweeps across the view when the fever button is pressed, one per special-skill skin. Each sweep
follows the main camera (CameraFollower), draws its own sword first (SwordModel, the player's draw
animation), then plays its tween group "slash" to the end while group "in" grows the blades; then
everything eligible on the stage is cut. All runs on real time (the stage stands still meanwhile).

    01  a golden blade swung right to left          02  an azure energy blade swung left to right
    03  two crimson blades cutting crosswise         04  a green three-bladed whirl spinning outward
    05  a violet crescent moon rising up the view    06  two yellow lightning bolts falling

The shapes of 03 ... 06 ("Mesh_Sweep03" ...) are built in code (SweepModels.cs).
Run from the repository root: python3 tools/menus/generate_sweep_templates.py"""
import os

from template_parts import EASE_OUT, EASE_IN, BACK_OUT, tween, write_template

FOLDER = os.path.join("assets", "templates", "stage")
MODEL_LAYER = 19
AHEAD = 2.4   # metres in front of the camera where the sweeps of 03 ... 06 run
SMOOTH = [[0, 0, 0, 0], [1, 1, 0, 0]]


def write(name, root):
    write_template(name, root, "generate_sweep_templates.py", FOLDER)


def renderer(model, material):
    return [
        {"type": "MeshFilter", "fields": {"Mesh": {"asset": model}}},
        {"type": "MeshRenderer", "fields": {"_materials": [{"asset": material}]}},
    ]


def sweep_root(resource_id, sword_mesh, sweeps):
    r = "FeverSlash%02d" % resource_id
    return {
        "name": r, "active": False,
        "components": [{"type": "CameraFollower"}, {"type": "FeverSlash"}],
        "children": [
            {"name": "SwordModel", "layer": MODEL_LAYER, "position": [0.32, -0.38, 0.55], "active": False,
             "components": [
                 {"type": "Animator", "fields": {"Controller": {"asset": "PlayerSword"}}},
                 {"type": "SwordAnimation", "fields": {"_animator": {"ref": r + "/SwordModel", "component": "Animator"}}}],
             "children": [{"name": "Sword", "layer": MODEL_LAYER, "components": renderer(sword_mesh, "Mat_Flat")}]},
        ] + sweeps,
    }


# ---- 01 and 02: a weapon's blade, made huge, swung like a fan from below the view ----

BLADE_SCALE = 2.6   # the weapon's blade (about a metre) made this many times longer


def swung_blade(resource_id, blade_mesh, sweep_from, sweep_to):
    # The hilt sits below the view's middle, so that the blade swings through the whole view.
    return sweep_root(resource_id, blade_mesh, [
        {"name": "Sweep", "position": [0, -1.4, 2.2], "rotation": [0, 0, sweep_from],
         "components": [tween("Tween_Rotation", "slash", 0.32, [0, 0, sweep_from], [0, 0, sweep_to], EASE_OUT,
                              extra={"_is_ignore_timescale": True})],
         "children": [
             {"name": "Blade", "layer": MODEL_LAYER, "scale": BLADE_SCALE,
              # Unlit rather than added to what is behind: it reads over a bright sky as well.
              "components": renderer(blade_mesh, "Mat_FlatUnlit") + [
                  tween("Tween_Scale", "in", 0.2, [0.5, 0.5, 0.5], [BLADE_SCALE] * 3, BACK_OUT)]},
         ]},
    ])


# ---- 03 ... 06: shapes of their own, each on a path of its own ----

def blade(name, model, scale, grow_from=0.3, delay=0.0):
    return {"name": name, "layer": MODEL_LAYER, "scale": scale, "components": renderer("Mesh_" + model, "Mat_FlatUnlit") + [
        tween("Tween_Scale", "in", 0.18, [scale * grow_from] * 3, [scale] * 3, BACK_OUT, delay=delay)]}


def flying(name, model, scale, frm, to, roll, seconds, delay=0.0):
    """A blade that flies along a straight path from frm to to (x, y at the sweep's distance), rolled by roll degrees."""
    f = [frm[0], frm[1], AHEAD]
    t = [to[0], to[1], AHEAD]
    return {"name": name, "position": f, "rotation": [0, 0, roll], "components": [
        tween("Tween_Position", "slash", seconds, f, t, EASE_IN, delay=delay)], "children": [blade("Blade", model, scale, delay=delay)]}


def cross_cut():
    # Two streaks along the diagonals, the second a moment after the first.
    return sweep_root(3, "Mesh_SkinWeapon04", [
        flying("SweepA", "Sweep03", 1.6, (-1.7, 1.9), (1.7, -1.9), 42, 0.26),
        flying("SweepB", "Sweep03", 1.6, (1.7, 1.9), (-1.7, -1.9), -42, 0.26, delay=0.12),
    ])


def whirlwind():
    # Spins twice about the view's middle while it grows past the edges of the view.
    return sweep_root(4, "Mesh_SkinWeapon01", [
        {"name": "Sweep", "position": [0, 0, AHEAD], "components": [
            tween("Tween_Rotation", "slash", 0.5, [0, 0, 0], [0, 0, -720], EASE_OUT),
            tween("Tween_Scale", "slash", 0.5, [0.35, 0.35, 0.35], [2.2, 2.2, 2.2], EASE_IN)],
         "children": [blade("Blade", "Sweep04", 1.0)]},
    ])


def rising_moon():
    # Rises from below the view to above it, tilting as it goes.
    return sweep_root(5, "Mesh_SkinWeapon05", [
        {"name": "Sweep", "position": [0, -2.3, AHEAD], "rotation": [0, 0, -14], "components": [
            tween("Tween_Position", "slash", 0.42, [0, -2.3, AHEAD], [0, 2.5, AHEAD], SMOOTH),
            tween("Tween_Rotation", "slash", 0.42, [0, 0, -14], [0, 0, 14], SMOOTH)],
         "children": [blade("Blade", "Sweep05", 1.5)]},
    ])


def thunderfall():
    # Two bolts strike down the view, one after the other.
    return sweep_root(6, "Mesh_SkinWeapon02", [
        flying("BoltA", "Sweep06", 1.3, (-0.4, 2.8), (-0.4, -2.8), 0, 0.24),
        flying("BoltB", "Sweep06", 1.3, (0.45, 2.8), (0.45, -2.8), 180, 0.24, delay=0.14),
    ])


write("FeverSlash01", swung_blade(1, "Mesh_SkinWeapon01", 70, -70))
write("FeverSlash02", swung_blade(2, "Mesh_SkinWeapon03_Glow", -70, 70))
write("FeverSlash03", cross_cut())
write("FeverSlash04", whirlwind())
write("FeverSlash05", rising_moon())
write("FeverSlash06", thunderfall())
