using Brellin.State;

namespace Brellin.Server.Game.Levels.Level1;

/// <summary>
/// The hanging phone (`level1.mobile`): a 3 × 3 screen per detective, three stages of four rounds.
/// In every round one detective reads (`challengedPlayer`) and the other presses; the roles swap
/// after each won round, so neither player gets past a round in which the partner must press.
/// </summary>
/// <remarks>
/// Cells are numbered 0..8 row by row; the keys send "1".."9".
/// Stage 0: both screens show the same four symbols; the reader's screen opens one cell ("o"),
/// which the presser must press.
/// Stage 1: the reader's screen opens a row, the presser's a column; the crossing is the answer.
/// Stage 2: the reader's screen flashes three cells in order ("o1", "o2", "o3"); the presser's
/// stays closed and must press them in that order.
/// A wrong key from the presser re-deals the round (in stage 2 it restarts the sequence); any
/// press from the reader restarts nothing in stages 0 and 1 but still counts as wrong. Every
/// judged press raises `errorId` or `successId`, in the same patch as the rest of its changes.
/// </remarks>
public sealed class Level1MobileRules(Random random)
{
    public const int Cells = MobileSlice.Cells;
    public const int RoundsPerStage = MobileSlice.RoundsPerStage;
    public const int Stages = MobileSlice.Stages;
    public const int SequenceLength = MobileSlice.SequenceLength;

    /// <summary>The presser's targets for the current round, in pressing order.</summary>
    private readonly int[] _targets = new int[SequenceLength];

    public static byte Code(Detective detective) => DetectiveCode.Of((int)detective);

    /// <summary>The key a button sends, as a cell index; -1 for anything that is not a key.</summary>
    public static int CellOf(string? button) => MobileSlice.CellOf(button);

    public void Initialise(NetworkMobile mobile)
    {
        mobile.solved = false;
        mobile.stage = 0;
        mobile.stageProgress = 0;
        mobile.challengedPlayer = Code(Detective.VavAzu);
        mobile.currentPress = 0;
        mobile.errorId = 0;
        mobile.successId = 0;
        Deal(mobile);
    }

    /// <summary>The cells the presser must press this round; for tests and the solver.</summary>
    public IReadOnlyList<int> Targets(NetworkMobile mobile) =>
        mobile.stage == 2 ? _targets : [_targets[0]];

    public void Press(NetworkMobile mobile, Detective sender, string button)
    {
        var cell = CellOf(button);
        if (cell < 0 || mobile.solved || mobile.stage >= Stages)
            return;

        var presser = mobile.challengedPlayer == Code(Detective.VavAzu) ? Detective.Riru : Detective.VavAzu;
        if (sender != presser)
        {
            Wrong(mobile, redeal: false);
            return;
        }

        if (mobile.stage < 2)
        {
            if (cell != _targets[0])
            {
                Wrong(mobile, redeal: true);
                return;
            }
            mobile.successId = unchecked((byte)(mobile.successId + 1));
            CompleteRound(mobile);
            return;
        }

        if (cell != _targets[mobile.currentPress])
        {
            Wrong(mobile, redeal: false);
            return;
        }
        mobile.successId = unchecked((byte)(mobile.successId + 1));
        mobile.currentPress++;
        if (mobile.currentPress >= SequenceLength)
            CompleteRound(mobile);
    }

    public void ForceSolved(NetworkMobile mobile)
    {
        if (mobile.solved)
            return;
        Finish(mobile);
    }

    private void Wrong(NetworkMobile mobile, bool redeal)
    {
        mobile.errorId = unchecked((byte)(mobile.errorId + 1));
        // Any wrong press stops the reader's flashing on the clients; the sequence starts over so
        // that the flashing starts again.
        mobile.currentPress = 0;
        if (redeal)
            Deal(mobile);
    }

    private void CompleteRound(NetworkMobile mobile)
    {
        mobile.currentPress = 0;
        mobile.stageProgress++;
        if (mobile.stageProgress >= RoundsPerStage)
        {
            mobile.stageProgress = 0;
            mobile.stage++;
            if (mobile.stage >= Stages)
            {
                Finish(mobile);
                return;
            }
        }
        // The challenged phone changes every round: a phone that stayed challenged in stage 2
        // would keep flashing its old cells.
        mobile.challengedPlayer = mobile.challengedPlayer == Code(Detective.VavAzu) ? Code(Detective.Riru) : Code(Detective.VavAzu);
        Deal(mobile);
    }

    private static void Finish(NetworkMobile mobile)
    {
        mobile.stage = Stages;
        mobile.stageProgress = 0;
        mobile.solved = true;
        mobile.challengedPlayer = DetectiveCode.None;
        mobile.currentPress = 0;
        mobile.requiredPresses = 0;
        mobile.grid1.Clear();
        mobile.grid2.Clear();
    }

    private void Deal(NetworkMobile mobile)
    {
        var reader = new string[Cells];
        var presser = new string[Cells];
        switch (mobile.stage)
        {
            case 0:
            {
                for (var k = 0; k < Cells; k++)
                {
                    presser[k] = MobileSlice.Symbol(1 + random.Next(MobileSlice.Symbols));
                    reader[k] = presser[k];
                }
                _targets[0] = random.Next(Cells);
                reader[_targets[0]] = MobileSlice.Open;
                mobile.requiredPresses = 1;
                break;
            }
            case 1:
            {
                var row = random.Next(3);
                var column = random.Next(3);
                for (var k = 0; k < Cells; k++)
                {
                    reader[k] = k / 3 == row ? MobileSlice.Open : MobileSlice.Closed;
                    presser[k] = k % 3 == column ? MobileSlice.Open : MobileSlice.Closed;
                }
                _targets[0] = row * 3 + column;
                mobile.requiredPresses = 1;
                break;
            }
            default:
            {
                Array.Fill(reader, MobileSlice.Closed);
                Array.Fill(presser, MobileSlice.Closed);
                Span<int> cells = [0, 1, 2, 3, 4, 5, 6, 7, 8];
                random.Shuffle(cells);
                for (var n = 0; n < SequenceLength; n++)
                {
                    _targets[n] = cells[n];
                    reader[cells[n]] = MobileSlice.SequenceStep(n + 1);
                }
                mobile.requiredPresses = SequenceLength;
                break;
            }
        }

        var readerIsVavAzu = mobile.challengedPlayer == Code(Detective.VavAzu);
        Fill(mobile.grid1, readerIsVavAzu ? reader : presser);
        Fill(mobile.grid2, readerIsVavAzu ? presser : reader);
    }

    // Cells change in place so that the arrays keep their length and their handlers.
    private static void Fill(Brellin.Rooms.ArraySchema<string> grid, string[] cells)
    {
        while (grid.Count > cells.Length)
            grid.RemoveAt(grid.Count - 1);
        for (var k = 0; k < cells.Length; k++)
        {
            if (k < grid.Count)
                grid[k] = cells[k];
            else
                grid.Add(cells[k]);
        }
    }
}
