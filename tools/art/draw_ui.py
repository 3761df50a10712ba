"""Interface sprites: 1 unit = 1 pixel at the 1280x720 design resolution."""
import math
from svgkit import (Svg, el, save, light, dark, mix, pts, rounded_star_path, sector_path, arc_path, embed)

OUT = "#2a2f3a"


# ---------------------------------------------------------------- panels

def panel():
    s = Svg(720, 520, (48, 48, 48, 48))
    s.add(el("rect", x=8, y=16, width=704, height=500, rx=38, fill="#000000", fill_opacity=0.22))
    s.add(el("rect", x=8, y=6, width=704, height=498, rx=36, fill=s.lin([(0, "#fffaf0"), (1, "#f0e2c8")]), stroke="#8a6a4a", stroke_width=4))
    s.add(el("rect", x=18, y=16, width=684, height=478, rx=28, fill="none", stroke="#ffffff", stroke_opacity=0.8, stroke_width=3))
    save(s, "ui", "panel", "Cream rounded panel with soft shadow (720x520, nine-slice 48)")


def panel_header():
    s = Svg(600, 110, (90, 30, 90, 46))
    red = "#e0563a"
    for sx in (1, -1):
        tr = None if sx == 1 else "translate(600 0) scale(-1 1)"
        tail = el("path", d="M4 36 L76 36 L76 100 L4 100 L26 68 Z", fill=s.lit(dark(red, 0.2)), stroke=dark(red, 0.55), stroke_width=3,
                  stroke_linejoin="round")
        fold = el("path", d="M50 84 L76 100 L76 84 Z", fill=dark(red, 0.45))
        s.add(el("g", [tail, fold], transform=tr))
    s.add(el("rect", x=44, y=12, width=512, height=76, rx=20, fill="#000000", fill_opacity=0.2, transform="translate(0 6)"))
    s.add(el("rect", x=44, y=8, width=512, height=76, rx=20, fill=s.lin([(0, light(red, 0.25)), (1, dark(red, 0.1))]),
             stroke=dark(red, 0.55), stroke_width=3))
    s.add(el("path", d="M66 20 L534 20", stroke="#ffffff", stroke_opacity=0.45, stroke_width=6, stroke_linecap="round"))
    s.add(el("path", d="M60 74 L540 74", stroke="#ffffff", stroke_opacity=0.5, stroke_width=2, stroke_dasharray="10 8"))
    save(s, "ui", "panel_header", "Red ribbon banner for panel titles (600x110, nine-slice)")


# ---------------------------------------------------------------- buttons

BUTTONS = {"green": "#4cb84a", "blue": "#3a8ee0", "orange": "#f29a2a", "red": "#e04a3a", "grey_disabled": "#9aa2aa"}


def button(key, base, state):
    s = Svg(260, 96, (40, 38, 40, 44))
    disabled = key == "grey_disabled"
    face = base
    if state == "hover":
        face = light(base, 0.14)
    elif state == "pressed":
        face = dark(base, 0.08)
    drop = 8 if state == "pressed" else 0
    edge = dark(base, 0.35)
    if state != "pressed":
        s.add(el("rect", x=4, y=14, width=252, height=80, rx=26, fill="#000000", fill_opacity=0.2))
    else:
        s.add(el("rect", x=4, y=16, width=252, height=78, rx=26, fill="#000000", fill_opacity=0.14))
    s.add(el("rect", x=4, y=10, width=252, height=80, rx=26, fill=edge, stroke=dark(base, 0.6), stroke_width=3))
    s.add(el("rect", x=4, y=2 + drop, width=252, height=78 - (0 if state != "pressed" else 6) + (0 if state != "pressed" else 6),
             rx=26, fill=s.lin([(0, light(face, 0.22)), (1, dark(face, 0.06))]), stroke=dark(base, 0.6), stroke_width=3))
    if not disabled:
        s.add(el("rect", x=18, y=8 + drop, width=224, height=26 if state != "pressed" else 22, rx=11, fill="#ffffff",
                 fill_opacity=0.3 if state != "pressed" else 0.18))
    else:
        s.add(el("rect", x=18, y=8 + drop, width=224, height=26 if state != "pressed" else 22, rx=11, fill="#ffffff", fill_opacity=0.15))
    name = "button_%s%s" % (key, "" if state == "normal" else "_" + state)
    what = {"normal": "", "hover": ", hover (lighter)", "pressed": ", pressed (face sunk 8px)"}[state]
    save(s, "ui", name, "%s button (260x96, nine-slice)%s" % (key.replace("_", " ").capitalize(), what))


