using Additional;

namespace Levels.Lvl2;

/// <summary>
/// One cell of the tablet board. Its object's position is where a piece stands on it. A locked
/// wall is a side through which a piece on this cell cannot leave; it does not stop a piece that
/// enters from the neighbour.
/// </summary>
public sealed class CellController : Behaviour
{
    public const string LockedWallMessage = "[{1}]: Locked wall on cell {0}";
    public const string NotAvailableMessage = "[{1}]: Cell {0} is not available";

    public bool _win;
    public CellIndex _index;
    public CellWalls[] locked_walls = Array.Empty<CellWalls>();
    /// <summary>Who stands here: set by the scene at the start, then by the moves.</summary>
    public CellObjects value;

    public bool Win => _win;
    public CellIndex Index => _index;

    /// <summary>The side a direction vector leaves through: x decides first, then y.</summary>
    public static CellWalls SideOf(Vector2Int direction)
    {
        if (direction.x == -1) return CellWalls.Left;
        if (direction.x == 1) return CellWalls.Right;
        return direction.y == 1 ? CellWalls.Top : CellWalls.Down;
    }

    /// <summary>Where a piece on this cell gets to in <paramref name="direction"/>: the neighbour, or this cell when a wall or the edge stops it.</summary>
    public CellIndex ToStepCellIndex(Vector2Int direction)
    {
        var side = SideOf(direction);
        if (Array.IndexOf(locked_walls, side) >= 0)
        {
            Debug.LogFormat(LockedWallMessage, _index.ToString(), value.ToString());
            return _index;
        }
        var next = _index + side;
        if (next.isAvailable) return next;
        Debug.LogFormat(NotAvailableMessage, _index.ToString(), value.ToString());
        return _index;
    }
}
