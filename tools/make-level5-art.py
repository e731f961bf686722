#!/usr/bin/env python3
"""Draws level 5's pictures, the basement and the way into the bomb, as SVG into
src/Brellin.Game/Assets/Art/Level5.

Run from anywhere: python3 tools/make-level5-art.py. The pictures take the design sheet's hand
(tools/make-sheet.py): ink outlines 6 units wide, light from the upper left through the shared
`lit` gradient, `brushed` metal, `grain` wood and `weave` cloth, a soft `floorShade` under what
stands. The bomb's close-up is the sheet's bomb seen near: its brick-red charges, iron straps and
the grey timer box. Texts are never drawn here: the game lays translated labels over the pictures.
"""
import math
import os

OUT = os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "src", "Brellin.Game", "Assets", "Art", "Level5")

NAVY, INK, PAPER, BRICK, FOG = "#1d2333", "#0f121b", "#efe6d2", "#b5473a", "#8a8f9c"
IRON, IRON_LIGHT, IRON_DARK = "#5d6270", "#9aa0ad", "#3c414d"
WOOD, WOOD_DARK = "#7a5230", "#4e3320"
BRASS, BRASS_DARK = "#b8a37a", "#7d6a44"
CHARGE, CHARGE_DARK = "#7d4c33", "#70432e"
LINE = 6

DEFS = {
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
    "glass": '<linearGradient id="glass" x1="0" y1="0" x2="0" y2="1"><stop offset="0" stop-color="#1a1f2b"/><stop offset="1" stop-color="#07090d"/></linearGradient>',
    "drum": '<linearGradient id="drum" x1="0" y1="0" x2="0" y2="1"><stop offset="0" stop-color="#8d8878"/><stop offset=".22" stop-color="#efe6d2"/>'
            '<stop offset=".78" stop-color="#efe6d2"/><stop offset="1" stop-color="#8d8878"/></linearGradient>',
    "felt": '<pattern id="felt" width="18" height="18" patternUnits="userSpaceOnUse"><circle cx="4" cy="5" r="2" fill="#fff" fill-opacity=".05"/>'
            '<circle cx="13" cy="12" r="2.5" fill="#000" fill-opacity=".12"/></pattern>',
    "redGlow": '<radialGradient id="redGlow"><stop offset="0" stop-color="#ff6a50" stop-opacity=".9"/><stop offset="1" stop-color="#ff6a50" stop-opacity="0"/></radialGradient>',
}


def f(v):
    return f"{v:.0f}" if abs(v - round(v)) < 0.05 else f"{v:.1f}"


def svg(name, title, w, h, body):
    used = "".join(d for k, d in DEFS.items() if f"url(#{k})" in body)
    text = (f'<svg xmlns="http://www.w3.org/2000/svg" viewBox="0 0 {w} {h}" width="{w}" height="{h}">'
            f"<title>{title}</title>" + (f"<defs>{used}</defs>" if used else "") + body + "</svg>\n")
    with open(os.path.join(OUT, name + ".svg"), "w", encoding="utf-8") as fh:
        fh.write(text)
    return len(text)


def shaded(d, fill, texture="brushed", extra="", line=LINE):
    s = f'<path d="{d}" fill="{fill}" stroke="{INK}" stroke-width="{line}" stroke-linejoin="round"{extra}/>'
    s += f'<path d="{d}" fill="url(#lit)"/>'
    if texture:
        s += f'<path d="{d}" fill="url(#{texture})"/>'
    return s


def rrect(x, y, w, h, r):
    return (f"M{f(x + r)},{f(y)}H{f(x + w - r)}Q{f(x + w)},{f(y)} {f(x + w)},{f(y + r)}V{f(y + h - r)}Q{f(x + w)},{f(y + h)} {f(x + w - r)},{f(y + h)}"
            f"H{f(x + r)}Q{f(x)},{f(y + h)} {f(x)},{f(y + h - r)}V{f(y + r)}Q{f(x)},{f(y)} {f(x + r)},{f(y)}Z")


def rivets(points, r=9):
    return "".join(f'<circle cx="{f(x)}" cy="{f(y)}" r="{r}" fill="{IRON_LIGHT}" stroke="{INK}" stroke-width="4"/>'
                   f'<circle cx="{f(x - r * 0.3)}" cy="{f(y - r * 0.3)}" r="{r * 0.35:.1f}" fill="#fff" fill-opacity=".5"/>' for x, y in points)


def corners_of(x, y, w, h, inset):
    return [(x + inset, y + inset), (x + w - inset, y + inset), (x + w - inset, y + h - inset), (x + inset, y + h - inset)]


# ---------------------------------------------------------------- the case
CASE_W, CASE_H = 1500, 1125


