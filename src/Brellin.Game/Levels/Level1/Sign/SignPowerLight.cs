using Brellin.Engine.Core;
using Brellin.Engine.Rendering;
using Brellin.Network;

namespace Brellin.Level1.Welcome;

#pragma warning disable IDE1006

/// <summary>The welcome sign's power lamp: dark grey while the phone is dead, green once it works.</summary>
public sealed class SignPowerLight : Component
{
    public static readonly Color Dead = Color.FromHex("#3b3f4a");
    public static readonly Color Powered = Color.FromHex("#6fd46a");

    public Image? lamp;

    /// <summary>The sign listens once the phone is solved.</summary>
    public static bool IsPowered => NetworkManager.IsInRoom && NetworkManager.Room?.State.level1.mobile.solved == true;

    protected override void OnEnable() => Refresh();

    protected override void OnUpdate() => Refresh();

    private void Refresh()
    {
        if (lamp is not null)
            lamp.Color = IsPowered ? Powered : Dead;
    }
}
