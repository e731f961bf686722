/*
 * Builds the radio room in code when the scene registry calls Build. The backdrop and a layer for
 * each detective come first; then a builder for each puzzle puts its opener in the room and its
 * close-up on the canvas. Puzzles are joined by references and events: the flashlight's controller
 * lights the bottle labels, the solved colour lock turns on the power, and the box's ending opens
 * the hatch. Later siblings are drawn over earlier ones, so the order of calls matters. Codes and
 * clues come from Level4Content, which keeps a clue and its puzzle in step.
 */
using Brellin.Art;
using System.Globalization;
using System.Numerics;
using Brellin.Engine.Animation;
using Brellin.Engine.Assets;
using Brellin.Engine.Audio;
using Brellin.Engine.Core;
using Brellin.Engine.Feedback;
using Brellin.Engine.Rendering;
using Brellin.Engine.Scenes;
using Brellin.Level4;
using Brellin.Level4.AudioToy;
using Brellin.Level4.Beakers;
using Brellin.Level4.Bottles;
using Brellin.Level4.ColorLock;
using Brellin.Level4.Flashlight;
using Brellin.Level4.MorseCode;
using Brellin.Level4.PeriodicTable;
using Brellin.Level4.PowerLock;
using Brellin.Level4.Remote;
using Brellin.Level4.TV;
using Brellin.LanguageUtils;
using Brellin.Levels.Kit;
using Brellin.Localization;
using Brellin.State;
using Brellin.UI;

namespace Brellin.Scenes;

/// <summary>
/// The story's level "Level4", the radio room. VavAzu has the TV and its antenna, the flashlight
/// and the bottles; Riru has the remote and its programme guide, the animal toy, the bench and
/// the periodic table. Both have the power box, whose colour lock the bench's colours open, and
/// the hatch under it that leads to Cutscene5.
/// </summary>
public static class Level4Scene
{
    public const string Name = "Level4";

    /// <summary>The puzzles with a hint panel, by the middle part of their text keys.</summary>
    public static readonly string[] HintPuzzles = ["TV", "TOY", "LIGHT", "BENCH", "LOCK"];

    /// <summary>
    /// The tint that both the toy's receiver and the colour lock flash before fading back to white
    /// on an error.
    /// </summary>
    private static readonly Color Brick = Color.FromHex("#b5473a");

    /// <summary>
    /// The speech lines handed to Level4Voices in Build; a line the level should speak through that
    /// component has to be listed here.
    /// </summary>
    private static readonly SpeechBubbleKeys[] Lines =
    [
        SpeechBubbleKeys.G_L4_POWER, SpeechBubbleKeys.G_L4_BEAKERS, SpeechBubbleKeys.G_L4_FLIGHT,
        SpeechBubbleKeys.C_L4_ELECTRONICS_POWER, SpeechBubbleKeys.C_L4_BEAKERS, SpeechBubbleKeys.C_L4_MAP,
        SpeechBubbleKeys.O_L4_BOTTLES_DARK, SpeechBubbleKeys.O_L3_EMPTY, SpeechBubbleKeys.O_L3_NASI_TU_BYLI,
    ];

    /// <summary>
    /// Registers the Build method itself, not a finished scene, so objects are created when the
    /// registry runs it. The level's views are registered in the same call.
    /// </summary>
    public static void Register()
    {
        SceneRegistry.Register(Name, Build);
        Level4Views.Register();
    }

    public static void Build(Scene scene)
    {
        // Checked before the shared state below is touched, so a null scene throws without
        // clearing the room binding or sharing texts.
        ArgumentNullException.ThrowIfNull(scene);
        RoomBinding.Feed(null);
        // Done before the first label is built, because the labels made below look their keys up
        // in the level's table.
        Level4Content.ShareTexts();
        SceneKit.Camera();

        // One switcher serves two callers: the ending moves on through it when a player goes down
        // the hatch, and the scene's cover is built with it at the end of Build.
        var switcher = new GameObject("LevelSwitcher").AddComponent<LevelSwitcher>(s => s.nextLevel = LoadableLevel.Cutscene5);
        new GameObject("SavePoint");

        var canvas = SceneKit.Canvas();
        // The first child of the canvas, so the room and every close-up are drawn over it. It
        // takes no hits, which leaves the backdrop without clicks of its own.
        Picture(canvas, "RoomPicture", "room", Vector2.Zero, SceneKit.ScreenSize, hit: false);
        // Holds both detectives' layers and, directly, what both of them have: the receiver and
        // the power box. Close-ups go on the canvas instead, after this object, and so cover it.
        var room = new GameObject("Room", canvas.Transform, isUi: true);
        SceneKit.Stretch(room.RectTransform!);
        // What is put under one of these layers belongs to that detective's view. Something both
        // should see must take room as its parent.
        var vavAzu = ForDetective(Layer(room, "VavAzuSide"), Detective.VavAzu);
        var riru = ForDetective(Layer(room, "RiruSide"), Detective.Riru);

        // Both counters are created before the puzzles because the receiver and the bottles'
        // close-up are wired to them as they are built.
        var cats = new GameObject("CatCounter").AddComponent<CatCounter>();
        var bottleCount = new GameObject("BottleCounter").AddComponent<BottleAchievementCounter>();

        Television(vavAzu);
        Receiver(room, cats);
        var flashlight = Flashlight(vavAzu, canvas, bottleCount);
        // Where VavAzu has the set, Riru's side of the room keeps its old receivers.
        Picture(riru, "RadioRack", "radio-rack", RadioRoomLayout.RadioRack.Centre, RadioRoomLayout.RadioRack.Size, hit: false);
        Remote(riru, canvas);
        Guide(riru, canvas);
        Toy(riru, canvas);
        Bench(riru, canvas);
        Table(riru, canvas);
        // Takes room, canvas and switcher, since it spans all three: the box stands in the room,
        // its close-ups lie on the canvas, and its ending leaves through the switcher.
        PowerBox(room, canvas, switcher);
        _ = flashlight;

        HintButtons(canvas, new GameObject("Input").AddComponent<PlayerInput>());
        // Built before the voices so that they can be given the finished bubble.
        var speech = Speech();
        new GameObject("Voices").AddComponent<Level4Voices>(v =>
        {
            v.speech = speech;
            v.lines = Lines;
        });
        SceneKit.ModalManager();
        // Given the whole canvas, so it comes after the puzzles and hint panels have put their
        // labels there.
        LanguageFontsSetup.Apply(canvas);

        // Last, so it is drawn over the scene and takes the pointer before anything under it.
        SceneKit.Cover(switcher);
        // The menu gets the canvas as the current level's view. Its own view of the first level is
        // what CellAtThisLevel then adds to, so the menu has to exist first.
        var menu = GameMenuBuilder.Add(scene, canReturnToLevel1: true, currentLevelView: canvas, captivesSpeak: true);
        CellAtThisLevel(menu);
    }

    // --- Small builders --------------------------------------------------------------------

    private static GameObject Layer(GameObject parent, string name)
    {
        // Stretched over its parent, so a position inside the layer means the same as one in the
        // room itself.
        var layer = new GameObject(name, parent.Transform, isUi: true);
        SceneKit.Stretch(layer.RectTransform!);
        return layer;
    }

    /// <summary>
    /// Adds the level's art folder to the shared picture builder. Pictures take hits by default;
    /// pass hit: false for decoration, or it will catch clicks meant for what lies beneath it.
    /// </summary>
    internal static GameObject Picture(GameObject parent, string name, string art, Vector2 position, Vector2 size, bool hit = true) =>
        LevelParts.Picture(parent, name, Level4Content.Art(art), position, size, hit);

    private static GameObject Clickable(GameObject parent, string name, string art, Vector2 position, Vector2 size, Action onClick, CursorType cursor = CursorType.Push)
    {
        // Built with the default hit: true, as the picture itself is the click target.
        var go = Picture(parent, name, art, position, size);
        LevelButtons.On(go, onClick);
        go.AddComponent<CursorChanger>(c => c.changeToCursor = cursor);
        return go;
    }

    private static GameObject ForDetective(GameObject go, Detective detective) => LevelParts.ForDetective(go, detective);

    private static FeedbackPlayer Feedback(GameObject parent, string name, params FeedbackEffect[] effects) => LevelFeedback.Player(parent, name, effects);

    /// <summary>The level's own sounds live in Sounds/Level4.</summary>
    private static FeedbackEffect[] WithSound(string sound, params FeedbackEffect[] effects) => LevelFeedback.WithSound("Level4/" + sound, effects);

    /// <summary>
    /// WithSound is called with no further effects, so the player made here holds nothing but the
    /// sound.
    /// </summary>
    private static FeedbackPlayer SoundOnly(GameObject parent, string name, string sound) => Feedback(parent, name, WithSound(sound));

