#!/usr/bin/env python3
"""Draw level 3's pictures (the study and its close-ups) as SVG files.

Writes src/Brellin.Game/Assets/Art/Level3/*.svg. Flat palette art with gradients for light and
depth, named groups, no text and no bitmaps (see the assets guide). Run it again after a change;
the output is deterministic.
"""

import math
import os
import random

OUT = os.path.join(os.path.dirname(os.path.abspath(__file__)), "..",
                   "src", "Brellin.Game", "Assets", "Art", "Level3")

NAVY, INK, PAPER = "#1d2333", "#0f121b", "#efe6d2"
BRICK, FOG = "#b5473a", "#8a8f9c"
WOOD, WOOD_DARK, WOOD_LIGHT = "#5b4330", "#3a2a1d", "#7a5b3e"
# The study's metal is copper: ochre and teal are VavAzu's and Riru's alone (Level3Parts keeps the
# same copper for the pieces the game draws itself).
COPPER, COPPER_DARK, COPPER_LIGHT = "#c27a48", "#6b3a1f", "#e8b08a"
# Lamplight, warmer and paler than ochre.
LAMPLIGHT = "#f2c46d"
# The disc symbols: gilt for one detective's set, silver for the other's; the shapes tell them apart.
SUN, SILVER = "#e9cf86", "#c9d2dc"


def svg(name, w, h, title, body, defs=""):
    text = (f'<svg xmlns="http://www.w3.org/2000/svg" viewBox="0 0 {w} {h}" width="{w}" height="{h}">\n'
            f'  <title>{title}</title>\n')
    if defs:
        text += f"  <defs>\n{defs}  </defs>\n"
    text += body + "</svg>\n"
    with open(os.path.join(OUT, name + ".svg"), "w", encoding="utf-8") as f:
        f.write(text)


def stops_text(stops):
    out = []
    for o, c, a in stops:
        opacity = "" if a is None else ' stop-opacity="%s"' % a
        out.append('<stop offset="%s" stop-color="%s"%s/>' % (o, c, opacity))
    return "".join(out)


def linear(id_, stops, x2=0, y2=1):
    s = stops_text(stops)
    return f'    <linearGradient id="{id_}" x1="0" y1="0" x2="{x2}" y2="{y2}">{s}</linearGradient>\n'


def radial(id_, stops, cx=0.5, cy=0.5, r=0.5):
    s = stops_text(stops)
    return f'    <radialGradient id="{id_}" cx="{cx}" cy="{cy}" r="{r}">{s}</radialGradient>\n'


def f(v):
    return f"{v:.1f}".rstrip("0").rstrip(".")


def grain(rnd, x, y, w, h, n, color, opacity):
    """Wood grain: long soft wavy strokes across a board."""
    paths = []
    for _ in range(n):
        yy = y + rnd.uniform(0.05, 0.95) * h
        amp = rnd.uniform(2, 9)
        d = f"M{f(x)},{f(yy)}"
        steps = 6
        for k in range(1, steps + 1):
            xx = x + w * k / steps
            d += f" Q{f(xx - w / steps / 2)},{f(yy + rnd.choice([-1, 1]) * amp)} {f(xx)},{f(yy + rnd.uniform(-2, 2))}"
        paths.append(d)
    return (f'    <path fill="none" stroke="{color}" stroke-width="3" stroke-linecap="round" opacity="{opacity}" '
            f'd="{" ".join(paths)}"/>\n')


# ---------------------------------------------------------------- the study

