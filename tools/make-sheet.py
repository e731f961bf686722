#!/usr/bin/env python3
"""Draws the design sheet: every character in every pose and every recurring prop in every state.

Each drawing is written once, as a compact SVG under src/Brellin.Game/Assets/Art/Sheet/, and
every scene draws its people and props from these files (through the game's ArtSheet catalogue),
so a change here changes the character everywhere. Run it after changing a character:

    python3 tools/make-sheet.py

Figures share one frame (800 x 1600, feet on y = 1540, centred on x = 400), so every figure on
screen is drawn at the same scale when scenes give every figure the same box. Light falls from the
upper left (the window); shade lies on the right and under the feet.
"""
import math
import os
import sys

OUT = os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "src", "Brellin.Game", "Assets", "Art", "Sheet")

NAVY, INK, PAPER, OCHRE, TEAL, BRICK, FOG = "#1d2333", "#0f121b", "#efe6d2", "#c8963e", "#3f7f7a", "#b5473a", "#8a8f9c"
IRON, IRON_LIGHT, WOOD, WOOD_DARK = "#5d6270", "#9aa0ad", "#7a5230", "#4e3320"
LINE = 6  # the ink outline's width in sheet units

W, H, CX, FEET = 800, 1600, 400, 1540


def f(v):
    return f"{v:.0f}" if abs(v - round(v)) < 0.05 else f"{v:.1f}"


def pts(*p):
    return " ".join(f"{f(x)},{f(y)}" for x, y in p)


# ---------------------------------------------------------------- shared definitions
SHARED_DEFS = {
    # light from the upper left: lighter on the left of a shape, darker on its right
    "lit": '<linearGradient id="lit" x1="0" y1="0" x2="1" y2="0.3"><stop offset="0" stop-color="#fff" stop-opacity=".22"/>'
           '<stop offset=".45" stop-color="#fff" stop-opacity="0"/><stop offset=".62" stop-color="#000" stop-opacity="0"/>'
           '<stop offset="1" stop-color="#000" stop-opacity=".38"/></linearGradient>',
    "floorShade": '<radialGradient id="floorShade"><stop offset="0" stop-color="#000" stop-opacity=".55"/><stop offset="1" stop-color="#000" stop-opacity="0"/></radialGradient>',
    "weave": '<pattern id="weave" width="14" height="14" patternUnits="userSpaceOnUse" patternTransform="rotate(35)">'
             '<path d="M0,3H14M0,10H14" stroke="#000" stroke-opacity=".12" stroke-width="3"/></pattern>',
    "grain": '<pattern id="grain" width="120" height="36" patternUnits="userSpaceOnUse">'
             '<path d="M0,9C30,4 60,14 120,8M0,26C40,31 70,20 120,27" fill="none" stroke="#000" stroke-opacity=".22" stroke-width="3"/>'
             '<ellipse cx="84" cy="18" rx="9" ry="4" fill="none" stroke="#000" stroke-opacity=".2" stroke-width="2"/></pattern>',
    "brushed": '<pattern id="brushed" width="8" height="40" patternUnits="userSpaceOnUse">'
               '<path d="M2,0V40M6,0V22" stroke="#fff" stroke-opacity=".13" stroke-width="1.5"/></pattern>',
    # laid stone blocks, each with a lit top edge and a shaded foot
    "stone": '<pattern id="stone" width="240" height="120" patternUnits="userSpaceOnUse">'
             '<path d="M0,0H240V120H0Z" fill="#000" fill-opacity=".0"/>'
             '<path d="M0,2H240M0,62H240M120,2V60M0,62V120M240,62V120" stroke="#fff" stroke-opacity=".1" stroke-width="4"/>'
             '<path d="M0,58H240M0,118H240M118,2V58M238,62V118" stroke="#000" stroke-opacity=".35" stroke-width="5"/>'
             '<circle cx="60" cy="30" r="3" fill="#000" fill-opacity=".2"/><circle cx="180" cy="92" r="4" fill="#000" fill-opacity=".2"/></pattern>',
}


def defs(body, *extra):
    """Only the shared definitions this drawing uses, and its own."""
    used = [d for k, d in SHARED_DEFS.items() if f"url(#{k})" in body]
    return "<defs>" + "".join(used) + "".join(extra) + "</defs>" if used or extra else ""


def svg_at(path, title, w, h, body, extra_defs=()):
    text = (f'<svg xmlns="http://www.w3.org/2000/svg" viewBox="0 0 {w} {h}" width="{w}" height="{h}">'
            f"<title>{title}</title>{defs(body, *extra_defs)}{body}</svg>\n")
    with open(path, "w", encoding="utf-8") as fh:
        fh.write(text)
    return len(text)


def svg(name, title, w, h, body, extra_defs=()):
    return svg_at(os.path.join(OUT, name + ".svg"), title, w, h, body, extra_defs)


def shaded(d, fill, texture="weave", extra="", line=LINE):
    """A filled shape in ink outline with the sheet's light and a texture laid over it."""
    s = f'<path d="{d}" fill="{fill}" stroke="{INK}" stroke-width="{line}" stroke-linejoin="round"{extra}/>'
    s += f'<path d="{d}" fill="url(#lit)"/>'
    if texture:
        s += f'<path d="{d}" fill="url(#{texture})"/>'
    return s


def limb(path_pts, colour, width):
    """An arm or a leg: a thick stroke over a slightly thicker ink stroke, so it reads as outlined."""
    d = "M" + " L".join(f"{f(x)},{f(y)}" for x, y in path_pts)
    return (f'<path d="{d}" fill="none" stroke="{INK}" stroke-width="{width + 2 * LINE}" stroke-linecap="round" stroke-linejoin="round"/>'
            f'<path d="{d}" fill="none" stroke="{colour}" stroke-width="{width}" stroke-linecap="round" stroke-linejoin="round"/>'
            f'<path d="{d}" fill="none" stroke="#000" stroke-opacity=".18" stroke-width="{width * 0.35:.0f}" stroke-linecap="round" transform="translate({width * 0.3:.0f},0)"/>')


def hand(x, y, angle, kind, skin):
    """A hand at the end of a forearm pointing at `angle` degrees (0 = to the right, 90 = down)."""
    o = f'stroke="{INK}" stroke-width="{LINE - 1}" stroke-linejoin="round"'
    if kind == "point":
        g = (f'<rect x="8" y="-30" width="54" height="22" rx="11" fill="{skin}" {o}/>'
             f'<path d="M-26,-22C-20,-40 10,-40 22,-30C34,-20 34,22 14,30C-6,36 -28,26 -30,6Z" fill="{skin}" {o}/>'
             f'<path d="M-4,-6C6,-10 16,-6 18,2" fill="none" stroke="{INK}" stroke-width="3"/>')
    elif kind == "open":
        fingers = "".join(f'<rect x="18" y="{yy}" width="44" height="16" rx="8" fill="{skin}" {o} transform="rotate({r} 18 {yy + 8})"/>'
                          for yy, r in ((-34, -22), (-17, -7), (0, 6), (16, 20)))
        g = (fingers + f'<path d="M-24,-30C0,-40 26,-32 28,-2C30,26 6,38 -20,30C-34,12 -36,-16 -24,-30Z" fill="{skin}" {o}/>'
             f'<rect x="-8" y="-56" width="16" height="40" rx="8" fill="{skin}" {o} transform="rotate(-30 0 -20)"/>')
    elif kind == "cuffed":
        g = (f'<path d="M-20,-28C6,-36 34,-24 36,0C38,24 10,36 -14,30C-32,16 -34,-16 -20,-28Z" fill="{skin}" {o}/>'
             f'<rect x="-34" y="-34" width="26" height="68" rx="8" fill="{IRON}" {o}/>'
             f'<rect x="-30" y="-28" width="6" height="56" fill="#fff" fill-opacity=".25"/>')
    else:  # rest: a relaxed mitten with the thumb forward
        g = (f'<path d="M-22,-26C4,-36 38,-24 40,2C42,26 14,38 -12,32C-30,20 -34,-14 -22,-26Z" fill="{skin}" {o}/>'
             f'<path d="M0,-26C18,-40 30,-30 24,-16" fill="{skin}" {o}/>')
    return f'<g transform="translate({f(x)} {f(y)}) rotate({f(angle)})">{g}</g>'


def arm(shoulder, elbow, wrist, sleeve, skin, kind, width=62, cuff=None):
    ang = math.degrees(math.atan2(wrist[1] - elbow[1], wrist[0] - elbow[0]))
    # The hand sits a little past the wrist along the forearm.
    ux, uy = math.cos(math.radians(ang)), math.sin(math.radians(ang))
    hx, hy = wrist[0] + ux * 24, wrist[1] + uy * 24
    s = limb([shoulder, elbow, wrist], sleeve, width)
    if cuff:
        s += f'<path d="M{f(wrist[0] - ux * 20)},{f(wrist[1] - uy * 20)}L{f(wrist[0])},{f(wrist[1])}" stroke="{cuff}" stroke-width="{width + 4}" stroke-linecap="butt"/>'
    flip = 180 if kind == "rest" and ux < -0.2 else 0
    return s + hand(hx, hy, ang if not flip else ang, kind, skin)


# ---------------------------------------------------------------- faces
def face(cx, cy, mood, c):
    """Eyes, brows, nose and mouth for one expression, on a head centred on (cx, cy)."""
    ink = INK
    ex, ey = 40, cy + 2
    out = []
    brow = c.get("brow", ink)
    bw = c.get("browWidth", 9)
    if mood == "surprised":
        for sx in (-1, 1):
            out.append(f'<ellipse cx="{cx + sx * ex}" cy="{ey}" rx="17" ry="20" fill="#fff" stroke="{ink}" stroke-width="4"/>'
                       f'<circle cx="{cx + sx * ex}" cy="{ey + 2}" r="8" fill="{ink}"/>')
            out.append(f'<path d="M{cx + sx * 62},{ey - 42}Q{cx + sx * 40},{ey - 62} {cx + sx * 18},{ey - 44}" fill="none" stroke="{brow}" stroke-width="{bw}" stroke-linecap="round"/>')
        out.append(f'<ellipse cx="{cx}" cy="{cy + 74}" rx="15" ry="21" fill="#5a1f1a" stroke="{ink}" stroke-width="4"/>')
    elif mood == "relieved":
        for sx in (-1, 1):
            out.append(f'<path d="M{cx + sx * ex - 16},{ey + 2}Q{cx + sx * ex},{ey - 14} {cx + sx * ex + 16},{ey + 2}" fill="none" stroke="{ink}" stroke-width="6" stroke-linecap="round"/>')
            out.append(f'<path d="M{cx + sx * 60},{ey - 30}Q{cx + sx * 40},{ey - 40} {cx + sx * 20},{ey - 32}" fill="none" stroke="{brow}" stroke-width="{bw}" stroke-linecap="round"/>')
            out.append(f'<ellipse cx="{cx + sx * 58}" cy="{cy + 44}" rx="16" ry="9" fill="{BRICK}" fill-opacity=".35"/>')
        out.append(f'<path d="M{cx - 30},{cy + 62}Q{cx},{cy + 96} {cx + 30},{cy + 62}Z" fill="#5a1f1a" stroke="{ink}" stroke-width="4" stroke-linejoin="round"/>')
    else:
        for sx in (-1, 1):
            out.append(f'<ellipse cx="{cx + sx * ex}" cy="{ey}" rx="9" ry="11" fill="{ink}"/>'
                       f'<circle cx="{cx + sx * ex - 3}" cy="{ey - 4}" r="3" fill="#fff"/>')
        if mood == "worried":
            for sx in (-1, 1):
                out.append(f'<path d="M{cx + sx * 62},{ey - 22}L{cx + sx * 20},{ey - 36}" stroke="{brow}" stroke-width="{bw}" stroke-linecap="round"/>')
            out.append(f'<path d="M{cx - 22},{cy + 76}Q{cx - 10},{cy + 64} {cx},{cy + 72}Q{cx + 10},{cy + 80} {cx + 22},{cy + 68}" fill="none" stroke="{ink}" stroke-width="5" stroke-linecap="round"/>')
        elif mood == "stern":
            for sx in (-1, 1):
                out.append(f'<path d="M{cx + sx * 64},{ey - 36}L{cx + sx * 18},{ey - 20}" stroke="{brow}" stroke-width="{bw + 2}" stroke-linecap="round"/>')
            out.append(f'<path d="M{cx - 22},{cy + 72}H{cx + 22}" stroke="{ink}" stroke-width="6" stroke-linecap="round"/>')
        elif mood == "dry":  # one brow up, a flat mouth pulled to one side
            out.append(f'<path d="M{cx - 62},{ey - 26}L{cx - 20},{ey - 26}" stroke="{brow}" stroke-width="{bw}" stroke-linecap="round"/>')
            out.append(f'<path d="M{cx + 18},{ey - 34}Q{cx + 40},{ey - 50} {cx + 62},{ey - 36}" fill="none" stroke="{brow}" stroke-width="{bw}" stroke-linecap="round"/>')
            out.append(f'<path d="M{cx - 16},{cy + 72}Q{cx + 6},{cy + 74} {cx + 24},{cy + 66}" fill="none" stroke="{ink}" stroke-width="5" stroke-linecap="round"/>')
        elif mood == "determined":
            for sx in (-1, 1):
                out.append(f'<path d="M{cx + sx * 62},{ey - 34}L{cx + sx * 20},{ey - 26}" stroke="{brow}" stroke-width="{bw}" stroke-linecap="round"/>')
            out.append(f'<path d="M{cx - 26},{cy + 64}Q{cx},{cy + 86} {cx + 26},{cy + 64}Z" fill="#5a1f1a" stroke="{ink}" stroke-width="4" stroke-linejoin="round"/>')
        else:  # neutral: a small, calm smile
            for sx in (-1, 1):
                out.append(f'<path d="M{cx + sx * 60},{ey - 30}Q{cx + sx * 40},{ey - 38} {cx + sx * 20},{ey - 30}" fill="none" stroke="{brow}" stroke-width="{bw}" stroke-linecap="round"/>')
            out.append(f'<path d="M{cx - 20},{cy + 68}Q{cx},{cy + 80} {cx + 20},{cy + 68}" fill="none" stroke="{ink}" stroke-width="5" stroke-linecap="round"/>')
    nose = c.get("nose", "small")
    if nose == "round":
        out.insert(0, f'<ellipse cx="{cx + 4}" cy="{cy + 38}" rx="18" ry="15" fill="#000" fill-opacity=".12"/>')
    out.append(f'<path d="M{cx + 2},{cy + 18}Q{cx + 14},{cy + 40} {cx - 4},{cy + 44}" fill="none" stroke="#000" stroke-opacity=".35" stroke-width="4" stroke-linecap="round"/>')
    return "".join(out)


