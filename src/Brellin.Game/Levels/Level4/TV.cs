/*
 * Runs the television puzzle, from the clickable rod pieces to the picture on the screen. A piece
 * reports its change to the Antenna, which compares all pieces with the fixed pattern and raises
 * its own event. TV listens to that event and to the shared power and channel fields, and chooses
 * one of four broadcasts from them. A power or antenna change switches the picture through static
 * at once, while a channel change first goes through the teletext timer.
 */
using System.Collections;
using System.Numerics;
using Brellin.Engine.Animation;
using Brellin.Engine.Audio;
using Brellin.Engine.Core;
using Brellin.Engine.Feedback;
using Brellin.Engine.Input;
using Brellin.Engine.Rendering;
using Brellin.Engine.Routines;
using Brellin.Levels.Kit;
using Brellin.Rooms;
using Brellin.State;

namespace Brellin.Level4.TV;

#pragma warning disable IDE1006, CA1051, CA1707 // Editor-set fields keep their scene names.

/// <summary>The four broadcast pictures.</summary>
public enum Channel
{
    TrophiesDistortion = 0,
    Trophies = 1,
    ZarnDistortion = 2,
    Zarn = 3,
}

/// <summary>One clickable piece of an antenna rod, long or short.</summary>
public sealed class AntennaRodPiece : Component, IPointerClickHandler
{
    public bool isLong = true;
    public SceneEvent onChange = new();
    public FeedbackPlayer? makeShortFeedback;
    public FeedbackPlayer? makeLongFeedback;

    public void OnPointerClick(PointerEventData eventData) => ToggleLength();

    public void ToggleLength()
    {
        if (isLong)
        {
            MakeShort();
        }
        else
        {
            MakeLong();
        }
    }

    /// <summary>
    /// The length is set before onChange is raised, because the antenna reads isLong inside that
    /// event. The opposite feedback is stopped first so that the two do not play against each other
    /// after quick clicks.
    /// </summary>
    public void MakeShort()
    {
        isLong = false;
        makeLongFeedback.StopIfSet();
        makeShortFeedback.PlayIfSet();
        onChange.Invoke();
    }

    public void MakeLong()
    {
        isLong = true;
        makeShortFeedback.StopIfSet();
        makeLongFeedback.PlayIfSet();
        onChange.Invoke();
    }
}

/// <summary>The set's two rods. Judged on every piece change only: wrong until the first click.</summary>
public sealed class Antenna : Component
{
    public List<AntennaRodPiece?> antennaRodTrianglePieces = [];
    public List<AntennaRodPiece?> antennaRodCirclePieces = [];
    /// <summary>
    /// True means long, by position in the list: the triangle rod must read short, long, short, and
    /// the circle rod long, short, long.
    /// </summary>
    public static readonly bool[] correctAntennaRodTrianglePieces = [false, true, false];
    public static readonly bool[] correctAntennaRodCirclePieces = [true, false, true];
    public bool correctlySet;
    public SceneEvent onChange = new();

    protected override void OnCreate()
    {
        foreach (var piece in antennaRodTrianglePieces.Concat(antennaRodCirclePieces))
        {
            piece?.onChange.AddListener(OnAntennaRodPieceChange);
        }
    }

    protected override void OnDestroy()
    {
        foreach (var piece in antennaRodTrianglePieces.Concat(antennaRodCirclePieces))
        {
            piece?.onChange.RemoveListener(OnAntennaRodPieceChange);
        }
    }

    public void OnAntennaRodPieceChange()
    {
        // The verdict is stored before onChange is raised, since TV reads correctlySet while
        // handling it. Both rods must match: a right triangle rod with circles long, long, long
        // still gives false.
        correctlySet = Matches(antennaRodTrianglePieces, correctAntennaRodTrianglePieces)
            & Matches(antennaRodCirclePieces, correctAntennaRodCirclePieces);
        onChange.Invoke();
    }

    /// <summary>
    /// Null pieces and pieces beyond the pattern's length are skipped, so they never spoil a match,
    /// and an empty list counts as matching.
    /// </summary>
    private static bool Matches(List<AntennaRodPiece?> pieces, bool[] correct)
    {
        var matches = true;
        foreach (var piece in pieces)
        {
            // IndexOf finds the first place of a piece, so one listed twice would be compared with
            // its first position both times.
            var index = pieces.IndexOf(piece);
            if (index < 0 || piece is null || index >= correct.Length)
            {
                continue;
            }

            matches &= piece.isLong == correct[index];
        }

        return matches;
    }
}

