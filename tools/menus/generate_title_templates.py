#!/usr/bin/env python3
"""Writes the title screen's templates: Canvas_Title (with the stat panel placed in it),
Item_StatsButton and Content_ResultListItem, laid out for the 1080 x 1920 reference screen.
Run from the repository root: python3 tools/menus/generate_title_templates.py"""

from template_parts import OUT, EASE_OUT, EASE_IN, BACK_OUT, POP, rect, stretch, image, text, message, tween, obj, write_template


def shadowed(name, pos, size, value, font, color, shadow=(0.08, 0.1, 0.25, 0.55), extra=None, offset=6, anchor=(0.5, 0.5)):
    """A text with a soft drop shadow: the shadow is a child drawn first, the text over it."""
    return obj(name, [rect(pos, size, anchor)], [
        obj("Shadow", [rect((0, -offset), (0, 0), (0, 0), (0.5, 0.5), (1, 1)), text(value, font, shadow)] + (extra or [])),
        obj("Label", [stretch(), text(value, font, color)] + (extra or [])),
    ])


def write(name, root):
    write_template(name, root, "generate_title_templates.py")


# ---- one stage of the strip ----

ICON = 100     # width of a stage disc
LINE_X = 50    # the connector starts under the middle of the disc ...
LINE_LEN = 150 # ... and reaches the middle of the next one (item width = ICON + LINE_X)


def level_disc(name, disc, number, ring, active):
    return obj(name, [rect((0, 0), (ICON, ICON))], [
        obj("Icon", [rect((0, 0), (ICON, ICON)), image("ui_circle", disc)], [
            obj("Text", [stretch(), text("1", 48, number)]),
        ]),
        obj("Ring", [rect((0, 0), (ICON, ICON)), image("ui_ring", ring)]),
    ], active=active)


def list_item():
    r = "Content_ResultListItem"
    return obj(r, [
        rect((0, 0), (ICON + LINE_X, ICON), pivot=(0, 0.5)),
        {"type": "Content_ResultListItem", "fields": {
            "_icons": [{"ref": r + "/Root/Level"}, {"ref": r + "/Root/Boss"}, {"ref": r + "/Root/Bonus"}],
            "_line": {"ref": r + "/Line", "component": "RectTransform"},
            "_self_transform": {"ref": r, "component": "RectTransform"}}},
    ], [
        obj("Line", [rect((LINE_X, 0), (LINE_LEN, 14), (0, 0.5), (0, 0.5)), image("ui_white")], active=False),
        obj("Root", [
            rect((ICON / 2, 0), (ICON, ICON), (0, 0.5)),
            tween("Tween_Scale", "active", 0.55, [1, 1, 1], [1.16, 1.16, 1], play="PingPong"),
        ], [
            obj("Glow", [rect((0, 0), (210, 210)), image("ui_glow", (1, 0.93, 0.45, 0)),
                         tween("Tween_Alpha", "active", 0.55, 0, 0.9, play="PingPong")]),
            obj("Level", [rect((0, 0), (ICON, ICON))], [
                level_disc("Active", (1, 0.55, 0.16, 1), (1, 1, 1, 1), (1, 1, 1, 1), True),
                level_disc("Deactive", (0.36, 0.39, 0.5, 1), (0.78, 0.8, 0.88, 1), (0.55, 0.58, 0.7, 1), False),
            ]),
            obj("Boss", [rect((0, 0), (124, 124)), image("title_boss")], active=False),
            obj("Bonus", [rect((0, 0), (108, 108))], [
                obj("Active", [rect((0, 0), (108, 108)), image("title_bonus")]),
                obj("Deactive", [rect((0, 0), (108, 108)), image("title_bonus_off")], active=False),
            ], active=False),
        ]),
    ])


# ---- one stat button ----

SHAKE = [[0, 0, 0, 0], [0.15, 1, 0, 0], [0.35, -1, 0, 0], [0.55, 0.6, 0, 0], [0.75, -0.3, 0, 0], [1, 0, 0, 0]]  # side to side, dying out
FLASH_OUT = [[0, 0, 0, 0], [0.5, 0, 0, 0], [1, 1, 0, 0]]  # red for half the time, then back to grey

