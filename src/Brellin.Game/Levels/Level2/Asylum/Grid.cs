/*
 * Mirrors one room-state record, the asylum record, into tile objects on screen. When the room
 * binding calls Attach, the record is stored, its handlers are registered and the whole board is
 * drawn once. From then on a reported level change goes through OnLevelChanged, which destroys and
 * rebuilds the tiles, while position changes only move tiles that already exist. Box records are
 * watched through a second binding, so they can be re-registered without touching the other
 * handlers. All drawing reads the stored record, and nothing is placed while it is null.
 */
using System.Numerics;
using Brellin.Engine.Assets;
using Brellin.Engine.Core;
using Brellin.Engine.Feedback;
using Brellin.Engine.Rendering;
using Brellin.Levels.Kit;
using Brellin.Rooms;
using Brellin.State;

namespace Brellin.Level2.Asylum;

#pragma warning disable IDE1006 // Field names follow the scene's own naming.

/// <summary>
/// Draws the handheld game's board from the room state: the cells from the layout, then the boxes
/// and the two figures over them. A new board number redraws everything; figures and boxes move
/// cell by cell as their records change.
/// </summary>
public sealed class Grid : Component
{
    public const char WallCell = '#';
    public const char ExitCell = 'X';

    public GameObject? tileTemplate;
    public GameObject? tileParent;
    public Sprite? wallSprite;
    public Sprite? floorSprite;
    public Sprite? boxSprite;
    public Sprite? exitSprite;
    public Sprite? riruSprite;
    public Sprite? vavAzuSprite;
    public FeedbackPlayer? onCharacterMovedFeedback;

    public float gridStep = 208;
    public int gridWidth = 10;
    public int gridHeight = 6;

    /// <summary>
    /// Number of the board last drawn. It starts at 0, so without a forced redraw a first board
    /// numbered 0 would count as already drawn.
    /// </summary>
    public int currentLevel;
    public List<GameObject> gridTiles = [];
    /// <summary>
    /// OnBoxMoved moves entry k to the position held by box record k, so the order of this list
    /// matters.
    /// </summary>
    public List<GameObject> boxTiles = [];
    public GameObject? riruTile;
    public GameObject? vavAzuTile;

    private RoomBinding? _room;

    // The boxes' handlers have a binding of their own: a box added or removed renews them alone.
    private RoomBinding? _boxes;
    private NetworkAsylum? _asylum;

    protected override void OnEnable()
    {
        // Each binding is created on the first enable and kept, so later disable and enable cycles
        // reuse the same one.
        _room ??= new RoomBinding(this, Attach, Detached);
        _boxes ??= new RoomBinding(this, WatchBoxes);
        _room.Enable();
        _boxes.Enable();
    }

    protected override void OnDisable()
    {
        _boxes?.Disable();
        _room?.Disable();
    }

    /// <summary>How many box records are watched right now.</summary>
    public int WatchedBoxes => _boxes?.HandlerCount ?? 0;

    /// <summary>
    /// Every non-null record gets the same handler, which ignores what changed because OnBoxMoved
    /// places all boxes again.
    /// </summary>
    private void WatchBoxes(NetworkGameState state)
    {
        foreach (var box in state.level2.asylum.boxes)
        {
            if (box is not null)
            {
                _boxes!.OnChange(box, _ => OnBoxMoved());
            }
        }
    }

    private void Attach(NetworkGameState state)
    {
        // The record is stored before the redraw below, since OnLevelChanged returns at once when
        // it is null. The redraw is forced because a newly attached state may carry the same board
        // number as the one drawn before.
        _asylum = state.level2.asylum;
        _room!.OnChange(_asylum, OnChange);
        _room.OnChange(_asylum.vavAzu, _ => OnVavAzuMoved());
        _room.OnChange(_asylum.riru, _ => OnRiruMoved());
        _room.OnAdd(_asylum.boxes, OnBoxAddedOrRemoved);
        _room.OnRemove(_asylum.boxes, OnBoxAddedOrRemoved);
        OnLevelChanged(true);
    }

    /// <summary>
    /// Tiles already drawn stay on screen. Clearing the record only stops the handlers from placing
    /// or redrawing anything.
    /// </summary>
    private void Detached() => _asylum = null;

