using Brellin.Engine.Core;
using Brellin.Levels.Kit;

namespace Brellin.Level1;

/// <summary>The voices ship with the game's assets; the level's lines without a clip get a silent one.</summary>
internal sealed class Level1Voices : Component
{
    public SpeechBubble? speech;

    protected override void OnStart()
    {
        if (speech is null)
        {
            return;
        }

        CaptiveLine.LoadShippedVoices(speech);
        CaptiveLine.GiveSilentVoices(speech, Enum.GetValues<SpeechBubbleKeys>().Where(k => k.ToString() is var n && (n.StartsWith("G_", StringComparison.Ordinal) || n.StartsWith("C_", StringComparison.Ordinal) || n.Contains("_L1_", StringComparison.Ordinal))));
    }
}
