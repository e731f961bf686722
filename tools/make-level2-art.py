#!/usr/bin/env python3
"""Draws level 2's pictures (the ward, its clue props, the handheld game, the true/false panel
and the police file) as SVG files under src/Brellin.Game/Assets/Art/Level2.

Usage: tools/make-level2-art.py [output folder]
"""
import math
import os
import sys

OUT = sys.argv[1] if len(sys.argv) > 1 else os.path.join(
    os.path.dirname(os.path.abspath(__file__)), "..", "src", "Brellin.Game", "Assets", "Art", "Level2")

NAVY, INK, PAPER, OCHRE, TEAL, BRICK, FOG = "#1d2333", "#0f121b", "#efe6d2", "#c8963e", "#3f7f7a", "#b5473a", "#8a8f9c"


def svg(name, w, h, title, body, defs=""):
    text = (f'<svg xmlns="http://www.w3.org/2000/svg" viewBox="0 0 {w} {h}" width="{w}" height="{h}">\n'
            f'  <title>{title}</title>\n  <defs>{defs}</defs>\n{body}\n</svg>\n')
    with open(os.path.join(OUT, name + ".svg"), "w", encoding="utf-8") as f:
        f.write(text)


def lin(id_, c1, c2, x2=0, y2=1):
    return (f'<linearGradient id="{id_}" x1="0" y1="0" x2="{x2}" y2="{y2}">'
            f'<stop offset="0" stop-color="{c1}"/><stop offset="1" stop-color="{c2}"/></linearGradient>')


def rad(id_, c1, c2, o2=1):
    return (f'<radialGradient id="{id_}"><stop offset="0" stop-color="{c1}"/>'
            f'<stop offset="1" stop-color="{c2}" stop-opacity="{o2}"/></radialGradient>')


SHADOW = '<filter id="soft" x="-20%" y="-20%" width="140%" height="140%"><feGaussianBlur stdDeviation="12"/></filter>'
GRAIN = ('<filter id="grain"><feTurbulence type="fractalNoise" baseFrequency="0.9" numOctaves="2" seed="4"/>'
         '<feColorMatrix values="0 0 0 0 0  0 0 0 0 0  0 0 0 0 0  0 0 0 0.12 0"/><feComposite in2="SourceGraphic" operator="in"/></filter>')


