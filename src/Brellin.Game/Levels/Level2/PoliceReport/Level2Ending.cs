using System.Collections;
using Brellin.Engine.Core;
using Brellin.Engine.Routines;
using Brellin.Levels.Kit;
using Brellin.State;

namespace Brellin.Level2.PoliceReport;

#pragma warning disable IDE1006 // Field names follow the scene's own naming.

/// <summary>
/// A solved file ends the level on this device: it tells the player what the partner must still
/// do, then moves on to Cutscene3, whose cover waits until both have arrived. A partner who has
/// already gone on has nothing left to do, so the second to finish is not told otherwise.
/// </summary>
public sealed class Level2Ending : Component
{
    public const float SecondsBeforeLeaving = 4f;

    public DetectIfAllPicturesAreInTheCorrectDropzones? check;
    public LevelSwitcher? switcher;
    public GameObject? partnerMessage;

    public bool IsLeaving { get; private set; }

    protected override void OnStart()
    {
        partnerMessage?.SetActive(false);
        if (check is not null)
        {
            check.Solved += Leave;
        }
    }

    protected override void OnDestroy()
    {
        if (check is not null)
        {
            check.Solved -= Leave;
        }
    }

    public void Leave()
    {
        if (IsLeaving)
        {
            return;
        }

        IsLeaving = true;
        StartRoutine(LeaveAfterMessage());
    }

    protected override void OnUpdate()
    {
        if (IsLeaving)
        {
            ShowPartnerMessage();
        }
    }

    private void ShowPartnerMessage()
    {
        var shown = !PartnerHasMovedOn();
        if (partnerMessage is not null && partnerMessage.ActiveSelf != shown)
        {
            partnerMessage.SetActive(shown);
        }
    }

    private static bool PartnerHasMovedOn()
    {
        var me = Player.localPlayer?.detective.ToString();
        var partner = RoomBinding.State?.players.Values.FirstOrDefault(p => p is not null && p.character != me);
        return partner?.level == WireTexts.LoadableLevels[(int)LoadableLevel.Cutscene3];
    }

    private IEnumerator LeaveAfterMessage()
    {
        ShowPartnerMessage();
        yield return new WaitSeconds(SecondsBeforeLeaving);
        switcher?.MoveToLevel(LoadableLevel.Cutscene3);
    }
}
