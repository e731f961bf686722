/*
 * Keeps one phone screen in step with the room's phone record. OnEnable subscribes to connects,
 * OnConnect binds the record and draws it without fades, and from then on OnDataChange turns each
 * patch into feedbacks followed by one UpdateState. UpdateState redraws the current stage through
 * getHintSprite, and from stage 3 on it hands over to MobileSolved. Key presses only go out to the
 * server, so the screen changes when the record does. The flash handle and the cell triple in
 * _flashing are shared state that must change together, through StartFlashingSolution and
 * StopFlashingSolution.
 */
using System.Collections;
using Brellin.Engine.Assets;
using Brellin.Engine.Core;
using Brellin.Engine.Routines;
using Brellin.Engine.Feedback;
using Brellin.Engine.Rendering;
using Brellin.Network;
using Brellin.Rooms;
using Brellin.State;

namespace Brellin.Level1.Mobile;

#pragma warning disable IDE1006, CA1707 // Field and sprite names follow the scene's own naming.

/// <summary>
/// One detective's screen of the hanging phone: draws the current stage's cells from that
/// detective's grid, flashes the sequence on the challenged phone, plays the error, correct and
/// solved presentations when the server's counters change, and sends the key presses.
/// </summary>
public sealed class MobileController : Component
{
    public const string SkippingErrorLog = "skupping error feedback";
    public const string RegisterErrorLog = "Error registering error handler: ";

    // Config
    public Detective controlledBy;
    public ZoomHandler? zoomHandler;

    // References
    public List<GameObject?> stageWrappers = [];
    /// <summary>
    /// List order matters in the three item lists: the cell at index i shows entry i of this
    /// detective's grid.
    /// </summary>
    public List<SpriteRenderer> stage1Items = [];
    public List<SpriteRenderer> stage2Items = [];
    public List<SpriteRenderer> stage3Items = [];
    public Sprite? S1BWOpen, S1H1Hint, S1H2Hint, S1H3Hint, S1H4Hint;
    public Sprite? S2BWOpen, S2BWClosed, S2H1Hint, S2H2Hint, S2H3Hint, S2H4Hint;
    public Sprite? S3BWClosed, S3BWOpen, S3H1Hint, S3H2Hint, S3H3Hint, S3H4Hint;
    public SpriteRenderer? completeSprite;

    // Feedbacks
    public FeedbackPlayer? onErrorFeedback;
    public FeedbackPlayer? onCorrectFeedback;
    public FeedbackPlayer? onCompleteFeedback;
    /// <summary>
    /// Both fade lists are indexed by stage; a missing or null entry just plays nothing.
    /// </summary>
    public List<FeedbackPlayer?> stageFadeInFeedbacks = [];
    public List<FeedbackPlayer?> stageFadeOutFeedbacks = [];

    /// <summary>
    /// Indexed by stage, 0 to 2, once OnCreate has filled it.
    /// </summary>
    public List<List<SpriteRenderer>> stageItems = [];
    /// <summary>
    /// Set by MobileSolved near its end; together with IsSolving it keeps the solved presentation
    /// from starting twice.
    /// </summary>
    public bool _solved;
    public bool _onErrorRegistered;
    public RoutineHandle? _flashingRoutine;

    /// <summary>
    /// The record whose OnChange is subscribed, kept so that Unbind detaches from that same object
    /// even after the room's state has been replaced.
    /// </summary>
    private NetworkMobile? _bound;
    private Room<NetworkGameState>? _messagesRoom;
    private readonly List<IDisposable> _messageHandlers = [];
    private bool _subscribed;
    /// <summary>
    /// Grid indexes the running flash was started with; -1 stands for a cell that was not found, or
    /// for no flash.
    /// </summary>
    private (int, int, int) _flashing = (-1, -1, -1);

    /// <summary>Whether the solved routine is running or has run.</summary>
    public bool IsSolving { get; private set; }

