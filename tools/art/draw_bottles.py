"""Bottles (36x96, about 0.36 x 0.95 m) and glass shards.

Every skin shares the same box so it fits the same body, but each has its own
silhouette. Glass: translucent body, a bright stripe on the left, darker rim.
"""
from svgkit import Svg, el, save, light, dark, pts, rounded_star_path

W, H = 36, 96
SW = 1.5


def glass(s, d, tint, opacity=0.65, rim=None):
    """Translucent glass body for the path d, lit from the upper left."""
    g = s.lin([(0, light(tint, 0.45)), (0.35, tint), (1, dark(tint, 0.3))], 0, 0, 1, 0.25)
    return [el("path", d=d, fill=g, fill_opacity=opacity),
            el("path", d=d, fill="none", stroke=rim or dark(tint, 0.5), stroke_width=SW, stroke_linejoin="round")]


def liquid(s, d, level_y, colour, opacity=0.85):
    cl = s.clip(el("path", d=d))
    g = s.lin([(0, light(colour, 0.2)), (1, dark(colour, 0.25))])
    return el("g", [el("rect", x=0, y=level_y, width=W, height=H - level_y, fill=g, fill_opacity=opacity),
                    el("rect", x=0, y=level_y, width=W, height=1.6, fill=light(colour, 0.5), fill_opacity=0.8)],
              clip_path=cl)


def stripe(x, y0, y1, w=3.2, op=0.75):
    return el("rect", x=x, y=y0, width=w, height=y1 - y0, rx=w / 2, fill="#ffffff", fill_opacity=op)


def back_shine(x, y0, y1):
    return el("rect", x=x, y=y0, width=1.4, height=y1 - y0, rx=0.7, fill="#ffffff", fill_opacity=0.35)


def label(s, x, y, w, h, col, rx=1.5):
    return el("rect", x=x, y=y, width=w, height=h, rx=rx, fill=s.lit(col, 0.2, 0.12),
              stroke=dark(col, 0.4), stroke_width=0.9)


DEFAULT_D = ("M13 8 L23 8 L23 26 C23 34 32 36 32 46 L32 88 Q32 93 27 93 L9 93 Q4 93 4 88 "
             "L4 46 C4 36 13 34 13 26 Z")


def bottle_default(name, desc):
    s = Svg(W, H)
    tint = "#3fae5a"
    s.add(glass(s, DEFAULT_D, tint, 0.68))
    s.add(label(s, 4.8, 56, 26.4, 20, "#f3e6c4", 0.5))
    s.add(el("path", d=rounded_star_path(18, 66, 6, 2.7, 5), fill="#e0463a", stroke=dark("#e0463a", 0.4), stroke_width=0.6))
    s.add(stripe(7.2, 47, 86), stripe(15.2, 10, 28, 2, 0.7), back_shine(28.5, 50, 84))
    s.add(el("rect", x=12, y=3, width=12, height=6, rx=1.8, fill=s.lit(dark(tint, 0.1)), stroke=dark(tint, 0.55), stroke_width=SW))
    save(s, "bottles", name, desc)


