"""World 0's later backdrops: the meadow's far sky and hills stay, the middle and near layers move on from
the meadow (levels 1-20) to the farmyard (21-40), the orchard (41-60) and the mill by the river (61-80).
Same light, outlines and haze as draw_worlds.py.  Run: python3 tools/art/draw_w0_scenes.py"""
import math
import os
import random
import sys

sys.path.insert(0, os.path.dirname(__file__))
from svgkit import Svg, el, save, light, dark, pts, wave_path  # noqa: E402
from draw_worlds import W, H, soft_edge, sky, sun, cloud_shape, ridge, round_tree, near_strip  # noqa: E402


def barn(s, bx, by, w, h, col):
    out = [el("path", d="M%s %s L%s %s L%s %s L%s %s L%s %s Z" % (bx, by, bx, by - h, bx + w / 2, by - h - w * 0.36, bx + w, by - h, bx + w, by),
              fill=s.lit(col, 0.15, 0.12), **soft_edge(col))]
    out.append(el("path", d="M%s %s L%s %s L%s %s" % (bx - 8, by - h + 4, bx + w / 2, by - h - w * 0.36 - 6, bx + w + 8, by - h + 4), fill="none",
                  stroke="#f4ede4", stroke_width=9, stroke_linecap="round", stroke_linejoin="round"))
    dw, dh = w * 0.34, h * 0.62
    dx = bx + (w - dw) / 2
    out.append(el("rect", x=dx, y=by - dh, width=dw, height=dh, fill="#f4ede4", fill_opacity=0.9))
    out.append(el("path", d="M%s %s L%s %s M%s %s L%s %s" % (dx + 4, by - dh + 4, dx + dw - 4, by - 4, dx + dw - 4, by - dh + 4, dx + 4, by - 4),
                  stroke=col, stroke_width=5))
    out.append(el("rect", x=bx + w / 2 - 12, y=by - h - w * 0.2, width=24, height=20, rx=4, fill="#f4ede4", fill_opacity=0.9))
    return out


def haystack(s, x, y, r):
    col = "#e6c66a"
    return [el("path", d="M%s %s Q%s %s %s %s Z" % (x - r, y, x, y - r * 1.9, x + r, y), fill=s.lit(col, 0.2, 0.12), **soft_edge(col)),
            el("path", d="M%s %s Q%s %s %s %s" % (x - r * 0.6, y - r * 0.3, x, y - r * 0.7, x + r * 0.6, y - r * 0.3), fill="none",
               stroke=dark(col, 0.2), stroke_width=3, stroke_opacity=0.5)]


def fence(y0, x0, n, step=24, col="#d8c8a8", wave=8):
    out = []
    for i in range(n):
        x = x0 + i * step
        out.append(el("rect", x=x, y=y0 - wave * math.sin(i / 3.0), width=6, height=34, rx=2, fill=col, fill_opacity=0.9))
    out.append(el("path", d="M%s %s Q%s %s %s %s" % (x0 - 4, y0 + 12, x0 + n * step / 2, y0 - 10, x0 + n * step, y0 + 14), fill="none",
                  stroke=col, stroke_width=5, stroke_opacity=0.9))
    return out


def fruit_tree(s, x, y, r, fruit, rnd):
    out = round_tree(s, x, y, r, "#6aa35c")
    for _ in range(7):
        a = rnd.uniform(0, 2 * math.pi)
        d = rnd.uniform(0.2, 0.8) * r
        out.append(el("circle", cx=x + math.cos(a) * d, cy=y - r * 0.6 + math.sin(a) * d, r=max(3.5, r * 0.12), fill=fruit, **soft_edge(fruit, 0.5, 1.5)))
    return out


# ------------------------------------------------------------ farmyard