def ward():
    defs = (lin("wall", "#2a3146", "#1d2333") + lin("floor", "#3a3630", "#1c1a18") + lin("win", "#4f6b86", "#1f2c3d")
            + lin("door", "#5a4634", "#3a2c20") + rad("lamp", "#f6e3b0", "#f6e3b0", 0) + SHADOW + GRAIN
            + '<pattern id="tiles" width="160" height="160" patternUnits="userSpaceOnUse">'
              '<rect width="160" height="160" fill="none" stroke="#0f121b" stroke-opacity="0.35" stroke-width="4"/></pattern>'
            + '<pattern id="boards" width="480" height="90" patternUnits="userSpaceOnUse">'
              '<rect width="480" height="90" fill="none" stroke="#0f121b" stroke-opacity="0.45" stroke-width="5"/>'
              '<path d="M240 0v90" stroke="#0f121b" stroke-opacity="0.3" stroke-width="4"/></pattern>')
    b = []
    b.append('<g id="wall"><rect width="3840" height="1500" fill="url(#wall)"/>'
             '<rect y="760" width="3840" height="740" fill="#b9c4b4" opacity="0.16"/>'
             '<rect y="760" width="3840" height="740" fill="url(#tiles)"/>'
             '<rect y="740" width="3840" height="28" fill="#6d7566" opacity="0.6"/>'
             '<rect width="3840" height="1500" filter="url(#grain)" fill="#fff"/></g>')
    # The floor recedes: boards narrow toward the wall.
    b.append('<g id="floor"><rect y="1500" width="3840" height="660" fill="url(#floor)"/>'
             '<rect y="1500" width="3840" height="660" fill="url(#boards)" opacity="0.8"/>'
             '<rect y="1490" width="3840" height="24" fill="#0f121b" opacity="0.6"/></g>')
    # Ceiling lamp glow and its cone.
    b.append('<ellipse cx="1920" cy="40" rx="900" ry="420" fill="url(#lamp)" opacity="0.35"/>'
             '<path d="M1840 0h160l40 70h-240z" fill="#0f121b"/>')
    # The window (its bars are a clue drawn over it in one view only).
    b.append('<g id="window" transform="translate(1020 230)"><rect x="-20" y="-20" width="740" height="640" rx="10" fill="#0f121b"/>'
             '<rect width="700" height="600" fill="url(#win)"/><circle cx="520" cy="140" r="60" fill="#efe6d2" opacity="0.5"/>'
             '<path d="M0 420 Q200 360 380 430 T700 400 V600 H0z" fill="#101826" opacity="0.8"/>'
             '<rect x="-40" y="600" width="780" height="40" rx="8" fill="#8a8f9c"/></g>')
    # The door on the left.
    b.append('<g id="door" transform="translate(40 505)"><rect x="-24" y="-24" width="608" height="1019" fill="#0f121b"/>'
             '<rect width="560" height="995" fill="url(#door)"/><rect x="50" y="60" width="460" height="380" rx="10" fill="none" stroke="#0f121b" stroke-opacity="0.5" stroke-width="10"/>'
             '<rect x="50" y="520" width="460" height="400" rx="10" fill="none" stroke="#0f121b" stroke-opacity="0.5" stroke-width="10"/>'
             '<circle cx="480" cy="500" r="26" fill="#d8c9a0" stroke="#0f121b" stroke-width="6"/></g>')
    # Two iron beds with pillows and blankets.
    for x, blanket in ((870, "#6b7a8f"), (2020, "#7d6b5a")):
        b.append(f'<g transform="translate({x} 1420)"><ellipse cx="550" cy="430" rx="620" ry="60" fill="#0f121b" opacity="0.5" filter="url(#soft)"/>'
                 '<rect x="0" y="0" width="40" height="440" fill="#8a8f9c" stroke="#0f121b" stroke-width="6"/>'
                 '<rect x="1060" y="120" width="40" height="320" fill="#8a8f9c" stroke="#0f121b" stroke-width="6"/>'
                 '<path d="M0 40 h40 M0 120 h40" stroke="#0f121b" stroke-width="6"/>'
                 f'<rect x="30" y="180" width="1050" height="150" rx="30" fill="{blanket}" stroke="#0f121b" stroke-width="8"/>'
                 '<rect x="60" y="130" width="260" height="90" rx="40" fill="#efe6d2" stroke="#0f121b" stroke-width="6"/>'
                 '<path d="M330 200 Q600 170 1070 210" stroke="#0f121b" stroke-opacity="0.35" stroke-width="8" fill="none"/>'
                 '<rect x="30" y="320" width="1050" height="30" fill="#3a3630" stroke="#0f121b" stroke-width="6"/></g>')
    # A curtain rail and a half-drawn curtain between the beds.
    b.append('<rect x="1920" y="560" width="30" height="880" fill="#0f121b" opacity="0.0"/>'
             '<path d="M1930 520 h40 v20 h-40z" fill="#8a8f9c"/>'
             '<path d="M1940 540 q-40 300 10 900 h60 q30 -500 -20 -900z" fill="#c9c2ad" stroke="#0f121b" stroke-width="6" opacity="0.9"/>')
    svg("ward", 3840, 2160, "The ward: tiled walls, a barred window, a door, two iron beds on a board floor", "\n".join(b), defs)


def prop(name, w, h, title, body, defs=""):
    svg(name, w, h, title, body, defs + SHADOW)