def case(open_):
    """The steel case round the bomb (1500 x 1125): shut, its front holds the slider's window; open, the lid stands up behind."""
    b = f'<ellipse cx="750" cy="1085" rx="720" ry="40" fill="url(#floorShade)"/>'
    if open_:
        # The lid thrown back against the wall, its inside dark, the slider plate on it.
        b += shaded("M150,40H1350L1300,330H200Z", IRON_DARK)
        b += f'<path d="M260,80H1240L1210,290H290Z" fill="#2a2e38" stroke="{INK}" stroke-width="4"/>'
        b += rivets([(190, 70), (1310, 70), (240, 300), (1260, 300)], 8)
        # The box's back wall and floor, seen into.
        b += shaded("M90,330H1410V1050H90Z", "#474c59")
        b += f'<path d="M140,380H1360V1000H140Z" fill="#1c2029" stroke="{INK}" stroke-width="4"/>'
        b += f'<path d="M140,860L1360,860" stroke="#000" stroke-opacity=".4" stroke-width="30"/>'
        # The front flap let down: a steel lip with the opened latch.
        b += shaded("M70,960H1430V1075H70Z", IRON)
        b += f'<rect x="1230" y="985" width="120" height="60" rx="10" fill="{BRASS}" stroke="{INK}" stroke-width="5"/>'
        b += f'<path d="M1250,1015h80" stroke="{BRASS_DARK}" stroke-width="8" stroke-linecap="round"/>'
        b += rivets([(110, 1017), (1390, 1017)])
        return b
    b += shaded("M90,170H1410V1060H90Z", IRON)
    b += shaded("M60,120H1440V250H60Z", "#6b7180")
    b += rivets([(100, 150), (1400, 150), (100, 220), (1400, 220)] + corners_of(90, 250, 1320, 810, 40))
    # Hinges on the lid.
    for x in (330, 1170):
        b += f'<rect x="{x - 60}" y="230" width="120" height="46" rx="8" fill="{IRON_DARK}" stroke="{INK}" stroke-width="5"/>'
    # The slider's window: a dark grid of blocks, the brass bar and the latch on the right.
    b += f'<path d="{rrect(440, 330, 620, 620, 24)}" fill="#1c2029" stroke="{INK}" stroke-width="8"/>'
    cell = 100
    blocks = [(0, 2, 2, 1, True), (2, 1, 1, 2, False), (3, 2, 1, 3, False), (4, 0, 1, 2, False), (0, 0, 2, 1, False),
              (0, 4, 2, 1, False), (4, 3, 1, 2, False), (1, 5, 3, 1, False), (5, 3, 1, 3, False)]
    for x, y, w, h, bar in blocks:
        d = rrect(450 + x * cell + 5, 340 + y * cell + 5, w * cell - 10, h * cell - 10, 12)
        b += shaded(d, BRASS if bar else "#7f8694", line=4)
    b += f'<rect x="1060" y="545" width="60" height="110" rx="10" fill="{BRASS}" stroke="{INK}" stroke-width="6"/>'
    b += f'<circle cx="1090" cy="600" r="16" fill="{INK}"/>'
    # Handles and a stencilled warning band.
    b += f'<path d="M150,600h70M1280,600h70" stroke="{INK}" stroke-width="34" stroke-linecap="round"/><path d="M150,600h70M1280,600h70" stroke="{IRON_LIGHT}" stroke-width="18" stroke-linecap="round"/>'
    for i in range(10):
        x = 130 + i * 130
        b += f'<path d="M{x},990L{x + 60},990L{x + 10},1040L{x - 50},1040Z" fill="{BRICK}" fill-opacity=".8"/>'
    return b


# ---------------------------------------------------------------- the slider close-up
STEP = 200


