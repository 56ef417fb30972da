using Additional;
using Levels.Lvl2;

namespace Game.Tests.Level2;

/// <summary>Every sequence of up to six swipes on the board as the scene builds it.</summary>
public class BoardSearchTests
{
    const int MaxSwipes = 6;
    static readonly Vector2Int[] Ways = { new(0, 1), new(1, 0), new(0, -1), new(-1, 0) };

    sealed class Outcome
    {
        public int Sequences, Wins, Shortest = int.MaxValue;
        public readonly List<string> Problems = new();
    }

    [Fact]
    public void No_sequence_of_six_swipes_puts_both_pieces_on_one_cell_and_the_goal_takes_thought()
    {
        using var run = new Level2Run();
        var board = run.Manager.range!;
        var outcome = new Outcome();
        Walk(board, 0, "", false, outcome);

        Assert.Empty(outcome.Problems);
        Assert.Equal(4096, outcome.Sequences);
        Assert.True(outcome.Wins > 0, "no sequence of six swipes reaches the goal");
        // Reachable, but not in a few obvious swipes.
        Assert.True(outcome.Shortest >= 4, $"the goal is reached in {outcome.Shortest} swipes");
        Assert.InRange(outcome.Shortest, 4, MaxSwipes);
    }

    static void Walk(RangeController board, int depth, string path, bool won, Outcome outcome)
    {
        if (depth == MaxSwipes)
        {
            outcome.Sequences++;
            return;
        }
        var saved = new CellObjects[board.cells.Length];
        for (int i = 0; i < saved.Length; i++) saved[i] = board.cells[i].value;
        for (int w = 0; w < Ways.Length; w++)
        {
            var way = Ways[w];
            string next = path + "URDL"[w];
            var s = board.cSecurityPos!;
            var t = board.cThiefPos!;
            // Every index a move can reach must be a cell of the board.
            if (!board.Cell(s.ToStepCellIndex(way))) outcome.Problems.Add($"{next}: no cell for the guard's step");
            if (!board.Cell(t.ToStepCellIndex(new Vector2Int(-way.x, -way.y)))) outcome.Problems.Add($"{next}: no cell for the thief's step");

            board.MovePieces(way, out _, out _, out _, out _);
            int guards = 0, thieves = 0;
            foreach (var c in board.cells)
            {
                if (c.value == CellObjects.Security) guards++;
                if (c.value == CellObjects.Thief) thieves++;
            }
            if (guards != 1 || thieves != 1) outcome.Problems.Add($"{next}: {guards} guard(s) and {thieves} thief piece(s) on the board");
            bool wins = !won && board.Thief_CheckWin;
            if (wins)
            {
                outcome.Wins++;
                outcome.Shortest = Math.Min(outcome.Shortest, depth + 1);
            }
            // The level would end at a win; the board is walked on anyway, so that no position is left unchecked.
            Walk(board, depth + 1, next, won || wins, outcome);

            for (int i = 0; i < saved.Length; i++) board.cells[i].value = saved[i];
        }
    }
}
