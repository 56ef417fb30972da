namespace Levels.LvlEgg;

/// <summary>One of the four ramps: its steps, top first, and how many eggs roll on it.</summary>
public class PlatformController : Behaviour
{
    public PosType type;
    /// <summary>The index of the last step: the ramp has capacity + 1 steps.</summary>
    public int capacity;
    public PlatformState[] states = Array.Empty<PlatformState>();

    public int Ammount { get; private set; }
    public bool Enabled => Ammount < capacity;

    public void Push() => Ammount = Math.Clamp(Ammount + 1, 0, capacity);

    public void Pop() => Ammount = Math.Clamp(Ammount - 1, 0, capacity);

    /// <summary>A ramp laid out from its top step to its end, <paramref name="steps"/> steps in all.</summary>
    public void Layout(Vector2 top, Vector2 end, int steps, float roll)
    {
        capacity = steps - 1;
        states = new PlatformState[steps];
        for (int i = 0; i < steps; i++)
        {
            float t = steps == 1 ? 0f : i / (float)(steps - 1);
            states[i] = new PlatformState
            {
                position = Vector2.Lerp(top, end, t),
                euler = new Vector3(0f, 0f, roll * i),
                last = i == steps - 1,
            };
        }
    }
}

/// <summary>Choosing the ramp for a new egg.</summary>
public static class PlatformExtansion
{
    static readonly List<PlatformController> Free = new();

    /// <summary>A ramp whose top step is free: the only one, or one drawn at random; none when all are taken.</summary>
    public static PlatformController? GetEmpty(PlatformController[] platforms)
    {
        Free.Clear();
        foreach (var p in platforms)
            if (p != null && p.states.Length > 0 && !p.states[0].isActive) Free.Add(p);
        if (Free.Count == 0) return null;
        var pick = Free.Count == 1 ? Free[0] : Free[Random.Range(0, Free.Count)];
        Free.Clear();
        return pick;
    }
}