    /// <summary>
    /// A close-up over the blurred room; a click beside its pictures closes it, so every picture
    /// a player works on takes the pointer itself.
    /// </summary>
    private static ZoomHandler CloseUp(GameObject canvas, string name, out GameObject panel)
    {
        var zoom = CloseUpBuilder.Build(name, canvas, new CloseUpLook { DimAlpha = 0.86f }, out panel);
        // Starts closed. Openers call Show on the handler returned here, and puzzles are built
        // into the panel while it is inactive, so their OnEnable work waits until it is opened.
        zoom.GameObject.SetActive(false);
        return zoom;
    }

    private static TextLabel Text(GameObject parent, string name, string key, Vector2 position, Vector2 size, float fontSize, Color? colour = null)
    {
        // The label starts empty because its words come from the key, through the TranslatedLabel
        // added below. Writing the text here would bypass the language choice.
        var label = SceneKit.Label(parent, name, string.Empty, position, size, fontSize);
        // With no colour given the text is ink, meant for paper; captions on the dark dimmed
        // backdrop pass SceneKit.Paper instead.
        label.Color = colour ?? SceneKit.Ink;
        label.Wrap = true;
        label.GameObject.AddComponent<TranslatedLabel>(t =>
        {
            t.Table = Level4Content.Table;
            t.Key = key;
        });
        label.GameObject.AddComponent<DynamicTranslator>();
        return label;
    }

    // --- VavAzu: the TV and its antenna ----------------------------------------------------

    /// <summary>The set stands so that its screen's centre is where the channels are shown.</summary>
    public static readonly Vector2 ScreenCentre = new(524, 5);

    private static void Television(GameObject side)
    {
        // A stretched container without a picture: the cabinet, channels, rods and the TV
        // component share it, so ScreenCentre can be used as a plain position within it.
        var set = new GameObject("Television", side.Transform, isUi: true);
        SceneKit.Stretch(set.RectTransform!);
        Picture(set, "Cabinet", "tv", ScreenCentre + new Vector2(80, 20), new Vector2(1200, 1020), hit: false);

        var channels = new Dictionary<string, GameObject>();
        foreach (var (name, art, sound) in new[]
        {
            ("TrophiesDistortionChannel", "channel-trophies-distorted", "tv-trophies"),
            ("TrophiesChannel", "channel-trophies", "tv-trophies"),
            ("ZarnChannel", "channel-zarn", "tv-farm"),
            ("ZarnDistortionChannel", "channel-zarn-distorted", "tv-farm"),
            ("StaticChannel", "channel-static", "tv-static"),
        })
        {
            var channel = Picture(set, name, art, Vector2.Zero, new Vector2(820, 760), hit: false);
            // Overrides the zero position passed just above. Every channel starts parked at the
            // set's hiding place, so none shows until the TV component puts it on the screen.
            channel.Transform.Position = TV._hideChannelPosition;
            // A channel whose sound is missing gets no AudioSource and is simply silent.
            if (Level4Content.Sound(sound) is { } clip)
            {
                channel.AddComponent<AudioSource>(s =>
                {
                    s.Clip = clip;
                    s.Loop = true;
                    s.Volume = 0.5f;
                });
            }

            // Matches the two distorted channels by name, and those are the two whose Animator is
            // read when the TV is set up. Renaming one would leave that reference null.
            if (name.Contains("Distortion", StringComparison.Ordinal))
            {
                // The wobble: the picture sways and breathes, at the speed the set chooses.
                var picture = channel.GetComponent<Image>()!;
                // Both tracks end on the value they start with, -1.2 degrees and full opacity, so
                // the loop has no jump. The sway peaks at half time, while the opacity dips twice,
                // to 0.7 and 0.8.
                var clipAnim = new AnimationClip("Wobble") { Loop = true }
                    .AddTrack(new FloatTrack(v => channel.Transform.LocalRotation = v, AnimationCurve.FromPoints((0f, -1.2f), (0.5f, 1.2f), (1f, -1.2f))))
                    .AddTrack(new FloatTrack(v => picture.Color = Color.White.WithAlpha(v), AnimationCurve.FromPoints((0f, 1f), (0.25f, 0.7f), (0.5f, 1f), (0.75f, 0.8f), (1f, 1f))));
                var controller = new AnimatorController();
                controller.AddState("Wobble", clipAnim);
                channel.AddComponent<Animator>(a => a.Controller = controller);
            }

            // The undistorted channel alone carries the clue; the distorted one of the same
            // programme shows its picture without the animals.
            if (name == "ZarnChannel")
            {
                // The programme's animals in their order, each counted by pips below it.
                for (var k = 0; k < AudioToySlice.Target.Count; k++)
                {
                    // Counted from 1 for names and pips, while positions use k: the third animal,
                    // k = 2, stands at x = -60 and has three pips.
                    var n = (k + 1).ToString(CultureInfo.InvariantCulture);
                    Picture(channel, "Animal" + n, "toy-key-" + AudioToySlice.Target[k], new Vector2(-300 + (120 * k), 10), new Vector2(112, 112), hit: false);
                    // The label is 118 wide in steps of 120, so neighbouring pips stay apart.
                    // Wrapping is turned off below, so a long row cannot break into two and spoil
                    // the count.
                    var pips = SceneKit.Label(channel, "Pips" + n, new string('•', k + 1), new Vector2(-300 + (120 * k), -90), new Vector2(118, 60), 26f);
                    pips.Wrap = false;
                    pips.Color = SceneKit.Ink;
                }
            }

            // The TV setup below looks channels up by these names, and a name that does not match
            // throws there instead of leaving a channel out.
            channels[name] = channel;
        }

        // Stands at (744, 305), towards the upper right of the screen. It starts empty and
        // inactive, and the TV component receives it.
        var teletext = SceneKit.Label(set, "Teletext", string.Empty, ScreenCentre + new Vector2(220, 300), new Vector2(340, 110), 80f);
        teletext.Color = Color.FromHex("#7dffb0");
        teletext.GameObject.SetActive(false);

        // The rods stand on the cabinet: the triangle rod on the left, the circle rod on the right.
        var foot = ScreenCentre + new Vector2(80, 560);
        // The foot works out at (604, 565), above the cabinet's centre; the rods start 40 higher
        // and 90 to either side, at x = 514 and x = 694.
        Picture(set, "AntennaBase", "antenna-base", foot, new Vector2(360, 200), hit: false);
        var triangle = Rod(set, "TriangleRod", foot + new Vector2(-90, 40), "rod-tip-triangle");
        var circle = Rod(set, "CircleRod", foot + new Vector2(90, 40), "rod-tip-circle");
        // The antenna takes its own copies of the piece lists, in the order Rod returns them, from
        // the foot up. It must exist before the TV component, which is given a reference to it.
        var antenna = set.AddComponent<Antenna>(a =>
        {
            a.antennaRodTrianglePieces = [.. triangle];
            a.antennaRodCirclePieces = [.. circle];
        });

        set.AddComponent<TV>(t =>
        {
            t.antenna = antenna;
            t.trophiesDistortionChannel = channels["TrophiesDistortionChannel"];
            t.trophiesChannel = channels["TrophiesChannel"];
            t.zarnChannel = channels["ZarnChannel"];
            t.zarnDistortionChannel = channels["ZarnDistortionChannel"];
            t.staticChannel = channels["StaticChannel"];
            t.trophiesDistortionAnimator = channels["TrophiesDistortionChannel"].GetComponent<Animator>();
            t.zarnDistortionAnimator = channels["ZarnDistortionChannel"].GetComponent<Animator>();
            t.teletext = teletext;
        });
    }

