/*
 * Decides when the seven discs lock and when their turns solve the board. A drop zone calls
 * LockDiscsIfAllInCorrectPosition after each placement; once that succeeds, the discs call
 * ValidateAllDiscsRotation as they turn. Both steps happen once, guarded by
 * allDiscsInCorrectPosition and IsSolved.
 */
using Brellin.Engine.Core;
using Brellin.Engine.Feedback;

namespace Brellin.Level3.Discs;

#pragma warning disable IDE1006, CA1051 // Editor-set fields keep their scene names.

/// <summary>The board's seven discs: the lock once every disc lies on its place, and the check of every contact.</summary>
public sealed class Discs : Component
{
    public int startingSortingOrder = 4;
    public FeedbackPlayer? onSolvedFeedback;
    public FeedbackPlayer? onDiscsLockedFeedback;

    /// <summary>Raised once when the twelve contacts match.</summary>
    public SceneEvent onSolved = new();

    public List<Disc> _discsList = [];
    public bool allDiscsInCorrectPosition;

    public bool IsSolved { get; private set; }

    protected override void OnStart()
    {
        UpdateAllDiscsSortingOrder();
        _discsList = [.. ActiveDiscs().OrderBy(d => d.id)];
    }

    protected override void CopyFrom(Component source) => onSolved = ((Discs)source).onSolved.Copy();

    private List<Disc> ActiveDiscs()
    {
        var discs = new List<Disc>();
        GameObject.GetComponentsInChildren(discs);
        discs.RemoveAll(d => !d.GameObject.ActiveInHierarchy);
        return discs;
    }

    public void UpdateAllDiscsSortingOrder()
    {
        var discs = ActiveDiscs();
        for (var i = 0; i < discs.Count; i++)
        {
            discs[i].ApplySortingOrder(startingSortingOrder + i);
        }
    }

    public void LockDiscsIfAllInCorrectPosition()
    {
        if (allDiscsInCorrectPosition)
        {
            return;
        }

        var discs = ActiveDiscs();
        // Looks for exactly six discs resting on places that are not theirs; the seventh may be
        // loose or right. It comes before the return below, which such a board always takes.
        if (discs.Count(d => d.snapped && !d.inCorrectPosition) == 6)
        {
            Achievements.UnlockAchievement(AchievementKey.IN_A_SPIN);
        }

        if (discs.Count != DiscLayout.DiscCount || discs.Exists(d => !d.inCorrectPosition))
        {
            return;
        }

        foreach (var disc in discs)
        {
            disc.LockDisc();
        }

        // The discs are locked and this flag is set before the check, which returns early without
        // the flag and gets no symbols from unlocked discs.
        allDiscsInCorrectPosition = true;
        CursorController.Reset();
        onDiscsLockedFeedback.PlayIfSet();
        ValidateAllDiscsRotation();
    }

    private Disc? ById(int id)
    {
        // A check before the board's first frame still finds its discs.
        if (_discsList.Count == 0)
        {
            _discsList = [.. ActiveDiscs().OrderBy(d => d.id)];
        }

        return _discsList.Find(d => d.id == id);
    }

    public void ValidateAllDiscsRotation()
    {
        if (IsSolved || !allDiscsInCorrectPosition)
        {
            return;
        }

        // The loop goes through every contact even after a mismatch, because it also sets the
        // lamps.
        var all = true;
        foreach (var pair in DiscLayout.Pairs)
        {
            // Discs are found by number: a missing one fails its contacts instead of throwing.
            var a = ById(pair.discId);
            var b = ById(pair.otherDiscId);
            var opposite = DiscLayout.Opposite(pair.position);
            // The pair (1, 2, 3) compares position 3 of disc 1 with position 6 of disc 2.
            var match = DiscLayout.Match(a?.GetSymbolInPosition(pair.position), b?.GetSymbolInPosition(opposite));
            a?.SetPositionStatus(pair.position, match);
            b?.SetPositionStatus(opposite, match);
            all &= match;
        }

        if (!all)
        {
            return;
        }

        // Set before feedbacks and listeners run, so a check they trigger returns at once and
        // onSolved is not raised twice.
        IsSolved = true;
        foreach (var disc in _discsList.ToList())
        {
            disc.SetRotationSolved(true);
        }

        onSolvedFeedback.PlayIfSet();
        onSolved.Invoke();
    }
}
