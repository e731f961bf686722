using System.Numerics;
using Brellin.Engine.Audio;
using Brellin.Engine.Core;
using Brellin.Engine.Rendering;
using Brellin.Localization;
using Brellin.Scenes;

namespace Brellin.Levels.Kit;

/// <summary>Where a speech bubble stands and where its text sits inside it.</summary>
public sealed record BubbleLayout(Vector2 Position, Vector2 Size, Vector2 TextPosition, Vector2 TextSize, float FontSize)
{
    /// <summary>
    /// Per speaker, where on the bubble's edge its tail sits (relative to the bubble's centre) and
    /// the way it points, in degrees (0 right, 90 up, 180 left, 270 down); a speaker not listed gets none.
    /// </summary>
    public IReadOnlyDictionary<SpeechActor, (Vector2 At, float Towards)> Tails { get; init; } = new Dictionary<SpeechActor, (Vector2 At, float Towards)>();
}

/// <summary>
/// The speech bubble the captives and the detectives speak through: a hidden bubble template
/// with its translated text and voice source, and the scene's <see cref="SpeechBubble"/>.
/// </summary>
public static class CaptiveLine
{
    /// <summary>The table the bubbles' texts come from.</summary>
    public const string SpeechTable = "Speech";

    /// <param name="portraits">Adds the speakers' portraits to the bubble: (Riru, VavAzu), either may be null.</param>
    public static SpeechBubble Build(BubbleLayout layout, Func<GameObject, (GameObject? Riru, GameObject? VavAzu)>? portraits = null)
    {
        ArgumentNullException.ThrowIfNull(layout);

        // The template is a full-view canvas: a bubble appears where its layout puts it.
        var template = SceneKit.Canvas("SpeechBubbleTemplate");
        template.SetActive(false);
        // Under the bubble: its rim and the tails in the speaker's colour, so the tails' inner
        // halves hide behind the paper and only their points show.
        const float rimWidth = 12f;
        var rim = SceneKit.Box(template, "Rim", layout.Position, layout.Size + new Vector2(2 * rimWidth, 2 * rimWidth)).AddComponent<Image>(i => i.RaycastTarget = false);
        foreach (var (speaker, (at, towards)) in layout.Tails)
        {
            var tail = SceneKit.Box(template, SpeechBubbleHandler.TailPrefix + speaker, layout.Position + at, new Vector2(150, 150));
            tail.Transform.LocalRotation = towards + 45f;
            tail.AddComponent<Image>(i => i.RaycastTarget = false);
            SceneKit.Box(tail, "Fill", Vector2.Zero, new Vector2(150 - (2 * rimWidth), 150 - (2 * rimWidth))).AddComponent<Image>(i =>
            {
                i.Color = SceneKit.Paper;
                i.RaycastTarget = false;
            });
            tail.SetActive(false);
        }

        var bubble = SceneKit.Box(template, "Bubble", layout.Position, layout.Size);
        bubble.AddComponent<Image>(i =>
        {
            i.Color = SceneKit.Paper;
            i.RaycastTarget = false;
        });

        // Who speaks: a tab over the bubble's top left corner with the name in white.
        var tab = SceneKit.Box(bubble, "Speaker", new Vector2((-layout.Size.X / 2) + 260, (layout.Size.Y / 2) + 40), new Vector2(480, 96));
        var tabImage = tab.AddComponent<Image>(i => i.RaycastTarget = false);
        var name = SceneKit.Label(tab, "Name", string.Empty, Vector2.Zero, new Vector2(440, 90), 54f);
        name.Color = SceneKit.Paper;
        var text = SceneKit.Label(bubble, "Text", string.Empty, layout.TextPosition, layout.TextSize, layout.FontSize);
        text.Color = SceneKit.Ink;
        var translator = text.GameObject.AddComponent<TranslatedLabel>(t => t.Table = SpeechTable);
        text.GameObject.AddComponent<DynamicTranslator>();
        var (riru, vavAzu) = portraits?.Invoke(bubble) ?? (null, null);
        var source = template.AddComponent<AudioSource>();
        template.AddComponent<SpeechBubbleHandler>(h =>
        {
            h._textTranslator = translator;
            h.audioSource = source;
            h._riruActor = riru;
            h._vavAzuActor = vavAzu;
            h._speakerName = name;
            h._speakerTab = tabImage;
            h._rim = rim;
        });

        return new GameObject("SpeechBubble").AddComponent<SpeechBubble>(s => s.speechBubbleCanvasTemplate = template);
    }

    /// <summary>The voice clips shipped with the game's assets, when the bubble has none yet.</summary>
    public static void LoadShippedVoices(SpeechBubble speech)
    {
        ArgumentNullException.ThrowIfNull(speech);
        if (speech.speechClipsEn.Count > 0)
        {
            return;
        }

        // The desktop points resources at its own folder; the voices ship with the game's assets.
        var folder = Path.Combine(AppContext.BaseDirectory, "Assets", SpeechBubble.VoicesFolder);
        if (Directory.Exists(folder))
        {
            speech.LoadClips(Directory.EnumerateFiles(folder, "*.wav").Order(StringComparer.Ordinal).Select(AudioClip.Load));
        }
    }

    /// <summary>
    /// Lines without a voice clip would show nothing: they get a silent clip as long as a slow
    /// reader needs, so the bubble still appears and is timed.
    /// </summary>
    public static void GiveSilentVoices(SpeechBubble speech, IEnumerable<SpeechBubbleKeys> keys)
    {
        ArgumentNullException.ThrowIfNull(speech);
        ArgumentNullException.ThrowIfNull(keys);
        foreach (var key in keys)
        {
            if (speech.speechClipsEn.Exists(e => e.key == key))
            {
                continue;
            }

            var text = StringStore.GetText(SpeechTable, key.ToString()) ?? string.Empty;
            var seconds = Math.Clamp(text.Length / 14f, 2f, 8f);
            speech.speechClipsEn.Add(new SpeechBubbleClipEntry(key, SpeechBubble.ActorFromClipName(key.ToString()), new AudioClip(key.ToString(), seconds)));
        }
    }
}
