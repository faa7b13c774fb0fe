"""Manes, forelocks and tails: six styles, each its own shapes and colours.

Each style has six pieces on six bones: three mane pieces along the neck's crest (mane_3 at
the withers up to mane_1 at the poll), a forelock on the head and a tail in two parts.
"""
import math

from svgkit import Svg, catmull, shade, smooth_open, strand, teardrop

# bone positions in design space (pixels, y down)
MANE_1 = (90, -284)
MANE_2 = (67, -257)
MANE_3 = (43, -228)
FORELOCK = (118, -302)
TAIL_1 = (-114, -184)
TAIL_2 = (-150, -158)

SLOTS = [  # (slot, bone, setup attachment), draw order
    ("tail_2", "tail_2", "tail_2"),
    ("tail_1", "tail_1", "tail_1"),
    ("mane_3", "mane_3", "mane_3"),
    ("mane_2", "mane_2", "mane_2"),
    ("mane_1", "mane_1", "mane_1"),
    ("forelock", "forelock", "forelock"),
]

PIECES = ["mane_1", "mane_2", "mane_3", "forelock", "tail_1", "tail_2"]

# crest: withers -> poll, and the outward normal (up and back, away from the neck)
CREST_A = (33, -219)
CREST_B = (99, -293)
_cl = math.dist(CREST_A, CREST_B)
CREST_DIR = ((CREST_B[0] - CREST_A[0]) / _cl, (CREST_B[1] - CREST_A[1]) / _cl)
OUT = (CREST_DIR[1], -CREST_DIR[0])     # up-left

TAIL_ROOT = [(-104, -188), (-124, -195), (-142, -186), (-152, -168), (-155, -150)]
TAIL_ROOT_LOW = [(-106, -182), (-122, -186), (-138, -176), (-148, -160), (-150, -140)]
TAIL_TOP = (TAIL_2[0] + 5, TAIL_2[1] - 12)   # tail locks start under the thick end of the root

MANE_RANGES = {"mane_3": (0.0, 0.36), "mane_2": (0.32, 0.68), "mane_1": (0.64, 1.0)}


def crest(u, inset=0.0):
    """Point on the crest at u (0 withers .. 1 poll), moved `inset` pixels into the neck."""
    return (CREST_A[0] + (CREST_B[0] - CREST_A[0]) * u - OUT[0] * inset,
            CREST_A[1] + (CREST_B[1] - CREST_A[1]) * u - OUT[1] * inset)


def along(p, out, back, down=0.0):
    """Offset from p: `out` along the outward normal, `back` toward the tail, `down` toward the ground."""
    return (p[0] + OUT[0] * out - back, p[1] + OUT[1] * out + down)


def shape(root, offsets, k=1.0, ko=None):
    """Spine from a root and (out, back, down) offsets, lengths scaled by k (outward by ko)."""
    ko = k if ko is None else ko
    return [along(root, o * ko, b * k, d * k) for o, b, d in offsets]


def roots(piece, count, inset):
    a, b = MANE_RANGES[piece]
    return [(a + (b - a) * (j + 0.5) / count, crest(a + (b - a) * (j + 0.5) / count, inset)) for j in range(count)]


def lock(s, spine, w0, fill, line, sw=2.4, swell=0.35, power=0.7, sheen=None, sheen_w=3.0, bound=True):
    d, _ = strand(spine, w0, width_fn=teardrop(w0, swell, power))
    s.path(d, fill=fill, stroke=line, sw=sw, bound=bound)
    if sheen:
        shine(s, spine, w0 * 0.18, 0.08, 0.62, sheen, sheen_w)


def shine(s, spine, offset, u0, u1, color, width, opacity=0.8):
    """A highlight line beside the spine from u0 to u1 of its length."""
    pts = catmull(spine, 8)
    n = len(pts)
    out = []
    for j in range(int(u0 * (n - 1)), int(u1 * (n - 1)) + 1):
        a, b = pts[max(0, j - 1)], pts[min(n - 1, j + 1)]
        dx, dy = b[0] - a[0], b[1] - a[1]
        ln = math.hypot(dx, dy) or 1
        out.append((pts[j][0] - dy / ln * offset, pts[j][1] + dx / ln * offset))
    if len(out) >= 2:
        s.path(smooth_open(out[::2] if len(out) > 6 else out), stroke=color, sw=width, opacity=opacity, bound=False)


def grad_along(s, a, b, stops):
    return s.linear(stops, a[0], a[1], b[0], b[1])