def slider_pictures(sizes):
    g = STEP * 6
    w = g + 240
    b = f'<path d="{rrect(10, 10, w - 20, w - 20, 40)}" fill="{IRON}" stroke="{INK}" stroke-width="8"/><path d="{rrect(10, 10, w - 20, w - 20, 40)}" fill="url(#lit)"/><path d="{rrect(10, 10, w - 20, w - 20, 40)}" fill="url(#brushed)"/>'
    b += f'<rect x="120" y="120" width="{g}" height="{g}" fill="#161a22" stroke="{INK}" stroke-width="8"/>'
    b += "".join(f'<path d="M{120 + i * STEP},120V{120 + g}M120,{120 + i * STEP}H{120 + g}" stroke="#2a303c" stroke-width="4"/>' for i in range(1, 6))
    b += rivets(corners_of(10, 10, w - 20, w - 20, 50), 14)
    # The gap in the frame where the latch sits: the goal cell's row on the right.
    y = 120 + 2 * STEP
    b += f'<rect x="{120 + g - 4}" y="{y + 20}" width="118" height="{STEP - 40}" fill="#161a22" stroke="{INK}" stroke-width="6"/>'
    sizes["slider-frame"] = svg("slider-frame", "The case's slider lock: a riveted steel frame round a six by six grid", w, w, b)

    b = shaded(rrect(10, 10, 140, 220, 20), BRASS, "brushed")
    b += f'<path d="M30,120H110" stroke="{INK}" stroke-width="18" stroke-linecap="round"/><path d="M40,120H100" stroke="{BRASS_DARK}" stroke-width="8" stroke-linecap="round"/>'
    b += f'<circle cx="80" cy="50" r="14" fill="{INK}"/><circle cx="80" cy="190" r="14" fill="{INK}"/>'
    sizes["slider-latch"] = svg("slider-latch", "The latch on the frame's right, waiting for the brass bar", 160, 240, b)

    def block(name, title, w, h, bar):
        d = rrect(8, 8, w - 16, h - 16, 26)
        body = shaded(d, BRASS if bar else "#7f8694", "brushed")
        body += f'<path d="{rrect(30, 30, w - 60, h - 60, 16)}" fill="none" stroke="#fff" stroke-opacity=".18" stroke-width="6"/>'
        if bar:
            # An arrow to the latch, and a keyhole: the block that opens the case.
            cy = h / 2
            body += f'<path d="M{w - 150},{f(cy - 46)}L{w - 60},{f(cy)}L{w - 150},{f(cy + 46)}Z" fill="{INK}"/>'
            body += f'<path d="M60,{f(cy)}H{w - 150}" stroke="{INK}" stroke-width="22" stroke-linecap="round"/>'
        else:
            # A double-headed arrow along the block's length: the only way it slides.
            horizontal = w >= h
            if horizontal:
                cy, x1, x2 = h / 2, 70, w - 70
                body += f'<path d="M{x1 + 40},{f(cy)}H{x2 - 40}" stroke="{INK}" stroke-opacity=".5" stroke-width="12" stroke-linecap="round"/>'
                body += f'<path d="M{x1},{f(cy)}l44,-30v60ZM{x2},{f(cy)}l-44,-30v60Z" fill="{INK}" fill-opacity=".5"/>'
            else:
                cx, y1, y2 = w / 2, 70, h - 70
                body += f'<path d="M{f(cx)},{y1 + 40}V{y2 - 40}" stroke="{INK}" stroke-opacity=".5" stroke-width="12" stroke-linecap="round"/>'
                body += f'<path d="M{f(cx)},{y1}l-30,44h60ZM{f(cx)},{y2}l-30,-44h60Z" fill="{INK}" fill-opacity=".5"/>'
            body += rivets(corners_of(8, 8, w - 16, h - 16, 30), 8)
        sizes[name] = svg(name, title, w, h, body)

    block("slider-latch-bar", "The brass bar that must reach the latch", 2 * STEP, STEP, True)
    block("slider-block-h2", "A steel block two cells long, sliding sideways", 2 * STEP, STEP, False)
    block("slider-block-h3", "A steel block three cells long, sliding sideways", 3 * STEP, STEP, False)
    block("slider-block-v2", "A steel block two cells long, sliding up and down", STEP, 2 * STEP, False)
    block("slider-block-v3", "A steel block three cells long, sliding up and down", STEP, 3 * STEP, False)


# ---------------------------------------------------------------- the bomb close-up
BW, BH = 3840, 2160  # the whole view: x = view x + 1920, y = 1080 - view y


def vx(x):
    return x + 1920


def vy(y):
    return 1080 - y


