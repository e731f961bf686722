using System.Collections;
using Brellin.Art;
using Brellin.Engine.Core;
using Brellin.Engine.Rendering;
using Brellin.Engine.Routines;

namespace Brellin.Level1;

/// <summary>Opening the chest: the lid opens, the close-up shuts, and the level moves on to Cutscene2.</summary>
public sealed class Level1Ending : Component
{
    public const float SecondsBeforeLeaving = 1.5f;

    public LevelSwitcher? switcher;
    public Image? chest;
    public Image? lockBody;
    public ZoomHandler? lockZoom;

    public bool IsOpened { get; private set; }

    public void ChestOpened()
    {
        // The lock may report its combination again; the level ends once.
        if (IsOpened)
        {
            return;
        }

        IsOpened = true;
        if (chest is not null)
        {
            chest.Sprite = ArtSheet.Sprite(ArtSheet.Prop(SheetProp.Chest, PropState.Open));
        }

        if (lockBody is not null)
        {
            lockBody.Sprite = ArtSheet.Sprite(ArtSheet.Prop(SheetProp.Lock, PropState.Open));
        }

        StartRoutine(Leave());
    }

    private IEnumerator Leave()
    {
        yield return new WaitSeconds(0.6);
        lockZoom?.Hide();
        yield return new WaitSeconds(SecondsBeforeLeaving);
        switcher?.MoveToLevel(LoadableLevel.Cutscene2);
    }
}
