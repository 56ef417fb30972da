/*
 * Keeps the runtime's object world: it links new objects into scenes, drives behaviour callbacks,
 * destroys trees, answers lookups and swaps scenes. A new behaviour is woken at once, or by the
 * outermost EndBatch if a batch is open; template building, prepared instances and scene
 * activation all share that batch depth and pending list. Changes of activity pass through the
 * Refresh methods to Awaken, Enable and Disable, whose flags keep the callbacks paired. Destroy
 * requests queue up until FlushDestroyQueue, while DestroyNow acts at once. Requested loads finish
 * in ProgressLoads, on a later frame than the request.
 */
namespace Engine;

public sealed partial class Runtime
{
    // ---------------------------------------------------------------- creation

    internal void RegisterNewObject(GameObject go, Transform? parent)
    {
        // A dead parent counts as none, and the object becomes a root of the active scene.
        if (parent is not null && EngineObject.IsAlive(parent))
        {
            go.transform.parentTransform = parent;
            parent.children.Add(go.transform);
            go.activeInHierarchyFlag = parent.gameObject.activeInHierarchyFlag;
        }
        else
        {
            // Roots carry the scene; a child has none of its own and is traced to one through its
            // root.
            go.owningScene = _active;
            _active.roots.Add(go);
            go.activeInHierarchyFlag = true;
        }
    }

    /// <summary>
    /// The component is attached and listed before it wakes, so its Awake can already find it on
    /// the object. On an inactive object it stays asleep until RefreshActivation reaches it.
    /// </summary>
    internal void AttachComponent(GameObject go, Component c)
    {
        if (go.destroyed) throw new InvalidOperationException($"Cannot add a component to destroyed object {go.name}");
        c.Attach(go);
        go.components.Add(c);
        if (c is not Behaviour b) return;
        if (_batchDepth > 0) { _batchPending.Add(b); return; }
        if (go.activeInHierarchyFlag) Awaken(b);
    }

    /// <summary>Objects created between Begin and End are woken together, in creation order, at the end.</summary>
    internal void BeginBatch() => _batchDepth++;

    internal void EndBatch()
    {
        // Only the outermost end wakes anything. If an Awake below instantiates a template, that
        // inner batch ends at depth 0 too: it walks this same list, wakes what is left and clears
        // it, and the outer loop then stops at Count 0. The awoken test keeps any from waking
        // twice.
        if (--_batchDepth > 0) return;
        for (int i = 0; i < _batchPending.Count; i++)
        {
            var b = _batchPending[i];
            if (b.destroyed || b.awoken) continue;
            if (b.gameObject.activeInHierarchyFlag) Awaken(b);
        }
        _batchPending.Clear();
    }

    enum Hook { Awake, OnEnable, OnDisable, OnDestroy }

    /// <summary>Runs one lifecycle callback; in the game a throwing callback is logged and the frame goes on.</summary>
    void Call(Behaviour b, Hook hook)
    {
        if (Options.RethrowExceptions) { Dispatch(b, hook); return; }
        try { Dispatch(b, hook); }
        catch (Exception ex) { Debug.LogException(ex); }
    }

    static void Dispatch(Behaviour b, Hook hook)
    {
        switch (hook)
        {
            case Hook.Awake: b.CallAwake(); break;
            case Hook.OnEnable: b.CallOnEnable(); break;
            case Hook.OnDisable: b.CallOnDisable(); break;
            default: b.CallOnDestroy(); break;
        }
    }

    /// <summary>
    /// True for a behaviour that EndBatch will wake. The Refresh methods ask this so that switching
    /// an object on while it is being built does not wake it ahead of its turn.
    /// </summary>
    bool InBatch(Behaviour b) => _batchDepth > 0 && !b.awoken && _batchPending.Contains(b);

    void Awaken(Behaviour b)
    {
        if (b.awoken || b.destroyed) return;
        // Set before the callback, so an activity change made inside Awake cannot run Awake a
        // second time.
        b.awoken = true;
        Call(b, Hook.Awake);
        // Checked after Awake because Awake may disable, deactivate or destroy its own object. A
        // disabled behaviour still gets Awake, but not OnEnable.
        if (b.enabled && !b.destroyed && !b.destroyPending && b.gameObject.activeInHierarchyFlag) Enable(b);
    }