def study():
    rnd = random.Random(3)
    defs = (linear("wall", [(0, "#26304a", None), (1, "#171c2b", None)])
            + radial("lamp-pool", [(0, "#f2c46d", 0.55), (0.6, LAMPLIGHT, 0.18), (1, LAMPLIGHT, 0)])
            + linear("desk-top", [(0, "#86643f", None), (1, "#5b4330", None)])
            + linear("desk-front", [(0, "#4d3826", None), (1, "#2e2117", None)])
            + linear("floor", [(0, "#191d2a", None), (1, "#0d1018", None)])
            + linear("window-sky", [(0, "#1b2744", None), (1, "#33486b", None)])
            + radial("moon", [(0, "#fff8e6", None), (0.7, "#efe6d2", None), (1, "#efe6d2", 0)])
            + linear("shelf", [(0, "#3f3020", None), (1, "#2a1f15", None)], x2=1, y2=0)
            + linear("shade", [(0, "#f3e7c8", None), (1, "#b9a67c", None)]))
    b = '  <g id="room">\n'
    b += '    <rect id="wall" width="3840" height="2160" fill="url(#wall)"/>\n'
    # wallpaper: faint diamond trellis
    lines = []
    for x in range(-2160, 3840, 160):
        lines.append(f"M{x},0 L{x + 2160},2160")
        lines.append(f"M{x + 2160},0 L{x},2160")
    b += f'    <path id="wallpaper" fill="none" stroke="#2f3a57" stroke-width="4" opacity="0.5" d="{" ".join(lines)}"/>\n'
    b += '    <rect id="wainscot" y="1380" width="3840" height="420" fill="#20263a"/>\n'
    b += '    <rect id="rail" y="1370" width="3840" height="22" fill="#3a2f22"/>\n'
    b += '    <rect id="floor" y="1800" width="3840" height="360" fill="url(#floor)"/>\n'
    boards = " ".join(f"M0,{y} H3840" for y in range(1850, 2160, 70))
    b += f'    <path id="floorboards" stroke="#06080d" stroke-width="5" opacity="0.6" d="{boards}"/>\n'
    b += "  </g>\n"
    # window with moon and rain streaks
    b += '  <g id="window">\n'
    b += '    <rect x="1480" y="180" width="880" height="760" fill="url(#window-sky)"/>\n'
    b += '    <circle cx="2150" cy="380" r="120" fill="url(#moon)"/>\n'
    rain = " ".join(f"M{rnd.randint(1500, 2340)},{rnd.randint(200, 900)} l-14,60" for _ in range(70))
    b += f'    <path stroke="#8fa3c8" stroke-width="3" opacity="0.35" d="{rain}"/>\n'
    b += '    <path fill="none" stroke="#3a2f22" stroke-width="40" d="M1480,180 H2360 V940 H1480 Z M1920,180 V940 M1480,560 H2360"/>\n'
    b += '    <rect x="1440" y="930" width="960" height="40" fill="#4a3b28"/>\n'
    b += '    <path fill="#6e2f29" d="M1380,150 H1520 Q1470,560 1540,990 H1380 Z M2460,150 H2320 Q2370,560 2300,990 H2460 Z"/>\n'
    b += '    <path fill="none" stroke="#4f211d" stroke-width="8" d="M1420,170 Q1400,560 1440,980 M2420,170 Q2440,560 2400,980"/>\n'
    b += "  </g>\n"
    # shelves full of books
    b += '  <g id="shelves">\n'
    palette = [BRICK, FOG, PAPER, "#6e2f29", "#4a4f5c", "#8c6526", "#5a5f6c", "#7b5a3a", "#a58d66"]
    for sx in (60, 2780):
        b += f'    <rect x="{sx}" y="120" width="1000" height="1700" fill="url(#shelf)"/>\n'
        b += f'    <rect x="{sx}" y="120" width="1000" height="1700" fill="none" stroke="{INK}" stroke-width="10"/>\n'
        for row, top in enumerate((160, 540, 920, 1300)):
            x = sx + 30
            spines = []
            while x < sx + 960:
                w = rnd.randint(36, 70)
                hgt = rnd.randint(240, 330)
                if x + w > sx + 970:
                    break
                c = rnd.choice(palette)
                lean = rnd.random() < 0.08
                if lean:
                    spines.append(f'<rect x="{x}" y="{top + 350 - hgt}" width="{w}" height="{hgt}" fill="{c}" transform="rotate(-8 {x} {top + 350})"/>')
                else:
                    spines.append(f'<rect x="{x}" y="{top + 350 - hgt}" width="{w}" height="{hgt}" fill="{c}"/>')
                    spines.append(f'<rect x="{x + 6}" y="{top + 350 - hgt + 30}" width="{w - 12}" height="10" fill="{INK}" opacity="0.35"/>')
                x += w + rnd.randint(2, 8)
            b += "    " + "".join(spines) + "\n"
            b += f'    <rect x="{sx}" y="{top + 350}" width="1000" height="30" fill="#4a3b28"/>\n'
            b += f'    <rect x="{sx}" y="{top + 350}" width="1000" height="6" fill="#6b5232"/>\n'
    b += "  </g>\n"
    # desk
    b += '  <g id="desk">\n'
    b += '    <ellipse id="lamp-pool" cx="1920" cy="1330" rx="1250" ry="620" fill="url(#lamp-pool)"/>\n'
    b += '    <path id="desk-top" fill="url(#desk-top)" d="M560,1300 H3280 L3360,1420 H480 Z"/>\n'
    b += grain(rnd, 600, 1310, 2640, 100, 14, WOOD_DARK, 0.35)
    b += '    <rect id="desk-front" x="520" y="1420" width="2800" height="560" fill="url(#desk-front)"/>\n'
    b += '    <rect x="520" y="1420" width="2800" height="26" fill="#2a1f15"/>\n'
    b += grain(rnd, 540, 1460, 2760, 500, 22, "#6b5232", 0.25)
    b += '    <path fill="none" stroke="#1e160f" stroke-width="10" d="M1340,1470 V1960 M2500,1470 V1960"/>\n'
    b += f'    <rect x="2600" y="1540" width="620" height="160" rx="8" fill="{WOOD_LIGHT}" stroke="#1e160f" stroke-width="10"/>\n'
    b += f'    <rect x="2600" y="1760" width="620" height="160" rx="8" fill="{WOOD_LIGHT}" stroke="#1e160f" stroke-width="10"/>\n'
    b += f'    <circle cx="2910" cy="1620" r="18" fill="{COPPER}"/><circle cx="2910" cy="1840" r="18" fill="{COPPER}"/>\n'
    b += "  </g>\n"
    # lamp
    b += '  <g id="lamp">\n'
    b += f'    <ellipse cx="2700" cy="1300" rx="150" ry="30" fill="{COPPER_DARK}"/>\n'
    b += f'    <path fill="none" stroke="{COPPER}" stroke-width="22" d="M2700,1290 V1040 Q2700,960 2620,930"/>\n'
    b += '    <path fill="url(#shade)" stroke="#6b5a3a" stroke-width="10" d="M2450,930 Q2600,800 2790,930 L2830,1010 H2410 Z"/>\n'
    b += '    <ellipse cx="2620" cy="1012" rx="205" ry="24" fill="#fff1c9" opacity="0.85"/>\n'
    b += "  </g>\n"
    # papers and a cup for life
    b += '  <g id="clutter">\n'
    b += f'    <rect x="2020" y="1330" width="300" height="50" fill="{PAPER}" transform="rotate(-4 2170 1355)"/>\n'
    b += f'    <rect x="2060" y="1320" width="280" height="50" fill="#ddd2b9" transform="rotate(6 2200 1345)"/>\n'
    b += f'    <path fill="#8a8f9c" d="M3020,1230 H3140 L3128,1340 Q3080,1356 3032,1340 Z"/>\n'
    b += f'    <path fill="none" stroke="#8a8f9c" stroke-width="14" d="M3140,1260 Q3190,1270 3180,1300 Q3170,1325 3132,1320"/>\n'
    b += "  </g>\n"
    svg("study", 3840, 2160, "The study at night: bookshelves, a rainy window, the lamp-lit desk with its drawers", b, defs)


