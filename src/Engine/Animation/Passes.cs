namespace Engine.Animation;

/// <summary>Receives what a stretch of playback time passed over, in time order.</summary>
internal interface IPassVisitor
{
    /// <summary>An event key was passed. Return false to stop the walk (the player was changed).</summary>
    bool OnEvent(int index, int pass);
    /// <summary>A pass (a loop, or the single run of a non-looping animation) ended.</summary>
    bool OnComplete(int pass);
}

internal static class Passes
{
    // A frame longer than this many loops only reports the last ones: nothing watches a thousand loops.
    const int MaxPasses = 1000;

    /// <summary>Walks playback time (from, to] — or [from, to] when <paramref name="inclusiveStart"/>, for the
    /// first frame of a play — over a clip of <paramref name="duration"/> whose event keys sit at the sorted
    /// <paramref name="eventTimes"/>. Every event fires once per pass and every pass end is reported once,
    /// after the events of that pass, so a long frame that jumps several keys or loops reports them all in order.</summary>
    public static void Walk<T>(float duration, bool loop, float from, float to, bool inclusiveStart,
        float[] eventTimes, ref T visitor) where T : struct, IPassVisitor
    {
        if (to < from || (to == from && !inclusiveStart)) return;
        if (!loop || duration <= 0f)
        {
            for (int i = 0; i < eventTimes.Length; i++)
            {
                float e = MathF.Min(eventTimes[i], MathF.Max(duration, 0f));
                if (In(e, from, to, inclusiveStart) && !visitor.OnEvent(i, 0)) return;
            }
            if (loop || In(MathF.Max(duration, 0f), from, to, inclusiveStart)) visitor.OnComplete(0);
            return;
        }

        long p0 = from <= 0f ? 0 : (long)MathF.Floor(from / duration);
        long p1 = (long)MathF.Floor(to / duration);
        if (p1 - p0 > MaxPasses) p0 = p1 - MaxPasses;
        for (long p = p0; p <= p1; p++)
        {
            float start = p * duration;
            for (int i = 0; i < eventTimes.Length; i++)
            {
                float abs = start + MathF.Min(eventTimes[i], duration);
                if (In(abs, from, to, inclusiveStart) && !visitor.OnEvent(i, (int)p)) return;
            }
            float end = start + duration;
            if (In(end, from, to, inclusiveStart) && !visitor.OnComplete((int)p)) return;
        }
    }

    static bool In(float t, float from, float to, bool inclusiveStart) =>
        (t > from || (inclusiveStart && t >= from)) && t <= to;
}
