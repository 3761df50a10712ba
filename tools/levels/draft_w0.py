"""Drafts world 0's levels 21-80 (content/levels/w0/level_21.json ... level_80.json).

    python3 tools/levels/draft_w0.py [number ...]

Each level is a function below: one idea, a name, a ball count. Levels come in tens that rise and end on a
breather (the fifth and tenth of each ten are easy). After drafting, prove them with the level checker:
    dotnet run --project tools/LevelCheck -- --world 0 --level N
Only files whose text changes are written.
"""
import os
import sys

sys.path.insert(0, os.path.dirname(__file__))
from levelkit import GROUND as G, Level  # noqa: E402

# legs tall enough for a bottle on a crate under a table
INSIDE = 1.7

ROOT = os.path.normpath(os.path.join(os.path.dirname(__file__), "..", ".."))
LEVELS = {}


def level(number):
    def wrap(f):
        LEVELS[number] = f
        return f
    return wrap


# ---- 21-30: materials and simple builds -------------------------------------------------------

@level(21)
def _():
    L = Level("Stone and wood", "Two columns, one of stone: the heavy one takes a harder hit.", 4)
    L.bottle(6.0, L.column(6.0, G, 2, "stone"))
    L.bottle(8.0, L.column(8.0, G, 2))
    return L


@level(22)
def _():
    L = Level("Iron shelf", "A metal beam on wooden legs: the legs are the weak part.", 4)
    t = L.table(7.5, G, 2.6, "wood", "metal", kind="beam")
    L.bottle(6.9, t)
    L.bottle(8.1, t)
    return L


@level(23)
def _():
    L = Level("Twin towers", "Two tall stacks with a gap between: one throw rarely takes both.", 5)
    L.bottle(4.0, L.column(4.0, G, 4))
    L.bottle(10.4, L.column(10.4, G, 4))
    return L


@level(24)
def _():
    L = Level("Glass walk", "A glass plank on glass blocks that burst when the ball touches them.", 4)
    t = L.shatter(5.0, L.shatter(5.0, G))
    L.shatter(7.4, L.shatter(7.4, G))
    t = L.plank(6.2, t, "glass", 3.0)
    L.bottle(5.8, t)
    L.bottle(6.6, t)
    return L


@level(25)
def _():
    L = Level("Hay bales", "A breather: a tall pile of bales close by, one bottle on top.", 4)
    L.bottle(4.2, L.column(4.2, G, 4))
    return L


@level(26)
def _():
    L = Level("Three floors", "A house of planks and posts, a bottle on every floor.", 5)
    L.bottle(8.0, L.box(8.0, G))
    t = L.table(8.0, G, 2.0, leg_height=INSIDE)
    L.bottle(8.0, t)
    t = L.table(8.0, t, 2.0)
    L.bottle(8.0, t)
    return L


@level(27)
def _():
    L = Level("Brick wall", "A wall of bricks guards two bottles: crack it, break it, or lob over.", 5)
    L.bricks(5.2, G, 3, 60)
    L.bottle(7.0, L.box(7.0, G))
    L.bottle(7.8, L.box(7.8, G))
    return L


@level(28)
def _():
    L = Level("Seesaw", "A plank balanced on one crate, a bottle at each end.", 4)
    t = L.plank(7.0, L.box(7.0, G), "wood", 2.4)
    L.bottle(6.1, t)
    L.bottle(7.9, t)
    return L


@level(29)
def _():
    L = Level("Heavy roof", "A metal roof on wooden legs over a brittle block: bring the roof down and the block bursts.", 4)
    L.bottle(7.5, L.crack(7.5, G, body="dynamic"))
    t = L.table(7.5, G, 2.4, "wood", "metal", leg_height=INSIDE, kind="beam")
    L.bottle(7.5, t)
    return L


@level(30)
def _():
    L = Level("Picket fence", "A breather: three low stools in a row.", 4)
    for x in (3.5, 4.7, 5.9):
        L.bottle(x, L.table(x, G, 1.0, leg_height=1.4))
    return L


# ---- 31-40: ledges, banks and pits ------------------------------------------------------------

@level(31)
def _():
    L = Level("The hayloft", "A fixed loft high up: a lob drops on it, a flat throw passes under.", 5)
    t = L.platform(8.0, 1.0, 2.4)
    L.bottle(7.3, t)
    L.bottle(8.0, L.dropbox(8.0, t))
    L.bottle(8.7, t)
    return L