def button_round(state):
    s = Svg(96, 96)
    base = "#3a8ee0"
    face = light(base, 0.14) if state == "hover" else dark(base, 0.08) if state == "pressed" else base
    drop = 6 if state == "pressed" else 0
    s.add(el("circle", cx=48, cy=52, r=42, fill="#000000", fill_opacity=0.2))
    s.add(el("circle", cx=48, cy=49, r=42, fill=dark(base, 0.35), stroke=dark(base, 0.6), stroke_width=3))
    s.add(el("circle", cx=48, cy=43 + drop, r=42, fill=s.lin([(0, light(face, 0.22)), (1, dark(face, 0.06))]), stroke=dark(base, 0.6), stroke_width=3))
    s.add(el("ellipse", cx=48, cy=22 + drop, rx=28, ry=12, fill="#ffffff", fill_opacity=0.3 if state != "pressed" else 0.18))
    save(s, "ui", "button_round" + ("" if state == "normal" else "_" + state),
         "Round blue button base (96x96)" + {"normal": "", "hover": ", hover", "pressed": ", pressed"}[state])


# ---------------------------------------------------------------- icons

def circle_d(cx, cy, r):
    return "M%s %s a%s %s 0 1 0 %s 0 a%s %s 0 1 0 %s 0 Z" % (cx - r, cy, r, r, 2 * r, r, r, -2 * r)


def rrect_d(x, y, w, h, r):
    return "M%s %s h%s a%s %s 0 0 1 %s %s v%s a%s %s 0 0 1 %s %s h%s a%s %s 0 0 1 %s %s v%s a%s %s 0 0 1 %s %s Z" % (
        x + r, y, w - 2 * r, r, r, r, r, h - 2 * r, r, r, -r, r, -(w - 2 * r), r, r, -r, -r, -(h - 2 * r), r, r, r, -r)


def speaker(c):
    return [el("path", d="M18 38 L32 38 L50 22 L50 74 L32 58 L18 58 Z", fill=c, stroke=c, stroke_width=6, stroke_linejoin="round")]


def note(c):
    return [el("ellipse", cx=30, cy=70, rx=11, ry=9, fill=c, transform="rotate(-20 30 70)"),
            el("ellipse", cx=66, cy=62, rx=11, ry=9, fill=c, transform="rotate(-20 66 62)"),
            el("path", d="M39 68 L39 24 L75 16 L75 60", fill="none", stroke=c, stroke_width=7, stroke_linejoin="round"),
            el("path", d="M39 24 L75 16 L75 28 L39 36 Z", fill=c)]


def gear_d(cx, cy, r_out, r_in, teeth, hole):
    p = []
    for i in range(teeth * 4):
        a = math.radians(i * 90.0 / teeth - 90 / teeth / 2)
        r = r_out if (i % 4) in (1, 2) else r_in
        p.append((cx + r * math.cos(a), cy + r * math.sin(a)))
    return "M" + " L".join("%.1f %.1f" % q for q in p) + " Z " + circle_d(cx, cy, hole)


def stroke_glyph(c, d, w=10):
    return el("path", d=d, fill="none", stroke=c, stroke_width=w, stroke_linecap="round", stroke_linejoin="round")