    /// <summary>
    /// Builds one rod of three pieces and returns them from the foot up. The same pieces serve two
    /// components: RodStack lays them out, and the caller gives them to the antenna.
    /// </summary>
    private static List<AntennaRodPiece> Rod(GameObject parent, string name, Vector2 foot, string tipArt)
    {
        var rod = SceneKit.Box(parent, name, foot, new Vector2(60, 10));
        // With the pivot at the middle of the lower edge, the position set next places the rod's
        // foot and not its centre.
        rod.RectTransform!.Pivot = new Vector2(0.5f, 0f);
        rod.RectTransform.AnchoredPosition = foot;
        var pieces = new List<AntennaRodPiece>();
        var pictures = new List<Image>();
        for (var k = 0; k < 3; k++)
        {
            // The size and position are provisional: RodStack gives each piece its place, a width
            // of 40 and a length of 120 or 55.
            var go = SceneKit.Box(rod, "Piece" + (k + 1).ToString(CultureInfo.InvariantCulture), Vector2.Zero, new Vector2(44, 150));
            var picture = go.AddComponent<Image>(i => i.Sprite = Level4Content.Art("rod-long"));
            // pictures and pieces are filled in the same turn because RodStack pairs them by
            // index; skipping one entry would swap the sprites of the wrong piece.
            pictures.Add(picture);
            // A piece that grows starts wide and squat and settles to its normal scale; one that
            // shrinks starts thin and tall. Both end at scale one, so repeated clicks do not add
            // up.
            var grow = Feedback(go, "GrowFx", WithSound("rod-long", new ScaleEffect { Target = go.Transform, Mode = ScaleMode.ToDestination, From = new Vector2(1.3f, 0.8f), Destination = Vector2.One, Duration = 0.2f }));
            var shrink = Feedback(go, "ShrinkFx", WithSound("rod-short", new ScaleEffect { Target = go.Transform, Mode = ScaleMode.ToDestination, From = new Vector2(0.8f, 1.3f), Destination = Vector2.One, Duration = 0.2f }));
            pieces.Add(go.AddComponent<AntennaRodPiece>(p =>
            {
                p.makeLongFeedback = grow;
                p.makeShortFeedback = shrink;
            }));
            go.AddComponent<CursorChanger>(c => c.changeToCursor = CursorType.Push);
        }

        // The zero position is a placeholder too: RodStack sets the tip 40 above the top of the
        // stack each time a length changes.
        var tip = Picture(rod, "Tip", tipArt, Vector2.Zero, new Vector2(90, 90), hit: false);
        rod.AddComponent<RodStack>(s =>
        {
            s.pieces = pieces;
            s.pictures = pictures;
            s.tip = tip.RectTransform;
            s.longSprite = Level4Content.Art("rod-long");
            s.shortSprite = Level4Content.Art("rod-short");
        });
        return pieces;
    }

    // --- Both: the toy's receiver on the shelf --------------------------------------------

    private static void Receiver(GameObject room, CatCounter cats)
    {
        var receiver = Picture(room, "Receiver", "receiver", RadioRoomLayout.Receiver.Centre, RadioRoomLayout.Receiver.Size, hit: false);
        // Placed on the receiver, so the lamps move and scale with it, including the small jump of
        // the success effect.
        var lamps = Lamps(receiver, "Lamps", new Vector2(110, 0), 70f);
        var controller = receiver.AddComponent<AudioToyController>(t =>
        {
            t.lightsParent = lamps;
            t.playCatFeedback = SoundOnly(receiver, "CatFx", "cat");
            t.playHorseFeedback = SoundOnly(receiver, "HorseFx", "horse");
            t.playSheepFeedback = SoundOnly(receiver, "SheepFx", "sheep");
            t.playRoosterFeedback = SoundOnly(receiver, "RoosterFx", "rooster");
            // The error effect tints the receiver's own picture from brick back to white, its
            // normal colour, so nothing needs resetting afterwards.
            t.errorFeedback = Feedback(receiver, "ErrorFx", WithSound("toy-error", new ColorEffect { Target = receiver.GetComponent<Image>(), From = Brick, To = Color.White, Duration = 0.5f }));
            t.successFeedback = Feedback(receiver, "SuccessFx", WithSound("toy-success", new ScaleEffect { Target = receiver.Transform, From = new Vector2(1.08f, 1.08f), Destination = Vector2.One, Mode = ScaleMode.ToDestination, Duration = 0.5f }));
            t.playSequenceFeedback = SoundOnly(receiver, "TuneFx", "toy-tune");
            // The room's cat counter goes to this controller and not to the one in the toy's
            // close-up, which is given lamps and a tune.
            t.catCounter = cats;
        });
        _ = controller;
    }

    /// <summary>Six lamps in a row; each child is a lit lamp over an unlit one.</summary>
    private static GameObject Lamps(GameObject parent, string name, Vector2 centre, float size)
    {
        // The returned row holds the six lit lamps and nothing else, so a child's index is its
        // lamp's number. Unlit lamps therefore go into a separate box.
        var row = SceneKit.Box(parent, name, centre, new Vector2(size * 6.5f, size));
        var unlit = SceneKit.Box(parent, name + "Unlit", centre, new Vector2(size * 6.5f, size));
        // The unlit box was created after the row and would cover it; taking over the row's index
        // puts it underneath.
        unlit.Transform.SetSiblingIndex(row.Transform.GetSiblingIndex());
        for (var k = 0; k < 6; k++)
        {
            // Centres six lamps around zero: at size 70 the step is 73.5, so they run from -183.75
            // for k = 0 to 183.75 for k = 5.
            var at = new Vector2((k - 2.5f) * size * 1.05f, 0);
            Picture(unlit, "Off" + k.ToString(CultureInfo.InvariantCulture), "lamp-off", at, new Vector2(size, size), hit: false);
            // The lit picture is 1.3 times as large as the unlit one and covers it when switched
            // on. It starts inactive, as no lamp is lit yet.
            Picture(row, "Lamp" + k.ToString(CultureInfo.InvariantCulture), "lamp-on", at, new Vector2(size * 1.3f, size * 1.3f), hit: false).SetActive(false);
        }

        return row;
    }

    // --- VavAzu: the flashlight and the bottles --------------------------------------------

    private static FlashlightController Flashlight(GameObject side, GameObject canvas, BottleAchievementCounter bottleCount)
    {
        // Returns the controller built in the close-up. The bottles are built in this method as
        // well, because their labels and remarks depend on whether that controller is solved.
        var zoom = CloseUp(canvas, "FlashlightCloseUp", out var panel);
        Clickable(side, "FlashlightOpener", "flashlight", new Vector2(-1250, -700), new Vector2(612, 300), zoom.Show, CursorType.Zoom);

        // Created before the flashlight's picture, so the light comes out from behind it, and
        // fully transparent until a flash fades it in.
        var beam = Picture(panel, "Beam", "flashlight-beam", new Vector2(650, 280), new Vector2(1400, 700), hit: false);
        beam.GetComponent<Image>()!.Color = Color.White.WithAlpha(0f);
        // Takes hits although nothing happens on a click: without that, a click on the flashlight
        // would count as one beside it and close the view.
        Picture(panel, "Flashlight", "flashlight", new Vector2(-500, 100), new Vector2(1530, 750));
        var beamImage = beam.GetComponent<Image>()!;
        // Fade in, hold, fade out: 0.05 + 0.55 + 0.05 = 0.65 seconds. The short flash takes 0.03 +
        // 0.15 + 0.03 = 0.21, about a third, which keeps dash and dot easy to tell apart.
        var longFlash = Feedback(panel, "LongFlashFx", WithSound("flash-long",
            new OpacityEffect { ColorTarget = beamImage, From = 0f, To = 1f, Duration = 0.05f },
            new WaitEffect(0.55f),
            new OpacityEffect { ColorTarget = beamImage, From = 1f, To = 0f, Duration = 0.05f }));
        var shortFlash = Feedback(panel, "ShortFlashFx", WithSound("flash-short",
            new OpacityEffect { ColorTarget = beamImage, From = 0f, To = 1f, Duration = 0.03f },
            new WaitEffect(0.15f),
            new OpacityEffect { ColorTarget = beamImage, From = 1f, To = 0f, Duration = 0.03f }));
        // Drawn apart so that WaitEffect sits between the two fades, not alongside them.
        foreach (var player in new[] { longFlash, shortFlash })
        {
            // With the sound first in the list, Skip(2) passes over it and the fade-in, which may
            // start together. The wait and the fade-out then each follow the effect before them.
            foreach (var effect in player.Effects.Skip(2))
            {
                effect.RunAlongsidePrevious = false;
            }
        }

        var controller = panel.AddComponent<FlashlightController>(f =>
        {
            // Copied into a new list, so the controller does not work on the shared array that the
            // note in the toy is drawn from.
            f.correctPattern = [.. Level4Content.FlashlightCode];
            // For "BASEMENT" this is 24 steps: 16 flashes and a pause after each of the 8 letters.
            f.solutionBlinkingSequence = Level4Content.Blinks(Level4Content.Word);
            f.buttonClickedFeedback = SoundOnly(panel, "KeyFx", "shape-key");
            f.longFeedback = longFlash;
            f.shortFeedback = shortFlash;
        });
        // The order of the keys on the flashlight, from left to right; it has no bearing on the
        // code, which compares button types.
        var keys = new[] { ButtonPattern.Circle, ButtonPattern.Square, ButtonPattern.Triangle, ButtonPattern.Castle };
        for (var k = 0; k < keys.Length; k++)
        {
            // Keys are 180 wide in steps of 200, at x = -900, -700, -500 and -300. The picture's
            // name is the button type in lower case, so a new type needs matching art.
            var key = Picture(panel, "Key" + keys[k], "shape-key-" + keys[k].ToString().ToLowerInvariant(), new Vector2(-900 + (k * 200), -420), new Vector2(180, 180));
            // A copy for this turn of the loop: a lambda that captured k would share one variable
            // with all the other keys.
            var pattern = keys[k];
            key.AddComponent<Button>(b =>
            {
                b.type = pattern;
                b.flashlightController = controller;
            });
            key.AddComponent<CursorChanger>(c => c.changeToCursor = CursorType.Push);
        }

        // The bottles on the shelf and their own close-up, which the lit flashlight reads.
        var bottlesZoom = CloseUp(canvas, "BottlesCloseUp", out var bottlesPanel);
        var darkBottles = ArtSheet.Sprite(ArtSheet.Prop(SheetProp.Bottles, PropState.Dark));
        var litBottles = ArtSheet.Sprite(ArtSheet.Prop(SheetProp.Bottles, PropState.Lit));
        var bottles = LevelParts.Picture(bottlesPanel, "Bottles", darkBottles, new Vector2(0, 60), new Vector2(1960, 1200));
        var labels = new List<GameObject>();
        for (var m = 0; m < Level4Content.Mixtures.Length; m++)
        {
            // The labels stand at x = -735, -275, 185 and 645, one for each bottle. They read "26
            // + 3", "79 + 12", "34 + 47" and "80 + 77", the element pairs of the four mixtures.
            var label = SceneKit.Label(bottles, "Label" + m.ToString(CultureInfo.InvariantCulture), Level4Content.BottleLabel(m), new Vector2(-735 + (m * 460), -170), new Vector2(250, 200), 54f);
            label.Color = SceneKit.Ink;
            labels.Add(label.GameObject);
        }

        // Shares the flashlight's controller, which remains a valid reference while its own view
        // is closed, so the bottles can ask whether it is solved at any time.
        bottles.AddComponent<BottleLabels>(b =>
        {
            b.flashlight = controller;
            b.bottles = bottles.GetComponent<Image>();
            b.darkSprite = darkBottles;
            b.litSprite = litBottles;
            b.labels = labels;
        });
        var remark = bottles.AddComponent<PlaySpeechBubble>(p => p._detective = Detective.VavAzu);
        var oneLiners = bottles.AddComponent<BottlesOneLiners>(b =>
        {
            b._flashlightController = controller;
            b._playSpeechBubble = remark;
        });
        // The remark is played both by a click on the bottles and, through the callback below, by
        // opening the view.
        LevelButtons.On(bottles, oneLiners.Play);
        bottlesZoom.onOpenCallback.AddListener(bottleCount.IncrementBottleZoomCount);
        bottlesZoom.onOpenCallback.AddListener(oneLiners.Play);
        var shelfBottles = LevelParts.Picture(side, "BottlesOpener", darkBottles, new Vector2(-1330, 760), new Vector2(490, 300));
        LevelButtons.On(shelfBottles, bottlesZoom.Show);
        shelfBottles.AddComponent<CursorChanger>(c => c.changeToCursor = CursorType.Zoom);
        // The shelf's copy follows the same flashlight but is given no labels: its list stays
        // empty and only the picture changes.
        shelfBottles.AddComponent<BottleLabels>(b =>
        {
            b.flashlight = controller;
            b.bottles = shelfBottles.GetComponent<Image>();
            b.darkSprite = darkBottles;
            b.litSprite = litBottles;
        });
        return controller;
    }

