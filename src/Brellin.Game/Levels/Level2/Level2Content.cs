using System.Numerics;
using Brellin.Engine.Assets;
using Brellin.Engine.Core;
using Brellin.Engine.Feedback;
using Brellin.Engine.Rendering;
using Brellin.Levels.Kit;
using Brellin.Localization;
using Brellin.Scenes;

namespace Brellin.Level2;

/// <summary>The level's pictures (Assets/Art/Level2), sounds (Assets/Sounds/Level2) and texts (the "Level2" table), laid out with the kit's parts.</summary>
public static class Level2Content
{
    public const string Table = "Level2";
    public const string HintPrefix = "L2_HINT_";

    public static Sprite LevelArt(string name) =>
        Levels.Kit.LevelArt.Load("Level2", name);

    /// <summary>A picture of this level that takes the pointer unless <paramref name="hit"/> is false.</summary>
    public static GameObject Picture(GameObject parent, string name, string art, Vector2 position, Vector2 size, bool hit = true) =>
        LevelParts.Picture(parent, name, LevelArt(art), position, size, hit);

    public static SpriteRenderer Sprite(GameObject parent, string name, Vector2 position, Vector2 size, Sprite? sprite, int order = 0)
    {
        var renderer = LevelParts.Sprite(parent, name, position, size, sprite);
        renderer.SortingOrder = order;
        return renderer;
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

    public static FeedbackPlayer Feedback(GameObject parent, string name, params FeedbackEffect[] effects) =>
        LevelFeedback.Player(parent, name, effects);

    /// <summary>One of this level's sounds (Assets/Sounds/Level2) with the effects alongside it.</summary>
    public static FeedbackEffect[] WithSound(string sound, params FeedbackEffect[] effects) =>
        LevelFeedback.WithSound(Path.Combine(Table, sound), effects);

    public static GameObject ForDetective(GameObject go, Detective detective) => LevelParts.ForDetective(go, detective);

    /// <summary>An effect that has a detective say a line the first time its player plays.</summary>
    public static EventEffect Remark(GameObject parent, SpeechBubbleKeys line)
    {
        var once = new GameObject("Remark" + line, parent.Transform).AddComponent<LineOnce>(l => l.line = line);
        var effect = new EventEffect();
        effect.Raised += once.Say;
        return effect;
    }

    public static string Partner(Detective detective) => detective == Detective.VavAzu ? nameof(Detective.Riru) : nameof(Detective.VavAzu);
}