def bomb_closeup(sizes):
    b = f'<ellipse cx="1920" cy="{vy(-1000)}" rx="1700" ry="70" fill="url(#floorShade)"/>'
    # Four charges, two on each side of the timer, as on the sheet's bomb; the puck board and the
    # valves slide out over them once the lock is open.
    for i, x in enumerate((-1620, -1220, 1220, 1620)):
        d = f"M{vx(x - 190)},{vy(760)}H{vx(x + 190)}V{vy(-640)}H{vx(x - 190)}Z"
        b += shaded(d, CHARGE_DARK if i % 2 else CHARGE)
        b += f'<path d="M{vx(x - 190)},{vy(640)}H{vx(x + 190)}M{vx(x - 190)},{vy(-520)}H{vx(x + 190)}" stroke="{INK}" stroke-width="20"/>'
        b += f'<path d="{rrect(vx(x - 120), vy(560), 240, 110, 20)}" fill="#000" fill-opacity=".18"/>'
    # The iron straps round everything.
    for y in (300, -300):
        b += f'<path d="M{vx(-1860)},{vy(y)}H{vx(1860)}" stroke="{INK}" stroke-width="96"/><path d="M{vx(-1860)},{vy(y)}H{vx(1860)}" stroke="{IRON}" stroke-width="70"/><path d="M{vx(-1860)},{vy(y) - 20}H{vx(1860)}" stroke="#fff" stroke-opacity=".14" stroke-width="14"/>'
        b += rivets([(vx(-1830), vy(y)), (vx(1830), vy(y))], 14)
    # The bomb's base under the timer, where its last mechanisms sit (view y -560 down).
    b += shaded(rrect(vx(-1400), vy(-580), 2800, 440, 30), "#343944")
    b += f'<path d="{rrect(vx(-1360), vy(-610), 2720, 380, 22)}" fill="#000" fill-opacity=".22"/>'
    # The timer box (view x -960..960, y -540..540); its corners are left plain for the dials.
    x0, y0, w, h = vx(-960), vy(540), 1920, 1080
    b += shaded(rrect(x0, y0, w, h, 50), IRON_DARK)
    b += f'<path d="{rrect(x0 + 28, y0 + 28, w - 56, h - 56, 34)}" fill="none" stroke="#fff" stroke-opacity=".12" stroke-width="6"/>'
    b += rivets([(vx(-480), vy(510)), (vx(480), vy(510)), (vx(-480), vy(-510)), (vx(480), vy(-510)), (vx(-930), vy(0)), (vx(930), vy(0))], 12)
    # The screen's dark glass (view centre (0, 320), 1040 x 240).
    b += f'<path d="{rrect(vx(-520), vy(440), 1040, 240, 22)}" fill="url(#glass)" stroke="{INK}" stroke-width="10"/>'
    b += f'<path d="M{vx(-490)},{vy(420)}H{vx(450)}" stroke="#fff" stroke-opacity=".08" stroke-width="18" stroke-linecap="round"/>'
    # The lamp's socket, left of the screen.
    b += f'<circle cx="{vx(-650)}" cy="{vy(320)}" r="62" fill="#2a2e38" stroke="{INK}" stroke-width="8"/>'
    # The lock's plate behind the wheels (view centre (0, 20), 1240 x 400).
    b += f'<path d="{rrect(vx(-620), vy(220), 1240, 400, 30)}" fill="#2a2e38" stroke="{INK}" stroke-width="8"/>'
    for x in (-330, -110, 110, 330):
        b += f'<path d="{rrect(vx(x - 110), vy(180), 220, 320, 18)}" fill="#12151c" stroke="{INK}" stroke-width="6"/>'
    # The validate button's socket (view (0, -310)).
    b += f'<path d="{rrect(vx(-300), vy(-220), 600, 180, 40)}" fill="#2a2e38" stroke="{INK}" stroke-width="8"/>'
    # The wires from the timer to the charges, as on the sheet.
    wires = [(BRICK, f"M{vx(-960)},{vy(180)}C{vx(-1100)},{vy(220)} {vx(-1150)},{vy(620)} {vx(-1400)},{vy(700)}"),
             ("#3f6fb0", f"M{vx(960)},{vy(120)}C{vx(1100)},{vy(160)} {vx(1180)},{vy(600)} {vx(1450)},{vy(690)}"),
             (PAPER, f"M{vx(960)},{vy(-200)}C{vx(1100)},{vy(-260)} {vx(1250)},{vy(-120)} {vx(1420)},{vy(-420)}")]
    for colour, d in wires:
        b += f'<path d="{d}" fill="none" stroke="{INK}" stroke-width="34" stroke-linecap="round"/><path d="{d}" fill="none" stroke="{colour}" stroke-width="18" stroke-linecap="round"/>'
    sizes["bomb-closeup"] = svg("bomb-closeup", "The bomb seen near: four charges and their iron straps round the timer, the screen above the lock's wheels, the base below", BW, BH, b)

    # The lock's clamps (150 x 380), left and right of the wheels, and its lamp.
    def clamp(mirror):
        d = "M20,20H110Q130,20 130,40V340Q130,360 110,360H20Z" if not mirror else "M130,20H40Q20,20 20,40V340Q20,360 40,360H130Z"
        s = shaded(d, BRASS)
        s += f'<circle cx="75" cy="190" r="30" fill="{INK}"/><path d="M75,190v40" stroke="{INK}" stroke-width="16" stroke-linecap="round"/>'
        s += rivets([(75, 60), (75, 320)], 10)
        return s
    sizes["lock-clamp-left"] = svg("lock-clamp-left", "The lock's left clamp, holding the wheels shut", 150, 380, clamp(False))
    sizes["lock-clamp-right"] = svg("lock-clamp-right", "The lock's right clamp, holding the wheels shut", 150, 380, clamp(True))
    sizes["lock-lamp"] = svg("lock-lamp", "The lock's red lamp, lit while the lock is shut", 80, 80,
                             '<circle cx="40" cy="40" r="38" fill="url(#redGlow)"/><circle cx="40" cy="40" r="18" fill="#ff6a50" stroke="#0f121b" stroke-width="5"/><circle cx="34" cy="34" r="5" fill="#fff" fill-opacity=".7"/>')

    b = f'<path d="{rrect(6, 6, 178, 278, 22)}" fill="url(#drum)" stroke="{INK}" stroke-width="6"/>'
    b += "".join(f'<path d="M14,{y}H176" stroke="{INK}" stroke-opacity=".18" stroke-width="3"/>' for y in (30, 50, 240, 260))
    b += f'<path d="M14,145h14M162,145h14" stroke="{BRICK}" stroke-width="8"/>'
    sizes["lock-wheel"] = svg("lock-wheel", "One of the lock's digit wheels: a paper-white drum with ridges above and below the digit", 190, 290, b)

    b = f'<path d="{rrect(10, 24, 540, 140, 60)}" fill="#1b1f27"/>'
    b += shaded(rrect(10, 10, 540, 140, 60), "#d9d2c0", "brushed")
    b += f'<path d="{rrect(30, 24, 500, 40, 20)}" fill="#fff" fill-opacity=".3"/>'
    sizes["validate-button"] = svg("validate-button", "The lock's check button: a wide pale push button", 560, 170, b)


