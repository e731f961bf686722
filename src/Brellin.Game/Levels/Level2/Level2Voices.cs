using Brellin.Engine.Core;
using Brellin.Levels.Kit;

namespace Brellin.Level2;

/// <summary>The level's voices: the shipped clips, and a silent one for any of its lines without a clip.</summary>
internal sealed class Level2Voices : Component
{
    /// <summary>The lines heard in the ward: the captives' (in the look at the cell) and the detectives'.</summary>
    public static readonly IReadOnlyList<SpeechBubbleKeys> Lines =
    [
        SpeechBubbleKeys.G_L2_BOMB, SpeechBubbleKeys.G_L2_TRUTH, SpeechBubbleKeys.G_L2_PLAY_THE_GAME, SpeechBubbleKeys.G_L2_KEYHOLE,
        SpeechBubbleKeys.G_L2_READING, SpeechBubbleKeys.G_L2_LOCK, SpeechBubbleKeys.C_L2_TRUTH, SpeechBubbleKeys.C_L2_GAME,
        SpeechBubbleKeys.C_L2_KEYS, SpeechBubbleKeys.C_L2_PICTURES, SpeechBubbleKeys.C_L2_LOCK, SpeechBubbleKeys.A_L2_READ,
        SpeechBubbleKeys.O_L2_PEGASUS, SpeechBubbleKeys.O_L2_PHOTOS, SpeechBubbleKeys.G_CHAINS_HURT, SpeechBubbleKeys.G_HEART_PUNDING,
        SpeechBubbleKeys.G_YELLOW, SpeechBubbleKeys.G_MEAL, SpeechBubbleKeys.C_CHILLY, SpeechBubbleKeys.C_VISIBILITY, SpeechBubbleKeys.C_UNSHACKLED,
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
