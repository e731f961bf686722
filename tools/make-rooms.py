#!/usr/bin/env python3
"""Draws the cell, the room of level 1 that the cutscenes show too, as one SVG (3840 x 2160):

    python3 tools/make-rooms.py

The room is empty: the sign, the phone, the chest and the captives come from the design sheet and
are placed over it by the scenes, so the cutscenes and the level show the same things in the same
places. Light falls from the barred window at the upper left; the floor recedes to the back wall.
"""
import importlib.util
import os

HERE = os.path.dirname(os.path.abspath(__file__))
_spec = importlib.util.spec_from_file_location("sheet", os.path.join(HERE, "make-sheet.py"))
sheet = importlib.util.module_from_spec(_spec)
_spec.loader.exec_module(sheet)

ART = os.path.join(HERE, "..", "src", "Brellin.Game", "Assets", "Art")
INK, NAVY, IRON, IRON_LIGHT, FOG = sheet.INK, sheet.NAVY, sheet.IRON, sheet.IRON_LIGHT, sheet.FOG
W, H = 3840, 2160
BACK_L, BACK_R, CEIL, BASE = 170, 3670, 70, 1560   # the back wall's edges
VP = (1920, 760)                                     # where the floor's lines meet

BEAM = ('<linearGradient id="beam" x1="0" y1="0" x2="0.6" y2="1"><stop offset="0" stop-color="#cfd8ea" stop-opacity=".2"/>'
        '<stop offset="1" stop-color="#cfd8ea" stop-opacity="0"/></linearGradient>')
WALL = ('<linearGradient id="wallTone" x1="0" y1="0" x2="0" y2="1"><stop offset="0" stop-color="#161b28"/>'
        '<stop offset=".55" stop-color="#262d40"/><stop offset="1" stop-color="#1b2030"/></linearGradient>')
FLOOR = ('<linearGradient id="floorTone" x1="0" y1="0" x2="0" y2="1"><stop offset="0" stop-color="#12161f"/>'
         '<stop offset="1" stop-color="#2b3142"/></linearGradient>')
POOL = ('<radialGradient id="pool" cx=".5" cy=".5" r=".5"><stop offset="0" stop-color="#dfe6f2" stop-opacity=".16"/>'
        '<stop offset="1" stop-color="#dfe6f2" stop-opacity="0"/></radialGradient>')
CORNER = ('<radialGradient id="vignette" cx=".5" cy=".45" r=".75"><stop offset=".55" stop-color="#000" stop-opacity="0"/>'
          '<stop offset="1" stop-color="#000" stop-opacity=".55"/></radialGradient>')
DAMP = ('<radialGradient id="damp"><stop offset="0" stop-color="#0a0d14" stop-opacity=".5"/>'
        '<stop offset="1" stop-color="#0a0d14" stop-opacity="0"/></radialGradient>')


def floor_lines():
    """Flagstone joints: rows that widen towards us, columns that run to the vanishing point."""
    s = ""
    y = BASE
    gap = 46
    while y < H:
        s += f"M0,{y:.0f}H{W}"
        y += gap
        gap *= 1.45
    for i in range(-6, 15):
        bx = BACK_L + i * 300
        # from the back wall's foot out to the bottom of the screen, along the line from the vanishing point
        t = (H - VP[1]) / (BASE - VP[1])
        fx = VP[0] + (bx - VP[0]) * t
        s += f"M{bx},{BASE}L{fx:.0f},{H}"
    return s