ICONS = {
    "pause": lambda c: [el("rect", x=26, y=20, width=16, height=56, rx=5, fill=c), el("rect", x=54, y=20, width=16, height=56, rx=5, fill=c)],
    "play": lambda c: [el("path", d="M34 22 L74 48 L34 74 Z", fill=c, stroke=c, stroke_width=8, stroke_linejoin="round")],
    "replay": lambda c: [stroke_glyph(c, arc_path(48, 50, 24, -40, 250)),
                         el("path", d="M60 14 L76 34 L52 38 Z", fill=c, stroke=c, stroke_width=4, stroke_linejoin="round")],
    "back": lambda c: [stroke_glyph(c, "M74 48 L26 48", 12), stroke_glyph(c, "M46 26 L24 48 L46 70", 12)],
    "next": lambda c: [stroke_glyph(c, "M22 48 L70 48", 12), stroke_glyph(c, "M50 26 L72 48 L50 70", 12)],
    "store": lambda c: [el("path", d="M12 22 L24 22 L34 62 L74 62", fill="none", stroke=c, stroke_width=8, stroke_linecap="round", stroke_linejoin="round"),
                        el("path", d="M28 30 L82 30 L76 54 L34 54 Z", fill=c, stroke=c, stroke_width=6, stroke_linejoin="round"),
                        el("circle", cx=38, cy=76, r=7.5, fill=c), el("circle", cx=70, cy=76, r=7.5, fill=c)],
    "sound_on": lambda c: speaker(c) + [stroke_glyph(c, arc_path(52, 48, 14, -50, 50), 6), stroke_glyph(c, arc_path(52, 48, 28, -50, 50), 6)],
    "sound_off": lambda c: speaker(c) + [stroke_glyph(c, "M62 36 L82 60", 7), stroke_glyph(c, "M82 36 L62 60", 7)],
    "music_on": lambda c: note(c),
    "music_off": lambda c: note(c) + [stroke_glyph(c, "M18 16 L80 80", 7)],
    "close": lambda c: [stroke_glyph(c, "M28 28 L68 68", 14), stroke_glyph(c, "M68 28 L28 68", 14)],
    "lock": lambda c: [stroke_glyph(c, "M32 46 L32 34 Q32 18 48 18 Q64 18 64 34 L64 46", 9),
                       el("path", d=rrect_d(22, 42, 52, 40, 8) + " " + circle_d(48, 58, 6) + " M45 60 L51 60 L52 72 L44 72 Z",
                          fill=c, fill_rule="evenodd")],
    "video": lambda c: [el("path", d=rrect_d(14, 28, 50, 40, 9), fill=c),
                        el("path", d="M68 44 L84 32 L84 64 L68 52 Z", fill=c, stroke=c, stroke_width=4, stroke_linejoin="round")],
    "wheel": lambda c: [el("circle", cx=48, cy=52, r=28, fill="none", stroke=c, stroke_width=7)] +
                       [stroke_glyph(c, "M48 52 L%.1f %.1f" % (48 + 26 * math.cos(math.radians(a)), 52 + 26 * math.sin(math.radians(a))), 4)
                        for a in range(0, 360, 45)] +
                       [el("circle", cx=48, cy=52, r=7, fill=c), el("path", d="M40 12 L56 12 L48 26 Z", fill=c, stroke=c, stroke_width=3, stroke_linejoin="round")],
    "home": lambda c: [el("path", d="M48 16 L82 46 L72 46 L72 80 L24 80 L24 46 L14 46 Z " + rrect_d(40, 56, 16, 24, 3), fill=c,
                          fill_rule="evenodd", stroke=c, stroke_width=4, stroke_linejoin="round")],
    "share": lambda c: [stroke_glyph(c, "M30 48 L66 26 M30 48 L66 70", 7), el("circle", cx=28, cy=48, r=12, fill=c),
                        el("circle", cx=68, cy=24, r=12, fill=c), el("circle", cx=68, cy=72, r=12, fill=c)],
    "rate": lambda c: [el("path", d=rounded_star_path(48, 52, 34, 15, 5, -90, 0.16), fill=c),
                       stroke_glyph(c, "M14 18 L20 24", 5), stroke_glyph(c, "M82 18 L76 24", 5), stroke_glyph(c, "M48 6 L48 12", 5)],
    "exit": lambda c: [el("path", d="M50 18 L22 18 L22 78 L50 78", fill="none", stroke=c, stroke_width=9, stroke_linecap="round", stroke_linejoin="round"),
                       stroke_glyph(c, "M40 48 L80 48", 10), stroke_glyph(c, "M66 34 L80 48 L66 62", 10)],
    "settings": lambda c: [el("path", d=gear_d(48, 48, 36, 27, 8, 11), fill=c, fill_rule="evenodd", stroke=c, stroke_width=3, stroke_linejoin="round")],
}