def stats_button():
    r = "Item_StatsButton"
    dark = (0.2, 0.22, 0.33, 1)
    return obj(r, [
        rect((0, 0), (196, 320)),
        {"type": "Button", "fields": {
            "TargetGraphic": {"ref": r + "/Body", "component": "Image"},
            "NormalColor": [1, 1, 1, 1], "PressedColor": [0.85, 0.85, 0.9, 1], "DisabledColor": [0.82, 0.82, 0.86, 1]}},
        {"type": "Item_StatsButton", "fields": {
            "_rect_tranform": {"ref": r, "component": "RectTransform"},
            "_button": {"ref": r, "component": "Button"},
            "_value_text": {"ref": r + "/Body/Value", "component": "Text"},
            "_level_text": {"ref": r + "/Body/Level", "component": "Text"},
            "_cost_text": {"ref": r + "/Body/Price/Cost", "component": "Text"},
            "_coin_root": {"ref": r + "/Body/Price"},
            "_max_object": {"ref": r + "/Body/Max"}}},
    ], [
        obj("Body", [
            stretch(), image("ui_round", (1, 1, 1, 1), raycast=True, sliced=True),
            tween("Tween_Scale", "level_up", 0.36, [1, 1, 1], [1.14, 1.14, 1], POP),
            # A tap it cannot afford: a short shake (and the price flashes, below).
            tween("Tween_Position", "deny", 0.4, [0, 0, 0], [16, 0, 0], SHAKE),
        ], [
            obj("Shade", [rect((0, -6), (0, 0), (0, 0), (0.5, 0.5), (1, 1)),
                          image("ui_round", (0.1, 0.12, 0.3, 0.18), sliced=True)]),
            obj("Card", [stretch(), image("ui_round", (1, 1, 1, 1), sliced=True)]),
            obj("Badge", [rect((0, -66), (112, 112), (0.5, 1)), image("ui_circle", (0.93, 0.95, 1, 1))]),
            obj("Icon", [rect((0, -66), (88, 88), (0.5, 1)), image("ui_white")]),
            obj("Name", [rect((0, -140), (190, 34), (0.5, 1)), text("", 24, (0.35, 0.38, 0.5, 1)), message(200)]),
            obj("Level", [rect((0, -180), (190, 44), (0.5, 1)), text("Lv1", 40, dark)]),
            obj("Value", [rect((0, -218), (190, 32), (0.5, 1)), text("×100%", 26, (0.3, 0.5, 0.85, 1))]),
            # Grey while the coins do not reach the price: dark enough that the white price stays readable.
            obj("Price", [
                rect((0, 12), (176, 58), (0.5, 0), (0.5, 0)), image("ui_round", (0.46, 0.48, 0.56, 1), sliced=True),
                tween("Tween_Color", "enable", 0.25, [0.46, 0.48, 0.56, 1], [0.25, 0.74, 0.36, 1]),
                tween("Tween_Scale", "enable", 0.5, [1, 1, 1], [1.06, 1.06, 1], play="PingPong", delay=0.25),
                tween("Tween_Color", "deny", 0.4, [0.92, 0.22, 0.25, 1], [0.46, 0.48, 0.56, 1], FLASH_OUT),
            ], [
                obj("Coin", [rect((-54, 0), (46, 46)), image("ui_coin")]),
                obj("Cost", [rect((18, 0), (120, 50)), text("0", 36, (1, 1, 1, 1))]),
            ]),
            obj("Max", [rect((0, 12), (176, 58), (0.5, 0), (0.5, 0)), image("ui_round", (1, 0.7, 0.15, 1), sliced=True)], [
                obj("Label", [stretch(), text("MAX", 38, (1, 1, 1, 1)), message(206)]),
            ], active=False),
            obj("Flash", [stretch(), image("ui_round", (1, 1, 0.8, 0), sliced=True),
                          tween("Tween_Alpha", "level_up", 0.36, 0, 0.8, POP)]),
        ]),
    ])


# ---- the title ----

GROUP_NOTICE = "notice"


def side_button(path, name, pos, handler, icon, colour, label_id, extra):
    """A round button at the left edge with its icon and a caption under it."""
    return obj(name, [
        rect(pos, (170, 170), (0, 1)),
        image("ui_circle", colour, raycast=True),
        {"type": "Button", "fields": {
            "TargetGraphic": {"ref": path, "component": "Image"},
            "PressedColor": [0.85, 0.85, 0.9, 1],
            "onClick": {"PersistentCalls": [{"Target": {"ref": "Canvas_Title", "component": "Menu_Title"}, "MethodName": handler}]}}},
    ], [
        obj("Ring", [rect((0, 0), (170, 170)), image("ui_ring", (1, 1, 1, 0.85))]),
        obj("Icon", [rect((0, 4), (110, 110)), image(icon)]),
        obj("CaptionShadow", [rect((2, -107), (240, 48)), text("", 34, (0.08, 0.1, 0.25, 0.6)), message(label_id)]),
        obj("Caption", [rect((0, -104), (240, 48)), text("", 34, (1, 1, 1, 1)), message(label_id)]),
    ] + extra)


