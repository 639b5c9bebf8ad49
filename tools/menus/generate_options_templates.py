#!/usr/bin/env python3
"""Writes the templates of the player's own screens: Canvas_Settings (music, volumes, camera shake,
full screen, language), Canvas_Pause (resume, restart, settings, back to the title) and
Canvas_Quit (the question Escape asks on the title), laid out for the 1080 x 1920 reference screen.
They are drawn by the camera of the overlays ("SystemCamera") above every other menu, and their
tweens run on real time, so that they move while a paused stage's clock stands still.
Run from the repository root: python3 tools/menus/generate_options_templates.py"""
import json
import os

from template_parts import OUT, EASE_OUT, EASE_IN, BACK_OUT, rect, stretch, image, text, message, tween, obj

NAVY = (0.12, 0.15, 0.33, 0.98)
ROW = (1, 1, 1, 0.06)
GOLD = (1, 0.78, 0.2, 1)
GREEN = (0.24, 0.76, 0.42, 1)
SLATE = (0.33, 0.36, 0.5, 1)
MUTED = (0.72, 0.75, 0.86, 1)


def write(name, root, comment):
    os.makedirs(OUT, exist_ok=True)
    with open(os.path.join(OUT, name + ".json"), "w", encoding="utf-8") as f:
        f.write("// " + comment + " Written by tools/menus/generate_options_templates.py; edit the script, not this file.\n")
        json.dump({"objects": [root]}, f, indent=1, ensure_ascii=False)
        f.write("\n")


def call(root, menu, handler):
    return {"PersistentCalls": [{"Target": {"ref": root, "component": menu}, "MethodName": handler}]}


def button(path, root, menu, handler, pos, size, colour, children, anchor=(0.5, 0.5), pivot=(0.5, 0.5), marks=()):
    name = path.split("/")[-1]
    return obj(name, [
        rect(pos, size, anchor, pivot), image("ui_round", colour, raycast=True, sliced=True),
        {"type": "Button", "fields": {"TargetGraphic": {"ref": path, "component": "Image"},
                                      "PressedColor": [0.82, 0.82, 0.86, 1], "DisabledColor": [0.6, 0.6, 0.65, 0.6],
                                      "onClick": call(root, menu, handler)}},
    ] + [{"type": m} for m in marks], children)


def label(name, number, size, pos=(0, 0), box=(400, 100), colour=(1, 1, 1, 1), align="MiddleCenter", anchor=(0.5, 0.5), pivot=(0.5, 0.5)):
    return obj(name, [rect(pos, box, anchor, pivot), text("", size, colour, align), message(number)])


def canvas(name, menu, fields, children, sorting):
    f = {"_camera_name": "SystemCamera", "_input_mask": {"ref": name + "/Mask", "component": "BlockingGraphic"}}
    f.update(fields)
    return obj(name, [
        rect((0, 0), (100, 100)),
        {"type": "Canvas", "fields": {"SortingOrder": sorting}},
        {"type": "CanvasScaler", "fields": {"ReferenceResolution": [1080, 1920]}},
        {"type": "ScreenMatchController"},
        {"type": menu, "fields": f},
    ], children + [obj("Mask", [stretch(), {"type": "BlockingGraphic", "fields": {"RaycastTarget": False}}])])


def backdrop(alpha):
    # Covers the screen below and takes its taps: only this screen answers while it is up.
    return obj("Backdrop", [stretch(), image(None, (0.03, 0.04, 0.12, alpha), raycast=True),
                            tween("Tween_Alpha", "in", 0.2, 0, alpha, EASE_OUT),
                            tween("Tween_Alpha", "out", 0.15, alpha, 0, EASE_IN)])


def panel(size, children):
    return obj("Panel", [
        rect((0, 0), size), image("ui_round", NAVY, sliced=True), {"type": "CanvasGroup"},
        tween("Tween_Scale", "in", 0.3, [0.86, 0.86, 1], [1, 1, 1], BACK_OUT),
        tween("Tween_Alpha", "in", 0.2, 0, 1, EASE_OUT),
        tween("Tween_Alpha", "out", 0.15, 1, 0, EASE_IN),
    ], children)


