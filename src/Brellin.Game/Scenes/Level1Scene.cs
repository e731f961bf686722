/*
 * Builds the cell level in code and registers still-picture views of it. Register hands Build to
 * the scene registry and names the views; Build then creates the room, sign, phone close-up,
 * chest, hint panels and speech in an order that also decides what is drawn over what. The helpers
 * return objects that later steps wire together, such as the lock that reports to Level1Ending.
 * The views work on a scene already built: the room and phone ones choose a detective, put a
 * sample NetworkGameState in Level1Room.TestState and have the components read it through
 * OnConnect.
 */
using System.Globalization;
using System.Numerics;
using Brellin.Engine.Assets;
using Brellin.Engine.Core;
using Brellin.Engine.Feedback;
using Brellin.Engine.Rendering;
using Brellin.Engine.Scenes;
using Brellin.Level1;
using Brellin.Level1.Background;
using Brellin.Level1.Mobile;
using Brellin.Level1.Paper;
using Brellin.Level1.Prisoners;
using Brellin.Level1.Stone;
using Brellin.Level1.Welcome;
using Brellin.Localization;
using Brellin.Lock;
using Brellin.State;
using Brellin.UI;

namespace Brellin.Scenes;

/// <summary>
/// The story's level "Level1", the cell: the hanging phone, the dead welcome sign and the chest
/// with its wheel lock, between two chained captives. Opening the chest leads to Cutscene2.
/// </summary>
public static class Level1Scene
{
    public const string Name = "Level1";

    /// <summary>The chest's wheels. Each view uncovers two of its digits (the dots name the wheel).</summary>
    public const string Combination = "7351";

    /// <summary>Which letters fall in which view, and the wheel each one's hidden digit belongs to.</summary>
    public static readonly (int Slot, Detective View, int Wheel)[] Drops =
    [
        (0, Detective.VavAzu, 1),
        (2, Detective.VavAzu, 3),
        (4, Detective.Riru, 2),
        (5, Detective.Riru, 4),
    ];

    /// <summary>
    /// Distance between neighbouring slots of the sign. Tile k stands at (k - 3) * 250, so seven
    /// slots run from -750 to 750, and the 220 wide tiles end at 860, inside the 1900 wide sign.
    /// </summary>
    public const float SlotSpacing = 250f;

    // The note opens up and to the right, clear of the stone beside it.
    private static readonly Vector2 UnfoldedPaperOffset = new(250, 330);
    private static readonly Vector2 HalfOpenPaperSize = new(540, 360);
    /// <summary>
    /// With the offset above, the open sheet's centre lies at (-750, -570), measured from the Paper
    /// box at (-1000, -900). Its lower edge is then about -836, just over the stone's upper edge at
    /// -855; a taller sheet or a smaller offset would cover the stone.
    /// </summary>
    private static readonly Vector2 OpenPaperSize = new(800, 533);
    /// <summary>
    /// Distance between the centres of the phone's cells. They are 300 wide, so neighbours stay 20
    /// apart and three of them take 940 of the 1080 wide screen.
    /// </summary>
    public const float CellSpacing = 320f;

    private static readonly Color Brick = Color.FromHex("#b5473a");
    private static readonly Vector2 SignCentre = new(0, 640);

    /// <summary>The puzzles with a hint panel, by the middle part of their text keys.</summary>
    private static readonly string[] HintPuzzles = ["PHONE", "SIGN", "CHEST"];

    /// <summary>
    /// Turns the key part into an object name: "PHONE" becomes "PhoneHints". HintButtons names the
    /// panels with it and FindHints looks them up with it, so both must keep using this method.
    /// </summary>
    private static string HintPanelName(string puzzle) => puzzle[0] + puzzle[1..].ToLowerInvariant() + "Hints";

    /// <summary>
    /// The candidates for SayLongestLine; a line absent here is not considered for the speech
    /// picture of a language.
    /// </summary>
    private static readonly SpeechBubbleKeys[] Lines =
    [
        SpeechBubbleKeys.G_COMBINATION, SpeechBubbleKeys.G_DANGING_DEVICE, SpeechBubbleKeys.G_SOMETHING_ON_THE_GROUND,
        SpeechBubbleKeys.G_OPEN_CHEST, SpeechBubbleKeys.G_WELCOME, SpeechBubbleKeys.G_CHAINS_HURT, SpeechBubbleKeys.G_HEART_PUNDING,
        SpeechBubbleKeys.G_YELLOW, SpeechBubbleKeys.G_MEAL, SpeechBubbleKeys.C_BOX, SpeechBubbleKeys.C_HANGING_DEVICE,
        SpeechBubbleKeys.C_FLOOR, SpeechBubbleKeys.C_OPEN_CHEST, SpeechBubbleKeys.C_WELCOME, SpeechBubbleKeys.C_CHILLY,
        SpeechBubbleKeys.C_VISIBILITY, SpeechBubbleKeys.C_UNSHACKLED, SpeechBubbleKeys.O_L1_NOT_WORKING, SpeechBubbleKeys.A_L1_NOT_WORKING,
    ];

    /// <summary>
    /// Only stores delegates: nothing is built here, and each action runs later against the scene
    /// that Build has made. A foreach variable is new in each pass, so every stored action keeps
    /// its own detective and puzzle.
    /// </summary>
    public static void Register()
    {
        SceneRegistry.Register(Name, Build);
        foreach (var detective in new[] { Detective.VavAzu, Detective.Riru })
        {
            var who = detective.ToString().ToLowerInvariant();
            View(who, () => ShowRoom(detective, phoneSolved: false, signSolved: false));
            View("phone-" + who, () => ShowPhone(detective, stage: 0));
            // View names count the stages from one, while ShowPhone counts from zero:
            // "phone-stage2" is stage 1.
            View("phone-stage2-" + who, () => ShowPhone(detective, stage: 1));
            View("phone-stage3-" + who, () => ShowPhone(detective, stage: 2));
            View("phone-solved-" + who, () => ShowSolvedPhone(detective));
            View("sign-" + who, () => ShowRoom(detective, phoneSolved: true, signSolved: false));
            View("sign-solved-" + who, () => ShowRoom(detective, phoneSolved: true, signSolved: true));
            foreach (var puzzle in HintPuzzles)
            {
                // The first page: there the two detectives read different advice.
                View("hints-" + puzzle.ToLowerInvariant() + "-" + who, () => ShowHints(detective, puzzle, page: 0));
            }
        }

        // Page -1 asks for the introduction, which comes before the first hint at page 0.
        View("hints-phone-intro", () => ShowHints(Detective.VavAzu, "PHONE", page: -1));
        View("lock", () =>
        {
            ShowRoom(Detective.VavAzu, phoneSolved: true, signSolved: true);
            FindZoom("LockCloseUp")?.Show();
        });
        View("lock-opened", () => OpenChest(closeUp: true));
        View("chest-opened", () => OpenChest(closeUp: false));
        View("paper", () => Unfold());
    }

    /// <summary>A picture in the default language: one in another language leaves it behind.</summary>
    private static void View(string view, Action show) => SceneViews.Register(Name, view, _ =>
    {
        // FindIndex gives -1 when en-US is not among the languages; the pattern then fails and the
        // current language stays. The change comes before show, so that the picture's texts are
        // already in the right language.
        if (StringStore.Languages.ToList().FindIndex(l => l.CultureCode == "en-US") is var english and >= 0)
        {
            LocalizationManager.ChangeLanguage(english);
        }

        show();
    });

