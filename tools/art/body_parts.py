"""Body parts of the horse. Coat parts are drawn in near-white greys and tinted per skin;
eyes, socks and patterns keep their own colours."""
from svgkit import Svg

OUTLINE = "#4b425e"
SW = 3.6                    # outline width in design pixels
LIGHT = "#ffffff"
MID = "#eceaf3"
DARK = "#d6d2e3"
SHADOW = "#3a2f5c"          # used at low opacity for shading


def coat_fill(s):
    """One vertical coat gradient shared by every coat part, so parts match where they overlap."""
    return s.linear([(0, LIGHT), (0.55, MID), (1, DARK)], 0, -215, 0, -95)


def leg_fill(s):
    """Shared by both leg parts so they meet in one tone at the knee."""
    return s.linear([(0, LIGHT), (0.6, MID), (1, DARK)], 0, -150, 0, 0)


TORSO = ("M 48,-201 C 22,-198 -6,-190 -32,-192 C -62,-195 -92,-207 -114,-190 "
         "C -131,-176 -131,-138 -116,-120 C -103,-105 -80,-101 -50,-101 L 28,-101 "
         "C 58,-101 82,-105 98,-119 C 115,-134 114,-166 98,-183 C 84,-197 66,-202 48,-201 Z")


def torso():
    s = Svg("horse torso")
    s.path(TORSO, fill=coat_fill(s))
    c = s.clip(TORSO)
    s.group(c)
    # belly shadow and back light
    s.soft(-10, -96, 150, 46, SHADOW, 0.16)
    s.soft(-45, -188, 70, 16, LIGHT, 0.9)
    s.soft(100, -140, 30, 60, SHADOW, 0.08)
    s.soft(-80, -146, 46, 44, SHADOW, 0.06)
    s.end()
    # haunch and shoulder, drawn on the barrel (the legs hang behind it)
    s.path("M -104,-166 C -94,-184 -62,-186 -46,-162", stroke=OUTLINE, sw=2.4, opacity=0.35, bound=False)
    s.path(TORSO, stroke=OUTLINE, sw=SW)
    return s


def dapple():
    s = Svg("dapple pattern")
    c = s.clip(TORSO)
    s.path(TORSO, fill="none", bound=True)
    s.group(c)
    spots = [(-95, -165, 11), (-72, -182, 9), (-60, -150, 12), (-88, -133, 9), (-40, -172, 10),
             (-30, -140, 8), (-50, -120, 7), (-10, -160, 9), (-112, -150, 7), (-70, -115, 6),
             (10, -178, 7), (5, -135, 6), (25, -155, 6), (-20, -118, 6), (-100, -115, 5)]
    for x, y, r in spots:
        s.ellipse(x, y, r * 1.25, r, fill="#ffffff", opacity=0.55, bound=False)
        s.ellipse(x, y, r * 1.25 + 2.5, r + 2.5, fill="#ffffff", opacity=0.18, bound=False)
    s.end()
    return s


def star_path(cx, cy, r, rot=0.0):
    import math
    pts = []
    for k in range(10):
        a = math.radians(rot - 90 + k * 36)
        rr = r if k % 2 == 0 else r * 0.48
        pts.append((cx + rr * math.cos(a), cy + rr * math.sin(a)))
    d = "M " + " L ".join(f"{x:.2f},{y:.2f}" for x, y in pts) + " Z"
    return d


def stars():
    s = Svg("star pattern")
    c = s.clip(TORSO)
    s.path(TORSO, fill="none", bound=True)
    s.group(c)
    for x, y, r, rot, col in [(-14, -158, 17, 8, "#fff7c9"), (16, -128, 10, -14, "#ffffff"),
                              (-58, -188, 9, 20, "#ffffff"), (22, -180, 8, -6, "#fff7c9"),
                              (-22, -121, 7, 12, "#ffffff"), (-98, -192, 6, 0, "#fff7c9"),
                              (-38, -140, 5, -20, "#ffffff"), (46, -120, 5, 10, "#ffffff")]:
        s.path(star_path(x, y, r, rot), fill=col, stroke="#e47fae", sw=2.2, bound=False)
    s.end()
    return s


NECK = ("M 22,-185 C 22,-200 27,-211 34,-221 C 52,-250 72,-276 98,-293 L 140,-262 "
        "C 129,-235 113,-206 103,-181 C 98,-160 80,-146 62,-146 C 40,-146 22,-163 22,-185 Z")


def neck():
    s = Svg("horse neck")
    s.path(NECK, fill=coat_fill(s))
    c = s.clip(NECK)
    s.group(c)
    s.soft(118, -212, 30, 70, SHADOW, 0.1, rotate=30)
    s.end()
    s.path("M 33,-219 C 52,-250 72,-276 98,-293", stroke=OUTLINE, sw=SW, bound=False)
    s.path("M 134,-248 C 126,-230 113,-206 105,-186", stroke=OUTLINE, sw=SW, bound=False)
    return s