def props():
    prop("clock", 240, 240, "The ward clock, stopped at ten past four",
         '<circle cx="120" cy="120" r="112" fill="#efe6d2" stroke="#0f121b" stroke-width="14"/>'
         + "".join(f'<rect x="116" y="18" width="8" height="{24 if k % 3 == 0 else 12}" fill="#0f121b" transform="rotate({k*30} 120 120)"/>' for k in range(12))
         + '<rect x="114" y="62" width="12" height="64" rx="6" fill="#0f121b" transform="rotate(125 120 120)"/>'
           '<rect x="116" y="34" width="8" height="92" rx="4" fill="#0f121b" transform="rotate(60 120 120)"/>'
           '<circle cx="120" cy="120" r="10" fill="#b5473a"/>')
    prop("calendar", 300, 380, "A wall calendar; the month is written on it by the game",
         '<rect x="8" y="40" width="284" height="332" rx="8" fill="#efe6d2" stroke="#0f121b" stroke-width="10"/>'
         '<rect x="8" y="40" width="284" height="90" fill="#b5473a" stroke="#0f121b" stroke-width="10"/>'
         + "".join(f'<circle cx="{60 + k*60}" cy="40" r="12" fill="#0f121b"/>' for k in range(4))
         + "".join(f'<rect x="{36 + (k % 6) * 40}" y="{170 + (k // 6) * 40}" width="26" height="22" fill="#0f121b" opacity="0.25"/>' for k in range(30)))
    # The cabinet's five bottles are the design sheet's (tools/make-sheet.py), as are the radio room's.
    prop("med-cabinet", 380, 420, "A white medicine cabinet with a glass door and a red cross",
         '<rect x="10" y="10" width="360" height="400" rx="12" fill="#dfe3dc" stroke="#0f121b" stroke-width="12"/>'
         '<rect x="34" y="34" width="312" height="352" fill="#9fb2b4" opacity="0.35" stroke="#0f121b" stroke-width="6"/>'
         '<path d="M34 250 h312" stroke="#0f121b" stroke-width="6"/>'
         '<path d="M60 60 l80 120" stroke="#ffffff" stroke-opacity="0.5" stroke-width="14"/>'
         '<path d="M170 -4 h40 v24 h-40z" fill="#b5473a"/>')
    prop("bars", 700, 600, "Four iron bars across the window",
         "".join(f'<rect x="{110 + k*160}" y="0" width="30" height="600" rx="10" fill="#30343d" stroke="#0f121b" stroke-width="6"/>' for k in range(4))
         + '<rect x="0" y="290" width="700" height="24" fill="#30343d" stroke="#0f121b" stroke-width="6"/>')
    prop("door-sign", 320, 130, "An enamel sign on the door; its words are written by the game",
         '<rect x="6" y="6" width="308" height="118" rx="16" fill="#efe6d2" stroke="#b5473a" stroke-width="12"/>'
         '<circle cx="26" cy="26" r="6" fill="#0f121b"/><circle cx="294" cy="26" r="6" fill="#0f121b"/>')
    prop("chart", 260, 340, "A clipboard with the night chart",
         '<rect x="10" y="20" width="240" height="310" rx="14" fill="#7a5a3a" stroke="#0f121b" stroke-width="10"/>'
         '<rect x="30" y="50" width="200" height="260" fill="#efe6d2"/>'
         '<rect x="90" y="6" width="80" height="40" rx="8" fill="#8a8f9c" stroke="#0f121b" stroke-width="6"/>'
         + "".join(f'<path d="M50 {150 + k*28} h160" stroke="#0f121b" stroke-opacity="0.35" stroke-width="5"/>' for k in range(4)))
    prop("coats", 320, 560, "Two coats on three hooks",
         '<rect x="10" y="20" width="300" height="34" rx="8" fill="#5a4634" stroke="#0f121b" stroke-width="8"/>'
         + "".join(f'<path d="M{60 + k*100} 54 v30 q0 20 20 20" stroke="#8a8f9c" stroke-width="10" fill="none"/>' for k in range(3))
         + '<path d="M40 90 q40 -20 80 0 l30 420 h-140z" fill="#4a5a70" stroke="#0f121b" stroke-width="8"/>'
           '<path d="M140 90 q40 -20 80 0 l40 380 h-160z" fill="#7d5a4a" stroke="#0f121b" stroke-width="8"/>')
    prop("bed-tag", 260, 90, "A name tag on a bed; its words are written by the game",
         '<rect x="6" y="6" width="248" height="78" rx="8" fill="#efe6d2" stroke="#0f121b" stroke-width="8"/>')
    prop("console-small", 300, 200, "The handheld game lying on the blanket",
         '<ellipse cx="150" cy="180" rx="140" ry="16" fill="#0f121b" opacity="0.5" filter="url(#soft)"/>'
         '<rect x="10" y="20" width="280" height="160" rx="40" fill="#8a8f9c" stroke="#0f121b" stroke-width="10"/>'
         '<rect x="90" y="44" width="120" height="86" rx="8" fill="#2b3a2a" stroke="#0f121b" stroke-width="6"/>'
         '<path d="M40 90 h30 M55 75 v30" stroke="#0f121b" stroke-width="12"/>'
         '<circle cx="245" cy="80" r="12" fill="#b5473a"/><circle cx="235" cy="115" r="12" fill="#efe6d2"/>')
    prop("panel-wall", 600, 420, "The true/false panel on the wall: a steel plate with a row of lamps",
         '<rect x="10" y="10" width="580" height="400" rx="20" fill="#5d6472" stroke="#0f121b" stroke-width="12"/>'
         '<rect x="40" y="40" width="520" height="120" rx="12" fill="#2a2f3a"/>'
         + "".join(f'<rect x="{60 + k*64}" y="240" width="28" height="90" rx="8" fill="#0f121b"/>' for k in range(8))
         + "".join(f'<circle cx="{40 + k*520}" cy="{40 + j*340}" r="10" fill="#0f121b"/>' for k in range(2) for j in range(2)))
    prop("filing-cabinet", 420, 800, "A steel filing cabinet, its drawers locked",
         '<ellipse cx="210" cy="790" rx="200" ry="16" fill="#0f121b" opacity="0.5" filter="url(#soft)"/>'
         '<rect x="10" y="10" width="400" height="770" rx="12" fill="#6f7a73" stroke="#0f121b" stroke-width="12"/>'
         + "".join(f'<rect x="36" y="{40 + k*245}" width="348" height="215" rx="8" fill="#7f8b83" stroke="#0f121b" stroke-width="8"/>'
                   f'<rect x="160" y="{110 + k*245}" width="100" height="28" rx="10" fill="#c8c2ad" stroke="#0f121b" stroke-width="6"/>' for k in range(3))
         + '<circle cx="210" cy="60" r="14" fill="#d8c9a0" stroke="#0f121b" stroke-width="6"/>')
    prop("filing-cabinet-open", 420, 800, "The filing cabinet with its top drawer pulled out and a folder inside",
         '<ellipse cx="210" cy="790" rx="200" ry="16" fill="#0f121b" opacity="0.5" filter="url(#soft)"/>'
         '<rect x="10" y="10" width="400" height="770" rx="12" fill="#6f7a73" stroke="#0f121b" stroke-width="12"/>'
         + "".join(f'<rect x="36" y="{40 + k*245}" width="348" height="215" rx="8" fill="#7f8b83" stroke="#0f121b" stroke-width="8"/>'
                   f'<rect x="160" y="{110 + k*245}" width="100" height="28" rx="10" fill="#c8c2ad" stroke="#0f121b" stroke-width="6"/>' for k in (1, 2))
         + '<rect x="-4" y="0" width="428" height="250" rx="8" fill="#8d998f" stroke="#0f121b" stroke-width="10"/>'
           '<rect x="40" y="-40" width="300" height="90" rx="6" fill="#d8b46a" stroke="#0f121b" stroke-width="8"/>'
           '<rect x="160" y="150" width="100" height="28" rx="10" fill="#c8c2ad" stroke="#0f121b" stroke-width="6"/>')


