#!/usr/bin/env python3
"""Writes the templates of play: Canvas_InGame (progress bar, level number, fever button and gauge,
banners, hit counter, finishing-game rate), Item_DamageUI, Item_FilterUI, Item_Tutorial (with the
hands' swipe clips in assets/animation), Canvas_ChestKey and Canvas_FeverSlash, laid out for the
1080 x 1920 reference screen (the special skills' sweeps: generate_sweep_templates.py). Run from
the repository root: python3 tools/menus/generate_ingame_templates.py"""
import json
import math
import os


from template_parts import OUT, EASE_OUT, EASE_IN, BACK_OUT, POP, rect, stretch, image, text, message, tween, obj, write_template, canvas_root


FLASH = [[0, 0, 0, 8], [0.2, 1, 0, 0], [1, 0, -1.2, 0]]


def write(name, root, folder=OUT):
    write_template(name, root, "generate_ingame_templates.py", folder)



# ---- the in-game display ----

def in_game():
    r = "Canvas_InGame"
    top = obj("Top", [
        rect((0, -290), (1000, 200), (0.5, 1)),
        tween("Tween_Position", "in", 0.4, [0, 80, 0], [0, -290, 0], BACK_OUT),
    ], [
        obj("ProgressBar", [rect((0, 20), (700, 56))], [
            obj("Background", [stretch(), image("ui_round_small", (0.08, 0.1, 0.22, 0.6), sliced=True)], [
                obj("Mask", [rect((0, 0), (-16, -16), (0, 0), (0.5, 0.5), (1, 1)), {"type": "RectMask2D"}], [
                    obj("Fill", [stretch(), {"type": "Image", "fields": {
                        "_color": [1, 0.78, 0.2, 1], "RaycastTarget": False, "Sprite": {"asset": "ui_white"},
                        "Type": "Filled", "FillMethod": "Horizontal", "_fillAmount": 0}}]),
                ]),
            ]),
            obj("StartDot", [rect((-350, 0), (72, 72)), image("ui_circle", (1, 1, 1, 1))]),
            obj("GoalIcon", [rect((362, 0), (112, 112)), image("ui_star", (1, 0.86, 0.3, 1)),
                             tween("Tween_Scale", "any", 0.6, [1, 1, 1], [1.12, 1.12, 1], play="PingPong")]),
            obj("BossIcon", [rect((362, 0), (124, 124)), image("title_boss")], active=False),
        ]),
        obj("LevelShadow", [rect((0, -66), (600, 70)), text("", 60, (0.08, 0.1, 0.25, 0.55))]),
        obj("LevelNum", [rect((0, -60), (600, 70)), text("Level 1", 60, (1, 1, 1, 1))]),
        hit_points(r),
    ])

    fever = obj("Fever", [
        rect((-40, 190), (260, 360), (1, 0), (1, 0)),
        {"type": "CanvasGroup"},
    ], [
        obj("Gauge", [
            rect((0, 0), (220, 40), (0.5, 0), (0.5, 0)),
            image("ui_round_small", (0.08, 0.1, 0.22, 0.88), sliced=True),  # dark enough to read as an empty gauge over the pale path
            {"type": "Slider", "fields": {"FillRect": {"ref": r + "/StageUI/Fever/Gauge/Fill", "component": "RectTransform"},
                                          "_interactable": False}},
        ], [
            obj("Fill", [rect((0, 0), (0, 0), (0, 0), (0.5, 0.5), (1, 1)),
                         image("ui_round_small", (0.35, 0.85, 1, 1), sliced=True)]),
        ]),
        obj("Button", [
            rect((0, 120), (230, 230), (0.5, 0), (0.5, 0)),
            image("ui_circle", (0.16, 0.2, 0.45, 0.92), raycast=True),
            {"type": "Button", "fields": {
                "TargetGraphic": {"ref": r + "/StageUI/Fever/Button", "component": "Image"},
                "DisabledColor": [0.6, 0.6, 0.68, 1],
                "onClick": {"PersistentCalls": [{"Target": {"ref": r, "component": "Menu_InGame"}, "MethodName": "OnClickFever"}]}}},
            tween("Tween_Scale", "button_scale", 0.45, [1, 1, 1], [1.12, 1.12, 1], play="PingPong"),
        ], [
            obj("Ring", [rect((0, 0), (230, 230)), image("ui_ring", (1, 1, 1, 0.9))]),
            obj("SkinIcon", [rect((0, 6), (150, 150)), image("SpecialIcon01")]),
            # An outlined star while the gauge fills, the star itself once it is full.
            obj("StateIcon", [rect((74, 74), (76, 76)), image("ui_star_outline", (1, 0.84, 0.3, 1))]),
            # The label sits over the bright path: a dark copy behind it keeps it readable. It hangs
            # below the ring (whose edge is 115 from the middle) and above the gauge, also while
            # the button pulses to 1.12 times its size.
            obj("LabelShadow", [rect((3, -149), (260, 50)), text("Fever!", 40, (0.08, 0.1, 0.25, 0.6)), message(304)]),
            obj("Label", [rect((0, -145), (260, 50)), text("Fever!", 40, (1, 1, 1, 1)), message(304)]),
        ]),
    ])

    stage_ui = obj("StageUI", [stretch()], [
        last_hit_warning(),
        top,
        boss_gauge(r),
        fever,
        obj("HitRoot", [rect((0, -560), (600, 200), (0.5, 1))], [
            obj("HitNum", [rect((0, 20), (600, 150)), text("0", 130, (1, 0.9, 0.35, 1)),
                           tween("Tween_Scale", "", 0.25, [1, 1, 1], [1.3, 1.3, 1], POP)]),
            obj("HitLabel", [rect((0, -70), (400, 50)), text("Hit", 44, (1, 1, 1, 0.95)), message(303)]),
        ], active=False),
        obj("BossSlash", [stretch(), {"type": "CanvasGroup"},
                          tween("Tween_Alpha", "slash_in", 0.2, 0, 1, EASE_OUT),
                          tween("Tween_Alpha", "slash_out", 0.3, 1, 0, EASE_IN)], [
            obj("Band", [rect((0, 120), (0, 300), (0, 0.5), (0.5, 0.5), (1, 0.5)), image("ui_band", (0.75, 0.08, 0.12, 0.85))]),
            obj("Label", [rect((0, 120), (1000, 200)), text("Slash the boss!", 110, (1, 1, 1, 1)), message(309),
                          tween("Tween_Scale", "slash_in", 0.3, [2.2, 2.2, 1], [1, 1, 1], BACK_OUT)]),
        ], active=False),
    ], active=False)

    bonus = obj("Bonus", [stretch(), {"type": "CanvasGroup"},
                          tween("Tween_Alpha", "bonus_in", 0.25, 0, 1, EASE_OUT),
                          tween("Tween_Alpha", "bonus_out", 0.35, 1, 0, EASE_IN)], [
        obj("Band", [rect((0, 200), (0, 320), (0, 0.5), (0.5, 0.5), (1, 0.5)), image("ui_band", (1, 0.62, 0.12, 0.9))]),
        obj("Label", [rect((0, 230), (1000, 180)), text("Bonus", 130, (1, 1, 1, 1)), message(301),
                      tween("Tween_Scale", "bonus_in", 0.4, [0.3, 0.3, 1], [1, 1, 1], BACK_OUT)]),
        obj("Hint", [rect((0, 120), (1000, 70)), text("Swipe to slash", 52, (1, 1, 1, 0.95)), message(305)]),
    ], active=False)

    # The finishing game's instruction, high above the bamboo and the rate: the display is gone
    # by then, and the bamboo does not move on until every stalk of its row is cut.
    finish_hint = obj("FinishHint", [stretch(), {"type": "CanvasGroup"},
                                     tween("Tween_Alpha", "finish_in", 0.25, 0, 1, EASE_OUT),
                                     tween("Tween_Alpha", "finish_out", 0.35, 1, 0, EASE_IN)], [
        obj("Band", [rect((0, 560), (0, 200), (0, 0.5), (0.5, 0.5), (1, 0.5)), image("ui_band", (0.1, 0.42, 0.2, 0.85))]),
        obj("Label", [rect((0, 560), (1000, 150)), text("Slash the bamboo!", 96, (1, 1, 1, 1)), message(312),
                      tween("Tween_Scale", "finish_in", 0.35, [0.3, 0.3, 1], [1, 1, 1], BACK_OUT)]),
    ], active=False)

    rate = obj("FinishGameRateText", [
        rect((0, 0), (400, 140)), text("x1.0", 110, (1, 0.9, 0.3, 1)),
        tween("Tween_Scale", "", 0.3, [1.6, 1.6, 1], [1, 1, 1], BACK_OUT),
    ], active=False)

    return canvas_root(r, "Menu_InGame", {
        "_stage_ui_root": {"ref": r + "/StageUI"},
        "_top_ui_root": {"ref": r + "/StageUI/Top"},
        "_progress_gauge": {"ref": r + "/StageUI/Top/ProgressBar/Background/Mask/Fill", "component": "Image"},
        "_boss_icon": {"ref": r + "/StageUI/Top/ProgressBar/BossIcon", "component": "Image"},
        "_goal_icon": {"ref": r + "/StageUI/Top/ProgressBar/GoalIcon", "component": "Image"},
        "_level_number": {"ref": r + "/StageUI/Top/LevelNum", "component": "Text"},
        "_boss_slash": {"ref": r + "/StageUI/BossSlash"},
        "_hit_num": {"ref": r + "/StageUI/HitRoot/HitNum", "component": "Text"},
        "_fever_canvas_group": {"ref": r + "/StageUI/Fever", "component": "CanvasGroup"},
        "_fever_button": {"ref": r + "/StageUI/Fever/Button", "component": "Button"},
        "_fever_skin_image": {"ref": r + "/StageUI/Fever/Button/SkinIcon", "component": "Image"},
        "_fever_slider": {"ref": r + "/StageUI/Fever/Gauge", "component": "Slider"},
        "_fever_gauge_anim_curve": [[0, 0, 0, 2], [1, 1, 0, 0]],
        "_fever_icon_image": {"ref": r + "/StageUI/Fever/Button/StateIcon", "component": "Image"},
        "_fever_icon_sprites": [{"asset": "ui_star_outline"}, {"asset": "ui_star"}],
        "_bonus_in_prod": {"ref": r + "/Bonus"},
        "_finish_game_rate_text": {"ref": r + "/FinishGameRateText", "component": "Text"},
        "_finish_hint": {"ref": r + "/FinishHint"},
        "_hit_points": {"ref": r + "/StageUI/Top/HitPoints", "component": "Item_HitPoints"},
        "_hp_gauge": {"ref": r + "/StageUI/BossGauge", "component": "Item_HPGauge"},
    }, [stage_ui, bonus, finish_hint, rate], 10)


