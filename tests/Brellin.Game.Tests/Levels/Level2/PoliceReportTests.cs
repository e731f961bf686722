/*
 * Checks the photograph puzzle on a canvas built by hand: a photograph snaps to a place, can be
 * picked up again, and the file is solved once photographs 1, 3, 5 and 6 lie on places 1 to 4 in
 * that order. Build returns a File with the harness, the objects and the feedback counters. Tests
 * move photographs with Place or DragPhoto, which perform real drags through the harness, and then
 * read the state of the photographs and of the check.
 */
using System.Numerics;
using Brellin.Engine.Core;
using Brellin.Engine.Physics;
using Brellin.Engine.Rendering;
using Brellin.Engine.Testing;
using Brellin.Game.Tests.Toolkit;
using Brellin.Level2.PoliceReport;

namespace Brellin.Game.Tests.Level2;

public sealed class PoliceReportTests
{
    private static readonly Vector2 PhotoSize = new(300, 220);

    /// <summary>
    /// Everything a test needs from one Build. The harness is created there but belongs to the
    /// test, which disposes it.
    /// </summary>
    private sealed class File
    {
        public required EngineHarness Harness { get; init; }
        public required GameObject Pictures { get; init; }
        public required Dictionary<int, Picture> Photos { get; init; }
        public required Dictionary<int, PictureDropzone> Zones { get; init; }
        public required DetectIfAllPicturesAreInTheCorrectDropzones Check { get; init; }
        public required Func<int> Solves { get; init; }
        public required Dictionary<int, Func<int>> Disappears { get; init; }
    }

    /// <summary>
    /// Places stand in a row at y 500, with x at -900, -300, 300 and 900 for ids 1 to 4. They are
    /// 400 wide, which leaves gaps of 200.
    /// </summary>
    private static Vector2 ZoneAt(int id) => new(-900 + ((id - 1) * 600), 500);

    /// <summary>
    /// Photographs start in a row at y -600, with x from -1400 for id 1 to 1260 for id 8. At 300
    /// wide and 380 apart they do not overlap, so a drag starts on the one that is meant.
    /// </summary>
    private static Vector2 PhotoAt(int id) => new(-1400 + ((id - 1) * 380), -600);

    /// <summary>Four places and photographs 1..8 below them; only the given ids are active.</summary>
    private static File Build(params int[] active)
    {
        var h = Kit.Harness();
        // Large enough to hold the whole layout: the outermost photograph reaches x -1550, within
        // half the width of 1920.
        h.Input.WindowSize = new Vector2(3840, 2160);
        var canvas = Kit.Canvas();
        var zones = new Dictionary<int, PictureDropzone>();
        for (var id = 1; id <= 4; id++)
        {
            var zone = Kit.Box(canvas, "Place" + id, ZoneAt(id), new Vector2(400, 300), hitTarget: false);
            zone.AddComponent<PolygonCollider2D>(c => c.Points = Rectangle(new Vector2(400, 300)));
            // The mark is off the centre of its place and turned by 4, so a test can tell snapping
            // to the mark from snapping to the place itself.
            var mark = Kit.Box(zone, "Mark", new Vector2(10, -5), new Vector2(10, 10), hitTarget: false);
            mark.Transform.LocalRotation = 4f;
            // A for loop shares one variable among its rounds. The copy gives each callback its
            // own id, whenever it runs; photoId below does the same.
            var placeId = id;
            zones[id] = zone.AddComponent<PictureDropzone>(z =>
            {
                z.dropzoneId = placeId;
                z._dropPositionDummy = mark.RectTransform;
            });
        }

        var pictures = Kit.Box(canvas, "Pictures", Vector2.Zero, new Vector2(3840, 2160), hitTarget: false);
        var photos = new Dictionary<int, Picture>();
        var disappears = new Dictionary<int, Func<int>>();
        for (var id = 1; id <= 8; id++)
        {
            var go = Kit.Box(pictures, "Photo" + id, PhotoAt(id), PhotoSize, hitTarget: false);
            go.AddComponent<PolygonCollider2D>(c => c.Points = Rectangle(PhotoSize));
            var renderer = go.AddComponent<SpriteRenderer>();
            var (gone, count) = Kit.CountingFeedback(go, "Gone");
            disappears[id] = count;
            var photoId = id;
            photos[id] = go.AddComponent<Picture>(p =>
            {
                p.id = photoId;
                p.startingSortingOrder = 3;
                p.sortingOrderSpriteRenderers = [renderer];
                p.onDisappearFeedback = gone;
            });
            // With no ids given, all eight are active. Otherwise the rest are hidden but still
            // exist under the same parent and in Photos.
            go.SetActive(active.Length == 0 || active.Contains(id));
        }

        var (solved, solves) = Kit.CountingFeedback(canvas, "Solved");
        var check = canvas.AddComponent<DetectIfAllPicturesAreInTheCorrectDropzones>(d =>
        {
            d.picturesParent = pictures;
            d.dropzones = [.. zones.Values];
            d.solvedFeedback = solved;
        });
        h.Tick();
        return new File { Harness = h, Pictures = pictures, Photos = photos, Zones = zones, Check = check, Solves = solves, Disappears = disappears };
    }

