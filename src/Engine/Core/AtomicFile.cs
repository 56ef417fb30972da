namespace Engine;

/// <summary>Writes a file so that a crash at any moment leaves either the old or the new complete file.</summary>
public static class AtomicFile
{
    static int _writes;

    /// <summary>
    /// Writes to a temporary file of its own, flushes it to disk and renames it over
    /// <paramref name="path"/>. IO errors propagate, and the temporary file is removed.
    /// </summary>
    public static void Write(string path, Action<Stream> write)
    {
        // A name of its own for every write, so no two writers ever share a temporary file.
        var tmp = $"{path}.{Environment.ProcessId}-{Interlocked.Increment(ref _writes)}.tmp";
        try
        {
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                write(fs);
                fs.Flush(flushToDisk: true);
            }
            File.Move(tmp, path, overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            try { File.Delete(tmp); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            throw;
        }
    }
}
