using System.Numerics;
using Brellin.Engine.Assets;
using Brellin.Levels.Kit;
using Brellin.Engine.Core;
using Brellin.Engine.Feedback;
using Brellin.Engine.Rendering;
using Brellin.Localization;
using Brellin.Scenes;
using Brellin.UI;

namespace Brellin.Level3;

/// <summary>The small scene pieces the study's builders share: pictures, captions, sounds, close-ups.</summary>
internal static class Level3Parts
{
    public static readonly Color Brick = Color.FromHex("#b5473a");

    /// <summary>The study's metal (the cryptex, the disc rims, the lamp), as tools/make-level3-art.py draws it: ochre is VavAzu's alone.</summary>
    public static readonly Color Copper = Color.FromHex("#c27a48");

    public static readonly Color CopperDark = Color.FromHex("#6b3a1f");

    /// <summary>Copper in the light, for words on the dark study.</summary>
    public static readonly Color CopperLight = Color.FromHex("#e8b08a");

    /// <summary>A picture of the level's art by name.</summary>
    public static GameObject Picture(GameObject parent, string name, string art, Vector2 position, Vector2 size, bool hit = true) =>
        LevelParts.Picture(parent, name, Level3Content.Art(art), position, size, hit);

    public static SpriteRenderer Sprite(GameObject parent, string name, Vector2 position, Vector2 size, Sprite? sprite) =>
        LevelParts.Sprite(parent, name, position, size, sprite);

    /// <summary>An invisible hit area of the given size.</summary>
    public static Image HitArea(GameObject go) => go.AddComponent<Image>(i => i.Color = Color.White.WithAlpha(0f));

    public static GameObject ForDetective(GameObject go, Detective detective) => LevelParts.ForDetective(go, detective);

    /// <summary>A caption from the level's own table.</summary>
    public static TextLabel Caption(GameObject parent, string name, string key, Vector2 position, Vector2 size, float fontSize, Color? color = null)
    {
        var label = SceneKit.Label(parent, name, string.Empty, position, size, fontSize);
        label.Wrap = true;
        label.MinFontSize = fontSize * SceneKit.MinFontShare;
        label.Color = color ?? SceneKit.Paper;
        label.GameObject.AddComponent<TranslatedLabel>(t =>
        {
            t.Table = Level3Content.Table;
            t.Key = key;
        });
        label.GameObject.AddComponent<DynamicTranslator>();
        return label;
    }

    public static FeedbackPlayer Feedback(GameObject parent, string name, params FeedbackEffect[] effects) =>
        LevelFeedback.Player(parent, name, effects);

    /// <summary>The level's own sounds live in Sounds/Level3.</summary>
    public static FeedbackEffect[] WithSound(string sound, params FeedbackEffect[] effects) =>
        LevelFeedback.WithSound(Path.Combine("Level3", sound), effects);

    /// <summary>A close-up over the room, closed until its prop is clicked.</summary>
    public static ZoomHandler CloseUp(GameObject canvas, string name, out GameObject panel)
    {
        var zoom = CloseUpBuilder.Build(name, canvas, new CloseUpLook { DimAlpha = 0.85f, ClosePosition = new Vector2(1500, -930) }, out panel);
        zoom.GameObject.SetActive(false);
        return zoom;
    }

    /// <summary>A prop in the room that opens its close-up when clicked.</summary>
    public static GameObject Opener(GameObject room, string name, string art, Vector2 position, Vector2 size, ZoomHandler zoom)
    {
        var prop = Picture(room, name, art, position, size);
        LevelButtons.On(prop, zoom.Show);
        prop.AddComponent<CursorChanger>(c => c.changeToCursor = CursorType.Zoom);
        return prop;
    }
}
