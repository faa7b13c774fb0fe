"""The horse's six animations, as keyed timelines per bone and slot.

Each animation function returns (duration, shared, body, slots, hair): keys for the bones the
three rigs share (body, neck, head; written into every rig, so all move them alike), for the
body rig's own bones, for its slots (eye swaps) and for the hair rig's own bones. Angles are in
degrees (counter-clockwise, added to the setup rotation), offsets in design pixels (y down;
converted to world units when written), scales are factors of the setup scale.
"""
import math

import layout

RUN_T = 0.45          # one gallop stride
RUN_STEPS = 18        # keys per stride (linear between)
LEGS = ["fore_near", "fore_far", "hind_near", "hind_far"]


# Gallop: each hoof is planted for STANCE of the stride, sliding back under the body, then swings
# forward along a lifted path. The leg angles come from solving each two-part leg for the hoof.
STANCE = 0.36
STRIDE = 50          # the planted hoof travels from +STRIDE to -STRIDE (design pixels)

# when each hoof strikes, as a fraction of the stride: hind, hind, fore, fore, then the leap
STRIKE = {"hind_far": 0.0, "hind_near": 0.10, "fore_far": 0.32, "fore_near": 0.42}

# swing path of the hoof (fraction of the swing, x, y up): folds up behind, passes under, reaches out
SWING = {
    "fore": [(0.0, -STRIDE, 0), (0.22, -STRIDE - 10, 34), (0.5, -2, 62), (0.8, STRIDE + 26, 32), (1.0, STRIDE, 0)],
    "hind": [(0.0, -STRIDE, 0), (0.25, -STRIDE - 14, 30), (0.52, -6, 44), (0.8, STRIDE + 12, 20), (1.0, STRIDE, 0)],
}
KNEE_SIDE = {"fore": 1, "hind": -1}      # knees bend forward, hocks backward


def run_pitch(p):
    return 4 * math.cos(2 * math.pi * (p - 0.25))


def _rot(v, deg):
    a = math.radians(deg)
    c, s = math.cos(a), math.sin(a)
    return (v[0] * c - v[1] * s, v[0] * s + v[1] * c)


def _angle(v):
    return math.degrees(math.atan2(v[1], v[0]))


def leg_geometry(leg):
    """Rest joint (y up), segment lengths and rest directions of a leg."""
    upper, lower, (hx0, hx1) = layout.leg_joints(leg)
    j = (upper[0], -upper[1])
    k = (lower[0], -lower[1])
    sole = ((hx0 + hx1) / 2, 0.0)
    l1 = math.dist(j, k)
    l2 = math.dist(k, sole)
    return j, l1, l2, _angle((k[0] - j[0], k[1] - j[1])), _angle((sole[0] - k[0], sole[1] - k[1]))


def hoof_path(kind, q):
    """Where the hoof is relative to the joint's rest x (x, y up) at stride phase q after its strike."""
    q %= 1.0
    if q < STANCE:
        return (STRIDE - 2 * STRIDE * q / STANCE, 0.0)
    s = (q - STANCE) / (1 - STANCE)
    keys = SWING[kind]
    for i in range(len(keys) - 1):
        s1, x1, y1 = keys[i]
        s2, x2, y2 = keys[i + 1]
        if s <= s2:
            t = (s - s1) / (s2 - s1)
            k0 = keys[max(0, i - 1)]
            k3 = keys[min(len(keys) - 1, i + 2)]
            t2, t3 = t * t, t * t * t

            def cr(v0, v1, v2, v3):
                return 0.5 * (2 * v1 + (-v0 + v2) * t + (2 * v0 - 5 * v1 + 4 * v2 - v3) * t2
                              + (-v0 + 3 * v1 - 3 * v2 + v3) * t3)
            return (cr(k0[1], x1, x2, k3[1]), max(0.0, cr(k0[2], y1, y2, k3[2])))
    return keys[-1][1], keys[-1][2]


def joint_world(leg, pitch, lift):
    j = leg_geometry(leg)[0]
    b = (layout.BODY[0], -layout.BODY[1])
    r = _rot((j[0] - b[0], j[1] - b[1]), pitch)
    return (b[0] + r[0], b[1] + lift + r[1])


