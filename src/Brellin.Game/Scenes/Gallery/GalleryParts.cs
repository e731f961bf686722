/*
 * Draws plain disc sprites in memory and runs a showcase of a lock, hints, drawing and speech. The
 * components get their references through public fields set from outside, and tolerate ones left
 * null. GalleryDirector opens the show in OnStart, after which SayNext and SwitchDetective can be
 * called again, while GalleryLockStatus rewrites its label from the lock on each update.
 */
using System.Globalization;
using System.Numerics;
using Brellin.Engine.Assets;
using Brellin.Engine.Audio;
using Brellin.Engine.Core;
using Brellin.Engine.Rendering;
using Brellin.Lock;

namespace Brellin.Scenes.Gallery;

#pragma warning disable IDE1006, CA1051 // Editor-set fields keep their scene names.

/// <summary>Simple generated pictures for the gallery (discs and rings), so it needs no art files.</summary>
internal static class GalleryArt
{
    public static Sprite Disc(string name, Color fill, int size = 64, Color? ring = null)
    {
        var pixels = new byte[size * size * 4];
        var r = size / 2f;
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                // Measures from the pixel's centre, hence the 0.5: at size 64 the first and last
                // columns both lie 31.5 from the middle, which keeps the disc symmetric.
                var d = MathF.Sqrt(((x + 0.5f - r) * (x + 0.5f - r)) + ((y + 0.5f - r) * (y + 0.5f - r)));
                // At size 64, r is 32 and the ring 8 wide: distances up to 24 take the fill, up to
                // 32 the ring colour (or the fill when none is given), and the corners stay
                // transparent.
                var c = d <= r - (size / 8f) ? fill : d <= r ? ring ?? fill : default;
                // Four bytes per pixel, row by row: x = 2, y = 1 at size 64 gives (64 + 2) × 4 =
                // 264.
                var i = ((y * size) + x) * 4;
                // Channels are expected between 0 and 1; the cast drops the fraction, so 0.5
                // becomes 127.
                pixels[i] = (byte)(c.R * 255);
                pixels[i + 1] = (byte)(c.G * 255);
                pixels[i + 2] = (byte)(c.B * 255);
                pixels[i + 3] = (byte)(c.A * 255);
            }
        }

        return new Sprite(new Texture(name, size, size, pixels), name: name);
    }
}

/// <summary>The gallery's corner menu button and blur layer, as a close-up sees them.</summary>
internal sealed class GalleryMenu : Component, IMenuCornerButtons, IBackgroundBlur
{
    public GameObject? cornerButton;
    public GameObject? blur;

    public void HideButton() => cornerButton?.SetActive(false);

    public void ShowButton() => cornerButton?.SetActive(true);

    public void Enable() => blur?.SetActive(true);

    public void Disable() => blur?.SetActive(false);
}

/// <summary>Shows the lock's combination and attempts.</summary>
internal sealed class GalleryLockStatus : Component
{
    public LockCombination? lockCombination;
    public TextLabel? label;
    public string state = "locked";

    protected override void OnCreate()
    {
        // Listeners are added only here, so lockCombination must be assigned before OnCreate runs;
        // otherwise the state text stays "locked".
        lockCombination?.onCorrectCombination.AddListener(() => state = "OPEN");
        lockCombination?.onInvalidCombination.AddListener(() => state = "still locked");
    }

    protected override void OnUpdate()
    {
        if (label != null && lockCombination != null)
        {
            label.Text = string.Format(CultureInfo.InvariantCulture, "{0}  ({1}, wrong tries: {2})", lockCombination.currentCombination, state, lockCombination.invalidLockAttempts);
        }
    }
}

/// <summary>Starts the gallery's showcase: a voiced line, the drawing overlay open, the first hint.</summary>
internal sealed class GalleryDirector : Component
{
    public Hints? hints;
    public UI.DrawOnAnythingButton? drawToggle;
    public SpeechBubbleKeys[] lines = [];
    private int _nextLine;

    /// <summary>Says the next line of the showcase list.</summary>
    public void SayNext()
    {
        // An empty list would make the remainder below divide by zero.
        if (lines.Length == 0)
        {
            return;
        }

        // Wraps round at the end: three lines play as 0, 1, 2, 0. The key is taken before the
        // counter moves on, so the background call keeps its own line.
        var key = lines[_nextLine % lines.Length];
        _nextLine++;
        BackgroundTask.Run(() => SpeechBubble.Say(key, SpeechBubble.DefaultTimeoutDelay), "Gallery speech failed");
    }

    /// <summary>Swaps the local detective and refreshes everything that shows per detective.</summary>
    public static void SwitchDetective()
    {
        if (Player.localPlayer is not { } player)
        {
            return;
        }

        player.detective = player.detective == Detective.VavAzu ? Detective.Riru : Detective.VavAzu;
        // Inactive objects are included in these searches, so that ones currently switched off are
        // updated too.
        foreach (var visible in GameObject.FindComponents<VisibleForDetective>(includeInactive: true))
        {
            visible.DetectVisibility();
        }

        foreach (var sprite in GameObject.FindComponents<SpriteForDetective>(includeInactive: true))
        {
            sprite.DetectSprite();
        }

        foreach (var hint in GameObject.FindComponents<Hint>(includeInactive: true))
        {
            hint.UpdateLabel();
        }
    }

    protected override void OnStart()
    {
        // Voices are loaded before SayNext at the end of this method, so the first line can be
        // spoken.
        if (SpeechBubble.instance is { } speech)
        {
            Levels.Kit.CaptiveLine.LoadShippedVoices(speech);
        }

        hints?.Show();
        hints?.ShowHint(0);
        // Matches only an assigned button whose draw mode is off; toggling one already on would
        // close the overlay.
        if (drawToggle is { drawModeEnabled: false })
        {
            drawToggle.Toggle();
        }

        SayNext();
    }
}
