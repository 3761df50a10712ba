"""Slingshot parts and the flight/impact effects."""
import math
import random
from svgkit import Svg, el, save, light, dark, pts, star_points, rounded_star_path

WOOD = "#a86a34"
WOOD_D = "#5a3414"
LEATHER = "#7a4a2a"
SW = 1.6


def sling_base():
    s = Svg(60, 140)
    d = "M17 4 Q30 0 43 4 L45 40 Q46 90 50 128 Q51 136 44 137 L16 137 Q9 136 10 128 Q14 90 15 40 Z"
    s.add(el("path", d=d, fill=s.lin([(0, light(WOOD, 0.3)), (0.55, WOOD), (1, dark(WOOD, 0.3))], 0, 0, 1, 0.1),
             stroke=WOOD_D, stroke_width=SW, stroke_linejoin="round"))
    for x0, w in ((22, 0.8), (31, 1.0), (38, 0.8)):
        s.add(el("path", d="M%s 10 Q%s 60 %s 130" % (x0, x0 + 1.5, x0 + (x0 - 30) * 0.3), fill="none", stroke=WOOD_D,
                 stroke_opacity=0.4, stroke_width=w, stroke_linecap="round"))
    s.add(el("ellipse", cx=27, cy=92, rx=3, ry=5, fill=dark(WOOD, 0.3), stroke=WOOD_D, stroke_width=0.8))
    # leather grip wrap
    for i in range(4):
        y = 48 + i * 7
        s.add(el("path", d="M14.5 %s Q30 %s 45.5 %s L45.6 %s Q30 %s 14.4 %s Z" % (y, y - 3, y, y + 5, y + 2, y + 5),
                 fill=s.lit(LEATHER, 0.2, 0.15), stroke=dark(LEATHER, 0.45), stroke_width=1))
    s.add(el("path", d="M18 8 L18 40", stroke="#ffffff", stroke_opacity=0.35, stroke_width=2.2, stroke_linecap="round"))
    # collar where the prongs join
    s.add(el("rect", x=13, y=2, width=34, height=9, rx=3, fill=s.lit(dark(WOOD, 0.1)), stroke=WOOD_D, stroke_width=SW))
    save(s, "slingshot", "sling_base", "Slingshot trunk with a leather grip; prongs join at its top centre (30,6)")


def arm(name, mirror):
    s = Svg(40, 90)
    d = "M24 88 Q32 60 22 36 Q16 22 10 10 Q8 5 12 3.5 Q17 2 19 7 Q26 20 31 34 Q40 60 34 88 Z"
    tr = "translate(40 0) scale(-1 1)" if mirror else None
    g = s.lin([(0, light(WOOD, 0.3)), (1, dark(WOOD, 0.25))], 0, 0, 1, 0.3)
    parts = [el("path", d=d, fill=g, stroke=WOOD_D, stroke_width=SW, stroke_linejoin="round"),
             el("path", d="M26 80 Q29 58 21 40 Q17 30 13 20", fill="none", stroke="#ffffff", stroke_opacity=0.35,
                stroke_width=2, stroke_linecap="round")]
    for i in range(3):
        y = 9 + i * 4
        parts.append(el("path", d="M%s %s L%s %s" % (8.5 + i * 1.6, y + 1, 20 + i * 1.6, y - 2), stroke=dark(LEATHER, 0.2),
                        stroke_width=3, stroke_linecap="round"))
        parts.append(el("path", d="M%s %s L%s %s" % (9 + i * 1.6, y + 0.2, 19 + i * 1.6, y - 2.4), stroke=light(LEATHER, 0.3),
                        stroke_width=0.9, stroke_linecap="round"))
    s.add(el("g", parts, transform=tr))
    side = "right" if mirror else "left"
    tip = (26, 10) if mirror else (14, 10)
    save(s, "slingshot", name, "Slingshot %s prong; band ties on at (%d,%d), base meets the trunk at (%d,88)"
         % (side, tip[0], tip[1], 11 if mirror else 29))