    void Enable(Behaviour b)
    {
        if (b.isEnabledNow) return;
        b.isEnabledNow = true;
        Call(b, Hook.OnEnable);
        if (!b.isEnabledNow) return; // switched off again inside OnEnable
        // Until it has started, a behaviour goes to the start queue instead of the frame lists;
        // inStartQueue keeps it from being queued twice when it is switched off and on before
        // that.
        if (!b.started)
        {
            if (!b.inStartQueue) { b.inStartQueue = true; _startQueue.Add(b); }
        }
        else RegisterFrameLists(b);
    }

    /// <summary>
    /// OnDisable runs only for a behaviour that is currently enabled, and after it has left the
    /// frame lists.
    /// </summary>
    void Disable(Behaviour b)
    {
        if (!b.isEnabledNow) return;
        b.isEnabledNow = false;
        UnregisterFrameLists(b);
        Call(b, Hook.OnDisable);
    }

    /// <summary>After a behaviour's enabled flag changed.</summary>
    internal void RefreshBehaviour(Behaviour b)
    {
        if (b.destroyed) return;
        bool should = b.enabled && b.gameObject.activeInHierarchyFlag && !b.destroyPending;
        if (should)
        {
            if (!b.awoken) { if (!InBatch(b)) Awaken(b); }
            else Enable(b);
        }
        else Disable(b);
    }

