#!/usr/bin/env python3
"""Writes the authored templates of the result screen and its economy (assets/templates/):
Canvas_Result, Item_FillBox, Canvas_Coin, Canvas_CoinEffect, Canvas_Confetti and Canvas_Ads.

Sprites named here are drawn by code at start-up (src/Cleave.Game/frame/UiSprites.cs: "ui_...",
src/Cleave.Game/menus/ResultSprites.cs: the faces, the box, the burst and the skin icons).
Texts come from the message catalogue (SimpleMessage with a message number) except numbers the
menus write. Run from the repository root after changing a layout here:
    python3 tools/menus/generate_result_templates.py
The output is the same on every run (the confetti's scatter uses a fixed seed).
"""
import json, os, random

ROOT = os.path.dirname(os.path.dirname(os.path.dirname(os.path.abspath(__file__))))
TEMPLATES = os.path.join(ROOT, "assets", "templates")
UI_LAYER = 5

def write(name, root, comment):
    root = dict(root)
    root["name"] = name
    text = "// " + comment + "\n" + json.dumps({"objects": [root]}, indent=1, ensure_ascii=False) + "\n"
    with open(os.path.join(TEMPLATES, name + ".json"), "w", encoding="utf-8") as f:
        f.write(text)

def hexa(h, a=1.0):
    h = h.lstrip("#")
    return [round(int(h[i:i + 2], 16) / 255, 4) for i in (0, 2, 4)] + [a]

# ---- building blocks ----

def rect(pos=(0, 0), size=(100, 100), anchor=(0.5, 0.5), anchor_max=None, pivot=(0.5, 0.5)):
    return {"type": "RectTransform", "fields": {
        "_anchorMin": list(anchor), "_anchorMax": list(anchor_max or anchor), "_pivot": list(pivot),
        "_anchoredPosition": list(pos), "_sizeDelta": list(size)}}

def stretch():
    return rect((0, 0), (0, 0), (0, 0), (1, 1))

def image(colour, sprite=None, sliced=False, raycast=False, **extra):
    f = {"_color": colour, "RaycastTarget": raycast}
    if sprite: f["Sprite"] = {"asset": sprite}
    if sliced: f["Type"] = "Sliced"
    f.update(extra)
    return {"type": "Image", "fields": f}

def text(value, size, colour=None, align="MiddleCenter"):
    return {"type": "Text", "fields": {"_value": value, "_fontSize": size, "_color": colour or [1, 1, 1, 1],
                                       "Alignment": align, "HorizontalOverflow": "Overflow", "RaycastTarget": False}}

def message(number):
    return {"type": "SimpleMessage", "fields": {"MessageID": number}}

def tween(kind, group, duration, frm, to, curve=None, delay=0.0, play="PlayOnce", **extra):
    f = {"_group_name": group, "_duration": duration, "_from": frm, "_to": to}
    if curve: f["_curve"] = curve
    if delay: f["_delay"] = delay
    if play != "PlayOnce": f["_play_type"] = play
    f.update(extra)
    return {"type": "Vetra." + kind, "enabled": False, "fields": f}

POP = [[0, 0, 0, 3.2], [0.62, 1.1, 0, 0], [1, 1, 0, 0]]      # overshoots, then settles
EASE_OUT = [[0, 0, 0, 2], [1, 1, 0, 0]]
EASE_IN = [[0, 0, 0, 0], [1, 1, 2, 0]]
LINEAR = [[0, 0, 1, 1], [1, 1, 1, 1]]
BUMP = [[0, 0, 0, 4], [0.4, 1, 0, 0], [1, 0, -1.5, 0]]        # up and back to the start

def obj(name, comps, children=None, active=True):
    o = {"name": name, "layer": UI_LAYER, "components": comps}
    if children: o["children"] = children
    if not active: o["active"] = False
    return o

def label(name, number, size, pos=(0, 0), box=(800, 140), colour=None, align="MiddleCenter"):
    return obj(name, [rect(pos, box), text("", size, colour, align), message(number)])

def number(name, size, pos=(0, 0), box=(400, 140), colour=None, align="MiddleCenter", value="0"):
    return obj(name, [rect(pos, box), text(value, size, colour, align)])

