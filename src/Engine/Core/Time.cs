/*
 * Keeps the time values of an engine and exposes them to game code. Runtime.Step writes the Clock
 * once per frame and during fixed steps, while Time looks up the current engine's Clock on every
 * access, so its values follow a Reset.
 */
namespace Engine;

/// <summary>The clock of one engine instance.</summary>
internal sealed class Clock
{
    /// <summary>
    /// Doubles, because small deltas added to a large float total would lose precision.
    /// </summary>
    public double time, unscaledTime, fixedTime, realtimeSinceStartup;
    public float deltaTime, unscaledDeltaTime;
    public float timeScale = 1f;
    public float fixedDeltaTime = 0.02f;
    public float maximumDeltaTime = 0.1f;
    public int frameCount;
    public bool inFixedStep;
    /// <summary>
    /// Scaled time not yet used by fixed steps; the remainder carries over to the next frame.
    /// </summary>
    public double fixedAccumulator;
}

/// <summary>Game time with a global time scale. Time counts from the start of the program.</summary>
public static class Time
{
    static Clock C => Runtime.Current.Clock;

    public static float time => (float)C.time;
    public static double timeAsDouble => C.time;
    /// <summary>The scaled frame delta; inside FixedUpdate, the fixed step.</summary>
    public static float deltaTime => C.inFixedStep ? C.fixedDeltaTime * (C.timeScale > 0 ? 1f : 0f) : C.deltaTime;
    public static float unscaledTime => (float)C.unscaledTime;
    public static float unscaledDeltaTime => C.unscaledDeltaTime;
    public static float fixedTime => (float)C.fixedTime;
    public static int frameCount => C.frameCount;
    public static float realtimeSinceStartup => (float)C.realtimeSinceStartup;

    public static float timeScale
    {
        get => C.timeScale;
        set
        {
            if (value < 0 || float.IsNaN(value)) throw new ArgumentOutOfRangeException(nameof(value), "time scale must be 0 or more");
            C.timeScale = value;
        }
    }

    public static float fixedDeltaTime
    {
        get => C.fixedDeltaTime;
        // The floor keeps the step above zero, since Step subtracts it from the accumulator to
        // make progress.
        set => C.fixedDeltaTime = Math.Max(0.0001f, value);
    }

    public static float maximumDeltaTime
    {
        get => C.maximumDeltaTime;
        set => C.maximumDeltaTime = Math.Max(0.001f, value);
    }
}
