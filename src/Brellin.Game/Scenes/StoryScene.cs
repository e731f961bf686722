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
    public static LevelSwitcher Build(Scene scene, string title, LoadableLevel nextLevel, SavePoint? savePoint = null)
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
        SceneKit.Label(canvas, "Title", title, new Vector2(0, 500), fontSize: 140f);
        SceneKit.Button(canvas, "NextButton", "UI_BUTTON_NEXT", new Vector2(0, -600), switcher.MoveToNextLevel);

        LanguageFontsSetup.Apply(canvas);
        LanguageFontsSetup.Apply(SceneKit.ModalManager().GameObject);

        // Last, so it is drawn over the scene and takes the pointer before anything under it.
        SceneKit.Cover(switcher);
        return switcher;
    }
}