def canvas_root(name, menu_type, menu_fields, sorting, children):
    fields = {"_input_mask": {"ref": name + "/Mask", "component": "BlockingGraphic"}}
    fields.update(menu_fields)
    return {"layer": UI_LAYER, "components": [
        rect((0, 0), (100, 100)),
        {"type": "Canvas", "fields": {"SortingOrder": sorting}},
        {"type": "CanvasScaler", "fields": {"ReferenceResolution": [1080, 1920]}},
        {"type": "ScreenMatchController"},
        {"type": menu_type, "fields": fields}],
        "children": children + [obj("Mask", [stretch(), {"type": "BlockingGraphic", "fields": {"RaycastTarget": False}}])]}

def button(path, menu, handler, colour, pos, size, children, tweens=()):
    name = path.split("/")[-1]
    return obj(name, [rect(pos, size), image(colour, "ui_round", sliced=True, raycast=True),
                      {"type": "Button", "fields": {
                          "TargetGraphic": {"ref": path, "component": "Image"},
                          "onClick": {"PersistentCalls": [{"Target": {"ref": menu[0], "component": menu[1]}, "MethodName": handler}]}}},
                      *tweens], children)

def video(path, width):
    """What a video button needs to tell honestly that no video can be played: hidden until then,
    "No video available", which takes the place of the button's content on a greyed button."""
    components = [{"type": "Item_VideoButton", "fields": {"_no_video": {"ref": path + "/NoVideo"}}}]
    notice = label("NoVideo", 421, 60, (0, 0), (width - 60, 160))
    notice["active"] = False
    return components, notice

def shadow(size, pos=(0, -10), radius_sprite="ui_round"):
    return obj("Shadow", [rect(pos, size), image([0, 0, 0, 0.28], radius_sprite, sliced=True)])

# ---- the result screen ----

RESULT = ("Canvas_Result", "Menu_Result")
GOLD = hexa("#FFD54A")

def burst(size, colour, seconds):
    return obj("Burst", [rect((0, 0), (size, size)), image(colour, "result_burst"),
                         tween("Tween_Rotation", "any", seconds, [0, 0, 0], [0, 0, -360], LINEAR, play="Loop")])

def ribbon(colour, message_number, font=118):
    return [
        obj("RibbonShadow", [rect((0, -14), (880, 200)), image([0, 0, 0, 0.3], "ui_round", sliced=True)]),
        obj("Ribbon", [rect((0, 0), (880, 200)), image(colour, "ui_round", sliced=True),
                       tween("Tween_Scale", "logo", 0.4, [0.2, 0.2, 1], [1, 1, 1], POP)], [
            obj("Shine", [rect((0, 50), (820, 60)), image([1, 1, 1, 0.18], "ui_round", sliced=True)]),
            label("Label", message_number, font, (0, 0), (860, 190)),
        ]),
    ]

def level_badge(text_colour):
    # The caption ends at x = 50 and the number starts at x = 65: a small gap between them,
    # whatever the caption's language and up to three digits.
    return obj("LevelBadge", [rect((0, 170), (360, 100)), image([1, 1, 1, 0.96], "ui_round", sliced=True),
                              tween("Tween_Scale", "combo", 0.3, [0, 0, 1], [1, 1, 1], POP)], [
        label("Caption", 413, 54, (-50, 0), (200, 90), text_colour, "MiddleRight"),
        number("LevelNum", 64, (125, 0), (120, 90), text_colour, "MiddleLeft", "1"),
    ])

def title(name, colour, message_number, with_level, is_lost=False):
    children = ribbon(colour, message_number)
    if with_level: children.append(level_badge(colour))
    if is_lost:
        # A lost stage has no emotion; a sad face fills the middle instead.
        children.append(obj("Sad", [rect((0, -380), (300, 300)), image([1, 1, 1, 1], "emotion_sad"),
                                    tween("Tween_Scale", "combo", 0.35, [0, 0, 1], [1, 1, 1], POP)]))
    return obj(name, [rect((0, 520), (900, 260))], children, active=False)