# ---------------------------------------------------------------- characters
CHARACTERS = {
    "riru": dict(
        title="Riru, the young detective: auburn bob, pencil behind the ear, navy jacket, her teal scarf",
        scale=0.93, skin="#ecc6a0", coat="#2b3246", sleeve="#2b3246", trousers="#181c28", shoes="#6b4a2a",
        shoulders=118, hem=960, coat_flare=30, hair="#a33d2f", style="bob", mood="neutral",
        poses=["standing", "pointing", "surprised", "relieved"]),
    "vavazu": dict(
        title="VavAzu, the veteran: fedora, grey moustache, his ochre trench coat",
        scale=1.0, skin="#d7a77c", coat=OCHRE, sleeve="#b98634", trousers="#2a2620", shoes="#3a2a1a",
        shoulders=138, hem=1230, coat_flare=70, hair="#9a9ba3", style="fedora", mood="neutral",
        poses=["standing", "pointing", "surprised", "relieved"]),
    "gustav": dict(
        title="Gustav, the old captive: bald, white tufts and beard, brown cardigan",
        scale=0.9, skin="#eccbb0", coat="#7a5634", sleeve="#6d4b2d", trousers="#4a4a50", shoes="#2a2420",
        shoulders=140, hem=1000, coat_flare=40, hair="#f1efe9", style="bald", mood="worried", nose="round",
        poses=["standing", "chained", "surprised", "relieved", "pointing"]),
    "christopher": dict(
        title="Christopher, the dry captive: round glasses, neat dark hair, grey waistcoat",
        scale=0.96, skin="#c48b5e", coat="#6f7482", sleeve=PAPER, trousers="#2c2f3a", shoes="#1a1a1f",
        shoulders=120, hem=930, coat_flare=10, hair="#1f1a18", style="parted", mood="dry",
        poses=["standing", "chained", "surprised", "relieved", "pointing"]),
    "villain": dict(
        title="The one behind it all: wide hat, collar up, brick scarf, face in shadow",
        scale=1.03, skin="#9c8f86", coat="#2a2d38", sleeve="#24262f", trousers="#15171e", shoes="#0f0f12",
        shoulders=140, hem=1330, coat_flare=90, hair="#15171e", style="wide-hat", mood="stern",
        poses=["standing", "pointing", "surprised"]),
    "officer": dict(
        title="The police officer: peaked cap, blue uniform, silver badge",
        scale=0.98, skin="#a8714a", coat="#3b5684", sleeve="#34507a", trousers="#232f48", shoes="#111",
        shoulders=134, hem=930, coat_flare=10, hair="#1a1410", style="cap", mood="neutral",
        poses=["standing", "pointing", "relieved"]),
    "officer-partner": dict(
        title="The second officer: peaked cap over a bun, blue uniform, silver badge",
        scale=0.94, skin="#efc9a6", coat="#3b5684", sleeve="#34507a", trousers="#232f48", shoes="#111",
        shoulders=118, hem=930, coat_flare=10, hair="#6e4a2a", style="cap-bun", mood="neutral",
        poses=["standing", "pointing", "relieved"]),
}

POSE_MOOD = {"pointing": "determined", "surprised": "surprised", "relieved": "relieved"}


def hair_back(c, hx, hy):
    st, col = c["style"], c["hair"]
    if st == "bob":
        return shaded(f"M{hx - 118},{hy + 70}C{hx - 132},{hy - 60} {hx - 80},{hy - 130} {hx},{hy - 132}C{hx + 80},{hy - 130} {hx + 132},{hy - 60} {hx + 118},{hy + 70}"
                      f"C{hx + 120},{hy + 104} {hx + 96},{hy + 118} {hx + 76},{hy + 104}L{hx - 76},{hy + 104}C{hx - 96},{hy + 118} {hx - 120},{hy + 104} {hx - 118},{hy + 70}Z", col, None)
    if st == "cap-bun":
        return f'<circle cx="{hx + 70}" cy="{hy - 70}" r="46" fill="{col}" stroke="{INK}" stroke-width="{LINE}"/>'
    return ""


def hair_front(c, hx, hy):
    st, col = c["style"], c["hair"]
    o = f'stroke="{INK}" stroke-width="{LINE}" stroke-linejoin="round"'
    if st == "bob":
        return (f'<path d="M{hx - 104},{hy - 14}C{hx - 100},{hy - 100} {hx - 40},{hy - 122} {hx + 10},{hy - 120}C{hx + 80},{hy - 116} {hx + 112},{hy - 70} {hx + 106},{hy + 2}'
                f'C{hx + 70},{hy - 50} {hx + 10},{hy - 62} {hx - 30},{hy - 50}C{hx - 60},{hy - 40} {hx - 88},{hy - 22} {hx - 104},{hy - 14}Z" fill="{col}" {o}/>'
                f'<path d="M{hx - 60},{hy - 96}C{hx - 20},{hy - 112} {hx + 30},{hy - 110} {hx + 60},{hy - 92}" fill="none" stroke="#fff" stroke-opacity=".25" stroke-width="8" stroke-linecap="round"/>'
                # the pencil behind her ear
                f'<path d="M{hx + 92},{hy - 40}L{hx + 160},{hy - 96}L{hx + 172},{hy - 82}L{hx + 104},{hy - 26}Z" fill="{PAPER}" {o}/>'
                f'<path d="M{hx + 160},{hy - 96}L{hx + 186},{hy - 112}L{hx + 172},{hy - 82}Z" fill="{INK}"/>')
    if st == "fedora":
        return (f'<path d="M{hx - 96},{hy - 40}C{hx - 104},{hy + 10} {hx - 100},{hy + 40} {hx - 96},{hy + 60}L{hx - 84},{hy + 60}L{hx - 80},{hy - 30}Z" fill="{col}" {o}/>'
                f'<path d="M{hx + 96},{hy - 40}C{hx + 104},{hy + 10} {hx + 100},{hy + 40} {hx + 96},{hy + 60}L{hx + 84},{hy + 60}L{hx + 80},{hy - 30}Z" fill="{col}" {o}/>'
                + shaded(f"M{hx - 88},{hy - 54}C{hx - 92},{hy - 150} {hx - 50},{hy - 176} {hx},{hy - 166}C{hx + 50},{hy - 176} {hx + 92},{hy - 150} {hx + 88},{hy - 54}Z", "#5b4630", "weave")
                + f'<path d="M{hx - 88},{hy - 84}C{hx - 30},{hy - 74} {hx + 30},{hy - 74} {hx + 88},{hy - 84}L{hx + 88},{hy - 56}L{hx - 88},{hy - 56}Z" fill="{INK}"/>'
                + shaded(f"M{hx - 170},{hy - 40}C{hx - 120},{hy - 70} {hx + 120},{hy - 70} {hx + 170},{hy - 40}C{hx + 120},{hy - 46} {hx - 120},{hy - 46} {hx - 170},{hy - 40}Z", "#4a3826", None)
                + f'<path d="M{hx - 12},{hy - 166}Q{hx},{hy - 140} {hx + 12},{hy - 166}" fill="none" stroke="{INK}" stroke-width="5"/>')
    if st == "bald":
        return (f'<path d="M{hx - 102},{hy + 10}C{hx - 130},{hy - 20} {hx - 120},{hy - 70} {hx - 88},{hy - 76}C{hx - 100},{hy - 40} {hx - 80},{hy - 10} {hx - 86},{hy + 22}Z" fill="{col}" {o}/>'
                f'<path d="M{hx + 102},{hy + 10}C{hx + 130},{hy - 20} {hx + 120},{hy - 70} {hx + 88},{hy - 76}C{hx + 100},{hy - 40} {hx + 80},{hy - 10} {hx + 86},{hy + 22}Z" fill="{col}" {o}/>'
                f'<path d="M{hx - 50},{hy - 92}C{hx - 20},{hy - 104} {hx + 20},{hy - 104} {hx + 40},{hy - 96}" fill="none" stroke="#fff" stroke-opacity=".45" stroke-width="10" stroke-linecap="round"/>'
                # the short white beard
                f'<path d="M{hx - 78},{hy + 50}C{hx - 70},{hy + 150} {hx - 20},{hy + 170} {hx},{hy + 170}C{hx + 20},{hy + 170} {hx + 70},{hy + 150} {hx + 78},{hy + 50}'
                f'C{hx + 50},{hy + 110} {hx - 50},{hy + 110} {hx - 78},{hy + 50}Z" fill="{col}" {o}/>')
    if st == "parted":
        return (f'<path d="M{hx - 104},{hy + 4}C{hx - 112},{hy - 90} {hx - 60},{hy - 128} {hx},{hy - 126}C{hx + 70},{hy - 124} {hx + 112},{hy - 84} {hx + 104},{hy + 4}'
                f'C{hx + 96},{hy - 40} {hx + 70},{hy - 70} {hx - 20},{hy - 76}C{hx - 60},{hy - 70} {hx - 90},{hy - 40} {hx - 104},{hy + 4}Z" fill="{col}" {o}/>'
                f'<path d="M{hx - 30},{hy - 118}C{hx - 26},{hy - 96} {hx - 24},{hy - 84} {hx - 20},{hy - 76}" fill="none" stroke="#fff" stroke-opacity=".3" stroke-width="5"/>')
    if st == "wide-hat":
        return (shaded(f"M{hx - 84},{hy - 40}C{hx - 90},{hy - 150} {hx - 50},{hy - 170} {hx},{hy - 162}C{hx + 50},{hy - 170} {hx + 90},{hy - 150} {hx + 84},{hy - 40}Z", "#1b1d25", "weave")
                + f'<path d="M{hx - 84},{hy - 76}H{hx + 84}V{hy - 54}H{hx - 84}Z" fill="{BRICK}" stroke="{INK}" stroke-width="4"/>'
                + shaded(f"M{hx - 210},{hy - 24}C{hx - 140},{hy - 66} {hx + 140},{hy - 66} {hx + 210},{hy - 24}C{hx + 140},{hy - 30} {hx - 140},{hy - 30} {hx - 210},{hy - 24}Z", "#1b1d25", None))
    if st in ("cap", "cap-bun"):
        side = "" if st == "cap-bun" else (f'<path d="M{hx - 100},{hy - 30}L{hx - 92},{hy + 30}L{hx - 84},{hy - 30}Z" fill="{col}"/>'
                                           f'<path d="M{hx + 100},{hy - 30}L{hx + 92},{hy + 30}L{hx + 84},{hy - 30}Z" fill="{col}"/>')
        fringe = (f'<path d="M{hx - 100},{hy - 30}C{hx - 100},{hy + 10} {hx - 80},{hy + 20} {hx - 60},{hy - 30}Z" fill="{col}" {o}/>'
                  f'<path d="M{hx + 100},{hy - 30}C{hx + 100},{hy + 20} {hx + 80},{hy + 30} {hx + 60},{hy - 30}Z" fill="{col}" {o}/>') if st == "cap-bun" else ""
        return (side + fringe + shaded(f"M{hx - 110},{hy - 60}C{hx - 120},{hy - 150} {hx + 120},{hy - 150} {hx + 110},{hy - 60}Z", "#233556", "weave")
                + f'<path d="M{hx - 104},{hy - 62}H{hx + 104}V{hy - 40}H{hx - 104}Z" fill="{INK}"/>'
                + f'<path d="M{hx - 100},{hy - 42}Q{hx},{hy - 4} {hx + 100},{hy - 42}Z" fill="{INK}"/>'
                + f'<path d="M{hx},{hy - 118}l14,14 -14,18 -14,-18Z" fill="#d5d8de" stroke="{INK}" stroke-width="3"/>')
    return ""


