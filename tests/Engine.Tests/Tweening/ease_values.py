#!/usr/bin/env python3
"""Writes ease_values.csv: reference values of every ease curve, computed in double precision from the
textbook (Penner-style) definitions, written here independently of the C# code. Run from this folder:
    python3 ease_values.py > ease_values.csv
"""
import math

S = 1.70158  # Back overshoot


def out_bounce(t):
    if t < 1 / 2.75:
        return 7.5625 * t * t
    if t < 2 / 2.75:
        t -= 1.5 / 2.75
        return 7.5625 * t * t + 0.75
    if t < 2.5 / 2.75:
        t -= 2.25 / 2.75
        return 7.5625 * t * t + 0.9375
    t -= 2.625 / 2.75
    return 7.5625 * t * t + 0.984375


def in_out(fin):
    # the "in" half scaled into [0, 0.5], its mirror image into [0.5, 1]
    return lambda t: fin(2 * t) / 2 if t < 0.5 else 1 - fin(2 - 2 * t) / 2


def elastic_in(t, p=0.3):
    if t in (0, 1):
        return t
    s = p / 4
    t -= 1
    return -(2 ** (10 * t)) * math.sin((t - s) * 2 * math.pi / p)


def elastic_in_out(t):
    if t in (0, 1):
        return t
    p = 0.3 * 1.5
    s = p / 4
    t2 = 2 * t - 1
    if t2 < 0:
        return -0.5 * (2 ** (10 * t2)) * math.sin((t2 - s) * 2 * math.pi / p)
    return 0.5 * (2 ** (-10 * t2)) * math.sin((t2 - s) * 2 * math.pi / p) + 1


def back_in_out(t):
    s = S * 1.525
    t2 = 2 * t
    if t2 < 1:
        return 0.5 * (t2 * t2 * ((s + 1) * t2 - s))
    t2 -= 2
    return 0.5 * (t2 * t2 * ((s + 1) * t2 + s) + 2)


def expo_in(t):
    return 0.0 if t == 0 else 2 ** (10 * (t - 1))


EASES = {
    "Linear": lambda t: t,
    "InSine": lambda t: 1 - math.cos(t * math.pi / 2),
    "OutSine": lambda t: math.sin(t * math.pi / 2),
    "InOutSine": lambda t: -(math.cos(math.pi * t) - 1) / 2,
    "InQuad": lambda t: t ** 2,
    "OutQuad": lambda t: t * (2 - t),
    "InOutQuad": in_out(lambda t: t ** 2),
    "InCubic": lambda t: t ** 3,
    "OutCubic": lambda t: (t - 1) ** 3 + 1,
    "InOutCubic": in_out(lambda t: t ** 3),
    "InQuart": lambda t: t ** 4,
    "OutQuart": lambda t: 1 - (t - 1) ** 4,
    "InOutQuart": in_out(lambda t: t ** 4),
    "InQuint": lambda t: t ** 5,
    "OutQuint": lambda t: (t - 1) ** 5 + 1,
    "InOutQuint": in_out(lambda t: t ** 5),
    "InExpo": expo_in,
    "OutExpo": lambda t: 1 - expo_in(1 - t),
    "InOutExpo": in_out(expo_in),
    "InCirc": lambda t: -(math.sqrt(1 - t * t) - 1),
    "OutCirc": lambda t: math.sqrt(1 - (t - 1) ** 2),
    "InOutCirc": in_out(lambda t: 1 - math.sqrt(1 - t * t)),
    "InBack": lambda t: t * t * ((S + 1) * t - S),
    "OutBack": lambda t: (t - 1) ** 2 * ((S + 1) * (t - 1) + S) + 1,
    "InOutBack": back_in_out,
    "InElastic": elastic_in,
    "OutElastic": lambda t: 1 - elastic_in(1 - t),
    "InOutElastic": elastic_in_out,
    "InBounce": lambda t: 1 - out_bounce(1 - t),
    "OutBounce": out_bounce,
    "InOutBounce": in_out(lambda t: 1 - out_bounce(1 - t)),
}

POINTS = [0.0, 0.1, 0.25, 0.3, 0.5, 0.6, 0.75, 0.9, 1.0]

print("ease,t,value")
for name, f in EASES.items():
    for t in POINTS:
        print(f"{name},{t},{f(t):.9f}")
