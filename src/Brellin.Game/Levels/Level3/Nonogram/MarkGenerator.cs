using System.Globalization;
using Brellin.Engine.Core;

namespace Brellin.Level3.Nonogram;

#pragma warning disable IDE1006, CA1051 // Editor-set fields keep their scene names.

/// <summary>Fills one row of the notebook's grid with copies of the cell template, laid out by <see cref="cellSpacing"/>.</summary>
public sealed class MarkGenerator : Component
{
    public GameObject? markTemplate;
    public int howManyGenerate = 15;

    /// <summary>The distance between cell centres; the row is centred on this object.</summary>
    public float cellSpacing;

    public List<GameObject> Generated { get; } = [];

    protected override void OnStart() => Generate();

    /// <summary>Makes the row's cells once; a row that has them already keeps them.</summary>
    public void Generate()
    {
        if (markTemplate is null || Generated.Count > 0)
        {
            return;
        }

        for (var i = 0; i < howManyGenerate; i++)
        {
            var cell = GameObject.Instantiate(markTemplate, Transform);
            cell.Name = "Cell" + i.ToString(CultureInfo.InvariantCulture);
            if (cell.RectTransform is { } rect)
            {
                rect.AnchoredPosition = new System.Numerics.Vector2((i - ((howManyGenerate - 1) / 2f)) * cellSpacing, 0);
            }

            cell.SetActive(true);
            Generated.Add(cell);
        }
    }
}
