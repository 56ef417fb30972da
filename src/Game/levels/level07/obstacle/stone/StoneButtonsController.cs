using Levels.Buttons;

namespace Levels.Lvl7.Obstacle.Stone;

/// <summary>One stone button of the lock; <see cref="UID"/> is the number carved on it, 1 to 4.</summary>
public sealed class StoneButtonsController : ButtonController
{
    public int UID;
}
