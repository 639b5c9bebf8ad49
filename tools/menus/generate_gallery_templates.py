#!/usr/bin/env python3
"""Writes the gallery's templates: Canvas_Gallery (assets/templates/menus/, the menu and its button
panel, laid out for the 1080 x 1920 reference screen) and GalleryStage (assets/templates/gallery/:
the carousel of three chests on a ring, its floor and its own camera, placed far away from the
stage so that only that camera sees it; everything on the gallery's layer 28).

The models ("Mesh_Gallery...") are built in code (src/Cleave.Game/content/models/GalleryModels.cs).
Run from the repository root: python3 tools/menus/generate_gallery_templates.py"""
import math
import os

from template_parts import EASE_OUT, rect, stretch, image, text, message, tween, obj, write_template, canvas_root

R = "Canvas_Gallery"
CONTROLLER = {"ref": R, "component": "GalleryController"}
BUTTONS = {"ref": R + "/Buttons", "component": "Menu_Gallery"}
GALLERY_LAYER = 28
STAGE_AT = [1000, 0, 0]      # metres from the stage's start: out of reach of the stage's camera
RING_RADIUS = 1.25           # metres from the ring's middle to a chest
TURN = 120                   # degrees between two slots
TURN_TIME = 0.55             # seconds of a page turn
SMOOTH = [[0, 0, 0, 0], [1, 1, 0, 0]]


def write(name, root, folder=None):
    if folder:
        write_template(name, root, "generate_gallery_templates.py", folder)
    else:
        write_template(name, root, "generate_gallery_templates.py")


# ---- the carousel ----

def mesh(name, model, material="Mat_Flat", position=(0, 0, 0), extra=None):
    o = {"name": name, "layer": GALLERY_LAYER, "position": list(position), "components": [
        {"type": "MeshFilter", "fields": {"Mesh": {"asset": "Mesh_" + model}}},
        {"type": "MeshRenderer", "fields": {"_materials": [{"asset": material}]}},
    ]}
    if extra:
        o.update(extra)
    return o


def chest():
    return {"name": "Chest", "layer": GALLERY_LAYER, "components": [{"type": "GalleryChest"}], "children": [
        mesh("Glow", "GalleryGlow", "Mat_Glow"),
        mesh("Body", "GalleryChest_Body"),
        mesh("Lid", "GalleryChest_Lid", position=(0, 0.5, 0.3)),
        {"name": "ModelRoot", "layer": GALLERY_LAYER, "position": [0, 0.35, 0]},
        # A soft light behind the model, so that a locked skin's dark silhouette reads.
        mesh("Halo", "GalleryHalo", "Mat_Glow", position=(0, 1.15, 0.9), extra={"active": False}),
        mesh("Gem", "GalleryChest_Gem", position=(0, 0.4, -0.33)),
        mesh("Padlock", "GalleryChest_Padlock", position=(0, 0.36, -0.34), extra={"active": False}),
    ]}


def turn_tweens(group, frm, to):
    return tween("Tween_Rotation", group, TURN_TIME, frm, to, SMOOTH)


def slot(name, angle):
    a = math.radians(angle)
    pos = [round(RING_RADIUS * math.sin(a), 3), 0, round(-RING_RADIUS * math.cos(a), 3)]
    # Each slot turns back against the ring, so that its chest keeps facing the camera.
    return {"name": name, "layer": GALLERY_LAYER, "position": pos, "components": [
        turn_tweens("next", [0, 0, 0], [0, -TURN, 0]),
        turn_tweens("prev", [0, 0, 0], [0, TURN, 0]),
    ], "children": [chest()]}


