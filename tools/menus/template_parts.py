"""Building blocks of the menu templates: rectangles, images, texts, messages, tweens and objects
in the scene-file format, shared by the template generators of this folder."""
import json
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


def write_template(name, root, script, folder=OUT):
    """Writes the template file `name`, headed by a line naming the generator `script` that wrote it."""
    os.makedirs(folder, exist_ok=True)
    with open(os.path.join(folder, name + ".json"), "w", encoding="utf-8") as f:
        f.write("// Written by tools/menus/%s; edit the script, not this file.\n" % script)
        json.dump({"objects": [root]}, f, indent=1, ensure_ascii=False)
        f.write("\n")


def canvas_root(name, menu, fields, children, order):
    """A menu's interface layer drawn by "UICamera": canvas, scaler, the menu component with `fields`,
    `children`, and last the full-screen input blocker "Mask"."""
    f = {"_camera_name": "UICamera", "_input_mask": {"ref": name + "/Mask", "component": "BlockingGraphic"}}
    f.update(fields)
    return obj(name, [
        rect((0, 0), (100, 100)),
        {"type": "Canvas", "fields": {"SortingOrder": order}},
        {"type": "CanvasScaler", "fields": {"ReferenceResolution": [1080, 1920]}},
        {"type": "ScreenMatchController"},
        {"type": menu, "fields": f},
    ], children + [obj("Mask", [stretch(), {"type": "BlockingGraphic", "fields": {"RaycastTarget": False}}])])