# ---------------------------------------------------------------- 1 flowing white

FLOW = [(0, 0, 0), (14, 6, 0), (24, 22, 6), (20, 40, 24), (6, 48, 44), (-6, 42, 56)]


def flowing():
    out = {}
    line, light, deep = "#a396cf", "#ffffff", "#ddd3ff"
    for piece in ("mane_3", "mane_2", "mane_1"):
        s = Svg(f"flowing {piece}")
        rs = roots(piece, 2, 12)
        for u, r in rs:     # under-layer for volume
            k = 1.0 + 0.45 * (1 - u)
            lock(s, shape(along(r, 0, 8), FLOW, k * 0.9), 30, deep, line)
        for u, r in rs:
            k = 1.0 + 0.45 * (1 - u)
            sp = shape(r, FLOW, k)
            lock(s, sp, 32, grad_along(s, sp[0], sp[-2], [(0, light), (1, "#ece6ff")]), line, sheen="#ffffff")
        out[piece] = s
    s = Svg("flowing forelock")
    sp = [(104, -298), (118, -310), (136, -310), (150, -300), (156, -286), (150, -278)]
    lock(s, [(106, -296), (116, -304), (130, -302), (138, -290), (136, -282)], 16, deep, line)
    lock(s, sp, 18, grad_along(s, sp[0], sp[-1], [(0, light), (1, "#ece6ff")]), line, sheen="#ffffff")
    out["forelock"] = s
    s = Svg("flowing tail root")
    lock(s, TAIL_ROOT_LOW, 24, deep, line, swell=0.3, power=0.75)
    sp = TAIL_ROOT
    lock(s, sp, 30, grad_along(s, sp[0], sp[-1], [(0, light), (1, "#f1ecff")]), line, swell=0.3, power=0.75,
         sheen="#ffffff")
    out["tail_1"] = s
    s = Svg("flowing tail")
    for dx, k, w, col in [(10, 0.8, 20, deep), (-10, 0.9, 22, deep), (0, 1.0, 28, None)]:
        r = (TAIL_TOP[0] + dx * 0.5, TAIL_TOP[1])
        sp = [r, (r[0] - 12 + dx * 0.3, r[1] + 30 * k), (r[0] - 8 + dx, r[1] + 62 * k),
              (r[0] - 24 + dx, r[1] + 92 * k), (r[0] - 44 + dx, r[1] + 100 * k), (r[0] - 52 + dx, r[1] + 90 * k)]
        fill = col or grad_along(s, sp[0], sp[-1], [(0, light), (1, "#e4dcff")])
        lock(s, sp, w, fill, line, sheen=None if col else "#ffffff")
    out["tail_2"] = s
    return out


# ---------------------------------------------------------------- 2 rainbow

RAINBOW = ["#ff5c7a", "#ff9f43", "#ffd93d", "#5fd38d", "#4fa8ff", "#a78bfa"]
WAVE_LOCK = [(0, 0, 0), (16, 8, 0), (26, 24, 10), (16, 38, 26), (18, 50, 42), (30, 56, 54)]


