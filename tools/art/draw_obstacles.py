"""Obstacles and level props."""
import math
from svgkit import Svg, el, save, light, dark, pts, star_points, arc_path, rounded_star_path

SW = 1.6
STEEL = "#8ea3b8"
STEEL_D = "#3a4758"


def rivet(x, y, r=2.2):
    return [el("circle", cx=x, cy=y, r=r, fill="#c7d2dc", stroke=STEEL_D, stroke_width=0.9),
            el("circle", cx=x - r * 0.3, cy=y - r * 0.3, r=r * 0.4, fill="#ffffff", fill_opacity=0.8)]


def portal(name, c_out, c_in, spiral, desc):
    s = Svg(70, 130)
    cx, cy, rx, ry = 35, 65, 32, 62
    s.add(el("ellipse", cx=cx, cy=cy, rx=rx, ry=ry, fill=s.rad([(0, light(c_in, 0.7)), (0.55, c_in), (1, dark(c_out, 0.4))])))
    cl = s.clip(el("ellipse", cx=cx, cy=cy, rx=rx - 4, ry=ry - 4))
    marks = []
    if spiral:
        # swirl arms turning inward
        for k in range(4):
            d = []
            for i in range(40):
                t = i / 39.0
                a = math.radians(k * 90 + t * 300)
                r = 1.0 - t * 0.9
                d.append(("M" if i == 0 else "L") + "%.1f %.1f" % (cx + (rx - 6) * r * math.cos(a), cy + (ry - 8) * r * math.sin(a)))
            marks.append(el("path", d=" ".join(d), fill="none", stroke="#ffffff", stroke_opacity=0.7, stroke_width=3,
                            stroke_linecap="round"))
    else:
        # concentric rings with outward chevrons
        for k, sc in enumerate((0.78, 0.56, 0.34)):
            marks.append(el("ellipse", cx=cx, cy=cy, rx=(rx - 4) * sc, ry=(ry - 4) * sc, fill="none", stroke="#ffffff",
                            stroke_opacity=0.75, stroke_width=2.6, stroke_dasharray="7 5" if k == 1 else None))
        for y, dy in ((24, -1), (106, 1)):
            marks.append(el("path", d="M%s %s L%s %s L%s %s" % (cx - 8, y - 4 * dy, cx, y + 3 * dy, cx + 8, y - 4 * dy),
                            fill="none", stroke="#ffffff", stroke_width=3, stroke_linecap="round", stroke_linejoin="round"))
    s.add(el("g", marks, clip_path=cl))
    s.add(el("ellipse", cx=cx, cy=cy, rx=rx, ry=ry, fill="none", stroke=s.lin([(0, light(c_out, 0.4)), (1, dark(c_out, 0.3))], 0, 0, 1, 1),
             stroke_width=7))
    s.add(el("ellipse", cx=cx, cy=cy, rx=rx + 2.6, ry=ry + 2.6, fill="none", stroke=dark(c_out, 0.55), stroke_width=1.4))
    s.add(el("path", d=arc_path(cx, cy, rx - 1, 190, 250).replace("A%s %s" % (rx - 1, rx - 1), "A%s %s" % (rx - 1, ry - 1)), fill="none",
             stroke="#ffffff", stroke_opacity=0.7, stroke_width=2.4, stroke_linecap="round"))
    for (x, y, r) in ((10, 18, 3), (60, 30, 2.2), (8, 100, 2.4), (62, 112, 3)):
        s.add(el("path", d=rounded_star_path(x, y, r, r * 0.4, 4, -90, 0.1), fill="#ffffff", fill_opacity=0.9))
    save(s, "obstacles", name, desc)


