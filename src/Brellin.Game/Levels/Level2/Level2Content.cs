using System.Collections.Concurrent;
using System.Numerics;
using Brellin.Engine.Assets;
using Brellin.Engine.Audio;
using Brellin.Engine.Core;
using Brellin.Engine.Feedback;
using Brellin.Engine.Rendering;
using Brellin.Localization;
using Brellin.Scenes;

namespace Brellin.Level2;

/// <summary>The level's pictures (Assets/Art/Level2), sounds (Assets/Sounds/Level2) and texts (the "Level2" table).</summary>
public static class Level2Content
{
    public const string Table = "Level2";
    public const string HintPrefix = "L2_HINT_";

    private static readonly ConcurrentDictionary<string, Sprite> Cache = new(StringComparer.Ordinal);

    public static Sprite LevelArt(string name) =>
        Cache.GetOrAdd(name, n => AssetLoading.LoadSvgSprite(Path.Combine(AppContext.BaseDirectory, "Assets", "Art", "Level2", n + ".svg"), n));

    public static AudioClip? Sound(string name)
    {
        var path = Path.Combine(AppContext.BaseDirectory, "Assets", "Sounds", "Level2", name + ".wav");
        return File.Exists(path) ? AudioClip.Load(path) : null;
    }

    /// <summary>A picture that takes the pointer unless <paramref name="hit"/> is false.</summary>
    public static GameObject Picture(GameObject parent, string name, string art, Vector2 position, Vector2 size, bool hit = true)
    {
        var go = SceneKit.Box(parent, name, position, size);
        go.AddComponent<Image>(i =>
        {
            i.Sprite = LevelArt(art);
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

    /// <summary>A label of this level's table, following language changes.</summary>
    public static TextLabel Text(GameObject parent, string name, string key, Vector2 position, Vector2 size, float fontSize, Color color, params object?[] arguments)
    {
        var label = SceneKit.Translated(parent, name, key, position, size, fontSize);
        label.Color = color;
        var translated = label.GetComponent<TranslatedLabel>()!;
        translated.Table = Table;
        translated.SetKey(key, arguments);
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

    /// <summary>A sound with the effects alongside it.</summary>
    public static FeedbackEffect[] WithSound(string sound, params FeedbackEffect[] effects) =>
        Sound(sound) is { } clip
            ? [new SoundEffect { Clip = clip }, .. effects.Select(e => { e.RunAlongsidePrevious = true; return e; })]
            : effects;

    public static GameObject ForDetective(GameObject go, Detective detective)
    {
        go.AddComponent<VisibleForDetective>(v => v.visibleFor = detective);
        return go;
    }

    public static string Partner(Detective detective) => detective == Detective.VavAzu ? nameof(Detective.Riru) : nameof(Detective.VavAzu);
}