@level(32)
def _():
    L = Level("Over the ditch", "A beam laid over a ditch between two banks.", 4)
    L.bank(4.0, -2.0, 2.4)
    L.bank(8.4, -2.0, 2.4)
    t = L.beam(6.2, -2.0, "wood", 3.6)
    L.bottle(5.6, t)
    L.bottle(6.8, t)
    L.cleaner(6.2, -2.85, 1.8)
    return L


@level(33)
def _():
    L = Level("Stone pyramid", "Stone crates in a pyramid, bottles on its upper step.", 4)
    for x in (6.4, 7.01, 7.62):
        t = L.box(x, G, "stone")
    for x in (6.7, 7.31):
        L.bottle(x, L.box(x, t, "stone"))
    return L


@level(34)
def _():
    L = Level("Metal locker", "Metal crates and a metal lid: one bottle on top, one shut inside.", 5)
    L.column(6.5, G, 3, "metal")
    t = L.column(8.3, G, 3, "metal")
    L.bottle(7.4, L.box(7.4, G))
    t = L.plank(7.4, t, "metal", 2.6)
    L.bottle(7.4, t)
    return L


@level(35)
def _():
    L = Level("Milk stand", "A breather: a tall, narrow stand with two bottles side by side.", 4)
    t = L.table(4.5, G, 1.0, leg_height=2.2)
    L.bottle(4.3, t)
    L.bottle(4.7, t)
    return L


@level(36)
def _():
    L = Level("Far barn", "Two stacks far across the yard, and a bomb counting down from 40.", 4)
    L.timer(40)
    L.bottle(10.5, L.column(10.5, G, 3))
    L.bottle(11.3, L.column(11.3, G, 2))
    return L


@level(37)
def _():
    L = Level("Two ledges", "A low ledge near, a high ledge far: two different throws.", 5)
    L.bottle(5.0, L.platform(5.0, -0.6, 1.4))
    # the high ledge stays below the power-ball row
    L.bottle(9.5, L.box(9.5, L.platform(9.5, 1.5, 1.6)))
    return L


@level(38)
def _():
    L = Level("Glass tower", "Five glass crates on one another: slippery, but tall.", 4)
    L.bottle(7.5, L.column(7.5, G, 5, "glass"))
    return L


@level(39)
def _():
    L = Level("Stone lintel", "Brick posts under a stone lintel: two hits break a post.", 5)
    L.bottle(7.5, L.box(7.5, G))
    L.brick(6.8, G, 90, (0.3, INSIDE))
    t = L.brick(8.2, G, 90, (0.3, INSIDE))
    t = L.plank(7.5, t, "stone", 1.9)
    L.bottle(7.5, t)
    return L


@level(40)
def _():
    L = Level("Wheelbarrow", "A breather: a low bench with three bottles.", 4)
    L.column(3.4, G, 2)
    t = L.column(5.2, G, 2)
    t = L.plank(4.3, t, "wood", 2.6)
    for x in (3.6, 4.3, 5.0):
        L.bottle(x, t)
    return L


# ---- 41-50: heavier builds ----------------------------------------------------------------------

@level(41)
def _():
    L = Level("Crate stairs", "Steps of one, two and three crates, a bottle on each.", 4)
    for i, x in enumerate((6.0, 6.61, 7.22)):
        L.bottle(x, L.column(x, G, i + 1))
    return L


@level(42)
def _():
    L = Level("Long plank", "A long plank between two stone stacks: bottles all along it.", 4)
    L.column(5.0, G, 3, "stone")
    t = L.column(8.6, G, 3, "stone")
    t = L.plank(6.8, t, "wood", 4.2)
    for x in (6.0, 6.8, 7.6):
        L.bottle(x, t)
    return L


@level(43)
def _():
    L = Level("Iron heart", "A crate tower with a metal crate in its middle; stone crates drop before it at 3.5 s and 8 s.", 4)
    L.bottle(7.5, L.column(7.5, G, 5, ["wood", "wood", "metal", "wood", "wood"]))
    L.bottle(8.5, L.box(8.5, G))
    # both crates hang below the power-ball row
    L.hanging([("DropA", 5.6, 1.95), ("DropB", 5.6, 2.6)])
    return L


@level(44)
def _():
    L = Level("Castle gate", "Two stone towers and a metal beam over the gate.", 5)
    L.column(6.0, G, 3, "stone")
    t = L.column(8.6, G, 3, "stone")
    t = L.beam(7.3, t, "metal", 3.2)
    for x in (6.5, 7.3, 8.1):
        L.bottle(x, t)
    return L


@level(45)
def _():
    L = Level("Bottle row", "A breather: two bottles on a plank over a crate, close by.", 4)
    t = L.plank(4.4, L.column(4.4, G, 2), "wood", 1.2)
    L.bottle(4.1, t)
    L.bottle(4.7, t)
    return L