HEAD = ("M 98,-292 C 106,-310 150,-312 166,-286 C 176,-268 194,-252 197,-233 "
        "C 200,-213 184,-203 164,-206 C 150,-208 140,-214 128,-217 "
        "C 106,-221 92,-240 92,-259 C 92,-272 93,-284 98,-292 Z")


def head():
    s = Svg("horse head")
    s.path(HEAD, fill=s.linear([(0, LIGHT), (0.6, MID), (1, DARK)], 0, -310, 0, -205))
    c = s.clip(HEAD)
    s.group(c)
    # muzzle and cheek
    s.ellipse(176, -222, 28, 19, fill="#f6dfe6", bound=False)
    s.soft(176, -210, 30, 12, SHADOW, 0.1)
    s.soft(110, -238, 26, 24, SHADOW, 0.08)
    s.soft(132, -294, 30, 10, LIGHT, 0.9)
    s.end()
    s.path(HEAD, stroke=OUTLINE, sw=SW)
    # nostril and smile
    s.path("M 184,-234 C 188,-238 194,-236 193,-230", stroke=OUTLINE, sw=2.6, bound=False)
    s.path("M 168,-213 C 174,-210 181,-211 186,-214", stroke=OUTLINE, sw=2.2, bound=False, opacity=0.8)
    # jaw line
    s.path("M 110,-228 C 120,-226 128,-230 132,-238", stroke=OUTLINE, sw=2, bound=False, opacity=0.35)
    return s


def blaze():
    """A white stripe down the front of the face."""
    s = Svg("face blaze")
    d = ("M 150,-306 C 160,-302 168,-294 172,-284 C 178,-268 192,-254 196,-238 "
         "C 197,-230 194,-226 190,-228 C 184,-244 170,-260 162,-274 C 156,-284 148,-292 146,-300 "
         "C 145,-304 147,-307 150,-306 Z")
    c = s.clip(HEAD)
    s.path(d, fill="none")
    s.group(c)
    s.path(d, fill="#ffffff")
    s.end()
    s.path("M 166,-287 C 176,-268 192,-254 196,-238", stroke=OUTLINE, sw=SW, bound=False)
    return s


EAR = "M 99,-290 C 94,-306 98,-322 108,-333 C 119,-324 125,-308 122,-292 Z"


def ear():
    s = Svg("horse ear")
    s.path(EAR, fill=s.linear([(0, LIGHT), (1, DARK)], 0, -333, 0, -290))
    s.path("M 103,-294 C 101,-305 103,-316 108,-324 C 114,-316 117,-305 116,-295 Z", fill="#f2c9d6")
    s.path(EAR, stroke=OUTLINE, sw=SW)
    return s


# legs: each upper part ends on a circle around its joint and each lower part starts on one,
# so bending never opens a gap
FORE_UPPER = ("M 36,-136 C 36,-151 48,-162 63,-162 C 78,-162 89,-151 89,-136 "
              "C 89,-114 77,-94 74,-63 C 73,-55 52,-55 52,-63 C 50,-92 36,-112 36,-136 Z")
FORE_LOWER = ("M 52,-62 C 52,-69 57,-73 63,-73 C 69,-73 74,-69 74,-62 L 72,-32 "
              "C 76,-27 77,-19 74,-12 L 52,-12 C 50,-19 50,-27 54,-32 Z")
HIND_UPPER = ("M -106,-146 C -106,-166 -90,-180 -71,-180 C -52,-180 -38,-166 -38,-146 "
              "C -38,-118 -62,-100 -74,-80 C -77,-72 -76,-66 -76,-64 C -76,-55 -96,-55 -96,-64 "
              "C -98,-90 -106,-116 -106,-146 Z")
HIND_LOWER = ("M -96,-63 C -96,-70 -91,-74 -86,-74 C -80,-74 -76,-70 -76,-63 L -77,-32 "
              "C -73,-27 -72,-19 -75,-12 L -97,-12 C -99,-19 -99,-27 -95,-32 Z")


def fore_upper():
    s = Svg("fore leg upper")
    s.path(FORE_UPPER, fill=leg_fill(s), stroke=OUTLINE, sw=SW)
    return s


def fore_lower():
    s = Svg("fore leg lower")
    s.path(FORE_LOWER, fill=leg_fill(s))
    s.path("M 52,-62 C 52,-69 57,-73 63,-73 C 69,-73 74,-69 74,-62", stroke=OUTLINE, sw=SW, opacity=0.35, bound=False)
    s.path("M 74,-62 L 72,-32 C 76,-27 77,-19 74,-12 L 52,-12 C 50,-19 50,-27 54,-32 L 52,-62", stroke=OUTLINE, sw=SW)
    return s