    // --- Riru: the remote and the guide --------------------------------------------------

    private static void Remote(GameObject side, GameObject canvas)
    {
        var zoom = CloseUp(canvas, "RemoteCloseUp", out var panel);
        Clickable(side, "RemoteOpener", "remote", new Vector2(1400, -700), new Vector2(200, 408), zoom.Show, CursorType.Zoom);
        // Drawn at 750 by 1530, which is 1.5 times the 500 by 1020 grid the keys are laid out on;
        // resizing one means changing scale too.
        var body = Picture(panel, "Remote", "remote", new Vector2(0, 0), new Vector2(750, 1530));
        var remote = body.AddComponent<RemoteController>(r => r.onButtonPressFeedback = SoundOnly(body, "PressFx", "remote-key"));
        // Watches both commands the remote can send. The two listed reasons have their own text,
        // and any other falls back to the general one.
        Refusals(panel, "Refused", new Vector2(900, -300), [TVSlice.TogglePower.Type, TVSlice.Button.Type],
            [(TVSlice.SetIsOff, RemoteDarkKey), (TVSlice.NotTheHolder, RefusedRemoteKey)]);

        // The remote's picture is 500 × 1020 drawn at 1.5: its keys are laid out on the same grid.
        var scale = 1.5f;
        // The grid counts down from the picture's top, while positions count up from its middle,
        // hence 510, half the height, minus the distance: 340 × 1.5 = 510 above the centre.
        var power = SceneKit.Box(body, "Power", new Vector2(0, (510 - 170) * scale), new Vector2(160 * scale, 160 * scale));
        // An invisible image, so that the pointer has something to hit; the key itself is already
        // part of the remote's picture.
        power.AddComponent<Image>(i => i.Color = Color.White.WithAlpha(0f));
        LevelButtons.On(power, remote.OnPowerButtonPressed);
        power.AddComponent<CursorChanger>(c => c.changeToCursor = CursorType.Push);
        // Listed in the order of the keypad, with 0 last, so that the index gives the column and
        // row.
        var digits = new[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 0 };
        for (var i = 0; i < digits.Length; i++)
        {
            // Digit 5 has index 4 and lands in column 1, row 1. Index 9 would put 0 in column 0,
            // so it is set in the middle of the last row by hand.
            var (col, row) = digits[i] == 0 ? (1, 3) : (i % 3, i / 3);
            // Left margin, column step and half a key, minus half the picture's width; the same
            // downwards. Digit 1 comes to (-202.5, 195), digit 5 to (-7.5, 0) and digit 0 to
            // (-7.5, -390).
            var centre = new Vector2((60 + (col * 130) + 55 - 250) * scale, (510 - (330 + (row * 130) + 50)) * scale);
            var key = SceneKit.Box(body, "Key" + digits[i].ToString(CultureInfo.InvariantCulture), centre, new Vector2(110 * scale, 100 * scale));
            key.AddComponent<Image>(img => img.Color = Color.White.WithAlpha(0f));
            var label = SceneKit.Label(key, "Digit", digits[i].ToString(CultureInfo.InvariantCulture), Vector2.Zero, new Vector2(110 * scale, 100 * scale), 90f);
            label.Color = SceneKit.Paper;
            // The click comes long after the loop has ended. A lambda reading digits[i] would then
            // find i at 10 and run past the end of the array.
            var digit = digits[i];
            LevelButtons.On(key, () => remote.OnButtonPressed(digit));
            key.AddComponent<CursorChanger>(c => c.changeToCursor = CursorType.Push);
        }
    }

    /// <summary>
    /// Text keys for refused presses, paired with the server's reasons where the notices are built;
    /// RefusedKey is also the fallback for a reason without a pair.
    /// </summary>
    public const string RemoteDarkKey = "L4_REMOTE_DARK";
    public const string RefusedRemoteKey = "L4_REFUSED_REMOTE";
    public const string RefusedToyKey = "L4_REFUSED_TOY";
    public const string RefusedKey = "L4_REFUSED";

    /// <summary>Beside a close-up's controls: why the server did not count a press made there.</summary>
    private static RefusalNotice Refusals(GameObject panel, string name, Vector2 position, List<string> commands, List<(string Reason, string Key)> reasons)
    {
        // Made with the general key so that it is a complete translated label from the start. Text
        // adds the TranslatedLabel that the notice is handed below to change the key on.
        var text = Text(panel, name, RefusedKey, position, new Vector2(900, 300), 60f, SceneKit.Paper);
        return panel.AddComponent<RefusalNotice>(n =>
        {
            n.commandTypes = commands;
            n.reasons = reasons;
            n.otherKey = RefusedKey;
            n.message = text.GameObject;
            n.label = text.GetComponent<TranslatedLabel>();
            n.onRefusedFeedback = SoundOnly(panel, name + "Fx", "lock-error");
        });
    }

