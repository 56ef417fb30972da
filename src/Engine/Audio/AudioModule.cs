using System.Globalization;
using Engine.Audio;

namespace Engine;

/// <summary>Keeps the enabled audio sources, moves the playing ones on in real time and feeds their mix to the output.</summary>
public sealed class AudioModule : EngineModule
{
    readonly List<AudioSource> _sources = new();
    double _lastRealtime = double.NaN;

    public override int Order => 900;

    /// <summary>The final mix: to a device, to a recording, or nowhere.</summary>
    public AudioOutput Output { get; } = new();

    /// <summary>
    /// Writes a line to the log for every play, pause, resume, stop, end and mute of a channel, with
    /// the sound's key, the game time, the frame of the output where it is heard and the channel's position.
    /// </summary>
    public bool LogCues { get; set; }

    /// <summary>The enabled sources, in the order they were enabled (holes filled from the end).</summary>
    public IReadOnlyList<AudioSource> Sources => _sources;

    internal List<AudioSource> SourceList => _sources;

    internal void Register(AudioSource s)
    {
        if (s.registryIndex >= 0) return;
        s.registryIndex = _sources.Count;
        _sources.Add(s);
    }

    internal void Unregister(AudioSource s)
    {
        int i = s.registryIndex;
        if (i < 0 || i >= _sources.Count || !ReferenceEquals(_sources[i], s)) return;
        int last = _sources.Count - 1;
        if (i != last)
        {
            _sources[i] = _sources[last];
            _sources[i].registryIndex = i;
        }
        _sources.RemoveAt(last);
        s.registryIndex = -1;
    }

    public override void RealtimeUpdate(float unscaledDt)
    {
        // Sound runs on the wall clock: a long frame is not clipped to the engine's maximum delta,
        // or the engine's position would fall behind what the device has played.
        double now = Runtime.Current.Clock.realtimeSinceStartup;
        double dt = double.IsNaN(_lastRealtime) ? unscaledDt : now - _lastRealtime;
        _lastRealtime = now;
        if (dt < 0 || double.IsNaN(dt)) dt = 0;
        var list = _sources;
        // The mix of this frame starts where the sources are now; then they move on by the time it lasts.
        Output.OnFrame(list, dt);
        for (int i = 0; i < list.Count; i++) list[i].Advance(dt);
    }

    internal void Cue(AudioSource source, string what)
    {
        if (!LogCues) return;
        string key = source.clip?.name ?? "";
        Debug.Log(string.Create(CultureInfo.InvariantCulture,
            $"sound {what} \"{key}\" t={Time.time:F4} mix={Output.FramesRendered} pos={source.timeSamples}"));
    }

    public override void OnReset()
    {
        Output.FinishRecording();
        foreach (var s in _sources) s.registryIndex = -1;
        _sources.Clear();
    }
}
