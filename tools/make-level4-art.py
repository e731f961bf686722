#!/usr/bin/env python3
"""Draws level 4's pictures, the radio room, as SVG into src/Brellin.Game/Assets/Art/Level4.

Run from anywhere: python3 tools/make-level4-art.py. Every picture is built from the same
palette and a few shared pieces (wood, metal, paper, glass), so the room reads as one place.
Texts are never drawn here: the game lays translated labels over the pictures.
"""

import math
import os

OUT = os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "src", "Brellin.Game", "Assets", "Art", "Level4")

NAVY = "#1d2333"
INK = "#0f121b"
PAPER = "#efe6d2"
# Ochre and teal are VavAzu's and Riru's alone, so nothing in the room wears them.
# The room's own colours: BUFF, SLATE and SPARK decorate; COBALT and SPARK also mark clues.
BUFF, SLATE, SPARK = "#d8c9a0", "#5b6a8a", "#f2d75c"
COBALT = "#3a64a8"
# The bench's beakers hold an apothecary green.
MOSS = "#7a9a4a"
# The power box's screen, humming.
PHOSPHOR, PHOSPHOR_DARK = "#8fd07a", "#1f3a22"
BRICK = "#b5473a"
FOG = "#8a8f9c"

# Shapes that carry each colour clue, so no clue rests on colour alone. Blue, yellow, red and grey
# also stay apart in lightness, for players who do not tell red from green or blue from yellow.
CLUE_SHAPES = {COBALT: "circle", SPARK: "triangle", BRICK: "square", FOG: "star"}


def svg(name, w, h, title, body, defs=""):
    text = (
        f'<svg xmlns="http://www.w3.org/2000/svg" viewBox="0 0 {w} {h}" width="{w}" height="{h}">\n'
        f"  <title>{title}</title>\n"
        f"  <defs>{COMMON_DEFS}{defs}</defs>\n{body}\n</svg>\n"
    )
    with open(os.path.join(OUT, name + ".svg"), "w", encoding="utf-8") as f:
        f.write(text)


COMMON_DEFS = f"""
    <linearGradient id="wood" x1="0" y1="0" x2="0" y2="1"><stop offset="0" stop-color="#6e5a4b"/><stop offset="1" stop-color="#4a3b2e"/></linearGradient>
    <linearGradient id="woodDark" x1="0" y1="0" x2="0" y2="1"><stop offset="0" stop-color="#4a3b2e"/><stop offset="1" stop-color="#2e241c"/></linearGradient>
    <linearGradient id="metal" x1="0" y1="0" x2="1" y2="1"><stop offset="0" stop-color="#b9bdc7"/><stop offset="0.5" stop-color="{FOG}"/><stop offset="1" stop-color="#5c616d"/></linearGradient>
    <linearGradient id="paperShade" x1="0" y1="0" x2="1" y2="1"><stop offset="0" stop-color="#f6efdf"/><stop offset="1" stop-color="#d9ceb5"/></linearGradient>
    <radialGradient id="glassShine" cx="0.3" cy="0.25" r="0.8"><stop offset="0" stop-color="#ffffff" stop-opacity="0.35"/><stop offset="1" stop-color="#ffffff" stop-opacity="0"/></radialGradient>
    <radialGradient id="lampGlow" cx="0.5" cy="0.5" r="0.5"><stop offset="0" stop-color="#fff3c4"/><stop offset="0.45" stop-color="{SPARK}"/><stop offset="1" stop-color="{SPARK}" stop-opacity="0"/></radialGradient>
    <pattern id="grain" width="120" height="24" patternUnits="userSpaceOnUse"><path d="M0,12 C30,4 60,20 120,10" fill="none" stroke="#000" stroke-opacity="0.12" stroke-width="3"/></pattern>
    <pattern id="plaster" width="60" height="60" patternUnits="userSpaceOnUse"><circle cx="12" cy="18" r="2" fill="#fff" fill-opacity="0.04"/><circle cx="44" cy="40" r="3" fill="#000" fill-opacity="0.08"/></pattern>
    <filter id="soft" x="-20%" y="-20%" width="140%" height="140%"><feGaussianBlur stdDeviation="10"/></filter>
    <filter id="wobble"><feTurbulence type="fractalNoise" baseFrequency="0.012 0.09" numOctaves="2" seed="4"/><feDisplacementMap in="SourceGraphic" scale="70"/></filter>
    <pattern id="noise" width="40" height="40" patternUnits="userSpaceOnUse"><rect width="40" height="40" fill="#6a6f7a"/><rect x="3" y="5" width="9" height="3" fill="#e9e9e9"/><rect x="22" y="14" width="14" height="2" fill="#1b1b1b"/><rect x="8" y="26" width="6" height="4" fill="#cfcfcf"/><rect x="28" y="33" width="10" height="3" fill="#3a3a3a"/><rect x="15" y="19" width="4" height="2" fill="#fff"/></pattern>
"""


def shape(kind, cx, cy, r, fill, stroke=INK, sw=8):
    if kind == "circle":
        return f'<circle cx="{cx}" cy="{cy}" r="{r}" fill="{fill}" stroke="{stroke}" stroke-width="{sw}"/>'
    if kind == "square":
        return f'<rect x="{cx - r * 0.85}" y="{cy - r * 0.85}" width="{r * 1.7}" height="{r * 1.7}" rx="{r * 0.12}" fill="{fill}" stroke="{stroke}" stroke-width="{sw}"/>'
    if kind == "triangle":
        pts = f"{cx},{cy - r} {cx + r * 0.95},{cy + r * 0.75} {cx - r * 0.95},{cy + r * 0.75}"
        return f'<polygon points="{pts}" fill="{fill}" stroke="{stroke}" stroke-width="{sw}" stroke-linejoin="round"/>'
    if kind == "star":
        pts = []
        for k in range(10):
            a = -math.pi / 2 + k * math.pi / 5
            rr = r if k % 2 == 0 else r * 0.45
            pts.append(f"{cx + rr * math.cos(a):.1f},{cy + rr * math.sin(a):.1f}")
        return f'<polygon points="{" ".join(pts)}" fill="{fill}" stroke="{stroke}" stroke-width="{sw}" stroke-linejoin="round"/>'
    if kind == "castle":
        x, y, s = cx - r, cy - r, r * 2
        d = (f"M{x},{y + s} V{y + s * 0.25} H{x + s * 0.2} V{y} H{x + s * 0.4} V{y + s * 0.25} H{x + s * 0.6} V{y} H{x + s * 0.8} "
             f"V{y + s * 0.25} H{x + s} V{y + s} H{x + s * 0.62} V{y + s * 0.62} A{s * 0.12},{s * 0.12} 0 0 0 {x + s * 0.38},{y + s * 0.62} V{y + s} Z")
        return f'<path d="{d}" fill="{fill}" stroke="{stroke}" stroke-width="{sw}" stroke-linejoin="round"/>'
    raise ValueError(kind)