# ---- the settings screen ----

S = "Canvas_Settings"
SM = "Menu_Settings"
ROW_TOP = -230   # the first row's middle, from the panel's top
ROW_STEP = 160
ROW_SIZE = (840, 140)


def row(i, name, message_id, control):
    return obj(name, [rect((0, ROW_TOP - ROW_STEP * i), ROW_SIZE, (0.5, 1)), image("ui_round", ROW, sliced=True)], [
        label("Label", message_id, 46, (34, 0), (440, 110), (1, 1, 1, 1), "MiddleLeft", (0, 0.5), (0, 0.5)),
        control,
    ])


def switch(path, handler):
    """A switch: a pill that is green with its knob on the right when on, slate with the knob on the left when off."""
    name = path.split("/")[-1]
    return obj(name, [
        rect((-30, 0), (220, 96), (1, 0.5), (1, 0.5)), image("ui_round", SLATE, raycast=True, sliced=True),
        {"type": "Button", "fields": {"TargetGraphic": {"ref": path, "component": "Image"}, "onClick": call(S, SM, handler)}},
        {"type": "Item_Switch", "fields": {
            "_track": {"ref": path, "component": "Image"},
            "_knob": {"ref": path + "/Knob", "component": "RectTransform"},
            "_on_label": {"ref": path + "/On"}, "_off_label": {"ref": path + "/Off"},
            "_on_color": list(GREEN), "_off_color": list(SLATE)}},
    ], [
        label("On", 107, 36, (-50, 0), (110, 80)),
        label("Off", 108, 36, (50, 0), (110, 80), MUTED),
        obj("Knob", [rect((-62, 0), (80, 80)), image("ui_circle", (1, 1, 1, 1))]),
    ])


def slider(path, handler):
    """A volume slider: a track that fills in gold from the left and a round handle at the value."""
    name = path.split("/")[-1]
    return obj(name, [
        rect((-30, 0), (380, 96), (1, 0.5), (1, 0.5)), image(None, (1, 1, 1, 0), raycast=True),
        {"type": "Slider", "fields": {
            "TargetGraphic": {"ref": path + "/HandleArea/Handle", "component": "Image"},
            "FillRect": {"ref": path + "/Track/Fill", "component": "RectTransform"},
            "HandleRect": {"ref": path + "/HandleArea/Handle", "component": "RectTransform"},
            "_minValue": 0, "_maxValue": 1, "_value": 0.7,
            "onValueChanged": call(S, SM, handler)}},
    ], [
        obj("Track", [rect((0, 0), (-40, 22), (0, 0.5), (0.5, 0.5), (1, 0.5)), image("ui_round_small", SLATE, sliced=True)], [
            obj("Fill", [rect((0, 0), (0, 0), (0, 0), (0.5, 0.5), (0.7, 1)), image("ui_round_small", GOLD, sliced=True)]),
        ]),
        obj("HandleArea", [rect((0, 0), (-40, 0), (0, 0), (0.5, 0.5), (1, 1))], [
            # The slider stretches the handle over the area's height: 24 less gives a 72-unit disc.
            obj("Handle", [rect((0, 0), (72, -24), (0.7, 0), (0.5, 0.5), (0.7, 1)), image("ui_circle", (1, 1, 1, 1))]),
        ]),
    ])


def language_buttons():
    base = S + "/Panel/Language/Choices"
    return obj("Choices", [rect((-30, 0), (400, 96), (1, 0.5), (1, 0.5))], [
        button(base + "/English", S, SM, "OnClickEnglish", (-102, 0), (196, 96), SLATE, [label("Label", 805, 38, (0, 0), (190, 90))]),
        button(base + "/Japanese", S, SM, "OnClickJapanese", (102, 0), (196, 96), SLATE, [label("Label", 806, 38, (0, 0), (190, 90))]),
    ])


