"""Building blocks of the menu templates: rectangles, images, texts, messages, tweens and objects
in the scene-file format, shared by the template generators of this folder."""
import os

OUT = os.path.join("assets", "templates", "menus")
EASE_OUT = [[0, 0, 0, 2.2], [1, 1, 0, 0]]
EASE_IN = [[0, 0, 0, 0], [1, 1, 2.2, 0]]
BACK_OUT = [[0, 0, 0, 3.2], [0.62, 1.08, 0, 0], [1, 1, 0, 0]]
POP = [[0, 0, 0, 5], [0.35, 1, 0, 0], [1, 0, -1.5, 0]]


def rect(pos=(0, 0), size=(100, 100), anchor=(0.5, 0.5), pivot=(0.5, 0.5), anchor_max=None):
    return {"type": "RectTransform", "fields": {
        "_anchorMin": list(anchor), "_anchorMax": list(anchor_max or anchor), "_pivot": list(pivot),
        "_anchoredPosition": list(pos), "_sizeDelta": list(size)}}


def stretch():
    return rect((0, 0), (0, 0), (0, 0), (0.5, 0.5), (1, 1))


def image(sprite=None, color=(1, 1, 1, 1), raycast=False, sliced=False):
    f = {"_color": list(color), "RaycastTarget": raycast}
    if sprite:
        f["Sprite"] = {"asset": sprite}
    if sliced:
        f["Type"] = "Sliced"
    return {"type": "Image", "fields": f}


def text(value="", size=40, color=(1, 1, 1, 1), align="MiddleCenter"):
    return {"type": "Text", "fields": {"_value": value, "_fontSize": size, "_color": list(color),
                                       "Alignment": align, "HorizontalOverflow": "Overflow", "RaycastTarget": False}}


def message(message_id):
    return {"type": "SimpleMessage", "fields": {"MessageID": message_id}}


def tween(kind, group, duration, frm, to, curve=None, play="PlayOnce", delay=0, extra=None):
    f = {"_group_name": group, "_duration": duration, "_from": frm, "_to": to, "_play_type": play,
         "_is_ignore_timescale": True}
    if curve:
        f["_curve"] = curve
    if delay:
        f["_delay"] = delay
    if extra:
        f.update(extra)
    return {"type": kind, "enabled": False, "fields": f}


def obj(name, components, children=None, active=True):
    o = {"name": name, "layer": 5, "components": components}
    if children:
        o["children"] = children
    if not active:
        o["active"] = False
    return o
