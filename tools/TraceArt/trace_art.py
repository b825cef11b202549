#!/usr/bin/env python3
"""Draws each trace figure's two pictures from its stroke document, so the art always follows the strokes:
Sprites/Tracing/Figures/<group>_<id>.svg, the coloured figure the trace reveals, and
Sprites/Tracing/Guides/<group>_<id>.svg, the white figure with black outline, dashed path, start dots and arrows.
Run from the repository root: python3 tools/TraceArt/trace_art.py"""
import json, math, os, glob

ROOT = 'content'
COLOURS = ['#FF5A8A', '#FF9F1C', '#3DDC97', '#4CC9F0', '#9D4EDD', '#E8364F', '#2EC4B6', '#4895EF', '#FFC93C', '#C77DFF']
W = 16  # body width in the 100-unit box

def pt(p): return f'{p[0]:.1f} {100 - p[1]:.1f}'

def path_of(strokes):
    d, last = [], None
    for s in strokes:
        if 'line' in s:
            a, b = s['line']
            d.append((f'M {pt(a)} ' if last != tuple(a) else '') + f'L {pt(b)}'); last = tuple(b)
        elif 'curve' in s:
            a, c1, c2, b = s['curve']
            d.append((f'M {pt(a)} ' if last != tuple(a) else '') + f'C {pt(c1)} {pt(c2)} {pt(b)}'); last = tuple(b)
        elif 'dot' in s:
            d.append(f'M {pt(s["dot"])} l 0.01 0'); last = None
    return ' '.join(d)

def start_and_direction(s):
    if 'line' in s: a, b = s['line']
    elif 'curve' in s: a, b = s['curve'][0], s['curve'][1]
    else: return s['dot'], None
    dx, dy = b[0] - a[0], b[1] - a[1]; n = math.hypot(dx, dy) or 1
    return a, (dx / n, dy / n)

def svg(body):
    return ('<svg xmlns="http://www.w3.org/2000/svg" width="512" height="512" viewBox="0 0 100 100">\n' + body + '\n</svg>\n')

def figure(strokes, colour):
    d = path_of(strokes)
    return svg(
        f'<defs><linearGradient id="g" x1="0" y1="0" x2="0.4" y2="1"><stop offset="0" stop-color="#FFFFFF" stop-opacity="0.35"/>'
        f'<stop offset="0.45" stop-color="#FFFFFF" stop-opacity="0"/><stop offset="1" stop-color="#3B2348" stop-opacity="0.18"/></linearGradient></defs>'
        f'<path d="{d}" fill="none" stroke="#000000" stroke-width="{W + 2.4}" stroke-linecap="round" stroke-linejoin="round"/>'
        f'<path d="{d}" fill="none" stroke="{colour}" stroke-width="{W}" stroke-linecap="round" stroke-linejoin="round"/>'
        f'<path d="{d}" fill="none" stroke="url(#g)" stroke-width="{W}" stroke-linecap="round" stroke-linejoin="round"/>'
        f'<path d="{d}" fill="none" stroke="#FFFFFF" stroke-opacity="0.3" stroke-width="3" stroke-linecap="round" stroke-linejoin="round" transform="translate(-2.2 -2.2)"/>')

def guide(strokes):
    d = path_of(strokes)
    parts = [f'<path d="{d}" fill="none" stroke="#000000" stroke-width="{W + 2.4}" stroke-linecap="round" stroke-linejoin="round"/>',
             f'<path d="{d}" fill="none" stroke="#FFFFFF" stroke-width="{W}" stroke-linecap="round" stroke-linejoin="round"/>',
             f'<path d="{d}" fill="none" stroke="#C9B8D6" stroke-width="1.4" stroke-dasharray="2.5 3" stroke-linecap="round"/>']
    for s in strokes:
        if s.get('continue'): continue
        (x, y), u = start_and_direction(s)
        if u:
            # An arrow a little along the stroke, pointing the way to go.
            tx, ty = x + u[0] * 10, y + u[1] * 10
            nx, ny = -u[1], u[0]
            tip = (tx + u[0] * 3.2, ty + u[1] * 3.2)
            l = (tx - u[0] * 1.6 + nx * 2.8, ty - u[1] * 1.6 + ny * 2.8)
            r = (tx - u[0] * 1.6 - nx * 2.8, ty - u[1] * 1.6 - ny * 2.8)
            parts.append(f'<path d="M {pt(l)} L {pt(tip)} L {pt(r)}" fill="none" stroke="#9D4EDD" stroke-width="1.8" stroke-linecap="round" stroke-linejoin="round"/>')
        parts.append(f'<circle cx="{x:.1f}" cy="{100 - y:.1f}" r="4.2" fill="#3DDC97" stroke="#000000" stroke-width="1.2"/>')
        parts.append(f'<circle cx="{x - 1.2:.1f}" cy="{100 - y - 1.2:.1f}" r="1.3" fill="#FFFFFF" opacity="0.6"/>')
    return svg(''.join(parts))

def main():
    for folder in ('Figures', 'Guides'): os.makedirs(f'{ROOT}/Sprites/Tracing/{folder}', exist_ok=True)
    for i, path in enumerate(sorted(glob.glob(f'{ROOT}/Json/Tracing/*/*.json'))):
        group = os.path.basename(os.path.dirname(path)).lower()
        name = os.path.splitext(os.path.basename(path))[0]
        strokes = json.load(open(path))['strokes']
        with open(f'{ROOT}/Sprites/Tracing/Figures/{group}_{name}.svg', 'w') as f: f.write(figure(strokes, COLOURS[i % len(COLOURS)]))
        with open(f'{ROOT}/Sprites/Tracing/Guides/{group}_{name}.svg', 'w') as f: f.write(guide(strokes))

if __name__ == '__main__':
    main()
