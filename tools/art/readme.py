"""Writes content/art/README.md: the art conventions and the table of sprites."""
import os
from svgkit import ART_ROOT

HEAD = """# Tallyfoss art

Every sprite is one hand-made SVG file, `content/art/<group>/<name>.svg`, in one style: flat vector shapes
with soft gradients, a thin darker outline, one light from the upper left, gentle rounded corners.
The game rasterizes them at load (Svg.Skia) at whatever resolution the window needs, so they stay sharp
from 1280x720 to 4K.

## Conventions
- **Names.** The game looks a sprite up by its file stem: lower_snake_case, unique across all groups.
  The group folder is only for people.
- **Plain SVG 1.1 only.** Paths, rect, circle, ellipse, line, polyline, polygon, linear and radial
  gradients, opacity, groups, transforms and clip paths. No `<text>`, `<image>`, filters, masks,
  style sheets, scripts or references outside the file.
- **Size.** The root `width`/`height` equal the `viewBox` size, and the viewBox starts at `0 0`.
- **Pivot.** The centre of the viewBox is the sprite's origin (rotation and placement point).
- **World sprites** (balls, bottles, blocks, slingshot, obstacles): 100 SVG units = 1 world metre.
  Ball radius 0.25 m = 50x50; bottles 36x96; blocks at natural size (plank 200x25, box 60x60,
  beam 300x30, pillar 30x150), scaled by scene data where a level needs other sizes.
- **Interface sprites** (ui, world cards): 1 unit = 1 pixel at the 1280x720 design resolution.
  Backgrounds are 1600x900 so they can pan and zoom without showing their edges.
- **Nine-slice.** Stretchable panels and buttons carry `data-slice="left top right bottom"` on the
  root `<svg>`, in viewBox units: the border widths that keep their size while the middle stretches.
- **Icons** are white glyphs with a faint drop, centred in 96x96, to sit on any button base.
- **Readability.** Backgrounds are hazier and lower in contrast than the play pieces; the ball, the
  bottles and the white aiming marks (which have a faint dark edge) read on every world.
- **States without colour.** Paired sprites also differ in shape: switch lever left/right and ring/bar
  mark, portal swirl vs rings, pressed buttons sink 8 px, each bottle skin has its own silhouette.

## Attachment points (in the sprite's own units)
- `sling_base`: the prongs join at its top centre (30, 6).
- `sling_arm_left`: band ties on at (14, 10); its foot meets the trunk at (29, 88).
- `sling_arm_right`: band ties on at (26, 10); its foot meets the trunk at (11, 88).
- `sling_pouch`: bands tie on at (4.5, 7) and (35.5, 7).
- `sling_band`: a 40x10 segment; stretch along x and rotate to span prong to pouch.
- `laser_emitter`: the beam leaves the lens at (35, 20); `laser_beam` (100x10) stretches along x.
- `swing_weight`: hangs from (40, 3). `prize_wheel_pointer`: tip at (40, 106).
- `tutorial_hand`: fingertip at (51, 10). `ground_tile` and `water_tile` tile left-right seamlessly.

## Tools
- `python3 tools/art/check_svgs.py` checks every file (parses, size = viewBox, allowed elements only,
  no outside references, every `url(#id)` resolves, names unique, every sprite the game asks for exists).
- `tools/art/contact_sheet.sh [out.png]` renders everything into one picture to look over (needs
  rsvg-convert and ImageMagick's montage); the picture is not committed.
- The first drafts were written by `python3 tools/art/build_art.py` (helpers in `tools/art/`), which
  also rewrites this README. It overwrites the SVGs: once a file is touched up by hand, either carry
  the change into the script or stop regenerating that group.

## Sprites
"""


def write(registry):
    groups = []
    for g, n, d in registry:
        if g not in groups:
            groups.append(g)
    lines = [HEAD]
    for g in groups:
        lines.append("\n### %s\n\n| sprite | size | what it is |\n|---|---|---|" % g)
        for gg, n, d in registry:
            if gg != g:
                continue
            size = _size(gg, n)
            lines.append("| `%s` | %s | %s |" % (n, size, d.replace("|", "/")))
    with open(os.path.join(ART_ROOT, "README.md"), "w", encoding="utf-8") as fh:
        fh.write("\n".join(lines) + "\n")


def _size(group, name):
    import re
    with open(os.path.join(ART_ROOT, group, name + ".svg"), encoding="utf-8") as fh:
        head = fh.read(400)
    m = re.search(r'viewBox="0 0 ([0-9.]+) ([0-9.]+)"', head)
    return "%sx%s" % (m.group(1), m.group(2)) if m else "?"
