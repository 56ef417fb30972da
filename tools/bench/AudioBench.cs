/*
 * Benchmarks sound in two independent halves. The first parses every definition file, renders each
 * sound in turn and then times the library's own preload. The second sets 32 looping sources
 * playing and measures the audio module alone, then the module together with syncing and mixing.
 * Console logging is off throughout and is restored even if a half throws.
 */
using Engine;
using Engine.Audio;
using Engine.Audio.Synthesis;
using Stopwatch = System.Diagnostics.Stopwatch;

namespace Bench;

/// <summary>Synthesis time of every sound definition, and the per-frame cost of 32 playing sources and their mix.</summary>
public static class AudioBench
{
    public static void Run()
    {
        Debug.ConsoleEnabled = false;
        try
        {
            Synthesis();
            Playback();
        }
        finally
        {
            Debug.ConsoleEnabled = true;
        }
    }

    static void Synthesis()
    {
        string root = SoundLibrary.Root;
        var defs = new List<SoundDef>();
        var parse = Stopwatch.StartNew();
        // Ordinal order makes the list, and so the warm-up sound and the rendering order, the same
        // on every machine. The parse time includes reading the files.
        foreach (var file in Directory.GetFiles(root, "*.snd", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
            defs.AddRange(SoundParser.Parse(File.ReadAllText(file), Path.GetFileName(file)).Sounds);
        parse.Stop();

        // An untimed render first, so compilation is not charged to the first sound. It needs at
        // least one definition.
        Synthesizer.Render(defs[0]); // JIT
        var times = new List<(string key, double ms, double seconds)>();
        var all = Stopwatch.StartNew();
        double audio = 0;
        foreach (var d in defs)
        {
            var sw = Stopwatch.StartNew();
            var samples = Synthesizer.Render(d);
            sw.Stop();
            // Sample count over rate gives the length: 22050 samples at 44100 a second are 0.5 s.
            double seconds = samples.Length / (double)d.Rate;
            audio += seconds;
            times.Add((d.Key, sw.Elapsed.TotalMilliseconds, seconds));
        }
        all.Stop();
        Console.WriteLine($"parse {defs.Count} definitions: {parse.Elapsed.TotalMilliseconds:0.0} ms");
        Console.WriteLine($"synthesise all: {all.Elapsed.TotalMilliseconds:0} ms for {audio:0} s of audio");
        foreach (var (key, ms, seconds) in times.OrderByDescending(t => t.ms).Take(5))
            Console.WriteLine($"  {key,-16} {ms,6:0.0} ms ({seconds:0.0} s)");

        // Reloading happens before the clock starts, so only the preload is timed. Its wall time
        // can be set against the one-by-one total above.
        SoundLibrary.Reload();
        var preload = Stopwatch.StartNew();
        SoundLibrary.PreloadAllAsync().Wait();
        preload.Stop();
        Console.WriteLine($"SoundLibrary.PreloadAllAsync: {preload.Elapsed.TotalMilliseconds:0} ms wall");
    }

    static void Playback()
    {
        Runtime.Reset(new RuntimeOptions());
        var keys = SoundLibrary.Keys;
        for (int i = 0; i < 32; i++)
        {
            var s = new GameObject("channel" + i).AddComponent<AudioSource>();
            s.playOnAwake = false;
            // Looping keeps all 32 sources busy for the 5000 measured frames, about 83 s of play,
            // however short their clips.
            s.loop = true;
            // Takes every third key and wraps round: with 40 keys, channel 14 gets key 42 % 40 =
            // 2.
            s.clip = SoundLibrary.Get(keys[i * 3 % keys.Count]);
            s.Play();
        }
        const float dt = 1f / 60f;
        for (int i = 0; i < 300; i++) Runtime.Frame(dt);

        var module = Runtime.Module<AudioModule>();
        const int frames = 5_000;
        long before = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        // Whole frames were only the warm-up; here the module is called directly, so the rest of
        // the engine stays out of the figure.
        for (int i = 0; i < frames; i++) module.RealtimeUpdate(dt);
        sw.Stop();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Console.WriteLine($"audio module, 32 playing sources: {sw.Elapsed.TotalMilliseconds * 1000 / frames:0.00} µs/frame, {allocated / (double)frames:0.#} B/frame allocated");

        // The device side: each frame the main thread syncs and the device thread mixes a frame's worth.
        var mixer = new AudioMixer(AudioOutput.SampleRate, maxVoices: 64);
        // Room for one frame of interleaved output: 48000 samples a second in stereo, for example,
        // would need 800 * 2 = 1600 floats.
        var output = new float[AudioOutput.SampleRate / 60 * AudioOutput.Channels];
        for (int i = 0; i < 100; i++) { mixer.Sync(module.Sources); mixer.Render(output); }
        before = GC.GetAllocatedBytesForCurrentThread();
        sw.Restart();
        // Both sides run in turn on this thread, so the time is their sum and the allocation count
        // covers both.
        for (int i = 0; i < frames; i++)
        {
            module.RealtimeUpdate(dt);
            mixer.Sync(module.Sources);
            mixer.Render(output);
        }
        sw.Stop();
        allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Console.WriteLine($"sync + mix of 32 voices, 1/60 s of output: {sw.Elapsed.TotalMilliseconds * 1000 / frames:0.0} µs/frame, {allocated / (double)frames:0.#} B/frame allocated");
    }
}
