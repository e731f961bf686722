/*
 * Sends presses on the sign to the server once the phone is solved; before that, a press only
 * brings a spoken remark. No tile is moved here: the letters follow when the room state changes.
 */
using System.Collections;
using Brellin.Engine.Core;
using Brellin.Engine.Routines;
using Brellin.Network;

namespace Brellin.Level1.Welcome;

#pragma warning disable IDE1006

/// <summary>The welcome sign's direction and solve controls.</summary>
public sealed class WelcomeController : Component
{
    public bool detectiveCommentPlayed;

    protected override void OnEnable() => detectiveCommentPlayed = false;

    public void MoveLetter(string direction)
    {
        if (Level1Room.MobileSolved)
        {
            // Outside a room the press is dropped silently, without the remark.
            if (NetworkManager.IsInRoom)
            {
                BackgroundTask.Run(() => NetworkCommands.WelcomeMoveLetterLevel1Command(direction), "Failed sending a sign move");
            }

            return;
        }

        if (detectiveCommentPlayed)
        {
            return;
        }

        // Set before the one second wait, so further presses meanwhile queue no second remark;
        // enabling the component again resets it.
        detectiveCommentPlayed = true;
        StartRoutine(CommentLater());
    }

    private static IEnumerator CommentLater()
    {
        yield return new WaitSeconds(1f);
        SpeechBubble.Say(SpeechBubbleKeys.O_L1_NOT_WORKING, SpeechBubbleKeys.A_L1_NOT_WORKING);
    }

    public void TriggerSolution()
    {
        if (NetworkManager.IsInRoom)
        {
            BackgroundTask.Run(NetworkCommands.WelcomeSolvedLevel1Command, "Failed sending the sign's force solve");
        }
    }
}