def extras_face(c, hx, hy):
    o = f'stroke="{INK}" stroke-width="{LINE}" stroke-linejoin="round"'
    s = ""
    if c["style"] == "fedora":  # the moustache and a day's stubble
        s += (f'<path d="M{hx - 50},{hy + 62}C{hx - 30},{hy + 40} {hx - 6},{hy + 44} {hx},{hy + 54}C{hx + 6},{hy + 44} {hx + 30},{hy + 40} {hx + 50},{hy + 62}'
              f'C{hx + 30},{hy + 70} {hx + 10},{hy + 64} {hx},{hy + 60}C{hx - 10},{hy + 64} {hx - 30},{hy + 70} {hx - 50},{hy + 62}Z" fill="{c["hair"]}" {o}/>'
              f'<path d="M{hx - 70},{hy + 60}C{hx - 50},{hy + 110} {hx + 50},{hy + 110} {hx + 70},{hy + 60}" fill="none" stroke="#000" stroke-opacity=".12" stroke-width="26"/>'
              f'<path d="M{hx - 74},{hy - 10}L{hx - 56},{hy + 4}M{hx + 56},{hy - 12}L{hx + 72},{hy - 2}" stroke="#000" stroke-opacity=".3" stroke-width="4"/>')
    if c["style"] == "parted":  # round glasses
        s += (f'<circle cx="{hx - 40}" cy="{hy + 2}" r="27" fill="#fff" fill-opacity=".18" stroke="{INK}" stroke-width="6"/>'
              f'<circle cx="{hx + 40}" cy="{hy + 2}" r="27" fill="#fff" fill-opacity=".18" stroke="{INK}" stroke-width="6"/>'
              f'<path d="M{hx - 13},{hy}Q{hx},{hy - 8} {hx + 13},{hy}M{hx - 67},{hy - 4}L{hx - 96},{hy - 14}M{hx + 67},{hy - 4}L{hx + 96},{hy - 14}" fill="none" stroke="{INK}" stroke-width="5"/>'
              f'<path d="M{hx - 54},{hy - 12}l12,-8M{hx + 26},{hy - 12}l12,-8" stroke="#fff" stroke-width="5" stroke-linecap="round"/>')
    if c["style"] == "wide-hat":  # the shadow of the brim over the whole face
        s += f'<path d="M{hx - 100},{hy - 40}H{hx + 100}V{hy + 130}H{hx - 100}Z" fill="{INK}" fill-opacity=".55"/>'
    return s


def head(c, hx, hy, mood):
    o = f'stroke="{INK}" stroke-width="{LINE}" stroke-linejoin="round"'
    skin = c["skin"]
    s = hair_back(c, hx, hy)
    # the neck, reaching under the collar so the head always sits on it
    s += f'<path d="M{hx - 34},{hy + 90}L{hx - 38},{hy + 190}H{hx + 38}L{hx + 34},{hy + 90}Z" fill="{skin}" {o}/>'
    s += f'<path d="M{hx - 34},{hy + 110}Q{hx},{hy + 140} {hx + 34},{hy + 110}V{hy + 130}Q{hx},{hy + 156} {hx - 34},{hy + 130}Z" fill="#000" fill-opacity=".18"/>'
    s += f'<ellipse cx="{hx - 100}" cy="{hy + 12}" rx="18" ry="28" fill="{skin}" {o}/><ellipse cx="{hx + 100}" cy="{hy + 12}" rx="18" ry="28" fill="{skin}" {o}/>'
    d = (f"M{hx - 98},{hy - 10}C{hx - 100},{hy - 90} {hx - 56},{hy - 120} {hx},{hy - 120}C{hx + 56},{hy - 120} {hx + 100},{hy - 90} {hx + 98},{hy - 10}"
         f"C{hx + 96},{hy + 70} {hx + 56},{hy + 118} {hx},{hy + 120}C{hx - 56},{hy + 118} {hx - 96},{hy + 70} {hx - 98},{hy - 10}Z")
    s += shaded(d, skin, None)
    if c["style"] != "bob":
        s += face(hx, hy, mood, c)
        s += extras_face(c, hx, hy)
        s += hair_front(c, hx, hy)
    else:
        s += hair_front(c, hx, hy) + face(hx, hy, mood, c)
    return s


def torso(c, name, top, bottom, sitting):
    sw = c["shoulders"]
    fl = c["coat_flare"] if not sitting else 10
    coat = c["coat"]
    d = (f"M{CX - sw},{top + 30}C{CX - sw + 10},{top} {CX - 40},{top - 10} {CX},{top - 10}C{CX + 40},{top - 10} {CX + sw - 10},{top} {CX + sw},{top + 30}"
         f"L{CX + sw - 22 + fl},{bottom}Q{CX},{bottom + 24} {CX - sw + 22 - fl},{bottom}Z")
    s = shaded(d, coat)
    o = f'stroke="{INK}" stroke-width="{LINE}" stroke-linejoin="round"'
    if name == "riru":
        s += (f'<path d="M{CX},{top + 40}V{bottom}" stroke="{FOG}" stroke-width="7"/>'
              f'<path d="M{CX + 70},{top + 130}l9,22 24,1 -19,15 7,23 -21,-13 -21,13 7,-23 -19,-15 24,-1Z" fill="#c3c8d2" stroke="{INK}" stroke-width="3"/>'
              # the teal scarf: a loop round the neck and a striped tail
              + shaded(f"M{CX - 86},{top - 16}C{CX - 50},{top + 50} {CX + 50},{top + 50} {CX + 86},{top - 16}L{CX + 96},{top + 40}C{CX + 50},{top + 96} {CX - 50},{top + 96} {CX - 96},{top + 40}Z", TEAL)
              + shaded(f"M{CX + 30},{top + 60}L{CX + 86},{top + 56}L{CX + 104},{top + 300}L{CX + 60},{top + 316}Z", "#35706b")
              + f'<path d="M{CX + 52},{top + 230}L{CX + 98},{top + 224}M{CX + 56},{top + 262}L{CX + 100},{top + 256}" stroke="{PAPER}" stroke-width="9"/>'
              f'<path d="M{CX + 62},{top + 316}l-6,26M{CX + 80},{top + 310}l0,28M{CX + 98},{top + 304}l6,26" stroke="#35706b" stroke-width="7" stroke-linecap="round"/>')
    elif name == "vavazu":
        s += (f'<path d="M{CX - 60},{top + 10}L{CX},{top + 150}L{CX + 60},{top + 10}Z" fill="{PAPER}" {o}/>'
              f'<path d="M{CX - 12},{top + 40}L{CX},{top + 150}L{CX + 12},{top + 40}L{CX},{top + 26}Z" fill="{BRICK}" stroke="{INK}" stroke-width="3"/>'
              f'<path d="M{CX - 66},{top - 4}L{CX - 6},{top + 200}L{CX - 96},{top + 120}Z" fill="#b07f31" {o}/>'
              f'<path d="M{CX + 66},{top - 4}L{CX + 6},{top + 200}L{CX + 96},{top + 120}Z" fill="#a87728" {o}/>'
              f'<path d="M{CX - sw + 6},{top + 430}H{CX + sw - 6}V{top + 470}H{CX - sw + 6}Z" fill="#8a6424" {o}/>'
              f'<rect x="{CX - 26}" y="{top + 426}" width="52" height="48" rx="6" fill="none" stroke="{INK}" stroke-width="8"/>'
              f'<path d="M{CX + 6},{top + 200}V{bottom - 10}" stroke="#000" stroke-opacity=".25" stroke-width="5"/>'
              + "".join(f'<circle cx="{CX + 40}" cy="{top + 260 + i * 110}" r="11" fill="#5a3f16" stroke="{INK}" stroke-width="3"/>' for i in range(3) if top + 260 + i * 110 < bottom - 40))
    elif name == "gustav":
        s += (f'<path d="M{CX - 50},{top}L{CX},{top + 110}L{CX + 50},{top}Z" fill="{PAPER}" {o}/>'
              f'<path d="M{CX - 4},{top + 100}V{bottom}" stroke="{INK}" stroke-width="6"/>'
              + "".join(f'<circle cx="{CX + 16}" cy="{top + 160 + i * 90}" r="10" fill="{PAPER}" stroke="{INK}" stroke-width="3"/>' for i in range(4) if top + 160 + i * 90 < bottom - 30)
              + f'<path d="M{CX - sw + 30},{top + 330}h70v50h-70Z" fill="#6a4a2c" stroke="{INK}" stroke-width="4"/>')
    elif name == "christopher":
        s += (f'<path d="M{CX - 64},{top - 6}L{CX},{top + 250}L{CX + 64},{top - 6}Z" fill="{PAPER}" {o}/>'
              f'<path d="M{CX - 26},{top + 6}L{CX},{top + 26}L{CX + 26},{top + 6}L{CX + 20},{top + 40}L{CX},{top + 26}L{CX - 20},{top + 40}Z" fill="{INK}"/>'
              + "".join(f'<circle cx="{CX}" cy="{top + 290 + i * 70}" r="9" fill="{INK}"/>' for i in range(4) if top + 290 + i * 70 < bottom - 20)
              + f'<path d="M{CX - 70},{top + 250}q-30,50 -10,70" fill="none" stroke="{FOG}" stroke-width="5"/>')
    elif name == "villain":
        s += (f'<path d="M{CX - sw + 10},{top + 20}L{CX - 40},{top - 120}L{CX},{top + 140}L{CX + 40},{top - 120}L{CX + sw - 10},{top + 20}L{CX},{top + 200}Z" fill="#22242d" {o}/>'
              + shaded(f"M{CX - 80},{top - 80}C{CX - 40},{top - 20} {CX + 40},{top - 20} {CX + 80},{top - 80}L{CX + 84},{top - 20}C{CX + 40},{top + 40} {CX - 40},{top + 40} {CX - 84},{top - 20}Z", BRICK)
              + f'<path d="M{CX + 2},{top + 140}V{bottom - 10}" stroke="#000" stroke-opacity=".4" stroke-width="6"/>')
    elif name.startswith("officer"):
        s += (f'<path d="M{CX - 44},{top - 4}L{CX},{top + 80}L{CX + 44},{top - 4}Z" fill="#c9d2e2" {o}/>'
              f'<path d="M{CX - 10},{top + 30}L{CX},{top + 200}L{CX + 10},{top + 30}Z" fill="{INK}"/>'
              f'<path d="M{CX - 78},{top + 150}l14,16 -14,24 -14,-24Z" fill="#d5d8de" stroke="{INK}" stroke-width="3"/>'
              f'<path d="M{CX - sw + 4},{top + 330}H{CX + sw - 4}V{top + 366}H{CX - sw + 4}Z" fill="{INK}"/>'
              f'<rect x="{CX + 40}" y="{top + 150}" width="60" height="40" rx="4" fill="#2f4870" stroke="{INK}" stroke-width="3"/>')
    return s