def boss_gauge(r):
    """The boss's hit points in the top band, in the place of the top bar once the boss falters: a back
    fill that catches up after each cut behind the front fill that follows it at once."""
    g = r + "/StageUI/BossGauge"
    def fill(name, color):
        return obj(name, [stretch(), {"type": "Image", "fields": {
            "_color": list(color), "RaycastTarget": False, "Sprite": {"asset": "ui_white"},
            "Type": "Filled", "FillMethod": "Horizontal", "_fillAmount": 1}}])
    return obj("BossGauge", [
        rect((0, -250), (900, 150), (0.5, 1)),
        {"type": "Item_HPGauge", "fields": {
            "_front_gauge": {"ref": g + "/Bar/Mask/Front", "component": "Image"},
            "_back_gauge": {"ref": g + "/Bar/Mask/Back", "component": "Image"}}},
    ], [
        obj("Bar", [rect((50, -30), (760, 64)), image("ui_round_small", (0.1, 0.02, 0.05, 0.85), sliced=True)], [
            obj("Mask", [rect((0, 0), (-14, -14), (0, 0), (0.5, 0.5), (1, 1)), {"type": "RectMask2D"}], [
                fill("Back", (1, 0.85, 0.6, 1)),
                fill("Front", (0.9, 0.12, 0.16, 1)),
            ]),
        ]),
        obj("Icon", [rect((-380, -30), (130, 130)), image("title_boss")]),
        obj("LabelShadow", [rect((53, 37), (700, 60)), text("BOSS", 50, (0.08, 0.02, 0.05, 0.6))]),
        obj("Label", [rect((50, 40), (700, 60)), text("BOSS", 50, (1, 0.9, 0.85, 1))]),
    ], active=False)


