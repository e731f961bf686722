using Brellin.Engine.Core;

namespace Brellin.Levels.Kit;

#pragma warning disable IDE1006, CA1051 // Editor-set fields keep their scene names.

/// <summary>A hint panel starts closed: it builds its pages on the first frame, then hides.</summary>
public sealed class StartHidden : Component
{
    public Hints? hints;

    protected override void OnStart()
    {
        if (hints is { hintsVisible: false })
        {
            GameObject.SetActive(false);
        }
    }
}