def console():
    defs = lin("body", "#9aa0ab", "#6c717d") + lin("glass", "#23301f", "#111a10") + SHADOW
    body = ('<rect x="40" y="60" width="2920" height="1420" rx="260" fill="#0f121b" opacity="0.5" filter="url(#soft)"/>'
            '<rect x="20" y="20" width="2920" height="1420" rx="260" fill="url(#body)" stroke="#0f121b" stroke-width="18"/>'
            '<rect x="860" y="150" width="1280" height="900" rx="40" fill="#2c3038" stroke="#0f121b" stroke-width="12"/>'
            '<rect x="900" y="190" width="1200" height="820" rx="16" fill="url(#glass)"/>'
            '<circle cx="930" cy="120" r="14" fill="#b5473a"/>'
            '<path d="M1200 1260 h600" stroke="#0f121b" stroke-opacity="0.35" stroke-width="16" stroke-linecap="round"/>'
            + "".join(f'<path d="M{2380 + k*50} 1150 l60 -90" stroke="#0f121b" stroke-opacity="0.35" stroke-width="14" stroke-linecap="round"/>' for k in range(5)))
    svg("console", 3000, 1500, "The handheld game, held landscape: a screen, a pad on the left, buttons on the right", body, defs)
    for who, colour in (("vavazu", OCHRE), ("riru", TEAL)):
        for state in ("normal", "up", "right", "down", "left"):
            arms = {"up": (180, 40), "right": (320, 180), "down": (180, 320), "left": (40, 180)}
            parts = ['<circle cx="230" cy="230" r="220" fill="#0f121b" opacity="0.25"/>'
                     f'<path d="M160 20 h140 v140 h140 v140 h-140 v140 h-140 v-140 h-140 v-140 h140z" fill="{colour}" stroke="#0f121b" stroke-width="14" stroke-linejoin="round"/>']
            for d, (x, y) in arms.items():
                pressed = d == state
                parts.append(f'<rect x="{x}" y="{y}" width="100" height="100" rx="14" fill="#0f121b" opacity="{0.45 if pressed else 0.0}"/>')
            for d, pts in {"up": "230,60 270,120 190,120", "down": "230,400 270,340 190,340", "left": "60,230 120,190 120,270", "right": "400,230 340,190 340,270"}.items():
                parts.append(f'<polygon points="{pts}" fill="#0f121b" opacity="{0.9 if d == state else 0.5}"/>')
            parts.append('<circle cx="230" cy="230" r="34" fill="#0f121b" opacity="0.3"/>')
            svg(f"pad-{who}-{state}", 460, 460, f"{who}'s direction pad, {state}", "".join(parts))
    svg("button-power", 220, 220, "The machine's power button",
        '<circle cx="110" cy="110" r="96" fill="#b5473a" stroke="#0f121b" stroke-width="14"/>'
        '<path d="M110 50 v60" stroke="#efe6d2" stroke-width="16" stroke-linecap="round"/>'
        '<path d="M75 75 a50 50 0 1 0 70 0" stroke="#efe6d2" stroke-width="14" fill="none" stroke-linecap="round"/>')
    svg("button-reset", 220, 220, "The machine's reset button",
        '<circle cx="110" cy="110" r="96" fill="#8a8f9c" stroke="#0f121b" stroke-width="14"/>'
        '<path d="M70 110 a40 40 0 1 0 16 -32" stroke="#0f121b" stroke-width="14" fill="none" stroke-linecap="round"/>'
        '<polygon points="70,60 104,80 72,104" fill="#0f121b"/>')
    # Board cells, 208 units a side, in the screen's pale green-grey.
    cell = 208
    svg("tile-floor", cell, cell, "A floor cell", '<rect width="208" height="208" fill="#3e5236"/><rect x="4" y="4" width="200" height="200" fill="none" stroke="#2b3a26" stroke-width="6"/>')
    svg("tile-wall", cell, cell, "A wall cell", '<rect width="208" height="208" fill="#1a2417"/><path d="M0 70 h208 M0 140 h208 M104 0 v70 M52 70 v70 M156 70 v70 M104 140 v68" stroke="#0e140c" stroke-width="10"/>'
        '<rect x="8" y="8" width="88" height="54" fill="#223020"/>')
    svg("tile-exit", cell, cell, "An exit cell: an open doorway with an arrow",
        '<rect width="208" height="208" fill="#3e5236"/><rect x="44" y="24" width="120" height="170" rx="10" fill="#d9e6a8" stroke="#1a2417" stroke-width="10"/>'
        '<polygon points="104,60 150,110 122,110 122,160 86,160 86,110 58,110" fill="#1a2417"/>')
    svg("tile-box", cell, cell, "A wooden box",
        '<rect x="18" y="18" width="172" height="172" rx="10" fill="#a0793f" stroke="#1a2417" stroke-width="12"/>'
        '<path d="M30 30 L178 178 M178 30 L30 178" stroke="#1a2417" stroke-width="10"/><rect x="18" y="18" width="172" height="30" fill="#1a2417" opacity="0.2"/>')
    for who, colour, letter in (("vavazu", OCHRE, "V"), ("riru", TEAL, "R")):
        # The letter is a mark, the same in every language.
        glyph = ('<path d="M70 96 L104 160 L138 96" stroke="#0f121b" stroke-width="16" fill="none" stroke-linejoin="round"/>' if letter == "V"
                 else '<path d="M80 164 V96 H118 a20 20 0 0 1 0 40 H80 M110 136 L134 164" stroke="#0f121b" stroke-width="14" fill="none" stroke-linejoin="round"/>')
        svg(f"tile-{who}", cell, cell, f"{who}'s figure, marked {letter}",
            f'<circle cx="104" cy="48" r="34" fill="{colour}" stroke="#0f121b" stroke-width="10"/>'
            f'<path d="M54 190 Q50 90 104 84 Q158 90 154 190z" fill="{colour}" stroke="#0f121b" stroke-width="10"/>' + glyph)
    svg("screen-off", 1200, 820, "The screen switched off: dark glass with a reflection",
        '<rect width="1200" height="820" fill="#0b0f0a"/><path d="M80 0 L420 0 L120 820 L0 820 L0 120z" fill="#ffffff" opacity="0.05"/>')
    svg("screen-title", 1200, 820, "The title screen: two figures and a box before a doorway",
        '<rect width="1200" height="820" fill="#3e5236"/><rect y="560" width="1200" height="260" fill="#2b3a26"/>'
        '<rect x="900" y="300" width="180" height="260" rx="12" fill="#d9e6a8" stroke="#1a2417" stroke-width="12"/>'
        '<rect x="560" y="420" width="140" height="140" fill="#a0793f" stroke="#1a2417" stroke-width="10"/>'
        f'<circle cx="300" cy="430" r="34" fill="{OCHRE}" stroke="#1a2417" stroke-width="10"/><path d="M250 560 Q248 480 300 474 Q352 480 350 560z" fill="{OCHRE}" stroke="#1a2417" stroke-width="10"/>'
        f'<circle cx="440" cy="430" r="34" fill="{TEAL}" stroke="#1a2417" stroke-width="10"/><path d="M390 560 Q388 480 440 474 Q492 480 490 560z" fill="{TEAL}" stroke="#1a2417" stroke-width="10"/>')
    svg("screen-final", 1200, 820, "The final screen: a lightning bolt over a lit panel",
        '<rect width="1200" height="820" fill="#3e5236"/>'
        '<polygon points="640,60 420,430 580,430 500,760 800,330 630,330 720,60" fill="#d9e6a8" stroke="#1a2417" stroke-width="14" stroke-linejoin="round"/>'
        + "".join(f'<circle cx="{180 + k*120}" cy="120" r="30" fill="#d9e6a8" stroke="#1a2417" stroke-width="8"/>' for k in range(0)))


