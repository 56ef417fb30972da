using System.Numerics;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// Sends pointer events to objects under the fingers: UI graphics first (topmost canvas and the
/// last-drawn element first), then world objects found by the hit providers (colliders), sorted by
/// their renderers. An event goes to the first object from the hit one up its parents that handles
/// it. A click fires on release over the object that took the press, unless a drag began; a drag
/// begins once the pointer has moved <see cref="dragThreshold"/> pixels from where it went down.
/// </summary>
public sealed class EventSystem : EngineModule
{
    public static EventSystem? current => Runtime.TryModule<EventSystem>();

    public static GameObject? currentSelectedGameObject
    {
        get
        {
            var s = current?._selected;
            return s is not null && s ? s : null;
        }
    }

    public static void SetSelectedGameObject(GameObject? go)
    {
        var es = current;
        if (es is null || ReferenceEquals(es._selected, go)) return;
        var old = es._selected;
        es._selected = go;
        if (old is not null && old) old.GetComponent<Selectable>()?.ShowFocus(false);
        old?.GetComponent<Selectable>()?.RefreshVisual();
        go?.GetComponent<Selectable>()?.RefreshVisual();
    }

    public float dragThreshold { get; set; } = 10f;

    private readonly List<Selectable> _selectables = new();
    private readonly List<IPointerHitProvider> _providers = new();
    private readonly List<GameObject> _worldHits = new();
    private readonly Dictionary<int, PointerEventData> _pointers = new();
    private readonly List<Camera> _cameras = new();
    private GameObject? _selected;
    private int _layoutFrame = -1;

    public void AddHitProvider(IPointerHitProvider provider)
    {
        if (!_providers.Contains(provider)) _providers.Add(provider);
    }

    public void RemoveHitProvider(IPointerHitProvider provider) => _providers.Remove(provider);

    internal void Add(Selectable s)
    {
        if (s.registryIndex >= 0 && s.registryIndex < _selectables.Count && ReferenceEquals(_selectables[s.registryIndex], s)) return;
        s.registryIndex = _selectables.Count;
        _selectables.Add(s);
    }

    internal void Remove(Selectable s)
    {
        int i = s.registryIndex;
        s.registryIndex = -1;
        if (i < 0 || i >= _selectables.Count || !ReferenceEquals(_selectables[i], s)) return;
        int last = _selectables.Count - 1;
        _selectables[i] = _selectables[last];
        _selectables[i].registryIndex = i;
        _selectables.RemoveAt(last);
    }

    internal void RefreshSelectables()
    {
        for (int i = 0; i < _selectables.Count; i++) _selectables[i].RefreshVisual();
    }

    /// <summary>The pointer's state, or null when that finger has not been seen.</summary>
    public PointerEventData? GetPointer(int pointerId) => _pointers.GetValueOrDefault(pointerId);

    /// <summary>Whether the pointer is over a UI element (a finger that is down, or the mouse).</summary>
    public bool IsPointerOverGameObject(int pointerId = 0)
    {
        var p = GetPointer(pointerId);
        return p is not null && p.pointerCurrentRaycast.isUI && p.pointerCurrentRaycast.gameObject is { } g && g;
    }

    /// <summary>What a pointer at this screen point would hit.</summary>
    public RaycastResult Raycast(Vector2 screen)
    {
        EnsureLayout();
        var rendering = Runtime.TryModule<RenderingModule>();
        if (rendering is null) return default;
        var g = CanvasDrawing.Raycast(rendering.Canvases, screen);
        if (g is not null)
            return new RaycastResult { gameObject = g.gameObject, screenPosition = screen, worldPosition = new Vector3(screen, 0), isUI = true };
        return RaycastWorld(rendering, screen);
    }

    private void EnsureLayout()
    {
        if (_layoutFrame == Time.frameCount) return;
        _layoutFrame = Time.frameCount;
        var rendering = Runtime.TryModule<RenderingModule>();
        if (rendering is not null) CanvasDrawing.Layout(rendering.Canvases, Screen.width, Screen.height);
    }