# ---------------------------------------------------------------- props on the desk

def board_prop():
    rnd = random.Random(5)
    defs = linear("front", [(0, "#6b4e33", None), (1, "#3d2c1e", None)]) + radial("well", [(0, "#1c2230", None), (1, "#0f121b", None)])
    b = '  <rect id="drawer-front" x="10" y="10" width="780" height="460" rx="18" fill="url(#front)" stroke="#1e160f" stroke-width="12"/>\n'
    b += grain(rnd, 30, 30, 740, 420, 10, WOOD_DARK, 0.35)
    b += '  <g id="board-inset">\n'
    r = 58
    cx, cy = 400, 240
    for k in range(7):
        if k == 6:
            x, y = cx, cy
        else:
            a = math.radians(90 - 60 * k)
            x, y = cx + 2 * r * math.cos(a), cy - 2 * r * math.sin(a)
        b += f'    <circle cx="{f(x)}" cy="{f(y)}" r="{r - 4}" fill="url(#well)" stroke="{COPPER_DARK}" stroke-width="6"/>\n'
    b += "  </g>\n"
    b += f'  <rect id="pull" x="340" y="430" width="120" height="24" rx="10" fill="{COPPER}"/>\n'
    svg("board-prop", 800, 480, "The drawer's front with a board of seven round hollows", b, defs)


