"""Horns: six shapes on one bone at the forehead, pointing up and forward."""
import math

from svgkit import Svg, smooth_closed, smooth_open

HORN_BASE = (146, -296)
TILT = 28                                   # degrees forward of vertical
AX = (math.sin(math.radians(TILT)), -math.cos(math.radians(TILT)))  # along the horn, base -> tip
SIDE = (-AX[1], AX[0])                       # across the horn (toward the front)

SLOTS = [("horn", "horn", "horn")]


def tip(length=66):
    """The tip of a horn of the usual length, for the bone's direction."""
    return (HORN_BASE[0] + AX[0] * length, HORN_BASE[1] + AX[1] * length)


def at(t, w, length):
    """Point t pixels up the horn and w pixels across its axis."""
    return (HORN_BASE[0] + AX[0] * t + SIDE[0] * w, HORN_BASE[1] + AX[1] * t + SIDE[1] * w)


def cone(length, base_w, bulge=0.0):
    pts = [at(-4, -base_w / 2, length), at(length * 0.5, -base_w * (0.3 + bulge), length), at(length, 0, length),
           at(length * 0.5, base_w * (0.3 + bulge), length), at(-4, base_w / 2, length)]
    d = (f"M {pts[0][0]:.2f},{pts[0][1]:.2f} Q {pts[1][0]:.2f},{pts[1][1]:.2f} {pts[2][0]:.2f},{pts[2][1]:.2f} "
         f"Q {pts[3][0]:.2f},{pts[3][1]:.2f} {pts[4][0]:.2f},{pts[4][1]:.2f} "
         f"Q {at(-9, 0, length)[0]:.2f},{at(-9, 0, length)[1]:.2f} {pts[0][0]:.2f},{pts[0][1]:.2f} Z")
    return d


def spiral_gold():
    s = Svg("spiral gold horn")
    L, W = 66, 22
    d = cone(L, W)
    a, b = at(0, -W / 2, L), at(0, W / 2, L)
    s.path(d, fill=s.linear([(0, "#fff4b0"), (0.45, "#f7c948"), (1, "#c98a16")], a[0], a[1], b[0], b[1]))
    c = s.clip(d)
    s.group(c)
    for k in range(7):
        t = 6 + k * 9
        p1, p2 = at(t, -W, L), at(t + 8, W, L)
        s.path(f"M {p1[0]:.2f},{p1[1]:.2f} L {p2[0]:.2f},{p2[1]:.2f}", stroke="#b8780f", sw=2.4, opacity=0.8, bound=False)
        q1, q2 = at(t + 2.5, -W, L), at(t + 10.5, W, L)
        s.path(f"M {q1[0]:.2f},{q1[1]:.2f} L {q2[0]:.2f},{q2[1]:.2f}", stroke="#fffbe0", sw=1.6, opacity=0.8, bound=False)
    s.end()
    s.path(d, stroke="#8a5a0c", sw=3)
    return s