def panel():
    defs = lin("plate", "#6b7384", "#474e5c") + rad("glow", "#fff2b8", "#f2c14e", 0) + SHADOW
    svg("panel-closeup", 2600, 1700, "The true/false panel close up: a riveted steel plate",
        '<rect x="30" y="50" width="2560" height="1640" rx="60" fill="#0f121b" opacity="0.5" filter="url(#soft)"/>'
        '<rect x="20" y="20" width="2560" height="1640" rx="60" fill="url(#plate)" stroke="#0f121b" stroke-width="18"/>'
        '<rect x="120" y="110" width="2360" height="260" rx="30" fill="#2a2f3a" stroke="#0f121b" stroke-width="10"/>'
        + "".join(f'<circle cx="{70 + k*2460}" cy="{70 + j*1540}" r="18" fill="#0f121b"/>' for k in range(2) for j in range(2))
        + "".join(f'<rect x="140" y="{470 + k*290}" width="2320" height="240" rx="24" fill="#565d6b" stroke="#0f121b" stroke-width="8" opacity="0.8"/>' for k in range(4)),
        defs)
    svg("switch-up", 180, 240, "A switch thrown up (true), with a tick on its knob",
        '<rect x="20" y="10" width="140" height="220" rx="30" fill="#2a2f3a" stroke="#0f121b" stroke-width="10"/>'
        '<rect x="70" y="40" width="40" height="90" rx="14" fill="#c8c2ad" stroke="#0f121b" stroke-width="8"/>'
        '<circle cx="90" cy="48" r="34" fill="#efe6d2" stroke="#0f121b" stroke-width="8"/>'
        '<path d="M74 48 l12 12 l22 -24" stroke="#0f121b" stroke-width="10" fill="none" stroke-linecap="round"/>')
    svg("switch-down", 180, 240, "A switch thrown down (false), with a cross on its knob",
        '<rect x="20" y="10" width="140" height="220" rx="30" fill="#2a2f3a" stroke="#0f121b" stroke-width="10"/>'
        '<rect x="70" y="110" width="40" height="90" rx="14" fill="#c8c2ad" stroke="#0f121b" stroke-width="8"/>'
        '<circle cx="90" cy="192" r="34" fill="#efe6d2" stroke="#0f121b" stroke-width="8"/>'
        '<path d="M76 178 l28 28 M104 178 l-28 28" stroke="#b5473a" stroke-width="10" stroke-linecap="round"/>')
    svg("lamp-off", 140, 140, "A dark lamp: grey glass",
        '<circle cx="70" cy="70" r="58" fill="#3a3f4a" stroke="#0f121b" stroke-width="10"/><circle cx="52" cy="52" r="14" fill="#ffffff" opacity="0.15"/>')
    svg("lamp-on", 140, 140, "A lit lamp: bright glass with rays and a tick",
        '<circle cx="70" cy="70" r="70" fill="url(#glow)"/>'
        + "".join(f'<rect x="66" y="0" width="8" height="18" fill="#fff2b8" transform="rotate({k*45} 70 70)"/>' for k in range(8))
        + '<circle cx="70" cy="70" r="46" fill="#f7d774" stroke="#0f121b" stroke-width="8"/>'
          '<path d="M50 70 l14 14 l28 -30" stroke="#0f121b" stroke-width="10" fill="none" stroke-linecap="round"/>', defs)


