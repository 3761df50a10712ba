"""Blocks in four materials plus bricks, the explosive crate, ledges and tiles."""
import math
import random
from svgkit import Svg, el, save, light, dark, pts, wave_path, path_poly, rounded_star_path

SIZES = {"plank": (200, 25), "box": (60, 60), "beam": (300, 30), "pillar": (30, 150)}
MAT = {
    "wood": ("#c8873f", "#6b3f17"),
    "stone": ("#a2a7ad", "#565b62"),
    "metal": ("#8ea3b8", "#415166"),
    "glass": ("#cdeefc", "#5f9dbf"),
}
SW = 1.6


def corner(w, h):
    return max(2.0, min(5.0, min(w, h) * 0.18))


def bevel(w, h, rx, op_hi=0.45, op_lo=0.22):
    i = SW + 1.2
    hi = "M%s %s L%s %s Q%s %s %s %s L%s %s" % (i, h - rx - i, i, rx + i, i, i, rx + i, i, w - rx - i, i)
    lo = "M%s %s L%s %s Q%s %s %s %s L%s %s" % (w - i, rx + i, w - i, h - rx - i, w - i, h - i, w - rx - i, h - i, rx + i, h - i)
    return [el("path", d=hi, fill="none", stroke="#ffffff", stroke_opacity=op_hi, stroke_width=1.4, stroke_linecap="round"),
            el("path", d=lo, fill="none", stroke="#000000", stroke_opacity=op_lo, stroke_width=1.4, stroke_linecap="round")]


def slab(s, w, h, base, outline, opacity=None):
    rx = corner(w, h)
    g = s.lin([(0, light(base, 0.25)), (1, dark(base, 0.15))], 0, 0, 0.35 if w > h else 1, 1 if w > h else 0.35)
    return rx, [el("rect", x=SW / 2, y=SW / 2, width=w - SW, height=h - SW, rx=rx, fill=g, fill_opacity=opacity)]


def outline_rect(w, h, rx, outline):
    return el("rect", x=SW / 2, y=SW / 2, width=w - SW, height=h - SW, rx=rx, fill="none", stroke=outline, stroke_width=SW)


def wood_grain(s, w, h, rnd, base):
    out = []
    horiz = w >= h
    L, T = (w, h) if horiz else (h, w)
    n = max(2, int(T / 8))
    for k in range(n):
        t = (k + 0.5) * T / n + rnd.uniform(-1.5, 1.5)
        amp = rnd.uniform(0.6, 1.8)
        per = rnd.uniform(40, 90)
        ph = rnd.uniform(0, 6)
        d = []
        steps = max(4, int(L / 10))
        x0 = rnd.uniform(4, L * 0.2)
        x1 = L - rnd.uniform(4, L * 0.2)
        for i in range(steps + 1):
            x = x0 + (x1 - x0) * i / steps
            y = t + amp * math.sin(2 * math.pi * x / per + ph)
            px, py = (x, y) if horiz else (y, x)
            d.append(("M" if i == 0 else "L") + "%.1f %.1f" % (px, py))
        out.append(el("path", d=" ".join(d), fill="none", stroke=dark(base, 0.35), stroke_opacity=0.45,
                      stroke_width=1.1, stroke_linecap="round"))
    if L > 80:
        kx = L * rnd.uniform(0.3, 0.7)
        kt = T * 0.5
        cx, cy = (kx, kt) if horiz else (kt, kx)
        rx_, ry_ = (5, min(3, T * 0.18)) if horiz else (min(3, T * 0.18), 5)
        out.append(el("ellipse", cx=cx, cy=cy, rx=rx_, ry=ry_, fill=dark(base, 0.25), fill_opacity=0.6,
                      stroke=dark(base, 0.45), stroke_width=0.8))
    return out