    /// <summary>
    /// Corners of a rectangle centred on the origin, in order around its edge so that no sides
    /// cross. A size of 300 by 220 starts at (-150, -110).
    /// </summary>
    private static Vector2[] Rectangle(Vector2 size) =>
    [
        new(-size.X / 2, -size.Y / 2), new(size.X / 2, -size.Y / 2), new(size.X / 2, size.Y / 2), new(-size.X / 2, size.Y / 2),
    ];

    /// <summary>
    /// Starts from where the photograph is now, so it also picks up one that was placed earlier.
    /// The two ticks let the drop take effect before the test looks.
    /// </summary>
    private static void DragPhoto(File file, int photo, Vector2 to)
    {
        var h = file.Harness;
        h.DragFromTo(file.Photos[photo].Transform.Position, to, steps: 6);
        h.Tick(2);
    }

    private static void Place(File file, int photo, int zone) => DragPhoto(file, photo, ZoneAt(zone));

    [Fact]
    public void A_dropped_photo_snaps_to_the_places_mark_and_sinks_below_the_loose_ones()
    {
        var file = Build();
        using var h = file.Harness;

        // Photograph 2 is not part of the solution, yet it snaps as any other does.
        Place(file, 2, 3);

        var photo = file.Photos[2];
        Assert.True(photo.snapped);
        Assert.Equal(3, photo.snappedInDropzoneId);
        // (300, 500) plus the mark's offset (10, -5) gives (310, 495).
        Assert.Equal(ZoneAt(3) + new Vector2(10, -5), photo.Transform.Position);
        Assert.Equal(4f, photo.Transform.Rotation, 3);
        // Sibling index 0 puts it first among the photographs, behind those that are still loose.
        Assert.Equal(0, photo.Transform.GetSiblingIndex());
        Assert.Equal(Picture.SortingOrderOnSnap, photo.GetComponent<SpriteRenderer>()!.SortingOrder);

        // A loose photo picked up afterwards goes over it and keeps an order above the placed one.
        DragPhoto(file, 4, new Vector2(0, -200));
        Assert.All(file.Photos.Values.Where(p => !p.snapped), p => Assert.True(p.GetComponent<SpriteRenderer>()!.SortingOrder >= 3));
        Assert.Equal(Picture.SortingOrderOnSnap, photo.GetComponent<SpriteRenderer>()!.SortingOrder);
    }

    [Fact]
    public void The_four_required_photos_on_their_places_solve_the_file_once_whatever_else_lies_there()
    {
        var file = Build();
        using var h = file.Harness;

        // Photographs 2 and 1 share place 1, so an extra photograph on a place must not block the
        // solution.
        Place(file, 2, 1);
        Place(file, 1, 1);
        Place(file, 3, 2);
        Place(file, 5, 3);
        Assert.Equal(0, file.Solves());
        Place(file, 6, 4);

        Assert.True(file.Check.IsSolved);
        Assert.Equal(1, file.Solves());
        // Photographs lying on a place are locked, the extra one included, while the three loose
        // ones play their disappear feedback once each.
        Assert.All(new[] { 1, 2, 3, 5, 6 }, id => Assert.True(file.Photos[id].locked));
        Assert.All(new[] { 4, 7, 8 }, id => Assert.Equal(1, file.Disappears[id]()));
        Assert.All(new[] { 1, 3, 5, 6 }, id => Assert.False(file.Photos[id].GetComponent<Collider2D>()!.Enabled));

        // A later drop replays nothing, and a locked photo no longer comes off its place.
        var at = file.Photos[1].Transform.Position;
        DragPhoto(file, 1, new Vector2(0, -300));
        Place(file, 7, 2);
        Assert.Equal(1, file.Solves());
        Assert.Equal(at, file.Photos[1].Transform.Position);
        Assert.Equal(1, file.Photos[1].snappedInDropzoneId);
    }

    [Fact]
    public void Picking_up_a_placed_photo_clears_its_place_until_it_is_put_back()
    {
        var file = Build();
        using var h = file.Harness;
        Place(file, 1, 1);
        Place(file, 3, 2);
        Place(file, 5, 3);

        // The point (0, -300) lies below the places, whose lower edge is at y 350, so the
        // photograph stays loose and its zone id goes back to -1.
        DragPhoto(file, 5, new Vector2(0, -300));
        Assert.Equal(-1, file.Photos[5].snappedInDropzoneId);
        // By now all four required photographs have been placed at some time, but not all at once,
        // so the file must stay unsolved.
        Place(file, 6, 4);
        Assert.False(file.Check.IsSolved);

        Place(file, 5, 3);
        Assert.True(file.Check.IsSolved);
    }

    [Fact]
    public void A_required_photo_that_is_missing_or_hidden_never_lets_a_drop_solve_the_file()
    {
        // Photo 6 is hidden: the other three on their places must not count as a solution.
        var file = Build(1, 2, 3, 4, 5, 7, 8);
        using var h = file.Harness;

        Place(file, 1, 1);
        Place(file, 3, 2);
        Place(file, 5, 3);
        // Fills place 4 with a photograph that does not belong there, so all four places are
        // occupied.
        Place(file, 2, 4);

        Assert.False(file.Check.IsSolved);
        Assert.Equal(0, file.Solves());
        // An empty list must count as not solved, although a plain "all of them match" test would
        // be true for it.
        Assert.False(DetectIfAllPicturesAreInTheCorrectDropzones.AllInPlace([]));
    }
}
