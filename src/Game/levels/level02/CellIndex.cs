using System.Globalization;
using Additional;

namespace Levels.Lvl2;

/// <summary>A side of a board cell.</summary>
public enum CellWalls { Top = 0, Right = 1, Down = 2, Left = 3 }

/// <summary>What stands on a board cell.</summary>
public enum CellObjects { Null = 0, Thief = 1, Security = 2 }

/// <summary>The address of a board cell: row 0 is the top row, column 0 the left column.</summary>
[Serializable]
public struct CellIndex : IEquatable<CellIndex>
{
    public const int MaxRows = 4;
    public const int MaxCols = 6;

    public int row;
    public int col;

    public CellIndex(int _r, int _c)
    {
        row = _r;
        col = _c;
    }

    /// <summary>On the board; compared unsigned, so any negative row or column is off it.</summary>
    public readonly bool isAvailable => (uint)row < MaxRows && (uint)col < MaxCols;

    /// <summary>One step along a direction vector; "up" (0, 1) goes to the row above.</summary>
    public static CellIndex operator +(CellIndex index, Vector2Int direction) => new(index.row - direction.y, index.col + direction.x);
    public static CellIndex operator +(Vector2Int direction, CellIndex index) => index + direction;

    /// <summary>One step across a side of the cell.</summary>
    public static CellIndex operator +(CellIndex index, CellWalls side) => side switch
    {
        CellWalls.Top => new(index.row - 1, index.col),
        CellWalls.Right => new(index.row, index.col + 1),
        CellWalls.Down => new(index.row + 1, index.col),
        _ => new(index.row, index.col - 1),
    };
    public static CellIndex operator +(CellWalls side, CellIndex index) => index + side;

    public static bool operator ==(CellIndex a, CellIndex b) => a.row == b.row && a.col == b.col;
    public static bool operator !=(CellIndex a, CellIndex b) => !(a == b);

    public readonly bool Equals(CellIndex other) => this == other;
    public override readonly bool Equals(object? obj) => obj is CellIndex other && this == other;
    public override readonly int GetHashCode() => HashCode.Combine(row, col);

    public override readonly string ToString() =>
        string.Format(CultureInfo.InvariantCulture, "[{0}, {1}]", row, col);
}