def farm_mid(s):
    out = [ridge(s, [(0, 700), (300, 670), (620, 690), (940, 650), (1260, 680), (1600, 660)], "#93c47c")]
    out += barn(s, 820, 668, 220, 120, "#c46f5e")
    # silo beside the barn, a coop on the left
    out.append(el("rect", x=1060, y=480, width=70, height=190, rx=32, fill=s.lit("#c9c2b8", 0.15, 0.12), **soft_edge("#c9c2b8")))
    out.append(el("path", d="M1060 512 Q1095 462 1130 512 Z", fill=s.lit("#9aa6ad", 0.15, 0.12), **soft_edge("#9aa6ad")))
    coop = "#d9a75c"
    out.append(el("path", d="M250 690 L250 640 L300 610 L350 640 L350 690 Z", fill=s.lit(coop, 0.15, 0.12), **soft_edge(coop)))
    out.append(el("rect", x=288, y=660, width=24, height=30, rx=8, fill="#6a5040", fill_opacity=0.85))
    for (x, y, r) in ((470, 690, 42), (600, 688, 36), (1250, 682, 34), (1340, 684, 44)):
        out += haystack(s, x, y, r)
    for (x, y, r) in ((120, 700, 44), (1480, 668, 48)):
        out += round_tree(s, x, y, r, "#6faa62")
    out += fence(700, 380, 16)
    return out


def farm_near(s):
    out = [near_strip(s, "#6faa52", 818)]
    rnd = random.Random(5)
    # a paddock fence across the front, bales and tufts between the posts
    for i in range(21):
        x = i * 80 + rnd.uniform(-6, 6)
        out.append(el("rect", x=x, y=780, width=12, height=70, rx=3, fill=s.lit("#b89870", 0.15, 0.12), **soft_edge("#b89870")))
    for y in (792, 818):
        out.append(el("rect", x=0, y=y, width=W, height=9, rx=4, fill="#c8aa80", **soft_edge("#c8aa80", 0.5, 1.5)))
    for x in (230, 760, 1330):
        col = "#e2c060"
        out.append(el("rect", x=x, y=830, width=90, height=48, rx=12, fill=s.lit(col, 0.2, 0.12), **soft_edge(col)))
        out.append(el("path", d="M%s 834 L%s 874 M%s 834 L%s 874" % (x + 30, x + 30, x + 60, x + 60), stroke=dark(col, 0.25), stroke_width=3, stroke_opacity=0.6))
    for i in range(30):
        x = 30 + i * 54 + rnd.uniform(-8, 8)
        y = 860 + rnd.uniform(0, 30)
        out.append(el("path", d="M%.0f %.0f q-4 -20 -10 -26 M%.0f %.0f q2 -22 0 -30 M%.0f %.0f q5 -18 12 -22" % (x, y, x, y, x, y),
                      fill="none", stroke="#4e8a3a", stroke_width=3, stroke_linecap="round", stroke_opacity=0.8))
    return out


# ------------------------------------------------------------ orchard

def orchard_mid(s):
    out = [ridge(s, [(0, 690), (280, 650), (600, 680), (920, 640), (1240, 675), (1600, 645)], "#95c57e")]
    rnd = random.Random(11)
    for row, (y0, r0, fruit) in enumerate(((640, 30, "#e8a040"), (672, 40, "#d9483a"))):
        for i in range(9 if row == 0 else 7):
            x = (90 if row == 0 else 40) + i * (180 if row == 0 else 240) + rnd.uniform(-15, 15)
            out += fruit_tree(s, x, y0 + rnd.uniform(-6, 6), r0 + rnd.uniform(-4, 6), fruit, rnd)
    # a ladder against a tree and a cart of crates
    out.append(el("path", d="M1004 700 L1040 560 M1030 704 L1066 564", stroke="#b08a60", stroke_width=6, stroke_linecap="round"))
    for k in range(5):
        y = 690 - k * 28
        out.append(el("path", d="M%.0f %.0f L%.0f %.0f" % (1006 + k * 7.2, y, 1032 + k * 7.2, y + 2), stroke="#b08a60", stroke_width=5))
    cart = "#b98a5a"
    out.append(el("rect", x=560, y=650, width=130, height=40, rx=6, fill=s.lit(cart, 0.15, 0.12), **soft_edge(cart)))
    for x in (575, 635):
        out.append(el("rect", x=x, y=625, width=44, height=26, rx=4, fill=s.lit("#d2a468", 0.15, 0.12), **soft_edge("#d2a468")))
        for k in range(3):
            out.append(el("circle", cx=x + 10 + k * 12, cy=624, r=7, fill="#d9483a", **soft_edge("#d9483a", 0.5, 1.5)))
    for x in (585, 665):
        out.append(el("circle", cx=x, cy=694, r=16, fill="#8a6a4a", **soft_edge("#8a6a4a")))
    return out