# ---------------------------------------------------------------- the jigsaw
EMBLEMS = ["anchor", "owl", "star", "key"]
CELL, TAB = 300, 60


def emblem(kind, cx, cy, s, fill, line=INK):
    """An emblem drawn at centre (cx, cy), about s across."""
    k = s / 200
    o = f'stroke="{line}" stroke-width="{f(10 * k)}" stroke-linejoin="round" stroke-linecap="round"'
    if kind == "anchor":
        return (f'<circle cx="{f(cx)}" cy="{f(cy - 70 * k)}" r="{f(18 * k)}" fill="none" {o}/>'
                f'<path d="M{f(cx)},{f(cy - 52 * k)}V{f(cy + 80 * k)}M{f(cx - 45 * k)},{f(cy - 25 * k)}H{f(cx + 45 * k)}" fill="none" {o}/>'
                f'<path d="M{f(cx - 75 * k)},{f(cy + 20 * k)}Q{f(cx - 70 * k)},{f(cy + 85 * k)} {f(cx)},{f(cy + 85 * k)}Q{f(cx + 70 * k)},{f(cy + 85 * k)} {f(cx + 75 * k)},{f(cy + 20 * k)}" fill="none" {o}/>'
                f'<path d="M{f(cx - 90 * k)},{f(cy + 30 * k)}l{f(15 * k)},{f(-20 * k)}l{f(15 * k)},{f(20 * k)}M{f(cx + 60 * k)},{f(cy + 30 * k)}l{f(15 * k)},{f(-20 * k)}l{f(15 * k)},{f(20 * k)}" fill="{fill}" {o}/>')
    if kind == "owl":
        return (f'<path d="M{f(cx - 60 * k)},{f(cy - 70 * k)}L{f(cx - 40 * k)},{f(cy - 95 * k)}L{f(cx - 20 * k)},{f(cy - 75 * k)}H{f(cx + 20 * k)}L{f(cx + 40 * k)},{f(cy - 95 * k)}L{f(cx + 60 * k)},{f(cy - 70 * k)}'
                f'Q{f(cx + 80 * k)},{f(cy + 10 * k)} {f(cx + 55 * k)},{f(cy + 60 * k)}Q{f(cx)},{f(cy + 110 * k)} {f(cx - 55 * k)},{f(cy + 60 * k)}Q{f(cx - 80 * k)},{f(cy + 10 * k)} {f(cx - 60 * k)},{f(cy - 70 * k)}Z" fill="{fill}" {o}/>'
                f'<circle cx="{f(cx - 28 * k)}" cy="{f(cy - 35 * k)}" r="{f(22 * k)}" fill="{PAPER}" {o}/><circle cx="{f(cx + 28 * k)}" cy="{f(cy - 35 * k)}" r="{f(22 * k)}" fill="{PAPER}" {o}/>'
                f'<circle cx="{f(cx - 28 * k)}" cy="{f(cy - 35 * k)}" r="{f(8 * k)}" fill="{line}"/><circle cx="{f(cx + 28 * k)}" cy="{f(cy - 35 * k)}" r="{f(8 * k)}" fill="{line}"/>'
                f'<path d="M{f(cx - 10 * k)},{f(cy - 8 * k)}L{f(cx)},{f(cy + 12 * k)}L{f(cx + 10 * k)},{f(cy - 8 * k)}Z" fill="{line}"/>'
                f'<path d="M{f(cx - 30 * k)},{f(cy + 35 * k)}q{f(10 * k)},{f(10 * k)} {f(20 * k)},0q{f(10 * k)},{f(10 * k)} {f(20 * k)},0q{f(10 * k)},{f(10 * k)} {f(20 * k)},0" fill="none" {o}/>')
    if kind == "star":
        pts = " ".join(f"{f(cx + (95 if i % 2 == 0 else 40) * k * math.sin(i * math.pi / 5))},{f(cy - (95 if i % 2 == 0 else 40) * k * math.cos(i * math.pi / 5))}" for i in range(10))
        return f'<polygon points="{pts}" fill="{fill}" {o}/>'
    if kind == "key":
        return (f'<circle cx="{f(cx - 45 * k)}" cy="{f(cy)}" r="{f(40 * k)}" fill="{fill}" {o}/><circle cx="{f(cx - 45 * k)}" cy="{f(cy)}" r="{f(14 * k)}" fill="{PAPER}" {o}/>'
                f'<path d="M{f(cx - 5 * k)},{f(cy)}H{f(cx + 90 * k)}M{f(cx + 55 * k)},{f(cy)}v{f(30 * k)}M{f(cx + 80 * k)},{f(cy)}v{f(22 * k)}" fill="none" {o}/>')
    if kind == "bell":
        return (f'<path d="M{f(cx - 70 * k)},{f(cy + 50 * k)}Q{f(cx - 55 * k)},{f(cy + 30 * k)} {f(cx - 50 * k)},{f(cy - 20 * k)}Q{f(cx - 45 * k)},{f(cy - 80 * k)} {f(cx)},{f(cy - 80 * k)}Q{f(cx + 45 * k)},{f(cy - 80 * k)} {f(cx + 50 * k)},{f(cy - 20 * k)}Q{f(cx + 55 * k)},{f(cy + 30 * k)} {f(cx + 70 * k)},{f(cy + 50 * k)}Z" fill="{fill}" {o}/>'
                f'<circle cx="{f(cx)}" cy="{f(cy + 68 * k)}" r="{f(16 * k)}" fill="{fill}" {o}/>')
    if kind == "crown":
        return (f'<path d="M{f(cx - 80 * k)},{f(cy + 50 * k)}L{f(cx - 90 * k)},{f(cy - 50 * k)}L{f(cx - 40 * k)},{f(cy)}L{f(cx)},{f(cy - 70 * k)}L{f(cx + 40 * k)},{f(cy)}L{f(cx + 90 * k)},{f(cy - 50 * k)}L{f(cx + 80 * k)},{f(cy + 50 * k)}Z" fill="{fill}" {o}/>'
                f'<path d="M{f(cx - 80 * k)},{f(cy + 30 * k)}H{f(cx + 80 * k)}" fill="none" {o}/>')
    raise ValueError(kind)


