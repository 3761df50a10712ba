"""Balls and ball skins: 50x50, the art fills the circle of radius 25."""
import math
from svgkit import Svg, el, save, light, dark, star_points, rounded_star_path, pts, sector_path, arc_path

C, R = 25, 23.6  # centre, body radius (leaves room for the outline)
SW = 1.6


def shell(s, base, outline=None):
    """Body circle with the house radial gradient."""
    return el("circle", cx=C, cy=C, r=R, fill=s.ball_grad(base))


def rim(s, base):
    return el("circle", cx=C, cy=C, r=R, fill="none", stroke=dark(base, 0.5), stroke_width=SW)


def gloss(s, strength=0.55):
    g = s.rad([(0, "#ffffff", strength), (1, "#ffffff", 0)], cx=0.5, cy=0.5, r=0.5)
    return [el("ellipse", cx=17.5, cy=15, rx=9, ry=6.5, fill=g, transform="rotate(-35 17.5 15)"),
            el("ellipse", cx=15.5, cy=13.5, rx=3.2, ry=2, fill="#ffffff", fill_opacity=0.8,
               transform="rotate(-35 15.5 13.5)")]


def shade_overlay(s):
    """Soft shadow toward the lower right, drawn over patterns so they read round."""
    g = s.rad([(0, "#000000", 0), (0.7, "#000000", 0), (1, "#000000", 0.32)],
              cx=0.38, cy=0.34, r=0.7, fx=0.32, fy=0.28)
    return el("circle", cx=C, cy=C, r=R, fill=g)


def body_clip(s):
    return s.clip(el("circle", cx=C, cy=C, r=R))


def plain(name, base, desc):
    s = Svg(50, 50)
    s.add(shell(s, base), gloss(s), rim(s, base))
    save(s, "balls", name, desc)


def ball_normal(name="ball_normal", desc="Plain red ball, the standard shot"):
    s = Svg(50, 50)
    base = "#e0463a"
    s.add(shell(s, base))
    # a soft seam ring so it reads as a rubber ball, not a dot
    s.add(el("path", d="M6 29 Q25 37 44 29", fill="none", stroke=dark(base, 0.25), stroke_width=1.4,
             stroke_opacity=0.6, stroke_linecap="round"))
    s.add(gloss(s), rim(s, base))
    save(s, "balls", name, desc)


def ball_split():
    s = Svg(50, 50)
    base = "#f29a1f"
    cl = body_clip(s)
    s.add(shell(s, base))
    segs = []
    cols = ["#ffc53d", "#f28a1f", "#ffb02e"]
    for i, col in enumerate(cols):
        a0 = -90 + i * 120
        segs.append(el("path", d=sector_path(C, C, 30, a0, a0 + 120), fill=col))
    s.add(el("g", segs, clip_path=cl))
    # seams from the centre: it breaks into three
    for i in range(3):
        a = math.radians(-90 + i * 120)
        s.add(el("line", x1=C, y1=C, x2=C + R * math.cos(a), y2=C + R * math.sin(a),
                 stroke=dark(base, 0.45), stroke_width=1.6, stroke_linecap="round"))
    for i in range(3):
        a = math.radians(-30 + i * 120)
        s.add(el("circle", cx=C + 11 * math.cos(a), cy=C + 11 * math.sin(a), r=3.2,
                 fill="#fff4d6", stroke=dark(base, 0.45), stroke_width=1))
    s.add(shade_overlay(s), gloss(s), rim(s, base))
    save(s, "balls", "ball_split", "Orange ball in three segments with seams: splits into three")


