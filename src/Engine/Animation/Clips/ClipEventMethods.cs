/*
 * Turns the method name in a clip event into a delegate that ClipPlayer calls on each behaviour of
 * the animated object. Find looks in a shared cache under a lock; on a miss, Resolve searches the
 * type and its bases for a fitting signature and Make wraps the method found. ClipPlayer.Warm
 * calls Find ahead of play, so the reflection is already done when Fire asks for the same key.
 */
using System.Reflection;

namespace Engine.Animation;

/// <summary>Finds the method a clip event names on a behaviour type, once per (type, name, argument kind),
/// and calls it through a typed delegate so that firing an event does not allocate.</summary>
internal static class ClipEventMethods
{
    public delegate void Invoker(Behaviour target, ClipEvent e);

    /// <summary>
    /// A null result is stored too, so a behaviour without the method is searched only once.
    /// </summary>
    static readonly Dictionary<(Type, string, ClipEventArg), Invoker?> Cache = new();
    static readonly object Gate = new();

    /// <summary>
    /// DeclaredOnly limits each look-up to one type; Resolve climbs the bases itself, which also
    /// reaches their private methods.
    /// </summary>
    const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    public static Invoker? Find(Type type, string method, ClipEventArg arg)
    {
        var key = (type, method, arg);
        lock (Gate)
        {
            if (Cache.TryGetValue(key, out var inv)) return inv;
            inv = Resolve(type, method, arg);
            Cache[key] = inv;
            return inv;
        }
    }

    // The event's own argument type first, then a method without arguments; an event without a value
    // also reaches a method that takes one (it gets 0 or "").
    static Invoker? Resolve(Type type, string name, ClipEventArg arg)
    {
        Type[][] order = arg switch
        {
            ClipEventArg.Int => [[typeof(int)], []],
            ClipEventArg.Float => [[typeof(float)], []],
            ClipEventArg.String => [[typeof(string)], []],
            _ => [[], [typeof(string)], [typeof(int)], [typeof(float)]],
        };
        // Signature outranks depth: for an Int event, a base class's Hit(int) wins over a derived
        // class's Hit().
        foreach (var parameters in order)
        {
            for (var t = type; t != null && t != typeof(object); t = t.BaseType)
            {
                var m = t.GetMethod(name, Flags, null, parameters, null);
                if (m != null) return Make(m);
            }
        }
        return null;
    }

    static Invoker Make(MethodInfo m)
    {
        var p = m.GetParameters();
        // The makers build Action delegates, which need a void return; a method returning a value
        // goes through MethodInfo.Invoke, which allocates an argument array when it takes a
        // parameter.
        if (m.ReturnType != typeof(void) || m.DeclaringType == null || m.DeclaringType.IsValueType || m.ContainsGenericParameters)
            return Reflective(m, p);
        var decl = m.DeclaringType;
        string maker = p.Length == 0 ? nameof(MakeNone)
            : p[0].ParameterType == typeof(int) ? nameof(MakeInt)
            : p[0].ParameterType == typeof(float) ? nameof(MakeFloat)
            : nameof(MakeString);
        // T is the declaring type, a base of the target or its own type, so the makers' casts
        // hold. The makers are found by name, so each name must stay unique here.
        var gm = typeof(ClipEventMethods).GetMethod(maker, BindingFlags.Static | BindingFlags.NonPublic)!.MakeGenericMethod(decl);
        return (Invoker)gm.Invoke(null, [m])!;
    }

    static Invoker Reflective(MethodInfo m, ParameterInfo[] p) => (target, e) =>
    {
        object?[] args = p.Length == 0 ? [] : [Value(p[0].ParameterType, e)];
        m.Invoke(target, args);
    };

    static object? Value(Type t, ClipEvent e) =>
        t == typeof(int) ? e.Int : t == typeof(float) ? e.Float : (object?)(e.String ?? "");

    static Invoker MakeNone<T>(MethodInfo m) where T : class
    {
        var d = m.CreateDelegate<Action<T>>();
        return (target, e) => d((T)(object)target);
    }

    static Invoker MakeInt<T>(MethodInfo m) where T : class
    {
        var d = m.CreateDelegate<Action<T, int>>();
        return (target, e) => d((T)(object)target, e.Int);
    }

    static Invoker MakeFloat<T>(MethodInfo m) where T : class
    {
        var d = m.CreateDelegate<Action<T, float>>();
        return (target, e) => d((T)(object)target, e.Float);
    }

    static Invoker MakeString<T>(MethodInfo m) where T : class
    {
        var d = m.CreateDelegate<Action<T, string>>();
        return (target, e) => d((T)(object)target, e.String ?? "");
    }
}