def switch(name, on):
    s = Svg(60, 44)
    base = "#6f7e90"
    ang = 28 if on else -28
    lever = [el("rect", x=27.5, y=6, width=5, height=24, rx=2.5, fill=s.lit("#c9d2dc"), stroke=STEEL_D, stroke_width=1.2),
             el("circle", cx=30, cy=7, r=5.5, fill=s.ball_grad("#e8c23a" if on else "#d8503a"), stroke=dark("#8a3a1a", 0.2), stroke_width=1.2)]
    s.add(el("g", lever, transform="rotate(%d 30 30)" % ang))
    s.add(el("path", d="M4 42 L8 28 Q9 24 14 24 L46 24 Q51 24 52 28 L56 42 Z", fill=s.lit(base), stroke=STEEL_D, stroke_width=SW,
             stroke_linejoin="round"))
    s.add(el("ellipse", cx=30, cy=27, rx=8, ry=3, fill=dark(base, 0.4)))
    lamp = "#4ad46a" if on else "#5a2a2a"
    s.add(el("circle", cx=14, cy=34, r=3.4, fill=lamp, stroke=STEEL_D, stroke_width=1))
    if on:
        s.add(el("circle", cx=13, cy=33, r=1.2, fill="#eaffea"))
    # slot marks: a ring when off, a filled bar when on, so the state reads without colour
    if on:
        s.add(el("rect", x=40, y=31, width=9, height=6, rx=1.5, fill="#ffffff", stroke=STEEL_D, stroke_width=1))
    else:
        s.add(el("circle", cx=44.5, cy=34, r=3.2, fill="none", stroke="#ffffff", stroke_width=1.6))
    save(s, "obstacles", name, "Floor switch (60x44), lever tipped %s, lamp %s" % (("right", "lit green, bar mark") if on else ("left", "dark, ring mark")))


def key():
    s = Svg(64, 30)
    gold = "#f2b824"
    g = s.lit(gold, 0.35, 0.2)
    s.add(el("path", d="M24 12 L58 12 Q61 12 61 15 Q61 18 58 18 L56 18 L56 25 L50 25 L50 18 L46 18 L46 23 L41 23 L41 18 L24 18 Z",
             fill=g, stroke="#8a5e08", stroke_width=1.4, stroke_linejoin="round"))
    s.add(el("circle", cx=14, cy=15, r=12, fill=g, stroke="#8a5e08", stroke_width=1.4))
    s.add(el("circle", cx=14, cy=15, r=5, fill="#ffffff", fill_opacity=0, stroke="#8a5e08", stroke_width=1.4))
    s.add(el("circle", cx=14, cy=15, r=5, fill=dark(gold, 0.35), fill_opacity=0.35))
    s.add(el("path", d="M6 10 A10 10 0 0 1 14 5", fill="none", stroke="#ffffff", stroke_opacity=0.8, stroke_width=2, stroke_linecap="round"))
    s.add(el("line", x1=27, y1=13.8, x2=56, y2=13.8, stroke="#ffffff", stroke_opacity=0.6, stroke_width=1.2, stroke_linecap="round"))
    save(s, "obstacles", "key", "Gold key (64x30) that opens cages")


def cage():
    s = Svg(100, 100)
    iron = "#4f5a68"
    for i in range(6):
        x = 12 + i * 15.2
        s.add(el("rect", x=x - 2.2, y=12, width=4.4, height=78, rx=2, fill=s.lin([(0, light(iron, 0.4)), (1, dark(iron, 0.2))], 0, 0, 1, 0),
                 stroke=dark(iron, 0.5), stroke_width=1))
    s.add(el("rect", x=3, y=4, width=94, height=12, rx=4, fill=s.lit(iron), stroke=dark(iron, 0.5), stroke_width=SW))
    s.add(el("rect", x=3, y=86, width=94, height=11, rx=4, fill=s.lit(iron), stroke=dark(iron, 0.5), stroke_width=SW))
    s.add(el("line", x1=7, y1=7.5, x2=93, y2=7.5, stroke="#ffffff", stroke_opacity=0.4, stroke_width=1.4, stroke_linecap="round"))
    for x in (9, 91):
        s.add(rivet(x, 10), rivet(x, 91.5))
    # padlock
    s.add(el("path", d="M43 52 L43 46 Q43 39 50 39 Q57 39 57 46 L57 52", fill="none", stroke="#9aa4b0", stroke_width=3.2))
    s.add(el("rect", x=39, y=51, width=22, height=17, rx=3, fill=s.lit("#f2b824"), stroke="#8a5e08", stroke_width=1.4))
    s.add(el("circle", cx=50, cy=58, r=2.4, fill="#5a3a08"))
    s.add(el("rect", x=49, y=59, width=2, height=5, fill="#5a3a08"))
    save(s, "obstacles", "cage", "Iron cage (100x100) with a padlock; see-through between the bars")