ICON_DESC = {
    "pause": "two bars", "play": "triangle", "replay": "circular arrow", "back": "left arrow", "next": "right arrow",
    "store": "shopping bag", "sound_on": "speaker with waves", "sound_off": "speaker with a cross", "music_on": "two notes",
    "music_off": "notes struck through", "close": "cross", "lock": "padlock", "video": "film camera", "wheel": "prize wheel",
    "home": "house", "share": "three linked dots", "rate": "star with sparkle lines", "exit": "door with an arrow out",
    "settings": "gear",
}


def icons():
    for key, fn in ICONS.items():
        s = Svg(96, 96)
        s.add(el("g", fn("#1a2030"), transform="translate(0 3)", opacity=0.3))
        s.add(el("g", fn("#ffffff")))
        save(s, "ui", "icon_" + key, "White glyph (96x96): %s" % ICON_DESC[key])


# ---------------------------------------------------------------- stars

def star_shape(s, cx, cy, r, full):
    d = rounded_star_path(cx, cy, r, r * 0.48, 5, -90, 0.14)
    if full:
        return [el("path", d=d, fill=s.lin([(0, "#fff2a0"), (0.5, "#ffcc2a"), (1, "#f09a12")], 0, 0, 0.6, 1), stroke="#9a5a08",
                   stroke_width=max(2, r * 0.06), stroke_linejoin="round"),
                el("path", d=rounded_star_path(cx - r * 0.08, cy - r * 0.1, r * 0.55, r * 0.26, 5, -90, 0.2), fill="#ffffff", fill_opacity=0.35)]
    return [el("path", d=d, fill="#3a4258", fill_opacity=0.55, stroke="#252a38", stroke_opacity=0.8, stroke_width=max(2, r * 0.06),
               stroke_linejoin="round"),
            el("path", d=rounded_star_path(cx + r * 0.04, cy + r * 0.06, r * 0.62, r * 0.3, 5, -90, 0.2), fill="#1a1e2a", fill_opacity=0.3)]


def stars():
    for full in (False, True):
        s = Svg(128, 128)
        s.add(el("path", d=rounded_star_path(64, 70, 58, 28, 5, -90, 0.14), fill="#000000", fill_opacity=0.18))
        s.add(star_shape(s, 64, 66, 58, full))
        save(s, "ui", "star_full" if full else "star_empty", "Star (128x128), %s" % ("gold, earned" if full else "dark slot, not earned"))
    for k in range(4):
        s = Svg(160, 56)
        for i, (x, y, r) in enumerate(((30, 31, 22), (80, 27, 25), (130, 31, 22))):
            s.add(star_shape(s, x, y, r, i < k))
        save(s, "ui", "star_skin_%d" % k, "Level button star strip (160x56): %d of 3 stars filled" % k)


# ---------------------------------------------------------------- level buttons, counters, bars