PHOTOS = {
    1: ("the lighthouse", '<rect width="320" height="240" fill="#5e7388"/><rect y="170" width="320" height="70" fill="#2f3d4c"/>'
        '<path d="M140 170 L150 60 H170 L180 170z" fill="#efe6d2" stroke="#0f121b" stroke-width="6"/><rect x="146" y="90" width="28" height="16" fill="#b5473a"/>'
        '<rect x="148" y="40" width="24" height="22" fill="#f2c14e" stroke="#0f121b" stroke-width="5"/><path d="M172 50 L320 20 V80z" fill="#f2c14e" opacity="0.35"/>'),
    2: ("a rowing boat", '<rect width="320" height="240" fill="#7d93a6"/><rect y="130" width="320" height="110" fill="#3c5366"/>'
        '<path d="M70 150 H250 L220 190 H100z" fill="#8a5a3a" stroke="#0f121b" stroke-width="6"/><path d="M120 150 L90 120 M200 150 L230 120" stroke="#0f121b" stroke-width="6"/>'),
    3: ("a torn glove", '<rect width="320" height="240" fill="#8b8577"/><path d="M0 170 H320" stroke="#5e594e" stroke-width="20"/>'
        '<path d="M110 190 V110 q0 -14 14 -14 q14 0 14 14 V80 q0 -14 14 -14 q14 0 14 14 V86 q0 -14 14 -14 q14 0 14 14 V100 q0 -12 12 -12 q12 0 12 12 V170 q0 30 -40 30 H130z" fill="#3b3430" stroke="#0f121b" stroke-width="6"/>'
        '<path d="M110 150 l-22 -22 l10 -6 l12 10" fill="#3b3430" stroke="#0f121b" stroke-width="6"/><path d="M96 128 l8 -8 l6 10 l8 -10" stroke="#efe6d2" stroke-width="4" fill="none"/>'),
    4: ("a bicycle", '<rect width="320" height="240" fill="#a69f86"/><circle cx="95" cy="160" r="44" fill="none" stroke="#0f121b" stroke-width="8"/>'
        '<circle cx="225" cy="160" r="44" fill="none" stroke="#0f121b" stroke-width="8"/><path d="M95 160 L140 100 H210 L225 160 M140 100 L160 160 H95 M210 100 L200 80" stroke="#0f121b" stroke-width="8" fill="none"/>'),
    5: ("a pocket watch stopped at ten past four", '<rect width="320" height="240" fill="#6e5a48"/><path d="M160 30 q40 -20 40 20" stroke="#b9a36a" stroke-width="6" fill="none"/>'
        '<circle cx="160" cy="130" r="84" fill="#b9a36a" stroke="#0f121b" stroke-width="8"/><circle cx="160" cy="130" r="68" fill="#efe6d2" stroke="#0f121b" stroke-width="4"/>'
        '<rect x="156" y="92" width="8" height="42" rx="4" fill="#0f121b" transform="rotate(125 160 130)"/><rect x="157" y="72" width="6" height="60" rx="3" fill="#0f121b" transform="rotate(60 160 130)"/>'),
    # 6, the officer on duty, is the design sheet's photograph.
    6: None,
    7: ("a church tower", '<rect width="320" height="240" fill="#8798a6"/><rect x="120" y="80" width="80" height="160" fill="#6b665d" stroke="#0f121b" stroke-width="6"/>'
        '<polygon points="120,80 160,20 200,80" fill="#4a453e" stroke="#0f121b" stroke-width="6"/><circle cx="160" cy="120" r="18" fill="#efe6d2" stroke="#0f121b" stroke-width="5"/>'),
    8: ("a dog", '<rect width="320" height="240" fill="#9aa67e"/><path d="M90 170 q10 -60 80 -60 h40 l20 -30 l14 34 q10 20 -10 30 l-14 26 v30 h-16 v-28 h-80 v28 h-16z" fill="#6a4e36" stroke="#0f121b" stroke-width="6"/>'
        '<circle cx="226" cy="104" r="5" fill="#0f121b"/>'),
}