def solve_leg(leg, pitch, lift, target):
    """(upper, lower) rotations that put the hoof on target (world, y up)."""
    kind = leg.split("_")[0]
    _, l1, l2, r1, r2 = leg_geometry(leg)
    jw = joint_world(leg, pitch, lift)
    d = (target[0] - jw[0], target[1] - jw[1])
    dist = min(max(math.hypot(*d), abs(l1 - l2) + 1e-3), l1 + l2 - 1e-3)
    a = math.degrees(math.acos((l1 * l1 + dist * dist - l2 * l2) / (2 * l1 * dist)))
    t1 = _angle(d) + KNEE_SIDE[kind] * a
    knee = (jw[0] + l1 * math.cos(math.radians(t1)), jw[1] + l1 * math.sin(math.radians(t1)))
    t2 = _angle((target[0] - knee[0], target[1] - knee[1]))
    return _wrap(t1 - r1 - pitch), _wrap((t2 - r2) - (t1 - r1))


def _wrap(a):
    while a > 180:
        a -= 360
    while a < -180:
        a += 360
    return a


def run_target(leg, p):
    x, y = hoof_path(leg.split("_")[0], p - STRIKE[leg])
    return (leg_geometry(leg)[0][0] + x, y)


def run_lift_raw(p):
    """Body rise (design pixels up) over the stride: up in the leap, down while weight is on the legs,
    never so high that a planted leg cannot reach the ground."""
    want = 5 * math.cos(2 * math.pi * (p - 0.9)) - 2
    pitch = run_pitch(p)
    for leg in LEGS:
        if (p - STRIKE[leg]) % 1.0 < STANCE:
            _, l1, l2, _, _ = leg_geometry(leg)
            t = run_target(leg, p)
            jw = joint_world(leg, pitch, 0.0)
            reach = (l1 + l2) * 0.995
            dx = t[0] - jw[0]
            want = min(want, math.sqrt(max(0.0, reach * reach - dx * dx)) - jw[1])
    return want


_LIFT_STEPS = 180
_LIFT = [run_lift_raw(k / _LIFT_STEPS) for k in range(_LIFT_STEPS)]
_LIFT = [sum(_LIFT[(k + j) % _LIFT_STEPS] for j in range(-5, 6)) / 11 for k in range(_LIFT_STEPS)]


def run_lift(p):
    i = (p % 1.0) * _LIFT_STEPS
    a = int(i) % _LIFT_STEPS
    f = i - int(i)
    return _LIFT[a] * (1 - f) + _LIFT[(a + 1) % _LIFT_STEPS] * f


def run_leg(leg, seg, p):
    up, low = solve_leg(leg, run_pitch(p), run_lift(p), run_target(leg, p))
    return up if seg == "upper" else low


def wave(p, amp, phase, base=0.0):
    return base + amp * math.sin(2 * math.pi * (p - phase))


def sampled(fn, duration, steps):
    """Linear keys of fn(phase) over one loop; the last key repeats the first exactly."""
    keys = []
    for k in range(steps + 1):
        p = (k % steps) / steps
        keys.append((round(duration * k / steps, 4), fn(p)))
    return keys


# ---------------------------------------------------------------- timelines helpers

def rot(*keys):
    """keys: (time, angle[, curve])"""
    return [{"time": k[0], "angle": round(k[1], 2), **({"curve": k[2]} if len(k) > 2 else {})} for k in keys]


def move(*keys):
    """keys: (time, dx, dy[, curve]) in design pixels (y down)."""
    return [{"time": k[0], "x": k[1], "y": k[2], **({"curve": k[3]} if len(k) > 3 else {})} for k in keys]


def scale(*keys):
    return [{"time": k[0], "x": k[1], "y": k[2], **({"curve": k[3]} if len(k) > 3 else {})} for k in keys]


def loop_rot(fn, duration, steps):
    return rot(*[(t, v) for t, v in sampled(fn, duration, steps)])


def loop_move(fnx, fny, duration, steps):
    xs = sampled(fnx, duration, steps)
    ys = sampled(fny, duration, steps)
    return move(*[(xs[i][0], round(xs[i][1], 2), round(ys[i][1], 2)) for i in range(len(xs))])


