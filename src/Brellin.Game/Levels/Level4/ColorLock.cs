/*
 * Keeps the entered combination as a string and overwrites one character of it for each piece
 * chosen. SetNumber1 to SetNumber4 pass indices 0 to 3 and the object's name to SetCombination,
 * which raises onCombinationChange when the string differs. ValidateCombination alone compares it
 * with the correct one, raising onSolved or onError.
 */
using Brellin.Engine.Core;

namespace Brellin.Level4.ColorLock;

#pragma warning disable IDE1006, CA1051 // Editor-set fields keep their scene names.

/// <summary>
/// A four-place lock set by choosing coloured pieces, whose object names begin with their digit;
/// it judges the combination only when its validate control asks.
/// </summary>
public sealed class LockCombination : Component, Brellin.Lock.ILockCombination
{
    public const int Places = 4;

    public string correctCombination = "9086";
    public string currentCombination = "0000";
    public SceneEvent onSolved = new();
    public SceneEvent onError = new();
    public SceneEvent onCombinationChange = new();

    public SceneEvent _onCorrectCombination => onSolved;

    public SceneEvent _onInvalidCombination => onError;

    public SceneEvent _onCombinationChange => onCombinationChange;

    public void SetNumber1(GameObject? gm) => SetCombination(0, gm?.Name);

    public void SetNumber2(GameObject? gm) => SetCombination(1, gm?.Name);

    public void SetNumber3(GameObject? gm) => SetCombination(2, gm?.Name);

    public void SetNumber4(GameObject? gm) => SetCombination(3, gm?.Name);

    /// <summary>Places outside the combination and pieces without a name are ignored.</summary>
    public void SetCombination(int digitNumber, string? value)
    {
        if (string.IsNullOrEmpty(value) || digitNumber < 0 || digitNumber >= currentCombination.Length)
        {
            return;
        }

        var chars = currentCombination.ToCharArray();
        // The first character of the name counts and the rest is dropped: "3_circle" at index 0
        // turns "0000" into "3000".
        chars[digitNumber] = value[0];
        var result = new string(chars);
        var changed = result != currentCombination;
        currentCombination = result;
        // Choosing the piece a place already holds leaves the string equal, so listeners are not
        // called.
        if (changed)
        {
            onCombinationChange.Invoke();
        }
    }

    public void ValidateCombination()
    {
        // A wrong try leaves currentCombination as it stands, so the next try starts from it.
        if (string.Equals(currentCombination, correctCombination, StringComparison.Ordinal))
        {
            onSolved.Invoke();
        }
        else
        {
            onError.Invoke();
        }
    }

    public void OnCorrectCombination() => onSolved.Invoke();
}
