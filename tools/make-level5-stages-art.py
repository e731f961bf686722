#!/usr/bin/env python3
"""Draws the bomb's later stages (the puck board, the corners, the valves, the gates, Riru's wind
pages and the disarm button) as SVG into src/Brellin.Game/Assets/Art/Level5/Stages.

Run from anywhere: python3 tools/make-level5-stages-art.py. The pieces are drawn in the design
sheet's hand (ink outlines, light from the upper left, brushed metal, the bomb's casing browns) and
each picture's view box is the size the game shows it at. Numbers, names and words are never drawn
here: the game lays its labels over the pictures. Ochre and teal appear only on the detectives' own
controls (Riru's arrows, each detective's hand plate on the disarm button).
"""

import math
import os

OUT = os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "src", "Brellin.Game", "Assets", "Art", "Level5", "Stages")

NAVY = "#1d2333"
INK = "#0f121b"
PAPER = "#efe6d2"
OCHRE = "#c8963e"
TEAL = "#3f7f7a"
BRICK = "#b5473a"
FOG = "#8a8f9c"
CASING = "#70432e"
CASING_LIGHT = "#7d4c33"
STEEL = "#5d6270"
STEEL_DARK = "#3c414d"
SLATE = "#2a2f3a"
GLASS = "#0b0e14"
GLOW = "#f6e7c1"

SHARED = f"""<linearGradient id="lit" x1="0" y1="0" x2="1" y2="0.3"><stop offset="0" stop-color="#fff" stop-opacity=".22"/><stop offset=".45" stop-color="#fff" stop-opacity="0"/><stop offset=".62" stop-color="#000" stop-opacity="0"/><stop offset="1" stop-color="#000" stop-opacity=".38"/></linearGradient><pattern id="brushed" width="8" height="40" patternUnits="userSpaceOnUse"><path d="M2,0V40M6,0V22" stroke="#fff" stroke-opacity=".13" stroke-width="1.5"/></pattern><radialGradient id="floorShade"><stop offset="0" stop-color="#000" stop-opacity=".55"/><stop offset="1" stop-color="#000" stop-opacity="0"/></radialGradient><radialGradient id="glow"><stop offset="0" stop-color="{GLOW}" stop-opacity=".9"/><stop offset=".5" stop-color="{GLOW}" stop-opacity=".35"/><stop offset="1" stop-color="{GLOW}" stop-opacity="0"/></radialGradient><pattern id="hatch" width="16" height="16" patternUnits="userSpaceOnUse" patternTransform="rotate(45)"><rect width="16" height="16" fill="{STEEL_DARK}"/><path d="M0,0V16" stroke="{FOG}" stroke-opacity=".55" stroke-width="6"/></pattern><pattern id="hazard" width="40" height="40" patternUnits="userSpaceOnUse" patternTransform="rotate(45)"><rect width="40" height="40" fill="{INK}"/><rect width="20" height="40" fill="{BRICK}"/></pattern><pattern id="knurl" width="10" height="10" patternUnits="userSpaceOnUse"><path d="M0,10L10,0" stroke="#fff" stroke-opacity=".16" stroke-width="2"/></pattern><pattern id="rules" width="40" height="36" patternUnits="userSpaceOnUse"><path d="M0,35H40" stroke="#9fb3c8" stroke-opacity=".55" stroke-width="2"/></pattern>"""


def svg(name, w, h, title, body, defs=""):
    os.makedirs(OUT, exist_ok=True)
    text = (f'<svg xmlns="http://www.w3.org/2000/svg" viewBox="0 0 {w} {h}" width="{w}" height="{h}">'
            f"<title>{title}</title><defs>{SHARED}{defs}</defs>{body}</svg>\n")
    with open(os.path.join(OUT, name + ".svg"), "w", encoding="utf-8") as f:
        f.write(text)


def metal(x, y, w, h, fill=STEEL, rx=18, sw=6):
    """A metal plate: its colour, the brushed grain and the light from the upper left, in ink."""
    r = f'x="{x}" y="{y}" width="{w}" height="{h}" rx="{rx}"'
    return (f'<rect {r} fill="{fill}" stroke="{INK}" stroke-width="{sw}"/><rect {r} fill="url(#brushed)"/>'
            f'<rect {r} fill="url(#lit)"/>')


