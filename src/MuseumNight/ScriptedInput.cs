/*
 * Turns a script file into input the engine plays, and reports an unreadable or unparsable file as
 * false with a message naming it, leaving Player as it was.
 */
using Engine;

namespace MuseumNight;

/// <summary>--input-script: the file's taps, drags, keys and tilt played into the game.</summary>
public static class ScriptedInput
{
    public static InputScriptPlayer? Player { get; private set; }

    public static bool TryStart(string file, out string? error)
    {
        string text;
        // Other exceptions, such as the ArgumentException for an empty path, go on to the caller.
        try { text = File.ReadAllText(file); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = $"cannot read '{file}': {e.Message}";
            return false;
        }
        if (!InputScript.TryParse(text, out var script, out error) || script is null)
        {
            error = $"{file}: {error}";
            return false;
        }
        Player = Input.Play(script);
        Debug.Log($"Input script started: {file} ({script.Steps.Count} steps, {script.Duration:0.##} s of waits)");
        return true;
    }
}
