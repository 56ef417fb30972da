namespace Game;

/// <summary>
/// The game cannot start (its required content is missing or broken). The message is one line
/// meant for the player; the executable prints it and exits without a stack trace.
/// </summary>
public sealed class GameStartException : Exception
{
    public GameStartException(string message) : base(message) { }
    public GameStartException(string message, Exception inner) : base(message, inner) { }
}