def drawer_open():
    defs = (linear("inside", [(0, "#1a130d", None), (1, "#3a2a1d", None)])
            + linear("front", [(0, "#6b4e33", None), (1, "#3d2c1e", None)]))
    b = '  <path id="drawer-sides" fill="#4a3626" d="M40,40 H760 L800,200 H0 Z"/>\n'
    b += '  <rect id="drawer-inside" x="40" y="40" width="720" height="160" fill="url(#inside)"/>\n'
    b += '  <rect id="drawer-front" x="0" y="200" width="800" height="280" rx="16" fill="url(#front)" stroke="#1e160f" stroke-width="12"/>\n'
    b += f'  <rect id="pull" x="340" y="420" width="120" height="24" rx="10" fill="{COPPER}"/>\n'
    svg("drawer-open", 800, 480, "The drawer pulled open, its inside in shadow", b, defs)


def console(name, title, screen_on):
    defs = (linear("shell", [(0, "#b9bcc6", None), (1, "#7d828f", None)])
            + linear("glass", [(0, "#23302b", None), (1, "#121a17", None)])
            + linear("lit", [(0, "#a9c49a", None), (1, "#7f9d72", None)])
            + radial("button", [(0, "#d0605a", None), (1, "#7d2a24", None)], cx=0.35, cy=0.35))
    b = '  <g id="shell">\n'
    b += f'    <rect x="40" y="40" width="1220" height="1820" rx="80" fill="url(#shell)" stroke="{INK}" stroke-width="16"/>\n'
    b += '    <path fill="#6d717d" d="M1260,1500 Q1260,1860 900,1860 H1180 Q1260,1860 1260,1780 Z" opacity="0.6"/>\n'
    b += f'    <rect x="110" y="120" width="1080" height="860" rx="40" fill="#4a4f5c" stroke="{INK}" stroke-width="10"/>\n'
    b += f'    <rect id="screen" x="190" y="190" width="920" height="720" rx="12" fill="url(#{"lit" if screen_on else "glass"})" stroke="{INK}" stroke-width="8"/>\n'
    b += f'    <circle cx="150" cy="420" r="14" fill="{"#d0605a" if screen_on else "#3a2f2f"}"/>\n'
    b += "  </g>\n"
    b += '  <g id="dpad">\n'
    b += f'    <circle cx="360" cy="1320" r="210" fill="#9a9eaa" opacity="0.6"/>\n'
    b += f'    <path fill="#23262e" stroke="{INK}" stroke-width="8" d="M300,1140 H420 V1260 H540 V1380 H420 V1500 H300 V1380 H180 V1260 H300 Z"/>\n'
    b += "  </g>\n"
    b += '  <g id="ab">\n'
    b += f'    <circle cx="880" cy="1380" r="80" fill="url(#button)" stroke="{INK}" stroke-width="8"/>\n'
    b += f'    <circle cx="1080" cy="1260" r="80" fill="url(#button)" stroke="{INK}" stroke-width="8"/>\n'
    b += "  </g>\n"
    b += f'  <path id="speaker" stroke="#5d616c" stroke-width="16" stroke-linecap="round" d="M900,1700 l120,-120 M960,1730 l120,-120 M1020,1760 l120,-120"/>\n'
    b += f'  <rect id="cartridge-slot" x="420" y="40" width="460" height="40" fill="#5d616c"/>\n'
    svg(name, 1300, 1900, title, b, defs)


def console_prop():
    defs = linear("shell", [(0, "#b9bcc6", None), (1, "#7d828f", None)]) + linear("glass", [(0, "#23302b", None), (1, "#121a17", None)])
    b = f'  <rect x="10" y="10" width="280" height="420" rx="30" fill="url(#shell)" stroke="{INK}" stroke-width="10" transform="rotate(-8 150 220)"/>\n'
    b += f'  <g transform="rotate(-8 150 220)"><rect x="45" y="45" width="210" height="170" rx="10" fill="url(#glass)" stroke="{INK}" stroke-width="6"/>'
    b += f'<path fill="#23262e" d="M80,280 H110 V250 H140 V280 H170 V310 H140 V340 H110 V310 H80 Z"/>'
    b += f'<circle cx="215" cy="300" r="20" fill="{BRICK}"/><circle cx="245" cy="270" r="20" fill="{BRICK}"/></g>\n'
    svg("console-prop", 300, 440, "A grey handheld game console lying on the desk", b, defs)


