/*
 * Small components that turn puzzle state into what the player sees in the radio room. RodStack
 * and ColourSlot answer clicks on the antenna and the colour lock, while BottleLabels and
 * ShowWhenToySolved redraw from a solved flag, once when they start listening and again at each
 * change. Level4Ending takes over when the power box is opened: OpenBox reveals the hatch, GoDown
 * leaves through it, and OnUpdate keeps the line about the partner current.
 */
using System.Collections;
using System.Numerics;
using Brellin.Engine.Assets;
using Brellin.Engine.Core;
using Brellin.Engine.Feedback;
using Brellin.Engine.Rendering;
using Brellin.Engine.Routines;
using Brellin.Level4.ColorLock;
using Brellin.Levels.Kit;
using Brellin.Level4.Flashlight;
using Brellin.Level4.TV;
using Brellin.Localization;
using Brellin.Rooms;
using Brellin.State;

namespace Brellin.Level4;

#pragma warning disable IDE1006, CA1051 // Editor-set fields keep their scene names.

/// <summary>Stacks a rod's pieces from its foot up, each as long as it is set, with the tip on top.</summary>
public sealed class RodStack : Component
{
    public List<AntennaRodPiece> pieces = [];
    public List<Image> pictures = [];
    public RectTransform? tip;
    public Sprite? longSprite, shortSprite;
    public float longLength = 120f, shortLength = 55f, width = 40f;

    protected override void OnCreate()
    {
        // Each piece reports its own change, but one change of length shifts everything above it,
        // so the whole rod is laid out again.
        foreach (var piece in pieces)
        {
            piece.onChange.AddListener(Restack);
        }

        Restack();
    }

    public void Restack()
    {
        // The running height of the stack. Long, short, long gives lengths 120, 55 and 120:
        // centres at 60, 147.5 and 235, a top at 295 and the tip at 335.
        var y = 0f;
        for (var k = 0; k < pieces.Count; k++)
        {
            var length = pieces[k].isLong ? longLength : shortLength;
            var rect = pieces[k].RectTransform!;
            rect.SizeDelta = new Vector2(width, length);
            rect.AnchoredPosition = new Vector2(0, y + (length / 2));
            if (k < pictures.Count)
            {
                pictures[k].Sprite = pieces[k].isLong ? longSprite : shortSprite;
            }

            y += length;
        }

        tip?.AnchoredPosition = new Vector2(0, y + 40);
    }
}

/// <summary>One place of the colour lock: a click shows the next piece and sets that place.</summary>
public sealed class ColourSlot : Component
{
    public LockCombination? colourLock;
    public int place;
    public List<GameObject> pieces = [];
    public int shown;

    public void Next()
    {
        if (pieces.Count == 0)
        {
            return;
        }

        // Wraps round: with four pieces, index 3 is followed by 0.
        shown = (shown + 1) % pieces.Count;
        Show();
        // The lock reads the first character of this name, so a piece must be named with its digit
        // in front.
        colourLock?.SetCombination(place, pieces[shown].Name);
    }

    public void Show()
    {
        for (var k = 0; k < pieces.Count; k++)
        {
            pieces[k].SetActive(k == shown);
        }
    }
}

/// <summary>The bottles' labels: blank in the dark, the numbers once the flashlight shines on them.</summary>
public sealed class BottleLabels : Component
{
    public FlashlightController? flashlight;
    public Image? bottles;
    public Sprite? darkSprite, litSprite;
    public List<GameObject> labels = [];

    protected override void OnEnable()
    {
        // The solving event may have been raised while this was disabled, so the Refresh after
        // subscribing reads the flag itself.
        flashlight?.onSolved.AddListener(Refresh);
        Refresh();
    }

    protected override void OnDisable() => flashlight?.onSolved.RemoveListener(Refresh);

    public void Refresh()
    {
        var lit = flashlight?.Solved ?? false;
        bottles?.Sprite = lit ? litSprite : darkSprite;
        foreach (var label in labels)
        {
            label.SetActive(lit);
        }
    }
}

/// <summary>Shows what the solved toy gives away (its hidden note), on the device that has it.</summary>
public sealed class ShowWhenToySolved : RoomBound
{
    public List<GameObject> objects = [];
    private NetworkAudioToy? _bound;

    protected override void Attach(NetworkGameState state)
    {
        _bound = state.level4.audioToy;
        Room.OnChange(_bound, OnChange);
        Refresh();
    }

    protected override void Detached() => _bound = null;

    private void OnChange(IReadOnlyList<FieldChange> changes) => Refresh();

    public void Refresh()
    {
        // Before a room is attached this reads the bound state directly; with neither at hand the
        // objects stay hidden.
        var solved = (_bound ?? RoomBinding.State?.level4.audioToy)?.solved ?? false;
        foreach (var go in objects)
        {
            go.SetActive(solved);
        }
    }
}

/// <summary>
/// The way down: the box opened, the hatch opens; a click on it leaves for the next cutscene.
/// Until then it tells this player where the partner stands, from the room's players.
/// </summary>
public sealed class Level4Ending : Component
{
    public const string PartnerStillKey = "L4_PARTNER_STILL";
    public const string PartnerDownKey = "L4_PARTNER_DOWN";

    public LevelSwitcher? switcher;
    public Image? hatch;
    public Image? powerBox;
    public Sprite? hatchOpenSprite, boxOpenSprite;
    public GameObject? hatchButton;
    public TextLabel? partnerLabel;
    public ZoomHandler? stripesZoom;
    public FeedbackPlayer? openFeedback;

    public bool IsOpened { get; private set; }

    public bool HasLeft { get; private set; }

    public void OpenBox()
    {
        // Once open, a further click just brings the stripes back; the sound and the hatch are not
        // repeated.
        if (IsOpened)
        {
            stripesZoom?.Show();
            return;
        }

        IsOpened = true;
        openFeedback.PlayIfSet();
        powerBox?.Sprite = boxOpenSprite;
        hatch?.Sprite = hatchOpenSprite;
        hatchButton?.SetActive(true);
        partnerLabel?.GameObject.SetActive(true);
        stripesZoom?.Show();
    }

    public void GoDown()
    {
        // HasLeft lets a single click through, so a double click does not ask for the level change
        // twice.
        if (!IsOpened || HasLeft)
        {
            return;
        }

        HasLeft = true;
        switcher?.MoveToLevel(LoadableLevel.Cutscene5);
    }

    protected override void OnUpdate()
    {
        if (partnerLabel is null || !IsOpened)
        {
            return;
        }

        var partner = Partner();
        // The enum's value is the index into the wire texts, so the two must keep the same order.
        // With no partner the comparison is false and the "still here" line is used.
        var key = partner?.level == WireTexts.LoadableLevels[(int)LoadableLevel.Cutscene5] ? PartnerDownKey : PartnerStillKey;
        // Without a partner in the room, the name is the detective the local player is not; with
        // no local player it is VavAzu.
        var name = partner?.character ?? (Player.localPlayer?.detective == Detective.VavAzu ? WireTexts.Riru : WireTexts.VavAzu);
        var text = LocalizationManager.Translate(key, name);
        // This runs every frame, so the label is written just when the sentence differs.
        if (partnerLabel.Text != text)
        {
            partnerLabel.Text = text;
        }
    }

    private static NetworkPlayer? Partner()
    {
        // Players are told apart by the detective's enum name, which must match the character text
        // in the room state.
        var me = Player.localPlayer?.detective.ToString();
        return RoomBinding.State?.players.Values.FirstOrDefault(p => p is not null && p.character != me);
    }
}
