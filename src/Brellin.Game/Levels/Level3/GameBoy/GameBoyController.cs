using System.Numerics;
using Brellin.Engine.Core;
using Brellin.Engine.Feedback;
using Brellin.Engine.Rendering;
using Brellin.Levels.Kit;
using Brellin.Rooms;
using Brellin.State;

namespace Brellin.Level3.GameBoy;

#pragma warning disable IDE1006, CA1051 // Editor-set fields keep their scene names.

/// <summary>
/// The console's screen: draws the server's path (`level3.gb.sequence`) as a line from the start,
/// plays the step, error and success presentations on the record's changes, and sends the local
/// detective's own keys. A console without its cartridge sends nothing.
/// </summary>
public sealed class GameBoyController : Component
{
    public const string keypadLeftDirection = "left";
    public const string keypadRightDirection = "right";
    public const string keypadUpDirection = "up";
    public const string keypadDownDirection = "down";

    // Config
    public float stepX = 110f;
    public float stepY = 110f;

    /// <summary>False until the cartridge is in: the keys do nothing and the screen stays dark.</summary>
    public bool powered = true;

    // References
    public LineRenderer? lineRenderer;
    public Transform? startPosition;

    /// <summary>Marks the path's end, so both players see where the next step starts.</summary>
    public Transform? head;

    // Feedbacks
    public FeedbackPlayer? sequenceChangedFeedback;
    public FeedbackPlayer? errorFeedback;
    public FeedbackPlayer? successFeedback;

    /// <summary>Played on a press of the partner's keys, which is never sent.</summary>
    public FeedbackPlayer? notYourKeyFeedback;

    /// <summary>Played on a press while the console has no cartridge.</summary>
    public FeedbackPlayer? unpoweredFeedback;

    // Events
    /// <summary>Raised once, when this device learns that the console is solved (live or on binding).</summary>
    public SceneEvent onSolved = new();

    private RoomBinding? _room;
    private NetworkGameBoy? _bound;
    private bool _successPlayed;

    public bool IsBound => _bound is not null;

    public bool SuccessPlayed => _successPlayed;

    public void ButtonPressed(string button)
    {
        if (Player.localPlayer is not { } player)
        {
            return;
        }

        var ownsKey = player.detective switch
        {
            Detective.VavAzu => button is keypadLeftDirection or keypadRightDirection,
            Detective.Riru => button is keypadUpDirection or keypadDownDirection,
            _ => false,
        };
        if (!ownsKey)
        {
            notYourKeyFeedback.PlayIfSet();
            return;
        }

        if (!powered)
        {
            unpoweredFeedback.PlayIfSet();
            return;
        }

        if (_bound is { solved: true })
        {
            return;
        }

        Level3Room.SendGameBoyButton(button);
    }

    protected override void OnEnable()
    {
        _room ??= new RoomBinding(this, state =>
        {
            _bound = state.level3.gb;
            _room!.OnChange(_bound, StateChange);
            _room.OnAdd(_bound.sequence, SequenceChange);
            _room.OnChange(_bound.sequence, SequenceChange);
            _room.OnRemove(_bound.sequence, SequenceChange);
            UpdateState();

            // A solve that came while this device was away still ends the level here.
            if (_bound.solved)
            {
                Succeed(playPresentation: true);
            }
        }, detached: () => _bound = null);
        _room.Enable();
    }

    protected override void OnDisable() => _room?.Disable();

    protected override void CopyFrom(Component source) => onSolved = ((GameBoyController)source).onSolved.Copy();

    /// <summary>Binds to the room's console record again (a still picture or a test fed a new state).</summary>
    public void Attach() => _room?.Attach();

    public void Detach() => _room?.Detach();

    /// <summary>How many handlers the console holds on the room's records.</summary>
    public int HandlerCount => _room?.HandlerCount ?? 0;

    public void SequenceChange(int index, string value)
    {
        sequenceChangedFeedback.PlayIfSet();
        UpdateState();
    }

    public void StateChange(IReadOnlyList<FieldChange> changes)
    {
        ArgumentNullException.ThrowIfNull(changes);
        UpdateState();
        foreach (var change in changes)
        {
            if (change.Field == "errorId")
            {
                errorFeedback.PlayIfSet();
            }
            else if (change.Field == "solved" && change.Value is true)
            {
                Succeed(playPresentation: true);
            }
        }
    }

    /// <summary>The path's points, start first, in the line's own space.</summary>
    public static Vector2[] PathPoints(Vector2 start, IEnumerable<string?> steps, float stepX, float stepY)
    {
        ArgumentNullException.ThrowIfNull(steps);
        var points = new List<Vector2> { start };
        foreach (var step in steps)
        {
            var at = points[^1];
            points.Add(step switch
            {
                keypadLeftDirection => at with { X = at.X - stepX },
                keypadRightDirection => at with { X = at.X + stepX },
                keypadUpDirection => at with { Y = at.Y + stepY },
                keypadDownDirection => at with { Y = at.Y - stepY },
                _ => at,
            });
        }

        return [.. points];
    }

    public void UpdateState()
    {
        if (lineRenderer is null)
        {
            return;
        }

        var start = startPosition is null ? Vector2.Zero : lineRenderer.Transform.WorldToLocal(startPosition.Position);
        var steps = powered && _bound is not null ? _bound.sequence.ToArray() : [];
        var points = PathPoints(start, steps, stepX, stepY);
        lineRenderer.SetPositions(points);
        if (head is not null)
        {
            head.Position = lineRenderer.Transform.LocalToWorld(points[^1]);
        }
    }

    /// <summary>Puts the cartridge in: the screen shows the shared path from now on.</summary>
    public void PowerOn()
    {
        powered = true;
        UpdateState();
    }

    private void Succeed(bool playPresentation)
    {
        if (_successPlayed)
        {
            return;
        }

        _successPlayed = true;
        if (playPresentation)
        {
            successFeedback.PlayIfSet();
        }

        onSolved.Invoke();
    }

    /// <summary>The maze's cell where the drawn path ends, for the screen's markers.</summary>
    public IReadOnlyList<MazeCell> PathCells() => GameBoySlice.Walk(_bound?.sequence.ToArray() ?? []);
}
