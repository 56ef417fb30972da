namespace Engine;

/// <summary>Writes a file so that a crash at any moment leaves either the old or the new complete file.</summary>
public static class AtomicFile
{
    /// <summary>Writes to a temporary file, flushes it to disk and renames it over <paramref name="path"/>. IO errors propagate.</summary>
    public static void Write(string path, Action<Stream> write)
    {
        var tmp = path + ".tmp";
        using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            write(fs);
            fs.Flush(flushToDisk: true);
        }
        File.Move(tmp, path, overwrite: true);
    }
}
