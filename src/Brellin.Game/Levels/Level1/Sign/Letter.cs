/*
 * Keeps one sign tile in step with the shared room state. Attach subscribes to the phone, the sign
 * and this letter's record; their changes lead to UpdateState, which picks a slot and either snaps
 * the tile there or starts MoveLetterToPosition. Until the phone is solved the tile is held in its
 * home slot. Once the sign is solved, HandleDrop also runs, and only its first call has an effect.
 * The steps share previousPosition (last target), _moving (the current slide) and _dropStarted, so
 * a new slide has to stop the old one first.
 */
using System.Collections;
using System.Numerics;
using Brellin.Engine.Assets;
using Brellin.Engine.Core;
using Brellin.Engine.Feedback;
using Brellin.Engine.Rendering;
using Brellin.Engine.Routines;
using Brellin.Levels.Kit;
using Brellin.Rooms;
using Brellin.State;

namespace Brellin.Level1.Welcome;

#pragma warning disable IDE1006

/// <summary>
/// One letter of the welcome sign in one view: stands lit in its home slot while the phone is
/// dead, then slides to the slot the room state gives it, lit when it is in a right slot, and
/// drops off the sign after solving where this view says so.
/// </summary>
public sealed class Letter : Component
{
    /// <summary>
    /// Serves both as the index into the room's letters and as the number of the home slot.
    /// </summary>
    public int letterNumber;
    /// <summary>
    /// Parent whose children are the slots, in order: child index equals slot number.
    /// </summary>
    public GameObject? finalPositions;
    /// <summary>
    /// Seconds a tile waits before a jump of two or more slots that is not a swap.
    /// </summary>
    public float swapDelay = 0.7f;
    public bool droppedForRiru;
    public bool droppedForVavAzu;
    /// <summary>
    /// The two background flags restrict the tile to one detective's view and choose its sorting
    /// order and scale; with neither set it updates in both views.
    /// </summary>
    public bool isRiruBackgroundLetter;
    public bool isVavAzuBackgroundLetter;
    public GameObject?[] objectsToEnableAfterDrop = [];
    public bool playSounds;

    // Feedbacks
    public FeedbackPlayer? swapSoundFeedback;
    public FeedbackPlayer? moveSoundFeedback;
    public FeedbackPlayer? scrambleSoundFeedback;
    public FeedbackPlayer? swapFeedback;
    public FeedbackPlayer? moveFeedback;
    public FeedbackPlayer? dropFeedback;

    // Sprites
    public Sprite? litSpriteRiru;
    public Sprite? unlitSpriteRiru;
    public Sprite? litSpriteVavAzu;
    public Sprite? unlitSpriteVavAzu;

    public SpriteRenderer? spriteRenderer;
    /// <summary>
    /// Stays -1 until a placement is made with the phone solved; home placement does not touch it.
    /// </summary>
    public int previousPosition = -1;
    public bool dropped;
    public readonly float animationDurationWhenScrambling = 3f;
    public readonly float animationDelayWhenScrambling = 1f;

    private RoomBinding? _room;
    private bool _dropStarted;
    private RoutineHandle? _moving;

    /// <summary>True while a slide to a slot runs (including its delay).</summary>
    public bool IsMoving => _moving is not null;

    protected override void OnCreate() => spriteRenderer = GameObject.GetComponent<SpriteRenderer>();

    protected override void OnEnable()
    {
        // The binding is built once and reused each time the component is enabled again.
        _room ??= new RoomBinding(this, Attach);
        _room.Enable();
    }

    protected override void OnDisable()
    {
        _room?.Disable();
        // Forgets the slide, so IsMoving reads false after a disable and the next placement has no
        // old handle to stop.
        _moving = null;
    }

    private void Attach(NetworkGameState state)
    {
        var welcome = state.level1.welcome;
        _room!.OnChange(state.level1.mobile, MobileStateChange);
        _room.OnChange(welcome, StateChange);
        if (letterNumber >= 0 && letterNumber < welcome.letters.Count)
        {
            _room.OnChange(welcome.letters[letterNumber], LetterChange);
        }

        // On an already solved sign this first call marks the drop as done and uncovers the clues,
        // and the next one hides the tile, so a late joiner sees the end result without the fall.
        UpdateState(true, false);
        CheckIfMobilePuzzleIsSolved(true);

        // Slot objects laid out by their parents settle after one frame; place once more then.
        StartRoutine(UpdateNextFrame());
    }

    private IEnumerator UpdateNextFrame()
    {
        yield return null;

        // A slide started since (the phone solved in between) must not be cut short.
        if (!IsMoving)
        {
            UpdateState(true, false);
        }
    }

    /// <summary>
    /// The change list is not read: UpdateState takes the whole record afresh, so it does not
    /// matter which field changed.
    /// </summary>
    public void LetterChange(IReadOnlyList<FieldChange> changes) => UpdateState(false, false);

    public void StateChange(IReadOnlyList<FieldChange> changes) => UpdateState(false, false);