def rivets(x, y, w, h, inset=22, r=7):
    out = ""
    for cx, cy in [(x + inset, y + inset), (x + w - inset, y + inset), (x + inset, y + h - inset), (x + w - inset, y + h - inset)]:
        out += f'<circle cx="{cx}" cy="{cy}" r="{r}" fill="{FOG}" stroke="{INK}" stroke-width="3"/><circle cx="{cx - 2}" cy="{cy - 2}" r="{r * 0.4:.1f}" fill="#fff" fill-opacity=".5"/>'
    return out


def paper(x, y, w, h, rx=22, sw=6):
    r = f'x="{x}" y="{y}" width="{w}" height="{h}" rx="{rx}"'
    return f'<rect {r} fill="{PAPER}" stroke="{INK}" stroke-width="{sw}"/><rect {r} fill="url(#lit)" opacity=".5"/>'


def panes():
    w, h = 860, 1220
    body = (f'<ellipse cx="{w / 2}" cy="{h - 12}" rx="{w * 0.46}" ry="14" fill="url(#floorShade)"/>'
            + metal(6, 6, w - 12, h - 24, SLATE, 28)
            + f'<rect x="40" y="36" width="{w - 80}" height="110" rx="16" fill="#161a22" stroke="{INK}" stroke-width="5"/>'
            + f'<path d="M40,150H{w - 40}" stroke="#fff" stroke-opacity=".08" stroke-width="4"/>'
            + rivets(6, 6, w - 12, h - 24, 26, 9)
            + f'<path d="M30,{h - 300}H{w - 30}" stroke="{INK}" stroke-width="4" stroke-opacity=".6"/>')
    svg("pane", w, h, "A drawer of the bomb: dark brushed steel with a title band", body)


def board():
    s, cell, inner = 740, 110, 660
    o = (s - inner) / 2
    grooves = "".join(f'<path d="M{o + k * cell},{o}V{o + inner}M{o},{o + k * cell}H{o + inner}" stroke="{INK}" stroke-width="4" stroke-opacity=".8"/>' for k in range(1, 6))
    dots = "".join(f'<circle cx="{o + (i + 0.5) * cell}" cy="{o + (j + 0.5) * cell}" r="5" fill="#fff" fill-opacity=".08"/>' for i in range(6) for j in range(6))
    body = (metal(4, 4, s - 8, s - 8, CASING, 26)
            + f'<rect x="{o}" y="{o}" width="{inner}" height="{inner}" fill="#323744" stroke="{INK}" stroke-width="6"/>'
            + f'<rect x="{o}" y="{o}" width="{inner}" height="{inner}" fill="url(#lit)" opacity=".6"/>'
            + grooves + dots + rivets(4, 4, s - 8, s - 8, 20, 8))
    svg("board", s, s, "The puck board: a six by six tray of grooved slate in the bomb's casing", body)
    b = 110
    body = (f'<rect x="8" y="10" width="{b - 12}" height="{b - 12}" rx="10" fill="#000" opacity=".35"/>'
            + metal(5, 5, b - 14, b - 14, STEEL, 10, 5)
            + f'<path d="M22,22L{b - 27},{b - 27}M{b - 27},22L22,{b - 27}" stroke="{INK}" stroke-width="7" stroke-linecap="round"/>'
            + f'<rect x="14" y="14" width="{b - 32}" height="{b - 32}" rx="6" fill="none" stroke="#fff" stroke-opacity=".2" stroke-width="3"/>')
    svg("block", b, b, "A block on the puck board: a riveted steel stop crossed in ink", body)


