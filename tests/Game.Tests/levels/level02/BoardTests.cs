/*
 * Checks the rules of the level 2 board, where one swipe moves the guard along it and the thief
 * against it. TestBoard builds a board by hand, so each test picks its own start cells and walls
 * without loading the scene. The tests go from index arithmetic, through the step a single cell
 * allows, to MovePieces, which moves both pieces and hands back the cells they left and reached. A
 * blocked piece is reported with the same cell for both.
 */
using Additional;
using Game.Tests.Support;
using Levels.Lvl2;

namespace Game.Tests.Level2;

/// <summary>A full 4 x 6 board of plain cells, 100 units apart, with the pieces and walls a test asks for.</summary>
static class TestBoard
{
    /// <summary>
    /// Each wall belongs to one cell and one side, and a cell may be listed several times to get
    /// several walls. The two pieces need different cells: if they were equal, only the guard would
    /// be placed.
    /// </summary>
    public static RangeController Make(CellIndex security, CellIndex thief, params (CellIndex cell, CellWalls side)[] walls)
    {
        var board = new GameObject("Board").AddComponent<RangeController>();
        var cells = new List<CellController>();
        // Cells are created row by row, so cell (r, c) lands at r * 6 + c in the array; (1, 3) is
        // at 9.
        for (int r = 0; r < CellIndex.MaxRows; r++)
            for (int c = 0; c < CellIndex.MaxCols; c++)
            {
                var cell = new GameObject($"Cell_{r}_{c}", board.transform).AddComponent<CellController>();
                // Rows grow downward while y grows upward, hence the minus sign: cell (1, 3) sits
                // at (300, -100).
                cell.transform.localPosition = new Vector3(c * 100, -r * 100, 0);
                // Must be set before the walls and the piece are chosen, since both are matched
                // against this index.
                cell._index = new CellIndex(r, c);
                var sides = new List<CellWalls>();
                foreach (var w in walls)
                    if (w.cell == cell._index) sides.Add(w.side);
                cell.locked_walls = sides.ToArray();
                cell.value = cell._index == security ? CellObjects.Security : cell._index == thief ? CellObjects.Thief : CellObjects.Null;
                cells.Add(cell);
            }
        board.cells = cells.ToArray();
        return board;
    }

    /// <summary>
    /// Swipe directions with y pointing up, so Up lowers the row number by one.
    /// </summary>
    public static readonly Vector2Int Up = new(0, 1), Right = new(1, 0), Down = new(0, -1), Left = new(-1, 0);
}

public class CellIndexTests
{
    [Theory]
    [InlineData(0, 1, 1, 3)]    // up lowers the row
    [InlineData(1, 0, 2, 4)]
    [InlineData(0, -1, 3, 3)]
    [InlineData(-1, 0, 2, 2)]
    public void A_direction_vector_steps_rows_against_y_and_columns_with_x(int x, int y, int row, int col)
    {
        var at = new CellIndex(2, 3);
        Assert.Equal(new CellIndex(row, col), at + new Vector2Int(x, y));
        // The operator is defined for both operand orders, and both must give the same cell.
        Assert.Equal(new CellIndex(row, col), new Vector2Int(x, y) + at);
    }

    /// <summary>
    /// Sides must agree with the direction vectors above: from (2, 3), Top gives (1, 3) just as (0,
    /// 1) does.
    /// </summary>
    [Theory]
    [InlineData(CellWalls.Top, 1, 3)]
    [InlineData(CellWalls.Right, 2, 4)]
    [InlineData(CellWalls.Down, 3, 3)]
    [InlineData(CellWalls.Left, 2, 2)]
    public void A_side_steps_across_it(CellWalls side, int row, int col)
    {
        var at = new CellIndex(2, 3);
        Assert.Equal(new CellIndex(row, col), at + side);
        Assert.Equal(new CellIndex(row, col), side + at);
    }