def legs(c, sitting, hip):
    tr, sh = c["trousers"], c["shoes"]
    o = f'stroke="{INK}" stroke-width="{LINE}" stroke-linejoin="round"'
    s = ""
    if sitting:
        # Knees drawn up, feet on the floor towards us: the captives sit against the wall.
        for sx in (-1, 1):
            s += limb([(CX + sx * 60, hip - 60), (CX + sx * 96, hip - 190), (CX + sx * 150, FEET - 60)], tr, 104)
            s += f'<ellipse cx="{CX + sx * 92}" cy="{hip - 186}" rx="44" ry="30" fill="#fff" fill-opacity=".12"/>'
            s += shaded(f"M{CX + sx * 130},{FEET - 60}L{CX + sx * 210},{FEET - 60}C{CX + sx * 236},{FEET - 30} {CX + sx * 230},{FEET} {CX + sx * 210},{FEET}L{CX + sx * 120},{FEET}C{CX + sx * 114},{FEET - 30} {CX + sx * 120},{FEET - 50} {CX + sx * 130},{FEET - 60}Z", sh, None)
        return s
    for sx in (-1, 1):
        s += limb([(CX + sx * 54, hip - 40), (CX + sx * 58, FEET - 60)], tr, 94)
        s += shaded(f"M{CX + sx * 14},{FEET - 70}L{CX + sx * 100},{FEET - 70}C{CX + sx * 120},{FEET - 40} {CX + sx * 136},{FEET - 20} {CX + sx * 136},{FEET}L{CX + sx * 14},{FEET}Z", sh, None)
    return s


def arms_for(c, pose, top):
    """(shoulder, elbow, wrist, hand kind) for each arm, in sheet units."""
    sw = c["shoulders"] - 20
    L, R = (CX - sw, top + 40), (CX + sw, top + 40)
    if pose == "pointing":  # the figure's left arm (our right) points up and out
        return [(L, (L[0] - 40, top + 260), (L[0] - 30, top + 460), "rest"),
                (R, (R[0] + 150, top + 90), (R[0] + 320, top - 10), "point")]
    if pose == "surprised":
        return [(L, (L[0] - 120, top + 110), (L[0] - 110, top - 110), "open"),
                (R, (R[0] + 120, top + 110), (R[0] + 110, top - 110), "open")]
    if pose == "relieved":  # one hand on the chest, the other loose
        return [(L, (L[0] - 40, top + 260), (L[0] - 30, top + 460), "rest"),
                (R, (R[0] + 40, top + 260), (CX + 20, top + 190), "rest")]
    if pose in ("chained", "chained-surprised"):
        lift = 80 if pose == "chained-surprised" else 0
        return [(L, (L[0] - 110, top + 150 - lift), (L[0] - 200, top + 40 - lift * 1.5), "cuffed"),
                (R, (R[0] + 110, top + 150 - lift), (R[0] + 200, top + 40 - lift * 1.5), "cuffed")]
    return [(L, (L[0] - 36, top + 260), (L[0] - 26, top + 470), "rest"),
            (R, (R[0] + 36, top + 260), (R[0] + 26, top + 470), "rest")]


WALL_RING_Y = 780


def chains(wrists):
    """Each wrist's chain runs to an iron ring on a plate bolted to the wall behind."""
    s = ""
    for (wx, wy) in wrists:
        rx = 70 if wx < CX else W - 70
        s += (f'<rect x="{rx - 38}" y="{WALL_RING_Y - 60}" width="76" height="76" rx="10" fill="{IRON}" stroke="{INK}" stroke-width="{LINE}"/>'
              f'<rect x="{rx - 38}" y="{WALL_RING_Y - 60}" width="76" height="76" rx="10" fill="url(#lit)"/>'
              + "".join(f'<circle cx="{rx + bx}" cy="{WALL_RING_Y - 22 + by}" r="6" fill="{IRON_LIGHT}" stroke="{INK}" stroke-width="2"/>' for bx, by in ((-24, -26), (24, -26), (-24, 26), (24, 26)))
              + f'<circle cx="{rx}" cy="{WALL_RING_Y + 14}" r="30" fill="none" stroke="{INK}" stroke-width="20"/>'
              f'<circle cx="{rx}" cy="{WALL_RING_Y + 14}" r="30" fill="none" stroke="{IRON_LIGHT}" stroke-width="10"/>')
        # links along a sagging line from the ring's foot to the cuff
        x0, y0 = rx, WALL_RING_Y + 44
        n = 5
        for i in range(n + 1):
            t = i / n
            x = x0 + (wx - x0) * t
            y = y0 + (wy - y0) * t + math.sin(t * math.pi) * 70
            ang = math.degrees(math.atan2(wy - y0, wx - x0))
            if i % 2 == 0:
                s += f'<ellipse cx="{f(x)}" cy="{f(y)}" rx="24" ry="14" transform="rotate({f(ang)} {f(x)} {f(y)})" fill="none" stroke="{INK}" stroke-width="14"/><ellipse cx="{f(x)}" cy="{f(y)}" rx="24" ry="14" transform="rotate({f(ang)} {f(x)} {f(y)})" fill="none" stroke="{IRON_LIGHT}" stroke-width="5"/>'
            else:
                s += f'<path d="M{f(x - 18)},{f(y)}H{f(x + 18)}" transform="rotate({f(ang)} {f(x)} {f(y)})" stroke="{INK}" stroke-width="12" stroke-linecap="round"/><path d="M{f(x - 10)},{f(y)}H{f(x + 10)}" transform="rotate({f(ang)} {f(x)} {f(y)})" stroke="{IRON_LIGHT}" stroke-width="5" stroke-linecap="round"/>'
    return s


def figure(name, c, pose):
    body = figure_body(name, c, pose)
    s = c["scale"]
    inner = f'<g transform="translate({CX} {FEET}) scale({s}) translate({-CX} {-FEET})">{body}</g>' if s != 1 else body
    label = {"standing": "standing", "pointing": "pointing", "surprised": "surprised", "relieved": "relieved",
             "chained": "sitting chained to the wall", "chained-surprised": "surprised, sitting chained to the wall"}[pose]
    return svg(f"{name}-{pose}", f"{c['title']}; {label}", W, H, inner)


def figure_body(name, c, pose, mood=None):
    """The figure in the shared frame at its drawn size, before its own height is applied."""
    sitting = pose in ("chained", "chained-surprised")
    mood = mood or POSE_MOOD.get(pose, c["mood"])
    if pose == "chained-surprised":
        mood = "surprised"
    dy = 560 if sitting else 0
    top = 490 + dy            # the collar line
    hip = 900 + dy
    hx, hy = CX, 310 + dy
    hem = min(c["hem"] + dy, FEET - 120) if not sitting else hip + 30
    body = f'<ellipse cx="{CX}" cy="{FEET}" rx="{280 if sitting else 210}" ry="36" fill="url(#floorShade)"/>'
    arm_set = arms_for(c, pose, top)
    if sitting:
        body += chains([a[2] for a in arm_set])
    # Seated, the raised knees come in front of the body; standing, the coat hangs over the legs.
    if not sitting:
        body += legs(c, sitting, hip)
    body += torso(c, name, top, hem, sitting)
    if sitting:
        body += legs(c, sitting, hip)
    cuff = PAPER if name in ("vavazu", "villain") else None
    for sh, el, wr, kind in arm_set:
        body += arm(sh, el, wr, c["sleeve"], c["skin"], kind, cuff=cuff)
    if name == "christopher":
        # the grey waistcoat's shoulders over the shirt sleeves
        sw = c["shoulders"]
        body += f'<path d="M{CX - sw},{top + 30}C{CX - sw + 10},{top} {CX - 60},{top - 10} {CX - 56},{top + 30}L{CX - sw + 40},{top + 120}Z" fill="{c["coat"]}" stroke="{INK}" stroke-width="{LINE}"/>'
        body += f'<path d="M{CX + sw},{top + 30}C{CX + sw - 10},{top} {CX + 60},{top - 10} {CX + 56},{top + 30}L{CX + sw - 40},{top + 120}Z" fill="{c["coat"]}" stroke="{INK}" stroke-width="{LINE}"/>'
    if name in ("gustav", "christopher") and pose == "relieved":
        # opened cuffs still on the wrists, the broken chain ends hanging
        for sh, el, wr, kind in arm_set:
            body += f'<rect x="{f(wr[0] - 34)}" y="{f(wr[1] - 20)}" width="68" height="26" rx="8" fill="{IRON}" stroke="{INK}" stroke-width="4"/>'
    # Heads are drawn a little large, for the faces to read at a distance; the neck is the pivot.
    body += f'<g transform="translate({hx} {hy + 190}) scale(1.12) translate({-hx} {-(hy + 190)})">{head(c, hx, hy, mood)}</g>'
    if mood == "surprised":
        body += (f'<path d="M{hx - 150},{hy - 150}l-30,-40M{hx},{hy - 190}v-50M{hx + 150},{hy - 150}l30,-40" stroke="{PAPER}" stroke-width="12" stroke-linecap="round"/>')
    return body


# ---------------------------------------------------------------- props
def phone_body(screen_lit, closeup=False):
    """The captives' mobile, in close-up units (1300 x 1900): a chunky brick-red handset with a square
    screen, a strip of progress lights and paper keys. The room and the cutscenes draw this same
    drawing, scaled down; the close-up leaves the screen and the strip for the game to draw on."""
    o = f'stroke="{INK}" stroke-width="{LINE * 3}" stroke-linejoin="round"'
    s = shaded("M140,10H1160Q1290,10 1290,140V1760Q1290,1890 1160,1890H140Q10,1890 10,1760V140Q10,10 140,10Z", BRICK, "brushed", line=LINE * 3)
    s += '<path d="M140,40H1160" stroke="#fff" stroke-opacity=".25" stroke-width="20" stroke-linecap="round"/>'
    scr = "#9fd8c2" if screen_lit else "#1b2230"
    s += f'<rect x="110" y="240" width="1080" height="1080" rx="40" fill="{scr}" {o}/>'
    if screen_lit:
        s += '<rect x="110" y="240" width="1080" height="1080" rx="40" fill="url(#screenGlow)"/>'
    if not closeup:
        s += '<path d="M180,320H520" stroke="#fff" stroke-opacity=".3" stroke-width="40" stroke-linecap="round"/>'
    s += f'<rect x="500" y="110" width="300" height="44" rx="22" fill="{INK}"/>'
    s += f'<rect x="130" y="1380" width="1040" height="100" rx="50" fill="#3a1512" {o}/>'
    for row in range(2):
        for col in range(3):
            s += f'<rect x="{150 + col * 350}" y="{1530 + row * 170}" width="300" height="130" rx="46" fill="{PAPER}" {o}/>'
            s += f'<rect x="{170 + col * 350}" y="{1600 + row * 170}" width="260" height="40" rx="20" fill="#000" fill-opacity=".12"/>'
    return s


def ring_waves(cx, cy, radii):
    # Whole arcs either side of the phone, ringing.
    s = ""
    for r in radii:
        for side in (-1, 1):
            a0, a1 = math.radians(-38), math.radians(38)
            x0, y0 = cx + side * r * math.cos(a0), cy + r * math.sin(a0)
            x1, y1 = cx + side * r * math.cos(a1), cy + r * math.sin(a1)
            sweep = 1 if side > 0 else 0
            s += f'<path d="M{f(x0)},{f(y0)}A{r},{r} 0 0 {sweep} {f(x1)},{f(y1)}" fill="none" stroke="{PAPER}" stroke-width="14" stroke-linecap="round"/>'
    return s