def pucks():
    for n, face, rim in [(1, "#8e3429", BRICK), (2, FOG, "#b9bdc7")]:
        s = 92
        c = s / 2
        inner = (f'<circle cx="{c}" cy="{c}" r="30" fill="{face}"/>' if n == 1 else
                 f'<polygon points="{" ".join(f"{c + 31 * math.cos(math.pi / 6 + k * math.pi / 3):.1f},{c + 31 * math.sin(math.pi / 6 + k * math.pi / 3):.1f}" for k in range(6))}" fill="{face}"/>')
        body = (f'<ellipse cx="{c + 4}" cy="{c + 8}" rx="40" ry="36" fill="#000" opacity=".45"/>'
                + f'<circle cx="{c}" cy="{c}" r="41" fill="{rim}" stroke="{INK}" stroke-width="6"/>'
                + f'<circle cx="{c}" cy="{c}" r="41" fill="url(#lit)"/>' + inner
                + f'<circle cx="{c}" cy="{c}" r="34" fill="none" stroke="{INK}" stroke-width="3" stroke-opacity=".6"/>'
                + f'<path d="M{c - 26},{c - 22} A34,34 0 0 1 {c + 4},{c - 34}" stroke="#fff" stroke-opacity=".45" stroke-width="5" fill="none" stroke-linecap="round"/>')
        shape = "a round face" if n == 1 else "a six-sided face"
        svg(f"puck-{n}", s, s, f"Puck {n}: a heavy disc with {shape}; its number is laid over it", body)
    s, c = 110, 55
    ring1 = (f'<circle cx="{c}" cy="{c}" r="40" fill="none" stroke="{INK}" stroke-width="16"/>'
             f'<circle cx="{c}" cy="{c}" r="40" fill="none" stroke="{BRICK}" stroke-width="9"/>'
             + "".join(f'<path d="M{c},{c - 52}V{c - 30}" stroke="{PAPER}" stroke-width="5" transform="rotate({a} {c} {c})"/>' for a in (0, 90, 180, 270)))
    ring2 = (f'<circle cx="{c}" cy="{c}" r="40" fill="none" stroke="{INK}" stroke-width="16"/>'
             f'<circle cx="{c}" cy="{c}" r="40" fill="none" stroke="#d3d6dd" stroke-width="9" stroke-dasharray="14 9"/>'
             + "".join(f'<path d="M{c - 7},{c - 48}L{c},{c - 34}L{c + 7},{c - 48}" fill="none" stroke="{PAPER}" stroke-width="4" transform="rotate({a} {c} {c})"/>' for a in (45, 135, 225, 315)))
    for n, ring, what in [(1, ring1, "a solid ring with four ticks"), (2, ring2, "a dashed ring with four arrowheads")]:
        badge = f'<circle cx="{c + 34}" cy="{c + 34}" r="21" fill="{INK}" stroke="{PAPER}" stroke-width="3"/>'
        svg(f"ring-{n}", s, s, f"Target ring {n}: {what}, numbered at its lower right", ring + badge)


def arrows():
    w, h = 170, 150
    body = (f'<rect x="8" y="12" width="{w - 12}" height="{h - 14}" rx="26" fill="#000" opacity=".35"/>'
            + paper(5, 5, w - 14, h - 16, 26)
            + f'<rect x="5" y="5" width="{w - 14}" height="{h - 16}" rx="26" fill="none" stroke="{TEAL}" stroke-width="9" stroke-opacity=".9"/>'
            + f'<rect x="5" y="5" width="{w - 14}" height="{h - 16}" rx="26" fill="none" stroke="{INK}" stroke-width="5"/>')
    svg("arrow", w, h, "One of Riru's arrow keys: a paper key with her teal rim", body)
    body = f'<path d="M12,45H62M44,20L72,45L44,70" fill="none" stroke="{INK}" stroke-width="14" stroke-linecap="round" stroke-linejoin="round"/>'
    svg("arrow-glyph", 90, 90, "An arrow pointing right, turned by the game for each key", body)