def crate_frame(s, w, h, base, outline):
    b = 7
    out = [el("rect", x=b, y=b, width=w - 2 * b, height=h - 2 * b, rx=1.5, fill=dark(base, 0.12), stroke=outline,
              stroke_width=1.1, stroke_opacity=0.8)]
    out.append(el("path", d="M%s %s L%s %s L%s %s L%s %s Z" % (b, h - b - 6, w - b - 6, b, w - b, b + 6, b + 6, h - b),
                  fill=s.lit(base, 0.18, 0.1), stroke=outline, stroke_width=1.1, stroke_opacity=0.8))
    for (x, y) in ((4, 4), (w - 4, 4), (4, h - 4), (w - 4, h - 4)):
        out.append(el("circle", cx=x, cy=y, r=1.4, fill=dark(base, 0.5)))
    return out


def stone_chips(s, w, h, rnd, base):
    out = []
    area = w * h
    n = max(3, int(area / 700))
    for _ in range(n):
        cx, cy = rnd.uniform(9, w - 9), rnd.uniform(7, h - 7)
        r = rnd.uniform(3.0, min(8, min(w, h) * 0.26))
        angs = sorted(i * 60 + rnd.uniform(-12, 12) for i in range(6))
        p = [(cx + r * math.cos(math.radians(a)) * rnd.uniform(0.75, 1.1),
              cy + r * math.sin(math.radians(a)) * rnd.uniform(0.6, 0.9)) for a in angs]
        out.append(el("polygon", points=pts(p), fill=light(base, 0.14), fill_opacity=0.9))
        # raised facet: lit on its upper-left edges, shaded on the lower-right ones
        out.append(el("polyline", points=pts(p[2:6]), fill="none", stroke="#ffffff", stroke_width=0.9, stroke_opacity=0.6,
                      stroke_linejoin="round"))
        out.append(el("polyline", points=pts(p[5:] + p[:3]), fill="none", stroke=dark(base, 0.35), stroke_width=0.9,
                      stroke_opacity=0.6, stroke_linejoin="round"))
    # a crack line
    horiz = w >= h
    L = w if horiz else h
    t0 = rnd.uniform(0.25, 0.6) * L
    d = []
    x, y = t0, 2.0
    T = h if horiz else w
    while y < T * 0.6:
        px, py = (x, y) if horiz else (y, x)
        d.append((px, py))
        x += rnd.uniform(-4, 4)
        y += rnd.uniform(3, 6)
    if len(d) > 1:
        out.append(el("polyline", points=pts(d), fill="none", stroke=dark(base, 0.45), stroke_width=1, stroke_linecap="round",
                      stroke_linejoin="round", stroke_opacity=0.7))
    return out


def rivet(x, y, r=2.3):
    return [el("circle", cx=x, cy=y, r=r, fill="#c7d2dc", stroke="#3a4758", stroke_width=0.9),
            el("circle", cx=x - r * 0.3, cy=y - r * 0.3, r=r * 0.4, fill="#ffffff", fill_opacity=0.8)]


def metal_details(s, w, h, base):
    out = []
    inset = 5.5
    out.append(el("rect", x=inset, y=inset, width=w - 2 * inset, height=h - 2 * inset, rx=1.5, fill="none",
                  stroke=dark(base, 0.35), stroke_width=0.9, stroke_opacity=0.6))
    cl = s.clip(el("rect", x=SW, y=SW, width=w - 2 * SW, height=h - 2 * SW, rx=corner(w, h)))
    sheen = el("path", d="M%s 0 L%s 0 L%s %s L%s %s Z" % (w * 0.18, w * 0.18 + 0.25 * max(w, h) * 0.2 + 8,
                                                         w * 0.18 + 8, h, w * 0.18 - 0.25 * max(w, h) * 0.2, h),
               fill="#ffffff", fill_opacity=0.22)
    out.append(el("g", [sheen], clip_path=cl))
    r = 2.1 if min(w, h) < 35 else 2.6
    t = min(w, h) / 2.0 if min(w, h) < 35 else 9
    if w >= h:
        n = max(2, int(w / 50) + 1)
        xs = [t + i * (w - 2 * t) / (n - 1) for i in range(n)]
        ys = [h / 2.0] if h < 35 else [t, h - t]
        for x in xs:
            for y in ys:
                out.extend(rivet(x, y, r))
    else:
        n = max(2, int(h / 50) + 1)
        ys = [t + i * (h - 2 * t) / (n - 1) for i in range(n)]
        for y in ys:
            out.extend(rivet(w / 2.0, y, r))
    return out


