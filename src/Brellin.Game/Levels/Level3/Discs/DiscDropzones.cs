using Brellin.Engine.Core;

namespace Brellin.Level3.Discs;

#pragma warning disable IDE1006, CA1051 // Editor-set fields keep their scene names.

/// <summary>The board's places; a debug control may lay every disc on its own place at once.</summary>
public sealed class DiscDropzones : Component
{
    public Discs? _discs;
    public List<DiscDropzone> _dropzonesList = [];

    protected override void OnStart() => CollectZones();

    private void CollectZones()
    {
        _dropzonesList.Clear();
        GameObject.GetComponentsInChildren(_dropzonesList);
        _dropzonesList.RemoveAll(z => !z.GameObject.ActiveInHierarchy);
    }

    public void ForceSnapAllDiscsToCorrectPosition()
    {
        if (_discs is null)
        {
            return;
        }

        if (_dropzonesList.Count == 0)
        {
            CollectZones();
        }

        var discs = new List<Disc>();
        _discs.GameObject.GetComponentsInChildren(discs);
        foreach (var disc in discs)
        {
            // The same place a drop uses, so a forced disc lies where a dropped one would.
            _dropzonesList.Find(z => z.id == disc.id)?.Receive(disc);
        }
    }
}
