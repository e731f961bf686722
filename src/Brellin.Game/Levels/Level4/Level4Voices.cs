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

        Levels.Kit.CaptiveLine.LoadShippedVoices(speech);
        Levels.Kit.CaptiveLine.GiveSilentVoices(speech, lines);
    }
}
