using Brellin.Engine.Core;
using Brellin.Levels.Kit;
using Brellin.Network;
using Brellin.State;

namespace Brellin.Level2.TrueFalse;

#pragma warning disable IDE1006 // Field names follow the scene's own naming.

/// <summary>The true/false panel's lamps: lamp i of every row is lit exactly when the server says so.</summary>
public sealed class TrueFalseController : Component
{
    /// <summary>Each object is one row of lamps; its child i is lamp i.</summary>
    public List<GameObject?> indicatorsParents = [];

    private RoomBinding? _room;
    private NetworkTrueFalse? _panel;

    /// <summary>Whether every lamp of the panel is lit: the statements are all answered right.</summary>
    public bool IsSolved { get; private set; }

    /// <summary>Raised once, when every lamp comes on.</summary>
    public event Action? Solved;

    protected override void OnEnable()
    {
        _room ??= new RoomBinding(this, state =>
        {
            _panel = state.level2.trueFalse;
            _room!.OnChange(_panel.indicators, (_, _) => UpdateState());
            _room.OnAdd(_panel.indicators, (_, _) => UpdateState());
            UpdateState();
        }, () => _panel = null);
        _room.Enable();
    }

    protected override void OnDisable() => _room?.Disable();

    public void ButtonPressed(int button, bool state)
    {
        if (RoomBinding.IsInRoom)
        {
            BackgroundTask.Run(() => NetworkCommands.ToggleTrueFalseLevel2Command(button, state), "Failed sending a panel switch");
        }
    }

    public void UpdateState()
    {
        if (_panel is null)
        {
            return;
        }

        var lamps = _panel.indicators;
        foreach (var row in indicatorsParents)
        {
            if (row is null)
            {
                continue;
            }

            // A row with fewer lamps than entries shows what it has.
            var children = row.Transform.ChildCount;
            for (var i = 0; i < lamps.Count && i < children; i++)
            {
                row.Transform.GetChild(i).GameObject.SetActive(lamps[i]);
            }
        }

        var solved = lamps.Count > 0 && lamps.All(lit => lit);
        if (solved && !IsSolved)
        {
            IsSolved = true;
            Solved?.Invoke();
        }
    }
}
