using Brellin.Engine.Core;
using Brellin.Engine.Feedback;
using Brellin.Engine.Rendering;
using Brellin.Level3.GameBoy;

namespace Brellin.Level3;

#pragma warning disable IDE1006, CA1051 // Editor-set fields keep their scene names.

/// <summary>
/// The study's local chain on this device: the solved disc board opens the drawer, which holds the
/// cryptex; the paper from the cryptex wraps the console's cartridge.
/// </summary>
public sealed class Level3Progress : Component
{
    public Image? drawer;
    public GameObject? cryptexInDrawer;
    public FeedbackPlayer? drawerFeedback;
    public ConsoleSlot? consoleSlot;

    public bool DrawerOpen { get; private set; }

    protected override void OnStart() => cryptexInDrawer?.SetActive(DrawerOpen);

    public void OpenDrawer()
    {
        if (DrawerOpen)
        {
            return;
        }

        DrawerOpen = true;
        if (drawer is not null)
        {
            drawer.Sprite = Level3Content.Art("drawer-open");
        }

        cryptexInDrawer?.SetActive(true);
        drawerFeedback.PlayIfSet();
    }

    public void CartridgeTaken() => consoleSlot?.GiveCartridge();
}
