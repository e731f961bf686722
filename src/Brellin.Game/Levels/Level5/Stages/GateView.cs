using Brellin.Engine.Assets;
using Brellin.Engine.Core;
using Brellin.Engine.Feedback;
using Brellin.Engine.Rendering;
using Brellin.Network;
using Brellin.State;
using Time = Brellin.Engine.Timing.Time;

namespace Brellin.Level5.Stages;

#pragma warning disable IDE1006, CA1051 // Editor-set fields keep their scene names.

/// <summary>
/// One of the three gates. Its doors stand open as far as the number of players holding its
/// button (one hand opens them far enough to see the glyph behind, both hands and a solved gate
/// all the way); its glyph shows this detective's half, the other half hatched; its hold button
/// reports press and release, and lets go when the view goes away; its turn button asks the server
/// to step this detective's half.
/// </summary>
public sealed class GateView : StageBound
{
    /// <summary>How far the doors open for one hand and for two, as shares of their travel.</summary>
    public const float PartlyOpen = 0.6f;

    public const float DoorSpeed = 3f;

    public int gateIndex;

    public RectTransform? leftDoor;
    public RectTransform? rightDoor;

    /// <summary>How far each door slides when fully open.</summary>
    public float doorTravel = 100f;

    public Image?[] places = new Image?[4];

    /// <summary>What a place of the partner's half shows.</summary>
    public Sprite? hiddenPiece;

    public TextLabel? status;

    public FeedbackPlayer? doorFeedback;
    public FeedbackPlayer? patternFeedback;

    /// <summary>Shown beside the line while it tells why this device's press did not count.</summary>
    public GameObject? refusalMark;
    public FeedbackPlayer? refusedFeedback;

    // A refusal names the command, not the gate: it belongs to the gate this device pressed last.
    private static int s_lastPressed = -1;

    private float _open;
    private string? _refusalKey;
    private double _refusalUntil = double.NegativeInfinity;

    public bool Holding { get; private set; }

    public float OpenShare => _open;

    /// <summary>The doors' share of their travel for a count of holders.</summary>
    public static float OpenFor(int holders) => holders switch
    {
        1 => PartlyOpen,
        2 => 1f,
        _ => 0f,
    };

    protected override void Attach(NetworkLevel5 level)
    {
        var gates = level.gates;
        Room.OnChange(gates.buttons, (i, _) =>
        {
            if (i == gateIndex)
                doorFeedback.PlayIfSet();
        });
        Room.OnChange(gates.indexSquare, (i, _) => PatternChanged(i));
        Room.OnChange(gates.indexSlant, (i, _) => PatternChanged(i));

        // Unlike a gate that waits for the next change, the doors stand as the record says at once.
        _open = OpenFor(Holders(level));
        Redraw();
    }

    private void PatternChanged(int gate)
    {
        if (gate == gateIndex)
            patternFeedback.PlayIfSet();
    }

    private int Holders(NetworkLevel5 level) => gateIndex < level.gates.buttons.Count ? level.gates.buttons[gateIndex] : 0;

    public string? RefusalKey => Time.UnscaledTime < _refusalUntil ? _refusalKey : null;

    protected override void OnEnable()
    {
        base.OnEnable();
        NetworkManager.OnRoomError += OnRoomError;
    }

    public void OnRoomError(int code, string message)
    {
        if (code != StageNote.RefusedCode || message is null || s_lastPressed != gateIndex)
            return;
        if ((BombRefusals.ReasonOf(message, GateSlice.ToggleGate.Type) ?? BombRefusals.ReasonOf(message, GateSlice.TogglePattern.Type)) is not { } reason)
            return;
        _refusalKey = StagesContent.RefusalKey(reason);
        _refusalUntil = Time.UnscaledTime + StageNote.RefusalSeconds;
        refusedFeedback.PlayIfSet();
    }

    public void Hold(bool pressed)
    {
        if (Holding == pressed)
            return;
        Holding = pressed;
        if (pressed)
            s_lastPressed = gateIndex;
        var gate = gateIndex;
        BackgroundTask.Run(() => NetworkCommands.ToggleGateButtonLevel5Command(gate, pressed), "Failed sending a gate hold");
    }

    public void Turn()
    {
        var gate = gateIndex;
        s_lastPressed = gate;
        BackgroundTask.Run(() => NetworkCommands.TogglePatternButtonLevel5Command(gate), "Failed sending a pattern turn");
    }

    protected override void OnDisable()
    {
        // A hand never stays on a gate whose view is gone.
        Hold(false);
        NetworkManager.OnRoomError -= OnRoomError;
        base.OnDisable();
    }

    protected override void OnUpdate()
    {
        if (Level is { } level)
            _open = Towards(_open, OpenFor(Holders(level)), DoorSpeed * Time.UnscaledDeltaTime);
        Redraw();
    }

    private void Redraw()
    {
        if (leftDoor is not null)
            leftDoor.AnchoredPosition = leftDoor.AnchoredPosition with { X = -(doorTravel / 2) - (_open * doorTravel) };
        if (rightDoor is not null)
            rightDoor.AnchoredPosition = rightDoor.AnchoredPosition with { X = (doorTravel / 2) + (_open * doorTravel) };
        if (Level is not { } level)
            return;
        var gates = level.gates;
        var local = StagesContent.Local;
        if (gateIndex < gates.indexSquare.Count && gateIndex < gates.indexSlant.Count
            && Glyphs.Pieces(new GateGlyph(gates.indexSquare[gateIndex], gates.indexSlant[gateIndex])) is { } pieces)
        {
            for (var p = 0; p < places.Length && p < pieces.Length; p++)
            {
                if (places[p] is { } place)
                    place.Sprite = Glyphs.IsHalfOf(p, local) ? StagesContent.Art(Glyphs.ArtName(pieces[p])) : hiddenPiece;
            }
        }

        var refusal = RefusalKey;
        refusalMark?.SetActive(refusal is not null);
        if (status is not null)
            status.Text = StagesContent.Text(refusal ?? Glyphs.StatusKey(Holders(level), Holding, gates.solved, local));
    }
}