def ball_metal():
    s = Svg(50, 50)
    base = "#8f9aa6"
    g = s.rad([(0, "#f4f7fa"), (0.35, "#b8c2cc"), (0.8, "#6c7783"), (1, "#4a535d")],
              cx=0.38, cy=0.32, r=0.72, fx=0.3, fy=0.25)
    s.add(el("circle", cx=C, cy=C, r=R, fill=g))
    s.add(el("circle", cx=C, cy=C, r=17, fill="none", stroke="#5b6570", stroke_width=1.2, stroke_opacity=0.55))
    for i in range(6):
        a = math.radians(i * 60 + 15)
        x, y = C + 17 * math.cos(a), C + 17 * math.sin(a)
        s.add(el("circle", cx=x, cy=y, r=1.9, fill="#cfd6dd", stroke="#4a535d", stroke_width=0.8))
    s.add(el("path", d="M10 34 Q25 44 40 34", fill="none", stroke="#ffffff", stroke_opacity=0.35,
             stroke_width=1.5, stroke_linecap="round"))
    s.add(gloss(s, 0.8), el("circle", cx=C, cy=C, r=R, fill="none", stroke="#3c444c", stroke_width=SW))
    save(s, "balls", "ball_metal", "Heavy steel ball with a riveted band and a hard shine")


def ball_bomb():
    s = Svg(50, 50)
    base = "#2f3547"
    cx, cy, r = 25, 27, 22
    s.add(el("circle", cx=cx, cy=cy, r=r, fill=s.ball_grad(base, 0.35, 0.4)))
    s.add(el("circle", cx=cx, cy=cy, r=r, fill="none", stroke="#161a24", stroke_width=SW))
    # cap and fuse
    s.add(el("rect", x=19.5, y=4.5, width=11, height=6.5, rx=1.8, fill=s.lit("#8c939e"), stroke="#161a24", stroke_width=1.2))
    s.add(el("path", d="M25 5 Q26 1.6 30.5 2.2", fill="none", stroke="#7a5a3a", stroke_width=1.8, stroke_linecap="round"))
    spark = star_points(32, 2.6, 3.4, 1.3, 6)
    s.add(el("polygon", points=pts(spark), fill="#ffd23f", stroke="#e36a1c", stroke_width=0.6))
    # hazard star on the body
    s.add(el("path", d=rounded_star_path(cx, cy + 1, 8, 3.6, 5), fill="#ffcf3a", fill_opacity=0.9,
             stroke="#b8820c", stroke_width=0.8))
    g = s.rad([(0, "#ffffff", 0.5), (1, "#ffffff", 0)])
    s.add(el("ellipse", cx=17, cy=19, rx=7, ry=5, fill=g, transform="rotate(-35 17 19)"))
    s.add(el("ellipse", cx=15.8, cy=18, rx=2.6, ry=1.6, fill="#ffffff", fill_opacity=0.75, transform="rotate(-35 15.8 18)"))
    save(s, "balls", "ball_bomb", "Dark round bomb with cap, lit fuse and a yellow star: explodes")


def ball_trajectory():
    s = Svg(50, 50)
    base = "#2aa3c9"
    s.add(shell(s, base))
    cl = body_clip(s)
    arc = el("path", d="M7 38 Q20 6 43 20", fill="none", stroke="#ffffff", stroke_width=2.6,
             stroke_linecap="round", stroke_dasharray="0.1 5.2")
    s.add(el("g", [arc], clip_path=cl))
    # aiming ring + cross at the end of the arc
    s.add(el("circle", cx=35, cy=30, r=6.5, fill="none", stroke="#ffffff", stroke_width=1.8))
    for x1, y1, x2, y2 in ((35, 21.5, 35, 25), (35, 35, 35, 38.5), (26.5, 30, 30, 30), (40, 30, 43.5, 30)):
        s.add(el("line", x1=x1, y1=y1, x2=x2, y2=y2, stroke="#ffffff", stroke_width=1.8, stroke_linecap="round"))
    s.add(el("circle", cx=35, cy=30, r=1.6, fill="#ffffff"))
    s.add(shade_overlay(s), gloss(s, 0.45), rim(s, base))
    save(s, "balls", "ball_trajectory", "Teal ball with a dotted arc and crosshair: shows the full flight path")


