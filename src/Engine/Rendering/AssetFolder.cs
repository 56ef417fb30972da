namespace Engine.Rendering;

/// <summary>
/// Finds the game's assets folder: next to the binaries (the build copies assets/ there) or,
/// failing that and only when not published, by walking up from the current directory (running
/// from a checkout). A published build never looks beyond its own folder: an assets/ folder where
/// it was started belongs to something else.
/// </summary>
public static class AssetFolder
{
    /// <summary>The runtime switch a published build sets (the executable's project sets it at publish).</summary>
    public const string PublishedSwitch = "MuseumNight.Published";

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

    /// <summary>Where a published build expects its assets.</summary>
    public static string BesideExecutable => Path.Combine(AppContext.BaseDirectory, "assets");

    public static bool IsPublished => AppContext.TryGetSwitch(PublishedSwitch, out var on) && on;

    private static string? Find() => Find(AppContext.BaseDirectory, Directory.GetCurrentDirectory(), IsPublished);

    internal static string? Find(string baseDirectory, string workingDirectory, bool published)
    {
        var beside = Path.Combine(baseDirectory, "assets");
        if (Directory.Exists(beside)) return beside;
        if (published) return null;
        var dir = new DirectoryInfo(workingDirectory);
        while (dir is not null)
        {
            var candidate = Path.Combine(dir.FullName, "assets");
            if (Directory.Exists(Path.Combine(candidate, "art"))) return candidate;
            dir = dir.Parent;
        }
        return null;
    }
}