SCREEN_GLOW = '<radialGradient id="screenGlow"><stop offset="0" stop-color="#fff" stop-opacity=".55"/><stop offset="1" stop-color="#fff" stop-opacity="0"/></radialGradient>'
LAMP_GLOW = '<radialGradient id="glow"><stop offset="0" stop-color="#ffe7a8" stop-opacity=".9"/><stop offset=".4" stop-color="#f2c35a" stop-opacity=".35"/><stop offset="1" stop-color="#f2c35a" stop-opacity="0"/></radialGradient>'
RED_GLOW = '<radialGradient id="redGlow"><stop offset="0" stop-color="#ff8a70" stop-opacity=".95"/><stop offset=".35" stop-color="#e0523e" stop-opacity=".4"/><stop offset="1" stop-color="#e0523e" stop-opacity="0"/></radialGradient>'
BLUE_GLOW = '<radialGradient id="blueGlow"><stop offset="0" stop-color="#bfe0ff" stop-opacity=".95"/><stop offset=".35" stop-color="#5a9ae0" stop-opacity=".4"/><stop offset="1" stop-color="#5a9ae0" stop-opacity="0"/></radialGradient>'


def key_body():
    """The chest's key (760 x 400); the co-op guide tears the same key in two."""
    b = shaded("M60,200A110,110 0 1 1 280,200A110,110 0 1 1 60,200ZM120,200A50,50 0 1 0 220,200A50,50 0 1 0 120,200Z", "#b8a37a", "brushed", ' fill-rule="evenodd"')
    b += shaded("M270,180H700V220H660V280H620V220H580V260H540V220H270Z", "#b8a37a", "brushed")
    return b