def finish_logo():
    purple = hexa("#8E5CF7")
    comments = []
    for name, msg, colour in (("Nice", 405, "#5AC8FA"), ("Grate", 404, "#4CD964"), ("Excellent", 403, "#FF9500"), ("Awesome", 402, "#FF2D55")):
        comments.append(obj(name, [rect((0, 0), (900, 160)), text("", 120, hexa(colour)), message(msg)], active=False))
    # Its word is the longest logo (seven full-width characters): a smaller font keeps it clear of the ribbon's ends.
    return obj("Finish", [rect((0, 540), (900, 260))], ribbon(purple, 416, 100) + [
        obj("Combo", [rect((0, 170), (460, 100)), image([1, 1, 1, 0.96], "ui_round", sliced=True),
                      tween("Tween_Scale", "combo", 0.3, [0, 0, 1], [1, 1, 1], POP)], [
            # Caption and count sit about the badge's middle for a two- or three-digit count.
            label("Caption", 417, 54, (-60, 0), (240, 90), purple, "MiddleRight"),
            number("Num", 64, (140, 0), (140, 90), purple, "MiddleLeft"),
        ], active=False),
        # Below the ribbon's shadow (which ends 114 under its middle), not touching it.
        obj("Comment", [rect((0, -200), (900, 170)),
                        tween("Tween_Scale", "comment", 0.45, [0, 0, 1], [1, 1, 1], POP),
                        tween("Tween_Rotation", "comment", 0.45, [0, 0, -12], [0, 0, 0], EASE_OUT)], comments),
    ], active=False)

def emotions():
    faces = []
    for i in range(5):
        faces.append(obj("Emotion%02d" % i, [rect((0, 0), (330, 330)), image([1, 1, 1, 1], "emotion%02d" % i),
                                              tween("Tween_Scale", "any", 0.9, [1, 1, 1], [1.06, 0.96, 1], play="PingPong")], active=False))
    return obj("EmotionRoot", [rect((0, 140), (600, 600))], [burst(700, hexa("#FFE27A", 0.55), 14)] + faces)

def fill_box():
    return {"template": "Item_FillBox", "name": "FillBox"}

def normal_mode():
    base = "Canvas_Result/Root/Normal"
    video_parts, no_video = video(base + "/CoinRewardButton", 780)
    return obj("Normal", [rect((0, -620), (900, 500))], [
        shadow((780, 200), (0, 100)),
        button(base + "/CoinRewardButton", RESULT, "OnClickRewardCoin", hexa("#2ECC71"), (0, 110), (780, 200), [
            obj("Shine", [rect((0, 55), (720, 60)), image([1, 1, 1, 0.2], "ui_round", sliced=True)]),
            # Play sign, coin and amount read as one group centred on the button for a
            # four-digit amount; the amount's box still ends inside the button's edge.
            obj("Video", [rect((-230, 0), (110, 110)), image([1, 1, 1, 1], "ui_circle")], [
                obj("Play", [rect((5, 0), (60, 60)), image(hexa("#2ECC71"), "icon_play")])]),
            obj("Coin", [rect((-80, 0), (96, 96)), image([1, 1, 1, 1], "ui_coin")]),
            number("Text", 92, (195, 0), (350, 160), [1, 1, 1, 1], "MiddleLeft", "+0"),
            obj("RateBadge", [rect((330, 95), (190, 96)), image(hexa("#FF6B3D"), "ui_round", sliced=True),
                              tween("Tween_Rotation", "any", 0.6, [0, 0, -8], [0, 0, 8], play="PingPong")], [
                number("RateText", 60, (0, 0), (180, 90), [1, 1, 1, 1], "MiddleCenter", "x2")]),
            no_video,
        ], [tween("Tween_Scale", "button_in", 0.35, [0, 0, 1], [1, 1, 1], POP),
            tween("Tween_Scale", "button_in_loop", 0.7, [1, 1, 1], [1.05, 1.05, 1], play="PingPong"),
            tween("Tween_Scale", "ads_add_coin", 0.25, [1, 1, 1], [1.15, 1.15, 1], BUMP)] + video_parts),
        obj("CoinButtonGroup", [rect((0, -110), (520, 130)), {"type": "CanvasGroup", "fields": {"_alpha": 0}},
                                tween("Tween_Alpha", "button_delay_in", 0.35, 0, 1, EASE_OUT, delay=1.2)], [
            # The main button: Enter and Space tap it.
            button(base + "/CoinButtonGroup/CoinButton", RESULT, "OnClickClose", [1, 1, 1, 0.2], (0, 0), (520, 130), [
                obj("Coin", [rect((-80, 0), (76, 76)), image([1, 1, 1, 1], "ui_coin")]),
                number("Text", 66, (100, 0), (240, 120), [1, 1, 1, 1], "MiddleLeft", "+0"),
            ], [{"type": "DefaultButton"}]),
        ]),
    ], active=False)

