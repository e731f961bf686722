/*
 * Runs one disc of the board through two phases. While loose, pointer events drag it and a
 * DiscDropzone lays it down through SnapToPosition. Once the Discs board calls LockDisc, a click
 * goes to Rotate, which queues a turn for the Turns routine to play. After a turn the disc asks
 * the board to check the contacts; the board reads GetSymbolInPosition and answers through
 * SetPositionStatus and, at the end, SetRotationSolved. The rotation count is the truth, and the
 * angle of the face only follows it.
 */
using System.Collections;
using System.Globalization;
using Brellin.Engine.Assets;
using Brellin.Engine.Core;
using Brellin.Engine.Feedback;
using Brellin.Engine.Input;
using Brellin.Engine.Rendering;
using Brellin.Engine.Routines;

namespace Brellin.Level3.Discs;

#pragma warning disable IDE1006, CA1051 // Editor-set fields keep their scene names.

/// <summary>
/// One disc of the board. Loose, it is dragged onto a place; once all seven lie on their own
/// places it is locked, and each click turns its face one sixth of a turn clockwise. Clicks made
/// while it turns are queued and each plays in full.
/// </summary>
public sealed class Disc : DraggableSprite, IPointerClickHandler, IEndDragHandler
{
    /// <summary>
    /// A sixth of 360 degrees; the negative sign turns the face clockwise.
    /// </summary>
    public const float DegreesPerTurn = -60f;
    /// <summary>
    /// Lower than the default startingSortingOrder of Discs, which is 4, so a placed disc draws
    /// beneath the loose ones.
    /// </summary>
    private const int _sortingOrderOnSnap = 2;

    // Config
    public int id = 1;
    /// <summary>
    /// Symbols by slot on the face, clockwise from the top before any turn. Its length is also the
    /// number of turns after which rotation wraps.
    /// </summary>
    public List<DiscSymbol> symbolOrder = [];
    public Color lightColorWhenInCorrectPosition = Color.FromHex("#f4d27a");
    public Color lightColorWhenInWrongPosition = Color.FromHex("#3a3f4f");
    public bool useBothDiscSprites;

    // References
    public Image? _hitArea;
    public Transform? _face;
    public SpriteRenderer? _spriteRenderer;
    public TextLabel? _label;
    public List<SpriteRenderer> _symbolPlaceholders = [];
    public List<SpriteRenderer> _lights = [];
    public List<Sprite> _symbolsRiru = [];
    public List<Sprite> _symbolsVavAzu = [];
    public List<Sprite> _discSprites1 = [];
    public List<Sprite> _discSprites2 = [];
    public Sprite? lightOnSprite;
    public Sprite? lightOffSprite;

    // Feedbacks
    public FeedbackPlayer? onLockedDownFeedback;
    public FeedbackPlayer? rotateFeedback;
    public FeedbackPlayer? rotateSolvedFeedback;

    public Discs? _discs;
    public CursorChanger? _cursorChanger;
    public bool locked;
    public bool dragging;
    public bool snapped;
    /// <summary>
    /// Can be false while snapped is true: a disc may lie on a place that has another number.
    /// </summary>
    public bool inCorrectPosition;
    public bool rotating;
    public bool rotationSolved;
    /// <summary>
    /// Completed turns, kept from 0 to Slots - 1; a turn still playing is not yet counted here.
    /// </summary>
    public int rotation;
    /// <summary>
    /// Turns still owed, including the one now playing, since Turns lowers it only when the
    /// feedback has ended.
    /// </summary>
    public int queuedRotations;

    private RoutineHandle? _turning;
    /// <summary>
    /// The player whose event was joined, kept so that OnDestroy leaves that same one even if
    /// Player.localPlayer has changed since.
    /// </summary>
    private Player? _subscribedPlayer;

    protected override void OnCreate()
    {
        _discs = GetComponentInParent<Discs>();
        _cursorChanger = GetComponent<CursorChanger>() ?? GetComponentInParent<CursorChanger>();
        if (_label is not null)
        {
            _label.Text = id.ToString(CultureInfo.InvariantCulture);
        }
    }

    protected override void OnStart()
    {
        base.OnStart();
        SetDiscSprite();
        if (Player.localPlayer is { } player)
        {
            _subscribedPlayer = player;
            player.OnDetectiveChange += OnDetectiveChange;
        }

        UpdateSymbolPlaceholders();
    }

    protected override void OnEnable()
    {
        if (_hitArea is not null)
        {
            _hitArea.RaycastTarget = true;
        }
    }

    protected override void OnDisable()
    {
        // A turn cut short (the close-up shut mid-turn) ends at once instead of leaving the disc without symbols.
        if (rotating || queuedRotations > 0)
        {
            StopRoutine(_turning);
            _turning = null;
            // The queue includes the turn that was cut short, so adding it settles every click.
            // With six slots, rotation 4 and three queued turns give 7 % 6 = 1.
            rotation = (rotation + queuedRotations) % Slots;
            queuedRotations = 0;
            // Must be cleared before the check below, because a rotating disc reports no symbols
            // and would fail its contacts.
            rotating = false;
            ShowRotation();
            _discs?.ValidateAllDiscsRotation();
        }
    }