def skin_soda():
    s = Svg(W, H)
    d = ("M13.5 9 L22.5 9 C23 20 31 28 31 40 C31 50 28 54 28 60 C28 66 32 72 32 80 L32 88 Q32 93 27 93 "
         "L9 93 Q4 93 4 88 L4 80 C4 72 8 66 8 60 C8 54 5 50 5 40 C5 28 13 20 13.5 9 Z")
    tint = "#9fd8e8"
    s.add(glass(s, d, tint, 0.55, "#3f7f92"))
    s.add(liquid(s, d, 34, "#d9772a", 0.8))
    s.add(el("path", d=d, fill="none", stroke="#3f7f92", stroke_width=SW, stroke_linejoin="round"))
    for (x, y, r) in ((14, 70, 1.2), (20, 78, 0.9), (22, 50, 1.1), (13, 44, 0.8)):
        s.add(el("circle", cx=x, cy=y, r=r, fill="#ffffff", fill_opacity=0.6))
    s.add(stripe(7.6, 40, 56, 2.8), stripe(9.5, 66, 86, 2.8), back_shine(27.5, 72, 86))
    cap = "M11.5 3.5 L24.5 3.5 L24.5 8 L23 10 L21.4 8.5 L19.8 10 L18 8.5 L16.2 10 L14.6 8.5 L13 10 L11.5 8 Z"
    s.add(el("path", d=cap, fill=s.lit("#d84a3a"), stroke=dark("#d84a3a", 0.45), stroke_width=1.1, stroke_linejoin="round"))
    save(s, "bottles", "bottle_skin_1", "Skin: soda bottle with a waist, crown cap and orange fizz")


def skin_wine():
    s = Svg(W, H)
    d = "M14 3 L22 3 L22 32 C22 38 30 38 30 44 L30 89 Q30 93 26 93 L10 93 Q6 93 6 89 L6 44 C6 38 14 38 14 32 Z"
    tint = "#8a2346"
    s.add(glass(s, d, tint, 0.75))
    s.add(el("rect", x=13.3, y=1.5, width=9.4, height=16, rx=1.6, fill=s.lit("#d7b04a"), stroke="#7a5a14", stroke_width=1.1))
    s.add(el("rect", x=13.3, y=13, width=9.4, height=2, fill="#9a2a3a"))
    s.add(label(s, 6.7, 58, 22.6, 18, "#f6efdc", 0.6))
    s.add(el("path", d="M12 70 Q18 60 24 70", fill="none", stroke="#8a2346", stroke_width=1.6, stroke_linecap="round"))
    s.add(el("circle", cx=18, cy=65, r=2.2, fill="#8a2346"))
    s.add(stripe(8.8, 45, 88, 2.8), stripe(15.6, 19, 32, 1.8, 0.6), back_shine(26.5, 48, 86))
    save(s, "bottles", "bottle_skin_2", "Skin: tall slim wine bottle, high shoulders, gold foil top")


def skin_milk():
    s = Svg(W, H)
    d = "M11 10 L25 10 L25 16 C25 22 33 24 33 34 L33 88 Q33 94 27 94 L9 94 Q3 94 3 88 L3 34 C3 24 11 22 11 16 Z"
    tint = "#d6ecf4"
    s.add(glass(s, d, tint, 0.55, "#6c8e9c"))
    s.add(liquid(s, d, 28, "#fbfbf6", 0.95))
    s.add(el("path", d=d, fill="none", stroke="#6c8e9c", stroke_width=SW, stroke_linejoin="round"))
    s.add(el("rect", x=3.6, y=52, width=28.8, height=14, fill="#3a7fd0", fill_opacity=0.85))
    s.add(el("path", d="M8 62 Q12 55 16 62 Q20 55 24 62 Q27 57 29 60", fill="none", stroke="#ffffff", stroke_width=1.4, stroke_linecap="round"))
    s.add(stripe(6, 34, 86, 3), back_shine(29.5, 36, 84))
    s.add(el("rect", x=10, y=3, width=16, height=8, rx=2.4, fill=s.lit("#3a7fd0"), stroke=dark("#3a7fd0", 0.45), stroke_width=1.2))
    save(s, "bottles", "bottle_skin_3", "Skin: wide milk bottle with short neck and a blue cap")


