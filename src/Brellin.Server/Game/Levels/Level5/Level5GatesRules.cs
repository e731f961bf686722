using Brellin.State;

namespace Brellin.Server.Game.Levels.Level5;

/// <summary>
/// The gates (`level5.gates`), stage 3, open once the valves are set. `buttons[g]` is how many players
/// hold gate g's button. A pattern press counts only while the partner holds that gate open; VavAzu's
/// steps the square half, Riru's the slant half. All three glyphs on their targets solve it, and the
/// doors stay fully open.
/// </summary>
public sealed class Level5GatesRules
{
    private readonly HashSet<string>[] _holders = [.. Enumerable.Range(0, GateSlice.Count).Select(_ => new HashSet<string>(StringComparer.Ordinal))];

    public void Initialise(NetworkGate gates)
    {
        gates.solved = false;
        foreach (var array in new[] { gates.buttons, gates.indexSquare, gates.indexSlant })
        {
            array.Clear();
            for (var g = 0; g < GateSlice.Count; g++)
                array.Add(0);
        }
        foreach (var holders in _holders)
            holders.Clear();
    }

    /// <summary>A release always counts (it may follow a lost press); a press only while the gates are the stage at hand.</summary>
    public string? Hold(NetworkLevel5 level, string sessionId, long gate, bool pressed)
    {
        var gates = level.gates;
        if (gate is < 0 or >= GateSlice.Count)
            return BombRefusals.NoSuchGate;
        if (!pressed)
        {
            if (_holders[gate].Remove(sessionId))
                gates.buttons[(int)gate] = (byte)_holders[gate].Count;
            return null;
        }
        if (!level.bombCorners.solved)
            return BombRefusals.GatesLocked;
        if (gates.solved)
            return BombRefusals.GatesSolved;
        if (_holders[gate].Add(sessionId))
            gates.buttons[(int)gate] = (byte)_holders[gate].Count;
        return null;
    }

    public string? Pattern(NetworkLevel5 level, Detective sender, string sessionId, long gate)
    {
        var gates = level.gates;
        if (!level.bombCorners.solved)
            return BombRefusals.GatesLocked;
        if (gates.solved)
            return BombRefusals.GatesSolved;
        if (gate is < 0 or >= GateSlice.Count)
            return BombRefusals.NoSuchGate;
        var g = (int)gate;
        if (!_holders[g].Any(holder => holder != sessionId))
            return BombRefusals.GateClosed;
        if (sender == Detective.VavAzu)
            gates.indexSquare[g] = (byte)((gates.indexSquare[g] + 1) % GateSlice.SquareRows);
        else
            gates.indexSlant[g] = (byte)((gates.indexSlant[g] + 1) % GateSlice.SlantRows);
        if (AllOnTarget(gates))
            Solve(gates);
        return null;
    }

    public void Force(NetworkGate gates)
    {
        if (gates.solved)
            return;
        for (var g = 0; g < GateSlice.Count; g++)
        {
            gates.indexSquare[g] = (byte)GateSlice.Targets[g].Square;
            gates.indexSlant[g] = (byte)GateSlice.Targets[g].Slant;
        }
        Solve(gates);
    }

    public void Release(NetworkGate gates, string sessionId)
    {
        for (var g = 0; g < GateSlice.Count; g++)
        {
            if (_holders[g].Remove(sessionId) && !gates.solved)
                gates.buttons[g] = (byte)_holders[g].Count;
        }
    }

    private static bool AllOnTarget(NetworkGate gates) =>
        Enumerable.Range(0, GateSlice.Count).All(g => GateSlice.Targets[g] == new GateGlyph(gates.indexSquare[g], gates.indexSlant[g]));

    private void Solve(NetworkGate gates)
    {
        for (var g = 0; g < GateSlice.Count; g++)
        {
            _holders[g].Clear();
            gates.buttons[g] = 2;
        }
        gates.solved = true;
    }
}