def glass_details(s, w, h):
    cl = s.clip(el("rect", x=SW, y=SW, width=w - 2 * SW, height=h - 2 * SW, rx=corner(w, h)))
    L = max(w, h)
    out = []
    for off, width, op in ((0.18, 0.08, 0.6), (0.3, 0.03, 0.5)):
        if w >= h:
            x = w * off
            out.append(el("path", d="M%s 0 L%s 0 L%s %s L%s %s Z" % (x + h * 0.6, x + h * 0.6 + L * width, x + L * width - h * 0.1, h, x - h * 0.1, h),
                          fill="#ffffff", fill_opacity=op))
        else:
            y = h * off
            out.append(el("path", d="M0 %s L%s %s L%s %s L0 %s Z" % (y + w * 0.6, w, y - w * 0.2, w, y - w * 0.2 + L * width, y + w * 0.6 + L * width),
                          fill="#ffffff", fill_opacity=op))
    res = [el("g", out, clip_path=cl)]
    res.append(el("rect", x=SW + 1.5, y=SW + 1.5, width=w - 2 * SW - 3, height=h - 2 * SW - 3, rx=max(1, corner(w, h) - 1.5),
                  fill="none", stroke="#ffffff", stroke_opacity=0.55, stroke_width=1))
    return res


def material_block(mat, kind):
    w, h = SIZES[kind]
    base, outline = MAT[mat]
    rnd = random.Random(hash((mat, kind)) & 0xffff if False else (len(mat) * 131 + len(kind) * 17 + w + h))
    s = Svg(w, h)
    rx, body = slab(s, w, h, base, outline, 0.6 if mat == "glass" else None)
    s.add(body)
    if mat == "wood":
        if kind == "box":
            s.add(crate_frame(s, w, h, base, outline))
        else:
            s.add(wood_grain(s, w, h, rnd, base))
            for (x, y) in ([(6, h / 2.0), (w - 6, h / 2.0)] if w > h else [(w / 2.0, 6), (w / 2.0, h - 6)]):
                s.add(el("circle", cx=x, cy=y, r=1.5, fill=dark(base, 0.5)))
        s.add(bevel(w, h, rx))
    elif mat == "stone":
        s.add(stone_chips(s, w, h, rnd, base))
        s.add(bevel(w, h, rx, 0.5, 0.25))
    elif mat == "metal":
        s.add(metal_details(s, w, h, base))
        s.add(bevel(w, h, rx, 0.55, 0.25))
    else:
        s.add(glass_details(s, w, h))
    s.add(outline_rect(w, h, rx, outline))
    desc = {
        "wood": "warm wood with grain" if kind != "box" else "wooden crate with a diagonal brace",
        "stone": "grey stone with chips and a crack",
        "metal": "cool steel with rivets and a sheen",
        "glass": "pale translucent ice/glass with highlight streaks",
    }[mat]
    save(s, "blocks", "%s_%s" % (mat, kind), "%s %s (%dx%d): %s" % (mat.capitalize(), kind, w, h, desc))


# ---------------------------------------------------------------- bricks

