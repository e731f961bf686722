/*
 * Builds the police file's close-up: a desk, the report folder, four drop places and eight
 * photographs to drag onto them. Places are created before photographs, and both are then handed
 * to the check component together with the feedback for the solved state. Place and photo numbers
 * start at 1 throughout, and positions, labels and ids are all derived from them. Folder builds
 * the report from two sheets with a front and a back each, uses Sheet to write their text, and
 * leaves the paging to ReportsController. Build returns the zoom handler, the check and the
 * closing band for the caller to wire up.
 */
using System.Numerics;
using Brellin.Art;
using Brellin.Engine.Animation;
using Brellin.Engine.Core;
using Brellin.Engine.Feedback;
using Brellin.Engine.Physics;
using Brellin.Engine.Rendering;
using Brellin.Level2.PoliceReport;
using Brellin.Levels.Kit;
using Brellin.Scenes;
using Brellin.UI;
using static Brellin.Level2.Level2Content;

namespace Brellin.Level2;

/// <summary>
/// The police file's close-up: the report folder on the left, four exhibit places on the right,
/// eight photographs along the bottom. Each detective's report names two of the four exhibits.
/// </summary>
internal static class FileBuilder
{
    /// <summary>
    /// Used for the picture and for the collider, so the area that reacts matches what is seen.
    /// </summary>
    public static readonly Vector2 PhotoSize = new(360, 290);
    public static readonly Vector2 PlaceSize = new(420, 330);
    /// <summary>
    /// Indexed from 0 while places count from 1, so each lookup subtracts one: place 4 reads entry
    /// 3, "IV".
    /// </summary>
    public static readonly string[] Numerals = ["I", "II", "III", "IV"];

    /// <summary>The exhibits each detective's report names, by place number.</summary>
    public static int[] ExhibitsOf(Detective detective) => detective == Detective.VavAzu ? [2, 4] : [1, 3];

    /// <summary>
    /// Two columns and two rows, filled row by row with whole-number division. Place 1 is at (650,
    /// 470), 2 at (1270, 470), 3 at (650, -90) and 4 at (1270, -90).
    /// </summary>
    public static Vector2 PlaceAt(int place) => new(650 + ((place - 1) % 2 * 620), 470 - ((place - 1) / 2 * 560));

    /// <summary>
    /// One row, 400 apart, from x -1650 for photo 1 to 1150 for photo 8. Photographs are 360 wide,
    /// so 40 remains between neighbours before they are tilted.
    /// </summary>
    public static Vector2 PhotoAt(int photo) => new(-1650 + ((photo - 1) * 400), -640);