def loop_scale(fnx, fny, duration, steps):
    xs = sampled(fnx, duration, steps)
    ys = sampled(fny, duration, steps)
    return scale(*[(xs[i][0], round(xs[i][1], 4), round(ys[i][1], 4)) for i in range(len(xs))])


def flow(base, amp, phase, stretch, duration, steps):
    """A mane piece in the wind: small swing about `base` degrees, stretched back by `stretch`."""
    return {"rotate": loop_rot(lambda p: wave(p, amp, phase, base), duration, steps),
            "scale": loop_scale(lambda p: wave(p, stretch * 0.3, phase + 0.25, 1 + stretch),
                                lambda p: 1 - stretch * 0.5, duration, steps)}


# ---------------------------------------------------------------- animations


def idle():
    T = 2.4
    sm = "smooth"
    shared = {
        "body": {"translate": move((0, 0, 0, sm), (1.2, 0, -2.5, sm), (T, 0, 0))},
        "neck": {"rotate": rot((0, 0, sm), (1.2, 2.5, sm), (T, 0))},
        "head": {"rotate": rot((0, 0, sm), (0.6, -2, sm), (1.5, 3, sm), (T, 0))},
    }
    body = {
        "torso": {"scale": scale((0, 1, 1, sm), (1.2, 1.006, 1.025, sm), (T, 1, 1))},
        "ear_near": {"rotate": rot((0, 0, sm), (0.9, 0, sm), (1.0, 14, sm), (1.25, 0, sm), (T, 0))},
        "ear_far": {"rotate": rot((0, 0, sm), (0.95, 0, sm), (1.05, 10, sm), (1.3, 0, sm), (T, 0))},
        "fore_near_upper": {"rotate": rot((0, 0, sm), (1.2, -1, sm), (T, 0))},
        "hind_near_lower": {"rotate": rot((0, 0, sm), (1.2, 1, sm), (T, 0))},
    }
    slots = {"eye": {"attachment": [{"time": 0, "name": "eye"}, {"time": 1.7, "name": "eye_closed"},
                                    {"time": 1.82, "name": "eye"}]}}
    hair = {
        "tail_1": {"rotate": rot((0, 0, sm), (0.5, 9, sm), (1.0, -5, sm), (1.5, 3, sm), (T, 0))},
        "tail_2": {"rotate": rot((0, 0, sm), (0.7, 14, sm), (1.2, -9, sm), (1.7, 5, sm), (T, 0))},
        "mane_1": {"rotate": rot((0, 0, sm), (1.3, -3, sm), (T, 0))},
        "mane_2": {"rotate": rot((0, 0, sm), (1.4, -3, sm), (T, 0))},
        "mane_3": {"rotate": rot((0, 0, sm), (1.5, -3, sm), (T, 0))},
        "forelock": {"rotate": rot((0, 0, sm), (1.5, 3, sm), (T, 0))},
    }
    return T, shared, body, slots, hair


def run():
    T, N = RUN_T, RUN_STEPS
    shared = {
        "body": {"translate": loop_move(lambda p: 0, lambda p: -run_lift(p), T, N),
                 "rotate": loop_rot(run_pitch, T, N)},
        "neck": {"rotate": loop_rot(lambda p: wave(p, 5, 0.55, -10), T, N)},
        "head": {"rotate": loop_rot(lambda p: wave(p, 5, 0.68, 4), T, N)},
    }
    body = {}
    for leg in LEGS:
        for seg in ("upper", "lower"):
            body[f"{leg}_{seg}"] = {"rotate": loop_rot(lambda p, l=leg, s=seg: run_leg(l, s, p), T, N)}
    body["ear_near"] = {"rotate": loop_rot(lambda p: wave(p, 4, 0.2, 16), T, N)}
    body["ear_far"] = {"rotate": loop_rot(lambda p: wave(p, 4, 0.3, 12), T, N)}
    hair = {
        # the neck leans forward; the mane pieces turn back against it and stream
        "mane_1": flow(5, 5, 0.70, 0.06, T, N),
        "mane_2": flow(4, 5, 0.80, 0.07, T, N),
        "mane_3": flow(4, 5, 0.90, 0.07, T, N),
        "forelock": flow(8, 5, 0.75, 0.04, T, N),
        "tail_1": {"rotate": loop_rot(lambda p: wave(p, 6, 0.95, -24), T, N)},
        "tail_2": flow(-8, 10, 0.15, 0.05, T, N),
    }
    return T, shared, body, {}, hair


