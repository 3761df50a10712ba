"""Checks the sprite sources under content/art/ (standard library only).

    python3 tools/art/check_svgs.py [art_dir]

Every SVG must parse, have width/height equal to its viewBox size (origin 0 0),
use only the plain SVG the loader rasterizes (no text, images, filters, masks,
style sheets, scripts or external references), resolve every url(#id) it uses,
carry a sane data-slice when it has one, and have a lower_snake_case file stem
that is unique across all groups. The names the game asks for must all exist.
Exits 1 when anything is wrong.
"""
import json
import os
import re
import sys
import xml.etree.ElementTree as ET

SVG_NS = "{http://www.w3.org/2000/svg}"
XLINK_HREF = "{http://www.w3.org/1999/xlink}href"
FORBIDDEN = {"text", "tspan", "textPath", "image", "filter", "mask", "foreignObject", "style", "script", "font", "font-face",
             "feGaussianBlur", "switch", "iframe", "video", "audio"}
NAME_RE = re.compile(r"^[a-z][a-z0-9]*(_[a-z0-9]+)*$")
URL_RE = re.compile(r"url\(\s*([^)]*)\)")


KINDS_FILE = os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "..", "content", "levels", "kinds.json")


def kind_pictures(path=KINDS_FILE):
    """The pictures every level kind's entry in kinds.json names, "{material}" once for each of its materials."""
    with open(path, encoding="utf-8") as f:
        kinds = json.load(f)["kinds"]
    names = []
    for name, kind in kinds.items():
        if "pictures" not in kind:
            raise ValueError("kinds.json: kind '%s' names no \"pictures\"" % name)
        materials = kind.get("materials") or [kind.get("material", "")]
        for picture in kind["pictures"]:
            names += [picture.replace("{material}", m) for m in materials] if "{material}" in picture else [picture]
    return names


def required_names():
    names = ["ball_normal", "ball_split", "ball_metal", "ball_bomb", "ball_trajectory", "ball_magic"]
    names += ["ball_skin_%d" % i for i in range(8)]
    names += ["bottle_skin_%d" % i for i in range(8)] + ["bottle_shard_%d" % i for i in range(4)]
    # the level kinds' pictures are listed with the kinds
    names += [n for n in kind_pictures() if n not in names]
    names += ["sling_base", "sling_arm_left", "sling_arm_right", "sling_band", "sling_pouch", "trajectory_dash", "trajectory_dot",
              "flame", "trail_dot", "magic_trail", "explosion", "coin", "coin_burst", "star_burst", "shatter_spark", "smoke_puff"]
    for w in range(5):
        names += ["w%d_bg_far" % w, "w%d_bg_mid" % w, "w%d_bg_near" % w, "w%d_card" % w]
    names += ["panel", "panel_header"]
    for c in ("green", "blue", "orange", "red", "grey_disabled"):
        names += ["button_" + c, "button_%s_hover" % c, "button_%s_pressed" % c]
    names += ["button_round", "button_round_hover", "button_round_pressed"]
    names += ["icon_" + i for i in ("pause", "replay", "back", "next", "store", "sound_on", "sound_off", "music_on", "music_off",
                                    "close", "lock", "video", "wheel", "play", "home", "share", "rate", "exit", "settings")]
    names += ["star_empty", "star_full"] + ["star_skin_%d" % i for i in range(4)]
    names += ["level_button", "level_button_locked", "coin_counter_back", "prize_wheel", "prize_wheel_pointer", "progress_bar_back",
              "progress_bar_fill", "splash", "title", "tutorial_hand", "radial_ring", "vignette"]
    return names


# sprites that are stretched by nine-slice and so must say where their border is
NINE_SLICE = {"panel", "panel_header", "level_button", "level_button_locked", "coin_counter_back", "progress_bar_back",
              "progress_bar_fill"} | {"button_" + c + s for c in ("green", "blue", "orange", "red", "grey_disabled")
                                      for s in ("", "_hover", "_pressed")}


