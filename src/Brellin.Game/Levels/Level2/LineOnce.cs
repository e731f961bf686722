using Brellin.Engine.Core;

namespace Brellin.Level2;

#pragma warning disable IDE1006 // Field names follow the scene's own naming.

/// <summary>A detective's remark, said the first time something happens on this device.</summary>
public sealed class LineOnce : Component
{
    public const int TailMilliseconds = 1500;

    public SpeechBubbleKeys line;

    public bool Said { get; private set; }

    public void Say()
    {
        if (Said)
        {
            return;
        }

        Said = true;
        var key = line;
        BackgroundTask.Run(() => SpeechBubble.Say(key, TailMilliseconds), "A detective's remark failed");
    }
}
