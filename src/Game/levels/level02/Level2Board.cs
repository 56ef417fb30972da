namespace Levels.Lvl2;

/// <summary>
/// The board of the tablet: where the pieces start, the goal, and the walls. The goal lies right
/// beside the thief's piece, behind a long wall: the way round it takes five swipes, and six are
/// given. Walls are drawn on the edge between two cells and close it from both sides, as a player
/// reads a drawn wall. The pieces can never end a swipe on the same cell from this start (the
/// tests walk every sequence of six swipes to hold it so).
/// </summary>
public static class Level2Board
{
    public static readonly CellIndex ThiefStart = new(1, 2);
    public static readonly CellIndex SecurityStart = new(0, 5);
    public static readonly CellIndex Goal = new(1, 3);

    /// <summary>The walls, each as a cell and the side it closes; the neighbour's side is closed too.</summary>
    public static readonly (CellIndex cell, CellWalls side)[] Walls =
    {
        // The long wall between the thief and the goal, open only along the bottom row.
        (new(0, 2), CellWalls.Right),
        (new(1, 2), CellWalls.Right),
        (new(2, 2), CellWalls.Right),
        // A shelf on the left and two on the guard's side.
        (new(1, 0), CellWalls.Down),
        (new(1, 4), CellWalls.Down),
        (new(1, 5), CellWalls.Down),
        (new(3, 4), CellWalls.Right),
    };

    public static CellWalls Opposite(CellWalls side) => side switch
    {
        CellWalls.Top => CellWalls.Down,
        CellWalls.Right => CellWalls.Left,
        CellWalls.Down => CellWalls.Top,
        _ => CellWalls.Right,
    };

    /// <summary>The sides a piece cannot leave <paramref name="cell"/> through, from both cells of every wall.</summary>
    public static CellWalls[] LockedWalls(CellIndex cell)
    {
        var sides = new List<CellWalls>(4);
        foreach (var (at, side) in Walls)
        {
            if (at == cell && !sides.Contains(side)) sides.Add(side);
            var other = at + side;
            var back = Opposite(side);
            if (other == cell && !sides.Contains(back)) sides.Add(back);
        }
        return sides.ToArray();
    }

    public static CellObjects StartValue(CellIndex cell) =>
        cell == ThiefStart ? CellObjects.Thief : cell == SecurityStart ? CellObjects.Security : CellObjects.Null;
}