def room():
    shelves = "".join(
        f'<rect x="{x}" y="{y}" width="{w}" height="34" fill="url(#wood)" stroke="{INK}" stroke-width="6"/>'
        for x, y, w in [(140, 520, 900), (2860, 460, 840)])
    cables = "".join(
        f'<path d="M{x},0 C{x + 40},{300 + k * 40} {x - 60},{520 + k * 30} {x + 20},{760 + k * 20}" fill="none" stroke="{INK}" stroke-width="{10 + k * 2}" stroke-opacity="0.7"/>'
        for k, x in enumerate([1500, 1580, 2260, 2340]))
    planks = "".join(f'<path d="M0,{1760 + k * 70} H3840" stroke="{INK}" stroke-opacity="0.35" stroke-width="5"/>' for k in range(6))
    boards = "".join(f'<path d="M{x},1730 L{x - 260 + k * 40},2160" stroke="{INK}" stroke-opacity="0.25" stroke-width="5"/>' for k, x in enumerate(range(200, 3840, 420)))
    body = f"""
  <g id="wall">
    <rect width="3840" height="1740" fill="{NAVY}"/>
    <rect width="3840" height="1740" fill="url(#plaster)"/>
    <rect y="0" width="3840" height="1740" fill="url(#wallShade)"/>
    <path d="M0,1100 H3840" stroke="#2b3246" stroke-width="26"/>
    <rect y="1110" width="3840" height="630" fill="#171c29" opacity="0.7"/>
    <g id="wallpaper-stripes" stroke="#252c3f" stroke-width="14">{''.join(f'<path d="M{x},0 V1090"/>' for x in range(60, 3840, 160))}</g>
  </g>
  <g id="window">
    <rect x="1640" y="170" width="560" height="520" rx="10" fill="#0b0f18" stroke="{INK}" stroke-width="18"/>
    <rect x="1670" y="200" width="500" height="460" fill="url(#night)"/>
    <circle cx="2050" cy="290" r="46" fill="{PAPER}" opacity="0.85"/>
    <path d="M1920,200 V660 M1670,430 H2170" stroke="{INK}" stroke-width="16"/>
    <path d="M1620,700 H2220" stroke="url(#wood)" stroke-width="40"/>
  </g>
  {cables}
  <g id="shelves">{shelves}</g>
  <g id="floor">
    <rect y="1740" width="3840" height="420" fill="url(#woodDark)"/>
    <rect y="1740" width="3840" height="420" fill="url(#grain)"/>
    {planks}{boards}
    <rect y="1722" width="3840" height="30" fill="#2b3246"/>
    <ellipse cx="1920" cy="1980" rx="1500" ry="150" fill="#000" opacity="0.25" filter="url(#soft)"/>
  </g>
  <g id="rug"><ellipse cx="1920" cy="1960" rx="980" ry="130" fill="{BRICK}" opacity="0.55"/><ellipse cx="1920" cy="1960" rx="880" ry="100" fill="none" stroke="{BUFF}" stroke-width="10" opacity="0.6"/></g>
  <rect width="3840" height="2160" fill="url(#vignette)"/>"""
    defs = f"""
    <linearGradient id="wallShade" x1="0" y1="0" x2="0" y2="1"><stop offset="0" stop-color="#000" stop-opacity="0.35"/><stop offset="0.6" stop-color="#000" stop-opacity="0"/></linearGradient>
    <linearGradient id="night" x1="0" y1="0" x2="0" y2="1"><stop offset="0" stop-color="#121a2c"/><stop offset="1" stop-color="#2b3a55"/></linearGradient>
    <radialGradient id="vignette" cx="0.5" cy="0.5" r="0.75"><stop offset="0.6" stop-color="#000" stop-opacity="0"/><stop offset="1" stop-color="#000" stop-opacity="0.55"/></radialGradient>"""
    svg("room", 3840, 2160, "The radio room: wallpaper, a night window, cables, shelves and a worn floor", body, defs)


def tv():
    body = f"""
  <ellipse cx="600" cy="1010" rx="520" ry="40" fill="#000" opacity="0.4" filter="url(#soft)"/>
  <rect x="170" y="930" width="60" height="80" fill="url(#woodDark)" stroke="{INK}" stroke-width="8"/>
  <rect x="970" y="930" width="60" height="80" fill="url(#woodDark)" stroke="{INK}" stroke-width="8"/>
  <rect x="40" y="40" width="1120" height="900" rx="60" fill="url(#wood)" stroke="{INK}" stroke-width="16"/>
  <rect x="40" y="40" width="1120" height="900" rx="60" fill="url(#grain)"/>
  <rect x="90" y="90" width="860" height="800" rx="70" fill="#151922" stroke="{INK}" stroke-width="12"/>
  <rect x="110" y="110" width="820" height="760" rx="60" fill="none" stroke="#3a4256" stroke-width="6"/>
  <rect x="975" y="110" width="150" height="760" rx="20" fill="url(#woodDark)" stroke="{INK}" stroke-width="8"/>
  <circle cx="1050" cy="230" r="52" fill="url(#metal)" stroke="{INK}" stroke-width="8"/><path d="M1050,230 L1080,195" stroke="{INK}" stroke-width="10"/>
  <circle cx="1050" cy="380" r="52" fill="url(#metal)" stroke="{INK}" stroke-width="8"/><path d="M1050,380 L1015,350" stroke="{INK}" stroke-width="10"/>
  <g stroke="{INK}" stroke-width="8">{''.join(f'<path d="M1000,{y} H1100"/>' for y in range(520, 840, 40))}</g>
  <circle cx="1050" cy="480" r="12" fill="{BRICK}"/>"""
    svg("tv", 1200, 1020, "The television set: a wooden cabinet, a dark rounded screen, two knobs and a speaker grille", body)