def police_file():
    defs = lin("desk", "#5a4634", "#3a2c20") + SHADOW + GRAIN
    svg("desk", 3840, 2160, "A desk of dark wood under a lamp",
        '<rect width="3840" height="2160" fill="url(#desk)"/>'
        + "".join(f'<path d="M0 {120 + k*170} Q1900 {80 + k*170} 3840 {140 + k*170}" stroke="#0f121b" stroke-opacity="0.25" stroke-width="6" fill="none"/>' for k in range(13))
        + '<rect width="3840" height="2160" filter="url(#grain)" fill="#fff"/>', defs)
    # The police file itself (its folder, its sheets) and the officer's photograph are the design
    # sheet's (tools/make-sheet.py): the cutscenes show them too.
    svg("page-arrow", 160, 160, "A page-turn arrow",
        '<circle cx="80" cy="80" r="72" fill="#efe6d2" stroke="#0f121b" stroke-width="10"/><polygon points="60,40 120,80 60,120" fill="#0f121b"/>')
    svg("place", 420, 330, "A marked place for an exhibit: a dashed frame with photo corners",
        '<rect x="10" y="10" width="400" height="310" rx="10" fill="#0f121b" fill-opacity="0.18" stroke="#efe6d2" stroke-width="8" stroke-dasharray="28 16"/>'
        + "".join(f'<path d="{d}" stroke="#0f121b" stroke-width="14" fill="none"/>' for d in ("M30 70 V30 H70", "M350 30 H390 V70", "M390 260 V300 H350", "M70 300 H30 V260")))
    for pid, entry in PHOTOS.items():
        if entry is None:
            continue
        what, picture = entry
        svg(f"photo-{pid}", 360, 290, f"Photograph {pid}: {what}",
            '<rect x="12" y="16" width="344" height="272" fill="#0f121b" opacity="0.4" filter="url(#soft)"/>'
            '<rect x="4" y="4" width="352" height="282" fill="#f4efe2" stroke="#0f121b" stroke-width="6"/>'
            f'<g transform="translate(20 20)">{picture}</g><rect x="20" y="20" width="320" height="240" fill="none" stroke="#0f121b" stroke-width="4"/>', SHADOW)


