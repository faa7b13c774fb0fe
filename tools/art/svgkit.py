"""Small SVG writer for the horse parts.

Shapes are authored in one shared design space: pixels, y down, origin at the horse's root
(on the ground between the hooves). Each sprite file gets a viewBox around what it draws, so
its centre in design space tells where it sits on the horse.
"""
import math
import re

_TOKEN = re.compile(r"[MLHVCSQTZmlhvcsqtz]|-?(?:\d+\.?\d*|\.\d+)(?:[eE][-+]?\d+)?")


def path_points(d):
    """Points along an absolute-command path (M L H V C S Q T Z), curves sampled."""
    toks = _TOKEN.findall(d)
    pts = []
    i = 0
    cmd = None
    cur = (0.0, 0.0)
    start = cur
    last_ctrl = None

    def num():
        nonlocal i
        v = float(toks[i])
        i += 1
        return v

    while i < len(toks):
        t = toks[i]
        if t.isalpha():
            cmd = t
            i += 1
            if cmd in "Zz":
                cur = start
                continue
        if cmd is None or cmd.islower():
            raise ValueError(f"only absolute path commands are used here, got {cmd!r} in {d!r}")
        if cmd == "M":
            cur = (num(), num())
            start = cur
            pts.append(cur)
            cmd = "L"
            last_ctrl = None
        elif cmd == "L":
            cur = (num(), num())
            pts.append(cur)
            last_ctrl = None
        elif cmd == "H":
            cur = (num(), cur[1])
            pts.append(cur)
        elif cmd == "V":
            cur = (cur[0], num())
            pts.append(cur)
        elif cmd in "CS":
            if cmd == "C":
                c1 = (num(), num())
            else:
                c1 = (2 * cur[0] - last_ctrl[0], 2 * cur[1] - last_ctrl[1]) if last_ctrl else cur
            c2 = (num(), num())
            p = (num(), num())
            for k in range(1, 17):
                u = k / 16
                a = (1 - u) ** 3
                b = 3 * (1 - u) ** 2 * u
                c = 3 * (1 - u) * u * u
                e = u ** 3
                pts.append((a * cur[0] + b * c1[0] + c * c2[0] + e * p[0],
                            a * cur[1] + b * c1[1] + c * c2[1] + e * p[1]))
            last_ctrl = c2
            cur = p
        elif cmd in "QT":
            c1 = (num(), num()) if cmd == "Q" else (
                (2 * cur[0] - last_ctrl[0], 2 * cur[1] - last_ctrl[1]) if last_ctrl else cur)
            p = (num(), num())
            for k in range(1, 13):
                u = k / 12
                pts.append(((1 - u) ** 2 * cur[0] + 2 * (1 - u) * u * c1[0] + u * u * p[0],
                            (1 - u) ** 2 * cur[1] + 2 * (1 - u) * u * c1[1] + u * u * p[1]))
            last_ctrl = c1
            cur = p
        else:
            raise ValueError(f"unsupported path command {cmd!r}")
    return pts


def f(v):
    s = f"{v:.2f}".rstrip("0").rstrip(".")
    return "0" if s in ("-0", "") else s


def smooth_closed(points, tension=1.0):
    """Closed Catmull-Rom spline through points, as absolute cubic path data."""
    n = len(points)
    d = [f"M {f(points[0][0])},{f(points[0][1])}"]
    for k in range(n):
        p0, p1, p2, p3 = points[(k - 1) % n], points[k], points[(k + 1) % n], points[(k + 2) % n]
        c1 = (p1[0] + (p2[0] - p0[0]) / 6 * tension, p1[1] + (p2[1] - p0[1]) / 6 * tension)
        c2 = (p2[0] - (p3[0] - p1[0]) / 6 * tension, p2[1] - (p3[1] - p1[1]) / 6 * tension)
        d.append(f"C {f(c1[0])},{f(c1[1])} {f(c2[0])},{f(c2[1])} {f(p2[0])},{f(p2[1])}")
    d.append("Z")
    return " ".join(d)


