namespace MuseumNight;

/// <summary>The folder of the saved progress and the log: the one given with --data-dir, or the default.</summary>
public static class DataFolder
{
    /// <summary>
    /// Makes sure the folder exists and takes new files (a read-only home can hold it already).
    /// A given folder that cannot be used is an error for the usage text; an unusable default
    /// folder is one line, and the run goes on without saving (<paramref name="folder"/> null).
    /// </summary>
    public static bool TryPrepare(string? given, out string? folder, out string? error)
    {
        folder = null;
        error = null;
        var asked = given ?? CommandLine.DefaultDataDir();
        if (asked is null)
        {
            Engine.Debug.ConsoleError("MuseumNight: there is no home folder (HOME is not set), so progress is kept in memory this run (--data-dir names a folder to save in)");
            return true;
        }
        try
        {
            var full = Path.GetFullPath(asked);
            Directory.CreateDirectory(full);
            var probe = Path.Combine(full, $".write-check-{Environment.ProcessId}");
            using (new FileStream(probe, FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose)) { }
            folder = full;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            if (given is not null)
            {
                error = $"option --data-dir: cannot use '{given}' as the data folder: {e.Message}";
                return false;
            }
            Engine.Debug.ConsoleError($"MuseumNight: the data folder '{asked}' cannot be used ({e.Message}); progress is not saved this run (--data-dir names another folder)");
            return true;
        }
    }
}
