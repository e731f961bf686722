/*
 * Builds the disc board close-up in code: the hollows, the loose discs, their feedbacks and the
 * caption. Build makes the Discs board first, because the drop zones, their collection and the
 * caption all hold a reference to it. The discs are created beneath the board's object, which is
 * how a Disc finds its board and the board its discs. Symbols and places are laid out by the same
 * angle rule, so a slot's direction agrees with the positions in DiscLayout. DiscBoardCaption then
 * reads the board's state every update to choose the instruction.
 */
using System.Globalization;
using System.Numerics;
using Brellin.Engine.Core;
using Brellin.Engine.Feedback;
using Brellin.Engine.Rendering;
using Brellin.Levels.Kit;
using Brellin.Scenes;
using static Brellin.Level3.Level3Parts;

namespace Brellin.Level3.Discs;

/// <summary>The drawer's disc board close up: seven hollows in a ring around a centre one, and the seven loose discs beside it.</summary>
internal static class DiscBoardBuilder
{
    public const float DiscRadius = 190f;
    public static readonly Vector2 BoardCentre = new(-820, -30);

    /// <summary>The pictures of the six symbols, by symbol: each detective's own set.</summary>
    public static readonly string[] VavAzuArt = ["sym-moon", "sym-moon", "sym-star", "sym-star", "sym-sun", "sym-sun"];
    /// <summary>
    /// Both lists are indexed by DiscSymbol value and must agree with RiruPicture and VavAzuPicture
    /// in DiscLayout. Value 1 shows as a moon to one detective and an eye to the other, and only
    /// that symbol has both.
    /// </summary>
    public static readonly string[] RiruArt = ["sym-key", "sym-eye", "sym-eye", "sym-feather", "sym-feather", "sym-key"];

    /// <summary>Where the hollow for disc k (1..7) lies: ring disc k towards the centre disc's position k.</summary>
    public static Vector2 PlaceOf(int id)
    {
        // The centre disc needs its own case: the ring formula would give it 90 - 360 = -270
        // degrees, the same place as disc 1.
        if (id == 7)
        {
            return BoardCentre;
        }

        // Disc 1 gets 90 degrees, straight up, and disc 2 gets 30 degrees, up and to the right.
        // The distance of 2.05 radii is 389.5 units against a disc width of 380, which leaves a
        // gap of 9.5 between neighbours.
        var angle = MathF.PI / 180f * (90f - (60f * (id - 1)));
        return BoardCentre + (2.05f * DiscRadius * new Vector2(MathF.Cos(angle), MathF.Sin(angle)));
    }

    /// <summary>Where each disc waits before it is placed: scattered on the desk, away from its own hollow.</summary>
    public static readonly Vector2[] Loose =
    [
        new(950, 560), new(950, -330), new(1430, 120), new(480, 560), new(1430, 560), new(480, 120), new(950, 120),
    ];

    public static (ZoomHandler Zoom, Discs Board) Build(GameObject canvas)
    {
        var zoom = CloseUp(canvas, "DiscsCloseUp", out var panel);
        Picture(panel, "Board", "board", BoardCentre, new Vector2(1500, 1500));

        // Places and discs get separate parents, so that DiscDropzones and Discs each search only
        // their own children.
        var places = new GameObject("Places", panel.Transform, isUi: true);
        SceneKit.Stretch(places.RectTransform!);
        var container = new GameObject("Discs", panel.Transform, isUi: true);
        SceneKit.Stretch(container.RectTransform!);
        var locked = Feedback(container, "LockedFx", WithSound("discs_lock"));
        var solved = Feedback(container, "SolvedFx", WithSound("discs_solved"));
        var board = container.AddComponent<Discs>(d =>
        {
            d.onDiscsLockedFeedback = locked;
            d.onSolvedFeedback = solved;
        });

        for (var id = 1; id <= DiscLayout.DiscCount; id++)
        {
            var place = Picture(places, "Place" + id.ToString(CultureInfo.InvariantCulture), "disc-place", PlaceOf(id), new Vector2(2 * DiscRadius, 2 * DiscRadius));
            // Pale brass, so the engraved number still reads 4.5:1 in its dark hollow.
            SceneKit.Label(place, "Number", id.ToString(CultureInfo.InvariantCulture), Vector2.Zero, new Vector2(200, 200), 120f).Color = Color.FromHex("#e0c48f");
            var drop = Feedback(place, "DropFx", WithSound("disc_drop"));
            // A for loop shares one variable across its rounds, so the lambda captures this copy,
            // which keeps its own number whenever it runs.
            var zoneId = id;
            place.AddComponent<DiscDropzone>(z =>
            {
                z.id = zoneId;
                z.discs = board;
                z._onDropFeedback = drop;
            });
        }

        for (var id = 1; id <= DiscLayout.DiscCount; id++)
        {
            BuildDisc(container, id);
        }

        places.AddComponent<DiscDropzones>(z => z._discs = board);

        var caption = Caption(panel, "Instructions", "L3_DISCS_PLACE", new Vector2(560, -760), new Vector2(1560, 300), 56f);
        // Sits on the caption's own object because it looks for the TranslatedLabel there.
        caption.GameObject.AddComponent<DiscBoardCaption>(c => c.board = board);
        return (zoom, board);
    }

