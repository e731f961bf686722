using Brellin.Engine.Core;

namespace Brellin.Level2.PoliceReport;

#pragma warning disable IDE1006 // Field names follow the scene's own naming.

/// <summary>One side of a report sheet: shows its front's objects or its back's.</summary>
public sealed class Report : Component
{
    public bool isFront = true;
    public GameObject?[] showIfFront = [];
    public GameObject?[] showIfBack = [];

    protected override void OnStart()
    {
        foreach (var go in showIfFront)
        {
            go?.SetActive(isFront);
        }

        foreach (var go in showIfBack)
        {
            go?.SetActive(!isFront);
        }
    }
}
