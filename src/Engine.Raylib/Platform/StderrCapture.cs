using System.Runtime.InteropServices;

namespace Engine.RaylibBackend.Platform;

/// <summary>
/// Holds what native libraries write straight to the process's standard error (Xlib's "Authorization
/// required...", a GL driver's complaints) while the window starts, so the console keeps to our one
/// line and the text can go to the log. Linux only; elsewhere, or when it cannot, it captures nothing.
/// </summary>
internal sealed partial class StderrCapture : IDisposable
{
    const int Stderr = 2;
    readonly string? _file;
    int _saved = -1;

    [LibraryImport("libc.so.6", SetLastError = true)] private static partial int dup(int fd);
    [LibraryImport("libc.so.6", SetLastError = true)] private static partial int dup2(int fd, int to);
    [LibraryImport("libc.so.6", SetLastError = true)] private static partial int close(int fd);

    StderrCapture(string? file, int saved)
    {
        _file = file;
        _saved = saved;
    }

    public static StderrCapture Begin()
    {
        if (!OperatingSystem.IsLinux()) return new StderrCapture(null, -1);
        string? file = null;
        try
        {
            file = Path.Combine(Path.GetTempPath(), $"museum-night-{Guid.NewGuid():N}.stderr");
            using var handle = File.OpenHandle(file, FileMode.CreateNew, FileAccess.ReadWrite);
            Console.Error.Flush();
            var saved = dup(Stderr);
            if (saved < 0) return Failed(file);
            if (dup2((int)handle.DangerousGetHandle(), Stderr) < 0)
            {
                close(saved);
                return Failed(file);
            }
            return new StderrCapture(file, saved);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or IOException or UnauthorizedAccessException)
        {
            return Failed(file);
        }
    }

    static StderrCapture Failed(string? file)
    {
        TryDelete(file);
        return new StderrCapture(null, -1);
    }

    /// <summary>Puts standard error back and returns what was written meanwhile, trimmed ("" when nothing).</summary>
    public string End()
    {
        if (_saved < 0) return "";
        dup2(_saved, Stderr);
        close(_saved);
        _saved = -1;
        try { return File.ReadAllText(_file!).Trim(); }
        catch (IOException) { return ""; }
        finally { TryDelete(_file); }
    }

    public void Dispose() => End();

    static void TryDelete(string? file)
    {
        if (file is null) return;
        try { File.Delete(file); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