def brick(name, cracked):
    w, h = 100, 50
    s = Svg(w, h)
    mortar = "#cdbb9c"
    s.add(el("rect", x=SW / 2, y=SW / 2, width=w - SW, height=h - SW, rx=4, fill=s.lit(mortar, 0.15, 0.15)))
    rows = 3
    rh = (h - 2 * SW) / rows
    red = "#c4482f"
    rnd = random.Random(7 if cracked else 3)
    cl = s.clip(el("rect", x=SW, y=SW, width=w - 2 * SW, height=h - 2 * SW, rx=3.5))
    bricks = []
    for r in range(rows):
        y = SW + r * rh + 1
        off = 0 if r % 2 == 0 else -16
        x = SW + off + 1
        bw = 32
        while x < w:
            col = red if rnd.random() > 0.3 else dark(red, 0.08)
            g = s.lin([(0, light(col, 0.2)), (1, dark(col, 0.2))], 0, 0, 0.3, 1)
            bricks.append(el("rect", x=x, y=y, width=bw - 2, height=rh - 2, rx=2, fill=g, stroke=dark(red, 0.45),
                             stroke_width=0.8))
            bricks.append(el("line", x1=x + 2, y1=y + 1.5, x2=x + bw - 5, y2=y + 1.5, stroke="#ffffff", stroke_opacity=0.35,
                             stroke_width=1, stroke_linecap="round"))
            x += bw
    s.add(el("g", bricks, clip_path=cl))
    if cracked:
        crack = [(30, 1), (36, 12), (31, 20), (42, 28), (39, 38), (47, 49)]
        crack2 = [(36, 12), (50, 15), (58, 11)]
        crack3 = [(42, 28), (56, 32), (66, 29), (72, 36)]
        for c in (crack, crack2, crack3):
            s.add(el("polyline", points=pts(c), fill="none", stroke="#3a1a12", stroke_width=2, stroke_linejoin="round", stroke_linecap="round"))
            s.add(el("polyline", points=pts([(x + 0.9, y + 0.9) for x, y in c]), fill="none", stroke="#f0c0a0", stroke_opacity=0.6,
                     stroke_width=0.8, stroke_linejoin="round"))
        # chipped corner
        s.add(el("path", d="M84 %s L100 %s L100 33 Q92 36 88 42 Z" % (h, h), fill="#000000", fill_opacity=0))
        s.add(el("polygon", points=pts([(w - SW / 2, 32), (w - SW / 2, h - 4), (w - 4, h - SW / 2), (86, h - SW / 2), (90, 41)]),
                 fill=mortar, stroke=dark(red, 0.45), stroke_width=1))
        for (x, y) in ((20, 8), (64, 40), (80, 18)):
            s.add(el("polygon", points=pts([(x, y), (x + 4, y + 1), (x + 2, y + 4)]), fill="#3a1a12", fill_opacity=0.7))
    s.add(el("rect", x=SW / 2, y=SW / 2, width=w - SW, height=h - SW, rx=4, fill="none", stroke="#5a2418", stroke_width=SW))
    save(s, "blocks", name, "Red brick block (100x50)" + (", cracked and chipped: it has been hit" if cracked else ", full health"))


def crate_explosive():
    w = h = 60
    s = Svg(w, h)
    base, outline = "#c0392b", "#5e160f"
    rx = corner(w, h)
    s.add(el("rect", x=SW / 2, y=SW / 2, width=w - SW, height=h - SW, rx=rx, fill=s.lit(base)))
    cl = s.clip(el("rect", x=SW, y=SW, width=w - 2 * SW, height=h - 2 * SW, rx=rx))
    stripes = [el("rect", x=0, y=0, width=w, height=9, fill="#ffcf2e"), el("rect", x=0, y=h - 9, width=w, height=9, fill="#ffcf2e")]
    for i in range(-2, 10):
        x = i * 9
        for y0 in (0, h - 9):
            stripes.append(el("polygon", points=pts([(x, y0 + 9), (x + 4.5, y0 + 9), (x + 9 + 4.5, y0), (x + 9, y0)]), fill="#2b2b2b"))
    s.add(el("g", stripes, clip_path=cl))
    s.add(el("line", x1=0, y1=9, x2=w, y2=9, stroke=outline, stroke_width=1))
    s.add(el("line", x1=0, y1=h - 9, x2=w, y2=h - 9, stroke=outline, stroke_width=1))
    # warning diamond with a burst
    s.add(el("polygon", points=pts([(30, 13), (47, 30), (30, 47), (13, 30)]), fill=s.lit("#ffd84a", 0.2, 0.1),
             stroke="#2b2b2b", stroke_width=1.6, stroke_linejoin="round"))
    s.add(el("path", d=rounded_star_path(30, 31, 10, 4.5, 8, -90, 0.05), fill="#e8491c", stroke="#7a1c08", stroke_width=0.9))
    s.add(el("circle", cx=30, cy=31, r=3, fill="#ffe27a"))
    for (x, y) in ((5, 14.5), (55, 14.5), (5, 45.5), (55, 45.5)):
        s.add(el("circle", cx=x, cy=y, r=1.5, fill=dark(base, 0.5)))
    s.add(bevel(w, h, rx))
    s.add(outline_rect(w, h, rx, outline))
    save(s, "blocks", "crate_explosive", "Red explosive crate with yellow/black hazard stripes and a burst sign")