def skin_get_mode():
    base = "Canvas_Result/Root/SkinGet"
    video_parts, no_video = video(base + "/GetButton", 780)
    return obj("SkinGet", [rect((0, -620), (900, 500))], [
        label("Title", 409, 84, (0, 200), (900, 110), GOLD),
        shadow((780, 200), (0, 0)),
        button(base + "/GetButton", RESULT, "OnClickRewardSkin", hexa("#2ECC71"), (0, 10), (780, 200), [
            obj("Shine", [rect((0, 55), (720, 60)), image([1, 1, 1, 0.2], "ui_round", sliced=True)]),
            obj("Video", [rect((-250, 0), (110, 110)), image([1, 1, 1, 1], "ui_circle")], [
                obj("Play", [rect((6, 0), (56, 56)), image(hexa("#2ECC71"), "icon_play")])]),
            label("Label", 410, 96, (60, 0), (420, 160)),
            no_video,
        ], [tween("Tween_Scale", "mode_in", 0.35, [0, 0, 1], [1, 1, 1], POP),
            tween("Tween_Scale", "mode_loop", 0.7, [1, 1, 1], [1.05, 1.05, 1], play="PingPong")] + video_parts),
        button(base + "/NoThanksButton", RESULT, "OnClickClose", [1, 1, 1, 0.0], (0, -190), (520, 110), [
            label("Label", 408, 58, (0, 0), (520, 110), [1, 1, 1, 0.8]),
        ], [{"type": "CanvasGroup", "fields": {"_alpha": 0}}, tween("Tween_Alpha", "mode_in", 0.3, 0, 1, EASE_OUT, delay=1.2),
            {"type": "DefaultButton"}]),
    ], active=False)

def failed_mode():
    base = "Canvas_Result/Root/Failed"
    video_parts, no_video = video(base + "/SkipButton", 780)
    return obj("Failed", [rect((0, -620), (900, 500))], [
        shadow((780, 200), (0, 100)),
        button(base + "/SkipButton", RESULT, "OnClickSkip", hexa("#FF9F1C"), (0, 110), (780, 200), [
            obj("Shine", [rect((0, 55), (720, 60)), image([1, 1, 1, 0.2], "ui_round", sliced=True)]),
            obj("Video", [rect((-270, 0), (110, 110)), image([1, 1, 1, 1], "ui_circle")], [
                obj("Play", [rect((6, 0), (56, 56)), image(hexa("#FF9F1C"), "icon_play")])]),
            label("Label", 420, 84, (60, 0), (520, 160)),
            no_video,
        ], [tween("Tween_Scale", "mode_in", 0.35, [0, 0, 1], [1, 1, 1], POP),
            tween("Tween_Scale", "mode_loop", 0.7, [1, 1, 1], [1.05, 1.05, 1], play="PingPong")] + video_parts),
        button(base + "/RetryButton", RESULT, "OnClickClose", [1, 1, 1, 0.2], (0, -110), (520, 130), [
            label("Label", 412, 64, (0, 0), (520, 120)),
        ], [{"type": "CanvasGroup", "fields": {"_alpha": 0}}, tween("Tween_Alpha", "mode_in", 0.3, 0, 1, EASE_OUT, delay=1.0),
            {"type": "DefaultButton"}]),
    ], active=False)

def result():
    root = canvas_root("Canvas_Result", "Menu_Result", {}, 40, [
        obj("Backdrop", [stretch(), image(hexa("#0B1030", 0.84), raycast=True),
                         tween("Tween_Alpha", "in", 0.25, 0, 0.84, EASE_OUT),
                         tween("Tween_Alpha", "out", 0.25, 0.84, 0, EASE_IN)], [
            obj("Glow", [rect((0, 420), (1400, 1400)), image(hexa("#3A4BA8", 0.55), "ui_glow")]),
        ]),
        obj("Root", [stretch(), {"type": "CanvasGroup"},
                     tween("Tween_Alpha", "in", 0.2, 0, 1, EASE_OUT),
                     tween("Tween_Alpha", "out", 0.2, 1, 0, EASE_IN)], [
            emotions(),
            title("TitleComplete", hexa("#27C26B"), 400, True),
            title("TitleFailed", hexa("#E5484D"), 401, True, is_lost=True),
            title("TitleWin", hexa("#F5A623"), 414, False),
            title("TitleLose", hexa("#E5484D"), 415, False, is_lost=True),
            finish_logo(),
            fill_box(),
            normal_mode(),
            skin_get_mode(),
            failed_mode(),
        ]),
    ])
    write("Canvas_Result", root, "The result screen: logo, emotion, fill box and the payout buttons of one of three modes.")