HEART_SLOTS = 3      # hearts the row has room for (the settings start the player with 2)
HEART_SIZE = 60      # pixels
HEART_STEP = 62      # pixels between the hearts' middles


def hit_points(r):
    """The player's hit points, right of the level number in the top band: a dim heart per slot, a full one over it while the hit point remains."""
    hearts = []
    for i in range(HEART_SLOTS):
        tweens = [tween("Tween_Scale", "last_hp", 0.35, [1, 1, 1], [1.3, 1.3, 1], play="PingPong")] if i == 0 else []
        hearts.append(obj("Heart%d" % i, [rect((-HEART_STEP + HEART_STEP * i, 0), (HEART_SIZE, HEART_SIZE)),
                                          image("stat_health", (0.1, 0.1, 0.2, 0.55))] + tweens, [
            obj("Full", [rect((0, 0), (HEART_SIZE, HEART_SIZE)), image("stat_health", (1, 1, 1, 1))]),
        ]))
    return obj("HitPoints", [
        rect((400, -84), (HEART_STEP * HEART_SLOTS, 64)),
        {"type": "Item_HitPoints", "fields": {
            "_hearts": [{"ref": r + "/StageUI/Top/HitPoints/Heart%d" % i} for i in range(HEART_SLOTS)],
            "_warning": {"ref": r + "/StageUI/LastHitWarning"}}},
    ], hearts)