    public void MobileStateChange(IReadOnlyList<FieldChange> changes)
    {
        ArgumentNullException.ThrowIfNull(changes);
        if (IsDestroyRequested)
        {
            return;
        }

        foreach (var change in changes)
        {
            // Only solved turning true starts the scramble, and only on an active component, since
            // the slide runs as a routine.
            if (change.Field == nameof(NetworkMobile.solved) && change.Value is true && IsActiveAndEnabled)
            {
                UpdateState(false, true);
            }
        }
    }

    /// <summary>
    /// Null while there is no room state or when letterNumber lies outside the list; callers then
    /// leave the tile alone or treat it as unlit.
    /// </summary>
    private NetworkLetter? Record =>
        RoomBinding.State?.level1.welcome.letters is { } letters && letterNumber >= 0 && letterNumber < letters.Count ? letters[letterNumber] : null;

    /// <summary>
    /// Counts as VavAzu until a local player exists.
    /// </summary>
    private static Detective LocalDetective => Player.localPlayer?.detective ?? Detective.VavAzu;

    private bool IsOtherDetectivesBackground =>
        (LocalDetective == Detective.VavAzu && isRiruBackgroundLetter) || (LocalDetective == Detective.Riru && isVavAzuBackgroundLetter);

    private bool DropsHere => LocalDetective == Detective.Riru ? droppedForRiru : droppedForVavAzu;

    public void UpdateState(bool skipAnimation, bool scrambling)
    {
        if (IsOtherDetectivesBackground || IsDestroyRequested || Record is not { } record)
        {
            return;
        }

        // Positions outside the sign are the server's fault; the letter stays where it is.
        var target = record.position;
        // Without a slot parent SlotCount is 0, so even position 0 stops here.
        if (target >= SlotCount)
        {
            return;
        }

        if (!Level1Room.MobileSolved)
        {
            MoveLetterToPositionWithoutAnimation(letterNumber, true);
            return;
        }

        var solved = Level1Room.WelcomeSolved;
        if (solved)
        {
            // The drop waits 3 seconds, which covers the last slide started below: with the
            // builder's values at most 0.7 s of delay plus 0.45 s of movement.
            HandleDrop(skipAnimation);
        }

        if (skipAnimation)
        {
            if (solved && record.i < SlotCount)
            {
                // A snap on a solved sign takes its slot from i when that is in range; a slide
                // keeps to position.
                target = record.i;
            }

            // A slide left running would end by setting its own, older destination over this
            // placement.
            StopMoving();
            MoveLetterToPositionWithoutAnimation(target, false);
        }
        else if (!(solved && target == previousPosition))
        {
            // A solved sign's redraws leave still letters alone: no replayed slide or sound.
            float delay;
            var swap = false;
            if (scrambling)
            {
                delay = animationDelayWhenScrambling;
            }
            else if (Math.Abs(previousPosition - target) >= 2)
            {
                // From slot 0 to 6 the distance is 6: a non-zero controlledBy makes it a swap that
                // starts at once, zero makes it wait swapDelay. From 2 to 3 the distance is 1, a
                // plain move without delay.
                swap = record.controlledBy != 0;
                delay = swap ? 0f : swapDelay;
            }
            else
            {
                delay = 0f;
            }

            // A new placement replaces the one still waiting or running.
            StopMoving();
            var routine = StartRoutine(MoveLetterToPosition(target, delay, swap, scrambling));
            // With no delay and no movement feedback the routine never yields. If it finishes
            // inside StartRoutine, it has already cleared _moving, and storing its handle now
            // would leave IsMoving true.
            _moving = routine.IsFinished ? null : routine;
        }

        previousPosition = target;
    }

    private int SlotCount => finalPositions?.Transform.Children.Count ?? 0;

    private void StopMoving()
    {
        if (_moving is { } routine)
        {
            StopRoutine(routine);
            _moving = null;
        }
    }

    public bool ShouldLitLetter()
    {
        if (Record is not { } record)
        {
            return false;
        }

        // A null, empty or longer letter counts as unlit; otherwise the slot in the record
        // decides, not where the tile stands on screen.
        return record.letter is { Length: 1 } letter && WelcomeSlice.IsLit(letter[0], letterNumber, record.position);
    }

    public void SetLetterLit(bool lit)
    {
        if (spriteRenderer is null)
        {
            return;
        }

        spriteRenderer.Sprite = LocalDetective == Detective.VavAzu
            ? (lit ? litSpriteVavAzu : unlitSpriteVavAzu)
            : (lit ? litSpriteRiru : unlitSpriteRiru);
    }

    public void SetLetterLitOrUnlit(bool forceLit) => SetLetterLit(forceLit || ShouldLitLetter());

    public void SetLetterSortingOrder(int letterPosition)
    {
        if (spriteRenderer is null)
        {
            return;
        }

        if (isRiruBackgroundLetter)
        {
            // Slot 0 gets order 0 and slot 6 gets 12; the VavAzu row below runs the other way,
            // from 12 down to 0.
            spriteRenderer.SortingOrder = 2 * letterPosition;
        }
        else if (isVavAzuBackgroundLetter)
        {
            spriteRenderer.SortingOrder = 12 - (2 * letterPosition);
        }
    }