    /// <summary>
    /// Each language's longest hint page and longest captive line, for their glyphs and wrapping.
    /// Registered with the scene, after the menu's own view (which sets no language), so that
    /// the pictures in other languages come last.
    /// </summary>
    private static void RegisterLanguageViews()
    {
        var languages = StringStore.Languages;
        for (var l = 0; l < languages.Count; l++)
        {
            // A for loop has one variable for all passes, and the stored actions run after the
            // loop has ended. Without this copy each of them would read l as languages.Count, one
            // past the last language.
            var index = l;
            var code = languages[l].CultureCode;
            SceneViews.Register(Name, "hints-" + code, _ =>
            {
                // The language is set first, since ShowLongestHint compares the texts as they are
                // currently translated.
                LocalizationManager.ChangeLanguage(index);
                ShowLongestHint();
            });
            SceneViews.Register(Name, "speech-" + code, _ =>
            {
                LocalizationManager.ChangeLanguage(index);
                SayLongestLine();
            });
        }
    }

    public static void Build(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);

        // A still picture's sample state belongs to its own load of the scene.
        Level1Room.TestState = null;
        Level1Content.ShareTexts();
        SceneKit.Camera();

        var switcher = new GameObject("LevelSwitcher").AddComponent<LevelSwitcher>(s => s.nextLevel = LoadableLevel.Cutscene2);
        var input = new GameObject("Input").AddComponent<PlayerInput>();

        var canvas = SceneKit.Canvas();
        Picture(canvas, "Cell", "cell", Vector2.Zero, SceneKit.ScreenSize, hit: false).AddComponent<ChangeSpritePerLevel>(c =>
        {
            c.level1Sprite = Level1Content.Art("cell");
        });

        // Holds what belongs to the cell itself: captives, floor props, sign and hanging phone.
        // The chest, close-ups and hint panels are children of the canvas instead, so they are
        // ordered against the room as a whole.
        var room = new GameObject("Room", canvas.Transform, isUi: true);
        SceneKit.Stretch(room.RectTransform!);
        Captives(room);
        var floorProps = Props(room);
        var welcome = Sign(room, input);
        var phoneZoom = PhoneCloseUp(canvas, out var phoneOpener);
        // PhoneCloseUp makes the hanging phone under the canvas; moving it into the room puts it
        // below the close-up. With keepWorld false its local position (-1150, 330) is kept and now
        // read against the room.
        phoneOpener.Transform.SetParent(room.Transform, keepWorld: false);
        // Made ahead of the chest, because Chest attaches ChestOpened to the lock. The three
        // fields below can be set only after Chest has returned its objects.
        var ending = new GameObject("Ending").AddComponent<Level1Ending>(e => e.switcher = switcher);
        var (lockZoom, chest, lockBody) = Chest(room, canvas, ending);
        ending.chest = chest;
        ending.lockZoom = lockZoom;
        ending.lockBody = lockBody;
        _ = floorProps;
        _ = welcome;

        // Added to the canvas after the room and both close-ups, so the panels and their buttons
        // come later among its children and are drawn over them.
        HintButtons(canvas, input);
        Speech();
        SceneKit.ModalManager();

        // Last, so it is drawn over the scene and takes the pointer before anything under it.
        SceneKit.Cover(switcher);