def corners():
    s, c = 340, 170
    seats = "".join(f'<circle cx="{c + 142 * math.sin(t * math.pi / 2):.1f}" cy="{c - 142 * math.cos(t * math.pi / 2):.1f}" r="28" fill="{PAPER}" stroke="{INK}" stroke-width="5"/>' for t in range(4))
    ticks = "".join(f'<path d="M{c},{c - 124}V{c - 104}" stroke="{PAPER}" stroke-width="6" transform="rotate({t * 90 + 45} {c} {c})"/>' for t in range(4))
    body = (f'<circle cx="{c + 6}" cy="{c + 10}" r="128" fill="#000" opacity=".4"/>'
            + f'<circle cx="{c}" cy="{c}" r="128" fill="{STEEL_DARK}" stroke="{INK}" stroke-width="6"/>'
            + f'<circle cx="{c}" cy="{c}" r="128" fill="url(#brushed)"/><circle cx="{c}" cy="{c}" r="128" fill="url(#lit)"/>'
            + ticks + seats)
    svg("corner-ring", s, s, "A corner of the bomb: the fixed ring with four seats for the turn numbers 0 to 3", body)
    s, c = 230, 115
    body = (f'<circle cx="{c}" cy="{c}" r="108" fill="{CASING}" stroke="{INK}" stroke-width="6"/>'
            + f'<circle cx="{c}" cy="{c}" r="108" fill="url(#knurl)"/><circle cx="{c}" cy="{c}" r="108" fill="url(#lit)"/>'
            + f'<circle cx="{c}" cy="{c}" r="84" fill="{SLATE}" stroke="{INK}" stroke-width="5"/>'
            + f'<path d="M{c - 20},{c - 86}L{c},{c - 114}L{c + 20},{c - 86}Z" fill="{PAPER}" stroke="{INK}" stroke-width="5" stroke-linejoin="round"/>'
            + f'<path d="M{c},{c - 84}V{c - 60}" stroke="{PAPER}" stroke-width="8" stroke-linecap="round"/>')
    svg("corner-dial", s, s, "The corner's turning dial: a knurled bezel whose pale notch points at its turns", body)

    w, h = 150, 84
    plate = (f'<rect x="3" y="3" width="{w - 6}" height="{h - 6}" rx="38" fill="{GLASS}" stroke="{INK}" stroke-width="5"/>'
             f'<rect x="3" y="3" width="{w - 6}" height="{h - 6}" rx="38" fill="url(#lit)" opacity=".5"/>')

    def closed(cx):
        return (f'<path d="M{cx - 24},{h / 2}Q{cx},{h / 2 + 16} {cx + 24},{h / 2}" fill="none" stroke="{FOG}" stroke-width="5" stroke-linecap="round"/>'
                f'<path d="M{cx - 18},{h / 2 + 8}l-4,8M{cx},{h / 2 + 11}v9M{cx + 18},{h / 2 + 8}l4,8" stroke="{FOG}" stroke-width="3" stroke-linecap="round"/>')

    def open_(cx):
        return (f'<circle cx="{cx}" cy="{h / 2}" r="34" fill="url(#glow)"/>'
                f'<path d="M{cx - 27},{h / 2}Q{cx},{h / 2 - 26} {cx + 27},{h / 2}Q{cx},{h / 2 + 26} {cx - 27},{h / 2}Z" fill="{GLOW}" stroke="{INK}" stroke-width="4"/>'
                f'<circle cx="{cx}" cy="{h / 2}" r="10" fill="{INK}"/><circle cx="{cx - 3}" cy="{h / 2 - 3}" r="3" fill="#fff"/>')

    left, right = 42, 108
    for name, l, r, title in [
        ("eyes-dark", closed(left), closed(right), "both eyes shut"),
        ("eyes-left", open_(left), closed(right), "the left eye open and lit, the right shut"),
        ("eyes-right", closed(left), open_(right), "the right eye open and lit, the left shut"),
        ("eyes-both", open_(left), open_(right), "both eyes open and lit"),
    ]:
        svg(name, w, h, f"A corner's eyes: {title}", plate + l + r)

    w, h = 170, 110
    slats = "".join(f'<path d="M14,{y}H{w - 14}" stroke="{INK}" stroke-width="4" stroke-opacity=".7"/>' for y in range(26, h - 10, 16))
    shutter = metal(4, 4, w - 8, h - 8, STEEL, 14, 5) + slats + rivets(4, 4, w - 8, h - 8, 12, 5)
    svg("mask", w, h, "The shutter over a corner's eyes, down until the pucks are home", shutter)
    band = f'<rect x="10" y="{h / 2 - 30}" width="{w - 20}" height="60" rx="10" fill="#161a22" stroke="{INK}" stroke-width="4"/>'
    svg("mask-partner", w, h, "The shutter over a corner the partner reads, with a band for the partner's name", shutter + band)


