#!/usr/bin/env python3
"""Expected values for the curve tests, computed here independently of the C# code.

Every arithmetic step is rounded to IEEE single precision (f32 below), in the order the curve algorithms
state them, so the numbers are what a correct 32-bit implementation yields. Run it from this folder:
    python3 make_curve_values.py > curve_values.tsv
Output rows: case <TAB> quantity <TAB> argument <TAB> values (space-separated).
"""
import math
import struct


def f32(x):
    return struct.unpack('<f', struct.pack('<f', x))[0]


def add(a, b): return f32(a + b)
def sub(a, b): return f32(a - b)
def mul(a, b): return f32(a * b)
def div(a, b): return f32(a / b)


def vadd(p, q): return tuple(add(a, b) for a, b in zip(p, q))
def vsub(p, q): return tuple(sub(a, b) for a, b in zip(p, q))
def vmul(p, s): return tuple(mul(a, s) for a in p)
def vneg(p): return tuple(f32(-a) for a in p)


def vlen(p):
    x, y, z = p
    return f32(math.sqrt(add(add(mul(x, x), mul(y, y)), mul(z, z))))


C3, C6, C23 = f32(0.33333), f32(0.16667), f32(0.66667)


class Curve:
    """Uniform cubic B-spline / Hermite curve with the arc-length table."""

    def __init__(self, nodes, closed, mode, acc):
        self.nodes = [tuple(f32(c) for c in n) for n in nodes]
        self.closed = closed
        self.mode = mode
        self.acc = acc
        self.segments = max(len(nodes) + (1 if closed else 0) - 1, 0)
        self.build()

    def node(self, s, off):
        n = len(self.nodes)
        i = s + off
        i = ((i % n) + n) % n if self.closed else min(max(i, 0), n - 1)
        return self.nodes[i]

    def bspline(self, s):
        return self.node(s, -1), self.node(s, 0), self.node(s, 1), self.node(s, 2)

    def hermite(self, s):
        p0, p1, p2, p3 = self.node(s, 0), self.node(s, 1), self.node(s, -1), self.node(s, 2)
        return p0, p1, vmul(vsub(p1, p2), 0.5), vmul(vsub(p3, p0), 0.5)

    def position_in(self, s, u):
        if self.mode == 'bspline':
            p0, p1, p2, p3 = self.bspline(s)
            e = mul(0.5, u)
            f = mul(e, u)
            a = mul(mul(f, u), C3)
            w0 = add(sub(sub(f, a), e), C6)
            w1 = add(sub(mul(f, u), mul(2.0, f)), C23)
            w2 = add(sub(add(e, f), mul(f, u)), C6)
            w3 = a
        else:
            p0, p1, p2, p3 = self.hermite(s)
            u2 = mul(u, u)
            u3 = mul(u2, u)
            w0 = add(sub(mul(2.0, u3), mul(3.0, u2)), 1.0)
            w1 = sub(mul(3.0, u2), mul(2.0, u3))
            w2 = add(sub(u3, mul(2.0, u2)), u)
            w3 = sub(u3, u2)
        return vadd(vadd(vadd(vmul(p0, w0), vmul(p1, w1)), vmul(p2, w2)), vmul(p3, w3))

    def tangent_in(self, s, u):
        p0, p1, p2, p3 = self.bspline(s)
        a = mul(mul(C6, u), u)
        w0 = sub(sub(mul(0.5, u), a), 0.5)
        w1 = sub(mul(mul(0.5, u), u), u)
        w2 = add(sub(mul(0.5, u), mul(mul(0.5, u), u)), 0.5)
        return vadd(vadd(vadd(vmul(p0, w0), vmul(p1, w1)), vmul(p2, w2)), vmul(p3, a))

    def speed(self, u, s):
        p0, p1, p2, p3 = self.bspline(s)
        half = mul(mul(u, u), 0.5)
        w0 = sub(sub(u, half), 0.5)
        w1 = sub(mul(mul(1.5, u), u), mul(2.0, u))
        w2 = add(sub(u, mul(mul(1.5, u), u)), 0.5)
        return vlen(vadd(vadd(vadd(vmul(p0, w0), vmul(p1, w1)), vmul(p2, w2)), vmul(p3, half)))

    def sub_length(self, s, a, b):
        mid = div(add(a, b), 2.0)
        return mul(div(sub(b, a), 6.0), add(add(self.speed(a, s), mul(4.0, self.speed(mid, s))), self.speed(b, s)))

    def build(self):
        acc = self.acc
        n = self.segments * acc
        step = div(1.0, acc)
        self.sub = [0.0] * n
        self.total = 0.0
        for s in range(self.segments):
            for k in range(acc):
                l = self.sub_length(s, mul(step, k), mul(step, k + 1))
                self.sub[s * acc + k] = l
                self.total = add(self.total, l)
        inv = div(1.0, self.total)
        self.sub = [mul(inv, l) for l in self.sub]
        self.pos = [0.0] * (n + 1)
        for i in range(n):
            self.pos[i + 1] = add(self.pos[i], self.sub[i])
        seg = [0.0] * self.segments
        for i in range(n):
            seg[i // acc] = add(seg[i // acc], self.sub[i])
        nodes = len(self.nodes)
        self.node_pos = [0.0] * nodes
        for i in range(nodes - 1):
            self.node_pos[i + 1] = add(self.node_pos[i], seg[i])
        if not self.closed:
            self.node_pos[-1] = 1.0

    def map(self, param):
        param = f32(param)
        if param <= 0:
            return 0, 0.0
        if param >= 1:
            return self.segments - 1, 1.0
        lo, hi, j = 0, len(self.pos) - 2, -1
        while lo <= hi:
            mid = lo + (hi - lo) // 2
            if param >= self.pos[mid + 1]:
                lo = mid + 1
            elif param < self.pos[mid]:
                hi = mid - 1
            else:
                j = mid
                break
        if j >= 0 and j // self.acc < self.segments:
            return j // self.acc, mul(div(1.0, self.acc), add(div(sub(param, self.pos[j]), self.sub[j]), float(j % self.acc)))
        return self.segments - 1, 1.0


def catmull_point(perc, wps, ph0, ph1):
    perc = f32(perc)
    sections = len(wps) - 1
    t = min(int(math.floor(mul(perc, sections))), sections - 1)
    u = sub(mul(perc, sections), t)
    a = ph0 if t == 0 else wps[t - 1]
    b = wps[t]
    c = wps[t + 1]
    d = ph1 if t + 2 > sections else wps[t + 2]
    u2 = mul(u, u)
    u3 = mul(u2, u)
    c3 = vadd(vsub(vadd(vneg(a), vmul(b, 3.0)), vmul(c, 3.0)), d)
    c2 = vsub(vadd(vsub(vmul(a, 2.0), vmul(b, 5.0)), vmul(c, 4.0)), d)
    c1 = vadd(vneg(a), c)
    return vmul(vadd(vadd(vadd(vmul(c3, u3), vmul(c2, u2)), vmul(c1, u)), vmul(b, 2.0)), 0.5)


def dist(p, q):
    return vlen(vsub(p, q))


class CatmullRom:
    def __init__(self, wps, sub, closed):
        self.wps = [tuple(f32(c) for c in w) for w in wps]
        w = self.wps
        n = len(w)
        if closed:
            self.ph0, self.ph1 = w[n - 2], w[1]
        else:
            self.ph0, self.ph1 = w[1], vadd(w[n - 1], vsub(w[n - 1], w[n - 2]))
        m = n * sub
        self.times, self.lengths = [], []
        prev = catmull_point(0.0, w, self.ph0, self.ph1)
        total = 0.0
        step = div(1.0, m)
        for i in range(1, m + 1):
            perc = mul(step, i)
            p = catmull_point(perc, w, self.ph0, self.ph1)
            total = add(total, dist(p, prev))
            self.times.append(perc)
            self.lengths.append(total)
            prev = p
        self.length = total
        self.wp_lengths = [0.0] * n
        step = div(1.0, sub)
        for i in range(1, n):
            pair = [w[i - 1], w[i]]
            a = self.ph0 if i == 1 else w[i - 2]
            b = self.ph1 if i == n - 1 else w[i + 1]
            prev = catmull_point(0.0, pair, a, b)
            s = 0.0
            for j in range(1, sub + 1):
                p = catmull_point(mul(step, j), pair, a, b)
                s = add(s, dist(p, prev))
                prev = p
            self.wp_lengths[i] = s

    def point(self, perc):
        return catmull_point(perc, self.wps, self.ph0, self.ph1)

    def constant(self, perc):
        perc = f32(perc)
        result = perc
        if 0 < perc < 1:
            target = mul(self.length, perc)
            t0 = 0.0
            for i, l in enumerate(self.lengths):
                if l <= target:
                    t0 = self.times[i]
                    continue
                l0 = 0.0 if i == 0 else self.lengths[i - 1]
                result = add(t0, mul(div(sub(target, l0), sub(l, l0)), sub(self.times[i], t0)))
                break
        return min(max(result, 0.0), 1.0)


def bezier3(p0, p1, c0, c1, t):
    s = sub(1.0, t)
    return vadd(vadd(vadd(vmul(p0, mul(mul(s, s), s)), vmul(c0, mul(mul(mul(3.0, s), s), t))),
                     vmul(c1, mul(mul(mul(3.0, s), t), t))), vmul(p1, mul(mul(t, t), t)))


def bezier2(p0, p1, c0, t):
    s = sub(1.0, t)
    return vadd(vadd(vmul(p0, mul(s, s)), vmul(c0, mul(mul(2.0, s), t))), vmul(p1, mul(t, t)))


def bezier_d(p0, p1, c0, c1, t):
    s = sub(1.0, t)
    return vadd(vadd(vmul(vsub(c0, p0), mul(mul(3.0, s), s)), vmul(vsub(c1, c0), mul(mul(6.0, s), t))),
                vmul(vsub(p1, c1), mul(mul(3.0, t), t)))


def fmt(values):
    return ' '.join(repr(float(v)) for v in values)


NODES = [(-9.5, -3.25, 0.0), (-4.0, 2.5, 0.5), (1.75, -1.0, 1.0), (6.0, 4.25, 0.0), (9.0, -2.0, -1.5)]
PARAMS = [0.0, 0.05, 0.13, 0.27, 0.5, 0.61, 0.77, 0.9, 0.999, 1.0]


def main():
    rows = []
    for case, closed, mode in [('open-bspline', False, 'bspline'), ('open-hermite', False, 'hermite'),
                               ('closed-bspline', True, 'bspline')]:
        c = Curve(NODES if not closed else NODES[:4], closed, mode, 5)
        rows.append((case, 'length', '', fmt([c.total])))
        rows.append((case, 'subSegPos', '', fmt(c.pos)))
        rows.append((case, 'nodePosInCurve', '', fmt(c.node_pos)))
        for p in PARAMS:
            i, u = c.map(p)
            rows.append((case, 'map', repr(p), fmt([i, u])))
            rows.append((case, 'position', repr(p), fmt(c.position_in(i, u))))
            rows.append((case, 'tangent', repr(p), fmt(c.tangent_in(i, u))))
    for case, closed in [('catmull-open', False), ('catmull-closed', True)]:
        w = NODES if not closed else NODES[:4] + [NODES[0]]
        cr = CatmullRom(w, 10, closed)
        rows.append((case, 'length', '', fmt([cr.length])))
        rows.append((case, 'wpLengths', '', fmt(cr.wp_lengths)))
        rows.append((case, 'phantoms', '', fmt(cr.ph0 + cr.ph1)))
        for p in PARAMS:
            rows.append((case, 'point', repr(p), fmt(cr.point(p))))
            k = cr.constant(p)
            rows.append((case, 'constant', repr(p), fmt([k])))
    p0, p1, c0, c1 = (0.0, 0.0, 0.0), (10.0, 0.0, 2.0), (2.0, 6.0, 0.0), (8.0, -4.0, 1.0)
    for t in [0.0, 0.3, 0.5, 0.85, 1.0]:
        rows.append(('bezier', 'cubic', repr(t), fmt(bezier3(p0, p1, c0, c1, f32(t)))))
        rows.append(('bezier', 'quadratic', repr(t), fmt(bezier2(p0, p1, c0, f32(t)))))
        rows.append(('bezier', 'derivative', repr(t), fmt(bezier_d(p0, p1, c0, c1, f32(t)))))
    print('# made by make_curve_values.py (32-bit float arithmetic in Python); do not edit by hand')
    print('# nodes: ' + repr(NODES))
    for r in rows:
        print('\t'.join(r))


if __name__ == '__main__':
    main()