EMBLEM_FILLS = {"anchor": "#6f8fb8", "owl": "#9a7b58", "star": "#d8c27a", "key": "#a9aeb8", "bell": "#b9966a", "crown": "#c9b26a"}


def jigsaw_picture():
    """The whole picture (1200 x 600): an old print of the four emblems in a row on cream paper, each in its round frame, a ribbon below."""
    w, h = 4 * CELL, 2 * CELL
    b = f'<rect x="0" y="0" width="{w}" height="{h}" fill="#e6dcc4"/><rect x="0" y="0" width="{w}" height="{h}" fill="url(#weave)"/>'
    b += f'<rect x="18" y="18" width="{w - 36}" height="{h - 36}" fill="none" stroke="#6b5a45" stroke-width="8"/>'
    b += f'<path d="M0,{h * 0.78}C300,{h * 0.7} 900,{h * 0.86} {w},{h * 0.76}V{h}H0Z" fill="#cfc2a2"/>'
    for i, e in enumerate(EMBLEMS):
        cx = CELL / 2 + i * CELL
        cy = h * 0.44
        b += f'<circle cx="{f(cx)}" cy="{f(cy)}" r="128" fill="#f3ecd9" stroke="#6b5a45" stroke-width="8"/>'
        b += f'<circle cx="{f(cx)}" cy="{f(cy)}" r="110" fill="none" stroke="#6b5a45" stroke-width="3" stroke-dasharray="8 10"/>'
        b += emblem(e, cx, cy, 170, EMBLEM_FILLS[e])
    # The ribbon under the row: a long band, folded at its ends.
    b += f'<path d="M60,520H1140L1100,560L1140,590H60L100,560Z" fill="{BRICK}" stroke="{INK}" stroke-width="5"/>'
    return b


def spare_picture():
    """Another picture, a harbour at night, whose pieces fit nowhere on this board."""
    w, h = 4 * CELL, 2 * CELL
    b = f'<rect width="{w}" height="{h}" fill="#2c3850"/><path d="M0,380C200,350 500,400 {w},360V{h}H0Z" fill="#1f2a3e"/>'
    b += f'<circle cx="900" cy="140" r="70" fill="#e9e0c0"/><path d="M100,380V200L220,380Z" fill="#4a4030" stroke="{INK}" stroke-width="5"/>'
    b += "".join(f'<path d="M{60 + i * 110},{440 + (i % 3) * 20}q30,-14 60,0" fill="none" stroke="#8aa0c0" stroke-width="6"/>' for i in range(10))
    return b


def edge_signs():
    """Which way each inner edge's tab points: +1 out of the piece on the right / below, -1 in; fixed, so the pieces never change."""
    horizontal = {}  # between (c, r) and (c + 1, r)
    vertical = {}  # between (c, r) and (c, r + 1)
    for r in range(2):
        for c in range(3):
            horizontal[(c, r)] = 1 if (c + r) % 2 == 0 else -1
    for c in range(4):
        vertical[(c, 0)] = 1 if c % 2 else -1
    return horizontal, vertical