def rainbow():
    out = {}
    order = {"mane_1": RAINBOW[0:2], "mane_2": RAINBOW[2:4], "mane_3": RAINBOW[4:6]}
    for piece in ("mane_3", "mane_2", "mane_1"):
        s = Svg(f"rainbow {piece}")
        cols = order[piece]
        rs = roots(piece, 2, 12)
        for (u, r), col in zip(rs[::-1], cols[::-1]):
            k = 1.0 + 0.4 * (1 - u)
            sp = shape(r, WAVE_LOCK, k)
            lock(s, sp, 32, grad_along(s, sp[0], sp[-1], [(0, shade(col, 1.25)), (1, col)]), shade(col, 0.62),
                 sheen="#ffffff")
        out[piece] = s
    s = Svg("rainbow forelock")
    for dy, col, w in [(6, RAINBOW[2], 16), (3, RAINBOW[1], 18), (0, RAINBOW[0], 20)]:
        sp = [(104, -298 + dy), (118, -310 + dy), (138, -308 + dy), (152, -294 + dy), (158, -282 + dy)]
        lock(s, sp, w, grad_along(s, sp[0], sp[-1], [(0, shade(col, 1.25)), (1, col)]), shade(col, 0.62),
             sheen="#ffffff", sheen_w=2.4)
    out["forelock"] = s
    s = Svg("rainbow tail root")
    for dy, col, w in [(8, RAINBOW[5], 20), (0, RAINBOW[4], 24)]:
        sp = [(-104, -188 + dy), (-122, -194 + dy), (-140, -184 + dy), (-152, -166 + dy), (-156, -146 + dy)]
        lock(s, sp, w, grad_along(s, sp[0], sp[-1], [(0, shade(col, 1.2)), (1, col)]), shade(col, 0.62),
             swell=0.3, power=0.75, sheen="#ffffff")
    out["tail_1"] = s
    s = Svg("rainbow tail")
    for j, col in enumerate(RAINBOW[::-1]):
        dx = (j - 2.5) * 6
        r = (TAIL_TOP[0] + dx * 0.4, TAIL_TOP[1])
        k = 0.8 + 0.05 * j
        sp = [r, (r[0] - 10 + dx * 0.3, r[1] + 30 * k), (r[0] - 4 + dx, r[1] + 60 * k),
              (r[0] - 22 + dx, r[1] + 90 * k), (r[0] - 38 + dx * 1.2, r[1] + 96 * k), (r[0] - 40 + dx * 1.2, r[1] + 86 * k)]
        lock(s, sp, 18, grad_along(s, sp[0], sp[-1], [(0, shade(col, 1.2)), (1, col)]), shade(col, 0.62),
             sheen="#ffffff", sheen_w=2.2)
    out["tail_2"] = s
    return out


# ---------------------------------------------------------------- 3 fire

FLAME = [(0, 0, 0), (12, 6, -2), (20, 18, -6), (24, 32, -8), (30, 48, -6)]


def flame(s, sp, w, outer=True):
    if outer:
        lock(s, sp, w, grad_along(s, sp[0], sp[-1], [(0, "#ff7a1a"), (0.6, "#ff4d1f"), (1, "#d9261c")]), "#a61e12",
             sw=2.2, swell=0.5, power=1.1)
    core = sp[:-1] + [((sp[-2][0] + sp[-1][0]) / 2, (sp[-2][1] + sp[-1][1]) / 2)]
    d, _ = strand(core, w * 0.5, width_fn=teardrop(w * 0.5, 0.5, 1.1))
    s.path(d, fill=grad_along(s, core[0], core[-1], [(0, "#fff3a3"), (1, "#ffc61a")]), bound=False)


def fire():
    out = {}
    for piece in ("mane_3", "mane_2", "mane_1"):
        s = Svg(f"fire {piece}")
        for u, r in roots(piece, 3, 10):
            k = 0.85 + 0.35 * math.sin(u * 9) ** 2
            flame(s, shape(r, FLAME, k), 22)
        out[piece] = s
    s = Svg("fire forelock")
    flame(s, [(108, -300), (116, -314), (130, -322), (146, -324), (160, -334)], 20)
    flame(s, [(112, -298), (124, -306), (138, -306), (150, -300)], 14)
    out["forelock"] = s
    s = Svg("fire tail root")
    sp = [(-104, -188), (-122, -196), (-140, -190), (-154, -176), (-162, -160)]
    flame(s, sp, 28)
    out["tail_1"] = s
    s = Svg("fire tail")
    for dx, dy, k, w in [(6, 6, 0.8, 20), (-6, -4, 0.9, 22), (0, 0, 1.0, 26)]:
        r = (TAIL_TOP[0] + dx, TAIL_TOP[1] + dy)
        sp = [r, (r[0] - 10, r[1] + 20 * k), (r[0] - 22, r[1] + 42 * k), (r[0] - 42, r[1] + 58 * k),
              (r[0] - 66, r[1] + 56 * k)]
        flame(s, sp, w)
    out["tail_2"] = s
    return out


# ---------------------------------------------------------------- 4 blue wave

CURL = [(0, 0, 0), (16, 6, 0), (28, 20, 8), (30, 36, 22), (22, 46, 30), (12, 44, 24), (12, 36, 18)]


def wave_lock(s, sp, w):
    lock(s, sp, w, grad_along(s, sp[0], sp[3], [(0, "#8fd3ff"), (1, "#2b7bd9")]), "#174f9c", swell=0.3, power=0.8)
    shine(s, sp, -w * 0.22, 0.1, 0.7, "#e9f7ff", 3.2, 0.95)
    tip = sp[-1]
    s.ellipse(tip[0] + 3, tip[1] - 3, 2.6, 2.6, fill="#ffffff", opacity=0.9, bound=False)