    /// <summary>
    /// Rows run from 0 to 3 and columns from 0 to 5. The cases take both corners, the first value
    /// past each end and the lowest int.
    /// </summary>
    [Theory]
    [InlineData(0, 0, true)]
    [InlineData(3, 5, true)]
    [InlineData(4, 0, false)]
    [InlineData(0, 6, false)]
    [InlineData(-1, 2, false)]
    [InlineData(1, -1, false)]
    [InlineData(int.MinValue, 0, false)]
    public void Only_the_four_by_six_board_is_available(int row, int col, bool available) =>
        Assert.Equal(available, new CellIndex(row, col).isAvailable);

    [Fact]
    public void Indices_compare_by_value_and_print_as_row_and_column()
    {
        Assert.True(new CellIndex(1, 3) == new CellIndex(1, 3));
        Assert.True(new CellIndex(1, 3) != new CellIndex(3, 1));
        // Equal indices must also hash alike, or lookups in a set or dictionary would miss them.
        Assert.Equal(new CellIndex(1, 3).GetHashCode(), new CellIndex(1, 3).GetHashCode());
        Assert.Equal("[1, 3]", new CellIndex(1, 3).ToString());
        Assert.Equal("[-1, 12]", new CellIndex(-1, 12).ToString());
    }
}

public class CellStepTests
{
    [Fact]
    public void A_locked_wall_keeps_the_piece_and_names_the_cell_it_stands_on()
    {
        using var scope = new HostScope(GameHost.Create(register: false));
        var board = TestBoard.Make(new CellIndex(3, 0), new CellIndex(1, 3), (new CellIndex(1, 3), CellWalls.Right));
        var thiefCell = board.Cell(new CellIndex(1, 3))!;

        // A blocked step returns the cell's own index, not an invalid one, so the caller can
        // always look the result up on the board.
        Assert.Equal(new CellIndex(1, 3), thiefCell.ToStepCellIndex(TestBoard.Right));
        Assert.True(scope.Host.LogContains("[Thief]: Locked wall on cell [1, 3]"));
        // The other sides are open.
        Assert.Equal(new CellIndex(0, 3), thiefCell.ToStepCellIndex(TestBoard.Up));
        Assert.Equal(new CellIndex(1, 2), thiefCell.ToStepCellIndex(TestBoard.Left));
    }

    /// <summary>
    /// Each corner is tried in its two outward directions. The log names the cell the piece stands
    /// on, not the one outside: going up from (0, 5) reports [0, 5], not [-1, 5].
    /// </summary>
    [Theory]
    [InlineData(0, 5, 0, 1, "[Security]: Cell [0, 5] is not available")]
    [InlineData(0, 5, 1, 0, "[Security]: Cell [0, 5] is not available")]
    [InlineData(3, 0, 0, -1, "[Security]: Cell [3, 0] is not available")]
    [InlineData(3, 0, -1, 0, "[Security]: Cell [3, 0] is not available")]
    public void The_edge_keeps_the_piece_on_its_cell(int row, int col, int x, int y, string logged)
    {
        using var scope = new HostScope(GameHost.Create(register: false));
        var board = TestBoard.Make(new CellIndex(row, col), new CellIndex(2, 2));
        var cell = board.Cell(new CellIndex(row, col))!;
        Assert.Equal(cell.Index, cell.ToStepCellIndex(new Vector2Int(x, y)));
        Assert.True(scope.Host.LogContains(logged));
    }

    [Fact]
    public void A_wall_blocks_leaving_its_own_cell_but_not_entering_it()
    {
        using var scope = new HostScope(GameHost.Create(register: false));
        // The wall is listed on (1, 2)'s left side only.
        var board = TestBoard.Make(new CellIndex(1, 1), new CellIndex(3, 5), (new CellIndex(1, 2), CellWalls.Left));

        // The guard enters (1, 2) from the left...
        Assert.True(board.MovePieces(TestBoard.Right, out _, out var to, out _, out _));
        Assert.Equal(new CellIndex(1, 2), to.Index);
        // ...and cannot go back out the same way.
        Assert.True(board.MovePieces(TestBoard.Left, out var from, out to, out _, out _));
        Assert.Same(from, to);
        Assert.Equal(CellObjects.Security, board.Cell(new CellIndex(1, 2))!.value);
    }
}

