using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.RaylibBackend;
using Engine.RaylibBackend.Audio;
using Engine.RaylibBackend.Platform;

namespace MuseumNight;

/// <summary>
/// --soak SECONDS: plays the game for that long with random taps, drags, keys and tilt, and a jump
/// to a random scene every half minute or so, at the game's own pace, sampling the resident
/// memory every ten seconds into soak.csv in the data folder. It ends with how the memory moved:
/// the first samples after a five-minute warm-up against the last ones. A jump can replace a scene
/// that had just begun a held load of its own (the menu's loading screen): that load would hold
/// every later one, so after a minute without a scene change the soak lets it go.
/// </summary>
public static class SceneSoak
{
    const float Step = 1f / 60f;
    const int SampleFrames = 600;
    const int WarmupSamples = 30;    // five minutes

    static readonly KeyCode[] Keys = [KeyCode.Escape, KeyCode.LeftArrow, KeyCode.RightArrow, KeyCode.UpArrow, KeyCode.DownArrow, KeyCode.Space];

    readonly record struct Sample(double Seconds, string Scene, long Rss, long Managed, long Textures, float TimeScale, string? Next);

    public static int Run(LaunchOptions options, int seconds)
    {
        var scenes = SceneRegistry.Paths.Where(p => p.StartsWith("Levels/", StringComparison.Ordinal) && p != "Levels/HeadBand/HeadBand").Order(StringComparer.Ordinal).ToArray();
        var random = new System.Random(options.Seed ?? 17);
        Engine.Debug.ConsoleEnabled = false;
        if (!SceneBench.TryOpenWindow(options, out var host, out var audio)) return 1;
        var csv = Path.Combine(Application.persistentDataPath, "soak.csv");
        var samples = new List<Sample>();
        var watch = Stopwatch.StartNew();
        var frames = (long)seconds * 60;
        double worstMs = 0;
        string worstScene = "";
        var gen0 = GC.CollectionCount(0);
        var gesture = 0;            // frames left of the current gesture
        var dragFrom = Vector2.Zero;
        var dragTo = Vector2.Zero;
        var dragFrames = 0;
        var nextJump = 60 * 40;
        var sceneFrames = 0;
        var stalls = 0;
        try
        {
            using var log = new StreamWriter(csv);
            log.WriteLine("seconds,scene,rss_mb,managed_mb,texture_mb,time_scale,loading");
            for (long f = 0; f < frames && !Application.isQuitting && !(host?.CloseRequested ?? false); f++)
            {
                var start = Stopwatch.GetTimestamp();
                var scene = SceneManager.GetActiveScene();
                host?.PollInput(Step);
                Play(random, ref gesture, ref dragFrom, ref dragTo, ref dragFrames);
                Runtime.Frame(Step);
                host?.Present();
                var ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds - (host is null ? 0 : host.LastSwapTicks * 1000.0 / Stopwatch.Frequency);
                // A scene's first frame has its own budget; the bench measures it.
                var entered = !ReferenceEquals(scene, SceneManager.GetActiveScene());
                if (f > 600 && !entered && ms > worstMs)
                {
                    worstMs = ms;
                    worstScene = SceneManager.GetActiveScene().path;
                }

                // Now and then somewhere else, never while the game has a load of its own coming.
                if (--nextJump <= 0 && SceneManager.nextScenePath is null)
                {
                    SceneManager.LoadSceneAsync(scenes[random.Next(scenes.Length)]);
                    nextJump = 60 * random.Next(15, 45);
                }
                // A load the game held back in a scene that our jump replaced can never be let go by
                // it, and it holds every later load (as a held load does): let it go.
                if (!ReferenceEquals(scene, SceneManager.GetActiveScene())) sceneFrames = 0;
                if (++sceneFrames > 60 * 60 && SceneManager.nextScenePath is not null && ReleaseHeldLoads() > 0)
                {
                    stalls++;
                    sceneFrames = 0;
                }

                if (f % SampleFrames == 0)
                {
                    var s = new Sample(watch.Elapsed.TotalSeconds, SceneManager.GetActiveScene().path, SceneBench.ResidentBytes(),
                        GC.GetGCMemoryInfo().TotalCommittedBytes, host?.Renderer?.Textures.TotalBytes ?? 0, Time.timeScale, SceneManager.nextScenePath);
                    samples.Add(s);
                    log.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{s.Seconds:0},{s.Scene},{s.Rss / 1048576.0:0.0},{s.Managed / 1048576.0:0.0},{s.Textures / 1048576.0:0.0},{s.TimeScale},{s.Next}"));
                    log.Flush();
                }
                SceneBench.WaitForFrameEnd(start);
            }
        }
        finally
        {
            audio?.Dispose();
            host?.Dispose();
        }
        Console.WriteLine(Report(samples, watch.Elapsed, worstMs, worstScene, GC.CollectionCount(0) - gen0, csv, stalls));
        return 0;
    }