    private static void Guide(GameObject side, GameObject canvas)
    {
        var zoom = CloseUp(canvas, "GuideCloseUp", out var panel);
        Clickable(side, "GuideOpener", "guide", new Vector2(1450, 150), new Vector2(330, 510), zoom.Show, CursorType.Zoom);
        var sheet = Picture(panel, "Guide", "guide", new Vector2(0, 0), new Vector2(1320, 2040));
        Text(sheet, "Title", "L4_GUIDE_TITLE", new Vector2(0, 915), new Vector2(1200, 150), 80f, SceneKit.Paper);
        // Channel numbers beside the keys of their programme names. The farm programme stays first
        // because the guide's picture has its circle round the first number.
        var listings = new[] { ("322", "L4_GUIDE_FARM"), ("117", "L4_GUIDE_TROPHIES"), ("405", "L4_GUIDE_WEATHER"), ("508", "L4_GUIDE_FILM") };
        for (var k = 0; k < listings.Length; k++)
        {
            // Centred between the guide's ruled lines, as the circle round the first number expects.
            var y = 1020 - ((260 + (k * 110)) * 1.5f) - 83;
            // The rows come to y = 547, 382, 217 and 52: the grid's step of 110 drawn at 1.5 is
            // 165. Numbers stay plain labels, while the names beside them are translated.
            var number = SceneKit.Label(sheet, "Channel" + k.ToString(CultureInfo.InvariantCulture), listings[k].Item1, new Vector2(-400, y), new Vector2(260, 130), 76f);
            number.Color = SceneKit.Ink;
            Text(sheet, "Show" + k.ToString(CultureInfo.InvariantCulture), listings[k].Item2, new Vector2(170, y), new Vector2(860, 150), 58f);
        }

        Text(sheet, "Antenna", "L4_GUIDE_ANTENNA", new Vector2(0, -80), new Vector2(1200, 150), 56f);

        // How the rods should stand, drawn with the rods' own pieces from the foot up.
        foreach (var (rodName, x, tip, correct) in new[]
        {
            ("DiagramTriangle", -210f, "rod-tip-triangle", Antenna.correctAntennaRodTrianglePieces),
            ("DiagramCircle", 240f, "rod-tip-circle", Antenna.correctAntennaRodCirclePieces),
        })
        {
            // The diagram is read from the antenna's own arrays, so changing the solution there
            // redraws the guide with it.
            var rod = SceneKit.Box(sheet, rodName, new Vector2(x, -840), new Vector2(60, 10));
            var y = 0f;
            for (var k = 0; k < correct.Length; k++)
            {
                // Heights add up from the foot: a long piece followed by a short one has centres
                // at 90 and 220 and a top at 260. These lengths belong to the drawing and are not
                // the rods' 120 and 55.
                var length = correct[k] ? 180f : 80f;
                // Drawn 6 shorter than the space it takes, which leaves a gap between pieces so
                // that two long ones do not look like one.
                Picture(rod, "Piece" + (k + 1).ToString(CultureInfo.InvariantCulture), correct[k] ? "rod-long" : "rod-short", new Vector2(0, y + (length / 2)), new Vector2(44, length - 6), hit: false);
                y += length;
            }

            // The tip is 90 high, so a centre 45 above the stack rests it exactly on top.
            Picture(rod, "Tip", tip, new Vector2(0, y + 45), new Vector2(90, 90), hit: false);
        }
    }

    // --- Riru: the animal toy and its note ------------------------------------------------

    private static void Toy(GameObject side, GameObject canvas)
    {
        var zoom = CloseUp(canvas, "ToyCloseUp", out var panel);
        Clickable(side, "ToyOpener", "toy", new Vector2(650, -760), new Vector2(600, 420), zoom.Show, CursorType.Zoom);
        var body = Picture(panel, "Toy", "toy", new Vector2(0, 60), new Vector2(1800, 1260));
        // The offset is again half a picture's height minus a distance from the top: 510 - 330 =
        // 180 above the toy's middle.
        var lamps = Lamps(body, "Lamps", new Vector2(300, 510 - 330), 80f);
        // The close-up's own lamps; the shelf's receiver plays the sounds for both devices.
        var lampsOnly = body.AddComponent<AudioToyController>(t => t.lightsParent = lamps);
        // This is the component added just above under a second name, so the presses, the lamps
        // and the tune all go through one controller.
        var sender = body.GetComponent<AudioToyController>()!;
        var animals = AudioToySlice.Animals;
        for (var k = 0; k < animals.Count; k++)
        {
            // Copied for each key because the click handler runs after the loop is over.
            var animal = animals[k];
            var key = Picture(body, "Key" + animal, "toy-key-" + animal, new Vector2(-600 + (k * 400), -250), new Vector2(300, 300));
            var press = Feedback(key, "PressFx", new ScaleEffect { Target = key.Transform, From = new Vector2(0.9f, 0.9f), Destination = Vector2.One, Mode = ScaleMode.ToDestination, Duration = 0.15f });
            var button = LevelButtons.On(key, () => sender.ButtonPressed(animal));
            // The press animation is a second listener on the same button, so it plays for every
            // click, even one the server goes on to refuse.
            button.OnButtonClick.AddListener(press.Play);
            key.AddComponent<CursorChanger>(c => c.changeToCursor = CursorType.Push);
        }

        // Placed to the left of the toy; the one reason with its own text is a press by someone
        // who is not the player the toy answers to.
        Refusals(panel, "Refused", new Vector2(-1400, 200), [AudioToySlice.Button.Type], [(AudioToySlice.NotThePlayer, RefusedToyKey)]);

        var tune = Picture(body, "Tune", "toy-tune", new Vector2(-540, 330), new Vector2(200, 200));
        var tuneFx = SoundOnly(body, "TuneFx", "toy-tune");
        // Set after the controller was added, since the sound's player is built with the tune
        // button, and set before any click can ask for the sequence.
        lampsOnly.playSequenceFeedback = tuneFx;
        LevelButtons.On(tune, lampsOnly.PlaySequence);
        tune.AddComponent<CursorChanger>(c => c.changeToCursor = CursorType.Push);

        // The note slides out from under the solved toy.
        var noteRoot = new GameObject("NoteRoot", panel.Transform, isUi: true);
        // A stretched root gathers the note, its waypoints and the caption, so they share one
        // coordinate space and can be shown or hidden together.
        SceneKit.Stretch(noteRoot.RectTransform!);
        // The moving target of the slide. HiddenNote puts it at the outside point and then at the
        // destination, while the movement effect below keeps aiming at this same object.
        var current = SceneKit.Box(noteRoot, "WaypointCurrent", new Vector2(0, -700), new Vector2(10, 10));
        var initial = SceneKit.Box(noteRoot, "WaypointInitial", new Vector2(0, -700), new Vector2(10, 10));
        // 1000 below the resting place, which takes the 780 high note out of view before its
        // drawing order changes.
        var outside = SceneKit.Box(noteRoot, "WaypointOutside", new Vector2(0, -1700), new Vector2(10, 10));
        var visible = SceneKit.Box(noteRoot, "WaypointVisible", new Vector2(950, 300), new Vector2(10, 10));
        var note = SceneKit.Box(noteRoot, "Note", new Vector2(0, -700), new Vector2(1050, 780));
        // A sprite renderer in UI space and not an Image, because HiddenNote raises and lowers the
        // note by the sorting order of sprite renderers.
        var paper = note.AddComponent<SpriteRenderer>(r =>
        {
            r.Space = RenderSpace.Ui;
            r.Size = new Vector2(1050, 780);
            r.Sprite = Level4Content.Art("note");
        });
        // The sprite is there to be seen, and this transparent image gives the button the area to
        // click.
        note.AddComponent<Image>(i => i.Color = Color.White.WithAlpha(0f));
        // Everything drawn on the paper must join this list, or it would keep its old drawing
        // order when the paper changes and come apart from it.
        var inked = new List<SpriteRenderer?> { paper };
        for (var k = 0; k < Level4Content.FlashlightCode.Length; k++)
        {
            var n = (k + 1).ToString(CultureInfo.InvariantCulture);
            // The shapes stand at x = -345, -120, 105 and 330, in the order of the flashlight's
            // code. Both read the same array, so the note cannot show a different code.
            inked.Add(Sprite(note, "Shape" + n, new Vector2(-345 + (225 * k), -60), new Vector2(160, 160), Level4Content.Art("mark-" + Level4Content.FlashlightCode[k].ToString().ToLowerInvariant())));
            // Arrows go between shapes, so four shapes get three of them and the last shape has
            // none after it.
            if (k < Level4Content.FlashlightCode.Length - 1)
            {
                inked.Add(Sprite(note, "Arrow" + n, new Vector2(-232 + (225 * k), -60), new Vector2(70, 52), Level4Content.Art("mark-arrow")));
            }
        }

        var grabber = Text(noteRoot, "AttentionGrabber", "L4_NOTE_PEEK", new Vector2(0, -420), new Vector2(1000, 120), 56f, SceneKit.Ink);

        // A longer translation draws a little smaller rather than wrap onto the note's ruled line.
        grabber.MinFontSize = 56f * SceneKit.MinFontShare;
        // Played twice for each toggle, once out and once in, so the whole move takes about 0.7
        // seconds. The destination is an object and not a fixed point, which is what lets one
        // effect serve both legs.
        var move = Feedback(note, "MoveFx", new PositionEffect { Target = note.Transform, DestinationTransform = current.Transform, Duration = 0.35f });
        var hidden = note.AddComponent<HiddenNote>(n =>
        {
            n.waypointCurrent = current;
            n.waypointInitial = initial;
            n.waypointOutsideTheScreen = outside;
            n.waypointVisible = visible;
            n.attentionGrabber = grabber.GameObject;
            n.moveToWaypointFeedback = move;
            n.paperSound1Feedback = SoundOnly(note, "Paper1Fx", "paper-1");
            n.paperSound2Feedback = SoundOnly(note, "Paper2Fx", "paper-2");
            n.spriteRenderersToUpdateSortingOrder = inked;
        });
        LevelButtons.On(note, hidden.Toggle);
        note.AddComponent<CursorChanger>(c => c.changeToCursor = CursorType.Push);
        // Sits on the panel and not on noteRoot: it switches noteRoot off, and a component there
        // would be switched off with it and could not bring the note back.
        panel.AddComponent<ShowWhenToySolved>(s => s.objects = [noteRoot]);
    }

