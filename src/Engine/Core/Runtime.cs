/*
 * Holds one engine's state and steps it frame by frame. Current creates the engine on first use,
 * and the constructor sets the global screen, content, random and quit state before it creates the
 * modules. Frame hands the delta to Step, which advances Clock and then runs modules, behaviours,
 * invokes, routines, loads and destruction in a fixed sequence. RunStarts takes behaviours from
 * the start queue, calls Start and enters them in the per-hook lists that RunList walks.
 * Unregistering only leaves a null in those lists, and Compact closes the gaps after a walk.
 */
using System.Reflection;

namespace Engine;

/// <summary>
/// One engine instance: the object world, the clock, the schedulers, the scenes and the modules,
/// stepped one frame at a time in a fixed order. Everything static in the engine is a facade over
/// <see cref="Current"/>, which tests replace with <see cref="Reset"/>.
/// </summary>
public sealed partial class Runtime
{
    static Runtime? _current;
    static Type[]? _moduleTypes;

    public static Runtime Current => _current ??= new Runtime(new RuntimeOptions());

    /// <summary>Throws away the current engine (its objects, clock, schedules) and starts a fresh one.</summary>
    public static Runtime Reset(RuntimeOptions? options = null)
    {
        // The old modules are told while Current still returns their own engine; the static
        // changes only once the new constructor has returned.
        if (_current is not null)
            foreach (var m in _current._modules) m.OnReset();
        _current = new Runtime(options ?? new RuntimeOptions());
        return _current;
    }

    /// <summary>Runs one frame; the delta is real time since the previous frame.</summary>
    public static void Frame(float unscaledDelta) => Current.Step(unscaledDelta);

    public static T Module<T>() where T : EngineModule => Current.GetModule<T>()
        ?? throw new InvalidOperationException($"No engine module {typeof(T).Name}");

    public static T? TryModule<T>() where T : EngineModule => Current.GetModule<T>();

    public static void AddModule(EngineModule module) => Current.AddModuleInstance(module);

    internal readonly RuntimeOptions Options;
    internal readonly Clock Clock = new();
    internal readonly InvokeScheduler Invokes;
    internal readonly RoutineScheduler Routines;
    internal Action<Scene>? SceneLoadedHandlers;

    readonly Scene _persistent = new("DontDestroyOnLoad") { isLoaded = true };
    Scene _active = new("") { isLoaded = true };

    /// <summary>
    /// A null entry is a hole left by an unregistered behaviour. Each behaviour keeps its index in
    /// updateSlot, lateSlot or fixedSlot; a negative slot means not listed.
    /// </summary>
    readonly List<Behaviour?> _updates = new(), _lateUpdates = new(), _fixedUpdates = new();
    int _updateHoles, _lateHoles, _fixedHoles;
    /// <summary>
    /// RunStarts swaps these two, so entries queued during a Start land in the list that is not
    /// being walked.
    /// </summary>
    List<Behaviour> _startQueue = new(), _startWork = new();
    readonly List<Behaviour> _batchPending = new();
    int _batchDepth;
    List<EngineObject> _destroyQueue = new(), _destroyBatch = new();
    readonly List<List<GameObject>> _treeWalks = new();
    int _treeDepth;
    readonly List<(EngineObject obj, double due)> _delayedDestroys = new();
    readonly List<SceneLoadOperation> _pendingScenes = new();
    readonly List<ResourceRequest> _pendingResources = new();
    readonly List<GameObject> _walk = new();
    readonly Stack<Transform> _searchStack = new();
    EngineModule[] _modules = Array.Empty<EngineModule>();
    readonly Dictionary<Type, EngineModule> _moduleByType = new();

    Runtime(RuntimeOptions options)
    {
        Options = options;
        Invokes = new InvokeScheduler(this);
        Routines = new RoutineScheduler(this);
        Screen.Reset(options.ScreenWidth, options.ScreenHeight);
        Content.Strict = options.StrictContent;
        if (options.Seed is int seed) Random.InitState(seed);
        Application.ResetQuit();
        foreach (var t in ModuleTypes())
            AddModuleInstance((EngineModule)Activator.CreateInstance(t, nonPublic: true)!);
    }

