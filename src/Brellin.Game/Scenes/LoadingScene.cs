using System.Numerics;
using Brellin.Engine.Scenes;

namespace Brellin.Scenes;

/// <summary>Shown between two scenes while the next one is built.</summary>
public static class LoadingScene
{
    public const string Name = "Loading";

    public static void Register() => SceneRegistry.Register(Name, Build);

    public static void Build(Scene scene)
    {
        SceneKit.Camera();
        var canvas = SceneKit.Canvas();
        SceneKit.Panel(canvas, "Background", SceneKit.Ink);

        // The loading panel's spinner and text, on the menu's card, so a wait looks like the rest of the game.
        var card = MenuKit.Card(canvas, "Card", Vector2.Zero, new Vector2(1500, 800));
        var spinner = MenuKit.Picture(card, "Spinner", "Menu/spinner", new Vector2(0, 120), new Vector2(240, 240));
        spinner.AddComponent<Brellin.UI.Spinner>();
        SceneKit.Translated(card, "Message", "UI_MSG_LOADING", new Vector2(0, -190), new Vector2(1300, 160), 80f).Color = SceneKit.Ink;
        Brellin.LanguageUtils.LanguageFontsSetup.Apply(canvas);
    }
}
