#!/usr/bin/env python3
"""Writes the skin shop's template Canvas_SkinList (assets/templates/menus/), laid out for the
1080 x 1920 reference screen. The upper part of the screen is left clear: the character stands
there (the main camera looks at it while the shop is open). The tab, page, skin-button and
page-dot templates sit hidden inside the menu, which clones them when it is initialised.

Sprites named here are drawn by code (UiSprites "ui_...", SkinSprites "skin_...", the skin
icons of ResultSprites). Run from the repository root: python3 tools/menus/generate_skin_templates.py"""
from template_parts import EASE_OUT, EASE_IN, BACK_OUT, rect, stretch, image, text, message, tween, obj, write_template, canvas_root

R = "Canvas_SkinList"
MENU = {"ref": R, "component": "Menu_SkinList"}
KINDS = ["SlashEffect", "SpecialSkill", "Environment", "Character", "Weapon"]

PAGE_W, PAGE_H, PAGE_GAP = 1000, 660, 40   # a page of the strip and the gap between two pages
ITEM_W, ITEM_H = 290, 300                  # a skin button; the grid's pitch is set in Item_BaseSkinPage
VIEW_Y = 585                               # middle of the strip's view, from the bottom
INK = (0.16, 0.19, 0.33, 1)


def button(path, handler, components=None, normal=(1, 1, 1, 1), disabled=(1, 1, 1, 1), target=None):
    return {"type": "Button", "fields": {
        "TargetGraphic": {"ref": target or path, "component": "Image"},
        "NormalColor": list(normal), "PressedColor": [0.82, 0.82, 0.88, 1], "DisabledColor": list(disabled),
        "onClick": {"PersistentCalls": [{"Target": MENU, "MethodName": handler}]} if handler else {"PersistentCalls": []}}}


# ---- one skin button: the template every page clones ----

def skin_item(path):
    return obj("ItemOrigin", [
        rect((0, 0), (ITEM_W, ITEM_H)),
        image(None, (1, 1, 1, 0), raycast=True),
        button(path, None, target=path + "/Default"),
        {"type": "Item_SkinItem", "fields": {
            "_Is_buy_skin": {"ref": path + "/IsBuy"},
            "_select_skin_image": {"ref": path + "/Select", "component": "Image"},
            "_lock_skin_image": {"ref": path + "/Lock", "component": "Image"},
            "_default_skin_image": {"ref": path + "/Default", "component": "Image"},
            "_button": {"ref": path, "component": "Button"},
            "_skin_iconObj": {"ref": path + "/Icon", "component": "RectTransform"},
            "_skin_icon_image": {"ref": path + "/Icon", "component": "Image"},
            "_skin_icon_size": 190,
            "_new_mark": {"ref": path + "/New"},
            "_equipped_mark": {"ref": path + "/Tick"}}},
    ], [
        obj("Shade", [rect((0, -8), (ITEM_W, ITEM_H)), image("ui_round", (0.1, 0.12, 0.3, 0.2), sliced=True)]),
        obj("Default", [stretch(), image("ui_round", (0.93, 0.95, 1, 1), sliced=True)]),
        # The selected frame: gold (also the roulette's highlight, which shows round a lock).
        obj("Select", [stretch(), image("ui_round", (1, 0.8, 0.22, 1), sliced=True)], [
            obj("Inner", [rect((0, 0), (ITEM_W - 24, ITEM_H - 24)), image("ui_round", (1, 0.97, 0.86, 1), sliced=True)]),
        ], active=False),
        # A locked skin: a dark tile inside the frame's edge, so that the gold of a highlight shows round it.
        obj("Lock", [rect((0, 0), (ITEM_W - 28, ITEM_H - 28)), image("ui_round", (0.3, 0.33, 0.46, 1), sliced=True)], [
            obj("Glyph", [rect((0, 6), (120, 120)), image("skin_lock", (1, 1, 1, 0.9))]),
        ], active=False),
        obj("Icon", [rect((0, 0), (190, 190)), image("trailIcon01")]),
        # The equipped skin's tick.
        obj("Tick", [rect((-28, -28), (70, 70), (1, 1)), image("skin_check")], active=False),
        obj("New", [rect((62, -34), (124, 56), (0, 1)), image("ui_round_small", (0.93, 0.2, 0.3, 1), sliced=True),
                    tween("Tween_Scale", "any", 0.5, [1, 1, 1], [1.1, 1.1, 1], play="PingPong")], [
            obj("Label", [stretch(), text("NEW", 32, (1, 1, 1, 1)), message(507)]),
        ], active=False),
        obj("IsBuy", [rect((0, 0), (10, 10))], active=False),
    ], active=False)