def level_button(locked):
    s = Svg(120, 120, (32, 30, 32, 44))
    base = "#9aa2aa" if locked else "#f2a52a"
    s.add(el("rect", x=4, y=14, width=112, height=104, rx=26, fill="#000000", fill_opacity=0.2))
    s.add(el("rect", x=4, y=10, width=112, height=104, rx=26, fill=dark(base, 0.35), stroke=dark(base, 0.6), stroke_width=3))
    s.add(el("rect", x=4, y=2, width=112, height=102, rx=26, fill=s.lin([(0, light(base, 0.25)), (1, dark(base, 0.05))]),
             stroke=dark(base, 0.6), stroke_width=3))
    s.add(el("rect", x=16, y=9, width=88, height=26, rx=13, fill="#ffffff", fill_opacity=0.3 if not locked else 0.15))
    if locked:
        s.add(el("g", ICONS["lock"]("#1a2030"), transform="translate(24 25) scale(0.75)", opacity=0.3))
        s.add(el("g", ICONS["lock"]("#ffffff"), transform="translate(24 22) scale(0.75)"))
    save(s, "ui", "level_button_locked" if locked else "level_button",
         "Level select button (120x120, nine-slice), " + ("grey with a padlock" if locked else "orange, number drawn on top"))


def coin_counter_back():
    s = Svg(220, 64, (32, 30, 32, 30))
    s.add(el("rect", x=2, y=4, width=216, height=56, rx=28, fill="#1a2436", fill_opacity=0.6, stroke="#ffffff", stroke_opacity=0.5, stroke_width=3))
    s.add(el("rect", x=14, y=10, width=192, height=12, rx=6, fill="#ffffff", fill_opacity=0.12))
    save(s, "ui", "coin_counter_back", "Dark translucent pill behind the coin count (220x64, nine-slice)")


def progress_bars():
    s = Svg(600, 36, (18, 16, 18, 16))
    s.add(el("rect", x=1.5, y=1.5, width=597, height=33, rx=16.5, fill="#1a2436", fill_opacity=0.6, stroke="#ffffff", stroke_opacity=0.55, stroke_width=3))
    s.add(el("rect", x=6, y=6, width=588, height=8, rx=4, fill="#000000", fill_opacity=0.25))
    save(s, "ui", "progress_bar_back", "Progress bar trough (600x36, nine-slice)")
    s = Svg(600, 36, (18, 16, 18, 16))
    g = "#5cc84a"
    s.add(el("rect", x=4, y=4, width=592, height=28, rx=14, fill=s.lin([(0, light(g, 0.3)), (1, dark(g, 0.15))]), stroke=dark(g, 0.5), stroke_width=2))
    s.add(el("rect", x=14, y=8, width=572, height=7, rx=3.5, fill="#ffffff", fill_opacity=0.45))
    save(s, "ui", "progress_bar_fill", "Green progress bar fill (600x36, nine-slice), drawn over the trough")


def prize_wheel():
    s = Svg(600, 600)
    cx = cy = 300
    cols = ["#f25a4a", "#ffd24a", "#4ab8e8", "#6ad06a"] * 2
    s.add(el("circle", cx=cx, cy=cy + 8, r=292, fill="#000000", fill_opacity=0.2))
    s.add(el("circle", cx=cx, cy=cy, r=290, fill=s.lin([(0, "#ffd86a"), (1, "#c8841a")], 0, 0, 1, 1), stroke="#6a3e08", stroke_width=4))
    s.add(el("circle", cx=cx, cy=cy, r=254, fill="#6a3e08"))
    for i, c in enumerate(cols):
        a0 = -90 - 22.5 + i * 45
        s.add(el("path", d=sector_path(cx, cy, 250, a0, a0 + 45), fill=s.rad([(0, light(c, 0.35)), (1, dark(c, 0.08))], cx=0.5, cy=0.5, r=0.5)))
        mid = math.radians(a0 + 22.5)
        s.add(el("path", d=rounded_star_path(cx + 175 * math.cos(mid), cy + 175 * math.sin(mid), 22, 10, 5, -90 + a0 + 22.5 + 90, 0.15),
                 fill="#ffffff", fill_opacity=0.85))
    for i in range(8):
        a = math.radians(-90 - 22.5 + i * 45)
        s.add(el("line", x1=cx, y1=cy, x2=cx + 250 * math.cos(a), y2=cy + 250 * math.sin(a), stroke="#ffffff", stroke_width=5))
    s.add(el("path", d="M120 200 A200 200 0 0 1 240 90", fill="none", stroke="#ffffff", stroke_opacity=0.3, stroke_width=30, stroke_linecap="round"))
    for i in range(16):
        a = math.radians(i * 22.5)
        x, y = cx + 272 * math.cos(a), cy + 272 * math.sin(a)
        on = i % 2 == 0
        s.add(el("circle", cx=x, cy=y, r=10, fill=s.rad([(0, "#ffffff"), (1, "#fff09a" if on else "#f2b04a")]), stroke="#8a5208", stroke_width=2))
    s.add(el("circle", cx=cx, cy=cy, r=44, fill=s.ball_grad("#f2b824", 0.4, 0.3), stroke="#6a3e08", stroke_width=4))
    s.add(el("circle", cx=cx, cy=cy, r=14, fill="#8a5208"))
    save(s, "ui", "prize_wheel", "Prize wheel (600x600): eight coloured sectors with white stars, bulb rim, gold hub; turns about its centre")