def cartridge():
    defs = linear("body", [(0, "#6d717d", None), (1, "#454954", None)])
    b = f'  <path fill="url(#body)" stroke="{INK}" stroke-width="10" d="M20,20 H300 L340,60 V400 H20 Z"/>\n'
    b += f'  <rect x="60" y="70" width="240" height="200" rx="10" fill="{PAPER}" stroke="{INK}" stroke-width="6"/>\n'
    # a tiny maze on the label
    b += f'  <path fill="none" stroke="{INK}" stroke-width="12" stroke-linejoin="round" d="M100,240 H180 V180 H140 V120 H260 V200"/>\n'
    b += f'  <path fill="none" stroke="{BRICK}" stroke-width="8" d="M90,100 H270 M90,250 H270"/>\n'
    b += f'  <path stroke="#2e3139" stroke-width="10" d="M70,370 V400 M110,370 V400 M150,370 V400 M190,370 V400 M230,370 V400 M270,370 V400"/>\n'
    svg("cartridge", 360, 420, "A game cartridge with a little maze on its label", b, defs)


def paper_roll():
    defs = linear("paper", [(0, "#f6efdf", None), (1, "#d8ccb1", None)], x2=1, y2=0)
    b = f'  <path fill="url(#paper)" stroke="{INK}" stroke-width="8" d="M40,60 Q20,200 40,340 H560 Q580,200 560,60 Z"/>\n'
    b += f'  <ellipse cx="40" cy="200" rx="30" ry="140" fill="#cbbd9e" stroke="{INK}" stroke-width="8"/>\n'
    b += f'  <ellipse cx="560" cy="200" rx="30" ry="140" fill="#e4d9c0" stroke="{INK}" stroke-width="8"/>\n'
    b += f'  <path fill="none" stroke="{FOG}" stroke-width="4" d="M90,120 H500 M90,170 H460 M90,220 H500 M90,270 H420"/>\n'
    svg("paper-roll", 600, 400, "The paper from inside the cryptex, unrolled", b, defs)


def cryptex(name, title, opened):
    defs = (linear("metal", [(0, COPPER_LIGHT, None), (0.45, COPPER, None), (1, COPPER_DARK, None)])
            + linear("ring", [(0, "#c9ccd4", None), (0.5, "#9da1ab", None), (1, "#5d616c", None)])
            + linear("dark", [(0, "#2a2f3b", None), (1, "#12151d", None)]))
    b = ""
    if opened:
        b += f'  <rect id="hollow" x="120" y="240" width="1360" height="320" rx="40" fill="url(#dark)"/>\n'
    b += f'  <rect id="left-cap" x="20" y="200" width="220" height="400" rx="60" fill="url(#metal)" stroke="{INK}" stroke-width="12"/>\n'
    b += f'  <path fill="none" stroke="{COPPER_DARK}" stroke-width="10" d="M80,220 V580 M180,220 V580"/>\n'
    b += f'  <rect id="barrel" x="230" y="250" width="1140" height="300" fill="url(#metal)" stroke="{INK}" stroke-width="10"/>\n'
    b += "  <g id=\"ring-slots\">\n"
    for k in range(4):
        x = 300 + k * 260
        b += f'    <rect x="{x}" y="220" width="220" height="360" rx="24" fill="url(#ring)" stroke="{INK}" stroke-width="10"/>\n'
        b += f'    <rect x="{x + 20}" y="300" width="180" height="200" rx="10" fill="{PAPER}" opacity="0.9"/>\n'
    b += "  </g>\n"
    b += f'  <path id="index-line" fill="none" stroke="{BRICK}" stroke-width="8" d="M250,400 H290 M1330,400 H1360"/>\n'
    svg(name, 1600, 800, title, b, defs)


def cryptex_prop():
    defs = linear("metal", [(0, COPPER_LIGHT, None), (0.45, COPPER, None), (1, COPPER_DARK, None)])
    b = f'  <rect x="10" y="40" width="480" height="120" rx="40" fill="url(#metal)" stroke="{INK}" stroke-width="8"/>\n'
    b += f'  <path fill="none" stroke="{INK}" stroke-width="6" d="M130,40 V160 M200,40 V160 M270,40 V160 M340,40 V160 M410,40 V160"/>\n'
    svg("cryptex-prop", 500, 200, "The copper cryptex lying in the open drawer", b, defs)


def cover():
    defs = linear("metal", [(0, COPPER_LIGHT, None), (0.45, COPPER, None), (1, COPPER_DARK, None)])
    b = f'  <rect x="10" y="10" width="220" height="400" rx="60" fill="url(#metal)" stroke="{INK}" stroke-width="12"/>\n'
    b += f'  <path fill="none" stroke="{COPPER_DARK}" stroke-width="10" d="M70,30 V390 M170,30 V390"/>\n'
    svg("cryptex-cover", 240, 420, "The cryptex's end cap, slid loose", b, defs)