    private RaycastResult RaycastWorld(RenderingModule rendering, Vector2 screen)
    {
        if (_providers.Count == 0) return default;
        _cameras.Clear();
        _cameras.AddRange(rendering.Cameras);
        // Front-most camera first.
        for (int i = 1; i < _cameras.Count; i++)
        {
            var c = _cameras[i];
            int j = i;
            while (j > 0 && RenderingModule.Before(_cameras[j - 1], c)) { _cameras[j] = _cameras[j - 1]; j--; }
            _cameras[j] = c;
        }
        foreach (var cam in _cameras)
        {
            var w = cam.ScreenToWorldPoint(new Vector3(screen, 0));
            var world = new Vector2(w.X, w.Y);
            _worldHits.Clear();
            foreach (var p in _providers) p.OverlapPoint(world, _worldHits);
            GameObject? best = null;
            int bestLayer = 0, bestOrder = 0;
            long bestSerial = 0;
            float bestZ = 0;
            foreach (var go in _worldHits)
            {
                if (go is null || !go || !go.activeInHierarchy) continue;
                if ((cam.cullingMask & (1 << go.layer)) == 0) continue;
                SortKey(go, out int layer, out int order, out long serial);
                float z = go.transform.position.Z;
                bool better = best is null
                    || layer > bestLayer || (layer == bestLayer && (order > bestOrder
                    || (order == bestOrder && (z < bestZ || (z == bestZ && serial > bestSerial)))));
                if (!better) continue;
                best = go; bestLayer = layer; bestOrder = order; bestSerial = serial; bestZ = z;
            }
            if (best is not null)
                return new RaycastResult { gameObject = best, camera = cam, screenPosition = screen, worldPosition = new Vector3(world, 0) };
        }
        return default;
    }

    // An object sorts by the renderer on it or above it; one without sorts on the default layer.
    private static void SortKey(GameObject go, out int layer, out int order, out long serial)
    {
        for (var t = go.transform; t is not null; t = t.parent)
        {
            var r = t.gameObject.GetComponent<Renderer>();
            if (r is null) continue;
            layer = r.sortingLayerIndex;
            order = r.sortingOrder;
            serial = r.serial;
            return;
        }
        layer = SortingLayers.IndexOf(SortingLayers.Default);
        order = 0;
        serial = 0;
    }

    // ------------------------------------------------------------------ the phase

    public override void PointerEvents()
    {
        var input = Runtime.TryModule<InputModule>();
        if (input is null) return;
        var touches = input.TouchArray;
        bool mouseDown = false;
        for (int i = 0; i < touches.Length; i++)
        {
            var t = touches[i];
            if (t.fingerId == 0) mouseDown = true;
            var data = Pointer(t.fingerId);
            data.Reset();
            switch (t.phase)
            {
                case TouchPhase.Began:
                    Press(data, t);
                    break;
                case TouchPhase.Moved:
                case TouchPhase.Stationary:
                    Move(data, t);
                    break;
                default:
                    Release(data, t);
                    break;
            }
        }
        if (!mouseDown && input.mousePresent) Hover(Pointer(0), input.mousePosition);
    }

    private PointerEventData Pointer(int id)
    {
        if (!_pointers.TryGetValue(id, out var p))
        {
            p = new PointerEventData { pointerId = id };
            _pointers[id] = p;
        }
        return p;
    }

    private void Press(PointerEventData data, in Touch t)
    {
        data.position = t.position;
        data.delta = Vector2.Zero;
        data.pressPosition = t.position;
        data.clickCount = t.tapCount;
        data.clickTime = Time.unscaledTime;
        data.eligibleForClick = true;
        data.dragging = false;
        var hit = Raycast(t.position);
        data.pointerCurrentRaycast = hit;
        data.pointerPressRaycast = hit;
        var over = hit.gameObject;
        EnterExit(data, over);

        // Pressing elsewhere than on the selected control deselects it.
        var sel = currentSelectedGameObject;
        if (sel is not null && GetEventHandler<Selectable>(over) != sel) SetSelectedGameObject(null);

        var pressed = ExecuteHierarchy(over, data, Handlers.Down);
        pressed ??= GetEventHandler<IPointerClickHandler>(over);
        // Quick taps count up only on the same object.
        if (!ReferenceEquals(pressed, data.lastPress)) data.clickCount = 1;
        data.lastPress = pressed;
        data.pointerPress = pressed;
        data.rawPointerPress = over;
        data.pointerDrag = GetEventHandler<IDragHandler>(over);
    }