def jump_short():
    # starts and ends in the held pose of "4-jump long" (the horse is in the air), with a quick
    # tuck between, so it follows the long jump without a snap and could loop
    T = 0.5
    sm = "smooth"

    def tuck(rest, peak, back, t1=0.14, t2=0.36):
        return rot((0, rest, sm), (t1, peak, sm), (t2, back, sm), (T, rest))

    shared = {
        "body": {"rotate": tuck(4, 12, 6),
                 "translate": move((0, 0, -4, sm), (0.14, 0, -10, sm), (T, 0, -4))},
        "neck": {"rotate": tuck(-12, -20, -14)},
        "head": {"rotate": tuck(8, 12, 9)},
    }
    body = {
        "fore_near_upper": {"rotate": tuck(60, 80, 70)},
        "fore_near_lower": {"rotate": tuck(-78, -125, -110)},
        "fore_far_upper": {"rotate": tuck(50, 72, 62, 0.16, 0.38)},
        "fore_far_lower": {"rotate": tuck(-70, -120, -105, 0.16, 0.38)},
        "hind_near_upper": {"rotate": tuck(-58, 30, 18)},
        "hind_near_lower": {"rotate": tuck(22, -70, -50)},
        "hind_far_upper": {"rotate": tuck(-50, 24, 12, 0.16, 0.38)},
        "hind_far_lower": {"rotate": tuck(24, -62, -45, 0.16, 0.38)},
        "ear_near": {"rotate": tuck(18, 26, 20)},
        "ear_far": {"rotate": tuck(14, 22, 16)},
    }
    hair = {
        "mane_1": {"rotate": tuck(4, 12, 0, 0.16, 0.36)},
        "mane_2": {"rotate": tuck(4, 12, 0, 0.18, 0.38)},
        "mane_3": {"rotate": tuck(4, 12, 0, 0.2, 0.4)},
        "forelock": {"rotate": tuck(4, 12, 2)},
        "tail_1": {"rotate": tuck(-34, -50, -25, 0.15, 0.35)},
        "tail_2": {"rotate": tuck(-18, -34, -5, 0.2, 0.4)},
    }
    return T, shared, body, {}, hair


def jump_long():
    T = 0.7
    sm = "smooth"
    shared = {
        "body": {"rotate": rot((0, 0, sm), (0.12, -4, sm), (0.3, 16, sm), (0.55, 6, sm), (T, 4)),
                 "translate": move((0, 0, 0, sm), (0.12, -2, 12, sm), (0.3, 4, -8, sm), (T, 0, -4))},
        "neck": {"rotate": rot((0, -6, sm), (0.12, -18, sm), (0.3, -4, sm), (0.55, -14, sm), (T, -12))},
        "head": {"rotate": rot((0, 4, sm), (0.12, 6, sm), (0.3, 4, sm), (T, 8))},
    }
    body = {
        # crouch: legs bend under the dropped body; launch: hind legs drive back, forelegs fold;
        # flight: forelegs tucked forward, hind legs stretched behind
        "fore_near_upper": {"rotate": rot((0, 10, sm), (0.12, 14, sm), (0.3, 70, sm), (0.55, 58, sm), (T, 60))},
        "fore_near_lower": {"rotate": rot((0, -10, sm), (0.12, -30, sm), (0.3, -115, sm), (0.55, -70, sm), (T, -78))},
        "fore_far_upper": {"rotate": rot((0, 0, sm), (0.12, 8, sm), (0.32, 62, sm), (0.57, 48, sm), (T, 50))},
        "fore_far_lower": {"rotate": rot((0, -10, sm), (0.12, -28, sm), (0.32, -110, sm), (0.57, -62, sm), (T, -70))},
        "hind_near_upper": {"rotate": rot((0, 0, sm), (0.12, 26, sm), (0.3, -64, sm), (0.55, -54, sm), (T, -58))},
        "hind_near_lower": {"rotate": rot((0, 10, sm), (0.12, 30, sm), (0.3, 8, sm), (0.55, 24, sm), (T, 22))},
        "hind_far_upper": {"rotate": rot((0, 0, sm), (0.12, 22, sm), (0.32, -56, sm), (0.57, -46, sm), (T, -50))},
        "hind_far_lower": {"rotate": rot((0, 10, sm), (0.12, 28, sm), (0.32, 12, sm), (0.57, 26, sm), (T, 24))},
        "ear_near": {"rotate": rot((0, 10, sm), (0.3, 24, sm), (T, 18))},
        "ear_far": {"rotate": rot((0, 8, sm), (0.3, 20, sm), (T, 14))},
        "torso": {"scale": scale((0, 1, 1, sm), (0.12, 1.02, 0.97, sm), (0.3, 1.02, 1.0, sm), (T, 1, 1))},
    }
    hair = {
        "mane_1": {"rotate": rot((0, 0, sm), (0.12, 8, sm), (0.32, -4, sm), (0.55, 6, sm), (T, 4))},
        "mane_2": {"rotate": rot((0, 0, sm), (0.14, 8, sm), (0.34, -4, sm), (0.57, 6, sm), (T, 4))},
        "mane_3": {"rotate": rot((0, 0, sm), (0.16, 8, sm), (0.36, -4, sm), (0.59, 6, sm), (T, 4))},
        "forelock": {"rotate": rot((0, 0, sm), (0.14, 8, sm), (0.34, -4, sm), (T, 4))},
        "tail_1": {"rotate": rot((0, -20, sm), (0.12, 5, sm), (0.32, -45, sm), (0.55, -30, sm), (T, -34))},
        "tail_2": {"rotate": rot((0, -10, sm), (0.16, 10, sm), (0.36, -28, sm), (0.6, -12, sm), (T, -18))},
    }
    return T, shared, body, {}, hair


