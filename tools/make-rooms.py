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


# How the night goes on in the cell while the detectives are further in: the moon sinks across the
# window and its beam lengthens and pales, until the last level's grey dawn; the rain seeps in
# under the window; Gustav scratches the hours beside his ring and Christopher scratches a map of
# the house as he hears them go deeper. Stage 1 is level 1's cell as it is.
MOON = {1: (500, 260, 1.0), 2: (535, 300, 1.0), 3: (565, 340, .9), 4: (590, 378, .75), 5: None}
BEAM_FOOT = {1: (1400, 2900, 1.0), 2: (1520, 3040, .9), 3: (1660, 3200, .8), 4: (1820, 3380, .65), 5: (1500, 3300, .55)}
HOURS = {1: 0, 2: 3, 3: 6, 4: 9, 5: 12}


def sky(stage, wx, wy, ww, wh):
    if stage < 5:
        return f'<rect x="{wx}" y="{wy}" width="{ww}" height="{wh}" fill="#34405e" stroke="{INK}" stroke-width="8" stroke-linejoin="round"/>'
    # the first grey of dawn: pale at the horizon, still night above
    return f'<rect x="{wx}" y="{wy}" width="{ww}" height="{wh}" fill="url(#dawnSky)" stroke="{INK}" stroke-width="8" stroke-linejoin="round"/>'


def scratch(d, width=7):
    """A line scratched into stone: a pale cut with its shadowed lower lip."""
    return (f'<path d="{d}" fill="none" stroke="#000" stroke-opacity=".5" stroke-width="{width + 3}" stroke-linecap="round" transform="translate(3 4)"/>'
            f'<path d="{d}" fill="none" stroke="#c9ced8" stroke-opacity=".62" stroke-width="{width}" stroke-linecap="round" stroke-linejoin="round"/>')


def tallies(n, x0, y0):
    """Gustav's hours, in gates of five, beside his wall ring."""
    d = ""
    for i in range(n):
        gate, k = divmod(i, 5)
        gx = x0 + gate * 180
        gy = y0 + (gate % 2) * 14
        if k < 4:
            d += f"M{gx + k * 32},{gy}l{(k % 2) * 6 - 3},118"
        else:
            d += f"M{gx - 20},{gy + 92}L{gx + 118},{gy + 22}"
    return scratch(d, 9) if d else ""


def house_map(stage, x0, y0):
    """Christopher's map of the house: the cell (crossed: "we are here") and each room he has heard
    the detectives reach, joined by the way between; in the last, a way down and a ring of doubt."""
    if stage < 2:
        return ""
    rooms = [(0, 0, 110, 80), (160, -30, 130, 70), (330, -110, 120, 90), (200, -230, 150, 80)]
    d = ""
    for i, (dx, dy, w, h) in enumerate(rooms[:stage]):
        x, y = x0 + dx, y0 + dy
        d += f"M{x},{y}h{w}v{h}h{-w}Z"
        if i == 0:
            d += f"M{x + 22},{y + 16}l{w - 44},{h - 32}M{x + w - 22},{y + 16}l{-w + 44},{h - 32}"
    joins = ["", f"M{x0 + 110},{y0 + 30}H{x0 + 160}", f"M{x0 + 290},{y0 + 5}L{x0 + 330},{y0 - 40}", f"M{x0 + 360},{y0 - 110}L{x0 + 320},{y0 - 150}"]
    d += "".join(joins[1:stage])
    if stage >= 5:
        # a way down from the cell, to something he has not heard yet
        d += f"M{x0 + 55},{y0 + 80}V{y0 + 190}m-26,-30l26,30 26,-30"
        d += f"M{x0 + 120},{y0 + 150}a28,28 0 1 1 28,28v24M{x0 + 148},{y0 + 228}v2"
    return scratch(d, 6)


def seep(stage):
    """Rain seeping in under the window sill, a darker wet stain that grows, and a puddle below it."""
    if stage < 2:
        return ""
    length = {2: 420, 3: 700, 4: 980, 5: 1080}[stage]
    b = (f'<path d="M270,536C250,{536 + length * .4} 320,{536 + length * .7} 290,{536 + length}Q345,{556 + length} 400,{536 + length}'
         f'C420,{536 + length * .6} 370,{536 + length * .35} 450,536Z" fill="#05070c" fill-opacity=".26"/>')
    b += f'<path d="M346,540C340,{540 + length * .5} 356,{540 + length * .8} 344,{536 + length}" fill="none" stroke="#cfd8ea" stroke-opacity=".16" stroke-width="6"/>'
    if stage >= 3:
        rx = {3: 110, 4: 190, 5: 250}[stage]
        b += f'<ellipse cx="360" cy="1650" rx="{rx}" ry="{rx * .22:.0f}" fill="#0a0e16" fill-opacity=".7" stroke="#000" stroke-opacity=".4" stroke-width="6"/>'
        b += f'<ellipse cx="360" cy="1650" rx="{rx}" ry="{rx * .22:.0f}" fill="url(#puddle)"/>'
    return b