/// <summary>
/// The set: dark while the shared power is off; otherwise, after half a second of static, the
/// broadcast the shared channel and the local antenna choose. The teletext shows each new
/// channel number for two seconds, and the picture follows it.
/// </summary>
public sealed class TV : RoomBound
{
    public const float StaticSeconds = 0.5f;
    public const float TeletextSeconds = 2f;
    public const string TeletextPrefix = "<mspace=1em>";

    public Antenna? antenna;
    public GameObject? trophiesDistortionChannel, trophiesChannel, zarnChannel, zarnDistortionChannel, staticChannel;
    public Animator? trophiesDistortionAnimator, zarnDistortionAnimator;
    public TextLabel? teletext;
    public float _distortionMin = 0.75f;
    public float _distortionMax = 1.75f;
    public const string zarnChannelCombination = TVSlice.ClueChannel;
    public Vector2 _showChannelPosition = new(524, 5);
    /// <summary>
    /// A channel is hidden by moving it far outside the view, not by deactivating it.
    /// </summary>
    public static readonly Vector2 _hideChannelPosition = new(5000, 5000);
    public RoutineHandle? hideTeletextRoutine, switchToChannelRoutine;
    public Random random = Random.Shared;

    private NetworkTV? _bound;

    // A retune still owed by an earlier teletext timer: a later "no retune" must not cancel it.
    private bool _retunePending;

    /// <summary>The broadcast shown last (static aside); null while dark.</summary>
    public Channel? Showing { get; private set; }

    protected override void Attach(NetworkGameState state)
    {
        // Kept so that later updates read the branch whose changes are being listened to.
        _bound = state.level4.tv;
        Room.OnChange(_bound, OnDataChange);

        // A second attach (a reconnection) must not subscribe the antenna twice.
        antenna?.onChange.RemoveListener(UpdateState);
        antenna?.onChange.AddListener(UpdateState);
        SwitchToACorrectChannel();
    }

    protected override void Detached()
    {
        _bound = null;
        antenna?.onChange.RemoveListener(UpdateState);
    }

    public void UpdateState() => SwitchToACorrectChannel();

    /// <summary>
    /// Field names are matched as text, so they must equal those the state reports; other fields
    /// are ignored. A channel change does not touch the picture here, as the teletext timer does
    /// that later.
    /// </summary>
    public void OnDataChange(IReadOnlyList<FieldChange> changes)
    {
        ArgumentNullException.ThrowIfNull(changes);
        foreach (var change in changes)
        {
            switch (change.Field)
            {
                case "power":
                    SwitchToACorrectChannel();
                    break;
                case "channel":
                    HandleTeletext();
                    break;
            }
        }
    }

    public void SwitchToACorrectChannel()
    {
        // Falls back to the current room state when nothing is bound; with neither, the set is
        // left as it is.
        var tv = _bound ?? RoomBinding.State?.level4.tv;
        if (tv is null)
        {
            return;
        }

        HideAllChannels();
        if (!tv.power)
        {
            // Switching off during the static must not let a broadcast appear on a dark set, nor
            // leave the last number on its teletext.
            StopRoutine(switchToChannelRoutine);
            switchToChannelRoutine = null;
            StopRoutine(hideTeletextRoutine);
            hideTeletextRoutine = null;
            _retunePending = false;
            teletext?.GameObject.SetActive(false);
            Showing = null;
            return;
        }

        var correct = antenna?.correctlySet ?? false;
        // The channel picks the programme and the antenna its quality: the clue channel with a
        // wrongly set antenna gives ZarnDistortion, and any other channel with a correct one gives
        // Trophies.
        var choice = tv.channel == zarnChannelCombination
            ? correct ? Channel.Zarn : Channel.ZarnDistortion
            : correct ? Channel.Trophies : Channel.TrophiesDistortion;
        SwitchToChannel(choice);
    }

