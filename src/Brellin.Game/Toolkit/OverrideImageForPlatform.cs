/*
 * Compares the running platform's name with two constants once, at start, and writes the matching
 * sprite into the referenced image. Each platform has its own flag, and one left off leaves the
 * image as authored.
 */
using Brellin.Engine.Assets;
using Brellin.Engine.Core;
using Brellin.Engine.Platform;
using Brellin.Engine.Rendering;

namespace Brellin.UI;

#pragma warning disable IDE1006, CA1051 // Editor-set fields keep their scene names.

/// <summary>Replaces an interface image's picture on a named platform; elsewhere the authored picture stays.</summary>
public sealed class OverrideImageForPlatform : Component
{
    public const string AndroidPlatform = "Android";
    public const string IosPlatform = "iOS";

    public Image? image;
    public bool overrideAndroid;
    public Sprite? androidSprite;
    public bool overrideIOS;
    public Sprite? iosSprite;

    protected override void OnStart()
    {
        if (image is null)
        {
            return;
        }

        var platform = Application.PlatformName;
        if (platform == AndroidPlatform && overrideAndroid)
        {
            // The flag alone decides: when it is set and no sprite is assigned, null is written.
            image.Sprite = androidSprite;
        }
        else if (platform == IosPlatform && overrideIOS)
        {
            image.Sprite = iosSprite;
        }
    }
}