    private void Move(PointerEventData data, in Touch t)
    {
        data.delta = t.deltaPosition;
        data.position = t.position;
        if (t.deltaPosition != Vector2.Zero)
        {
            var hit = Raycast(t.position);
            data.pointerCurrentRaycast = hit;
            EnterExit(data, hit.gameObject);
        }
        var drag = data.pointerDrag;
        if (drag is not null && !drag) drag = data.pointerDrag = null;
        if (drag is not null && !data.dragging && Vector2.Distance(data.position, data.pressPosition) >= dragThreshold)
        {
            data.dragging = true;
            data.eligibleForClick = false;
            Execute(drag, data, Handlers.BeginDrag);
            var press = data.pointerPress;
            if (press is not null && !ReferenceEquals(press, drag))
            {
                if (press) Execute(press, data, Handlers.Up);
                data.pointerPress = null;
            }
        }
        if (data.dragging && drag is not null && t.deltaPosition != Vector2.Zero) Execute(drag, data, Handlers.Drag);
    }

    private void Release(PointerEventData data, in Touch t)
    {
        data.delta = t.deltaPosition;
        data.position = t.position;
        var hit = Raycast(t.position);
        data.pointerCurrentRaycast = hit;
        var over = hit.gameObject;
        bool ended = t.phase == TouchPhase.Ended;

        if (data.dragging && data.pointerDrag is { } d0 && d0 && t.deltaPosition != Vector2.Zero)
            Execute(d0, data, Handlers.Drag);

        var press = data.pointerPress;
        if (press is not null && press)
        {
            Execute(press, data, Handlers.Up);
            var clickHandler = GetEventHandler<IPointerClickHandler>(over);
            if (ended && data.eligibleForClick && ReferenceEquals(clickHandler, press))
                Execute(press, data, Handlers.Click);
        }
        if (data.dragging)
        {
            if (ended) ExecuteHierarchy(over, data, Handlers.Drop);
            if (data.pointerDrag is { } drag && drag) Execute(drag, data, Handlers.EndDrag);
        }
        data.pointerPress = null;
        data.rawPointerPress = null;
        data.pointerDrag = null;
        data.dragging = false;
        data.eligibleForClick = false;
        // A lifted finger leaves what it was over; the mouse stays where it is.
        if (t.fingerId != 0) EnterExit(data, null);
        else EnterExit(data, over);
    }

    private void Hover(PointerEventData data, Vector2 position)
    {
        data.Reset();
        data.delta = position - data.position;
        data.position = position;
        var hit = Raycast(position);
        data.pointerCurrentRaycast = hit;
        EnterExit(data, hit.gameObject);
    }

    // Exit the old object and its parents up to the common ancestor, then enter the new ones.
    private static void EnterExit(PointerEventData data, GameObject? target)
    {
        var old = data.pointerEnter;
        if (old is not null && !old) old = null;
        if (ReferenceEquals(old, target)) return;
        Transform? common = null;
        if (old is not null && target is not null)
        {
            for (var a = old.transform; a is not null && common is null; a = a.parent)
                for (var b = target.transform; b is not null; b = b.parent)
                    if (ReferenceEquals(a, b)) { common = a; break; }
        }
        for (var t = old?.transform; t is not null && !ReferenceEquals(t, common); t = t.parent)
            Execute(t.gameObject, data, Handlers.Exit);
        data.pointerEnter = target;
        for (var t = target?.transform; t is not null && !ReferenceEquals(t, common); t = t.parent)
            Execute(t.gameObject, data, Handlers.Enter);
    }

    // ------------------------------------------------------------------ dispatch