def smooth_open(points, tension=1.0):
    """Open Catmull-Rom spline through points."""
    n = len(points)
    d = [f"M {f(points[0][0])},{f(points[0][1])}"]
    for k in range(n - 1):
        p0 = points[k - 1] if k > 0 else points[k]
        p1, p2 = points[k], points[k + 1]
        p3 = points[k + 2] if k + 2 < n else points[k + 1]
        c1 = (p1[0] + (p2[0] - p0[0]) / 6 * tension, p1[1] + (p2[1] - p0[1]) / 6 * tension)
        c2 = (p2[0] - (p3[0] - p1[0]) / 6 * tension, p2[1] - (p3[1] - p1[1]) / 6 * tension)
        d.append(f"C {f(c1[0])},{f(c1[1])} {f(c2[0])},{f(c2[1])} {f(p2[0])},{f(p2[1])}")
    return " ".join(d)


def catmull(points, samples=8):
    """Dense points along an open Catmull-Rom spline."""
    out = []
    n = len(points)
    for k in range(n - 1):
        p0 = points[k - 1] if k > 0 else points[k]
        p1, p2 = points[k], points[k + 1]
        p3 = points[k + 2] if k + 2 < n else points[k + 1]
        for s in range(samples):
            t = s / samples
            t2, t3 = t * t, t * t * t
            out.append(tuple(0.5 * ((2 * p1[j]) + (-p0[j] + p2[j]) * t + (2 * p0[j] - 5 * p1[j] + 4 * p2[j] - p3[j]) * t2
                                    + (-p0[j] + 3 * p1[j] - 3 * p2[j] + p3[j]) * t3) for j in range(2)))
    out.append(points[-1])
    return out


def teardrop(w0, swell=0.35, power=0.7):
    """Width profile of a lock: full at the root, swelling a little, then to a point."""
    return lambda u: w0 * (1 - u) ** power * (1 + swell * math.sin(math.pi * u))


