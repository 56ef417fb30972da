namespace Engine;

/// <summary>A name that the game's content lacks, reported loudly in strict mode.</summary>
public sealed class MissingContentException : Exception
{
    public string Kind { get; }
    public string ContentName { get; }

    public MissingContentException(string kind, string name)
        : base($"Missing {kind}: '{name}'")
    {
        Kind = kind;
        ContentName = name;
    }
}

/// <summary>
/// Strict content: in tests a lookup of a missing sound, clip, animation, resource or string fails
/// loudly; in the game it is skipped as the game's rules say.
/// </summary>
public static class Content
{
    public static bool Strict { get; set; }

    /// <summary>Names that are allowed to be missing even in strict mode (for lookups the game makes on purpose).</summary>
    public static readonly HashSet<string> Allowed = new(StringComparer.Ordinal);

    public static void Missing(string kind, string name)
    {
        if (Strict && !Allowed.Contains(kind + ":" + name))
            throw new MissingContentException(kind, name);
    }
}