def page_origin(path):
    return obj("PageOrigin", [
        rect((0, 0), (PAGE_W, PAGE_H)),
        {"type": "Item_BaseSkinPage", "fields": {
            "_item_origin": {"ref": path + "/ItemOrigin", "component": "Item_SkinItem"},
            "_rect": {"ref": path, "component": "RectTransform"},
            "_item_pitch": [320, 330]}},
    ], [skin_item(path + "/ItemOrigin")], active=False)


# ---- a tab: its strip of pages (inside the view) and the button template in the tab bar ----

def tab_origin(path):
    return obj("TabOrigin", [
        # The strip's left edge sits at the middle of the view: page i is centred with the strip
        # at minus its anchored x. The fitter sizes the strip to its pages, so that the scroll
        # view's ends are the first and the last page.
        rect((-PAGE_W / 2, 0), (PAGE_W, PAGE_H), (0.5, 0.5), (0, 0.5)),
        {"type": "HorizontalLayoutGroup", "fields": {"Spacing": PAGE_GAP, "ChildAlignment": "MiddleLeft"}},
        {"type": "ContentSizeFitter", "fields": {"HorizontalFit": "PreferredSize"}},
        {"type": "Item_SkinListTab", "fields": {
            "_page_origin": {"ref": path + "/PageOrigin", "component": "Item_BaseSkinPage"},
            "_changebutton_origin": {"ref": R + "/Panel/TabBar/TabButtonOrigin", "component": "Button"},
            "_item_split_num": 6}},
    ], [page_origin(path + "/PageOrigin")], active=False)


def tab_button():
    path = R + "/Panel/TabBar/TabButtonOrigin"
    icons = []
    for k in KINDS:
        sprite = "skin_tab_" + k.lower()
        icons.append(obj(k + "Icon", [rect((0, 18), (96, 96)), image(sprite)], active=False))
        icons.append(obj(k + "IconOff", [rect((0, 18), (84, 84)), image(sprite + "_off")], active=False))
    return obj("TabButtonOrigin", [
        rect((0, 0), (200, 150)),
        image("ui_round", (1, 1, 1, 1), raycast=True, sliced=True),
        # The chosen tab cannot be pressed and shows bright; the others are greyer.
        button(path, None, normal=(0.72, 0.76, 0.88, 1), disabled=(1, 1, 1, 1)),
    ], icons + [
        obj("Label", [rect((0, -46), (196, 44)), text("", 30, INK), message(500)]),
        obj("New", [rect((-22, -22), (34, 34), (1, 1)), image("ui_circle", (0.93, 0.2, 0.3, 1))], active=False),
    ], active=False)


# ---- page dots and arrows ----

def dots():
    return obj("Dots", [
        rect((0, 208), (600, 40), (0.5, 0)),
        {"type": "HorizontalLayoutGroup", "fields": {"Spacing": 22, "ChildAlignment": "MiddleCenter"}},
    ], [
        obj("DotOrigin", [rect((0, 0), (34, 34))], [
            obj("default", [rect((0, 0), (26, 26)), image("ui_circle", (0.62, 0.66, 0.8, 1))]),
            obj("select", [rect((0, 0), (34, 34)), image("ui_circle", (1, 0.72, 0.15, 1))], active=False),
        ], active=False),
    ])


def arrow(name, x, handler, flip):
    path = R + "/Panel/" + name
    glyph = obj("Glyph", [rect((0, 0), (60, 60)), image("skin_chevron")])
    if flip:
        glyph["scale"] = [-1, 1, 1]
    return obj(name, [
        rect((x, VIEW_Y), (70, 150), (0.5, 0)),
        image("ui_round", (0.12, 0.15, 0.32, 0.55), raycast=True, sliced=True),
        button(path, handler),
    ], [glyph])


