using System.Collections;

namespace Engine;

/// <summary>
/// A component with a lifecycle: Awake, OnEnable, Start before the first Update, Update,
/// FixedUpdate, LateUpdate, OnDisable, OnDestroy. Partial so that subsystems can add their own
/// callbacks (contacts, pointer events) in their own files.
/// </summary>
public abstract partial class Behaviour : Component
{
    bool _enabled = true;
    internal bool awoken;
    internal bool started;
    internal bool isEnabledNow;       // OnEnable ran and OnDisable has not yet
    internal bool inStartQueue;
    internal int updateSlot = -1, lateSlot = -1, fixedSlot = -1;
    internal readonly BehaviourHooks hooks;

    protected Behaviour()
    {
        hooks = BehaviourHooks.For(GetType());
    }

    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (IsAttached && !destroyed) Runtime.Current.RefreshBehaviour(this);
        }
    }

    public bool isActiveAndEnabled => isEnabledNow;

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void FixedUpdate() { }
    protected virtual void LateUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }

    internal void CallAwake() => Awake();
    internal void CallOnEnable() => OnEnable();
    internal void CallStart() => Start();
    internal void CallUpdate() => Update();
    internal void CallFixedUpdate() => FixedUpdate();
    internal void CallLateUpdate() => LateUpdate();
    internal void CallOnDisable() => OnDisable();
    internal void CallOnDestroy() => OnDestroy();

    // ---- steps scheduled by method name, on game time ----

    // The delegates of the methods this behaviour has invoked by name, made once each.
    List<KeyValuePair<string, Action>>? _invokeActions;

    internal Action InvokeAction(string methodName, System.Reflection.MethodInfo method)
    {
        var list = _invokeActions ??= new List<KeyValuePair<string, Action>>(2);
        for (int i = 0; i < list.Count; i++)
            if (string.Equals(list[i].Key, methodName, StringComparison.Ordinal)) return list[i].Value;
        var action = (Action)Delegate.CreateDelegate(typeof(Action), this, method);
        list.Add(new KeyValuePair<string, Action>(methodName, action));
        return action;
    }

    public void Invoke(string methodName, float time) => Runtime.Current.Invokes.Add(this, methodName, time, -1f);

    public void InvokeRepeating(string methodName, float time, float repeatRate) =>
        Runtime.Current.Invokes.Add(this, methodName, time, Math.Max(repeatRate, 0.0001f));

    public void CancelInvoke() => Runtime.Current.Invokes.Cancel(this, null);
    public void CancelInvoke(string methodName) => Runtime.Current.Invokes.Cancel(this, methodName);
    public bool IsInvoking(string methodName) => Runtime.Current.Invokes.IsInvoking(this, methodName);
    public bool IsInvoking() => Runtime.Current.Invokes.IsInvoking(this, null);

    // ---- time-sliced routines ----

    /// <summary>Runs the routine at once up to its first yield; later steps follow the frame order.</summary>
    public Coroutine StartCoroutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        return Runtime.Current.Routines.Start(this, routine);
    }

    public void StopCoroutine(Coroutine? routine)
    {
        if (routine is not null) Runtime.Current.Routines.Stop(routine);
    }

    public void StopCoroutine(IEnumerator? routine)
    {
        if (routine is not null) Runtime.Current.Routines.Stop(this, routine);
    }

    public void StopAllCoroutines() => Runtime.Current.Routines.StopAll(this);

    internal override void InternalDestroy() { }
}

/// <summary>Which frame callbacks a behaviour type overrides, found once per type.</summary>
internal sealed class BehaviourHooks
{
    static readonly Dictionary<Type, BehaviourHooks> Cache = new();
    static readonly object Gate = new();

    public bool Update, LateUpdate, FixedUpdate;

    public static BehaviourHooks For(Type t)
    {
        lock (Gate)
        {
            if (Cache.TryGetValue(t, out var h)) return h;
            h = new BehaviourHooks
            {
                Update = Overrides(t, "Update"),
                LateUpdate = Overrides(t, "LateUpdate"),
                FixedUpdate = Overrides(t, "FixedUpdate"),
            };
            Cache[t] = h;
            return h;
        }
    }

    static bool Overrides(Type t, string method)
    {
        var m = t.GetMethod(method, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Public,
            null, Type.EmptyTypes, null);
        return m is not null && m.DeclaringType != typeof(Behaviour);
    }
}