def sling_band():
    s = Svg(40, 10)
    band = "#7a2f28"
    s.add(el("rect", x=0.8, y=1.5, width=38.4, height=7, rx=3.5, fill=s.lin([(0, light(band, 0.25)), (1, dark(band, 0.3))]),
             stroke=dark(band, 0.5), stroke_width=1.2))
    s.add(el("line", x1=4, y1=3.6, x2=36, y2=3.6, stroke="#ffffff", stroke_opacity=0.35, stroke_width=1.1, stroke_linecap="round"))
    save(s, "slingshot", "sling_band", "Rubber band segment (40x10), stretched and rotated by code between prong and pouch")


def sling_pouch():
    s = Svg(40, 30)
    d = "M2 8 Q2 4 6 4 L34 4 Q38 4 38 8 Q37 24 20 27 Q3 24 2 8 Z"
    s.add(el("path", d=d, fill=s.lit(LEATHER, 0.25, 0.2), stroke=dark(LEATHER, 0.5), stroke_width=SW, stroke_linejoin="round"))
    s.add(el("path", d="M6 9 Q7 21 20 23 Q33 21 34 9", fill="none", stroke=light(LEATHER, 0.4), stroke_width=1,
             stroke_dasharray="2.2 2", stroke_linecap="round"))
    s.add(el("path", d="M6 6.5 L30 6.5", stroke="#ffffff", stroke_opacity=0.35, stroke_width=1.5, stroke_linecap="round"))
    s.add(el("circle", cx=4.5, cy=7, r=1.8, fill="#c9a44a", stroke="#6a4a12", stroke_width=0.7))
    s.add(el("circle", cx=35.5, cy=7, r=1.8, fill="#c9a44a", stroke="#6a4a12", stroke_width=0.7))
    save(s, "slingshot", "sling_pouch", "Leather pouch (40x30) that cradles the ball; bands tie on at (4.5,7) and (35.5,7)")


def trajectory_marks():
    s = Svg(20, 6)
    s.add(el("rect", x=0.6, y=0.6, width=18.8, height=4.8, rx=2.4, fill="#ffffff", stroke="#1c2a3a", stroke_opacity=0.55, stroke_width=1.4))
    save(s, "slingshot", "trajectory_dash", "White rounded dash of the aiming preview, faint dark edge for light skies")
    s = Svg(10, 10)
    s.add(el("circle", cx=5, cy=5, r=4.3, fill="#ffffff", stroke="#1c2a3a", stroke_opacity=0.55, stroke_width=1.4))
    save(s, "slingshot", "trajectory_dot", "White dot of the aiming preview, dark edge so it reads on every sky")


def flame():
    s = Svg(48, 64)
    outer = "M24 2 C30 14 44 22 44 40 C44 54 35 62 24 62 C13 62 4 54 4 40 C4 30 10 24 14 18 C15 26 18 29 21 30 C19 20 20 10 24 2 Z"
    mid = "M24 20 C28 28 36 34 36 44 C36 53 30 57 24 57 C18 57 12 53 12 44 C12 38 16 34 18 31 C19 36 21 38 23 38 C22 32 22 26 24 20 Z"
    core = "M24 36 C27 41 30 44 30 48 C30 52 27 54 24 54 C21 54 18 52 18 48 C18 45 21 41 24 36 Z"
    s.add(el("path", d=outer, fill=s.lin([(0, "#ff9a3a"), (1, "#e0401c")]), stroke="#a8280e", stroke_width=1.2, stroke_linejoin="round"))
    s.add(el("path", d=mid, fill=s.lin([(0, "#ffd34a"), (1, "#ff8a2a")])))
    s.add(el("path", d=core, fill="#fff6c8"))
    save(s, "slingshot", "flame", "Flame puff (48x64) for the fire trail")


def trail_dot():
    s = Svg(24, 24)
    g = s.rad([(0, "#ffffff", 1), (0.5, "#ffffff", 0.8), (1, "#ffffff", 0)])
    s.add(el("circle", cx=12, cy=12, r=12, fill=g))
    save(s, "slingshot", "trail_dot", "Soft white round puff (24x24) for flight trails; tint in code")