def hind_upper():
    s = Svg("hind leg upper")
    s.path(HIND_UPPER, fill=leg_fill(s))
    c = s.clip(HIND_UPPER)
    s.group(c)
    s.soft(-60, -100, 18, 44, SHADOW, 0.1, rotate=25)
    s.end()
    s.path(HIND_UPPER, stroke=OUTLINE, sw=SW)
    return s


def hind_lower():
    s = Svg("hind leg lower")
    s.path(HIND_LOWER, fill=leg_fill(s))
    s.path("M -96,-63 C -96,-70 -91,-74 -86,-74 C -80,-74 -76,-70 -76,-63", stroke=OUTLINE, sw=SW, opacity=0.35, bound=False)
    s.path("M -76,-63 L -77,-32 C -73,-27 -72,-19 -75,-12 L -97,-12 C -99,-19 -99,-27 -95,-32 L -96,-63", stroke=OUTLINE, sw=SW)
    return s


def hoof(x0, x1):
    """Hoof under a lower leg spanning x0..x1 at its bottom."""
    d = (f"M {x0 - 1},-15 L {x1 + 1},-15 C {x1 + 4},-9 {x1 + 6},-4 {x1 + 7},0 "
         f"L {x0 - 3},0 C {x0 - 3},-5 {x0 - 2},-10 {x0 - 1},-15 Z")
    s = Svg("hoof")
    s.path(d, fill=s.linear([(0, "#ffffff"), (1, "#c9c4d6")], 0, -15, 0, 0))
    s.path(f"M {x0},-11 L {x1 + 2},-11", stroke="#ffffff", sw=2, opacity=0.6, bound=False)
    s.path(d, stroke="#3c3549", sw=SW)
    return s


def sock(leg_path):
    s = Svg("white sock")
    band = "M -200,-44 L 200,-44 L 200,-10 L -200,-10 Z"
    c = s.clip(leg_path)
    s.path(leg_path, fill="none")
    s.group(c)
    s.path("M -200,-40 C -100,-46 100,-38 200,-44 L 200,-10 L -200,-10 Z", fill="#ffffff", bound=False)
    s.end()
    s.path(leg_path, stroke=OUTLINE, sw=SW, bound=False)
    return s


def eye_open():
    s = Svg("eye")
    s.ellipse(146, -262, 14, 17, fill="#ffffff", stroke="#2e2640", sw=3)
    s.ellipse(149, -260, 10.5, 13.5, fill=s.radial([(0, "#8b62d9"), (0.6, "#4a2a8a"), (1, "#24124a")], 149, -256, 14))
    s.ellipse(150, -258, 5.5, 7, fill="#160b2c")
    s.ellipse(153, -266, 4.2, 4.8, fill="#ffffff")
    s.ellipse(145, -253, 2, 2, fill="#ffffff", opacity=0.9)
    # lid line and lashes
    s.path("M 130,-270 C 136,-282 154,-284 162,-270", stroke="#2e2640", sw=4)
    s.path("M 134,-276 L 127,-282 M 139,-279 L 135,-287", stroke="#2e2640", sw=3)
    s.ellipse(160, -240, 9, 5, fill="#ff8fb3", opacity=0.45)
    return s


def eye_closed():
    s = Svg("eye closed")
    s.path("M 131,-262 C 137,-254 155,-254 161,-263", stroke="#2e2640", sw=4)
    s.path("M 134,-258 L 127,-262 M 139,-256 L 134,-251", stroke="#2e2640", sw=3)
    s.ellipse(160, -240, 9, 5, fill="#ff8fb3", opacity=0.45)
    return s


def eye_dizzy():
    s = Svg("eye dizzy")
    import math
    pts = []
    for k in range(60):
        a = k * 0.32
        r = 1.5 + k * 0.22
        pts.append((146 + r * math.cos(a), -262 + r * math.sin(a) * 1.15))
    d = "M " + " L ".join(f"{x:.2f},{y:.2f}" for x, y in pts)
    s.ellipse(146, -262, 14, 17, fill="#ffffff", stroke="#2e2640", sw=3)
    s.path(d, stroke="#4a2a8a", sw=2.6, bound=False)
    s.ellipse(160, -240, 9, 5, fill="#ff8fb3", opacity=0.45)
    return s


def parts():
    """name -> Svg for every body sprite."""
    return {
        "torso": torso(),
        "pattern_dapple": dapple(),
        "pattern_stars": stars(),
        "neck": neck(),
        "head": head(),
        "blaze": blaze(),
        "ear": ear(),
        "fore_upper": fore_upper(),
        "fore_lower": fore_lower(),
        "hind_upper": hind_upper(),
        "hind_lower": hind_lower(),
        "fore_hoof": hoof(52, 74),
        "hind_hoof": hoof(-97, -75),
        "fore_sock": sock(FORE_LOWER),
        "hind_sock": sock(HIND_LOWER),
        "eye": eye_open(),
        "eye_closed": eye_closed(),
        "eye_dizzy": eye_dizzy(),
    }
