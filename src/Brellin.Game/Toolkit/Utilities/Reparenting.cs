using Brellin.Engine.Core;

namespace Brellin;

#pragma warning disable IDE1006, CA1051 // Editor-set fields keep their scene names.

/// <summary>When a <see cref="ChangeParent"/> moves its object.</summary>
public enum ChangeParentEventFunction
{
    WhenCreated = 0,
    WhenActivated = 1,
    WhenStarted = 2,
}

/// <summary>Moves its object under <see cref="newParent"/>, keeping where it is in the world.</summary>
public sealed class ChangeParent : Component
{
    public ChangeParentEventFunction eventFunction;
    public Transform? newParent;

    protected override void OnCreate() => MoveIf(ChangeParentEventFunction.WhenCreated);

    protected override void OnEnable() => MoveIf(ChangeParentEventFunction.WhenActivated);

    protected override void OnStart() => MoveIf(ChangeParentEventFunction.WhenStarted);

    private void MoveIf(ChangeParentEventFunction moment)
    {
        if (eventFunction == moment && newParent != null)
        {
            Transform.SetParent(newParent, keepWorld: true);
        }
    }
}

/// <summary>Whenever it becomes active, moves its object to the top of the scene.</summary>
public sealed class RemoveParentOnEnable : Component
{
    protected override void OnEnable() => Transform.SetParent(null, keepWorld: true);
}
