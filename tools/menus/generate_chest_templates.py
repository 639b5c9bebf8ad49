#!/usr/bin/env python3
"""Writes the chest room's templates: Canvas_Chest (title, best-prize panel, the three keys, the
grid of nine prize boxes, the video, no-thanks and next buttons, the new-skin dialog) and
Item_ChestPrize (one box: the closed chest, its opening, the prize on the opened chest), laid out
for the 1080 x 1920 reference screen. The pictures are drawn by code (ChestSprites, UiSprites,
ResultSprites). Run from the repository root: python3 tools/menus/generate_chest_templates.py"""

from template_parts import EASE_OUT, EASE_IN, BACK_OUT, POP, rect, stretch, image, text, message, tween, obj, write_template, canvas_root

GOLD = (1, 0.84, 0.29, 1)
GOLD_LIGHT = (1, 0.93, 0.62, 1)
LINEAR = [[0, 0, 1, 1], [1, 1, 1, 1]]
SQUASH = [[0, 0, 0, 6], [0.45, 1, 0, 0], [1, 0, -3, 0]]    # there and back, quickly
KEY_SLOTS = 3            # the settings' MaxRareCoinNum
BOX = 280                # a prize box's side
CELL = 320               # distance between two boxes of the grid
GRID_Y = -170            # the middle row


def write(name, root):
    write_template(name, root, "generate_chest_templates.py")


def shadowed_label(name, number, size, pos, box, colour, shadow=(0.1, 0.04, 0.12, 0.7), offset=6, align="MiddleCenter"):
    """A catalogue text with a dark copy under it, so that it reads over the glows."""
    return obj(name, [rect(pos, box)], [
        obj("Shadow", [rect((0, -offset), (0, 0), (0, 0), (0.5, 0.5), (1, 1)), text("", size, shadow, align), message(number)]),
        obj("Label", [stretch(), text("", size, colour, align), message(number)]),
    ])


def button(path, target, handler, colour, pos, size, children, extra=(), disabled=(0.5, 0.5, 0.56, 1)):
    return obj(path.split("/")[-1], [
        rect(pos, size), image("ui_round", colour, raycast=True, sliced=True),
        {"type": "Button", "fields": {
            "TargetGraphic": {"ref": path, "component": "Image"}, "DisabledColor": list(disabled),
            "onClick": {"PersistentCalls": [{"Target": target, "MethodName": handler}]}}},
        *extra,
    ], children)


# ---- one prize box ----