def dash():
    T, N = 0.3, 12
    shared = {
        "body": {"rotate": loop_rot(lambda p: wave(p, 1.2, 0.0, -8), T, N),
                 "translate": loop_move(lambda p: 6, lambda p: wave(p, 2.5, 0.25, -6), T, N)},
        "neck": {"rotate": loop_rot(lambda p: wave(p, 1.5, 0.2, -22), T, N)},
        "head": {"rotate": loop_rot(lambda p: wave(p, 1.5, 0.3, -6), T, N)},
    }
    body = {
        "fore_near_upper": {"rotate": loop_rot(lambda p: wave(p, 3, 0.0, 62), T, N)},
        "fore_near_lower": {"rotate": loop_rot(lambda p: wave(p, 3, 0.1, 18), T, N)},
        "fore_far_upper": {"rotate": loop_rot(lambda p: wave(p, 3, 0.5, 50), T, N)},
        "fore_far_lower": {"rotate": loop_rot(lambda p: wave(p, 3, 0.6, 12), T, N)},
        "hind_near_upper": {"rotate": loop_rot(lambda p: wave(p, 3, 0.25, -58), T, N)},
        "hind_near_lower": {"rotate": loop_rot(lambda p: wave(p, 3, 0.35, 8), T, N)},
        "hind_far_upper": {"rotate": loop_rot(lambda p: wave(p, 3, 0.75, -48), T, N)},
        "hind_far_lower": {"rotate": loop_rot(lambda p: wave(p, 3, 0.85, 12), T, N)},
        "ear_near": {"rotate": loop_rot(lambda p: wave(p, 3, 0.0, 32), T, N)},
        "ear_far": {"rotate": loop_rot(lambda p: wave(p, 3, 0.1, 28), T, N)},
    }
    hair = {
        "mane_1": flow(18, 5, 0.0, 0.2, T, N),
        "mane_2": flow(17, 5, 0.2, 0.22, T, N),
        "mane_3": flow(16, 5, 0.4, 0.22, T, N),
        "forelock": flow(22, 5, 0.1, 0.15, T, N),
        "tail_1": {"rotate": loop_rot(lambda p: wave(p, 4, 0.3, -38), T, N)},
        "tail_2": flow(-10, 10, 0.5, 0.14, T, N),
    }
    return T, shared, body, {}, hair


