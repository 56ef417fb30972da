using System.Reflection;

namespace Engine;

/// <summary>Steps scheduled by method name on game time.</summary>
internal sealed class InvokeScheduler
{
    sealed class Entry
    {
        public Behaviour owner = null!;
        public string name = "";
        public Action action = null!;
        public double due;
        public float rate;   // < 0: once
        public bool cancelled;
    }

    static readonly Dictionary<(Type, string), MethodInfo?> MethodCache = new();
    static readonly object CacheGate = new();

    readonly List<Entry> _entries = new();
    readonly Runtime _rt;

    public InvokeScheduler(Runtime rt) => _rt = rt;

    public int Count => _entries.Count;

    internal static MethodInfo? FindMethod(Type type, string name)
    {
        lock (CacheGate)
        {
            if (MethodCache.TryGetValue((type, name), out var m)) return m;
            m = null;
            for (var t = type; t is not null && m is null; t = t.BaseType)
                m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly,
                    null, Type.EmptyTypes, null);
            MethodCache[(type, name)] = m;
            return m;
        }
    }

    public void Add(Behaviour owner, string methodName, float delay, float rate)
    {
        if (!EngineObject.IsAlive(owner)) return;
        var method = FindMethod(owner.GetType(), methodName);
        if (method is null)
        {
            Debug.LogError($"Trying to invoke method {owner.GetType().Name}.{methodName}, which does not exist.");
            Content.Missing("method", $"{owner.GetType().Name}.{methodName}");
            return;
        }
        _entries.Add(new Entry
        {
            owner = owner,
            name = methodName,
            action = (Action)Delegate.CreateDelegate(typeof(Action), owner, method),
            due = _rt.Clock.time + Math.Max(0f, delay),
            rate = rate,
        });
    }

    public void Cancel(Behaviour owner, string? name)
    {
        foreach (var e in _entries)
            if (ReferenceEquals(e.owner, owner) && (name is null || e.name == name))
                e.cancelled = true;
    }

    public bool IsInvoking(Behaviour owner, string? name)
    {
        foreach (var e in _entries)
            if (!e.cancelled && ReferenceEquals(e.owner, owner) && (name is null || e.name == name))
                return true;
        return false;
    }

    public void CancelAllOf(Behaviour owner) => Cancel(owner, null);

    /// <summary>Runs every due step once; steps scheduled meanwhile wait for a later frame.</summary>
    public void RunDue()
    {
        double now = _rt.Clock.time;
        int count = _entries.Count;
        bool removeAny = false;
        for (int i = 0; i < count; i++)
        {
            var e = _entries[i];
            if (e.cancelled || e.owner.destroyed) { e.cancelled = true; removeAny = true; continue; }
            if (e.due > now + 1e-9) continue;
            if (e.rate < 0) { e.cancelled = true; removeAny = true; }
            else
            {
                e.due += e.rate;
                if (e.due <= now) e.due = now + e.rate * 0.5; // a long stall: don't fire a burst
            }
            _rt.Guard(e.action);
        }
        if (removeAny) _entries.RemoveAll(static e => e.cancelled);
    }

    public void Clear() => _entries.Clear();
}