def sparkle(s, cx, cy, r, fill, stroke=None, sw=0.8):
    d = ("M%s %s Q%s %s %s %s Q%s %s %s %s Q%s %s %s %s Q%s %s %s %s Z" % (
        cx, cy - r, cx + r * 0.12, cy - r * 0.12, cx + r, cy,
        cx + r * 0.12, cy + r * 0.12, cx, cy + r,
        cx - r * 0.12, cy + r * 0.12, cx - r, cy,
        cx - r * 0.12, cy - r * 0.12, cx, cy - r))
    return el("path", d=d, fill=fill, stroke=stroke, stroke_width=sw if stroke else None, stroke_linejoin="round")


def magic_trail():
    s = Svg(32, 32)
    g = s.rad([(0, "#d6b8ff", 0.7), (1, "#d6b8ff", 0)])
    s.add(el("circle", cx=16, cy=16, r=15, fill=g))
    s.add(sparkle(s, 16, 16, 14, "#ffffff", "#a070e0", 0.9))
    s.add(sparkle(s, 16, 16, 6, "#fff3b0"))
    save(s, "slingshot", "magic_trail", "Four-point violet-white sparkle (32x32) for the magic ball trail")


def jag_star(cx, cy, n, r_out, r_in, rnd, rot=0):
    p = []
    for i in range(n * 2):
        r = (r_out * rnd.uniform(0.8, 1.08)) if i % 2 == 0 else r_in * rnd.uniform(0.85, 1.1)
        a = math.radians(rot + i * 180.0 / n)
        p.append((cx + r * math.cos(a), cy + r * math.sin(a)))
    return p


def explosion():
    s = Svg(200, 200)
    rnd = random.Random(5)
    for (x, y, r) in ((48, 60, 26), (150, 56, 24), (40, 140, 24), (158, 146, 28), (100, 34, 22), (100, 168, 22)):
        s.add(el("circle", cx=x, cy=y, r=r, fill=s.rad([(0, "#9aa0a8", 0.85), (1, "#5a6068", 0.5)], cx=0.4, cy=0.35, r=0.7)))
    s.add(el("polygon", points=pts(jag_star(100, 100, 12, 96, 58, rnd)), fill=s.rad([(0, "#ffb43a"), (1, "#e8501c")]),
             stroke="#9a2a0a", stroke_width=2, stroke_linejoin="round"))
    s.add(el("polygon", points=pts(jag_star(100, 100, 10, 70, 44, rnd, 12)), fill="#ffd54a"))
    s.add(el("polygon", points=pts(jag_star(100, 100, 8, 44, 28, rnd, 5)), fill="#fff3b8"))
    s.add(el("circle", cx=100, cy=100, r=20, fill="#ffffff", fill_opacity=0.9))
    for i in range(8):
        a = math.radians(i * 45 + 20)
        x, y = 100 + 80 * math.cos(a), 100 + 80 * math.sin(a)
        s.add(el("polygon", points=pts([(x - 4, y - 3), (x + 5, y - 2), (x + 1, y + 5)]), fill="#5a3a2a",
                 transform="rotate(%d %.1f %.1f)" % (i * 37, x, y)))
    save(s, "slingshot", "explosion", "Explosion burst (200x200): jagged fire layers, white core, smoke and debris")


def coin():
    s = Svg(64, 64)
    gold = "#f2b824"
    s.add(el("circle", cx=32, cy=32, r=30.5, fill=s.ball_grad(gold, 0.4, 0.25), stroke="#8a5e08", stroke_width=2))
    s.add(el("circle", cx=32, cy=32, r=23, fill=s.lin([(0, dark(gold, 0.12)), (1, light(gold, 0.2))], 0, 0, 1, 1),
             stroke="#b07a0e", stroke_width=1.5))
    s.add(el("path", d=rounded_star_path(32, 33, 14, 6.2, 5), fill=s.lin([(0, "#fff2b0"), (1, gold)], 0, 0, 1, 1),
             stroke="#a06a08", stroke_width=1.3))
    s.add(el("path", d="M12 24 A22 22 0 0 1 28 10", fill="none", stroke="#ffffff", stroke_opacity=0.75, stroke_width=3,
             stroke_linecap="round"))
    save(s, "slingshot", "coin", "Gold coin (64x64) with an embossed star")