    public void ButtonPressed(string button)
    {
        if (!NetworkManager.IsInRoom)
        {
            return;
        }

        BackgroundTask.Run(() => NetworkCommands.MobileButtonPressedLevel1Command(button), "Failed sending a phone key");
    }

    public void ForceMobileSolved()
    {
        if (NetworkManager.IsInRoom)
        {
            BackgroundTask.Run(NetworkCommands.ForceMobileSolvedLevel1Command, "Failed sending the phone's force solve");
        }
    }

    /// <summary>
    /// The stage lists are shared by reference: cells added to them later are seen here, but
    /// assigning a new list to one of the fields is not.
    /// </summary>
    protected override void OnCreate() => stageItems = [stage1Items, stage2Items, stage3Items];

    protected override void OnEnable()
    {
        // A room joined before this component was enabled raises no further connect event, so bind
        // straight away.
        if (Level1Room.IsInRoom)
        {
            OnConnect();
        }

        NetworkManager.OnConnect += OnConnect;
        NetworkManager.OnDisconnect += OnDisconnect;
        _subscribed = true;
    }

    protected override void OnDisable()
    {
        if (_subscribed)
        {
            NetworkManager.OnConnect -= OnConnect;
            NetworkManager.OnDisconnect -= OnDisconnect;
            _subscribed = false;
        }

        // Also releases the record and the flash, so a disabled phone no longer reacts to patches.
        OnDisconnect();
    }

    public void OnConnect()
    {
        if (Level1Room.State is not { } state)
        {
            return;
        }

        // A connect after a reconnection must not leave the old record's handler behind.
        Unbind();
        _bound = state.level1.mobile;
        _bound.OnChange += OnDataChange;
        RegisterMessageHandlers();
        // Draw the joined state as it stands, since fades belong to changes seen live.
        UpdateState(true);
        // At stage 2 with currentPress 0, UpdateState has already started this flash with its 0.4
        // s delay, and this call finds the same cells and returns. With currentPress 1 or 2
        // UpdateState leaves early, so the flash starts here, without delay.
        StartFlashingSolution(0);
    }

    public void OnDisconnect()
    {
        Unbind();
        StopFlashingSolution();
    }

    private void Unbind()
    {
        if (_bound is not null)
        {
            _bound.OnChange -= OnDataChange;
            _bound = null;
        }
    }

    // The server never sends these; handlers keep the room client from warning if one ever does.
    // They belong to one room: a reconnected room gets its own.
    private void RegisterMessageHandlers()
    {
        var room = NetworkManager.IsInRoom ? NetworkManager.Room : null;
        if (room is null || ReferenceEquals(room, _messagesRoom) || Mobile is not { solved: false })
        {
            return;
        }

        try
        {
            foreach (var handler in _messageHandlers)
            {
                handler.Dispose();
            }

            _messageHandlers.Clear();
            _messageHandlers.Add(room.OnMessage(MobileSlice.ErrorNotice, _ => { }));
            _messageHandlers.Add(room.OnMessage(MobileSlice.CorrectNotice, _ => { }));
            // Recorded only after both registrations succeed; if one throws, the next connect to
            // this room tries again and first disposes whatever was added.
            _messagesRoom = room;
            _onErrorRegistered = true;
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or ObjectDisposedException)
        {
            Logger.Exception(RegisterErrorLog + e.Message, e, ExceptionSeverity.Warn);
        }
    }

    /// <summary>
    /// Falls back to the room's current state while nothing is bound, and is null when there is
    /// neither.
    /// </summary>
    private NetworkMobile? Mobile => _bound ?? Level1Room.State?.level1.mobile;

    public void OnDataChange(IReadOnlyList<FieldChange> changes)
    {
        ArgumentNullException.ThrowIfNull(changes);
        foreach (var change in changes)
        {
            if (change.Field == "errorId")
            {
                OnError();
            }
            else if (change.Field == "successId")
            {
                OnCorrect();
            }
        }

        // Must follow the counters: OnError stops the flash, and this redraw starts it again when
        // stage 2 is back at currentPress 0. In the reverse order the error would end the flash
        // just started.
        UpdateState(false);
    }