def prize_wheel_pointer():
    s = Svg(80, 110)
    red = "#e04a3a"
    d = "M40 106 L12 46 A30 30 0 1 1 68 46 Z"
    s.add(el("path", d=d, fill="#000000", fill_opacity=0.2, transform="translate(0 4)"))
    s.add(el("path", d=d, fill=s.lit(red, 0.3, 0.2), stroke=dark(red, 0.55), stroke_width=3, stroke_linejoin="round"))
    s.add(el("circle", cx=40, cy=34, r=13, fill=s.ball_grad("#f2b824"), stroke="#6a3e08", stroke_width=2.5))
    s.add(el("path", d="M20 24 A24 24 0 0 1 36 10", fill="none", stroke="#ffffff", stroke_opacity=0.55, stroke_width=5, stroke_linecap="round"))
    save(s, "ui", "prize_wheel_pointer", "Red pointer for the prize wheel (80x110), tip at the bottom (40,106)")


def radial_ring():
    s = Svg(200, 200)
    s.add(el("circle", cx=100, cy=100, r=84, fill="none", stroke="#1a2030", stroke_opacity=0.35, stroke_width=24))
    s.add(el("circle", cx=100, cy=100, r=84, fill="none", stroke="#ffffff", stroke_width=16))
    s.add(el("path", d=arc_path(100, 100, 88, 200, 260), fill="none", stroke="#ffffff", stroke_opacity=0.6, stroke_width=4, stroke_linecap="round"))
    save(s, "ui", "radial_ring", "White ring with a dark edge (200x200) for the radial countdown")


def vignette():
    s = Svg(1280, 720)
    s.add(el("rect", x=0, y=0, width=1280, height=720,
             fill=s.rad([(0, "#0a0e18", 0), (0.6, "#0a0e18", 0.15), (1, "#0a0e18", 0.7)], cx=0.5, cy=0.5, r=0.72)))
    save(s, "ui", "vignette", "Soft dark frame (1280x720) behind the pause overlay")


def tutorial_hand():
    s = Svg(128, 160)
    skin, line = "#fff4ea", "#3a3040"
    parts = [
        el("rect", x=34, y=124, width=64, height=32, rx=8, fill=s.lit("#3a8ee0"), stroke=line, stroke_width=3),
        el("path", d="M36 122 L36 70 Q36 60 46 60 L90 60 Q104 60 104 74 L104 104 Q104 126 84 126 L48 126 Q36 126 36 122 Z",
           fill=s.lit(skin, 0.2, 0.1), stroke=line, stroke_width=3, stroke_linejoin="round"),
        el("rect", x=40, y=8, width=22, height=80, rx=11, fill=s.lit(skin, 0.2, 0.1), stroke=line, stroke_width=3),
        el("rect", x=60, y=58, width=24, height=30, rx=12, fill=s.lit(skin, 0.2, 0.1), stroke=line, stroke_width=3),
        el("rect", x=80, y=62, width=24, height=28, rx=12, fill=s.lit(skin, 0.2, 0.1), stroke=line, stroke_width=3),
        el("rect", x=14, y=80, width=44, height=22, rx=11, fill=s.lit(skin, 0.2, 0.1), stroke=line, stroke_width=3,
           transform="rotate(-35 36 91)"),
        el("path", d="M44 18 Q45 12 50 12", fill="none", stroke="#ffffff", stroke_width=3, stroke_linecap="round"),
        el("path", d="M46 24 Q52 20 58 24", fill="none", stroke=line, stroke_opacity=0.35, stroke_width=2, stroke_linecap="round"),
    ]
    s.add(el("g", parts))
    save(s, "ui", "tutorial_hand", "Cartoon pointing hand (128x160) for the drag hint; fingertip at (51,10)")


