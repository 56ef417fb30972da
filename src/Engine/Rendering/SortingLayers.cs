namespace Engine.Rendering;

/// <summary>
/// The fixed sorting layers, back to front. Sprites draw by layer, then by order in layer, then
/// in creation order.
/// </summary>
public static class SortingLayers
{
    public const string Default = "Default";

    private static readonly string[] Names =
    [
        "Background",
        "Default",
        "Props",
        "Characters",
        "Foreground",
        "Effects",
        "Overlay",
    ];

    public static int Count => Names.Length;

    public static string NameOf(int index) => index >= 0 && index < Names.Length ? Names[index] : Default;

    /// <summary>The layer's position, back to front; -1 when there is no such layer.</summary>
    public static int IndexOf(string? name)
    {
        for (int i = 0; i < Names.Length; i++)
            if (string.Equals(Names[i], name, StringComparison.Ordinal)) return i;
        return -1;
    }

    /// <summary>The layer's position; an unknown name is reported and sorts as Default.</summary>
    internal static int Resolve(string? name)
    {
        int i = IndexOf(name);
        if (i >= 0) return i;
        Content.Missing("sorting layer", name ?? "");
        Debug.LogWarning($"Unknown sorting layer \"{name}\"; drawing on \"{Default}\"");
        return IndexOf(Default);
    }
}