def screen_pictures():
    w, h = 820, 760
    # Static: noise and a bright scan band.
    svg("channel-static", w, h, "Static on the screen",
        f'<rect width="{w}" height="{h}" rx="60" fill="url(#noise)"/><rect y="300" width="{w}" height="60" fill="#fff" opacity="0.25"/>'
        f'<rect width="{w}" height="{h}" rx="60" fill="url(#glassShine)"/>')

    # The farm hour: six animals in a row, numbered with pips under each, on a studio set.
    order = ["horse", "cat", "rooster", "sheep", "cat", "horse"]
    cells = ""
    for k, animal in enumerate(order):
        x = 52 + k * 120
        cells += f'<g transform="translate({x},315)">{animal_icon(animal, 116)}</g>'
        cells += "".join(f'<circle cx="{x + 58 - k * 9 + j * 18}" cy="470" r="8" fill="{INK}"/>' for j in range(k + 1))
    studio = (f'<rect width="{w}" height="{h}" rx="60" fill="url(#studio)"/>'
            f'<rect x="0" y="520" width="{w}" height="240" fill="#4f7a3a"/>'
            f'<path d="M0,520 C200,480 600,560 {w},500 V540 H0 Z" fill="#5e8c45"/>'
            f'<rect x="40" y="60" width="{w - 80}" height="90" rx="20" fill="{INK}" opacity="0.55"/>'
            f'<g transform="translate(70,80)">{shape("circle", 25, 25, 22, BRICK, INK, 5)}</g>'
            f'<path d="M140,105 H{w - 80}" stroke="{PAPER}" stroke-width="10" stroke-dasharray="40 18" opacity="0.8"/>'
            f'<rect x="40" y="290" width="{w - 80}" height="210" rx="24" fill="{PAPER}" opacity="0.22"/>'
            f'<rect width="{w}" height="{h}" rx="60" fill="url(#glassShine)"/>')
    farm = (f'<rect width="{w}" height="{h}" rx="60" fill="url(#studio)"/>'
            f'<rect x="0" y="520" width="{w}" height="240" fill="#4f7a3a"/>'
            f'<path d="M0,520 C200,480 600,560 {w},500 V540 H0 Z" fill="#5e8c45"/>'
            f'<rect x="40" y="60" width="{w - 80}" height="90" rx="20" fill="{INK}" opacity="0.55"/>'
            f'<g transform="translate(70,80)">{shape("circle", 25, 25, 22, BRICK, INK, 5)}</g>'
            f'<path d="M140,105 H{w - 80}" stroke="{PAPER}" stroke-width="10" stroke-dasharray="40 18" opacity="0.8"/>'
            f'<rect x="40" y="300" width="{w - 80}" height="200" rx="24" fill="{PAPER}" opacity="0.15"/>'
            f'{cells}'
            f'<rect width="{w}" height="{h}" rx="60" fill="url(#glassShine)"/>')
    defs = f'<linearGradient id="studio" x1="0" y1="0" x2="0" y2="1"><stop offset="0" stop-color="#6fa5c9"/><stop offset="1" stop-color="#d9ecf5"/></linearGradient>'
    svg("channel-zarn", w, h, "The farm hour on channel 322: the studio, where the set shows six animals in a row", studio, defs)
    svg("channel-zarn-distorted", w, h, "The farm hour through a badly set antenna",
        f'<g filter="url(#wobble)">{farm}</g><rect width="{w}" height="{h}" rx="60" fill="url(#noise)" opacity="0.55"/>', defs)

    trophies = (f'<rect width="{w}" height="{h}" rx="60" fill="url(#gold)"/>'
                f'<ellipse cx="410" cy="640" rx="300" ry="60" fill="{INK}" opacity="0.35"/>'
                f'<path d="M300,250 H520 V330 C520,430 460,470 410,480 C360,470 300,430 300,330 Z" fill="#f2c75a" stroke="{INK}" stroke-width="10"/>'
                f'<path d="M300,280 C230,280 230,380 310,390 M520,280 C590,280 590,380 510,390" fill="none" stroke="{INK}" stroke-width="12"/>'
                f'<rect x="385" y="480" width="50" height="70" fill="#e6bf3a" stroke="{INK}" stroke-width="8"/>'
                f'<rect x="320" y="550" width="180" height="60" rx="10" fill="#6e5a4b" stroke="{INK}" stroke-width="8"/>'
                + "".join(f'<path d="M{120 + k * 90},{120 + (k % 3) * 30} l14,28 30,4 -22,20 6,30 -28,-14 -28,14 6,-30 -22,-20 30,-4 z" fill="#fff6c9" opacity="0.8"/>' for k in range(7))
                + f'<rect width="{w}" height="{h}" rx="60" fill="url(#glassShine)"/>')
    defs2 = '<radialGradient id="gold" cx="0.5" cy="0.4" r="0.8"><stop offset="0" stop-color="#7a3a2a"/><stop offset="1" stop-color="#2a1410"/></radialGradient>'
    svg("channel-trophies", w, h, "Trophies Tonight: a gold cup under studio stars", trophies, defs2)
    svg("channel-trophies-distorted", w, h, "Trophies Tonight through a badly set antenna",
        f'<g filter="url(#wobble)">{trophies}</g><rect width="{w}" height="{h}" rx="60" fill="url(#noise)" opacity="0.5"/>', defs2)