public class MirroredMoveTests
{
    [Fact]
    public void Each_swipe_moves_the_guard_along_it_and_the_thief_against_it()
    {
        using var scope = new HostScope(GameHost.Create(register: false));
        var board = TestBoard.Make(new CellIndex(2, 1), new CellIndex(1, 4));
        // Up takes the guard from (2, 1) to (1, 1) and the thief from (1, 4) to (2, 4). The swipe
        // left then starts from those cells, so the second half also proves that the board
        // remembers the move.
        board.MovePieces(TestBoard.Up, out _, out var s, out _, out var t);
        Assert.Equal(new CellIndex(1, 1), s.Index);
        Assert.Equal(new CellIndex(2, 4), t.Index);
        board.MovePieces(TestBoard.Left, out _, out s, out _, out t);
        Assert.Equal(new CellIndex(1, 0), s.Index);
        Assert.Equal(new CellIndex(2, 5), t.Index);
        Assert.Same(board.cSecurityPos, s);
        Assert.Same(board.cThiefPos, t);
    }

    /// <summary>
    /// Each piece's target is the cell the other is leaving, so the order of clearing and writing
    /// matters: clearing an old cell after the other piece was written there would erase that
    /// piece.
    /// </summary>
    [Theory]
    [InlineData(1, 2, 1, 3, 1, 0)]    // guard left of the thief, swipe right
    [InlineData(1, 3, 1, 2, -1, 0)]   // guard right of the thief, swipe left
    [InlineData(2, 2, 1, 2, 0, 1)]    // guard below the thief, swipe up
    [InlineData(1, 2, 2, 2, 0, -1)]   // guard above the thief, swipe down
    public void Neighbours_swiped_toward_each_other_swap_cells(int sr, int sc, int tr, int tc, int x, int y)
    {
        using var scope = new HostScope(GameHost.Create(register: false));
        var guardCell = new CellIndex(sr, sc);
        var thiefCell = new CellIndex(tr, tc);
        var board = TestBoard.Make(guardCell, thiefCell);

        Assert.True(board.MovePieces(new Vector2Int(x, y), out _, out _, out _, out _));

        Assert.Equal(CellObjects.Security, board.Cell(thiefCell)!.value);
        Assert.Equal(CellObjects.Thief, board.Cell(guardCell)!.value);
        // Counts the whole board, so a stale copy left in a third cell would be noticed as well.
        int pieces = 0;
        foreach (var c in board.cells) if (c.value != CellObjects.Null) pieces++;
        Assert.Equal(2, pieces);
    }

    [Fact]
    public void A_held_back_piece_keeps_its_cell_while_the_other_moves()
    {
        using var scope = new HostScope(GameHost.Create(register: false));
        // One swipe holds both pieces for different reasons: the guard at (0, 0) by the edge and
        // the thief at (2, 3) by its own lower wall.
        var board = TestBoard.Make(new CellIndex(0, 0), new CellIndex(2, 3), (new CellIndex(2, 3), CellWalls.Down));
        // Up: the guard is at the top edge, the thief goes down into its wall.
        board.MovePieces(TestBoard.Up, out var sFrom, out var sTo, out var tFrom, out var tTo);
        Assert.Same(sFrom, sTo);
        Assert.Same(tFrom, tTo);
        // With the old and new cell being the same, the move must not leave that cell empty.
        Assert.Equal(CellObjects.Security, sFrom.value);
        Assert.Equal(CellObjects.Thief, tFrom.value);
    }
}