def platform():
    w, h = 300, 40
    s = Svg(w, h)
    rock = "#9a8470"
    under = ("M4 12 L296 12 Q298 20 288 24 L262 28 L246 35 L220 31 L196 38 L168 33 L140 39 L112 33 L86 37 "
             "L62 31 L40 34 L20 27 L8 23 Q2 18 4 12 Z")
    s.add(el("path", d=under, fill=s.lin([(0, light(rock, 0.1)), (1, dark(rock, 0.35))]), stroke=dark(rock, 0.5),
             stroke_width=SW, stroke_linejoin="round"))
    for (x, y, r) in ((40, 22, 4), (100, 26, 5), (160, 22, 3.5), (210, 27, 4.5), (260, 20, 3.5)):
        s.add(el("ellipse", cx=x, cy=y, rx=r * 1.6, ry=r, fill=dark(rock, 0.18), fill_opacity=0.6))
        s.add(el("path", d="M%s %s q%s -%s %s 0" % (x - r * 1.4, y - 0.5, r * 1.4, r * 0.9, r * 2.8), fill="none",
                 stroke=light(rock, 0.35), stroke_width=1, stroke_opacity=0.7))
    grass = "#6cbf4a"
    top = "M3 3.5 Q3 1 6 1 L294 1 Q297 1 297 3.5 L297 12 "
    for i in range(30, 0, -1):
        x = i * 10 - 3
        top += "Q%s 18 %s 12 " % (x + 5 - 3, x - 3 + 0.0) if False else "Q%s 17.5 %s 12 " % (x - 2, x - 7)
    top += "L3 12 Z"
    s.add(el("path", d=top, fill=s.lin([(0, light(grass, 0.25)), (1, dark(grass, 0.15))]), stroke=dark(grass, 0.5),
             stroke_width=SW, stroke_linejoin="round"))
    s.add(el("line", x1=8, y1=3.5, x2=292, y2=3.5, stroke="#ffffff", stroke_opacity=0.4, stroke_width=1.2, stroke_linecap="round"))
    save(s, "blocks", "platform", "Floating rock ledge with a grass top (300x40)")


def ground_tile():
    w, h = 400, 100
    s = Svg(w, h)
    earth = "#8a5a34"
    s.add(el("rect", x=0, y=10, width=w, height=h - 10, fill=s.lin([(0, earth), (1, dark(earth, 0.35))])))
    rnd = random.Random(11)
    for _ in range(22):
        x, y = rnd.uniform(10, w - 10), rnd.uniform(34, h - 8)
        r = rnd.uniform(2, 5)
        s.add(el("ellipse", cx=x, cy=y, rx=r * 1.4, ry=r, fill=light(earth, 0.18) if rnd.random() > 0.4 else dark(earth, 0.25),
                 fill_opacity=0.7))
    for y in (52, 76):
        s.add(el("path", d=wave_path(0, w, y, 2, 100, y + 3, 0.5, 10).split(" L%s %s" % (w, y + 3))[0],
                 fill="none", stroke=dark(earth, 0.2), stroke_opacity=0.5, stroke_width=1.2))
    grass = "#6cbf4a"
    # periodic edge: period 50 divides the tile width so tiles meet seamlessly
    s.add(el("path", d=wave_path(0, w, 22, 3.5, 50, 0, 0, 5), fill=s.lin([(0, light(grass, 0.2)), (1, dark(grass, 0.15))])))
    s.add(el("path", d=wave_path(0, w, 22, 3.5, 50, 0, 0, 5).split(" L%s 0" % w)[0], fill="none", stroke=dark(grass, 0.45), stroke_width=SW))
    for i in range(16):
        x = 12.5 + i * 25
        s.add(el("path", d="M%s 6 l2 -5 l2 5 M%s 6 l3 -4" % (x, x + 3), fill="none", stroke=dark(grass, 0.2),
                 stroke_width=1.2, stroke_linecap="round"))
    s.add(el("rect", x=0, y=0, width=w, height=2.5, fill="#ffffff", fill_opacity=0.3))
    save(s, "blocks", "ground_tile", "Grass over earth (400x100); the edges match so it tiles left-right")