def crystal_blue():
    s = Svg("crystal blue horn")
    L = 70
    P = [at(-4, -13, L), at(22, -15, L), at(48, -8, L), at(L, 2, L), at(44, 10, L), at(16, 14, L), at(-4, 12, L)]
    outline = "M " + " L ".join(f"{x:.2f},{y:.2f}" for x, y in P) + " Z"
    a, b = at(0, -14, L), at(0, 14, L)
    s.path(outline, fill=s.linear([(0, "#e6fbff"), (0.5, "#8fdcff"), (1, "#3aa0e8")], a[0], a[1], b[0], b[1]))
    ridge = [at(-4, 0, L), at(20, 1, L), at(46, 2, L), at(L, 2, L)]
    facets = [
        ([P[0], P[1], ridge[1], ridge[0]], "#ffffff", 0.45),
        ([P[1], P[2], ridge[2], ridge[1]], "#ffffff", 0.25),
        ([ridge[1], ridge[2], P[4], P[5]], "#1d6fb8", 0.25),
        ([ridge[2], P[3], P[4]], "#1d6fb8", 0.35),
    ]
    for pts, col, op in facets:
        s.path("M " + " L ".join(f"{x:.2f},{y:.2f}" for x, y in pts) + " Z", fill=col, opacity=op, bound=False)
    for p, q in [(ridge[0], ridge[3]), (P[1], ridge[1]), (P[2], ridge[2]), (P[5], ridge[1]), (P[4], ridge[2])]:
        s.path(f"M {p[0]:.2f},{p[1]:.2f} L {q[0]:.2f},{q[1]:.2f}", stroke="#ffffff", sw=1.4, opacity=0.7, bound=False)
    s.path(outline, stroke="#1b5f9e", sw=3)
    for t, w, r in [(52, -6, 5), (24, -9, 3.5)]:
        x, y = at(t, w, L)
        s.path(f"M {x:.2f},{y - r:.2f} Q {x:.2f},{y:.2f} {x + r:.2f},{y:.2f} Q {x:.2f},{y:.2f} {x:.2f},{y + r:.2f} "
               f"Q {x:.2f},{y:.2f} {x - r:.2f},{y:.2f} Q {x:.2f},{y:.2f} {x:.2f},{y - r:.2f} Z", fill="#ffffff", bound=False)
    return s


RAINBOW = ["#ff5c7a", "#ff9f43", "#ffd93d", "#5fd38d", "#4fa8ff", "#a78bfa"]


def rainbow():
    s = Svg("rainbow horn")
    L, W = 68, 22
    d = cone(L, W)
    s.path(d, fill="#ffffff")
    c = s.clip(d)
    s.group(c)
    for k in range(9):
        t = -8 + k * 9
        p1, p2, p3, p4 = at(t, -W, L), at(t + 9, W, L), at(t + 18, W, L), at(t + 9, -W, L)
        s.path(f"M {p1[0]:.2f},{p1[1]:.2f} L {p2[0]:.2f},{p2[1]:.2f} L {p3[0]:.2f},{p3[1]:.2f} L {p4[0]:.2f},{p4[1]:.2f} Z",
               fill=RAINBOW[k % 6], bound=False)
    a, b = at(0, -W / 2, L), at(0, W / 2, L)
    s.path(d, fill=s.linear([(0, "#ffffff", 0.55), (0.4, "#ffffff", 0.1), (1, "#3b1d6e", 0.25)], a[0], a[1], b[0], b[1]),
           bound=False)
    g1, g2 = at(6, -5, L), at(52, -2, L)
    s.path(f"M {g1[0]:.2f},{g1[1]:.2f} L {g2[0]:.2f},{g2[1]:.2f}", stroke="#ffffff", sw=3, opacity=0.7, bound=False)
    s.end()
    s.path(d, stroke="#6b3fa8", sw=3)
    return s


def silver_short():
    s = Svg("short silver horn")
    L, W = 42, 24
    d = cone(L, W, bulge=0.06)
    a, b = at(0, -W / 2, L), at(0, W / 2, L)
    s.path(d, fill=s.linear([(0, "#ffffff"), (0.45, "#d5dae6"), (1, "#8c95a8")], a[0], a[1], b[0], b[1]))
    c = s.clip(d)
    s.group(c)
    for t in (8, 18, 27):
        p1, m, p2 = at(t, -W, L), at(t - 3, 0, L), at(t, W, L)
        s.path(f"M {p1[0]:.2f},{p1[1]:.2f} Q {m[0]:.2f},{m[1]:.2f} {p2[0]:.2f},{p2[1]:.2f}", stroke="#6f7890", sw=2.2,
               bound=False)
        p1, m, p2 = at(t + 2, -W, L), at(t - 1, 0, L), at(t + 2, W, L)
        s.path(f"M {p1[0]:.2f},{p1[1]:.2f} Q {m[0]:.2f},{m[1]:.2f} {p2[0]:.2f},{p2[1]:.2f}", stroke="#ffffff", sw=1.5,
               opacity=0.8, bound=False)
    s.end()
    s.path(d, stroke="#535c72", sw=3)
    x, y = at(33, -3, L)
    s.ellipse(x, y, 2.2, 2.2, fill="#ffffff", bound=False)
    return s


