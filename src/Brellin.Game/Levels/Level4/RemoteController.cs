/*
 * Turns presses on the remote into network commands run in the background, and keeps no channel or
 * power state of its own.
 */
using Brellin.Engine.Core;
using Brellin.Engine.Feedback;
using Brellin.Network;

namespace Brellin.Level4.Remote;

#pragma warning disable IDE1006, CA1051 // Editor-set fields keep their scene names.

/// <summary>The remote: sends its power key and digit keys; the picture follows the room state.</summary>
public sealed class RemoteController : Component
{
    public FeedbackPlayer? onButtonPressFeedback;

    public void OnPowerButtonPressed()
    {
        // Outside a room nothing is sent, but the press feedback still plays, so it does not show
        // that the set reacted.
        if (NetworkManager.IsInRoom)
        {
            BackgroundTask.Run(NetworkCommands.TVTogglePowerLevel4Command, "Failed sending the TV's power key");
        }

        onButtonPressFeedback.PlayIfSet();
    }

    public void OnButtonPressed(int button)
    {
        if (NetworkManager.IsInRoom)
        {
            BackgroundTask.Run(() => NetworkCommands.TVButtonPressLevel4Command(button), "Failed sending a TV key");
        }

        onButtonPressFeedback.PlayIfSet();
    }
}