    /// <summary>A random player: taps, drags, a key now and then, the tilt wandering.</summary>
    static void Play(System.Random random, ref int gesture, ref Vector2 from, ref Vector2 to, ref int dragFrames)
    {
        int w = Math.Max(1, Screen.width), h = Math.Max(1, Screen.height);
        if (gesture > 0)
        {
            gesture--;
            if (dragFrames > 0)
            {
                var t = 1f - (float)gesture / dragFrames;
                InputFeed.PointerMove(0, Vector2.Lerp(from, to, t));
                if (gesture == 0) InputFeed.PointerUp(0, to);
            }
            else if (gesture == 0) InputFeed.PointerUp(0, from);
            return;
        }
        switch (random.Next(100))
        {
            case < 4:   // a tap
                from = new Vector2(random.Next(w), random.Next(h));
                dragFrames = 0;
                gesture = 2;
                InputFeed.PointerDown(0, from);
                break;
            case < 6:   // a drag
                from = new Vector2(random.Next(w), random.Next(h));
                to = new Vector2(random.Next(w), random.Next(h));
                dragFrames = gesture = random.Next(8, 40);
                InputFeed.PointerDown(0, from);
                break;
            case < 7:   // a key
                var key = Keys[random.Next(Keys.Length)];
                InputFeed.KeyDown(key);
                InputFeed.KeyUp(key);
                break;
            case < 9:
                InputFeed.Tilt((float)(random.NextDouble() * 2 - 1));
                break;
        }
    }

    /// <summary>Lets every load that waits for its activation go (the engine keeps them to itself; a test harness may reach in).</summary>
    static int ReleaseHeldLoads()
    {
        var field = typeof(Runtime).GetField("_pendingScenes", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance);
        if (field?.GetValue(Runtime.Current) is not System.Collections.IEnumerable pending) return 0;
        var released = 0;
        foreach (var op in pending.OfType<AsyncOperation>())
        {
            if (op.allowSceneActivation) continue;
            op.allowSceneActivation = true;
            released++;
        }
        return released;
    }

    static string Report(List<Sample> samples, TimeSpan elapsed, double worstMs, string worstScene, int gen0, string csv, int stalls)
    {
        var ci = CultureInfo.InvariantCulture;
        var sb = new System.Text.StringBuilder();
        sb.AppendLine(ci, $"soak: {elapsed.TotalMinutes:0.0} min, {samples.Count} samples in {csv}; worst frame after a scene's first {worstMs:0.0} ms of main-thread time ({worstScene}), {gen0} gen-0 collections, {stalls} loads let go that a replaced scene held");
        if (samples.Count < WarmupSamples + 8) return sb.Append("soak: too short to judge the memory (run at least 7 minutes)").ToString();
        var steady = samples.Skip(WarmupSamples).ToList();
        var quarter = Math.Max(1, steady.Count / 4);
        double Mean(IEnumerable<Sample> s, Func<Sample, long> f) => s.Average(x => f(x)) / 1048576.0;
        var first = steady.Take(quarter).ToList();
        var last = steady.Skip(steady.Count - quarter).ToList();
        var growth = Mean(last, s => s.Rss) / Mean(first, s => s.Rss) - 1;
        sb.AppendLine(ci, $"resident: {steady.Min(s => s.Rss) / 1048576.0:0} to {steady.Max(s => s.Rss) / 1048576.0:0} MB after the warm-up; first quarter {Mean(first, s => s.Rss):0} MB, last quarter {Mean(last, s => s.Rss):0} MB ({growth * 100:+0.0;-0.0} %)");
        sb.Append(ci, $"managed {Mean(first, s => s.Managed):0} -> {Mean(last, s => s.Managed):0} MB, textures {Mean(first, s => s.Textures):0} -> {Mean(last, s => s.Textures):0} MB: {(Math.Abs(growth) <= 0.10 ? "flat" : "NOT FLAT")}");
        return sb.ToString();
    }
}