def last_hit_warning():
    """A red glow pulsing along the left and right edges of the screen while one hit point remains."""
    return obj("LastHitWarning", [stretch(), {"type": "CanvasGroup"},
                                  tween("Tween_Alpha", "last_hp", 0.5, 0.25, 0.85, play="PingPong")], [
        obj("Left", [rect((0, 0), (110, 0), (0, 0), (0, 0.5), (0, 1)), image("ui_edge", (0.95, 0.08, 0.1, 1))]),
        # The same fade turned round, opaque at the screen's right edge.
        dict(obj("Right", [rect((-55, 0), (110, 0), (1, 0), (0.5, 0.5), (1, 1)), image("ui_edge", (0.95, 0.08, 0.1, 1))]), rotation=[0, 0, 180]),
    ], active=False)


# ---- the damage overlay ----

def damage_ui():
    r = "Item_DamageUI"
    return obj(r, [
        stretch(),
        {"type": "Item_DamageUI", "fields": {"_hit_images": [{"ref": r + "/Hit/Bullet"}]}},
    ], [
        obj("Flash", [stretch(), image("ui_white", (0.9, 0.05, 0.05, 0)),
                      tween("Tween_Alpha", "OnDamage", 0.45, 0, 0.45, FLASH),
                      tween("Tween_Alpha", "OnDie", 0.9, 0, 0.7, [[0, 0, 0, 6], [0.15, 1, 0, 0], [1, 0.6, 0, 0]])]),
        obj("Edge", [stretch(), image("ui_glow", (0.7, 0, 0, 0)),
                     tween("Tween_Alpha", "OnDamage", 0.6, 0, 0.8, FLASH)]),
        obj("Hit", [stretch()], [
            obj("Bullet", [rect((0, 0), (260, 260)), image("ui_ring", (1, 0.2, 0.15, 0.95)),
                           tween("Tween_Scale", "OnDie", 0.4, [0.3, 0.3, 1], [1.2, 1.2, 1], BACK_OUT)], [
                obj("Core", [rect((0, 0), (120, 120)), image("ui_star", (1, 0.85, 0.3, 1))]),
            ], active=False),
        ]),
    ])


# ---- the colour splashes ----

SPLASHES = [(-300, 500, 560), (320, 380, 620), (-220, -420, 600), (280, -560, 520), (0, 40, 700), (-360, 60, 460)]


