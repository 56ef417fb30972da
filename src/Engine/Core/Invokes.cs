/*
 * Calls parameterless methods on behaviours once game time reaches their due moment, either once
 * or repeatedly. Add finds the method by name through a shared reflection cache and queues an
 * entry; RunDue fires the due entries and moves repeating ones on. Cancelling only sets a flag, so
 * the list keeps its shape while it is being walked. RunDue then sweeps flagged entries onto the
 * free stack, where Add picks them up again.
 */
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

    /// <summary>
    /// A failed lookup is kept as null too, so a wrong name costs one reflection search per type.
    /// </summary>
    static readonly Dictionary<(Type, string), MethodInfo?> MethodCache = new();
    static readonly object CacheGate = new();

    readonly List<Entry> _entries = new();
    // Entries are the scheduler's own: a finished one serves the next Invoke.
    readonly Stack<Entry> _free = new();
    readonly Runtime _rt;

    public InvokeScheduler(Runtime rt) => _rt = rt;

    /// <summary>
    /// Cancelled entries still count until the next RunDue sweeps them out.
    /// </summary>
    public int Count => _entries.Count;

    internal static MethodInfo? FindMethod(Type type, string name)
    {
        lock (CacheGate)
        {
            if (MethodCache.TryGetValue((type, name), out var m)) return m;
            m = null;
            // Climbs one type at a time because reflection on a derived type does not return the
            // private methods of its bases; the most derived match wins.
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
        var e = _free.Count > 0 ? _free.Pop() : new Entry();
        e.owner = owner;
        e.name = methodName;
        e.action = owner.InvokeAction(methodName, method);
        e.due = _rt.Clock.time + Math.Max(0f, delay);
        e.rate = rate;
        e.cancelled = false;
        _entries.Add(e);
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
                // Stepping from the old due time keeps the rhythm: rate 0.5, due 10, now 10.02
                // gives 10.5. At now 12, 10.5 is already past, so the next call is due at 12.25.
                e.due += e.rate;
                if (e.due <= now) e.due = now + e.rate * 0.5; // a long stall: don't fire a burst
            }
            _rt.Guard(e.action);
        }
        if (removeAny) RemoveCancelled();
    }

    /// <summary>
    /// Closes the gaps in place and keeps the order of the survivors. Pooled entries drop their
    /// owner and action so that they do not keep a dead behaviour in memory.
    /// </summary>
    void RemoveCancelled()
    {
        int w = 0;
        for (int r = 0; r < _entries.Count; r++)
        {
            var e = _entries[r];
            if (!e.cancelled) { _entries[w++] = e; continue; }
            e.owner = null!;
            e.action = null!;
            _free.Push(e);
        }
        _entries.RemoveRange(w, _entries.Count - w);
    }

    public void Clear() => _entries.Clear();
}
