using System.Text.Json;

namespace Engine.RaylibBackend.Platform;

/// <summary>A monitor's desktop area in pixels.</summary>
public readonly record struct MonitorArea(int X, int Y, int Width, int Height);

/// <summary>
/// Where the window was when the game last closed: its size and position while windowed, and
/// whether it was fullscreen. Kept in a desktop file of its own beside the settings, so the game's
/// settings keep exactly their keys.
/// </summary>
public sealed record WindowPlacement(int X, int Y, int Width, int Height, bool Fullscreen)
{
    public const string FileName = "window.json";
    const string FormatName = "museum-night-window";
    public const int MinSide = 160, MaxSide = 16384;

    /// <summary>The remembered placement, or null when there is none; a damaged file is one log line.</summary>
    public static WindowPlacement? Load(string path)
    {
        if (!File.Exists(path)) return null;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
            var r = doc.RootElement;
            if (r.ValueKind != JsonValueKind.Object || !r.TryGetProperty("format", out var f) || f.GetString() != FormatName)
                throw new InvalidDataException("not a window file");
            var p = new WindowPlacement(Int(r, "x"), Int(r, "y"), Int(r, "width"), Int(r, "height"),
                r.TryGetProperty("fullscreen", out var fs) ? fs.GetBoolean() : throw new InvalidDataException("no fullscreen"));
            if (p.Width is < MinSide or > MaxSide || p.Height is < MinSide or > MaxSide)
                throw new InvalidDataException($"size {p.Width}x{p.Height} out of range");
            return p;
        }
        catch (Exception e) when (e is JsonException or InvalidDataException or InvalidOperationException or FormatException
                                      or IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"Window file '{path}' is damaged ({e.Message}); the window opens at its default place.");
            return null;
        }
    }

    static int Int(JsonElement root, string name) =>
        root.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var n)
            ? n : throw new InvalidDataException($"no whole number '{name}'");

    /// <summary>Writes the placement (atomically); a failure is one log line.</summary>
    public void Save(string path)
    {
        try
        {
            AtomicFile.Write(path, s =>
            {
                using var w = new Utf8JsonWriter(s, new JsonWriterOptions { Indented = true });
                w.WriteStartObject();
                w.WriteString("format", FormatName);
                w.WriteNumber("x", X);
                w.WriteNumber("y", Y);
                w.WriteNumber("width", Width);
                w.WriteNumber("height", Height);
                w.WriteBoolean("fullscreen", Fullscreen);
                w.WriteEndObject();
            });
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"Could not save the window's place to '{path}': {e.Message}");
        }
    }

    /// <summary>
    /// The window to open: the command line's size and fullscreen when given, else the remembered
    /// ones; the remembered position only while the window would still show on one of the monitors.
    /// </summary>
    public static WindowPlan Plan(WindowPlacement? remembered, WindowSettings settings, IReadOnlyList<MonitorArea> monitors)
    {
        if (remembered is null) return new WindowPlan(settings.Width, settings.Height, settings.Fullscreen, null);
        int w = settings.SizeGiven ? settings.Width : remembered.Width;
        int h = settings.SizeGiven ? settings.Height : remembered.Height;
        bool full = settings.Fullscreen || remembered.Fullscreen;
        (int, int)? at = OnAMonitor(remembered.X, remembered.Y, w, h, monitors) ? (remembered.X, remembered.Y) : null;
        return new WindowPlan(w, h, full, at);
    }

    // Enough of the title bar on a monitor to grab it; a monitor unplugged since leaves nothing.
    static bool OnAMonitor(int x, int y, int w, int h, IReadOnlyList<MonitorArea> monitors)
    {
        const int Grip = 64;
        foreach (var m in monitors)
        {
            int overlapW = Math.Min(x + w, m.X + m.Width) - Math.Max(x, m.X);
            bool topInside = y >= m.Y && y < m.Y + m.Height - Grip / 2;
            if (overlapW >= Grip && topInside) return true;
        }
        return false;
    }
}

/// <summary>The size, fullscreen and position (null: where the desktop puts it) to open the window with.</summary>
public readonly record struct WindowPlan(int Width, int Height, bool Fullscreen, (int X, int Y)? Position);