def props():
    sizes = {}
    o = f'stroke="{INK}" stroke-width="{LINE}" stroke-linejoin="round"'

    # The mobile hanging on its cord (400 x 900: cord from the top edge, the phone below).
    def hanging(state):
        b = (f'<path d="M200,0C206,120 194,200 200,300" fill="none" stroke="{INK}" stroke-width="14"/>'
             f'<path d="M200,0C206,120 194,200 200,300" fill="none" stroke="{FOG}" stroke-width="6"/>'
             f'<rect x="184" y="290" width="32" height="34" rx="6" fill="{IRON}" {o}/>')
        
        b += f'<g transform="translate(80 320) scale({240 / 1300:.4f})">{phone_body(state != "dark")}</g>'
        if state == "ringing":
            b += ring_waves(200, 500, (170, 196))
        return b
    for st, title in (("dark", "screen dark"), ("lit", "screen lit"), ("ringing", "screen lit, ringing")):
        sizes[f"phone-{st}"] = svg(f"phone-{st}", f"The captives' mobile hanging on its cord, {title}", 400, 900, hanging(st), (SCREEN_GLOW,))
    # The same phone held close: the screen window is left for the game to draw on.
    sizes["phone-closeup"] = svg("phone-closeup", "The captives' mobile held close; the screen is drawn by the game", 1300, 1900,
                                 phone_body(False, closeup=True), (SCREEN_GLOW,))

    # The agency's desk phone (600 x 460), still and ringing.
    def desk(ringing):
        b = f'<ellipse cx="300" cy="430" rx="260" ry="26" fill="url(#floorShade)"/>'
        b += shaded("M90,420C70,330 120,240 300,240C480,240 530,330 510,420Z", BRICK, "brushed")
        b += f'<circle cx="300" cy="340" r="72" fill="{PAPER}" {o}/>' + "".join(
            f'<circle cx="{300 + 50 * math.cos(a):.0f}" cy="{340 + 50 * math.sin(a):.0f}" r="10" fill="{INK}"/>' for a in [i * math.pi / 5 for i in range(10)] if not (0.3 < a < 1.3))
        b += f'<circle cx="300" cy="340" r="22" fill="{BRICK}" {o}/>'
        lift = -30 if ringing else 0
        b += f'<g transform="translate(0 {lift}) rotate({-4 if ringing else 0} 300 200)">' + shaded("M110,230C90,150 140,120 180,150L200,200H400L420,150C460,120 510,150 490,230C470,260 420,250 410,220H190C180,250 130,260 110,230Z", "#9c3b30", "brushed") + "</g>"
        b += f'<path d="M510,400C600,420 590,460 560,460" fill="none" stroke="{INK}" stroke-width="8"/>'
        if ringing:
            b += ring_waves(300, 250, (290, 320))
        return b
    sizes["desk-phone-still"] = svg("desk-phone-still", "The agency's desk phone, quiet", 700, 480, f'<g transform="translate(50 10)">{desk(False)}</g>')
    sizes["desk-phone-ringing"] = svg("desk-phone-ringing", "The agency's desk phone, ringing", 700, 480, f'<g transform="translate(50 10)">{desk(True)}</g>')

    # The wheel lock: one drawing, used on the chest and, large, in its close-up (1100 x 900).
    def lock(open_, detail=True):
        # The close-up's wheels are the game's own: four slots 190 wide, 220 apart, centred on
        # x = 220 + 220 k and y = 510, 400 tall; the drawing leaves them for the digits.
        b = ""
        sh = "M330,240V130C330,-10 770,-10 770,130V240" if not open_ else "M330,240V110C330,-30 770,-30 770,110V150"
        lift = -80 if open_ else 0
        for width, colour, dx in ((86, INK, 0), (62, IRON_LIGHT, 0), (14, "#ffffff55", -14)):
            b += f'<path d="{sh}" fill="none" stroke="{colour}" stroke-width="{width}" stroke-linecap="round" transform="translate({dx} {lift})"/>'
        b += shaded("M80,210H1020Q1060,210 1060,250V840Q1060,880 1020,880H80Q40,880 40,840V250Q40,210 80,210Z", "#4d525e", "brushed")
        b += f'<path d="M80,222H1020" stroke="#fff" stroke-opacity=".3" stroke-width="10"/>'
        b += f'<rect x="105" y="292" width="890" height="436" rx="28" fill="{INK}"/>'
        if detail:
            for i in range(4):
                x = 125 + i * 220
                b += f'<rect x="{x}" y="310" width="190" height="400" rx="18" fill="{PAPER}" stroke="{INK}" stroke-width="4"/>'
                b += f'<rect x="{x}" y="310" width="190" height="400" rx="18" fill="url(#wheelShade)"/>'
        for bx in (80, 1020):
            for by in (250, 840):
                b += f'<circle cx="{bx}" cy="{by}" r="16" fill="{IRON_LIGHT}" stroke="{INK}" stroke-width="4"/><path d="M{bx - 9},{by}H{bx + 9}" stroke="{INK}" stroke-width="4"/>'
        if open_:
            b += f'<path d="M500,790l40,40 90,-90" fill="none" stroke="{PAPER}" stroke-width="26" stroke-linecap="round"/>'
        return b
    wheel = '<linearGradient id="wheelShade" x1="0" y1="0" x2="0" y2="1"><stop offset="0" stop-color="#000" stop-opacity=".22"/><stop offset=".3" stop-color="#000" stop-opacity="0"/><stop offset=".7" stop-color="#000" stop-opacity="0"/><stop offset="1" stop-color="#000" stop-opacity=".22"/></linearGradient>'
    sizes["lock-closed"] = svg("lock-closed", "The chest's wheel lock, shut: four wheels in a steel plate under the shackle", 1100, 900, lock(False), (wheel,))
    sizes["lock-open"] = svg("lock-open", "The chest's wheel lock, open: the shackle lifted free", 1100, 900, lock(True), (wheel,))

    # The chest (800 x 760): closed with the lock on its hasp, or open with the lid back.
    def chest(open_):
        b = '<ellipse cx="400" cy="730" rx="380" ry="34" fill="url(#floorShade)"/>'
        if open_:
            # The lid thrown back: its hollow underside faces us, darker, rimmed in iron.
            b += shaded("M80,300C80,110 180,40 400,40C620,40 720,110 720,300Z", WOOD_DARK, "grain")
            b += '<path d="M80,300C80,110 180,40 400,40C620,40 720,110 720,300Z" fill="#000" fill-opacity=".35"/>'
            b += f'<path d="M80,300C80,110 180,40 400,40C620,40 720,110 720,300" fill="none" stroke="{IRON}" stroke-width="22"/>'
            b += f'<path d="M250,52C236,120 232,220 236,300M550,52C564,120 568,220 564,300" fill="none" stroke="{IRON}" stroke-width="18" stroke-opacity=".8"/>'
            b += f'<path d="M70,300H730L740,350H60Z" fill="#120e0a" stroke="{INK}" stroke-width="{LINE}"/>'
            b += '<ellipse cx="400" cy="326" rx="250" ry="22" fill="#ffd98a" fill-opacity=".3"/>'
        else:
            b += shaded("M70,330C70,170 180,130 400,130C620,130 730,170 730,330Z", WOOD, "grain")
            b += f'<path d="M250,136C232,190 226,260 230,330M550,136C568,190 574,260 570,330" fill="none" stroke="{INK}" stroke-width="34"/>'
            b += f'<path d="M250,136C232,190 226,260 230,330M550,136C568,190 574,260 570,330" fill="none" stroke="{IRON}" stroke-width="22"/>'
        b += shaded("M60,330H740V700H60Z", WOOD, "grain")
        b += f'<path d="M60,450H740M60,580H740" stroke="#000" stroke-opacity=".3" stroke-width="6"/>'
        for x in (230, 570):
            b += f'<rect x="{x - 17}" y="330" width="34" height="370" fill="{IRON}" {o}/>'
            b += "".join(f'<circle cx="{x}" cy="{y}" r="7" fill="{IRON_LIGHT}" stroke="{INK}" stroke-width="2"/>' for y in (370, 520, 660))
        b += f'<rect x="60" y="320" width="680" height="30" fill="{IRON}" {o}/>'
        # the lock hanging on its hasp, the same drawing as the close-up, small
        b += f'<rect x="376" y="300" width="48" height="110" rx="10" fill="{IRON}" {o}/>'
        # Open, the lock hangs askew from the hasp, its shackle up: a shape as well as a state.
        tilt = f' rotate(18 110 60)' if open_ else ""
        b += f'<g transform="translate({400 - 110} {330}){tilt} scale(0.2)">{lock(open_, detail=True)}</g>'
        return b
    sizes["chest-closed"] = svg("chest-closed", "The wooden chest, locked: iron bands, the wheel lock on its hasp", 800, 760, chest(False), (wheel,))
    sizes["chest-open"] = svg("chest-open", "The wooden chest, opened: lid thrown back, the wheel lock hanging open", 800, 760, chest(True), (wheel,))

    # The welcome sign's board (2400 x 520): bulbs round a frame; the letters are the game's own text.
    def sign(lit):
        b = shaded("M40,40H2360V480H40Z", WOOD_DARK, "grain")
        b += f'<rect x="90" y="90" width="2220" height="340" rx="20" fill="#141822" {o}/>'
        for i in range(24):
            x = 70 + i * (2260 / 23)
            for y in (65, 455):
                if lit:
                    b += f'<circle cx="{f(x)}" cy="{y}" r="34" fill="url(#glow)"/>'
                    b += f'<circle cx="{f(x)}" cy="{y}" r="13" fill="#ffe7a8" stroke="{INK}" stroke-width="3"/>'
                else:
                    b += f'<circle cx="{f(x)}" cy="{y}" r="12" fill="#3a3c42" stroke="{INK}" stroke-width="3"/><path d="M{f(x - 5)},{y - 4}l5,5 5,-5" fill="none" stroke="#777" stroke-width="2"/>'
        b += f'<path d="M700,0V40M1700,0V40" stroke="{INK}" stroke-width="14"/>'
        return b
    sizes["sign-dark"] = svg("sign-dark", "The welcome sign, dead: dark bulbs round an empty board", 2400, 520, sign(False))
    sizes["sign-lit"] = svg("sign-lit", "The welcome sign, lit: every bulb glowing", 2400, 520, sign(True), (LAMP_GLOW,))

    # The notebook (900 x 660), shut and open.
    def notebook(open_):
        b = '<ellipse cx="450" cy="630" rx="420" ry="26" fill="url(#floorShade)"/>'
        if not open_:
            b += shaded("M230,80H680Q700,80 700,100V600Q700,620 680,620H230Z", "#3b4a3a", "weave")
            b += f'<path d="M230,80V620" stroke="{INK}" stroke-width="30"/><rect x="620" y="80" width="30" height="540" fill="{BRICK}" {o}/>'
            b += f'<rect x="330" y="200" width="260" height="90" rx="10" fill="{PAPER}" {o}/>'
            b += f'<path d="M360,230H560M360,260H520" stroke="{FOG}" stroke-width="8"/>'
        else:
            b += shaded("M40,100Q240,70 450,110Q660,70 860,100V600Q660,570 450,610Q240,570 40,600Z", "#3b4a3a", None)
            b += f'<path d="M60,110Q250,84 450,124V590Q250,556 60,584Z" fill="{PAPER}" {o}/><path d="M840,110Q650,84 450,124V590Q650,556 840,584Z" fill="#e6dcc4" {o}/>'
            b += "".join(f'<path d="M100,{170 + i * 52}Q260,{150 + i * 52} 420,{180 + i * 52}" fill="none" stroke="{FOG}" stroke-opacity=".7" stroke-width="4"/>' for i in range(8))
            b += "".join(f'<rect x="{520 + (i % 5) * 52}" y="{200 + (i // 5) * 52}" width="44" height="44" fill="{INK if (i * 7) % 3 == 0 else "none"}" stroke="{INK}" stroke-width="3"/>' for i in range(25))
            b += f'<path d="M450,124V590" stroke="#000" stroke-opacity=".3" stroke-width="10"/>'
        return b
    # The same notebook opened flat and held close (3000 x 1800): the pages are left for the game's
    # grid and numbers, ruled faintly so its words read over them.
    b = f'<rect x="0" y="0" width="3000" height="1800" rx="40" fill="url(#cloth)" stroke="{INK}" stroke-width="14"/><rect x="0" y="0" width="3000" height="1800" rx="40" fill="url(#weave)"/>'
    b += '<rect x="60" y="50" width="1440" height="1700" fill="url(#pageLeft)"/><rect x="1500" y="50" width="1440" height="1700" fill="url(#pageRight)"/>'
    rules = " ".join(f"M100,{y}H1460M1540,{y}H2900" for y in range(160, 1720, 70))
    b += f'<path stroke="#9fb3c8" stroke-width="3" opacity="0.55" d="{rules}"/>'
    b += '<path stroke="#c77b72" stroke-width="4" opacity="0.5" d="M220,60V1740M1660,60V1740"/><path stroke="#b8a98a" stroke-width="10" d="M1500,50V1750"/>'
    b += '<path fill="none" stroke="#cdbf9f" stroke-width="4" d="M60,1760H1500M60,1768H1500M1500,1760H2940M1500,1768H2940"/>'
    b += f'<path fill="{BRICK}" stroke="{INK}" stroke-width="6" d="M2880,40H2920V1840L2900,1810L2880,1840Z"/>'
    b += '<circle cx="2650" cy="1500" r="130" fill="none" stroke="#8c6526" stroke-width="10" opacity="0.22"/>'
    spread = ('<linearGradient id="pageLeft" x1="0" y1="0" x2="1" y2="0"><stop offset="0" stop-color="#e5dbc4"/><stop offset=".9" stop-color="#efe6d2"/><stop offset="1" stop-color="#d8ccb1"/></linearGradient>'
              '<linearGradient id="pageRight" x1="0" y1="0" x2="1" y2="0"><stop offset="0" stop-color="#d8ccb1"/><stop offset=".1" stop-color="#efe6d2"/><stop offset="1" stop-color="#e5dbc4"/></linearGradient>'
              f'<linearGradient id="cloth" x1="0" y1="0" x2="0" y2="1"><stop offset="0" stop-color="#4a5c48"/><stop offset="1" stop-color="#2e3a2d"/></linearGradient>')
    sizes["notebook-closeup"] = svg("notebook-closeup", "The notebook opened flat, close: two ruled pages in its green cloth cover, the red ribbon across", 3000, 1800, b, (spread,))
    sizes["notebook-closed"] = svg("notebook-closed", "The notebook, shut: green cloth cover, red ribbon, a paper label", 900, 660, notebook(False))
    sizes["notebook-open"] = svg("notebook-open", "The notebook, open: ruled notes on the left, a grid puzzle on the right", 900, 660, notebook(True))

    # The police badge in its leather wallet (1100 x 840).
    b = '<ellipse cx="550" cy="800" rx="500" ry="30" fill="url(#floorShade)"/>'
    b += shaded("M60,120H1040Q1070,120 1070,150V760Q1070,790 1040,790H60Q30,790 30,760V150Q30,120 60,120Z", "#4a3222", "weave")
    b += f'<path d="M550,120V790" stroke="{INK}" stroke-width="10"/>'
    b += f'<rect x="90" y="180" width="410" height="550" rx="16" fill="{PAPER}" {o}/>'
    b += f'<rect x="130" y="230" width="170" height="210" fill="{FOG}" {o}/><circle cx="215" cy="310" r="44" fill="#6d6f78"/><path d="M150,440C160,370 270,370 280,440Z" fill="#6d6f78"/>'
    b += "".join(f'<path d="M130,{500 + i * 50}H{460 - i * 40}" stroke="{FOG}" stroke-width="12" stroke-linecap="round"/>' for i in range(4))
    star = " ".join(f"{f(800 + (220 if i % 2 == 0 else 100) * math.sin(i * math.pi / 7))},{f(455 - (220 if i % 2 == 0 else 100) * math.cos(i * math.pi / 7))}" for i in range(14))
    b += f'<polygon points="{star}" fill="#c3c8d2" {o}/><polygon points="{star}" fill="url(#brushed)"/><polygon points="{star}" fill="url(#lit)"/>'
    b += f'<circle cx="800" cy="455" r="80" fill="#2f4870" {o}/><circle cx="800" cy="455" r="44" fill="none" stroke="#c3c8d2" stroke-width="10"/>'
    sizes["badge"] = svg("badge", "The police badge in its leather wallet, with an identity card", 1100, 840, b)

    # The bomb (1200 x 900): armed, its light alone (for blinking), and stopped.
    def bomb(stopped):
        b = '<ellipse cx="600" cy="860" rx="540" ry="36" fill="url(#floorShade)"/>'
        for i, x in enumerate((170, 330, 870, 1030)):
            b += shaded(f"M{x - 70},220H{x + 70}V830H{x - 70}Z", "#70432e" if i % 2 else "#7d4c33", "brushed")
            b += f'<path d="M{x - 70},300H{x + 70}M{x - 70},750H{x + 70}" stroke="{INK}" stroke-width="10"/>'
        b += f'<path d="M100,420H1100M100,640H1100" stroke="{INK}" stroke-width="44"/><path d="M100,420H1100M100,640H1100" stroke="{IRON}" stroke-width="30"/>'
        b += shaded("M420,260H780Q800,260 800,280V720Q800,740 780,740H420Q400,740 400,720V280Q400,260 420,260Z", "#3c414d", "brushed")
        b += f'<rect x="440" y="310" width="320" height="150" rx="10" fill="#0b0e14" {o}/>'
        seg = "#3a1512" if stopped else "#ff5a44"
        for k, x in enumerate((470, 540, 630, 700)):
            b += f'<path d="M{x},330h40M{x},385h40M{x},440h40M{x},330v110M{x + 40},330v110" stroke="{seg}" stroke-width="10" stroke-linecap="round" stroke-opacity="{0.35 if stopped else 1}"/>'
        b += f'<circle cx="600" cy="360" r="6" fill="{seg}"/><circle cx="600" cy="410" r="6" fill="{seg}"/>'
        b += f'<circle cx="600" cy="560" r="44" fill="#222" {o}/><circle cx="600" cy="560" r="26" fill="{"#2d6e48" if stopped else "#5a1f1a"}" stroke="{INK}" stroke-width="4"/>'
        if stopped:
            b += f'<path d="M584,560l12,12 22,-26" fill="none" stroke="{PAPER}" stroke-width="9" stroke-linecap="round"/>'
        wires = [(BRICK, "M450,660C300,720 300,200 200,180"), ("#3f6fb0", "M520,700C500,820 900,820 1000,190"), (PAPER, "M700,670C800,600 950,700 1060,220")]
        for col, d in wires:
            if stopped and col == BRICK:
                d = "M450,660C360,700 330,560 320,480"
                b += f'<path d="M200,180C240,240 260,320 300,400" fill="none" stroke="{INK}" stroke-width="20" stroke-linecap="round"/><path d="M200,180C240,240 260,320 300,400" fill="none" stroke="{col}" stroke-width="10" stroke-linecap="round"/>'
            b += f'<path d="{d}" fill="none" stroke="{INK}" stroke-width="20" stroke-linecap="round"/><path d="{d}" fill="none" stroke="{col}" stroke-width="10" stroke-linecap="round"/>'
        return b
    sizes["bomb-armed"] = svg("bomb-armed", "The bomb, armed: four charges strapped round a timer, red digits running", 1200, 900, bomb(False))
    sizes["bomb-light"] = svg("bomb-light", "The bomb's blinking light alone, laid over the armed bomb", 1200, 900,
                              '<circle cx="600" cy="560" r="120" fill="url(#redGlow)"/><circle cx="600" cy="560" r="20" fill="#ff8a70"/>', (RED_GLOW,))
    sizes["bomb-stopped"] = svg("bomb-stopped", "The bomb, stopped: the timer dark, the red wire cut, a tick on the button", 1200, 900, bomb(True))

    # The key and the note from the chest.
    sizes["key"] = svg("key", "The iron key from the chest", 760, 400, key_body())
    b = shaded("M40,40H780L760,300L790,600H60L30,330Z", PAPER, "weave")
    b += f'<path d="M110,140C200,110 300,170 400,140S560,120 620,150M110,240C220,210 320,270 460,230M110,340C200,320 300,360 380,330" fill="none" stroke="{INK}" stroke-width="12" stroke-linecap="round"/>'
    b += f'<ellipse cx="560" cy="420" rx="140" ry="90" fill="none" stroke="{BRICK}" stroke-width="12"/><path d="M500,420c20,-30 60,30 90,0s40,-20 60,0" fill="none" stroke="{INK}" stroke-width="10"/>'
    sizes["note"] = svg("note", "The villain's note: a scrawl and a circled mark", 820, 640, b)

    # The police car (1100 x 520) and its siren lights alone (for blinking).
    b = '<ellipse cx="550" cy="480" rx="520" ry="30" fill="url(#floorShade)"/>'
    b += shaded("M60,400C60,300 120,270 240,260L340,150H720L840,260C980,270 1040,300 1040,400V430H60Z", "#e9e4d6", "brushed")
    b += f'<path d="M60,330H1040V380H60Z" fill="#2f4870" stroke="{INK}" stroke-width="4"/>'
    b += f'<path d="M370,180H530V260H290ZM560,180H700L790,260H560Z" fill="#22304a" {o}/><path d="M390,190L330,250M590,190L560,220" stroke="#fff" stroke-opacity=".3" stroke-width="10"/>'
    b += f'<rect x="470" y="112" width="160" height="38" rx="10" fill="#444" {o}/><rect x="478" y="116" width="70" height="30" rx="6" fill="#7a2a22"/><rect x="552" y="116" width="70" height="30" rx="6" fill="#243a66"/>'
    for x in (250, 850):
        b += f'<circle cx="{x}" cy="430" r="80" fill="{INK}"/><circle cx="{x}" cy="430" r="38" fill="{IRON_LIGHT}" stroke="{INK}" stroke-width="6"/>'
    b += f'<path d="M1010,330h30v30h-30Z" fill="#ffe7a8"/>'
    sizes["car"] = svg("car", "The police car, side on", 1100, 520, b)
    sizes["car-siren"] = svg("car-siren", "The police car's siren lights alone, laid over the car for blinking", 1100, 520,
                             '<circle cx="513" cy="131" r="170" fill="url(#redGlow)"/><circle cx="587" cy="131" r="170" fill="url(#blueGlow)"/><rect x="478" y="116" width="70" height="30" rx="6" fill="#ff7a66"/><rect x="552" y="116" width="70" height="30" rx="6" fill="#8fc0ff"/>', (RED_GLOW, BLUE_GLOW))
    return sizes