    static Type[] ModuleTypes()
    {
        if (_moduleTypes is not null) return _moduleTypes;
        // Scans only the assembly that defines EngineModule; a module from elsewhere must come in
        // through AddModule. The constructor may be non-public but must take no arguments. Sorting
        // by full name gives modules of equal Order a repeatable sequence.
        _moduleTypes = typeof(EngineModule).Assembly.GetTypes()
            .Where(t => !t.IsAbstract && typeof(EngineModule).IsAssignableFrom(t)
                        && t.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) is not null
                        && t.GetCustomAttribute<ManualModuleAttribute>() is null)
            .OrderBy(t => t.FullName, StringComparer.Ordinal)
            .ToArray();
        return _moduleTypes;
    }

    void AddModuleInstance(EngineModule module)
    {
        _moduleByType[module.GetType()] = module;
        // Builds a new array, so a running Step keeps the one it began with and calls the new
        // module from the next frame. OrderBy is stable: modules of equal Order stay in the order
        // they were added.
        _modules = _modules.Append(module).OrderBy(m => m.Order).ToArray();
    }

    internal T? GetModule<T>() where T : EngineModule
    {
        // An exact type match wins; otherwise T may be a base class, and the first derived module
        // in Order is returned.
        if (_moduleByType.TryGetValue(typeof(T), out var m)) return (T)m;
        foreach (var candidate in _modules)
            if (candidate is T t) return t;
        return null;
    }

    public Scene ActiveScene => _active;
    public Scene PersistentScene => _persistent;
    public int FrameCount => Clock.frameCount;

    /// <summary>Live objects of the active and the persistent scene, roots first in order. For tools and tests.</summary>
    public IEnumerable<GameObject> AllObjects()
    {
        // Roots and children are copied as the walk reaches them, so a caller may add or move
        // objects between items without breaking the enumeration.
        foreach (var scene in new[] { _active, _persistent })
            foreach (var root in scene.roots.ToArray())
                foreach (var go in Subtree(root))
                    yield return go;
    }

    static IEnumerable<GameObject> Subtree(GameObject root)
    {
        yield return root;
        foreach (var c in root.transform.children.ToArray())
            foreach (var g in Subtree(c.gameObject))
                yield return g;
    }

    // ---------------------------------------------------------------- the frame

    internal void Step(float rawDelta)
    {
        var c = Clock;
        c.frameCount++;
        var modules = _modules;

        // 1. input
        for (int i = 0; i < modules.Length; i++) modules[i].PollInput();

        // 2. time
        if (rawDelta < 0 || float.IsNaN(rawDelta)) rawDelta = 0;
        // Only the frame delta is capped. With a raw delta of 0.25, a cap of 0.1 and a time scale
        // of 0.5, realtimeSinceStartup grows by 0.25, unscaledTime by 0.1 and time by 0.05.
        float udt = Math.Min(rawDelta, c.maximumDeltaTime);
        c.realtimeSinceStartup += rawDelta;
        c.unscaledDeltaTime = udt;
        c.unscaledTime += udt;
        c.deltaTime = udt * c.timeScale;
        c.time += c.deltaTime;

        // 3. fixed steps; none while the time scale is 0
        if (c.timeScale > 0)
        {
            c.fixedAccumulator += c.deltaTime;
            int steps = 0;
            float fd = c.fixedDeltaTime;
            // The tolerance keeps rounding from pushing a due step into the next frame. From an
            // empty accumulator, a delta of 0.1 with a 0.02 step runs five times.
            while (c.fixedAccumulator >= fd - 1e-7)
            {
                c.fixedAccumulator -= fd;
                c.fixedTime += fd;
                c.inFixedStep = true;
                RunList(_fixedUpdates, ref _fixedHoles, 2);
                for (int i = 0; i < modules.Length; i++) modules[i].FixedStep(fd);
                // Cleared before routines resume, so they read the frame's delta from
                // Time.deltaTime, while FixedUpdate reads the fixed step.
                c.inFixedStep = false;
                Routines.ResumeAfterFixedStep();
                // Eight steps is the limit per frame, and the backlog is dropped so it cannot
                // grow. At time scale 2 a delta of 0.1 becomes 0.2, or ten steps of 0.02; eight
                // run and 0.04 is discarded, leaving fixedTime behind time.
                if (++steps >= 8) { c.fixedAccumulator = 0; break; }
            }
        }

        // 4. pointer events
        for (int i = 0; i < modules.Length; i++) modules[i].PointerEvents();

        // 5. Start, then Update
        RunStarts();
        // Behaviours started just above are already listed, so their first Update comes in the
        // same frame.
        RunList(_updates, ref _updateHoles, 0);

        // 6. due invokes, then routines
        Invokes.RunDue();
        Routines.ResumeFrameWaits();

        // 7. animation
        for (int i = 0; i < modules.Length; i++) modules[i].Animate(c.deltaTime, udt);

        // 8. LateUpdate
        RunList(_lateUpdates, ref _lateHoles, 1);

        // 9. loads
        ProgressLoads();

        // 10. end of frame
        for (int i = _delayedDestroys.Count - 1; i >= 0; i--)
        {
            // Due times are compared with scaled time, so they come no closer while the time scale
            // is 0. Walking backwards lets RemoveAt run without skipping an entry.
            if (_delayedDestroys[i].due <= c.time + 1e-9)
            {
                var obj = _delayedDestroys[i].obj;
                _delayedDestroys.RemoveAt(i);
                if (!obj.destroyPending && !obj.destroyed) { obj.destroyPending = true; _destroyQueue.Add(obj); }
            }
        }
        Routines.ResumeAtEndOfFrame();
        for (int i = 0; i < modules.Length; i++) modules[i].EndOfFrame();
        FlushDestroyQueue();

        for (int i = 0; i < modules.Length; i++) modules[i].RealtimeUpdate(udt);
    }

    void RunStarts()
    {
        // Repeats until the queue stays empty, so a behaviour queued by another's Start is started
        // in this frame too.
        while (_startQueue.Count > 0)
        {
            (_startQueue, _startWork) = (_startWork, _startQueue);
            for (int i = 0; i < _startWork.Count; i++)
            {
                var b = _startWork[i];
                b.inStartQueue = false;
                if (!b.isEnabledNow || b.started || b.destroyed) continue;
                // Set before the call, so a Start that throws counts as done and is not repeated.
                b.started = true;
                if (Options.RethrowExceptions) b.CallStart();
                else
                {
                    try { b.CallStart(); }
                    catch (Exception ex) { Debug.LogException(ex); }
                }
                // Start may have disabled the behaviour, so its state is checked again. A logged
                // exception does not keep it out of the lists.
                if (b.isEnabledNow) RegisterFrameLists(b);
            }
            _startWork.Clear();
        }
    }

    void RunList(List<Behaviour?> list, ref int holes, int kind)
    {
        // Behaviours registered during the pass sit beyond this count and wait for the next pass,
        // which for fixed updates may be in the same frame.
        int n = list.Count;
        bool rethrow = Options.RethrowExceptions;
        for (int i = 0; i < n; i++)
        {
            var b = list[i];
            if (b is null) continue;
            if (rethrow) Call(b, kind);
            else
            {
                try { Call(b, kind); }
                catch (Exception ex) { Debug.LogException(ex); }
            }
        }
        if (holes > 0) Compact(list, ref holes, kind);
    }

    static void Call(Behaviour b, int kind)
    {
        switch (kind)
        {
            case 0: b.CallUpdate(); break;
            case 1: b.CallLateUpdate(); break;
            default: b.CallFixedUpdate(); break;
        }
    }

    static void Compact(List<Behaviour?> list, ref int holes, int kind)
    {
        // Moves live entries down in order and rewrites their slots, which UnregisterFrameLists
        // uses as indexes. [A, null, C] becomes [A, C], and C's slot goes from 2 to 1.
        int w = 0;
        for (int r = 0; r < list.Count; r++)
        {
            var b = list[r];
            if (b is null) continue;
            list[w] = b;
            switch (kind)
            {
                case 0: b.updateSlot = w; break;
                case 1: b.lateSlot = w; break;
                default: b.fixedSlot = w; break;
            }
            w++;
        }
        list.RemoveRange(w, list.Count - w);
        holes = 0;
    }

    void RegisterFrameLists(Behaviour b)
    {
        var h = b.hooks;
        // The slot test makes a repeated registration do nothing.
        if (h.Update && b.updateSlot < 0) { b.updateSlot = _updates.Count; _updates.Add(b); }
        if (h.LateUpdate && b.lateSlot < 0) { b.lateSlot = _lateUpdates.Count; _lateUpdates.Add(b); }
        if (h.FixedUpdate && b.fixedSlot < 0) { b.fixedSlot = _fixedUpdates.Count; _fixedUpdates.Add(b); }
    }

    void UnregisterFrameLists(Behaviour b)
    {
        // Removing the entry would shift the indexes of a running RunList and the slots of later
        // behaviours, so it is nulled and counted as a hole.
        if (b.updateSlot >= 0) { _updates[b.updateSlot] = null; b.updateSlot = -1; _updateHoles++; }
        if (b.lateSlot >= 0) { _lateUpdates[b.lateSlot] = null; b.lateSlot = -1; _lateHoles++; }
        if (b.fixedSlot >= 0) { _fixedUpdates[b.fixedSlot] = null; b.fixedSlot = -1; _fixedHoles++; }
    }

    /// <summary>Runs a callback, logging instead of throwing when the game runs.</summary>
    internal void Guard(Action a)
    {
        if (Options.RethrowExceptions) { a(); return; }
        try { a(); }
        catch (Exception ex) { Debug.LogException(ex); }
    }

    public int UpdateCount => _updates.Count - _updateHoles;
}

/// <summary>Marks a module type that is not created automatically with every engine instance.</summary>
[AttributeUsage(AttributeTargets.Class)]
public sealed class ManualModuleAttribute : Attribute { }

internal sealed class SceneLoadOperation : AsyncOperation
{
    public string path = "";
    /// <summary>
    /// Whoever creates the operation must set this; null! only quiets the compiler.
    /// </summary>
    public Action build = null!;
}