def piece_outline(c, r, horizontal, vertical):
    """The outline of piece (c, r) in the piece box's units (the cell from TAB to TAB + CELL)."""
    x0, y0, x1, y1 = TAB, TAB, TAB + CELL, TAB + CELL

    def side(ax, ay, bx, by, sign):
        # A straight edge, or one with a round tab bulging out (sign +1) or a socket (sign -1).
        if sign == 0:
            return f"L{f(bx)},{f(by)}"
        mx, my = (ax + bx) / 2, (ay + by) / 2
        dx, dy = (bx - ax) / CELL, (by - ay) / CELL
        nx, ny = dy, -dx  # out of the piece for a clockwise outline
        n = 0.11 * CELL * sign
        a = f"L{f(mx - dx * 40)},{f(my - dy * 40)}"
        a += f"C{f(mx - dx * 70 + nx * n)},{f(my - dy * 70 + ny * n)} {f(mx - dx * 50 + nx * n * 2.2)},{f(my - dy * 50 + ny * n * 2.2)} {f(mx + nx * n * 2.2)},{f(my + ny * n * 2.2)}"
        a += f"C{f(mx + dx * 50 + nx * n * 2.2)},{f(my + dy * 50 + ny * n * 2.2)} {f(mx + dx * 70 + nx * n)},{f(my + dy * 70 + ny * n)} {f(mx + dx * 40)},{f(my + dy * 40)}"
        return a + f"L{f(bx)},{f(by)}"

    top = -vertical[(c, r - 1)] if r > 0 else 0
    right = horizontal[(c, r)] if c < 3 else 0
    bottom = vertical[(c, r)] if r < 1 else 0
    left = -horizontal[(c - 1, r)] if c > 0 else 0
    d = f"M{x0},{y0}"
    d += side(x0, y0, x1, y0, top)
    d += side(x1, y0, x1, y1, right)
    d += side(x1, y1, x0, y1, bottom)
    d += side(x0, y1, x0, y0, left)
    return d + "Z"


def jigsaw(sizes):
    horizontal, vertical = edge_signs()
    whole, other = jigsaw_picture(), spare_picture()
    box = CELL + 2 * TAB
    for i in range(8):
        c, r = i % 4, i // 4
        d = piece_outline(c, r, horizontal, vertical)
        # The picture moved under the piece's box, clipped to its outline.
        body = (f'<path d="{d}" transform="translate(7,9)" fill="#000" fill-opacity=".35"/>'
                f'<clipPath id="cut"><path d="{d}"/></clipPath><g clip-path="url(#cut)"><g transform="translate({TAB - c * CELL},{TAB - r * CELL})">{whole}</g>'
                f'<path d="{d}" fill="url(#lit)"/></g><path d="{d}" fill="none" stroke="{INK}" stroke-width="5" stroke-linejoin="round"/>')
        name = f"jigsaw-{EMBLEMS[c]}-{'top' if r == 0 else 'bottom'}"
        sizes[name] = svg(name, f"A piece of the jigsaw: the {'upper' if r == 0 else 'lower'} half of the {EMBLEMS[c]}", box, box, body)
    for k, (c, r) in enumerate([(1, 0), (2, 1)]):
        d = piece_outline(c, r, horizontal, {key: -v for key, v in vertical.items()})
        body = (f'<path d="{d}" transform="translate(7,9)" fill="#000" fill-opacity=".35"/>'
                f'<clipPath id="cut"><path d="{d}"/></clipPath><g clip-path="url(#cut)"><g transform="translate({TAB - c * CELL},{TAB - r * CELL})">{other}</g>'
                f'<path d="{d}" fill="url(#lit)"/></g><path d="{d}" fill="none" stroke="{INK}" stroke-width="5" stroke-linejoin="round"/>')
        sizes[f"jigsaw-spare-{k + 1}"] = svg(f"jigsaw-spare-{k + 1}", "A piece from another picture, a harbour at night: it fits nowhere here", box, box, body)

    # The board: a wooden tray with the picture's outline pressed into it, every piece's place marked faintly.
    w, h = 4 * CELL + 160, 2 * CELL + 160
    b = shaded(rrect(6, 6, w - 12, h - 12, 30), WOOD, "grain")
    b += f'<rect x="80" y="80" width="{4 * CELL}" height="{2 * CELL}" fill="#3a2a1c" stroke="{INK}" stroke-width="6"/>'
    for i in range(8):
        c, r = i % 4, i // 4
        b += f'<path d="{piece_outline(c, r, horizontal, vertical)}" transform="translate({80 + c * CELL - TAB},{80 + r * CELL - TAB})" fill="none" stroke="#fff" stroke-opacity=".16" stroke-width="4"/>'
    sizes["jigsaw-board"] = svg("jigsaw-board", "The jigsaw's wooden tray, every piece's place pressed faintly into it", w, h, b)

    # The jigsaw's box in the room, on an old crate.
    b = '<ellipse cx="310" cy="400" rx="300" ry="22" fill="url(#floorShade)"/>'
    b += shaded("M40,180H580V390H40Z", WOOD_DARK, "grain")
    b += f'<path d="M40,250H580M40,320H580" stroke="{INK}" stroke-width="5"/>'
    b += shaded("M110,60H500L540,180H80Z", "#d9ccae", "weave")
    # The lid shows no picture: a scatter of piece outlines and a question mark.
    for k, (x, y, a) in enumerate([(190, 90, -12), (300, 100, 8), (400, 92, -4)]):
        b += f'<path d="{piece_outline(k % 4, 0, horizontal, vertical)}" transform="translate({x},{y}) rotate({a}) scale(0.17)" fill="#bfb08e" stroke="{INK}" stroke-width="20"/>'
    b += f'<path d="M110,60H500L540,180H80Z" fill="none" stroke="{INK}" stroke-width="6" stroke-linejoin="round"/>'
    b += f'<g transform="translate(430,140) rotate(20)"><path d="{piece_outline(1, 0, horizontal, vertical)}" transform="scale(0.22)" fill="#e6dcc4" stroke="{INK}" stroke-width="14"/></g>'
    sizes["jigsaw-box"] = svg("jigsaw-box", "The jigsaw's box on an old crate, a loose piece beside it", 620, 420, b)