    // --- Riru: the bench and the periodic table -------------------------------------------

    private static void Bench(GameObject side, GameObject canvas)
    {
        var zoom = CloseUp(canvas, "BenchCloseUp", out var panel);
        var benchOpener = Clickable(side, "BenchOpener", "bench", RadioRoomLayout.Bench.Centre, RadioRoomLayout.Bench.Size, zoom.Show, CursorType.Zoom);
        for (var k = 0; k < 5; k++)
        {
            // A few of the bench's beakers, standing on it in the room as well.
            Picture(benchOpener, "Beaker" + k.ToString(CultureInfo.InvariantCulture), "beaker", new Vector2(-480 + (k * 110) + (k > 2 ? 420 : 0), 26), new Vector2(72, 108), hit: false);
        }

        // First in the panel, so the flask and the beakers are drawn standing in front of it.
        Picture(panel, "Bench", "bench", new Vector2(0, -350), new Vector2(3600, 1080));

        // The parent of the liquid, pattern, bubbles and reset mark, so all of them follow when
        // the mixing effect squashes the flask.
        var vessel = Picture(panel, "Vessel", "vessel", new Vector2(0, -114), new Vector2(600, 640));
        var liquid = Sprite(vessel, "Liquid", Vector2.Zero, new Vector2(600, 640), Level4Content.Art("vessel-liquid"));
        // Below the pattern's 2, so the pattern is drawn over the liquid it appears in.
        liquid.SortingOrder = -1;
        // Has no sprite to begin with: a pattern belongs to a finished mixture, and the Mixer is
        // given the four to choose from.
        var pattern = Sprite(vessel, "Pattern", new Vector2(0, -120), new Vector2(260, 260), null);
        pattern.SortingOrder = 2;
        // Takes no hits itself, so a click on the mark falls through to the flask beneath it.
        var reset = Picture(vessel, "ResetMark", "reset-mark", new Vector2(250, 250), new Vector2(110, 110), hit: false);
        var bubblesObject = new GameObject("Bubbles", vessel.Transform, isUi: true);
        // At 14 bubbles a second, each living 1.2 to 1.8 seconds, about 17 to 25 are in view. They
        // move in the flask's own space, and neither enabling nor building the object starts them.
        var bubbles = bubblesObject.AddComponent<ParticleSystem2D>(p =>
        {
            p.Space = RenderSpace.Ui;
            p.Sprite = Level4Content.Art("bubble");
            p.RateOverTime = 14f;
            p.LifetimeMin = 1.2f;
            p.LifetimeMax = 1.8f;
            p.SizeMin = 24f;
            p.SizeMax = 48f;
            p.SpeedMin = 90f;
            p.SpeedMax = 160f;
            p.Direction = 90f;
            p.Spread = 35f;
            p.PlayOnEnable = false;
            p.SimulateInWorldSpace = false;
            p.Loop = true;
        });
        bubbles.Stop();
        // The object exists even if the sound is missing, so the Mixer has something to switch in
        // either case. With the sound, activating the object starts the loop through PlayOnEnable.
        var bubbling = new GameObject("BubblingSound", vessel.Transform);
        if (Level4Content.Sound("bubbling") is { } bubblingClip)
        {
            bubbling.AddComponent<AudioSource>(s =>
            {
                s.Clip = bubblingClip;
                s.Loop = true;
                s.PlayOnEnable = true;
                s.Volume = 0.5f;
            });
        }

        bubbling.SetActive(false);
        var pieces = Level4Content.Pieces;
        var patternArt = new Sprite?[4];
        var colours = new Color[4];
        for (var m = 0; m < 4; m++)
        {
            // Places count from 1 and the pieces from 0. Mixture 0 has place 3, so it takes piece
            // 2, the square with digit 0, and the picture "pattern-3-square".
            var place = Level4Content.Mixtures[m].Place;
            patternArt[m] = Level4Content.Art("pattern-" + place.ToString(CultureInfo.InvariantCulture) + "-" + pieces[place - 1].Shape);
            // The four mixtures give circle, triangle, square and star for places 1 to 4. Their
            // digits read 3504, the lock's combination, so the order of Pieces and that text must
            // change together.
            colours[m] = Color.FromHex(pieces[place - 1].Hex);
        }

        vessel.AddComponent<Mixer>(x =>
        {
            x.mixingSprite = liquid;
            x.bubbleParticles = bubbles;
            x.bubbleParticlesSound = bubbling;
            x.patternSpriteRenderer = pattern;
            x.resetButton = reset;
            x.colorDefault = Color.FromHex("#c9d6de").WithAlpha(0.25f);
            x.colorTemp1 = Color.FromHex("#a7c0c9").WithAlpha(0.8f);
            x.colorTemp2 = Color.FromHex("#7f9aa6").WithAlpha(0.85f);
            x.colorError = Color.FromHex("#4b3f2e");
            (x.colorSolution1, x.colorSolution2, x.colorSolution3, x.colorSolution4) = (colours[0], colours[1], colours[2], colours[3]);
            // Solution, colour and pattern of the same number must come from the same mixture;
            // crossing them would show the colour of one place with the shape of another.
            x.solution1 = [Level4Content.Mixtures[0].A, Level4Content.Mixtures[0].B];
            x.solution2 = [Level4Content.Mixtures[1].A, Level4Content.Mixtures[1].B];
            x.solution3 = [Level4Content.Mixtures[2].A, Level4Content.Mixtures[2].B];
            x.solution4 = [Level4Content.Mixtures[3].A, Level4Content.Mixtures[3].B];
            (x.patternSolution1, x.patternSolution2, x.patternSolution3, x.patternSolution4) = (patternArt[0], patternArt[1], patternArt[2], patternArt[3]);
            x.mixFeedback = Feedback(vessel, "MixFx", WithSound("pour", new ScaleEffect { Target = vessel.Transform, From = new Vector2(1.06f, 0.95f), Destination = Vector2.One, Mode = ScaleMode.ToDestination, Duration = 0.3f }));
            x.resetFeedback = SoundOnly(vessel, "EmptyFx", "flask-empty");
        });
        vessel.AddComponent<CursorChanger>(c => c.changeToCursor = CursorType.Push);

        var beakers = new GameObject("Beakers", panel.Transform, isUi: true);
        SceneKit.Stretch(beakers.RectTransform!);
        // One beaker for each value of the enum, so a new element appears on the bench without
        // further work here.
        var types = Enum.GetValues<BeakerType>();
        for (var k = 0; k < types.Length; k++)
        {
            // Four to the left at -1560 to -600 and four to the right at 560 to 1520, with the
            // flask between. A ninth type would land on the fifth one's place, as k % 4 starts
            // over.
            var x = (k < 4 ? -1560 : 560) + ((k % 4) * 320);
            var go = Picture(beakers, "Beaker" + Level4Content.Symbol(types[k]), "beaker", new Vector2(x, -239), new Vector2(260, 390));
            var symbol = SceneKit.Label(go, "Symbol", Level4Content.Symbol(types[k]), new Vector2(0, 59), new Vector2(117, 91), 70f);
            symbol.Color = SceneKit.Ink;

            // An element's symbol is the same in every language.
            symbol.GameObject.AddComponent<Brellin.LanguageUtils.LanguageNeutralText>();
            var glide = Feedback(go, "GlideBackFx", new PositionEffect { Target = go.Transform, Duration = 0.3f });
            // A copy for this beaker, as its setup lambda must not depend on the loop variable.
            var type = types[k];
            go.AddComponent<Beaker>(b =>
            {
                b.beakerType = type;
                b.hitArea = go.GetComponent<Image>();
                b.onBeginDragFeedback = SoundOnly(go, "PickFx", "pick-up");
                b.onEndDragFeedback = glide;
            });
            go.AddComponent<CursorChanger>(c => c.changeToCursor = CursorType.Push);
        }
    }

