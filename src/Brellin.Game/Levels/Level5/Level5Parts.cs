using System.Numerics;
using Brellin.Engine.Core;
using Brellin.Engine.Feedback;
using Brellin.Engine.Rendering;
using Brellin.Levels.Kit;
using Brellin.Localization;
using Brellin.Scenes;
using Brellin.UI;

namespace Brellin.Level5;

/// <summary>The small builders level 5's pieces share: its pictures, sounds, captions and close-ups.</summary>
internal static class Level5Parts
{
    public static GameObject Picture(GameObject parent, string name, string art, Vector2 position, Vector2 size, bool hit = true) =>
        LevelParts.Picture(parent, name, Level5Content.Art(art), position, size, hit);

    /// <summary>A picture that opens <paramref name="zoom"/> when clicked.</summary>
    public static GameObject Opener(GameObject parent, string name, string art, Vector2 position, Vector2 size, ZoomHandler zoom)
    {
        var go = Picture(parent, name, art, position, size);
        LevelButtons.On(go, zoom.Show);
        go.AddComponent<CursorChanger>(c => c.changeToCursor = CursorType.Zoom);
        return go;
    }

    public static FeedbackPlayer Feedback(GameObject parent, string name, params FeedbackEffect[] effects) => LevelFeedback.Player(parent, name, effects);

    /// <summary>The level's own sounds live in Sounds/Level5.</summary>
    public static FeedbackEffect[] WithSound(string sound, params FeedbackEffect[] effects) => LevelFeedback.WithSound("Level5/" + sound, effects);

    public static FeedbackPlayer SoundOnly(GameObject parent, string name, string sound) => Feedback(parent, name, WithSound(sound));

    /// <summary>A translated caption from the level's texts.</summary>
    public static TextLabel Caption(GameObject parent, string name, string key, Vector2 position, Vector2 size, float fontSize, Color? colour = null)
    {
        var label = SceneKit.Translated(parent, name, key, position, size, fontSize);
        label.Color = colour ?? SceneKit.Paper;
        label.Wrap = true;
        label.GameObject.AddComponent<DynamicTranslator>();
        return label;
    }

    /// <summary>
    /// A close-up over the blurred room. Those whose pieces are dragged or held keep open on a
    /// click beside them: a drag that ends off a piece must not close the view.
    /// </summary>
    public static ZoomHandler CloseUp(GameObject canvas, string name, out GameObject panel, bool closeOnClickBeside = true)
    {
        var zoom = CloseUpBuilder.Build(name, canvas, new CloseUpLook
        {
            DimAlpha = 0.88f,
            CloseCursor = true,
            CloseOnClickBeside = closeOnClickBeside,
            ClosePosition = CloseButtonPosition,
        }, out panel);
        zoom.GameObject.SetActive(false);
        return zoom;
    }

    /// <summary>Every close-up's close button, in the bottom right corner, clear of the bomb's stages.</summary>
    public static readonly Vector2 CloseButtonPosition = new(1620, -1000);
}