        // The menu goes under the cover; there is no other level to return from here.
        GameMenuBuilder.Add(scene, canReturnToLevel1: false, currentLevelView: canvas);
        RegisterLanguageViews();
    }

    /// <summary>
    /// The hit flag becomes RaycastTarget. Backgrounds and frames pass false so that they do not
    /// catch the pointer, while pictures that are clicked keep the default.
    /// </summary>
    private static GameObject Picture(GameObject parent, string name, string art, Vector2 position, Vector2 size, bool hit = true)
    {
        var go = SceneKit.Box(parent, name, position, size);
        go.AddComponent<Image>(i =>
        {
            i.Sprite = Level1Content.Art(art);
            i.RaycastTarget = hit;
        });
        return go;
    }

    /// <summary>
    /// The size goes in twice, to the box and to the renderer's own Size. Code that resizes such a
    /// sprite later has to set both, as the paper's click handler does.
    /// </summary>
    private static SpriteRenderer Sprite(GameObject parent, string name, Vector2 position, Vector2 size, Sprite? sprite)
    {
        var go = SceneKit.Box(parent, name, position, size);
        return go.AddComponent<SpriteRenderer>(r =>
        {
            r.Space = RenderSpace.Ui;
            r.Size = size;
            r.Sprite = sprite;
        });
    }

    /// <summary>
    /// Ties the object to one detective's view and returns it, so the call can wrap the object's
    /// creation. ShowAs later makes these components work out their visibility again.
    /// </summary>
    private static GameObject ForDetective(GameObject go, Detective detective)
    {
        go.AddComponent<VisibleForDetective>(v => v.visibleFor = detective);
        return go;
    }

    /// <summary>
    /// Puts the player on its own child object and adds the effects in the order given, which is
    /// the order RunAlongsidePrevious refers to. An empty list gives a player without effects, not
    /// null.
    /// </summary>
    private static FeedbackPlayer Feedback(GameObject parent, string name, params FeedbackEffect[] effects)
    {
        var player = new GameObject(name, parent.Transform).AddComponent<FeedbackPlayer>();
        foreach (var effect in effects)
        {
            player.AddEffect(effect);
        }

        return player;
    }

    private static SoundEffect? Sound(string name) => Level1Content.Sound(name) is { } clip ? new SoundEffect { Clip = clip } : null;

    /// <summary>
    /// Puts the sound ahead of the effects and sets RunAlongsidePrevious on each of them, so that
    /// they start with it. This changes the passed effects themselves: a sequence loses its order,
    /// and the caller has to restore it, as the phone's shake does. When Sound finds no clip, the
    /// effects come back as they were.
    /// </summary>
    private static FeedbackEffect[] WithSound(string sound, params FeedbackEffect[] effects) =>
        Sound(sound) is { } s ? [s, .. effects.Select(e => { e.RunAlongsidePrevious = true; return e; })] : effects;

    private static void Captives(GameObject room)
    {
        foreach (var (name, art, x) in new[] { (PrisonerName.Gustav, "gustav", -1500f), (PrisonerName.Christopher, "christopher", 1150f) })
        {
            var figure = Picture(room, name.ToString(), art, new Vector2(x, -260), new Vector2(560, 930));
            figure.AddComponent<Prisoner>(p => p.prisonerName = name);
            figure.AddComponent<CursorChanger>(c => c.changeToCursor = CursorType.Push);
            // The figure is 930 high, so its lower edge is at -465. The 90 high tag centred at
            // -520 reaches up to -475 and clears it by 10. Its text is the enum name, not a
            // translated key.
            var tag = SceneKit.Label(figure, "Name", name.ToString(), new Vector2(0, -520), new Vector2(560, 90), 56f);
            tag.Color = SceneKit.Paper;
        }
    }

    private static GameObject Props(GameObject room)
    {
        var props = new GameObject("FloorProps", room.Transform, isUi: true);
        SceneKit.Stretch(props.RectTransform!);

        var stone = Picture(props, "Stone", "stone", new Vector2(-250, -930), new Vector2(240, 150));
        var poke = Feedback(stone, "PokeFx", WithSound("ui_click", new ScaleEffect { Target = stone.Transform, Mode = ScaleMode.ToDestination, From = new Vector2(1.15f, 0.85f), Destination = Vector2.One, Duration = 0.25f }));
        stone.AddComponent<StoneOnTheGround>(s => s.pokeFeedback = poke);

        var flat = SceneKit.Box(props, "FlatStone", new Vector2(1750, -900), new Vector2(300, 200));
        // Alpha 0 leaves only a hit area; the visible stone is the SpriteRenderer child that
        // StoneUnfold receives together with its three pictures.
        flat.AddComponent<Image>(i => i.Color = Color.White.WithAlpha(0f));
        var flatPicture = Sprite(flat, "Picture", Vector2.Zero, new Vector2(300, 200), Level1Content.Art("stone-flat-1"));
        var mark = SceneKit.Label(flat, "Label", "IV", new Vector2(0, 150), new Vector2(300, 80), 60f);
        mark.Color = SceneKit.Ochre;
        flat.AddComponent<StoneUnfold>(s =>
        {
            s.spriteRenderer = flatPicture;
            s.sprites = [Level1Content.Art("stone-flat-1"), Level1Content.Art("stone-flat-2"), Level1Content.Art("stone-flat-3")];
            s.label = mark.GameObject;
        });

        var paper = SceneKit.Box(props, "Paper", new Vector2(-1000, -900), new Vector2(300, 220));
        // The hit area is a child of its own, separate from the sheet, because PaperUnfold is
        // given an offset and a size for it while the click handler below resizes the sheet.
        var paperHit = SceneKit.Box(paper, "Hit", Vector2.Zero, new Vector2(300, 220)).AddComponent<Image>(i => i.Color = Color.White.WithAlpha(0f));
        var sheet = Sprite(paper, "Sheet", Vector2.Zero, new Vector2(300, 220), Level1Content.Art("paper-1"));
        var unfold = Feedback(paper, "UnfoldFx", WithSound("ui_click"));
        var paperUnfold = paper.AddComponent<PaperUnfold>(p =>
        {
            p.paperRenderer = sheet;
            p.paperCollider = paperHit;
            p.stageTwoSprite = Level1Content.Art("paper-2");
            p.stageThreeSprite = Level1Content.Art("paper-3");
            p.onUnfoldFeedback = unfold;
            p.unfoldedColliderOffset = UnfoldedPaperOffset;
            p.unfoldedColliderSize = HalfOpenPaperSize;
        });
        paperHit.GameObject.AddComponent<PlainButton>().Clicked += () =>
        {
            // Unfold has to come first, because the size is chosen from the folding state it
            // leaves behind: Stage2 gives 540 by 360, any other state gives 800 by 533.
            paperUnfold.Unfold();
            var size = paperUnfold.currentFoldingState == FoldingState.Stage2 ? HalfOpenPaperSize : OpenPaperSize;
            sheet.Size = size;
            sheet.RectTransform!.SizeDelta = size;
            sheet.RectTransform.AnchoredPosition = UnfoldedPaperOffset;
        };
        return props;
    }

    /// <summary>
    /// Builds the sign in layers that depend on each other: empty slots mark the final places, clue
    /// cards lie at some of them, and the tiles come last because each Letter is handed both. In
    /// the solved word letter k stands at slot k, which is why a clue placed at slot k appears
    /// where that letter fell.
    /// </summary>
    private static WelcomeController Sign(GameObject room, PlayerInput input)
    {
        var sign = Picture(room, "WelcomeSign", "sign", SignCentre, new Vector2(1900, 380), hit: false);
        var slots = new GameObject("Slots", sign.Transform, isUi: true);
        for (var k = 0; k < Level1WelcomeWord.Length; k++)
        {
            SceneKit.Box(slots, "Slot" + k.ToString(CultureInfo.InvariantCulture), new Vector2((k - 3) * SlotSpacing, 0), new Vector2(220, 260));
        }

        // What the fallen tiles uncover: a digit and as many dots as its wheel's number.
        var clues = new Dictionary<int, GameObject>();
        foreach (var (slot, view, wheel) in Drops)
        {
            var card = ForDetective(Picture(sign, "Clue" + slot.ToString(CultureInfo.InvariantCulture), "clue-card", new Vector2((slot - 3) * SlotSpacing, 0), new Vector2(220, 260), hit: false), view);
            // Wheels are counted from 1 and string positions from 0. Slot 4 names wheel 2, so its
            // card shows Combination[1], the 3, with two dots; slot 2 names wheel 3 and shows the
            // 5 with three dots.
            var digit = SceneKit.Label(card, "Digit", Combination[wheel - 1].ToString(), new Vector2(0, 30), new Vector2(200, 160), 140f);
            digit.Color = SceneKit.Ink;
            var dots = SceneKit.Label(card, "Wheel", new string('•', wheel), new Vector2(0, -80), new Vector2(200, 60), 60f);
            dots.Color = Brick;
            // Stays off until the tile over it has dropped; the Letter gets the card in
            // objectsToEnableAfterDrop.
            card.SetActive(false);
            clues[slot] = card;
        }

        for (var k = 0; k < Level1WelcomeWord.Length; k++)
        {
            var letterObject = SceneKit.Box(sign, "Letter" + k.ToString(CultureInfo.InvariantCulture), new Vector2((k - 3) * SlotSpacing, 0), new Vector2(220, 260));
            var renderer = letterObject.AddComponent<SpriteRenderer>(r =>
            {
                r.Space = RenderSpace.Ui;
                r.Size = new Vector2(220, 260);
                r.SortingOrder = 1;
                r.Sprite = Level1Content.Art("letter-lit-vavazu");
            });
            var glyph = SceneKit.Label(letterObject, "Glyph", Level1WelcomeWord[k].ToString(), Vector2.Zero, new Vector2(220, 260), 170f);
            glyph.Color = SceneKit.Ink;
            letterObject.AddComponent<GlyphFollowsTile>(g =>
            {
                g.tile = renderer;
                g.glyph = glyph;
            });
            var move = Feedback(letterObject, "MoveFx",
                new PositionEffect { Target = letterObject.Transform, Duration = 0.45f },
                new ScaleEffect { Target = letterObject.Transform, Duration = 0.45f, RunAlongsidePrevious = true });
            var swap = Feedback(letterObject, "SwapFx",
                new PositionEffect { Target = letterObject.Transform, Duration = 0.35f },
                new ScaleEffect { Target = letterObject.Transform, Duration = 0.35f, RunAlongsidePrevious = true, From = new Vector2(1.2f, 1.2f) });
            // The tile falls and fades; it stays active, since its own routine uncovers the clue afterwards.
            var drop = Feedback(letterObject, "DropFx",
                new PositionEffect { Target = letterObject.Transform, Mode = MoveMode.ByOffset, Offset = new Vector2(0, -900), Duration = 0.9f, Curve = Engine.Animation.AnimationCurve.FromEase(Engine.Animation.EaseType.InQuad) },
                new OpacityEffect { ColorTarget = renderer, To = 0f, Duration = 0.3f },
                new OpacityEffect { ColorTarget = glyph, To = 0f, Duration = 0.3f, RunAlongsidePrevious = true });
            var index = k;
            // Letters 0, 2, 4 and 5 get one entry each. Letters 1, 3 and 6 get an empty list,
            // which leaves both dropped flags false and their array of clues empty. The lookup in
            // clues below cannot miss, because the cards were made from the same Drops array.
            var drops = Drops.Where(d => d.Slot == index).ToList();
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
                l.moveSoundFeedback = Feedback(letterObject, "MoveSound", WithSound("ui_click"));
                l.swapSoundFeedback = Feedback(letterObject, "SwapSound", WithSound("ui_hover"));
                l.scrambleSoundFeedback = Feedback(letterObject, "ScrambleSound", WithSound("ui_start"));
            });
            letterObject.AddComponent<Image>(i => i.Color = Color.White.WithAlpha(0f));
        }

        var controller = sign.AddComponent<WelcomeController>();

        // Each detective has only their own moves: VavAzu turns the sign, Riru swaps its ends.
        var vavAzu = ForDetective(SceneKit.Box(room, "SignControlsVavAzu", SignCentre + new Vector2(0, -330), new Vector2(1900, 200)), Detective.VavAzu);
        // A half turn and a vertical flip together make a left-right mirror image, so this button
        // shows the same picture as TurnRight, mirrored and not upside down.
        Control(vavAzu, "TurnLeft", "turn", new Vector2(-700, 0), 180f, true, () => controller.MoveLetter("left"));
        Control(vavAzu, "TurnRight", "turn", new Vector2(700, 0), 0f, false, () => controller.MoveLetter("right"));
        var riru = ForDetective(SceneKit.Box(room, "SignControlsRiru", SignCentre + new Vector2(0, -330), new Vector2(1900, 200)), Detective.Riru);
        // Works out to -617.5: half of 3.5 * 250 is 437.5, plus 180. SwapRight has the same sum
        // with the opposite sign, so the two lie evenly around SwapEnds.
        Control(riru, "SwapLeft", "swap", new Vector2(-3.5f * SlotSpacing / 1f * 0.5f - 180, 0), 0f, false, () => controller.MoveLetter("left"));
        Control(riru, "SwapEnds", "swap", new Vector2(0, 0), 0f, false, () => controller.MoveLetter("up"));
        Control(riru, "SwapRight", "swap", new Vector2(3.5f * SlotSpacing * 0.5f + 180, 0), 0f, false, () => controller.MoveLetter("right"));

        // Each direction gets its own relay, since the press handler takes no argument that would
        // tell the keys apart. "down" comes only from here: the buttons on the screen send left,
        // right and up.
        foreach (var (action, direction) in new[] { ("Up", "up"), ("Right", "right"), ("Down", "down"), ("Left", "left") })
        {
            var relay = sign.AddComponent<PlayerInputOnPress>();
            relay.OnPress.AddListener(() => controller.MoveLetter(direction));
            input.Bind("Anagram/" + action, relay.InputTrigger);
        }

        return controller;
    }

    /// <summary>
    /// Other numbers rely on the seven letters: the (k - 3) offsets centre seven slots, letter 3 in
    /// the middle plays the sounds, and SampleState has seven scrambled places and a loop to 7. A
    /// word of another length needs all of them changed.
    /// </summary>
    public const string Level1WelcomeWord = "WELCOME";

    private static void Control(GameObject parent, string name, string art, Vector2 position, float rotation, bool flip, Action onClick)
    {
        var control = Picture(parent, name, art, position, new Vector2(190, 190));
        control.Transform.LocalRotation = rotation;
        if (flip)
        {
            control.Transform.LocalScale = new Vector2(1, -1);
        }

        control.AddComponent<PlainButton>().Clicked += onClick;
        control.AddComponent<CursorChanger>(c => c.changeToCursor = CursorType.Push);
    }

    /// <summary>
    /// The common frame of the phone and lock close-ups: a dimmed canvas, an empty panel for the
    /// caller's content and a close button. The ZoomHandler is added before the button because the
    /// button calls its Hide, and the button is then given to the handler as zoomButtons.
    /// </summary>
    private static ZoomHandler CloseUp(GameObject canvas, string name, out GameObject panel)
    {
        var closeUp = SceneKit.Canvas(name);
        closeUp.Transform.SetParent(canvas.Transform, keepWorld: false);
        closeUp.AddComponent<Image>(i => i.Color = SceneKit.Ink.WithAlpha(0.82f));
        panel = new GameObject("Panel", closeUp.Transform, isUi: true);
        SceneKit.Stretch(panel.RectTransform!);
        var zoom = closeUp.AddComponent<ZoomHandler>();
        var close = SceneKit.Button(closeUp, "Close", "UI_BUTTON_CLOSE", new Vector2(1450, -900), zoom.Hide, new Vector2(600, 150));
        zoom.zoomButtons = close.GameObject;
        return zoom;
    }

    /// <summary>
    /// Both detectives' screens are built at the same place on the phone, each with its own
    /// MobileController, and VisibleForDetective decides which one is seen. The body, the pills and
    /// the ZoomHandler are shared. The opener goes out separately, because Build moves it into the
    /// room.
    /// </summary>
    private static ZoomHandler PhoneCloseUp(GameObject canvas, out GameObject opener)
    {
        var zoom = CloseUp(canvas, "PhoneCloseUp", out var panel);
        var body = Picture(panel, "PhoneBody", "phone-closeup", new Vector2(0, -40), new Vector2(1300, 1900), hit: false);
        var screenCentre = new Vector2(0, 170);

        // Between the screen and the home button: above the screen sits the speaker.
        var pillsRoot = SceneKit.Box(body, "Pills", new Vector2(0, -480), new Vector2(1100, 80));
        // Subtracting 5.5, half of the last index 11, centres the twelve pills: at 85 apart they
        // run from -467.5 to 467.5 and fit the 1100 wide row.
        var pills = Enumerable.Range(0, 12).Select(i => Sprite(pillsRoot, "Pill" + i.ToString(CultureInfo.InvariantCulture), new Vector2((i - 5.5f) * 85f, 0), new Vector2(70, 70), Level1Content.Art("pill-off"))).ToList();
        pillsRoot.AddComponent<ProgressController>(p =>
        {
            p.progressPills = pills;
            p.loadingOn = Level1Content.Art("pill-on");
            p.loadingOff = Level1Content.Art("pill-off");
        });

        var open = Level1Content.Art("cell-open");
        var closed = Level1Content.Art("cell-closed");
        var symbols = Enumerable.Range(1, 4).Select(k => Level1Content.Art("cell-symbol-" + k.ToString(CultureInfo.InvariantCulture))).ToArray();
        foreach (var detective in new[] { Detective.VavAzu, Detective.Riru })
        {
            var screen = ForDetective(SceneKit.Box(body, "Screen" + detective, screenCentre, new Vector2(1080, 1080)), detective);
            var complete = Sprite(screen, "Complete", Vector2.Zero, new Vector2(1080, 1080), Level1Content.Art("phone-complete"));
            // Starts invisible, above the cells through its sorting order; CompleteFx raises its
            // alpha to 1 over one second.
            complete.Color = Color.White.WithAlpha(0f);
            complete.SortingOrder = 5;
            var wrappers = new List<GameObject?>();
            var cells = new List<List<SpriteRenderer>>();
            // The three stages lie on top of each other, nine closed cells in each. wrappers[s]
            // and cells[s] describe the same stage, and the assignments to the MobileController
            // below depend on that index.
            for (var s = 0; s < 3; s++)
            {
                var wrapper = SceneKit.Box(screen, "Stage" + (s + 1).ToString(CultureInfo.InvariantCulture), Vector2.Zero, new Vector2(1080, 1080));
                wrappers.Add(wrapper);
                cells.Add(Enumerable.Range(0, 9).Select(i => Sprite(wrapper, "Cell" + i.ToString(CultureInfo.InvariantCulture), CellPosition(i), new Vector2(300, 300), closed)).ToList());
            }

            var phone = screen.AddComponent<MobileController>();
            var shake = Feedback(screen, "ErrorFx", WithSound("ui_error",
                new PositionEffect { Target = screen.Transform, Space = PositionSpace.Anchored, Mode = MoveMode.ByOffset, OffsetFromInitial = true, Offset = new Vector2(30, 0), Duration = 0.08f },
                new PositionEffect { Target = screen.Transform, Space = PositionSpace.Anchored, Mode = MoveMode.ByOffset, OffsetFromInitial = true, Offset = new Vector2(-30, 0), Duration = 0.08f },
                new PositionEffect { Target = screen.Transform, Space = PositionSpace.Anchored, Mode = MoveMode.ByOffset, OffsetFromInitial = true, Offset = Vector2.Zero, Duration = 0.08f }));
            // WithSound has marked all three moves to run together, which would undo the shake.
            // With a clip the list is sound, +30, -30, 0, so skipping two puts the last two moves
            // back in sequence while the first still starts with the sound. Without a clip
            // WithSound set no flags, and there is nothing to undo.
            foreach (var effect in shake.Effects.Skip(2))
            {
                effect.RunAlongsidePrevious = false;
            }

            var bodyImage = body.GetComponent<Image>()!;
            // The flash begins at teal and ends at white, which leaves the phone's art untinted
            // afterwards.
            var correct = Feedback(screen, "CorrectFx", WithSound("ui_success", new ColorEffect { Target = bodyImage, From = SceneKit.Teal, To = Color.White, Duration = 0.4f }));
            var solved = Feedback(screen, "CompleteFx", WithSound("ui_start", new OpacityEffect { ColorTarget = complete, From = 0f, To = 1f, Duration = 1f }));
            // The effect drives a Group on the stage's wrapper, so the nine cells fade as one. The
            // Select adds components as it runs; ToList makes it run exactly once, giving each
            // wrapper one Group and one player.
            var fades = wrappers.Select((w, s) => (FeedbackPlayer?)Feedback(screen, "FadeIn" + s.ToString(CultureInfo.InvariantCulture),
                new OpacityEffect { ColorTarget = null, AlphaTarget = w!.AddComponent<Group>(), From = 0.35f, To = 1f, Duration = 0.25f })).ToList();
            phone.controlledBy = detective;
            phone.zoomHandler = zoom;
            phone.stageWrappers = wrappers;
            phone.stage1Items = cells[0];
            phone.stage2Items = cells[1];
            phone.stage3Items = cells[2];
            // The stages share their artwork, so one sprite goes to the matching field of several
            // stages: cell-symbol-1 fills the three H1 fields and cell-symbol-4 the three H4
            // fields.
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

            // The keys lie over the cells: "1" to "9", row by row.
            var keys = SceneKit.Box(screen, "Keys", Vector2.Zero, new Vector2(1080, 1080));
            for (var i = 0; i < 9; i++)
            {
                // Cell i carries key i + 1, so the centre cell, i = 4, sends "5". The id is
                // declared inside the loop, so each click handler keeps the value of its own pass.
                var id = (i + 1).ToString(CultureInfo.InvariantCulture);
                var key = SceneKit.Box(keys, "Key" + id, CellPosition(i), new Vector2(300, 300));
                key.AddComponent<Image>(img => img.Color = Color.White.WithAlpha(0f));
                key.AddComponent<PlainButton>().Clicked += () => phone.ButtonPressed(id);
                key.AddComponent<CursorChanger>(c => c.changeToCursor = CursorType.Push);
            }
        }

        opener = Picture(canvas, "HangingPhone", "phone-hanging", new Vector2(-1150, 330), new Vector2(260, 620));
        opener.AddComponent<PlainButton>().Clicked += zoom.Show;
        opener.AddComponent<CursorChanger>(c => c.changeToCursor = CursorType.Zoom);
        return zoom;
    }

    /// <summary>
    /// Cells are numbered row by row from the top left: the remainder gives the column, the
    /// quotient the row, and y falls as the row grows. Cell 0 is at (-320, 320), cell 5 at (320, 0)
    /// and cell 8 at (320, -320).
    /// </summary>
    private static Vector2 CellPosition(int i) => new(((i % 3) - 1) * CellSpacing, (1 - (i / 3)) * CellSpacing);

    /// <summary>
    /// Builds the chest and its lock. The wheels pass their centred item to LockCombination, a
    /// completed hold on the handle calls ValidateCombination, and onCorrectCombination leads to
    /// ending.ChestOpened. The returned Images and ZoomHandler are what Build gives to the ending.
    /// </summary>
    private static (ZoomHandler Zoom, Image Chest, Image LockBody) Chest(GameObject room, GameObject canvas, Level1Ending ending)
    {
        // The chest is the level's way on, as every story scene's "NextButton" is: it sits with
        // the room, under the close-ups.
        var chest = Picture(canvas, "NextButton", "chest", new Vector2(250, -700), new Vector2(760, 500));
        // The phone's close-up is already a child of the canvas, so without this the chest would
        // come after it and be drawn above it.
        chest.Transform.SetSiblingIndex(room.Transform.GetSiblingIndex() + 1);
        var zoom = CloseUp(canvas, "LockCloseUp", out var panel);
        chest.AddComponent<LockTrigger>(t => t.zoomHandler = zoom);
        chest.AddComponent<CursorChanger>(c => c.changeToCursor = CursorType.Zoom);

        var body = Picture(panel, "LockBody", "lock-body", new Vector2(0, 100), new Vector2(1100, 900), hit: false);
        var lockCombination = body.AddComponent<LockCombination>(l =>
        {
            l.correctCombination = Combination;
            // Turning the wheels to the right digits does not open the chest by itself; the check
            // waits for the held handle.
            l.validateOnCombinationChange = false;
        });
        for (var w = 0; w < 4; w++)
        {
            // The wheels' centres are -330, -110, 110 and 330, and the dots use the same sum so
            // that each label stays under its wheel. The names count from 1, and OpenChest finds
            // the wheels by them.
            var wheel = SceneKit.Box(body, "Wheel" + (w + 1).ToString(CultureInfo.InvariantCulture), new Vector2(-330 + (w * 220), -60), new Vector2(190, 400));
            wheel.AddComponent<Image>(i => i.Color = SceneKit.Paper);
            wheel.AddComponent<ClipArea>();
            for (var d = 0; d < 10; d++)
            {
                var digit = d.ToString(CultureInfo.InvariantCulture);
                // The object is named after its digit, and it is this object that onItemCentered
                // hands to a SetNumber method. Its height of 160 matches the itemSpacing given to
                // the list.
                var item = SceneKit.Box(wheel, digit, Vector2.Zero, new Vector2(190, 160));
                SceneKit.Label(item, "Digit", digit, Vector2.Zero, new Vector2(190, 160), 120f).Color = SceneKit.Ink;
            }

            var dots = SceneKit.Label(body, "Dots" + (w + 1).ToString(CultureInfo.InvariantCulture), new string('•', w + 1), new Vector2(-330 + (w * 220), -320), new Vector2(190, 60), 60f);
            dots.Color = Brick;
            var list = wheel.AddComponent<SnapScrollList>(s => s.itemSpacing = 160f);
            wheel.AddComponent<ClickToScrollForward>(c => c.snapScroll = list);
            wheel.AddComponent<CursorChanger>(c => c.changeToCursor = CursorType.Rotate);
            // Ties each wheel to its place in the combination: w = 0 sets number 1, and the last
            // arm takes w = 3, the only value left in this loop.
            Action<GameObject> set = w switch
            {
                0 => lockCombination.SetNumber1,
                1 => lockCombination.SetNumber2,
                2 => lockCombination.SetNumber3,
                _ => lockCombination.SetNumber4,
            };
            list.onItemCentered.AddListener(set);
        }

        // Two rails mark the row that counts; the wheels' neighbouring digits show above and below it.
        foreach (var y in new[] { -60f + 85f, -60f - 85f })
        {
            // The middle row is 160 high around -60, so it spans -140 to 20. The rails at 25 and
            // -145 are 8 thick and stay just outside it. They cross the wheels, so they must not
            // take the pointer.
            SceneKit.Box(body, "Rail", new Vector2(0, y), new Vector2(900, 8)).AddComponent<Image>(i =>
            {
                i.Color = SceneKit.Ochre;
                i.RaycastTarget = false;
            });
        }

        var handle = SceneKit.Box(panel, "Handle", new Vector2(0, -560), new Vector2(700, 160));
        handle.AddComponent<Image>(i => i.Color = SceneKit.Ochre);
        // A second bar over the handle that grows sideways as HoldFill copies the button's
        // progress into FillAmount. It ignores the pointer so that the press reaches the handle,
        // where the LongPressButton is.
        var fill = SceneKit.Box(handle, "Fill", Vector2.Zero, new Vector2(700, 160)).AddComponent<Image>(i =>
        {
            i.Color = SceneKit.Teal;
            i.FillMethod = FillMethod.Horizontal;
            i.FillAmount = 0f;
            i.RaycastTarget = false;
        });
        var caption = SceneKit.Label(handle, "Caption", string.Empty, Vector2.Zero, new Vector2(680, 150), 56f);
        caption.Color = SceneKit.Ink;
        caption.GameObject.AddComponent<TranslatedLabel>(t =>
        {
            t.Table = Level1Content.Table;
            t.Key = "L1_LOCK_HOLD";
        });
        caption.GameObject.AddComponent<DynamicTranslator>();
        var button = handle.AddComponent<LongPressButton>(b => b.holdSeconds = 1f);
        button.onLongPressCompleted.AddListener(lockCombination.ValidateCombination);
        handle.AddComponent<HoldFill>(h =>
        {
            h.button = button;
            h.fill = fill;
        });
        handle.AddComponent<CursorChanger>(c =>
        {
            c.changeCursorOnPress = true;
            c.changeToCursorOnPress = CursorType.Pushing;
        });
        // A failed try flashes brick and returns to ochre, the handle's own colour, so the next
        // try starts from the usual look. The success effect below ends on teal and does not
        // return.
        var locked = Feedback(panel, "LockedFx", WithSound("ui_error", new ColorEffect { Target = handle.GetComponent<Image>(), From = Brick, To = SceneKit.Ochre, Duration = 0.6f }));
        var unlocked = Feedback(panel, "UnlockedFx", WithSound("ui_success", new ColorEffect { Target = handle.GetComponent<Image>(), To = SceneKit.Teal, Duration = 0.3f }));
        body.AddComponent<LockFeedbackManager>(m =>
        {
            m.lockCombination = body;
            m.buttonLongPress = button;
            m.lockedFeedback = locked;
            m.unlockedFeedback = unlocked;
        });
        lockCombination.onCorrectCombination.AddListener(ending.ChestOpened);
        return (zoom, chest.GetComponent<Image>()!, body.GetComponent<Image>()!);
    }

    /// <summary>
    /// Makes a panel and a button for each puzzle, the buttons at -1450, -1150 and -850. The click
    /// handlers read the panels list when clicked, so the first button also knows the panels made
    /// after it.
    /// </summary>
    private static void HintButtons(GameObject canvas, PlayerInput input)
    {
        var panels = new List<Hints>();
        var x = -1450f;
        foreach (var puzzle in HintPuzzles)
        {
            var title = HintPanelName(puzzle);
            var hints = HintPanel(canvas, title, puzzle);
            panels.Add(hints);
            var button = Picture(canvas, title + "Button", "hint", new Vector2(x, 990), new Vector2(130, 130));
            var label = SceneKit.Box(button, "Mark", new Vector2(120, 0), new Vector2(110, 110));
            label.AddComponent<Image>(i =>
            {
                // The sign is too long to read at this size: one of its tiles stands for it.
                i.Sprite = Level1Content.Art(puzzle switch { "PHONE" => "phone-hanging", "SIGN" => "letter-lit-vavazu", _ => "chest" });
                i.PreserveAspect = true;
                i.RaycastTarget = false;
            });
            if (puzzle == "SIGN")
            {
                SceneKit.Label(label, "Glyph", Level1WelcomeWord[..1], Vector2.Zero, new Vector2(110, 110), 64f).Color = SceneKit.Ink;
            }
            button.AddComponent<PlainButton>().Clicked += () =>
            {
                // The others are hidden before the toggle, so a click leaves at most this panel
                // open. The clicked panel is left out, or an open one would be hidden here and
                // then opened again by Toggle.
                foreach (var other in panels.Where(p => p != hints && p.hintsVisible))
                {
                    other.Hide();
                }

                hints.Toggle();
            };
            x += 300f;
        }

        var relay = canvas.AddComponent<PlayerInputOnPress>();
        // Acts on the phone's panel, because PHONE is first in HintPuzzles; reordering that array
        // would move the key to another puzzle.
        relay.OnPress.AddListener(() => panels[0].Toggle());
        input.Bind("Common/Toggle Hints", relay.InputTrigger);
    }

    /// <summary>
    /// Builds a panel with an introduction and three hint pages and connects it to Hints. The panel
    /// is left active here so that its components get their start; StartHidden then switches it off
    /// unless the hints are visible by that time. From then on OnShow and OnHide set its active
    /// state.
    /// </summary>
    private static Hints HintPanel(GameObject canvas, string name, string puzzle)
    {
        // Below the menu button in the corner.
        var panel = SceneKit.Box(canvas, name, new Vector2(-1080, 400), new Vector2(1500, 900));
        // Framed, so the panel stands out against the wall of the same colour.
        panel.AddComponent<Image>(i => i.Color = SceneKit.Ochre);
        SceneKit.Box(panel, "Inside", Vector2.Zero, new Vector2(1480, 880)).AddComponent<Image>(i => i.Color = SceneKit.Navy);
        var body = new GameObject("Body", panel.Transform, isUi: true);
        SceneKit.Label(panel, "Title", string.Empty, new Vector2(0, 370), new Vector2(1400, 100), 64f).GameObject.AddComponent<TranslatedLabel>().Key = "H_TITLE";
        var intro = SceneKit.Box(body, "Intro", new Vector2(0, 90), new Vector2(1400, 420));

        // The panel adds the number of hints to the first label of its introduction; a translated
        // label would write it over with the next translation, so the count has a plain one.
        SceneKit.Label(intro, "Count", string.Empty, new Vector2(0, -150), new Vector2(1400, 160), 46f).Color = SceneKit.Ochre;
        var introLabel = SceneKit.Translated(intro, "Text", Level1Content.HintPrefix + puzzle + "_INTRO", new Vector2(0, 50), new Vector2(1400, 320), 54f);
        introLabel.Wrap = true;
        var list = new GameObject("List", body.Transform, isUi: true);
        for (var n = 1; n <= 3; n++)
        {
            var index = n.ToString(CultureInfo.InvariantCulture);
            var page = SceneKit.Box(list, "Hint" + index, new Vector2(0, 90), new Vector2(1400, 420));
            var label = SceneKit.Label(page, "Text", string.Empty, Vector2.Zero, new Vector2(1400, 420), 52f);
            label.Wrap = true;
            page.AddComponent<Hint>(h =>
            {
                h.visible = true;
                // Each page holds both detectives' keys: the prefix, the puzzle, the page number
                // from 1 and the detective, as in "SIGN_2_RIRU" after the prefix. ShowHint counts
                // from 0, so that text is on page 1.
                h._hintKeyRiru = Level1Content.HintPrefix + puzzle + "_" + index + "_RIRU";
                h._hintKeyVavAzu = Level1Content.HintPrefix + puzzle + "_" + index + "_VAVAZU";
                h.label = label;
            });
        }

        var pills = SceneKit.Box(body, "Pills", new Vector2(0, -200), new Vector2(600, 60));
        var template = SceneKit.Box(panel, "PillTemplate", Vector2.Zero, new Vector2(60, 60));
        // Kept inactive and outside the pills row, because Hints takes it as a template and not as
        // one of the pills.
        template.SetActive(false);
        var pillImage = template.AddComponent<Image>(i => i.Sprite = Level1Content.Art("pill-on"));
        template.AddComponent<ProgressPill>(p =>
        {
            p.image = pillImage;
            p.colorIfIsCurrent = Color.White;
            p.colorIfNotCurrent = Color.White.WithAlpha(0.35f);
        });

        // The buttons need the Hints and the Hints needs the buttons. The click handlers capture
        // this variable and read it only when clicked, after it has been assigned below; while it
        // is null, ?. makes a click do nothing.
        Hints? hints = null;
        var next = SceneKit.Button(body, "Next", "H_BUTTON_SHOW", new Vector2(360, -340), () => hints?.ShowNextHint(), new Vector2(660, 130));
        var previous = SceneKit.Button(body, "Previous", "H_BUTTON_PREVIOUS", new Vector2(-360, -340), () => hints?.ShowPreviousHint(), new Vector2(660, 130));

        // Long captions ("Następna wskazówka") stay on one line.
        foreach (var caption in new[] { next, previous }.Select(b => b.GetComponentInChildren<TextLabel>()))
        {
            caption!.FontSize = 54f;
        }
        hints = panel.AddComponent<Hints>(h =>
        {
            h.hintIntro = intro;
            h.hintList = list;
            h.nextHintButton = next.GameObject;
            h.previousHintButton = previous.GameObject;
            h._nextHintButtonTranslator = next.GetComponentInChildren<TranslatedLabel>();
            h.progressContainer = pills;
            h.progressPillTemplate = template;
        });
        hints.OnShow.AddListener(() => panel.SetActive(true));
        hints.OnHide.AddListener(() => panel.SetActive(false));
        panel.AddComponent<HintPillRow>(r =>
        {
            r.hints = hints;
            r.spacing = 90f;
        });
        panel.AddComponent<StartHidden>(s => s.hints = hints);
        return hints;
    }

    /// <summary>
    /// The template canvas holds the bubble, its text, the translator and the audio source, and is
    /// switched off at once so that it does not show by itself. Voices is made last, because
    /// Level1Voices needs the SpeechBubble whose clips it fills.
    /// </summary>
    private static void Speech()
    {
        var template = SceneKit.Canvas("SpeechBubbleTemplate");
        template.SetActive(false);
        var bubble = SceneKit.Box(template, "Bubble", new Vector2(0, -180), new Vector2(2000, 380));
        bubble.AddComponent<Image>(i =>
        {
            i.Color = SceneKit.Paper;
            i.RaycastTarget = false;
        });
        var text = SceneKit.Label(bubble, "Text", string.Empty, Vector2.Zero, new Vector2(1860, 340), 60f);
        text.Color = SceneKit.Ink;
        text.Wrap = true;
        var translator = text.GameObject.AddComponent<TranslatedLabel>(t => t.Table = Level1Content.SpeechTable);
        text.GameObject.AddComponent<DynamicTranslator>();
        var source = template.AddComponent<Brellin.Engine.Audio.AudioSource>();
        template.AddComponent<SpeechBubbleHandler>(h =>
        {
            h._textTranslator = translator;
            h.audioSource = source;
        });

        var speech = new GameObject("SpeechBubble").AddComponent<SpeechBubble>(s => s.speechBubbleCanvasTemplate = template);
        new GameObject("Voices").AddComponent<Level1Voices>(v => v.speech = speech);
    }

    // --- Views for the screenshot command ---------------------------------------------------

    private static void ShowAs(Detective detective)
    {
        // Comes first, because it supplies a player when there is none, and the detective is set
        // on that player next. Visibility is worked out last, with inactive objects included, so
        // that those switched off for the other detective are considered again.
        Uncover();
        if (Player.localPlayer is { } player)
        {
            player.detective = detective;
            player.DetectWhichDetectivePlayerIsControlling();
        }

        foreach (var v in GameObject.FindComponents<VisibleForDetective>(includeInactive: true))
        {
            v.DetectVisibility();
        }
    }

    private static void Uncover()
    {

        // A still picture has no partner to wait for: the cover goes, and a player stands in.
        GameObject.FindObject("Cover")?.SetActive(false);
        // True when there is no local player and also when the present one is already marked for
        // destruction; a new one is made in both cases. A live player is kept.
        if (Player.localPlayer is not { IsDestroyRequested: false })
        {
            new GameObject("Player").AddComponent<Player>(p => p.detective = Detective.VavAzu);
        }
    }

    /// <summary>
    /// Searches inactive objects too, so that a closed close-up can be found. Gives null when no
    /// handler has that name, and the callers then skip the step.
    /// </summary>
    private static ZoomHandler? FindZoom(string name) =>
        GameObject.FindComponents<ZoomHandler>(includeInactive: true).FirstOrDefault(z => z.GameObject.Name == name);

    /// <summary>A room state dealt as the server deals it, for the still pictures.</summary>
    private static NetworkGameState SampleState(int phoneStage, bool phoneSolved, bool signSolved)
    {
        var state = new NetworkGameState();
        var rules = new SampleDeal();
        // Deal writes the stage, so a solved phone has to be set after it: the stage then ends as
        // 3, one past the playable stages 0 to 2, whatever phoneStage was.
        rules.Deal(state.level1.mobile, phoneStage);
        state.level1.mobile.solved = phoneSolved;
        if (phoneSolved)
        {
            state.level1.mobile.stage = 3;
        }

        // Entry k is the place of letter k, so the W goes to place 3 and the row reads OLEWCEM.
        // Each place from 0 to 6 must occur once, or two tiles would share a slot.
        byte[] scramble = [3, 2, 1, 4, 0, 6, 5];
        for (var k = 0; k < 7; k++)
        {
            state.level1.welcome.letters.Add(new NetworkLetter { i = (byte)k, letter = Level1WelcomeWord[k].ToString(), position = signSolved ? (byte)k : scramble[k] });
        }

        state.level1.welcome.solved = signSolved;
        return state;
    }

    private static void Rebind(NetworkGameState state)
    {
        // The state has to be in place before the OnConnect calls that make the components take it
        // up. Components that are not active are passed over, so the detective must be chosen and
        // the close-up opened before Rebind is called.
        Level1Room.TestState = state;
        foreach (var phone in GameObject.FindComponents<MobileController>(includeInactive: true).Where(p => p.IsActiveAndEnabled))
        {
            phone.OnConnect();
        }

        foreach (var pills in GameObject.FindComponents<ProgressController>(includeInactive: true).Where(p => p.IsActiveAndEnabled))
        {
            pills.OnConnect();
        }

        foreach (var letter in GameObject.FindComponents<Letter>(includeInactive: true).Where(l => l.IsActiveAndEnabled))
        {
            letter.OnConnect();
        }
    }

    private static void ShowRoom(Detective detective, bool phoneSolved, bool signSolved)
    {
        ShowAs(detective);
        Rebind(SampleState(0, phoneSolved, signSolved));
    }

    private static void ShowPhone(Detective detective, int stage)
    {
        ShowAs(detective);
        FindZoom("PhoneCloseUp")?.Show();
        var state = SampleState(stage, phoneSolved: false, signSolved: false);
        // Set before Rebind, so that the picture shows a stage partly done rather than one just
        // begun.
        state.level1.mobile.stageProgress = 2;
        Rebind(state);
    }

    private static void ShowSolvedPhone(Detective detective)
    {
        ShowAs(detective);
        FindZoom("PhoneCloseUp")?.Show();
        Rebind(SampleState(0, phoneSolved: true, signSolved: false));
    }

    /// <summary>
    /// Inactive panels are included, because StartHidden and OnHide switch them off. Gives null for
    /// a puzzle without a panel, and ShowHints then opens nothing.
    /// </summary>
    private static Hints? FindHints(string puzzle) =>
        GameObject.FindComponents<Hints>(includeInactive: true).FirstOrDefault(h => h.GameObject.Name == HintPanelName(puzzle));

    private static void ShowHints(Detective detective, string puzzle, int page)
    {
        ShowAs(detective);
        if (FindHints(puzzle) is { } hints)
        {
            // The panel is opened before the page is chosen. The page is -1 for the introduction
            // or 0 to 2 for the three hints.
            hints.Show();
            hints.ShowHint(page);
        }
    }

    /// <summary>The hint page with the longest text in the current language, as VavAzu reads it.</summary>
    private static void ShowLongestHint()
    {
        // Keys count hints from 1 and pages from 0, hence n - 1: "CHEST_3_VAVAZU" belongs to page
        // 2. The nine texts are compared by their number of characters, and on a tie MaxBy keeps
        // the first.
        var (puzzle, page, _) = HintPuzzles
            .SelectMany(p => Enumerable.Range(1, 3).Select(n => (Puzzle: p, Page: n - 1, Key: Level1Content.HintPrefix + p + "_" + n.ToString(CultureInfo.InvariantCulture) + "_VAVAZU")))
            .MaxBy(h => LocalizationManager.Translate(h.Key).Length);
        ShowHints(Detective.VavAzu, puzzle, page);
    }

    private static void SayLongestLine()
    {
        ShowRoom(Detective.VavAzu, phoneSolved: false, signSolved: false);
        // A text missing from the speech table counts as empty, so it cannot win while another
        // line has text.
        var line = Lines.MaxBy(k => (StringStore.GetText(Level1Content.SpeechTable, k.ToString()) ?? string.Empty).Length);
        if (GameObject.FindFirstComponent<SpeechBubble>() is { } speech)
        {
            // Given here as well, so that the line's voice does not depend on Level1Voices having
            // started.
            Level1Content.GiveSilentVoices(speech, [line]);
            _ = SpeechBubble.Say(line, SpeechBubble.DefaultTimeoutDelay);
        }
    }

    private static void Unfold()
    {
        Uncover();
        // The path repeats the names given in Build and Props. If one of them is renamed there,
        // nothing is found and the paper stays folded without an error.
        if (GameObject.FindObject("Canvas/Room/FloorProps/Paper/Hit") is { } hit)
        {
            // The clicks go through the same handler as in play, so the sheet is resized too: the
            // first click is for the half-open stage, the second for the open one.
            hit.GetComponent<PlainButton>()?.Click();
            hit.GetComponent<PlainButton>()?.Click();
        }

        GameObject.FindFirstComponent<StoneUnfold>()?.Unfold();
        GameObject.FindFirstComponent<StoneUnfold>()?.Unfold();
    }

    /// <summary>The wheels set to the combination from both views and the handle held: the lock opens.</summary>
    private static void OpenChest(bool closeUp)
    {
        ShowRoom(Detective.VavAzu, phoneSolved: true, signSolved: true);
        var zoom = FindZoom("LockCloseUp");
        zoom?.Show();
        if (GameObject.FindFirstComponent<LockCombination>() is not { } lockCombination)
        {
            return;
        }

        for (var w = 0; w < Combination.Length; w++)
        {
            var wheel = lockCombination.GameObject.Find("Wheel" + (w + 1).ToString(CultureInfo.InvariantCulture))?.GetComponent<SnapScrollList>();
            // Counts from the digit 0, the first item of each wheel, so the number of steps equals
            // the digit: '7' - '0' gives 7 steps for the first wheel, then 3, 5 and 1.
            for (var d = 0; d < Combination[w] - '0'; d++)
            {
                wheel?.ScrollForward();
            }
        }

        // Set directly, so the check does not wait for the wheels to report their centred digits;
        // the scrolling above is for the picture. The check itself is the one that a held handle
        // runs in play.
        lockCombination.currentCombination = Combination;
        lockCombination.ValidateCombination();
        if (!closeUp)
        {
            zoom?.Hide();
        }
    }

    /// <summary>The server's deal for one phone stage, for the still pictures only.</summary>
    private sealed class SampleDeal
    {
        /// <summary>
        /// Fills the grids by adding to them, so it needs a fresh state, which SampleState makes
        /// for each call. The presser's nine cells go to grid1 and the reader's to grid2.
        /// </summary>
        public void Deal(NetworkMobile mobile, int stage)
        {
            string[] reader, presser;
            switch (stage)
            {
                case 0:
                    presser = ["1", "3", "2", "4", "1", "3", "2", "2", "4"];
                    reader = [.. presser];
                    // The spread made a copy, so only the reader's sixth cell changes, from "3" to
                    // "o". With reader assigned to the same array, both grids would change.
                    reader[5] = "o";
                    break;
                case 1:
                    // The reader has "o" at indexes 3, 4 and 5, the presser at 1, 4 and 7, so
                    // index 4 is the only one they share.
                    reader = ["c", "c", "c", "o", "o", "o", "c", "c", "c"];
                    presser = ["c", "o", "c", "c", "o", "c", "c", "o", "c"];
                    break;
                // Takes any stage but 0 and 1; the views use it for stage 2. Here the reader alone
                // has cells other than "c", at indexes 1, 5 and 6.
                default:
                    reader = ["c", "o2", "c", "c", "c", "o1", "o3", "c", "c"];
                    presser = ["c", "c", "c", "c", "c", "c", "c", "c", "c"];
                    break;
            }

            mobile.stage = (byte)stage;
            mobile.challengedPlayer = 2;
            foreach (var cell in presser)
            {
                mobile.grid1.Add(cell);
            }

            foreach (var cell in reader)
            {
                mobile.grid2.Add(cell);
            }
        }
    }
}