def skin_potion():
    s = Svg(W, H)
    d = "M13 12 L23 12 L23 48 C32 52 35 62 35 74 C35 86 27 94 18 94 C9 94 1 86 1 74 C1 62 4 52 13 48 Z"
    tint = "#c9d8f0"
    s.add(glass(s, d, tint, 0.5, "#55648a"))
    s.add(liquid(s, d, 64, "#9b3fe0", 0.85))
    s.add(el("path", d=d, fill="none", stroke="#55648a", stroke_width=SW, stroke_linejoin="round"))
    for (x, y, r) in ((12, 80, 2), (20, 74, 1.3), (24, 84, 1.6), (16, 70, 1)):
        s.add(el("circle", cx=x, cy=y, r=r, fill="#f0dcff", fill_opacity=0.75))
    s.add(el("path", d="M6 64 Q5 74 9 84", fill="none", stroke="#ffffff", stroke_width=3, stroke_opacity=0.75, stroke_linecap="round"))
    s.add(stripe(15.2, 16, 46, 2, 0.7), back_shine(30, 66, 80))
    s.add(el("rect", x=12, y=3, width=12, height=11, rx=2.6, fill=s.lit("#b98a56"), stroke="#6e4a26", stroke_width=1.2))
    s.add(el("rect", x=11.5, y=11, width=13, height=3.2, rx=1.2, fill="#6e4a26"))
    save(s, "bottles", "bottle_skin_4", "Skin: round-bellied potion with a cork and violet brew")


def skin_jar():
    s = Svg(W, H)
    d = "M6 16 L30 16 C32 16 33 18 33 20 L33 88 Q33 94 27 94 L9 94 Q3 94 3 88 L3 20 C3 18 4 16 6 16 Z"
    tint = "#d3eaf0"
    s.add(glass(s, d, tint, 0.5, "#5f8590"))
    s.add(liquid(s, d, 46, "#d2324a", 0.9))
    s.add(el("path", d=d, fill="none", stroke="#5f8590", stroke_width=SW, stroke_linejoin="round"))
    s.add(label(s, 6, 58, 24, 16, "#fff4dc", 1.5))
    s.add(el("circle", cx=18, cy=66, r=4.2, fill="#d2324a", stroke="#7a1624", stroke_width=0.8))
    s.add(el("path", d="M18 62 Q20 59 22 60", fill="none", stroke="#3f8a3a", stroke_width=1.2))
    s.add(stripe(6, 22, 86, 3.2), back_shine(29.6, 24, 84))
    s.add(el("rect", x=2.5, y=4, width=31, height=13, rx=2.6, fill=s.lit("#d9b340"), stroke="#7a5e12", stroke_width=1.2))
    for x in range(6, 32, 4):
        s.add(el("line", x1=x, y1=6, x2=x, y2=15, stroke="#a8861e", stroke_width=1, stroke_opacity=0.8))
    save(s, "bottles", "bottle_skin_5", "Skin: straight-sided jam jar with a ridged gold lid")


def skin_flask():
    s = Svg(W, H)
    d = "M13 7 L23 7 L23 36 L34 84 Q35.5 93 28 93 L8 93 Q0.5 93 2 84 L13 36 Z"
    tint = "#d8f0e0"
    s.add(glass(s, d, tint, 0.5, "#4f8a66"))
    s.add(liquid(s, d, 64, "#35c27a", 0.85))
    s.add(el("path", d=d, fill="none", stroke="#4f8a66", stroke_width=SW, stroke_linejoin="round"))
    for y in (44, 52, 60):
        s.add(el("line", x1=19, y1=y, x2=23.5 + (y - 36) * 0.23, y2=y, stroke="#4f8a66", stroke_width=1, stroke_opacity=0.8))
    s.add(el("path", d="M14.5 40 L7 80", stroke="#ffffff", stroke_width=2.8, stroke_opacity=0.75, stroke_linecap="round"))
    s.add(stripe(15, 9, 34, 2, 0.7))
    s.add(el("rect", x=11, y=3, width=14, height=5, rx=2, fill="#d8f0e0", fill_opacity=0.8, stroke="#4f8a66", stroke_width=1.2))
    save(s, "bottles", "bottle_skin_6", "Skin: conical lab flask with green liquid and measuring marks")