def animal_icon(animal, s):
    """A sticker-like animal head in a 100-unit box."""
    k = s / 100
    if animal == "cat":
        return (f'<g transform="scale({k})"><path d="M18,40 L24,8 L42,28 H58 L76,8 L82,40 C90,80 70,96 50,96 C30,96 10,80 18,40 Z" fill="#ee8a3c" stroke="{INK}" stroke-width="5"/>'
                f'<circle cx="38" cy="55" r="6" fill="{INK}"/><circle cx="62" cy="55" r="6" fill="{INK}"/><path d="M44,70 L50,76 L56,70" fill="none" stroke="{INK}" stroke-width="4"/>'
                f'<path d="M10,66 H34 M10,76 H34 M66,66 H90 M66,76 H90" stroke="{INK}" stroke-width="3"/></g>')
    if animal == "horse":
        return (f'<g transform="scale({k})"><path d="M30,96 C22,70 24,40 40,20 L44,4 L52,18 C70,22 86,40 88,62 C90,74 80,80 72,74 L60,64 C58,78 56,90 58,96 Z" fill="#8b5a3c" stroke="{INK}" stroke-width="5"/>'
                f'<path d="M40,20 C30,30 26,50 30,70" fill="none" stroke="{INK}" stroke-width="8"/><circle cx="62" cy="40" r="5" fill="{INK}"/><circle cx="80" cy="66" r="3" fill="{INK}"/></g>')
    if animal == "sheep":
        puffs = "".join(f'<circle cx="{50 + 34 * math.cos(a * math.pi / 4):.0f}" cy="{52 + 30 * math.sin(a * math.pi / 4):.0f}" r="18" fill="#fafafa" stroke="{INK}" stroke-width="4"/>' for a in range(8))
        return (f'<g transform="scale({k})">{puffs}<circle cx="50" cy="52" r="30" fill="#fafafa"/>'
                f'<ellipse cx="50" cy="58" rx="18" ry="22" fill="#3b3b3b" stroke="{INK}" stroke-width="4"/><circle cx="43" cy="54" r="4" fill="#fff"/><circle cx="57" cy="54" r="4" fill="#fff"/></g>')
    if animal == "rooster":
        return (f'<g transform="scale({k})"><path d="M30,34 C26,20 36,8 44,16 C46,4 60,4 60,16 C68,8 80,18 72,30 Z" fill="{BRICK}" stroke="{INK}" stroke-width="4"/>'
                f'<path d="M26,96 C20,60 34,30 56,30 C74,30 80,48 76,60 L92,64 L76,72 C76,86 70,96 60,96 Z" fill="#f4e3b5" stroke="{INK}" stroke-width="5"/>'
                f'<path d="M76,60 L96,66 L76,70 Z" fill="{SPARK}" stroke="{INK}" stroke-width="3"/><circle cx="62" cy="48" r="5" fill="{INK}"/>'
                f'<path d="M70,74 C72,86 64,88 62,80" fill="{BRICK}" stroke="{INK}" stroke-width="3"/></g>')
    raise ValueError(animal)


def antenna():
    svg("antenna-base", 360, 200, "The antenna's foot, a round metal dome",
        f'<ellipse cx="180" cy="170" rx="170" ry="26" fill="#000" opacity="0.35"/>'
        f'<path d="M30,170 C40,40 320,40 330,170 Z" fill="url(#metal)" stroke="{INK}" stroke-width="10"/>'
        f'<circle cx="180" cy="70" r="22" fill="{INK}"/>')
    for size, length in (("long", 300), ("short", 140)):
        svg(f"rod-{size}", 60, length, f"A {size} piece of an antenna rod",
            f'<rect x="14" y="4" width="32" height="{length - 8}" rx="14" fill="url(#metal)" stroke="{INK}" stroke-width="7"/>'
            f'<path d="M22,16 V{length - 18}" stroke="#fff" stroke-opacity="0.5" stroke-width="5"/>')
    svg("rod-tip-triangle", 120, 120, "The triangle tip of the left rod", shape("triangle", 60, 62, 48, SPARK))
    svg("rod-tip-circle", 120, 120, "The circle tip of the right rod", shape("circle", 60, 60, 44, COBALT))