def settings():
    p = S + "/Panel"
    return canvas(S, SM, {
        "_music_switch": {"ref": p + "/Music/Switch", "component": "Item_Switch"},
        "_music_slider": {"ref": p + "/MusicVolume/Slider", "component": "Slider"},
        "_effect_slider": {"ref": p + "/EffectVolume/Slider", "component": "Slider"},
        "_shake_switch": {"ref": p + "/CameraShake/Switch", "component": "Item_Switch"},
        "_full_screen_switch": {"ref": p + "/FullScreen/Switch", "component": "Item_Switch"},
        "_english_button": {"ref": p + "/Language/Choices/English", "component": "Image"},
        "_japanese_button": {"ref": p + "/Language/Choices/Japanese", "component": "Image"},
        "_selected_color": list(GOLD), "_unselected_color": list(SLATE),
    }, [
        backdrop(0.72),
        panel((920, 1400), [
            label("Heading", 104, 76, (0, -100), (860, 110), (1, 1, 1, 1), anchor=(0.5, 1)),
            row(0, "Music", 105, switch(p + "/Music/Switch", "OnClickMusic")),
            row(1, "MusicVolume", 800, slider(p + "/MusicVolume/Slider", "OnMusicVolume")),
            row(2, "EffectVolume", 801, slider(p + "/EffectVolume/Slider", "OnEffectVolume")),
            row(3, "CameraShake", 802, switch(p + "/CameraShake/Switch", "OnClickCameraShake")),
            row(4, "FullScreen", 803, switch(p + "/FullScreen/Switch", "OnClickFullScreen")),
            row(5, "Language", 804, language_buttons()),
            button(p + "/Close", S, SM, "OnClickClose", (0, 80), (520, 130), GREEN,
                   [label("Label", 807, 58, (0, 0), (500, 120))], anchor=(0.5, 0), pivot=(0.5, 0), marks=("BackButton",)),
        ]),
    ], 90)


# ---- the pause screen ----

P = "Canvas_Pause"
PM = "Menu_Pause"


def pause():
    p = P + "/Panel"
    buttons = [
        ("Resume", "OnClickResume", 811, GREEN, ("BackButton", "DefaultButton")),
        ("Restart", "OnClickRestart", 812, SLATE, ()),
        ("Settings", "OnClickSettings", 104, SLATE, ()),
        ("ToTitle", "OnClickTitle", 814, SLATE, ()),
    ]
    children = [
        obj("Icon", [rect((0, -120), (120, 120), (0.5, 1)), image("ui_pause", (1, 1, 1, 0.9))]),
        label("Heading", 810, 80, (0, -250), (760, 110), (1, 1, 1, 1), anchor=(0.5, 1)),
    ]
    for i, (name, handler, msg, colour, marks) in enumerate(buttons):
        children.append(button(p + "/" + name, P, PM, handler, (0, -410 - 170 * i), (640, 140), colour,
                               [label("Label", msg, 56, (0, 0), (620, 130))], anchor=(0.5, 1), marks=marks))
    children.append(label("Note", 815, 34, (0, 50), (760, 90), MUTED, anchor=(0.5, 0), pivot=(0.5, 0)))
    return canvas(P, PM, {}, [backdrop(0.6), panel((800, 1170), children)], 88)


# ---- the question before quitting ----

Q = "Canvas_Quit"
QM = "Menu_Quit"


def quit_question():
    p = Q + "/Panel"
    return canvas(Q, QM, {}, [
        backdrop(0.6),
        panel((800, 520), [
            label("Question", 820, 60, (0, -130), (760, 110), (1, 1, 1, 1), anchor=(0.5, 1)),
            button(p + "/Quit", Q, QM, "OnClickQuit", (-170, 90), (300, 130), (0.9, 0.33, 0.3, 1),
                   [label("Label", 821, 54, (0, 0), (290, 120))], anchor=(0.5, 0), pivot=(0.5, 0)),
            button(p + "/Cancel", Q, QM, "OnClickCancel", (170, 90), (300, 130), SLATE,
                   [label("Label", 822, 54, (0, 0), (290, 120))], anchor=(0.5, 0), pivot=(0.5, 0), marks=("BackButton", "DefaultButton")),
        ]),
    ], 92)


write(S, settings(), "The settings screen, opened from the title's gear and from the pause screen.")
write(P, pause(), "The pause screen of a stage: Escape, P or the window losing the focus bring it up.")
write(Q, quit_question(), "The question Escape asks on the title before the game quits.")