def num(v):
    m = re.match(r"^\s*([-+]?[0-9]*\.?[0-9]+)\s*(px)?\s*$", v or "")
    return float(m.group(1)) if m else None


def check_file(path):
    problems = []
    try:
        root = ET.parse(path).getroot()
    except ET.ParseError as e:
        return ["does not parse: %s" % e], None
    if root.tag != SVG_NS + "svg":
        return ["root is <%s>, not an SVG <svg> in the SVG namespace" % root.tag], root
    w, h = num(root.get("width")), num(root.get("height"))
    vb = (root.get("viewBox") or "").replace(",", " ").split()
    if w is None or h is None:
        problems.append("width/height missing or not plain numbers")
    if len(vb) != 4:
        problems.append("viewBox missing or malformed")
    else:
        vx, vy, vw, vh = (float(x) for x in vb)
        if vx != 0 or vy != 0:
            problems.append("viewBox must start at 0 0")
        if w is not None and h is not None and (abs(vw - w) > 1e-6 or abs(vh - h) > 1e-6):
            problems.append("width/height %gx%g differ from viewBox size %gx%g" % (w, h, vw, vh))
    sl = root.get("data-slice")
    if sl is not None:
        parts = [num(p) for p in sl.split()]
        if len(parts) != 4 or any(p is None or p < 0 for p in parts):
            problems.append("data-slice must be four non-negative numbers 'left top right bottom'")
        elif w is not None and h is not None and (parts[0] + parts[2] >= w or parts[1] + parts[3] >= h):
            problems.append("data-slice borders leave no stretchable middle")
    ids = set()
    refs = []
    for node in root.iter():
        tag = node.tag.split("}")[-1]
        if tag in FORBIDDEN:
            problems.append("forbidden element <%s>" % tag)
        if "id" in node.attrib:
            if node.get("id") in ids:
                problems.append("duplicate id %s" % node.get("id"))
            ids.add(node.get("id"))
        for k, v in node.attrib.items():
            if k in ("href", XLINK_HREF):
                if not v.startswith("#"):
                    problems.append("external reference %s" % v)
                else:
                    refs.append(v[1:])
            for m in URL_RE.finditer(v):
                target = m.group(1).strip("'\" ")
                if not target.startswith("#"):
                    problems.append("external url(%s)" % target)
                else:
                    refs.append(target[1:])
            if k == "style" and ("@import" in v or "url(" in v and "#" not in v):
                problems.append("style attribute pulls in outside content")
    for r in refs:
        if r not in ids:
            problems.append("url(#%s) points at nothing" % r)
    return problems, root


def main(argv):
    art = argv[0] if argv else os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "..", "content", "art")
    art = os.path.normpath(art)
    seen = {}
    problems = []
    count = 0
    for dirpath, _, files in sorted(os.walk(art)):
        for fn in sorted(files):
            if not fn.endswith(".svg"):
                continue
            count += 1
            path = os.path.join(dirpath, fn)
            rel = os.path.relpath(path, art)
            stem = fn[:-4]
            if not NAME_RE.match(stem):
                problems.append("%s: name is not lower_snake_case" % rel)
            if stem in seen:
                problems.append("%s: name also used by %s" % (rel, seen[stem]))
            seen[stem] = rel
            file_problems, root = check_file(path)
            problems += ["%s: %s" % (rel, p) for p in file_problems]
            if stem in NINE_SLICE and root is not None and root.get("data-slice") is None:
                problems.append("%s: stretchable sprite without data-slice" % rel)
    for name in required_names():
        if name not in seen:
            problems.append("missing sprite %s" % name)
    for p in problems:
        print(p)
    print("%d SVG files checked, %d problems" % (count, len(problems)))
    return 1 if problems else 0


if __name__ == "__main__":
    sys.exit(main(sys.argv[1:]))