def valves():
    s, c = 300, 150
    spokes = "".join(f'<path d="M{c},{c}L{c + 104 * math.cos(a):.1f},{c + 104 * math.sin(a):.1f}" stroke="{INK}" stroke-width="26" stroke-linecap="round"/>'
                     f'<path d="M{c},{c}L{c + 104 * math.cos(a):.1f},{c + 104 * math.sin(a):.1f}" stroke="{BRICK}" stroke-width="14" stroke-linecap="round"/>'
                     for a in [-math.pi / 2 + k * 2 * math.pi / 5 for k in range(5)])
    body = (f'<ellipse cx="{c + 8}" cy="{c + 14}" rx="128" ry="124" fill="#000" opacity=".4"/>'
            + f'<circle cx="{c}" cy="{c}" r="118" fill="none" stroke="{INK}" stroke-width="34"/>'
            + f'<circle cx="{c}" cy="{c}" r="118" fill="none" stroke="{BRICK}" stroke-width="22"/>'
            + f'<circle cx="{c}" cy="{c}" r="118" fill="none" stroke="url(#lit)" stroke-width="22"/>'
            + spokes
            + f'<circle cx="{c}" cy="{c}" r="36" fill="{STEEL}" stroke="{INK}" stroke-width="6"/><circle cx="{c}" cy="{c}" r="36" fill="url(#lit)"/>'
            + f'<circle cx="{c}" cy="{c}" r="12" fill="{INK}"/>'
            + f'<rect x="{c - 14}" y="14" width="28" height="34" rx="6" fill="{PAPER}" stroke="{INK}" stroke-width="5"/>'
            + f'<path d="M{c - 70},{c - 96}A118,118 0 0 1 {c + 10},{c - 117}" stroke="#fff" stroke-opacity=".4" stroke-width="7" fill="none" stroke-linecap="round"/>')
    svg("valve-wheel", s, s, "A valve's handwheel: five spokes, a pale grip at the top that shows how far it has turned", body)
    w, h = 260, 76
    body = paper(4, 4, w - 8, h - 8, 14, 5) + f'<path d="M124,12V{h - 12}" stroke="{INK}" stroke-width="3" stroke-opacity=".5"/>' + f'<circle cx="18" cy="{h / 2}" r="5" fill="{FOG}" stroke="{INK}" stroke-width="2"/><circle cx="{w - 18}" cy="{h / 2}" r="5" fill="{FOG}" stroke="{INK}" stroke-width="2"/>'
    svg("valve-plate", w, h, "A valve's plate: its number on the left, the map of the corners it turns on the right", body)
    svg("map-turned", 28, 28, "A corner this valve turns: filled", f'<rect x="3" y="3" width="22" height="22" rx="3" fill="{INK}"/><path d="M8,14H20M15,9L20,14L15,19" stroke="{PAPER}" stroke-width="3" fill="none"/>')
    svg("map-still", 28, 28, "A corner this valve leaves: hollow", f'<rect x="4" y="4" width="20" height="20" rx="3" fill="none" stroke="{INK}" stroke-width="3" stroke-dasharray="4 3"/>')


PIECES = {
    "top": "M14,18H76",
    "bottom": "M14,72H76",
    "left": "M18,14V76",
    "right": "M72,14V76",
    "slant-tl": "M16,16L74,74",
    "slant-tr": "M74,16L16,74",
    "chevron-up": "M16,62L45,26L74,62",
    "chevron-down": "M16,28L45,64L74,28",
}


