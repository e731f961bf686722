using System.Numerics;
using Brellin.Engine.Assets;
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

    public static GameObject Picture(GameObject parent, string name, string art, Vector2 position, Vector2 size, bool hit = true)
    {
        var go = SceneKit.Box(parent, name, position, size);
        go.AddComponent<Image>(i =>
        {
            i.Sprite = Level3Content.Art(art);
            i.RaycastTarget = hit;
        });
        return go;
    }

    public static SpriteRenderer Sprite(GameObject parent, string name, Vector2 position, Vector2 size, Sprite? sprite, int order = 0)
    {
        var go = SceneKit.Box(parent, name, position, size);
        return go.AddComponent<SpriteRenderer>(r =>
        {
            r.Space = RenderSpace.Ui;
            r.Size = size;
            r.Sprite = sprite;
            r.SortingOrder = order;
        });
    }

    /// <summary>An invisible hit area of the given size.</summary>
    public static Image HitArea(GameObject go) => go.AddComponent<Image>(i => i.Color = Color.White.WithAlpha(0f));

    public static GameObject ForDetective(GameObject go, Detective detective)
    {
        go.AddComponent<VisibleForDetective>(v => v.visibleFor = detective);
        return go;
    }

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

    public static FeedbackPlayer Feedback(GameObject parent, string name, params FeedbackEffect[] effects)
    {
        var player = new GameObject(name, parent.Transform).AddComponent<FeedbackPlayer>();
        foreach (var effect in effects)
        {
            player.AddEffect(effect);
        }

        return player;
    }

    public static FeedbackEffect[] WithSound(string sound, params FeedbackEffect[] effects) =>
        Level3Content.Sound(sound) is { } clip
            ? [new SoundEffect { Clip = clip }, .. effects.Select(e => { e.RunAlongsidePrevious = true; return e; })]
            : effects;

    /// <summary>A close-up over the room: a dark veil, a panel for its contents and a close button.</summary>
    public static ZoomHandler CloseUp(GameObject canvas, string name, out GameObject panel)
    {
        var closeUp = SceneKit.Canvas(name);
        closeUp.Transform.SetParent(canvas.Transform, keepWorld: false);
        closeUp.AddComponent<Image>(i => i.Color = SceneKit.Ink.WithAlpha(0.85f));
        panel = new GameObject("Panel", closeUp.Transform, isUi: true);
        SceneKit.Stretch(panel.RectTransform!);
        var zoom = closeUp.AddComponent<ZoomHandler>();
        var close = SceneKit.Button(closeUp, "Close", "UI_BUTTON_CLOSE", new Vector2(1500, -930), zoom.Hide, new Vector2(560, 150));
        zoom.zoomButtons = close.GameObject;
        closeUp.SetActive(false);
        return zoom;
    }

    /// <summary>A prop in the room that opens its close-up when clicked.</summary>
    public static GameObject Opener(GameObject room, string name, string art, Vector2 position, Vector2 size, ZoomHandler zoom)
    {
        var prop = Picture(room, name, art, position, size);
        prop.AddComponent<PlainButton>().Clicked += zoom.Show;
        prop.AddComponent<CursorChanger>(c => c.changeToCursor = CursorType.Zoom);
        return prop;
    }
}