def laser_emitter():
    s = Svg(40, 40)
    s.add(el("rect", x=2, y=4, width=30, height=32, rx=5, fill=s.lit("#5a6778"), stroke="#252d38", stroke_width=SW))
    s.add(el("rect", x=28, y=12, width=10, height=16, rx=3, fill=s.lit("#8ea3b8"), stroke="#252d38", stroke_width=1.3))
    s.add(el("circle", cx=35, cy=20, r=4.5, fill=s.rad([(0, "#ffffff"), (0.4, "#ff6a7a"), (1, "#c0102a")]), stroke="#5a0a14", stroke_width=1))
    for y in (12, 20, 28):
        s.add(el("line", x1=8, y1=y, x2=22, y2=y, stroke="#252d38", stroke_width=2, stroke_linecap="round"))
        s.add(el("line", x1=8, y1=y + 1.3, x2=22, y2=y + 1.3, stroke="#ffffff", stroke_opacity=0.25, stroke_width=0.8, stroke_linecap="round"))
    s.add(rivet(6, 8, 1.6), rivet(6, 32, 1.6))
    save(s, "obstacles", "laser_emitter", "Laser emitter box (40x40), lens on the right at (35,20)")


def laser_beam():
    s = Svg(100, 10)
    s.add(el("rect", x=0, y=0, width=100, height=10, fill=s.lin([(0, "#ff2a4a", 0), (0.3, "#ff2a4a", 0.6), (0.5, "#ff8a9a", 1),
                                                                  (0.7, "#ff2a4a", 0.6), (1, "#ff2a4a", 0)])))
    s.add(el("rect", x=0, y=4, width=100, height=2, fill="#ffffff", fill_opacity=0.95))
    save(s, "obstacles", "laser_beam", "Glowing red laser strip (100x10), stretched along its length by code")


def enemy():
    s = Svg(64, 64)
    fur = "#7b5cc4"
    s.add(el("ellipse", cx=20, cy=58, rx=7, ry=4, fill=s.lit(dark(fur, 0.2)), stroke=dark(fur, 0.55), stroke_width=1.3))
    s.add(el("ellipse", cx=44, cy=58, rx=7, ry=4, fill=s.lit(dark(fur, 0.2)), stroke=dark(fur, 0.55), stroke_width=1.3))
    # tufts on top
    s.add(el("path", d="M22 12 L25 3 L29 10 L33 2 L36 10 L41 4 L42 13 Z", fill=dark(fur, 0.15), stroke=dark(fur, 0.55), stroke_width=1.3,
             stroke_linejoin="round"))
    s.add(el("circle", cx=32, cy=34, r=24, fill=s.ball_grad(fur, 0.35, 0.3), stroke=dark(fur, 0.55), stroke_width=SW))
    s.add(el("ellipse", cx=32, cy=42, rx=14, ry=10, fill=light(fur, 0.35), fill_opacity=0.8))
    # eyes, half shut under angry brows
    for x, sgn in ((23, 1), (41, -1)):
        s.add(el("ellipse", cx=x, cy=30, rx=6, ry=6.5, fill="#ffffff", stroke=dark(fur, 0.6), stroke_width=1.1))
        s.add(el("circle", cx=x + sgn * 1.2, cy=31.5, r=2.8, fill="#1e1530"))
        s.add(el("circle", cx=x + sgn * 1.2 - 1, cy=30.5, r=0.9, fill="#ffffff"))
        s.add(el("path", d="M%s 22 L%s 29 L%s 29 L%s 22 Z" % (x - 7, x - 7, x + 7, x + 7), fill=s.ball_grad(fur, 0.2, 0.1)))
        s.add(el("path", d="M%s %s L%s %s" % (x - 7 * sgn, 21, x + 6 * sgn, 26.5), stroke="#2a1a44", stroke_width=3.4, stroke_linecap="round"))
    # grumpy mouth with one tooth
    s.add(el("path", d="M24 47 Q32 41 40 47", fill="none", stroke="#2a1a44", stroke_width=2.2, stroke_linecap="round"))
    s.add(el("path", d="M34 44.2 L36.6 45.2 L35.4 48.2 Z", fill="#ffffff", stroke="#2a1a44", stroke_width=0.7, stroke_linejoin="round"))
    s.add(el("ellipse", cx=22, cy=20, rx=6, ry=3.5, fill="#ffffff", fill_opacity=0.35, transform="rotate(-30 22 20)"))
    save(s, "obstacles", "enemy", "Grumpy round purple fuzzball critter (64x64) with a tuft and one tooth")


