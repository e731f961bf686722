using System.Globalization;
using System.Numerics;
using Brellin.Art;
using Brellin.Engine.Core;
using Brellin.Engine.Feedback;
using Brellin.Engine.Rendering;
using Brellin.Level1.Welcome;
using Brellin.Levels.Kit;
using Brellin.Scenes;
using Brellin.State;
using Brellin.UI;

namespace Brellin.Level1;

/// <summary>
/// The dead welcome sign: its seven slots and letter tiles, the clue cards the fallen tiles
/// uncover, and each detective's own controls (VavAzu turns the sign, Riru swaps its ends).
/// </summary>
public static class SignBuilder
{
    public const float SlotSpacing = 250f;

    private static readonly Vector2 SignCentre = CellLayout.SignCentre;

    // Brick deepened for marks on paper, so the pips stand out as well as the digit.
    public static readonly Color DeepBrick = Color.FromHex("#8e3328");

    public static WelcomeController Build(GameObject room, PlayerInput input)
    {
        var board = ArtSheet.Prop(SheetProp.Sign, PropState.Dark);
        var sign = LevelParts.Picture(room, "WelcomeSign", ArtSheet.Sprite(board), SignCentre, CellLayout.PropSize(board, CellLayout.SignWidth), hit: false);
        var slots = new GameObject("Slots", sign.Transform, isUi: true);
        for (var k = 0; k < WelcomeSlice.Word.Length; k++)
        {
            SceneKit.Box(slots, "Slot" + k.ToString(CultureInfo.InvariantCulture), new Vector2((k - 3) * SlotSpacing, 0), new Vector2(220, 260));
        }

        // What the fallen tiles uncover: a digit and as many dots as its wheel's number.
        var clues = new Dictionary<int, GameObject>();
        foreach (var (slot, view, wheel) in Level1Scene.Drops)
        {
            var card = LevelParts.ForDetective(Level1Content.Picture(sign, "Clue" + slot.ToString(CultureInfo.InvariantCulture), "clue-card", new Vector2((slot - 3) * SlotSpacing, 0), new Vector2(220, 260), hit: false), view);
            var digit = SceneKit.Label(card, "Digit", Level1Scene.Combination[wheel - 1].ToString(), new Vector2(0, 30), new Vector2(200, 160), 140f);
            digit.Color = SceneKit.Ink;
            var dots = SceneKit.Label(card, "Wheel", new string('•', wheel), new Vector2(0, -80), new Vector2(200, 60), 60f);
            dots.Color = DeepBrick;
            card.SetActive(false);
            clues[slot] = card;
        }

        for (var k = 0; k < WelcomeSlice.Word.Length; k++)
        {
            var letterObject = SceneKit.Box(sign, "Letter" + k.ToString(CultureInfo.InvariantCulture), new Vector2((k - 3) * SlotSpacing, 0), new Vector2(220, 260));
            var renderer = letterObject.AddComponent<SpriteRenderer>(r =>
            {
                r.Space = RenderSpace.Ui;
                r.Size = new Vector2(220, 260);
                r.SortingOrder = 1;
                r.Sprite = Level1Content.Art("letter-lit-vavazu");
            });
            var glyph = SceneKit.Label(letterObject, "Glyph", WelcomeSlice.Word[k].ToString(), Vector2.Zero, new Vector2(220, 260), 170f);
            glyph.Color = SceneKit.Ink;
            letterObject.AddComponent<GlyphFollowsTile>(g =>
            {
                g.tile = renderer;
                g.glyph = glyph;
            });
            var move = LevelFeedback.Player(letterObject, "MoveFx",
                new PositionEffect { Target = letterObject.Transform, Duration = 0.45f },
                new ScaleEffect { Target = letterObject.Transform, Duration = 0.45f, RunAlongsidePrevious = true });
            var swap = LevelFeedback.Player(letterObject, "SwapFx",
                new PositionEffect { Target = letterObject.Transform, Duration = 0.35f },
                new ScaleEffect { Target = letterObject.Transform, Duration = 0.35f, RunAlongsidePrevious = true, From = new Vector2(1.2f, 1.2f) });
            // The tile falls and fades; it stays active, since its own routine uncovers the clue afterwards.
            var drop = LevelFeedback.Player(letterObject, "DropFx",
                new PositionEffect { Target = letterObject.Transform, Mode = MoveMode.ByOffset, Offset = new Vector2(0, -900), Duration = 0.9f, Curve = Engine.Animation.AnimationCurve.FromEase(Engine.Animation.EaseType.InQuad) },
                new OpacityEffect { ColorTarget = renderer, To = 0f, Duration = 0.3f },
                new OpacityEffect { ColorTarget = glyph, To = 0f, Duration = 0.3f, RunAlongsidePrevious = true });
            var index = k;
            var drops = Level1Scene.Drops.Where(d => d.Slot == index).ToList();
            letterObject.AddComponent<Letter>(l =>
            {
                l.letterNumber = index;
                l.finalPositions = slots;
                l.spriteRenderer = renderer;
                l.litSpriteVavAzu = Level1Content.Art("letter-lit-vavazu");
                l.unlitSpriteVavAzu = Level1Content.Art("letter-unlit-vavazu");
                l.litSpriteRiru = Level1Content.Art("letter-lit-riru");
                l.unlitSpriteRiru = Level1Content.Art("letter-unlit-riru");
                l.moveFeedback = move;
                l.swapFeedback = swap;
                l.dropFeedback = drop;
                l.droppedForVavAzu = drops.Any(d => d.View == Detective.VavAzu);
                l.droppedForRiru = drops.Any(d => d.View == Detective.Riru);
                l.objectsToEnableAfterDrop = drops.Select(d => (GameObject?)clues[d.Slot]).ToArray();

                // One letter plays the sign's sounds, or seven would stack.
                l.playSounds = index == 3;
                l.moveSoundFeedback = LevelFeedback.Player(letterObject, "MoveSound", LevelFeedback.WithSound("ui_click"));
                l.swapSoundFeedback = LevelFeedback.Player(letterObject, "SwapSound", LevelFeedback.WithSound("ui_hover"));
                l.scrambleSoundFeedback = LevelFeedback.Player(letterObject, "ScrambleSound", LevelFeedback.WithSound("ui_start"));
            });
            letterObject.AddComponent<Image>(i => i.Color = Color.White.WithAlpha(0f));
        }

        var controller = sign.AddComponent<WelcomeController>();

        // Each detective has only their own moves: VavAzu turns the sign, Riru swaps its ends.
        var vavAzu = LevelParts.ForDetective(SceneKit.Box(room, "SignControlsVavAzu", SignCentre + new Vector2(0, -330), new Vector2(1900, 200)), Detective.VavAzu);
        Control(vavAzu, "TurnLeft", "turn", new Vector2(-700, 0), 180f, true, () => controller.MoveLetter(WelcomeSlice.Left));
        Control(vavAzu, "TurnRight", "turn", new Vector2(700, 0), 0f, false, () => controller.MoveLetter(WelcomeSlice.Right));
        var riru = LevelParts.ForDetective(SceneKit.Box(room, "SignControlsRiru", SignCentre + new Vector2(0, -330), new Vector2(1900, 200)), Detective.Riru);

        // Each swap sits on a bracket that reaches up to the two tiles it swaps: the first two,
        // the last two, and (lower, the whole width) the two ends. They are Riru's controls, so
        // they wear Riru's teal; the long one is paper, so it stands apart where they meet.
        Bracket(riru, "SwapLeftTiles", 0, 1, 60f, SceneKit.Teal);
        Bracket(riru, "SwapRightTiles", 5, 6, 60f, SceneKit.Teal);
        Bracket(riru, "SwapEndsTiles", 0, 6, -40f, SceneKit.Paper);
        Control(riru, "SwapLeft", "swap", new Vector2(SlotX(0.5f), 60f), 0f, false, () => controller.MoveLetter(WelcomeSlice.Left), 150f);
        Control(riru, "SwapEnds", "swap", new Vector2(0, -40f), 0f, false, () => controller.MoveLetter(WelcomeSlice.Up), 150f);
        Control(riru, "SwapRight", "swap", new Vector2(SlotX(5.5f), 60f), 0f, false, () => controller.MoveLetter(WelcomeSlice.Right), 150f);
        PowerLight(sign);

        foreach (var (action, direction) in new[] { ("Up", WelcomeSlice.Up), ("Right", WelcomeSlice.Right), ("Down", WelcomeSlice.Down), ("Left", WelcomeSlice.Left) })
        {
            var relay = sign.AddComponent<PlayerInputOnPress>();
            relay.OnPress.AddListener(() => controller.MoveLetter(direction));
            input.Bind("Anagram/" + action, relay.InputTrigger);
        }

        return controller;
    }