def skin_lantern():
    s = Svg(W, H)
    metal = "#3f4a5a"
    glass_d = "M7 24 L29 24 C31 40 31 68 29 84 L7 84 C5 68 5 40 7 24 Z"
    s.add(el("path", d="M11 10 C11 1 25 1 25 10", fill="none", stroke=metal, stroke_width=2.4, stroke_linecap="round"))
    glow = s.rad([(0, "#fff3b0", 0.95), (0.5, "#ffc94a", 0.7), (1, "#f0a030", 0.35)], cx=0.5, cy=0.55, r=0.6)
    s.add(el("path", d=glass_d, fill=glow))
    s.add(el("path", d=glass_d, fill="none", stroke="#8a6a2a", stroke_width=1.2))
    s.add(el("rect", x=15.5, y=58, width=5, height=16, rx=1, fill="#fbf4e4", stroke="#b09a6a", stroke_width=0.7))
    s.add(el("path", d="M18 46 C21 50 21.5 54 18 57 C14.5 54 15 50 18 46 Z", fill="#ff8a2a", stroke="#d0561a", stroke_width=0.7))
    s.add(el("path", d="M18 50 C19.2 52 19.2 54 18 55.5 C16.8 54 16.8 52 18 50 Z", fill="#fff6c0"))
    for x in (12, 18, 24):
        s.add(el("line", x1=x, y1=24, x2=x, y2=84, stroke=metal, stroke_width=1.6, stroke_opacity=0.9))
    s.add(stripe(8.2, 28, 80, 2.4, 0.7))
    roof = "M4 24 L32 24 L26 12 L10 12 Z"
    s.add(el("path", d=roof, fill=s.lit("#5a6a80"), stroke=dark(metal, 0.4), stroke_width=1.3, stroke_linejoin="round"))
    s.add(el("rect", x=3, y=84, width=30, height=10, rx=2.5, fill=s.lit("#5a6a80"), stroke=dark(metal, 0.4), stroke_width=1.3))
    s.add(el("rect", x=13, y=8, width=10, height=5, rx=1.5, fill=s.lit("#5a6a80"), stroke=dark(metal, 0.4), stroke_width=1.1))
    save(s, "bottles", "bottle_skin_7", "Skin: glowing lantern with a metal roof, bars and a candle")


SHARDS = [
    (16, 12, [(1, 3), (9, 1), (15, 5), (11, 11), (3, 9)]),
    (12, 16, [(2, 1), (11, 4), (9, 15), (1, 11)]),
    (18, 10, [(1, 5), (7, 1), (17, 2), (12, 9), (4, 9)]),
    (10, 10, [(1, 2), (9, 1), (7, 9), (2, 8)]),
]


def shards():
    tint = "#3fae5a"
    for i, (w, h, p) in enumerate(SHARDS):
        s = Svg(w, h)
        g = s.lin([(0, light(tint, 0.5)), (1, dark(tint, 0.2))], 0, 0, 1, 1)
        s.add(el("polygon", points=pts(p), fill=g, fill_opacity=0.75, stroke=dark(tint, 0.5), stroke_width=0.9, stroke_linejoin="round"))
        a, b = p[0], p[1]
        s.add(el("line", x1=a[0] + 1, y1=a[1] + 0.8, x2=b[0] - 0.5, y2=b[1] + 1, stroke="#ffffff", stroke_width=1.1,
                 stroke_opacity=0.85, stroke_linecap="round"))
        save(s, "bottles", "bottle_shard_%d" % i, "Small green glass fragment %d for the shatter effect" % i)


def build():
    bottle_default("bottle", "Default green glass bottle with a cream label and a red star")
    bottle_default("bottle_skin_0", "Skin: the default green bottle")
    skin_soda()
    skin_wine()
    skin_milk()
    skin_potion()
    skin_jar()
    skin_flask()
    skin_lantern()
    shards()