def cloud(name, w, h, blobs, desc):
    s = Svg(w, h)
    g = s.lin([(0, "#ffffff"), (0.65, "#f2f6fa"), (1, "#c8d4e0")])
    s.add(el("g", [el("circle", cx=x, cy=y, r=r) for (x, y, r) in blobs], fill="none", stroke="#8fa2b6", stroke_width=3.2))
    s.add(el("g", [el("circle", cx=x, cy=y, r=r) for (x, y, r) in blobs], fill=g))
    s.add(el("ellipse", cx=blobs[1][0] - 8, cy=blobs[1][2] * 0.3 + blobs[1][1] - blobs[1][2] * 0.8, rx=blobs[1][2] * 0.45,
             ry=blobs[1][2] * 0.2, fill="#ffffff", fill_opacity=0.9))
    save(s, "obstacles", name, desc)


def rotating_bar():
    s = Svg(300, 30)
    s.add(el("rect", x=1, y=3, width=298, height=24, rx=6, fill=s.lit(STEEL, 0.3, 0.2, diag=False), stroke=STEEL_D, stroke_width=SW))
    for x0 in (2, 258):
        cl = s.clip(el("rect", x=x0, y=4, width=40, height=22, rx=5))
        stripes = [el("rect", x=x0, y=4, width=40, height=22, fill="#ffcf2e")]
        for i in range(-2, 5):
            x = x0 + i * 10
            stripes.append(el("polygon", points=pts([(x, 26), (x + 5, 26), (x + 15, 4), (x + 10, 4)]), fill="#2b2b2b"))
        s.add(el("g", stripes, clip_path=cl))
        s.add(el("line", x1=x0 + (40 if x0 == 2 else 0), y1=4, x2=x0 + (40 if x0 == 2 else 0), y2=26, stroke=STEEL_D, stroke_width=1))
    s.add(el("line", x1=8, y1=7, x2=292, y2=7, stroke="#ffffff", stroke_opacity=0.45, stroke_width=1.6, stroke_linecap="round"))
    s.add(el("circle", cx=150, cy=15, r=12, fill=s.ball_grad("#6a7a8c"), stroke=STEEL_D, stroke_width=SW))
    s.add(el("circle", cx=150, cy=15, r=4, fill="#2b3440"))
    for x in (60, 110, 190, 240):
        s.add(rivet(x, 15))
    save(s, "obstacles", "rotating_bar", "Steel bar (300x30) that turns about its central hub, striped ends")