def gates():
    w, h = 420, 430
    body = (f'<ellipse cx="{w / 2}" cy="{h - 6}" rx="190" ry="10" fill="url(#floorShade)"/>'
            + metal(4, 4, w - 8, h - 12, STEEL_DARK, 20)
            + f'<rect x="22" y="14" width="{w - 44}" height="62" rx="12" fill="#161a22" stroke="{INK}" stroke-width="5"/>'
            + f'<rect x="10" y="{h / 2 - 80 - 58}" width="{w - 20}" height="116" rx="10" fill="{INK}"/>'
            + paper(8, h / 2 + 160 - 54, w - 16, 108, 14, 5)
            + rivets(4, 4, w - 8, h - 12, 12, 5))
    svg("gate-cabinet", w, h, "A gate of the bomb: a steel cabinet with a sign band, a window behind two doors, and a paper strip for its line", body)
    marks = {
        1: f'<circle cx="33" cy="33" r="24" fill="none" stroke="{PAPER}" stroke-width="7"/><circle cx="33" cy="33" r="7" fill="{PAPER}"/>',
        2: f'<path d="M33,8L58,33L33,58L8,33Z" fill="none" stroke="{PAPER}" stroke-width="7" stroke-linejoin="round"/>',
        3: f'<path d="M33,6V60M6,33H60M14,14L52,52M52,14L14,52" stroke="{PAPER}" stroke-width="6" stroke-linecap="round"/>',
    }
    names = {1: "a ringed dot", 2: "a diamond", 3: "an eight-pointed star"}
    for n, mark in marks.items():
        svg(f"gate-mark-{n}", 66, 66, f"The sign of gate {n} and of its forecast page: {names[n]}", f'<circle cx="33" cy="33" r="32" fill="#161a22"/>' + mark)
    body = f'<rect x="2" y="2" width="386" height="100" rx="8" fill="{GLASS}" stroke="{INK}" stroke-width="4"/>'
    svg("glyph-window", 390, 104, "The window of a gate's glyph", body)
    tile = f'<rect x="3" y="3" width="84" height="84" rx="8" fill="#161a22" stroke="{STEEL}" stroke-width="3"/>'
    for name, d in PIECES.items():
        lit = (f'<path d="{d}" fill="none" stroke="{GLOW}" stroke-opacity=".35" stroke-width="22" stroke-linecap="round" stroke-linejoin="round"/>'
               f'<path d="{d}" fill="none" stroke="{GLOW}" stroke-width="10" stroke-linecap="round" stroke-linejoin="round"/>')
        svg("piece-" + name, 90, 90, f"A lit piece of a glyph: {name.replace('-', ' ')}", tile + lit)
    svg("piece-hidden", 90, 90, "A place of the partner's half of a glyph: hatched, nothing to read here",
        f'<rect x="3" y="3" width="84" height="84" rx="8" fill="url(#hatch)" stroke="{STEEL}" stroke-width="3"/>')
    for side, handle in [("left", 166), ("right", 30)]:
        d = (metal(2, 2, 192, 100, STEEL, 4, 4)
             + f'<rect x="2" y="82" width="192" height="20" fill="url(#hazard)" opacity=".85"/>'
             + f'<rect x="{handle - 8}" y="22" width="16" height="48" rx="8" fill="{INK}"/>'
             + "".join(f'<path d="M16,{y}H180" stroke="{INK}" stroke-width="3" stroke-opacity=".5"/>' for y in (22, 44, 66)))
        svg(f"door-{side}", 196, 104, f"The {side} door of a gate, striped at its foot", d)
    w, h = 180, 100
    key = f'<rect x="7" y="11" width="{w - 10}" height="{h - 12}" rx="22" fill="#000" opacity=".35"/>' + paper(4, 4, w - 12, h - 14, 22)
    grip = f'<rect x="{w / 2 - 46}" y="16" width="92" height="24" rx="12" fill="{STEEL}" stroke="{INK}" stroke-width="5"/><path d="M{w / 2 - 28},28H{w / 2 + 28}" stroke="{INK}" stroke-width="4" stroke-dasharray="6 6"/>'
    svg("hold-button", w, h, "A gate's hold key: a paper key with a grip to hold down", key + grip)
    svg("turn-button", w, h, "A gate's turn key: a paper key that steps this detective's half of the glyph", key)
    svg("turn-square", 60, 60, "VavAzu's half: the square's edges",
        f'<rect x="10" y="10" width="40" height="40" fill="none" stroke="{INK}" stroke-width="4" stroke-dasharray="6 5"/><path d="M10,50H50V10" fill="none" stroke="{INK}" stroke-width="9" stroke-linecap="round"/>')
    svg("turn-slant", 60, 60, "Riru's half: slants and chevrons",
        f'<path d="M10,50L30,12L50,50" fill="none" stroke="{INK}" stroke-width="9" stroke-linecap="round" stroke-linejoin="round"/>')


def notes():
    w, h = 820, 200
    svg("note-plate", w, h, "A paper strip for a stage's line", paper(4, 4, w - 8, h - 8, 24, 6))
    body = (paper(4, 4, w - 8, h - 8, 24, 6)
            + f'<rect x="4" y="4" width="{w - 8}" height="{h - 8}" rx="24" fill="none" stroke="{BRICK}" stroke-width="10" stroke-dasharray="26 14"/>'
            + f'<rect x="14" y="14" width="96" height="{h - 28}" rx="16" fill="url(#hazard)" opacity=".9"/>')
    svg("refusal-plate", w, h, "The strip a refusal is told on: dashed brick edge and a striped flag", body)
    body = (f'<path d="M35,5L66,62H4Z" fill="{PAPER}" stroke="{INK}" stroke-width="6" stroke-linejoin="round"/>'
            f'<path d="M35,24V44" stroke="{INK}" stroke-width="8" stroke-linecap="round"/><circle cx="35" cy="53" r="5" fill="{INK}"/>')
    svg("refusal-mark", 70, 70, "A warning mark: this did not count", body)
    w, h = 398, 104
    body = (f'<rect x="5" y="5" width="{w - 10}" height="{h - 10}" rx="14" fill="none" stroke="{BRICK}" stroke-width="8" stroke-dasharray="18 10"/>'
            + f'<path d="M18,{h / 2 - 16}L34,{h / 2 + 14}H2Z" fill="{PAPER}" stroke="{INK}" stroke-width="3" stroke-linejoin="round" transform="translate(0,2)"/>')
    svg("refusal-frame", w, h, "A gate's line telling a refusal: framed in dashed brick, with a warning mark", body)


