"""World backgrounds (far, mid, near layers, 1600x900) and world cards (400x300).

Backgrounds are hazier and lower in contrast than the play pieces so the ball,
the bottles and the aiming dots stay readable on top of them.
"""
import math
import random
from svgkit import Svg, el, save, light, dark, mix, pts, hill_path, wave_path, path_poly, star_points, rounded_star_path

W, H = 1600, 900


def soft_edge(col, op=0.45, w=2.2):
    return dict(stroke=dark(col, 0.22), stroke_opacity=op, stroke_width=w, stroke_linejoin="round")


def sky(s, top, bottom):
    return el("rect", x=0, y=0, width=W, height=H, fill=s.lin([(0, top), (1, bottom)]))


def sun(s, x, y, r, col):
    halo = s.rad([(0, col, 0.55), (0.45, col, 0.2), (1, col, 0)])
    return [el("circle", cx=x, cy=y, r=r * 3, fill=halo),
            el("circle", cx=x, cy=y, r=r, fill=s.lin([(0, light(col, 0.5)), (1, col)], 0, 0, 1, 1))]


def cloud_shape(x, y, sc, col, op):
    blobs = [(-60, 10, 34), (-20, -10, 46), (30, -4, 40), (70, 12, 28), (0, 18, 30)]
    return el("g", [el("circle", cx=x + bx * sc, cy=y + by * sc, r=r * sc) for bx, by, r in blobs], fill=col, fill_opacity=op)


def ridge(s, points, col, bottom=H, top_light=0.12, edge=True):
    d = hill_path(points, bottom, points[0][0], points[-1][0])
    g = s.lin([(0, light(col, top_light)), (1, dark(col, 0.12))], 0, 0, 0, 1)
    attrs = soft_edge(col) if edge else {}
    return el("path", d=d, fill=g, **attrs)


def round_tree(s, x, y, r, leaf, trunk="#8a6a4a"):
    return [el("rect", x=x - r * 0.14, y=y - r * 0.2, width=r * 0.28, height=r * 0.9, rx=r * 0.08, fill=trunk, **soft_edge(trunk)),
            el("circle", cx=x, cy=y - r * 0.6, r=r, fill=s.ball_grad(leaf, 0.18, 0.15), **soft_edge(leaf)),
            el("circle", cx=x - r * 0.55, cy=y - r * 0.25, r=r * 0.62, fill=s.ball_grad(leaf, 0.18, 0.15), **soft_edge(leaf))]


def pine(s, x, y, h, col, snow=False):
    w = h * 0.42
    out = [el("rect", x=x - h * 0.04, y=y - h * 0.12, width=h * 0.08, height=h * 0.14, fill="#6a5a4a")]
    for k in range(3):
        t = y - h * 0.1 - k * h * 0.26
        ww = w * (1 - k * 0.24)
        p = [(x - ww, t), (x, t - h * 0.42), (x + ww, t)]
        out.append(el("path", d="M%.1f %.1f Q%.1f %.1f %.1f %.1f L%.1f %.1f Z" % (p[0][0], p[0][1], x, t + h * 0.05, p[2][0], p[2][1], x, p[1][1]),
                      fill=s.lin([(0, light(col, 0.15)), (1, dark(col, 0.1))], 0, 0, 1, 0.3), **soft_edge(col)))
        if snow:
            out.append(el("path", d="M%.1f %.1f L%.1f %.1f L%.1f %.1f Q%.1f %.1f %.1f %.1f Z" % (
                x - ww * 0.45, t - h * 0.23, x, t - h * 0.42, x + ww * 0.45, t - h * 0.23, x, t - h * 0.18, x - ww * 0.45, t - h * 0.23),
                fill="#f6fafe", fill_opacity=0.95))
    return out


# ---------------------------------------------------------------- world 0: meadow