def prize():
    r = "Item_ChestPrize"
    sparkles = []
    for i, (x, y, s, d) in enumerate([(-96, 80, 70, 0.28), (104, 40, 54, 0.36), (10, 128, 60, 0.44)]):
        sparkles.append(obj("Sparkle%d" % i, [
            rect((x, y), (s, s)), image("chest_sparkle", (1, 1, 0.85, 1)),
            tween("Tween_Scale", "open_prize_box", 0.4, [0, 0, 1], [1, 1, 1], POP, delay=d)]))  # a glint: out and back
    return obj(r, [
        rect((0, 0), (BOX, BOX)),
        {"type": "Item_ChestPrize", "fields": {
            "_button": {"ref": r + "/Button", "component": "Button"},
            "_open_box_obj": {"ref": r + "/OpenBox"},
            "_reward_root": {"ref": r + "/RewardRoot"},
            "_skin_root": {"ref": r + "/RewardRoot/Skin"},
            "_skin_icon": {"ref": r + "/RewardRoot/Skin/Icon", "component": "Image"},
            "_coin_root": {"ref": r + "/RewardRoot/Coin"},
            "_coin_text": {"ref": r + "/RewardRoot/Coin/Plate/Text", "component": "Text"},
            "_best_obj": {"ref": r + "/RewardRoot/Best"}}},
    ], [
        obj("Halo", [rect((0, 0), (BOX + 60, BOX + 60)), image("ui_glow", (1, 0.75, 0.35, 0.28))]),
        # The closed chest sways a little, each box on its own beat.
        obj("Button", [
            rect((0, -6), (BOX - 20, BOX - 20)), image("chest_closed", (1, 1, 1, 1), raycast=True),
            {"type": "Button", "fields": {
                "TargetGraphic": {"ref": r + "/Button", "component": "Image"},
                "PressedColor": [0.85, 0.8, 0.75, 1], "DisabledColor": [0.72, 0.68, 0.76, 1],
                "onClick": {"PersistentCalls": [{"Target": {"ref": r, "component": "Item_ChestPrize"}, "MethodName": "OnClickOpenEvent"}]}}},
            tween("Tween_Rotation", "any", 0.9, [0, 0, -3], [0, 0, 3], play="PingPong", extra={"_is_random_play": True}),
        ]),
        # The opening: the chest squashes, its lid flies off, light bursts out.
        obj("OpenBox", [
            rect((0, -6), (BOX - 20, BOX - 20)), {"type": "CanvasGroup", "fields": {"BlocksRaycasts": False}},
            tween("Tween_Alpha", "close_prize_box", 0.3, 1, 0, EASE_IN),
        ], [
            obj("Burst", [rect((0, 40), (460, 460)), image("result_burst", (1, 0.9, 0.5, 0.9)),
                          tween("Tween_Scale", "open_prize_box", 0.4, [0, 0, 1], [1, 1, 1], BACK_OUT, delay=0.22),
                          tween("Tween_Rotation", "open_prize_box", 0.9, [0, 0, 0], [0, 0, -40], EASE_OUT, delay=0.22)]),
            obj("Base", [rect((0, -(BOX - 20) / 2), (BOX - 20, BOX - 20), pivot=(0.5, 0)), image("chest_base"),
                         tween("Tween_Scale", "open_prize_box", 0.24, [1, 1, 1], [1.12, 0.86, 1], SQUASH)]),
            obj("Lid", [rect((0, 0), (BOX - 20, BOX - 20)), image("chest_lid"),
                        tween("Tween_Position", "open_prize_box", 0.36, [0, 0, 0], [30, 170, 0], EASE_OUT, delay=0.2),
                        tween("Tween_Rotation", "open_prize_box", 0.36, [0, 0, 0], [0, 0, -28], EASE_OUT, delay=0.2),
                        tween("Tween_Alpha", "open_prize_box", 0.22, 1, 0, EASE_IN, delay=0.38)]),
        ] + sparkles, active=False),
        # The prize on the opened chest; a best prize gets a gold star.
        obj("RewardRoot", [rect((0, 0), (BOX, BOX))], [
            obj("Rays", [rect((0, 40), (300, 300)), image("result_burst", (1, 0.88, 0.45, 0.55)),
                         tween("Tween_Rotation", "prize_bg", 8, [0, 0, 0], [0, 0, -360], LINEAR, play="Loop"),
                         tween("Tween_Scale", "prize_bg", 0.35, [0.3, 0.3, 1], [1, 1, 1], BACK_OUT)]),
            # Where the opening chest stood, so that the opening fades into it.
            obj("Chest", [rect((0, -6), (BOX - 20, BOX - 20)), image("chest_open")]),
            obj("Skin", [rect((0, 0), (BOX, BOX))], [
                obj("Frame", [rect((0, 52), (170, 170)), image("ui_round", GOLD, sliced=True)]),
                obj("Icon", [rect((0, 52), (150, 150)), image("SpecialIcon02"),
                             tween("Tween_Scale", "prize_bg", 0.4, [0, 0, 1], [1, 1, 1], BACK_OUT)]),
            ], active=False),
            obj("Coin", [rect((0, 0), (BOX, BOX))], [
                obj("Icon", [rect((0, 50), (150, 150)), image("chest_coins"),
                             tween("Tween_Scale", "prize_bg", 0.4, [0, 0, 1], [1, 1, 1], BACK_OUT)]),
                obj("Plate", [rect((0, -96), (210, 78)), image("ui_round", (0.14, 0.06, 0.18, 0.88), sliced=True)], [
                    obj("Text", [stretch(), text("0", 58, GOLD_LIGHT)]),
                ]),
            ], active=False),
            obj("Best", [rect((104, 108), (92, 92))], [
                obj("Glow", [rect((0, 0), (170, 170)), image("ui_glow", (1, 0.85, 0.3, 0.9))]),
                obj("Star", [rect((0, 0), (92, 92)), image("ui_star", GOLD),
                             tween("Tween_Scale", "prize_bg", 0.5, [1, 1, 1], [1.15, 1.15, 1], play="PingPong")]),
            ], active=False),
        ], active=False),
    ])


