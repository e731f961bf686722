using System.Numerics;
using Brellin.Engine.Core;
using Brellin.Engine.Rendering;
using Brellin.Engine.Scenes;
using Brellin.Level2;
using Brellin.Level2.PoliceReport;
using Brellin.LanguageUtils;
using Brellin.Levels.Kit;
using static Brellin.Level2.Level2Content;

namespace Brellin.Scenes;

/// <summary>
/// The story's level "Level2", the ward: the handheld grid game on the bed powers the true/false
/// panel on the wall, whose lamps open the filing cabinet with the police file. A solved file
/// leads to Cutscene3.
/// </summary>
public static class Level2Scene
{
    public const string Name = "Level2";

    public static void Register()
    {
        SceneRegistry.Register(Name, Build);
        Level2Views.Register();
    }

    public static void Build(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        SceneKit.Camera();
        var switcher = new GameObject("LevelSwitcher").AddComponent<LevelSwitcher>(s => s.nextLevel = LoadableLevel.Cutscene3);
        var input = new GameObject("Input").AddComponent<PlayerInput>();

        var canvas = SceneKit.Canvas();
        Picture(canvas, "Ward", "ward", Vector2.Zero, SceneKit.ScreenSize, hit: false);
        var room = new GameObject("Room", canvas.Transform, isUi: true);
        SceneKit.Stretch(room.RectTransform!);
        WardBuilder.Clues(room);

        var (consoleZoom, _) = AsylumBuilder.Build(canvas, input);
        var console = Picture(room, "Console", "console-small", WardBuilder.ConsolePosition, WardBuilder.ConsoleSize);
        console.AddComponent<CloseUpOpener>(o => o.zoom = consoleZoom);
        console.AddComponent<CursorChanger>(c => c.changeToCursor = CursorType.Zoom);

        var (_, panel) = PanelBuilder.Build(canvas, room);
        var (fileZoom, check, done) = FileBuilder.Build(canvas);
        WardBuilder.Cabinet(canvas, room, panel, fileZoom);
        new GameObject("Ending").AddComponent<Level2Ending>(e =>
        {
            e.check = check;
            e.switcher = switcher;
            e.partnerMessage = done;
        });

        // The close-ups go over the room, in the order they were made.
        foreach (var name in new[] { "ConsoleCloseUp", "PanelCloseUp", "FileCloseUp" })
        {
            canvas.Transform.Find(name)?.SetAsLastSibling();
        }

        Level2Hints.Build(canvas, input);
        var speech = CaptiveLine.Build(new BubbleLayout(new Vector2(0, -180), new Vector2(2000, 380), Vector2.Zero, new Vector2(1860, 340), 60f));
        new GameObject("Voices").AddComponent<Level2Voices>(v => v.speech = speech);
        LanguageFontsSetup.Apply(canvas);
        SceneKit.ModalManager();

        // Last, so it is drawn over the scene and takes the pointer before anything under it.
        SceneKit.Cover(switcher);
        GameMenuBuilder.Add(scene, currentLevelView: canvas, captivesSpeak: true);
    }

    /// <summary>A close-up over the whole view: a dim backdrop, its panel and a close button.</summary>
    internal static ZoomHandler CloseUp(GameObject canvas, string name, out GameObject panel) =>
        CloseUpBuilder.Build(name, canvas, new CloseUpLook { DimAlpha = 0.86f, CloseCursor = true }, out panel);
}