    private static float SlotX(float slot) => (slot - 3) * SlotSpacing;

    /// <summary>A bracket under the sign from slot <paramref name="from"/> to <paramref name="to"/>, its bar at <paramref name="y"/>.</summary>
    private static void Bracket(GameObject parent, string name, int from, int to, float y, Color colour)
    {
        const float thickness = 14f;
        const float top = 100f; // the controls' top edge, right under the tiles
        var bracket = new GameObject(name, parent.Transform, isUi: true);
        SceneKit.Stretch(bracket.RectTransform!);
        void Bar(string part, Vector2 centre, Vector2 size) =>
            SceneKit.Box(bracket, part, centre, size).AddComponent<Image>(i =>
            {
                i.Color = colour;
                i.RaycastTarget = false;
            });
        var left = SlotX(from);
        var right = SlotX(to);
        Bar("Bar", new Vector2((left + right) / 2, y), new Vector2(right - left + thickness, thickness));
        Bar("Left", new Vector2(left, (y + top) / 2), new Vector2(thickness, top - y));
        Bar("Right", new Vector2(right, (y + top) / 2), new Vector2(thickness, top - y));
    }

    /// <summary>
    /// The sign's power lamp, dark while the phone is dead and green once it works: the tiles are
    /// lit either way, so the lamp tells whether the sign listens.
    /// </summary>
    private static void PowerLight(GameObject sign)
    {
        var housing = SceneKit.Box(sign, "PowerLight", new Vector2(880, 130), new Vector2(84, 84));
        housing.AddComponent<Image>(i =>
        {
            i.Sprite = Level1Content.Art("pill-on");
            i.Color = SceneKit.Ink;
            i.RaycastTarget = false;
        });
        var lamp = SceneKit.Box(housing, "Lamp", Vector2.Zero, new Vector2(56, 56)).AddComponent<Image>(i =>
        {
            i.Sprite = Level1Content.Art("pill-on");
            i.RaycastTarget = false;
        });
        housing.AddComponent<Brellin.Level1.Welcome.SignPowerLight>(p => p.lamp = lamp);
    }

    private static void Control(GameObject parent, string name, string art, Vector2 position, float rotation, bool flip, Action onClick, float size = 190f)
    {
        var control = Level1Content.Picture(parent, name, art, position, new Vector2(size, size));
        control.Transform.LocalRotation = rotation;
        if (flip)
        {
            control.Transform.LocalScale = new Vector2(1, -1);
        }

        LevelButtons.On(control, onClick);
        control.AddComponent<CursorChanger>(c => c.changeToCursor = CursorType.Push);
    }
}