def notebook_prop():
    defs = linear("cover", [(0, "#7a2f28", None), (1, "#4f1d18", None)])
    b = f'  <rect x="20" y="20" width="460" height="340" rx="16" fill="url(#cover)" stroke="{INK}" stroke-width="10" transform="rotate(5 250 190)"/>\n'
    b += f'  <path fill="none" stroke="{COPPER}" stroke-width="8" transform="rotate(5 250 190)" d="M60,40 V340"/>\n'
    b += f'  <rect x="380" y="30" width="30" height="330" fill="{PAPER}" opacity="0.8" transform="rotate(5 250 190)"/>\n'
    svg("notebook-prop", 500, 380, "A red leather notebook with a copper ribbon", b, defs)


def stain():
    b = ('  <path fill="#8c6526" opacity="0.45" d="M40,120 Q10,40 120,30 Q200,0 260,60 Q360,40 370,140 Q420,230 330,280 '
         'Q300,360 190,330 Q80,360 60,270 Q0,220 40,120 Z"/>\n'
         '  <circle cx="330" cy="330" r="18" fill="#8c6526" opacity="0.4"/><circle cx="60" cy="40" r="10" fill="#8c6526" opacity="0.4"/>\n')
    svg("coffee-stain", 400, 380, "A coffee stain where the other half of the clues would be", b)


def red_circle():
    b = (f'  <path fill="none" stroke="{BRICK}" stroke-width="14" stroke-linecap="round" '
         'd="M60,190 Q40,60 250,50 Q470,50 460,190 Q450,330 240,340 Q60,330 70,200 Q80,110 190,80"/>\n')
    svg("red-circle", 520, 390, "A hasty circle in red ink", b)


def doodle():
    b = (f'  <g fill="none" stroke="{INK}" stroke-width="8" stroke-linecap="round" stroke-linejoin="round" opacity="0.8">'
         '<rect x="40" y="30" width="300" height="440" rx="30"/><rect x="80" y="70" width="220" height="170" rx="8"/>'
         '<path d="M120,330 V390 M90,360 H150"/><circle cx="260" cy="350" r="18"/><circle cx="300" cy="320" r="18"/></g>\n'
         f'  <path fill="none" stroke="{INK}" stroke-width="10" stroke-linecap="round" d="M410,150 H560 M430,130 L410,150 L430,170 M540,130 L560,150 L540,170"/>\n'
         f'  <path fill="none" stroke="{INK}" stroke-width="10" stroke-linecap="round" stroke-dasharray="22 10" d="M485,260 V410 M465,280 L485,260 L505,280 M465,390 L485,410 L505,390"/>\n')
    svg("console-doodle", 620, 500, "A pencil doodle of the console: the left and right arrows drawn solid, the up and down arrows dashed", b)


# ---------------------------------------------------------------- disc board close-up

def disc_art():
    defs = (radial("wood", [(0, "#8a6743", None), (0.75, "#6b4e33", None), (1, "#3d2c1e", None)], cx=0.4, cy=0.35)
            + radial("rim", [(0.8, COPPER, None), (1, COPPER_DARK, None)]))
    rnd = random.Random(11)
    b = f'  <circle cx="200" cy="200" r="196" fill="url(#rim)"/>\n'
    b += f'  <circle cx="200" cy="200" r="176" fill="url(#wood)" stroke="{INK}" stroke-width="6"/>\n'
    rings = " ".join(f"M{200 - r},200 a{r},{r * 0.96} 0 1 0 {2 * r},0 a{r},{r * 0.96} 0 1 0 {-2 * r},0" for r in (40, 75, 110, 145))
    b += f'  <path fill="none" stroke="{WOOD_DARK}" stroke-width="3" opacity="0.35" d="{rings}"/>\n'
    b += f'  <circle cx="200" cy="200" r="52" fill="{PAPER}" stroke="{INK}" stroke-width="6"/>\n'
    svg("disc", 400, 400, "A wooden disc with a copper rim and a paper medallion for its number", b, defs)


def disc_place():
    defs = radial("hollow", [(0, "#0b0e15", None), (0.85, "#1c2230", None), (1, "#2a3245", None)])
    b = f'  <circle cx="200" cy="200" r="192" fill="url(#hollow)" stroke="{COPPER_DARK}" stroke-width="10" stroke-dasharray="18 12"/>\n'
    svg("disc-place", 400, 400, "A round hollow in the board where a disc lies", b, defs)


