using System.Numerics;
using Brellin.Art;
using Brellin.Cutscenes;
using Brellin.Engine.Core;
using Brellin.Engine.Rendering;
using Brellin.Engine.Scenes;
using Brellin.Level5;
using Brellin.Level5.Badges;
using Brellin.Level5.Bomb;
using Brellin.Level5.Jigsaw;
using Brellin.Level5.Slider;
using Brellin.Level5.Stages;
using Brellin.LanguageUtils;
using Brellin.Levels.Kit;
using Brellin.UI;
using static Brellin.Level5.Level5Parts;

namespace Brellin.Scenes;

/// <summary>
/// The story's level "Level5", the basement under the house: the bomb in its steel case, which
/// each device opens with its own slider; the bomb's lock, whose number comes from Riru's jigsaw
/// (the emblems' order) and VavAzu's badges (each emblem's digit); the later stages on the bomb
/// itself. The disarmed bomb leads both devices to Cutscene6Outro.
/// </summary>
public static class Level5Scene
{
    public const string Name = "Level5";

    public static void Register()
    {
        SceneRegistry.Register(Name, Build);
        Level5Views.Register();
    }

    public static void Build(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        RoomBinding.Feed(null);
        Level5Content.ShareTexts();
        SceneKit.Camera();

        var switcher = new GameObject("LevelSwitcher").AddComponent<LevelSwitcher>(s => s.nextLevel = LoadableLevel.Cutscene6Outro);

        // The way into this level is Cutscene5's save point; nothing later is saved.
        new GameObject("SavePoint");
        var input = new GameObject("Input").AddComponent<PlayerInput>();

        var canvas = SceneKit.Canvas();
        LevelParts.Picture(canvas, "RoomPicture", StoryArt.Sprite("bg_basement"), Vector2.Zero, SceneKit.ScreenSize, hit: false);
        var room = new GameObject("Room", canvas.Transform, isUi: true);
        SceneKit.Stretch(room.RectTransform!);
        var vavAzu = LevelParts.ForDetective(Layer(room, "VavAzuSide"), Detective.VavAzu);
        var riru = LevelParts.ForDetective(Layer(room, "RiruSide"), Detective.Riru);

        var (sliderZoom, sliderSolved, _) = SliderBuilder.Build(canvas);
        var bomb = BombCloseUpBuilder.Build(canvas);
        var jigsawZoom = JigsawBuilder.Build(canvas);
        var badgesZoom = BadgesBuilder.Build(canvas);
        Case(room, sliderZoom, sliderSolved, bomb);
        Opener(riru, "JigsawBox", "jigsaw-box", new Vector2(-1380, -620), new Vector2(620, 420), jigsawZoom);
        Opener(vavAzu, "BadgeTin", "badge-tin", new Vector2(1380, -640), new Vector2(560, 380), badgesZoom);

        new GameObject("Ending").AddComponent<SharedSolveEnding>(e =>
        {
            e.record = state => state.level5.disarm;
            e.isSolved = state => state.level5.disarm.solved;
            e.nextLevel = LoadableLevel.Cutscene6Outro;
            e.switcher = switcher;
            e.solvedZoom = bomb.Zoom;
            e.otherZooms = [sliderZoom, jigsawZoom, badgesZoom];
            e.solvedFeedback = SoundOnly(canvas, "DisarmedFx", "disarmed");
        });

        // The close-ups go over the room, the bomb's last: the later stages add to it.
        foreach (var name in new[] { "SliderCloseUp", "JigsawCloseUp", "BadgesCloseUp", "BombCloseUp" })
        {
            canvas.Transform.Find(name)?.SetAsLastSibling();
        }

        Level5Hints.Build(canvas, input);
        BombStagesBuilder.Build(canvas, bomb.Panel, input);
        var speech = CaptiveLine.Build(new BubbleLayout(new Vector2(0, -760), new Vector2(2000, 380), Vector2.Zero, new Vector2(1860, 340), 60f));
        new GameObject("Voices").AddComponent<Level5Voices>(v => v.speech = speech);
        LanguageFontsSetup.Apply(canvas);
        SceneKit.ModalManager();

        // Last, so it is drawn over the scene and takes the pointer before anything under it.
        SceneKit.Cover(switcher);
        GameMenuBuilder.Add(scene, currentLevelView: canvas, captivesSpeak: true);
    }

    private static GameObject Layer(GameObject parent, string name)
    {
        var layer = new GameObject(name, parent.Transform, isUi: true);
        SceneKit.Stretch(layer.RectTransform!);
        return layer;
    }

    /// <summary>
    /// The steel case on the floor, where the cutscenes have the bomb: shut, it opens the slider;
    /// opened on this device, it shows the bomb, whose lamp blinks, and the bomb opens its close-up.
    /// </summary>
    private static void Case(GameObject room, ZoomHandler sliderZoom, SliderSolvedController sliderSolved, BombCloseUp bomb)
    {
        // The case is the level's way on, as every story scene's "NextButton" is: it stands in
        // the room, under the close-ups.
        var way = new GameObject("NextButton", room.Transform.Parent, isUi: true);
        SceneKit.Stretch(way.RectTransform!);
        way.Transform.SetSiblingIndex(room.Transform.GetSiblingIndex() + 1);
        var closed = Opener(way, "ClosedCase", "case-closed", BasementLayout.CaseCentre, BasementLayout.CaseSize, sliderZoom);
        var open = new GameObject("OpenCase", way.Transform, isUi: true);
        SceneKit.Stretch(open.RectTransform!);
        Picture(open, "CaseBack", "case-open", BasementLayout.CaseCentre, BasementLayout.CaseSize, hit: false);
        var armed = ArtSheet.Prop(SheetProp.Bomb, PropState.Armed);
        var bombPicture = LevelParts.Picture(open, "Bomb", ArtSheet.Sprite(armed), BasementLayout.BombCentre, BasementLayout.BombSize);
        LevelButtons.On(bombPicture, bomb.Zoom.Show);
        bombPicture.AddComponent<CursorChanger>(c => c.changeToCursor = CursorType.Zoom);
        var lamp = LevelParts.Picture(open, "BombLight", ArtSheet.Sprite(ArtSheet.Prop(SheetProp.Bomb, PropState.Light)), BasementLayout.BombCentre, BasementLayout.BombSize, hit: false);
        lamp.AddComponent<BlinkingLight>(b => b.image = lamp.GetComponent<Image>());

        var note = Caption(room, "PartnerNote", "L5_CASE_STILL_SHUT", new Vector2(0, 560), new Vector2(2200, 200), 64f);
        note.GameObject.SetActive(false);

        var openFx = SoundOnly(room, "CaseOpenFx", "case-open");
        sliderSolved.onSolved.AddListener(openFx.Play);
        room.AddComponent<OpenBombController>(c =>
        {
            c.bombTrigger = bombPicture;
            c.sliderTrigger = closed;
            c.bombOpen = open;
            c.bombStage1 = bomb.Stage1;
            c.bombStage2 = bomb.Stage2;
            c._sliderSolvedController = sliderSolved;
            c.partnerNote = note.GameObject;
        });
    }
}
