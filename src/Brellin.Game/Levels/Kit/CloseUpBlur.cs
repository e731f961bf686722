using Brellin.Engine.Core;
using Brellin.Engine.Rendering;

namespace Brellin.Levels.Kit;

/// <summary>
/// The blur of the room behind a close-up. It lies first in the close-up, so it blurs exactly
/// what the close-up covers, whichever canvas the close-up was built in.
/// </summary>
public sealed class CloseUpBlur : Component, IBackgroundBlur
{
    private BlurLayer? _layer;

    public bool IsOn => _layer?.Enabled ?? false;

    public void Enable() => Layer().Enabled = true;

    public void Disable() => Layer().Enabled = false;

    protected override void OnCreate() => Layer();

    private BlurLayer Layer() => _layer ??= GetComponent<BlurLayer>() ?? GameObject.AddComponent<BlurLayer>(l =>
    {
        // The close-up's own backdrop darkens; the layer only blurs.
        l.Dim = 0f;
        l.Enabled = false;
    });
}