    public static (ZoomHandler Zoom, DetectIfAllPicturesAreInTheCorrectDropzones Check, GameObject Done) Build(GameObject canvas)
    {
        var zoom = Level2Scene.CloseUp(canvas, "FileCloseUp", out var panel);
        // The desk fills the view: a photograph let go on it stays in the file, which only its button closes.
        Picture(panel, "Desk", "desk", Vector2.Zero, SceneKit.ScreenSize);
        Folder(panel);

        var drop = Feedback(panel, "DropFx", WithSound("photo_drop"));
        var zones = new List<PictureDropzone>();
        for (var place = 1; place <= 4; place++)
        {
            var frame = Picture(panel, "Place" + Numerals[place - 1], "place", PlaceAt(place), PlaceSize);
            frame.AddComponent<PolygonCollider2D>(c => c.Points = Rectangle(PlaceSize));
            Text(frame, "Label", "L2_FILE_PLACE", new Vector2(0, 210), new Vector2(420, 80), 56f, SceneKit.Paper, Numerals[place - 1]);
            // An empty box in the middle of the frame, whose transform the zone takes as its drop
            // position.
            var mark = SceneKit.Box(frame, "Mark", Vector2.Zero, new Vector2(10, 10));
            // A for loop has one variable for all its rounds, so a lambda run after the loop would
            // read 5. The copy keeps this zone's own number; photoId below does the same for the
            // photographs.
            var id = place;
            zones.Add(frame.AddComponent<PictureDropzone>(z =>
            {
                z.dropzoneId = id;
                z._dropPositionDummy = mark.RectTransform;
                z._onDropFeedback = drop;
            }));
        }

        // Holds the photographs and nothing else built here, because the check component is given
        // this object as their parent. Being created after the places, it lies over them.
        var photos = SceneKit.Box(panel, "Photos", Vector2.Zero, SceneKit.ScreenSize);
        // Picking up and locking share one feedback among all photographs. The disappearing one is
        // built per photograph, as it has to fade and switch off its own target.
        var pick = Feedback(panel, "PickFx", WithSound("photo_pick", Remark(panel, SpeechBubbleKeys.O_L2_PHOTOS)));
        var locked = Feedback(panel, "LockFx", WithSound("photo_lock"));
        for (var id = 1; id <= 8; id++)
        {
            var photo = SceneKit.Box(photos, "Photo" + id, PhotoAt(id), PhotoSize);
            var renderer = photo.AddComponent<SpriteRenderer>(r =>
            {
                r.Space = RenderSpace.Ui;
                r.Size = PhotoSize;
                // Photograph 6 takes its picture from the design sheet, the others from level art
                // named by number, such as "photo-1".
                r.Sprite = id == OfficerPhoto ? ArtSheet.Sprite(ArtSheet.Prop(SheetProp.Photo)) : LevelArt("photo-" + id);
            });
            photo.AddComponent<PolygonCollider2D>(c => c.Points = Rectangle(PhotoSize));

            // Photographs lie in the close-up's interface layer, where the pointer looks first.
            photo.AddComponent<Image>(i => i.Color = Color.White.WithAlpha(0f));
            // The same array drives both the fade and the sorting order, so a further layer added
            // here would take part in both.
            SpriteRenderer[] layers = [renderer];
            // Tilts the row unevenly in a repeating pattern: photo 1 gets 0, photo 2 gets 4, photo
            // 3 gets -4, and photo 4 starts again at 0.
            photo.Transform.LocalRotation = (id % 3 - 1) * 4f;
            var gone = Feedback(photo, "GoneFx", WithSound("photo_gone",
                [.. layers.Select(l => new OpacityEffect { ColorTarget = l, To = 0f, Duration = 0.4f })]));
            // Placed after the fade in the list, because a photograph already switched off could
            // not be seen fading.
            gone.AddEffect(new ActivateEffect { Target = photo, SetActive = false });
            var photoId = id;
            photo.AddComponent<Picture>(p =>
            {
                p.id = photoId;
                // Above the placed photographs' order, so a loose one never slips under them.
                p.startingSortingOrder = 3;
                p.sortingOrderSpriteRenderers = layers;
                p.onPickUpFeedback = pick;
                p.onLockedFeedback = locked;
                p.onDisappearFeedback = gone;
            });
            photo.AddComponent<CursorChanger>(c =>
            {
                c.changeToCursor = CursorType.Grab;
                c.changeCursorOnDrag = true;
            });
        }

        var solved = Feedback(panel, "SolvedFx", WithSound("file_solved"));
        var check = panel.AddComponent<DetectIfAllPicturesAreInTheCorrectDropzones>(d =>
        {
            d.picturesParent = photos;
            d.dropzones = zones;
            d.solvedFeedback = solved;
        });

        // The band reaches from y -830 to -570 and so covers most of the photograph row. It is
        // left active here and returned, which leaves its visibility to the caller.
        var done = SceneKit.Box(panel, "Done", new Vector2(0, -700), new Vector2(3000, 260));
        done.AddComponent<Image>(i => i.Color = SceneKit.Ink.WithAlpha(0.88f));
        foreach (var detective in new[] { Detective.VavAzu, Detective.Riru })
        {
            // Both texts use the same key and position but are filled with the partner of the
            // detective they are shown to.
            ForDetective(Text(done, "Text" + detective, "L2_FILE_DONE", Vector2.Zero, new Vector2(2900, 220), 64f, SceneKit.Paper, Partner(detective)).GameObject, detective);
        }

        return (zoom, check, done);
    }

    /// <summary>The photograph of the officer on duty, whose face someone scratched out: the design sheet's photograph.</summary>
    public const int OfficerPhoto = 6;