@level(46)
def _():
    L = Level("High and low", "One bottle close and low, one far and high.", 5)
    L.bottle(3.5, L.box(3.5, G))
    L.column(5.2, G, 3, "stone")
    L.bottle(10.4, L.column(10.4, G, 5))
    return L


@level(47)
def _():
    L = Level("Glass bridge", "A glass beam over a ditch: a knock sends the bottles sliding.", 4)
    L.bank(4.6, -1.8, 2.4)
    L.bank(9.2, -1.8, 2.4)
    t = L.beam(6.9, -1.8, "glass", 3.8)
    for x in (6.3, 7.5):
        L.bottle(x, t)
    L.cleaner(6.9, -2.85, 2.0)
    return L


@level(48)
def _():
    L = Level("Stone cellar", "A house with stone legs below and wood above.", 5)
    t = L.table(8.0, G, 2.0, "stone", "metal", leg_height=INSIDE)
    L.bottle(8.0, L.crack(8.0, G, body="dynamic"))
    L.bottle(7.12, t)
    t = L.table(8.0, t, 1.6)
    L.bottle(8.0, t)
    return L


@level(49)
def _():
    L = Level("Behind the hill", "A grassy hill hides two bottles and a mine floats before it: lob high.", 4)
    L.bank(6.0, -1.2, 2.0)
    L.hazard(3.6, -1.6)
    L.bottle(8.4, L.box(8.4, G))
    L.bottle(9.1, L.box(9.1, G))
    return L


@level(50)
def _():
    L = Level("Hen house", "A breather: two short stacks side by side.", 4)
    L.bottle(4.0, L.column(4.0, G, 3))
    L.bottle(4.61, L.column(4.61, G, 3))
    return L


# ---- 51-60: mixed materials ---------------------------------------------------------------------

@level(51)
def _():
    L = Level("Downhill", "Stone steps going down away from you.", 4)
    for i, x in enumerate((6.0, 6.61, 7.22)):
        L.bottle(x, L.column(x, G, 3 - i, "stone"))
    return L


@level(52)
def _():
    L = Level("Stool and shelf", "A low stool before a high shelf: the front one shields the back.", 5)
    L.bottle(6.0, L.table(6.0, G, 1.2, leg_height=1.0))
    t = L.table(8.4, G, 2.0, "stone", "wood", leg_height=2.6)
    L.bottle(8.0, t)
    L.bottle(8.8, t)
    return L


@level(53)
def _():
    L = Level("Metal tower", "Four metal crates: only a strong throw moves them.", 5)
    L.bottle(8.0, L.column(8.0, G, 4, "metal"))
    L.bottle(8.7, L.box(8.7, G))
    return L


@level(54)
def _():
    L = Level("Wide glass", "A wide glass beam on three posts, four bottles along it.", 5)
    for x in (5.8, 7.5, 9.2):
        t = L.pillar(x, G, "wood")
    t = L.beam(7.5, t, "glass", 4.0)
    for x in (6.1, 7.0, 8.0, 8.9):
        L.bottle(x, t)
    return L


@level(55)
def _():
    L = Level("Milking stools", "A breather: two little stools.", 4)
    L.bottle(3.8, L.table(3.8, G, 1.0, leg_height=1.6))
    L.bottle(4.9, L.table(4.9, G, 1.0, leg_height=1.6))
    return L


@level(56)
def _():
    L = Level("Ledge and tower", "A tower in the yard and a ledge behind it.", 5)
    L.bottle(6.5, L.column(6.5, G, 3))
    L.bottle(9.6, L.platform(9.6, 1.4, 1.4))
    return L


@level(57)
def _():
    L = Level("Brick rampart", "A rampart of bricks two wide, a bottle on each and one hiding behind.", 5)
    for x in (6.5, 7.11):
        L.bottle(x, L.bricks(x, G, 3, 50))
    L.bottle(8.6, L.box(8.6, G))
    return L


@level(58)
def _():
    L = Level("Glass house", "Glass posts that burst at a touch, a glass roof, a bottle inside.", 5)
    L.bottle(7.5, L.box(7.5, G))
    L.shatter(6.75, G, size=(0.3, INSIDE))
    t = L.shatter(8.25, G, size=(0.3, INSIDE))
    t = L.plank(7.5, t, "glass", 1.9)
    L.bottle(7.5, t)
    return L