def w0_far(s):
    out = [sky(s, "#8ccbee", "#e6f5fb")]
    out += sun(s, 1300, 170, 70, "#fff1a8")
    for (x, y, sc) in ((260, 180, 1.2), (700, 120, 0.9), (1050, 230, 1.1)):
        out.append(cloud_shape(x, y, sc, "#ffffff", 0.7))
    out.append(ridge(s, [(0, 600), (250, 540), (520, 590), (820, 520), (1120, 580), (1400, 530), (1600, 570)], "#a9cdbb", edge=False))
    out.append(ridge(s, [(0, 660), (300, 620), (640, 650), (980, 610), (1300, 650), (1600, 620)], "#9cc6a4", edge=False))
    return out


def w0_mid(s):
    out = [ridge(s, [(0, 720), (260, 660), (560, 700), (900, 640), (1200, 690), (1600, 650)], "#8fc27a")]
    # barn and silo on the right hill
    barn = "#c77a68"
    bx, by = 1080, 665
    out.append(el("rect", x=bx + 150, y=by - 150, width=56, height=160, rx=26, fill=s.lit("#c9c2b8", 0.15, 0.12), **soft_edge("#c9c2b8")))
    out.append(el("path", d="M%s %s L%s %s L%s %s L%s %s L%s %s Z" % (bx, by, bx, by - 80, bx + 70, by - 130, bx + 140, by - 80, bx + 140, by),
                  fill=s.lit(barn, 0.15, 0.12), **soft_edge(barn)))
    out.append(el("path", d="M%s %s L%s %s L%s %s" % (bx - 8, by - 76, bx + 70, by - 136, bx + 148, by - 76), fill="none",
                  stroke="#f4ede4", stroke_width=9, stroke_linecap="round", stroke_linejoin="round"))
    out.append(el("rect", x=bx + 46, y=by - 62, width=48, height=62, fill="#f4ede4", fill_opacity=0.9))
    out.append(el("path", d="M%s %s L%s %s M%s %s L%s %s" % (bx + 50, by - 58, bx + 90, by - 4, bx + 90, by - 58, bx + 50, by - 4),
                  stroke=barn, stroke_width=5))
    # windmill on the left
    wx, wy = 300, 668
    out.append(el("path", d="M%s %s L%s %s L%s %s L%s %s Z" % (wx - 30, wy, wx - 16, wy - 150, wx + 16, wy - 150, wx + 30, wy),
                  fill=s.lit("#e8e0d0", 0.1, 0.12), **soft_edge("#e8e0d0")))
    for a in (20, 110, 200, 290):
        r = math.radians(a)
        ex, ey = wx + 110 * math.cos(r), wy - 150 + 110 * math.sin(r)
        px, py = -math.sin(r) * 12, math.cos(r) * 12
        out.append(el("polygon", points=pts([(wx, wy - 150), (ex, ey), (ex + px * 2, ey + py * 2), (wx + px * 0.8, wy - 150 + py * 0.8)]),
                      fill="#d6cbb8", **soft_edge("#d6cbb8")))
    out.append(el("circle", cx=wx, cy=wy - 150, r=10, fill="#8a7a6a"))
    for (x, y, r) in ((520, 700, 46), (620, 690, 34), (860, 650, 40), (1420, 666, 50), (1520, 662, 36)):
        out += round_tree(s, x, y, r, "#6faa62")
    # fence along the hill
    for i in range(18):
        x = 640 + i * 24
        out.append(el("rect", x=x, y=700 - 8 * math.sin(i / 3.0), width=6, height=34, rx=2, fill="#d8c8a8", fill_opacity=0.9))
    out.append(el("path", d="M636 712 Q850 690 1072 716", fill="none", stroke="#d8c8a8", stroke_width=5, stroke_opacity=0.9))
    return out


def near_strip(s, col, y0=800, amp=14):
    return el("path", d=wave_path(0, W, y0, amp, 400, H, 0.6, 20), fill=s.lin([(0, light(col, 0.12)), (1, dark(col, 0.18))]),
              **soft_edge(col, 0.55, 2.5))


