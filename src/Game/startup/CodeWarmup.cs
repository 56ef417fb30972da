using System.Reflection;
using System.Runtime.CompilerServices;

namespace Game;

/// <summary>
/// Compiles the game's code, the engine's and the physics library's on a worker thread at start,
/// so that a scene's first build and first frames do not wait for the JIT (that was most of a
/// first visit's cost). The code of the scene the game starts on goes first.
/// </summary>
public static class CodeWarmup
{
    static Task? _running;

    /// <summary>How long after the first scene is built the compiling starts.</summary>
    public static readonly TimeSpan StartDelay = TimeSpan.FromMilliseconds(300);

    /// <summary>Starts once per run; later calls return the same task.</summary>
    public static Task Start(string? firstScene = null)
    {
        return _running ??= Task.Factory.StartNew(() =>
        {
            // The first scene's own first frames compile what they need; they go first.
            Thread.Sleep(StartDelay);
            try
            {
                var watch = System.Diagnostics.Stopwatch.StartNew();
                var n = Compile(Order(TypesOf(typeof(CodeWarmup).Assembly), firstScene));
                Debug.Log($"Code compiled ahead: {n} methods in {watch.ElapsedMilliseconds} ms");
            }
            catch (Exception ex) { Debug.LogWarning($"Code could not be compiled ahead ({ex.Message}); it compiles when first run."); }
        }, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
    }

    /// <summary>The types of the game and of the assemblies it builds on, the framework's apart.</summary>
    static List<Type> TypesOf(Assembly game)
    {
        var types = new List<Type>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var queue = new Queue<Assembly>();
        queue.Enqueue(game);
        seen.Add(game.GetName().Name!);
        while (queue.Count > 0)
        {
            var asm = queue.Dequeue();
            try { types.AddRange(asm.GetTypes()); }
            catch (ReflectionTypeLoadException e) { types.AddRange(e.Types.Where(t => t is not null)!); }
            foreach (var name in asm.GetReferencedAssemblies())
            {
                if (name.Name is not { } n || IsFramework(n) || !seen.Add(n)) continue;
                try { queue.Enqueue(Assembly.Load(name)); }
                catch (Exception e) when (e is FileNotFoundException or FileLoadException or BadImageFormatException) { }
            }
        }
        return types;
    }

    static bool IsFramework(string name) =>
        name is "netstandard" or "mscorlib" || name.StartsWith("System", StringComparison.Ordinal) || name.StartsWith("Microsoft", StringComparison.Ordinal);

    /// <summary>
    /// The types in the order to compile them: those of the scene's own namespace (named like a
    /// folder of its path: "Levels/Lvl7/Lvl7" is Levels.Lvl7) first, the rest as they come.
    /// </summary>
    public static List<Type> Order(IEnumerable<Type> types, string? scenePath)
    {
        var segments = scenePath?.Split('/', StringSplitOptions.RemoveEmptyEntries) ?? [];
        bool Ours(Type t)
        {
            var ns = t.Namespace;
            if (ns is null) return false;
            var last = ns[(ns.LastIndexOf('.') + 1)..];
            // Lvl7 is Lvl7; Egg is LvlEgg; BlackRoom is Black.
            return segments.Any(s => s == last || last.EndsWith(s, StringComparison.Ordinal) ||
                                     (s.StartsWith(last, StringComparison.Ordinal) && !char.IsDigit(s[last.Length])));
        }
        var list = types.ToList();
        return [.. list.Where(Ours), .. list.Where(t => !Ours(t))];
    }

    /// <summary>Compiles every method and constructor of the types that can be compiled without type arguments.</summary>
    public static int Compile(IEnumerable<Type> types)
    {
        const BindingFlags All = BindingFlags.DeclaredOnly | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static;
        var compiled = 0;
        foreach (var type in types)
        {
            if (type.ContainsGenericParameters || type.IsInterface) continue;
            foreach (var method in type.GetMethods(All))
            {
                if (method.IsAbstract || method.ContainsGenericParameters || (method.MethodImplementationFlags & MethodImplAttributes.InternalCall) != 0) continue;
                if (TryPrepare(method.MethodHandle)) compiled++;
            }
            foreach (var ctor in type.GetConstructors(All))
                if (!ctor.IsStatic && TryPrepare(ctor.MethodHandle)) compiled++;
        }
        return compiled;
    }

    static bool TryPrepare(RuntimeMethodHandle handle)
    {
        try
        {
            RuntimeHelpers.PrepareMethod(handle);
            return true;
        }
        catch (Exception e) when (e is ArgumentException or TypeLoadException or BadImageFormatException or MissingMethodException or InvalidOperationException or NotSupportedException)
        {
            return false;   // left to compile when first called
        }
    }
}