# ---- the bottom: buy buttons on the tabs the shop sells, a line of text on the others ----

def bottom_buttons():
    base = R + "/Panel/Bottom/Buy"
    buy_path = base + "/BuyButton"
    video_path = base + "/VideoButton"
    return obj("Buy", [rect((0, 92), (1040, 160), (0.5, 0))], [
        obj("BuyButton", [
            rect((-262, 0), (500, 150)),
            image("ui_round", (0.2, 0.74, 0.38, 1), raycast=True, sliced=True),
            button(buy_path, "OnClickBuy"),
        ], [
            obj("Shine", [rect((0, 40), (450, 44)), image("ui_round", (1, 1, 1, 0.18), sliced=True)]),
            obj("Label", [rect((0, 30), (470, 56)), text("Unlock random", 38, (1, 1, 1, 1)), message(505)]),
            obj("Coin", [rect((-70, -32), (62, 62)), image("ui_coin")]),
            obj("Price", [rect((70, -32), (200, 64)), text("500", 50, (1, 1, 1, 1), "MiddleLeft")]),
        ]),
        obj("VideoButton", [
            rect((262, 0), (500, 150)),
            image("ui_round", (0.23, 0.5, 0.95, 1), raycast=True, sliced=True),
            button(video_path, "OnClickRandomSkin"),
            {"type": "Item_VideoButton", "fields": {"_no_video": {"ref": video_path + "/NoVideo"}}},
        ], [
            obj("Shine", [rect((0, 40), (450, 44)), image("ui_round", (1, 1, 1, 0.18), sliced=True)]),
            obj("Video", [stretch()], [
                obj("Play", [rect((-150, 0), (96, 96)), image("ui_circle", (1, 1, 1, 1))], [
                    obj("Mark", [rect((5, 0), (52, 52)), image("icon_play", (0.23, 0.5, 0.95, 1))]),
                ]),
                obj("Label", [rect((50, 0), (300, 120)), text("Watch video", 40, (1, 1, 1, 1)), message(506)]),
            ]),
            # Said plainly where no video can play (the desktop has none).
            obj("NoVideo", [stretch()], [
                obj("Label", [rect((0, -14), (470, 110)), text("No video available", 38, (1, 1, 1, 1)), message(421)]),
            ], active=False),
        ]),
    ])


def bottom_text():
    return obj("Text", [rect((0, 92), (1040, 150), (0.5, 0)), image("ui_round", (0.12, 0.15, 0.36, 0.85), sliced=True)], [
        obj("Line", [rect((0, 0), (1000, 130)), text("", 44, (1, 1, 1, 1))]),
    ], active=False)