def w0_near(s):
    out = [near_strip(s, "#6faa52", 818)]
    rnd = random.Random(2)
    for i in range(40):
        x = 20 + i * 40 + rnd.uniform(-10, 10)
        y = 840 + rnd.uniform(0, 50)
        out.append(el("path", d="M%.0f %.0f q-4 -22 -12 -30 M%.0f %.0f q2 -26 0 -36 M%.0f %.0f q6 -20 14 -26" % (x, y, x, y, x, y),
                      fill="none", stroke="#4e8a3a", stroke_width=3, stroke_linecap="round", stroke_opacity=0.8))
        if i % 3 == 0:
            col = ("#f6f0f0", "#f2d24a", "#e88aa8")[i % 9 // 3]
            out.append(el("path", d=rounded_star_path(x + 14, y - 20, 8, 4, 5, -90, 0.3), fill=col, **soft_edge(col, 0.5, 1.5)))
            out.append(el("circle", cx=x + 14, cy=y - 20, r=3, fill="#e8a82a"))
    return out


# ---------------------------------------------------------------- world 1: seaside

def w1_far(s):
    out = [sky(s, "#86c6e8", "#f4eadb")]
    out += sun(s, 320, 200, 64, "#fff0b8")
    for (x, y, sc) in ((900, 150, 1.0), (1350, 240, 0.8)):
        out.append(cloud_shape(x, y, sc, "#ffffff", 0.7))
    out.append(ridge(s, [(1000, 560), (1140, 520), (1300, 540), (1420, 560)], "#9cb8b4", bottom=562, edge=False))
    out.append(el("rect", x=1180, y=440, width=22, height=90, fill="#f0ece4"))
    out.append(el("rect", x=1180, y=466, width=22, height=14, fill="#d88a80"))
    out.append(el("rect", x=1180, y=496, width=22, height=14, fill="#d88a80"))
    out.append(el("path", d="M1176 440 L1191 420 L1206 440 Z", fill="#d88a80"))
    out.append(el("rect", x=0, y=560, width=W, height=H - 560, fill=s.lin([(0, "#8ec6d6"), (1, "#5e9eb8")])))
    for (x, y, l) in ((120, 600, 160), (500, 640, 120), (820, 610, 200), (1250, 660, 150), (300, 700, 180), (1000, 720, 140)):
        out.append(el("line", x1=x, y1=y, x2=x + l, y2=y, stroke="#ffffff", stroke_opacity=0.35, stroke_width=3, stroke_linecap="round"))
    out.append(el("path", d="M680 545 L720 545 L712 556 L688 556 Z", fill="#8a7a6a"))
    out.append(el("path", d="M700 544 L700 492 L724 540 Z", fill="#f4f0e8"))
    return out


def w1_mid(s):
    sand = "#e6d2a4"
    out = [ridge(s, [(0, 720), (300, 690), (640, 730), (1000, 700), (1300, 740), (1600, 710)], sand)]
    wood = "#a88a6a"
    out.append(el("rect", x=880, y=610, width=720, height=18, rx=4, fill=s.lit(wood, 0.15, 0.12), **soft_edge(wood)))
    for x in range(900, 1600, 80):
        out.append(el("rect", x=x, y=626, width=14, height=110, fill=dark(wood, 0.1), **soft_edge(wood)))
        out.append(el("rect", x=x, y=572, width=8, height=40, fill=wood))
    out.append(el("line", x1=880, y1=582, x2=1600, y2=582, stroke=wood, stroke_width=6))
    # beach huts
    for x, col in ((150, "#d89a8a"), (260, "#8ab6d0"), (370, "#e0c27a")):
        out.append(el("path", d="M%s 700 L%s 620 L%s 590 L%s 620 L%s 700 Z" % (x, x, x + 45, x + 90, x + 90), fill=s.lit(col, 0.15, 0.12), **soft_edge(col)))
        out.append(el("rect", x=x + 30, y=640, width=30, height=60, fill=dark(col, 0.2)))
    # palm
    px, py = 640, 720
    out.append(el("path", d="M%s %s Q%s %s %s %s" % (px, py, px + 30, py - 110, px + 10, py - 220), fill="none", stroke="#a08060", stroke_width=16,
                  stroke_linecap="round"))
    for a in (-160, -120, -60, -20, 20):
        r = math.radians(a)
        ex, ey = px + 10 + 110 * math.cos(r), py - 220 + 60 * math.sin(r) + 30
        out.append(el("path", d="M%s %s Q%s %s %s %s" % (px + 10, py - 220, (px + 10 + ex) / 2, py - 250, ex, ey), fill="none",
                      stroke="#6aa86a", stroke_width=18, stroke_linecap="round"))
    return out


def w1_near(s):
    out = [near_strip(s, "#e0c48c", 826, 10)]
    rnd = random.Random(4)
    for i in range(14):
        x = 60 + i * 110 + rnd.uniform(-20, 20)
        y = 860 + rnd.uniform(0, 24)
        if i % 3 == 0:
            out.append(el("path", d=rounded_star_path(x, y, 16, 7, 5, -90, 0.3), fill="#e89a6a", **soft_edge("#e89a6a", 0.6, 1.8)))
        elif i % 3 == 1:
            out.append(el("path", d="M%s %s a14 12 0 0 1 28 0 Z" % (x - 14, y), fill="#f4e6da", **soft_edge("#f4e6da", 0.6, 1.8)))
        else:
            out.append(el("path", d="M%.0f %.0f q-6 -30 -20 -44 M%.0f %.0f q0 -34 4 -50 M%.0f %.0f q10 -26 22 -36" % (x, y, x, y, x, y),
                          fill="none", stroke="#9aa86a", stroke_width=4, stroke_linecap="round"))
    return out


# ---------------------------------------------------------------- world 2: desert canyon

def mesa(s, x0, x1, top, bottom, col, bands=True):
    d = "M%s %s L%s %s Q%s %s %s %s L%s %s Q%s %s %s %s L%s %s Z" % (
        x0, bottom, x0 + 30, top + 30, x0 + 36, top, x0 + 70, top, x1 - 70, top, x1 - 36, top, x1 - 30, top + 30, x1, bottom)
    out = [el("path", d=d, fill=s.lin([(0, light(col, 0.12)), (1, dark(col, 0.1))], 0, 0, 1, 0.4), **soft_edge(col))]
    if bands:
        cl = s.clip(el("path", d=d))
        g = [el("rect", x=x0, y=top + k * (bottom - top) / 5.0 + 12, width=x1 - x0, height=8, fill=dark(col, 0.12), fill_opacity=0.5)
             for k in range(5)]
        out.append(el("g", g, clip_path=cl))
    return out


def cactus(s, x, y, h, col="#6f9a5a"):
    out = [el("rect", x=x - h * 0.09, y=y - h, width=h * 0.18, height=h, rx=h * 0.09, fill=s.lit(col, 0.15, 0.12), **soft_edge(col))]
    out.append(el("path", d="M%s %s Q%s %s %s %s L%s %s" % (x - h * 0.09, y - h * 0.45, x - h * 0.3, y - h * 0.45, x - h * 0.3, y - h * 0.62,
                                                        x - h * 0.3, y - h * 0.75), fill="none", stroke=col, stroke_width=h * 0.12, stroke_linecap="round"))
    out.append(el("path", d="M%s %s Q%s %s %s %s L%s %s" % (x + h * 0.09, y - h * 0.3, x + h * 0.28, y - h * 0.3, x + h * 0.28, y - h * 0.48,
                                                        x + h * 0.28, y - h * 0.62), fill="none", stroke=col, stroke_width=h * 0.12, stroke_linecap="round"))
    return out


def w2_far(s):
    out = [sky(s, "#f2b98a", "#fbe9c8")]
    out += sun(s, 1150, 260, 90, "#fff4c8")
    out += mesa(s, 80, 520, 470, 660, "#d0a49a", False)
    out += mesa(s, 900, 1500, 430, 660, "#c89c98", False)
    out.append(ridge(s, [(0, 640), (400, 620), (800, 650), (1200, 610), (1600, 640)], "#e2b890", edge=False))
    return out


def w2_mid(s):
    out = []
    out += mesa(s, -40, 380, 520, 900, "#c98a5e")
    out += mesa(s, 1180, 1660, 480, 900, "#c4845a")
    # natural arch
    arch = "M560 720 L580 600 Q600 560 680 560 L820 560 Q900 560 910 610 L930 720 L870 720 Q860 630 745 630 Q640 630 630 720 Z"
    out.append(el("path", d=arch, fill=s.lin([(0, "#d69a6a"), (1, "#b87a50")], 0, 0, 1, 0.4), **soft_edge("#c98a5e")))
    out.append(ridge(s, [(0, 740), (400, 720), (800, 740), (1200, 715), (1600, 735)], "#dcae7e"))
    for (x, h) in ((440, 120), (1000, 90), (1120, 140)):
        out += cactus(s, x, 735, h)
    return out


def w2_near(s):
    out = [near_strip(s, "#d6a270", 822, 12)]
    for (x, y, rx, ry) in ((140, 850, 70, 36), (620, 870, 50, 26), (1320, 846, 80, 40), (1500, 880, 40, 20)):
        out.append(el("ellipse", cx=x, cy=y, rx=rx, ry=ry, fill=s.ball_grad("#b8866a", 0.15, 0.15), **soft_edge("#b8866a")))
    out += cactus(s, 900, 880, 110, "#5f8a4e")
    for x in (320, 1060):
        out.append(el("circle", cx=x, cy=860, r=24, fill="none", stroke="#a88a5a", stroke_width=3, stroke_dasharray="10 6"))
        out.append(el("circle", cx=x, cy=860, r=14, fill="none", stroke="#a88a5a", stroke_width=2.5, stroke_dasharray="8 5"))
    return out


# ---------------------------------------------------------------- world 3: snowy mountain

def peak(s, x, top, half, base, col):
    d = "M%s %s L%s %s Q%s %s %s %s L%s %s Z" % (x - half, base, x - 12, top + 10, x, top - 4, x + 12, top + 10, x + half, base)
    cap = "M%s %s L%s %s Q%s %s %s %s L%s %s L%s %s L%s %s L%s %s Z" % (
        x - half * 0.3, top + (base - top) * 0.3, x - 12, top + 10, x, top - 4, x + 12, top + 10,
        x + half * 0.3, top + (base - top) * 0.3, x + half * 0.12, top + (base - top) * 0.24, x, top + (base - top) * 0.33,
        x - half * 0.14, top + (base - top) * 0.25)
    return [el("path", d=d, fill=s.lin([(0, light(col, 0.15)), (1, dark(col, 0.12))], 0, 0, 1, 0.3), **soft_edge(col)),
            el("path", d=cap, fill="#f6fafe", fill_opacity=0.95)]


def w3_far(s):
    out = [sky(s, "#a6c8e8", "#eef4fa")]
    out += sun(s, 260, 170, 56, "#fffbe8")
    out += peak(s, 480, 300, 420, 700, "#aebccf")
    out += peak(s, 1120, 240, 480, 700, "#a4b4ca")
    out += peak(s, 820, 380, 300, 700, "#b8c4d6")
    out.append(ridge(s, [(0, 660), (400, 640), (800, 670), (1200, 630), (1600, 660)], "#dfe8f2", edge=False))
    return out


def w3_mid(s):
    out = [ridge(s, [(0, 730), (300, 690), (700, 720), (1100, 680), (1600, 710)], "#e8eef6")]
    for (x, y, h) in ((90, 720, 150), (180, 710, 120), (1250, 690, 170), (1350, 696, 130), (1460, 704, 160), (560, 716, 110)):
        out += pine(s, x, y, h, "#5e8a82", True)
    # cabin
    cx, cy = 820, 705
    out.append(el("rect", x=cx, y=cy - 70, width=130, height=70, fill=s.lit("#a07a5a", 0.15, 0.1), **soft_edge("#a07a5a")))
    out.append(el("path", d="M%s %s L%s %s L%s %s Z" % (cx - 16, cy - 66, cx + 65, cy - 130, cx + 146, cy - 66), fill="#f6fafe",
                  **soft_edge("#c4d0e0")))
    out.append(el("rect", x=cx + 20, y=cy - 52, width=30, height=26, rx=3, fill="#ffd88a"))
    out.append(el("rect", x=cx + 80, y=cy - 50, width=30, height=50, rx=3, fill="#7a5a3e"))
    out.append(el("rect", x=cx + 98, y=cy - 150, width=16, height=40, fill="#8a7a72"))
    return out


def w3_near(s):
    out = [near_strip(s, "#f0f5fa", 812, 16)]
    out[0] = el("path", d=wave_path(0, W, 812, 16, 400, H, 0.6, 20), fill=s.lin([(0, "#ffffff"), (1, "#cdd9e6")]), **soft_edge("#b8c8da", 0.6, 2.5))
    for (x, h) in ((60, 150), (1540, 170), (1440, 110)):
        out += pine(s, x, 880, h, "#4e7a72", True)
    for (x, y) in ((380, 850), (720, 870), (1100, 846)):
        out.append(el("ellipse", cx=x, cy=y, rx=60, ry=16, fill="#dfe8f2", **soft_edge("#b8c8da", 0.5)))
    return out


# ---------------------------------------------------------------- world 4: night city

def w4_far(s):
    out = [sky(s, "#141a36", "#3e3a6e")]
    rnd = random.Random(9)
    for _ in range(90):
        x, y = rnd.uniform(0, W), rnd.uniform(0, 520)
        out.append(el("circle", cx=x, cy=y, r=rnd.uniform(1, 2.6), fill="#ffffff", fill_opacity=rnd.uniform(0.3, 0.8)))
    out += sun(s, 1320, 160, 54, "#f2ecd0")
    out.append(el("circle", cx=1300, cy=150, r=12, fill="#d8d0b8", fill_opacity=0.7))
    out.append(el("circle", cx=1338, cy=178, r=8, fill="#d8d0b8", fill_opacity=0.7))
    x = 0
    while x < W:
        w = rnd.uniform(60, 130)
        h = rnd.uniform(140, 320)
        out.append(el("rect", x=x, y=700 - h, width=w + 2, height=h + 200, fill="#2c3058"))
        for wy in range(int(700 - h + 20), 690, 28):
            for wx in range(int(x + 12), int(x + w - 12), 22):
                if rnd.random() < 0.22:
                    out.append(el("rect", x=wx, y=wy, width=8, height=12, fill="#8a86b8", fill_opacity=0.6))
        x += w
    return out


def neon(col, d, width=6):
    return [el("path", d=d, fill="none", stroke=col, stroke_opacity=0.3, stroke_width=width * 3, stroke_linecap="round", stroke_linejoin="round"),
            el("path", d=d, fill="none", stroke=col, stroke_width=width, stroke_linecap="round", stroke_linejoin="round"),
            el("path", d=d, fill="none", stroke="#ffffff", stroke_opacity=0.7, stroke_width=width * 0.35, stroke_linecap="round", stroke_linejoin="round")]


def w4_mid(s):
    out = []
    rnd = random.Random(12)
    blocks = [(0, 170, 420), (170, 150, 520), (320, 200, 380), (560, 140, 460), (700, 180, 560), (1000, 160, 420), (1160, 220, 500), (1380, 220, 440)]
    for (x, w, top) in blocks:
        col = "#3a3f6e"
        out.append(el("rect", x=x, y=top, width=w, height=H - top, fill=s.lin([(0, light(col, 0.08)), (1, dark(col, 0.2))]), **soft_edge(col, 0.6)))
        for wy in range(top + 24, 860, 40):
            for wx in range(x + 16, x + w - 24, 34):
                if rnd.random() < 0.4:
                    out.append(el("rect", x=wx, y=wy, width=16, height=22, rx=2, fill="#f2cf7a", fill_opacity=rnd.uniform(0.45, 0.8)))
    out += neon("#ff5aa8", "M240 600 C240 570 280 566 280 596 C280 566 320 570 320 600 C320 630 280 650 280 660 C280 650 240 630 240 600 Z")
    out += neon("#4ae0f0", "M740 640 L840 640 L840 620 L880 660 L840 700 L840 680 L740 680 Z")
    out += neon("#ffd24a", rounded_star_path(1270, 600, 44, 20, 5, -90, 0.15))
    out += neon("#9a7aff", "M1040 520 L1100 520 M1040 545 L1120 545 M1040 570 L1080 570", 5)
    return out


def w4_near(s):
    out = [el("rect", x=0, y=820, width=W, height=80, fill=s.lin([(0, "#2a2d50"), (1, "#1a1c36")]), **soft_edge("#2a2d50", 0.6))]
    for x in range(0, W + 1, 60):
        out.append(el("rect", x=x, y=770, width=8, height=52, fill="#4a4e7a"))
    out.append(el("rect", x=0, y=766, width=W, height=10, rx=4, fill="#5a5e8a"))
    out += neon("#4ae0f0", "M0 836 L1600 836", 4)
    for x in (300, 1200):
        out.append(el("rect", x=x, y=640, width=10, height=182, fill="#3a3e66"))
        out.append(el("path", d="M%s 646 Q%s 626 %s 640" % (x + 5, x + 30, x + 50), fill="none", stroke="#3a3e66", stroke_width=8))
        out.append(el("circle", cx=x + 50, cy=650, r=34, fill=s.rad([(0, "#ffe8a0", 0.45), (1, "#ffe8a0", 0)])))
        out.append(el("ellipse", cx=x + 50, cy=648, rx=14, ry=8, fill="#ffe8a0"))
    return out


WORLDS = [
    ("w0", "sunny meadow and farmyard", w0_far, w0_mid, w0_near, "#6faa52"),
    ("w1", "seaside pier and beach", w1_far, w1_mid, w1_near, "#3a8ab8"),
    ("w2", "desert canyon", w2_far, w2_mid, w2_near, "#d0843a"),
    ("w3", "snowy mountain", w3_far, w3_mid, w3_near, "#6a9ac8"),
    ("w4", "night city with neon", w4_far, w4_mid, w4_near, "#8a5ad8"),
]


def card(key, title, far, mid, near, frame):
    s = Svg(400, 300)
    cl = s.clip(el("rect", x=10, y=10, width=380, height=280, rx=24))
    scene = far(s) + mid(s) + near(s)
    sc = 300.0 / 900
    s.add(el("rect", x=4, y=8, width=392, height=290, rx=30, fill="#000000", fill_opacity=0.25))
    s.add(el("rect", x=2, y=2, width=396, height=292, rx=30, fill=s.lit(frame, 0.35, 0.2), stroke=dark(frame, 0.5), stroke_width=2))
    s.add(el("g", [el("g", scene, transform="translate(%s 0) scale(%s)" % (-(1600 * sc - 400) / 2, round(sc, 5)))], clip_path=cl))
    s.add(el("rect", x=10, y=10, width=380, height=280, rx=24, fill="none", stroke=dark(frame, 0.45), stroke_width=2))
    s.add(el("path", d="M24 14 L376 14", stroke="#ffffff", stroke_opacity=0.55, stroke_width=3, stroke_linecap="round"))
    save(s, "worlds", key + "_card", "World card: %s, framed vignette (400x300)" % title)


def card_shade():
    # the locked card's shade: white (tinted by the image colour), the card frame's rounded outline
    s = Svg(400, 300)
    s.add(el("rect", x=2, y=2, width=396, height=292, rx=30, fill="#ffffff"))
    save(s, "worlds", "card_shade", "White rounded shape of a world card (400x300), tinted to shade a locked card")


def build():
    card_shade()
    for key, title, far, mid, near, frame in WORLDS:
        for layer, fn, what in (("far", far, "sky and distant shapes, fully opaque"),
                                ("mid", mid, "middle layer, transparent above its hills/buildings"),
                                ("near", near, "foreground strip at the bottom, transparent above")):
            s = Svg(W, H)
            s.add(fn(s))
            save(s, "worlds", "%s_bg_%s" % (key, layer), "%s: %s (1600x900)" % (title.capitalize(), what))
        card(key, title, far, mid, near, frame)