def item_fill_box():
    name = "Item_FillBox"
    root = {"layer": UI_LAYER, "components": [
        rect((0, -230), (860, 250)),
        {"type": "Item_FillBox", "fields": {
            "_fill_box_image": {"ref": name + "/Mask/FillBox", "component": "Image"},
            "_progress": {"ref": name + "/Mask/Progress", "component": "Text"},
            "_fill_box_open_sprite": {"asset": "fillbox_open"},
            "_fill_box_close_sprite": {"asset": "fillbox_close"},
            "_complete_root": {"ref": name + "/Complete"},
            "_reward_image": {"ref": name + "/Mask/Reward/Reward", "component": "Image"},
            "_reward_root": {"ref": name + "/Mask/Reward"},
            "_fill_box_root": {"ref": name + "/Mask", "component": "Image"}}}],
        "children": [
            obj("Card", [rect((0, 0), (860, 250)), image([1, 1, 1, 0.1], "ui_round", sliced=True)]),
            obj("Mask", [rect((-280, 0), (210, 210)), image([1, 1, 1, 0.22], "fillbox_close")], [
                obj("FillBox", [stretch(), image([1, 1, 1, 1], "fillbox_close", Type="Filled", FillMethod="Vertical",
                                                 FillOrigin=0, _fillAmount=0.4)]),
                # The caption belongs to the percentage: once the box opens both give way to the skin.
                obj("Progress", [rect((410, -40), (520, 110)), text("0%", 96, GOLD, "MiddleLeft")], [
                    label("Caption", 419, 48, (0, 95), (520, 70), [1, 1, 1, 0.75], "MiddleLeft"),
                ]),
                # The opened box's skin takes the middle of the card, inside its edges.
                obj("Reward", [rect((280, 0), (240, 240))], [
                    obj("Glow", [rect((0, 0), (360, 360)), image(hexa("#FFF0A0", 0.9), "ui_glow"),
                                 tween("Tween_Scale", "reward_in", 0.5, [0, 0, 1], [1, 1, 1], POP)]),
                    obj("Reward", [rect((0, 0), (200, 200)), image([1, 1, 1, 1], "backgroundIcon02"),
                                   tween("Tween_Scale", "reward_in", 0.5, [0, 0, 1], [1, 1, 1], POP, delay=0.1),
                                   tween("Tween_Rotation", "reward_in", 0.5, [0, 0, 30], [0, 0, 0], EASE_OUT, delay=0.1)]),
                ], active=False),
            ]),
            obj("Complete", [rect((0, 0), (860, 250))], [
                obj("Star", [rect((-300, 0), (150, 150)), image(GOLD, "ui_star")]),
                label("Label", 418, 56, (80, 0), (620, 200), [1, 1, 1, 1], "MiddleCenter"),
            ], active=False),
        ]}
    write(name, root, "The fill box of the result screen: a box that fills over won stages and opens on the skin it offers.")

# ---- the coin counter, the flying coins, the confetti, the ads front ----

def coin():
    root = canvas_root("Canvas_Coin", "Menu_Coin", {
        "_camera_name": "SystemCamera", "_coin_num": {"ref": "Canvas_Coin/BackGround/Top/CoinNum", "component": "Text"}}, 60, [
        obj("BackGround", [rect((-40, -60), (400, 120), (1, 1), pivot=(1, 1)), image([0, 0, 0, 0.38], "ui_round", sliced=True),
                           {"type": "CanvasGroup"},
                           tween("Tween_Alpha", "in", 0.2, 0, 1, EASE_OUT),
                           tween("Tween_Alpha", "out", 0.2, 1, 0, EASE_IN)], [
            obj("Icon", [rect((-140, 0), (104, 104)), image([1, 1, 1, 1], "ui_coin"),
                         tween("Tween_Scale", "CountUp", 0.18, [1, 1, 1], [1.25, 1.25, 1], BUMP)]),
            obj("Top", [stretch()], [
                number("CoinNum", 66, (40, 0), (280, 110), [1, 1, 1, 1], "MiddleRight"),
            ]),
        ]),
    ])
    write("Canvas_Coin", root, "The coin counter at the top right; flying coins land on its number.")

