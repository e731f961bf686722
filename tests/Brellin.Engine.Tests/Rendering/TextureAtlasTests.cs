/*
 * Checks the packer that places small pictures on shared pages with a gutter around each. Tests
 * place textures under explicit frame numbers, then read back entries, page counts and repack
 * counts, so ageing is simulated without rendering anything. The atlas does not keep its pictures
 * alive, so tests that need them hold references and end with GC.KeepAlive. AssertDisjoint
 * verifies the geometry after packing and after a repack.
 */
using Brellin.Engine.Assets;
using Brellin.Engine.Rendering.Atlas;

namespace Brellin.Engine.Tests.Rendering;

public class TextureAtlasTests
{
    /// <summary>
    /// The fixed seed makes the sequence of sizes repeatable, so a packing failure can be
    /// reproduced.
    /// </summary>
    private static readonly Random Sizes = new(3);

    // Every placed picture, gutter included, lies on its page and overlaps no other on that page.
    private static void AssertDisjoint(TextureAtlas atlas)
    {
        var g = TextureAtlas.Gutter;
        var placed = atlas.Entries.Where(e => e.IsPlaced).ToList();
        foreach (var e in placed)
        {
            // X and Y locate the picture itself, so its cell starts one gutter earlier and is two
            // gutters wider. With a gutter of 1, a 62-wide picture on a 64 page can only have X =
            // 1.
            Assert.InRange(e.X - g, 0, atlas.PageSize - e.Width - (2 * g));
            Assert.InRange(e.Y - g, 0, atlas.PageSize - e.Height - (2 * g));
        }
        for (var i = 0; i < placed.Count; i++)
        {
            for (var j = i + 1; j < placed.Count; j++)
            {
                var (a, b) = (placed[i], placed[j]);
                if (a.Page != b.Page) continue;
                // Two cells are disjoint if a gap exists along either axis; touching is allowed. A
                // 62-wide picture at X = 1 ends its cell at 64, and a neighbour at X = 65 starts
                // its own there.
                var apart = a.X + a.Width + g <= b.X - g || b.X + b.Width + g <= a.X - g
                    || a.Y + a.Height + g <= b.Y - g || b.Y + b.Height + g <= a.Y - g;
                Assert.True(apart, $"{a.Width}x{a.Height} at ({a.X},{a.Y}) overlaps {b.Width}x{b.Height} at ({b.X},{b.Y}) on page {a.Page}");
            }
        }
    }

    [Fact]
    public void Pictures_of_mixed_sizes_fill_pages_without_overlapping_and_open_a_page_only_when_full()
    {
        var atlas = new TextureAtlas(pageSize: 256, largestSide: 128);
        var textures = new List<Texture>();
        for (var i = 0; i < 60; i++)
        {
            // The upper bound of Next is exclusive, so sides run from 1 to 128, matching the
            // largest side this atlas accepts.
            var t = new Texture($"t{i}", Sizes.Next(1, 129), Sizes.Next(1, 129));
            textures.Add(t);
            atlas.Place(t, frame: 0);
        }
        AssertDisjoint(atlas);
        Assert.Equal(60, atlas.Entries.Count);
        Assert.All(atlas.Entries, e => Assert.True(e.IsPlaced));
        // Area alone needs this many pages; the packer may waste some, but not a page's worth of every page.
        var area = textures.Sum(t => (long)(t.Width + 2) * (t.Height + 2));
        var least = (int)Math.Ceiling(area / (256.0 * 256.0));
        Assert.InRange(atlas.PageCount, least, least * 2);
        // All pictures were used in frame 0, so none is stale and a full page must lead to a new
        // one, not a repack.
        Assert.Equal(0, atlas.RepackCount);
        GC.KeepAlive(textures);
    }

    [Fact]
    public void A_full_atlas_repacks_with_what_was_drawn_lately_and_evicts_the_rest()
    {
        // With its gutter a 62 picture takes 64, so four fill a 128 page exactly and a fifth
        // cannot go in without an eviction.
        var atlas = new TextureAtlas(pageSize: 128, largestSide: 62, staleFrames: 10);
        var old = Enumerable.Range(0, 4).Select(i => new Texture($"old{i}", 62, 62)).ToList();
        foreach (var t in old) atlas.Place(t, frame: 0);
        Assert.Equal(1, atlas.PageCount);

        // A new scene: two of the old pictures still drawn, the others not for a long time.
        var kept = new[] { atlas.Entries[1], atlas.Entries[3] };
        var stale = new[] { atlas.Entries[0], atlas.Entries[2] };
        // At frame 100 with a limit of 10 stale frames, pictures last used in frame 0 are due for
        // eviction. UploadedVersion 0 marks all as uploaded, so the later -1 can only come from
        // the repack.
        foreach (var e in kept) e.LastUsedFrame = 100;
        foreach (var e in atlas.Entries) e.UploadedVersion = 0;
        var fresh = new Texture("new", 62, 62);
        // TryPlace only reports that there is no room; it is Place that repacks, which the count
        // of exactly one confirms.
        Assert.False(atlas.TryPlace(fresh, 100, out _));
        var entry = atlas.Place(fresh, frame: 100);

        Assert.Equal(1, atlas.RepackCount);
        Assert.Equal(1, atlas.PageCount);
        Assert.True(entry.IsPlaced);
        Assert.Equal(3, atlas.Entries.Count);
        Assert.All(kept, e => Assert.True(e.IsPlaced));
        Assert.All(stale, e => Assert.False(e.IsPlaced));
        // Moved pictures must be uploaded again; evicted ones are placed anew on their next use.
        Assert.All(kept, e => Assert.Equal(-1, e.UploadedVersion));
        Assert.DoesNotContain(atlas.Entries, e => e.LastUsedFrame == 0);
        AssertDisjoint(atlas);
        GC.KeepAlive(old);
    }