def level_fail():
    T = 1.1
    sm = "smooth"
    # jolts, pitches forward over its head in the air and lands on its back, legs up
    tk = [0, 0.12, 0.3, 0.5, 0.68, 0.8, 0.92, T]
    shared = {
        "body": {"rotate": rot(*zip(tk, [0, 10, -45, -120, -188, -172, -182, -178], [sm, sm, "linear", "linear", sm, sm, sm, sm])),
                 "translate": move(*zip(tk, [0, 6, 30, 58, 70, 72, 72, 72], [0, -20, -70, -70, 88, 76, 90, 88],
                                        [sm] * 8))},
        "neck": {"rotate": rot(*zip(tk, [0, 15, -40, -60, -30, -40, -48, -46], [sm] * 8))},
        "head": {"rotate": rot(*zip(tk, [0, 12, -10, -20, 10, -5, 8, 6], [sm] * 8))},
    }
    fl = [0, 0.15, 0.3, 0.45, 0.6, 0.75, 0.9, T]
    body = {
        "fore_near_upper": {"rotate": rot(*zip(fl, [0, 40, -20, 50, -10, 40, 20, 25], [sm] * 8))},
        "fore_near_lower": {"rotate": rot(*zip(fl, [0, -40, -90, -20, -80, -30, -45, -40], [sm] * 8))},
        "fore_far_upper": {"rotate": rot(*zip(fl, [0, 30, 40, -10, 45, 0, 30, 32], [sm] * 8))},
        "fore_far_lower": {"rotate": rot(*zip(fl, [0, -60, -20, -90, -30, -70, -35, -38], [sm] * 8))},
        "hind_near_upper": {"rotate": rot(*zip(fl, [0, -30, 30, -20, 40, -10, 10, 12], [sm] * 8))},
        "hind_near_lower": {"rotate": rot(*zip(fl, [0, 30, 60, 10, 70, 20, 40, 38], [sm] * 8))},
        "hind_far_upper": {"rotate": rot(*zip(fl, [0, -20, -30, 35, -10, 30, 0, 2], [sm] * 8))},
        "hind_far_lower": {"rotate": rot(*zip(fl, [0, 20, 70, 20, 60, 10, 45, 42], [sm] * 8))},
        "ear_near": {"rotate": rot((0, 0, sm), (0.2, 30, sm), (0.5, -20, sm), (0.8, 40, sm), (T, 35))},
        "ear_far": {"rotate": rot((0, 0, sm), (0.22, 24, sm), (0.52, -16, sm), (0.82, 30, sm), (T, 28))},
    }
    slots = {"eye": {"attachment": [{"time": 0, "name": "eye"}, {"time": 0.3, "name": "eye_closed"},
                                    {"time": 0.72, "name": "eye_dizzy"}]}}
    hair = {
        "mane_1": {"rotate": rot((0, 0, sm), (0.3, -14, sm), (0.6, 16, sm), (0.85, 24, sm), (T, 20)),
                   "scale": scale((0, 1, 1, sm), (0.68, 1, 1, sm), (0.85, 1.05, 0.8, sm), (T, 1.05, 0.82))},
        "mane_2": {"rotate": rot((0, 0, sm), (0.32, -16, sm), (0.62, 16, sm), (0.87, 24, sm), (T, 20)),
                   "scale": scale((0, 1, 1, sm), (0.68, 1, 1, sm), (0.87, 1.05, 0.8, sm), (T, 1.05, 0.82))},
        "mane_3": {"rotate": rot((0, 0, sm), (0.34, -16, sm), (0.64, 14, sm), (0.89, 22, sm), (T, 18)),
                   "scale": scale((0, 1, 1, sm), (0.68, 1, 1, sm), (0.89, 1.05, 0.8, sm), (T, 1.05, 0.82))},
        "forelock": {"rotate": rot((0, 0, sm), (0.3, -14, sm), (0.7, 20, sm), (T, 24))},
        "tail_1": {"rotate": rot((0, 0, sm), (0.3, -30, sm), (0.6, -50, sm), (0.85, 10, sm), (T, 20))},
        "tail_2": {"rotate": rot((0, 0, sm), (0.35, -20, sm), (0.65, -30, sm), (0.9, 20, sm), (T, 26))},
    }
    return T, shared, body, slots, hair


ANIMATIONS = {
    "1-idle": idle,
    "2-run": run,
    "3-jump short": jump_short,
    "4-jump long": jump_long,
    "5-dash": dash,
    "6-level fail": level_fail,
}