def pages():
    w, h = 520, 420
    body = (f'<path d="M14,16H{w - 70}L{w - 12},70V{h - 10}H14Z" fill="#000" opacity=".35" transform="translate(6,8)"/>'
            + f'<path d="M8,8H{w - 76}L{w - 8},76V{h - 14}H8Z" fill="{PAPER}" stroke="{INK}" stroke-width="6" stroke-linejoin="round"/>'
            + f'<path d="M8,8H{w - 76}L{w - 8},76V{h - 14}H8Z" fill="url(#rules)"/>'
            + f'<path d="M{w - 76},8V76H{w - 8}" fill="#d9ceb5" stroke="{INK}" stroke-width="5" stroke-linejoin="round"/>'
            + f'<path d="M30,84H{w - 90}" stroke="{BRICK}" stroke-width="4"/>'
            + f'<path d="M56,84V{h - 14}" stroke="{BRICK}" stroke-opacity=".45" stroke-width="3"/>'
            + f'<g transform="translate(390,150) scale(.7)" stroke="{INK}" stroke-width="5" fill="none" stroke-linecap="round"><path d="M0,50V-10"/><path d="M0,-10L46,-22L34,-2Z" fill="{FOG}"/><path d="M-30,50H30"/><path d="M-90,-40q20,-14 40,0t40,0" stroke-opacity=".6"/><path d="M-100,-16q20,-14 40,0t40,0" stroke-opacity=".6"/></g>')
    svg("page", w, h, "A page of Riru's wind forecast: ruled paper with a folded corner and a weather vane", body)
    svg("page-tile", 96, 96, "A box of the forecast's glyph", f'<rect x="4" y="4" width="88" height="88" rx="10" fill="#161a22" stroke="{INK}" stroke-width="5"/>')
    body = (f'<rect x="6" y="8" width="250" height="60" rx="20" fill="#000" opacity=".3"/>' + paper(3, 3, 250, 60, 20, 5)
            + f'<path d="M226,18q14,14 0,28" fill="none" stroke="{INK}" stroke-width="4"/><path d="M220,46l8,2 -2,-9" fill="none" stroke="{INK}" stroke-width="4"/>')
    svg("page-corner", 260, 72, "The tab that turns the forecast's page", body)