def filter_ui():
    r = "Item_FilterUI"
    children = []
    for i, (x, y, size) in enumerate(SPLASHES):
        children.append(dict(obj("Splash%d" % i, [
            rect((x, y), (size, size)), image("ui_splat", (1, 1, 1, 0)),
            {"type": "FilterSplash", "fields": {"_image": {"ref": "%s/Splash%d" % (r, i), "component": "Image"},
                                                "_tween_color": {"ref": "%s/Splash%d" % (r, i), "component": "Tween_Color"}}},
            tween("Tween_Color", "", 1.6, [1, 1, 1, 1], [1, 1, 1, 0], [[0, 0, 0, 0], [0.5, 0.2, 0, 0], [1, 1, 1.8, 0]]),
        ], active=False), rotation=[0, 0, (i * 67) % 360]))
    return obj(r, [
        stretch(),
        {"type": "Item_FilterUI", "fields": {"_filter_splashs": [
            {"ref": "%s/Splash%d" % (r, i), "component": "FilterSplash"} for i in range(len(SPLASHES))]}},
    ], children)


# ---- the tutorial hints ----

# Per taught kind (NormalBullet, Bomb, Bomb2, BossSword, BlockingBarrier): the card picture, the
# instruction's message, and the swipe the hand shows through the object: its direction in
# degrees from the screen's horizontal and its offset from the object's middle (pixels; the
# shield's runs over the shield). The bombs' swipe keeps below a fuse standing up; the core turns
# it at the bomb's own fuse, and a plain bullet's along its arrow when it carries one.
TUTORIAL_KINDS = [
    ("tut_bullet", 307, 0, (0, 0)),
    ("tut_bomb", 308, 0, (0, -30)),
    ("tut_bomb2", 310, 0, (0, -30)),
    ("tut_sword", 306, 30, (0, 0)),
    ("tut_shield", 311, 0, (0, 60)),
]
SWIPE_HALF = 200      # pixels from the object's middle to each end of the hand's swipe
SWIPE_TIME = 0.9      # seconds of one swipe
SWIPE_REST = 0.35     # seconds the hand rests at the end before the next
HAND_SIZE = 200       # pixels
HAND_TIP = (88 / 256, 236 / 256)  # TutorialSprites.HAND_TIP: the fingertip, the hand's pivot
ANIMATION = os.path.join("assets", "animation")


def swipe_clip(k):
    _, _, angle, (ox, oy) = TUTORIAL_KINDS[k]
    a = math.radians(angle)
    dx, dy = math.cos(a) * SWIPE_HALF, math.sin(a) * SWIPE_HALF
    t1, t2 = SWIPE_TIME, SWIPE_TIME + SWIPE_REST
    curves = [
        {"Path": "Gesture/Hand", "Property": "LocalPositionX", "Curve": [[0, round(ox - dx, 1)], [t1, round(ox + dx, 1)], [t2, round(ox + dx, 1)]]},
        {"Path": "Gesture/Hand", "Property": "LocalPositionY", "Curve": [[0, round(oy - dy, 1)], [t1, round(oy + dy, 1)], [t2, round(oy + dy, 1)]]},
        {"Path": "Ring", "Property": "LocalScaleX", "Curve": [[0, 1], [t2 / 2, 1.12], [t2, 1]]},
        {"Path": "Ring", "Property": "LocalScaleY", "Curve": [[0, 1], [t2 / 2, 1.12], [t2, 1]]},
    ]
    name = "TutorialSwipe%d" % k
    os.makedirs(ANIMATION, exist_ok=True)
    with open(os.path.join(ANIMATION, name + ".json"), "w", encoding="utf-8") as f:
        f.write("// Written by tools/menus/generate_ingame_templates.py: the hand of tutorial hint %d swiping through the object, again and again.\n" % k)
        json.dump({"clip": {"WrapMode": "Loop", "Curves": curves}}, f, indent=1)
        f.write("\n")
    return name


def tutorial_core(r, k):
    card, _, angle, (ox, oy) = TUTORIAL_KINDS[k]
    path = "%s/Core%d" % (r, k)
    clip = swipe_clip(k)
    return obj("Core%d" % k, [
        rect((0, 0), (10, 10)),
        {"type": "Animation", "fields": {"Clip": {"asset": clip}, "PlayAutomatically": False}},
        {"type": "TutorialCore", "fields": {"_self_rect_trans": {"ref": path, "component": "RectTransform"},
                                            "_anim": {"ref": path, "component": "Animation"},
                                            "_objs": [{"ref": path + "/Gesture"}],
                                            "_gesture": {"ref": path + "/Gesture"},
                                            "_card": {"ref": path + "/Card", "component": "RectTransform"}}},
    ], [
        obj("Ring", [rect((0, 0), (300, 300)), image("ui_ring", (1, 0.95, 0.55, 0.95))]),
        obj("Card", [rect((0, 330), (240, 240)), image(card)]),
        # The swipe and the hand, mirrored by the core towards the middle of the screen.
        obj("Gesture", [rect((0, 0), (10, 10))], [
            dict(obj("Swipe", [rect((ox, oy), (2 * SWIPE_HALF + 60, 64)), image("tut_swipe", (1, 1, 1, 0.8))]), rotation=[0, 0, angle]),
            obj("Hand", [rect((ox - SWIPE_HALF, oy), (HAND_SIZE, HAND_SIZE), pivot=HAND_TIP), image("tut_hand")]),
        ], active=False),
    ], active=False)


