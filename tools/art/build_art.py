"""Writes the first drafts of every sprite under content/art/ and the sprite table
in content/art/README.md.  Run: python3 tools/art/build_art.py [group ...]"""
import os
import sys

sys.path.insert(0, os.path.dirname(__file__))
import svgkit  # noqa: E402

GROUPS = ["balls", "bottles", "blocks", "slingshot", "obstacles", "worlds", "ui"]


def main(argv):
    wanted = argv or GROUPS
    for g in wanted:
        mod = __import__("draw_" + g)
        mod.build()
    print("wrote %d sprites" % len(svgkit.REGISTRY))
    if not argv:
        import readme
        readme.write(svgkit.REGISTRY)


if __name__ == "__main__":
    main(sys.argv[1:])