def ground_soil():
    # deep earth under the ground tile, down to the widest zoom's lowest view; its colour is the
    # ground tile's bottom edge, and nothing crosses its edges, so it tiles both ways
    w, h = 400, 400
    s = Svg(w, h)
    earth = dark("#8a5a34", 0.35)
    s.add(el("rect", x=0, y=0, width=w, height=h, fill=earth))
    for y, t, op in ((70, -0.14, 0.55), (190, 0.12, 0.5), (300, -0.14, 0.55)):
        s.add(el("path", d=wave_path(0, w, y, 6, 200, y + 6, 0, 10).split(" L%s %s" % (w, y + 6))[0], fill="none",
                 stroke=dark(earth, -t) if t < 0 else light(earth, t), stroke_opacity=op, stroke_width=9))
    rnd = random.Random(12)
    for _ in range(46):
        r = rnd.uniform(2.5, 7.5)
        tone = rnd.choice((light(earth, 0.22), dark(earth, 0.22), light(earth, 0.1)))
        s.add(el("ellipse", cx=rnd.uniform(12, w - 12), cy=rnd.uniform(12, h - 12), rx=r, ry=r * rnd.uniform(0.6, 0.8),
                 fill=tone, fill_opacity=0.75))
    for _ in range(6):
        x, y, r = rnd.uniform(30, w - 30), rnd.uniform(30, h - 30), rnd.uniform(9, 14)
        s.add(el("ellipse", cx=x, cy=y, rx=r, ry=r * 0.7, fill="#80786e", stroke="#4a4038", stroke_width=1.5))
        s.add(el("ellipse", cx=x - r * 0.3, cy=y - r * 0.25, rx=r * 0.35, ry=r * 0.2, fill="#ffffff", fill_opacity=0.25))
    save(s, "blocks", "ground_soil", "Deep earth with pebbles and stones (400x400), tiles both ways under the ground tile")


def water_tile():
    w, h = 400, 100
    s = Svg(w, h)
    blue = "#3a9ad9"
    body = wave_path(0, w, 8, 4, 100, h, 0, 5)
    s.add(el("path", d=body, fill=s.lin([(0, light(blue, 0.25)), (1, dark(blue, 0.35))]), fill_opacity=0.68))
    s.add(el("path", d=body.split(" L%s %s" % (w, h))[0], fill="none", stroke="#eaf7ff", stroke_width=2.2,
             stroke_opacity=0.9, stroke_linecap="round"))
    for (x, y, l) in ((30, 30, 40), (140, 44, 30), (230, 28, 50), (330, 50, 36), (80, 66, 28), (280, 76, 34)):
        s.add(el("line", x1=x, y1=y, x2=x + l, y2=y, stroke="#ffffff", stroke_opacity=0.35, stroke_width=2, stroke_linecap="round"))
    save(s, "blocks", "water_tile", "Translucent blue water with a wavy foam top (400x100), tiles left-right")


def build():
    for mat in MAT:
        for kind in SIZES:
            material_block(mat, kind)
    brick("brick", False)
    brick("brick_cracked", True)
    crate_explosive()
    platform()
    ground_tile()
    ground_soil()
    water_tile()
