using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Engine.RaylibBackend;

/// <summary>
/// The native libraries' own messages, routed into our log instead of the terminal: raylib's trace
/// log (GLFW's errors come through it too) and the ALSA sound library's error messages. While the
/// window or the sound device starts, their messages only restate the one line we log about it,
/// so they go to the log file alone.
/// </summary>
public static unsafe class NativeLog
{
    enum Phase { None, Window, Audio }

    static readonly object Gate = new();
    static bool _installed;
    static Phase _phase;
    static readonly List<string> _startMessages = new();
    static Action<string>? _fatal;
    static int _alsaCount;
    static string? _alsaFirst;
    const int AlsaLogLimit = 50;

    /// <summary>Routes raylib's messages into our log (warnings and errors only, outside a start).</summary>
    public static void Install()
    {
        if (_installed) return;
        _installed = true;
        Raylib.SetTraceLogCallback(&OnTrace);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Alsa.Install();
    }

    /// <summary>
    /// The window is about to open: raylib's details go to the log file, and a platform failure
    /// calls <paramref name="fatal"/> with its reason. raylib cannot come back from that one (it
    /// goes on into a crash), so <paramref name="fatal"/> must end the process.
    /// </summary>
    public static void BeginWindowStart(Action<string> fatal)
    {
        Install();
        lock (Gate)
        {
            _phase = Phase.Window;
            _fatal = fatal;
            _startMessages.Clear();
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Info);
    }

    /// <summary>The sound device is about to open: its complaints are summed up by the device's own line.</summary>
    public static void BeginAudioStart()
    {
        Install();
        lock (Gate)
        {
            _phase = Phase.Audio;
            _startMessages.Clear();
            _alsaCount = 0;
            _alsaFirst = null;
        }
    }

    /// <summary>Ends a start; returns a short account of what the libraries said ("" when nothing went wrong).</summary>
    public static string EndStart()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        lock (Gate)
        {
            var said = string.Join("; ", _startMessages);
            if (_alsaCount > 0) said += (said.Length > 0 ? "; " : "") + $"{_alsaCount} ALSA messages, the first: {_alsaFirst}";
            _phase = Phase.None;
            _fatal = null;
            _startMessages.Clear();
            _alsaCount = 0;
            return said;
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static void OnTrace(int level, sbyte* text, sbyte* args)
    {
        try
        {
            Route((TraceLogLevel)level, Logging.GetLogMessage((IntPtr)text, (IntPtr)args));
        }
        catch (Exception)
        {
            // Nothing may cross back into native code.
        }
    }

    /// <summary>One raylib message: logged at its level, or kept for the start that caused it.</summary>
    internal static void Route(TraceLogLevel level, string message)
    {
        Action<string>? fatal = null;
        string reason = "";
        lock (Gate)
        {
            if (_phase != Phase.None)
            {
                if (level >= TraceLogLevel.Warning) _startMessages.Add(message);
                if (_phase == Phase.Window && IsFatalWindowFailure(message))
                {
                    fatal = _fatal;
                    reason = WindowFailureReason(_startMessages);
                }
            }
        }
        if (fatal != null)
        {
            Debug.Log("raylib: " + message);
            fatal(reason);
            return;
        }
        if (_phase != Phase.None || level < TraceLogLevel.Warning) Debug.Log("raylib: " + message);
        else if (level == TraceLogLevel.Warning) Debug.LogWarning("raylib: " + message);
        else Debug.LogError("raylib: " + message);
    }

    /// <summary>
    /// raylib's window start reports these and then carries on without a window (and crashes), as
    /// GLFW does after some of its own errors: no OpenGL, no such version or pixel format, no
    /// display, out of memory.
    /// </summary>
    internal static bool IsFatalWindowFailure(string message)
    {
        if (message.StartsWith("GLFW: Failed to initialize", StringComparison.Ordinal) ||
            message.StartsWith("GLFW: Failed to get primary monitor", StringComparison.Ordinal))
            return true;
        const string error = "GLFW: Error: ";
        if (!message.StartsWith(error, StringComparison.Ordinal)) return false;
        var rest = message.AsSpan(error.Length);
        var end = rest.IndexOf(' ');
        return int.TryParse(end < 0 ? rest : rest[..end], out var code) && code is 65541 or 65542 or 65543 or 65545 or 65550;
    }

    /// <summary>GLFW's own description of the failure (its latest error) when it gave one, else raylib's line.</summary>
    internal static string WindowFailureReason(IReadOnlyList<string> messages)
    {
        const string marker = "Description: ";
        for (var i = messages.Count - 1; i >= 0; i--)
        {
            var m = messages[i];
            var at = m.IndexOf(marker, StringComparison.Ordinal);
            if (m.StartsWith("GLFW: Error", StringComparison.Ordinal) && at >= 0) return m[(at + marker.Length)..].Trim();
        }
        return messages.Count > 0 ? messages[^1] : "the window library failed";
    }

    /// <summary>ALSA prints its errors straight to the terminal unless given a handler.</summary>
    static class Alsa
    {
        // The handler is variadic in C; the fixed arguments arrive as they would for a plain call.
        [DllImport("libasound.so.2")] static extern int snd_lib_error_set_handler(delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, void> handler);

        public static void Install()
        {
            try { snd_lib_error_set_handler(&OnError); }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
        }

        [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
        static void OnError(sbyte* file, int line, sbyte* function, int err, sbyte* format)
        {
            try
            {
                // The arguments of the format are out of reach, so the format itself stands for the message.
                var text = $"{Marshal.PtrToStringUTF8((IntPtr)function)}: {Marshal.PtrToStringUTF8((IntPtr)format)}";
                bool log;
                lock (Gate)
                {
                    _alsaCount++;
                    _alsaFirst ??= text;
                    log = _phase != Phase.Audio && _alsaCount <= AlsaLogLimit;
                }
                if (log) Debug.Log("ALSA: " + text);
            }
            catch (Exception)
            {
                // Nothing may cross back into native code.
            }
        }
    }
}