    private static class Handlers
    {
        public static readonly Action<IPointerDownHandler, PointerEventData> Down = static (h, e) => h.OnPointerDown(e);
        public static readonly Action<IPointerUpHandler, PointerEventData> Up = static (h, e) => h.OnPointerUp(e);
        public static readonly Action<IPointerClickHandler, PointerEventData> Click = static (h, e) => h.OnPointerClick(e);
        public static readonly Action<IPointerEnterHandler, PointerEventData> Enter = static (h, e) => h.OnPointerEnter(e);
        public static readonly Action<IPointerExitHandler, PointerEventData> Exit = static (h, e) => h.OnPointerExit(e);
        public static readonly Action<IBeginDragHandler, PointerEventData> BeginDrag = static (h, e) => h.OnBeginDrag(e);
        public static readonly Action<IDragHandler, PointerEventData> Drag = static (h, e) => h.OnDrag(e);
        public static readonly Action<IEndDragHandler, PointerEventData> EndDrag = static (h, e) => h.OnEndDrag(e);
        public static readonly Action<IDropHandler, PointerEventData> Drop = static (h, e) => h.OnDrop(e);
    }

    private static class Pool<T> where T : class
    {
        private static readonly Stack<List<T>> Free = new();
        public static List<T> Rent() => Free.Count > 0 ? Free.Pop() : new List<T>(4);
        public static void Return(List<T> list)
        {
            list.Clear();
            Free.Push(list);
        }
    }

    private static bool Handles<T>(Component c) where T : class =>
        c is T && (c is not Behaviour b || b.isActiveAndEnabled);

    /// <summary>The first object from <paramref name="start"/> up its parents with an enabled handler of T.</summary>
    public static GameObject? GetEventHandler<T>(GameObject? start) where T : class
    {
        var list = Pool<Component>.Rent();
        try
        {
            for (var t = start?.transform; t is not null; t = t.parent)
            {
                t.gameObject.GetComponents(list);
                foreach (var c in list)
                    if (Handles<T>(c)) return t.gameObject;
            }
            return null;
        }
        finally
        {
            Pool<Component>.Return(list);
        }
    }

    /// <summary>Sends the event to every enabled handler on the object; whether there was one.</summary>
    public static bool Execute<T>(GameObject target, PointerEventData data, Action<T, PointerEventData> call) where T : class
    {
        if (!target || !target.activeInHierarchy) return false;
        var list = Pool<T>.Rent();
        bool any = false;
        try
        {
            target.GetComponents(list);
            foreach (var h in list)
            {
                if (h is Behaviour b && !b.isActiveAndEnabled) continue;
                any = true;
                Call(call, h, data);
            }
        }
        finally
        {
            Pool<T>.Return(list);
        }
        return any;
    }

    /// <summary>Sends the event to the first object up from <paramref name="start"/> that handles it.</summary>
    public static GameObject? ExecuteHierarchy<T>(GameObject? start, PointerEventData data, Action<T, PointerEventData> call) where T : class
    {
        var target = GetEventHandler<T>(start);
        if (target is null) return null;
        Execute(target, data, call);
        return target;
    }

    private static void Call<T>(Action<T, PointerEventData> call, T handler, PointerEventData data)
    {
        if (Runtime.Current.Options.RethrowExceptions)
        {
            call(handler, data);
            return;
        }
        try
        {
            call(handler, data);
        }
        catch (Exception ex)
        {
            Debug.LogException(ex);
        }
    }

    public override void OnReset()
    {
        _pointers.Clear();
        _selected = null;
    }

    // ------------------------------------------------------------------ what the pointer is over

    private int _overFrame = -1;
    private bool _overInteractive;

    /// <summary>
    /// Whether the pointer is over something that takes a tap or a drag (an interactable button, a
    /// tappable or draggable object), or is holding one: where the desktop shows a hand.
    /// </summary>
    public bool IsPointerOverInteractive(int pointerId = 0)
    {
        if (pointerId == 0 && _overFrame == Time.frameCount) return _overInteractive;
        var p = GetPointer(pointerId);
        bool over = p is not null && (Holds(p.pointerDrag) && p.dragging || Holds(p.pointerPress) || TakesPointer(p.pointerEnter));
        if (pointerId == 0)
        {
            _overFrame = Time.frameCount;
            _overInteractive = over;
        }
        return over;
    }

    private static bool Holds(GameObject? go) => go is not null && go && Interactive(go);

