using Brellin.Engine.Core;

namespace Brellin.UI;

#pragma warning disable IDE1006, CA1051 // Editor-set fields keep their scene names.

/// <summary>An on/off switch whose two labels light up in turn.</summary>
public sealed class Toggle : Component
{
    public bool isToggled;

    // References
    public TextColorAnimation? onAnimator;
    public TextColorAnimation? offAnimator;

    public SceneEvent<bool> OnChange = new();

    /// <summary>Stores the state and tells the listeners, even when it was already so.</summary>
    public void SetToggle(bool toggle)
    {
        isToggled = toggle;
        Refresh();
        OnChange.Invoke(toggle);
    }

    protected override void OnStart() => Refresh();

    private void Refresh()
    {
        onAnimator?.SetToggle(isToggled);
        offAnimator?.SetToggle(!isToggled);
    }

    protected override void CopyFrom(Component source) => OnChange = ((Toggle)source).OnChange.Copy();
}
