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

    /// <summary>
    /// An effect that has a detective say a line the first time its player plays; the line is
    /// heard only on that detective's own device (the prefix of the key names the speaker).
    /// </summary>
    public static EventEffect Remark(GameObject parent, SpeechBubbleKeys line)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var speaker = SpeechBubble.ActorFromClipName(line.ToString()) switch
        {
            SpeechActor.VavAzu => Detective.VavAzu,
            SpeechActor.Riru => Detective.Riru,
            _ => throw new ArgumentException($"{line} is not a detective's line", nameof(line)),
        };
        var once = new GameObject("Remark" + line, parent.Transform).AddComponent<PlaySpeechBubble>(p =>
        {
            p._detective = speaker;
            p._speechBubbleKey = line;
            p._playOnce = true;
        });
        var effect = new EventEffect();
        effect.Raised += once.Play;
        return effect;
    }

    public static string Partner(Detective detective) => detective == Detective.VavAzu ? nameof(Detective.Riru) : nameof(Detective.VavAzu);
}