def coin_burst():
    s = Svg(128, 128)
    s.add(el("circle", cx=64, cy=64, r=44, fill="none", stroke="#ffe17a", stroke_opacity=0.7, stroke_width=5))
    for i in range(10):
        a = math.radians(i * 36)
        x, y = 64 + 52 * math.cos(a), 64 + 52 * math.sin(a)
        s.add(sparkle(s, x, y, 10 if i % 2 == 0 else 6.5, "#fff3b0", "#d49a14", 0.8))
    save(s, "slingshot", "coin_burst", "Ring of gold sparkles (128x128) when coins are won")


def star_burst():
    s = Svg(128, 128)
    for i in range(12):
        a0, a1 = i * 30 - 5, i * 30 + 5
        p = [(64, 64), (64 + 62 * math.cos(math.radians(a0)), 64 + 62 * math.sin(math.radians(a0))),
             (64 + 62 * math.cos(math.radians(a1)), 64 + 62 * math.sin(math.radians(a1)))]
        s.add(el("polygon", points=pts(p), fill="#fff3b0", fill_opacity=0.55))
    s.add(el("circle", cx=64, cy=64, r=26, fill=s.rad([(0, "#ffffff", 0.9), (1, "#ffe17a", 0)])))
    for i in range(6):
        a = math.radians(i * 60 + 30)
        x, y = 64 + 44 * math.cos(a), 64 + 44 * math.sin(a)
        s.add(el("path", d=rounded_star_path(x, y, 9, 4, 5), fill="#ffd23a", stroke="#b07a0e", stroke_width=1))
    save(s, "slingshot", "star_burst", "Golden rays with little stars (128x128) when a star is earned")


def shatter_spark():
    s = Svg(32, 32)
    s.add(el("circle", cx=16, cy=16, r=10, fill=s.rad([(0, "#dff4ff", 0.8), (1, "#dff4ff", 0)])))
    s.add(sparkle(s, 16, 16, 15, "#ffffff", "#7ab8d8", 0.8))
    s.add(el("g", [sparkle(s, 16, 16, 8, "#e6f6ff")], transform="rotate(45 16 16)"))
    save(s, "slingshot", "shatter_spark", "Bright glass glint (32x32) thrown off when glass breaks")


def smoke_puff():
    s = Svg(64, 64)
    g = s.rad([(0, "#f2f2f2"), (1, "#a8adb4")], cx=0.35, cy=0.3, r=0.8)
    parts = [el("circle", cx=x, cy=y, r=r) for (x, y, r) in ((24, 36, 16), (40, 34, 17), (32, 22, 15), (20, 24, 10), (46, 22, 10))]
    s.add(el("g", parts, fill=g, fill_opacity=0.85, stroke="#8a9098", stroke_width=1.2, stroke_opacity=0.6))
    s.add(el("g", [el("circle", cx=x, cy=y, r=r) for (x, y, r) in ((24, 36, 14.8), (40, 34, 15.8), (32, 22, 13.8), (20, 24, 8.8), (46, 22, 8.8))],
             fill=g, fill_opacity=1))
    s.add(el("ellipse", cx=27, cy=17, rx=6, ry=3.5, fill="#ffffff", fill_opacity=0.6))
    save(s, "slingshot", "smoke_puff", "Grey puff of smoke (64x64)")


def build():
    sling_base()
    arm("sling_arm_left", False)
    arm("sling_arm_right", True)
    sling_band()
    sling_pouch()
    trajectory_marks()
    flame()
    trail_dot()
    magic_trail()
    explosion()
    coin()
    coin_burst()
    star_burst()
    shatter_spark()
    smoke_puff()