STATS = [  # eStats, handler, icon, tint of the icon's disc, name message
    ("Health", "OnClickHealth", "stat_health", (1, 0.9, 0.92, 1), 200),
    ("Power", "OnClickPower", "stat_power", (1, 0.93, 0.84, 1), 201),
    ("SkillGaugeSpeed", "OnClickSkillGaugeSpeed", "stat_gauge", (1, 0.97, 0.82, 1), 202),
    ("ReactionRate", "OnClickReactionRate", "stat_reaction", (0.88, 0.97, 0.9, 1), 203),
    ("OfflineEarning", "OnClickOfflineEarning", "stat_offline", (0.93, 0.9, 1, 1), 204),
]


def placed_stat(i, stat, handler, icon, tint, name_id):
    return {
        "template": "Item_StatsButton", "name": stat,
        "components": [
            rect((-416 + 208 * i, 0), (196, 320), (0.5, 0), (0.5, 0)),
            {"type": "Button", "fields": {"onClick": {"PersistentCalls": [
                {"Target": {"ref": "Canvas_Title", "component": "Menu_Title"}, "MethodName": handler}]}}},
            {"type": "Item_StatsButton", "fields": {"_parameter_type": stat}},
        ],
        "children": [{"name": "Body", "children": [
            {"name": "Badge", "components": [image("ui_circle", tint)]},
            {"name": "Icon", "components": [image(icon)]},
            {"name": "Name", "components": [message(name_id)]},
        ]}],
    }


