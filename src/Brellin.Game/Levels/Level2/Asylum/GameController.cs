using System.Collections;
using Brellin.Engine.Core;
using Brellin.Engine.Feedback;
using Brellin.Engine.Routines;
using Brellin.Input;
using Brellin.Levels.Kit;
using Brellin.Network;
using Brellin.Rooms;
using Brellin.State;

namespace Brellin.Level2.Asylum;

#pragma warning disable IDE1006 // Field names follow the scene's own naming.

/// <summary>
/// The handheld machine's own front end on this device: power, title screen, the start, the
/// board-cleared and final presentations; while playing, presses go to the server as moves.
/// </summary>
public sealed class GameController : Component
{
    public const int FinalBoard = 6;

    public FeedbackPlayer? onPowerOnFeedback;
    public FeedbackPlayer? onPowerOffFeedback;
    public FeedbackPlayer? onStartGameFeedback;
    public FeedbackPlayer? onLevelClearedFeedback;
    public FeedbackPlayer? onFinalAnimationFeedback;

    /// <summary>Played when the server answers that a move or reset of this player did not count.</summary>
    public FeedbackPlayer? onRefusedFeedback;

    /// <summary>The machine's close-up: the arrow keys play only while it is open.</summary>
    public ZoomHandler? closeUp;

    public bool _power;
    public bool _powerCycle;
    public bool _isInMainMenu;
    public bool _isInTheGame;
    public int _currentLevel = 1;

    private RoomBinding? _room;
    private NetworkAsylum? _asylum;
    private RoutineHandle? _levelRoutine;

    /// <summary>Raised when the final presentation starts: the last board is behind the players.</summary>
    public event Action? FinalReached;

    public bool IsFinal => _currentLevel >= FinalBoard;

    protected override void OnStart()
    {
        // Out from under the close-up, so that closing it does not stop a running presentation.
        Transform.SetParent(null, keepWorld: true);
    }

    protected override void OnEnable()
    {
        _room ??= new RoomBinding(this, state =>
        {
            _asylum = state.level2.asylum;
            _room!.OnChange(_asylum, OnChange);
            OnLevelChanged();
        }, () => _asylum = null);
        _room.Enable();
        NetworkManager.OnRoomError += OnRoomError;
    }

    protected override void OnDisable()
    {
        NetworkManager.OnRoomError -= OnRoomError;
        _room?.Disable();
    }

    /// <summary>A refused move (a wall, the partner, a stuck box) is shown, so the player knows the press arrived.</summary>
    public void OnRoomError(int code, string message)
    {
        if (message.StartsWith(AsylumSlice.Move.Type, StringComparison.Ordinal) || message.StartsWith(AsylumSlice.Reset.Type, StringComparison.Ordinal))
        {
            onRefusedFeedback.PlayIfSet();
        }
    }

    public void OnChange(IReadOnlyList<FieldChange> changes)
    {
        foreach (var change in changes)
        {
            if (change.Field == nameof(NetworkAsylum.level))
            {
                OnLevelChanged();
            }
        }
    }

    public void OnLevelChanged()
    {
        if (_asylum is null || _asylum.level == _currentLevel)
        {
            return;
        }

        _currentLevel = _asylum.level;

        // A board that changes again mid-presentation (a quick partner, a rejoin) plays the newest.
        if (_levelRoutine is not null)
        {
            StopRoutine(_levelRoutine);
            onLevelClearedFeedback?.Stop();
        }

        _levelRoutine = StartRoutine(LevelCleared());
    }

    public void MoveDetective(int dir) => MoveDetective((AsylumMovementDirection)dir);

    public void MoveDetective(AsylumMovementDirection dir)
    {
        if (!_isInTheGame)
        {
            AnyKeyWasPressed();
            return;
        }

        BackgroundTask.Run(() => NetworkCommands.MoveAsylumDetectiveLevel2Command(dir), "Failed sending a grid game move");
    }

    public void ResetLevel()
    {
        if (!_isInTheGame)
        {
            AnyKeyWasPressed();
            return;
        }

        BackgroundTask.Run(NetworkCommands.ResetAsylumLevel2Command, "Failed sending a grid game reset");
    }

    public void TogglePower()
    {
        if (_powerCycle)
        {
            return;
        }

        _powerCycle = true;
        if (!_power)
        {
            StartRoutine(PowerOn());
            return;
        }

        _isInMainMenu = false;
        _isInTheGame = false;
        StartRoutine(PowerOff());
    }

    public void AnyKeyWasPressed()
    {
        if (_isInMainMenu && !_isInTheGame)
        {
            StartRoutine(StartGame());
        }
    }

    public void InputUp(CallbackContext context) => OnDirection(context, AsylumMovementDirection.Up);

    public void InputRight(CallbackContext context) => OnDirection(context, AsylumMovementDirection.Right);

    public void InputDown(CallbackContext context) => OnDirection(context, AsylumMovementDirection.Down);

    public void InputLeft(CallbackContext context) => OnDirection(context, AsylumMovementDirection.Left);

    private void OnDirection(CallbackContext context, AsylumMovementDirection dir)
    {
        // The keys reach the machine only while it is in the players' hands.
        if (context.started && (closeUp is null || closeUp.IsShown))
        {
            MoveDetective(dir);
        }
    }

    private IEnumerator PowerOn()
    {
        Achievements.UnlockAchievement(AchievementKey.PEGASUS);
        yield return Play(onPowerOnFeedback);
        _isInMainMenu = true;
        _power = true;
        _powerCycle = false;
    }

    private IEnumerator PowerOff()
    {
        yield return Play(onPowerOffFeedback);
        _power = false;
        _powerCycle = false;
    }

    private IEnumerator StartGame()
    {
        _powerCycle = true;
        _isInMainMenu = false;
        yield return Play(onStartGameFeedback);
        _isInTheGame = true;
        _powerCycle = false;
    }

    private IEnumerator LevelCleared()
    {
        _isInTheGame = false;
        if (_currentLevel >= FinalBoard)
        {
            // The final screen stays; the power switch is dead from now on.
            _powerCycle = true;
            _isInMainMenu = false;
            FinalReached?.Invoke();
            yield return Play(onFinalAnimationFeedback);
            yield break;
        }

        // A power press during the presentation would leave the machine off but playing.
        _powerCycle = true;
        yield return Play(onLevelClearedFeedback);
        _power = true;
        _isInMainMenu = false;
        _isInTheGame = true;
        _powerCycle = false;
        _levelRoutine = null;
    }

    private static IEnumerator? Play(FeedbackPlayer? feedback) => feedback?.PlayAndWait();
}
