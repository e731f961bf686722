/*
 * On start, loads the wav files of the voices folder into the linked SpeechBubble unless English
 * clips are already present, then passes the level's line keys to GiveSilentVoices.
 */
using Brellin.Engine.Core;
using Brellin.Level1;

namespace Brellin.Scenes;

/// <summary>The voices ship with the game's assets; lines without a clip get a silent one.</summary>
internal sealed class Level1Voices : Component
{
    public SpeechBubble? speech;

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
                speech.LoadClips(Directory.EnumerateFiles(folder, "*.wav").Order(StringComparer.Ordinal).Select(AudioClipFromFile));
            }
        }

        // Reached even when the folder is absent. Keys are picked by name alone: G_WELCOME matches
        // by prefix, O_L1_NOT_WORKING by its middle.
        Level1Content.GiveSilentVoices(speech, Enum.GetValues<SpeechBubbleKeys>().Where(k => k.ToString() is var n && (n.StartsWith("G_", StringComparison.Ordinal) || n.StartsWith("C_", StringComparison.Ordinal) || n.Contains("_L1_", StringComparison.Ordinal))));
    }

    private static Brellin.Engine.Audio.AudioClip AudioClipFromFile(string path) => Brellin.Engine.Audio.AudioClip.Load(path);
}