def swing_weight():
    s = Svg(80, 90)
    s.add(el("path", d="M30 14 Q30 3 40 3 Q50 3 50 14", fill="none", stroke=STEEL_D, stroke_width=5.4, stroke_linecap="round"))
    s.add(el("path", d="M30 14 Q30 3 40 3 Q50 3 50 14", fill="none", stroke="#aab6c2", stroke_width=2.4, stroke_linecap="round"))
    s.add(el("rect", x=31, y=12, width=18, height=10, rx=3, fill=s.lit("#5a6778"), stroke="#1e242c", stroke_width=1.4))
    s.add(el("circle", cx=40, cy=54, r=34, fill=s.ball_grad("#4a5462", 0.4, 0.45), stroke="#1e242c", stroke_width=SW))
    s.add(el("path", d="M12 62 Q40 78 68 62", fill="none", stroke="#1e242c", stroke_opacity=0.5, stroke_width=1.6))
    s.add(el("ellipse", cx=27, cy=40, rx=10, ry=6, fill="#ffffff", fill_opacity=0.3, transform="rotate(-35 27 40)"))
    save(s, "obstacles", "swing_weight", "Heavy iron wrecking ball (80x90) with a shackle; hangs from its top (40,3)")


def chain_link():
    s = Svg(20, 36)
    s.add(el("rect", x=3, y=2, width=14, height=32, rx=7, fill="none", stroke="#2e3642", stroke_width=6))
    s.add(el("rect", x=3, y=2, width=14, height=32, rx=7, fill="none", stroke=s.lin([(0, "#d0d8e0"), (1, "#6a7684")], 0, 0, 1, 1), stroke_width=3.6))
    s.add(el("path", d="M5.5 12 Q6 5 10 4.5", fill="none", stroke="#ffffff", stroke_opacity=0.8, stroke_width=1.2, stroke_linecap="round"))
    save(s, "obstacles", "chain_link", "One oval steel chain link (20x36)")


def timer_bomb():
    s = Svg(72, 84)
    body = "#2f3547"
    s.add(el("path", d="M36 14 Q38 5 46 5 Q52 5 54 2", fill="none", stroke="#7a5a3a", stroke_width=2.6, stroke_linecap="round"))
    s.add(el("polygon", points=pts(star_points(56, 2.8, 5, 2, 7)), fill="#ffd23f", stroke="#e36a1c", stroke_width=0.8))
    s.add(el("rect", x=28, y=12, width=16, height=9, rx=2.4, fill=s.lit("#8c939e"), stroke="#161a24", stroke_width=1.3))
    s.add(el("circle", cx=36, cy=50, r=32, fill=s.ball_grad(body, 0.35, 0.4), stroke="#161a24", stroke_width=SW))
    s.add(el("circle", cx=36, cy=51, r=19, fill=s.lin([(0, "#fffbea"), (1, "#e2dccb")], 0, 0, 1, 1), stroke="#161a24", stroke_width=1.8))
    for i in range(12):
        a = math.radians(i * 30)
        r0 = 14.5 if i % 3 == 0 else 16
        s.add(el("line", x1=36 + r0 * math.cos(a), y1=51 + r0 * math.sin(a), x2=36 + 17.2 * math.cos(a), y2=51 + 17.2 * math.sin(a),
                 stroke="#3a3a3a", stroke_width=1.6 if i % 3 == 0 else 1, stroke_linecap="round"))
    s.add(el("path", d=arc_path(36, 51, 10, -90, 30) + " L36 51 Z", fill="#e0463a", fill_opacity=0.75))
    s.add(el("line", x1=36, y1=51, x2=36, y2=39, stroke="#1e1e1e", stroke_width=2.2, stroke_linecap="round"))
    s.add(el("line", x1=36, y1=51, x2=44.6, y2=56, stroke="#1e1e1e", stroke_width=2.2, stroke_linecap="round"))
    s.add(el("circle", cx=36, cy=51, r=2.2, fill="#1e1e1e"))
    s.add(el("ellipse", cx=22, cy=32, rx=8, ry=4.5, fill="#ffffff", fill_opacity=0.35, transform="rotate(-35 22 32)"))
    save(s, "obstacles", "timer_bomb", "Countdown bomb (72x84) with a clock face and lit fuse")


