using System.Numerics;
using Engine.Rendering;

namespace Engine.UI;

public enum InputButton { Left = 0, Right = 1, Middle = 2 }

/// <summary>What a pointer hit: the object, and where.</summary>
public struct RaycastResult
{
    public GameObject? gameObject;
    /// <summary>For world hits, the point in scene units; for UI hits, the screen point.</summary>
    public Vector3 worldPosition;
    public Vector2 screenPosition;
    /// <summary>The camera of a world hit; null for UI.</summary>
    public Camera? camera;
    public bool isUI;
    public readonly bool isValid => gameObject is not null;
}

/// <summary>One pointer (a finger; the mouse is finger 0) as the event system tracks it.</summary>
public sealed class PointerEventData
{
    public int pointerId { get; internal set; }
    public InputButton button { get; internal set; }
    /// <summary>Screen pixels, bottom-left origin, y up.</summary>
    public Vector2 position { get; internal set; }
    /// <summary>Movement since the previous frame, in screen pixels.</summary>
    public Vector2 delta { get; internal set; }
    public Vector2 pressPosition { get; internal set; }
    /// <summary>1 for a single tap, 2 for a double tap on the same object...</summary>
    public int clickCount { get; internal set; }
    public float clickTime { get; internal set; }
    public bool dragging { get; internal set; }
    public bool eligibleForClick { get; internal set; }

    /// <summary>The object that received the press (and will get the release and click).</summary>
    public GameObject? pointerPress { get; internal set; }
    /// <summary>The object the pointer first hit when it went down.</summary>
    public GameObject? rawPointerPress { get; internal set; }
    public GameObject? pointerDrag { get; internal set; }
    /// <summary>The object that took the previous press.</summary>
    public GameObject? lastPress { get; internal set; }
    public GameObject? pointerEnter { get; internal set; }
    public RaycastResult pointerCurrentRaycast { get; internal set; }
    public RaycastResult pointerPressRaycast { get; internal set; }

    /// <summary>The camera of the world hit under the pointer, when there is one.</summary>
    public Camera? enterEventCamera => pointerCurrentRaycast.camera;
    public Camera? pressEventCamera => pointerPressRaycast.camera;

    public bool used { get; private set; }
    public void Use() => used = true;
    internal void Reset() => used = false;

    /// <summary>Whether the pointer moved this frame.</summary>
    public bool IsPointerMoving() => delta.LengthSquared() > 0f;
}

public interface IEventSystemHandler;
public interface IPointerDownHandler : IEventSystemHandler { void OnPointerDown(PointerEventData eventData); }
public interface IPointerUpHandler : IEventSystemHandler { void OnPointerUp(PointerEventData eventData); }
public interface IPointerClickHandler : IEventSystemHandler { void OnPointerClick(PointerEventData eventData); }
public interface IPointerEnterHandler : IEventSystemHandler { void OnPointerEnter(PointerEventData eventData); }
public interface IPointerExitHandler : IEventSystemHandler { void OnPointerExit(PointerEventData eventData); }
public interface IBeginDragHandler : IEventSystemHandler { void OnBeginDrag(PointerEventData eventData); }
public interface IDragHandler : IEventSystemHandler { void OnDrag(PointerEventData eventData); }
public interface IEndDragHandler : IEventSystemHandler { void OnEndDrag(PointerEventData eventData); }
public interface IDropHandler : IEventSystemHandler { void OnDrop(PointerEventData eventData); }

/// <summary>
/// Finds world objects under a point for the pointer events (the physics module's colliders).
/// Register one with <see cref="EventSystem.AddHitProvider"/>.
/// </summary>
public interface IPointerHitProvider
{
    /// <summary>Adds every object whose shape contains the world point to <paramref name="results"/>.</summary>
    void OverlapPoint(Vector2 worldPoint, List<GameObject> results);
}