    public void OnChange(IReadOnlyList<FieldChange> changes)
    {
        foreach (var change in changes)
        {
            // Only the board number triggers a redraw; a changed layout under an unchanged number
            // is not drawn from here.
            if (change.Field == nameof(NetworkAsylum.level))
            {
                OnLevelChanged(false);
            }
        }
    }

    /// <summary>Keeps every current box record watched exactly once; no box object comes or goes here.</summary>
    public void OnBoxAddedOrRemoved(int key, NetworkAsylumPosition value)
    {
        // Clearing comes first, otherwise boxes that were already watched would be registered a
        // second time.
        ClearBoxEvents();
        RegisterBoxEvents();
    }

    public void RegisterBoxEvents() => _boxes?.Attach();

    public void ClearBoxEvents() => _boxes?.Detach();

    public void OnVavAzuMoved()
    {
        if (_asylum is not null && vavAzuTile is not null)
        {
            Place(vavAzuTile, _asylum.vavAzu.x, _asylum.vavAzu.y);
        }

        // Played even when no tile was placed, because it stands outside the check above.
        onCharacterMovedFeedback.PlayIfSet();
    }

    public void OnRiruMoved()
    {
        if (_asylum is not null && riruTile is not null)
        {
            Place(riruTile, _asylum.riru.x, _asylum.riru.y);
        }

        onCharacterMovedFeedback.PlayIfSet();
    }

    public void OnBoxMoved()
    {
        if (_asylum is null)
        {
            return;
        }

        // A board with fewer box records than box objects leaves the extra objects where they are.
        for (var k = 0; k < boxTiles.Count && k < _asylum.boxes.Count; k++)
        {
            if (_asylum.boxes[k] is { } box)
            {
                Place(boxTiles[k], box.x, box.y);
            }
        }
    }

    public void OnLevelChanged(bool forceRedraw)
    {
        if (_asylum is null)
        {
            return;
        }

        if (_asylum.level == currentLevel && !forceRedraw)
        {
            return;
        }

        currentLevel = _asylum.level;
        Clear();
        var layout = _asylum.levelLayout ?? "";
        for (var k = 0; k < layout.Length; k++)
        {
            // The layout is one flat string read row by row. With a width of 10, index 23 becomes
            // column 3, row 2. Any character other than wall or exit is drawn as floor.
            var sprite = layout[k] switch
            {
                WallCell => wallSprite,
                ExitCell => exitSprite,
                _ => floorSprite,
            };
            gridTiles.Add(CreateTile(k % gridWidth, k / gridWidth, sprite));
        }

        foreach (var box in _asylum.boxes)
        {
            if (box is not null)
            {
                boxTiles.Add(CreateTile(box.x, box.y, boxSprite));
            }
        }

        riruTile = CreateTile(_asylum.riru.x, _asylum.riru.y, riruSprite);
        vavAzuTile = CreateTile(_asylum.vavAzu.x, _asylum.vavAzu.y, vavAzuSprite);
    }

    public void Clear()
    {
        // Concat reads the two lists lazily, so they may only be emptied once this loop has
        // finished.
        foreach (var tile in gridTiles.Concat(boxTiles))
        {
            GameObject.Destroy(tile);
        }

        GameObject.Destroy(riruTile);
        GameObject.Destroy(vavAzuTile);
        riruTile = null;
        vavAzuTile = null;
        gridTiles.Clear();
        boxTiles.Clear();
    }

    public GameObject CreateTile(int x, int y, Sprite? sprite)
    {
        var parent = tileParent ?? GameObject;
        var tile = tileTemplate is not null
            ? GameObject.Instantiate(tileTemplate, parent.Transform)
            : new GameObject("Tile", parent.Transform, isUi: true);
        // A copied template can be inactive, as the one from AsylumBuilder is, so each tile is
        // switched on here.
        tile.SetActive(true);
        Place(tile, x, y);
        if (tile.GetComponent<SpriteRenderer>() is { } renderer)
        {
            renderer.Sprite = sprite;
        }

        return tile;
    }

    /// <summary>
    /// Rows count downwards in the state while y points up on screen, hence the minus. With a step
    /// of 208, cell (3, 2) lands at (624, -416).
    /// </summary>
    private void Place(GameObject tile, int x, int y) =>
        tile.Transform.LocalPosition = new Vector2(x * gridStep, -(y * gridStep));
}
