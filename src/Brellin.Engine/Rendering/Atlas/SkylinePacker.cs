/*
 * Finds room for rectangles on a page of fixed size, with y growing downwards; TextureAtlas keeps
 * one packer per page. TryPack asks FitsAt about each skyline segment as a left edge, takes the
 * best, and has Raise update the skyline. On a page 10 wide, a 4 x 3 rectangle lands at (0, 0),
 * and a 6 x 2 one then at (4, 0), beside it.
 */
namespace Brellin.Engine.Rendering.Atlas;

/// <summary>
/// Places rectangles on one page, each as high up as it fits, along a skyline of the tops
/// reached so far. Nothing is ever freed: a page is emptied whole and packed again.
/// </summary>
internal sealed class SkylinePacker
{
    /// <summary>
    /// Ordered by X, without gaps or overlaps, widths adding up to the page width; FitsAt and Raise
    /// rely on this.
    /// </summary>
    private readonly List<Segment> _skyline = [];

    private readonly record struct Segment(int X, int Y, int Width);

    public SkylinePacker(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        Width = width;
        Height = height;
        Reset();
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>Texels covered by placed rectangles.</summary>
    public long UsedArea { get; private set; }

    public void Reset()
    {
        _skyline.Clear();
        _skyline.Add(new Segment(0, 0, Width));
        UsedArea = 0;
    }

    public bool TryPack(int width, int height, out int x, out int y)
    {
        x = y = 0;
        if (width <= 0 || height <= 0 || width > Width || height > Height) return false;
        var bestIndex = -1;
        var bestTop = int.MaxValue;
        var bestWaste = int.MaxValue;
        for (var i = 0; i < _skyline.Count; i++)
        {
            if (!FitsAt(i, width, height, out var top, out var waste)) continue;
            // The smallest top wins, then the least waste; on a full tie the leftmost stays, as
            // both comparisons are strict.
            if (top < bestTop || (top == bestTop && waste < bestWaste))
            {
                bestIndex = i;
                bestTop = top;
                bestWaste = waste;
            }
        }
        if (bestIndex < 0) return false;
        x = _skyline[bestIndex].X;
        y = bestTop;
        Raise(bestIndex, x, y + height, width);
        // Counts the rectangle without the gaps under it. TextureAtlas drops trailing pages where
        // this is 0.
        UsedArea += (long)width * height;
        return true;
    }

    // The rectangle rests on the highest segment under it; the gaps it bridges are lost.
    private bool FitsAt(int index, int width, int height, out int top, out int waste)
    {
        top = 0;
        waste = 0;
        var x = _skyline[index].X;
        // Also keeps the loops below inside the list, since the segments reach exactly to the
        // page's right edge.
        if (x + width > Width) return false;
        var remaining = width;
        for (var j = index; remaining > 0; j++)
        {
            top = Math.Max(top, _skyline[j].Y);
            if (top + height > Height) return false;
            remaining -= _skyline[j].Width;
        }
        // A second pass, because the gaps can be measured only once the final top is known. Width
        // 6 over tops 3 (4 wide) and 0 rests at 3 and wastes 3 * 2 = 6.
        remaining = width;
        for (var j = index; remaining > 0; j++)
        {
            var covered = Math.Min(remaining, _skyline[j].Width);
            waste += (top - _skyline[j].Y) * covered;
            remaining -= covered;
        }
        return true;
    }

    /// <summary>
    /// Expects x to be the X of the segment at index; the new segment goes in front of those it
    /// covers.
    /// </summary>
    private void Raise(int index, int x, int top, int width)
    {
        _skyline.Insert(index, new Segment(x, top, width));
        var end = x + width;
        var i = index + 1;
        while (i < _skyline.Count && _skyline[i].X < end)
        {
            var s = _skyline[i];
            var sEnd = s.X + s.Width;
            if (sEnd <= end)
            {
                // The next segment slides into position i, so i must not advance.
                _skyline.RemoveAt(i);
                continue;
            }
            // Partly covered: only the part right of the rectangle remains, and later segments
            // start beyond it.
            _skyline[i] = new Segment(end, s.Y, sEnd - end);
            break;
        }
        // Neighbours at the same height become one segment.
        for (var j = _skyline.Count - 1; j > 0; j--)
        {
            if (_skyline[j - 1].Y != _skyline[j].Y) continue;
            _skyline[j - 1] = _skyline[j - 1] with { Width = _skyline[j - 1].Width + _skyline[j].Width };
            _skyline.RemoveAt(j);
        }
    }
}