def disarm():
    w, h = 560, 430
    body = (f'<ellipse cx="{w / 2}" cy="{h - 6}" rx="250" ry="12" fill="url(#floorShade)"/>'
            + metal(4, 4, w - 8, h - 12, SLATE, 24)
            + f'<circle cx="{w / 2}" cy="{h / 2 - 28}" r="146" fill="url(#hazard)" stroke="{INK}" stroke-width="6"/>'
            + f'<circle cx="{w / 2}" cy="{h / 2 - 28}" r="128" fill="{STEEL_DARK}" stroke="{INK}" stroke-width="5"/>'
            + rivets(4, 4, w - 8, h - 12, 20, 7))
    svg("disarm-base", w, h, "The disarm button's plate: a hazard-striped ring on dark steel", body)
    s, c = 280, 140
    body = (f'<circle cx="{c}" cy="{c}" r="130" fill="{INK}"/><circle cx="{c}" cy="{c}" r="118" fill="{STEEL}" stroke="{INK}" stroke-width="5"/>'
            f'<circle cx="{c}" cy="{c}" r="118" fill="url(#brushed)"/><circle cx="{c}" cy="{c}" r="96" fill="#161a22" stroke="{INK}" stroke-width="5"/>')
    svg("disarm-socket", s, s, "The disarm button's socket", body)
    w, h = 220, 200
    body = (f'<ellipse cx="{w / 2}" cy="{h - 40}" rx="96" ry="30" fill="#5a1f18" stroke="{INK}" stroke-width="6"/>'
            f'<path d="M{w / 2 - 96},{h - 40}V{h - 90}A96,78 0 0 1 {w / 2 + 96},{h - 90}V{h - 40}" fill="{BRICK}" stroke="{INK}" stroke-width="6"/>'
            f'<path d="M{w / 2 - 96},{h - 40}V{h - 90}A96,78 0 0 1 {w / 2 + 96},{h - 90}V{h - 40}" fill="url(#lit)"/>'
            f'<ellipse cx="{w / 2 - 30}" cy="{h - 128}" rx="30" ry="14" fill="#fff" fill-opacity=".35"/>')
    svg("disarm-cap", w, h, "The disarm button's cap: a red dome", body)
    s = 360
    lid = (f'<rect x="20" y="20" width="{s - 40}" height="{s - 40}" rx="30" fill="{STEEL}" stroke="{INK}" stroke-width="6"/>'
           f'<rect x="20" y="20" width="{s - 40}" height="{s - 40}" rx="30" fill="url(#brushed)"/><rect x="20" y="20" width="{s - 40}" height="{s - 40}" rx="30" fill="url(#lit)"/>'
           f'<rect x="50" y="50" width="{s - 100}" height="{s - 100}" rx="20" fill="url(#hazard)" opacity=".8" stroke="{INK}" stroke-width="4"/>'
           f'<rect x="{s / 2 - 60}" y="{s / 2 - 30}" width="120" height="60" rx="12" fill="{INK}"/>'
           f'<path d="M{s / 2 - 36},{s / 2}H{s / 2 + 36}" stroke="{FOG}" stroke-width="8" stroke-linecap="round"/>'
           f'<rect x="60" y="6" width="{s - 120}" height="24" rx="8" fill="{STEEL_DARK}" stroke="{INK}" stroke-width="5"/>')
    svg("cover-closed", s, s, "The cover over the disarm button, shut and striped, with a slot the gates unlock", lid)
    opened = (f'<path d="M40,-4H{s - 40}L{s - 20},46H20Z" transform="translate(0,8)" fill="{STEEL}" stroke="{INK}" stroke-width="6" stroke-linejoin="round"/>'
              f'<path d="M40,4H{s - 40}L{s - 20},54H20Z" fill="url(#hazard)" opacity=".6"/>'
              f'<rect x="60" y="50" width="{s - 120}" height="20" rx="8" fill="{STEEL_DARK}" stroke="{INK}" stroke-width="5"/>'
              f'<path d="M70,72V96M{s - 70},72V96" stroke="{INK}" stroke-width="10" stroke-linecap="round"/>')
    svg("cover-open", s, s, "The cover lifted on its hinge: only its edge shows above the button", opened)

    hand = "M40,130V70L30,44Q28,34 36,33Q43,32 46,42L50,58V22Q50,12 58,12Q66,12 66,22V56V16Q66,6 74,6Q82,6 82,16V56V22Q82,13 90,13Q98,13 98,23V84Q98,118 72,132Z"
    for who, colour in [("vavazu", OCHRE), ("riru", TEAL)]:
        plate = f'<rect x="4" y="4" width="112" height="142" rx="18" fill="#161a22" stroke="{INK}" stroke-width="5"/>'
        on = (plate + f'<rect x="4" y="4" width="112" height="142" rx="18" fill="{colour}" opacity=".35"/>'
              + f'<g transform="translate(-1,4)"><path d="{hand}" fill="{colour}" stroke="{INK}" stroke-width="5" stroke-linejoin="round"/><path d="{hand}" fill="url(#lit)"/></g>')
        off = plate + f'<g transform="translate(-1,4)"><path d="{hand}" fill="none" stroke="{FOG}" stroke-width="5" stroke-dasharray="10 8" stroke-linejoin="round"/></g>'
        name = "VavAzu" if who == "vavazu" else "Riru"
        svg(f"hand-{who}-on", 120, 150, f"{name}'s hand on the disarm button: a filled hand in {name}'s colour", on)
        svg(f"hand-{who}-off", 120, 150, f"{name}'s hand off the disarm button: a dashed outline", off)
    svg("fill-back", 420, 44, "The slot of the disarm's hold bar", f'<rect x="3" y="3" width="414" height="38" rx="19" fill="{GLASS}" stroke="{INK}" stroke-width="5"/>')
    body = (f'<rect width="400" height="28" rx="14" fill="{GLOW}"/>'
            + "".join(f'<path d="M{x},28L{x + 14},0" stroke="{BRICK}" stroke-width="8"/>' for x in range(-10, 400, 28)))
    svg("fill", 400, 28, "The disarm's hold bar: pale, ticked in brick", body)


if __name__ == "__main__":
    panes()
    board()
    pucks()
    arrows()
    corners()
    valves()
    gates()
    notes()
    pages()
    disarm()
    sizes = sorted((os.path.getsize(os.path.join(OUT, f)), f) for f in os.listdir(OUT))
    print(f"{len(sizes)} pictures, {sum(s for s, _ in sizes)} bytes, largest {sizes[-1][1]} ({sizes[-1][0]} bytes)")
