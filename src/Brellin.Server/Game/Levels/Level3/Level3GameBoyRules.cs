using Brellin.State;

namespace Brellin.Server.Game.Levels.Level3;

/// <summary>What one key press of the console came to; the record shows it, tests read it.</summary>
public enum GameBoyPress
{
    /// <summary>The path grew by one step.</summary>
    Stepped,

    /// <summary>The step left the only way through: `errorId` rose and the path went back to the start.</summary>
    Wrong,

    /// <summary>The last step reached the exit: `solved` is set in the same patch.</summary>
    Solved,

    /// <summary>Nothing changed: the console is already solved, or the key belongs to the other detective (a client never sends that).</summary>
    Ignored,
}

/// <summary>
/// The game console (`level3.gb`). `sequence` is the path drawn so far from the maze's start; it only
/// ever holds a prefix of <see cref="GameBoySlice.Route"/>. A step that leaves the route (into a wall or
/// a dead end) raises `errorId` and empties `sequence` in place, so both screens flash and the line
/// goes back to the start; the step that completes the route sets `solved`.
/// </summary>
public sealed class Level3GameBoyRules
{
    public void Initialise(NetworkGameBoy gb)
    {
        gb.solved = false;
        gb.sequence.Clear();
        gb.errorId = 0;
    }

    public GameBoyPress Press(NetworkGameBoy gb, Detective sender, string? button)
    {
        var owner = GameBoySlice.OwnerOf(button);
        if (gb.solved || owner is null || owner != sender.Name())
            return GameBoyPress.Ignored;

        var next = gb.sequence.Count;
        if (next >= GameBoySlice.Route.Count || GameBoySlice.Route[next] != button)
        {
            gb.errorId = unchecked((byte)(gb.errorId + 1));
            gb.sequence.Clear();
            return GameBoyPress.Wrong;
        }

        gb.sequence.Add(button!);
        if (gb.sequence.Count < GameBoySlice.Route.Count)
            return GameBoyPress.Stepped;
        gb.solved = true;
        return GameBoyPress.Solved;
    }
}