# ---- the room ----

def best_prize(base):
    return obj("BestPrize", [rect((0, 610), (640, 230)), tween("Tween_Scale", "in", 0.45, [0.4, 0.4, 1], [1, 1, 1], BACK_OUT)], [
        obj("Frame", [stretch(), image("ui_round", GOLD, sliced=True)]),
        obj("Card", [rect((0, 0), (-16, -16), (0, 0), (0.5, 0.5), (1, 1)), image("ui_round", (0.24, 0.1, 0.3, 1), sliced=True)]),
        obj("Caption", [rect((0, 72), (600, 64)), text("", 48, GOLD_LIGHT), message(603)]),
        obj("Skin", [rect((0, -32), (600, 130))], [
            obj("Glow", [rect((0, 0), (260, 260)), image("ui_glow", (1, 0.85, 0.4, 0.8))]),
            obj("Icon", [rect((0, 0), (120, 120)), image("SpecialIcon02"),
                         tween("Tween_Scale", "any", 0.7, [1, 1, 1], [1.08, 1.08, 1], play="PingPong")]),
        ], active=False),
        # The coins and the amount sit about the middle for amounts of up to four digits.
        obj("Coin", [rect((0, -32), (600, 130))], [
            obj("Icon", [rect((-120, 0), (120, 120)), image("chest_coins")]),
            obj("Text", [rect((90, 0), (260, 120)), text("0", 92, GOLD_LIGHT, "MiddleLeft")]),
        ], active=False),
    ])


def keys():
    slots = []
    for i in range(KEY_SLOTS):
        slots.append(obj("Key%d" % i, [rect((-120 + 120 * i, 0), (100, 100))], [
            obj("Empty", [rect((0, 0), (100, 100)), image("ui_key", (1, 1, 1, 0.28))]),
            # Last in line, the key's own arrival: a reset of every tween leaves the slot empty.
            obj("Full", [rect((0, 0), (100, 100)), image("ui_key", GOLD),
                         tween("Tween_Alpha", "key_lost_%d" % i, 0.3, 1, 0, EASE_IN),
                         tween("Tween_Scale", "key_lost_%d" % i, 0.3, [1, 1, 1], [0.2, 0.2, 1], EASE_IN),
                         tween("Tween_Alpha", "key_get_%d" % i, 0.25, 0, 1, EASE_OUT),
                         tween("Tween_Scale", "key_get_%d" % i, 0.4, [2, 2, 1], [1, 1, 1], BACK_OUT)]),
        ]))
    return obj("Keys", [rect((0, 425), (420, 110))], [
        obj("Plate", [stretch(), image("ui_round", (0.08, 0.03, 0.1, 0.55), sliced=True)]),
        obj("Slots", [rect((0, 0), (380, 100))], slots),
    ])