def blue_wave():
    out = {}
    for piece in ("mane_3", "mane_2", "mane_1"):
        s = Svg(f"wave {piece}")
        for u, r in roots(piece, 2, 12):
            k = 0.95 + 0.35 * (1 - u)
            wave_lock(s, shape(r, CURL, k), 30)
        out[piece] = s
    s = Svg("wave forelock")
    wave_lock(s, [(104, -298), (118, -310), (138, -310), (152, -298), (152, -286), (145, -287), (145, -294)], 18)
    out["forelock"] = s
    s = Svg("wave tail root")
    lock(s, TAIL_ROOT_LOW, 24, "#2b7bd9", "#174f9c", swell=0.3, power=0.75)
    sp = TAIL_ROOT
    lock(s, sp, 28, grad_along(s, sp[0], sp[-1], [(0, "#8fd3ff"), (1, "#3a8ae0")]), "#174f9c", swell=0.3, power=0.75)
    shine(s, sp, -5, 0.1, 0.7, "#e9f7ff", 3.2, 0.95)
    out["tail_1"] = s
    s = Svg("wave tail")
    for dx, k, w in [(8, 0.8, 20), (-8, 0.9, 22), (0, 1.0, 26)]:
        r = (TAIL_TOP[0] + dx * 0.5, TAIL_TOP[1])
        sp = [r, (r[0] - 12 + dx * 0.3, r[1] + 30 * k), (r[0] - 10 + dx, r[1] + 62 * k),
              (r[0] - 28 + dx, r[1] + 88 * k), (r[0] - 48 + dx, r[1] + 88 * k), (r[0] - 50 + dx, r[1] + 74 * k),
              (r[0] - 40 + dx, r[1] + 72 * k)]
        wave_lock(s, sp, w)
    out["tail_2"] = s
    return out


# ---------------------------------------------------------------- 5 short spiky

SPIKE = [(0, 0, 0), (12, 9, 0), (24, 20, 0)]


def spike(s, sp, w):
    d, _ = strand(sp, w, width_fn=lambda u: w * (1 - u) ** 0.9)
    s.path(d, fill=grad_along(s, sp[0], sp[-1], [(0, "#6d3bd8"), (1, "#e46ff0")]), stroke="#3a1470", sw=2.4)
    shine(s, sp, w * 0.15, 0.1, 0.55, "#f5c8ff", 2.2)


def spiky():
    out = {}
    for piece in ("mane_3", "mane_2", "mane_1"):
        s = Svg(f"spiky {piece}")
        for j, (u, r) in enumerate(roots(piece, 3, 8)):
            k = 0.9 + 0.25 * ((j + int(u * 10)) % 2)
            spike(s, shape(r, SPIKE, k), 18)
        out[piece] = s
    s = Svg("spiky forelock")
    spike(s, [(110, -300), (120, -314), (132, -324)], 16)
    spike(s, [(116, -300), (130, -310), (146, -312)], 14)
    out["forelock"] = s
    s = Svg("spiky tail root")
    for sp, w in [([(-104, -186), (-122, -196), (-140, -200)], 18), ([(-106, -184), (-126, -188), (-148, -184)], 20),
                  ([(-108, -182), (-128, -180), (-150, -166)], 20), ([(-110, -180), (-130, -172), (-152, -150)], 18)]:
        spike(s, sp, w)
    out["tail_1"] = s
    s = Svg("spiky tail")
    for ang, ln in [(-150, 34), (-125, 44), (-100, 40), (-78, 32), (-170, 26)]:
        a = math.radians(ang)
        r = TAIL_TOP
        sp = [r, (r[0] + math.cos(a) * ln * 0.5, r[1] - math.sin(a) * ln * 0.5),
              (r[0] + math.cos(a) * ln, r[1] - math.sin(a) * ln)]
        spike(s, sp, 16)
    out["tail_2"] = s
    return out


# ---------------------------------------------------------------- 6 long braided

BRAID_FILL, BRAID_DARK, BRAID_LINE, RIBBON = "#e2ae5c", "#b7802f", "#7a4d18", "#ff5fa2"


