namespace Engine.Audio.Synthesis;

internal enum Wave { Sine, Square, Triangle, Saw, Noise }

/// <summary>One oscillator voice with its shaping; patches, effect voices, tracks and drums all use it.</summary>
internal sealed class VoiceSpec
{
    public Wave Wave;
    public bool HasPitch;            // f= given
    public float F0 = 440f, F1 = 440f;
    public bool ExpSweep = true;
    public float At;                  // seconds from the start of the sound
    public float Dur = -1f;           // seconds; -1: until the end of the sound
    public float A = 0.002f, D, S = 1f, R = 0.005f;
    public float Gain = 1f;
    public float Lp0, Lp1;            // 0: off
    public float Hp0, Hp1;
    public float Q = 0.707f;
    public float Duty = 0.5f;
    public float VibRate, VibDepth;   // Hz, semitones
    public float TremRate, TremDepth; // Hz, 0..1
    public float FmRatio, FmIndex;
    public float Drive;
    public float Bend;                // semitones over the voice
    public float Detune;              // cents
    public int RepeatCount = 1;
    public float RepeatEvery;
    public float Vary;                // semitones of per-repeat pitch scatter
    public int? Seed;
    public int Octave;
    public float Gate = 1f;
    public float Step = 0.25f;        // drums: beats per pattern step

    public VoiceSpec Clone() => (VoiceSpec)MemberwiseClone();
}

internal abstract class SoundDef
{
    public required string Key;
    public required string File;
    public required int Line;
    public float Gain = 1f;
    public int Rate = AudioOutput.SampleRate;   // the output's rate: mixed without resampling
    public float Peak;                // >0: normalise the peak to this
    public float EchoTime, EchoFeedback;

    /// <summary>Length of the clip in sample frames; exact and known before synthesis.</summary>
    public abstract int SampleCount { get; }
}

internal sealed class EffectDef : SoundDef
{
    public float Length;
    public bool Loop;
    public readonly List<VoiceSpec> Voices = new();
    public override int SampleCount => (int)Math.Round(Length * (double)Rate);
}

internal sealed class NoteEvent
{
    public float StartBeat;
    public float Beats;
    public float[] Freqs = Array.Empty<float>();   // empty: drum hit (uses the voice's own pitch)
    public float Velocity = 1f;
}

internal sealed class TrackDef
{
    public required VoiceSpec Voice;
    public required bool IsDrum;
    public required int Line;
    public readonly List<NoteEvent> Events = new();
    public float LengthBeats;
}

internal sealed class MusicDef : SoundDef
{
    public float Tempo = 120f;
    public int Bars = 4;
    public int BeatsPerBar = 4;
    public float Swing;
    public readonly List<TrackDef> Tracks = new();

    public float TotalBeats => Bars * BeatsPerBar;
    public double LengthSeconds => TotalBeats * 60.0 / Tempo;
    public override int SampleCount => (int)Math.Round(LengthSeconds * Rate);
}