def orchard_near(s):
    out = [near_strip(s, "#72ab54", 820)]
    rnd = random.Random(13)
    for i in range(34):
        x = 20 + i * 48 + rnd.uniform(-10, 10)
        y = 850 + rnd.uniform(0, 40)
        out.append(el("path", d="M%.0f %.0f q-4 -22 -12 -30 M%.0f %.0f q2 -26 0 -36 M%.0f %.0f q6 -20 14 -26" % (x, y, x, y, x, y),
                      fill="none", stroke="#4e8a3a", stroke_width=3, stroke_linecap="round", stroke_opacity=0.8))
        if i % 4 == 1:
            col = ("#d9483a", "#e8a040", "#b8c84a")[i % 3]
            out.append(el("circle", cx=x + 12, cy=y - 6, r=9, fill=s.ball_grad(col, 0.3, 0.2), **soft_edge(col, 0.5, 1.5)))
            out.append(el("path", d="M%.0f %.0f q2 -6 6 -8" % (x + 12, y - 15), fill="none", stroke="#6a5040", stroke_width=2.5))
    for x in (300, 1150):
        col = "#c89458"
        out.append(el("path", d="M%s 820 L%s 880 L%s 880 L%s 820 Z" % (x, x + 10, x + 80, x + 90), fill=s.lit(col, 0.15, 0.12), **soft_edge(col)))
        out.append(el("path", d="M%s 820 Q%s 790 %s 820" % (x + 10, x + 45, x + 80), fill="none", stroke=dark(col, 0.2), stroke_width=4))
        for k in range(4):
            out.append(el("circle", cx=x + 18 + k * 18, cy=816, r=9, fill="#d9483a", **soft_edge("#d9483a", 0.5, 1.5)))
    return out


# ------------------------------------------------------------ mill by the river

def mill_far(s):
    out = [sky(s, "#94c6e6", "#f6ecd6")]
    out += sun(s, 1180, 210, 74, "#ffe39a")
    for (x, y, sc) in ((320, 160, 1.1), (820, 110, 0.8), (1420, 250, 1.0)):
        out.append(cloud_shape(x, y, sc, "#ffffff", 0.7))
    out.append(ridge(s, [(0, 590), (300, 530), (560, 580), (860, 520), (1160, 570), (1420, 520), (1600, 560)], "#a7cbbd", edge=False))
    out.append(ridge(s, [(0, 655), (320, 615), (660, 645), (1000, 605), (1320, 640), (1600, 615)], "#9cc6a4", edge=False))
    return out


