using Brellin.Engine.Core;
using Brellin.Levels.Kit;

namespace Brellin.Level5;

#pragma warning disable IDE1006, CA1051 // Editor-set fields keep their scene names.

/// <summary>The level's voices: the shipped clips, and a silent one for any of its lines without a clip.</summary>
internal sealed class Level5Voices : Component
{
    /// <summary>The lines heard in the basement: the captives' (in the look at the cell) and the general ones.</summary>
    public static readonly IReadOnlyList<SpeechBubbleKeys> Lines =
    [
        SpeechBubbleKeys.G_L5_TICKING, SpeechBubbleKeys.G_L5_TICK_TOCK, SpeechBubbleKeys.G_L5_MADNESS,
        SpeechBubbleKeys.C_L5_TICK, SpeechBubbleKeys.C_L5_JIGSAW, SpeechBubbleKeys.C_L5_BADGE, SpeechBubbleKeys.C_L5_JIPPIE,
        SpeechBubbleKeys.G_CHAINS_HURT, SpeechBubbleKeys.G_HEART_PUNDING, SpeechBubbleKeys.G_YELLOW, SpeechBubbleKeys.G_MEAL,
        SpeechBubbleKeys.C_CHILLY, SpeechBubbleKeys.C_VISIBILITY, SpeechBubbleKeys.C_UNSHACKLED,
    ];

    public SpeechBubble? speech;

    protected override void OnStart()
    {
        if (speech is null)
        {
            return;
        }

        CaptiveLine.LoadShippedVoices(speech);
        CaptiveLine.GiveSilentVoices(speech, Lines);
    }
}