def braid(s, spine, w, tuft=True, ribbon=True, taper=0.25):
    pts = catmull(spine, 12)
    acc = [0.0]
    for j in range(1, len(pts)):
        acc.append(acc[-1] + math.dist(pts[j - 1], pts[j]))
    total = acc[-1]
    step = w * 0.62
    t = 0.0
    j = 0
    flip = 1
    end = total - (w * 0.9 if tuft else 0)
    while t <= end:
        while j < len(pts) - 2 and acc[j + 1] < t:
            j += 1
        a, b = pts[j], pts[j + 1]
        f = (t - acc[j]) / ((acc[j + 1] - acc[j]) or 1)
        p = (a[0] + (b[0] - a[0]) * f, a[1] + (b[1] - a[1]) * f)
        ang = math.degrees(math.atan2(b[1] - a[1], b[0] - a[0]))
        ww = w * (1 - taper * t / total)
        s.ellipse(p[0], p[1], ww * 0.5, ww * 0.36, fill=s.radial([(0, "#f6cf86"), (1, BRAID_FILL)], p[0] - 2, p[1] - 2, ww * 0.6),
                  stroke=BRAID_LINE, sw=2, rotate=ang + 35 * flip)
        flip = -flip
        t += step
    if tuft:
        e = pts[-1]
        q = pts[-4]
        dx, dy = e[0] - q[0], e[1] - q[1]
        ln = math.hypot(dx, dy) or 1
        ux, uy = dx / ln, dy / ln
        base = (e[0] - ux * w * 0.9, e[1] - uy * w * 0.9)
        for spread in (-0.5, 0.0, 0.5):
            tip = (e[0] + ux * w * 0.6 - uy * spread * w, e[1] + uy * w * 0.6 + ux * spread * w)
            lock(s, [base, ((base[0] + tip[0]) / 2, (base[1] + tip[1]) / 2), tip], w * 0.5, BRAID_FILL, BRAID_LINE,
                 sw=2, swell=0.3)
        if ribbon:
            s.ellipse(base[0], base[1], w * 0.42, w * 0.3, fill=RIBBON, stroke="#b02a66", sw=2,
                      rotate=math.degrees(math.atan2(uy, ux)) + 90)


def braided():
    out = {}
    fringe = [(0, 0, 0), (10, 6, 2), (14, 14, 10), (8, 18, 18)]
    for piece, bu in (("mane_3", 0.2), ("mane_2", 0.5), ("mane_1", 0.8)):
        s = Svg(f"braided {piece}")
        for u, r in roots(piece, 3, 8):
            lock(s, shape(r, fringe, 1.0), 18, grad_along(s, r, along(r, 10, 16, 16), [(0, "#f3c57a"), (1, BRAID_FILL)]),
                 BRAID_LINE, sw=2.2)
        r = crest(bu, 10)
        braid(s, [r, along(r, -2, 6, 18), along(r, -8, 14, 40), along(r, -10, 26, 62)], 15)
        out[piece] = s
    s = Svg("braided forelock")
    for sp in ([(108, -300), (120, -312), (136, -310), (144, -298)], [(112, -298), (126, -304), (138, -296), (140, -286)]):
        lock(s, sp, 18, grad_along(s, sp[0], sp[-1], [(0, "#f3c57a"), (1, BRAID_FILL)]), BRAID_LINE, sw=2.2,
             sheen="#fde7b8")
    out["forelock"] = s
    s = Svg("braided tail root")
    lock(s, [(-102, -190), (-116, -196), (-128, -192)], 26, grad_along(s, (-102, -190), (-128, -192),
         [(0, "#f3c57a"), (1, BRAID_FILL)]), BRAID_LINE, sw=2.2, swell=0.2, power=0.8)
    braid(s, [(-112, -192), (-130, -192), (-146, -178), (-153, -160)], 22, tuft=False, taper=0)
    out["tail_1"] = s
    s = Svg("braided tail")
    r = TAIL_TOP
    braid(s, [r, (r[0] - 8, r[1] + 30), (r[0] - 12, r[1] + 62), (r[0] - 24, r[1] + 92)], 22)
    out["tail_2"] = s
    return out


STYLES = {
    "tavrin-1": ("flowing", flowing),
    "tavrin-2": ("rainbow", rainbow),
    "tavrin-3": ("fire", fire),
    "tavrin-4": ("wave", blue_wave),
    "tavrin-5": ("spiky", spiky),
    "tavrin-6": ("braided", braided),
}


def parts():
    out = {}
    for name, fn in STYLES.values():
        for piece, svg in fn().items():
            out[f"{name}_{piece}"] = svg
    return out


def skins():
    return {skin: {p: {p: {"sprite": f"horse/hair/{name}_{p}"}} for p in PIECES}
            for skin, (name, _) in STYLES.items()}