    /// <summary>After an object's active flag or parent changed: wake, enable or disable its subtree.</summary>
    internal void RefreshActivation(GameObject go)
    {
        var p = go.transform.parentTransform;
        // An object is active when its own flag is set and its parent is active in turn. If the
        // result has not changed, the walk stops here: a child switched off by itself leaves its
        // subtree alone when the parent toggles.
        bool now = go.activeSelfFlag && (p is null || p.gameObject.activeInHierarchyFlag) && !go.destroyed;
        if (now == go.activeInHierarchyFlag) return;
        go.activeInHierarchyFlag = now;
        var comps = go.components;
        if (now)
        {
            // Switching on goes from the object's own behaviours down to its children; switching
            // off takes the children first.
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not Behaviour b || b.destroyed || b.destroyPending) continue;
                if (!b.awoken) { if (!InBatch(b)) Awaken(b); }
                else if (b.enabled) Enable(b);
            }
            var kids = go.transform.children;
            for (int i = 0; i < kids.Count; i++) RefreshActivation(kids[i].gameObject);
        }
        else
        {
            var kids = go.transform.children;
            for (int i = 0; i < kids.Count; i++) RefreshActivation(kids[i].gameObject);
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Behaviour b) Disable(b);
            // Deactivating an object ends its routines, whereas disabling a single behaviour
            // through RefreshBehaviour does not. Scheduled invokes go on in both cases.
            Routines.StopAllOn(go);
        }
    }

    internal void OnReparented(GameObject go, Transform? oldParent, Transform? newParent)
    {
        if (oldParent is null)
        {
            go.owningScene?.roots.Remove(go);
        }
        if (newParent is null)
        {
            // A child that becomes a root stays in the scene of its former root, so a piece taken
            // off a persistent object remains persistent.
            var scene = oldParent?.root.gameObject.owningScene ?? _active;
            go.owningScene = scene;
            scene.roots.Add(go);
        }
        else go.owningScene = null;
    }

    /// <summary>
    /// Expects a root, since scenes list roots only. ActivateScene destroys the roots of the active
    /// scene, so those moved here outlive a scene change.
    /// </summary>
    internal void MakePersistent(GameObject root)
    {
        if (root.owningScene == _persistent) return;
        root.owningScene?.roots.Remove(root);
        root.owningScene = _persistent;
        _persistent.roots.Add(root);
    }

    internal GameObject InstantiateTemplate(Template template, Transform? parent)
    {
        if (TakePrepared(template, parent) is { } prepared) return prepared;
        BeginBatch();
        GameObject root;
        // The finally matters: a build that throws would otherwise leave the batch depth raised,
        // and later behaviours would never be woken.
        try { root = template.build(parent); }
        finally { EndBatch(); }
        return root;
    }

    /// <summary>An instance built ahead, asleep under an inactive holder until it is asked for.</summary>
    sealed class Prepared
    {
        public required Template Template;
        public required Transform? Parent;
        public required GameObject Holder, Root;
        public required Behaviour[] Wake;   // in creation order, as a fresh instance wakes them
    }

    readonly List<Prepared> _prepared = new();

    /// <summary>
    /// Builds one instance of the template now, while the scene loads, so that the next
    /// <see cref="InstantiateTemplate"/> of it under the same parent only hands it over. Until then
    /// it waits inactive in a holder under that parent, its behaviours not woken, so nothing of it
    /// runs; it goes with the scene like any other object.
    /// </summary>
    internal void PrepareTemplate(Template template, Transform? parent)
    {
        DropDeadPrepared();
        // At most one instance waits for each pair of template and parent; a repeated request does
        // nothing.
        foreach (var p in _prepared)
            if (ReferenceEquals(p.Template, template) && ReferenceEquals(p.Parent, parent)) return;
        var holder = new GameObject("(prepared " + template.path + ")", parent);
        holder.SetActive(false);
        // The holder fills its parent as a stretched UI piece, so what the template lays out
        // against its parent measures the same here (the art it will be drawn at is read from it).
        if (parent is not null && parent.gameObject.GetComponent<UI.RectTransform>() is not null)
            holder.AddComponent<UI.RectTransform>().Stretch();
        BeginBatch();
        // An outer batch may already have entries. With 3 pending and a template that adds 4, from
        // is 3: the last 4 move to Wake and the outer batch keeps its 3.
        var from = _batchPending.Count;
        GameObject root;
        Behaviour[] wake;
        try
        {
            root = template.build(holder.transform);
        }
        finally
        {
            // Taken out before EndBatch, which may clear the list. This runs after a failed build
            // too, so nothing half-built is left in the pending list.
            wake = _batchPending.GetRange(from, _batchPending.Count - from).ToArray();
            _batchPending.RemoveRange(from, _batchPending.Count - from);
            EndBatch();
        }
        _prepared.Add(new Prepared { Template = template, Parent = parent, Holder = holder, Root = root, Wake = wake });
    }

    GameObject? TakePrepared(Template template, Transform? parent)
    {
        DropDeadPrepared();
        for (int i = 0; i < _prepared.Count; i++)
        {
            var p = _prepared[i];
            if (!ReferenceEquals(p.Template, template) || !ReferenceEquals(p.Parent, parent)) continue;
            // Removed before anything wakes, so a callback that instantiates the same template
            // gets an instance of its own.
            _prepared.RemoveAt(i);
            var root = p.Root;
            // Moved out as a fresh instance would come in: last under its parent, then woken
            // together in creation order.
            BeginBatch();
            try
            {
                // Queued before the move: the activity refresh then sees them as InBatch and
                // leaves the waking to EndBatch, in creation order rather than tree order.
                _batchPending.AddRange(p.Wake);
                root.transform.SetParent(parent is not null && EngineObject.IsAlive(parent) ? parent : null, false);
            }
            finally { EndBatch(); }
            EngineObject.DestroyImmediate(p.Holder);
            return root;
        }
        return null;
    }

    /// <summary>Prepared instances whose scene (or parent) went, or that someone destroyed.</summary>
    void DropDeadPrepared()
    {
        for (int i = _prepared.Count - 1; i >= 0; i--)
        {
            var p = _prepared[i];
            // A root that is no longer under its holder has been taken by someone else. Only the
            // record is dropped; nothing is destroyed here.
            if (!EngineObject.IsAlive(p.Holder) || !EngineObject.IsAlive(p.Root) || p.Root.transform.parent != p.Holder.transform)
                _prepared.RemoveAt(i);
        }
    }

    // ---------------------------------------------------------------- destruction

    internal void ScheduleDestroy(EngineObject obj, float delay)
    {
        // A delayed request leaves destroyPending unset, so the object carries on as usual until
        // its time. A zero or negative delay queues it now, and repeated requests are ignored.
        if (delay > 0)
        {
            _delayedDestroys.Add((obj, Clock.time + delay));
            return;
        }
        if (obj.destroyPending) return;
        obj.destroyPending = true;
        _destroyQueue.Add(obj);
    }

    void FlushDestroyQueue()
    {
        int guard = 0;
        // Each round handles what the round before asked for. After 64 rounds the rest stays
        // queued for the next call, so callbacks that keep requesting destroys cannot hang the
        // frame.
        while (_destroyQueue.Count > 0 && guard++ < 64)
        {
            // Destroys asked for by OnDestroy meanwhile go to the other list, for the next round.
            (_destroyQueue, _destroyBatch) = (_destroyBatch, _destroyQueue);
            for (int i = 0; i < _destroyBatch.Count; i++) DestroyNow(_destroyBatch[i]);
            _destroyBatch.Clear();
        }
    }

    internal void DestroyNow(EngineObject obj)
    {
        if (obj.destroyed) return;
        switch (obj)
        {
            case GameObject go: DestroyObjectTree(go); break;
            // A transform cannot go alone: destroying it takes the whole object and its children.
            case Transform t: DestroyObjectTree(t.gameObject); break;
            case Component c: DestroyComponent(c); break;
        }
    }

    void DestroyObjectTree(GameObject go)
    {
        if (go.destroyed) return;
        // OnDestroy may destroy another tree at once: each nesting level has its own list, kept for reuse.
        if (_treeDepth == _treeWalks.Count) _treeWalks.Add(new List<GameObject>());
        var walk = _treeWalks[_treeDepth++];
        try { DestroyTree(go, walk); }
        finally
        {
            walk.Clear();
            _treeDepth--;
        }
    }

    void DestroyTree(GameObject go, List<GameObject> walk)
    {
        CollectTree(go, walk);
        // The whole tree is marked before any callback, so an OnDisable that switches a sibling on
        // cannot enable it again.
        foreach (var g in walk) g.destroyPending = true;
        // OnDisable for everything that was enabled, then OnDestroy, as a scene unload would.
        foreach (var g in walk)
            for (int i = 0; i < g.components.Count; i++)
                if (g.components[i] is Behaviour b) Disable(b);
        foreach (var g in walk)
        {
            for (int i = 0; i < g.components.Count; i++)
            {
                var c = g.components[i];
                if (c is Behaviour b)
                {
                    // A behaviour that never woke gets no OnDestroy, as it had no Awake to undo.
                    if (b.awoken)
                    {
                        Call(b, Hook.OnDestroy);
                    }
                    // Cancelled after OnDestroy, so an invoke that the callback schedules on this
                    // behaviour goes as well.
                    Invokes.CancelAllOf(b);
                }
                c.InternalDestroy();
            }
            Routines.StopAllOn(g);
        }
        // Only the top of the tree is unlinked; the objects below it keep their links to one
        // another.
        var parent = go.transform.parentTransform;
        if (parent is not null) parent.children.Remove(go.transform);
        else go.owningScene?.roots.Remove(go);
        // The destroyed flags come last, so the callbacks above still saw the objects of the tree
        // as not yet destroyed.
        foreach (var g in walk)
        {
            g.activeInHierarchyFlag = false;
            foreach (var c in g.components) { c.destroyed = true; c.destroyPending = true; }
            g.destroyed = true;
        }
    }

    static void CollectTree(GameObject go, List<GameObject> into)
    {
        into.Add(go);
        var kids = go.transform.children;
        for (int i = 0; i < kids.Count; i++) CollectTree(kids[i].gameObject, into);
    }

    void DestroyComponent(Component c)
    {
        if (c.destroyed || !c.IsAttached) return;
        c.destroyPending = true;
        if (c is Behaviour b)
        {
            Disable(b);
            if (b.awoken)
            {
                Call(b, Hook.OnDestroy);
            }
            Invokes.CancelAllOf(b);
            // Stops this behaviour's routines only; those of other components on the object go on.
            Routines.StopAll(b);
        }
        c.InternalDestroy();
        c.gameObject.components.Remove(c);
        c.destroyed = true;
    }

    // ---------------------------------------------------------------- finding

    internal GameObject? FindActive(string name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        int slash = name.IndexOf('/');
        // The part before the first slash may match an active object at any depth, not just a
        // root. For "A/B/C", each active A is tried with "B/C" until one leads to an active
        // object; "A/" gives A itself.
        if (slash >= 0)
        {
            var head = name.AsSpan(0, slash);
            var rest = name[(slash + 1)..];
            foreach (var go in EnumerateDepthFirst())
            {
                if (!go.activeInHierarchy || !head.SequenceEqual(go.name)) continue;
                var hit = string.IsNullOrEmpty(rest) ? go.transform : go.transform.Find(rest);
                if (hit is not null && hit.gameObject.activeInHierarchy) return hit.gameObject;
            }
            return null;
        }
        foreach (var go in EnumerateDepthFirst())
            if (go.activeInHierarchy && go.name == name) return go;
        return null;
    }

    internal GameObject? FindWithTag(string tag)
    {
        foreach (var go in EnumerateDepthFirst())
            if (go.activeInHierarchy && go.tag == tag) return go;
        return null;
    }

    internal GameObject[] FindAllWithTag(string tag)
    {
        var list = new List<GameObject>();
        foreach (var go in EnumerateDepthFirst())
            if (go.activeInHierarchy && go.tag == tag) list.Add(go);
        return list.ToArray();
    }

    /// <summary>
    /// Goes through the active scene, then the persistent one, parents before children. Inactive
    /// objects are included, so callers filter them.
    /// </summary>
    IEnumerable<GameObject> EnumerateDepthFirst()
    {
        foreach (var scene in new[] { _active, _persistent })
        {
            var roots = scene.roots;
            for (int r = 0; r < roots.Count; r++)
            {
                var stack = new Stack<Transform>();
                stack.Push(roots[r].transform);
                while (stack.Count > 0)
                {
                    var t = stack.Pop();
                    if (t.destroyed) continue;
                    yield return t.gameObject;
                    // Pushed in reverse so that the first child is popped first: for children A
                    // and B, B goes in, then A, and A comes out.
                    for (int i = t.children.Count - 1; i >= 0; i--) stack.Push(t.children[i]);
                }
            }
        }
    }

    // ---------------------------------------------------------------- scenes and resources

    internal AsyncOperation RequestSceneLoad(string path)
    {
        var build = SceneRegistry.Get(path);
        if (build is null)
        {
            Debug.LogError($"Scene '{path}' cannot be loaded: no scene is registered under that path. The current scene goes on.");
            Content.Missing("scene", path);
            // The caller gets a finished operation rather than null, so a routine that waits for
            // it goes on.
            var failed = new AsyncOperation();
            failed.Complete();
            return failed;
        }
        var op = new SceneLoadOperation { path = path, build = build, startFrame = Clock.frameCount };
        _pendingScenes.Add(op);
        return op;
    }

    internal ResourceRequest RequestResource(string path, Type type)
    {
        var req = new ResourceRequest { path = path, type = type, startFrame = Clock.frameCount };
        _pendingResources.Add(req);
        return req;
    }

    internal string? NextScenePath => _pendingScenes.Count > 0 ? _pendingScenes[0].path : null;

    void ProgressLoads()
    {
        int frame = Clock.frameCount;
        for (int i = 0; i < _pendingResources.Count; i++)
        {
            var req = _pendingResources[i];
            // A request made in this frame waits for the next, even if the asset is already at
            // hand.
            if (req.startFrame >= frame) continue;
            var found = ResourceRegistry.Resolve(req.path);
            // An asset of the wrong type is treated and reported as missing; the request still
            // completes, with a null asset.
            if (found is not null && !req.type.IsInstanceOfType(found)) found = null;
            if (found is null) Content.Missing("resource", req.path);
            req.asset = found;
            _pendingResources.RemoveAt(i--);
            req.Complete();
        }
        if (_pendingScenes.Count == 0) return;
        var op = _pendingScenes[0];
        if (op.startFrame >= frame) return;
        // Progress stays at 0.9 while activation is held back. Scenes load one per call in request
        // order, so a held one also blocks those behind it.
        op.progress = 0.9f;
        if (!op.allowSceneActivation) return;
        _pendingScenes.RemoveAt(0);
        ActivateScene(op);
    }

    void ActivateScene(SceneLoadOperation op)
    {
        var old = _active;
        old.isLoaded = false;
        // Walks a copy because each destroyed root removes itself from the list.
        foreach (var root in old.roots.ToArray()) DestroyNow(root);
        // The new scene becomes active before the build, since new roots register with whatever
        // scene is active.
        _active = new Scene(op.path) { isLoaded = true };
        BeginBatch();
        try { op.build(); }
        catch (Exception ex) when (!Options.RethrowExceptions)
        {
            Debug.LogError($"Scene '{op.path}' failed while building: {ex}");
        }
        finally { EndBatch(); }
        Debug.Log($"Scene activated: {op.path}");
        var handlers = SceneLoadedHandlers;
        if (handlers is not null)
        {
            // Handlers are called one by one under Guard; in a single multicast call, an exception
            // would skip the handlers after it.
            foreach (var d in handlers.GetInvocationList())
                Guard(() => ((Action<Scene>)d)(_active));
        }
        foreach (var m in _modules) m.SceneActivated(_active);
        // Completed last, so whoever waits for the operation finds the scene built, woken and
        // announced.
        op.Complete();
    }

    /// <summary>Builds a scene at once, bypassing the load queue. For tests and for the first scene.</summary>
    public void LoadSceneNow(string path)
    {
        // Unlike RequestSceneLoad, an unknown path throws here instead of being logged.
        var build = SceneRegistry.Get(path) ?? throw new InvalidOperationException($"No scene registered at '{path}'");
        ActivateScene(new SceneLoadOperation { path = path, build = build, startFrame = Clock.frameCount });
    }
}