    private static void BuildDisc(GameObject container, int id)
    {
        var size = new Vector2(2 * DiscRadius, 2 * DiscRadius);
        var disc = SceneKit.Box(container, "Disc" + id.ToString(CultureInfo.InvariantCulture), Loose[id - 1], size);
        var hit = HitArea(disc);
        // Only the face turns. The picture, symbols and lamps hang from it, while the hit area and
        // the number belong to the disc and stay upright.
        var face = SceneKit.Box(disc, "Face", Vector2.Zero, size);
        var picture = Sprite(face, "Picture", Vector2.Zero, size, Level3Content.Art("disc"));
        var symbols = new List<SpriteRenderer>();
        var lights = new List<SpriteRenderer>();
        for (var slot = 0; slot < DiscLayout.Positions; slot++)
        {
            // Slot k faces position k + 1 before any turn; position 1 is up, then clockwise.
            var angle = MathF.PI / 180f * (90f - (60f * slot));
            var direction = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
            // Starts without a sprite; Disc.UpdateSymbolPlaceholders picks one for the local
            // detective.
            var symbol = Sprite(face, "Symbol" + slot.ToString(CultureInfo.InvariantCulture), direction * 105f, new Vector2(92, 92), null);
            // Turned by the same angle as its slot, so the top of each symbol points away from the
            // centre.
            symbol.Transform.LocalRotation = -60f * slot;
            symbols.Add(symbol);
            // The lamps sit outside the symbols: 160 plus half of 58 reaches 189, just within the
            // radius of 190.
            lights.Add(Sprite(face, "Light" + slot.ToString(CultureInfo.InvariantCulture), direction * 160f, new Vector2(58, 58), Level3Content.Art("lamp-off")));
        }

        // Left empty because Disc.OnCreate writes the number from its id.
        var label = SceneKit.Label(disc, "Number", string.Empty, Vector2.Zero, new Vector2(100, 100), 64f);
        label.Color = SceneKit.Ink;

        // Animates by the same angle that one turn adds in Disc, so the face is already in place
        // when ShowRotation sets it exactly.
        var turn = Feedback(disc, "TurnFx", WithSound("disc_turn", new RotationEffect { Target = face.Transform, Mode = RotateMode.ByAngle, Offset = Disc.DegreesPerTurn, Duration = 0.35f }));
        var pickUp = Feedback(disc, "PickUpFx", WithSound("disc_pick", new ScaleEffect { Target = disc.Transform, Mode = ScaleMode.ToDestination, Destination = new Vector2(1.06f, 1.06f), Duration = 0.12f }));
        var putDown = Feedback(disc, "PutDownFx", new ScaleEffect { Target = disc.Transform, Mode = ScaleMode.ToDestination, Destination = Vector2.One, Duration = 0.12f });
        var glow = Feedback(disc, "SolvedFx", new ScaleEffect { Target = disc.Transform, Mode = ScaleMode.ToDestination, From = new Vector2(1.08f, 1.08f), Destination = Vector2.One, Duration = 0.5f });
        // Added before the Disc, whose OnCreate looks for a CursorChanger on its own object first.
        // LockDisc later changes the grab cursor to a push.
        disc.AddComponent<CursorChanger>(c => c.changeToCursor = CursorType.Grab);
        disc.AddComponent<Disc>(d =>
        {
            d.id = id;
            // Copied into a new list, so a change to one disc cannot reach the shared table in
            // DiscLayout.
            d.symbolOrder = [.. DiscLayout.SymbolOrders[id - 1]];
            d._hitArea = hit;
            d._face = face.Transform;
            d._spriteRenderer = picture;
            d._label = label;
            d._symbolPlaceholders = symbols;
            d._lights = lights;
            d._symbolsVavAzu = [.. VavAzuArt.Select(Level3Content.Art)];
            d._symbolsRiru = [.. RiruArt.Select(Level3Content.Art)];
            d.lightOnSprite = Level3Content.Art("lamp-on");
            d.lightOffSprite = Level3Content.Art("lamp-off");
            // White in both states leaves the lamp pictures untinted, so the sprite alone tells on
            // from off.
            d.lightColorWhenInCorrectPosition = Color.White;
            d.lightColorWhenInWrongPosition = Color.White;
            d.rotateFeedback = turn;
            d.onPickUpFeedback = pickUp;
            d.onPutDownFeedback = putDown;
            d.rotateSolvedFeedback = glow;
            d.sortingOrderSpriteRenderers = [picture];
        });
    }
}

/// <summary>The board's instruction follows its phase: place, turn, solved.</summary>
internal sealed class DiscBoardCaption : Component
{
    public Discs? board;

    protected override void OnUpdate()
    {
        if (board is null || GetComponent<Brellin.Localization.TranslatedLabel>() is not { } label)
        {
            return;
        }

        // Solved is tested first because allDiscsInCorrectPosition stays true on a solved board
        // and would otherwise keep the turning instruction.
        var key = board.IsSolved ? "L3_DISCS_SOLVED" : board.allDiscsInCorrectPosition ? "L3_DISCS_TURN" : "L3_DISCS_PLACE";
        // Runs every update, so the key is written only when the phase has changed.
        if (label.Key != key)
        {
            label.Key = key;
        }
    }
}