# ---------------------------------------------------------------- the badges
def badges(sizes):
    for e in EMBLEMS + ["bell", "crown"]:
        # A brass shield with the emblem struck in the middle and a blank plate below for the digit.
        b = '<ellipse cx="190" cy="420" rx="150" ry="16" fill="url(#floorShade)"/>'
        d = "M190,14L350,70V210C350,310 280,370 190,410C100,370 30,310 30,210V70Z"
        b += shaded(d, "#b9a06e" if e not in ("bell", "crown") else "#a89670")
        b += f'<path d="M190,44L322,90V208C322,292 264,342 190,378C116,342 58,292 58,208V90Z" fill="none" stroke="{INK}" stroke-opacity=".4" stroke-width="5"/>'
        b += f'<circle cx="190" cy="160" r="88" fill="#e9dfc6" stroke="{INK}" stroke-width="6"/>'
        b += emblem(e, 190, 160, 130, EMBLEM_FILLS[e])
        b += f'<path d="{rrect(125, 278, 130, 104, 16)}" fill="{PAPER}" stroke="{INK}" stroke-width="6"/>'
        sizes[f"badge-{e}"] = svg(f"badge-{e}", f"A brass badge struck with the {e}, a plate below for its stamped digit", 380, 440, b)

    # The felt tray in the close-up.
    w, h = 2800, 1640
    b = shaded(rrect(6, 6, w - 12, h - 12, 60), WOOD, "grain")
    b += f'<path d="{rrect(90, 90, w - 180, h - 180, 40)}" fill="#3b2f3a" stroke="{INK}" stroke-width="8"/><path d="{rrect(90, 90, w - 180, h - 180, 40)}" fill="url(#felt)"/>'
    sizes["badge-tray"] = svg("badge-tray", "A felt-lined tray for the badges", w, h, b)

    # The tin in the room, on a crate.
    b = '<ellipse cx="280" cy="360" rx="270" ry="20" fill="url(#floorShade)"/>'
    b += shaded("M40,170H520V350H40Z", WOOD_DARK, "grain")
    b += f'<path d="M40,230H520M40,290H520" stroke="{INK}" stroke-width="5"/>'
    b += shaded(rrect(120, 90, 320, 90, 20), "#8b7b62")
    b += shaded(rrect(110, 60, 340, 40, 14), "#9c8b6f")
    b += f'<g transform="translate(330,40) rotate(-12) scale(0.3)">' + shaded("M190,14L350,70V210C350,310 280,370 190,410C100,370 30,310 30,210V70Z", "#b9a06e") + '</g>'
    sizes["badge-tin"] = svg("badge-tin", "An old tin of badges on a crate, one badge on its lid", 560, 380, b)


def main():
    os.makedirs(OUT, exist_ok=True)
    sizes = {}
    sizes["case-closed"] = svg("case-closed", "The bomb's steel case, shut: its slider lock in a window on the front", CASE_W, CASE_H, case(False))
    sizes["case-open"] = svg("case-open", "The bomb's steel case, open: the lid thrown back, the front let down", CASE_W, CASE_H, case(True))
    slider_pictures(sizes)
    bomb_closeup(sizes)
    jigsaw(sizes)
    badges(sizes)
    largest = max(sizes, key=sizes.get)
    print(f"{len(sizes)} pictures, {sum(sizes.values())} bytes; largest {largest} ({sizes[largest]} bytes)")


if __name__ == "__main__":
    main()