def title():
    r = "Canvas_Title"
    header = obj("Header", [
        rect((0, 0), (0, 0), (0, 0), (0.5, 0.5), (1, 1)),
        {"type": "CanvasGroup"},
        # Far enough up that the strip clears the screen while a menu opened from the title is shown.
        tween("Tween_Position", "in", 0.45, [0, 900, 0], [0, 0, 0], BACK_OUT),
        tween("Tween_Position", "out", 0.3, [0, 0, 0], [0, 900, 0], EASE_IN),
    ], [
        shadowed("Logo", (0, -340), (1000, 220), "CLEAVE", 190, (1, 1, 1, 1), offset=10, anchor=(0.5, 1)),
        # White over the pale sky: a dark copy underneath, as under the logo, keeps the tagline readable.
        shadowed("Tagline", (0, -470), (900, 60), "", 44, (1, 1, 1, 1), shadow=(0.08, 0.1, 0.25, 0.5), extra=[message(305)], offset=3, anchor=(0.5, 1)),
        obj("Strip", [rect((0, -680), (1040, 250), (0.5, 1)), image("ui_round", (0.1, 0.13, 0.3, 0.42), sliced=True)], [
            obj("Stage", [rect((0, 86), (900, 70)), text("Stage 1", 56, (1, 0.93, 0.5, 1))]),
            obj("Content", [
                rect((0, -22), (1000, 170)),
                {"type": "HorizontalLayoutGroup", "fields": {"ChildAlignment": "MiddleCenter",
                                                             "Padding": {"Left": LINE_X}}},
            ]),
        ]),
    ])
    tap = obj("TapToStart", [
        stretch(), {"type": "CanvasGroup"},
        tween("Tween_Alpha", "in", 0.3, 0, 1, EASE_OUT, delay=0.15),
        tween("Tween_Alpha", "out", 0.2, 1, 0, EASE_IN),
    ], [
        # The whole screen starts the stage; Enter and Space tap it too (DefaultButton).
        obj("TapArea", [
            stretch(), image(None, (1, 1, 1, 0), raycast=True),
            {"type": "Button", "fields": {"onClick": {"PersistentCalls": [
                {"Target": {"ref": r, "component": "Menu_Title"}, "MethodName": "OnEventInGame"}]}}},
            {"type": "DefaultButton"},
        ]),
        obj("Ripple", [rect((0, 640), (150, 150), (0.5, 0)), image("ui_ring", (1, 1, 1, 0.9)),
                       tween("Tween_Scale", "any", 1.2, [0.4, 0.4, 1], [1.6, 1.6, 1], EASE_OUT, play="Loop"),
                       tween("Tween_Alpha", "any", 1.2, 0.9, 0, play="Loop")]),
        obj("Dot", [rect((0, 640), (70, 70), (0.5, 0)), image("ui_circle", (1, 1, 1, 0.95))]),
        obj("Hint", [rect((0, 520), (900, 100), (0.5, 0)),
                     tween("Tween_Scale", "any", 0.7, [1, 1, 1], [1.08, 1.08, 1], play="PingPong")], [
            # The hint sits where the pale path meets the sky: a soft dark plate keeps white text readable.
            obj("Plate", [rect((0, -2), (760, 116)), image("ui_round", (0.08, 0.1, 0.25, 0.32), sliced=True)]),
            shadowed("Text", (0, 0), (900, 100), "Tap to start", 72, (1, 1, 1, 1), extra=[message(100)], offset=6),
        ]),
    ], active=False)
    stats = obj("Stats", [
        rect((0, 40), (1040, 320), (0.5, 0), (0.5, 0)),
        {"type": "Item_Stats", "fields": {"_stats_buttons": [
            {"ref": r + "/Stats/" + s[0], "component": "Item_StatsButton"} for s in STATS]}},
        {"type": "CanvasGroup"},
        tween("Tween_Position", "in", 0.45, [0, -380, 0], [0, 40, 0], BACK_OUT, delay=0.05),
        tween("Tween_Position", "out", 0.3, [0, 40, 0], [0, -380, 0], EASE_IN),
    ], [placed_stat(i, *s) for i, s in enumerate(STATS)])
    # The skin shop and, beside it, the gallery: round buttons at the left edge of the clear
    # middle of the screen; the skin button's notice shows while a skin can be bought.
    side = obj("Side", [
        rect((0, 0), (0, 0), (0, 0), (0.5, 0.5), (1, 1)),
        {"type": "CanvasGroup"},
        tween("Tween_Position", "in", 0.45, [-260, 0, 0], [0, 0, 0], BACK_OUT, delay=0.1),
        tween("Tween_Position", "out", 0.3, [0, 0, 0], [-260, 0, 0], EASE_IN),
    ], [
        side_button(r + "/Side/SkinButton", "SkinButton", (120, -900), "OnEventSkin", "title_skins", (0.93, 0.36, 0.42, 1), 102, [
            obj("Notice", [rect((-22, -22), (64, 64), (1, 1)), image("ui_circle", (1, 0.84, 0.2, 1)),
                           tween("Tween_Scale", GROUP_NOTICE, 0.5, [1, 1, 1], [1.22, 1.22, 1], play="PingPong")], [
                obj("Mark", [stretch(), text("!", 46, (0.55, 0.15, 0.05, 1))]),
            ], active=False),
        ]),
        side_button(r + "/Side/GalleryButton", "GalleryButton", (120, -1140), "OnEventGallery", "title_gallery", (0.35, 0.45, 0.95, 1), 103, []),
    ])
    # The gear at the top left opens the settings; the coin counter holds the top right.
    gear = obj("SettingsButton", [
        rect((40, -60), (124, 124), (0, 1), (0, 1)), image("ui_circle", (0.08, 0.1, 0.25, 0.5), raycast=True),
        {"type": "Button", "fields": {"TargetGraphic": {"ref": r + "/SettingsButton", "component": "Image"}, "onClick": {"PersistentCalls": [
            {"Target": {"ref": r, "component": "Menu_Title"}, "MethodName": "OnClickSettings"}]}}},
        {"type": "CanvasGroup"},
        tween("Tween_Alpha", "in", 0.3, 0, 1, EASE_OUT, delay=0.1),
        tween("Tween_Alpha", "out", 0.2, 1, 0, EASE_IN),
    ], [
        obj("Icon", [rect((0, 0), (84, 84)), image("ui_gear", (1, 1, 1, 0.95))]),
    ])
    return obj(r, [
        rect((0, 0), (100, 100)),
        {"type": "Canvas", "fields": {"SortingOrder": 20}},
        {"type": "CanvasScaler", "fields": {"ReferenceResolution": [1080, 1920]}},
        {"type": "ScreenMatchController"},
        {"type": "Menu_Title", "fields": {
            "_camera_name": "UICamera",
            "_input_mask": {"ref": r + "/Mask", "component": "BlockingGraphic"},
            "_camera_settings": {"asset": "TitleCameraSettings"},
            "_list_content_root": {"ref": r + "/Header/Strip/Content"},
            "_item_stats": {"ref": r + "/Stats", "component": "Item_Stats"},
            "_stage_text": {"ref": r + "/Header/Strip/Stage", "component": "Text"},
            "_tap_to_start": {"ref": r + "/TapToStart"},
            "_can_skin_buy_icon": {"ref": r + "/Side/SkinButton/Notice"}}},
    ], [
        tap, header, side, stats, gear,
        obj("Mask", [stretch(), {"type": "BlockingGraphic", "fields": {"RaycastTarget": False}}]),
    ])


write("Content_ResultListItem", list_item())
write("Item_StatsButton", stats_button())
write("Canvas_Title", title())