def grid(base):
    placed = []
    for i in range(9):
        x, y = (i % 3 - 1) * CELL, (1 - i // 3) * CELL
        placed.append({"template": "Item_ChestPrize", "name": "Prize%d" % i,
                       "components": [{"type": "RectTransform", "fields": {"_anchoredPosition": [x, y]}}]})
    return obj("Prizes", [rect((0, GRID_Y), (3 * CELL, 3 * CELL)), {"type": "CanvasGroup"},
                          tween("Tween_Scale", "in", 0.4, [0.6, 0.6, 1], [1, 1, 1], BACK_OUT, delay=0.1)], placed)


def bottom(base):
    menu = {"ref": "Canvas_Chest", "component": "Menu_Chest"}
    green = (0.18, 0.78, 0.42, 1)
    video = button(base + "/Bottom/VideoButton", menu, "OnAdsEvent", green, (0, -720), (720, 160), [
        obj("Shine", [rect((0, 42), (660, 46)), image("ui_round", (1, 1, 1, 0.2), sliced=True)]),
        obj("Video", [rect((-270, 0), (104, 104)), image("ui_circle")], [
            obj("Play", [rect((5, 0), (52, 52)), image("icon_play", green)])]),
        obj("Label", [rect((60, 0), (540, 150)), text("", 54), message(604)]),
        # Without a video to play, the button is shaded and says so underneath.
        obj("Unavailable", [stretch()], [
            obj("Shade", [stretch(), image("ui_round", (0.16, 0.12, 0.2, 0.62), sliced=True)]),
            obj("Caption", [rect((0, -115), (720, 56)), text("", 40, (1, 1, 1, 0.8)), message(920)]),
        ], active=False),
    ], [tween("Tween_Scale", "button_in", 0.35, [0, 0, 1], [1, 1, 1], BACK_OUT)], disabled=(0.62, 0.62, 0.66, 1))
    no_thanks = button(base + "/Bottom/NoThanksButton", menu, "OnCloseEvent", (1, 1, 1, 0), (0, -910), (460, 80), [
        obj("Label", [stretch(), text("", 54, (1, 1, 1, 0.85)), message(408)]),
    ], [{"type": "CanvasGroup", "fields": {"_alpha": 0}}, tween("Tween_Alpha", "no_thanks_button_in", 0.3, 0, 1, EASE_OUT)])
    nxt = button(base + "/Bottom/NextButton", menu, "OnCloseEvent", (1, 0.58, 0.16, 1), (0, -740), (620, 170), [
        obj("Shine", [rect((0, 46), (560, 50)), image("ui_round", (1, 1, 1, 0.22), sliced=True)]),
        obj("Label", [stretch(), text("", 84), message(605)]),
    ], [tween("Tween_Scale", "next_button", 0.4, [0, 0, 1], [1, 1, 1], BACK_OUT)])
    video["active"] = no_thanks["active"] = nxt["active"] = False
    return obj("Bottom", [stretch()], [video, no_thanks, nxt])


def new_skin_dialog():
    """The new-skin dialog: a shade that takes every tap, rays, the skin's icon and "New skin!"."""
    return obj("NewSkinDialog", [stretch(), {"type": "CanvasGroup"}, tween("Tween_Alpha", "new_skin_bg", 0.3, 0, 1, EASE_OUT)], [
        obj("Shade", [stretch(), image("ui_white", (0.05, 0.02, 0.08, 0.82), raycast=True)]),
        obj("Rays", [rect((0, 140), (1000, 1000)), image("result_burst", (1, 0.85, 0.4, 0.75)),
                     tween("Tween_Rotation", "new_skin_icon_bg", 12, [0, 0, 0], [0, 0, -360], LINEAR, play="Loop"),
                     tween("Tween_Scale", "new_skin_icon_bg", 0.5, [0.2, 0.2, 1], [1, 1, 1], BACK_OUT)]),
        obj("Glow", [rect((0, 140), (640, 640)), image("ui_glow", (1, 0.9, 0.55, 0.9))]),
        obj("Frame", [rect((0, 140), (420, 420)), image("ui_round", GOLD, sliced=True),
                      tween("Tween_Scale", "new_skin_icon", 0.45, [0, 0, 1], [1, 1, 1], BACK_OUT)]),
        obj("Icon", [rect((0, 140), (380, 380)), image("SpecialIcon02"),
                     tween("Tween_Scale", "new_skin_icon", 0.45, [0, 0, 1], [1, 1, 1], BACK_OUT),
                     tween("Tween_Rotation", "new_skin_icon", 0.45, [0, 0, -25], [0, 0, 0], EASE_OUT)]),
        obj("Text", [rect((0, -230), (940, 170)), tween("Tween_Scale", "unlock_text_in", 0.4, [0.3, 0.3, 1], [1, 1, 1], BACK_OUT)], [
            obj("Shadow", [rect((0, -8), (0, 0), (0, 0), (0.5, 0.5), (1, 1)), text("", 120, (0.3, 0.12, 0.02, 0.8)), message(409)]),
            obj("Label", [stretch(), text("", 120, GOLD), message(409)]),
        ], active=False),
    ], active=False)


def chest():
    r = "Canvas_Chest"
    base = r + "/Root"
    backdrop = obj("Backdrop", [
        stretch(), image("ui_white", (0.16, 0.07, 0.2, 1), raycast=True),
        tween("Tween_Alpha", "in", 0.25, 0, 1, EASE_OUT), tween("Tween_Alpha", "out", 0.3, 1, 0, EASE_IN),
    ], [
        obj("Glow", [rect((0, 560), (1500, 1500)), image("ui_glow", (0.85, 0.45, 0.2, 0.45))]),
        obj("Rays", [rect((0, 590), (1100, 1100)), image("result_burst", (1, 0.8, 0.45, 0.18)),
                     tween("Tween_Rotation", "any", 40, [0, 0, 0], [0, 0, -360], LINEAR, play="Loop")]),
        obj("Floor", [rect((0, GRID_Y), (1300, 1300)), image("ui_glow", (0.45, 0.18, 0.55, 0.6))]),
    ])
    root = obj("Root", [stretch(), {"type": "CanvasGroup"},
                        tween("Tween_Alpha", "in", 0.25, 0, 1, EASE_OUT), tween("Tween_Alpha", "out", 0.25, 1, 0, EASE_IN)], [
        # Top left, beside the coin counter at the top right.
        shadowed_label("Title", 600, 96, (-240, 840), (560, 130), GOLD_LIGHT, align="MiddleLeft"),
        best_prize(base),
        keys(),
        shadowed_label("Hint", 601, 50, (0, 330), (960, 60), (1, 1, 1, 0.92), offset=4),
        grid(base),
        bottom(base),
    ])
    return canvas_root(r, "Menu_Chest", {
        "_prizes": [{"ref": "%s/Prizes/Prize%d" % (base, i), "component": "Item_ChestPrize"} for i in range(9)],
        "_br_skin_root": {"ref": base + "/BestPrize/Skin"},
        "_br_skin_icon": {"ref": base + "/BestPrize/Skin/Icon", "component": "Image"},
        "_br_coin_root": {"ref": base + "/BestPrize/Coin"},
        "_br_coin_text": {"ref": base + "/BestPrize/Coin/Text", "component": "Text"},
        "_ads_button": {"ref": base + "/Bottom/VideoButton", "component": "Button"},
        "_no_video_obj": {"ref": base + "/Bottom/VideoButton/Unavailable"},
        "_no_thanks_obj": {"ref": base + "/Bottom/NoThanksButton"},
        "_next_obj": {"ref": base + "/Bottom/NextButton"},
        "_prize_canvas_group": {"ref": base + "/Prizes", "component": "CanvasGroup"},
        "_new_skin_dialog_obj": {"ref": r + "/NewSkinDialog"},
        "_new_skin_icon": {"ref": r + "/NewSkinDialog/Icon", "component": "Image"},
        "_new_skin_text_obj": {"ref": r + "/NewSkinDialog/Text"},
    }, [backdrop, root, new_skin_dialog()], 42)


write("Item_ChestPrize", prize())
write("Canvas_Chest", chest())