def gallery_stage():
    n = "GalleryStage"
    ring = n + "/Ring/"
    return {"name": n, "layer": GALLERY_LAYER, "position": STAGE_AT, "components": [
        {"type": "Gallery_Model", "fields": {
            "_prevChestRoot": {"ref": ring + "PrevSlot"},
            "_currentChestRoot": {"ref": ring + "CurrentSlot"},
            "_nextChestRoot": {"ref": ring + "NextSlot"},
            "_prevChest": {"ref": ring + "PrevSlot/Chest", "component": "GalleryChest"},
            "_currentChest": {"ref": ring + "CurrentSlot/Chest", "component": "GalleryChest"},
            "_nextChest": {"ref": ring + "NextSlot/Chest", "component": "GalleryChest"}}},
    ], "children": [
        {"name": "Camera", "layer": GALLERY_LAYER, "position": [0, 1.2, -6.2], "rotation": [10, 0, 0], "components": [
            {"type": "Camera", "fields": {
                "FieldOfView": 50, "NearClipPlane": 0.1, "FarClipPlane": 60, "ClearFlags": "SolidColor",
                "BackgroundColor": "#1d1846", "CullingMask": 1 << GALLERY_LAYER, "Depth": 5}}]},
        mesh("Floor", "GalleryFloor"),
        # A turn to the next page brings the previous slot (back right) to the front.
        {"name": "Ring", "layer": GALLERY_LAYER, "components": [
            turn_tweens("next", [0, 0, 0], [0, TURN, 0]),
            turn_tweens("prev", [0, 0, 0], [0, -TURN, 0]),
        ], "children": [slot("CurrentSlot", 0), slot("PrevSlot", TURN), slot("NextSlot", -TURN)]},
    ]}


# ---- the menu ----

def button(path, target, handler, colour, pos, size, children, anchor=(0.5, 0.5), extra=None, disabled=(0.55, 0.57, 0.65, 1)):
    comps = [
        rect(pos, size, anchor),
        image("ui_round", colour, raycast=True, sliced=True),
        {"type": "Button", "fields": {
            "TargetGraphic": {"ref": path, "component": "Image"},
            "PressedColor": [0.82, 0.82, 0.88, 1], "DisabledColor": list(disabled),
            "onClick": {"PersistentCalls": [{"Target": target, "MethodName": handler}]}}},
    ] + (extra or [])
    return obj(path.split("/")[-1], comps, children)


def page_button(name, x, handler, flip):
    path = R + "/Buttons/Pages/" + name
    glyph = obj("Glyph", [rect((0, 0), (80, 80)), image("skin_chevron")])
    if flip:
        glyph["scale"] = [-1, 1, 1]
    return button(path, BUTTONS, handler, (0.14, 0.12, 0.36, 0.7), (x, 0), (120, 170), [glyph])


def main_buttons():
    base = R + "/Buttons/Main/"
    video = base + "UnlockAds"
    return obj("Main", [rect((0, 170), (1040, 170), (0.5, 0))], [
        button(base + "UnlockCoin", BUTTONS, "OnClickUnlockCoin", (0.2, 0.74, 0.38, 1), (-262, 0), (500, 150), [
            obj("Label", [rect((0, 30), (470, 56)), text("Unlock", 40, (1, 1, 1, 1)), message(514)]),
            obj("Coin", [rect((-70, -32), (62, 62)), image("ui_coin")]),
            obj("Price", [rect((70, -32), (200, 64)), text("0", 50, (1, 1, 1, 1), "MiddleLeft")]),
        ]),
        button(video, BUTTONS, "OnClickUnlockAds", (0.23, 0.5, 0.95, 1), (262, 0), (500, 150), [
            obj("Video", [stretch()], [
                obj("Play", [rect((-150, 0), (96, 96)), image("ui_circle", (1, 1, 1, 1))], [
                    obj("Mark", [rect((5, 0), (52, 52)), image("icon_play", (0.23, 0.5, 0.95, 1))]),
                ]),
                obj("Label", [rect((50, 0), (300, 120)), text("Watch video", 40, (1, 1, 1, 1)), message(506)]),
            ]),
            obj("NoVideo", [stretch()], [
                obj("Label", [rect((0, 0), (470, 130)), text("No video available", 38, (1, 1, 1, 1)), message(421)]),
            ], active=False),
        ], disabled=(0.42, 0.42, 0.48, 1), extra=[{"type": "Item_VideoButton", "fields": {"_no_video": {"ref": video + "/NoVideo"}}}]),
        # No skin has an upgrade or a golden look: these stay hidden.
        button(base + "Upgrade", BUTTONS, "OnClickUpgrade", (1, 0.6, 0.2, 1), (0, 0), (300, 150), []),
        button(base + "Gold", BUTTONS, "OnClickGolden", (1, 0.8, 0.2, 1), (0, 0), (300, 150), []),
        button(base + "Regular", BUTTONS, "OnClickRegular", (0.7, 0.7, 0.8, 1), (0, 0), (300, 150), []),
    ], active=False)