def floating_hazard():
    s = Svg(84, 84)
    red = "#d8433a"
    for i in range(8):
        a = math.radians(i * 45 + 22.5)
        x0, y0 = 42 + 24 * math.cos(a), 42 + 24 * math.sin(a)
        x1, y1 = 42 + 40 * math.cos(a), 42 + 40 * math.sin(a)
        px, py = -math.sin(a) * 5, math.cos(a) * 5
        s.add(el("polygon", points=pts([(x0 + px, y0 + py), (x1, y1), (x0 - px, y0 - py)]), fill=s.lit("#b8c2cc"), stroke=STEEL_D,
                 stroke_width=1.3, stroke_linejoin="round"))
    s.add(el("circle", cx=42, cy=42, r=27, fill=s.ball_grad(red, 0.35, 0.35), stroke=dark(red, 0.55), stroke_width=SW))
    cl = s.clip(el("circle", cx=42, cy=42, r=26))
    s.add(el("g", [el("rect", x=0, y=35, width=84, height=14, fill="#ffffff")], clip_path=cl))
    s.add(el("path", d="M16 35 Q42 31 68 35 M16 49 Q42 53 68 49", fill="none", stroke=dark(red, 0.4), stroke_width=1, stroke_opacity=0.6))
    s.add(el("circle", cx=42, cy=42, r=4.5, fill="#ffd23a", stroke="#7a5a08", stroke_width=1.1))
    s.add(el("ellipse", cx=31, cy=27, rx=8, ry=4.5, fill="#ffffff", fill_opacity=0.45, transform="rotate(-35 31 27)"))
    save(s, "obstacles", "floating_hazard", "Spiky red-and-white buoy mine (84x84) that bobs on water")


def mover_platform():
    s = Svg(200, 30)
    s.add(el("rect", x=1, y=2, width=198, height=20, rx=5, fill=s.lit("#7d8fa3", 0.3, 0.2, diag=False), stroke=STEEL_D, stroke_width=SW))
    s.add(el("line", x1=6, y1=5.5, x2=194, y2=5.5, stroke="#ffffff", stroke_opacity=0.45, stroke_width=1.6, stroke_linecap="round"))
    for x in (70, 100, 130):
        s.add(el("path", d="M%s 8 L%s 12 L%s 16" % (x - 2, x - 6, x - 2), fill="none", stroke="#ffd23a", stroke_width=2.4,
                 stroke_linecap="round", stroke_linejoin="round"))
        s.add(el("path", d="M%s 8 L%s 12 L%s 16" % (x + 2, x + 6, x + 2), fill="none", stroke="#ffd23a", stroke_width=2.4,
                 stroke_linecap="round", stroke_linejoin="round"))
    for x in (12, 188):
        s.add(rivet(x, 12))
    for x in (30, 170):
        s.add(el("rect", x=x - 8, y=21, width=16, height=7, rx=2, fill=s.lit("#5a6778"), stroke=STEEL_D, stroke_width=1.2))
        s.add(el("circle", cx=x, cy=24.5, r=1.8, fill="#ffd23a"))
    save(s, "obstacles", "mover_platform", "Moving steel platform (200x30), flat top at y=2, yellow arrows")


def build():
    portal("portal_entry", "#2a7fd8", "#6fd8ff", True, "Portal entry (70x130): blue oval ring with an inward swirl")
    portal("portal_exit", "#e8781c", "#ffd06a", False, "Portal exit (70x130): orange oval ring with rings and outward chevrons")
    switch("switch_off", False)
    switch("switch_on", True)
    key()
    cage()
    laser_emitter()
    laser_beam()
    enemy()
    cloud("cloud_0", 200, 100, [(50, 64, 28), (92, 46, 36), (140, 58, 30), (170, 70, 22), (30, 76, 18), (110, 74, 22)],
          "Puffy white cloud (200x100), drifts; solid in play")
    cloud("cloud_1", 240, 110, [(44, 74, 26), (86, 52, 34), (136, 44, 38), (184, 62, 30), (212, 78, 20), (120, 82, 22)],
          "Wider puffy cloud (240x110)")
    rotating_bar()
    swing_weight()
    chain_link()
    timer_bomb()
    floating_hazard()
    mover_platform()