def remote():
    keys = ""
    for i, d in enumerate([1, 2, 3, 4, 5, 6, 7, 8, 9, 0]):
        col, row = (i % 3, i // 3) if d != 0 else (1, 3)
        keys += f'<rect x="{60 + col * 130}" y="{330 + row * 130}" width="110" height="100" rx="26" fill="#2b3246" stroke="{INK}" stroke-width="6"/>'
    body = f"""
  <ellipse cx="250" cy="1000" rx="230" ry="30" fill="#000" opacity="0.4" filter="url(#soft)"/>
  <rect x="20" y="20" width="460" height="960" rx="90" fill="#3a4256" stroke="{INK}" stroke-width="14"/>
  <rect x="40" y="40" width="420" height="920" rx="76" fill="url(#glassShine)"/>
  <circle cx="250" cy="170" r="80" fill="{BRICK}" stroke="{INK}" stroke-width="10"/>
  <path d="M250,115 V175 M212,135 A60,60 0 1 0 288,135" fill="none" stroke="{PAPER}" stroke-width="14" stroke-linecap="round"/>
  {keys}
  <rect x="160" y="880" width="180" height="26" rx="13" fill="{INK}"/>"""
    svg("remote", 500, 1020, "The remote control: a red power key and ten digit keys", body)
    svg("remote-key", 110, 100, "A remote key", f'<rect x="3" y="3" width="104" height="94" rx="26" fill="#2b3246" stroke="{INK}" stroke-width="6"/>')


def guide():
    # Ruled programme sheet; the antenna diagram at the foot, shapes and bars only.
    rows = "".join(f'<path d="M70,{260 + k * 110} H830" stroke="{FOG}" stroke-width="4"/>' for k in range(5))

    def rod(x, tip, pattern):
        out, y = "", 1120
        for piece in pattern:
            length = 150 if piece == "L" else 70
            out += f'<rect x="{x - 14}" y="{y - length}" width="28" height="{length - 10}" rx="12" fill="url(#metal)" stroke="{INK}" stroke-width="5"/>'
            y -= length
        out += shape(tip, x, y - 30, 28, SPARK if tip == "triangle" else COBALT, INK, 5)
        return out

    body = f"""
  <rect x="20" y="30" width="860" height="1340" rx="12" fill="#000" opacity="0.35" filter="url(#soft)"/>
  <rect x="10" y="10" width="860" height="1340" rx="12" fill="url(#paperShade)" stroke="{INK}" stroke-width="8"/>
  <rect x="10" y="10" width="860" height="150" rx="12" fill="#8e3328"/>
  {rows}
  <ellipse cx="170" cy="310" rx="110" ry="58" fill="none" stroke="{BRICK}" stroke-width="8" transform="rotate(-4 170 310)"/>
  <path d="M70,800 H830" stroke="{INK}" stroke-width="6" stroke-dasharray="20 14"/>
  <ellipse cx="300" cy="1240" rx="110" ry="22" fill="url(#metal)" stroke="{INK}" stroke-width="5"/>
  <ellipse cx="600" cy="1240" rx="110" ry="22" fill="url(#metal)" stroke="{INK}" stroke-width="5"/>"""
    svg("guide", 880, 1360, "The programme guide: listings, one circled, and a drawing of how the antenna should stand", body)


def toy():
    body = f"""
  <ellipse cx="600" cy="800" rx="560" ry="50" fill="#000" opacity="0.4" filter="url(#soft)"/>
  <path d="M60,260 C60,120 160,60 300,60 H900 C1040,60 1140,120 1140,260 V640 C1140,740 1060,790 960,790 H240 C140,790 60,740 60,640 Z" fill="#e7c347" stroke="{INK}" stroke-width="16"/>
  <path d="M100,280 C100,160 180,110 300,110 H900 C1020,110 1100,160 1100,280 V330 H100 Z" fill="#fff" opacity="0.18"/>
  <rect x="130" y="380" width="940" height="340" rx="60" fill="{SLATE}" stroke="{INK}" stroke-width="10"/>
  <circle cx="240" cy="220" r="70" fill="{BRICK}" stroke="{INK}" stroke-width="10"/>
  <g fill="{INK}">{''.join(f'<circle cx="{420 + k * 60}" cy="{200 + (k % 2) * 40}" r="14"/>' for k in range(10))}</g>
  <rect x="880" y="150" width="200" height="140" rx="30" fill="#2b3246" stroke="{INK}" stroke-width="8"/>"""
    svg("toy", 1200, 840, "The animal sound toy: a yellow box with a speaker, a tune key and four big keys", body)
    for animal in ["cat", "horse", "sheep", "rooster"]:
        svg("toy-key-" + animal, 220, 220, f"The toy's {animal} key",
            f'<circle cx="110" cy="118" r="100" fill="{INK}" opacity="0.5"/><circle cx="110" cy="108" r="100" fill="{PAPER}" stroke="{INK}" stroke-width="10"/>'
            f'<g transform="translate(45,45)">{animal_icon(animal, 130)}</g>')
    svg("toy-tune", 140, 140, "The toy's tune key: a note",
        f'<circle cx="70" cy="70" r="64" fill="{BRICK}" stroke="{INK}" stroke-width="8"/><path d="M58,98 V40 L92,32 V86" fill="none" stroke="{PAPER}" stroke-width="10"/>'
        f'<ellipse cx="50" cy="98" rx="14" ry="11" fill="{PAPER}"/><ellipse cx="84" cy="88" rx="14" ry="11" fill="{PAPER}"/>')
    svg("lamp-off", 80, 80, "A progress lamp, off", f'<circle cx="40" cy="40" r="30" fill="#3a3020" stroke="{INK}" stroke-width="7"/>')
    svg("lamp-on", 80, 80, "A progress lamp, lit", f'<circle cx="40" cy="40" r="40" fill="url(#lampGlow)"/><circle cx="40" cy="40" r="26" fill="#ffd86b" stroke="{INK}" stroke-width="6"/>')
    svg("receiver", 900, 320, "A little speaker box on the shelf that repeats the toy, with a row of lamps",
        f'<rect x="10" y="20" width="880" height="290" rx="40" fill="url(#wood)" stroke="{INK}" stroke-width="12"/>'
        f'<rect x="40" y="50" width="260" height="230" rx="30" fill="#2b3246" stroke="{INK}" stroke-width="8"/>'
        + "".join(f'<path d="M70,{90 + k * 36} H270" stroke="{INK}" stroke-width="10"/>' for k in range(5))
        + f'<rect x="320" y="120" width="540" height="100" rx="30" fill="{INK}"/>')


def note():
    order = ["triangle", "castle", "circle", "square"]
    marks = "".join(
        shape(s, 120 + k * 150, 300, 52, PAPER, INK, 8) + f'<path d="M{170 + k * 150},300 l34,0 m-14,-12 l14,12 -14,12" stroke="{INK}" stroke-width="6" fill="none"/>' * (k < 3)
        for k, s in enumerate(order))
    body = f"""
  <path d="M20,40 L680,20 L700,500 L30,520 Z" fill="#000" opacity="0.35" filter="url(#soft)"/>
  <path d="M10,30 L670,10 L690,490 L20,510 Z" fill="url(#paperShade)" stroke="{INK}" stroke-width="8"/>
  <path d="M40,120 H650" stroke="{SLATE}" stroke-width="4"/>
  <circle cx="600" cy="90" r="26" fill="{BRICK}" opacity="0.6"/>
  <g transform="translate(340,110) scale(0.5)">{shape("circle", 0, 0, 60, "none", INK, 10)}<path d="M-30,-20 L30,20 M-30,20 L30,-20" stroke="{INK}" stroke-width="10"/></g>
  <path d="M60,440 C200,420 420,450 640,420" stroke="{INK}" stroke-width="5" fill="none" stroke-dasharray="8 14"/>"""
    svg("note", 700, 520, "The note hidden in the toy, on which the game lays four inked shapes", body)


def marks():
    for kind in ["circle", "square", "triangle", "castle"]:
        svg("mark-" + kind, 140, 140, f"A {kind} drawn in ink", shape(kind, 70, 72, 52, PAPER, INK, 9))
    svg("mark-arrow", 80, 60, "An inked arrow", f'<path d="M6,30 H66 M48,12 L68,30 L48,48" stroke="{INK}" stroke-width="8" fill="none" stroke-linecap="round"/>')


def flashlight():
    body = f"""
  <ellipse cx="520" cy="440" rx="470" ry="40" fill="#000" opacity="0.4" filter="url(#soft)"/>
  <rect x="60" y="150" width="640" height="240" rx="60" fill="#2b3246" stroke="{INK}" stroke-width="14"/>
  <rect x="80" y="170" width="600" height="60" rx="30" fill="#fff" opacity="0.12"/>
  <path d="M700,120 L960,50 V490 L700,420 Z" fill="url(#metal)" stroke="{INK}" stroke-width="14" stroke-linejoin="round"/>
  <ellipse cx="960" cy="270" rx="46" ry="220" fill="#d9dde4" stroke="{INK}" stroke-width="12"/>
  <g stroke="{INK}" stroke-width="8">{''.join(f'<path d="M{130 + k * 50},160 V380"/>' for k in range(3))}</g>"""
    svg("flashlight", 1020, 500, "A heavy flashlight with a metal head and four shape keys on its grip", body)
    svg("flashlight-beam", 1400, 700, "The flashlight's beam",
        '<path d="M0,270 L1400,0 V700 L0,430 Z" fill="url(#beam)"/>',
        f'<linearGradient id="beam" x1="0" y1="0" x2="1" y2="0"><stop offset="0" stop-color="#fff3c4" stop-opacity="0.85"/><stop offset="1" stop-color="#fff3c4" stop-opacity="0"/></linearGradient>')
    for kind in ["circle", "square", "triangle", "castle"]:
        svg("shape-key-" + kind, 160, 160, f"The flashlight's {kind} key",
            f'<rect x="6" y="12" width="148" height="142" rx="30" fill="{INK}" opacity="0.5"/><rect x="6" y="6" width="148" height="142" rx="30" fill="#3a4256" stroke="{INK}" stroke-width="8"/>'
            + shape(kind, 80, 78, 44, PAPER, INK, 6))


def bench():
    body = f"""
  <ellipse cx="1500" cy="860" rx="1450" ry="50" fill="#000" opacity="0.4" filter="url(#soft)"/>
  <rect x="40" y="520" width="2920" height="110" rx="14" fill="url(#wood)" stroke="{INK}" stroke-width="14"/>
  <rect x="40" y="520" width="2920" height="110" fill="url(#grain)"/>
  <rect x="120" y="630" width="80" height="240" fill="url(#woodDark)" stroke="{INK}" stroke-width="10"/>
  <rect x="2800" y="630" width="80" height="240" fill="url(#woodDark)" stroke="{INK}" stroke-width="10"/>
  <path d="M1300,40 V420 M1700,40 V420" stroke="url(#metal)" stroke-width="24"/>
  <rect x="1200" y="20" width="600" height="40" rx="14" fill="url(#metal)" stroke="{INK}" stroke-width="8"/>"""
    svg("bench", 3000, 900, "The chemistry bench: a long wooden top on sturdy legs, a metal stand above", body)
    svg("beaker", 200, 300, "A beaker of liquid with a paper label",
        f'<path d="M30,20 H170 V40 H160 V260 C160,280 145,290 125,290 H75 C55,290 40,280 40,260 V40 H30 Z" fill="#dfe7ef" fill-opacity="0.45" stroke="{INK}" stroke-width="8"/>'
        f'<path d="M44,150 H156 V260 C156,276 145,286 125,286 H75 C55,286 44,276 44,260 Z" fill="{MOSS}" fill-opacity="0.75"/>'
        f'<rect x="55" y="70" width="90" height="70" rx="8" fill="{PAPER}" stroke="{INK}" stroke-width="5"/>'
        f'<path d="M60,50 V250" stroke="#fff" stroke-opacity="0.5" stroke-width="10" stroke-linecap="round"/>')
    svg("vessel", 600, 640, "The round mixing flask",
        f'<ellipse cx="300" cy="610" rx="240" ry="24" fill="#000" opacity="0.4"/>'
        f'<path d="M230,20 H370 V220 C500,260 560,360 560,440 C560,560 440,600 300,600 C160,600 40,560 40,440 C40,360 100,260 230,220 Z" fill="#dfe7ef" fill-opacity="0.25" stroke="{INK}" stroke-width="12"/>'
        f'<path d="M110,360 C90,420 100,500 160,540" stroke="#fff" stroke-opacity="0.5" stroke-width="18" fill="none" stroke-linecap="round"/>')
    svg("vessel-liquid", 600, 640, "The liquid in the flask (tinted by the game)",
        f'<path d="M62,400 C80,360 520,360 538,400 C560,560 440,590 300,590 C160,590 40,560 62,400 Z" fill="#ffffff"/>'
        f'<path d="M62,400 C80,360 520,360 538,400" fill="none" stroke="#fff" stroke-opacity="0.8" stroke-width="10"/>')
    svg("bubble", 40, 40, "A bubble", f'<circle cx="20" cy="20" r="16" fill="#ffffff" fill-opacity="0.4" stroke="#ffffff" stroke-width="3"/>')
    svg("reset-mark", 120, 120, "Empty the flask: a curved arrow",
        f'<circle cx="60" cy="60" r="54" fill="{INK}" opacity="0.6"/><path d="M88,60 A28,28 0 1 1 60,32" fill="none" stroke="{PAPER}" stroke-width="10"/><path d="M52,18 L70,32 L52,46 Z" fill="{PAPER}"/>')
    # The patterns: the colour's shape and as many pips as the lock's place.
    for place, colour in enumerate(CLUE_SHAPES, start=1):
        pips = "".join(f'<circle cx="{150 - (place - 1) * 22 + j * 44}" cy="250" r="15" fill="{PAPER}" stroke="{INK}" stroke-width="5"/>' for j in range(place))
        svg(f"pattern-{place}-{CLUE_SHAPES[colour]}", 300, 300, f"The flask's picture for place {place}: a {CLUE_SHAPES[colour]} and {place} pips",
            f'<circle cx="150" cy="150" r="140" fill="{INK}" opacity="0.55"/>' + shape(CLUE_SHAPES[colour], 150, 130, 80, colour, PAPER, 10) + pips)


ELEMENTS = [
    (1, "H", 1, 1), (2, "He", 18, 1), (3, "Li", 1, 2), (4, "Be", 2, 2), (5, "B", 13, 2), (6, "C", 14, 2), (7, "N", 15, 2), (8, "O", 16, 2), (9, "F", 17, 2), (10, "Ne", 18, 2),
    (11, "Na", 1, 3), (12, "Mg", 2, 3), (13, "Al", 13, 3), (14, "Si", 14, 3), (15, "P", 15, 3), (16, "S", 16, 3), (17, "Cl", 17, 3), (18, "Ar", 18, 3),
]
for n, sym in enumerate("K Ca Sc Ti V Cr Mn Fe Co Ni Cu Zn Ga Ge As Se Br Kr".split(), start=19):
    ELEMENTS.append((n, sym, n - 18, 4))
for n, sym in enumerate("Rb Sr Y Zr Nb Mo Tc Ru Rh Pd Ag Cd In Sn Sb Te I Xe".split(), start=37):
    ELEMENTS.append((n, sym, n - 36, 5))
for n, sym in [(55, "Cs"), (56, "Ba")]:
    ELEMENTS.append((n, sym, n - 54, 6))
for n, sym in enumerate("Hf Ta W Re Os Ir Pt Au Hg Tl Pb Bi Po At Rn".split(), start=72):
    ELEMENTS.append((n, sym, n - 68, 6))
for n, sym in [(87, "Fr"), (88, "Ra")]:
    ELEMENTS.append((n, sym, n - 86, 7))


def table(name, cell, title, with_text):
    w, h = 18 * cell + 40, 7 * cell + 40
    # Group colours of the room's own, never a detective's (teal and ochre are Riru's and VavAzu's).
    groups = {1: SLATE, 2: SLATE, 13: BUFF, 14: BUFF, 15: BUFF, 16: BUFF, 17: BRICK, 18: BRICK}
    cells = ""
    for n, sym, col, row in ELEMENTS:
        x, y = 20 + (col - 1) * cell, 20 + (row - 1) * cell
        fill = groups.get(col, FOG)
        cells += f'<rect x="{x + 2}" y="{y + 2}" width="{cell - 4}" height="{cell - 4}" rx="{cell * 0.06:.1f}" fill="{fill}" fill-opacity="0.55" stroke="{INK}" stroke-width="{max(1, cell / 40):.1f}"/>'
    svg(name, w, h, title, f'<rect width="{w}" height="{h}" rx="16" fill="url(#paperShade)" stroke="{INK}" stroke-width="{cell / 12:.1f}"/>{cells}')


def glass():
    svg("magnifier", 560, 760, "The magnifying glass: a nickel ring and a wooden handle",
        f'<rect x="245" y="470" width="70" height="280" rx="30" fill="url(#wood)" stroke="{INK}" stroke-width="12"/>'
        f'<circle cx="280" cy="260" r="250" fill="none" stroke="{INK}" stroke-width="44"/>'
        f'<circle cx="280" cy="260" r="250" fill="none" stroke="url(#metal)" stroke-width="26"/>'
        f'<path d="M150,150 A180,180 0 0 1 330,90" fill="none" stroke="#fff" stroke-opacity="0.6" stroke-width="18" stroke-linecap="round"/>')


def colour_lock():
    holes = "".join(f'<circle cx="{260 + k * 330 - 18 * k + j * 37 - 55}" cy="800" r="12" fill="{INK}"/>' for k in range(4) for j in range(k + 1))
    body = f"""
  <rect x="20" y="30" width="1500" height="1000" rx="40" fill="#000" opacity="0.35" filter="url(#soft)"/>
  <rect x="10" y="10" width="1500" height="1000" rx="40" fill="url(#metal)" stroke="{INK}" stroke-width="16"/>
  {''.join(f'<circle cx="{x}" cy="{y}" r="16" fill="{INK}" opacity="0.6"/>' for x in (60, 1460) for y in (60, 960))}
  {''.join(f'<rect x="{110 + k * 330}" y="120" width="300" height="640" rx="30" fill="#2b3246" stroke="{INK}" stroke-width="10"/>' for k in range(4))}
  {holes}"""
    svg("colour-lock", 1520, 1020, "The power box's colour lock: four slots, counted by holes under each", body)
    for colour, kind in CLUE_SHAPES.items():
        svg(f"colour-piece-{kind}", 200, 200, f"A {kind} colour piece",
            f'<rect x="10" y="16" width="180" height="178" rx="30" fill="{INK}" opacity="0.5"/>'
            f'<rect x="10" y="10" width="180" height="178" rx="30" fill="{colour}" stroke="{INK}" stroke-width="8"/>'
            + shape(kind, 100, 100, 50, PAPER, INK, 6))
    svg("piece-ring", 220, 220, "The ring around a chosen piece", f'<rect x="6" y="6" width="208" height="208" rx="36" fill="none" stroke="{PAPER}" stroke-width="12"/>')


def power_box():
    def box(on):
        screen = f'<rect x="170" y="180" width="460" height="200" rx="18" fill="{PHOSPHOR_DARK if on else "#11141c"}" stroke="{INK}" stroke-width="10"/>'
        glow = f'<rect x="170" y="180" width="460" height="200" rx="18" fill="{PHOSPHOR}" opacity="0.35" filter="url(#soft)"/>' if on else ""
        light = f'<circle cx="680" cy="120" r="30" fill="{"#ffd86b" if on else "#3a3020"}" stroke="{INK}" stroke-width="8"/>'
        return (f'<rect x="30" y="40" width="760" height="1040" rx="30" fill="#000" opacity="0.35" filter="url(#soft)"/>'
                f'<rect x="20" y="20" width="760" height="1040" rx="30" fill="#4e5a52" stroke="{INK}" stroke-width="16"/>'
                f'<rect x="20" y="20" width="760" height="1040" rx="30" fill="url(#glassShine)"/>'
                f'<path d="M60,900 L120,840 M680,900 L740,840" stroke="{BUFF}" stroke-width="14"/>'
                f'<polygon points="400,470 350,600 400,600 370,720 470,560 415,560 450,470" fill="{SPARK}" stroke="{INK}" stroke-width="8"/>'
                f'{screen}{glow}{light}<rect x="240" y="800" width="320" height="150" rx="20" fill="#2b3246" stroke="{INK}" stroke-width="10"/>')
    svg("power-box-off", 800, 1080, "The power box, dark: a lightning sign and a colour lock panel", box(False))
    svg("power-box-on", 800, 1080, "The power box, humming: its lamp and screen lit", box(True))
    svg("power-box-open", 800, 1080, "The power box standing open, morse stripes pinned inside",
        f'<rect x="20" y="20" width="760" height="1040" rx="30" fill="#1a1f1c" stroke="{INK}" stroke-width="16"/>'
        f'<path d="M20,20 L-200,90 V1000 L20,1060 Z" fill="#4e5a52" stroke="{INK}" stroke-width="12"/>'
        + "".join(f'<path d="M60,{120 + k * 110} H740" stroke="#2b3246" stroke-width="6"/>' for k in range(9)))
    svg("hatch", 900, 360, "A trapdoor in the floor with an iron ring",
        f'<path d="M80,40 H820 L880,320 H20 Z" fill="url(#woodDark)" stroke="{INK}" stroke-width="14"/>'
        + "".join(f'<path d="M{200 + k * 180},40 L{160 + k * 200},320" stroke="{INK}" stroke-width="6" opacity="0.5"/>' for k in range(4))
        + f'<circle cx="450" cy="190" r="50" fill="none" stroke="url(#metal)" stroke-width="16"/>')
    svg("hatch-open", 900, 360, "The trapdoor open on a stair going down",
        f'<path d="M80,40 H820 L880,320 H20 Z" fill="#05070c" stroke="{INK}" stroke-width="14"/>'
        + "".join(f'<path d="M{120 + k * 20},{110 + k * 50} H{780 - k * 20}" stroke="#2b3246" stroke-width="16"/>' for k in range(4))
        + f'<path d="M80,40 L140,-200 H760 L820,40 Z" fill="url(#woodDark)" stroke="{INK}" stroke-width="12" transform="translate(0,40) scale(1,0.2)"/>')


MORSE = {"B": "-...", "A": ".-", "S": "...", "E": ".", "M": "--", "N": "-.", "T": "-"}


def stripes():
    svg("stripe-folded", 640, 120, "A folded paper stripe",
        f'<rect x="8" y="14" width="624" height="100" rx="8" fill="#000" opacity="0.35"/><rect x="4" y="6" width="624" height="100" rx="8" fill="url(#paperShade)" stroke="{INK}" stroke-width="6"/>'
        f'<path d="M320,6 V106" stroke="{INK}" stroke-opacity="0.35" stroke-width="5"/>')
    for k, letter in enumerate("BASEMENT", start=1):
        x, marks = 120, ""
        for sign in MORSE[letter]:
            if sign == "-":
                marks += f'<rect x="{x}" y="42" width="110" height="30" rx="14" fill="{INK}"/>'
                x += 140
            else:
                marks += f'<circle cx="{x + 16}" cy="57" r="17" fill="{INK}"/>'
                x += 60
        pips = "".join(f'<circle cx="{30 + (j % 4) * 18}" cy="{40 + (j // 4) * 30}" r="7" fill="{BRICK}"/>' for j in range(k))
        svg(f"stripe-{k}", 640, 120, f"Paper stripe {k} of 8, one morse letter",
            f'<rect x="8" y="14" width="624" height="100" rx="8" fill="#000" opacity="0.35"/><rect x="4" y="6" width="624" height="100" rx="8" fill="url(#paperShade)" stroke="{INK}" stroke-width="6"/>{pips}{marks}')


def stone_closeup():
    rows = ""
    for k, (letter, code) in enumerate(sorted(MORSE.items())):
        x, y = 260, 180 + k * 110
        rows += f'<circle cx="{x - 80}" cy="{y}" r="38" fill="none" stroke="#2a2620" stroke-width="8"/>'
        cx = x
        for sign in code:
            if sign == "-":
                rows += f'<rect x="{cx}" y="{y - 14}" width="100" height="28" rx="12" fill="#2a2620"/>'
                cx += 130
            else:
                rows += f'<circle cx="{cx + 14}" cy="{y}" r="15" fill="#2a2620"/>'
                cx += 56
    body = f"""
  <path d="M80,120 C200,20 900,10 1060,110 C1180,190 1180,900 1040,980 C860,1080 200,1070 90,960 C-10,860 -20,220 80,120 Z" fill="url(#stone)" stroke="{INK}" stroke-width="14"/>
  <path d="M200,90 C400,60 700,60 900,100" stroke="#fff" stroke-opacity="0.15" stroke-width="30" fill="none"/>
  {rows}"""
    defs = '<radialGradient id="stone" cx="0.4" cy="0.3" r="0.9"><stop offset="0" stop-color="#9a9588"/><stop offset="1" stop-color="#4d4a43"/></radialGradient>'
    svg("stone-closeup", 1160, 1060, "The stone from the cell, turned over: a morse key scratched into it, one circle per letter", body, defs)


def radio_rack():
    dials = "".join(
        f'<circle cx="{x}" cy="{y}" r="{r}" fill="url(#metal)" stroke="{INK}" stroke-width="8"/><path d="M{x},{y} L{x + r * 0.6:.0f},{y - r * 0.7:.0f}" stroke="{INK}" stroke-width="9"/>'
        for x, y, r in [(170, 330, 54), (330, 330, 54), (640, 190, 70), (820, 190, 70)])
    marks = "".join(f'<path d="M{110 + k * 40},170 V{200 if k % 2 else 215}" stroke="{INK}" stroke-width="5"/>' for k in range(10))
    grille = "".join(f'<path d="M560,{330 + k * 34} H900" stroke="{INK}" stroke-width="10"/>' for k in range(6))
    body = f"""
  <ellipse cx="500" cy="700" rx="470" ry="30" fill="#000" opacity="0.4" filter="url(#soft)"/>
  <rect x="20" y="20" width="960" height="660" rx="24" fill="url(#woodDark)" stroke="{INK}" stroke-width="14"/>
  <rect x="20" y="20" width="960" height="660" rx="24" fill="url(#grain)"/>
  <rect x="60" y="60" width="420" height="360" rx="18" fill="url(#wood)" stroke="{INK}" stroke-width="10"/>
  <rect x="90" y="110" width="360" height="130" rx="10" fill="{PAPER}" stroke="{INK}" stroke-width="6"/>
  {marks}
  <rect x="262" y="104" width="10" height="142" fill="{BRICK}"/>
  <rect x="520" y="60" width="420" height="560" rx="18" fill="#2b3246" stroke="{INK}" stroke-width="10"/>
  {grille}
  <rect x="60" y="460" width="420" height="160" rx="18" fill="#3a2f22" stroke="{INK}" stroke-width="10"/>
  {''.join(f'<circle cx="{120 + k * 75}" cy="540" r="20" fill="{c}" stroke="{INK}" stroke-width="6"/>' for k, c in enumerate([BRICK, BUFF, SLATE, FOG, "#3a3020"]))}
  {dials}"""
    svg("radio-rack", 1000, 720, "A rack of old receivers: a tuning band with its red needle, dials, a speaker and lamps", body)


def close_frame():
    svg("frame", 400, 60, "A thin brass rule", f'<rect x="0" y="20" width="400" height="20" rx="10" fill="{BUFF}"/>')


def main():
    os.makedirs(OUT, exist_ok=True)
    room()
    tv()
    screen_pictures()
    antenna()
    remote()
    guide()
    toy()
    note()
    marks()
    flashlight()
    bench()
    table("table", 120, "The periodic table on the wall, too small to read from afar", with_text=False)
    table("table-magnified", 240, "The periodic table as the glass shows it (the game writes the numbers and symbols)", with_text=True)
    glass()
    colour_lock()
    power_box()
    stripes()
    stone_closeup()
    radio_rack()


if __name__ == "__main__":
    main()
