using Brellin.State;

namespace Brellin.Server.Game.Levels.Level4;

/// <summary>
/// The audio toy (`level4.audioToy`). Every press of one of its four animals sounds on both
/// devices, even after the toy is solved: `lastPressedButton` takes a new value each time. Until
/// it is solved, the press is judged against <see cref="AudioToySlice.Target"/>: the right
/// animal lights the next lamp, a wrong one raises `errorId` and puts the lamps out (a wrong
/// press that is the tune's first animal lights the first lamp again, so a restart costs nothing).
/// </summary>
/// <remarks>
/// Within one press the animal is set first, so both devices hear it before the buzz or the
/// success.
/// </remarks>
public sealed class Level4AudioToyRules
{
    private int _presses;

    public void Initialise(NetworkAudioToy toy)
    {
        _presses = 0;
        toy.solved = false;
        toy.sequence.Clear();
        toy.errorId = 0;
        toy.lastPressedButton = "";
    }

    /// <summary>Why the press did not count, or null when it did.</summary>
    public string? Press(NetworkAudioToy toy, Detective sender, string button)
    {
        if (sender.Name() != AudioToySlice.Player)
            return AudioToySlice.NotThePlayer;
        if (!AudioToySlice.Animals.Contains(button, StringComparer.Ordinal))
            return AudioToySlice.NoSuchAnimal + "\"" + button + "\"";

        _presses++;
        toy.lastPressedButton = AudioToySlice.Pressed(button, _presses);
        if (toy.solved)
            return null;

        var target = AudioToySlice.Target;
        if (button == target[toy.sequence.Count])
        {
            toy.sequence.Add(button);
            if (toy.sequence.Count == target.Count)
                toy.solved = true;
            return null;
        }

        toy.errorId = unchecked((byte)(toy.errorId + 1));
        toy.sequence.Clear();
        if (button == target[0])
            toy.sequence.Add(button);
        return null;
    }
}