    private static SpriteRenderer Sprite(GameObject parent, string name, Vector2 position, Vector2 size, Sprite? sprite) =>
        LevelParts.Sprite(parent, name, position, size, sprite);

    private static void Table(GameObject side, GameObject canvas)
    {
        var zoom = CloseUp(canvas, "TableCloseUp", out var panel);
        Clickable(side, "TableOpener", "table", RadioRoomLayout.Table.Centre, RadioRoomLayout.Table.Size, zoom.Show, CursorType.Zoom);

        // The table is centred on the view's origin and its copy is twice its size, so the copy
        // placed at minus the glass's position shows under the lens what lies under the glass.
        Picture(panel, "Table", "table", Vector2.Zero, new Vector2(2200, 880));
        // Starts over the left of the table. At (-760, -60) the copy's centre belongs at (760,
        // 60); the spot under the glass is (-1520, -120) on the copy, which then appears at (-760,
        // -60) again.
        var glassObject = SceneKit.Box(panel, "Glass", new Vector2(-760, -60), new Vector2(560, 560));
        glassObject.AddComponent<Image>(i => i.Color = Color.White.WithAlpha(0f));
        var lens = SceneKit.Box(glassObject, "Lens", new Vector2(0, 20), new Vector2(400, 400));
        // Cuts the enlarged table down to the 400 by 400 lens; without it the whole copy would
        // cover the view.
        lens.AddComponent<ClipArea>();
        var magnified = Picture(lens, "Magnified", "table-magnified", Vector2.Zero, new Vector2(4400, 1760), hit: false);
        foreach (var (number, symbol, column, row) in Level4Content.Elements)
        {
            // Cells are 240 wide behind a margin of 20, measured from the upper left corner. Iron,
            // in column 8 and row 4, has its centre at (-380, 20).
            var cell = new Vector2(-2200 + 20 + ((column - 0.5f) * 240), 880 - 20 - ((row - 0.5f) * 240));
            var n = number.ToString(CultureInfo.InvariantCulture);
            // The number sits in the upper left of the cell and the symbol below the middle. Both
            // are children of the copy, so they slide with it under the lens.
            SceneKit.Label(magnified, "N" + n, n, cell + new Vector2(-50, 70), new Vector2(120, 60), 48f).Color = SceneKit.Ink;
            var symbolLabel = SceneKit.Label(magnified, "S" + n, symbol, cell + new Vector2(0, -25), new Vector2(220, 120), 96f);
            symbolLabel.Color = SceneKit.Ink;
            symbolLabel.GameObject.AddComponent<Brellin.LanguageUtils.LanguageNeutralText>();
        }

        // Added after the lens so that its rim covers the clipped edge. It takes no hits, which
        // leaves dragging to the transparent image on the glass itself.
        Picture(glassObject, "Frame", "magnifier", new Vector2(0, -100), new Vector2(560, 760), hit: false);
        glassObject.AddComponent<MagnifyingGlass>(g =>
        {
            g.magnifiedSprite = magnified.Transform;
            g.hitArea = glassObject.GetComponent<Image>();
            g.onBeginDragFeedback = SoundOnly(glassObject, "PickFx", "pick-up");
        });
        glassObject.AddComponent<CursorChanger>(c => c.changeToCursor = CursorType.Push);
        Text(panel, "Caption", "L4_TABLE_CAPTION", new Vector2(0, -640), new Vector2(2400, 140), 60f, SceneKit.Paper);
    }

    // --- Both: the power box, its colour lock, the stripes and the hatch --------------------

    private static void PowerBox(GameObject room, GameObject canvas, LevelSwitcher switcher)
    {
        // Both close-ups come first because the box's opener needs one handler and the ending
        // needs the other.
        var lockZoom = CloseUp(canvas, "ColourLockCloseUp", out var lockPanel);
        var stripesZoom = CloseUp(canvas, "StripesCloseUp", out var stripesPanel);

        var box = Clickable(room, "PowerBox", "power-box-off", RadioRoomLayout.PowerBox.Centre, RadioRoomLayout.PowerBox.Size, lockZoom.Show, CursorType.Zoom);
        // Kept in a box of its own, so the controller below can be given the reading as a single
        // object.
        var screen = SceneKit.Box(box, "Screen", new Vector2(0, 160), new Vector2(250, 110));
        SceneKit.Label(screen, "Reading", "230 V", Vector2.Zero, new Vector2(250, 110), 64f).Color = Color.FromHex("#7dffb0");
        // Has no action yet: opening belongs to the ending, which in turn needs the buttons and
        // pictures made below. The listener is added once it exists.
        var open = LevelButtons.Captioned(box, "OpenButton", "L4_BOX_OPEN", new Vector2(0, -360), null, new Vector2(420, 120));

        // The hatch is the level's way on, as every story scene's "NextButton" is; it lies on the
        // floor, under the close-ups.
        var hatch = Picture(canvas, "NextButton", "hatch", new Vector2(-200, -880), new Vector2(720, 288), hit: false);
        // A new child joins the canvas last, over every close-up. The index after the room's keeps
        // the hatch above the room and below those views.
        hatch.Transform.SetSiblingIndex(room.Transform.GetSiblingIndex() + 1);
        var down = LevelButtons.Captioned(hatch, "DownButton", "L4_HATCH_DOWN", new Vector2(0, 0), null, new Vector2(640, 130));
        // Hidden until OpenBox activates it, so there is no way down before the box has been
        // opened.
        down.GameObject.SetActive(false);
        var partner = Text(room, "PartnerNote", Level4Ending.PartnerStillKey, new Vector2(-200, -660), new Vector2(1500, 130), 54f, SceneKit.Paper);
        // Level4Ending writes this text itself, with the partner's name put in. The label's own
        // translation is turned off so that it does not write over that sentence.
        partner.GameObject.GetComponent<TranslatedLabel>()!.Enabled = false;
        partner.GameObject.SetActive(false);

        // Sits on the room, which is not switched off by the buttons it serves, so its update goes
        // on while the hatch button and the note come and go.
        var ending = room.AddComponent<Level4Ending>(e =>
        {
            e.switcher = switcher;
            e.hatch = hatch.GetComponent<Image>();
            e.powerBox = box.GetComponent<Image>();
            e.hatchOpenSprite = Level4Content.Art("hatch-open");
            e.boxOpenSprite = Level4Content.Art("power-box-open");
            e.hatchButton = down.GameObject;
            e.partnerLabel = partner;
            e.stripesZoom = stripesZoom;
            e.openFeedback = SoundOnly(hatch, "OpenFx", "hatch");
        });
        open.OnButtonClick.AddListener(ending.OpenBox);
        down.OnButtonClick.AddListener(ending.GoDown);

        // Created before the lock, whose onSolved event is connected to it further down; it is
        // also given the lock's close-up.
        var state = box.AddComponent<PowerLockState>(p =>
        {
            p.colorLockZoomHandler = lockZoom;
            p.powerOnFeedback = SoundOnly(box, "PowerOnFx", "power-on");
        });
        // Gets the state and the things that show it: the two pictures of the box, the reading and
        // the open button.
        box.AddComponent<PowerLockController>(c =>
        {
            c._powerLockState = state;
            c._powerLockImage = box.GetComponent<Image>();
            c._powerOffSprite = Level4Content.Art("power-box-off");
            c._powerOnSprite = Level4Content.Art("power-box-on");
            c._powerScreen = screen;
            c._openButton = open.GameObject;
        });

        // The colour lock: four places, each cycling through the four pieces.
        var panelPicture = Picture(lockPanel, "ColourLock", "colour-lock", new Vector2(0, 80), new Vector2(2280, 1530));
        // Just the solution is set here. The current combination keeps its default of "0000",
        // which the slots below have to match when they first appear.
        var colourLock = panelPicture.AddComponent<LockCombination>(l => l.correctCombination = Level4Content.LockCombination);
        var scale = 1.5f;
        for (var place = 0; place < 4; place++)
        {
            // The same conversion from a grid with its origin at the top left, with 760 as half
            // the width: the places stand at x = -750, -255, 240 and 735, at y = 105.
            var centre = new Vector2(((110 + (place * 330) + 150) - 760) * scale, (510 - 440) * scale);
            var slotObject = SceneKit.Box(panelPicture, "Place" + (place + 1).ToString(CultureInfo.InvariantCulture), centre, new Vector2(300 * scale, 640 * scale));
            slotObject.AddComponent<Image>(i => i.Color = Color.White.WithAlpha(0f));
            var pieceObjects = new List<GameObject>();
            // All four pieces lie on the same spot, and ColourSlot shows one at a time. They take
            // no hits, so the click reaches the slot.
            foreach (var piece in Level4Content.Pieces)
            {
                // The piece's name carries its digit, which the lock reads.
                var go = Picture(slotObject, piece.Digit + "_" + piece.Shape, "colour-piece-" + piece.Shape, Vector2.Zero, new Vector2(340, 340), hit: false);
                pieceObjects.Add(go);
            }

            // A copy for this slot, so its index does not follow the loop variable.
            var p = place;
            var slot = slotObject.AddComponent<ColourSlot>(s =>
            {
                s.colourLock = colourLock;
                s.place = p;
                s.pieces = pieceObjects;

                // The lock starts at "0000": every place shows the piece whose digit is 0.
                s.shown = Array.FindIndex(Level4Content.Pieces, x => x.Digit == '0');
            });
            // Needed here because the slot does not lay itself out when created: without this call
            // all four pieces would show at once. From the square, places 1 to 4 need two, three,
            // no and one click.
            slot.Show();
            var turn = Feedback(slotObject, "TurnFx", WithSound("shape-key", new ScaleEffect { Target = slotObject.Transform, From = new Vector2(0.94f, 0.94f), Destination = Vector2.One, Mode = ScaleMode.ToDestination, Duration = 0.15f }));
            var button = LevelButtons.On(slotObject, slot.Next);
            // The turning effect is added as a second listener, beside the one that changes the
            // piece.
            button.OnButtonClick.AddListener(turn.Play);
            slotObject.AddComponent<CursorChanger>(c => c.changeToCursor = CursorType.Push);
        }

        // The lock is judged by this button alone; turning a place to its right piece does not
        // open anything by itself.
        var tryButton = LevelButtons.Captioned(lockPanel, "TryButton", "L4_LOCK_TRY", new Vector2(0, -860), colourLock.ValidateCombination, new Vector2(700, 150));
        var error = Feedback(lockPanel, "ErrorFx", WithSound("lock-error", new ColorEffect { Target = panelPicture.GetComponent<Image>(), From = Brick, To = Color.White, Duration = 0.6f }));
        colourLock.onError.AddListener(error.Play);
        // This is where the colour lock and the power box meet: the solved event turns the power
        // on through the state built above.
        colourLock.onSolved.AddListener(state.TurnPowerOn);
        _ = tryButton;

        // The stripes inside the opened box, face down until picked up.
        Picture(stripesPanel, "OpenBox", "power-box-open", new Vector2(-900, 0), new Vector2(1200, 1620));
        var stripes = new GameObject("Stripes", stripesPanel.Transform, isUi: true);
        SceneKit.Stretch(stripes.RectTransform!);
        // The numbers of the stripes from top to bottom, mixed so that the pile does not give away
        // their order.
        var order = new[] { 5, 2, 8, 1, 6, 3, 7, 4 };
        for (var k = 0; k < order.Length; k++)
        {
            // Every second stripe is set 60 to the right, and rows are 175 apart for a height of
            // 120, from y = 650 down to -575. The name carries the stripe's own number and not its
            // row.
            var go = SceneKit.Box(stripes, "Stripe" + order[k].ToString(CultureInfo.InvariantCulture), new Vector2(-900 + ((k % 2) * 60), 650 - (k * 175)), new Vector2(640, 120));
            var renderer = go.AddComponent<SpriteRenderer>(r =>
            {
                r.Space = RenderSpace.Ui;
                r.Size = new Vector2(640, 120);
                r.Sprite = Level4Content.Art("stripe-folded");
            });
            // Gives the drag its hit area, since the visible stripe is a sprite renderer.
            go.AddComponent<Image>(i => i.Color = Color.White.WithAlpha(0f));
            var n = order[k];
            go.AddComponent<Stripe>(s =>
            {
                // Each stripe starts with the same folded picture and holds its own numbered one
                // for later, so the pile reveals nothing.
                s._spriteOfterPickUp = Level4Content.Art("stripe-" + n.ToString(CultureInfo.InvariantCulture));
                s.sortingOrderSpriteRenderers = [renderer];
                s._spriteRenderer = renderer;
                s.hitArea = go.GetComponent<Image>();
                s.onBeginDragFeedback = SoundOnly(go, "PaperFx", "paper-1");
            });
            go.AddComponent<CursorChanger>(c => c.changeToCursor = CursorType.Push);
        }

        Text(stripesPanel, "Caption", "L4_STRIPES_CAPTION", new Vector2(700, 500), new Vector2(1800, 400), 60f, SceneKit.Paper);
    }