def ball_magic():
    s = Svg(50, 50)
    base = "#8a4fd8"
    s.add(el("circle", cx=C, cy=C, r=R, fill=s.rad([(0, "#e6c9ff"), (0.45, "#9b5ee8"), (1, "#4a1f8a")],
                                                     cx=0.36, cy=0.32, r=0.75, fx=0.3, fy=0.26)))
    cl = body_clip(s)
    swirl = el("path", d="M8 30 C14 14 34 12 36 24 C38 34 24 36 24 28", fill="none", stroke="#f3e4ff",
               stroke_opacity=0.55, stroke_width=2.2, stroke_linecap="round")
    s.add(el("g", [swirl], clip_path=cl))
    for (x, y, r) in ((31, 33, 5.2), (15, 30, 3.2), (35, 15, 3.6)):
        s.add(el("path", d=rounded_star_path(x, y, r, r * 0.38, 4, -90, 0.1), fill="#fff6c2",
                 stroke="#c99a1a", stroke_width=0.6))
    s.add(gloss(s, 0.5), rim(s, base))
    save(s, "balls", "ball_magic", "Violet ball with a swirl and sparkles: magic ball")


# ---------------------------------------------------------------- skins

def skin_beach():
    s = Svg(50, 50)
    cl = body_clip(s)
    cols = ["#ef4b4b", "#ffffff", "#2f8fe0", "#ffffff", "#ffcf2e", "#ffffff"]
    segs = [el("path", d=sector_path(C, C + 2, 34, -90 + i * 60 - 30, -90 + i * 60 + 30), fill=c)
            for i, c in enumerate(cols)]
    s.add(el("g", segs, clip_path=cl))
    s.add(el("ellipse", cx=C, cy=C + 2, rx=5, ry=4, fill="#ffffff", stroke="#b0b8c0", stroke_width=0.8))
    s.add(shade_overlay(s), gloss(s, 0.5), el("circle", cx=C, cy=C, r=R, fill="none", stroke="#7a4a4a", stroke_width=SW))
    save(s, "balls", "ball_skin_1", "Skin: beach ball with red, blue and yellow panels")


def skin_tennis():
    s = Svg(50, 50)
    base = "#cfe23a"
    s.add(shell(s, base))
    cl = body_clip(s)
    seams = [el("path", d="M6 12 C20 20 20 30 6 40", fill="none", stroke="#ffffff", stroke_width=2.6),
             el("path", d="M44 10 C30 20 30 32 44 40", fill="none", stroke="#ffffff", stroke_width=2.6)]
    s.add(el("g", seams, clip_path=cl))
    s.add(shade_overlay(s), gloss(s, 0.4), rim(s, base))
    save(s, "balls", "ball_skin_2", "Skin: fuzzy yellow-green tennis ball with white seams")


def skin_planet():
    s = Svg(50, 50)
    base = "#d98a4a"
    s.add(shell(s, base))
    cl = body_clip(s)
    bands = []
    for y, h, col, op in ((9, 5, "#f3c58c", 0.9), (17, 4, "#b5602e", 0.8), (24, 6, "#f6d3a3", 0.8),
                          (33, 4, "#b5602e", 0.7), (39, 5, "#f3c58c", 0.7)):
        bands.append(el("path", d="M-2 %s Q25 %s 52 %s L52 %s Q25 %s -2 %s Z" % (y, y + 3, y, y + h, y + h + 3, y + h),
                        fill=col, fill_opacity=op))
    bands.append(el("ellipse", cx=32, cy=30, rx=4.5, ry=2.6, fill="#a4482a", fill_opacity=0.9))
    s.add(el("g", bands, clip_path=cl))
    s.add(shade_overlay(s), gloss(s, 0.4), rim(s, base))
    save(s, "balls", "ball_skin_3", "Skin: banded gas-giant planet with a storm spot")


