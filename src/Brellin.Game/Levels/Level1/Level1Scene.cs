using System.Numerics;
using Brellin.Engine.Core;
using Brellin.Engine.Scenes;
using Brellin.Level1.Background;
using Brellin.Levels.Kit;
using Brellin.Scenes;

namespace Brellin.Level1;

/// <summary>
/// The story's level "Level1", the cell: the hanging phone, the dead welcome sign and the chest
/// with its wheel lock, between two chained captives. Opening the chest leads to Cutscene2.
/// Each puzzle has its builder beside this file; the still pictures are in <see cref="Level1Views"/>.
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
    /// Where the captives' lines appear: across the middle of the cell, between the captives, its tail
    /// pointing to whichever of them speaks, or down to the detectives.
    /// </summary>
    public static readonly BubbleLayout Bubble = new(new Vector2(0, -180), new Vector2(2000, 380), Vector2.Zero, new Vector2(1860, 340), 60f)
    {
        Tails = new Dictionary<SpeechActor, (Vector2 At, float Towards)>
        {
            [SpeechActor.Gustav] = (new Vector2(-1000, 60), 180f),
            [SpeechActor.Christopher] = (new Vector2(1000, 60), 0f),
            [SpeechActor.VavAzu] = (new Vector2(-500, -190), 270f),
            [SpeechActor.Riru] = (new Vector2(500, -190), 270f),
        },
    };

    public static void Register()
    {
        SceneRegistry.Register(Name, Build);
        Level1Views.Register();
    }

    public static void Build(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);

        // A still picture's sample state belongs to its own load of the scene.
        RoomBinding.Feed(null);
        Level1Content.ShareTexts();
        SceneKit.Camera();

        var switcher = new GameObject("LevelSwitcher").AddComponent<LevelSwitcher>(s => s.nextLevel = LoadableLevel.Cutscene2);
        var input = new GameObject("Input").AddComponent<PlayerInput>();

        var canvas = SceneKit.Canvas();
        Level1Content.Picture(canvas, "Cell", "cell", Vector2.Zero, SceneKit.ScreenSize, hit: false).AddComponent<ChangeSpritePerLevel>(c =>
        {
            c.level1Sprite = Level1Content.Art("cell");
        });

        var room = new GameObject("Room", canvas.Transform, isUi: true);
        SceneKit.Stretch(room.RectTransform!);
        PropsBuilder.Captives(room);
        PropsBuilder.FloorProps(room);
        SignBuilder.Build(room, input);
        PhoneBuilder.Build(canvas, out var phoneOpener);
        phoneOpener.Transform.SetParent(room.Transform, keepWorld: false);
        var ending = new GameObject("Ending").AddComponent<Level1Ending>(e => e.switcher = switcher);
        ChestBuilder.Build(room, canvas, ending);

        Level1Hints.Build(canvas, input);
        var speech = CaptiveLine.Build(Bubble);
        new GameObject("Voices").AddComponent<Level1Voices>(v => v.speech = speech);
        SceneKit.ModalManager();

        // Last, so it is drawn over the scene and takes the pointer before anything under it.
        SceneKit.Cover(switcher);

        // The menu goes under the cover; there is no other level to return from here.
        GameMenuBuilder.Add(scene, canReturnToLevel1: false, currentLevelView: canvas);
        Level1Views.RegisterLanguageViews();
    }
}