# ---------------------------------------------------------------- title lettering

def title():
    """The name drawn as our own stroked letter skeletons (no font involved)."""
    # baseline 200, x-height top 105, cap/ascender top 40, descender 245
    L = []
    x = 0

    def put(width, paths):
        nonlocal x
        L.append((x, paths))
        x += width + 58

    put(130, lambda o: ["M%s 46 L%s 46" % (o, o + 130), "M%s 46 L%s 200" % (o + 65, o + 65)])
    put(88, lambda o: [circle_d(o + 42, 153, 44).replace(" Z", ""), "M%s 110 L%s 200" % (o + 88, o + 88)])
    put(20, lambda o: ["M%s 40 L%s 180 Q%s 200 %s 200" % (o, o, o, o + 20)])
    put(20, lambda o: ["M%s 40 L%s 180 Q%s 200 %s 200" % (o, o, o, o + 20)])
    put(90, lambda o: ["M%s 110 L%s 196" % (o, o + 44), "M%s 110 L%s 246" % (o + 90, o + 20)])
    x += 10
    put(66, lambda o: ["M%s 56 Q%s 38 %s 40 Q%s 42 %s 72 L%s 200" % (o + 70, o + 58, o + 42, o + 20, o + 20, o + 20), "M%s 112 L%s 112" % (o, o + 62)])
    put(92, lambda o: [circle_d(o + 46, 153, 46).replace(" Z", "")])
    for _ in range(2):
        put(78, lambda o: ["M%s 118 Q%s 104 %s 104 Q%s 104 %s 128 Q%s 150 %s 152 Q%s 156 %s 178 Q%s 200 %s 200 Q%s 200 %s 184" % (
            o + 76, o + 64, o + 40, o + 6, o + 6, o + 8, o + 40, o + 78, o + 78, o + 76, o + 38, o + 12, o + 2)])
    total = x - 58
    s = Svg(900, 260)
    sc = min((900 - 80) / float(total), 1.0)
    ox = (900 - total * sc) / 2.0
    grad = s.lin([(0, "#fff07a"), (0.45, "#ffc22a"), (1, "#f2701a")], 0, 40, 0, 250, user=True)
    layers = []
    for (lx, fn) in L:
        ds = fn(lx)
        letter = []
        for d in ds:
            letter.append(el("path", d=d, fill="none", stroke="#000000", stroke_opacity=0.3, stroke_width=66, stroke_linecap="round",
                             stroke_linejoin="round", transform="translate(0 10)"))
        for d in ds:
            letter.append(el("path", d=d, fill="none", stroke="#5a2a14", stroke_width=66, stroke_linecap="round", stroke_linejoin="round"))
        for d in ds:
            letter.append(el("path", d=d, fill="none", stroke="#ffffff", stroke_width=54, stroke_linecap="round", stroke_linejoin="round"))
        for d in ds:
            letter.append(el("path", d=d, fill="none", stroke=grad, stroke_width=38, stroke_linecap="round", stroke_linejoin="round"))
        for d in ds:
            letter.append(el("path", d=d, fill="none", stroke="#ffffff", stroke_opacity=0.3, stroke_width=7, stroke_linecap="round",
                             stroke_linejoin="round", transform="translate(-5 -8)"))
        layers.append(el("g", letter))
    sy = 1.0 if sc >= 1.0 else sc
    oy = (260 - 290 * sy) / 2.0 + 2
    s.add(el("g", layers, transform="translate(%.1f %.1f) scale(%.4f)" % (ox, oy, sc)))
    save(s, "ui", "title", "The name Tallyfoss in chunky sticker lettering drawn as stroked paths (900x260)")


