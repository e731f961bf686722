using Brellin.Engine.Core;

namespace Brellin.Scenes;

/// <summary>A hint panel starts closed: it builds its pages on the first frame, then hides.</summary>
internal sealed class StartHidden : Component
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
