using Brellin.Engine.Assets;
using Brellin.Engine.Core;
using Brellin.Engine.Rendering;
using Brellin.Levels.Kit;
using Brellin.Localization;
using Brellin.Rooms;
using Brellin.State;
using Time = Brellin.Engine.Timing.Time;

namespace Brellin.Level5.Bomb;

/// <summary>
/// The bomb's screen. Its clock starts when this device first sees the lock open and stops for good
/// once the disarm is reported, also when that report is already there on attach (after a
/// reconnection the screen must not count on over a disarmed bomb). The text is worked out every
/// frame, so a language change shows at once.
/// </summary>
public sealed class BombScreen : Component
{
    /// <summary>The level's string table.</summary>
    public const string Table = "Level5";

    public const string ArmedKey = "P_L5_BOMB_ACTIVE";
    public const string DisarmedKey = "P_L5_BOMB_DISARMED";

    public TextLabel? label;

    private static Font? s_screenFont;

    /// <summary>
    /// The screen's face: a monospace one, whose characters are as wide as the screen's 0.6 em
    /// cells; the default font where the file is missing.
    /// </summary>
    public static Font ScreenFont => s_screenFont ??= Resources.ResolvePath("fonts/DejaVuSansMono.ttf") is { } path && File.Exists(path)
        ? Font.FromFile(path, "DejaVuSansMono")
        : Font.Default;

    private RoomBinding? _room;
    private NetworkLevel5? _level;

    public double? StartedAt { get; private set; }

    public bool Disarmed { get; private set; }

    protected override void OnEnable()
    {
        _room ??= new RoomBinding(this, state =>
        {
            _level = state.level5;
            _room!.OnChange(_level.digits, DigitsChanged);
            _room.OnChange(_level.disarm, DisarmChanged);
            Disarmed |= _level.disarm.solved;
            CheckStart();
            Redraw();
        }, detached: () => _level = null);
        _room.Enable();
    }

    public void DigitsChanged(IReadOnlyList<FieldChange> changes)
    {
        if (changes.Any(c => c.Field == nameof(NetworkBombDigits.solved)))
            CheckStart();
    }

    public void DisarmChanged(IReadOnlyList<FieldChange> changes)
    {
        if (changes.Any(c => c.Field == nameof(NetworkDisarmButton.solved)) && _level?.disarm.solved == true)
        {
            Disarmed = true;
            Redraw();
        }
    }

    protected override void OnDisable() => _room?.Disable();

    protected override void OnUpdate() => Redraw();

    public string CurrentText() => BombCountdown.Text(StartedAt, Time.Now, Disarmed,
        LocalizationManager.TranslateFrom(Table, ArmedKey),
        LocalizationManager.TranslateFrom(Table, DisarmedKey, BombCountdown.Width));

    /// <summary>For stills and tests: the clock as if this device had seen the lock open at <paramref name="at"/>.</summary>
    internal void StartedAtForStill(double at) => StartedAt = at;

    private void CheckStart()
    {
        if (_level?.digits.solved != true || StartedAt is not null || Disarmed)
            return;
        StartedAt = Time.Now;
        Achievements.UnlockAchievement(AchievementKey.DISCOVER_BOMB);
    }

    private void Redraw()
    {
        if (label is not null)
            label.Text = CurrentText();
    }
}
