namespace Levels.LvlEgg;

/// <summary>A ramp of the egg level, the guard position at its end, and the type of an egg on it.</summary>
public enum PosType
{
    Null = 0,
    TopRight = 1,
    BotRight = 2,
    BotLeft = 3,
    TopLeft = 4,
}