# ---------------------------------------------------------------- the menu's pictures of the detectives
MENU = os.path.join(OUT, "..", "Menu")
DETECTIVE_COLOUR = {"riru": TEAL, "vavazu": OCHRE}


def bust(name, x, y, scale, mood=None):
    """The sheet's standing figure from the hat down to the chest: the top of its frame's head
    room (sheet point 400, 90) lands on (x, y) at `scale`. Cut it with a clip or the picture's edge."""
    body = figure_body(name, CHARACTERS[name], "standing", mood)
    return f'<g transform="translate({f(x)} {f(y)}) scale({scale}) translate(-400 -90)">{body}</g>'


def clip_rect(cid, x, y, w, h, rx=0):
    return f'<clipPath id="{cid}"><rect x="{f(x)}" y="{f(y)}" width="{f(w)}" height="{f(h)}" rx="{rx}"/></clipPath>'


def portrait(name):
    """The lobby's portrait (800 x 1000): the sheet's figure, head and shoulders, on a navy disc
    ringed in the detective's own colour."""
    b = (f'<g id="backdrop"><circle cx="400" cy="470" r="350" fill="{NAVY}"/><circle cx="400" cy="470" r="350" fill="url(#lit)"/>'
         f'<circle cx="400" cy="470" r="350" fill="none" stroke="{DETECTIVE_COLOUR[name]}" stroke-width="16"/></g>')
    b += bust(name, 400, 100, 1.6)
    who = "Riru" if name == "riru" else "VavAzu"
    return svg(f"{name}-portrait", f"Portrait of {who} for the lobby: {CHARACTERS[name]['title'].split(': ', 1)[1]}", 800, 1000, b)


def laptop(x0, who):
    """A laptop 460 wide whose screen shows its player's detective, as the game will."""
    o = f'stroke="{INK}" stroke-width="{LINE}" stroke-linejoin="round"'
    sx, sy, sw, sh = x0 + 24, 254, 412, 282
    b = f'<rect x="{x0}" y="230" width="460" height="330" rx="22" fill="#2a3042" {o}/><rect x="{x0}" y="230" width="460" height="330" rx="22" fill="url(#lit)"/>'
    b += f'<rect x="{sx}" y="{sy}" width="{sw}" height="{sh}" rx="8" fill="{NAVY}"/>'
    b += f'<g clip-path="url(#screen-{who})">' + bust(who, sx + sw / 2, sy + 22, 0.72) + '</g>'
    b += f'<rect x="{sx}" y="{sy}" width="{sw}" height="18" fill="{DETECTIVE_COLOUR[who]}"/>'
    b += f'<path d="M{sx + 20},{sy + 40}L{sx + 140},{sy + 40}" stroke="#fff" stroke-opacity=".12" stroke-width="14" stroke-linecap="round"/>'
    base = f"M{x0 - 22},560H{x0 + 482}L{x0 + 506},604Q{x0 + 506},622 {x0 + 486},622H{x0 - 26}Q{x0 - 46},622 {x0 - 46},604Z"
    b += shaded(base, IRON_LIGHT, "brushed")
    b += f'<rect x="{x0 + 190}" y="562" width="80" height="14" rx="6" fill="{INK}" fill-opacity=".5"/>'
    return b, clip_rect(f"screen-{who}", sx, sy, sw, sh, 8)


def bubble(x, y, w, h, tail, colour):
    """A speech bubble with two lines of the speaker's colour, its tail pointing at `tail`."""
    o = f'stroke="{INK}" stroke-width="{LINE + 2}" stroke-linejoin="round"'
    tx, ty = tail
    mx = x + w / 2
    d = (f"M{x + 24},{y}H{x + w - 24}Q{x + w},{y} {x + w},{y + 24}V{y + h - 24}Q{x + w},{y + h} {x + w - 24},{y + h}"
         f"H{f(mx + 30)}L{f(tx)},{f(ty)}L{f(mx - 30)},{y + h}H{x + 24}Q{x},{y + h} {x},{y + h - 24}V{y + 24}Q{x},{y} {x + 24},{y}Z")
    b = f'<path d="{d}" fill="{PAPER}" {o}/>'
    b += f'<path d="M{x + 40},{y + h * 0.36}H{x + w - 50}M{x + 40},{y + h * 0.66}H{x + w * 0.62}" stroke="{colour}" stroke-width="16" stroke-linecap="round"/>'
    return b


