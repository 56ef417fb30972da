namespace Engine.Rendering;

/// <summary>
/// Finds the game's assets folder: next to the binaries (the build copies assets/ there) or,
/// failing that, by walking up from the current directory (running from a checkout).
/// </summary>
public static class AssetFolder
{
    private static string? _root;
    private static bool _searched;

    /// <summary>The assets folder, or null when none was found. Settable for tools and tests.</summary>
    public static string? Root
    {
        get
        {
            if (!_searched)
            {
                _searched = true;
                _root ??= Find();
            }
            return _root;
        }
        set
        {
            _root = value;
            _searched = true;
        }
    }

    /// <summary>Absolute path of a file under assets/&lt;folder&gt;, or null when there is no assets folder.</summary>
    public static string? PathOf(string folder, string relative)
    {
        var root = Root;
        if (root is null) return null;
        return Path.Combine(root, folder, relative.Replace('\\', '/').TrimStart('/'));
    }

    private static string? Find()
    {
        var beside = Path.Combine(AppContext.BaseDirectory, "assets");
        if (Directory.Exists(beside)) return beside;
        var dir = new DirectoryInfo(Directory.GetCurrentDirectory());
        while (dir is not null)
        {
            var candidate = Path.Combine(dir.FullName, "assets");
            if (Directory.Exists(Path.Combine(candidate, "art"))) return candidate;
            dir = dir.Parent;
        }
        return null;
    }
}