    // --- The cell at this level: the stone's close-up (the captives speak through the menu's view) ---

    private static void CellAtThisLevel(GameMenuHandler menu)
    {
        // A menu without that view has no cell to add to, and the level works without the stone's
        // close-up.
        if (menu.level1View is not { } view)
        {
            return;
        }

        // Built inside the menu's view and not on the level's canvas, so it belongs to the cell.
        var zoom = CloseUp(view, "StoneCloseUp", out var panel);
        var key = Picture(panel, "Stone", "stone-closeup", new Vector2(0, 60), new Vector2(1450, 1325));

        // The letters scratched into the stone's circles, beside their dots and dashes.
        var letters = Level4Content.Morse.Keys.Order().ToList();
        // The letters are sorted first, because a dictionary promises no order and each must meet
        // its own row in the picture: A, B, E, M, N, S, T from top to bottom.
        for (var k = 0; k < letters.Count; k++)
        {
            // A chalked patch under each letter, so it reads wherever the stone is dark.
            var at = new Vector2(-500, (530 - (180 + (110 * k))) * 1.25f);
            // The patch comes before its letter and so lies under it. Rows run from y = 437.5 for
            // A to -387.5 for T, 137.5 apart, which is the picture's step of 110 drawn at 1.25.
            SceneKit.Box(key, "Chalk" + letters[k], at, new Vector2(84, 84)).AddComponent<Image>(i =>
            {
                i.Color = SceneKit.Paper.WithAlpha(0.9f);
                i.RaycastTarget = false;
            });
            var letter = SceneKit.Label(key, "Letter" + letters[k], letters[k].ToString(), at, new Vector2(90, 90), 64f);
            // Ink, dark enough to read 4.5:1 scratched into the grey stone.
            letter.Color = SceneKit.Ink;
        }
        // The view's own stone opens the close-up at this level; a second stone would hide under it.
        var stone = view.Find("Room/FloorProps/Stone");
        // If the stone or its component is not found, the view is left as it is and the close-up
        // has no opener.
        if (stone?.GetComponent<Brellin.Level1.Stone.StoneOnTheGround>() is { } onTheGround)
        {
            onTheGround.zoomHandler = zoom;
            stone.AddComponent<CursorChanger>(c => c.changeToCursor = CursorType.Zoom);
        }

        // Moved to the end of the view's children, so that it covers everything in the cell when
        // opened.
        zoom.Transform.SetAsLastSibling();
    }

    // --- Hints and speech -------------------------------------------------------------

    private static void HintButtons(GameObject canvas, PlayerInput input) =>
        LevelHintPanels.Build(canvas, input, Level4Content.HintPrefix, [.. HintPuzzles.Select(p => (p, (Action<GameObject>)(mark => HintMark(mark, p))))], new LevelHintLook
        {
            FirstButton = new Vector2(-800, 990),
            ButtonSpacing = 250f,
            PanelPosition = new Vector2(-1080, 400),
            // Brass-coloured buff, the room's own: ochre is VavAzu's alone.
            Frame = Color.FromHex("#d8c9a0"),
            Count = Color.FromHex("#d8c9a0"),
            ButtonIcon = Brellin.Level1.Level1Content.Art("hint"),
            Pill = Brellin.Level1.Level1Content.Art("pill-on"),

            // The level's hints run to two or three lines.
            WrapPages = true,
        });

    public static string HintPanelName(string puzzle) => LevelHintPanels.PanelName(puzzle);

    private static void HintMark(GameObject mark, string puzzle) => mark.AddComponent<Image>(i =>
    {
        // "LOCK" takes the last arm, and so would a new puzzle without an arm of its own, which
        // would show the power box.
        i.Sprite = Level4Content.Art(puzzle switch
        {
            "TV" => "tv",
            "TOY" => "toy",
            "LIGHT" => "flashlight",
            "BENCH" => "beaker",
            _ => "power-box-off",
        });
        i.PreserveAspect = true;
        // The mark is decoration and must not catch clicks meant for what it is drawn on.
        i.RaycastTarget = false;
    });

    private static SpeechBubble Speech()
    {
        var speech = CaptiveLine.Build(new BubbleLayout(new Vector2(0, -720), new Vector2(2000, 380), Vector2.Zero, new Vector2(1860, 340), 60f));
        // The text is looked up by its path in the bubble's template. If any step of the path is
        // missing, the bubble is still returned, just without wrapping switched on here.
        if (speech.speechBubbleCanvasTemplate?.Find("Bubble/Text")?.GetComponent<TextLabel>() is { } text)
        {
            text.Wrap = true;
        }

        return speech;
    }
}