def mill_mid(s):
    out = [ridge(s, [(0, 690), (260, 660), (560, 684), (900, 650), (1200, 676), (1600, 652)], "#8fc27a")]
    # the river winds across the valley floor, above the level's ground line
    out.append(el("path", d="M0 672 C300 640 520 690 820 656 C1100 626 1300 668 1600 642 L1600 690 C1300 716 1100 680 820 708 C520 738 300 696 0 724 Z",
                  fill=s.lin([(0, "#a8d8ec"), (1, "#7fb8d8")]), **soft_edge("#8cc4e0")))
    for (x0, y0) in ((180, 684), (640, 678), (1180, 660)):
        out.append(el("path", d="M%s %s q30 -8 60 0 q30 8 60 0" % (x0, y0), fill="none", stroke="#ffffff", stroke_width=4, stroke_opacity=0.55, stroke_linecap="round"))
    # the watermill on the bank, its wheel in the race
    wall = "#e8e0d0"
    mx, my = 980, 660
    out.append(el("rect", x=mx, y=my - 150, width=190, height=150, rx=6, fill=s.lit(wall, 0.1, 0.12), **soft_edge(wall)))
    out.append(el("path", d="M%s %s L%s %s L%s %s Z" % (mx - 16, my - 146, mx + 95, my - 226, mx + 206, my - 146), fill=s.lit("#a8604e", 0.15, 0.12), **soft_edge("#a8604e")))
    for wx in (mx + 30, mx + 120):
        out.append(el("rect", x=wx, y=my - 120, width=40, height=44, rx=6, fill="#8fb4c8", fill_opacity=0.85, **soft_edge("#8fb4c8")))
    out.append(el("rect", x=mx + 78, y=my - 64, width=36, height=64, rx=8, fill="#7a5a40", fill_opacity=0.9))
    cx, cy, r = mx - 40, my - 40, 70
    out.append(el("circle", cx=cx, cy=cy, r=r, fill="none", stroke="#9a7a5a", stroke_width=12, **{"stroke_opacity": 0.95}))
    for k in range(8):
        a = math.radians(k * 45 + 10)
        out.append(el("path", d="M%.1f %.1f L%.1f %.1f" % (cx, cy, cx + r * math.cos(a), cy + r * math.sin(a)), stroke="#9a7a5a", stroke_width=7))
        px, py = cx + (r + 8) * math.cos(a), cy + (r + 8) * math.sin(a)
        out.append(el("rect", x=px - 9, y=py - 9, width=18, height=18, rx=3, fill="#b08a60", transform="rotate(%d %.1f %.1f)" % (k * 45 + 10, px, py)))
    out.append(el("circle", cx=cx, cy=cy, r=12, fill="#6a5040"))
    # a little footbridge and willows
    out.append(el("path", d="M380 690 Q460 630 540 682", fill="none", stroke="#b89870", stroke_width=10, stroke_linecap="round"))
    for k in range(6):
        x = 396 + k * 26
        out.append(el("path", d="M%s %s L%s %s" % (x, 682 - 40 * math.sin(math.pi * (k + 0.5) / 6), x, 655 - 40 * math.sin(math.pi * (k + 0.5) / 6)),
                      stroke="#b89870", stroke_width=4))
    for (x, y, r) in ((130, 690, 46), (700, 676, 38), (1360, 668, 48), (1480, 664, 34)):
        out += round_tree(s, x, y, r, "#74ad66")
    return out


def mill_near(s):
    out = [near_strip(s, "#6faa52", 820)]
    rnd = random.Random(17)
    # reeds and bulrushes along the bank
    for i in range(46):
        x = 10 + i * 35 + rnd.uniform(-8, 8)
        y = 850 + rnd.uniform(0, 36)
        h = rnd.uniform(40, 70)
        out.append(el("path", d="M%.0f %.0f q-3 -%.0f -8 -%.0f M%.0f %.0f q3 -%.0f 10 -%.0f" % (x, y, h * 0.6, h, x, y, h * 0.5, h * 0.8),
                      fill="none", stroke="#4e8a3a", stroke_width=3, stroke_linecap="round", stroke_opacity=0.85))
        if i % 3 == 0:
            out.append(el("rect", x=x - 12, y=y - h - 10, width=9, height=24, rx=4.5, fill="#8a5a3a", **soft_edge("#8a5a3a", 0.5, 1.5)))
    for x in (420, 1220):
        col = "#b8b0a4"
        out.append(el("ellipse", cx=x, cy=872, rx=46, ry=22, fill=s.lit(col, 0.2, 0.12), **soft_edge(col)))
    return out


SCENES = [
    ("w0_farm", "farmyard", None, farm_mid, farm_near),
    ("w0_orchard", "orchard", None, orchard_mid, orchard_near),
    ("w0_mill", "mill by the river", mill_far, mill_mid, mill_near),
]


def build():
    for key, title, far, mid, near in SCENES:
        for layer, fn, what in (("far", far, "sky and distant hills, fully opaque"),
                                ("mid", mid, "middle layer, transparent above its hills and buildings"),
                                ("near", near, "foreground strip at the bottom, transparent above")):
            if fn is None:
                continue
            s = Svg(W, H)
            s.add(fn(s))
            save(s, "worlds", "%s_bg_%s" % (key, layer), "World 0, the %s: %s (1600x900)" % (title, what))


if __name__ == "__main__":
    build()
