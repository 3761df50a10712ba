"""Small helpers for writing the game's SVG sprites by script.

The SVG files under content/art/ are the source of truth; these helpers only
keep the first drafts consistent (one light from the upper left, thin darker
outline, soft gradients). Only plain SVG 1.1 is written: shapes, paths,
gradients, groups, transforms, opacity and clip paths.
"""
import math
import os

ART_ROOT = os.path.normpath(os.path.join(os.path.dirname(__file__), "..", "..", "content", "art"))


def _hex(c):
    c = c.lstrip("#")
    return tuple(int(c[i:i + 2], 16) for i in (0, 2, 4))


def _css(rgb):
    return "#%02x%02x%02x" % tuple(max(0, min(255, int(round(v)))) for v in rgb)


def mix(a, b, t):
    x, y = _hex(a), _hex(b)
    return _css([x[i] + (y[i] - x[i]) * t for i in range(3)])


def light(c, t=0.3):
    return mix(c, "#ffffff", t)


def dark(c, t=0.3):
    return mix(c, "#000000", t)


def muted(c, toward="#c8d4dc", t=0.35):
    """Pull a colour toward a haze tone (used for backgrounds)."""
    return mix(c, toward, t)


def f(v):
    if isinstance(v, float):
        s = ("%.2f" % v).rstrip("0").rstrip(".")
        return "0" if s in ("-0", "") else s
    return str(v)


def el(tag, content=None, **attrs):
    parts = []
    for k, v in attrs.items():
        if v is None:
            continue
        k = k.rstrip("_").replace("_", "-")
        if k == "href":
            k = "xlink:href"
        parts.append('%s="%s"' % (k, f(v)))
    a = (" " + " ".join(parts)) if parts else ""
    if content is None or content == "":
        return "<%s%s/>" % (tag, a)
    if isinstance(content, (list, tuple)):
        content = "\n".join(content)
    return "<%s%s>%s</%s>" % (tag, a, content, tag)


def pts(points):
    return " ".join("%s,%s" % (f(float(x)), f(float(y))) for x, y in points)


def path_poly(points, close=True):
    d = "M" + " L".join("%s %s" % (f(float(x)), f(float(y))) for x, y in points)
    return d + (" Z" if close else "")


def star_points(cx, cy, r_out, r_in, n=5, rot=-90.0):
    out = []
    for i in range(n * 2):
        r = r_out if i % 2 == 0 else r_in
        a = math.radians(rot + i * 180.0 / n)
        out.append((cx + r * math.cos(a), cy + r * math.sin(a)))
    return out


def rounded_star_path(cx, cy, r_out, r_in, n=5, rot=-90.0, round_=0.18):
    """Star with softly rounded tips (quadratic curves through each point)."""
    p = star_points(cx, cy, r_out, r_in, n, rot)
    m = len(p)
    d = []
    for i in range(m):
        a, b, c = p[i - 1], p[i], p[(i + 1) % m]
        s = (b[0] + (a[0] - b[0]) * round_, b[1] + (a[1] - b[1]) * round_)
        e = (b[0] + (c[0] - b[0]) * round_, b[1] + (c[1] - b[1]) * round_)
        d.append(("M" if i == 0 else "L") + "%s %s Q%s %s %s %s" % (
            f(s[0]), f(s[1]), f(b[0]), f(b[1]), f(e[0]), f(e[1])))
    return " ".join(d) + " Z"


def arc_path(cx, cy, r, a0, a1):
    x0, y0 = cx + r * math.cos(math.radians(a0)), cy + r * math.sin(math.radians(a0))
    x1, y1 = cx + r * math.cos(math.radians(a1)), cy + r * math.sin(math.radians(a1))
    large = 1 if (a1 - a0) % 360 > 180 else 0
    return "M%s %s A%s %s 0 %d 1 %s %s" % (f(x0), f(y0), f(r), f(r), large, f(x1), f(y1))


def sector_path(cx, cy, r, a0, a1):
    x0, y0 = cx + r * math.cos(math.radians(a0)), cy + r * math.sin(math.radians(a0))
    x1, y1 = cx + r * math.cos(math.radians(a1)), cy + r * math.sin(math.radians(a1))
    large = 1 if (a1 - a0) % 360 > 180 else 0
    return "M%s %s L%s %s A%s %s 0 %d 1 %s %s Z" % (
        f(cx), f(cy), f(x0), f(y0), f(r), f(r), large, f(x1), f(y1))


def wave_path(x0, x1, y, amp, period, bottom, phase=0.0, step=10.0):
    """Closed path: a sine edge from x0 to x1 at height y, filled down to `bottom`."""
    n = max(2, int(round((x1 - x0) / step)))
    d = []
    for i in range(n + 1):
        x = x0 + (x1 - x0) * i / n
        yy = y + amp * math.sin(2 * math.pi * (x - x0) / period + phase)
        d.append(("M" if i == 0 else "L") + "%s %s" % (f(x), f(yy)))
    d.append("L%s %s L%s %s Z" % (f(x1), f(bottom), f(x0), f(bottom)))
    return " ".join(d)


