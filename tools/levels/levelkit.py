"""A small kit for drafting level files: pieces are placed by their bottom edge on a surface, so a
stack is written as "a box on the ground, a bottle on that box" and the numbers come out right.

Surfaces are heights (y of a top edge). The game's ground top is at y = -3. Each contact leaves a
centimetre of air, as the physics keeps bodies that far apart, so nothing starts pressed into another.
"""
import json
import os

GROUND = -3.0
GAP = 0.01

KINDS_FILE = os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "..", "content", "levels", "kinds.json")


def kind_sizes(path=KINDS_FILE):
    """Each kind's default size as its entry in kinds.json gives it: its "size", or the "footprint" of a
    template that has a size of its own (a bottle). Kinds with neither are placed by their position alone."""
    with open(path, encoding="utf-8") as f:
        kinds = json.load(f)["kinds"]
    sizes = {}
    for name, kind in kinds.items():
        size = kind.get("size") or kind.get("footprint")
        if size:
            sizes[name] = (float(size[0]), float(size[1]))
    return sizes


SIZES = kind_sizes()


def r(v):
    return round(v, 3)


class Level:
    def __init__(self, name, comment, balls, give3=False):
        self.name = name
        self.comment = comment
        self.balls = balls
        self.give3 = give3
        self.objects = []

    # -- pieces ---------------------------------------------------------------------------
    def put(self, kind, x, bottom, material=None, size=None, body=None, angle=None, **fields):
        """Places a piece with its bottom edge on `bottom`; returns the height of its top edge."""
        w, h = size or SIZES[kind]
        y = bottom + GAP + h / 2
        o = {"kind": kind, "position": [r(x), r(y)]}
        if "name" in fields:
            o["name"] = fields.pop("name")
        if size and tuple(size) != SIZES[kind]:
            o["size"] = [r(w), r(h)]
        if angle:
            o["angle"] = angle
        if material and material != "wood":
            o["material"] = material
        if body:
            o["body"] = body
        o.update(fields)
        self.objects.append(o)
        return r(y + h / 2)

    def brick(self, x, bottom, health=70, size=None):
        """A brick: each hit takes ten times the hitter's speed from its health."""
        return self.put("brick", x, bottom, size=size, health=health)

    def bricks(self, x, bottom, count, health=70, size=(0.6, 0.6)):
        top = bottom
        for _ in range(count):
            top = self.brick(x, top, health, size)
        return top

    def shatter(self, x, bottom, material="glass", size=None):
        """Bursts half a second after a ball touches it."""
        return self.put("shatterBlock", x, bottom, material if material != "glass" else None, size)

    def crack(self, x, bottom, size=None, body=None):
        """Bursts half a second after a block lands on it."""
        return self.put("crackBlock", x, bottom, size=size, body=body)

    def dropbox(self, x, bottom, material="wood"):
        """Gone three seconds after it reaches the ground."""
        return self.put("dropBox", x, bottom, material)

    def bomb(self, x, bottom):
        """An explosive crate: a ball sets it off."""
        return self.put("bomb", x, bottom)

    def hanging(self, names_at, material="stone"):
        """Boxes that hang still and drop one by one (3.5 s, 8 s, 12 s ... after the start): [(name, x, y), ...]."""
        falls = {}
        for i, (name, x, y) in enumerate(names_at):
            self.objects.append({"kind": "hangingBox", "name": name, "position": [r(x), r(y)], "material": material})
            falls["box%d" % (i + 1)] = name
        self.objects.append(dict({"kind": "boxFall", "position": [0, 0]}, **falls))

    def cleaner(self, x, y, width, height=0.3):
        """An unseen strip that takes the balls and blocks falling into it."""
        self.objects.append({"kind": "edgeCleaner", "position": [r(x), r(y)], "size": [r(width), r(height)]})

    def hazard(self, x, y, drift=0.1):
        """A floating mine drifting up: a ball or bottle touching it loses the level."""
        self.objects.append({"kind": "hazard", "position": [r(x), r(y)], "floatStrength": drift})

    def timer(self, seconds):
        """The countdown bomb, under the balls-left counter."""
        self.objects.append({"kind": "timer", "position": [-4.0, 3.2], "seconds": seconds})

    def bottle(self, x, bottom):
        return self.put("bottle", x, bottom)

    def box(self, x, bottom, material="wood", size=None, body=None):
        return self.put("box", x, bottom, material, size, body)

    def column(self, x, bottom, count, material="wood", size=None):
        """`count` boxes one on another; a list of materials mixes them from the bottom up."""
        top = bottom
        for i in range(count):
            m = material[i] if isinstance(material, (list, tuple)) else material
            top = self.box(x, top, m, size)
        return top

    def pillar(self, x, bottom, material="wood", height=1.5, width=0.3, body=None):
        return self.put("pillar", x, bottom, material, (width, height), body)

    def plank(self, x, bottom, material="wood", width=2.0, height=0.25, body=None):
        return self.put("plank", x, bottom, material, (width, height), body)

    def beam(self, x, bottom, material="wood", width=3.0, height=0.3, body=None):
        return self.put("beam", x, bottom, material, (width, height), body)

    def table(self, x, bottom, width=2.0, legs="wood", top="wood", leg_height=1.5, kind="plank"):
        """Two pillars under a plank (or beam) `width` long; the legs stand 0.15 in from its ends."""
        off = width / 2 - 0.2
        self.pillar(x - off, bottom, legs, leg_height)
        t = self.pillar(x + off, bottom, legs, leg_height)
        if kind == "beam":
            return self.beam(x, t, top, width)
        return self.plank(x, t, top, width)

    def platform(self, x, top, width=3.0, height=0.4, post=True):
        """A fixed ledge whose top edge is at `top`, on a fixed stone post so it does not hang in the air."""
        if post:
            post_h = top - height - GROUND
            if post_h > 0.2:
                self.put("pillar", x, GROUND - GAP, "stone", (0.4, r(post_h - GAP)), "static")
        self.objects.append({"kind": "platform", "position": [r(x), r(top - height / 2)], "size": [r(width), r(height)]})
        return r(top + GAP) - GAP

    def bank(self, x, top, width=4.0):
        """Raised ground from the ground up to `top`: a bottle that touches it is down."""
        h = top - GROUND + 0.5
        self.objects.append({"kind": "ground", "position": [r(x), r(top - h / 2)], "size": [r(width), r(h)]})
        return top

    def fit(self, right=10.2):
        """Moves the whole build left until its right edge is at most `right`, inside the first view at every window shape."""
        edge = max(o["position"][0] + (o.get("size") or SIZES.get(o["kind"], (0, 0)))[0] / 2
                   for o in self.objects if o["kind"] not in ("timer", "boxFall", "hazard", "edgeCleaner"))
        if edge <= right:
            return self
        dx = edge - right
        for o in self.objects:
            if o["kind"] not in ("timer", "boxFall"):
                o["position"][0] = r(o["position"][0] - dx)
        return self

    # -- output ---------------------------------------------------------------------------
    def json(self):
        d = {"name": self.name, "comment": self.comment, "ballCount": self.balls}
        if self.give3:
            d["give3Stars"] = True
        d["objects"] = self.objects
        lines = ["{"]
        lines.append('  "$schema": "../level.schema.json",')
        lines.append('  "name": %s,' % json.dumps(self.name, ensure_ascii=False))
        lines.append('  "comment": %s,' % json.dumps(self.comment, ensure_ascii=False))
        lines.append('  "ballCount": %d,' % self.balls)
        if self.give3:
            lines.append('  "give3Stars": true,')
        lines.append('  "objects": [')
        for i, o in enumerate(self.objects):
            lines.append("    " + json.dumps(o, ensure_ascii=False) + ("," if i < len(self.objects) - 1 else ""))
        lines.append("  ]")
        lines.append("}")
        return "\n".join(lines) + "\n"

    def write(self, world, number, root):
        path = os.path.join(root, "content", "levels", "w%d" % world, "level_%02d.json" % number)
        text = self.json()
        old = open(path).read() if os.path.exists(path) else None
        if old != text:
            with open(path, "w") as f:
                f.write(text)
            return path
        return None