@level(59)
def _():
    L = Level("Farmhouse", "Two floors on a wide beam: bottles on both floors and indoors.", 6)
    L.bottle(7.5, L.box(7.5, G))
    t = L.table(7.5, G, 3.0, leg_height=INSIDE, kind="beam")
    L.bottle(6.4, t)
    L.bottle(8.6, t)
    t = L.table(7.5, t, 1.6)
    L.bottle(7.5, t)
    return L


@level(60)
def _():
    L = Level("Picnic", "A breather: a basket on a tall stool.", 4)
    t = L.table(4.2, G, 0.9, leg_height=2.4)
    L.bottle(4.2, L.box(4.2, t))
    return L


# ---- 61-70: bigger builds -----------------------------------------------------------------------

@level(61)
def _():
    L = Level("Three towers", "Three stacks of three, four and three crates.", 5)
    for x, n in ((4.0, 3), (7.2, 4), (10.4, 3)):
        L.bottle(x, L.column(x, G, n))
    return L


@level(62)
def _():
    L = Level("Tower on the bank", "A ditch before a bank with a tower on it.", 5)
    L.bank(9.2, -1.6, 3.0)
    L.bottle(5.4, L.box(5.4, G))
    L.bottle(9.2, L.column(9.2, -1.6, 3))
    return L


@level(63)
def _():
    L = Level("Iron bridge", "A metal beam on stone stacks carries a powder crate between two bottles.", 5)
    L.column(6.0, G, 2, "stone")
    t = L.column(8.8, G, 2, "stone")
    t = L.beam(7.4, t, "metal", 3.4)
    L.bomb(7.4, t)
    L.bottle(6.5, t)
    L.bottle(8.3, t)
    return L


@level(64)
def _():
    L = Level("Sky shelf", "A plank balanced high on a stone post: a high lob tips it.", 4)
    t = L.pillar(8.4, G, "stone", 4.0, 0.4)
    t = L.plank(8.4, t, "wood", 1.8)
    L.bottle(7.8, t)
    L.bottle(9.0, t)
    return L


@level(65)
def _():
    L = Level("Crate trio", "A breather: three crates in a heap, a bottle on top.", 4)
    L.box(4.0, G)
    t = L.box(4.61, G)
    L.bottle(4.3, L.box(4.3, t))
    return L


@level(66)
def _():
    L = Level("Double decker", "Two floors on metal posts: hard to knock the posts away.", 5)
    t = L.table(8.0, G, 2.2, "metal", "wood")
    L.bottle(7.1, t)
    L.bottle(8.9, t)
    t = L.table(8.0, t, 1.2, "wood", "wood", leg_height=1.2)
    L.bottle(8.0, t)
    return L


@level(67)
def _():
    L = Level("Stone and glass", "Towers of stone crates and glass blocks that burst, taken in turns.", 5)
    t = L.shatter(6.5, L.box(6.5, L.shatter(6.5, L.box(6.5, G, "stone")), "stone"))
    L.bottle(6.5, t)
    t = L.box(9.0, L.shatter(9.0, L.box(9.0, L.shatter(9.0, G), "stone")), "stone")
    L.bottle(9.0, t)
    return L


@level(68)
def _():
    L = Level("Far ledge", "A ledge at the far end of the farm.", 4)
    t = L.platform(10.2, 0.0, 1.8)
    L.bottle(9.8, L.box(9.8, t))
    L.bottle(10.6, t)
    return L


@level(69)
def _():
    L = Level("The granary", "Three tables in a row on stone legs, bottles on each.", 6)
    for x in (5.8, 7.8, 9.8):
        t = L.table(x, G, 1.6, "stone", "wood")
        L.bottle(x, t)
    return L


@level(70)
def _():
    L = Level("Scarecrow", "A breather: a post with a crossbar and a bottle at each end.", 4)
    t = L.pillar(4.2, G, "wood", 2.4)
    t = L.plank(4.2, t, "wood", 1.6)
    L.bottle(3.6, t)
    L.bottle(4.8, t)
    return L


# ---- 71-80: showpieces --------------------------------------------------------------------------

@level(71)
def _():
    L = Level("Fortress", "Stone walls, a metal roof, a bottle and a powder crate inside.", 6)
    L.column(6.2, G, 3, "stone")
    t = L.column(8.8, G, 3, "stone")
    L.bottle(7.2, L.box(7.2, G))
    L.bomb(7.9, G)
    t = L.beam(7.5, t, "metal", 3.2)
    L.bottle(7.5, t)
    return L


