#!/usr/bin/env python3
"""Writes content/prefabs/House.yaml: the house and its grounds, built from the modular
prefabs in content/prefabs/house/.

The plan lives here as data (rooms, wall runs with their openings, furniture, lamps,
anchors); this script does the arithmetic (segment lengths, texture tiling, rotations)
and writes readable YAML with one line per placed piece. Run it after changing the plan:

    python3 tools/house/build_house.py          # writes the prefab
    python3 tools/house/build_house.py --stats  # also prints box and light counts

Coordinates: metres, +X east, +Y up, +Z north (the front door faces south, toward the
gate). Floor tops: cellar -3, ground 0, first 3, attic 6; rooms are 2.8 m high under a
0.2 m slab. Standard library only.
"""
import math
import os
import sys

ROOT = os.path.normpath(os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", ".."))
OUT = os.path.join(ROOT, "content", "prefabs", "House.yaml")
TOUR = os.path.join(ROOT, "content", "scenes", "HouseTour.yaml")

STOREY = 3.0
ROOM_H = 2.8
T_OUT = 0.3      # outer walls
T_IN = 0.15      # inner walls
GROUND = -0.3    # the garden's ground level

# House footprint (wall centre lines) and the lines of the plan.
X0, X1 = -7.0, 7.0
Z0, Z1 = 2.0, 13.0
XW, XE = -2.5, 2.5        # hall walls
XSW, XSE = -1.1, 1.1      # stair-well walls
ZMID = 7.0                # front rooms / back rooms
# Stairs: the main flight climbs east of the hall, ground to first; the attic flight
# climbs west of it, first to attic; the cellar flight, under the attic flight, goes down.
STAIR_W = 1.4
STAIR_RUN = 4.2
MAIN_X = (XSE + XE) / 2
WEST_X = (XW + XSW) / 2
UP_FOOT = 6.0                    # foot of the main and attic flights
UP_TOP = UP_FOOT + STAIR_RUN     # 10.2: their upper floor edge
CELLAR_TOP = 6.45                # the cellar flight's upper edge (behind the cellar door)
CELLAR_FOOT = CELLAR_TOP + STAIR_RUN  # 10.65: its foot, in the cellar

# Materials: texture, tint and how many metres one repeat of the texture covers.
WALL = ("plaster", "#cfc4ae", 2.0, 2.8)
WALL_UP = ("plaster", "#c3bfae", 2.0, 2.8)
STONE_WALL = ("stone", "#8c877c", 1.3, 1.3)
CELLAR_WALL = ("stone", "#7a766c", 1.3, 1.3)
BAND = ("stone", "#7a766c", 2.0, 0.4)
GABLE = ("plaster", "#b9b3a4", 2.0, 2.8)
WOOD_HALL = ("wood", "#6a4a32", 0.9, 2.4)
WOOD_ROOM = ("wood", "#8a6a4a", 0.9, 2.4)
WOOD_OLD = ("wood", "#7a6e60", 0.9, 2.4)
WOOD_STORE = ("wood", "#6e5a44", 1.2, 2.4)
TILES = ("tiles", "#b8b0a0", 1.2, 1.2)
STONE_FLOOR = ("stone", "#7c786e", 1.2, 1.2)
CELLAR_FLOOR = ("stone", "#66625a", 1.2, 1.2)
CEILING = ("plaster", "#a8a090", 3.0, 3.0)
CELLAR_CEILING = ("wood", "#3e3428", 1.2, 3.0)
ROOF_OUT = ("tiles", "#50565e", 1.0, 1.3)
ROOF_IN = ("wood", "#5a4a3a", 1.2, 3.0)
GRASS = ("grass", "#9aa890", 4.0, 4.0)
GRAVEL = ("stone", "#7a766c", 1.0, 1.0)
SOIL = ("noise", "#4a3a2c", 2.0, 2.0)
GARDEN_STONE = ("stone", "#7c7a72", 1.5, 1.5)


def r(v):
    """A number as the YAML shows it: short, no trailing zeros, no '-0'."""
    v = round(v, 4)
    if v == 0:
        v = 0.0
    s = f"{v:.4f}".rstrip("0").rstrip(".")
    return s


def vec(*vs):
    return "[" + ", ".join(r(v) for v in vs) + "]"


def tiled(m, u, v):
    """A material name for a surface u x v metres, tiled so the texture keeps its scale."""
    tex, tint, su, sv = m
    tu, tv = max(1, round(u / su)), max(1, round(v / sv))
    tile = "" if tu == 1 and tv == 1 else f" tile={tu}x{tv}"
    return f"{tex} {tint}{tile}"


class Obj:
    """An object of the prefab: a group or a placed piece (a prefab instance)."""

    def __init__(self, name, prefab=None, pos=None, rot=None, scale=None, comment=None,
                 active=None, components=None, overrides=None):
        self.name, self.prefab = name, prefab
        self.pos, self.rot, self.scale = pos, rot, scale
        self.comment, self.active = comment, active
        self.components = components or []
        self.overrides = overrides or {}
        self.children = []

    def add(self, child):
        self.children.append(child)
        return child

    def group(self, name, comment=None, active=None, pos=None):
        return self.add(Obj(name, comment=comment, active=active, pos=pos))

    # -- writing ---------------------------------------------------------------------
    def _props(self):
        parts = []
        if self.prefab:
            parts.append(f"prefab: {self.prefab}")
        parts.append(f"name: {self.name}")
        if self.active is not None:
            parts.append(f"active: {'true' if self.active else 'false'}")
        if self.pos is not None:
            parts.append(f"position: {vec(*self.pos)}")
        if self.rot is not None and any(abs(a) > 1e-9 for a in self.rot):
            parts.append(f"rotation: {vec(*self.rot)}")
        if self.scale is not None:
            if isinstance(self.scale, (int, float)):
                parts.append(f"scale: {r(self.scale)}")
            else:
                parts.append(f"scale: {vec(*self.scale)}")
        return parts

    def lines(self, ind):
        pad = " " * ind
        out = []
        if self.comment:
            for c in self.comment.split("\n"):
                out.append(f"{pad}# {c}")
        props = self._props()
        comps = [flow(c) for c in self.components]
        ovs = [f"{key(k)}: {flow(v)}" for k, v in self.overrides.items()]
        # On a prefab instance, components are new ones added to its root.
        ckey = "add" if self.prefab else "components"
        if not self.children:
            body = ", ".join(props)
            if comps:
                body += f", {ckey}: [" + ", ".join(comps) + "]"
            if ovs:
                body += ", overrides: {" + ", ".join(ovs) + "}"
            out.append(f"{pad}- {{{body}}}")
            return out
        out.append(f"{pad}- {props[0]}")
        for p in props[1:]:
            out.append(f"{pad}  {p}")
        if comps:
            out.append(f"{pad}  {ckey}:")
            for c in comps:
                out.append(f"{pad}    - {c}")
        if ovs:
            out.append(f"{pad}  overrides:")
            for o in ovs:
                out.append(f"{pad}    {o}")
        out.append(f"{pad}  children:")
        for ch in self.children:
            out.extend(ch.lines(ind + 4))
        return out

    def walk(self):
        yield self
        for c in self.children:
            yield from c.walk()


def key(k):
    """A mapping key as written: "." (the root in an override path) quoted to read clearly."""
    return '"."' if k == "." else k


def flow(v):
    """A value in YAML flow style."""
    if isinstance(v, dict):
        return "{" + ", ".join(f"{key(k)}: {flow(x)}" for k, x in v.items()) + "}"
    if isinstance(v, (list, tuple)):
        return "[" + ", ".join(flow(x) for x in v) + "]"
    if isinstance(v, bool):
        return "true" if v else "false"
    if isinstance(v, (int, float)):
        return r(v)
    s = str(v)
    if any(ch in s for ch in "#:{}[],") or " " in s:
        return '"' + s + '"'
    return s


def mesh_mat(material):
    return {"Mesh": {"MeshRenderer": {"material": material}}}


# -- counting what is drawn, for the budget ------------------------------------------------
PREFAB_DIR = os.path.join(ROOT, "content", "prefabs", "house")
DOORS_DIR = os.path.join(ROOT, "content", "prefabs", "doors")
_prefab_counts = {}


def prefab_boxes(name):
    """How many mesh renderers one instance of a prefab draws (read from its file)."""
    if name not in _prefab_counts:
        path = os.path.join(PREFAB_DIR, name + ".yaml")
        if not os.path.exists(path):
            path = os.path.join(DOORS_DIR, name + ".yaml")
        text = open(path, encoding="utf-8").read()
        n = text.count("type: MeshRenderer")
        for line in text.splitlines():
            s = line.strip()
            if "prefab: " in s:
                inner = s.split("prefab: ", 1)[1].split(",")[0].split("}")[0].strip()
                n += prefab_boxes(inner)
            if s.startswith("- parent:") or s.startswith("parent:"):
                n += prefab_boxes(s.split("parent:", 1)[1].strip())
        _prefab_counts[name] = n
    return _prefab_counts[name]


# Clear windows in outer walls, as build_wall meets them: (name, position, outside side).
# The night lighting lets the moon in through each.
MOON_WINDOWS = []


# -- building blocks ---------------------------------------------------------------------
class Run:
    """A straight wall along X (at z = c) or along Z (at x = c), from a to b, with 1 m
    openings (doors and windows) at positions along it. `outside` is the side a window's
    ledge faces: '-z', '+z', '-x' or '+x' (inner walls: whichever)."""

    def __init__(self, axis, c, a, b, outside):
        self.axis, self.c, self.a, self.b, self.outside = axis, c, a, b, outside

    @property
    def rot(self):
        return {"-z": 0, "+z": 180, "+x": -90, "-x": 90}[self.outside]

    def point(self, s, y):
        return (s, y, self.c) if self.axis == "x" else (self.c, y, s)


def build_wall(parent, name, run, y, thick, mat, openings=(), height=ROOM_H, shutters=False):
    """Plain wall pieces between the openings, a doorway or window piece at each.
    openings: (position along the run, 'door' | 'window' | 'stained', anchor name or None)."""
    g = parent
    cuts = sorted(openings, key=lambda o: o[0])
    s = run.a
    k = 0
    zscale = thick / T_IN
    for pos, kind, label in cuts + [(None, None, None)]:
        end = run.b if pos is None else pos - 0.5
        if end - s > 0.005:
            k += 1
            mid = (s + end) / 2
            g.add(Obj(f"{name}{k}", "HouseWall", run.point(mid, y), (0, run.rot, 0),
                      (end - s, height, thick), overrides=mesh_mat(tiled(mat, end - s, height))))
        if pos is None:
            break
        p = run.point(pos, y)
        if kind == "door":
            ov = {}
            if mat[0] != "plaster" or mat[1] != WALL[1]:
                ov["Lintel"] = {"MeshRenderer": {"material": tiled(mat, 1, 0.7)}}
            g.add(Obj(label.replace("Anchor", "way") if label else f"{name}Doorway", "HouseDoorway", p,
                      (0, run.rot, 0), None if abs(zscale - 1) < 1e-6 else (1, 1, zscale), overrides=ov))
        else:
            ov = {}
            if mat[0] != "plaster" or mat[1] != WALL[1]:
                ov["Below"] = {"MeshRenderer": {"material": tiled(mat, 1, 0.9)}}
                ov["Above"] = {"MeshRenderer": {"material": tiled(mat, 1, 0.7)}}
            if kind == "stained":
                ov["Glass"] = {"MeshRenderer": {"material": "#3a1820 emit#2a0c14 gloss=0.8"}}
            win = g.add(Obj(f"{name}Window{k}", "HouseWindow", p, (0, run.rot, 0), overrides=ov))
            if kind == "window" and thick >= T_OUT - 1e-6:
                MOON_WINDOWS.append((f"{name}Window{k}", p, run.outside))
            if kind == "lit":
                # Lamplight seen from the garden: a glowing pane just outside the dark glass,
                # so from inside the window still shows the night.
                win.add(Obj("Glow", pos=(0, 1.5, -0.025), scale=(1.0, 1.2, 0.01),
                            components=[{"type": "MeshRenderer", "mesh": "box", "material": "tiles #9a6430 tile=0.5 unlit", "isStatic": True}]))
            if shutters:
                # One leaf of the last pair hangs loose from its top hinge.
                loose = {"LeafRight": {"position": [0.9, 1.45, -0.3], "rotation": [0, -35, 8]}} if label == "loose" else {}
                g.add(Obj(f"{name}Shutters{k}", "HouseShutters", p, (0, run.rot, 0), overrides=loose))
        s = pos + 0.5
    return g


def floor(parent, name, x0, x1, z0, z1, top, mat, thick=0.1):
    w, d = x1 - x0, z1 - z0
    parent.add(Obj(name, "HouseFloor", ((x0 + x1) / 2, top, (z0 + z1) / 2), None, (w, thick, d),
                   overrides=mesh_mat(tiled(mat, w, d))))


def ceiling(parent, name, x0, x1, z0, z1, bottom, mat, thick=0.1):
    w, d = x1 - x0, z1 - z0
    parent.add(Obj(name, "HouseCeiling", ((x0 + x1) / 2, bottom, (z0 + z1) / 2), None, (w, thick, d),
                   overrides=mesh_mat(tiled(mat, w, d))))


def slab_box(parent, name, x0, x1, y0, y1, z0, z1, mat, prefab="HouseWall", rot=None):
    """A free box (plinth, band course, chimney): a wall piece sized to the box."""
    w, h, d = x1 - x0, y1 - y0, z1 - z0
    parent.add(Obj(name, prefab, ((x0 + x1) / 2, y0, (z0 + z1) / 2), rot, (w, h, d),
                   overrides=mesh_mat(tiled(mat, max(w, d), h))))


# -- the plan ------------------------------------------------------------------------------
def moonlight_through_windows(inner):
    """The moon falling in through each clear outer window: a faint shaft of light slanting
    down from the glass and the pale patch it leaves on the floor (additive, unlit: they
    cost no light, so no room's light count grows)."""
    inward = {"-z": (0, 1), "+z": (0, -1), "-x": (1, 0), "+x": (-1, 0)}
    yaw = {"-z": 0, "+z": 180, "-x": 90, "+x": -90}
    pitch = 50.0
    t = math.tan(math.radians(pitch))
    # The shaft stops where its lower edge meets the floor, so it never pokes through to the room below.
    sin, cos = math.sin(math.radians(pitch)), math.cos(math.radians(pitch))
    length = (1.5 - 0.385 * cos - 0.02) / sin
    g = inner.group("Moonlight", comment="Moonlight falling in through the windows.")
    for name, (x, y, z), outside in MOON_WINDOWS:
        dx, dz = inward[outside]
        floor_name = "First" if y > 1 else "Ground"
        w = g.add(Obj(f"Moon{floor_name}{name}", pos=(x, y, z), rot=(0, yaw[outside], 0)))
        # In the window's frame: +Z into the room, the glass's centre 1.5 m up.
        w.add(Obj("Shaft", pos=(0, 1.5 - length / 2 * sin, length / 2 * cos), rot=(pitch, 0, 0), scale=(0.95, 0.77, length),
                  components=[{"type": "MeshRenderer", "mesh": "box", "material": "#0c1322 additive"}]))
        w.add(Obj("Patch", pos=(0, 0.012, 1.5 / t), scale=(0.95, 0.01, 1.2 / t + 0.1),
                  components=[{"type": "MeshRenderer", "mesh": "box", "material": "#1a2640 additive"}]))


def ambience(clip, volume):
    """A zone's ambient loop: flat, heard wherever the zone is switched on."""
    return {"type": "AudioSource", "clip": clip, "loop": True, "playOnAwake": True, "volume": volume}


def build():
    house = Obj("House")
    shell = house.group("Shell", comment=(
        "Structure seen and walked from both sides of every zone: the ground, walls, floors,\n"
        "stairs and roof of the house, the garden walls and the shed. Always active, so\n"
        "switching the zones below never changes what is solid or where the nun can walk."))
    outer = house.group("outer", active=False, comment=(
        "Outer environment: the grounds' props, lamps, moonlight and outdoor air."))
    inner = house.group("inner", comment=(
        "Inner environment: the furnishing, lamps and air of the house above ground."))
    lower = house.group("lower", active=False, comment=(
        "Lower environment: the cellar's furnishing, lamps and air."))
    anchors = house.group("Anchors", comment=(
        "Named empty places for what the levels add (see the top of this file)."))

    # ---------------------------------------------------------------- grounds
    grounds = shell.group("Grounds", comment="The garden: 40 x 40 m inside its wall, ground at y = -0.3.")
    E = T_OUT / 2
    gx0, gx1, gz0, gz1 = X0 - E, X1 + E, Z0 - E, Z1 + E
    for nm, a, b, c, d in [("GroundSouth", -20.2, 20.2, -20.2, gz0), ("GroundNorth", -20.2, 20.2, gz1, 20.2),
                           ("GroundWest", -20.2, gx0, gz0, gz1), ("GroundEast", gx1, 20.2, gz0, gz1)]:
        floor(grounds, nm, a, b, c, d, GROUND, GRASS, thick=0.5)
    paths = grounds.group("Paths", comment="Gravel paths a hair above the grass.")
    gp = GROUND + 0.02
    floor(paths, "GatePathFloor", -1.25, 1.25, -19.8, 0.3, gp, GRAVEL, 0.1)
    floor(paths, "FrontPathFloor", -16.2, 14.2, -1.6, 0.0, gp + 0.001, GRAVEL, 0.1)
    floor(paths, "ShedPathFloor", -16.2, -14.8, 0.0, 14.2, gp, GRAVEL, 0.1)
    floor(paths, "GraveyardPathFloor", 12.8, 14.2, 0.0, 9.6, gp, GRAVEL, 0.1)
    floor(paths, "BackPathFloor", -1.0, 1.0, 14.0, 17.5, gp, GRAVEL, 0.1)
    beds = grounds.group("PumpkinBeds")
    floor(beds, "PumpkinBedWestFloor", -12.0, -5.0, -14.0, -7.0, GROUND + 0.04, SOIL, 0.1)
    floor(beds, "PumpkinBedEastFloor", 5.0, 12.0, -14.0, -7.0, GROUND + 0.04, SOIL, 0.1)

    gw = grounds.group("GardenWall", comment="2.5 m stone wall round the garden; the gate in the south side.")
    def gwall(name, x, z, length, rot):
        gw.add(Obj(name, "HouseGardenWall", (x, GROUND, z), (0, rot, 0), (length, 1, 1),
                   overrides=mesh_mat(tiled(GARDEN_STONE, length, 2.4))))
    gwall("WallSouthWest", (-19.7 - 2.1) / 2, -20, 19.7 - 2.1, 0)
    gwall("WallSouthEast", (19.7 + 2.1) / 2, -20, 19.7 - 2.1, 0)
    gwall("WallNorth", 0, 20, 39.4, 180)
    gwall("WallWest", -20, 0, 39.4, 90)
    gwall("WallEast", 20, 0, 39.4, -90)
    for nm, x, z in [("PillarSW", -20, -20), ("PillarSE", 20, -20), ("PillarNW", -20, 20), ("PillarNE", 20, 20),
                     ("GatePillarWest", -1.8, -20), ("GatePillarEast", 1.8, -20)]:
        gw.add(Obj(nm, "HouseGardenPillar", (x, GROUND, z)))
    gw.add(Obj("FrontGate", "HouseGate", (0, GROUND, -20)))
    grounds.add(Obj("Shed", "HouseShed", (-15.5, GROUND, 15.5), (0, 180, 0)))
    # The graveyard (north-east corner): low stone walls close it off on the garden sides,
    # with a gap where the path comes in.
    for nm, x, z, length, rot in [("GraveyardWallSouthWest", 11.0, 10.0, 2.0, 0), ("GraveyardWallSouthEast", 16.9, 10.0, 5.8, 0),
                                  ("GraveyardWallWest", 10.0, 15.0, 10.0, 90)]:
        gw.add(Obj(nm, "HouseGardenWall", (x, GROUND, z), (0, rot, 0), (length, 0.36, 0.8),
                   overrides=mesh_mat(tiled(GARDEN_STONE, length, 0.9))))

    porch = grounds.group("Porch", comment="Front steps and canopy; the back steps.")
    floor(porch, "PorchFloor", -1.6, 1.6, 0.7, Z0 - E, 0.0, STONE_FLOOR, 0.3)
    floor(porch, "PorchStepFloor", -1.6, 1.6, 0.3, 0.7, -0.15, STONE_FLOOR, 0.15)
    slab_box(porch, "PorchCanopy", -1.8, 1.8, 2.55, 2.67, 0.45, Z0 - E, ROOF_OUT)
    for nm, x in [("PorchPostWest", -1.45), ("PorchPostEast", 1.45)]:
        porch.add(Obj(nm, "HouseWall", (x, 0.0, 0.65), None, (0.14, 2.55, 0.14),
                      overrides=mesh_mat("wood #4a3a2c")))
    floor(porch, "BackStepFloor", -1.1, 1.1, Z1 + E, 13.6, 0.0, STONE_FLOOR, 0.3)
    floor(porch, "BackStepLowFloor", -1.1, 1.1, 13.6, 14.0, -0.15, STONE_FLOOR, 0.15)

    # ---------------------------------------------------------------- house structure
    hs = shell.group("HouseShell", comment=(
        "The house: 14 x 11 m, walls on the lines x = -7, -2.5, 2.5, 7 and z = 2, 7, 13."))

    # Plinth and band courses: the outer half of each outer wall line, so they never touch
    # the slabs inside.
    bands = hs.group("Bands", comment="Stone string courses between the storeys (the cellar walls show as the plinth).")
    for nm, y0, y1 in [("BandFirst", 2.8, 3.0), ("BandAttic", 5.8, 6.0)]:
        slab_box(bands, nm + "South", X0 - E - 0.03, X1 + E + 0.03, y0, y1, Z0 - E - 0.03, Z0, BAND)
        slab_box(bands, nm + "North", X0 - E - 0.03, X1 + E + 0.03, y0, y1, Z1, Z1 + E + 0.03, BAND)
        slab_box(bands, nm + "West", X0 - E - 0.03, X0, y0, y1, Z0, Z1, BAND)
        slab_box(bands, nm + "East", X1, X1 + E + 0.03, y0, y1, Z0, Z1, BAND)

    # ------------------------------------------------ cellar (y = -3)
    yc = -STOREY
    cel = hs.group("Cellar", comment="Cellar: stone, 2.8 m high under the ground floor.")
    cw = cel.group("Walls")
    # The outer walls rise to the ground floor's top, so above the garden they are the plinth.
    for nm, run in [("CellarSouth", Run("x", Z0, X0 - E, X1 + E, "-z")),
                    ("CellarWest", Run("z", X0, Z0 + E, Z1 - E, "-x")), ("CellarEast", Run("z", X1, Z0 + E, Z1 - E, "+x"))]:
        build_wall(cw, nm, run, yc, T_OUT, CELLAR_WALL, height=STOREY)
    # The north wall has the (sealed) way into the tunnel in the wine cellar: see build_tunnel.
    build_wall(cw, "CellarNorth", Run("x", Z1, X0 - E, X1 + E, "+z"), yc, T_OUT, CELLAR_WALL,
               [(TUNNEL_X, "door", "TunnelAnchor")], height=STOREY)
    build_wall(cw, "WineCellarWall", Run("z", XW, Z0, Z1, "-x"), yc, T_IN, CELLAR_WALL,
               [(11.9, "door", "WineCellarDoorAnchor")])
    build_wall(cw, "JailWall", Run("z", XE, Z0, Z1, "+x"), yc, T_IN, CELLAR_WALL,
               [(3.2, "door", "JailDoorAnchor")])
    build_wall(cw, "StairWellEast", Run("z", XSW, CELLAR_TOP - 0.45, CELLAR_FOOT, "+x"), yc, T_IN, CELLAR_WALL)
    build_wall(cw, "StairWellSouth", Run("x", CELLAR_TOP - 0.45, XW, XSW, "-z"), yc, T_IN, CELLAR_WALL)
    # Jail: a corridor along the jail wall, three cells behind bars, stone walls between them.
    jail = cel.group("Jail", comment="Three cells behind bars off a corridor 1.4 m wide.")
    XB = 4.0
    cells = [(2.15 + 1.5), (2.15 + 3.0 + 0.3 + 1.5), (2.15 + 2 * 3.3 + 1.5)]
    for i, zc in enumerate(cells, 1):
        jail.add(Obj(f"Cell{i}BarsSouth", "HouseCellBars", (XB, yc, zc - 1), (0, -90, 0)))
        jail.add(Obj(f"Cell{i}Doorway", "HouseCellBarsDoorway", (XB, yc, zc), (0, -90, 0)))
        jail.add(Obj(f"Cell{i}BarsNorth", "HouseCellBars", (XB, yc, zc + 1), (0, -90, 0)))
    for i, zd in enumerate([5.3, 8.6], 1):
        build_wall(jail, f"CellWall{i}", Run("x", zd, XB, X1, "-z"), yc, 0.3, CELLAR_WALL)
    build_wall(jail, "JailPier", Run("z", XB, cells[2] + 1.5, Z1 - E, "+x"), yc, 0.3, CELLAR_WALL)
    cf = cel.group("Floors")
    floor(cf, "CellarFloor", X0, X1, Z0, Z1, yc, CELLAR_FLOOR, 0.2)
    cel.add(Obj("CellarStairs", "HouseStairs", (WEST_X, yc, CELLAR_FOOT), (0, 180, 0),
                comment="Down from behind the cellar door (ground floor, z = 6.45) to the cellar (z = 10.65)."))

    # ------------------------------------------------ ground floor (y = 0)
    g = hs.group("GroundFloor", comment=(
        "Ground floor: hall (front door, stairs up and down), living room, kitchen, chapel,\n"
        "storeroom."))
    gw_ = g.group("Walls")
    build_wall(gw_, "FrontWall", Run("x", Z0, X0 - E, X1 + E, "-z"), 0, T_OUT, WALL,
               [(-4.75, "lit", None), (0.0, "door", "FrontDoorAnchor"), (4.75, "window", None)], shutters=True)
    build_wall(gw_, "ChapelBackWall", Run("x", Z1, X0 - E, XW, "+z"), 0, T_OUT, STONE_WALL,
               [(-5.6, "stained", None), (-3.9, "stained", None)])
    # Two windows either side of the back door let the moon into the nook behind the stairs,
    # so the way to the back door, the chapel and the storeroom reads without another lamp.
    build_wall(gw_, "BackWall", Run("x", Z1, XW, X1 + E, "+z"), 0, T_OUT, WALL,
               [(-1.75, "window", None), (0.0, "door", "BackDoorAnchor"), (1.75, "window", None)])
    build_wall(gw_, "LivingWestWall", Run("z", X0, Z0 + E, ZMID, "-x"), 0, T_OUT, WALL)
    build_wall(gw_, "ChapelWestWall", Run("z", X0, ZMID, Z1 - E, "-x"), 0, T_OUT, STONE_WALL)
    build_wall(gw_, "EastWall", Run("z", X1, Z0 + E, Z1 - E, "+x"), 0, T_OUT, WALL,
               [(4.5, "window", None), (10.0, "window", None)])
    build_wall(gw_, "LivingHallWall", Run("z", XW, Z0, ZMID, "-x"), 0, T_IN, WALL,
               [(4.0, "door", "LivingRoomDoorAnchor")])
    build_wall(gw_, "ChapelHallWall", Run("z", XW, ZMID, Z1, "-x"), 0, T_IN, STONE_WALL,
               [(11.9, "door", "ChapelDoorAnchor")])
    build_wall(gw_, "KitchenHallWall", Run("z", XE, Z0, Z1, "+x"), 0, T_IN, WALL,
               [(4.0, "door", "KitchenDoorAnchor"), (11.9, "door", "StoreroomDoorAnchor")])
    build_wall(gw_, "ChapelLivingWall", Run("x", ZMID, X0, XW, "-z"), 0, T_IN, WALL)
    # The chapel's side of that wall is faced with stone.
    slab_box(gw_, "ChapelStoneFacing", X0 + E, XW - T_IN / 2, 0, ROOM_H, ZMID + T_IN / 2, ZMID + T_IN / 2 + 0.04, STONE_WALL)
    build_wall(gw_, "PantryWall", Run("x", ZMID, XE, X1, "-z"), 0, T_IN, WALL,
               [(4.75, "door", "PantryDoorAnchor")])
    # The cellar flight behind its door, boxed in; the main flight boxed on the hall side.
    build_wall(gw_, "CellarStairWall", Run("z", XSW, UP_FOOT, CELLAR_FOOT + 0.15, "+x"), 0, T_IN, WALL)
    build_wall(gw_, "CellarDoorWall", Run("x", UP_FOOT, XW, XSW, "-z"), 0, T_IN, WALL,
               [(WEST_X, "door", "CellarDoorAnchor")])
    build_wall(gw_, "CellarStairEnd", Run("x", CELLAR_FOOT + 0.075, XW, XSW, "+z"), 0, T_IN, WALL)
    build_wall(gw_, "MainStairWall", Run("z", XSE, UP_FOOT, UP_TOP, "-x"), 0, T_IN, WALL)
    gf = g.group("Floors")
    floor(gf, "HallFloor", XW, XE, Z0, CELLAR_TOP, 0, WOOD_HALL)
    floor(gf, "BackHallFloor", XSW, XE, CELLAR_TOP, CELLAR_FOOT, 0, WOOD_HALL)
    floor(gf, "HallNookFloor", XW, XE, CELLAR_FOOT, Z1, 0, WOOD_HALL)
    floor(gf, "LivingRoomFloor", X0, XW, Z0, ZMID, 0, WOOD_ROOM)
    floor(gf, "KitchenFloor", XE, X1, Z0, ZMID, 0, TILES)
    floor(gf, "ChapelFloor", X0, XW, ZMID, Z1, 0, STONE_FLOOR)
    floor(gf, "StoreroomFloor", XE, X1, ZMID, Z1, 0, WOOD_STORE)
    # The cellar's ceiling: the ground floor's boards seen from below.
    gc = g.group("CellarCeiling")
    ceiling(gc, "CellarCeilingFront", X0, X1, Z0, CELLAR_TOP, -0.2, CELLAR_CEILING)
    ceiling(gc, "CellarCeilingWest", X0, XW, CELLAR_TOP, CELLAR_FOOT, -0.2, CELLAR_CEILING)
    ceiling(gc, "CellarCeilingEast", XSW, X1, CELLAR_TOP, CELLAR_FOOT, -0.2, CELLAR_CEILING)
    ceiling(gc, "CellarCeilingBack", X0, X1, CELLAR_FOOT, Z1, -0.2, CELLAR_CEILING)
    g.add(Obj("MainStairs", "HouseStairs", (MAIN_X, 0, UP_FOOT),
              comment="Up from the back of the hall (z = 6) to the first-floor landing (z = 10.2)."))

    # ------------------------------------------------ first floor (y = 3)
    y1 = STOREY
    f = hs.group("FirstFloor", comment="First floor: landing, two bedrooms, study, nursery.")
    fw = f.group("Walls")
    build_wall(fw, "FrontWall", Run("x", Z0, X0 - E, X1 + E, "-z"), y1, T_OUT, WALL,
               [(-4.75, "window", None), (0.0, "lit", None), (4.75, "window", "loose")], shutters=True)
    build_wall(fw, "BackWall", Run("x", Z1, X0 - E, X1 + E, "+z"), y1, T_OUT, WALL,
               [(-4.75, "window", None), (4.75, "window", None)])
    build_wall(fw, "WestWall", Run("z", X0, Z0 + E, Z1 - E, "-x"), y1, T_OUT, WALL,
               [(10.0, "window", None)])
    build_wall(fw, "EastWall", Run("z", X1, Z0 + E, Z1 - E, "+x"), y1, T_OUT, WALL,
               [(4.5, "window", None), (10.0, "window", None)])
    build_wall(fw, "WestHallWall", Run("z", XW, Z0, Z1, "-x"), y1, T_IN, WALL_UP,
               [(4.0, "door", "Bedroom1DoorAnchor"), (11.9, "door", "StudyDoorAnchor")])
    build_wall(fw, "EastHallWall", Run("z", XE, Z0, Z1, "+x"), y1, T_IN, WALL_UP,
               [(4.0, "door", "Bedroom2DoorAnchor"), (11.9, "door", "NurseryDoorAnchor")])
    build_wall(fw, "WestRoomsWall", Run("x", ZMID, X0, XW, "-z"), y1, T_IN, WALL_UP)
    build_wall(fw, "EastRoomsWall", Run("x", ZMID, XE, X1, "-z"), y1, T_IN, WALL_UP)
    build_wall(fw, "AtticStairWall", Run("z", XSW, UP_FOOT, UP_TOP, "+x"), y1, T_IN, WALL_UP)
    f.add(Obj("StairRailing", "HouseRailing", (XSE - 0.05, y1, (UP_FOOT + UP_TOP) / 2), (0, 90, 0), (STAIR_RUN, 1, 1)))
    f.add(Obj("StairRailingEnd", "HouseRailing", (MAIN_X, y1, UP_FOOT - 0.05), None, (STAIR_W, 1, 1)))
    ff = f.group("Floors")
    floor(ff, "LandingFloor", XW, XE, Z0, UP_FOOT, y1, WOOD_HALL)
    floor(ff, "LandingMiddleFloor", XW, XSE, UP_FOOT, UP_TOP, y1, WOOD_HALL)
    floor(ff, "LandingBackFloor", XW, XE, UP_TOP, Z1, y1, WOOD_HALL)
    floor(ff, "Bedroom1Floor", X0, XW, Z0, ZMID, y1, WOOD_ROOM)
    floor(ff, "Bedroom2Floor", XE, X1, Z0, ZMID, y1, WOOD_ROOM)
    floor(ff, "StudyFloor", X0, XW, ZMID, Z1, y1, WOOD_ROOM)
    floor(ff, "NurseryFloor", XE, X1, ZMID, Z1, y1, WOOD_ROOM)
    fc = f.group("GroundCeiling", comment="The ground floor's ceilings, under this floor.")
    ceiling(fc, "CeilingFront", X0, X1, Z0, UP_FOOT, y1 - 0.2, CEILING)
    ceiling(fc, "CeilingWest", X0, XSE, UP_FOOT, UP_TOP, y1 - 0.2, CEILING)
    ceiling(fc, "CeilingEast", XE, X1, UP_FOOT, UP_TOP, y1 - 0.2, CEILING)
    ceiling(fc, "CeilingBack", X0, X1, UP_TOP, Z1, y1 - 0.2, CEILING)
    f.add(Obj("AtticStairs", "HouseStairs", (WEST_X, y1, UP_FOOT),
              comment="Up from the landing (z = 6) to the attic (z = 10.2)."))

    # ------------------------------------------------ attic (y = 6) and roof
    y2 = 2 * STOREY
    at = hs.group("Attic", comment="Attic under the roof: knee walls 0.8 m, ridge 5.4 m above the floor.")
    aw = at.group("Walls")
    KNEE = 0.8
    build_wall(aw, "KneeSouth", Run("x", Z0, X0 - E, X1 + E, "-z"), y2, T_OUT, GABLE, height=KNEE)
    build_wall(aw, "KneeNorth", Run("x", Z1, X0 - E, X1 + E, "+z"), y2, T_OUT, GABLE, height=KNEE)
    build_wall(aw, "KneeWest", Run("z", X0, Z0 + E, Z1 - E, "-x"), y2, T_OUT, GABLE, height=KNEE)
    build_wall(aw, "KneeEast", Run("z", X1, Z0 + E, Z1 - E, "+x"), y2, T_OUT, GABLE, height=KNEE)
    pitch = math.radians(40)
    half = (Z1 - Z0) / 2
    zr = (Z0 + Z1) / 2
    eave = y2 + KNEE
    ridge = eave + half * math.tan(pitch)
    tiers = 4
    th = (ridge - eave) / tiers
    gab = at.group("Gables", comment="Crow-stepped gables at the east and west ends.")
    for side, x in [("West", X0), ("East", X1)]:
        for k in range(tiers):
            w = (half + E) - k * (half / tiers)
            h = th + (0.35 if k == tiers - 1 else 0)
            gab.add(Obj(f"Gable{side}{k + 1}", "HouseWall", (x, eave + k * th, zr), (0, 90, 0), (2 * w, h, T_OUT),
                        overrides=mesh_mat(tiled(GABLE, 2 * w, h))))
    atf = at.group("Floors")
    floor(atf, "AtticFloorFront", X0, X1, Z0, UP_FOOT, y2, WOOD_OLD)
    floor(atf, "AtticFloorWest", X0, XW, UP_FOOT, UP_TOP, y2, WOOD_OLD)
    floor(atf, "AtticFloorEast", XSW, X1, UP_FOOT, UP_TOP, y2, WOOD_OLD)
    floor(atf, "AtticFloorBack", X0, X1, UP_TOP, Z1, y2, WOOD_OLD)
    atc = at.group("FirstCeiling", comment="The first floor's ceilings, under the attic floor.")
    ceiling(atc, "CeilingFront", X0, X1, Z0, UP_FOOT, y2 - 0.2, CEILING)
    ceiling(atc, "CeilingWest", X0, XW, UP_FOOT, UP_TOP, y2 - 0.2, CEILING)
    ceiling(atc, "CeilingEast", XSW, X1, UP_FOOT, UP_TOP, y2 - 0.2, CEILING)
    ceiling(atc, "CeilingBack", X0, X1, UP_TOP, Z1, y2 - 0.2, CEILING)
    at.add(Obj("AtticRailingEast", "HouseRailing", (XSW + 0.05, y2, (UP_FOOT + UP_TOP) / 2), (0, 90, 0), (STAIR_RUN, 1, 1)))
    at.add(Obj("AtticRailingWest", "HouseRailing", (XW - 0.05, y2, (UP_FOOT + UP_TOP) / 2), (0, 90, 0), (STAIR_RUN, 1, 1)))
    at.add(Obj("AtticRailingEnd", "HouseRailing", (WEST_X, y2, UP_FOOT - 0.05), None, (STAIR_W + 0.1, 1, 1)))

    roof = hs.group("Roof", comment="Slate outside, boards inside; 40 degree pitch, eaves 0.5 m out.")
    over = 0.5
    run_len = (half + over) / math.cos(pitch)
    for side, sgn in [("South", 1), ("North", -1)]:
        # The slope's underside runs from the top of the knee wall up to the ridge; its
        # middle is halfway from the eave's overhang to the ridge.
        zc = zr - sgn * (half + over) / 2
        yc_line = eave + (half - (half + over) / 2) * math.tan(pitch)
        nz, ny = -sgn * math.sin(pitch), math.cos(pitch)
        ang = -sgn * math.degrees(pitch)
        # Solid boards (a wall piece lying in the slope: x along the ridge, y the thickness,
        # z up the slope), and the slates drawn on top of them.
        for layer, prefab, bottom, t, m in [("Boards", "HouseWall", 0.0, 0.05, ROOF_IN), ("Slates", "HouseCeiling", 0.05, 0.1, ROOF_OUT)]:
            roof.add(Obj(f"Roof{side}{layer}", prefab, (0, yc_line + ny * bottom, zc + nz * bottom), (ang, 0, 0),
                         (X1 - X0 + 2 * E, t, run_len), overrides=mesh_mat(tiled(m, X1 - X0, run_len))))
    roof.add(Obj("RidgeCap", "HouseCeiling", (0, ridge + 0.12, zr), (45, 0, 0), (X1 - X0 + 2 * E, 0.2, 0.2),
                 overrides=mesh_mat("stone #4a4a48")))
    chim = roof.group("Chimney", comment="The living-room fireplace's stack, outside the west gable.")
    slab_box(chim, "ChimneyStack", X0 - E - 0.8, X0 - E, GROUND, ridge + 0.9, 3.9, 5.1, ("brick", "#7a5a4a", 1.2, 1.2))
    slab_box(chim, "ChimneyCap", X0 - E - 0.9, X0 - E + 0.1, ridge + 0.9, ridge + 1.05, 3.8, 5.2, ("stone", "#4a4a48", 1, 1))

    # ---------------------------------------------------------------- furnishing
    def place(group, name, prefab, x, y, z, rot=0, scale=None, comment=None, overrides=None):
        return group.add(Obj(name, prefab, (x, y, z), (0, rot, 0), scale, comment, overrides=overrides))

    IN_W, IN_E = XW + T_IN / 2, XE - T_IN / 2        # hall-side faces of the hall walls
    OW, OE = X0 + E, X1 - E                          # inner faces of the outer walls
    OS, ON = Z0 + E, Z1 - E

    # Air of each zone: the zone switched on last sets ambient light and fog.
    outer.add(Obj("OuterAir", components=[{"type": "RenderSettings", "ambientLight": [0.1, 0.11, 0.16], "fog": True,
                                           "fogColor": "#121827", "fogDensity": 0.04}]))
    # Each zone's air carries its light and its sound: the zone toggles switch both.
    # Night inside: a low, cool ambient, so the rooms are dark between their lamps' pools.
    inner.add(Obj("InnerAir", components=[{"type": "RenderSettings", "ambientLight": [0.062, 0.058, 0.068], "fog": True,
                                           "fogColor": "#06060a", "fogDensity": 0.06}, ambience("house_creaks", 0.62)]))
    # The cellar's air is thick: a murky green-grey fog closes in within a few metres.
    lower.add(Obj("LowerAir", components=[{"type": "RenderSettings", "ambientLight": [0.03, 0.036, 0.032], "fog": True,
                                           "fogColor": "#161c18", "fogDensity": 0.17}, ambience("cellar_drips", 0.85)]))
    moonlight_through_windows(inner)
    outer.add(Obj("OuterAir", components=[ambience("night_outside", 0.62)]))
    outer.add(Obj("Moonlight", "HouseMoonlight", (0, 30, 0), (55, 40, 0)))
    house.add(Obj("Soundscape", components=[{"type": "Soundscape"}], comment=(
        "The level's sound direction: the player's steps, the chase music, cutscene, win and lose cues, the pause.")))

    # -- ground floor
    ig = inner.group("GroundFloor")
    hall = ig.group("Hall")
    place(hall, "HallRug", "HouseRug", 0, 0, 4.1, 0, (0.8, 1, 2.0))
    place(hall, "HallConsole", "HouseNightstand", IN_W + 0.22, 0, 2.75, 90)
    place(hall, "HallPainting", "HousePainting", IN_E, 1.65, 5.2, -90)
    place(hall, "HallLamp", "HouseCeilingLamp", 0, 2.3, 4.1)
    # Its reach runs on past the stairs into the nook, where the back door, the chapel and the storeroom open.
    place(hall, "BackHallLampFlicker", "HouseWallLamp", XSW + T_IN / 2 + 0.15, 1.9, 8.6, 90,
          overrides={".": {"Light": {"intensity": 1.1, "range": 5.2}}})
    living = ig.group("LivingRoom")
    place(living, "Fireplace", "HouseFireplace", OW, 0, 4.5, 90)
    place(living, "FireplacePortrait", "HousePainting", OW + 0.24, 2.0, 4.5, 90)
    place(living, "Sofa", "HouseSofa", -4.3, 0, 4.5, -90)
    place(living, "LivingRug", "HouseRug", -5.4, 0, 4.5, 90)
    place(living, "Bookshelf", "HouseBookshelf", -5.6, 0, ZMID - T_IN / 2 - 0.18, 180)
    place(living, "ReadingChair", "HouseChair", -6.1, 0, 2.85, 40)
    kitchen = ig.group("Kitchen")
    place(kitchen, "Counter", "HouseKitchenCounter", OE - 0.32, 0, 3.1, -90)
    place(kitchen, "Sink", "HouseSink", OE - 0.31, 0, 4.5, -90)
    place(kitchen, "Stove", "HouseStove", OE - 0.33, 0, 5.65, -90)
    place(kitchen, "KitchenTable", "HouseTable", 4.3, 0, 4.6)
    place(kitchen, "KitchenChairSouth", "HouseChair", 4.3, 0, 3.85, 0)
    place(kitchen, "KitchenChairNorth", "HouseChair", 4.3, 0, 5.35, 180)
    place(kitchen, "KitchenLamp", "HouseCeilingLamp", 4.3, 2.3, 4.6)
    chapel = ig.group("Chapel")
    place(chapel, "Altar", "HouseAltar", OW + 0.45, 0, 9.6, 90)
    for i, x in enumerate([-5.1, -4.15, -3.2], 1):
        place(chapel, f"Pew{i}", "HouseChapelPew", x, 0, 9.1, -90)
    store = ig.group("Storeroom")
    for i, (x, z) in enumerate([(6.45, 12.45), (5.8, 12.5), (6.45, 11.8)], 1):
        place(store, f"Barrel{i}", "HouseBarrel", x, 0, z)
    place(store, "BoxStack1", "HouseBox", 6.4, 0, 7.55)
    place(store, "BoxStack2", "HouseBox", 6.4, 0.6, 7.55, 12, (0.85, 0.85, 0.85))
    place(store, "Box3", "HouseBox", 5.7, 0, 7.6, -8, (0.8, 0.8, 0.8))
    place(store, "Shelves", "HouseBookshelf", IN_E + T_IN + 0.18, 0, 9.2, 90,
          overrides={"Books1": {"MeshRenderer": {"material": "wood #5a4a38 tile=3x1"}},
                     "Books2": {"MeshRenderer": {"material": "metal #5a5650 tile=2x1"}}})
    place(store, "StoreroomBulbFlicker", "HouseBulb", 4.7, 2.2, 10.0)

    # -- first floor
    i1 = inner.group("FirstFloor")
    landing = i1.group("Landing")
    place(landing, "LandingLamp", "HouseCeilingLamp", 0, y1 + 2.3, 4.0)
    place(landing, "LandingPainting", "HousePainting", XSW + T_IN / 2, y1 + 1.6, 8.1, 90)
    b1 = i1.group("Bedroom1")
    place(b1, "Bed", "HouseBed", OW + 1.05, y1, 4.5, 90)
    place(b1, "NightstandSouth", "HouseNightstand", OW + 0.22, y1, 3.4, 90)
    place(b1, "NightstandNorth", "HouseNightstand", OW + 0.22, y1, 5.6, 90)
    place(b1, "Wardrobe", "HouseWardrobe", -3.7, y1, ZMID - T_IN / 2 - 0.3, 180)
    place(b1, "BedroomRug", "HouseRug", -4.55, y1, 4.5, 90, (0.8, 1, 0.75))
    place(b1, "Bedroom1Lamp", "HouseWallLamp", OW + 0.15, y1 + 1.5, 5.6, 90)
    b2 = i1.group("Bedroom2")
    place(b2, "Bed", "HouseBed", 5.1, y1, ZMID - T_IN / 2 - 1.05, 180)
    place(b2, "Nightstand", "HouseNightstand", 6.2, y1, ZMID - T_IN / 2 - 0.22, 180)
    place(b2, "Wardrobe", "HouseWardrobe", OE - 0.3, y1, 2.95, -90)
    place(b2, "Chair", "HouseChair", 3.3, y1, 2.8, 30)
    study = i1.group("Study")
    place(study, "BookshelfWest", "HouseBookshelf", -6.2, y1, ZMID + T_IN / 2 + 0.18)
    place(study, "BookshelfEast", "HouseBookshelf", -5.1, y1, ZMID + T_IN / 2 + 0.18)
    place(study, "Desk", "HouseTable", OW + 0.42, y1, 10.0, 90, (0.8, 1, 0.9))
    place(study, "DeskChair", "HouseChair", -5.85, y1, 10.0, -90)
    place(study, "StudyRug", "HouseRug", -4.4, y1, 10.2, 0, (0.9, 1, 1.1))
    nursery = i1.group("Nursery")
    place(nursery, "Crib", "HouseBed", 5.2, y1, ZMID + T_IN / 2 + 0.62, 0, (0.55, 0.8, 0.58))
    place(nursery, "RockingChair", "HouseChair", 3.4, y1, 8.2, 135)
    place(nursery, "ToyBox", "HouseBox", 6.35, y1, 12.35, 10, (1.1, 0.8, 0.8))
    place(nursery, "NurseryPortrait", "HousePainting", OE, y1 + 1.7, 8.3, -90)
    place(nursery, "NurseryLampFlicker", "HouseWallLamp", 3.1, y1 + 1.9, ZMID + T_IN / 2 + 0.15, 0)

    cupboard_spots = first_floor_cupboards(i1, y1, OW, OE, OS, ON, IN_W, IN_E)

    # -- attic
    ia = inner.group("Attic")
    place(ia, "OldWardrobe", "HouseWardrobe", -5.2, y2, 7.5, 90)
    place(ia, "RockingChair", "HouseChair", 1.8, y2, 7.3, -60)
    place(ia, "Chest", "HouseBox", -4.2, y2, 9.6, 5, (2.4, 1.3, 1.5))
    place(ia, "BoxA", "HouseBox", 5.2, y2, 5.0, 20)
    place(ia, "BoxC", "HouseBox", 4.6, y2, 9.9, 40, (1.3, 1.3, 1.3))
    place(ia, "AtticBulbFlicker", "HouseBulb", 0.6, y2 + 2.0, 7.5,
          overrides={"Cord": {"position": [0, 1.7, 0], "scale": [0.012, 3.2, 0.012]},
                     ".": {"Light": {"intensity": 1.6, "range": 5}}})

    # -- cellar
    ic = lower.group("Cellar")
    ch = ic.group("CellarHall")
    place(ch, "CellarBulbFlicker", "HouseBulb", 0.2, yc + 2.0, 9.8)
    place(ch, "JailDoorBulb", "HouseBulb", 0.9, yc + 2.0, 3.6)
    place(ch, "OldChair", "HouseChair", 1.9, yc, 7.6, -100)
    place(ch, "OldTable", "HouseTable", 1.6, yc, 9.2, 90, (0.7, 1, 0.8))
    place(ch, "BoxA", "HouseBox", 1.9, yc, 12.3, 10)
    place(ch, "Barrel", "HouseBarrel", -0.5, yc, 12.4)
    wine = ic.group("WineCellar")
    for i, z in enumerate([3.0, 3.65, 4.3], 1):
        place(wine, f"BarrelWest{i}", "HouseBarrel", OW + 0.33, yc, z)
    for i, (x, z) in enumerate([(-5.5, 12.45), (-6.45, 12.4)], 1):
        place(wine, f"BarrelNorth{i}", "HouseBarrel", x, yc, z)
    place(wine, "Rack", "HouseBookshelf", -4.4, yc, OS + 0.18, 0,
          overrides={f"Books{k}": {"MeshRenderer": {"material": "#1a2a1c gloss=0.6"}} for k in range(1, 3)})
    place(wine, "WineCellarBulb", "HouseBulb", -4.6, yc + 2.0, 7.5)
    jl = ic.group("Jail")
    place(jl, "Cot", "HouseBed", 6.35, yc, cells[0], 0, (0.6, 0.55, 0.9))
    place(jl, "Bucket", "HouseBarrel", 6.4, yc, cells[2] + 1.0, 0, (0.55, 0.5, 0.55))
    place(jl, "Straw", "HouseRug", 6.0, yc, cells[1], 90, (0.7, 1, 0.8),
          overrides=mesh_mat("noise #8a7a4a tile=2x2"))
    place(jl, "JailBulbFlicker", "HouseBulb", 3.25, yc + 2.0, 6.9)
    place(jl, "JailBackBulb", "HouseBulb", 3.25, yc + 2.0, 11.6)

    # -- grounds
    og = outer.group("Garden")
    pumpkins = og.group("Pumpkins")
    spots_w = [(-11.0, -12.8, 0, 1.0), (-9.4, -13.1, 40, 0.85), (-7.6, -12.5, 80, 1.15), (-10.2, -9.6, 60, 1.2), (-8.3, -8.2, 10, 0.95), (-6.4, -8.0, 100, 1.05)]
    spots_e = [(6.2, -12.6, 30, 1.1), (7.9, -13.2, 70, 0.9), (9.8, -12.4, 5, 1.25), (6.8, -9.3, 90, 1.0), (8.9, -8.6, 15, 1.15), (10.9, -8.1, 75, 0.85)]
    for i, (x, z, a, s) in enumerate(spots_w + spots_e, 1):
        jack = i in (3, 10)
        place(pumpkins, f"JackOLantern{i}" if jack else f"Pumpkin{i}", "HouseJackOLantern" if jack else "HousePumpkin",
              x, GROUND + 0.09, z, a, (s, s, s))
    trees = og.group("Trees")
    for nm, x, z, a, s in [("TreeFrontWest", -9.5, -3.5, 20, 1.0), ("TreeWest", -17.8, 6.0, 110, 1.2),
                           ("TreeGraveyard", 17.2, 16.8, 200, 1.3), ("TreeBack", -6.0, 17.8, 150, 1.1)]:
        place(trees, nm, "HouseDeadTree", x, GROUND, z, a, (s, s, s))
    gy = og.group("Graveyard", comment="The north-east corner, fenced off on its open sides.")
    graves = [(11.6, 13.0, "HouseGravestone", 184), (13.4, 13.2, "HouseGraveCross", 176),
              (15.2, 12.9, "HouseGravestone", 172), (17.2, 13.1, "HouseGraveCross", 188),
              (13.4, 16.6, "HouseGravestone", 175), (16.3, 16.3, "HouseGraveCross", 190)]
    for i, (x, z, p, a) in enumerate(graves, 1):
        place(gy, f"Grave{i}", p, x, GROUND, z, a)
    fence = og.group("Fences", comment="A broken run of fence along the shed path.")
    for i, z in enumerate([3.0, 5.3], 1):
        place(fence, f"Fence{i}", "HouseFence", -13.9, GROUND, z, 90 + (4 if i == 2 else 0))
    lamps = og.group("Lamps")
    place(lamps, "GateLanternWest", "HouseLanternPost", -2.7, GROUND + 2.3, -18.7)
    place(lamps, "GateLanternEastFlicker", "HouseLanternPost", 2.7, GROUND + 2.3, -18.7)
    place(lamps, "PorchLanternFlicker", "HouseWallLantern", 1.0, 1.9, Z0 - E - 0.25, 180)
    place(lamps, "GraveyardLantern", "HouseLanternPost", 14.6, GROUND + 2.3, 9.4)
    place(lamps, "ShedBulb", "HouseBulb", -15.5, GROUND + 1.6, 15.6,
          overrides={"Cord": {"position": [0, 0.25, 0], "scale": [0.012, 0.4, 0.012]}})
    place(lamps, "BackDoorLantern", "HouseWallLantern", -1.0, 1.9, Z1 + E + 0.25, 0)

    build_escape_fixtures(shell, outer, lower, inner, anchors)

    # ---------------------------------------------------------------- anchors
    doors = anchors.group("Doors", comment=(
        "Every door opening, at the bottom centre of the opening. Local X runs along the wall\n"
        "and +Z points from the hall (or the garden) into the room the door leads to; outer\n"
        "doors point outside. Openings are 1.0 x 2.1 m; the doors are placed by the levels."))
    for nm, x, y, z, a in [
        ("FrontDoorAnchor", 0, 0, Z0, 180), ("BackDoorAnchor", 0, 0, Z1, 0),
        ("LivingRoomDoorAnchor", XW, 0, 4.0, -90), ("KitchenDoorAnchor", XE, 0, 4.0, 90),
        ("ChapelDoorAnchor", XW, 0, 11.9, -90), ("StoreroomDoorAnchor", XE, 0, 11.9, 90),
        ("PantryDoorAnchor", 4.75, 0, ZMID, 0), ("CellarDoorAnchor", WEST_X, 0, UP_FOOT, 0),
        ("Bedroom1DoorAnchor", XW, y1, 4.0, -90), ("Bedroom2DoorAnchor", XE, y1, 4.0, 90),
        ("StudyDoorAnchor", XW, y1, 11.9, -90), ("NurseryDoorAnchor", XE, y1, 11.9, 90),
        ("WineCellarDoorAnchor", XW, yc, 11.9, -90), ("JailDoorAnchor", XE, yc, 3.2, 90),
        ("Cell1DoorAnchor", XB, yc, cells[0], 90), ("Cell2DoorAnchor", XB, yc, cells[1], 90),
        ("Cell3DoorAnchor", XB, yc, cells[2], 90),
        ("ShedDoorAnchor", -15.5, GROUND + 0.1, 15.5 - 1.19, 0), ("FrontGateAnchor", 0, GROUND, -20, 180),
        ("TunnelAnchor", TUNNEL_X, yc, Z1, 0),
    ]:
        doors.add(Obj(nm, pos=(x, y, z), rot=(0, a, 0)))
    items = anchors.group("Items", comment="Spots for key items and props: on a surface, or on the floor where a crate goes.")
    for nm, x, y, z in [
        ("HallConsole", IN_W + 0.22, 0.62, 2.75), ("LivingMantel", OW + 0.28, 1.27, 4.0),
        ("KitchenTable", 4.0, 0.79, 4.6), ("KitchenCounter", OE - 0.32, 0.92, 2.6),
        ("StoreroomCrate", 4.6, 0, 9.9), ("ChapelAltar", OW + 0.45, 1.0, 9.2),
        ("Bedroom1Nightstand", OW + 0.22, y1 + 0.62, 3.4), ("Bedroom2Wardrobe", OE - 0.7, y1, 2.95),
        ("StudyDesk", OW + 0.42, y1 + 0.79, 9.7), ("NurseryToyBox", 6.35, y1 + 0.5, 12.35),
        ("AtticChest", -4.2, y2 + 0.8, 9.6), ("CellarTable", 1.6, yc + 0.79, 9.2),
        ("WineCellarBarrel", OW + 0.33, yc + 0.92, 3.65), ("Cell3Floor", 5.6, yc, cells[2]),
        ("ShedWorkbench", -15.5, GROUND + 0.9, 15.5 + 0.8), ("GraveyardGrave", 14.3, GROUND, 15.0),
        ("PumpkinPatch", -8.5, GROUND + 0.1, -10.5), ("ChapelLectern", LECTERN[0], 1.12, LECTERN[1]),
        ("AboveAltar", OW + 0.55, 2.0, 9.6),
    ] + cupboard_spots:
        items.add(Obj(nm, pos=(x, y, z)))
    rooms_a = anchors.group("Rooms", comment=(
        "A clear spot on the floor of every room and part of the grounds (tests walk the nav\n"
        "mesh between them; patrol routes may use them)."))
    room_spots = [
        ("Hall", 0, 0, 3.2), ("BackHall", 0, 0, 8.5), ("HallNook", -1.8, 0, 11.9), ("LivingRoom", -3.3, 0, 3.0),
        ("Kitchen", 3.3, 0, 6.2), ("Chapel", -3.6, 0, 11.6), ("Storeroom", 4.6, 0, 10.0),
        ("UnderStairs", MAIN_X, 0, 10.8),
        ("Landing", 0, y1, 3.5), ("LandingBack", -0.2, y1, 11.5), ("Bedroom1", -3.5, y1, 3.0),
        ("Bedroom2", 3.6, y1, 4.6), ("Study", -3.6, y1, 8.2), ("Nursery", 4.5, y1, 10.5),
        ("Attic", 1.5, y2, 5.5), ("AtticBack", -4.0, y2, 11.5),
        ("CellarHall", 0.4, yc, 4.5), ("CellarStairFoot", WEST_X, yc, 11.8), ("WineCellar", -4.7, yc, 7.5),
        ("JailCorridor", 3.25, yc, 7.0), ("Cell1", 5.4, yc, cells[0] + 0.8), ("Cell2", 5.4, yc, cells[1]),
        ("Cell3", 5.4, yc, cells[2] - 0.8),
        ("Porch", 0, 0, 1.2), ("FrontYard", 0, GROUND, -8.0), ("GardenGate", 0, GROUND, -18.8),
        ("PumpkinPatchWest", -8.5, GROUND, -5.5), ("Shed", -15.5, GROUND + 0.1, 15.7), ("Graveyard", 14.5, GROUND, 14.8),
        ("BackGarden", 0, GROUND, 16.5), ("EastGarden", 16.0, GROUND, 0.0), ("WestGarden", -11.0, GROUND, 8.0),
    ]
    for nm, x, y, z in room_spots:
        rooms_a.add(Obj(nm, pos=(x, y, z)))
    zones = anchors.group("Zones", comment=(
        "The environment switches: walking through a doorway or down the cellar stairs shows\n"
        "the zone ahead (its name's ending) and hides the others. Each is a trigger box the\n"
        "size of the anchor's scale, standing on the floor."))
    for nm, x, y, z, s in [
        ("FrontDoorOutside_outer", 0, 0, 1.1, (3.0, 2.4, 0.8)), ("FrontDoorInside_inner", 0, 0, 2.75, (2.2, 2.4, 0.8)),
        ("BackDoorOutside_outer", 0, 0, 13.8, (2.4, 2.4, 0.8)), ("BackDoorInside_inner", 0, 0, 12.25, (2.2, 2.4, 0.8)),
        ("CellarStairsTop_inner", WEST_X, 0, 5.4, (1.2, 2.4, 0.8)), ("CellarStairsFoot_lower", WEST_X, yc, 11.4, (1.2, 2.4, 0.8)),
    ]:
        zones.add(Obj(nm, pos=(x, y, z), scale=s, components=[
            {"type": "BoxCollider", "IsTrigger": True, "Center": [0, 0.5, 0]},
            {"type": "ENV_Active", "env": nm.rsplit("_", 1)[1], "outer": {"ref": "outer"}, "inner": {"ref": "inner"}, "lower": {"ref": "lower"}}]))
    anchors.add(Obj("PlayerSpawn", pos=(0, 0, 3.6), comment="Where the player starts: inside the front door, facing into the hall."))
    anchors.add(Obj("NunSpawn", pos=(-5.6, 0, 11.6), rot=(0, 90, 0), comment="The nun waits in the chapel..."))
    anchors.add(Obj("NunCellSpawn", pos=(5.5, yc, cells[2]), rot=(0, -90, 0), comment="...or locked in the last cell."))
    beyond = anchors.group("Beyond", comment=(
        "Floor spots past the ways a level opens (the sealed tunnel, the locked gate): not reached\n"
        "from the hall until a level opens the way."))
    for nm, x, y, z in [("Tunnel", TUNNEL_X, yc, 17.0), ("TunnelEnd", TUNNEL_X, yc, HATCH_Z), ("GateLane", 0, GROUND, -22.5)]:
        beyond.add(Obj(nm, pos=(x, y, z)))
    anchors.add(Obj("HatchTop", pos=(TUNNEL_X, GROUND + 0.9, HATCH_Z), comment=(
        "Above the tunnel's hatch, beyond the north garden wall: where a player climbing out stands.")))
    anchors.add(Obj("GateEscapeZone", pos=(0, GROUND, -21.6), scale=(3.4, 2.5, 1.6), comment=(
        "On the lane just outside the front gate: a level that escapes through the gate wins here.")))
    anchors.add(Obj("EscapeZone", pos=(0, GROUND, -0.6), scale=(3.0, 2.5, 1.2),
                    comment="Just outside the front door, past the porch steps: a level's escape trigger goes here."))
    return house


# -- fixtures of the escape levels ----------------------------------------------------------
# The lane outside the front gate, the chapel's lectern, and the tunnel from the wine cellar
# under the garden to a hatch beyond the north garden wall. The tunnel's way in is sealed by a
# plain wall panel (TunnelSeal, a nav obstacle so the bake always has the tunnel); a level that
# uses the tunnel switches the seal off and puts its breakable wall there.
TUNNEL_X = -4.4          # the tunnel's centre line (the opening in the wine cellar's north wall)
TUNNEL_W = 1.4
HATCH_Z = 22.0           # the hatch, beyond the garden wall (z = 20)
TUNNEL_END = HATCH_Z + 0.8
LECTERN = (-6.3, 11.3)   # on the chapel floor, beside the altar


def build_escape_fixtures(shell, outer, lower, inner, anchors):
    yc = -STOREY
    E = T_OUT / 2
    tun = shell.group("Tunnel", comment=(
        "An old tunnel from the wine cellar, under the garden and its north wall, to a hatch in\n"
        "the field beyond. Its floor is the cellar's; its roof the garden's ground."))
    x0, x1 = TUNNEL_X - TUNNEL_W / 2, TUNNEL_X + TUNNEL_W / 2
    z0 = Z1 + E
    top = GROUND - 0.5          # underside of the ground slab
    h = top - yc
    # From the cellar floor's edge, under the doorway too: no seam there for a thrown item to drop through.
    floor(tun, "TunnelFloor", x0 - 0.3, x1 + 0.3, Z1, TUNNEL_END + 0.3, yc, CELLAR_FLOOR, 0.2)
    for nm, x in [("TunnelWallWest", x0 - 0.15), ("TunnelWallEast", x1 + 0.15)]:
        tun.add(Obj(nm, "HouseWall", (x, yc, (z0 + TUNNEL_END) / 2), (0, 90, 0), (TUNNEL_END - z0, h, 0.3),
                    overrides=mesh_mat(tiled(CELLAR_WALL, TUNNEL_END - z0, h))))
    tun.add(Obj("TunnelWallEnd", "HouseWall", (TUNNEL_X, yc, TUNNEL_END + 0.15), None, (TUNNEL_W + 0.6, h + 0.5, 0.3),
                overrides=mesh_mat(tiled(CELLAR_WALL, TUNNEL_W, h))))
    # Above the doorway the cellar's outer wall rises 0.2 m higher than a storey's doorway piece.
    slab_box(tun, "TunnelHeader", TUNNEL_X - 0.5, TUNNEL_X + 0.5, yc + ROOM_H, 0.0, Z1 - E, Z1 + E, CELLAR_WALL)
    tun.add(Obj("TunnelSeal", "HouseWall", (TUNNEL_X, yc, Z1), None, (1.0, 2.1, 0.26),
                overrides=mesh_mat(tiled(CELLAR_WALL, 1.0, 2.1)),
                components=[{"type": "NavMeshObstacle", "center": [0, 0.5, 0], "size": [1, 1, 1]}],
                comment="Seals the tunnel; a level that opens it switches this off."))
    # Beyond the garden's north wall: a strip of field with the hatch's hole in it.
    hx0, hx1, hz0, hz1 = x0, x1, HATCH_Z - 0.7, HATCH_Z + 0.7
    ceiling(tun, "TunnelCeiling", x0 - 0.05, x1 + 0.05, z0, hz0, top - 0.1, ("wood", "#3a3026", 1.2, 3.0))
    field = tun.group("HatchField")
    fz0, fz1, fx0, fx1 = 20.2, 25.0, -8.0, -1.0
    floor(field, "FieldSouthFloor", fx0, fx1, fz0, hz0, GROUND, GRASS, 0.5)
    floor(field, "FieldNorthFloor", fx0, fx1, hz1, fz1, GROUND, GRASS, 0.5)
    floor(field, "FieldWestFloor", fx0, hx0, hz0, hz1, GROUND, GRASS, 0.5)
    floor(field, "FieldEastFloor", hx1, fx1, hz0, hz1, GROUND, GRASS, 0.5)
    for nm, a, b, c, d in [("HatchRimSouth", hx0 - 0.1, hx1 + 0.1, hz0 - 0.1, hz0), ("HatchRimNorth", hx0 - 0.1, hx1 + 0.1, hz1, hz1 + 0.1),
                           ("HatchRimWest", hx0 - 0.1, hx0, hz0, hz1), ("HatchRimEast", hx1, hx1 + 0.1, hz0, hz1)]:
        slab_box(field, nm, a, b, GROUND, GROUND + 0.12, c, d, ("wood", "#4a3a2c", 1, 1))
    # The hatch's lid lies thrown open on the grass; iron rungs climb the tunnel's end wall.
    slab_box(field, "HatchLid", hx1 + 0.15, hx1 + 1.35, GROUND, GROUND + 0.06, hz0, hz1, ("wood", "#5a4630", 1, 1))
    for k in range(6):
        y = yc + 0.4 + k * 0.42
        field.add(Obj(f"Rung{k + 1}", "HouseWall", (TUNNEL_X, y, TUNNEL_END - 0.05), None, (0.5, 0.04, 0.04),
                      overrides=mesh_mat("metal #3a3836")))
    floor(tun, "GateLaneFloor", -2.6, 2.6, -25.0, -20.2, GROUND, GRAVEL, 0.5)
    lt = lower.group("Tunnel")
    lt.add(Obj("TunnelBulb", "HouseBulb", (TUNNEL_X, top - 0.6, 16.0)))
    lt.add(Obj("TunnelBulbFlicker", "HouseBulb", (TUNNEL_X, top - 0.6, 20.8)))
    inner.add(Obj("ChapelLectern", "HouseLectern", (LECTERN[0], 0, LECTERN[1]), (0, -90, 0),
                  comment="The chapel's lectern, beside the altar (reader's side to the east)."))


def first_floor_cupboards(i1, y1, OW, OE, OS, ON, IN_W, IN_E):
    """Twenty doors and drawers across the first floor for the door-and-drawer opener: a
    cabinet (a door and two drawers) in each of the four rooms, a low cupboard beside each of
    them and four on the landing. Their fronts face -Z in their own frame, so a piece against
    the south wall turns 180, the north 0, the west -90 and the east 90. Returns the item
    spots on each cupboard's floor (where a level hides a key)."""
    RW, RE = XW - T_IN / 2, XE + T_IN / 2
    CAB, CUP = 0.27, 0.23                             # pivot to back face
    g = i1.group("Cupboards", comment=(
        "The first floor's twenty doors and drawers (four cabinets of three, eight cupboards);\n"
        "the door finder numbers those near the player."))
    pieces = [
        ("Bedroom1Cabinet", "cabinet", -3.35, OS + CAB, 180), ("Bedroom1Cupboard", "cupboard", -6.2, OS + CUP, 180),
        ("Bedroom2Cabinet", "cabinet", RE + CAB, 6.0, -90), ("Bedroom2Cupboard", "cupboard", OE - CUP, 5.55, 90),
        ("StudyCabinet", "cabinet", -6.2, ON - CAB, 0), ("StudyCupboard", "cupboard", -3.3, ON - CUP, 0),
        ("NurseryCabinet", "cabinet", OE - CAB, 11.3, 90), ("NurseryCupboard", "cupboard", 3.3, ON - CUP, 0),
        ("LandingCupboardWest", "cupboard", -1.7, OS + CUP, 180), ("LandingCupboardEast", "cupboard", 1.7, OS + CUP, 180),
        ("LandingCupboardHallWest", "cupboard", IN_W + CUP, 3.0, -90), ("LandingCupboardHallEast", "cupboard", IN_E - CUP, 3.0, 90),
    ]
    # A cupboard in a corner opens away from the room: its door hinged on its right (+X), so
    # the open door does not stand between the key inside and a player coming from the room.
    right_hinged = {"Bedroom1Cupboard"}
    hinge_right = {"Door": {"position": [0.33, 0.54, -0.24], "BoxCollider": {"Center": [-0.33, 0, 0]},
                            "c001_openAnim_S": {"Direction": "Right"}},
                   "Door/Panel": {"position": [-0.33, 0, 0]}, "Door/Inset": {"position": [-0.33, 0, -0.018]},
                   "Door/Knob": {"position": [-0.6, 0.1, -0.04]}}
    spots = []
    for nm, prefab, x, z, rot in pieces:
        g.add(Obj(nm, prefab, (x, y1, z), (0, rot, 0), overrides=hinge_right if nm in right_hinged else None))
        if prefab == "cupboard":
            spots.append((nm, x, y1 + 0.12, z))
    return spots


HEADER = """\
# The house and its grounds, as one prefab. GENERATED by tools/house/build_house.py from the
# modular pieces in content/prefabs/house/: change the script and run it again rather than
# editing this file by hand.
#
# Layout (metres; +X east, +Z north, floors at y = -3 cellar, 0 ground, 3 first, 6 attic):
#   garden   40 x 40 m inside a 2.5 m stone wall, ground at y = -0.3; front gate in the south
#            wall at (0, -20); pumpkin beds either side of the gate path; shed in the north-
#            west corner; graveyard in the north-east corner; paths round the house.
#   house    14 x 11 m, x -7..7, z 2..13, front door at (0, 2) facing the gate, back door
#            at (0, 13). Ground floor: hall (x -2.5..2.5) with the cellar door and the stairs
#            up at its back; living room (south-west), kitchen (south-east), chapel (north-
#            west), storeroom (north-east, also through the pantry door from the kitchen).
#            First floor: landing, bedroom 1 (south-west), bedroom 2 (south-east), study
#            (north-west), nursery (north-east); attic stairs up from the landing.
#            Cellar: hall under the hall, wine cellar (west), jail (east): three cells off a
#            corridor behind the jail door.
#
# Root children:
#   Shell    structure that must stay solid whatever the player sees (always active)
#   outer    the grounds' props, lamps, moonlight and outdoor air   (starts inactive)
#   inner    the furnishing, lamps and air of the house            (starts active)
#   lower    the cellar's furnishing, lamps and air                 (starts inactive)
#   Anchors  empty objects: door openings, item spots, room spots, zone switches, spawns
# The start state is the player's, inside the front door. The zone switches (ENV_Active)
# are Anchors/Zones/*: trigger boxes at the front door, the back door and both ends of the
# cellar stairs, each named after the zone it shows. Each zone brings its own
# RenderSettings; the zone switched on last sets the ambient light and fog. Furniture is
# cut out of the navigation mesh as obstacles, so switching a zone never re-bakes it.
#
# Doors: Anchors/Doors/*DoorAnchor mark every opening (1.0 x 2.1 m), +Z into the room it
# leads to (outer doors: outside). Lamps whose name ends in "Flicker" are meant to flicker.
"""


# -- the tour scene ----------------------------------------------------------------------
# name, eye, point looked at, zones shown (the last one's air applies)
VIEWS = [
    ("GateView", (3.5, 1.4, -17.5), (0, 4.0, 7.0), "inner outer"),
    ("GardenView", (16.0, 1.6, -4.0), (13.0, 1.0, 14.0), "inner outer"),
    ("PumpkinView", (-3.5, 1.5, -16.5), (-9.0, 0.0, -9.0), "inner outer"),
    ("ShedView", (-10.0, 1.6, 6.0), (-15.5, 1.0, 15.0), "inner outer"),
    ("PorchView", (1.6, 1.5, -3.5), (0.0, 1.6, 2.0), "inner outer"),
    ("HallView", (0.0, 1.6, 2.5), (0.0, 1.3, 9.0), "inner"),
    ("LivingRoomView", (-3.0, 1.6, 2.6), (-6.85, 1.0, 4.5), "inner"),
    ("KitchenView", (3.0, 1.6, 2.6), (6.5, 1.0, 5.0), "inner"),
    ("ChapelView", (-2.9, 1.6, 12.2), (-6.4, 1.1, 9.4), "inner"),
    ("StairsView", (0.2, 1.6, 5.0), (1.8, 2.4, 9.5), "inner"),
    ("LandingView", (0.0, 4.6, 2.6), (0.0, 4.0, 10.0), "inner"),
    ("BedroomView", (-3.0, 4.6, 2.7), (-5.8, 3.5, 4.8), "inner"),
    ("NurseryView", (3.0, 4.6, 12.4), (5.5, 3.5, 8.0), "inner"),
    ("AtticView", (-1.8, 7.6, 10.8), (2.0, 7.0, 5.0), "inner"),
    ("CellarView", (-1.8, -1.4, 11.8), (2.5, -2.0, 3.2), "lower"),
    ("JailView", (3.2, -1.4, 2.4), (3.6, -1.8, 12.0), "lower"),
    ("LecternView", (-3.4, 1.6, 10.6), (-6.3, 1.0, 10.6), "inner"),
    ("TunnelView", (-4.4, -1.4, 13.6), (-4.4, -2.0, 22.0), "lower"),
    ("HatchView", (-1.6, 1.4, 24.6), (-4.4, -0.6, 22.0), "outer"),
    ("GateLaneView", (2.0, 1.5, -24.5), (0.0, 1.0, -19.0), "outer"),
    ("AerialView", (-22.0, 22.0, -22.0), (0.0, 0.0, 6.0), "inner lower outer ClearAir"),
    ("LandingCupboardsView", (0.0, 4.6, 5.6), (0.0, 3.3, 2.2), "inner"),
    ("Bedroom1CupboardsView", (-4.2, 4.6, 5.6), (-5.2, 3.3, 2.2), "inner"),
    ("NurseryCupboardsView", (3.6, 4.6, 8.4), (5.5, 3.4, 12.6), "inner"),
]


def look(eye, at):
    dx, dy, dz = (at[i] - eye[i] for i in range(3))
    yaw = math.degrees(math.atan2(dx, dz))
    pitch = -math.degrees(math.atan2(dy, math.hypot(dx, dz)))
    return (round(pitch, 1), round(yaw, 1), 0)


def tour_text():
    out = [
        "# A look round the house and its grounds: the House prefab, a camera that moves",
        "# through the viewpoints below every 3 seconds, each switching the house's zones as",
        "# a player walking there would. GENERATED by tools/house/build_house.py.",
        "#   xvfb-run -a dotnet run -c Release --project src/Compline -- --scene HouseTour \\",
        "#       --screenshot /tmp/gate.png --at 1.5 --screenshot /tmp/garden.png --at 4.5 ...",
        "# The ad services ask for consent and a rating on a first run; a script answers them:",
        "#   --script answers.txt, with the lines \"0.8 click ConsentYes\" and \"2.7 click RateLater\".",
        "objects:",
        "  - prefab: House",
        "  - name: Tour",
        "    tag: MainCamera",
        "    components:",
        '      - {type: Camera, fieldOfView: 65, nearClipPlane: 0.05, farClipPlane: 200, backgroundColor: "#121827"}',
        "      - type: TourCamera",
        "        secondsPerView: 3",
        "        viewpoints:",
    ]
    for nm, *_ in VIEWS:
        out.append(f"          - {{ref: Views/{nm}}}")
    out += [
        "  # Thinner air for the view from above, so the whole layout shows.",
        "  - name: ClearAir",
        "    active: false",
        "    components:",
        '      - {type: RenderSettings, ambientLight: [0.12, 0.13, 0.18], fog: true, fogColor: "#0e1320", fogDensity: 0.012}',
        "  - name: Views", "    children:"]
    for i, (nm, eye, at, zones) in enumerate(VIEWS):
        shown = zones.split()
        hidden = [z for z in ("outer", "inner", "lower", "ClearAir") if z not in shown]
        path = lambda z: f"House/{z}" if z in ("outer", "inner", "lower") else z
        t0 = i * 3
        out.append(f"      # from {t0} s")
        out.append(f"      - name: {nm}")
        out.append(f"        position: {vec(*eye)}")
        out.append(f"        rotation: {vec(*look(eye, at))}")
        out.append("        components:")
        out.append("          - type: TourViewpoint")
        out.append("            hide: [" + ", ".join(f"{{ref: {path(z)}}}" for z in hidden) + "]")
        out.append("            show: [" + ", ".join(f"{{ref: {path(z)}}}" for z in shown) + "]")
    return "\n".join(out) + "\n"


def main():
    house = build()
    lines = HEADER.splitlines()
    lines.append("name: House")
    lines.append("objects:")
    lines.extend(house.lines(2))
    text = "\n".join(lines) + "\n"
    with open(OUT, "w", encoding="utf-8") as fh:
        fh.write(text)
    with open(TOUR, "w", encoding="utf-8") as fh:
        fh.write(tour_text())
    if "--stats" in sys.argv:
        stats(house)
    print(f"wrote {os.path.relpath(OUT, ROOT)} and {os.path.relpath(TOUR, ROOT)}")


def stats(house):
    """What the house draws, by zone (against the budget of about 600 boxes)."""
    boxes = {}
    for top in house.children:
        boxes[top.name] = sum(prefab_boxes(o.prefab) if o.prefab else sum(c.get("type") == "MeshRenderer" for c in o.components)
                              for o in top.walk())
    print("mesh renderers:", boxes, "total", sum(boxes.values()))

if __name__ == "__main__":
    main()