def board_closeup():
    rnd = random.Random(12)
    defs = (linear("felt", [(0, "#2b3a3a", None), (1, "#18211f", None)])
            + linear("frame", [(0, "#7a5b3e", None), (1, "#3a2a1d", None)]))
    b = f'  <rect x="0" y="0" width="1300" height="1300" rx="60" fill="url(#frame)" stroke="{INK}" stroke-width="16"/>\n'
    b += grain(rnd, 20, 20, 1260, 1260, 30, WOOD_DARK, 0.3)
    b += f'  <circle cx="650" cy="650" r="590" fill="url(#felt)" stroke="{COPPER_DARK}" stroke-width="14"/>\n'
    for k in range(12):
        a = math.radians(k * 30)
        x, y = 650 + 620 * math.cos(a), 650 + 620 * math.sin(a)
        b += f'  <circle cx="{f(x)}" cy="{f(y)}" r="10" fill="{COPPER}"/>\n'
    svg("board", 1300, 1300, "The disc board: green felt in a copper ring on a wooden frame", b, defs)


def symbol(name, title, drawing, color):
    b = f'  <g fill="{color}" stroke="{INK}" stroke-width="6" stroke-linejoin="round">{drawing}</g>\n'
    svg(name, 120, 120, title, b)


def symbols():
    symbol("sym-moon", "A crescent moon", '<path d="M78,14 A48,48 0 1 0 106,84 A38,38 0 1 1 78,14 Z"/>', SUN)
    star = " ".join(f"{f(60 + (50 if k % 2 == 0 else 21) * math.cos(math.radians(-90 + 36 * k)))},{f(62 + (50 if k % 2 == 0 else 21) * math.sin(math.radians(-90 + 36 * k)))}" for k in range(10))
    symbol("sym-star", "A five-pointed star", f'<polygon points="{star}"/>', SUN)
    rays = "".join(f'<path d="M{f(60 + 34 * math.cos(math.radians(a)))},{f(60 + 34 * math.sin(math.radians(a)))} L{f(60 + 54 * math.cos(math.radians(a)))},{f(60 + 54 * math.sin(math.radians(a)))}" stroke-width="10" stroke="{SUN}"/>' for a in range(0, 360, 45))
    symbol("sym-sun", "A sun with eight rays", rays + '<circle cx="60" cy="60" r="26"/>', SUN)
    symbol("sym-key", "An old key",
           '<circle cx="34" cy="60" r="24"/><circle cx="34" cy="60" r="9" fill="#0f121b"/>'
           '<path d="M56,52 H110 V68 H100 V84 H88 V68 H78 V80 H66 V68 H56 Z"/>', SILVER)
    symbol("sym-eye", "An open eye",
           '<path d="M6,60 Q60,4 114,60 Q60,116 6,60 Z"/><circle cx="60" cy="60" r="20" fill="#efe6d2"/><circle cx="60" cy="60" r="9" fill="#0f121b"/>', SILVER)
    symbol("sym-feather", "A quill feather",
           '<path d="M100,10 Q40,20 22,96 L30,104 Q104,84 110,20 Z"/><path d="M104,16 L18,108" fill="none" stroke-width="6"/>'
           '<path d="M50,66 l22,4 M62,50 l24,4 M74,36 l22,2" fill="none" stroke="#0f121b" stroke-width="4"/>', SILVER)


def lamps():
    defs = radial("glow", [(0, "#fff4c8", None), (0.6, "#f4d27a", None), (1, "#f0a840", None)])
    svg("lamp-on", 60, 60, "A lit lamp with a tick: this contact matches",
        f'  <circle cx="30" cy="30" r="26" fill="url(#glow)" stroke="{INK}" stroke-width="4"/>\n'
        f'  <path fill="none" stroke="{INK}" stroke-width="6" stroke-linecap="round" stroke-linejoin="round" d="M17,31 L26,40 L43,21"/>\n', defs)
    svg("lamp-off", 60, 60, "A dark lamp: this contact does not match",
        f'  <circle cx="30" cy="30" r="22" fill="#2a2f3b" stroke="{INK}" stroke-width="4"/>\n'
        f'  <circle cx="30" cy="30" r="8" fill="#12151d"/>\n')


