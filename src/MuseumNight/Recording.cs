/*
 * Connects an InputRecorder to the engine's input and keeps the command line that replays its
 * file. App.Play calls TryStart after the seed is settled and before the scene loads; App.Run
 * calls Stop at the end. The state is static, so one recording runs at a time.
 */
using System.Globalization;
using Engine;

namespace MuseumNight;

/// <summary>--record: the run's input written as an input script that replays it.</summary>
public static class Recording
{
    static StreamWriter? _file;
    static InputRecorder? _recorder;

    /// <summary>
    /// Stays set after Stop, as does Seed; null means no recording was started.
    /// </summary>
    public static string? File { get; private set; }

    public static int Seed { get; private set; }

    /// <summary>
    /// Lacks the screen size, which is known only once the recorder has it; ReplayArguments adds it
    /// then.
    /// </summary>
    static string _arguments = "";

    /// <summary>What to add to a command line to play the recording again.</summary>
    public static string ReplayArguments =>
        _recorder?.ScreenSize is (int w, int h) ? $"{_arguments} --size {w}x{h}" : _arguments;

    public static bool TryStart(LaunchOptions options, string scene, out string? error)
    {
        error = null;
        var path = Path.GetFullPath(options.Record!);
        try
        {
            var dir = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            // An existing file is replaced, and other programs may read it during the run.
            _file = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = $"cannot write '{path}': {e.Message}";
            return false;
        }
        File = path;
        Seed = options.Seed!.Value;
        var args = new List<string> { "--input-script", Quote(path), "--seed", Seed.ToString(CultureInfo.InvariantCulture) };
        if (options.Scene != null) args.AddRange(["--scene", Quote(scene)]);
        _arguments = string.Join(' ', args);
        _file.WriteLine("# Museum Night input recording");
        _file.WriteLine($"# replay: MuseumNight {_arguments} --size WxH, with the size on the screen line below");
        // Puts the header in the file at once, before any input arrives.
        _file.Flush();
        // Frames are exactly 1/60 s headless and with --fixed-step, so frame waits replay exactly.
        _recorder = new InputRecorder(_file, frameWaits: options.Headless || options.FixedStep);
        Input.Record(_recorder);
        Debug.Log($"Recording the input to {path}");
        return true;
    }

    public static void Stop()
    {
        // Makes a second call do nothing, as happens when WindowFailed has already stopped the
        // recording.
        if (_file is null) return;
        // Input lets go of the recorder first, so no event is written to a closed file.
        Input.Record(null);
        try { _file.Dispose(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        if (_recorder?.Failure is null) Debug.Log($"Input recorded: {_recorder?.Events} events in {File}");
        _file = null;
        _recorder = null;
    }

    static string Quote(string s) => s.Contains(' ') ? $"\"{s}\"" : s;
}
