/*
 * Prints level figures in one of two modes, picked by whether arguments are given. File names go
 * one by one to Recording, which decodes the WAV and prints figures for its whole length, then for
 * each second. Without arguments, SoundFigures measures the sounds in SoundLibrary for a sorted
 * table, unless the library reports errors: those go to stderr, with exit code 1.
 */
using System.Globalization;
using Engine;
using Engine.Audio;

// The level figures of every sound definition, or of recorded mixes (--audio-out files):
//   dotnet run -c Release --project tools/soundcheck              every sound, loudest first in each class
//   dotnet run -c Release --project tools/soundcheck -- run.wav   a recording: length, peak, loudness, second by second
CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
Debug.ConsoleEnabled = false;
if (args.Length > 0)
{
    foreach (var file in args) Recording(file);
    return 0;
}

// ToList forces the measuring here, so errors it may bring up are already listed when Errors is
// read below.
var all = SoundLibrary.Keys.Select(k => SoundFigures.Of(k)!).ToList();
if (SoundLibrary.Errors.Count > 0)
{
    foreach (var e in SoundLibrary.Errors) Console.Error.WriteLine(e);
    return 1;
}
Console.WriteLine($"music: integrated loudness, target {SoundFigures.MusicTarget} LUFS; effects: loudest 400 ms, target {SoundFigures.EffectTarget} LUFS");
Console.WriteLine($"{"key",-16} {"class",-6} {"s",6} {"peak dBFS",9} {"LUFS",6} {"off",5} {"DC dBFS",7}  ends / seam");
// False sorts before true, so music comes first; loops and effects then share one list by
// loudness.
foreach (var f in all.OrderBy(f => !f.Music).ThenByDescending(f => f.Lufs))
{
    string ends = f.Loop
        ? $"seam step {f.SeamJump:F4} (near it {f.JumpNearSeam:F4})"
        : $"start {f.StartDbfs:F0} end {f.EndDbfs:F0} dBFS";
    string kind = f.Music ? "music" : f.Loop ? "loop" : "effect";
    Console.WriteLine($"{f.Key,-16} {kind,-6} {f.Seconds,6:F2} {f.PeakDbfs,9:F1} {f.Lufs,6:F1} {Signed(f.Lufs - f.Target),5} {f.DcDbfs,7:F0}  {ends}");
}
return 0;

static void Recording(string file)
{
    var wav = WavFile.Read(File.ReadAllBytes(file));
    var left = wav.Channel(0);
    double peak = SoundMeter.Dbfs(SoundMeter.Peak(wav.Samples));
    Console.WriteLine($"{file}: {wav.Frames / (double)wav.Rate:F2} s, {wav.Rate} Hz, {wav.Channels} channels; " +
                      $"peak {peak:F1} dBFS, integrated {SoundMeter.IntegratedLufs(left, wav.Rate, loop: false):F1} LUFS");
    // The last span may be short: 2.5 s at 48000 Hz gives 48000, 48000 and 24000 samples.
    for (int s = 0; s * wav.Rate < left.Length; s++)
    {
        var second = left.AsSpan(s * wav.Rate, Math.Min(wav.Rate, left.Length - s * wav.Rate));
        Console.WriteLine($"  {s,4} s  peak {SoundMeter.Dbfs(SoundMeter.Peak(second)),6:F1} dBFS  loudest 400 ms {SoundMeter.MaxMomentaryLufs(second, wav.Rate, loop: false),6:F1} LUFS");
    }
}

static string Signed(double x) => (x < 0 ? "-" : "+") + Math.Abs(x).ToString("F1", CultureInfo.InvariantCulture);