def coin_effect():
    root = canvas_root("Canvas_CoinEffect", "Menu_CoinEffect", {
        "_camera_name": "SystemCamera",
        "spread_radius_min": 70, "spread_radius_max": 230, "spread_time": 0.32,
        "spread_curve": EASE_OUT, "gather_from_vec_strength": 1.2, "gather_to_vec_sterngth": 0.6,
        "gahter_time": 0.55, "gather_curve": EASE_IN,
        "_effect_list": [{"ref": "Canvas_CoinEffect/Area/Coin", "component": "Item_CoinEffect"}]}, 70, [
        obj("Area", [stretch(), {"type": "CanvasGroup", "fields": {"BlocksRaycasts": False}},
                     tween("Tween_Alpha", "in", 0.05, 0, 1, LINEAR),
                     tween("Tween_Alpha", "out", 0.1, 1, 0, EASE_IN)], [
            obj("Coin", [rect((0, 0), (92, 92)), image([1, 1, 1, 1], "ui_coin"),
                         {"type": "Item_CoinEffect", "fields": {
                             "_rect_transform": {"ref": "Canvas_CoinEffect/Area/Coin", "component": "RectTransform"},
                             "_parent_rect_transform": {"ref": "Canvas_CoinEffect/Area", "component": "RectTransform"}}}],
                active=False),
        ]),
    ])
    write("Canvas_CoinEffect", root, "The overlay of flying coins; its first coin is the pool's template.")

CONFETTI_COLOURS = ["#FF5A5F", "#FFB400", "#00C2A8", "#2E86FF", "#A45CFF", "#FF7AC6", "#7ED957", "#FFE14D"]

def confetti():
    rng = random.Random(20261223)
    pieces = []
    for i in range(72):
        shape = rng.choice(["ui_white", "ui_white", "ui_round_small", "ui_circle", "ui_star"])
        w = rng.uniform(18, 30) if shape != "ui_white" else rng.uniform(14, 22)
        h = w * (rng.uniform(1.6, 2.4) if shape == "ui_white" else 1.0)
        x0 = rng.uniform(-560, 560)
        x1 = x0 + rng.uniform(-220, 220)
        y0 = rng.uniform(1000, 1250)
        fall = rng.uniform(2.6, 3.6)
        delay = round(rng.uniform(0.0, 0.9), 2)
        spin = rng.choice([-1, 1]) * rng.uniform(360, 900)
        colour = hexa(rng.choice(CONFETTI_COLOURS))
        pieces.append(obj("Piece%02d" % i, [
            rect((round(x0), round(y0)), (round(w), round(h))), image(colour, shape),
            tween("Tween_Position", "any", round(fall, 2), [round(x0), round(y0), 0], [round(x1), -1100, 0],
                  [[0, 0, 0, 1.2], [1, 1, 0.9, 0]], delay=delay),
            tween("Tween_Rotation", "any", round(rng.uniform(0.8, 1.6), 2), [0, 0, 0], [0, rng.choice([0, 180]), round(spin)],
                  LINEAR, play="Loop"),
        ]))
    root = canvas_root("Canvas_Confetti", "Menu_Confetti", {"_camera_name": "SystemCamera"}, 80, [
        obj("Root", [stretch(), {"type": "CanvasGroup", "fields": {"BlocksRaycasts": False}},
                     tween("Tween_Alpha", "in", 0.15, 0, 1, EASE_OUT),
                     tween("Tween_Alpha", "out", 0.35, 1, 0, EASE_IN)], pieces),
    ])
    write("Canvas_Confetti", root, "The celebration overlay: confetti falls for a few seconds over whatever is shown.")

def ads():
    root = {"layer": UI_LAYER, "components": [{"type": "Menu_Ads"}]}
    write("Canvas_Ads", root, "The rewarded-video front (the video itself is the publisher service's own screen).")

if __name__ == "__main__":
    result(); item_fill_box(); coin(); coin_effect(); confetti(); ads()