def coop_pictures():
    sizes = {}
    shade = '<ellipse cx="600" cy="700" rx="540" ry="40" fill="url(#floorShade)"/>'

    # 1: one device each, each screen showing its player's detective.
    b = shade + f'<path d="M330,210C430,80 770,80 870,210" fill="none" stroke="{FOG}" stroke-width="10" stroke-linecap="round" stroke-dasharray="4 26"/><circle cx="600" cy="113" r="16" fill="{FOG}"/>'
    clips = []
    for x0, who in ((80, "vavazu"), (660, "riru")):
        part, clip = laptop(x0, who)
        b += part
        clips.append(clip)
    sizes["coop_step_1_devices"] = svg_at(os.path.join(MENU, "coop_step_1_devices.svg"),
                                          "Co-op step 1: one device each; each laptop shows its player's detective", 1200, 800, b, clips)

    # 2: the two detectives talking, each with a bubble in their own colour.
    cut = [clip_rect("cut", 0, 0, 1200, 760)]
    b = f'<ellipse cx="600" cy="760" rx="560" ry="30" fill="url(#floorShade)"/><g clip-path="url(#cut)">'
    b += bust("vavazu", 290, 190, 1.12, "determined") + bust("riru", 910, 215, 1.12) + "</g>"
    b += f'<path d="M40,760H1160" stroke="{INK}" stroke-width="{LINE + 2}" stroke-linecap="round"/>'
    b += bubble(450, 20, 320, 140, (390, 250), OCHRE) + bubble(560, 190, 280, 120, (790, 330), TEAL)
    sizes["coop_step_2_talk"] = svg_at(os.path.join(MENU, "coop_step_2_talk.svg"),
                                       "Co-op step 2: talk to each other; VavAzu and Riru from the design sheet, each speaking", 1200, 800, b, cut)

    # 3: share what you see: each detective holds up a different clue card; an eye between them.
    o = f'stroke="{INK}" stroke-width="10" stroke-linejoin="round"'
    b = shade + '<g clip-path="url(#hold)">'
    b += bust("vavazu", 300, 120, 0.78) + bust("riru", 900, 140, 0.78, "determined") + "</g>"
    for cx, rot, who in ((300, -6, "vavazu"), (900, 6, "riru")):
        b += f'<g transform="rotate({rot} {cx} 560)"><rect x="{cx - 160}" y="400" width="320" height="300" rx="18" fill="{PAPER}" {o}/>'
        b += f'<rect x="{cx - 160}" y="400" width="320" height="300" rx="18" fill="url(#weave)"/>'
        b += f'<path d="M{cx - 156},444V418Q{cx - 156},404 {cx - 142},404H{cx + 142}Q{cx + 156},404 {cx + 156},418V444Z" fill="{DETECTIVE_COLOUR[who]}"/>'
        if who == "vavazu":
            b += "".join(f'<circle cx="{cx + dx}" cy="{560 + dy}" r="24" fill="{INK}"/>' for dx, dy in ((-60, -40), (60, -40), (-60, 70)))
            b += f'<circle cx="{cx}" cy="585" r="24" fill="{BRICK}" stroke="{INK}" stroke-width="5"/>'
        else:
            b += f'<path d="M{cx - 80},650L{cx},500L{cx + 80},650Z" fill="none" stroke="{INK}" stroke-width="14" stroke-linejoin="round"/><circle cx="{cx}" cy="605" r="16" fill="{BRICK}"/>'
        b += "</g>"
        for hx in (cx - 150, cx + 150):
            b += hand(hx, 610, 90 if hx < cx else 90, "rest", CHARACTERS[who]["skin"])
    b += (f'<path d="M450,200C520,110 680,110 750,200C680,290 520,290 450,200Z" fill="{PAPER}" {o}/>'
          f'<circle cx="600" cy="200" r="56" fill="{NAVY}"/><circle cx="600" cy="200" r="24" fill="{INK}"/><circle cx="618" cy="182" r="11" fill="{PAPER}"/>')
    b += (f'<g fill="none" stroke="{FOG}" stroke-width="14" stroke-linecap="round" stroke-linejoin="round">'
          f'<path d="M490,470C560,430 640,430 710,470M680,440L712,472L672,488"/><path d="M710,620C640,660 560,660 490,620M520,650L488,618L528,602"/></g>')
    sizes["coop_step_3_share"] = svg_at(os.path.join(MENU, "coop_step_3_share.svg"),
                                        "Co-op step 3: share what you see; VavAzu and Riru each hold up a different clue card", 1200, 800, b,
                                        [clip_rect("hold", 0, 0, 1200, 680)])

    # 4: only together: the chest's key, torn in two halves of one note, joins only when they fit.
    tear = "L570,230L620,300L560,380L610,460L570,540L600,640"
    left = f"M220,160H600{tear}H220Q190,640 190,610V190Q190,160 220,160Z"
    right = f"M600,160H980Q1010,160 1010,190V610Q1010,640 980,640H600L570,540L610,460L560,380L620,300L570,230Z"
    key = f'<g transform="translate(220 250) scale(1.0)">{key_body()}</g>'
    halves = [f'<clipPath id="halfL"><path d="{left}"/></clipPath>', f'<clipPath id="halfR"><path d="{right}"/></clipPath>']
    b = f'<ellipse cx="600" cy="690" rx="440" ry="36" fill="url(#floorShade)"/>'
    for side, d, dx, rot, who in (("L", left, -40, -4, "vavazu"), ("R", right, 40, 4, "riru")):
        pivot = 400 if side == "L" else 800
        b += f'<g transform="translate({dx} {-dx / 4}) rotate({rot} {pivot} 400)">'
        b += f'<path d="{d}" fill="{PAPER}" stroke="{INK}" stroke-width="10" stroke-linejoin="round"/><path d="{d}" fill="url(#weave)"/>'
        b += f'<g clip-path="url(#half{side})"><rect x="150" y="160" width="900" height="40" fill="{DETECTIVE_COLOUR[who]}"/>{key}</g>'
        b += f'<path d="{d}" fill="none" stroke="{INK}" stroke-width="10" stroke-linejoin="round"/></g>'
    b += (f'<path d="M600,70L612,102L644,114L612,126L600,158L588,126L556,114L588,102Z" fill="{OCHRE}" stroke="{INK}" stroke-width="4"/>'
          f'<path d="M600,660L608,680L628,688L608,696L600,716L592,696L572,688L592,680Z" fill="{TEAL}" stroke="{INK}" stroke-width="4"/>')
    sizes["coop_step_4_together"] = svg_at(os.path.join(MENU, "coop_step_4_together.svg"),
                                           "Co-op step 4: only together; the chest's key, torn across two halves of a note, whole only when they fit", 1200, 800, b, halves)

    # The police file of the old case: its folder (closed, open flat), a report sheet (blank for
    # the game's words, or typed for pictures without them) and the photograph of the officer on
    # duty, his face scratched out. Level 2 files the exhibits in it; the cutscenes show it again.
    def folder(open_):
        buff, edge = "#d6c6a0", "#b8a67c"
        if not open_:  # 1100 x 1400
            b = '<ellipse cx="560" cy="1370" rx="520" ry="30" fill="url(#floorShade)"/>'
            b += f'<path d="M70,110H1060V1360H70Z" fill="{PAPER}" stroke="{INK}" stroke-width="5"/><path d="M56,96H1046V1346H56Z" fill="#e6dcc4" stroke="{INK}" stroke-width="5"/>'
            cover = "M20,80H380L420,20H720L760,80H1040V1330H20Z"
            b += shaded(cover, buff, "weave", line=12)
            b += f'<path d="M20,80H1040" stroke="{edge}" stroke-width="10"/>'
            # the crest of the police: a navy shield with the badge's silver star
            b += (f'<path d="M120,170H260V250C260,310 220,340 190,356C160,340 120,310 120,250Z" fill="#2f4870" {o}/>'
                  f'<path d="M190,200l12,26 28,3 -21,19 6,28 -25,-14 -25,14 6,-28 -21,-19 28,-3Z" fill="#c3c8d2" stroke="{INK}" stroke-width="3"/>')
            b += f'<rect x="620" y="160" width="340" height="120" rx="8" fill="{PAPER}" {o}/><path d="M650,200H930M650,240H860" stroke="{FOG}" stroke-width="8"/>'
            # the stamp's frame: the case number inside is the game's own words
            b += f'<rect x="200" y="420" width="700" height="240" rx="12" fill="none" stroke="{BRICK}" stroke-width="14" transform="rotate(-6 550 540)"/>'
            b += f'<path d="M1040,700h40a16,16 0 0 1 0,60h-40" fill="none" stroke="{INK}" stroke-width="8"/><circle cx="1086" cy="730" r="16" fill="{IRON_LIGHT}" {o}/>'
            b += f'<path d="M200,1180H880M200,1240H700" stroke="#000" stroke-opacity=".18" stroke-width="8"/>'
            return b
        # open flat, 2200 x 1500: two halves, a pocket on the left, the fastener on the right
        b = '<ellipse cx="1100" cy="1470" rx="1060" ry="30" fill="url(#floorShade)"/>'
        b += shaded("M20,40H1100V1460H20Z", buff, "weave", line=12)
        b += shaded("M1100,40H2180V1460H1100Z", "#dccca6", "weave", line=12)
        b += f'<path d="M20,1000L1100,1130V1460H20Z" fill="{edge}" stroke="{INK}" stroke-width="8" stroke-linejoin="round"/><path d="M20,1000L1100,1130V1460H20Z" fill="url(#weave)"/>'
        b += f'<path d="M1100,40V1460" stroke="#000" stroke-opacity=".4" stroke-width="20"/>'
        b += f'<rect x="1560" y="70" width="160" height="40" rx="8" fill="{IRON_LIGHT}" {o}/><path d="M1600,90V170M1680,90V170" stroke="{INK}" stroke-width="14" stroke-linecap="round"/>'
        return b
    sizes["file-closed"] = svg("file-closed", "The police file of the old case, closed: buff folder, the police crest, a label, the stamp's frame for the case number", 1100, 1400, folder(False))
    sizes["file-open"] = svg("file-open", "The police file, open flat: a pocket on the left half, the fastener on the right for its sheets", 2200, 1500, folder(True))

    def report(typed):
        b = f'<rect x="20" y="24" width="870" height="1210" fill="#000" fill-opacity=".35"/>'
        b += f'<rect x="10" y="10" width="870" height="1210" fill="{PAPER}" stroke="{INK}" stroke-width="8"/><rect x="10" y="10" width="870" height="1210" fill="url(#weave)" opacity=".5"/>'
        b += f'<path d="M60,140H840" stroke="{INK}" stroke-width="6"/>'
        b += "".join(f'<circle cx="60" cy="{y}" r="18" fill="#cfc6b0" stroke="{INK}" stroke-width="5"/>' for y in (70, 1160))
        if typed:
            b += f'<path d="M160,80H560" stroke="{INK}" stroke-width="22" stroke-linecap="round"/>'
            b += (f'<path d="M720,40H820V110C820,140 800,156 770,166C740,156 720,140 720,110Z" fill="#2f4870" {o}/>'
                  f'<path d="M770,66l8,16 18,2 -13,12 4,18 -17,-9 -17,9 4,-18 -13,-12 18,-2Z" fill="#c3c8d2"/>')
            b += f'<rect x="80" y="200" width="740" height="180" fill="none" stroke="{INK}" stroke-width="5"/><path d="M450,200V380M80,290H820" stroke="{INK}" stroke-width="4"/>'
            b += "".join(f'<path d="M{x},{y}H{x + w}" stroke="{FOG}" stroke-width="14" stroke-linecap="round"/>'
                         for x, y, w in ((110, 246, 220), (480, 246, 280), (110, 336, 180), (480, 336, 240)))
            b += "".join(f'<path d="M90,{460 + i * 64}H{820 - (i * 37 % 5) * 60}" stroke="#5a5f6b" stroke-width="14" stroke-linecap="round"/>' for i in range(8))
            b += f'<path d="M110,1030c30,-40 60,30 90,-10s50,-20 80,10 40,-10 70,-20" fill="none" stroke="{INK}" stroke-width="7" stroke-linecap="round"/>'
            b += f'<g transform="rotate(-14 640 1020)"><rect x="480" y="950" width="320" height="140" rx="12" fill="none" stroke="{BRICK}" stroke-width="14"/><path d="M520,1000H760M520,1045H700" stroke="{BRICK}" stroke-width="14" stroke-linecap="round"/></g>'
        return b
    sizes["report"] = svg("report", "A sheet of the police report, blank: its words are written by the game", 900, 1240, report(False))
    sizes["report-typed"] = svg("report-typed", "A sheet of the police report, typed: crest, form, lines, a signature and the red stamp (no words)", 900, 1240, report(True))

    # The photograph of the officer on duty (900 x 725): the sheet's officer, his face scratched out.
    b = '<rect x="30" y="36" width="860" height="680" fill="#000" fill-opacity=".35"/>'
    b += f'<rect x="10" y="10" width="860" height="690" fill="#f4efe2" stroke="{INK}" stroke-width="8"/>'
    b += f'<rect x="50" y="50" width="780" height="540" fill="#8c8f95"/><rect x="50" y="50" width="780" height="540" fill="url(#lit)"/><rect x="50" y="500" width="780" height="90" fill="#6f7278"/>'
    b += '<g clip-path="url(#photoWindow)">' + bust("officer", 440, 40, 1.15) + '</g>'
    b += f'<rect x="50" y="50" width="780" height="540" fill="#c9b78f" fill-opacity=".16"/><rect x="50" y="50" width="780" height="540" fill="none" stroke="{INK}" stroke-width="5"/>'
    # gouged over the face, again and again
    sc = "M350,170L530,360M520,160L350,380M330,270L560,250M380,190L500,350M440,150L450,400"
    b += f'<path d="{sc}" stroke="{INK}" stroke-opacity=".6" stroke-width="18" stroke-linecap="round" transform="translate(4 6)"/><path d="{sc}" stroke="#f4efe2" stroke-width="12" stroke-linecap="round"/>'
    b += f'<path d="M700,-6V96Q700,120 724,120Q748,120 748,96V20" fill="none" stroke="{IRON_LIGHT}" stroke-width="10" stroke-linecap="round"/>'
    sizes["photo"] = svg("photo", "The photograph of the officer on duty that night, his face scratched out", 900, 725, b, (clip_rect("photoWindow", 50, 50, 780, 540),))

    # Bottles of old glass, one drawing for every shelf: the ward's medicine cabinet (five, small)
    # and the radio room's shelf (four, their labels blank in the dark and bright in a light; the
    # game writes what is on them). Glass in the apothecary's tints, never a detective's colour.
    glass = ["#3d5e3a", "#8a3a2e", "#7a4a22", "#2f4a7a", "#5e3a5e"]

    def bottle(x, y, colour, lit, scale=1.0):
        d = "M60,40H120V150C180,190 180,220 180,260V520C180,545 160,560 140,560H40C20,560 0,545 0,520V260C0,220 0,190 60,150Z"
        g = ""
        if lit:
            g += '<ellipse cx="90" cy="330" rx="150" ry="250" fill="url(#labelGlow)"/>'
        g += f'<path d="{d}" fill="{colour}" fill-opacity="{0.95 if lit else 0.7}" stroke="{INK}" stroke-width="10" stroke-linejoin="round"/>'
        g += f'<path d="{d}" fill="url(#lit)"/>'
        g += f'<path d="M14,420H166V520C166,538 152,548 136,548H44C28,548 14,538 14,520Z" fill="#000" fill-opacity=".28"/>'  # what is left inside
        g += f'<rect x="52" y="16" width="76" height="44" rx="8" fill="{WOOD}" stroke="{INK}" stroke-width="6"/><rect x="52" y="16" width="76" height="44" rx="8" fill="url(#grain)"/>'
        g += f'<path d="M30,280V500" stroke="#fff" stroke-opacity="{0.45 if lit else 0.22}" stroke-width="14" stroke-linecap="round"/>'
        g += f'<path d="M62,150C40,170 20,196 16,230" fill="none" stroke="#fff" stroke-opacity=".25" stroke-width="8" stroke-linecap="round"/>'
        label = PAPER if lit else "#6f6a5e"
        g += f'<rect x="25" y="300" width="130" height="150" rx="10" fill="{label}" stroke="{INK}" stroke-width="6"/>'
        if not lit:  # dust on the shoulders, and a label nobody can read
            g += '<path d="M8,250C40,200 140,200 172,250" fill="none" stroke="#c9c2b0" stroke-opacity=".35" stroke-width="12"/>'
            g += f'<path d="M45,345H135M45,380H115M45,415H125" stroke="#000" stroke-opacity=".18" stroke-width="8"/>'
        return f'<g transform="translate({f(x)} {f(y)}) scale({scale})">{g}</g>'

    label_glow = '<radialGradient id="labelGlow"><stop offset="0" stop-color="#fff3c4" stop-opacity=".5"/><stop offset="1" stop-color="#fff3c4" stop-opacity="0"/></radialGradient>'
    for lit in (False, True):
        b = '<ellipse cx="490" cy="575" rx="470" ry="22" fill="url(#floorShade)"/>'
        b += "".join(bottle(40 + k * 230, 0, glass[k], lit) for k in range(4))
        name = "bottles-lit" if lit else "bottles-dark"
        sizes[name] = svg(name, "Four dusty bottles" + (", their labels lit by a flashlight" if lit else " in the dark, their labels unreadable"), 980, 600, b, (label_glow,) if lit else ())
    b = "".join(bottle(40 + k * 64, 200 if k % 2 == 0 else 216, glass[k], True, 0.2 if k % 2 == 0 else 0.175) for k in range(5))
    b = b.replace('<ellipse cx="90" cy="330" rx="150" ry="250" fill="url(#labelGlow)"/>', "")
    sizes["bottles-cabinet"] = svg("bottles-cabinet", "Five small bottles on the medicine cabinet's shelf", 380, 420, b)
    return sizes


def main():
    os.makedirs(OUT, exist_ok=True)
    for old in os.listdir(OUT):
        if old.endswith(".svg"):
            os.remove(os.path.join(OUT, old))
    sizes = {}
    for name, c in CHARACTERS.items():
        for pose in c["poses"]:
            if pose == "surprised" and name in ("gustav", "christopher"):
                sizes[f"{name}-surprised"] = svg_chained_surprised(name, c)
            else:
                sizes[f"{name}-{pose}"] = figure(name, c, pose)
    sizes.update(props())
    for name in DETECTIVE_COLOUR:
        sizes[f"{name}-portrait"] = portrait(name)
    sizes.update(coop_pictures())
    total = sum(sizes.values())
    biggest = max(sizes, key=sizes.get)
    print(f"make-sheet: {len(sizes)} drawings, {total / 1024:.0f} KiB in all, largest {biggest} ({sizes[biggest] / 1024:.1f} KiB)")
    if sizes[biggest] > 80 * 1024:
        sys.exit("make-sheet: a drawing is over 80 KiB; use a pattern instead of repeated shapes")


def svg_chained_surprised(name, c):
    # The captives are surprised where they sit: in their chains, arms jerked up.
    text_len = figure(name, c, "chained-surprised")
    os.replace(os.path.join(OUT, f"{name}-chained-surprised.svg"), os.path.join(OUT, f"{name}-surprised.svg"))
    return text_len


if __name__ == "__main__":
    main()
