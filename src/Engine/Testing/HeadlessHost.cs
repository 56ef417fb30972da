namespace Engine.Testing;

/// <summary>
/// Drives a fresh engine without a window: fixed-step frames, scene loads, and waiting for
/// conditions. Tests and tools use it; the executable's --headless mode uses the same stepping.
/// </summary>
public sealed class HeadlessHost
{
    public const float DefaultStep = 1f / 60f;

    public Runtime Runtime { get; }
    public float StepSeconds { get; set; } = DefaultStep;
    public List<string> Log { get; } = new();

    readonly Action<LogLevel, string> _capture;

    /// <summary>Resets the engine. Strict content and rethrown exceptions are on unless asked otherwise.</summary>
    public HeadlessHost(int width = 1920, int height = 1080, bool strict = true, bool rethrow = true, int seed = 12345,
        IKeyValueStore? store = null)
    {
        Runtime = Engine.Runtime.Reset(new RuntimeOptions
        {
            ScreenWidth = width,
            ScreenHeight = height,
            StrictContent = strict,
            RethrowExceptions = rethrow,
            Seed = seed,
        });
        PlayerPrefs.Store = store ?? new MemoryKeyValueStore();
        Debug.ConsoleEnabled = false;
        _capture = (level, text) => { lock (Log) Log.Add(text); };
        Debug.MessageLogged += _capture;
    }

    /// <summary>Stops capturing the log (call at the end of a test, or let the next host replace this one).</summary>
    public void Detach() => Debug.MessageLogged -= _capture;

    public void Step(int frames = 1) => Step(frames, StepSeconds);

    public void Step(int frames, float dt)
    {
        for (int i = 0; i < frames; i++) Engine.Runtime.Frame(dt);
    }

    /// <summary>Runs frames until at least the given span of real (unscaled) time has passed.</summary>
    public void RunSeconds(float seconds)
    {
        int frames = (int)MathF.Ceiling(seconds / StepSeconds - 1e-4f);
        Step(Math.Max(frames, 0));
    }

    /// <summary>Runs frames until the condition holds; false if it did not within the time limit.</summary>
    public bool RunUntil(Func<bool> condition, float maxSeconds = 30f)
    {
        float elapsed = 0;
        while (!condition())
        {
            if (elapsed >= maxSeconds) return false;
            Step();
            elapsed += StepSeconds;
        }
        return true;
    }

    /// <summary>Loads a registered scene through the normal asynchronous path and waits for it.</summary>
    public void LoadScene(string path, float maxSeconds = 5f)
    {
        var op = SceneManager.LoadSceneAsync(path);
        if (!RunUntil(() => op.isDone, maxSeconds))
            throw new TimeoutException($"Scene '{path}' did not load within {maxSeconds} s");
    }

    public bool LogContains(string text)
    {
        lock (Log) return Log.Exists(l => l.Contains(text, StringComparison.Ordinal));
    }
}
