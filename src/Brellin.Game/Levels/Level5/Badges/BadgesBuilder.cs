using System.Numerics;
using Brellin.Engine.Core;
using Brellin.LanguageUtils;
using Brellin.Scenes;
using Brellin.UI;
using static Brellin.Level5.Level5Parts;

namespace Brellin.Level5.Badges;

/// <summary>
/// VavAzu's badges in their close-up: a felt tray with the badges of those who came before piled
/// in its middle, each stamped with an emblem and a digit. Only the top one reads until they are
/// spread out.
/// </summary>
public static class BadgesBuilder
{
    public static readonly Vector2 BadgeSize = new(380, 440);

    /// <summary>The rim's places, relative to the tray's centre.</summary>
    private static readonly Vector2[] Spots = [new(-1050, 300), new(-600, 300), new(600, 300), new(1050, 300), new(-1050, -420), new(1050, -420)];

    public static ZoomHandler Build(GameObject canvas)
    {
        var zoom = CloseUp(canvas, "BadgesCloseUp", out var panel, closeOnClickBeside: false);
        Picture(panel, "Tray", "badge-tray", new Vector2(0, -110), new Vector2(2700, 1580), hit: false);
        var tray = panel.Find("Tray")!;

        // Places along the tray's rim, clear of the pile, where a badge can be laid to read it; unseen.
        for (var i = 0; i < Spots.Length; i++)
        {
            SceneKit.Box(tray, "Spot" + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), Spots[i], BadgeSize);
        }

        var pile = SceneKit.Panel(panel, "Pile");
        pile.AddComponent<Badges>();

        // Mixed, so the pile gives nothing away: the real badges among those that open nothing.
        var all = Level5Content.EmblemOrder.Select(e => (Emblem: e, Digit: Level5Content.BadgeDigits[e]))
            .Concat(Level5Content.DecoyBadges)
            .OrderBy(b => b.Emblem, StringComparer.Ordinal)
            .ToList();
        for (var i = 0; i < all.Count; i++)
        {
            var (emblem, digit) = all[i];
            var name = "Badge" + char.ToUpperInvariant(emblem[0]) + emblem[1..];
            var at = new Vector2(-60 + (i % 3 * 55), 40 - (i * 35));
            var go = Picture(pile, name, "badge-" + emblem, at, BadgeSize);
            go.Transform.LocalRotation = (i * 23 % 30) - 15;
            var stamp = SceneKit.Label(go, "Digit", digit.ToString(), new Vector2(0, -120), new Vector2(140, 130), 110f);
            stamp.Color = SceneKit.Ink;
            stamp.Wrap = false;
            stamp.GameObject.AddComponent<LanguageNeutralText>();
            go.AddComponent<Badge>(b =>
            {
                b.onBeginDragFeedback = SoundOnly(go, "PickFx", "badge-pick");
                b.onEndDragFeedback = SoundOnly(go, "DropFx", "badge-drop");
            });
            go.AddComponent<CursorChanger>(c => c.changeToCursor = CursorType.Push);
        }

        Caption(panel, "Caption", "L5_BADGES_CAPTION", new Vector2(-200, 800), new Vector2(2400, 160), 58f);
        return zoom;
    }
}
