"""Where the body's joints sit in the setup pose (design pixels, y down, origin on the ground)."""

BODY = (0, -150)
NECK = (62, -185)
HEAD = (114, -252)
NEAR_FORE = (63, -136)       # shoulder joint
NEAR_KNEE = (63, -62)
NEAR_HIP = (-72, -146)
NEAR_HOCK = (-86, -64)
FAR_SHIFT_FORE = -15         # the far legs stand a little apart from the near ones
FAR_SHIFT_HIND = 15
FORE_HOOF = (49, 81)         # x range of a near fore hoof's sole (on the ground, y = 0)
HIND_HOOF = (-100, -68)


def leg_joints(leg):
    """(upper joint, lower joint, hoof sole x range) of a leg such as "fore_near"."""
    kind, side = leg.split("_")
    if kind == "fore":
        dx = 0 if side == "near" else FAR_SHIFT_FORE
        a, b, h = NEAR_FORE, NEAR_KNEE, FORE_HOOF
    else:
        dx = 0 if side == "near" else FAR_SHIFT_HIND
        a, b, h = NEAR_HIP, NEAR_HOCK, HIND_HOOF
    return (a[0] + dx, a[1]), (b[0] + dx, b[1]), (h[0] + dx, h[1] + dx)
