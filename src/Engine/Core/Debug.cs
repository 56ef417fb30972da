using System.Globalization;

namespace Engine;

public enum LogLevel { Info, Warning, Error }

/// <summary>The engine log: console, an optional file, and listeners (tests capture through them).</summary>
public static class Debug
{
    static readonly object Gate = new();
    static StreamWriter? _file;

    /// <summary>Every message, after it is written. Tests subscribe to capture the log.</summary>
    public static event Action<LogLevel, string>? MessageLogged;

    /// <summary>Whether messages go to the console; tests turn it off to keep their output short.</summary>
    public static bool ConsoleEnabled { get; set; } = true;

    public static string? LogFilePath { get; private set; }

    public static void OpenLogFile(string path)
    {
        lock (Gate)
        {
            _file?.Dispose();
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            _file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
            LogFilePath = path;
        }
    }

    public static void CloseLogFile()
    {
        lock (Gate)
        {
            _file?.Dispose();
            _file = null;
            LogFilePath = null;
        }
    }

    public static void Log(object? message) => Write(LogLevel.Info, message?.ToString() ?? "Null");
    public static void LogWarning(object? message) => Write(LogLevel.Warning, message?.ToString() ?? "Null");
    public static void LogError(object? message) => Write(LogLevel.Error, message?.ToString() ?? "Null");
    public static void LogException(Exception ex) => Write(LogLevel.Error, ex.ToString());

    public static void LogFormat(string format, params object?[] args) =>
        Write(LogLevel.Info, string.Format(CultureInfo.InvariantCulture, format, args));

    public static void LogErrorFormat(string format, params object?[] args) =>
        Write(LogLevel.Error, string.Format(CultureInfo.InvariantCulture, format, args));

    static void Write(LogLevel level, string text)
    {
        var prefix = level switch { LogLevel.Warning => "[warn] ", LogLevel.Error => "[error] ", _ => "" };
        lock (Gate)
        {
            if (ConsoleEnabled)
            {
                if (level == LogLevel.Error) Console.Error.WriteLine(prefix + text);
                else Console.WriteLine(prefix + text);
            }
            _file?.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{DateTime.Now:yyyy-MM-dd HH:mm:ss.fff} {prefix}{text}"));
        }
        MessageLogged?.Invoke(level, text);
    }
}