def gallery_menu():
    b = R + "/Buttons/"
    buttons = obj("Buttons", [
        stretch(),
        {"type": "Menu_Gallery", "fields": {
            "_camera_name": "",
            "_returnButtonRoot": {"ref": b + "Return"},
            "_pageButtonRoot": {"ref": b + "Pages"},
            "_nextButton": {"ref": b + "Pages/Next"},
            "_prevButton": {"ref": b + "Pages/Prev"},
            "_mainButtonRoot": {"ref": b + "Main"},
            "_mainButtonList": [{"ref": b + "Main/" + n} for n in ("UnlockCoin", "UnlockAds", "Upgrade", "Gold", "Regular")]}},
    ], [
        obj("Return", [rect((110, -100), (150, 130), (0, 1))], [
            button(b + "Return/BackButton", BUTTONS, "OnClickBack", (0.08, 0.1, 0.25, 0.55), (0, 0), (150, 130),
                   [obj("Glyph", [rect((0, 0), (80, 80)), image("skin_back")])], extra=[{"type": "BackButton"}]),  # Escape leaves the gallery
        ]),
        obj("Pages", [rect((0, 1000), (1080, 200), (0.5, 0))], [
            page_button("Prev", -455, "OnClickPrevPage", True),
            page_button("Next", 455, "OnClickNextPage", False),
        ]),
        main_buttons(),
    ])
    # Below the chests, above the buttons: the model above the chest keeps the upper part.
    info = obj("Info", [rect((0, 800), (1000, 300), (0.5, 0), (0.5, 1)),
                        tween("Tween_Alpha", "in", 0.3, 0, 1, EASE_OUT), {"type": "CanvasGroup"}], [
        obj("Name", [rect((0, -60), (1000, 90)), text("", 72, (1, 1, 1, 1))]),
        obj("Kind", [rect((0, -130), (1000, 50)), text("", 38, (1, 0.85, 0.45, 1))]),
        obj("Source", [rect((0, -185), (1000, 50)), text("", 36, (0.8, 0.82, 1, 0.9))]),
        obj("Page", [rect((0, -240), (400, 44)), text("1 / 30", 34, (0.75, 0.75, 0.95, 0.85))]),
    ])
    return canvas_root(R, "GalleryController", {
        "_menu_gallery": BUTTONS,
        "_name_text": {"ref": R + "/Info/Name", "component": "Text"},
        "_kind_text": {"ref": R + "/Info/Kind", "component": "Text"},
        "_source_text": {"ref": R + "/Info/Source", "component": "Text"},
        "_page_text": {"ref": R + "/Info/Page", "component": "Text"},
        "_price_text": {"ref": R + "/Buttons/Main/UnlockCoin/Price", "component": "Text"},
        "_hint": {"ref": R + "/Hint"},
    }, [
        obj("Blocker", [stretch(), image(None, (1, 1, 1, 0), raycast=True)]),
        obj("Title", [rect((210, -100), (420, 100), (0, 1), (0, 0.5)), text("Gallery", 64, (1, 1, 1, 0.9), "MiddleLeft"), message(103)]),
        info,
        # The chest in front: a tap opens it, a second tap closes it.
        obj("ChestTap", [
            rect((0, 880), (720, 760), (0.5, 0)), image(None, (1, 1, 1, 0), raycast=True),
            {"type": "Button", "fields": {"onClick": {"PersistentCalls": [{"Target": CONTROLLER, "MethodName": "OnClickFrontChest"}]}}},
        ]),
        obj("Hint", [rect((0, 290), (900, 60), (0.5, 0)), text("Tap a chest to open it", 40, (1, 1, 1, 0.85)), message(515),
                     tween("Tween_Alpha", "any", 0.9, 0.45, 1, play="PingPong")]),
        buttons,
    ], 30)


write(R, gallery_menu())
write("GalleryStage", gallery_stage(), os.path.join("assets", "templates", "gallery"))