    public void OnError()
    {
        if (!IsActiveAndEnabled)
        {
            Logger.Log(SkippingErrorLog);
            return;
        }

        onErrorFeedback.PlayIfSet();
        StopFlashingSolution();
    }

    public void OnCorrect()
    {
        if (IsActiveAndEnabled)
        {
            onCorrectFeedback.PlayIfSet();
        }
    }

    public void UpdateState(bool skipAnimation)
    {
        if (Mobile is not { } mobile)
        {
            return;
        }

        var stage = mobile.stage;
        for (var s = 0; s < stageWrappers.Count; s++)
        {
            stageWrappers[s]?.SetActive(s == stage);
        }

        if (stage >= 3)
        {
            // Nothing is left to flash on hidden cells.
            StopFlashingSolution();
            // An inactive phone leaves both flags unset, so a later update can still run the
            // presentation.
            if (mobile.solved && !_solved && !IsSolving && IsActiveAndEnabled)
            {
                IsSolving = true;
                StartRoutine(MobileSolved(skipAnimation));
            }

            return;
        }

        // While a sequence is partly entered the cells stay as they are, without a redraw or a
        // fade. The wrappers above have already been switched.
        if (stage == 2 && mobile.currentPress is 1 or 2)
        {
            return;
        }

        if (stage < stageItems.Count)
        {
            var cells = stageItems[stage];
            if (!skipAnimation)
            {
                stageFadeOutFeedbacks.ElementAtOrDefault(stage).PlayIfSet();
            }

            for (var i = 0; i < cells.Count; i++)
            {
                cells[i].Sprite = getHintSprite(i);
            }

            // One fade for the whole screen: a fade per cell would restart it once per cell.
            if (!skipAnimation)
            {
                stageFadeInFeedbacks.ElementAtOrDefault(stage).PlayIfSet();
            }
        }

        if (stage == 2 && mobile.currentPress == 0)
        {
            StartFlashingSolution(0.4f);
        }
    }

    /// <summary>The sprite cell <paramref name="i"/> of this phone shows in the current stage.</summary>
    public Sprite? getHintSprite(int i)
    {
        var mobile = Mobile;
        var stage = mobile?.stage ?? 0;
        var grid = mobile is null ? null : Grid(mobile);

        // A grid shorter than the screen shows the fallback picture rather than failing.
        var value = grid is not null && i >= 0 && i < grid.Count ? grid[i] : null;
        // The same code gives a different sprite per stage: "o" is S1BWOpen at stage 0 and
        // S3BWOpen at stage 2. The sequence codes "o1" to "o3" fall to the stage 2 default and
        // look closed, so only Flash reveals them.
        return stage switch
        {
            0 => value switch
            {
                "1" => S1H1Hint,
                "2" => S1H2Hint,
                "3" => S1H3Hint,
                "4" => S1H4Hint,
                "o" => S1BWOpen,
                _ => S1H1Hint,
            },
            1 => value switch
            {
                "1" => S2H1Hint,
                "2" => S2H2Hint,
                "3" => S2H3Hint,
                "4" => S2H4Hint,
                "o" => S2BWOpen,
                "c" => S2BWClosed,
                _ => S1H1Hint,
            },
            2 => value switch
            {
                "1" => S3H1Hint,
                "2" => S3H2Hint,
                "3" => S3H3Hint,
                "4" => S3H4Hint,
                "o" => S3BWOpen,
                _ => S3BWClosed,
            },
            _ => S1H1Hint,
        };
    }

    private ArraySchema<string> Grid(NetworkMobile mobile) => controlledBy == Detective.VavAzu ? mobile.grid1 : mobile.grid2;