@level(72)
def _():
    L = Level("Two lofts", "Two high lofts, one behind the other.", 5)
    L.bottle(6.0, L.box(6.0, L.platform(6.0, 0.2, 1.4)))
    L.bottle(9.0, L.box(9.0, L.platform(9.0, 1.6, 1.4)))
    return L


@level(73)
def _():
    L = Level("Long bridge", "A long bridge of two beams over a wide ditch.", 5)
    top = L.column(7.3, G, 2, "stone")
    L.bank(3.8, top, 2.0)
    L.bank(10.8, top, 2.0)
    t = L.beam(5.75, top, "wood", 3.0)
    L.beam(8.85, top, "glass", 3.0)
    L.bottle(5.2, t)
    L.bottle(6.3, t)
    L.bottle(8.3, t)
    L.bottle(9.4, t)
    L.cleaner(5.9, -2.85, 2.0)
    L.cleaner(8.7, -2.85, 2.0)
    return L


@level(74)
def _():
    L = Level("Tall tower", "Three floors far away, a bottle on each, before the bomb goes off.", 6)
    L.timer(60)
    L.bottle(9.0, L.box(9.0, G))
    t = L.table(9.0, G, 1.8, leg_height=INSIDE)
    L.bottle(9.0, t)
    # the upper floors are low enough for the top bottle to stand clear of the power-ball row
    t = L.table(9.0, t, 1.8, leg_height=1.3)
    L.bottle(9.0, t)
    t = L.table(9.0, t, 1.8, leg_height=1.3)
    L.bottle(9.0, t)
    return L


@level(75)
def _():
    L = Level("Fruit stall", "A breather: fruit crates piled by the gate, a bottle on top.", 4)
    L.bottle(4.3, L.column(4.3, G, 3, ["wood", "glass", "wood"]))
    return L


@level(76)
def _():
    L = Level("Two walls", "A stone wall and a brick wall in front of a bottle stand.", 6)
    L.column(5.0, G, 2, "stone")
    L.bricks(6.6, G, 3, 60)
    t = L.table(8.6, G, 1.8)
    L.bottle(8.2, t)
    L.bottle(9.0, t)
    return L


@level(77)
def _():
    L = Level("Patchwork tower", "A tower of every material.", 5)
    t = L.column(8.0, G, 2, ["stone", "wood"])
    t = L.plank(8.0, t, "metal", 1.6)
    L.bottle(7.5, t)
    t = L.column(8.2, t, 2, ["glass", "wood"])
    L.bottle(8.2, t)
    return L


@level(78)
def _():
    L = Level("The mill", "A tall post holds a wide sail-beam; sacks drop before it at 3.5, 8 and 12 s.", 5)
    t = L.pillar(8.5, G, "stone", 3.0, 0.4)
    t = L.beam(8.5, t, "wood", 3.0)
    for x in (7.4, 8.5, 9.6):
        L.bottle(x, t)
    L.bottle(6.5, L.box(6.5, G))
    # the top sack hangs below the ball-in-hand badge
    L.hanging([("DropA", 3.0, 1.95), ("DropB", 3.0, 2.65), ("DropC", 3.0, 3.35)], "wood")
    return L


@level(79)
def _():
    L = Level("Castle", "Stone towers, a metal bridge between them and a keep behind.", 6)
    L.column(5.8, G, 3, "stone")
    t = L.column(8.0, G, 3, "stone")
    t = L.beam(6.9, t, "metal", 2.8)
    L.bottle(6.4, t)
    L.bottle(7.4, t)
    t = L.table(10.2, G, 1.6, "wood", "stone", leg_height=INSIDE)
    L.bottle(10.2, t)
    L.bottle(10.2, L.box(10.2, G))
    return L


@level(80)
def _():
    L = Level("The big barn", "The last barn: banks, bricks, glass, metal and a ledge, against the clock.", 6)
    L.timer(90)
    L.bank(3.8, -2.2, 1.6)
    L.bottle(3.8, L.box(3.8, -2.2))
    L.bottle(6.0, L.shatter(6.0, L.brick(6.0, L.box(6.0, G, "stone"), 60, (0.6, 0.6))))
    t = L.table(8.2, G, 2.2, "wood", "metal", kind="beam")
    L.bottle(7.6, t)
    L.bottle(8.8, t)
    t = L.platform(10.4, 0.6, 1.2)
    L.bottle(10.4, L.box(10.4, t))
    return L


def main(argv):
    wanted = [int(a) for a in argv] or sorted(LEVELS)
    for n in wanted:
        path = LEVELS[n]().fit().write(0, n, ROOT)
        if path:
            print("wrote", os.path.relpath(path, ROOT))


if __name__ == "__main__":
    main(sys.argv[1:])