def tutorial_text(r, k):
    _, message_id, _, _ = TUTORIAL_KINDS[k]
    # Below the display's top band, over the view: a dark band makes the words readable on any sky.
    return obj("Text%d" % k, [rect((0, -560), (0, 190), (0, 1), (0.5, 0.5), (1, 1))], [
        obj("Band", [stretch(), image("ui_band", (0.08, 0.1, 0.25, 0.8))]),
        obj("Label", [rect((0, 0), (1000, 170)), text("", 66, (1, 1, 1, 1)), message(message_id)]),
    ], active=False)


def tutorial():
    r = "Item_Tutorial"
    n = len(TUTORIAL_KINDS)
    return obj(r, [
        stretch(),
        {"type": "Item_Tutorial", "fields": {
            "_cores": [{"ref": "%s/Core%d" % (r, k), "component": "TutorialCore"} for k in range(n)],
            "_operation_texts": [{"ref": "%s/Text%d" % (r, k)} for k in range(n)]}},
    ], [obj("Dim", [stretch(), image("ui_white", (0.05, 0.06, 0.15, 0.25))])]
       + [tutorial_core(r, k) for k in range(n)] + [tutorial_text(r, k) for k in range(n)], active=False)


# ---- the key bar ----

def chest_key():
    r = "Canvas_ChestKey"
    slots = []
    for i in range(1, 4):
        slots.append(obj("Key%d" % i, [rect((-96 + 96 * (i - 1), 0), (84, 84))], [
            # A slot shows the key's own shape: dim while it is still to find, gold once found.
            obj("Empty", [rect((0, 0), (84, 84)), image("ui_key", (1, 1, 1, 0.4))]),
            obj("Full", [rect((0, 0), (84, 84)), image("ui_key", (1, 0.8, 0.25, 1)),
                         tween("Tween_Alpha", "key_lost_%d" % i, 0.3, 1, 0, EASE_IN),
                         tween("Tween_Scale", "key_lost_%d" % i, 0.3, [1, 1, 1], [0.2, 0.2, 1], EASE_IN),
                         tween("Tween_Alpha", "key_get_%d" % i, 0.25, 0, 1, EASE_OUT),
                         tween("Tween_Scale", "key_get_%d" % i, 0.4, [2, 2, 1], [1, 1, 1], BACK_OUT)]),
        ]))
    # In the top band's first row, left of the coin counter.
    bar = obj("Bar", [rect((40, -120), (330, 110), (0, 1), (0, 0.5)),
                      image("ui_round", (0.08, 0.1, 0.22, 0.5), sliced=True),
                      tween("Tween_Position", "in", 0.35, [-360, -120, 0], [40, -120, 0], BACK_OUT),
                      tween("Tween_Position", "out", 0.25, [40, -120, 0], [-360, -120, 0], EASE_IN)], [
        obj("Slots", [rect((0, 0), (300, 100))], slots),
    ])
    return canvas_root(r, "Menu_ChestKey", {}, [bar], 12)


# ---- the special skill's layer (the sweeps themselves: generate_sweep_templates.py) ----

def fever_slash_canvas():
    return canvas_root("Canvas_FeverSlash", "Menu_FeverSlash", {}, [], 14)


write("Canvas_InGame", in_game())
write("Item_DamageUI", damage_ui())
write("Item_FilterUI", filter_ui())
write("Item_Tutorial", tutorial())
write("Canvas_ChestKey", chest_key())
write("Canvas_FeverSlash", fever_slash_canvas())