    public float CalculateLetterScale(int letterPosition)
    {
        var s = 1f;
        if (isRiruBackgroundLetter)
        {
            // Slot 6 keeps full size and slot 0 shrinks to 1 - 6 * 0.04 = 0.76; for VavAzu slot 0
            // is full size and slot 6 is 0.76.
            s = 1f - ((6 - letterPosition) * 0.04f);
        }

        if (isVavAzuBackgroundLetter)
        {
            s -= letterPosition * 0.04f;
        }

        return s;
    }

    private Transform? Slot(int index) =>
        finalPositions is { } slots && index >= 0 && index < slots.Transform.Children.Count ? slots.Transform.Children[index] : null;

    public void MoveLetterToPositionWithoutAnimation(int targetLetterPosition, bool forceLit)
    {
        if (Slot(targetLetterPosition) is { } slot)
        {
            // Only X comes from the slot; the tile keeps its own height.
            Transform.Position = new Vector2(slot.Position.X, Transform.Position.Y);
        }

        SetLetterLitOrUnlit(forceLit);
        SetLetterSortingOrder(targetLetterPosition);
    }

    public IEnumerator MoveLetterToPosition(int targetLetterPosition, float delay, bool swap, bool scrambling)
    {
        SetLetterSortingOrder(targetLetterPosition);
        StopPlayingFeedbacks();
        // Decided before the wait: a tile going dark does so at once, while one that becomes lit
        // lights up only on arrival.
        var lit = ShouldLitLetter();
        if (!lit)
        {
            SetLetterLit(false);
        }

        var slot = Slot(targetLetterPosition);
        var destination = slot is null ? Transform.Position : new Vector2(slot.Position.X, Transform.Position.Y);
        if (playSounds)
        {
            (scrambling ? scrambleSoundFeedback : swap ? swapSoundFeedback : moveSoundFeedback).PlayIfSet();
        }

        var movement = swap ? swapFeedback : moveFeedback;
        var position = movement?.GetEffect<PositionEffect>();
        // Kept because the same effect serves later slides, which would otherwise inherit the
        // scramble's 3 seconds.
        var duration = position?.Duration ?? 0f;
        if (position is not null)
        {
            if (scrambling)
            {
                position.Duration = animationDurationWhenScrambling;
            }

            position.Space = PositionSpace.World;
            position.Mode = MoveMode.ToDestination;
            position.DestinationTransform = null;
            // A world point, as it joins the slot's X to the tile's own Y.
            position.Destination = destination;
        }

        if (movement?.GetEffect<ScaleEffect>() is { } scale)
        {
            var s = CalculateLetterScale(targetLetterPosition);
            scale.Destination = new Vector2(s, s);
        }

        if (delay > 0f)
        {
            yield return new WaitSeconds(delay);
        }

        if (movement is null)
        {
            Transform.Position = destination;
        }
        else
        {
            yield return movement.PlayAndWait();
        }

        if (position is not null)
        {
            position.Duration = duration;
        }

        // The slide may have been cut short: the letter ends in its slot either way.
        Transform.Position = destination;
        SetLetterLit(lit);
        _moving = null;
    }

    public void StopPlayingFeedbacks()
    {
        // On a solved sign a movement already playing is left to finish.
        if (!Level1Room.WelcomeSolved)
        {
            swapFeedback.StopIfSet();
            moveFeedback.StopIfSet();
        }
    }

    public void CheckIfMobilePuzzleIsSolved(bool skipAnimation)
    {
        if (Level1Room.WelcomeSolved && DropsHere && spriteRenderer is not null)
        {
            spriteRenderer.Enabled = false;
        }

        if (Level1Room.MobileSolved)
        {
            UpdateState(skipAnimation, false);
        }
    }

    public void HandleDrop(bool skipAnimation)
    {
        // Every redraw of a solved sign comes here; one drop per letter is enough.
        if (_dropStarted)
        {
            return;
        }

        // Set before either branch, so redraws during the 3 second wait cannot start a second
        // drop.
        _dropStarted = true;
        if (skipAnimation)
        {
            // Only the letters that fall in this view uncover what lies behind them here.
            if (DropsHere)
            {
                EnableObjectsAfterDrop();
            }

            dropped = true;
            return;
        }

        StartRoutine(Drop());
    }

    private IEnumerator Drop()
    {
        yield return new WaitSeconds(3f);
        if (dropped)
        {
            yield break;
        }

        if (DropsHere)
        {
            dropFeedback.PlayIfSet();
            // The builder's fall lasts 0.9 s, so the clue appears when the tile has left its slot.
            yield return new WaitSeconds(1f);
            EnableObjectsAfterDrop();
        }

        // Also set for letters that stay up in this view: it means the drop phase is over, not
        // that this tile fell.
        dropped = true;
    }

    public void EnableObjectsAfterDrop()
    {
        foreach (var target in objectsToEnableAfterDrop)
        {
            target?.SetActive(true);
        }
    }
}
