using System.Numerics;
using Brellin.Engine.Core;

namespace Brellin.Engine.Rendering;

/// <summary>A polyline through points (local or world), with a width in world units.</summary>
public sealed class LineRenderer : Renderer
{
    private List<Vector2> _points = [];

    /// <summary>Line width in world units (scaled with the object when the points are local).</summary>
    public float Width { get; set; } = 8f;

    public bool Loop { get; set; }

    /// <summary>Points are world positions instead of local ones.</summary>
    public bool UseWorldSpace { get; set; }

    public int PositionCount => _points.Count;

    public IReadOnlyList<Vector2> Positions => _points;

    protected override RenderSpace DefaultSpace => RenderSpace.World;

    public void SetPositions(ReadOnlySpan<Vector2> points)
    {
        _points.Clear();
        foreach (var p in points) _points.Add(p);
    }

    public void SetPosition(int index, Vector2 point) => _points[index] = point;

    public Vector2 GetPosition(int index) => _points[index];

    public void AddPosition(Vector2 point) => _points.Add(point);

    public void Clear() => _points.Clear();

    protected override void CopyFrom(Component source) => _points = [.. ((LineRenderer)source)._points];

    protected internal override void Draw(RenderContext context, float opacity)
    {
        if (_points.Count == 0 || Width <= 0) return;
        var color = Color.WithAlpha(Color.A * opacity);
        if (color.A <= 0) return;
        var m = UseWorldSpace ? context.WorldToScreen : context.LocalToScreen(Transform);
        var scale = RenderContext.ScaleOf(m);
        var buffer = context.PointBuffer();
        foreach (var p in _points) buffer.Add(Vector2.Transform(p, m));
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(buffer);
        context.Graphics.DrawPolyline(span, MathF.Max(1f, Width * scale), color, Loop);
    }
}