def skin_candy():
    s = Svg(50, 50)
    s.add(el("circle", cx=C, cy=C, r=R, fill="#ffffff"))
    cl = body_clip(s)
    arms = []
    for i in range(8):
        a0 = i * 45
        a1 = a0 + 22
        # curved swirl arm: sector bent by a quadratic
        r1 = math.radians(a0)
        r2 = math.radians(a1)
        rm = math.radians(a0 + 30)
        d = "M25 25 Q%s %s %s %s L%s %s Q%s %s 25 25 Z" % (
            25 + 18 * math.cos(r1), 25 + 18 * math.sin(r1), 25 + 30 * math.cos(rm), 25 + 30 * math.sin(rm),
            25 + 30 * math.cos(rm + r2 - r1), 25 + 30 * math.sin(rm + r2 - r1),
            25 + 18 * math.cos(r2), 25 + 18 * math.sin(r2))
        arms.append(el("path", d=d, fill="#e84a6a" if i % 2 == 0 else "#4bb37a"))
    s.add(el("g", arms, clip_path=cl))
    s.add(el("circle", cx=C, cy=C, r=3, fill="#ffffff"))
    s.add(shade_overlay(s), gloss(s, 0.6), el("circle", cx=C, cy=C, r=R, fill="none", stroke="#8a3a4a", stroke_width=SW))
    save(s, "balls", "ball_skin_4", "Skin: peppermint swirl candy in red and green")


def skin_watermelon():
    s = Svg(50, 50)
    base = "#3f9a3a"
    s.add(shell(s, base))
    cl = body_clip(s)
    stripes = []
    for i in range(-3, 4):
        x = 25 + i * 7.5
        stripes.append(el("path", d="M%s -2 Q%s 25 %s 52" % (x, x + i * 3.2 + 1, x),
                          fill="none", stroke="#1f5e22", stroke_width=3.2, stroke_linecap="round"))
    s.add(el("g", stripes, clip_path=cl))
    s.add(el("path", d="M25 4 L25 1.5", stroke="#6b4a2a", stroke_width=1.6, stroke_linecap="round"))
    s.add(shade_overlay(s), gloss(s, 0.45), rim(s, base))
    save(s, "balls", "ball_skin_5", "Skin: striped green watermelon")


def skin_moon():
    s = Svg(50, 50)
    base = "#c9ccd2"
    s.add(shell(s, base))
    for (x, y, r) in ((18, 18, 5), (32, 14, 3), (33, 30, 6.5), (16, 33, 3.6), (25, 40, 2.4), (40, 22, 2.2)):
        s.add(el("circle", cx=x, cy=y, r=r, fill="#9fa4ad", fill_opacity=0.85))
        s.add(el("path", d=arc_path(x, y, r, 200, 330), fill="none", stroke="#70757e", stroke_width=1, stroke_opacity=0.8))
        s.add(el("path", d=arc_path(x, y, r, 20, 150), fill="none", stroke="#eef0f3", stroke_width=0.9, stroke_opacity=0.8))
    s.add(shade_overlay(s), gloss(s, 0.35), rim(s, base))
    save(s, "balls", "ball_skin_6", "Skin: grey cratered moon")


def skin_billiard():
    s = Svg(50, 50)
    base = "#f4efe2"
    s.add(shell(s, base))
    cl = body_clip(s)
    band = el("path", d="M-2 14 Q25 10 52 14 L52 36 Q25 40 -2 36 Z", fill="#1f6fd0")
    s.add(el("g", [band], clip_path=cl))
    s.add(el("circle", cx=25, cy=25, r=7, fill="#fbf8f0", stroke="#9aa4b0", stroke_width=0.8))
    s.add(el("path", d=rounded_star_path(25, 25, 4.2, 1.9, 5), fill="#1f6fd0"))
    s.add(shade_overlay(s), gloss(s, 0.7), rim(s, "#6a7a8a"))
    save(s, "balls", "ball_skin_7", "Skin: blue-striped billiard ball with a star in its spot")


def build():
    ball_normal()
    ball_split()
    ball_metal()
    ball_bomb()
    ball_trajectory()
    ball_magic()
    ball_normal("ball_skin_0", "Skin: the standard red ball (same look as ball_normal)")
    skin_beach()
    skin_tennis()
    skin_planet()
    skin_candy()
    skin_watermelon()
    skin_moon()
    skin_billiard()