def room(stage=1):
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
    foot_l, foot_r, strength = BEAM_FOOT[stage]
    beam = "url(#beam)" if stage < 5 else "url(#dawnBeam)"
    fade = f' opacity="{strength}"' if strength != 1.0 else ""
    b += f'<path d="M{wx + ww},{wy + wh}L{wx},{wy + wh}L{foot_l},{H}L{foot_r},{H}Z" fill="{beam}"{fade}/>'
    b += f'<ellipse cx="{(foot_l + foot_r) / 2 + 110:.0f}" cy="1930" rx="900" ry="230" fill="url(#pool)"{fade}/>'
    b += seep(stage)
    b += tallies(HOURS[stage], 330, 640)
    b += house_map(stage, 2560, 880)
    b += f'<rect x="{wx - 40}" y="{wy - 40}" width="{ww + 80}" height="{wh + 80}" rx="12" fill="#31384c" {o}/>'
    b += sky(stage, wx, wy, ww, wh)
    if MOON[stage]:
        mx, my, glow = MOON[stage]
        b += f'<circle cx="{mx}" cy="{my}" r="46" fill="#e9e2cf"{"" if glow == 1.0 else f" opacity={chr(34)}{glow}{chr(34)}"}/>'
    b += f'<path d="M{wx},{wy + 220}C{wx + 120},{wy + 180} {wx + 260},{wy + 230} {wx + ww},{wy + 200}V{wy + wh}H{wx}Z" fill="{"#1a2030" if stage < 5 else "#272b3c"}"/>'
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
    if stage == 5:
        # the cold grey of dawn on everything, faint
        b += f'<rect width="{W}" height="{H}" fill="#9fb0cf" fill-opacity=".06"/>'
    b += f'<rect width="{W}" height="{H}" fill="url(#vignette)"/>'
    return b


DAWN_SKY = ('<linearGradient id="dawnSky" x1="0" y1="0" x2="0" y2="1"><stop offset="0" stop-color="#3b4868"/>'
            '<stop offset=".6" stop-color="#8a8fa8"/><stop offset="1" stop-color="#d9a99a"/></linearGradient>')
DAWN_BEAM = ('<linearGradient id="dawnBeam" x1="0" y1="0" x2="0.6" y2="1"><stop offset="0" stop-color="#e6d6d2" stop-opacity=".18"/>'
             '<stop offset="1" stop-color="#e6d6d2" stop-opacity="0"/></linearGradient>')
PUDDLE = ('<radialGradient id="puddle" cx=".4" cy=".4" r=".6"><stop offset="0" stop-color="#dfe6f2" stop-opacity=".5"/>'
          '<stop offset="1" stop-color="#cfd8ea" stop-opacity=".05"/></radialGradient>')

TITLES = {
    1: "The cell: stone walls, a barred window high on the left, a planked door, flagstones receding to the back wall",
    2: "The cell later that night: the moon lower, rain seeping under the window, Gustav's first hours scratched by his ring, Christopher's map begun",
    3: "The cell deeper in the night: the moon sinking, a puddle under the window, more hours, the study on Christopher's map",
    4: "The cell near the end of the night: the moon at the hill, its beam long and pale, the radio room on the map",
    5: "The cell at first light: grey dawn in the window, twelve hours scratched, a way down and a question on Christopher's map",
}


def main():
    big_stone = sheet.SHARED_DEFS["stone"].replace('id="stone"', 'id="bigStone" patternTransform="scale(1.6)"')
    extra = (BEAM, WALL, FLOOR, POOL, CORNER, DAMP, big_stone)
    for stage, title in TITLES.items():
        body = room(stage)
        used = tuple(d for d in (DAWN_SKY, DAWN_BEAM, PUDDLE) if d.split('id="')[1].split('"')[0] in body)
        name = "cell.svg" if stage == 1 else f"cell-level{stage}.svg"
        n = sheet.svg_at(os.path.join(ART, "Level1", name), title, W, H, body, extra + used)
        print(f"make-rooms: {name}, {n / 1024:.1f} KiB")


if __name__ == "__main__":
    main()