    /// <summary>
    /// Creates the closed cover, the open folder and four page faces, then gives them all to
    /// ReportsController. The pages have to exist first, since the controller receives them as
    /// arrays indexed by sheet.
    /// </summary>
    private static void Folder(GameObject panel)
    {
        var folder = SceneKit.Box(panel, "Folder", new Vector2(-950, 160), new Vector2(1800, 1240));
        var closed = LevelParts.Picture(folder, "Closed", ArtSheet.Sprite(ArtSheet.Prop(SheetProp.File, PropState.Closed)), new Vector2(0, 0), new Vector2(900, 1150));
        // Inside the red stamp the folder picture draws on its cover.
        Text(closed, "Case", "L2_FILE_CASE", new Vector2(0, 115), new Vector2(560, 220), 64f, SceneKit.Ink);
        var open = LevelParts.Picture(folder, "Open", ArtSheet.Sprite(ArtSheet.Prop(SheetProp.File, PropState.Open)), Vector2.Zero, new Vector2(1800, 1230), hit: false);

        // Turned sheets lie on the left page, the later ones on top; unturned ones on the right, the first on top.
        var left = new Vector2(-440, 0);
        // Pages are 820 wide, so centres at -440 and 440 leave a gap of 60 along the fold.
        var right = new Vector2(440, 0);
        var backs = new GameObject?[2];
        var fronts = new GameObject?[2];
        for (var b = 0; b < 2; b++)
        {
            backs[b] = Sheet(folder, "Sheet" + b + "Back", left, back: true, b);
        }

        // Counts down so that sheet 0 is created last and lies on top. Each front is still stored
        // under its own sheet number, which keeps both arrays in step.
        for (var b = 1; b >= 0; b--)
        {
            fronts[b] = Sheet(folder, "Sheet" + b + "Front", right, back: false, b);
        }

        var turn = Feedback(folder, "PageFx", WithSound("page"));
        var openClose = Feedback(folder, "FolderFx", WithSound("folder", Remark(folder, SpeechBubbleKeys.A_L2_READ)));
        var next = Picture(folder, "NextPage", "page-arrow", new Vector2(860, -520), new Vector2(150, 150));
        var previous = Picture(folder, "PreviousPage", "page-arrow", new Vector2(-860, -520), new Vector2(150, 150));
        // Mirrors the shared arrow picture so that it points left.
        previous.Transform.LocalScale = new Vector2(-1, 1);
        var reports = folder.AddComponent<ReportsController>(r =>
        {
            r.reportFronts = fronts;
            r.reportBacks = backs;
            r.fileClosed = closed;
            r.fileOpen = open;
            r.nextPageTrigger = next;
            r.prevPageTrigger = previous;
            r.onOpenOrCloseFeedback = openClose;
            r.onPageTurnFeedback = turn;
            r.maxPage = 3;
        });
        LevelButtons.On(next, reports.NextPage);
        LevelButtons.On(previous, reports.PreviousPage);
        // A click on the cover calls the same method as the next arrow, so opening the folder is
        // handled as a page step.
        LevelButtons.On(closed, reports.NextPage);
        foreach (var control in new[] { next, previous, closed })
        {
            control.AddComponent<CursorChanger>(c => c.changeToCursor = CursorType.Push);
        }
    }

    /// <summary>
    /// Makes one face of a sheet and writes the text for that sheet and side. The back of sheet 1
    /// matches no case and stays a blank page.
    /// </summary>
    private static GameObject Sheet(GameObject folder, string name, Vector2 at, bool back, int sheet)
    {
        var page = LevelParts.Picture(folder, name, ArtSheet.Sprite(ArtSheet.Prop(SheetProp.Report)), at, new Vector2(820, 1130), hit: false);
        var ink = SceneKit.Ink;
        switch (sheet, back)
        {
            case (0, false):
                Text(page, "Case", "L2_FILE_CASE", new Vector2(0, 470), new Vector2(740, 90), 56f, ink);
                Text(page, "Body", "L2_FILE_CASE_BODY", new Vector2(0, 120), new Vector2(700, 560), 50f, ink).Alignment = TextAlignment.TopLeft;
                break;
            case (0, true):
                Text(page, "Heading", "L2_FILE_EXHIBITS", new Vector2(0, 470), new Vector2(740, 90), 56f, ink);
                foreach (var detective in new[] { Detective.VavAzu, Detective.Riru })
                {
                    // Each detective gets a full-page box of their own, so ForDetective on the box
                    // covers the whole list inside it.
                    var list = ForDetective(SceneKit.Box(page, "Exhibits" + detective, Vector2.Zero, new Vector2(740, 1000)), detective);
                    var exhibits = ExhibitsOf(detective);
                    for (var k = 0; k < exhibits.Length; k++)
                    {
                        // For VavAzu the numbers 2 and 4 give exhibit II at y 250 and exhibit IV
                        // at y -50. A third entry would land at -350 and run into the partner line
                        // at -380.
                        Text(list, "Exhibit" + Numerals[exhibits[k] - 1], "L2_FILE_EXHIBIT_" + Numerals[exhibits[k] - 1], new Vector2(0, 250 - (k * 300)), new Vector2(700, 260), 50f, ink).Alignment = TextAlignment.TopLeft;
                    }

                    Text(list, "Partner", "L2_FILE_PARTNER_HAS", new Vector2(0, -380), new Vector2(700, 120), 46f, ink, Partner(detective));
                }

                break;
            case (1, false):
                Text(page, "Signature", "L2_FILE_SIGNATURE", new Vector2(0, -350), new Vector2(700, 120), 50f, ink);
                var stamp = Text(page, "Stamp", "L2_FILE_CASE", new Vector2(0, 150), new Vector2(700, 160), 64f, Color.FromHex("#8f2f25"));
                stamp.Transform.LocalRotation = -8f;
                break;
        }

        // Every page starts hidden, so none shows before the folder is opened.
        page.SetActive(false);
        return page;
    }

    /// <summary>
    /// Corners centred on the object, running anticlockwise from the bottom left. For a photograph
    /// of 360 by 290 they are (-180, -145), (180, -145), (180, 145) and (-180, 145).
    /// </summary>
    private static Vector2[] Rectangle(Vector2 size) =>
    [
        new(-size.X / 2, -size.Y / 2), new(size.X / 2, -size.Y / 2), new(size.X / 2, size.Y / 2), new(-size.X / 2, size.Y / 2),
    ];
}