def hidden_clues():
    # What the other detective sees where a clue is: something there, but nothing to read off it.
    svg("door-sign-faded", 320, 130, "The door's sign, too worn to read from here",
        '<rect x="6" y="6" width="308" height="118" rx="16" fill="#b9b3a3" stroke="#6f6a5e" stroke-width="12"/>'
        '<path d="M40 60 q60 -20 120 0 t120 0 M60 86 q50 -14 100 0" stroke="#8a8576" stroke-width="10" fill="none" opacity="0.6"/>')
    svg("window-curtain", 700, 600, "A curtain drawn across the window",
        '<rect width="700" height="600" fill="#6b5a4a"/>'
        + "".join(f'<path d="M{k*70} 0 q35 300 0 600" stroke="#4e4034" stroke-width="14" fill="none"/>' for k in range(1, 10))
        + '<rect width="700" height="40" fill="#3a2c20"/>')
    svg("frosted", 312, 352, "The cabinet's frosted glass",
        '<rect width="312" height="352" fill="#c9d2d0"/><path d="M30 40 l90 140 M150 30 l110 170" stroke="#ffffff" stroke-opacity="0.5" stroke-width="16"/>')


def hint():
    svg("hint", 160, 160, "The hint button: a question mark on a paper disc",
        '<circle cx="80" cy="80" r="72" fill="#efe6d2" stroke="#0f121b" stroke-width="10"/>'
        '<path d="M56 60 q0 -26 26 -26 q26 0 26 24 q0 16 -18 24 q-8 4 -8 16 v8" stroke="#0f121b" stroke-width="14" fill="none" stroke-linecap="round"/>'
        '<circle cx="82" cy="126" r="9" fill="#0f121b"/>')


def main():
    os.makedirs(OUT, exist_ok=True)
    ward()
    props()
    console()
    panel()
    police_file()
    hint()
    hidden_clues()
    sizes = sorted((os.path.getsize(os.path.join(OUT, f)), f) for f in os.listdir(OUT))
    print(f"{len(sizes)} pictures, {sum(s for s, _ in sizes)} bytes; largest {sizes[-1][1]} ({sizes[-1][0]} bytes)")


if __name__ == "__main__":
    main()