def skin_list():
    panel_path = R + "/Panel"
    panel = obj("Panel", [
        rect((0, 0), (0, 1100), (0, 0), (0.5, 0), (1, 0)),
        {"type": "CanvasGroup"},
        tween("Tween_Position", "in", 0.4, [0, -1100, 0], [0, 0, 0], BACK_OUT),
        tween("Tween_Position", "out", 0.25, [0, 0, 0], [0, -1100, 0], EASE_IN),
    ], [
        # The card behind the strip; its colour follows the tab.
        obj("TabBg", [rect((0, 587), (1050, 700), (0.5, 0)), image("ui_round", (1, 1, 1, 0.94), raycast=True, sliced=True)]),
        obj("NamePlate", [rect((0, 1162), (760, 110), (0.5, 0)), image("ui_round", (0.1, 0.12, 0.32, 0.82), sliced=True)], [
            obj("Name", [rect((0, 16), (740, 64)), text("", 52, (1, 1, 1, 1))]),
            obj("State", [rect((0, -32), (740, 40)), text("", 30, (1, 0.9, 0.55, 1))]),
        ]),
        obj("TabBar", [rect((0, 1020), (1060, 150), (0.5, 0)),
                       {"type": "HorizontalLayoutGroup", "fields": {"Spacing": 12, "ChildAlignment": "MiddleCenter"}}],
            [tab_button()]),
        obj("View", [
            rect((0, VIEW_Y), (PAGE_W, PAGE_H), (0.5, 0)),
            image(None, (1, 1, 1, 0), raycast=True),
            {"type": "RectMask2D"},
            {"type": "ScrollRect", "fields": {
                "Viewport": {"ref": panel_path + "/View", "component": "RectTransform"},
                "Horizontal": True, "Vertical": False, "MovementType": "Elastic", "Inertia": True,
                "DecelerationRate": 0.05}},
        ], [tab_origin(panel_path + "/View/TabOrigin")]),
        dots(),
        # Beside the pages' outer buttons (whose edges are 465 from the middle), at the screen's edges.
        arrow("LeftArrow", -503, "OnClickLeftArrowButton", True),
        arrow("RightArrow", 503, "OnClickRigthArrowButton", False),
        obj("Bottom", [stretch()], [bottom_buttons(), bottom_text()]),
    ])
    header = obj("Header", [
        rect((0, 0), (0, 200), (0, 1), (0.5, 1), (1, 1)),
        tween("Tween_Position", "in", 0.35, [0, 240, 0], [0, 0, 0], BACK_OUT),
        tween("Tween_Position", "out", 0.25, [0, 0, 0], [0, 240, 0], EASE_IN),
    ], [
        obj("BackButton", [
            rect((110, -100), (150, 130), (0, 1)),
            image("ui_round", (0.08, 0.1, 0.25, 0.55), raycast=True, sliced=True),
            button(R + "/Header/BackButton", "OnClickTitleBack"),
            {"type": "BackButton"},  # Escape leaves the shop
        ], [obj("Glyph", [rect((0, 0), (80, 80)), image("skin_back")])]),
        # Beside the back button, clear of the coin counter at the top right.
        obj("TitleShadow", [rect((214, -105), (420, 100), (0, 1), (0, 0.5)), text("Skins", 68, (0.08, 0.1, 0.25, 0.5), "MiddleLeft"), message(102)]),
        obj("Title", [rect((210, -100), (420, 100), (0, 1), (0, 0.5)), text("Skins", 68, (1, 1, 1, 1), "MiddleLeft"), message(102)]),
    ])
    return canvas_root(R, "Menu_SkinList", {
        "_tab_origin": {"ref": panel_path + "/View/TabOrigin", "component": "Item_SkinListTab"},
        "_pagebar_origin": {"ref": panel_path + "/Dots/DotOrigin"},
        "_scroll": {"ref": panel_path + "/View", "component": "ScrollRect"},
        "_bottom_roots": [{"ref": panel_path + "/Bottom/Buy"}, {"ref": panel_path + "/Bottom/Text"}],
        "_skin_buy_coin_text": {"ref": panel_path + "/Bottom/Buy/BuyButton/Price", "component": "Text"},
        "_buyButton": {"ref": panel_path + "/Bottom/Buy/BuyButton", "component": "Button"},
        "_ads_button": {"ref": panel_path + "/Bottom/Buy/VideoButton", "component": "Button"},
        "_leftArrow": {"ref": panel_path + "/LeftArrow", "component": "Button"},
        "_rightArrow": {"ref": panel_path + "/RightArrow", "component": "Button"},
        "_max_tab_num": len(KINDS),
        "_tab_bg": {"ref": panel_path + "/TabBg", "component": "Image"},
        "_chara_bg_color": [1, 0.97, 0.9, 0.95],
        "_ball_bg_color": [0.93, 0.96, 1, 0.95],
        "_camera_settings": {"asset": "SkinListCameraSettings"},
        "_skin_name_text": {"ref": panel_path + "/NamePlate/Name", "component": "Text"},
        "_skin_state_text": {"ref": panel_path + "/NamePlate/State", "component": "Text"},
    }, [
        # Taps on the clear upper part go nowhere (not to the title behind).
        obj("Blocker", [stretch(), image(None, (1, 1, 1, 0), raycast=True)]),
        header, panel,
    ], 30)


write_template(R, skin_list(), "generate_skin_templates.py")