def marks():
    for k in range(4):
        rnd = random.Random(20 + k)
        strokes = []
        for s in range(7):
            x0 = rnd.uniform(6, 20) + s * 12
            strokes.append(f"M{f(x0)},{f(rnd.uniform(90, 96))} L{f(x0 + rnd.uniform(8, 20))},{f(rnd.uniform(4, 10))}")
        b = (f'  <rect x="{f(rnd.uniform(4, 8))}" y="{f(rnd.uniform(4, 8))}" width="{f(rnd.uniform(84, 90))}" height="{f(rnd.uniform(84, 90))}" '
             f'fill="#3b3f4a" opacity="0.82" transform="rotate({f(rnd.uniform(-3, 3))} 50 50)"/>\n'
             f'  <path fill="none" stroke="#23262e" stroke-width="5" stroke-linecap="round" opacity="0.7" d="{" ".join(strokes)}"/>\n')
        svg(f"mark-{k + 1}", 100, 100, "A cell shaded in pencil", b)


def arrows():
    b = (f'  <path fill="{PAPER}" stroke="{INK}" stroke-width="10" stroke-linejoin="round" '
         'd="M20,70 H120 V30 L190,100 L120,170 V130 H20 Z"/>\n')
    svg("arrow", 210, 200, "A paper arrow", b)
    b = (f'  <path fill="#e5dbc4" stroke="{INK}" stroke-width="8" d="M10,190 L190,10 V190 Z"/>\n'
         f'  <path fill="#cbbd9e" stroke="{INK}" stroke-width="8" d="M10,190 Q120,120 190,10 Q110,60 10,190 Z"/>\n')
    svg("page-corner", 200, 200, "The dog-eared corner of a page, to turn it", b)


def keys():
    defs = linear("key", [(0, "#3a3e48", None), (1, "#1c1f26", None)])
    b = f'  <rect x="8" y="8" width="184" height="184" rx="28" fill="url(#key)" stroke="{INK}" stroke-width="10"/>\n'
    b += f'  <path fill="{PAPER}" d="M60,100 L120,50 V150 Z"/>\n'
    svg("key", 200, 200, "A console key with an arrow pointing left", b, defs)
    b = f'  <rect x="8" y="8" width="184" height="184" rx="28" fill="#2a2d34" stroke="{INK}" stroke-width="10" opacity="0.9"/>\n'
    b += f'  <path fill="{FOG}" opacity="0.6" d="M60,100 L120,50 V150 Z"/>\n'
    svg("key-other", 200, 200, "A console key that belongs to the partner, its arrow greyed", b)
    b = (f'  <rect x="14" y="40" width="72" height="54" rx="8" fill="{FOG}" stroke="{INK}" stroke-width="6"/>\n'
         f'  <path fill="none" stroke="{INK}" stroke-width="8" d="M30,42 V30 Q50,6 70,30 V42"/>\n'
         f'  <circle cx="50" cy="64" r="8" fill="{INK}"/>\n')
    svg("padlock", 100, 100, "A small padlock: this key is the partner's", b)


def screen_marks():
    svg("start-mark", 100, 100, "The maze's start: a ring drawn on the console's screen",
        f'  <circle cx="50" cy="50" r="36" fill="none" stroke="{INK}" stroke-width="10"/>\n')
    svg("exit-flag", 100, 100, "The maze's exit: a little flag on the console's screen",
        f'  <path fill="none" stroke="{INK}" stroke-width="8" stroke-linecap="round" d="M30,90 V12"/>\n'
        f'  <path fill="{INK}" d="M34,14 H82 L70,32 L82,50 H34 Z"/>\n'
        f'  <path fill="#a9c49a" d="M44,22 H54 V30 H44 Z M64,22 H74 L70,30 H64 Z M54,30 H64 V38 H54 Z M44,38 H54 V46 H44 Z M64,38 H70 L74,46 H64 Z"/>\n')
    svg("path-head", 60, 60, "The head of the path drawn on the console's screen",
        f'  <circle cx="30" cy="30" r="24" fill="{INK}"/><circle cx="30" cy="30" r="10" fill="#a9c49a"/>\n')


def main():
    os.makedirs(OUT, exist_ok=True)
    study()
    board_prop()
    drawer_open()
    console("console", "The handheld console close up, its screen dark", False)
    console("console-on", "The handheld console close up, its screen lit", True)
    console_prop()
    cartridge()
    paper_roll()
    cryptex("cryptex", "The copper cryptex with four letter rings; its right cap is drawn on its own", False)
    cryptex("cryptex-open", "The cryptex with one cap slid off, the hollow inside showing", True)
    cryptex_prop()
    cover()
    stain()
    red_circle()
    doodle()
    disc_art()
    disc_place()
    board_closeup()
    symbols()
    lamps()
    marks()
    arrows()
    keys()
    screen_marks()


if __name__ == "__main__":
    main()
