using Brellin.Levels.Kit;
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
    public List<FeedbackPlayer?> stageFadeInFeedbacks = [];
    public List<FeedbackPlayer?> stageFadeOutFeedbacks = [];

    public List<List<SpriteRenderer>> stageItems = [];
    public bool _solved;
    public bool _onErrorRegistered;
    public RoutineHandle? _flashingRoutine;

    private RoomBinding? _room;
    private Dictionary<string, Action<FieldChange>>? _counters;
    private Room<NetworkGameState>? _messagesRoom;
    private readonly List<IDisposable> _messageHandlers = [];
    private (int, int, int) _flashing = (-1, -1, -1);

    /// <summary>Whether the solved routine is running or has run.</summary>
    public bool IsSolving { get; private set; }

    /// <summary>A press refused by the server, with the key of what to tell this player.</summary>
    public event Action<string>? Refused;

    // Presses sent from here and not judged yet: the server judges every key press, in order,
    // so the next judgement (a success or an error) answers the oldest of them.
    private int _unjudgedPresses;

    public void ButtonPressed(string button)
    {
        if (!NetworkManager.IsInRoom)
        {
            return;
        }

        _unjudgedPresses++;

        BackgroundTask.Run(() => NetworkCommands.MobileButtonPressedLevel1Command(button), "Failed sending a phone key");
    }

    public void ForceMobileSolved()
    {
        if (NetworkManager.IsInRoom)
        {
            BackgroundTask.Run(NetworkCommands.ForceMobileSolvedLevel1Command, "Failed sending the phone's force solve");
        }
    }

    protected override void OnCreate() => stageItems = [stage1Items, stage2Items, stage3Items];

    protected override void OnEnable()
    {
        _room ??= new RoomBinding(this, Attach, StopFlashingSolution);
        _room.Enable();
    }

    protected override void OnDisable() => _room?.Disable();

    private void Attach(NetworkGameState state)
    {
        _room!.OnFields(state.level1.mobile, Counters, () => UpdateState(false));
        RegisterMessageHandlers();
        UpdateState(true);
        StartFlashingSolution(0);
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
            _messagesRoom = room;
            _onErrorRegistered = true;
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or ObjectDisposedException)
        {
            Logger.Exception(RegisterErrorLog + e.Message, e, ExceptionSeverity.Warn);
        }
    }

    private NetworkMobile? Mobile => RoomBinding.State?.level1.mobile;

    /// <summary>One patch of the phone's record: the counters play their presentations, then the screen redraws.</summary>
    public void OnDataChange(IReadOnlyList<FieldChange> changes) => RoomBinding.Dispatch(changes, Counters, () => UpdateState(false));

    private Dictionary<string, Action<FieldChange>> Counters => _counters ??= new(StringComparer.Ordinal)
    {
        [nameof(NetworkMobile.errorId)] = _ => OnError(),
        [nameof(NetworkMobile.successId)] = _ => OnCorrect(),
    };

    public void OnError()
    {
        if (!IsActiveAndEnabled)
        {
            Logger.Log(SkippingErrorLog);
            return;
        }

        onErrorFeedback.PlayIfSet();
        StopFlashingSolution();
        Refused?.Invoke(PhoneRoleLabel.RefusalKey(TakeJudgedPress(), IsChallenged, Mobile?.stage ?? 0));
    }

    /// <summary>Whether the judgement just in answers a press from this device.</summary>
    private bool TakeJudgedPress()
    {
        if (_unjudgedPresses == 0)
        {
            return false;
        }

        _unjudgedPresses--;
        return true;
    }

    public void OnCorrect()
    {
        TakeJudgedPress();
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

        if (stage >= MobileSlice.Stages)
        {
            // Nothing is left to flash on hidden cells.
            StopFlashingSolution();
            if (mobile.solved && !_solved && !IsSolving && IsActiveAndEnabled)
            {
                IsSolving = true;
                StartRoutine(MobileSolved(skipAnimation));
            }

            return;
        }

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
        var symbol = SymbolNumber(value);
        return stage switch
        {
            0 => symbol > 0 ? Pick(symbol, S1H1Hint, S1H2Hint, S1H3Hint, S1H4Hint) : value == MobileSlice.Open ? S1BWOpen : S1H1Hint,
            1 => symbol > 0 ? Pick(symbol, S2H1Hint, S2H2Hint, S2H3Hint, S2H4Hint)
                : value == MobileSlice.Open ? S2BWOpen : value == MobileSlice.Closed ? S2BWClosed : S1H1Hint,
            2 => symbol > 0 ? Pick(symbol, S3H1Hint, S3H2Hint, S3H3Hint, S3H4Hint) : value == MobileSlice.Open ? S3BWOpen : S3BWClosed,
            _ => S1H1Hint,
        };
    }

    /// <summary>1 to 4 for a symbol's cell code, 0 for any other code.</summary>
    private static int SymbolNumber(string? code)
    {
        for (var n = 1; n <= MobileSlice.Symbols; n++)
        {
            if (code == MobileSlice.Symbol(n))
            {
                return n;
            }
        }

        return 0;
    }

    private static Sprite? Pick(int symbol, params Sprite?[] sprites) => sprites[symbol - 1];

    private ArraySchema<string> Grid(NetworkMobile mobile) => controlledBy == Detective.VavAzu ? mobile.grid1 : mobile.grid2;

    public bool IsChallenged => Mobile?.challengedPlayer == DetectiveCode.Of((int)controlledBy);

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
        int first = grid.IndexOf(MobileSlice.SequenceStep(1)), second = grid.IndexOf(MobileSlice.SequenceStep(2)), third = grid.IndexOf(MobileSlice.SequenceStep(3));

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

        _flashing = (first, second, third);
        _flashingRoutine = StartRoutine(Flash(first, second, third, routineDelay));
    }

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
        if (index >= 0 && index < stage3Items.Count)
        {
            stage3Items[index].Sprite = sprite;
        }
    }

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