    protected override void OnDestroy()
    {
        if (_subscribedPlayer is not null)
        {
            _subscribedPlayer.OnDetectiveChange -= OnDetectiveChange;
            _subscribedPlayer = null;
        }
    }

    /// <summary>
    /// Falls back to six when no symbols are set, so the modulo on rotation never divides by zero.
    /// </summary>
    private int Slots => symbolOrder.Count == 0 ? DiscLayout.Positions : symbolOrder.Count;

    private void OnDetectiveChange()
    {
        SetDiscSprite();
        UpdateSymbolPlaceholders();
        // Redrawing the placeholders has just put the lamps out on an unsolved board, so the check
        // must come last to light the matches again.
        _discs?.ValidateAllDiscsRotation();
    }

    /// <summary>
    /// False when there is no local player, so the VavAzu pictures are the default.
    /// </summary>
    private static bool LocalIsRiru => Player.localPlayer?.detective == Detective.Riru;

    public void SetDiscSprite()
    {
        var pictures = useBothDiscSprites && LocalIsRiru ? _discSprites2 : _discSprites1;
        // Disc numbers start at 1 and the list at 0. With no picture for this number the current
        // sprite stays.
        if (_spriteRenderer is not null && id - 1 >= 0 && id - 1 < pictures.Count)
        {
            _spriteRenderer.Sprite = pictures[id - 1];
        }
    }

    public void UpdateSymbolPlaceholders()
    {
        var symbols = LocalIsRiru ? _symbolsRiru : _symbolsVavAzu;
        for (var k = 0; k < _symbolPlaceholders.Count && k < symbolOrder.Count; k++)
        {
            // The numeric value of the symbol is its index in the picture list, so the order of
            // that list must follow the DiscSymbol values.
            var index = (int)symbolOrder[k];
            if (index < symbols.Count)
            {
                _symbolPlaceholders[k].Sprite = symbols[index];
            }
        }

        // A solved board stays lit; otherwise the next check lights what matches.
        for (var k = 0; k < _lights.Count; k++)
        {
            Light(k, on: rotationSolved);
        }
    }

    /// <summary>The symbol facing position 1..6, or none while the disc turns or is still loose.</summary>
    public DiscSymbol? GetSymbolInPosition(int position)
    {
        if (rotating || !locked || symbolOrder.Count == 0)
        {
            return null;
        }

        // Turns the fixed board position back into a slot of the face. After one turn, position 1
        // gives -1, which wraps to slot 5: the last symbol has moved to the top.
        return symbolOrder[DiscLayout.SlotAt(position, rotation, symbolOrder.Count)];
    }

    /// <summary>
    /// The lamps turn with the face, so the position is converted to a slot with the current
    /// rotation before the lamp is set.
    /// </summary>
    public void SetPositionStatus(int position, bool isInCorrectPosition) =>
        Light(DiscLayout.SlotAt(position, rotation, Slots), isInCorrectPosition);

    /// <summary>True when the light of slot k shows a match (the lit lamp with its tick).</summary>
    public bool IsLit(int slot) => slot < _lights.Count && _lights[slot].Sprite == lightOnSprite && lightOnSprite is not null;

    private void Light(int slot, bool on)
    {
        if (slot >= _lights.Count)
        {
            return;
        }

        var light = _lights[slot];
        light.Color = on ? lightColorWhenInCorrectPosition : lightColorWhenInWrongPosition;
        // The sprite changes only when both pictures exist; otherwise the colour alone shows the
        // state.
        if (lightOnSprite is not null && lightOffSprite is not null)
        {
            light.Sprite = on ? lightOnSprite : lightOffSprite;
        }
    }

    public void SetRotationSolved(bool solved)
    {
        rotationSolved = solved;
        if (!solved)
        {
            return;
        }

        if (!(id == 7 && LocalIsRiru))
        {
            rotateSolvedFeedback.PlayIfSet();
        }

        for (var k = 0; k < _lights.Count; k++)
        {
            Light(k, on: true);
        }

        // Rotate ignores clicks from now on, so the pointer no longer offers a push.
        if (_cursorChanger is not null)
        {
            _cursorChanger.Enabled = false;
        }
    }

    /// <summary>Lays the disc on a place: (x, y) is a world point, turned into the parent's own space.</summary>
    public void SnapToPosition(float x, float y, int dropzoneId)
    {
        if (RectTransform is { } rect)
        {
            var world = new System.Numerics.Vector2(x, y);
            rect.AnchoredPosition = Transform.Parent is { } parent ? parent.WorldToLocal(world) : world;
        }

        snapped = true;
        inCorrectPosition = dropzoneId == id;
        if (_hitArea is not null)
        {
            // OnDrag made the disc transparent to the pointer; without this it could not be picked
            // up again from its place.
            _hitArea.RaycastTarget = true;
        }

        // Comes after snapped is set, because the renumbering it starts reads that flag to choose
        // the drawing order.
        MoveToBack();
    }

