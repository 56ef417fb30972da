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
}
