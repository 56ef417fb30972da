using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Engine.Audio;
using Raylib_cs;

namespace Engine.RaylibBackend.Audio;

/// <summary>
/// The sound card side: one Raylib audio stream whose device thread pulls the mix of the engine's
/// playing sources. Create it once with <see cref="TryStart"/>, call <see cref="Update"/> once per
/// frame after the engine frame, and dispose it at exit. Without a sound device the game runs
/// silent and says so once in the log.
/// </summary>
public sealed unsafe class RaylibAudioDevice : IDisposable
{
    public const int SampleRate = 44100;

    /// <summary>Frames per device request: about 12 ms, small enough that a click sounds at the tap.</summary>
    public const int BufferFrames = 512;

    // The device callback is a static function; it reaches the live device through this.
    static volatile RaylibAudioDevice? _current;

    readonly AudioMixer _mixer = new(SampleRate);
    AudioStream _stream;
    bool _deviceOpen, _streamOpen;

    RaylibAudioDevice() { }

    /// <summary>True when sound reaches a device.</summary>
    public bool IsRunning => _streamOpen;

    /// <summary>Silences everything (the engine's sources still run). The command line's --mute sets it.</summary>
    public bool Muted
    {
        get => _mixer.Muted;
        set => _mixer.Muted = value;
    }

    /// <summary>0..1, over all sounds.</summary>
    public float Volume
    {
        get => _mixer.MasterVolume;
        set => _mixer.MasterVolume = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>
    /// Opens the default sound device. Muted from the start (--mute), the device is not opened at
    /// all. Never throws: on any failure the returned device is silent and <see cref="IsRunning"/> is false.
    /// </summary>
    public static RaylibAudioDevice TryStart(bool muted = false)
    {
        var device = new RaylibAudioDevice();
        device._mixer.Muted = muted;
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
        _stream = Raylib.LoadAudioStream(SampleRate, 32, 1);
        if (!Raylib.IsAudioStreamValid(_stream))
        {
            Close();
            Debug.Log("The sound device refused an audio stream; the game runs silent");
            return;
        }
        _streamOpen = true;
        _current = this;
        Raylib.SetAudioStreamCallback(_stream, &Fill);
        Raylib.PlayAudioStream(_stream);
    }

    /// <summary>Hands this frame's state of the engine's sources to the mixer. Call after each engine frame.</summary>
    public void Update()
    {
        if (!_streamOpen) return;
        _mixer.Sync(Runtime.TryModule<AudioModule>()?.SourceList);
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static void Fill(void* buffer, uint frames)
    {
        var output = new Span<float>(buffer, (int)frames);
        var device = _current;
        if (device is null)
        {
            output.Clear();
            return;
        }
        try
        {
            device._mixer.Render(output);
        }
        catch (Exception)
        {
            // Never let an exception cross into the native audio thread.
            output.Clear();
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
        }
        if (_deviceOpen)
        {
            Raylib.CloseAudioDevice();
            _deviceOpen = false;
        }
    }

    public void Dispose() => Close();
}
