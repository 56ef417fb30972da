using Engine;
using Engine.Audio;

namespace MuseumNight;

/// <summary>--mute and --audio-out: what the run's mix is, and where it goes besides the speakers.</summary>
static class AudioOut
{
    static string? _path;

    /// <summary>False with a message when the file cannot be written.</summary>
    public static bool TryStart(LaunchOptions options, out string? error)
    {
        error = null;
        var audio = Runtime.Module<AudioModule>();
        audio.Output.Muted = options.Mute;
        // The cue log is detail: for a recording to be lined up with, or when every line is asked for.
        audio.LogCues = options.AudioOut is not null || options.Verbose;
        if (options.AudioOut is not { } path) return true;
        _path = Path.GetFullPath(path);
        try
        {
            var dir = Path.GetDirectoryName(_path);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            audio.Output.Record(_path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            error = $"option --audio-out: cannot write '{path}': {e.Message}";
            return false;
        }
        return true;
    }

    /// <summary>Completes the file; call once the loop and the sound device have stopped.</summary>
    public static void Finish()
    {
        var output = Runtime.Module<AudioModule>().Output;
        if (!output.IsRecording) return;
        long frames = output.FinishRecording();
        Debug.Log(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"Sound saved: {_path} ({frames / (double)AudioOutput.SampleRate:F2} s)"));
    }
}
