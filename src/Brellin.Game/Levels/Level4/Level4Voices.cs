using Brellin.Engine.Core;

namespace Brellin.Scenes;

#pragma warning disable IDE1006, CA1051 // Editor-set fields keep their scene names.

/// <summary>The voices ship with the game's assets; the level's lines without a clip get a silent one.</summary>
internal sealed class Level4Voices : Component
{
    public SpeechBubble? speech;
    public SpeechBubbleKeys[] lines = [];

    protected override void OnStart()
    {
        if (speech is null)
        {
            return;
        }

        if (speech.speechClipsEn.Count == 0)
        {
            var folder = Path.Combine(AppContext.BaseDirectory, "Assets", SpeechBubble.VoicesFolder);
            if (Directory.Exists(folder))
            {
                speech.LoadClips(Directory.EnumerateFiles(folder, "*.wav").Order(StringComparer.Ordinal).Select(Brellin.Engine.Audio.AudioClip.Load));
            }
        }

        Brellin.Level1.Level1Content.GiveSilentVoices(speech, lines);
    }
}
