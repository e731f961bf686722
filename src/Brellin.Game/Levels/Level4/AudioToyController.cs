/*
 * Turns shared room state into lamps and sounds for the animal toy. A press only sends a command;
 * nothing sounds or lights until the resulting change arrives from the room, which keeps both
 * players' devices in step. Attaching subscribes to the toy's record and its sequence and then
 * draws the present state, so a player who joins late sees the right lamps. Lamps are recomputed
 * from the whole state each time, while sounds are played per changed field.
 */
using Brellin.Engine.Core;
using Brellin.Engine.Feedback;
using Brellin.Levels.Kit;
using Brellin.Network;
using Brellin.Rooms;
using Brellin.State;

namespace Brellin.Level4.AudioToy;

#pragma warning disable IDE1006, CA1051 // Editor-set fields keep their scene names.

/// <summary>
/// The animal toy. Presses go to the server; what sounds, and the lamps, follow the shared record
/// on both devices: every new `lastPressedButton` plays its animal once, every new `errorId` buzzes,
/// `solved` plays the success once.
/// </summary>
public sealed class AudioToyController : RoomBound
{
    public const string ExceededLightsLog = "Exceeded the number of available lights";

    public int totalLights = 6;
    public GameObject? lightsParent;
    public FeedbackPlayer? playCatFeedback, playRoosterFeedback, playHorseFeedback, playSheepFeedback;
    public FeedbackPlayer? playSequenceFeedback, errorFeedback, successFeedback;
    /// <summary>
    /// Shared by attaching and by later changes, so that whichever sees the solved state first
    /// plays the success. Detaching leaves it set, so attaching again does not replay it.
    /// </summary>
    public bool successFeedbackPlayed;

    /// <summary>Counts cat sounds in a row for its achievement; another animal breaks the row.</summary>
    public CatCounter? catCounter;

    /// <summary>
    /// Set while attached to a room, otherwise null.
    /// </summary>
    private NetworkAudioToy? _bound;

    public void ButtonPressed(string button)
    {
        // Outside a room the press is dropped without a sound.
        if (NetworkManager.IsInRoom)
        {
            BackgroundTask.Run(() => NetworkCommands.AudioToyButtonLevel4Command(button), "Failed sending an audio toy key");
        }
    }

    public void PlaySequence() => playSequenceFeedback.PlayIfSet();

    protected override void Attach(NetworkGameState state)
    {
        _bound = state.level4.audioToy;
        Room.OnChange(_bound, OnDataChange);
        Room.OnChange(_bound.sequence, OnSequenceChange);
        Room.OnAdd(_bound.sequence, OnSequenceChange);
        Room.OnRemove(_bound.sequence, OnSequenceChange);
        UpdateState();
        // A puzzle solved before this device attached may bring no further change to react to, so
        // the success is checked here as well.
        if (_bound.solved && !successFeedbackPlayed)
        {
            PlaySuccess();
        }
    }

    protected override void Detached() => _bound = null;

    public void UpdateState()
    {
        // Falls back to the room's current state, so the lamps can be refreshed by a call made
        // before attaching.
        var toy = _bound ?? RoomBinding.State?.level4.audioToy;
        if (toy is null || lightsParent is null)
        {
            return;
        }

        // A solved toy lights every lamp whatever the sequence holds. Otherwise the count decides:
        // two entries light lamps 0 and 1 and turn off the rest.
        var lit = toy.solved ? int.MaxValue : toy.sequence.Count;
        var lamps = lightsParent.Transform.Children;
        for (var i = 0; i < totalLights; i++)
        {
            // When the scene has fewer lamps than totalLights, each missing one is logged and
            // skipped instead of indexing past the end.
            if (i >= lamps.Count)
            {
                Logger.Warn(ExceededLightsLog, new { i });
                continue;
            }

            lamps[i].GameObject.SetActive(i < lit);
        }
    }

    public void OnDataChange(IReadOnlyList<FieldChange> changes)
    {
        ArgumentNullException.ThrowIfNull(changes);
        // Lamps are updated once, before any sound, because one batch may carry several fields.
        UpdateState();
        foreach (var change in changes)
        {
            switch (change.Field)
            {
                case "errorId":
                    errorFeedback.PlayIfSet();
                    break;
                // Only a change to true counts, so a reset to false falls through silently.
                case "solved" when change.Value is true && !successFeedbackPlayed:
                    PlaySuccess();
                    break;
                case "lastPressedButton":
                    PlaySound(GetAnimalNameFromLastPressedButton(change.Value as string));
                    break;
            }
        }
    }

    /// <summary>
    /// The key and value serve the log only; the lamps are recounted from the full sequence.
    /// </summary>
    private void OnSequenceChange(int key, string value)
    {
        Logger.Info("Sequence changed", new { key, value });
        UpdateState();
    }

    private void PlaySuccess()
    {
        successFeedbackPlayed = true;
        successFeedback.PlayIfSet();
    }

    public static string? GetAnimalNameFromLastPressedButton(string? lastPressedButton) => AudioToySlice.AnimalOf(lastPressedButton);

    public void PlaySound(string? animal)
    {
        var feedback = animal switch
        {
            AudioToySlice.Cat => playCatFeedback,
            AudioToySlice.Horse => playHorseFeedback,
            AudioToySlice.Sheep => playSheepFeedback,
            AudioToySlice.Rooster => playRoosterFeedback,
            _ => null,
        };
        // A null feedback has two causes. An unknown animal stops here and leaves the cat count
        // alone, while a known animal with no feedback set goes on, so the count stays right even
        // without a sound.
        if (feedback is null && animal is not (AudioToySlice.Cat or AudioToySlice.Horse or AudioToySlice.Sheep or AudioToySlice.Rooster))
        {
            return;
        }

        feedback.PlayIfSet();
        if (animal == AudioToySlice.Cat)
        {
            catCounter?.IncrementCatSoundCount();
        }
        else
        {
            catCounter?.ResetCatCounter();
        }
    }
}
