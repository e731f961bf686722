using System.Collections;

namespace Brellin.Engine.Feedback;

/// <summary>Calls on a player that may not be set: an unset player is skipped.</summary>
public static class FeedbackPlayerExtensions
{
    public static void PlayIfSet(this FeedbackPlayer? player) => player?.Play();

    public static void StopIfSet(this FeedbackPlayer? player) => player?.Stop();

    /// <summary>A routine that waits for the player, or ends at once when there is none.</summary>
    public static IEnumerator PlayAndWaitIfSet(this FeedbackPlayer? player) =>
        player is null ? Enumerable.Empty<object>().GetEnumerator() : player.PlayAndWait();

    /// <summary>Completes with the run's outcome, or with false at once when there is no player.</summary>
    public static Task<bool> PlayAsyncIfSet(this FeedbackPlayer? player) =>
        player is null ? Task.FromResult(false) : player.PlayAsync();

    public static bool IsPlayingIfSet(this FeedbackPlayer? player) => player?.IsPlaying ?? false;
}