# ---------------------------------------------------------------- splash

def splash():
    s = Svg(1280, 720)
    s.add(embed(s, "worlds", "w0_bg_far", "f_", "scale(0.8)"))
    s.add(embed(s, "worlds", "w0_bg_mid", "m_", "scale(0.8)"))
    k = 2.2  # sprite units to splash pixels for the props
    s.add(embed(s, "blocks", "ground_tile", "g1_", "translate(0 640) scale(1.6)"))
    s.add(embed(s, "blocks", "ground_tile", "g2_", "translate(640 640) scale(1.6)"))
    # slingshot on the left
    base_x, base_y = 210, 640
    s.add(embed(s, "slingshot", "sling_arm_right", "ar_", "translate(%s %s) scale(%s)" % (base_x - 12 * k + 30 * k - 30 * k + 0, base_y - 128 * k - 82 * k, k)))
    s.add(el("path", d="M%s %s Q%s %s %s %s" % (base_x + 18 * k, base_y - 205 * k + 14 * k, base_x - 30, base_y - 300, base_x - 70, base_y - 276),
             fill="none", stroke="#6a2a22", stroke_width=10, stroke_linecap="round"))
    s.add(embed(s, "slingshot", "sling_base", "b_", "translate(%s %s) scale(%s)" % (base_x - 30 * k + 0, base_y - 130 * k, k)))
    s.add(embed(s, "balls", "ball_normal", "ball_", "translate(%s %s) scale(%s)" % (base_x - 130, base_y - 320, 2.0)))
    s.add(embed(s, "slingshot", "sling_pouch", "p_", "translate(%s %s) rotate(-25) scale(%s)" % (base_x - 126, base_y - 252, 1.9)))
    s.add(embed(s, "slingshot", "sling_arm_left", "al_", "translate(%s %s) scale(%s)" % (base_x - 60 * k + 30 * k - 0, base_y - 128 * k - 82 * k, k)))
    s.add(el("path", d="M%s %s Q%s %s %s %s" % (base_x - 16 * k, base_y - 205 * k + 14 * k, base_x - 40, base_y - 300, base_x - 74, base_y - 262),
             fill="none", stroke="#8a3a30", stroke_width=10, stroke_linecap="round"))
    # tower of bottles on the right
    s.add(embed(s, "blocks", "stone_pillar", "sp1_", "translate(880 470) scale(1.1)"))
    s.add(embed(s, "blocks", "stone_pillar", "sp2_", "translate(1120 470) scale(1.1)"))
    s.add(embed(s, "blocks", "wood_beam", "wb_", "translate(850 440) scale(1.1)"))
    for i, (name, x) in enumerate((("bottle", 900), ("bottle_skin_2", 980), ("bottle_skin_6", 1060), ("bottle", 1140))):
        s.add(embed(s, "bottles", name, "bt%d_" % i, "translate(%s 250) scale(2)" % x))
    s.add(embed(s, "blocks", "wood_box", "wx_", "translate(780 520) scale(2)"))
    s.add(embed(s, "worlds", "w0_bg_near", "n_", "scale(0.8)"))
    save(s, "ui", "splash", "Splash picture (1280x720): meadow, slingshot with a ball, bottles on a tower; space for the title top-centre")


def build():
    panel()
    panel_header()
    for key, base in BUTTONS.items():
        for state in ("normal", "hover", "pressed"):
            button(key, base, state)
    for state in ("normal", "hover", "pressed"):
        button_round(state)
    icons()
    stars()
    level_button(False)
    level_button(True)
    coin_counter_back()
    progress_bars()
    prize_wheel()
    prize_wheel_pointer()
    radial_ring()
    vignette()
    tutorial_hand()
    title()
    splash()