def hill_path(points, bottom, x0, x1):
    """Smooth closed ridge through (x, y) points, filled down to `bottom`."""
    d = "M%s %s L%s %s" % (f(x0), f(bottom), f(float(points[0][0])), f(float(points[0][1])))
    for i in range(1, len(points)):
        (ax, ay), (bx, by) = points[i - 1], points[i]
        mx = (ax + bx) / 2.0
        d += " C%s %s %s %s %s %s" % (f(mx), f(float(ay)), f(mx), f(float(by)), f(float(bx)), f(float(by)))
    d += " L%s %s Z" % (f(x1), f(bottom))
    return d


class Svg:
    """One sprite document. Ids are local to the file."""

    def __init__(self, w, h, slice_=None):
        self.w, self.h = w, h
        self.slice = slice_
        self.defs = []
        self.body = []
        self.n = 0

    def uid(self, p="g"):
        self.n += 1
        return "%s%d" % (p, self.n)

    def _stops(self, stops):
        out = []
        for s in stops:
            off, col = s[0], s[1]
            op = s[2] if len(s) > 2 else None
            out.append(el("stop", offset=off, stop_color=col, stop_opacity=op))
        return out

    def lin(self, stops, x1=0.0, y1=0.0, x2=0.0, y2=1.0, user=False):
        i = self.uid("l")
        self.defs.append(el("linearGradient", self._stops(stops), id=i,
                            x1=x1, y1=y1, x2=x2, y2=y2,
                            gradientUnits="userSpaceOnUse" if user else None))
        return "url(#%s)" % i

    def rad(self, stops, cx=0.5, cy=0.5, r=0.5, fx=None, fy=None, user=False):
        i = self.uid("r")
        self.defs.append(el("radialGradient", self._stops(stops), id=i,
                            cx=cx, cy=cy, r=r, fx=fx, fy=fy,
                            gradientUnits="userSpaceOnUse" if user else None))
        return "url(#%s)" % i

    def lit(self, base, amount=0.28, shade=0.18, diag=True):
        """The house gradient: lighter toward the upper left."""
        if diag:
            return self.lin([(0, light(base, amount)), (1, dark(base, shade))], 0.1, 0, 0.6, 1)
        return self.lin([(0, light(base, amount)), (1, dark(base, shade))])

    def ball_grad(self, base, hi=0.45, lo=0.3):
        return self.rad([(0, light(base, hi)), (0.55, base), (1, dark(base, lo))],
                        cx=0.36, cy=0.32, r=0.75, fx=0.3, fy=0.26)

    def clip(self, *shapes):
        i = self.uid("c")
        self.defs.append(el("clipPath", list(shapes), id=i))
        return "url(#%s)" % i

    def add(self, *items):
        for it in items:
            if isinstance(it, (list, tuple)):
                self.body.extend(it)
            else:
                self.body.append(it)
        return self

    def group(self, items, **attrs):
        return el("g", list(items), **attrs)

    def render(self):
        attrs = 'xmlns="http://www.w3.org/2000/svg" version="1.1" width="%s" height="%s" viewBox="0 0 %s %s"' % (
            f(self.w), f(self.h), f(self.w), f(self.h))
        if self.slice:
            attrs += ' data-slice="%s"' % " ".join(f(v) for v in self.slice)
        out = ['<?xml version="1.0" encoding="UTF-8"?>', "<svg %s>" % attrs]
        if self.defs:
            out.append("<defs>")
            out.extend("  " + d for d in self.defs)
            out.append("</defs>")
        out.extend(self.body)
        out.append("</svg>")
        return "\n".join(out) + "\n"


REGISTRY = []  # (group, name, description)


def save(svg, group, name, desc):
    d = os.path.join(ART_ROOT, group)
    os.makedirs(d, exist_ok=True)
    with open(os.path.join(d, name + ".svg"), "w", encoding="utf-8") as fh:
        fh.write(svg.render())
    REGISTRY.append((group, name, desc))


def embed(s, group, name, prefix, transform=None):
    """Reuse an already written sprite inside another one (ids get a prefix)."""
    import re
    with open(os.path.join(ART_ROOT, group, name + ".svg"), encoding="utf-8") as fh:
        text = fh.read()
    text = re.sub(r'id="([^"]+)"', lambda m: 'id="%s%s"' % (prefix, m.group(1)), text)
    text = re.sub(r'url\(#([^)]+)\)', lambda m: 'url(#%s%s)' % (prefix, m.group(1)), text)
    defs = re.search(r"<defs>(.*?)</defs>", text, re.S)
    if defs:
        s.defs.append(defs.group(1).strip())
        body = text[defs.end():]
    else:
        body = text[re.search(r"<svg[^>]*>", text).end():]
    body = body[:body.rindex("</svg>")].strip()
    return el("g", body, transform=transform)
