using Brellin.Engine.Core;
using Brellin.Engine.Feedback;

namespace Brellin.Level2.PoliceReport;

#pragma warning disable IDE1006 // Field names follow the scene's own naming.

/// <summary>
/// The police file's solution check, after every drop: each required photograph is present,
/// active and on its place. Then the placed photographs lock and the loose ones disappear, once.
/// </summary>
public sealed class DetectIfAllPicturesAreInTheCorrectDropzones : Component
{
    /// <summary>Photograph id → the place it belongs on.</summary>
    public static readonly IReadOnlyDictionary<int, int> Solution = new Dictionary<int, int>
    {
        [1] = 1,
        [3] = 2,
        [5] = 3,
        [6] = 4,
    };

    public GameObject? picturesParent;
    public List<PictureDropzone> dropzones = [];
    public FeedbackPlayer? solvedFeedback;

    private readonly List<PictureDropzone> _subscribed = [];

    public bool IsSolved { get; private set; }

    /// <summary>Raised once, when the file is solved.</summary>
    public event Action? Solved;

    protected override void OnStart()
    {
        foreach (var zone in dropzones)
        {
            zone.OnDropEvent += Validate;
            _subscribed.Add(zone);
        }
    }

    protected override void OnDestroy()
    {
        foreach (var zone in _subscribed)
        {
            zone.OnDropEvent -= Validate;
        }

        _subscribed.Clear();
    }

    /// <summary>Whether every required photograph is active and on its place.</summary>
    public static bool AllInPlace(IEnumerable<Picture> activePictures)
    {
        // Counting the required ones found keeps a missing or hidden photograph from passing.
        var found = new HashSet<int>();
        foreach (var picture in activePictures)
        {
            if (!Solution.TryGetValue(picture.id, out var place))
            {
                continue;
            }

            if (picture.snappedInDropzoneId != place)
            {
                return false;
            }

            found.Add(picture.id);
        }

        return found.Count == Solution.Count;
    }

    public void Validate()
    {
        if (IsSolved || picturesParent is null)
        {
            return;
        }

        var pictures = picturesParent.GetComponentsInChildren<Picture>().Where(p => p.GameObject.ActiveInHierarchy).ToList();
        if (!AllInPlace(pictures))
        {
            return;
        }

        IsSolved = true;
        solvedFeedback.PlayIfSet();
        foreach (var picture in pictures)
        {
            picture.LockInPlace();
        }

        Solved?.Invoke();
    }
}