    public void LockDisc()
    {
        locked = true;
        if (_hitArea is not null)
        {
            _hitArea.RaycastTarget = true;
        }

        if (_cursorChanger is not null)
        {
            // From here the disc is pushed, not dragged, so the cursor settings change with it.
            _cursorChanger.Enabled = true;
            _cursorChanger.changeCursorOnDrag = false;
            _cursorChanger.changeToCursor = CursorType.Push;
            _cursorChanger.changeCursorOnPress = true;
        }

        onLockedDownFeedback.PlayIfSet();
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (locked)
        {
            return;
        }

        eventData.BeginDragNow();
        // Lifting a disc cancels its placement: it stops counting towards the lock and gets a
        // loose disc's order at the next renumbering.
        dragging = true;
        snapped = false;
        inCorrectPosition = false;
        base.OnPointerDown(eventData);
    }

    public override void OnDrag(PointerEventData eventData)
    {
        if (locked)
        {
            return;
        }

        // The place under the pointer must receive the drop, not the disc itself.
        if (_hitArea is not null)
        {
            _hitArea.RaycastTarget = false;
        }

        base.OnDrag(eventData);
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        // A drag released away from every place never reaches SnapToPosition, so the hit area is
        // restored here as well.
        if (!locked && _hitArea is not null)
        {
            _hitArea.RaycastTarget = true;
        }
    }

    public override void OnPointerUp(PointerEventData eventData)
    {
        // OnPointerDown leaves dragging false on a locked disc, so releasing a click there skips
        // the base class's release handling.
        if (!dragging)
        {
            return;
        }

        dragging = false;
        base.OnPointerUp(eventData);
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        // The board's flag decides, so clicking a disc before all seven are locked turns nothing.
        if (_discs is { allDiscsInCorrectPosition: true })
        {
            Rotate();
        }
    }

    public override void MoveToFront()
    {
        Transform.SetAsLastSibling();
        // The sibling move alone does not change the sorting numbers, so the board hands them out
        // again from the hierarchy.
        _discs?.UpdateAllDiscsSortingOrder();
    }

    public override void MoveToBack()
    {
        Transform.SetAsFirstSibling();
        _discs?.UpdateAllDiscsSortingOrder();
    }

    /// <summary>Applies a drawing order to every part of the disc; a disc lying on its place stays under the loose ones.</summary>
    public void ApplySortingOrder(int sortingOrder)
    {
        var order = snapped ? _sortingOrderOnSnap : sortingOrder;
        SetSortingOrder(order);
        if (_spriteRenderer is not null)
        {
            _spriteRenderer.SortingOrder = order;
        }

        foreach (var r in _symbolPlaceholders.Concat(_lights))
        {
            r.SortingOrder = order;
        }
    }

    /// <summary>Queues one sixth of a turn; a disc already turning plays it after the current one.</summary>
    public void Rotate()
    {
        if (rotationSolved)
        {
            return;
        }

        // Counted before the rotating test, so the running routine finds it in its loop. Three
        // quick clicks make one routine that plays three turns.
        queuedRotations++;
        if (rotating)
        {
            return;
        }

        _turning = StartRoutine(Turns());
    }

    private IEnumerator Turns()
    {
        while (queuedRotations > 0)
        {
            rotating = true;
            // This check uses the old rotation with the symbols hidden, so it puts out the lamps
            // at this disc's contacts. Without it, a lit lamp could be carried to a position that
            // touches no neighbour, where no later check would reach it.
            _discs?.ValidateAllDiscsRotation();
            if (rotateFeedback is not null)
            {
                yield return rotateFeedback.PlayAndWait();
            }

            // The count, the flag and the face are settled before the next check, which needs the
            // new rotation and a disc that is not rotating.
            queuedRotations--;
            rotation = (rotation + 1) % Slots;
            rotating = false;
            ShowRotation();
            _discs?.ValidateAllDiscsRotation();
            // The check just made can solve the board through SetRotationSolved; dropping the
            // remaining clicks keeps the disc from turning out of the solution.
            if (rotationSolved)
            {
                queuedRotations = 0;
                break;
            }
        }

        _turning = null;
    }

    /// <summary>Sets the face at its turn exactly, whatever the turn's animation left.</summary>
    private void ShowRotation()
    {
        if (_face is not null)
        {
            // Computed from the count instead of added to the old angle, so no error builds up,
            // and a full round returns to 0 instead of -360.
            _face.LocalRotation = DegreesPerTurn * rotation;
        }
    }
}