def flame():
    s = Svg("flame horn")
    L = 74
    outer = [at(-4, -12, L), at(14, -13, L), at(30, -8, L), at(40, -12, L), at(52, -4, L), at(62, -6, L),
             at(L, 8, L), at(56, 8, L), at(46, 12, L), at(34, 8, L), at(22, 13, L), at(8, 12, L), at(-4, 12, L)]
    d = smooth_closed(outer, 0.9)
    a, b = at(0, 0, L), at(L, 0, L)
    s.path(d, fill=s.linear([(0, "#ffb21a"), (0.5, "#ff5a1f"), (1, "#d81f26")], a[0], a[1], b[0], b[1]),
           stroke="#9c1b12", sw=2.6)
    inner = [at(-2, -6, L), at(14, -7, L), at(28, -3, L), at(40, -4, L), at(48, 3, L), at(36, 6, L), at(22, 7, L),
             at(8, 7, L), at(-2, 6, L)]
    s.path(smooth_closed(inner, 0.9), fill=s.linear([(0, "#fffbe0"), (1, "#ffd22e")], a[0], a[1], b[0], b[1]), bound=False)
    return s


def dark_twisted():
    s = Svg("dark twisted horn")
    L, W = 72, 22

    def bent(t, w):
        u = t / L
        return at(t, w - 10 * u * u, L)

    n = 24
    left = [bent(L * k / n, -(W / 2) * (1 - k / n) ** 0.9) for k in range(n + 1)]
    right = [bent(L * k / n, (W / 2) * (1 - k / n) ** 0.9) for k in range(n, -1, -1)]
    pts = [bent(-4, -W / 2)] + left + right + [bent(-4, W / 2)]
    d = "M " + " L ".join(f"{x:.2f},{y:.2f}" for x, y in pts) + " Z"
    s.path(d, fill="none", stroke="#b26bff", sw=9, opacity=0.25)
    a, b = bent(0, -W / 2), bent(0, W / 2)
    s.path(d, fill=s.linear([(0, "#6a4a96"), (0.5, "#3a2456"), (1, "#1c1030")], a[0], a[1], b[0], b[1]))
    c = s.clip(d)
    s.group(c)
    for k in range(8):
        t0 = -6 + k * 10
        band = [bent(t0, -W), bent(t0 + 6, -W / 4), bent(t0 + 10, W / 3), bent(t0 + 14, W),
                bent(t0 + 20, W), bent(t0 + 16, W / 3), bent(t0 + 12, -W / 4), bent(t0 + 6, -W)]
        s.path("M " + " L ".join(f"{x:.2f},{y:.2f}" for x, y in band) + " Z", fill="#140a24", opacity=0.6, bound=False)
        gl = [bent(t0 + 3, -W / 2), bent(t0 + 8, -W / 8), bent(t0 + 12, W / 3)]
        s.path(smooth_open(gl), stroke="#c98bff", sw=1.8, opacity=0.85, bound=False)
    s.end()
    s.path(d, stroke="#120820", sw=2.8)
    return s


STYLES = {
    "tavrin-1": ("spiral_gold", spiral_gold),
    "tavrin-2": ("crystal_blue", crystal_blue),
    "tavrin-3": ("rainbow", rainbow),
    "tavrin-4": ("silver_short", silver_short),
    "tavrin-5": ("flame", flame),
    "tavrin-6": ("dark_twisted", dark_twisted),
}


def parts():
    return {name: fn() for name, fn in STYLES.values()}


def skins():
    return {skin: {"horn": {"horn": {"sprite": f"horse/horn/{name}"}}} for skin, (name, _) in STYLES.items()}
