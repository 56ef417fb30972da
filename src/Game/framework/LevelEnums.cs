namespace Levels.Interfaces;

/// <summary>The light state of a level; reversed, the colour of the HUD buttons.</summary>
public enum ColorStatus
{
    Null = 0,
    Black = 1,
    White = 2,
}

/// <summary>Which HUD button asked for the pause.</summary>
public enum PauseType
{
    Null = 0,
    PauseBtn = 1,
    HelpBtn = 2,
}

public static class EnumExtantions
{
    /// <summary>White and Black swap; anything else has no opposite.</summary>
    public static ColorStatus Reverse(this ColorStatus status) => status switch
    {
        ColorStatus.White => ColorStatus.Black,
        ColorStatus.Black => ColorStatus.White,
        _ => ColorStatus.Null,
    };
}
