namespace Engine.Animation;

/// <summary>Reports a named item that the content lacks: strict mode fails loudly, the game logs it once and goes on.</summary>
internal static class ContentLog
{
    static readonly HashSet<string> Logged = new(StringComparer.Ordinal);

    public static void Missing(string kind, string owner, string name)
    {
        if (Logged.Add(kind + "\n" + owner + "\n" + name))
            Debug.LogWarning($"Missing {kind} \"{name}\" on {owner}");
        Content.Missing(kind, name);
    }

    public static void Reset() => Logged.Clear();
}