def room():
    o = f'stroke="{INK}" stroke-width="8" stroke-linejoin="round"'
    b = ""
    # back wall of laid stone, darker at the top, with damp stains
    wall = f"M{BACK_L},{CEIL}H{BACK_R}V{BASE}H{BACK_L}Z"
    b += f'<path d="{wall}" fill="url(#wallTone)"/><path d="{wall}" fill="url(#bigStone)"/>'
    for cx, cy, rx, ry in ((900, 420, 260, 180), (2600, 1250, 320, 200), (3300, 500, 200, 260), (1500, 1380, 380, 120)):
        b += f'<ellipse cx="{cx}" cy="{cy}" rx="{rx}" ry="{ry}" fill="url(#damp)"/>'
    # side walls, turned away from us, darker than the back wall
    b += f'<path d="M0,0L{BACK_L},{CEIL}V{BASE}L0,{BASE + 260}Z" fill="#141926"/><path d="M0,0L{BACK_L},{CEIL}V{BASE}L0,{BASE + 260}Z" fill="url(#bigStone)" opacity=".6"/>'
    b += f'<path d="M{W},0L{BACK_R},{CEIL}V{BASE}L{W},{BASE + 260}Z" fill="#10141e"/><path d="M{W},0L{BACK_R},{CEIL}V{BASE}L{W},{BASE + 260}Z" fill="url(#bigStone)" opacity=".6"/>'
    b += f'<path d="M0,0H{W}L{BACK_R},{CEIL}H{BACK_L}Z" fill="#0c0f16"/>'
    b += f'<path d="M{BACK_L},{CEIL}V{BASE}M{BACK_R},{CEIL}V{BASE}" stroke="#000" stroke-opacity=".45" stroke-width="16"/>'
    # ceiling beams
    for x in (700, 1920, 3140):
        b += f'<path d="M{x - 40},{CEIL - 6}H{x + 40}L{x + 60},0H{x - 60}Z" fill="#2a2016" {o}/>'
    # the floor: flagstones receding to the back wall, a shadowed seam where they meet
    flo = f"M0,{BASE + 260}L{BACK_L},{BASE}H{BACK_R}L{W},{BASE + 260}V{H}H0Z"
    b += f'<path d="{flo}" fill="url(#floorTone)"/>'
    b += f'<path d="{floor_lines()}" stroke="#000" stroke-opacity=".42" stroke-width="7" fill="none"/>'
    b += f'<path d="{floor_lines()}" stroke="#fff" stroke-opacity=".05" stroke-width="3" fill="none" transform="translate(0 6)"/>'
    b += f'<path d="M{BACK_L},{BASE}H{BACK_R}" stroke="#000" stroke-opacity=".5" stroke-width="26"/>'
    # straw on the floor
    for x, y, a in ((420, 1900, -8), (520, 1930, 12), (3160, 1950, 6), (3300, 1910, -14), (1240, 2060, 4), (2700, 2080, -6)):
        b += f'<path d="M{x - 60},{y}l120,{a}M{x - 40},{y + 14}l100,{-a}" stroke="#8a7446" stroke-opacity=".55" stroke-width="6" stroke-linecap="round"/>'
    # the barred window, high on the left, and the moonlight it lets in
    wx, wy, ww, wh = 230, 170, 380, 300
    b += f'<path d="M{wx + ww},{wy + wh}L{wx},{wy + wh}L{1400},{H}L{2900},{H}Z" fill="url(#beam)"/>'
    b += f'<ellipse cx="2260" cy="1930" rx="900" ry="230" fill="url(#pool)"/>'
    b += f'<rect x="{wx - 40}" y="{wy - 40}" width="{ww + 80}" height="{wh + 80}" rx="12" fill="#31384c" {o}/>'
    b += f'<rect x="{wx}" y="{wy}" width="{ww}" height="{wh}" fill="#34405e" {o}/>'
    b += f'<circle cx="{wx + 270}" cy="{wy + 90}" r="46" fill="#e9e2cf"/><path d="M{wx},{wy + 220}C{wx + 120},{wy + 180} {wx + 260},{wy + 230} {wx + ww},{wy + 200}V{wy + wh}H{wx}Z" fill="#1a2030"/>'
    b += "".join(f'<path d="M{wx + 60 + i * 87},{wy}V{wy + wh}" stroke="{INK}" stroke-width="30"/><path d="M{wx + 52 + i * 87},{wy}V{wy + wh}" stroke="{IRON_LIGHT}" stroke-width="8"/>' for i in range(4))
    b += f'<path d="M{wx - 40},{wy + wh + 40}H{wx + ww + 40}l-30,26H{wx - 10}Z" fill="#454c60" {o}/>'
    # the door, on the right of the back wall: planks, iron straps, a barred hatch
    dx, dy, dw, dh = 3220, 520, 440, 1040
    b += f'<path d="M{dx - 60},{dy + dh}V{dy + 40}Q{dx + dw / 2},{dy - 90} {dx + dw + 60},{dy + 40}V{dy + dh}Z" fill="#333a4e" {o}/>'
    b += f'<path d="M{dx - 60},{dy + dh}V{dy + 40}Q{dx + dw / 2},{dy - 90} {dx + dw + 60},{dy + 40}V{dy + dh}Z" fill="url(#bigStone)"/>'
    door = f"M{dx},{dy + dh}V{dy + 70}Q{dx + dw / 2},{dy - 30} {dx + dw},{dy + 70}V{dy + dh}Z"
    b += sheet.shaded(door, "#4a3422", "grain", line=8)
    b += "".join(f'<path d="M{dx + k * 88},{dy + 40}V{dy + dh}" stroke="#000" stroke-opacity=".35" stroke-width="6"/>' for k in range(1, 5))
    for y in (dy + 200, dy + dh - 200):
        b += f'<rect x="{dx - 10}" y="{y}" width="{dw + 20}" height="46" fill="{IRON}" {o}/>' + "".join(
            f'<circle cx="{dx + 30 + k * 95}" cy="{y + 23}" r="9" fill="{IRON_LIGHT}" stroke="{INK}" stroke-width="3"/>' for k in range(5))
    b += f'<rect x="{dx + 130}" y="{dy + 310}" width="180" height="120" fill="#07090d" {o}/>'
    b += "".join(f'<path d="M{dx + 160 + k * 40},{dy + 310}V{dy + 430}" stroke="{IRON_LIGHT}" stroke-width="10"/>' for k in range(4))
    b += f'<circle cx="{dx + 60}" cy="{dy + 620}" r="26" fill="{IRON_LIGHT}" {o}/><rect x="{dx + 48}" y="{dy + 660}" width="24" height="54" rx="6" fill="{INK}"/>'
    # chains from the ceiling that hold the welcome sign, and the hook that holds the phone's cord
    for x in (1180, 2660):
        b += f'<path d="M{x},{CEIL - 10}V250" stroke="{INK}" stroke-width="16" stroke-dasharray="26 10"/><path d="M{x},{CEIL - 10}V250" stroke="{FOG}" stroke-width="6" stroke-dasharray="26 10"/>'
    b += f'<path d="M770,{CEIL - 10}V{CEIL + 20}" stroke="{INK}" stroke-width="18"/><circle cx="770" cy="{CEIL + 30}" r="16" fill="none" stroke="{IRON_LIGHT}" stroke-width="8"/>'
    b += f'<rect width="{W}" height="{H}" fill="url(#vignette)"/>'
    return b


def main():
    body = room()
    big_stone = sheet.SHARED_DEFS["stone"].replace('id="stone"', 'id="bigStone" patternTransform="scale(1.6)"')
    extra = (BEAM, WALL, FLOOR, POOL, CORNER, DAMP, big_stone)
    n = sheet.svg_at(os.path.join(ART, "Level1", "cell.svg"),
                     "The cell: stone walls, a barred window high on the left, a planked door, flagstones receding to the back wall",
                     W, H, body, extra)
    print(f"make-rooms: cell.svg, {n / 1024:.1f} KiB")


if __name__ == "__main__":
    main()