def strand(spine, width, tip=0.0, samples=8, width_fn=None):
    """Outline of a tapered strand along a spine: closed path data and its outline points.

    width: width at the root; the strand narrows to `tip` at the end (or follows width_fn(u)).
    """
    pts = catmull(spine, samples)
    n = len(pts)
    # arc length parameter
    acc = [0.0]
    for k in range(1, n):
        acc.append(acc[-1] + math.dist(pts[k - 1], pts[k]))
    total = acc[-1] or 1.0
    left, right = [], []
    for k in range(n):
        a = pts[max(0, k - 1)]
        b = pts[min(n - 1, k + 1)]
        dx, dy = b[0] - a[0], b[1] - a[1]
        ln = math.hypot(dx, dy) or 1.0
        nx, ny = -dy / ln, dx / ln
        u = acc[k] / total
        w = width_fn(u) if width_fn else width + (tip - width) * (u ** 1.2)
        left.append((pts[k][0] + nx * w / 2, pts[k][1] + ny * w / 2))
        right.append((pts[k][0] - nx * w / 2, pts[k][1] - ny * w / 2))
    outline = left + right[::-1]
    # thin out for a compact path
    step = max(1, len(outline) // 28)
    keep = outline[::step]
    return smooth_closed(keep, 1.0), outline


def lerp_color(a, b, t):
    ca = [int(a[i:i + 2], 16) for i in (1, 3, 5)]
    cb = [int(b[i:i + 2], 16) for i in (1, 3, 5)]
    return "#" + "".join(f"{round(ca[i] + (cb[i] - ca[i]) * t):02x}" for i in range(3))


def shade(c, k):
    """Colour times k (k < 1 darkens, k > 1 lightens toward white)."""
    if k <= 1:
        return lerp_color(c, "#000000", 1 - k)
    return lerp_color(c, "#ffffff", k - 1)


class Svg:
    """Collects elements and the points they cover; writes a cropped SVG file."""

    def __init__(self, title):
        self.title = title
        self.defs = []
        self.els = []
        self.pts = []
        self._n = 0

    def _id(self, prefix):
        self._n += 1
        return f"{prefix}{self._n}"

    def linear(self, stops, x1, y1, x2, y2):
        gid = self._id("g")
        s = "".join(_stop_xml(o, c, a) for o, c, a in _stops(stops))
        self.defs.append(f'<linearGradient id="{gid}" gradientUnits="userSpaceOnUse" x1="{f(x1)}" y1="{f(y1)}" '
                         f'x2="{f(x2)}" y2="{f(y2)}">{s}</linearGradient>')
        return f"url(#{gid})"

    def radial(self, stops, cx, cy, r, fx=None, fy=None):
        gid = self._id("r")
        s = "".join(_stop_xml(o, c, a) for o, c, a in _stops(stops))
        foc = "" if fx is None else f' fx="{f(fx)}" fy="{f(fy)}"'
        self.defs.append(f'<radialGradient id="{gid}" gradientUnits="userSpaceOnUse" cx="{f(cx)}" cy="{f(cy)}" '
                         f'r="{f(r)}"{foc}>{s}</radialGradient>')
        return f"url(#{gid})"

    def clip(self, d):
        cid = self._id("c")
        self.defs.append(f'<clipPath id="{cid}"><path d="{d}"/></clipPath>')
        return cid

    def path(self, d, fill="none", stroke=None, sw=None, opacity=None, bound=True, extra=""):
        a = f'<path d="{d}" fill="{fill}"'
        if stroke:
            a += f' stroke="{stroke}" stroke-width="{f(sw)}" stroke-linejoin="round" stroke-linecap="round"'
        if opacity is not None and opacity != 1:
            a += f' opacity="{f(opacity)}"'
        a += f"{extra}/>"
        self.els.append(a)
        if bound:
            m = (sw or 0) / 2
            for x, y in path_points(d):
                self.pts.extend([(x - m, y - m), (x + m, y + m)])

    def ellipse(self, cx, cy, rx, ry, fill="none", stroke=None, sw=None, opacity=None, bound=True, rotate=0):
        a = f'<ellipse cx="{f(cx)}" cy="{f(cy)}" rx="{f(rx)}" ry="{f(ry)}" fill="{fill}"'
        if stroke:
            a += f' stroke="{stroke}" stroke-width="{f(sw)}"'
        if opacity is not None and opacity != 1:
            a += f' opacity="{f(opacity)}"'
        if rotate:
            a += f' transform="rotate({f(rotate)} {f(cx)} {f(cy)})"'
        self.els.append(a + "/>")
        if bound:
            m = (sw or 0) / 2
            r = max(rx, ry) if rotate else None
            ex, ey = (r, r) if r else (rx, ry)
            self.pts.extend([(cx - ex - m, cy - ey - m), (cx + ex + m, cy + ey + m)])

    def soft(self, cx, cy, rx, ry, color, opacity, rotate=0):
        """An ellipse of colour fading out to its edge (shading without a hard rim)."""
        gid = self._id("s")
        self.defs.append(f'<radialGradient id="{gid}" cx="0.5" cy="0.5" r="0.5">'
                         f'<stop offset="0" stop-color="{color}" stop-opacity="{f(opacity)}"/>'
                         f'<stop offset="0.55" stop-color="{color}" stop-opacity="{f(opacity * 0.7)}"/>'
                         f'<stop offset="1" stop-color="{color}" stop-opacity="0"/></radialGradient>')
        self.ellipse(cx, cy, rx, ry, fill=f"url(#{gid})", bound=False, rotate=rotate)

    def group(self, clip_id=None, opacity=None):
        a = "<g"
        if clip_id:
            a += f' clip-path="url(#{clip_id})"'
        if opacity is not None:
            a += f' opacity="{f(opacity)}"'
        self.els.append(a + ">")

    def end(self):
        self.els.append("</g>")

    def bounds(self, margin=2):
        xs = [p[0] for p in self.pts]
        ys = [p[1] for p in self.pts]
        return (math.floor(min(xs) - margin), math.floor(min(ys) - margin),
                math.ceil(max(xs) + margin), math.ceil(max(ys) + margin))

    def render(self, scale):
        """SVG text and the sprite's centre in design space."""
        x0, y0, x1, y1 = self.bounds()
        w, h = x1 - x0, y1 - y0
        # whole output pixels so the sprite's size is exact
        pw, ph = math.ceil(w * scale), math.ceil(h * scale)
        vw, vh = pw / scale, ph / scale
        head = (f'<svg xmlns="http://www.w3.org/2000/svg" width="{pw}" height="{ph}" '
                f'viewBox="{f(x0)} {f(y0)} {f(vw)} {f(vh)}">')
        body = [head, f"<title>{self.title}</title>"]
        if self.defs:
            body.append("<defs>" + "".join(self.defs) + "</defs>")
        body.extend(self.els)
        body.append("</svg>")
        centre = (x0 + vw / 2, y0 + vh / 2)
        return "\n".join(body) + "\n", centre, (pw, ph)


def _stop_xml(o, c, a):
    op = "" if a == 1 else f' stop-opacity="{f(a)}"'
    return f'<stop offset="{f(o)}" stop-color="{c}"{op}/>'


def _stops(stops):
    for s in stops:
        if len(s) == 2:
            yield s[0], s[1], 1
        else:
            yield s
