/*
 * Assembles the phone hanging in the room and the close-up it opens. Build creates the close-up
 * first, because the pills, the role card and both screens hang below its panel. Screen then runs
 * once per detective and returns a MobileController, whose refusals Build passes on to the one
 * shared role card. The code here runs at construction; afterwards the controller,
 * ProgressController and PhoneRoleLabel it attached react to presses and room state.
 */
using System.Globalization;
using System.Numerics;
using Brellin.Art;
using Brellin.Engine.Core;
using Brellin.Engine.Feedback;
using Brellin.Engine.Rendering;
using Brellin.Level1.Mobile;
using Brellin.Levels.Kit;
using Brellin.Scenes;
using Brellin.State;
using Brellin.UI;

namespace Brellin.Level1;

/// <summary>
/// The hanging phone and its close-up: one screen per detective with its three stages of cells
/// and its keys, the progress pills between the screen and the home button.
/// </summary>
public static class PhoneBuilder
{
    /// <summary>
    /// Distance between the centres of neighbouring cells. Cells are 300 wide, so 20 stays free
    /// between them, and three in a row span 940 of the screen's 1080. CellPosition counts from the
    /// top left: cell 5 is column 2, row 1, which gives (320, 0).
    /// </summary>
    public const float CellSpacing = 320f;

    /// <summary>The close-up; <paramref name="opener"/> is the hanging phone that opens it, for the room to hold.</summary>
    public static ZoomHandler Build(GameObject canvas, out GameObject opener)
    {
        var zoom = CloseUpBuilder.Build("PhoneCloseUp", canvas, new CloseUpLook(), out var panel);
        var body = LevelParts.Picture(panel, "PhoneBody", ArtSheet.Sprite(ArtSheet.Prop(SheetProp.Phone, PropState.Closeup)), new Vector2(0, -40), new Vector2(1300, 1900), hit: false);
        Pills(body);
        var role = RoleCard(panel);
        // Both screens are built on every device, on the same spot of the body.
        foreach (var detective in new[] { Detective.VavAzu, Detective.Riru })
        {
            // Only this device's own screen speaks on the card: in the frame the close-up opens,
            // the partner's screen is still active until it hides, and would call every
            // refusal the partner's.
            var screen = Screen(body, detective, zoom);
            // The screen variable belongs to one pass of the loop, so each handler compares
            // against its own screen, while the role card is shared by both.
            screen.Refused += key =>
            {
                // Without a local player the left side is null and matches neither detective, so
                // the card shows no refusal.
                if (Player.localPlayer?.detective == screen.controlledBy)
                {
                    role.ShowRefusal(key);
                }
            };
        }

        var hanging = ArtSheet.Prop(SheetProp.Phone, PropState.Dark);
        // The same art key picks the sprite and its size, so the picture keeps its proportions if
        // the prop is swapped.
        opener = LevelParts.Picture(canvas, "HangingPhone", ArtSheet.Sprite(hanging), CellLayout.PhoneCentre, CellLayout.PropSize(hanging, CellLayout.PhoneWidth));
        LevelButtons.On(opener, zoom.Show);
        opener.AddComponent<CursorChanger>(c => c.changeToCursor = CursorType.Zoom);
        return zoom;
    }

    /// <summary>Where cell <paramref name="i"/> (0..8, row by row) sits on a screen.</summary>
    public static Vector2 CellPosition(int i) => new(((i % 3) - 1) * CellSpacing, (1 - (i / 3)) * CellSpacing);

    // Between the screen and the home button: above the screen sits the speaker.
    private static void Pills(GameObject body)
    {
        // The screen's lower edge lies at 170 - 540 = -370 and this row's upper edge at -440,
        // which leaves 70 between them.
        var pillsRoot = SceneKit.Box(body, "Pills", new Vector2(0, -480), new Vector2(1100, 80));
        var count = MobileSlice.Stages * MobileSlice.RoundsPerStage;
        // List order is fill order, left to right, because ProgressController lights pills by
        // index. The row is centred on zero: with 12 pills the first sits at -5.5 * 85 = -467.5
        // and the last at +467.5. Dividing by 2f matters, since whole-number division would shift
        // an even row by half a step.
        var pills = Enumerable.Range(0, count)
            .Select(i => LevelParts.Sprite(pillsRoot, "Pill" + i.ToString(CultureInfo.InvariantCulture), new Vector2((i - ((count - 1) / 2f)) * 85f, 0), new Vector2(70, 70), Level1Content.Art("pill-off")))
            .ToList();
        pillsRoot.AddComponent<ProgressController>(p =>
        {
            p.progressPills = pills;
            p.loadingOn = Level1Content.Art("pill-on");
            p.loadingOff = Level1Content.Art("pill-off");
        });
    }

