using Brellin.Engine.Core;

namespace Brellin.Level5.Badges;

/// <summary>The pile of badges: its badges are drawn in hierarchy order, the last on top.</summary>
public sealed class Badges : Component
{
    public const int startingSortingOrder = 3;

    protected override void OnStart() => UpdateAllChildrenSortingOrder();

    public void UpdateAllChildrenSortingOrder()
    {
        var badges = GameObject.GetComponentsInChildren<Badge>();
        for (var i = 0; i < badges.Length; i++)
        {
            badges[i].SetSortingOrder(startingSortingOrder + i);
        }
    }
}