    /// <summary>
    /// VavAzu answers to 1 and any other detective to 2; without a record the comparison with null
    /// is false.
    /// </summary>
    public bool IsChallenged => Mobile?.challengedPlayer == (controlledBy == Detective.VavAzu ? 1 : 2);

    public void StartFlashingSolution(float routineDelay)
    {
        if (Mobile is not { } mobile)
        {
            return;
        }

        if (!IsChallenged)
        {
            StopFlashingSolution();
            return;
        }

        if (mobile.stage != 2)
        {
            return;
        }

        var grid = Grid(mobile);
        // -1 marks a step missing from the grid. If a code occurs twice, the later cell wins.
        int first = -1, second = -1, third = -1;
        for (var k = 0; k < grid.Count; k++)
        {
            switch (grid[k])
            {
                case "o1":
                    first = k;
                    break;
                case "o2":
                    second = k;
                    break;
                case "o3":
                    third = k;
                    break;
            }
        }

        // A running routine keeps going only while it flashes the same cells.
        if (_flashingRoutine is not null)
        {
            if (_flashing == (first, second, third))
            {
                return;
            }

            StopFlashingSolution();
        }

        if (!IsActiveAndEnabled)
        {
            return;
        }

        // Stored beside the handle so that the next call can tell whether the flash is still
        // current. For example, a redraw with the same three cells leaves the rhythm undisturbed.
        _flashing = (first, second, third);
        _flashingRoutine = StartRoutine(Flash(first, second, third, routineDelay));
    }

    /// <summary>
    /// Does nothing harmful when no flash is running. Sprites are not reset here: a cell that was
    /// open stays open until the next redraw or flash step.
    /// </summary>
    public void StopFlashingSolution()
    {
        if (_flashingRoutine is { } routine)
        {
            StopRoutine(routine);
            _flashingRoutine = null;
        }

        _flashing = (-1, -1, -1);
    }

    public bool IsFlashing => _flashingRoutine is not null;

    /// <summary>
    /// One round lasts four seconds: each of the three cells is open for one second in turn, then
    /// all are closed for one second to mark the start of the next round. With a delay of 0.4 the
    /// first cell opens at 0.4 s, the second at 1.4 s and the third at 2.4 s. The loop has no exit
    /// of its own and runs until the routine is stopped.
    /// </summary>
    private IEnumerator Flash(int first, int second, int third, float delay)
    {
        yield return new WaitSeconds(delay);
        while (true)
        {
            SetCell(first, S3BWOpen);
            yield return new WaitSeconds(1f);
            SetCell(first, S3BWClosed);
            SetCell(second, S3BWOpen);
            yield return new WaitSeconds(1f);
            SetCell(second, S3BWClosed);
            SetCell(third, S3BWOpen);
            yield return new WaitSeconds(1f);
            SetCell(third, S3BWClosed);
            yield return new WaitSeconds(1f);
        }
    }

    // A missing sequence cell is skipped, not an error.
    private void SetCell(int index, Sprite? sprite)
    {
        // Index -1 from the grid search ends up here, and its second passes with no cell open,
        // which keeps the timing of the others.
        if (index >= 0 && index < stage3Items.Count)
        {
            stage3Items[index].Sprite = sprite;
        }
    }

    /// <summary>
    /// With skipZoomClose the finished picture appears at once and the close-up stays as it is.
    /// Otherwise the feedback gets 1.5 seconds before the close-up is hidden.
    /// </summary>
    public IEnumerator MobileSolved(bool skipZoomClose)
    {
        if (skipZoomClose)
        {
            if (completeSprite is not null)
            {
                completeSprite.Color = completeSprite.Color.WithAlpha(1f);
            }

            _solved = true;
            yield break;
        }

        onCompleteFeedback.PlayIfSet();
        yield return new WaitSeconds(1.5f);

        // Closing the close-up may deactivate this phone and end the routine.
        _solved = true;
        zoomHandler?.Hide();
    }
}
