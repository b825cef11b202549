#!/usr/bin/env python3
"""Writes the timed pointer moves that trace figures in the window walks (.ci/walks/*.moves), from the stroke
documents and the figure's place on screen. Each figure is traced twice, the second pass a safety net for a slow
machine: a pass that finds the brush elsewhere (or the figure done) touches nothing.
usage: python3 tools/TraceArt/walk_moves.py GROUP IDS START OUT [HALF]"""
import json, sys

FIGURE_AT, FIGURE_SIZE = (-1.7, -0.25), 5.4   # as in src/Confetti.Game/Content/TracingTemplates.cs
GAP = 7.8                                     # from a figure done to the next one ready, with room to spare

def screen(p):
    wx = FIGURE_AT[0] + (p[0] - 50) / 100 * FIGURE_SIZE
    wy = FIGURE_AT[1] + (p[1] - 50) / 100 * FIGURE_SIZE
    return round(640 + wx * 100), round(360 - wy * 100)

def points(s):
    if 'line' in s:
        a, b = s['line']
        return [(a[0] + (b[0] - a[0]) * i / 6, a[1] + (b[1] - a[1]) * i / 6) for i in range(7)]
    if 'curve' in s:
        p0, p1, p2, p3 = s['curve']
        out = []
        for i in range(9):
            t = i / 8; u = 1 - t
            out.append(tuple(u**3 * p0[k] + 3 * u * u * t * p1[k] + 3 * u * t * t * p2[k] + t**3 * p3[k] for k in range(2)))
        return out
    return [tuple(s['dot'])]

def trace(strokes, t, lines, half=False):
    groups = []
    for s in strokes:
        if s.get('continue') and groups: groups[-1].extend(points(s)[1:])
        else: groups.append(points(s))
    if half: groups = groups[:max(1, len(groups) // 2)]
    for g in groups:
        x, y = screen(g[0])
        lines.append(f'{t:.2f} down {x} {y}'); t += 0.08
        for p in g[1:]:
            x, y = screen(p); lines.append(f'{t:.2f} move {x} {y}'); t += 0.035
        # A little past the end, then lift; the brush flies to the next stroke meanwhile.
        lines.append(f'{t:.2f} up {x} {y}'); t += 0.55
    return t

def main():
    group, ids, t, out = sys.argv[1], sys.argv[2].split(','), float(sys.argv[3]), sys.argv[4]
    half = len(sys.argv) > 5
    lines = []
    for i, fid in enumerate(ids):
        strokes = json.load(open(f'content/Json/Tracing/{group}/{fid}.json'))['strokes']
        t = trace(strokes, t, lines, half)
        if half: break
        t = trace(strokes, t + 0.2, lines)
        lines.append(f'# {fid} done')
        t += GAP
    with open(out, 'w') as f: f.write('\n'.join(lines) + '\n')
    print(f'{t:.1f}')

if __name__ == '__main__':
    main()