    [Fact]
    public void A_repack_with_nothing_to_evict_moves_nothing_and_a_new_page_opens()
    {
        // One padded picture fills a whole 64 page. Both are used in frame 5, so a repack could
        // free nothing, and the first must keep its page and its uploaded state.
        var atlas = new TextureAtlas(pageSize: 64, largestSide: 62, staleFrames: 10);
        var a = new Texture("a", 62, 62);
        var b = new Texture("b", 62, 62);
        var first = atlas.Place(a, frame: 5);
        first.UploadedVersion = 0;
        var second = atlas.Place(b, frame: 5);

        Assert.Equal(0, atlas.RepackCount);
        Assert.Equal(2, atlas.PageCount);
        Assert.Equal((0, 0), (first.Page, first.UploadedVersion));
        Assert.Equal(1, second.Page);
        Assert.False(atlas.Repack(usedSince: 0));
    }

    [Fact]
    public void Released_and_collected_pictures_leave_the_atlas()
    {
        var atlas = new TextureAtlas(pageSize: 64, largestSide: 30);
        var kept = new Texture("kept", 10, 10);
        var released = atlas.Place(new Texture("grown", 10, 10), 0);
        atlas.Place(kept, 0);
        // The texture is created in a separate method so that no local or temporary in this stack
        // frame keeps it reachable when the collection runs.
        PlaceUnreferenced(atlas);
        atlas.Release(released);
        Assert.False(released.IsPlaced);

        GC.Collect();
        GC.WaitForPendingFinalizers();
        // Only the dropped picture counts as dead: the released one has already left, and the kept
        // one is still referenced.
        Assert.Equal(1, atlas.DropDead());
        Assert.Single(atlas.Entries);
        GC.KeepAlive(kept);
    }

    private static void PlaceUnreferenced(TextureAtlas atlas) => atlas.Place(new Texture("dropped", 10, 10), 0);

    /// <summary>
    /// The default limit of 1024 is inclusive and applies to each side separately, so 1025x16 is
    /// refused despite its small area. A render target is refused at any size, here 64x64.
    /// </summary>
    [Theory]
    [InlineData(1024, 1024, false, true)]
    [InlineData(1025, 16, false, false)]
    [InlineData(16, 1025, false, false)]
    [InlineData(64, 64, true, false)]
    public void Large_pictures_and_render_targets_stay_alone(int width, int height, bool target, bool accepted)
    {
        var atlas = new TextureAtlas();
        Texture t = target ? new RenderTexture("target", width, height) : new Texture("picture", width, height);
        Assert.Equal(accepted, atlas.Accepts(t));
        if (!accepted) Assert.Throws<ArgumentException>(() => atlas.Place(t, 0));
    }

    [Fact]
    public void The_gutter_repeats_the_edge_texels_as_clamping_would()
    {
        // 2x2: red, green / blue, white.
        var t = new Texture("quad", 2, 2, [255, 0, 0, 255, 0, 255, 0, 255, 0, 0, 255, 255, 255, 255, 255, 255]);
        // Two texels plus a gutter on both sides make 4 by 4, at four bytes each. Every source
        // texel is a corner here, so each spreads into a 2x2 block; texel (3, 0), at byte 12,
        // repeats green.
        var copy = new byte[4 * 4 * 4];
        TextureAtlas.CopyWithGutter(t, copy);
        string At(int x, int y) => string.Join(',', copy.AsSpan(((y * 4) + x) * 4, 4).ToArray());
        string[] expected =
        [
            "R R G G",
            "R R G G",
            "B B W W",
            "B B W W",
        ];
        var names = new Dictionary<char, string> { ['R'] = "255,0,0,255", ['G'] = "0,255,0,255", ['B'] = "0,0,255,255", ['W'] = "255,255,255,255" };
        for (var y = 0; y < 4; y++)
        {
            var cells = expected[y].Split(' ');
            for (var x = 0; x < 4; x++) Assert.Equal(names[cells[x][0]], At(x, y));
        }
    }
}
