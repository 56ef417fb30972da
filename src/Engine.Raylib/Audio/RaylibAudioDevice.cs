using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Engine.Audio;
using Raylib_cs;

namespace Engine.RaylibBackend.Audio;

/// <summary>
/// The sound card side: one Raylib audio stream whose device thread pulls the engine's final mix
/// (<see cref="AudioModule.Output"/>; the engine hands it each frame's state of the sources).
/// Create it once with <see cref="TryStart"/> and dispose it at exit. Without a sound device the
/// game runs silent and says so once in the log.
/// </summary>
public sealed unsafe class RaylibAudioDevice : IDisposable
{
    /// <summary>Frames per device request: about 11 ms, small enough that a click sounds at the tap.</summary>
    public const int BufferFrames = 512;

    // The device callback is a static function; it reaches the live output through this.
    static volatile AudioOutput? _current;

    readonly AudioOutput _output;
    AudioStream _stream;
    bool _deviceOpen, _streamOpen;

    RaylibAudioDevice(AudioOutput output) => _output = output;

    /// <summary>True when sound reaches a device.</summary>
    public bool IsRunning => _streamOpen;

    /// <summary>Silences everything (the engine's sources still run). The command line's --mute sets it.</summary>
    public bool Muted
    {
        get => _output.Muted;
        set => _output.Muted = value;
    }

    /// <summary>0..1, over all sounds.</summary>
    public float Volume
    {
        get => _output.Volume;
        set => _output.Volume = value;
    }

    /// <summary>
    /// Opens the default sound device. Muted from the start (--mute), the device is not opened at
    /// all. Never throws: on any failure the returned device is silent and <see cref="IsRunning"/> is false.
    /// </summary>
    public static RaylibAudioDevice TryStart(bool muted = false)
    {
        var device = new RaylibAudioDevice(Runtime.Module<AudioModule>().Output);
        device._output.Muted = muted;
        if (muted)
        {
            Debug.Log("Sound muted (--mute)");
            return device;
        }
        try
        {
            device.Open();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            device.Close();
            NativeLog.EndStart();
            Debug.Log($"No sound: the audio library could not be loaded ({e.Message}); the game runs silent");
        }
        return device;
    }

    void Open()
    {
        // The start line says when the game runs silent; the libraries' complaints go to the log file.
        NativeLog.BeginAudioStart();
        Raylib.InitAudioDevice();
        var said = NativeLog.EndStart();
        if (!Raylib.IsAudioDeviceReady())
        {
            Debug.Log($"No sound device found; the game runs silent ({(said.Length > 0 ? said : "no reason given")})");
            return;
        }
        _deviceOpen = true;
        Raylib.SetAudioStreamBufferSizeDefault(BufferFrames);
        _stream = Raylib.LoadAudioStream(AudioOutput.SampleRate, 32, AudioOutput.Channels);
        if (!Raylib.IsAudioStreamValid(_stream))
        {
            Close();
            Debug.Log("The sound device refused an audio stream; the game runs silent");
            return;
        }
        _streamOpen = true;
        _current = _output;
        _output.AttachDevice();
        Raylib.SetAudioStreamCallback(_stream, &Fill);
        Raylib.PlayAudioStream(_stream);
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static void Fill(void* buffer, uint frames)
    {
        var samples = new Span<float>(buffer, (int)frames * AudioOutput.Channels);
        var output = _current;
        if (output is null)
        {
            samples.Clear();
            return;
        }
        try
        {
            output.Render(samples);
        }
        catch (Exception)
        {
            // Never let an exception cross into the native audio thread.
            samples.Clear();
        }
    }

    void Close()
    {
        if (_streamOpen)
        {
            _current = null;
            Raylib.StopAudioStream(_stream);
            Raylib.UnloadAudioStream(_stream);
            _streamOpen = false;
            _output.DetachDevice();
        }
        if (_deviceOpen)
        {
            Raylib.CloseAudioDevice();
            _deviceOpen = false;
        }
    }

    public void Dispose() => Close();
}
