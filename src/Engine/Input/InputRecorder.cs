using System.Globalization;
using System.Numerics;

namespace Engine;

/// <summary>
/// Writes the input as the game receives it as an input script (docs/input-script.md), so the run
/// can be played again with <see cref="Input.Play"/>. Started by <see cref="Input.Record"/>.
/// </summary>
/// <remarks>
/// Waits are frames when every frame is 1/60 s (exact on replay), else seconds. Points are pixels
/// while the screen keeps the size the recording began with, percent after a resize.
/// </remarks>
public sealed class InputRecorder
{
    readonly TextWriter _out;
    readonly bool _frameWaits;
    int _width, _height;
    bool _started;
    int _lastFrame;
    float _origin;
    double _lastOffset;

    /// <summary>Why the recording stopped early (the file could not be written), else null.</summary>
    public string? Failure { get; private set; }

    /// <summary>The screen's size in the first recorded frame (points are its pixels), null before it.</summary>
    public (int Width, int Height)? ScreenSize => _started ? (_width, _height) : null;

    /// <summary>Input events written so far.</summary>
    public int Events { get; private set; }

    public InputRecorder(TextWriter output, bool frameWaits)
    {
        _out = output;
        _frameWaits = frameWaits;
    }

    /// <summary>This frame's new events, <paramref name="events"/> from <paramref name="from"/> on.</summary>
    internal void Frame(int frame, float now, List<FeedEvent> events, int from)
    {
        if (Failure != null) return;
        try
        {
            if (!_started)
            {
                // The replayed script's clock starts in its first frame too.
                _started = true;
                _lastFrame = frame;
                _origin = now;
                _width = Screen.width;
                _height = Screen.height;
                _out.WriteLine(string.Create(CultureInfo.InvariantCulture, $"# screen {_width}x{_height}: points are its pixels"));
            }
            if (from >= events.Count) return;
            WriteWait(frame, now);
            for (var i = from; i < events.Count; i++) Write(events[i]);
            _out.Flush();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            Failure = e.Message;
            Debug.LogWarning($"The input recording stopped: {e.Message}");
        }
    }

    void WriteWait(int frame, float now)
    {
        if (_frameWaits)
        {
            if (frame > _lastFrame) _out.WriteLine(string.Create(CultureInfo.InvariantCulture, $"wait {frame - _lastFrame}f"));
        }
        else
        {
            // Offsets from the start, rounded, so the waits add up without drift.
            var offset = Math.Round(now - _origin, 4);
            if (offset > _lastOffset) _out.WriteLine(string.Create(CultureInfo.InvariantCulture, $"wait {offset - _lastOffset:0.####}"));
            _lastOffset = Math.Max(offset, _lastOffset);
        }
        _lastFrame = frame;
    }

    void Write(in FeedEvent e)
    {
        var finger = e.Id == 0 ? "" : string.Create(CultureInfo.InvariantCulture, $" finger {e.Id}");
        var line = e.Kind switch
        {
            FeedKind.Down => $"press {Point(e.Position)}{finger}",
            FeedKind.Move => $"move {Point(e.Position)}{finger}",
            FeedKind.Up => e.HasPosition ? $"release {Point(e.Position)}{finger}" : $"release{finger}",
            FeedKind.Cancel => $"cancel{finger}",
            FeedKind.KeyDown => $"key down {e.Key}",
            FeedKind.KeyUp => $"key up {e.Key}",
            FeedKind.ButtonDown => $"key down {KeyCode.Mouse0 + e.Id}",
            FeedKind.ButtonUp => $"key up {KeyCode.Mouse0 + e.Id}",
            FeedKind.Tilt => $"tilt {N(e.Tilt.X)} {N(e.Tilt.Y)} {N(e.Tilt.Z)}",
            FeedKind.ReleaseAll => "release all",
            FeedKind.PadDown => $"pad {(GamepadButton)e.Id} down",
            FeedKind.PadUp => $"pad {(GamepadButton)e.Id} up",
            FeedKind.PadStick => $"pad stick {((GamepadStick)e.Id).ToString().ToLowerInvariant()} {N(e.Tilt.X)} {N(e.Tilt.Y)}",
            FeedKind.Focus => e.Id != 0 ? "focus back" : "focus lost",
            _ => null,
        };
        if (line is null) return;
        _out.WriteLine(line);
        Events++;
    }

    string Point(Vector2 p)
    {
        if (Screen.width == _width && Screen.height == _height) return $"{N(p.X)} {N(p.Y)}";
        return $"{N(p.X * 100f / Screen.width)}% {N(p.Y * 100f / Screen.height)}%";
    }

    // Shortest text that reads back as the same float.
    static string N(float v) => v.ToString(CultureInfo.InvariantCulture);
}
