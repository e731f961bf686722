using System.Numerics;
using Brellin.Engine.Core;
using Brellin.Engine.Scenes;
using Brellin.LanguageUtils;

namespace Brellin.Scenes;

/// <summary>
/// The plain form of a level or cutscene: a title, an advance control bound to the switcher,
/// the scene's modals and the cover on top of everything.
/// </summary>
public static class StoryScene
{
    private static readonly HashSet<string> Placeholders = new(StringComparer.Ordinal);

    /// <summary>
    /// Registers a level that is not built yet: a stand-in with its number, a note and the way on.
    /// The lobby offers no starting point that leads into it.
    /// </summary>
    public static void RegisterPlaceholderLevel(string name, int number, LoadableLevel nextLevel)
    {
        lock (Placeholders)
            Placeholders.Add(name);
        SceneRegistry.Register(name, scene =>
        {
            Build(scene, name, nextLevel, levelNumber: number);
            GameMenuBuilder.Add(scene);
        });
    }

    /// <summary>True for a level registered as a stand-in.</summary>
    public static bool IsPlaceholder(string sceneName)
    {
        lock (Placeholders)
            return Placeholders.Contains(sceneName);
    }

    /// <summary>Marks a level as built (or not) after all; for tests of what the lobby offers.</summary>
    internal static void SetPlaceholder(string sceneName, bool placeholder)
    {
        lock (Placeholders)
        {
            if (placeholder)
                Placeholders.Add(sceneName);
            else
                Placeholders.Remove(sceneName);
        }
    }

    /// <summary>With <paramref name="levelNumber"/>, the title is the translated "Level N" with a note that the level is still being made.</summary>
    public static LevelSwitcher Build(Scene scene, string title, LoadableLevel nextLevel, SavePoint? savePoint = null, int? levelNumber = null)
    {
        ArgumentNullException.ThrowIfNull(scene);
        SceneKit.Camera();

        var switcherObject = new GameObject("LevelSwitcher");
        var switcher = switcherObject.AddComponent<LevelSwitcher>(s => s.nextLevel = nextLevel);

        if (savePoint is { } point)
        {
            new GameObject("SavePoint").AddComponent<SavePointTrigger>(t => t.savePointToTrigger = point);
        }

        var canvas = SceneKit.Canvas();
        SceneKit.Panel(canvas, "Background", SceneKit.Navy);
        var heading = SceneKit.Label(canvas, "Title", title, new Vector2(0, 500), fontSize: 140f);
        if (levelNumber is { } number)
        {
            heading.GameObject.AddComponent<Brellin.UI.LevelLabel>(l =>
            {
                l.label = heading;
                l._levelNumber = number;
            });
            SceneKit.Translated(canvas, "Note", "UI_LEVEL_NOT_READY", new Vector2(0, 200), new Vector2(2600, 300), 72f).Color = SceneKit.Fog;
        }

        // A menu button in a corner: the paused menu's card must not sit over a bright bar.
        MenuKit.Button(canvas, "NextButton", "UI_BUTTON_NEXT", new Vector2(1400, -800), switcher.MoveToNextLevel, new Vector2(800, 190), 68f);

        LanguageFontsSetup.Apply(canvas);
        LanguageFontsSetup.Apply(SceneKit.ModalManager().GameObject);

        // Last, so it is drawn over the scene and takes the pointer before anything under it.
        SceneKit.Cover(switcher);
        return switcher;
    }
}
