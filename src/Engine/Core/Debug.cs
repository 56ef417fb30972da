using System.Globalization;

namespace Engine;

public enum LogLevel { Info, Warning, Error }

/// <summary>
/// The engine log. The file (when one is open) keeps every line; the console shows warnings and
/// errors, and everything with <see cref="Verbose"/>. Listeners see every line (tests capture
/// through them). Writing never throws: a file that cannot be written is dropped with one line.
/// </summary>
public static class Debug
{
    static readonly object Gate = new();
    static StreamWriter? _file;
    static FileStream? _stream;
    static long _fileBytes;
    static List<(bool Error, string Line)>? _held;
    static string? _failureWhileHeld;

    /// <summary>Every message, after it is written. Tests subscribe to capture the log.</summary>
    public static event Action<LogLevel, string>? MessageLogged;

    /// <summary>Whether messages go to the console at all; tests turn it off to keep their output short.</summary>
    public static bool ConsoleEnabled { get; set; } = true;

    /// <summary>Info lines reach the console too (--verbose); otherwise only the file has them.</summary>
    public static bool Verbose { get; set; }

    /// <summary>A file that grows past this is moved to "NAME.1" (replacing the one before) and started afresh.</summary>
    public static long LogFileLimit { get; set; } = 4L << 20;

    /// <summary>The file being written, or null while there is none (never opened, or dropped).</summary>
    public static string? LogFilePath { get; private set; }

    /// <summary>Why the last log file was dropped ("No space left on device : '/dev/full'"); null while none was.</summary>
    public static string? LogFileFailure { get; private set; }

    /// <summary>Opens (appends to) the log file; throws when it cannot be opened at all, and then no file is open.</summary>
    public static void OpenLogFile(string path)
    {
        lock (Gate)
        {
            DisposeFile();
            LogFilePath = null;
            LogFileFailure = null;
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            // Devices and pipes report no length, so only a real file is ever moved aside.
            if (new FileInfo(path) is { Exists: true } info && info.Length >= LogFileLimit) MoveAside(path);
            Open(path);
            LogFilePath = path;
        }
    }

    /// <summary>
    /// From here the console's lines wait for <see cref="ReleaseConsole"/>, so that the executable's
    /// start line comes first; the file and the listeners get every line at once.
    /// </summary>
    public static void HoldConsole()
    {
        lock (Gate) _held ??= new();
    }

    /// <summary>
    /// Prints the lines that waited, in their order (none with <paramref name="print"/> false: a run
    /// that ends with one line of its own; the file has them). A log file dropped meanwhile is told
    /// here unless the caller has said so itself (<paramref name="fileFailureTold"/>).
    /// </summary>
    public static void ReleaseConsole(bool print = true, bool fileFailureTold = false)
    {
        lock (Gate)
        {
            var held = _held;
            var failure = _failureWhileHeld;
            _held = null;
            _failureWhileHeld = null;
            if (!print || held is null) return;
            if (failure is not null && !fileFailureTold) ToConsole(true, failure);
            foreach (var (error, line) in held) ToConsole(error, line);
        }
    }

    public static void CloseLogFile()
    {
        lock (Gate)
        {
            DisposeFile();
            LogFilePath = null;
        }
    }

    public static void Log(object? message) => Write(LogLevel.Info, message?.ToString() ?? "Null");
    public static void LogWarning(object? message) => Write(LogLevel.Warning, message?.ToString() ?? "Null");
    public static void LogError(object? message) => Write(LogLevel.Error, message?.ToString() ?? "Null");
    public static void LogException(Exception ex) => Write(LogLevel.Error, ex.ToString());

    /// <summary>An info line for the file and the listeners, never the console (a caller that prints it itself).</summary>
    public static void LogToFileOnly(string message) => Write(LogLevel.Info, message, console: false);

    /// <summary>A line for the console's error stream alone (not a log line); it waits like the rest while the console is held.</summary>
    public static void ConsoleError(string line)
    {
        lock (Gate) ToConsole(true, line);
    }

    public static void LogFormat(string format, params object?[] args) =>
        Write(LogLevel.Info, string.Format(CultureInfo.InvariantCulture, format, args));

    public static void LogErrorFormat(string format, params object?[] args) =>
        Write(LogLevel.Error, string.Format(CultureInfo.InvariantCulture, format, args));

    static void Write(LogLevel level, string text, bool console = true)
    {
        var prefix = level switch { LogLevel.Warning => "[warn] ", LogLevel.Error => "[error] ", _ => "" };
        lock (Gate)
        {
            if (console && ConsoleEnabled && (level != LogLevel.Info || Verbose))
                ToConsole(level == LogLevel.Error, prefix + text);
            if (_file != null) ToFile(string.Create(CultureInfo.InvariantCulture, $"{DateTime.Now:yyyy-MM-dd HH:mm:ss.fff} {prefix}{text}"));
        }
        MessageLogged?.Invoke(level, text);
    }

    static void ToConsole(bool error, string line)
    {
        if (_held is not null)
        {
            _held.Add((error, line));
            return;
        }
        try
        {
            if (error) Console.Error.WriteLine(line);
            else Console.WriteLine(line);
        }
        catch (IOException) { }   // a closed terminal loses the line; the file still has it
    }

    static void ToFile(string line)
    {
        try
        {
            _file!.WriteLine(line);
            _fileBytes += line.Length + 1;
            if (_fileBytes >= LogFileLimit) Rotate();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            var path = LogFilePath;
            DisposeFile();
            LogFilePath = null;
            LogFileFailure = e.Message;
            var told = $"[error] The log file {path} cannot be written ({e.Message}); the log goes on without it";
            // Before the start line, the start line tells it (or the release does).
            if (_held is not null) _failureWhileHeld = told;
            else ToConsole(true, told);
        }
    }

    static void Rotate()
    {
        var path = LogFilePath!;
        // The count is of characters; the file's own length decides (a device never grows).
        var length = new FileInfo(path).Length;
        if (length < LogFileLimit)
        {
            _fileBytes = length;
            return;
        }
        DisposeFile();
        MoveAside(path);
        Open(path);
    }

    static void MoveAside(string path)
    {
        try { File.Move(path, path + ".1", overwrite: true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Cannot move it: start it afresh instead, so it still stays small.
            File.WriteAllBytes(path, []);
        }
    }

    static void Open(string path)
    {
        _stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read);
        _file = new StreamWriter(_stream) { AutoFlush = true };
        _fileBytes = _stream.CanSeek ? _stream.Length : 0;
    }

    static void DisposeFile()
    {
        try { _file?.Dispose(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        try { _stream?.Dispose(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        _file = null;
        _stream = null;
    }
}
