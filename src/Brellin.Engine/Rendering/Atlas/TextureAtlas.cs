using Brellin.Engine.Assets;

namespace Brellin.Engine.Rendering.Atlas;

/// <summary>
/// Packs small textures (SVG rasters, images, glyph pages) onto a few large pages, so a backend
/// can draw quads of many textures in one batch. Each picture gets a one-texel gutter copying
/// its edge, so filtering at its border reads what clamping would. Render targets and textures
/// larger than <see cref="LargestSide"/> stay alone. Placement never moves anything except a
/// repack, which empties every page and packs the entries drawn lately again; evicted entries
/// are placed anew on their next use.
/// </summary>
public sealed class TextureAtlas
{
    public const int Gutter = 1;

    private readonly List<SkylinePacker> _pages = [];
    private List<AtlasEntry> _entries = [];

    public TextureAtlas(int pageSize = 2048, int largestSide = 1024, int staleFrames = 120)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(largestSide);
        if (largestSide + (2 * Gutter) > pageSize) throw new ArgumentOutOfRangeException(nameof(largestSide), "a largest texture must fit on a page with its gutter");
        PageSize = pageSize;
        LargestSide = largestSide;
        StaleFrames = staleFrames;
    }

    public int PageSize { get; }

    public int LargestSide { get; }

    /// <summary>When pages are full, entries not drawn for this many frames make room.</summary>
    public int StaleFrames { get; }

    public int PageCount => _pages.Count;

    /// <summary>How many times every page was packed again.</summary>
    public int RepackCount { get; private set; }

    public IReadOnlyList<AtlasEntry> Entries => _entries;

    public bool Accepts(Texture texture) =>
        !texture.IsRenderTarget && texture.Width <= LargestSide && texture.Height <= LargestSide;

    /// <summary>Places the texture where there is room now; false when every page is full (nothing moves).</summary>
    public bool TryPlace(Texture texture, int frame, out AtlasEntry entry)
    {
        CheckAccepts(texture);
        entry = new AtlasEntry(texture, frame);
        if (!TryPlaceOnPages(entry)) return false;
        _entries.Add(entry);
        return true;
    }

    /// <summary>
    /// Places the texture, repacking (which moves every entry: their <see cref="AtlasEntry.UploadedVersion"/>
    /// becomes -1) or opening a page when the pages are full.
    /// </summary>
    public AtlasEntry Place(Texture texture, int frame)
    {
        if (TryPlace(texture, frame, out var entry)) return entry;
        if (!Repack(frame - StaleFrames) || !TryPlaceOnPages(entry))
        {
            _pages.Add(new SkylinePacker(PageSize, PageSize));
            PlaceOn(_pages.Count - 1, entry);
        }
        _entries.Add(entry);
        return entry;
    }

    /// <summary>The entry's place is no longer used (its texture changed size or left the atlas); the area comes back at the next repack.</summary>
    public void Release(AtlasEntry entry)
    {
        if (!_entries.Remove(entry)) return;
        entry.Page = -1;
        entry.UploadedVersion = -1;
    }

    /// <summary>Forgets entries whose texture was collected.</summary>
    public int DropDead() => _entries.RemoveAll(e =>
    {
        if (e.IsAlive) return false;
        e.Page = -1;
        return true;
    });

    /// <summary>
    /// Packs the entries drawn since <paramref name="usedSince"/> (textures still alive) again on
    /// emptied pages, largest first, and evicts the rest. Nothing happens when every entry would
    /// stay. Pages left empty at the end are dropped. True when the pages were packed again.
    /// </summary>
    public bool Repack(int usedSince)
    {
        var live = new List<AtlasEntry>(_entries.Count);
        foreach (var e in _entries)
        {
            if (e.IsAlive && e.LastUsedFrame >= usedSince) live.Add(e);
            else
            {
                e.Page = -1;
                e.UploadedVersion = -1;
            }
        }
        if (live.Count == _entries.Count) return false;
        live.Sort(static (a, b) => a.Height != b.Height ? b.Height.CompareTo(a.Height) : b.Width.CompareTo(a.Width));
        foreach (var page in _pages) page.Reset();
        foreach (var e in live)
        {
            e.UploadedVersion = -1;
            if (TryPlaceOnPages(e)) continue;
            _pages.Add(new SkylinePacker(PageSize, PageSize));
            PlaceOn(_pages.Count - 1, e);
        }
        while (_pages.Count > 0 && _pages[^1].UsedArea == 0) _pages.RemoveAt(_pages.Count - 1);
        _entries = live;
        RepackCount++;
        return true;
    }

    private bool TryPlaceOnPages(AtlasEntry entry)
    {
        for (var i = 0; i < _pages.Count; i++)
        {
            if (PlaceOn(i, entry)) return true;
        }
        return false;
    }

    private bool PlaceOn(int page, AtlasEntry entry)
    {
        if (!_pages[page].TryPack(entry.Width + (2 * Gutter), entry.Height + (2 * Gutter), out var x, out var y)) return false;
        entry.Page = page;
        entry.X = x + Gutter;
        entry.Y = y + Gutter;
        entry.UploadedVersion = -1;
        return true;
    }

    private void CheckAccepts(Texture texture)
    {
        if (!Accepts(texture)) throw new ArgumentException($"{texture.Name} ({texture.Width}x{texture.Height}) does not go into an atlas", nameof(texture));
    }

    /// <summary>
    /// The picture with a gutter of its edge texels around it, as the page holds it
    /// (<c>(Width + 2) x (Height + 2)</c> RGBA texels, top row first).
    /// </summary>
    public static void CopyWithGutter(Texture texture, Span<byte> destination)
    {
        var w = texture.Width;
        var h = texture.Height;
        var ow = w + (2 * Gutter);
        if (destination.Length < ow * (h + (2 * Gutter)) * 4) throw new ArgumentException("destination is too small", nameof(destination));
        ReadOnlySpan<byte> src = texture.Pixels;
        for (var row = -Gutter; row < h + Gutter; row++)
        {
            var sy = Math.Clamp(row, 0, h - 1);
            var line = src.Slice(sy * w * 4, w * 4);
            var d = destination.Slice((row + Gutter) * ow * 4, ow * 4);
            for (var g = 0; g < Gutter; g++)
            {
                line[..4].CopyTo(d[(g * 4)..]);
                line[^4..].CopyTo(d[((Gutter + w + g) * 4)..]);
            }
            line.CopyTo(d[(Gutter * 4)..]);
        }
    }
}