    public void HandleTeletext()
    {
        var tv = _bound ?? RoomBinding.State?.level4.tv;
        if (tv is null || teletext is null)
        {
            return;
        }

        if (!tv.power)
        {
            teletext.GameObject.SetActive(false);
            return;
        }

        var text = TeletextPrefix + tv.channel;
        teletext.GameObject.SetActive(true);
        // Must be read before the label is overwritten, because it is the only record of the
        // number shown last.
        var current = teletext.Text;
        // Blanks count as zeros in the old number. Going from "12_" to "120" asks for no retune,
        // as both read 120, while "___" to "3__" does, as 000 differs from 3__.
        var retune = current != text && current.Replace('_', '0') != text;
        teletext.Text = text;
        _retunePending |= retune;
        // Each new number restarts the two seconds, so digits keyed quickly lead to one retune
        // after the last of them.
        StopRoutine(hideTeletextRoutine);
        hideTeletextRoutine = StartRoutine(HideTeletext(TeletextSeconds, _retunePending));
    }

    public void SwitchToChannel(Channel channel)
    {
        // Stopping the earlier switch keeps its broadcast from appearing over the new one; the
        // static starts again from the beginning.
        StopRoutine(switchToChannelRoutine);
        switchToChannelRoutine = StartRoutine(SwitchToChannelRoutine(channel));
    }

    public IEnumerator SwitchToChannelRoutine(Channel channel)
    {
        HideAllChannels();
        SwitchChannel(staticChannel, true);
        yield return new WaitSeconds(StaticSeconds);
        SwitchChannel(staticChannel, false);
        // Set only after the static, so until then it still holds the previous broadcast, or null
        // if the set was dark.
        Showing = channel;
        switch (channel)
        {
            case Channel.TrophiesDistortion:
                SwitchChannel(trophiesDistortionChannel, true);
                RandomizeDistortion();
                break;
            case Channel.Trophies:
                SwitchChannel(trophiesChannel, true);
                break;
            case Channel.ZarnDistortion:
                SwitchChannel(zarnDistortionChannel, true);
                RandomizeDistortion();
                break;
            case Channel.Zarn:
                SwitchChannel(zarnChannel, true);
                break;
        }
    }

    public void HideAllChannels()
    {
        SwitchChannel(trophiesDistortionChannel, false);
        SwitchChannel(trophiesChannel, false);
        SwitchChannel(zarnChannel, false);
        SwitchChannel(staticChannel, false);
        SwitchChannel(zarnDistortionChannel, false);
    }

    /// <summary>
    /// A missing channel object is ignored. Sound goes with the picture, so hiding a channel also
    /// silences it.
    /// </summary>
    public void SwitchChannel(GameObject? channel, bool show)
    {
        if (channel is null)
        {
            return;
        }

        channel.Transform.Position = show ? _showChannelPosition : _hideChannelPosition;
        if (channel.GetComponent<AudioSource>() is { } sound)
        {
            if (show)
            {
                sound.Play();
            }
            else
            {
                sound.Stop();
            }
        }
    }

    /// <summary>
    /// Both animators get a speed from separate draws, whichever distorted picture is being shown.
    /// </summary>
    public void RandomizeDistortion()
    {
        if (trophiesDistortionAnimator is not null)
        {
            trophiesDistortionAnimator.Speed = RandomSpeed();
        }

        if (zarnDistortionAnimator is not null)
        {
            zarnDistortionAnimator.Speed = RandomSpeed();
        }
    }

    private float RandomSpeed()
    {
        // Both ends included: the top value is reached with the top draw.
        var t = random.Next(0, 1_000_001) / 1_000_000f;
        // Maps the draw linearly onto the range: with the default limits 0 gives 0.75, 0.5 gives
        // 1.25 and 1 gives 1.75.
        return _distortionMin + (t * (_distortionMax - _distortionMin));
    }

    /// <summary>
    /// The retune choice is passed in when the timer starts, so clearing _retunePending below does
    /// not lose it.
    /// </summary>
    public IEnumerator HideTeletext(float delay, bool switchChannel)
    {
        yield return new WaitSeconds(delay);
        teletext?.GameObject.SetActive(false);
        // Cleared before the switch below, which stops this handle when the power is off and would
        // otherwise act on the routine that is still running.
        hideTeletextRoutine = null;
        _retunePending = false;
        if (switchChannel)
        {
            SwitchToACorrectChannel();
        }
    }
}
