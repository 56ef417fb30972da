using Additional;

namespace Levels.Lvl2;

/// <summary>The tablet board: its cells, the goal, and where each piece stands.</summary>
public sealed class RangeController : Behaviour
{
    public CellController[] cells = Array.Empty<CellController>();
    public CellController? win_Cell;

    protected override void Start() => FindWinCell();

    /// <summary>The first goal cell of <see cref="cells"/>.</summary>
    public void FindWinCell()
    {
        foreach (var cell in cells)
            if (cell && cell.Win)
            {
                win_Cell = cell;
                return;
            }
    }

    /// <summary>The first cell with that address, or none.</summary>
    public CellController? Cell(CellIndex addr)
    {
        foreach (var cell in cells)
            if (cell && cell.Index == addr) return cell;
        return null;
    }

    public CellController? cSecurityPos => Holding(CellObjects.Security);
    public CellController? cThiefPos => Holding(CellObjects.Thief);

    public Vector2 vSecurityPos => PositionOf(cSecurityPos);
    public Vector2 vThiefPos => PositionOf(cThiefPos);

    public bool Thief_CheckWin
    {
        get
        {
            if (!win_Cell) FindWinCell();
            return win_Cell && win_Cell!.value == CellObjects.Thief;
        }
    }

    /// <summary>
    /// One swipe on the board: the guard's piece along <paramref name="direction"/>, the thief's the
    /// other way. Both targets come from the board as it stands; then the cells change in an order
    /// that leaves a swap of neighbours right (the thief's old cell keeps the guard). A piece held
    /// back by a wall or the edge gets its own cell as target. False, with nothing changed, when a
    /// piece is missing from the board.
    /// </summary>
    public bool MovePieces(Vector2Int direction, out CellController sFrom, out CellController sTo,
        out CellController tFrom, out CellController tTo)
    {
        var s = cSecurityPos;
        var t = cThiefPos;
        if (!s || !t)
        {
            sFrom = sTo = tFrom = tTo = null!;
            return false;
        }
        sFrom = s!;
        tFrom = t!;
        sTo = TargetOf(sFrom, direction);
        tTo = TargetOf(tFrom, direction.Reversed());

        sFrom.value = CellObjects.Null;
        sTo.value = CellObjects.Security;
        if (tFrom.value == CellObjects.Thief) tFrom.value = CellObjects.Null;
        tTo.value = CellObjects.Thief;
        return true;
    }

    /// <summary>The cell a piece reaches; its own cell when the board has no cell at the address (bad scene data).</summary>
    CellController TargetOf(CellController from, Vector2Int direction)
    {
        var index = from.ToStepCellIndex(direction);
        var target = Cell(index);
        if (target) return target!;
        Debug.LogError($"Level 2: the board has no cell {index}; the piece stays");
        return from;
    }

    CellController? Holding(CellObjects who)
    {
        foreach (var cell in cells)
            if (cell && cell.value == who) return cell;
        return null;
    }

    static Vector2 PositionOf(CellController? cell)
    {
        if (!cell) return Vector2.Zero;
        var p = cell!.transform.position;
        return new Vector2(p.X, p.Y);
    }
}