    /// <summary>Beside the phone: this device's role in the round, and why a press was refused.</summary>
    private static PhoneRoleLabel RoleCard(GameObject panel)
    {
        // Placed to the right of the phone: the body ends at 650 and the card begins at 1280 - 500
        // = 780.
        var card = MenuKit.Card(panel, "RoleCard", new Vector2(1280, 420), new Vector2(1000, 360));
        // The key given here is just a starting text; PhoneRoleLabel swaps it as soon as the role
        // or a refusal calls for another.
        var text = SceneKit.Translated(card, "Text", PhoneRoleLabel.YouPressKey, Vector2.Zero, new Vector2(880, 300), 72f);
        text.Color = SceneKit.Ink;
        var translated = text.GetComponent<Brellin.Localization.TranslatedLabel>()!;
        translated.Table = Level1Content.Table;
        Brellin.LanguageUtils.LanguageFontsSetup.Apply(card);
        // The component sits on the panel rather than on the card, because it hides and shows the
        // card itself and must keep updating while the card is hidden.
        return panel.AddComponent<PhoneRoleLabel>(r =>
        {
            r.label = translated;
            r.card = card;
        });
    }

    /// <summary>
    /// Builds one detective's screen from the inside out: cells, then the feedback that moves or
    /// tints them, then the controller that receives both, and last the keys that call the
    /// controller.
    /// </summary>
    private static MobileController Screen(GameObject body, Detective detective, ZoomHandler zoom)
    {
        var open = Level1Content.Art("cell-open");
        var closed = Level1Content.Art("cell-closed");
        // Art names count from 1 and the array from 0, so symbols[0] is "cell-symbol-1". Indices 0
        // to 3 are read below, so at least four symbols are needed.
        var symbols = Enumerable.Range(1, MobileSlice.Symbols).Select(k => Level1Content.Art("cell-symbol-" + k.ToString(CultureInfo.InvariantCulture))).ToArray();
        var screenCentre = new Vector2(0, 170);
        var screen = LevelParts.ForDetective(SceneKit.Box(body, "Screen" + detective, screenCentre, new Vector2(1080, 1080)), detective);
        var complete = LevelParts.Sprite(screen, "Complete", Vector2.Zero, new Vector2(1080, 1080), Level1Content.Art("phone-complete"));
        // Starts fully transparent; the CompleteFx feedback below raises it to full opacity over
        // one second.
        complete.Color = Color.White.WithAlpha(0f);
        complete.SortingOrder = 5;
        var wrappers = new List<GameObject?>();
        var cells = new List<List<SpriteRenderer>>();
        // Wrappers and cells are filled in step, so index s means the same stage in both lists.
        // The stages lie on top of one another, and object names count from 1.
        for (var s = 0; s < MobileSlice.Stages; s++)
        {
            var wrapper = SceneKit.Box(screen, "Stage" + (s + 1).ToString(CultureInfo.InvariantCulture), Vector2.Zero, new Vector2(1080, 1080));
            wrappers.Add(wrapper);
            cells.Add(Enumerable.Range(0, MobileSlice.Cells).Select(i => LevelParts.Sprite(wrapper, "Cell" + i.ToString(CultureInfo.InvariantCulture), CellPosition(i), new Vector2(300, 300), closed)).ToList());
        }

        var phone = screen.AddComponent<MobileController>();
        // The offsets are measured from the starting position, not from the previous step: 30
        // right, 30 left, then back to zero. The screen therefore ends where it began.
        var shake = LevelFeedback.Player(screen, "ErrorFx", LevelFeedback.WithSound("ui_error",
            new PositionEffect { Target = screen.Transform, Space = PositionSpace.Anchored, Mode = MoveMode.ByOffset, OffsetFromInitial = true, Offset = new Vector2(30, 0), Duration = 0.08f },
            new PositionEffect { Target = screen.Transform, Space = PositionSpace.Anchored, Mode = MoveMode.ByOffset, OffsetFromInitial = true, Offset = new Vector2(-30, 0), Duration = 0.08f },
            new PositionEffect { Target = screen.Transform, Space = PositionSpace.Anchored, Mode = MoveMode.ByOffset, OffsetFromInitial = true, Offset = Vector2.Zero, Duration = 0.08f }));

        // The shake's steps follow one another; only the first runs alongside the sound.
        foreach (var effect in shake.Effects.Skip(2))
        {
            // Effect 0 is the sound and effect 1 the first move, so skipping two reaches the
            // second and third moves. Run together, the moves would fight over the same position.
            effect.RunAlongsidePrevious = false;
        }

        // The body belongs to both screens, so a correct press on either one tints the same
        // picture. The tint ends at white, which leaves the picture's own colours unchanged.
        var bodyImage = body.GetComponent<Image>()!;
        var correct = LevelFeedback.Player(screen, "CorrectFx", LevelFeedback.WithSound("ui_success", new ColorEffect { Target = bodyImage, From = Color.FromHex("#fff3c4"), To = Color.White, Duration = 0.4f }));
        var solved = LevelFeedback.Player(screen, "CompleteFx", LevelFeedback.WithSound("ui_start", new OpacityEffect { ColorTarget = complete, From = 0f, To = 1f, Duration = 1f }));
        // One player per stage, in stage order, each fading the group it adds to its wrapper from
        // 0.35 to full opacity.
        var fades = wrappers.Select((w, s) => (FeedbackPlayer?)LevelFeedback.Player(screen, "FadeIn" + s.ToString(CultureInfo.InvariantCulture),
            new OpacityEffect { ColorTarget = null, AlphaTarget = w!.AddComponent<Group>(), From = 0.35f, To = 1f, Duration = 0.25f })).ToList();
        phone.controlledBy = detective;
        phone.zoomHandler = zoom;
        phone.stageWrappers = wrappers;
        // These three fields tie the builder to three stages: with fewer, the index would throw;
        // with more, the extra cells would reach no field here.
        phone.stage1Items = cells[0];
        phone.stage2Items = cells[1];
        phone.stage3Items = cells[2];
        phone.S1BWOpen = phone.S2BWOpen = phone.S3BWOpen = open;
        phone.S2BWClosed = phone.S3BWClosed = closed;
        phone.S1H1Hint = phone.S2H1Hint = phone.S3H1Hint = symbols[0];
        phone.S1H2Hint = phone.S2H2Hint = phone.S3H2Hint = symbols[1];
        phone.S1H3Hint = phone.S2H3Hint = phone.S3H3Hint = symbols[2];
        phone.S1H4Hint = phone.S2H4Hint = phone.S3H4Hint = symbols[3];
        phone.completeSprite = complete;
        phone.onErrorFeedback = shake;
        phone.onCorrectFeedback = correct;
        phone.onCompleteFeedback = solved;
        phone.stageFadeInFeedbacks = fades;

        // The keys lie over the cells, row by row.
        var keys = SceneKit.Box(screen, "Keys", Vector2.Zero, new Vector2(1080, 1080));
        for (var i = 0; i < MobileSlice.Cells; i++)
        {
            // Copied into a variable of this pass because the click handler runs later; capturing
            // i would give each key the value left after the loop.
            var id = MobileSlice.KeyOf(i);
            var key = SceneKit.Box(keys, "Key" + id, CellPosition(i), new Vector2(300, 300));
            // Invisible, so the cell beneath shows through, yet it gives the key an area to press.
            key.AddComponent<Image>(img => img.Color = Color.White.WithAlpha(0f));
            LevelButtons.On(key, () => phone.ButtonPressed(id));
            key.AddComponent<CursorChanger>(c => c.changeToCursor = CursorType.Push);
        }

        return phone;
    }
}