    /// <summary>Whether a tap or a drag on this object (or the first of its parents that handles one) does something.</summary>
    public static bool TakesPointer(GameObject? go)
    {
        if (go is null || !go || !go.activeInHierarchy) return false;
        return Interactive(GetEventHandler<IPointerClickHandler>(go))
            || Interactive(GetEventHandler<IPointerDownHandler>(go))
            || Interactive(GetEventHandler<IBeginDragHandler>(go))
            || Interactive(GetEventHandler<IDragHandler>(go));
    }

    // A control switched off (a spent page dot, a locked stone) takes nothing.
    private static bool Interactive(GameObject? handler)
    {
        if (handler is null) return false;
        var s = handler.GetComponent<Selectable>();
        return s is null || s.IsInteractable();
    }

    // ------------------------------------------------------------------ keyboard focus

    private readonly List<(Selectable s, Vector2 at)> _focusable = new();
    private static readonly Comparer<(Selectable s, Vector2 at)> ByX = Comparer<(Selectable s, Vector2 at)>.Create(static (a, b) => a.at.X.CompareTo(b.at.X));

    /// <summary>
    /// Moves the keyboard focus to the next (or previous) interactable button under
    /// <paramref name="root"/>, in reading order (top row first, left to right), wrapping around.
    /// </summary>
    public static GameObject? MoveFocus(Transform root, bool backwards = false)
    {
        var es = current;
        if (es is null || !root) return null;
        es.EnsureLayout();
        var list = es._focusable;
        list.Clear();
        foreach (var s in es._selectables)
        {
            if (s is not Button || !s.isActiveAndEnabled || !s.IsInteractable() || !IsUnder(s.transform, root)) continue;
            list.Add((s, ScreenCentre(s)));
        }
        if (list.Count == 0) return null;
        // Top to bottom, then rows left to right; buttons of one row rarely share an exact centre
        // (a big one among small ones), so a row takes what lies a little below its first button.
        list.Sort(static (a, b) => b.at.Y.CompareTo(a.at.Y));
        float tolerance = Math.Max(8f, Screen.height * 0.04f);
        for (int start = 0; start < list.Count;)
        {
            int end = start + 1;
            while (end < list.Count && list[start].at.Y - list[end].at.Y <= tolerance) end++;
            list.Sort(start, end - start, ByX);
            start = end;
        }
        int at = -1;
        var selected = currentSelectedGameObject;
        for (int i = 0; i < list.Count; i++)
            if (ReferenceEquals(list[i].s.gameObject, selected)) at = i;
        int next = at < 0 ? (backwards ? list.Count - 1 : 0) : (at + (backwards ? list.Count - 1 : 1)) % list.Count;
        var target = list[next].s;
        list.Clear();
        Focus(target);
        return target.gameObject;
    }

    /// <summary>Gives the keyboard focus to a control, shown by a slight enlargement.</summary>
    public static void Focus(Selectable target)
    {
        SetSelectedGameObject(target.gameObject);
        target.ShowFocus(true);
    }

    /// <summary>Presses the focused button, as a tap would; false when nothing is focused or it cannot be pressed.</summary>
    public static bool SubmitFocused()
    {
        var go = currentSelectedGameObject;
        if (go is null || !go.activeInHierarchy) return false;
        return go.GetComponent<Button>() is { } b && b.Press();
    }

    /// <summary>The focused object when it lies under <paramref name="root"/>, else null.</summary>
    public static GameObject? FocusedUnder(Transform root)
    {
        var go = currentSelectedGameObject;
        return go is not null && go.activeInHierarchy && IsUnder(go.transform, root) ? go : null;
    }

    private static bool IsUnder(Transform t, Transform root)
    {
        for (var x = t; x is not null; x = x.parent)
            if (ReferenceEquals(x, root)) return true;
        return false;
    }

    private static Vector2 ScreenCentre(Selectable s)
    {
        if (s.GetComponent<RectTransform>() is { } rt)
        {
            var c = rt.worldCenter;
            return new Vector2(c.X, c.Y);
        }
        var p = s.transform.position;
        if (Camera.main is { } cam)
        {
            var sp = cam.WorldToScreenPoint(p);
            return new Vector2(sp.X, sp.Y);
        }
        return new Vector2(p.X, p.Y);
    }
}
